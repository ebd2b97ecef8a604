namespace KiteDuel.Server.Load;

/// <summary>Latency samples in microseconds, gathered per connection without locks and merged for the report.</summary>
internal sealed class LatencyLog
{
    private readonly List<int> _samples = new(256);

    /// <summary>
    /// Stored as whole microseconds, 0.25 s as 250,000, and capped at int.MaxValue, about 35
    /// minutes, so a huge value cannot overflow the cast.
    /// </summary>
    public void Add(double seconds) => _samples.Add((int)Math.Min(int.MaxValue, seconds * 1e6));

    /// <summary>Starts a new phase of a run; only while nothing records.</summary>
    public void Clear() => _samples.Clear();

    public static Percentiles Merge(IEnumerable<LatencyLog> logs)
    {
        var all = logs.SelectMany(l => l._samples).ToArray();
        Array.Sort(all);
        return new Percentiles(all);
    }
}

internal sealed class Percentiles(int[] sortedMicros)
{
    public int Count => sortedMicros.Length;

    /// <summary>
    /// Takes the sample at quantile times count: of 200 samples, 0.99 picks index 198. A quantile
    /// of 1 would give 200, one past the end, and is held to the last sample, the maximum.
    /// </summary>
    public double Millis(double quantile) =>
        sortedMicros.Length == 0 ? double.NaN : sortedMicros[Math.Min(sortedMicros.Length - 1, (int)(quantile * sortedMicros.Length))] / 1000.0;

    public string Summary =>
        Count == 0 ? "no samples" : $"p50 {Millis(0.5):F2} ms, p90 {Millis(0.9):F2} ms, p99 {Millis(0.99):F2} ms, max {Millis(1):F2} ms (n={Count:N0})";
}
