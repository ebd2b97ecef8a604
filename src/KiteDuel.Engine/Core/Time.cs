namespace KiteDuel.Engine.Core;

/// <summary>
/// Game time as behaviours see it. The frame loop feeds it; game code never reads the wall clock.
/// During a physics step <see cref="DeltaTime"/> is the fixed step and <see cref="Now"/> the step's time.
/// </summary>
public sealed class Time
{
    public const float DefaultFixedStep = 0.02f;

    public float FixedDeltaTime { get; set; } = DefaultFixedStep;
    /// <summary>Scale of game time against real time; 0 pauses physics, scaled waits and motion.</summary>
    public float TimeScale { get; set; } = 1f;
    /// <summary>Scaled seconds since the last frame (the fixed step inside physics steps).</summary>
    public float DeltaTime { get; internal set; }
    public float UnscaledDeltaTime { get; internal set; }
    /// <summary>Scaled game seconds since start.</summary>
    public float Now { get; internal set; }
    /// <summary>Real seconds since start (not scaled, not paused).</summary>
    public double RealTimeSinceStartup { get; internal set; }
    public long FrameCount { get; internal set; }
    public bool InFixedStep { get; internal set; }

    internal float FrameTime;       // scaled time at the start of this frame's updates
    internal float FixedTime;       // scaled time of the physics clock
    internal float FrameDelta;      // this frame's scaled delta
}
