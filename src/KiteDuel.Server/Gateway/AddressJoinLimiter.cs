using System.Collections.Concurrent;

namespace KiteDuel.Server.Gateway;

/// <summary>
/// Failed joins by name, counted per remote address across all its connections, so opening many connections does
/// not speed up guessing four-digit room codes. Buckets of addresses that went quiet are dropped by <see cref="Sweep"/>.
/// </summary>
public sealed class AddressJoinLimiter(double capacity, double refillPerSecond)
{
    private readonly ConcurrentDictionary<string, (TokenBucket Bucket, DateTime LastUse)> _buckets = new();

    public bool MayTry(string address) => Get(address).HasToken();

    public void RecordFailure(string address) => Get(address).TryTake();

    private TokenBucket Get(string address)
    {
        var entry = _buckets.AddOrUpdate(address,
            _ => (new TokenBucket(capacity, refillPerSecond), DateTime.UtcNow),
            (_, e) => (e.Bucket, DateTime.UtcNow));
        return entry.Bucket;
    }

    public void Sweep()
    {
        // A bucket full again after this long carries no memory worth keeping.
        var horizon = DateTime.UtcNow - TimeSpan.FromSeconds(capacity / refillPerSecond + 1);
        foreach (var (address, entry) in _buckets)
            if (entry.LastUse < horizon) _buckets.TryRemove(address, out _);
    }
}
