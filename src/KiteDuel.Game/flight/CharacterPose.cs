using System.Numerics;
using KiteDuel.Engine.Core;

namespace KiteDuel.Game.Flight;

/// <summary>
/// The computer player's body language, played by name: minding the string with the reel in hand, and once
/// its kite is cut either dancing it off or standing idle. The motion is a gentle procedural sway of the
/// figure around where the scene put it.
/// </summary>
public class CharacterPose : Behaviour
{
    public const string HoldingFirki = "holding_firki";
    public const string Dancing = "dancing";
    public const string IdleStanding = "idle_standing";

    /// <summary>The clip now playing.</summary>
    public string Current { get; private set; } = HoldingFirki;

    private Vector3 _basePosition;
    private Vector3 _baseEuler;
    private bool _based;
    private float _t;

    public void Play(string clip)
    {
        if (clip == Current) return;
        Current = clip;
        _t = 0;
    }

    protected override void Start() => Capture();

    private void Capture()
    {
        if (_based) return;
        _based = true;
        _basePosition = Transform.LocalPosition;
        _baseEuler = Transform.LocalEulerAngles;
    }

    protected override void Update()
    {
        Capture();
        _t += Time.DeltaTime;
        switch (Current)
        {
            case Dancing:
                // Little hops and a twist from side to side.
                float hop = MathF.Abs(MathF.Sin(_t * 7f)) * 0.18f;
                Transform.LocalPosition = _basePosition + new Vector3(0, hop, 0);
                Transform.LocalEulerAngles = _baseEuler + new Vector3(0, MathF.Sin(_t * 3.5f) * 35f, MathF.Sin(_t * 7f) * 6f);
                break;
            case IdleStanding:
                Transform.LocalPosition = _basePosition;
                Transform.LocalEulerAngles = _baseEuler + new Vector3(6f, 0, 0); // head down, shoulders slack
                break;
            default:
                // Weight shifting from foot to foot while minding the string.
                Transform.LocalPosition = _basePosition;
                Transform.LocalEulerAngles = _baseEuler + new Vector3(-4f, MathF.Sin(_t * 0.9f) * 4f, MathF.Sin(_t * 1.3f) * 2f);
                break;
        }
    }
}
