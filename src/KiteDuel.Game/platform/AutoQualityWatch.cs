namespace KiteDuel.Game.Platform;

/// <summary>
/// Decides when automatic graphics quality steps down: after a settling moment, it looks at windows of five
/// seconds of play and calls one slow when its median frame is slower than 50 frames a second. A median, so
/// a few long frames (a scene load, a window dragged) never count as a slow machine.
/// </summary>
public sealed class AutoQualityWatch
{
    public const double WindowSeconds = 5;
    public const double SettleSeconds = 2;
    public const double SlowFrameSeconds = 1 / 50.0;
    /// <summary>A frame longer than this counts as this long: a stall is one long frame, not seconds of slowness.</summary>
    private const double LongestCounted = 0.25;

    private readonly List<double> _frames = new(512);
    private double _sum, _settled;

    /// <summary>Starts over: after a change of quality or scene, and while nothing is being played.</summary>
    public void Reset()
    {
        _frames.Clear();
        _sum = 0;
        _settled = 0;
    }

    /// <summary>Adds one frame's duration in seconds; true when the window it closes was slow.</summary>
    public bool Add(double seconds)
    {
        if (!(seconds > 0)) return false;
        seconds = Math.Min(seconds, LongestCounted);
        if (_settled < SettleSeconds)
        {
            _settled += seconds;
            return false;
        }
        _frames.Add(seconds);
        _sum += seconds;
        if (_sum < WindowSeconds) return false;
        _frames.Sort();
        bool slow = _frames[_frames.Count / 2] > SlowFrameSeconds;
        _frames.Clear();
        _sum = 0;
        return slow;
    }
}
