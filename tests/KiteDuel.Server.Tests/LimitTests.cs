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

// Each test reaches a limit of its own; run them one after another so one's address-wide count cannot leak into another's.
public sealed class LimitTests(StrictServerFixture fixture) : IClassFixture<StrictServerFixture>
{
    private Uri Address => fixture.Server.Address;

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

        await using var guesser = await RawClient.ConnectAsync(Address, version, "guesser");
        var answers = new List<ErrorCode?>();
        foreach (var code in new[] { "1000", "1001", "1002", "4821" }) answers.Add(await Join(guesser, code));
        // Three misses use up the connection's allowance: even the right code is refused now.
        Assert.Equal([ErrorCode.RoomNotFound, ErrorCode.RoomNotFound, ErrorCode.RoomNotFound, ErrorCode.TooManyFailedJoins], answers);

        // A fresh connection from the same address has its own allowance but adds to the address's count (5 in all).
        await using var second = await RawClient.ConnectAsync(Address, version, "second");
        Assert.Equal(ErrorCode.RoomNotFound, await Join(second, "1003"));
        Assert.Equal(ErrorCode.RoomNotFound, await Join(second, "1004"));
        Assert.Equal(ErrorCode.TooManyFailedJoins, await Join(second, "4821"));

        // Another player behind the same address, with the right code and no misses, still gets in...
        await using var friend = await RawClient.ConnectAsync(Address, version, "friend");
        Assert.Null(await Join(friend, "4821"));
        // ...but such tries are shared: a guesser that opens one more connection waits its turn.
        await using var third = await RawClient.ConnectAsync(Address, version, "third");
        Assert.Equal(ErrorCode.TooManyFailedJoins, await Join(third, "1005"));
    }

    [Fact]
    public async Task Silent_connection_is_dropped_and_leaves_its_room_normally()
    {
        var version = "limits-" + Guid.NewGuid().ToString("N");
        await using var host = await RawClient.ConnectAsync(Address, version, "host");
        await host.SendAsync(new CreateRoom("R", new RoomSettings(2, true, true, true, new(), []), new()));
        await host.ReceiveAsync<RoomJoined>();
        await using var silent = await RawClient.ConnectAsync(Address, version, "silent");
        await silent.SendAsync(new JoinRoom("R", new()));
        await silent.ReceiveAsync<RoomJoined>();
        await host.ReceiveAsync<PlayerEntered>();

        // The host keeps pinging; the silent one says nothing more.
        using var stop = new CancellationTokenSource();
        var pinging = Task.Run(async () =>
        {
            while (!stop.IsCancellationRequested)
            {
                await host.SendAsync(new Ping(0));
                await Task.Delay(200);
            }
        });
        var left = await host.ReceiveAsync<PlayerLeft>();
        stop.Cancel();
        await pinging;
        Assert.Equal(2, left.Number);
        var error = (await silent.ReadUntilClosedAsync()).OfType<ErrorMessage>().Single();
        Assert.Equal(ErrorCode.PingTimeout, error.Code);
    }

    [Fact]
    public async Task Connection_without_hello_is_closed()
    {
        await using var mute = await RawClient.ConnectAsync(Address, "unused", hello: false);
        var error = (await mute.ReadUntilClosedAsync()).OfType<ErrorMessage>().Single();
        Assert.Equal(ErrorCode.HandshakeRequired, error.Code);
    }
}
