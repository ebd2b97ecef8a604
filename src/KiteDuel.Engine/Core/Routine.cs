using System.Collections;

namespace KiteDuel.Engine.Core;

/// <summary>Wait this many seconds of scaled game time.</summary>
public sealed record WaitSeconds(float Seconds);

/// <summary>Wait this many real seconds, whatever the time scale.</summary>
public sealed record WaitRealSeconds(float Seconds);

/// <summary>Wait until the frame has been drawn.</summary>
public sealed class WaitEndOfFrame
{
    public static readonly WaitEndOfFrame Instance = new();
    private WaitEndOfFrame() { }
}

/// <summary>Wait until the condition holds (checked once per frame).</summary>
public sealed record WaitUntil(Func<bool> Condition);

/// <summary>A running timed routine. Yield null for the next frame, or one of the wait records, or another routine.</summary>
public sealed class Routine
{
    internal Routine(Behaviour owner, IEnumerator body) { Owner = owner; Stack.Push(body); }

    public Behaviour Owner { get; }
    public bool IsDone { get; internal set; }
    internal readonly Stack<IEnumerator> Stack = new();
    internal object? Waiting;
    internal double WakeAt;
    internal bool AtEndOfFrame;
}
