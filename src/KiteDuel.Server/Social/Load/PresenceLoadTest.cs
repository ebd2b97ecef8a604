/*
 * Measures how fast a presence server passes status changes on to friends. RunAsync seeds a
 * temporary database, starts a server process on it, connects one client per user, waits for the
 * initial statuses and then runs the timed changes. Run is the state shared by both sides:
 * ChangeAsync arms a user's slots in its arrays and sends the change, and the clients' receive
 * loops report arrivals through StatusSeen. A background task pings all connected clients until
 * the measurements are printed.
 */
using System.Diagnostics;
using System.Globalization;
using System.Net.WebSockets;
using KiteDuel.Net.Social;
using KiteDuel.Server.Hosting;
using KiteDuel.Server.Load;
using KiteDuel.Server.Social.Storage;

namespace KiteDuel.Server.Social.Load;

/// <summary>
/// kiteduel-server loadtest --only presence: a server process with N users online, each with K friends, and the
/// delay from one user's status change to each online friend's client, and to the last of them. Every wait is
/// bounded; the run ends by itself.
/// </summary>
public static class PresenceLoadTest
{
    public const string Help = """
        kiteduel-server loadtest --only presence [--users N] [--friends K] [--changes C] [--parallel P]
        N users (default 10000) all online, each with K friends (default 50, a ring: the K/2 users on each side);
        C status changes (default 2000), each flipping a random user between 2 and 0, P at a time (default 20),
        for two minutes at most.
        Prints the delay from a change to each friend's client and to the last friend's client, median and p99.
        Raise the open-file limit first (ulimit -n 65536): client and server sockets count against it.
        """;

    internal sealed record Settings(int Users, int Friends, int Changes, int Parallel);

    /// <summary>
    /// Looks at the first --only and is false when nothing follows it.
    /// </summary>
    public static bool Wanted(string[] args)
    {
        var only = Array.IndexOf(args, "--only");
        return only >= 0 && only + 1 < args.Length && args[only + 1] == "presence";
    }

    /// <summary>
    /// Returns 0 when no change was given up, and 1 otherwise; bad options throw UsageException
    /// before anything is created.
    /// </summary>
    public static async Task<int> RunAsync(string[] args)
    {
        if (args.Contains("--help"))
        {
            Console.WriteLine(Help);
            return 0;
        }
        var s = Parse(args);
        // Above its minimum the pool adds threads only slowly, which would show up as delay in the
        // measurements. Eight cores give 32 threads at once.
        ThreadPool.SetMinThreads(Environment.ProcessorCount * 4, Environment.ProcessorCount * 4);
        Console.WriteLine($"presence loadtest on {Environment.ProcessorCount} cores, {DateTime.UtcNow:u}: {s}");
        var folder = Directory.CreateTempSubdirectory("kiteduel-presence-load-").FullName;
        try
        {
            var clock = Stopwatch.StartNew();
            var tokens = await PresenceLoadSeed.SeedAsync(folder, s.Users, s.Friends);
            Console.WriteLine($"seeded {s.Users:N0} users and {s.Users * (long)s.Friends:N0} friendship rows in {clock.Elapsed.TotalSeconds:F1} s");
            // Declared inside the try, so the server is disposed before the finally block deletes
            // the folder it works in.
            await using var server = await ChildServer.StartAsync("serve", "--data-dir", folder);
            var address = new Uri($"ws://127.0.0.1:{server.Address.Port}{PresenceFrame.Path}");
            var run = new Run(s);
            clock.Restart();
            // Pings start before the last client connects: on a busy machine connecting all may take longer than
            // the server's silence limit, and the first ones would be closed meanwhile.
            using var stop = new CancellationTokenSource();
            var keepAlive = KeepAliveAsync(run.Clients, stop.Token);
            await Parallel.ForAsync(0, s.Users, new ParallelOptions { MaxDegreeOfParallelism = 64 }, async (i, ct) =>
                run.Clients[i] = await LoadPresenceClient.ConnectAsync(address, i, tokens[i], run, ct));
            Console.WriteLine($"{s.Users:N0} connected, friends registered and online in {clock.Elapsed.TotalSeconds:F1} s");
            // Each client should see each of its friends online once: 10,000 users with 50 friends
            // make 500,000. The cast to long keeps larger products from overflowing. Running out
            // of time is only printed, and the test goes on.
            var settled = await WaitAsync(() => run.InitialStatuses >= (long)s.Users * s.Friends, TimeSpan.FromSeconds(120));
            Console.WriteLine($"initial statuses: {run.InitialStatuses:N0} of {(long)s.Users * s.Friends:N0} delivered " +
                              $"({(settled ? "all" : "gave up waiting")}) after {clock.Elapsed.TotalSeconds:F1} s; " +
                              $"server memory {server.ResidentBytes() / (1024 * 1024):N0} MB");

            // Taken after the connecting phase, so the printed CPU time covers the changes alone.
            var cpuBefore = server.CpuSeconds();
            clock.Restart();
            await run.ChangeAsync();
            var seconds = clock.Elapsed.TotalSeconds;
            var closed = run.Clients.Count(c => c.ClosedByServer);
            if (closed > 0) Console.WriteLine($"{closed:N0} connections were closed by the server during the run");
            Console.WriteLine($"{run.Completed:N0} of {s.Changes:N0} changes reached every friend ({run.Incomplete} gave up) in {seconds:F1} s, " +
                              $"{run.Completed * s.Friends / seconds:N0} status frames/s; server CPU {server.CpuSeconds() - cpuBefore:F1} s");
            Console.WriteLine($"change -> each friend's client:     {LatencyLog.Merge(run.PerDelivery).Summary}");
            Console.WriteLine($"change -> last friend's client:     {LatencyLog.Merge([run.PerChange]).Summary}");
            // The pings are stopped and awaited first, so none is sent on a client that is being
            // disposed.
            await stop.CancelAsync();
            await keepAlive;
            await Parallel.ForEachAsync(run.Clients, new ParallelOptions { MaxDegreeOfParallelism = 256 }, async (c, _) => await c.DisposeAsync());
            return run.Incomplete == 0 ? 0 : 1;
        }
        finally
        {
            // Pooled SQLite connections keep the database file open after disposal, which can make
            // deleting the folder fail.
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            Directory.Delete(folder, recursive: true);
        }
    }

    private static Settings Parse(string[] args)
    {
        var s = new Settings(10_000, 50, 2000, 20);
        for (var i = 0; i < args.Length; i++)
        {
            // Reads the value after the option and moves i onto it, so the loop's own step lands
            // on the next option. Zero, signs and other text are refused.
            int Number() => i + 1 < args.Length && int.TryParse(args[++i], NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n > 0
                ? n
                : throw new UsageException(args[i] + " needs a positive whole number.");
            s = args[i] switch
            {
                "--only" => args[++i] == "presence" ? s : throw new UsageException("--only presence runs alone."),
                "--users" => s with { Users = Number() },
                "--friends" => s with { Friends = Number() },
                "--changes" => s with { Changes = Number() },
                "--parallel" => s with { Parallel = Number() },
                _ => throw new UsageException("unknown presence loadtest option " + args[i]),
            };
        }
        // Half the friends sit on each side, so the count must be even. It must also stay below
        // the users, or the sides meet: with 6 users and 6 friends, offsets -3 and 3 are the same
        // user.
        if (s.Friends % 2 != 0 || s.Friends >= s.Users) throw new UsageException("--friends is even and smaller than --users.");
        return s;
    }

    private static async Task KeepAliveAsync(LoadPresenceClient[] clients, CancellationToken ct)
    {
        try
        {
            while (!ct.IsCancellationRequested)
            {
                await Task.Delay(TimeSpan.FromSeconds(5), ct);
                // Entries are null until their client has connected; later ones join in the next
                // round.
                await Parallel.ForEachAsync(clients.Where(c => c is not null), new ParallelOptions { MaxDegreeOfParallelism = 32, CancellationToken = ct },
                    async (c, token) => await c.PingAsync(token));
            }
        }
        catch (OperationCanceledException)
        {
        }
    }

    /// <summary>
    /// Polls every 20 ms. This does not blur the latencies, which come from timestamps taken on
    /// arrival. The condition is tested before the time, so a result that comes in late still
    /// counts if it is there at the check.
    /// </summary>
    private static async Task<bool> WaitAsync(Func<bool> done, TimeSpan ceiling)
    {
        var until = Stopwatch.GetTimestamp() + (long)(ceiling.TotalSeconds * Stopwatch.Frequency);
        while (!done())
        {
            if (Stopwatch.GetTimestamp() > until) return false;
            await Task.Delay(20);
        }
        return true;
    }

    /// <summary>The shared bookkeeping: one change in flight per changing user, timed from its send to each friend's receipt.</summary>
    internal sealed class Run(Settings s)
    {
        public readonly LoadPresenceClient[] Clients = new LoadPresenceClient[s.Users];
        /// <summary>
        /// One log per slot, so receive loops serving different slots do not wait for the same
        /// lock.
        /// </summary>
        public readonly LatencyLog[] PerDelivery = Enumerable.Range(0, s.Parallel).Select(_ => new LatencyLog()).ToArray();
        public readonly LatencyLog PerChange = new();
        private readonly long[] _sentAt = new long[s.Users];
        /// <summary>
        /// The status being timed for each user, or -1 when none is. Real statuses here are 0 and
        /// 2, so -1 matches no frame and closes the measurement.
        /// </summary>
        private readonly int[] _expected = Enumerable.Repeat(-1, s.Users).ToArray();
        private readonly int[] _arrived = new int[s.Users];
        private readonly long[] _lastArrival = new long[s.Users];
        private readonly int[] _slot = new int[s.Users];
        private long _initial;
        public int Completed;
        public int Incomplete;

        public long InitialStatuses => Interlocked.Read(ref _initial);
        public int FriendCount => s.Friends;

        /// <summary>From a receive loop: user <paramref name="user"/> now shows <paramref name="status"/>.</summary>
        public void StatusSeen(int user, int status, bool firstOnline)
        {
            // Read before any lock, so waiting for the log is not counted as delay.
            var now = Stopwatch.GetTimestamp();
            if (firstOnline) Interlocked.Increment(ref _initial);
            // Drops initial statuses and late frames of an earlier change. After a change to 0 was
            // given up, the next one expects 2, so a straggling 0 is ignored.
            if (Volatile.Read(ref _expected[user]) != status) return;
            var log = PerDelivery[_slot[user]];
            lock (log) log.Add(Stopwatch.GetElapsedTime(_sentAt[user], now).TotalSeconds);
            long last;
            // Keeps the latest time although many loops report at once. If one holds 100 and
            // another stores 120 first, the first one reads 120, sees that 100 is not later and
            // stops.
            do last = Volatile.Read(ref _lastArrival[user]);
            while (now > last && Interlocked.CompareExchange(ref _lastArrival[user], now, last) != last);
            // Counted last, so whoever sees the full count also finds every arrival's time in
            // _lastArrival.
            Interlocked.Increment(ref _arrived[user]);
        }

        public async Task ChangeAsync()
        {
            // The fixed seed repeats the sequence of draws, though which slot takes which draw
            // depends on scheduling.
            var random = new Random(7350);
            // Distinct users per slot at any time: each slot walks its own share of the users.
            var perSlot = s.Changes / s.Parallel;
            // However the changes go, the phase ends within two minutes.
            var deadline = Stopwatch.GetTimestamp() + 120 * Stopwatch.Frequency;
            await Task.WhenAll(Enumerable.Range(0, s.Parallel).Select(slot => Task.Run(async () =>
            {
                for (var n = 0; n < perSlot && Stopwatch.GetTimestamp() < deadline; n++)
                {
                    int user;
                    // Gives each slot its own users, so no user has two changes in flight: with
                    // 10,000 users and 20 slots, slot 3 draws from 3, 23, 43 up to 9,983. Random
                    // is not thread-safe, hence the lock.
                    lock (random) user = random.Next(s.Users / s.Parallel) * s.Parallel + slot;
                    var status = Clients[user].Status == 2 ? 0 : 2;
                    _slot[user] = slot;
                    // Counters and start time are set before _expected, because writing _expected
                    // is what lets StatusSeen count. Armed earlier, a frame could be timed against
                    // the previous change.
                    Volatile.Write(ref _arrived[user], 0);
                    Volatile.Write(ref _lastArrival[user], 0);
                    _sentAt[user] = Stopwatch.GetTimestamp();
                    Volatile.Write(ref _expected[user], status);
                    await Clients[user].SetStatusAsync(status);
                    if (await WaitAsync(() => Volatile.Read(ref _arrived[user]) >= s.Friends, TimeSpan.FromSeconds(10)))
                    {
                        // The time to the last friend, from the stored arrival and not from when
                        // the poll noticed it. All slots share this log, so it needs the lock.
                        lock (PerChange) PerChange.Add(Stopwatch.GetElapsedTime(_sentAt[user], _lastArrival[user]).TotalSeconds);
                        Interlocked.Increment(ref Completed);
                    }
                    else Interlocked.Increment(ref Incomplete);
                    // Closes the measurement, so frames that arrive after a give-up are not
                    // counted.
                    Volatile.Write(ref _expected[user], -1);
                }
            })));
        }
    }
}
