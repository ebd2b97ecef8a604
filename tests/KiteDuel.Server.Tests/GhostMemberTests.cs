/*
 * Builds a three-process cluster around one Redis, kills one process and measures how long the
 * rooms on the other two take to report its members gone. Six hosts create rooms on the surviving
 * processes, and a ghost joins each room through the doomed one. Background pings keep the hosts
 * connected while each waits for PlayerLeft. The ghosts must be in their rooms before the kill,
 * and the pings must stop before the clients are disposed.
 */
using System.Diagnostics;
using KiteDuel.Net.Protocol;
using KiteDuel.Server.Hosting;
using KiteDuel.Server.Tests.Support;
using Xunit.Abstractions;

namespace KiteDuel.Server.Tests;

/// <summary>A process of the cluster killed outright: the rooms elsewhere drop its members, and their players see them go.</summary>
[Collection(RunsAloneCollection.Name)]
public sealed class GhostMemberTests(ITestOutputHelper output)
{
    [Fact]
    public async Task Every_room_drops_the_members_of_a_killed_process_and_its_players_see_them_leave()
    {
        var (redisProcess, redisPort) = await ClusterTests.StartRedisAsync();
        await using var redis = redisProcess;
        // The three processes share this id, which is what makes them one cluster; the random part
        // keeps runs apart.
        var clusterId = "ghost-" + Guid.NewGuid().ToString("N")[..8];
        async Task<(ChildProcess Process, Uri Address)> StartAsync()
        {
            var port = FreePort.Find();
            // Join redirection is off because a ghost has to stay connected to the doomed process;
            // moved to the room's own process, it would survive the kill.
            var process = ChildProcess.Start(ServerProcess.Dotnet, ServerProcess.Dll, "--port", port.ToString(), "--bind", "127.0.0.1",
                "--data-dir", ServerProcess.ScratchData(), "--clustering", "redis", "--redis", $"127.0.0.1:{redisPort}",
                "--cluster-id", clusterId, "--redirect-joins", "off");
            await process.WaitForLineAsync("listening on", "kiteduel-server");
            return (process, new Uri($"ws://127.0.0.1:{port}/ws"));
        }
        var (a, aAddress) = await StartAsync();
        await using var _a = a;
        var (b, bAddress) = await StartAsync();
        await using var _b = b;
        // This process gets no await using, since disposing it is the kill that the test performs
        // further down.
        var (doomed, doomedAddress) = await StartAsync();

        // Three rooms on each surviving process, each with a second member connected through the doomed one.
        var hosts = new List<RawClient>();
        var ghosts = new List<RawClient>();
        for (var i = 0; i < 6; i++)
        {
            var host = await RawClient.ConnectAsync(i % 2 == 0 ? aAddress : bAddress, "ghost", "host");
            var name = "G" + i;
            await host.SendAsync(new CreateRoom(name, new RoomSettings(2, true, false, true, new(), []), new()));
            await host.ReceiveAsync<RoomJoined>();
            var ghost = await RawClient.ConnectAsync(doomedAddress, "ghost", "ghost");
            // Until the doomed process knows the others, it may not find the room yet.
            var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(60);
            while (true)
            {
                await ghost.SendAsync(new JoinRoom(name, new()));
                // Any reply other than RoomJoined counts as not yet, and the join is sent again
                // after 200 ms, for up to 60 s.
                if (await ghost.ReceiveAsync() is RoomJoined) break;
                Assert.True(DateTime.UtcNow < deadline, "the doomed process's member could not join " + name);
                await Task.Delay(200);
            }
            // The host is number 1, so its ghost is 2, the number PlayerLeft must name later.
            // Waiting here also ensures the host has seen the ghost arrive before the kill.
            Assert.Equal(2, (await host.ReceiveAsync<PlayerEntered>()).Player.Number);
            hosts.Add(host);
            ghosts.Add(ghost);
        }

        // The hosts keep their own connections alive meanwhile, as a game does.
        using var stopPinging = new CancellationTokenSource();
        var pingers = hosts.Select(h => Task.Run(async () =>
        {
            while (!stopPinging.IsCancellationRequested)
            {
                await h.SendAsync(new Ping(0));
                await Task.Delay(1000);
            }
        })).ToList();
        // The clock starts before the kill, so the reported times include the time the process
        // takes to die.
        var killed = Stopwatch.StartNew();
        await doomed.DisposeAsync();
        // The hosts wait side by side, so each time is that room's own and one slow room does not
        // delay the others' readings.
        var seen = await Task.WhenAll(hosts.Select(async h =>
        {
            // Each host has 40 s. The cancellation is turned into a TimeoutException carrying the
            // first process's log, which says more than a bare cancelled task.
            using var ceiling = new CancellationTokenSource(TimeSpan.FromSeconds(40));
            PlayerLeft left;
            try
            {
                left = await h.ReceiveAsync<PlayerLeft>().WaitAsync(ceiling.Token);
            }
            catch (OperationCanceledException)
            {
                throw new TimeoutException("a room kept its ghost. First process's log:\n" + a.Output);
            }
            return (left.Number, killed.Elapsed.TotalSeconds);
        }));
        stopPinging.Cancel();
        // A pinger may still be in its one-second delay, so all are awaited before the clients
        // they use are disposed.
        await Task.WhenAll(pingers);
        output.WriteLine($"departures seen {seen.Min(s => s.TotalSeconds):F1} to {seen.Max(s => s.TotalSeconds):F1} s after the kill");
        Assert.All(seen, s => Assert.Equal(2, s.Number));
        foreach (var client in hosts.Concat(ghosts)) await client.DisposeAsync();
    }
}
