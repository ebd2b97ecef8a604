/*
 * Starts the server processes that one load run drives, tells each client which of them to dial,
 * and sums their CPU, memory and collections as though they were one server. StartAsync gives
 * either unconnected processes or, for several room servers, a Redis process followed by members
 * that share its port and cluster id. AddressFor relies on the callers' numbering, in which
 * clients 2i and 2i+1 belong to room i. Disposing ends every process started here.
 */
using System.Diagnostics;
using KiteDuel.Server.Hosting;

namespace KiteDuel.Server.Load;

/// <summary>
/// The servers of one load run: one process, or several forming a cluster through a Redis server of their own.
/// Clients are spread so that the two members of room i sit on different processes (unless co-located), and room
/// creators alternate, so rooms are hosted on every process.
/// </summary>
internal sealed class LoadCluster : IAsyncDisposable
{
    private readonly List<ChildServer> _servers;
    private readonly Process? _redis;
    private readonly bool _colocate;
    private readonly bool _forward;

    private LoadCluster(List<ChildServer> servers, Process? redis, bool colocate, bool forward = false)
    {
        _servers = servers;
        _redis = redis;
        _colocate = colocate;
        _forward = forward;
    }

    public static async Task<LoadCluster> StartAsync(string mode, int processes, bool colocate, params string[] extra)
    {
        // The baselines do not cluster: several echo or forward processes run side by side without
        // Redis. A count of zero or less still starts one.
        if (processes <= 1 || mode != "serve")
        {
            var servers = new List<ChildServer>();
            for (var i = 0; i < Math.Max(1, processes); i++) servers.Add(await ChildServer.StartAsync(mode, extra));
            return new LoadCluster(servers, null, colocate, forward: mode == "forward");
        }
        var redisPort = FreePort.Find();
        var redis = StartRedis(redisPort);
        var clusterId = "load-" + Guid.NewGuid().ToString("N")[..8];
        var members = new List<ChildServer>();
        // Members start in turn, each after the one before has printed that it is listening, and
        // all get the same cluster id.
        for (var i = 0; i < processes; i++)
            members.Add(await ChildServer.StartAsync(mode, [.. extra, "--clustering", "redis", "--redis", $"127.0.0.1:{redisPort}", "--cluster-id", clusterId]));
        return new LoadCluster(members, redis, colocate);
    }

    private static Process StartRedis(int port)
    {
        // The first PATH directory that holds the program wins. When none does, this throws before
        // any room server has been started.
        var path = (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator)
            .Select(dir => Path.Combine(dir, "redis-server")).FirstOrDefault(File.Exists)
            ?? throw new InvalidOperationException("Two or more processes need redis-server on PATH (Debian package 'redis-server').");
        var info = new ProcessStartInfo(path) { RedirectStandardOutput = true, UseShellExecute = false };
        // The empty --save and --appendonly no keep this throwaway Redis from writing snapshots or
        // a log to disk.
        foreach (var a in new[] { "--port", port.ToString(), "--bind", "127.0.0.1", "--save", "", "--appendonly", "no" }) info.ArgumentList.Add(a);
        var process = Process.Start(info)!;
        var ready = new TaskCompletionSource();
        process.OutputDataReceived += (_, e) =>
        {
            if (e.Data?.Contains("Ready to accept connections") == true) ready.TrySetResult();
        };
        process.BeginOutputReadLine();
        ready.Task.Wait(TimeSpan.FromSeconds(10));
        return process;
    }

    public int Count => _servers.Count;

    /// <summary>Client 2i creates room i, client 2i+1 joins it. The bare relay pairs them by address, on one process.</summary>
    public Uri AddressFor(int client)
    {
        // With two servers, clients 6 and 7 share room 3: the creator goes to server 1 and the
        // joiner to (1 + 1) % 2 = 0. With one server both get 0.
        var room = client / 2;
        var creatorServer = room % _servers.Count;
        // Both members must reach the same process, because the table in which the bare relay
        // matches pairs lives in that process's memory.
        if (_forward) return new Uri($"{_servers[creatorServer].Address}?{ForwardServer.PairParameter}={room}");
        var server = client % 2 == 0 || _colocate ? creatorServer : (creatorServer + 1) % _servers.Count;
        return _servers[server].Address;
    }

    public double CpuSeconds() => _servers.Sum(s => s.CpuSeconds());
    public long ResidentBytes() => _servers.Sum(s => s.ResidentBytes());
    /// <summary>
    /// The sum starts from an all-zero report. Pauses of different processes add up even when they
    /// overlap in time.
    /// </summary>
    public GcReport Gc() => _servers.Aggregate(default(GcReport), (sum, s) => sum + s.Gc);

    public async ValueTask DisposeAsync()
    {
        // The servers go first, so none of them is left running without its Redis.
        foreach (var server in _servers) await server.DisposeAsync();
        if (_redis is not null)
        {
            if (!_redis.HasExited) _redis.Kill();
            await _redis.WaitForExitAsync();
            _redis.Dispose();
        }
    }
}
