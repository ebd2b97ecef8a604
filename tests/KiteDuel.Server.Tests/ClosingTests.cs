using System.Net.WebSockets;
using KiteDuel.Net.Protocol;
using KiteDuel.Server.Hosting;
using KiteDuel.Server.Tests.Support;

namespace KiteDuel.Server.Tests;

/// <summary>A server whose limits a test reaches in a moment: a small rate budget and a small send queue.</summary>
public sealed class ClosingServerFixture : IAsyncLifetime
{
    public KiteDuelServer Server { get; private set; } = null!;

    public async Task InitializeAsync() => Server = await KiteDuelServer.StartAsync(ServerFixture.TestOptions with
    {
        RateBurst = 400,
        RatePerSecond = 20,
        RateStrikesToDisconnect = 4,
        MaxQueuedBytes = 512 * 1024,
    });

    public async Task DisposeAsync() => await Server.DisposeAsync();
}

/// <summary>
/// Refused connections end with the error and its close status, never a dropped socket: while the client is still
/// sending, and when it has stopped reading.
/// </summary>
public sealed class ClosingTests(ClosingServerFixture fixture) : IClassFixture<ClosingServerFixture>
{
    private Uri Address => fixture.Server.Address;

    public static TheoryData<string, ErrorCode> StillSending => new()
    {
        { "over the rate", ErrorCode.RateLimitExceeded },
        { "frame over the cap", ErrorCode.FrameTooLarge },
    };

    [Theory]
    [MemberData(nameof(StillSending))]
    public async Task A_client_still_sending_when_refused_gets_the_error_and_the_close_status(string name, ErrorCode expected)
    {
        for (var run = 0; run < 3; run++)
        {
            await using var raw = await RawClient.ConnectAsync(Address, "closing-" + Guid.NewGuid().ToString("N"));
            var flood = Frames.RpcOfSize(expected == ErrorCode.FrameTooLarge ? ProtocolConstants.MaxClientFrameBytes + 1 : 2_000);
            var sending = Task.Run(async () =>
            {
                // Keeps sending, as a game mid-frame would, until the server's close stops it.
                try
                {
                    for (var i = 0; i < 5_000; i++) await raw.SendRawAsync(expected == ErrorCode.FrameTooLarge && i > 0 ? Frames.RpcOfSize(2_000) : flood);
                }
                catch (Exception e) when (e is WebSocketException or ObjectDisposedException or InvalidOperationException)
                {
                }
            });
            var seen = await raw.ReadUntilClosedAsync();
            await sending;
            Assert.Equal(expected, seen.OfType<ErrorMessage>().Last().Code);
            Assert.Equal((WebSocketCloseStatus)ErrorCodeInfo.CloseStatusFor(expected), raw.CloseStatus);
            Assert.NotNull(name);
        }
    }

    [Fact]
    public async Task A_client_that_stops_reading_is_refused_with_send_queue_overflow()
    {
        var version = "closing-" + Guid.NewGuid().ToString("N");
        await using var talker = await RawClient.ConnectAsync(Address, version, "talker");
        await talker.SendAsync(new CreateRoom("R", new RoomSettings(2, true, true, true, new(), []), new()));
        await talker.ReceiveAsync<RoomJoined>();
        await using var deaf = await RawClient.ConnectAsync(Address, version, "deaf");
        await deaf.SendAsync(new JoinRoom("R", new()));
        await deaf.ReceiveAsync<RoomJoined>();
        await talker.ReceiveAsync<PlayerEntered>();

        // The deaf client reads nothing while its partner sends far more than the socket buffers and the queue hold.
        var call = Frames.RpcOfSize(60_000);
        for (var i = 0; i < 390; i++) await talker.SendRawAsync(call);
        await talker.ReceiveAsync<PlayerLeft>();

        // Once it reads again it finds what had gone out, then the error and the close, not a dropped connection.
        var seen = await deaf.ReadUntilClosedAsync();
        Assert.Equal(ErrorCode.SendQueueOverflow, Assert.IsType<ErrorMessage>(seen[^1]).Code);
        Assert.Equal((WebSocketCloseStatus)ErrorCodeInfo.CloseStatusFor(ErrorCode.SendQueueOverflow), deaf.CloseStatus);
        Assert.True(seen.Count < 390);
    }
}
