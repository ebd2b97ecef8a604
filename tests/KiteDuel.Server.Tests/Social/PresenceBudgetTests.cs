using System.Net.Sockets;
using System.Net.WebSockets;
using KiteDuel.Net.Social;
using KiteDuel.Server.Hosting;
using KiteDuel.Server.Tests.Support;

namespace KiteDuel.Server.Tests.Social;

/// <summary>A presence client that stops reading cannot make the server hold its friends' messages or stall it.</summary>
public sealed class PresenceBudgetTests
{
    /// <summary>A raw presence connection with a small socket receive buffer, so the server's writes back up quickly.</summary>
    internal static async Task<ClientWebSocket> ConnectStalledAsync(int port, AccountSession who)
    {
        var socket = new ClientWebSocket();
        var handler = new SocketsHttpHandler
        {
            ConnectCallback = async (context, ct) =>
            {
                var s = new Socket(SocketType.Stream, ProtocolType.Tcp) { ReceiveBufferSize = 4096 };
                await s.ConnectAsync(context.DnsEndPoint, ct);
                return new NetworkStream(s, ownsSocket: true);
            },
        };
        await socket.ConnectAsync(new Uri($"ws://127.0.0.1:{port}{PresenceFrame.Path}"), new HttpMessageInvoker(handler), CancellationToken.None);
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
            PresenceMaxQueuedBytes = 256 * 1024,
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
        using var sending = await PresenceWatcher.OnlineAsync(server.Address, sender);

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

        // Far more than the queue and the socket buffers hold between them.
        const int sent = 10_000;
        var text = new string('k', AccountRules.MaxMessageLength);
        for (var i = 0; i < sent; i++) sending.Client.SendPrivateMessage(stuck.UserId, text);

        await watching.SawAsync($"status {stuck.UserId} 0");
        stopPinging.Cancel();
        await pinger;
        // Every message is answered one way or the other, and only the ones written count as delivered.
        bool Answered() => sending.Seen.Count(l => l.StartsWith($"message {sender.UserId}>{stuck.UserId}", StringComparison.Ordinal)
                                                   || l == "dropped " + stuck.UserId) >= sent || sending.Seen.Contains("disconnected");
        await Wait.UntilAsync(Answered, "every message to be answered", sending.Client.Service);
        Assert.DoesNotContain("disconnected", sending.Seen);
        Assert.Contains("dropped " + stuck.UserId, sending.Seen);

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
        sending.Client.SendPrivateMessage(watcher.UserId, "still here");
        await watching.SawAsync($"message {sender.UserId}>{watcher.UserId} still here");
    }
}
