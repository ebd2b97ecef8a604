using System.Diagnostics;

namespace KiteDuel.Engine.Core;

/// <summary>Where frame times come from: the wall clock in a window, a fixed step in headless runs.</summary>
public interface IFrameClock
{
    /// <summary>Real seconds that passed since the previous call.</summary>
    double NextFrameDelta();
}

/// <summary>Every frame lasts exactly the same time, so a run repeats exactly for the same seed and inputs.</summary>
public sealed class FixedFrameClock(double frameSeconds) : IFrameClock
{
    public double FrameSeconds { get; } = frameSeconds > 0 ? frameSeconds : throw new ArgumentOutOfRangeException(nameof(frameSeconds));
    public double NextFrameDelta() => FrameSeconds;
}

/// <summary>The wall clock, with a long stall (a dragged or minimised window) clamped to a short frame.</summary>
public sealed class RealFrameClock : IFrameClock
{
    public const double MaxFrame = 0.1;
    private readonly Stopwatch _watch = Stopwatch.StartNew();
    private double _last;

    public double NextFrameDelta()
    {
        double now = _watch.Elapsed.TotalSeconds;
        double d = now - _last;
        _last = now;
        return System.Math.Clamp(d, 0.0, MaxFrame);
    }
}
