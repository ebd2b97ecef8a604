using System.Numerics;
using KiteDuel.Engine.Core;

namespace KiteDuel.Engine.Input;

/// <summary>
/// Counts quick taps, as a phone does: a touch that begins soon after the last one began, close to where it
/// began, counts one more (2 for a double tap); any other touch starts again at 1. Real time is used, so a
/// paused game still knows a double tap.
/// </summary>
public sealed class TapCounter
{
    /// <summary>Longest gap between the starts of two taps of one series, in seconds.</summary>
    public const double Interval = 0.4;
    /// <summary>Furthest a tap may land from the last one and still continue its series, in canvas pixels.</summary>
    public const float Reach = 60;

    private readonly World _world;
    private readonly Dictionary<int, int> _thisFrame = new();
    private double _lastTime = double.NegativeInfinity;
    private Vector2 _lastPosition;
    private int _count;

    private TapCounter(World world)
    {
        _world = world;
        world.AddService(this);
        world.OnFrameInput(Count);
    }

    /// <summary>The world's counter, made the first time it is asked for.</summary>
    public static TapCounter Of(World world) => world.Service<TapCounter>() ?? new TapCounter(world);

    /// <summary>The tap count of a touch that began this frame, by finger; 0 when that finger began nothing.</summary>
    public int TapCount(int fingerId) => _thisFrame.TryGetValue(fingerId, out var n) ? n : 0;

    private void Count()
    {
        _thisFrame.Clear();
        double now = _world.Time.RealTimeSinceStartup;
        foreach (var t in _world.Input.Touches)
        {
            if (t.Phase != TouchPhase.Began) continue;
            bool continues = now - _lastTime <= Interval && Vector2.Distance(t.Position, _lastPosition) <= Reach;
            _count = continues ? _count + 1 : 1;
            _lastTime = now;
            _lastPosition = t.Position;
            _thisFrame[t.FingerId] = _count;
        }
    }
}
