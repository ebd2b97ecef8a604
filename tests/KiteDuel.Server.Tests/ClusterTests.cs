using System.Numerics;
using KiteDuel.Net.Protocol;
using KiteDuel.Server.Hosting;
using KiteDuel.Server.Tests.Support;

namespace KiteDuel.Server.Tests;

/// <summary>
/// Two kiteduel-server processes forming one cluster through a Redis server of their own: players on different
/// gateways share a room as if they were on one.
/// </summary>
public sealed class ClusterTests
{
    /// <summary>A Redis server of the test's own on a free port.</summary>
    internal static async Task<(ChildProcess Redis, int Port)> StartRedisAsync()
    {
        var redisServer = ChildProcess.FindOnPath("redis-server")
            ?? throw new InvalidOperationException(
                "redis-server is not on PATH. The cluster test needs it: install the Debian package 'redis-server'.");
        var redisPort = FreePort.Find();
        var redis = ChildProcess.Start(redisServer,
            "--port", redisPort.ToString(), "--bind", "127.0.0.1", "--save", "", "--appendonly", "no");
        await redis.WaitForLineAsync("Ready to accept connections", "redis-server");
        return (redis, redisPort);
    }

    [Fact]
    public async Task Failed_joins_by_name_count_across_the_cluster()
    {
        var (redisProcess, redisPort) = await StartRedisAsync();
        await using var redis = redisProcess;
        var options = ServerFixture.TestOptions with
        {
            Clustering = ClusteringMode.Redis,
            RedisAddress = $"127.0.0.1:{redisPort}",
            JoinFailureBurstPerConnection = 10,
            JoinFailureBurstPerAddress = 3,
            JoinFailureRefillPerAddress = TimeSpan.FromMinutes(10),
            JoinFailureHalfLife = TimeSpan.FromMinutes(10),
        };
        await using var one = await KiteDuelServer.StartAsync(options);
        await using var two = await KiteDuelServer.StartAsync(options);
        // Until each process knows the other, each could keep a count of its own.
        await Wait.UntilAsync(() => one.ActiveSilos == 2 && two.ActiveSilos == 2, "both processes to see each other");
        var version = "guard-" + Guid.NewGuid().ToString("N")[..8];
        async Task<ErrorCode?> Join(RawClient client, string room)
        {
            await client.SendAsync(new JoinRoom(room, new()));
            switch (await client.ReceiveAsync())
            {
                case RoomJoined: return null;
                case JoinRoomFailed f: return f.Code;
                case RoomRedirect r:
                    // The room's process answers the same join, with the same try.
                    await using (var there = await RawClient.ConnectAsync(new Uri(r.Address), version, "moved"))
                        return await Join(there, room);
                case var other: throw new InvalidOperationException("unexpected " + other);
            }
        }

        await using var owner = await RawClient.ConnectAsync(one.Address, version, "owner");
        await owner.SendAsync(new CreateRoom("4821", new RoomSettings(2, true, false, true, new(), []), new()));
        await owner.ReceiveAsync<RoomJoined>();
        // Three misses through the first process use up the address's count...
        await using var guesser = await RawClient.ConnectAsync(one.Address, version, "guesser");
        foreach (var code in new[] { "1000", "1001", "1002" }) Assert.Equal(ErrorCode.RoomNotFound, await Join(guesser, code));
        // ...which the second process sees: a player there with the right code gets the address's one shared try,
        await using var friend = await RawClient.ConnectAsync(two.Address, version, "friend");
        Assert.Null(await Join(friend, "4821"));
        // and a guesser who moves to the second process finds no fresh allowance there.
        await using var moved = await RawClient.ConnectAsync(two.Address, version, "moved");
        Assert.Equal(ErrorCode.TooManyFailedJoins, await Join(moved, "1003"));
    }

    [Fact]
    public async Task A_joiner_on_another_process_is_sent_to_the_rooms_process_and_plays_there()
    {
        var (redisProcess, redisPort) = await StartRedisAsync();
        await using var redis = redisProcess;
        var options = ServerFixture.TestOptions with { Clustering = ClusteringMode.Redis, RedisAddress = $"127.0.0.1:{redisPort}" };
        await using var host = await KiteDuelServer.StartAsync(options);
        await using var other = await KiteDuelServer.StartAsync(options);
        await Wait.UntilAsync(() => host.ActiveSilos == 2 && other.ActiveSilos == 2, "both processes to see each other");
        var version = "move-" + Guid.NewGuid().ToString("N")[..8];

        await using var a = new TestPlayer(host.Address, version, "A");
        await a.ConnectAsync();
        await a.CreateAsync("4821", new KiteDuel.Net.Client.RoomOptions { MaxPlayers = 3 });
        var rig = a.Spawn("PlayerRig");
        rig.Rpc("PatchData", RpcTarget.AllBuffered, 1);
        await a.SyncAsync();

        // On the wire: the other process names the room's process and joins nothing; a refusal still comes directly.
        await using (var raw = await RawClient.ConnectAsync(other.Address, version))
        {
            await raw.SendAsync(new JoinRoom("4821", new()));
            Assert.Equal(new RoomRedirect(MessageKind.JoinRoom, "4821", host.Address.ToString()), await raw.ReceiveAsync<RoomRedirect>());
            await raw.SendAsync(new CreateRoom("4821", new RoomSettings(2, true, true, true, new(), []), new()));
            Assert.Equal(ErrorCode.RoomAlreadyExists, (await raw.ReceiveAsync<CreateRoomFailed>()).Code);
        }

        // The game's client follows by itself, lobby and all, and the game sees one plain join.
        await using var b = new TestPlayer(other.Address, version, "B");
        await b.ConnectAsync();
        b.Client.JoinLobby();
        await b.SawAsync("lobby joined");
        await b.JoinAsync("4821");
        await b.SawAsync("rpc 1000 PatchData(1) from #1");
        await b.UntilAsync(() => other.Gateway.ConnectionCount == 0 && host.Gateway.ConnectionCount == 2, "B's connection to move");
        Assert.True(b.Client.InLobby);
        Assert.Equal(["connected"], b.Lines("connected"));
        Assert.Empty(b.Lines("disconnected"));
        await a.SawAsync("entered #2 B");
        Assert.Single(a.Lines("entered"));

        var bRig = b.Spawn("PlayerRig");
        bRig.Rpc("SendKhech_Dhil_Data", RpcTarget.Others, 0.5f, "Dhil");
        await a.SawAsync("rpc 2000 SendKhech_Dhil_Data(0.5f, \"Dhil\") from #2");
        rig.Rpc("ResumeGame", RpcTarget.All);
        await b.SawAsync("rpc 1000 ResumeGame() from #1");

        // A random join found through the other process lands on the room's process too.
        await using var c = new TestPlayer(other.Address, version, "C");
        await c.ConnectAsync();
        await c.UntilAsync(() => c.Client.JoinRandomRoom(), "C to ask for a random room");
        await c.SawAsync("joined 4821 as #3");
        await c.UntilAsync(() => host.Gateway.ConnectionCount == 3, "C's connection to move");
    }

    [Fact]
    public async Task Players_on_two_gateways_share_a_room_with_buffered_and_unbuffered_traffic()
    {
        var (redisProcess, redisPort) = await StartRedisAsync();
        await using var redis = redisProcess;

        var clusterId = "cluster-" + Guid.NewGuid().ToString("N")[..8];
        async Task<(ChildProcess Process, Uri Address)> StartGateway()
        {
            var port = FreePort.Find();
            // Joiners stay on their own process here, so the room's traffic crosses processes.
            var process = ChildProcess.Start(ServerProcess.Dotnet, ServerProcess.Dll, "--port", port.ToString(), "--bind", "127.0.0.1",
                "--clustering", "redis", "--redis", $"127.0.0.1:{redisPort}", "--cluster-id", clusterId, "--redirect-joins", "off", "--data-dir", ServerProcess.ScratchData());
            await process.WaitForLineAsync("listening on", "kiteduel-server");
            return (process, new Uri($"ws://127.0.0.1:{port}/ws"));
        }

        var (first, firstAddress) = await StartGateway();
        await using var firstProcess = first;
        var (second, secondAddress) = await StartGateway();
        await using var secondProcess = second;

        await using var a = new TestPlayer(firstAddress, "cluster", "A");
        await using var b = new TestPlayer(secondAddress, "cluster", "B");
        await using var c = new TestPlayer(secondAddress, "cluster", "C");
        await a.ConnectAsync();
        await b.ConnectAsync();
        await c.ConnectAsync();

        await a.CreateAsync("4821", new KiteDuel.Net.Client.RoomOptions { MaxPlayers = 3 });
        var rig = a.Spawn("PlayerRig");
        rig.Rpc("PatchData", RpcTarget.AllBuffered, 1);
        await a.SyncAsync();

        await b.JoinAsync("4821");
        await b.SawAsync("rpc 1000 PatchData(1) from #1");
        await a.SawAsync("entered #2 B");

        // Unbuffered calls both ways, and the position stream from the owner.
        var bRig = b.Spawn("PlayerRig");
        bRig.Rpc("SendKhech_Dhil_Data", RpcTarget.Others, 0.5f, "Dhil");
        await a.SawAsync("rpc 2000 SendKhech_Dhil_Data(0.5f, \"Dhil\") from #2");
        rig.Rpc("ResumeGame", RpcTarget.All);
        await b.SawAsync("rpc 1000 ResumeGame() from #1");
        rig.SendTransform(new Vector3(4, 5, 6), Quaternion.Identity);
        a.Client.Service();
        var copy = b.Client.GetView(rig.ViewId)!;
        var seen = Vector3.Zero;
        await b.UntilAsync(() => copy.TryGetInterpolatedTransform(out seen, out _) && seen.X == 4, "A's streamed position");

        // A later joiner on the second gateway gets the buffered replay in order, and not the unbuffered calls.
        await c.JoinAsync("4821");
        await c.SawAsync("instantiated PlayerRig 2000");
        Assert.Equal(["rpc 1000 PatchData(1) from #1"], c.Lines("rpc"));
        Assert.Equal(["instantiated PlayerRig 1000 owner #1", "instantiated PlayerRig 2000 owner #2"], c.Lines("instantiated"));

        // The master leaving hands over across gateways too.
        a.Client.LeaveRoom();
        await c.SawAsync("master #2");
        await b.SawAsync($"destroyed {rig.ViewId}");
        await a.SawAsync("left");

        // The process hosting the room is told to stop: its own clients are let go, it leaves the cluster and exits
        // cleanly, and the members on the other process learn that the room has ended.
        first.Terminate();
        Assert.Equal(0, await first.WaitForExitAsync(KiteDuelServer.ShutdownTimeout));
        await a.SawAsync("disconnected ServerClosed ServerShuttingDown");
        await b.SawAsync("left");
        await c.SawAsync("left");
        Assert.False(b.Client.InRoom);

        // The surviving process takes new rooms, its lobby included.
        b.Client.JoinLobby();
        await b.SawAsync("lobby joined");
        await c.CreateAsync("5170", new KiteDuel.Net.Client.RoomOptions { MaxPlayers = 2 });
        await b.SawAsync("list 5170 1/2");
        await b.JoinAsync("5170");
        await c.SawAsync("entered #2 B");
    }
}
