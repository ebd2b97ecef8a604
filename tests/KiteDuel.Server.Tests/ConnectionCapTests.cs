using System.Net;
using KiteDuel.Net.Protocol;
using KiteDuel.Server.Hosting;
using KiteDuel.Server.Tests.Support;
using Xunit.Abstractions;

namespace KiteDuel.Server.Tests;

/// <summary>Connections per remote address and in total are capped, refused with an answer, and the ones held are still served.</summary>
[Collection(RunsAloneCollection.Name)]
public sealed class ConnectionCapTests(ITestOutputHelper output)
{
    private static IPAddress Loopback(int n) => IPAddress.Parse("127.0.0." + n);

    /// <summary>A room of two on 127.0.0.1 whose members still exchange a call: the service still serves who it has.</summary>
    private static async Task<Func<Task>> PlayingPairAsync(Uri address)
    {
        var host = await RawClient.ConnectAsync(address, "caps", "host");
        await host.SendAsync(new CreateRoom("Pair", new RoomSettings(2, true, false, true, new(), []), new()));
        await host.ReceiveAsync<RoomJoined>();
        var guest = await RawClient.ConnectAsync(address, "caps", "guest");
        await guest.SendAsync(new JoinRoom("Pair", new()));
        await guest.ReceiveAsync<RoomJoined>();
        await host.ReceiveAsync<PlayerEntered>();
        return async () =>
        {
            await host.SendAsync(new Rpc(1, "Wave", RpcTarget.Others, [1]));
            Assert.Equal("Wave", (await guest.ReceiveAsync<RpcEvent>()).Method);
        };
    }

    [Fact]
    public async Task Past_the_per_address_and_total_caps_websockets_are_refused_with_429_and_503_and_the_rest_still_play()
    {
        await using var server = await KiteDuelServer.StartAsync(ServerFixture.TestOptions with { MaxConnectionsPerAddress = 4, MaxConnections = 7 });
        var stillPlaying = await PlayingPairAsync(server.Address);
        var held = new List<RawClient>();
        async Task<int> Open(int from)
        {
            var (client, refusal) = await RawClient.TryOpenAsync(server.Address, Loopback(from));
            if (client is not null) held.Add(client);
            return refusal;
        }

        // 127.0.0.1 holds the pair; two more fit its cap of four, the third is refused for the address.
        Assert.Equal(new[] { 0, 0, 429 }, new[] { await Open(1), await Open(1), await Open(1) });
        // Another address gets its own share, up to the total of seven, then the server is full for everyone.
        Assert.Equal(new[] { 0, 0, 0, 503 }, new[] { await Open(2), await Open(2), await Open(2), await Open(3) });
        await stillPlaying();
        Assert.Equal(7, server.Gateway.ConnectionCount);

        // A connection that ends gives its place back.
        await held[^1].DisposeAsync();
        held.RemoveAt(held.Count - 1);
        await Wait.UntilAsync(() => server.Caps.OpenWebSockets < 7, "the place to come back");
        Assert.Equal(0, await Open(3));
        foreach (var client in held) await client.DisposeAsync();
    }

    /// <param name="capsAboveFiles">
    /// The operator set the caps above what the open-file limit allows: the process reaches the limit itself, and must
    /// still serve the connections it has and recover once the flood is over.
    /// </param>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task A_flood_from_many_addresses_past_the_open_file_limit_leaves_the_server_serving(bool capsAboveFiles)
    {
        // A process allowed 512 open files: by default it holds what that leaves, and answers the rest.
        var port = FreePort.Find();
        string[] caps = capsAboveFiles ? ["--max-connections", "5000", "--max-connections-per-address", "5000"] : [];
        await using var server = ChildProcess.Start("prlimit", ["--nofile=512:512", ServerProcess.Dotnet, ServerProcess.Dll,
            "--port", port.ToString(), "--bind", "127.0.0.1", "--data-dir", ServerProcess.ScratchData(), .. caps]);
        await server.WaitForLineAsync("listening on", "kiteduel-server");
        var address = new Uri($"ws://127.0.0.1:{port}/ws");
        var stillPlaying = await PlayingPairAsync(address);
        var idle = server.ResidentBytes();

        var held = new System.Collections.Concurrent.ConcurrentBag<RawClient>();
        var refusals = new System.Collections.Concurrent.ConcurrentBag<int>();
        var peak = idle;
        await Parallel.ForEachAsync(Enumerable.Range(0, 800), new ParallelOptions { MaxDegreeOfParallelism = 64 }, async (i, _) =>
        {
            var (client, refusal) = await RawClient.TryOpenAsync(address, Loopback(10 + i % 40));
            if (client is not null) held.Add(client);
            else refusals.Add(refusal);
            if (i % 50 == 0) peak = Math.Max(peak, server.ResidentBytes());
        });
        peak = Math.Max(peak, server.ResidentBytes());
        output.WriteLine($"held {held.Count}, refused {refusals.Count} ({string.Join(", ", refusals.GroupBy(r => r).Select(g => $"{g.Key}: {g.Count()}"))}); " +
                         $"resident {idle >> 20} MB idle, {peak >> 20} MB at most");

        if (!capsAboveFiles)
        {
            Assert.InRange(held.Count, 50, 500);
            // Refused with the documented answer; a few in flight together past the looser TCP cap are closed unanswered.
            Assert.All(refusals, r => Assert.Contains(r, new[] { 503, 0 }));
            Assert.True(refusals.Count(r => r == 503) > refusals.Count * 9 / 10, "nearly every refusal is answered");
        }
        Assert.False(server.HasExited, server.Output);
        await stillPlaying();
        Assert.True(peak - idle < 300L << 20, $"{(peak - idle) >> 20} MB over idle");

        // Once the flood lets go, newcomers are served again.
        foreach (var client in held) await client.DisposeAsync();
        var deadline = DateTime.UtcNow + Wait.Ceiling;
        while (true)
        {
            var (client, _) = await RawClient.TryOpenAsync(address, Loopback(2));
            if (client is not null)
            {
                await client.DisposeAsync();
                break;
            }
            Assert.True(DateTime.UtcNow < deadline, "no place came back after the flood");
            await Task.Delay(200);
        }
        await using var after = await RawClient.ConnectAsync(address, "caps", "after");
    }
}
