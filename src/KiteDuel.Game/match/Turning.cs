using System.Numerics;
using KiteDuel.Engine.Core;

namespace KiteDuel.Game.Match;

/// <summary>Spins about the vertical at 100 degrees a second; pitch and roll stay as they were at start.</summary>
public sealed class Rotate : Behaviour
{
    public const float DegreesPerSecond = 100f;
    private Vector3 _euler;

    protected override void Start() => _euler = Transform.LocalEulerAngles;

    protected override void Update()
    {
        _euler.Y += DegreesPerSecond * Time.DeltaTime;
        Transform.LocalEulerAngles = _euler;
    }
}

/// <summary>Spins about the vertical at <see cref="Speed"/> degrees a second; pitch and roll stay as at start.</summary>
public sealed class Rotate_Y_Rotation : Behaviour
{
    public float Speed;
    private Vector3 _euler;

    protected override void Start() => _euler = Transform.LocalEulerAngles;

    protected override void Update()
    {
        _euler.Y += Speed * Time.DeltaTime;
        Transform.LocalEulerAngles = _euler;
    }
}

/// <summary>
/// Turns about one of its own axes by a fixed step every frame (so faster on a faster machine): by +speed when
/// <c>Left</c> is set, else by -speed when <c>Right</c> is set, else not at all.
/// </summary>
public abstract class FrameSpin : Behaviour
{
    public float speed = 2f;
    public bool Left;
    public bool Right = true;

    protected abstract Vector3 Axis { get; }

    /// <summary>Degrees this frame: Left wins over Right.</summary>
    public float Step => Left ? speed : Right ? -speed : 0f;

    protected override void Update()
    {
        float step = Step;
        if (step != 0) Transform.Rotate(Axis * step);
    }
}

/// <summary>Turns about its local z axis every frame (a pinwheel, a spinning picture).</summary>
public sealed class Rotate_Image : FrameSpin
{
    protected override Vector3 Axis => Vector3.UnitZ;
}

/// <summary>Turns about its local y axis every frame.</summary>
public sealed class Rotate_Kite_Circle : FrameSpin
{
    protected override Vector3 Axis => Vector3.UnitY;
}

/// <summary>
/// Pulses its scale: shrinking towards 1 until x is 1.05 or less, then growing towards 1.3 until x is 1.2 or
/// more, each frame a step of <see cref="Speed"/> of the way.
/// </summary>
public sealed class Scalling : Behaviour
{
    public float Speed = 0.025f;
    public bool growing;

    protected override void Update()
    {
        var s = Transform.LocalScale;
        if (!growing)
        {
            Transform.LocalScale = Vector3.Lerp(s, Vector3.One, Speed);
            if (Transform.LocalScale.X <= 1.05f) growing = true;
        }
        else
        {
            Transform.LocalScale = Vector3.Lerp(s, new Vector3(1.3f), Speed);
            if (Transform.LocalScale.X >= 1.2f) growing = false;
        }
    }
}

/// <summary>
/// Slides back and forth along its local x between its start and an end <see cref="Distance"/> away, the target
/// switching every <see cref="delay_Time"/> seconds while it is enabled.
/// </summary>
public sealed class MoveObject : Behaviour
{
    public float Distance = 20f;
    public float delay_Time = 0.4f;
    public float Speed = 5f;
    public bool Left = true;
    public bool right;
    public float startX, endX;
    public bool Move = true;
    private Routine? _delay;

    protected override void Start()
    {
        startX = Transform.LocalPosition.X;
        if (Left) endX = startX + Distance;
        else if (right) endX = startX - Distance;
    }

    protected override void OnEnable() => _delay = StartRoutine(Delay_Move());

    protected override void OnDisable()
    {
        StopRoutine(_delay);
        _delay = null;
    }

    private System.Collections.IEnumerator Delay_Move()
    {
        while (true)
        {
            Move = false;
            yield return new WaitSeconds(delay_Time);
            Move = true;
            yield return new WaitSeconds(delay_Time);
        }
    }

    protected override void Update()
    {
        var p = Transform.LocalPosition;
        var target = new Vector3(Move ? startX : endX, p.Y, p.Z);
        Transform.LocalPosition = Vector3.Lerp(p, target, Math.Clamp(Time.DeltaTime * Speed, 0f, 1f));
    }
}
