using System.Net.WebSockets;
using KiteDuel.Net.Social;
using KiteDuel.Server.Hosting;
using KiteDuel.Server.Tests.Support;

namespace KiteDuel.Server.Tests.Social;

/// <summary>A presence client that stops reading cannot make the server hold its friends' messages or stall it.</summary>
[Collection(RunsAloneCollection.Name)]
public sealed class PresenceBudgetTests
{
    /// <summary>A raw presence connection with a small socket receive buffer, so the server's writes back up quickly.</summary>
    internal static async Task<ClientWebSocket> ConnectStalledAsync(int port, AccountSession who)
    {
        var socket = new ClientWebSocket();
        await socket.ConnectAsync(new Uri($"ws://127.0.0.1:{port}{PresenceFrame.Path}"),
            Server.Load.LoopbackFrom.Invoker(System.Net.IPAddress.Loopback, receiveBufferSize: 4096), CancellationToken.None);
        foreach (var frame in new[]
                 {
                     new PresenceFrame { Type = PresenceFrame.Hello, User = who.UserId, Token = who.AccessToken },
                     new PresenceFrame { Type = PresenceFrame.SetStatus, StatusValue = 2 },
                 })
            await socket.SendAsync(frame.Encode(), WebSocketMessageType.Text, true, CancellationToken.None);
        return socket;
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public async Task A_client_that_stops_reading_is_dropped_and_shown_offline_and_its_senders_hear_the_truth(bool keepsPinging)
    {
        await using var server = await KiteDuelServer.StartAsync(ServerFixture.TestOptions with
        {
            // Above PresenceClient's 4 s ping, so only the stalled connection can fall silent.
            PresenceSilenceLimit = TimeSpan.FromSeconds(6),
            // One sender at a rate no real client is allowed, so a few seconds carry far more than every buffer holds.
            PresenceRateBurst = 100_000,
            PresenceRatePerSecond = 100_000,
        });
        using var players = await SocialKit.NewAccountsAsync(server.Address, "Stuck", "Sender", "Watcher");
        var ((s, stuck), (f, sender), (w, watcher)) = (players[0], players[1], players[2]);
        await SocialKit.MakeFriendsAsync(s, sender, f);
        await SocialKit.MakeFriendsAsync(s, watcher, w);
        await SocialKit.MakeFriendsAsync(f, watcher, w);
        using var watching = await PresenceWatcher.OnlineAsync(server.Address, watcher);
        watching.Client.AddFriends([stuck.UserId]);
        await using var sending = await RawSender.ConnectAsync(server.Port, sender);

        using var stalled = await ConnectStalledAsync(server.Port, stuck);
        await watching.SawAsync($"status {stuck.UserId} 2");
        using var stopPinging = new CancellationTokenSource();
        var pinger = keepsPinging ? Task.Run(async () =>
        {
            var ping = new PresenceFrame { Type = PresenceFrame.Ping }.Encode();
            try
            {
                while (!stopPinging.IsCancellationRequested)
                {
                    await stalled.SendAsync(ping, WebSocketMessageType.Text, true, stopPinging.Token);
                    await Task.Delay(10);
                }
            }
            catch (Exception e) when (e is WebSocketException or OperationCanceledException)
            {
            }
        }) : Task.CompletedTask;

        // Far more than the queue and the socket buffers hold between them (about 11 MB), at about 4,000 a second:
        // slow enough that the sender's own answers never outrun its reader on a busy machine.
        const int sent = 20_000;
        var text = new string('k', AccountRules.MaxMessageLength);
        for (var i = 0; i < sent; i++)
        {
            await sending.SendAsync(new PresenceFrame { Type = PresenceFrame.Message, To = stuck.UserId, Text = text });
            if (i % 100 == 99) await Task.Delay(25);
        }

        await watching.SawAsync($"status {stuck.UserId} 0");
        stopPinging.Cancel();
        await pinger;
        // Every message is answered one way or the other, and only the ones written count as delivered.
        await Wait.UntilAsync(() => sending.Delivered + sending.Dropped >= sent || sending.Closed, "every message to be answered",
            ceiling: TimeSpan.FromSeconds(30));
        Assert.False(sending.Closed, $"the sender's own connection was kept (closed: {sending.CloseReason})");
        Assert.True(sending.Dropped > 0 && sending.Delivered < sent, $"{sending.Delivered} delivered, {sending.Dropped} dropped");

        // The stalled connection is ended, and the server still serves everyone else.
        var ended = Task.Run(async () =>
        {
            var buffer = new byte[PresenceFrame.MaxBytes];
            try
            {
                while ((await stalled.ReceiveAsync(buffer, CancellationToken.None)).MessageType != WebSocketMessageType.Close)
                {
                }
            }
            catch (WebSocketException)
            {
                // Dropped rather than closed: a client that does not read is not owed a close frame.
            }
        });
        await ended.WaitAsync(Wait.Ceiling);
        await sending.SendAsync(new PresenceFrame { Type = PresenceFrame.Message, To = watcher.UserId, Text = "still here" });
        await watching.SawAsync($"message {sender.UserId}>{watcher.UserId} still here");
    }

    /// <summary>A presence connection that sends as fast as the socket takes it and counts its answers on a reader of its own.</summary>
    private sealed class RawSender : IAsyncDisposable
    {
        private readonly ClientWebSocket _socket = new();
        private Task _reading = Task.CompletedTask;
        private string _to = "";
        private int _delivered;
        private int _dropped;
        private int _sentSinceProbe;

        public int Delivered => Volatile.Read(ref _delivered);
        public int Dropped => Volatile.Read(ref _dropped);
        public bool Closed { get; private set; }
        /// <summary>Why the server ended the connection, when it said so: which limit the sender ran into.</summary>
        public string CloseReason { get; private set; } = "no close frame";

        public static async Task<RawSender> ConnectAsync(int port, AccountSession who)
        {
            var sender = new RawSender();
            await sender._socket.ConnectAsync(new Uri($"ws://127.0.0.1:{port}{PresenceFrame.Path}"), CancellationToken.None);
            await sender.SendAsync(new PresenceFrame { Type = PresenceFrame.Hello, User = who.UserId, Token = who.AccessToken });
            sender._reading = sender.ReadAsync();
            return sender;
        }

        public async Task SendAsync(PresenceFrame frame)
        {
            if (frame.Type == PresenceFrame.Message) _to = frame.To!;
            await _socket.SendAsync(frame.Encode(), WebSocketMessageType.Text, true, CancellationToken.None);
            // Pings now and then, as a client does; the silence limit is not what is tested here.
            if (++_sentSinceProbe % 500 == 0)
                await _socket.SendAsync(new PresenceFrame { Type = PresenceFrame.Ping }.Encode(), WebSocketMessageType.Text, true, CancellationToken.None);
        }

        private async Task ReadAsync()
        {
            var buffer = new byte[PresenceFrame.MaxBytes];
            try
            {
                while (true)
                {
                    var result = await _socket.ReceiveAsync(buffer, CancellationToken.None);
                    if (result.MessageType == WebSocketMessageType.Close)
                    {
                        CloseReason = $"{(int?)_socket.CloseStatus} {_socket.CloseStatusDescription}";
                        break;
                    }
                    var frame = PresenceFrame.Decode(buffer.AsSpan(0, result.Count));
                    if (frame is { Type: PresenceFrame.Message } && frame.To == _to) Interlocked.Increment(ref _delivered);
                    else if (frame is { Type: PresenceFrame.Dropped } && frame.To == _to) Interlocked.Increment(ref _dropped);
                }
            }
            catch (Exception e) when (e is WebSocketException or OperationCanceledException)
            {
            }
            Closed = true;
        }

        public async ValueTask DisposeAsync()
        {
            _socket.Abort();
            await _reading;
            _socket.Dispose();
        }
    }
}
