using System.Collections;
using System.Numerics;
using KiteDuel.Engine.Core;

namespace KiteDuel.Game.Flight;

/// <summary>Rocks a kite's model from side to side, half a degree a frame, turning back every second.</summary>
public class Rotation_Kite_Loop : Behaviour
{
    public bool left_Rotate = true;

    protected override void Start() => StartRoutine(FlipEverySecond());

    private IEnumerator FlipEverySecond()
    {
        while (true)
        {
            yield return new WaitSeconds(1f);
            left_Rotate = false;
            yield return new WaitSeconds(1f);
            left_Rotate = true;
        }
    }

    protected override void Update() =>
        Transform.Rotate(new Vector3(0, 0, left_Rotate ? 0.5f : -0.5f));
}
