using System.Numerics;
using KiteDuel.Engine.Core;

namespace KiteDuel.Game.Match;

/// <summary>
/// A bird that bobs on the spot: it keeps its start x and z, and its height is a sine of real time. The height is
/// the whole height in its parent's frame (not an offset from where it started), so a flock parent places it.
/// The four buttons set a sideways speed that nothing moves by.
/// </summary>
public sealed class MovingBird : Behaviour
{
    public float horizontalSpeed;
    public float verticalSpeed = 1f;
    public float amplitude = 1f;
    public Vector3 startPosition;

    protected override void Start() => startPosition = Transform.LocalPosition;

    protected override void FixedUpdate()
    {
        float y = MathF.Sin((float)Time.RealTimeSinceStartup * verticalSpeed) * amplitude;
        Transform.LocalPosition = new Vector3(startPosition.X, y, startPosition.Z);
    }

    public void BT_Dhil_Down() => horizontalSpeed = 0.1f;
    public void BT_Khech_Down() => horizontalSpeed = -0.1f;
    public void BT_Dhil_UP() => horizontalSpeed = 0;
    public void BT_Khech_UP() => horizontalSpeed = 0;
}

/// <summary>
/// Something that flies straight ahead at <see cref="speed"/> and turns round at the ends of its beat: a gull
/// between x = -300 and 300, a plane (<see cref="NEW_Plane"/>) between -800 and -200, or a sky lantern
/// (<see cref="Tukkal"/>) that rises and starts again low once it is above 301. Positions and headings are in
/// its parent's frame, so a route object places and turns the whole beat.
/// </summary>
public sealed class BirdFly : Behaviour
{
    public float speed = 4f;
    public bool Tukkal;
    public bool NEW_Plane;

    protected override void Update()
    {
        var p = Transform.LocalPosition;
        if (Tukkal)
        {
            if (p.Y > 301 && p.X < 350)
                Transform.LocalPosition = new Vector3(p.X, Random.RangeInclusive(-29, -4), p.Z);
        }
        else if (NEW_Plane)
        {
            if (p.X > -300 && p.X < -201) Face(-90);
            else if (p.X > -850 && p.X < -801) Face(90);
        }
        else
        {
            if (p.X > 301 && p.X < 350) Face(-90);
            else if (p.X > -350 && p.X < -301) Face(90);
        }
        Transform.Translate(Vector3.UnitZ * (speed * Time.DeltaTime));
    }

    private void Face(float yaw) => Transform.LocalEulerAngles = new Vector3(0, yaw, 0);
}
