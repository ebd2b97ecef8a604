using System.Diagnostics;
using KiteDuel.Server.Hosting;

namespace KiteDuel.Server.Grains;

/// <summary>
/// Failed joins by name from one remote address, counted across the cluster, so spreading guesses of a four-digit
/// room code over many connections or gateways does not speed them up.
/// </summary>
public interface IJoinGuardGrain : IGrainWithStringKey
{
    /// <summary>Whether a join by name from this address may be tried now. A clean connection has not failed one yet.</summary>
    Task<bool> MayTry(bool cleanConnection);

    /// <summary>As <see cref="MayTry"/>, naming the shared try it takes, so it can be given back (<see cref="Refund"/>).</summary>
    Task<JoinTry> Ask(bool cleanConnection);

    /// <summary>Counts a failure; awaited before the client hears of it, so its next try sees the count.</summary>
    Task Failed();

    /// <summary>
    /// A try found its room on another process, where the client asks again: the shared try it took (if it took one)
    /// is given back, so the same join is not refused there for having been counted here.
    /// </summary>
    Task Refund(JoinTry taken);
}

/// <summary>A join guard's answer: whether to try, and which shared try this is (0 when none was needed).</summary>
[GenerateSerializer, Immutable]
public readonly record struct JoinTry([property: Id(0)] bool Allowed, [property: Id(1)] long SharedTry);

/// <summary>
/// A decaying count of failures: each adds one, and the count halves every <see cref="ServerOptions.JoinFailureHalfLife"/>.
/// Under the threshold every join is tried. Over it, a connection that has already failed is refused, and connections
/// that have not share one try per <see cref="ServerOptions.JoinFailureRefillPerAddress"/>: a player behind the same
/// address as a guesser still gets in with the right code, while the guesser gets one guess per interval at most.
/// </summary>
public sealed class JoinGuardGrain(ServerOptions options) : Grain, IJoinGuardGrain
{
    private double _score;
    private long _scoredAt = Stopwatch.GetTimestamp();
    private long _lastGraceTry;
    private long _graceTryBefore;

    public async Task<bool> MayTry(bool cleanConnection) => (await Ask(cleanConnection)).Allowed;

    public Task<JoinTry> Ask(bool cleanConnection)
    {
        Decay();
        // The count decays continuously, so "at most N failures at once" means room for one more below N.
        if (_score <= options.JoinFailureBurstPerAddress - 1) return Task.FromResult(new JoinTry(true, 0));
        if (!cleanConnection) return Task.FromResult(new JoinTry(false, 0));
        var now = Stopwatch.GetTimestamp();
        if (_lastGraceTry != 0 && Stopwatch.GetElapsedTime(_lastGraceTry, now) < options.JoinFailureRefillPerAddress)
            return Task.FromResult(new JoinTry(false, 0));
        (_graceTryBefore, _lastGraceTry) = (_lastGraceTry, now);
        return Task.FromResult(new JoinTry(true, now));
    }

    public Task Refund(JoinTry taken)
    {
        // Only the latest shared try can be given back; an older one has been followed by another since.
        if (taken.SharedTry != 0 && taken.SharedTry == _lastGraceTry) _lastGraceTry = _graceTryBefore;
        return Task.CompletedTask;
    }

    public Task Failed()
    {
        Decay();
        _score += 1;
        return Task.CompletedTask;
    }

    private void Decay()
    {
        var now = Stopwatch.GetTimestamp();
        var halfLives = Stopwatch.GetElapsedTime(_scoredAt, now) / options.JoinFailureHalfLife;
        _score *= Math.Pow(0.5, halfLives);
        _scoredAt = now;
    }
}
