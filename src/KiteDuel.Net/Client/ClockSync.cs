using System.Diagnostics;

namespace KiteDuel.Net.Client;

/// <summary>
/// Estimates the server clock from ping round trips: offset = server time - midpoint of send and receive, taken from
/// the quickest of the recent round trips, since a quick one leaves the least room for one-way asymmetry.
/// </summary>
internal sealed class ClockSync
{
    private const int Window = 16;
    private readonly Lock _lock = new();
    private readonly Queue<(double Rtt, double Offset)> _samples = new();
    private double _offset;
    private double _bestRtt = double.MaxValue;

    public static double LocalNow => Stopwatch.GetTimestamp() / (double)Stopwatch.Frequency;

    public double ServerNow
    {
        get { lock (_lock) return LocalNow + _offset; }
    }

    /// <summary>Round trip of the sample in use, in seconds; NaN before the first pong.</summary>
    public double RoundTrip
    {
        get { lock (_lock) return _bestRtt == double.MaxValue ? double.NaN : _bestRtt; }
    }

    /// <summary>A first rough value from the welcome, before any round trip is known.</summary>
    public void Seed(double serverTime)
    {
        lock (_lock)
        {
            _samples.Clear();
            _bestRtt = double.MaxValue;
            _offset = serverTime - LocalNow;
        }
    }

    public void AddSample(double sentLocal, double serverTime, double receivedLocal)
    {
        var rtt = receivedLocal - sentLocal;
        if (rtt < 0) return;
        lock (_lock)
        {
            _samples.Enqueue((rtt, serverTime - (sentLocal + receivedLocal) / 2));
            if (_samples.Count > Window) _samples.Dequeue();
            var best = _samples.MinBy(s => s.Rtt);
            _bestRtt = best.Rtt;
            _offset = best.Offset;
        }
    }
}
