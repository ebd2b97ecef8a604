using System.Runtime;

namespace KiteDuel.Server.Hosting;

/// <summary>
/// Gives memory back after a burst. The server collector keeps what a flood made it commit until it needs it again,
/// so a process that handled one flood would stay at its peak; when the process is well above its size at start,
/// a compacting collection that returns free memory to the system is run. When that frees little (the memory is
/// really in use) the checks space out, so a busy server is not paused for nothing.
/// </summary>
internal sealed class MemoryTrimmer(ServerOptions options, ILogger<MemoryTrimmer> logger) : BackgroundService
{
    private static readonly TimeSpan LongestWait = TimeSpan.FromMinutes(5);

    protected override async Task ExecuteAsync(CancellationToken stoppingToken)
    {
        var idle = Environment.WorkingSet;
        var wait = options.MemoryTrimInterval;
        try
        {
            while (!stoppingToken.IsCancellationRequested)
            {
                await Task.Delay(wait, stoppingToken);
                var before = Environment.WorkingSet;
                if (before - idle < options.MemoryTrimAbove)
                {
                    wait = options.MemoryTrimInterval;
                    continue;
                }
                GCSettings.LargeObjectHeapCompactionMode = GCLargeObjectHeapCompactionMode.CompactOnce;
                GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
                var after = Environment.WorkingSet;
                logger.MemoryTrimmed(before >> 20, after >> 20);
                // Less than a quarter of the excess freed: it is live data; look again later rather than pause again soon.
                wait = after - idle > (before - idle) * 3 / 4
                    ? TimeSpan.FromTicks(Math.Min(wait.Ticks * 2, LongestWait.Ticks))
                    : options.MemoryTrimInterval;
            }
        }
        catch (OperationCanceledException)
        {
        }
    }
}
