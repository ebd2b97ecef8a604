/*
 * Runs a server process of its own for each test, connects clients, sends the process the
 * terminate signal and checks how every connection ends and that the exit code is 0. One test
 * keeps room connections busy with calls; the other holds two presence sockets open between
 * friends. Both follow the same order: bring the clients to a known state, signal, read each
 * connection to its close, and only then wait for the exit. The stopwatches feed the test output
 * alone, so the only time limits are those of the waits.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Net.WebSockets;
using KiteDuel.Net.Protocol;
using KiteDuel.Net.Social;
using KiteDuel.Server.Tests.Social;
using KiteDuel.Server.Hosting;
using KiteDuel.Server.Tests.Support;
using Xunit.Abstractions;

namespace KiteDuel.Server.Tests;

/// <summary>The server process told to stop while rooms are busy: clients are told why, and the process exits cleanly.</summary>
public sealed class ShutdownTests(ITestOutputHelper output)
{
    /// <summary>
    /// Ten clients in five full rooms are still sending when the signal arrives, so the shutdown
    /// has to cope with live traffic, not idle sockets.
    /// </summary>
    [Fact]
    public async Task Sigterm_under_load_tells_every_client_and_exits_cleanly()
    {
        // The test ends this process, so it cannot share the server that other tests use.
        await using var run = await ServerRun.StartAsync();
        var server = run.Process;
        var address = run.Rooms;

        // Five rooms of two, each member calling the other without pause.
        var clients = new List<RawClient>();
        for (var room = 0; room < 5; room++)
        {
            // The host waits for its own RoomJoined before the guest asks to join; without that
            // wait the guest could reach the server before the room exists.
            var host = await RawClient.ConnectAsync(address, "stop", "host");
            await host.SendAsync(new CreateRoom("R" + room, new RoomSettings(2, true, true, true, new(), []), new()));
            await host.ReceiveAsync<RoomJoined>();
            var guest = await RawClient.ConnectAsync(address, "stop", "guest");
            await guest.SendAsync(new JoinRoom("R" + room, new()));
            await guest.ReceiveAsync<RoomJoined>();
            clients.AddRange([host, guest]);
        }
        // Stops the senders at the end of the test. The token is polled, not passed to the delay,
        // so a sender notices it on its next turn, about 20 ms later at most.
        using var stopSending = new CancellationTokenSource();
        var senders = clients.Select(c => Task.Run(async () =>
        {
            try
            {
                while (!stopSending.IsCancellationRequested)
                {
                    await c.SendAsync(new Rpc(1, "SendEmoji_Other", RpcTarget.Others, [1]));
                    await Task.Delay(20);
                }
            }
            catch (WebSocketException)
            {
                // The server closed; the reader below checks how.
            }
        })).ToList();
        // Lets the calls flow for a while, about fifteen from each client at one per 20 ms, so the
        // signal lands in the middle of the load.
        await Task.Delay(300);

        var signalled = Stopwatch.StartNew();
        server.Terminate();
        // Each client is read until its connection closes, and the last ErrorMessage among what it
        // received is kept. A client that got none yields a null Code, which fails the comparison
        // below instead of throwing here.
        var endings = await Task.WhenAll(clients.Select(async c =>
        {
            var last = (await c.ReadUntilClosedAsync()).OfType<ErrorMessage>().LastOrDefault();
            return (Code: last?.Code, c.CloseStatus, Seconds: signalled.Elapsed.TotalSeconds);
        }));
        var exitCode = await server.WaitForExitAsync(KiteDuelServer.ShutdownTimeout);
        output.WriteLine($"last close after {endings.Max(e => e.Seconds):F2} s, exit after {signalled.Elapsed.TotalSeconds:F2} s");
        stopSending.Cancel();
        // Awaiting the senders brings out any exception other than the WebSocketException they
        // expect, which would otherwise go unnoticed.
        await Task.WhenAll(senders);

        foreach (var ending in endings)
        {
            Assert.Equal(ErrorCode.ServerShuttingDown, ending.Code);
            Assert.Equal((WebSocketCloseStatus)ErrorCodeInfo.CloseStatusFor(ErrorCode.ServerShuttingDown), ending.CloseStatus);
        }
        // Assert.True is used for its message: a failure then shows the server's whole output
        // beside the exit code.
        Assert.True(exitCode == 0, $"exit code {exitCode}. Output:\n{server.Output}");
        Assert.DoesNotContain("non-graceful", server.Output, StringComparison.OrdinalIgnoreCase);
        foreach (var c in clients) await c.DisposeAsync();
    }

    [Fact]
    public async Task Sigterm_tells_presence_friends_offline_and_closes_with_the_stopping_code()
    {
        await using var run = await ServerRun.StartAsync();
        var (server, port, http) = (run.Process, run.Port, run.Http);
        using var players = await SocialKit.NewAccountsAsync(http, "Asha", "Bilal");
        var ((a, asha), (b, bilal)) = (players[0], players[1]);
        await SocialKit.MakeFriendsAsync(a, bilal, b);

        // Opens a bare socket, not a PresenceClient, because the test needs the raw close status.
        // Hello goes first since it carries the user id and token; the status and the friend to
        // watch follow on the same connection.
        async Task<ClientWebSocket> OnlineAsync(AccountSession me, AccountSession friend)
        {
            var socket = new ClientWebSocket();
            await socket.ConnectAsync(new Uri($"ws://127.0.0.1:{port}{PresenceFrame.Path}"), CancellationToken.None);
            foreach (var frame in new[]
                     {
                         new PresenceFrame { Type = PresenceFrame.Hello, User = me.UserId, Token = me.AccessToken },
                         new PresenceFrame { Type = PresenceFrame.SetStatus, StatusValue = 2 },
                         new PresenceFrame { Type = PresenceFrame.AddFriends, Ids = [friend.UserId] },
                     })
                await socket.SendAsync(frame.Encode(), WebSocketMessageType.Text, true, CancellationToken.None);
            return socket;
        }

        // Every frame up to the server's close; each is answered with the client's own close, as a client would.
        async Task<ConcurrentQueue<PresenceFrame>> ReadToCloseAsync(ClientWebSocket socket,
            ConcurrentQueue<PresenceFrame> frames)
        {
            var buffer = new byte[PresenceFrame.MaxBytes];
            // One ceiling covers the whole read, not each receive, so a server that never closes
            // makes the test fail by cancellation instead of hanging.
            using var ceiling = new CancellationTokenSource(Wait.Ceiling);
            while (true)
            {
                var result = await socket.ReceiveAsync(buffer, ceiling.Token);
                if (result.MessageType == WebSocketMessageType.Close) return frames;
                frames.Enqueue(PresenceFrame.Decode(buffer.AsSpan(0, result.Count))!);
            }
        }

        using var ashaSocket = await OnlineAsync(asha, bilal);
        using var bilalSocket = await OnlineAsync(bilal, asha);
        // The queues are concurrent because the wait below looks through them while the readers
        // are still adding frames.
        var (ashaSaw, bilalSaw) = (new ConcurrentQueue<PresenceFrame>(), new ConcurrentQueue<PresenceFrame>());
        var ashaReading = ReadToCloseAsync(ashaSocket, ashaSaw);
        var bilalReading = ReadToCloseAsync(bilalSocket, bilalSaw);
        bool SawOnline(IEnumerable<PresenceFrame> frames) => frames.Any(f => f is { Type: PresenceFrame.Status, StatusValue: 2 });
        // Both must have seen the other with status 2 before the signal. Otherwise a final status
        // of 0 could not be told from a friend who had never appeared online.
        await Wait.UntilAsync(() => SawOnline(ashaSaw) && SawOnline(bilalSaw), "both to see the other online");

        var signalled = Stopwatch.StartNew();
        server.Terminate();
        // Each reader returns the same queue it was given, now complete up to the close.
        var seen = await Task.WhenAll(ashaReading, bilalReading);
        var exitCode = await server.WaitForExitAsync(KiteDuelServer.ShutdownTimeout);
        output.WriteLine($"presence stop: exit after {signalled.Elapsed.TotalSeconds:F2} s");

        foreach (var (socket, frames, friend) in new[] { (ashaSocket, seen[0], bilal), (bilalSocket, seen[1], asha) })
        {
            Assert.Equal((WebSocketCloseStatus)PresenceFrame.CloseServerStopping, socket.CloseStatus);
            // Only the last status counts: the earlier 2 is still in the queue, and the 0 must
            // come after it and name the friend.
            var last = frames.Last(f => f.Type == PresenceFrame.Status);
            Assert.Equal((friend.UserId, 0), (last.User, last.StatusValue));
        }
        Assert.True(exitCode == 0, $"exit code {exitCode}. Output:\n{server.Output}");
    }
}
