using System.Net.WebSockets;
using KiteDuel.Net.Protocol;
using KiteDuel.Server.Hosting;
using KiteDuel.Server.Tests.Support;

namespace KiteDuel.Server.Tests;

/// <summary>A server with tight limits, so rate limits, join-guessing limits and time-outs are reached in a few messages.</summary>
public sealed class StrictServerFixture : IAsyncLifetime
{
    public KiteDuelServer Server { get; private set; } = null!;

    public async Task InitializeAsync() => Server = await KiteDuelServer.StartAsync(ServerFixture.TestOptions with
    {
        RateBurst = 5,
        RatePerSecond = 0.5,
        RateStrikesToDisconnect = 4,
        JoinFailureBurstPerConnection = 3,
        JoinFailureRefillPerConnection = TimeSpan.FromMinutes(10),
        JoinFailureBurstPerAddress = 5,
        JoinFailureRefillPerAddress = TimeSpan.FromMinutes(10),
        JoinFailureHalfLife = TimeSpan.FromMinutes(10),
        // Shorter than the handshake time: a client that never says hello must still hear HandshakeRequired.
        PingTimeout = TimeSpan.FromSeconds(1),
        HandshakeTimeout = TimeSpan.FromSeconds(2),
    });

    public async Task DisposeAsync() => await Server.DisposeAsync();
}

// Each test reaches a limit of its own on the shared server; the join-guessing test counts from an address of its own
// so a join another test made (or missed) from 127.0.0.1 cannot change its counts.
public sealed class LimitTests(StrictServerFixture fixture) : IClassFixture<StrictServerFixture>
{
    private Uri Address => fixture.Server.Address;

    /// <summary>Pings <paramref name="client"/> every 200 ms until disposed, so it is not dropped as silent while the test waits.</summary>
    /// Only for a client the test does not send to meanwhile: a socket takes one send at a time.
    private static IAsyncDisposable KeepPinging(RawClient client)
    {
        var stop = new CancellationTokenSource();
        var pinging = Task.Run(async () =>
        {
            while (!stop.IsCancellationRequested)
            {
                await client.SendAsync(new Ping(0));
                try { await Task.Delay(200, stop.Token); } catch (OperationCanceledException) { }
            }
        });
        return new Stopping(async () =>
        {
            stop.Cancel();
            await pinging;
            stop.Dispose();
        });
    }

    private sealed class Stopping(Func<Task> stop) : IAsyncDisposable
    {
        public async ValueTask DisposeAsync() => await stop();
    }

    [Fact]
    public async Task Flooding_is_refused_then_disconnected()
    {
        await using var raw = await RawClient.ConnectAsync(Address, "limits-" + Guid.NewGuid().ToString("N"));
        for (var i = 0; i < 12; i++) await raw.SendAsync(new SetNickname("n" + i));
        var seen = await raw.ReadUntilClosedAsync();
        var errors = seen.OfType<ErrorMessage>().Select(e => e.Code).ToList();
        // Burst of 5 accepted, then refusals, then the close once the strikes run out.
        Assert.Equal([ErrorCode.RateLimited, ErrorCode.RateLimited, ErrorCode.RateLimited, ErrorCode.RateLimitExceeded], errors);
        Assert.Equal((WebSocketCloseStatus)ErrorCodeInfo.CloseStatusFor(ErrorCode.RateLimitExceeded), raw.CloseStatus);
    }

    [Fact]
    public async Task Failed_joins_by_name_are_limited_per_connection_and_per_address()
    {
        var version = "limits-" + Guid.NewGuid().ToString("N");
        await using var owner = await RawClient.ConnectAsync(Address, version, "owner");
        await owner.SendAsync(new CreateRoom("4821", new RoomSettings(2, true, false, true, new(), []), new()));
        await owner.ReceiveAsync<RoomJoined>();

        async Task<ErrorCode?> Join(RawClient client, string room)
        {
            await client.SendAsync(new JoinRoom(room, new()));
            while (true)
            {
                switch (await client.ReceiveAsync())
                {
                    case RoomJoined: return null;
                    case JoinRoomFailed f: return f.Code;
                    case null: Assert.Fail("closed"); break;
                }
            }
        }

        var away = System.Net.IPAddress.Parse("127.0.0.2");
        await using var guesser = await RawClient.ConnectAsync(Address, version, "guesser", from: away);
        var answers = new List<ErrorCode?>();
        foreach (var code in new[] { "1000", "1001", "1002", "4821" }) answers.Add(await Join(guesser, code));
        // Three misses use up the connection's allowance: even the right code is refused now.
        Assert.Equal([ErrorCode.RoomNotFound, ErrorCode.RoomNotFound, ErrorCode.RoomNotFound, ErrorCode.TooManyFailedJoins], answers);

        // A fresh connection from the same address has its own allowance but adds to the address's count (5 in all).
        await using var second = await RawClient.ConnectAsync(Address, version, "second", from: away);
        Assert.Equal(ErrorCode.RoomNotFound, await Join(second, "1003"));
        Assert.Equal(ErrorCode.RoomNotFound, await Join(second, "1004"));
        Assert.Equal(ErrorCode.TooManyFailedJoins, await Join(second, "4821"));

        // Another player behind the same address, with the right code and no misses, still gets in...
        await using var friend = await RawClient.ConnectAsync(Address, version, "friend", from: away);
        Assert.Null(await Join(friend, "4821"));
        // ...but such tries are shared: a guesser that opens one more connection waits its turn.
        await using var third = await RawClient.ConnectAsync(Address, version, "third", from: away);
        Assert.Equal(ErrorCode.TooManyFailedJoins, await Join(third, "1005"));
    }

    [Fact]
    public async Task Silent_connection_is_dropped_and_leaves_its_room_normally()
    {
        var version = "limits-" + Guid.NewGuid().ToString("N");
        await using var host = await RawClient.ConnectAsync(Address, version, "host");
        await host.SendAsync(new CreateRoom("R", new RoomSettings(2, true, true, true, new(), []), new()));
        // Both ping while they get into the room, however long a busy machine takes; then the host keeps pinging
        // and the silent one says nothing more.
        await using (KeepPinging(host))
        {
            await host.ReceiveAsync<RoomJoined>();
            await using var silent = await RawClient.ConnectAsync(Address, version, "silent");
            await silent.SendAsync(new JoinRoom("R", new()));
            await using (KeepPinging(silent))
                await silent.ReceiveAsync<RoomJoined>();
            await host.ReceiveAsync<PlayerEntered>();

            var left = await host.ReceiveAsync<PlayerLeft>();
            Assert.Equal(2, left.Number);
            var error = (await silent.ReadUntilClosedAsync()).OfType<ErrorMessage>().Single();
            Assert.Equal(ErrorCode.PingTimeout, error.Code);
        }
    }

    [Fact]
    public async Task Connection_without_hello_is_closed()
    {
        await using var mute = await RawClient.ConnectAsync(Address, "unused", hello: false);
        var error = (await mute.ReadUntilClosedAsync()).OfType<ErrorMessage>().Single();
        Assert.Equal(ErrorCode.HandshakeRequired, error.Code);
    }
}
