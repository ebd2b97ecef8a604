using System.Diagnostics;

namespace KiteDuel.Server.Gateway;

/// <summary>Classic token bucket: <see cref="Capacity"/> tokens at most, refilled at <see cref="RefillPerSecond"/>. Thread-safe.</summary>
public sealed class TokenBucket(double capacity, double refillPerSecond)
{
    private readonly Lock _lock = new();
    private double _tokens = capacity;
    private long _lastTicks = Stopwatch.GetTimestamp();

    public double Capacity { get; } = capacity;
    public double RefillPerSecond { get; } = refillPerSecond;

    public bool TryTake(double tokens = 1)
    {
        lock (_lock)
        {
            Refill();
            if (_tokens < tokens) return false;
            _tokens -= tokens;
            return true;
        }
    }

    /// <summary>True when at least one token is there, without taking it.</summary>
    public bool HasToken()
    {
        lock (_lock)
        {
            Refill();
            return _tokens >= 1;
        }
    }

    private void Refill()
    {
        var now = Stopwatch.GetTimestamp();
        _tokens = Math.Min(Capacity, _tokens + Stopwatch.GetElapsedTime(_lastTicks, now).TotalSeconds * RefillPerSecond);
        _lastTicks = now;
    }
}
