using KiteDuel.Server.Hosting;

namespace KiteDuel.Server.Rooms;

/// <summary>
/// Bytes of replay log all rooms of this process may keep together, beside each room's own cap: many rooms each
/// filling theirs would otherwise hold gigabytes. Rooms take from it as they log and give back as entries go.
/// </summary>
public sealed class ReplayBudget(ServerOptions options)
{
    private long _used;

    public long Capacity { get; } = options.ReplayLogBudgetBytes;

    public long Used => Interlocked.Read(ref _used);

    public bool TryTake(int bytes)
    {
        while (true)
        {
            var used = Interlocked.Read(ref _used);
            if (used + bytes > Capacity) return false;
            if (Interlocked.CompareExchange(ref _used, used + bytes, used) == used) return true;
        }
    }

    public void Give(long bytes) => Interlocked.Add(ref _used, -bytes);
}
