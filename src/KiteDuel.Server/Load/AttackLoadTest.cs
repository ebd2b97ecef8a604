using System.Diagnostics;
using KiteDuel.Server.Social.Load;

namespace KiteDuel.Server.Load;

/// <summary>
/// kiteduel-server loadtest --only attack: the steady relay of a few hundred rooms runs while every budget of the
/// service is flooded at once (connections, pictures, a presence client that does not read, creations, replay logs),
/// and the relay's latency and the server's resident memory are printed before, during and after.
/// </summary>
internal static class AttackLoadTest
{
    public const int SeededUsers = 120;
    private static readonly TimeSpan Before = TimeSpan.FromSeconds(10);
    private static readonly TimeSpan After = TimeSpan.FromSeconds(60);
    /// <summary>The run's replay budget for all rooms: well under what the flood's 400 rooms could keep (400 MiB).</summary>
    private const long ReplayBudget = 128L << 20;

    public static async Task<int> RunAsync(int rooms, double rate, double seconds, IReadOnlySet<string> which)
    {
        var folder = Directory.CreateTempSubdirectory("kiteduel-attack-").FullName;
        try
        {
            var tokens = await PresenceLoadSeed.SeedAsync(folder, SeededUsers, 20);
            // The server's own defaults, except a replay budget small enough for the flood to reach, and the per-address
            // cap named so the load tool does not lift it.
            await using var server = await ChildServer.StartAsync("serve", "--data-dir", folder, "--max-connections-per-address", "64",
                "--replay-log-budget-bytes", ReplayBudget.ToString());
            var clients = new LoadClient[rooms * 2];
            // The steady players come from addresses of their own, 50 to an address.
            await Parallel.ForAsync(0, clients.Length, new ParallelOptions { MaxDegreeOfParallelism = 64 }, async (i, ct) =>
                clients[i] = await LoadClient.ConnectAsync(server.Address, "load", ct, LoopbackFrom.Address(9, 1 + i / 50)));
            await LoadTest.PairUpAsync(clients, "steady-");
            using var stopRelay = new CancellationTokenSource();
            var relay = RelayAsync(clients, rate, stopRelay.Token);
            Console.WriteLine($"--- attack: {rooms} relay rooms at {rate} msg/s per client; floods of {string.Join(", ", which)} for {seconds} s");

            await PhaseAsync("before", clients, server, Before, null);
            var floods = new AttackFloods(server.Address, tokens);
            using var stopFloods = new CancellationTokenSource(TimeSpan.FromSeconds(seconds));
            var running = floods.Start(which, stopFloods.Token);
            await PhaseAsync("during", clients, server, TimeSpan.FromSeconds(seconds), null);
            await Task.WhenAll(running).WaitAsync(TimeSpan.FromSeconds(30));
            await PhaseAsync("after", clients, server, After, "60 s after");
            stopRelay.Cancel();
            await relay;
            Console.WriteLine("  answers to the floods: " +
                              string.Join(", ", floods.Tally.OrderBy(t => t.Key).Select(t => $"{t.Key}: {t.Value:N0}")));
            await LoadTest.DisposeAllAsync(clients);
            return 0;
        }
        finally
        {
            try
            {
                Directory.Delete(folder, recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }

    /// <summary>Records the relay's latency for <paramref name="length"/> while sampling the server's memory, and prints both.</summary>
    private static async Task PhaseAsync(string name, LoadClient[] clients, ChildServer server, TimeSpan length, string? endLabel)
    {
        foreach (var c in clients) c.Record = true;
        var delivered = clients.Sum(c => Interlocked.Read(ref c.Received));
        var peak = 0L;
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < length)
        {
            peak = Math.Max(peak, server.ResidentBytes());
            await Task.Delay(250);
        }
        var end = server.ResidentBytes();
        foreach (var c in clients) c.Record = false;
        await Task.Delay(200); // the receive loops' last samples land before the logs are read
        var latency = LatencyLog.Merge(clients.Select(c => c.Latencies));
        foreach (var c in clients) c.Latencies.Clear();
        var rate = (clients.Sum(c => Interlocked.Read(ref c.Received)) - delivered) / clock.Elapsed.TotalSeconds;
        Console.WriteLine($"  {name,-6} relay p99 {latency.Millis(0.99):F2} ms ({latency.Summary}), {rate:N0} msg/s delivered; " +
                          $"server RSS peak {peak >> 20} MiB, {endLabel ?? "at the end"} {end >> 20} MiB");
    }

    /// <summary>Each client sends a timed call to its partner at <paramref name="rate"/> and a ping a second, as in the steady run.</summary>
    private static async Task RelayAsync(LoadClient[] clients, double rate, CancellationToken stop)
    {
        var step = (long)(Stopwatch.Frequency / rate);
        var due = clients.Select(_ => Stopwatch.GetTimestamp() + Random.Shared.NextInt64(step)).ToArray();
        var sent = new int[clients.Length];
        var shards = Math.Max(1, Environment.ProcessorCount / 4);
        await Task.WhenAll(Enumerable.Range(0, shards).Select(shard => Task.Run(async () =>
        {
            while (!stop.IsCancellationRequested)
            {
                var now = Stopwatch.GetTimestamp();
                for (var i = shard; i < clients.Length; i += shards)
                {
                    if (due[i] > now) continue;
                    due[i] += step;
                    try
                    {
                        await clients[i].SendAsync(LoadClient.TimedCall(sent[i]++));
                        if (sent[i] % (int)rate == 0) await clients[i].PingAsync();
                    }
                    catch (System.Net.WebSockets.WebSocketException)
                    {
                        // A relay client the server dropped shows as lost messages in the report.
                    }
                }
                await Task.Delay(1);
            }
        })));
    }
}
