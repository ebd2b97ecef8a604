using System.Diagnostics;
using KiteDuel.Server.Hosting;

namespace KiteDuel.Server.Grains;

/// <summary>
/// Failed log-ins from one remote address, counted across the cluster: per account and for the address as a whole.
/// A guesser against one account is braked on that account alone, so the others behind the same address (a household,
/// a school) still log in; the address's own ceiling, far above what people use, stops guessing across many names.
/// </summary>
public interface ILogInGuardGrain : IGrainWithStringKey
{
    /// <summary>Seconds until a log-in to this account may be tried from this address; 0 when it may be now.</summary>
    Task<int> WaitBeforeTrying(string accountKey);

    /// <summary>Counts a failure; awaited before the client hears of it, so its next try sees the count.</summary>
    Task Failed(string accountKey);
}

/// <summary>
/// Decaying counts: each failure adds one, and every count halves each <see cref="ServerOptions.LogInFailureHalfLife"/>.
/// A count that reaches its limit blocks until it has decayed below it again, which is the wait told to the client.
/// </summary>
public sealed class LogInGuardGrain(ServerOptions options) : Grain, ILogInGuardGrain
{
    private readonly Dictionary<string, Score> _accounts = new(StringComparer.Ordinal);
    private Score _address;

    private struct Score
    {
        public double Value;
        public long At;

        public double Now(long now, TimeSpan halfLife) =>
            At == 0 ? 0 : Value * Math.Pow(0.5, Stopwatch.GetElapsedTime(At, now) / halfLife);
    }

    public Task<int> WaitBeforeTrying(string accountKey)
    {
        var now = Stopwatch.GetTimestamp();
        var address = _address.Now(now, options.LogInFailureHalfLife);
        var account = _accounts.TryGetValue(accountKey, out var score) ? score.Now(now, options.LogInFailureHalfLife) : 0;
        var wait = Math.Max(WaitFor(address, options.LogInFailuresPerAddress), WaitFor(account, options.LogInFailuresPerAccount));
        return Task.FromResult(wait);
    }

    public Task Failed(string accountKey)
    {
        var now = Stopwatch.GetTimestamp();
        _address = Add(_address, now);
        _accounts[accountKey] = Add(_accounts.GetValueOrDefault(accountKey), now);
        // Names tried once and long forgotten need no entry; the address's ceiling bounds how many there can be.
        if (_accounts.Count > 2 * options.LogInFailuresPerAddress)
            foreach (var (key, old) in _accounts.ToArray())
                if (old.Now(now, options.LogInFailureHalfLife) < 0.5) _accounts.Remove(key);
        return Task.CompletedTask;
    }

    private Score Add(Score score, long now) => new() { Value = score.Now(now, options.LogInFailureHalfLife) + 1, At = now };

    /// <summary>
    /// Whole seconds until <paramref name="count"/> decays below the limit (room for one more failure below it:
    /// "at most N failures at once"); 0 when it is below already.
    /// </summary>
    private int WaitFor(double count, double limit)
    {
        var threshold = Math.Max(limit - 1, 0.5);
        if (count <= threshold) return 0;
        var seconds = options.LogInFailureHalfLife.TotalSeconds * Math.Log2(count / threshold);
        return (int)Math.Clamp(Math.Ceiling(seconds), 1, int.MaxValue);
    }
}
