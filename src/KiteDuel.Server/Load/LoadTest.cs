/*
 * Runs the scenarios named by --only one after another, each against server processes of its own
 * that are gone before the next starts, and prints the figures. RunAsync parses the arguments into
 * an immutable Settings record and fixes the order; the steady and saturation runs return their
 * results so that ratios can be printed afterwards. Those runs keep the two members of room i at
 * clients 2i and 2i+1, which the address choice, the pairing and the send windows all depend on.
 * Measurements are differences between two readings of counters that keep running.
 */
using System.Diagnostics;
using System.Globalization;
using KiteDuel.Net.Protocol;
using KiteDuel.Server.Hosting;

namespace KiteDuel.Server.Load;

/// <summary>
/// kiteduel-server loadtest: starts this server, a plain WebSocket echo server and a bare relay as child processes on
/// loopback and drives them the same way, then prints the figures. Every loop is bounded by count and time and ends
/// by itself.
/// </summary>
public static class LoadTest
{
    private const string Help = """
        kiteduel-server loadtest [--only relay,echo,forward,saturate,idle,joins,attack] [--rooms N] [--rate MSG_PER_S]
                                 [--seconds S] [--warmup S] [--idle N] [--join-rate JOINS_PER_S] [--saturate-rooms N]
                                 [--window N] [--servers N] [--colocate] [--no-redirect] [--server-env NAME=VALUE]...
                                 [--floods NAME,...]
        Defaults: 5000 rooms of 2 clients at 20 msg/s each for 20 s, measured after 15 s of the same load (in it
        the servers' first collections after setting up every room and the clients' clock estimates settle);
        20000 idle connections; 1000 joins/s for 10 s; saturation with 1000 rooms and 16 messages in flight per sender.
        forward is the bare relay baseline: the two members of a room are partners on a plain Kestrel server that
        sends each frame to the other, with no rooms and no checks (with saturate, it is measured there too).
        Raise the open-file limit first (ulimit -n 65536): client and server sockets count against it.
        --servers N runs N server processes in one cluster (Redis clustering; redis-server must be on PATH) and N
        echo (and bare relay) processes for the baselines; a bare relay's pair shares one process. Rooms are
        created on every process in turn and the two members of a room connect to different processes; the joiner
        is sent to the room's process and reconnects there, unless --no-redirect has the servers serve it across
        processes. --colocate connects both to the room's process.
        attack (not in the default set) runs the steady relay (200 rooms unless --rooms) beside a flood of every budget
        at once for --seconds (connections, large pictures, a presence client that does not read, creations, replay
        logs; --floods connections,pictures,presence,creations,replay picks some) and prints the relay's p99 and the
        server's memory before, during and 60 s after.
        --server-env sets an environment variable of every server process, room server and baselines alike (for example
        DOTNET_gcServer=0 to try another garbage collector without rebuilding).
        """;

    /// <summary>
    /// AttackRooms is separate from Rooms because the attack run defaults to 200 rooms and the
    /// steady run to 5000; --rooms sets both.
    /// </summary>
    private sealed record Settings(
        HashSet<string> Only, int Rooms, double Rate, double Seconds, int Idle, double JoinRate, int SaturateRooms, int Window,
        int Servers = 1, bool Colocate = false, bool NoRedirect = false, double Warmup = 15, int AttackRooms = 200, HashSet<string>? AttackFloods = null)
    {
        /// <summary>
        /// AttackFloods stays null until --floods is given, and null means every flood by name.
        /// </summary>
        public IReadOnlySet<string> Floods => AttackFloods ?? [.. Load.AttackFloods.Names];
    }

    /// <summary>What a steady run measured, for the ratios of relay against echo printed at the end.</summary>
    private sealed record Steady(double P99Millis, double CpuMicrosPerMessage);

    public static async Task<int> RunAsync(string[] args)
    {
        // The presence test gets the raw arguments before Parse sees them, since Parse throws on
        // any option it does not know.
        if (Social.Load.PresenceLoadTest.Wanted(args)) return await Social.Load.PresenceLoadTest.RunAsync(args);
        if (args.Contains("--help"))
        {
            Console.WriteLine(Help + Environment.NewLine + Social.Load.PresenceLoadTest.Help);
            return 0;
        }
        var settings = Parse(args);
        // Thousands of sockets: start with enough pool threads instead of waiting for the pool to grow into it.
        ThreadPool.SetMinThreads(Environment.ProcessorCount * 4, Environment.ProcessorCount * 4);
        Console.WriteLine($"loadtest on {Environment.ProcessorCount} cores, {DateTime.UtcNow:u}");
        // A record prints a set as its type name, so that text is replaced by the scenario names
        // joined with commas.
        Console.WriteLine($"settings: {settings with { Only = settings.Only }}".Replace("System.Collections.Generic.HashSet`1[System.String]", string.Join(",", settings.Only)));
        // The order is the one written here, whatever order --only lists. Each run is awaited to
        // its end, so two scenarios do not compete for the cores.
        if (settings.Only.Contains("idle")) await IdleAsync(settings.Idle);
        // Null marks a steady run that was not asked for; a ratio is printed just when both of its
        // sides were measured.
        var relay = settings.Only.Contains("relay") ? await SteadyAsync("serve", settings) : null;
        var baseline = settings.Only.Contains("echo") ? await SteadyAsync("echo", settings) : null;
        var forward = settings.Only.Contains("forward") ? await SteadyAsync("forward", settings) : null;
        if (relay is not null && baseline is not null) PrintRatios("relay / echo", relay, baseline);
        if (relay is not null && forward is not null) PrintRatios("relay / bare relay", relay, forward);
        if (forward is not null && baseline is not null) PrintRatios("bare relay / echo", forward, baseline);
        if (settings.Only.Contains("saturate"))
        {
            // Saturation measures the room server and the echo even if --only names neither relay
            // nor echo; the bare relay joins in when forward is named too.
            var ours = await SaturateAsync("serve", settings);
            var echo = await SaturateAsync("echo", settings);
            PrintSaturation("echo", ours, echo);
            if (settings.Only.Contains("forward")) PrintSaturation("bare relay", ours, await SaturateAsync("forward", settings));
        }
        if (settings.Only.Contains("joins")) await JoinsAsync(settings);
        if (settings.Only.Contains("attack")) await AttackLoadTest.RunAsync(settings.AttackRooms, settings.Rate, settings.Seconds, settings.Floods);
        return 0;
    }

    /// <summary>
    /// Values above 1 mean that the first run was slower or dearer: a p99 of 3 ms against 2 ms
    /// prints 1.50x.
    /// </summary>
    private static void PrintRatios(string title, Steady a, Steady b) =>
        Console.WriteLine($"steady ratios, {title}: p99 {a.P99Millis / b.P99Millis:F2}x, " +
                          $"server CPU per delivered message {a.CpuMicrosPerMessage / b.CpuMicrosPerMessage:F2}x " +
                          $"({a.CpuMicrosPerMessage:F1} µs against {b.CpuMicrosPerMessage:F1} µs)");

    /// <summary>
    /// The two ratios read in opposite directions: a higher delivery rate is better for the room
    /// server, a higher CPU cost is worse. 300,000 against 400,000 msg/s gives 75 percent.
    /// </summary>
    private static void PrintSaturation(string title, (double Rate, double CpuMicros) ours, (double Rate, double CpuMicros) baseline) =>
        Console.WriteLine($"saturation: room server {ours.Rate:N0} msg/s delivered, {title} {baseline.Rate:N0} msg/s, ratio {ours.Rate / baseline.Rate:P0}; " +
                          $"server CPU per message {ours.CpuMicros:F1} µs against {baseline.CpuMicros:F1} µs, ratio {ours.CpuMicros / baseline.CpuMicros:F2}x");

    /// <summary>The name a mode's servers go by in the output.</summary>
    private static string Title(string mode) => mode switch { "echo" => "echo baseline", "forward" => "bare relay baseline", _ => "room server" };

    /// <summary>
    /// Each option replaces the record with a changed copy, so when an option is repeated the last
    /// one counts.
    /// </summary>
    private static Settings Parse(string[] args)
    {
        // The numbers are, in order, rooms, rate, seconds, idle connections, join rate, saturation
        // rooms and window. Attack is left out of the default set and has to be named.
        var s = new Settings(["relay", "echo", "forward", "saturate", "idle", "joins"], 5000, 20, 20, 20000, 1000, 1000, 16);
        for (var i = 0; i < args.Length; i++)
        {
            // Steps i onto the value, so the loop's own increment then lands on the next option.
            // On a missing value i has not moved, and the message names the option itself.
            string Value() => i + 1 < args.Length ? args[++i] : throw new UsageException(args[i] + " needs a value.");
            // The invariant culture makes 0.5 read the same on machines whose locale writes a
            // decimal comma.
            double Number() => double.Parse(Value(), CultureInfo.InvariantCulture);
            // The pattern in --rooms reads the number once for two properties, because every call
            // of Number consumes an argument. Counts are cut to whole numbers, so 2.7 becomes 2.
            // The split at the first equals sign alone lets A=B=C set A to B=C.
            s = args[i] switch
            {
                "--only" => s with { Only = Value().Split(',').ToHashSet() },
                "--rooms" => (int)Number() is var rooms ? s with { Rooms = rooms, AttackRooms = rooms } : s,
                "--rate" => s with { Rate = Number() },
                "--seconds" => s with { Seconds = Number() },
                "--warmup" => s with { Warmup = Number() },
                "--idle" => s with { Idle = (int)Number() },
                "--join-rate" => s with { JoinRate = Number() },
                "--saturate-rooms" => s with { SaturateRooms = (int)Number() },
                "--window" => s with { Window = (int)Number() },
                "--servers" => s with { Servers = Math.Max(1, (int)Number()) },
                "--colocate" => s with { Colocate = true },
                "--floods" => s with { AttackFloods = Value().Split(',').ToHashSet() },
                "--no-redirect" => s with { NoRedirect = true },
                "--server-env" => Value().Split('=', 2) is [var name, var value] && name.Length > 0
                    ? ServerEnvironment(s, name, value)
                    : throw new UsageException("--server-env needs NAME=VALUE."),
                _ => throw new UsageException("unknown loadtest option " + args[i]),
            };
        }
        return s;
    }

    private static Settings ServerEnvironment(Settings s, string name, string value)
    {
        // Kept in the static dictionary that ChildServer copies into each process it starts, not
        // in the settings. Parsing ends before any server starts, so all of them get it; the
        // settings are returned unchanged to fit the switch.
        ChildServer.Environment[name] = value;
        Console.WriteLine($"server processes start with {name}={value}");
        return s;
    }

    internal static Task<LoadClient[]> ConnectManyAsync(Uri address, string? version, int count) =>
        ConnectManyAsync(_ => address, version, count);

    /// <summary>
    /// A null version skips the Hello exchange. The baselines need that: neither answers with a
    /// Welcome, and the client would wait until its request timed out.
    /// </summary>
    private static async Task<LoadClient[]> ConnectManyAsync(Func<int, Uri> address, string? version, int count)
    {
        var clients = new LoadClient[count];
        // Each task writes its own index, so the array needs no lock. At most 128 connections are
        // being opened at a time.
        await Parallel.ForAsync(0, count, new ParallelOptions { MaxDegreeOfParallelism = 128 }, async (i, ct) =>
            clients[i] = await LoadClient.ConnectAsync(address(i), version, ct));
        return clients;
    }

    internal static async Task DisposeAllAsync(IEnumerable<LoadClient> clients) =>
        await Parallel.ForEachAsync(clients, new ParallelOptions { MaxDegreeOfParallelism = 256 }, async (c, _) => await c.DisposeAsync());

    /// <summary>Puts clients 2i and 2i+1 in room i (room server only); a client sent to the room's process moves there.</summary>
    internal static async Task PairUpAsync(LoadClient[] clients, string prefix)
    {
        // Rooms are set up in parallel, but within a room the create is awaited before the join,
        // which needs the name to exist. EnterAsync may put a new client into the array, so
        // callers must take clients from it, or hook callbacks onto them, after this returns.
        await Parallel.ForAsync(0, clients.Length / 2, new ParallelOptions { MaxDegreeOfParallelism = 128 }, async (i, _) =>
        {
            var name = prefix + i;
            var created = await EnterAsync(clients, 2 * i, new CreateRoom(name, new RoomSettings(2, true, false, true, new(), []), new()));
            var joined = await EnterAsync(clients, 2 * i + 1, new JoinRoom(name, new()));
            // A refusal also completes the request, so the type of the answer decides. One failed
            // pair fails the whole run instead of quietly measuring fewer rooms.
            if (created is not RoomJoined || joined is not RoomJoined) throw new InvalidOperationException($"pairing {name} failed");
        });
    }

    private static async Task<INetMessage> EnterAsync(LoadClient[] clients, int index, INetMessage request)
    {
        // The request ends with RoomJoined, a refusal or a redirect. Refusals go back to the
        // caller to judge.
        var answer = await clients[index].RequestAsync(request, MessageKind.RoomJoined);
        if (answer is not RoomRedirect redirect) return answer;
        // The same request is sent again on a fresh connection to the address the server gave, and
        // that client takes over the slot. A second redirect is not followed and fails the
        // caller's check.
        var moved = await LoadClient.ConnectAsync(new Uri(redirect.Address), "load", CancellationToken.None);
        await clients[index].DisposeAsync();
        clients[index] = moved;
        return await moved.RequestAsync(request, MessageKind.RoomJoined);
    }

    private static string[] ServeOptions(Settings s) => s.NoRedirect ? ["--redirect-joins", "off"] : [];

    /// <summary>
    /// Senders run from here through warmup and measurement, while this method opens the measured
    /// window by switching on recording and taking first readings, and closes it by subtracting
    /// them from the last ones. Room servers and baselines go through the same steps, except for
    /// pairing, the two latency legs and the clock estimates.
    /// </summary>
    private static async Task<Steady> SteadyAsync(string mode, Settings s)
    {
        var rooms = mode == "serve";
        var title = rooms ? "room server relay" : Title(mode);
        await using var server = await LoadCluster.StartAsync(mode, s.Servers, s.Colocate, ServeOptions(s));
        var clients = await ConnectManyAsync(server.AddressFor, rooms ? "load" : null, s.Rooms * 2);
        if (rooms) await PairUpAsync(clients, "steady-");

        var warmup = TimeSpan.FromSeconds(s.Warmup);
        var measured = TimeSpan.FromSeconds(s.Seconds);
        // Holds each client's count, which is also its next sequence number. One sender loop owns
        // each slot, so a plain increment is enough, and the sum is taken after the loops have
        // ended.
        var sent = new long[clients.Length];
        var sentMeasured = 0L;
        // One deadline covers both phases: with the defaults the senders stop 15 + 20 = 35 s from
        // here.
        var stopAt = Stopwatch.GetTimestamp() + (long)((warmup + measured).TotalSeconds * Stopwatch.Frequency);
        var recording = false;
        var interval = TimeSpan.FromSeconds(1 / s.Rate);

        // A few sender loops, each walking its share of clients and sending whatever is due, instead of one timer per client:
        // the load generator shares the machine with the server and must stay cheap.
        var shards = Environment.ProcessorCount;
        // First sends are scattered over one interval, 50 ms at 20 msg/s, so the clients do not
        // all fire in the same sweep.
        var due = clients.Select(_ => Stopwatch.GetTimestamp() + (long)(Random.Shared.NextDouble() * interval.TotalSeconds * Stopwatch.Frequency)).ToArray();
        var step = (long)(interval.TotalSeconds * Stopwatch.Frequency);
        var senders = Enumerable.Range(0, shards).Select(shard => Task.Run(async () =>
        {
            while (Stopwatch.GetTimestamp() < stopAt)
            {
                var now = Stopwatch.GetTimestamp();
                // With 8 shards, shard 3 walks clients 3, 11, 19 and so on. No client is in two
                // shards, so its due time and count have a single writer.
                for (var index = shard; index < clients.Length; index += shards)
                {
                    if (due[index] > now) continue;
                    // Moving on from the due time rather than from now keeps the average rate
                    // after a stall: a client 120 ms behind at 50 ms steps sends on about three
                    // sweeps in a row and is then on schedule again.
                    due[index] += step;
                    var client = clients[index];
                    await client.SendAsync(LoadClient.TimedCall((int)sent[index]++));
                    // This counter is shared by all the shards, hence the interlocked increment;
                    // sends during the warmup are left out.
                    if (Volatile.Read(ref recording)) Interlocked.Increment(ref sentMeasured);
                    // A ping a second, as the game sends: the room server answers it (the clock estimate is what a
                    // game would see under this load) and the echo sends it back, so both carry the same frames.
                    if (sent[index] % (long)s.Rate == 0) await client.PingAsync();
                }
                await Task.Delay(1);
            }
        })).ToArray();

        var cpuBefore = 0.0;
        var clockErrors = new List<double>();
        await Task.Delay(warmup);
        // Received also counted the warmup, so its value here is subtracted later. The latency
        // logs need no such step, as they stay empty until Record is set.
        var receivedAtStart = clients.Sum(c => Interlocked.Read(ref c.Received));
        foreach (var c in clients) c.Record = true;
        Volatile.Write(ref recording, true);
        // These first readings are taken close together, so that CPU, collections and deliveries
        // describe nearly the same stretch of time.
        cpuBefore = server.CpuSeconds();
        var gcBefore = server.Gc();
        var selfGcBefore = GcReport.Now();
        // The load tool's own CPU and collections are reported as well, since a busy or paused
        // client would show up as server latency.
        var selfCpuBefore = Process.GetCurrentProcess().TotalProcessorTime.TotalSeconds;
        var started = Stopwatch.GetTimestamp();
        for (var second = 0; second < (int)s.Seconds; second++)
        {
            await Task.Delay(TimeSpan.FromSeconds(1));
            if (rooms)
            {
                // Same machine, same wall clock: the estimate's distance from it is the estimate's error. The wall clock
                // is read beside each estimate: one reading for the whole sweep would count any pause of this thread
                // during the sweep as error of every client after it.
                foreach (var c in clients)
                {
                    // The estimate is in seconds, so the factor of 1000 in the sum below turns the
                    // error into milliseconds.
                    var estimate = c.Clock.ServerNow;
                    var serverNow = (DateTime.UtcNow.Ticks - DateTime.UnixEpoch.Ticks) / (double)TimeSpan.TicksPerSecond;
                    clockErrors.Add(Math.Abs(estimate - serverNow) * 1000);
                }
            }
        }
        // Measured rather than taken from the settings: the sweeps over all clients add to the
        // one-second delays, and rates divided by the nominal time would come out too high.
        var elapsed = Stopwatch.GetElapsedTime(started).TotalSeconds;
        var receivedMeasured = clients.Sum(c => Interlocked.Read(ref c.Received)) - receivedAtStart;
        var cpu = server.CpuSeconds() - cpuBefore;
        var gc = server.Gc() - gcBefore;
        var selfGc = GcReport.Now() - selfGcBefore;
        var selfCpu = Process.GetCurrentProcess().TotalProcessorTime.TotalSeconds - selfCpuBefore;
        // Messages still under way from here on count as delivered but add no latency sample.
        foreach (var c in clients) c.Record = false;
        await Task.WhenAll(senders);
        await Task.Delay(TimeSpan.FromSeconds(3)); // let the last messages land before counting losses

        // These totals span the warmup too, so the loss is that of the whole run, unlike the
        // rates. Pings are in neither total.
        var totalSent = sent.Sum();
        var totalReceived = clients.Sum(c => Interlocked.Read(ref c.Received));
        var latency = LatencyLog.Merge(clients.Select(c => c.Latencies));
        Console.WriteLine($"--- {title}: {clients.Length:N0} clients, {s.Rate} msg/s each, {s.Seconds} s measured, " +
                          $"{server.Count} process{(server.Count > 1 ? "es" : "")}{(server.Count > 1 && rooms ? s.Colocate ? ", room members on the host" : s.NoRedirect ? ", members served across processes" : ", joiners redirected to the host" : "")}");
        Console.WriteLine($"  in  {sentMeasured / elapsed:N0} msg/s, out {receivedMeasured / elapsed:N0} msg/s");
        Console.WriteLine($"  latency send->delivery {latency.Summary}");
        if (rooms)
        {
            Console.WriteLine($"    of which send->room turn {LatencyLog.Merge(clients.Select(c => c.ToRoom)).Summary}");
            Console.WriteLine($"    and room turn->delivery {LatencyLog.Merge(clients.Select(c => c.FromRoom)).Summary}");
        }
        Console.WriteLine($"  sent {totalSent:N0}, delivered {totalReceived:N0}, lost {totalSent - totalReceived:N0}, out of order {clients.Sum(c => c.OutOfOrder):N0}");
        // Cores are CPU seconds per second of wall time: 30 CPU seconds in a 20 s window print as
        // 1.50.
        Console.WriteLine($"  server CPU {cpu / elapsed:F2} cores, RSS {server.ResidentBytes() / 1048576.0:F0} MiB; load clients CPU {selfCpu / elapsed:F2} cores");
        Console.WriteLine($"  server garbage collection while measured: {gc}");
        Console.WriteLine($"  load clients garbage collection while measured: {selfGc}");
        if (clockErrors.Count > 0)
        {
            // Percentiles are read by position, so the list must be sorted first: of 1000 errors,
            // index 500 is the p50 and index 990 the p99.
            clockErrors.Sort();
            Console.WriteLine($"  clock estimate error p50 {clockErrors[clockErrors.Count / 2]:F3} ms, p99 {clockErrors[(int)(clockErrors.Count * 0.99)]:F3} ms, max {clockErrors[^1]:F3} ms (n={clockErrors.Count:N0})");
        }
        await DisposeAllAsync(clients);
        // CPU seconds per delivered message, in microseconds: 30 s for 2,000,000 messages is 15
        // µs. The lower bound of one avoids dividing by zero when nothing arrived.
        return new Steady(latency.Millis(0.99), cpu / Math.Max(1, receivedMeasured) * 1e6);
    }

    /// <summary>
    /// Sends as fast as deliveries allow: each client may have Window messages under way, and each
    /// delivery frees a slot for the next. The rate is thus set by how fast messages come through,
    /// not by a timer.
    /// </summary>
    private static async Task<(double Rate, double CpuMicros)> SaturateAsync(string mode, Settings s)
    {
        var echo = mode == "echo";
        // The high --rate-limit keeps the server's own limit from becoming the thing measured.
        await using var server = await LoadCluster.StartAsync(mode, s.Servers, s.Colocate, [.. ServeOptions(s), "--rate-limit", "1000000"]);
        var clients = await ConnectManyAsync(server.AddressFor, mode == "serve" ? "load" : null, s.SaturateRooms * 2);
        if (mode == "serve") await PairUpAsync(clients, "sat-");
        // Created full, with the same number as its maximum, so each release must match an earlier
        // send; one too many would throw.
        var windows = clients.Select(_ => new SemaphoreSlim(s.Window, s.Window)).ToArray();
        // The XOR with 1 swaps the members of a pair: what client 7 receives was sent by client 6,
        // so it frees a slot in window 6. The hooks go on after pairing, which may have replaced
        // clients.
        for (var i = 0; i < clients.Length; i++)
        {
            // What a sender waits for: its own echo, or its partner's receipt.
            var window = windows[echo ? i : i ^ 1];
            clients[i].OnDelivered = () => window.Release();
        }
        // Three seconds to reach full speed plus the measured time; the delay before the first
        // reading below must stay equal to that three.
        using var stop = new CancellationTokenSource(TimeSpan.FromSeconds(3 + s.Seconds));
        var senders = clients.Select((client, index) => Task.Run(async () =>
        {
            var sequence = 0;
            try
            {
                while (true)
                {
                    // The token interrupts the wait for a slot, not a send already begun, so
                    // cancellation is the normal way out of the loop.
                    await windows[index].WaitAsync(stop.Token);
                    await client.SendAsync(LoadClient.TimedCall(sequence++));
                }
            }
            catch (OperationCanceledException)
            {
            }
        })).ToArray();
        await Task.Delay(TimeSpan.FromSeconds(3));
        var before = clients.Sum(c => Interlocked.Read(ref c.Received));
        var started = Stopwatch.GetTimestamp();
        var cpuBefore = server.CpuSeconds();
        var gcBefore = server.Gc();
        await Task.Delay(TimeSpan.FromSeconds(s.Seconds));
        var gc = server.Gc() - gcBefore;
        var rate = (clients.Sum(c => Interlocked.Read(ref c.Received)) - before) / Stopwatch.GetElapsedTime(started).TotalSeconds;
        var cpu = (server.CpuSeconds() - cpuBefore) / s.Seconds;
        await Task.WhenAll(senders);
        Console.WriteLine($"--- saturation {Title(mode)}: {clients.Length:N0} clients, window {s.Window}: {rate:N0} msg/s delivered, server CPU {cpu:F2} cores; garbage collection {gc}");
        await DisposeAllAsync(clients);
        // Cores divided by messages per second, in microseconds: 2 cores at 100,000 msg/s is 20 µs
        // a message.
        return (rate, cpu / rate * 1e6);
    }

    private static async Task IdleAsync(int count)
    {
        await using var server = await ChildServer.StartAsync("serve");
        // These 100 connect before the first reading, so memory the server takes once for its
        // earliest connections is not charged to the counted ones. They stay open until after the
        // second reading.
        var warm = await ConnectManyAsync(server.Address, "idle", 100);
        await Task.Delay(TimeSpan.FromSeconds(2));
        var before = server.ResidentBytes();
        var clients = await ConnectManyAsync(server.Address, "idle", count);
        // Idle still means alive: every client pings every 2 s, spread out.
        using var stop = new CancellationTokenSource(TimeSpan.FromSeconds(10));
        var pinging = Task.Run(async () =>
        {
            using var timer = new PeriodicTimer(TimeSpan.FromMilliseconds(100));
            // The position carries over between ticks and wraps: for 20000 clients each 100 ms
            // tick pings 1000, and 20 ticks go round them all.
            var next = 0;
            try
            {
                while (await timer.WaitForNextTickAsync(stop.Token))
                    for (var i = 0; i < count / 20; i++) await clients[next++ % count].PingAsync();
            }
            catch (OperationCanceledException)
            {
            }
        });
        // Ends when the ten seconds are up. Memory is read next, while every connection is still
        // open.
        await pinging;
        var after = server.ResidentBytes();
        // Growth divided by the counted connections: 400 MiB over 20000 is 20.5 KB each.
        Console.WriteLine($"--- idle: {count:N0} connections: server RSS {before / 1048576.0:F0} MiB -> {after / 1048576.0:F0} MiB, {(after - before) / (double)count / 1024:F1} KB per connection");
        await DisposeAllAsync(clients);
        await DisposeAllAsync(warm);
    }

    private static async Task JoinsAsync(Settings s)
    {
        await using var server = await ChildServer.StartAsync("serve");
        // Each pair makes one room per cycle: two joins (the create and the join by name), then both leave.
        var pairs = (int)Math.Max(1, s.JoinRate); // enough pairs that each cycles every two seconds
        var clients = await ConnectManyAsync(server.Address, "joins", pairs * 2);
        // A pair makes two joins a cycle, so 1000 pairs cycling every 2 s give 1000 joins/s. At
        // 0.5 joins/s the single pair gets a 4 s cycle, which keeps the rate right.
        var cycle = TimeSpan.FromSeconds(2 * pairs / s.JoinRate);
        // One log per pair, written by that pair's loop alone and merged when all loops are done.
        var logs = Enumerable.Range(0, pairs).Select(_ => new LatencyLog()).ToArray();
        var joins = 0L;
        var failures = 0L;
        // The first two seconds go unmeasured, while the pairs make their staggered starts.
        var measuredFrom = Stopwatch.GetTimestamp() + 2 * Stopwatch.Frequency;
        var stopAt = measuredFrom + (long)(s.Seconds * Stopwatch.Frequency);
        var loops = Enumerable.Range(0, pairs).Select(p => Task.Run(async () =>
        {
            // A random start within the cycle spreads the creates; otherwise all pairs would ask
            // at the same moment.
            await Task.Delay(TimeSpan.FromSeconds(Random.Shared.NextDouble() * cycle.TotalSeconds));
            using var timer = new PeriodicTimer(cycle);
            var round = 0;
            // The timer ticks at a fixed pace, so the time a round takes is not added to the
            // cycle. The deadline is checked after a round, and a round under way is finished.
            do
            {
                // The round number gives each cycle a room name not used before in the run.
                var name = $"join-{p}-{round++}";
                // Decided once at the start, so a round contributes both of its timings or
                // neither.
                var measuring = Stopwatch.GetTimestamp() >= measuredFrom;
                var t0 = Stopwatch.GetTimestamp();
                var created = await clients[2 * p].RequestAsync(
                    new CreateRoom(name, new RoomSettings(2, true, true, true, new(), []), new()), MessageKind.RoomJoined);
                var t1 = Stopwatch.GetTimestamp();
                var joined = await clients[2 * p + 1].RequestAsync(new JoinRoom(name, new()), MessageKind.RoomJoined);
                var t2 = Stopwatch.GetTimestamp();
                if (created is not RoomJoined || joined is not RoomJoined) Interlocked.Increment(ref failures);
                if (measuring)
                {
                    logs[p].Add((t1 - t0) / (double)Stopwatch.Frequency);
                    logs[p].Add((t2 - t1) / (double)Stopwatch.Frequency);
                    Interlocked.Add(ref joins, 2);
                }
                // Both leaves are awaited before the next round, because a client tracks a single
                // outstanding request and a new one would take the place of its waiter.
                await clients[2 * p + 1].RequestAsync(new LeaveRoom(), MessageKind.RoomLeft);
                await clients[2 * p].RequestAsync(new LeaveRoom(), MessageKind.RoomLeft);
            } while (Stopwatch.GetTimestamp() < stopAt && await timer.WaitForNextTickAsync());
        })).ToArray();
        await Task.WhenAll(loops);
        var latency = LatencyLog.Merge(logs);
        Console.WriteLine($"--- joins: {joins / s.Seconds:N0} joins/s over {s.Seconds} s ({pairs:N0} pairs), failures {failures}, latency {latency.Summary}");
        await DisposeAllAsync(clients);
    }
}
