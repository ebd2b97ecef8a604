using System.Diagnostics;
using KiteDuel.Server.Hosting;

namespace KiteDuel.Server.Social;

/// <summary>
/// Account creations from one remote address, counted across the cluster: a bucket of
/// <see cref="ServerOptions.AccountCreationBurstPerAddress"/> creations refilled by one per
/// <see cref="ServerOptions.AccountCreationRefillPerAddress"/>. A try takes one at once (so a burst of parallel
/// requests cannot all slip through) and gives it back when it was refused before costing anything.
/// </summary>
public interface ICreationGuardGrain : IGrainWithStringKey
{
    /// <summary>Zero when a creation may go ahead (one is taken); otherwise how long until the next one may.</summary>
    Task<TimeSpan> TryTake();

    Task GiveBack();
}

public sealed class CreationGuardGrain(ServerOptions options) : Grain, ICreationGuardGrain
{
    private double _tokens = options.AccountCreationBurstPerAddress;
    private long _at = Stopwatch.GetTimestamp();

    public Task<TimeSpan> TryTake()
    {
        Refill();
        if (_tokens >= 1)
        {
            _tokens -= 1;
            return Task.FromResult(TimeSpan.Zero);
        }
        return Task.FromResult((1 - _tokens) * options.AccountCreationRefillPerAddress);
    }

    public Task GiveBack()
    {
        Refill();
        _tokens = Math.Min(options.AccountCreationBurstPerAddress, _tokens + 1);
        return Task.CompletedTask;
    }

    private void Refill()
    {
        var now = Stopwatch.GetTimestamp();
        _tokens = Math.Min(options.AccountCreationBurstPerAddress,
            _tokens + Stopwatch.GetElapsedTime(_at, now) / options.AccountCreationRefillPerAddress);
        _at = now;
    }
}
