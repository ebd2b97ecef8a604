/*
 * Runs the server as a real child process, fills five rooms with ten clients that keep calling
 * each other, terminates it and checks how the connections and the process end. The clients must
 * have joined their rooms and the senders must be running before the signal, or the shutdown would
 * meet no load. After the signal the readers run until their connections close, then the process
 * exit is awaited, and only then are the senders stopped and the results judged.
 */
using System.Diagnostics;
using System.Net.WebSockets;
using KiteDuel.Net.Protocol;
using KiteDuel.Server.Hosting;
using KiteDuel.Server.Tests.Support;
using Xunit.Abstractions;

namespace KiteDuel.Server.Tests;

/// <summary>The server process told to stop while rooms are busy: clients are told why, and the process exits cleanly.</summary>
public sealed class ShutdownTests(ITestOutputHelper output)
{
    [Fact]
    public async Task Sigterm_under_load_tells_every_client_and_exits_cleanly()
    {
        var port = FreePort.Find();
        await using var server = ChildProcess.Start(ServerProcess.Dotnet, ServerProcess.Dll, "--port", port.ToString(), "--bind", "127.0.0.1",
            "--data-dir", ServerProcess.ScratchData());
        await server.WaitForLineAsync("listening on", "kiteduel-server");
        var address = new Uri($"ws://127.0.0.1:{port}/ws");

        // Five rooms of two, each member calling the other without pause.
        var clients = new List<RawClient>();
        for (var room = 0; room < 5; room++)
        {
            var host = await RawClient.ConnectAsync(address, "stop", "host");
            await host.SendAsync(new CreateRoom("R" + room, new RoomSettings(2, true, true, true, new(), []), new()));
            await host.ReceiveAsync<RoomJoined>();
            var guest = await RawClient.ConnectAsync(address, "stop", "guest");
            await guest.SendAsync(new JoinRoom("R" + room, new()));
            await guest.ReceiveAsync<RoomJoined>();
            clients.AddRange([host, guest]);
        }
        using var stopSending = new CancellationTokenSource();
        // ToList starts the tasks here. Select alone is lazy, so without it no sender would run
        // until the WhenAll at the end, after the cancellation.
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
        await Task.Delay(300);

        var signalled = Stopwatch.StartNew();
        server.Terminate();
        // The clients are read at the same time, so each elapsed time is taken when that client's
        // own connection ends.
        var endings = await Task.WhenAll(clients.Select(async c =>
        {
            // Other players' calls can come before the goodbye, so only error messages count, and
            // the last of them is taken. With none, Code is null and the assertion below fails
            // instead of this line throwing.
            var last = (await c.ReadUntilClosedAsync()).OfType<ErrorMessage>().LastOrDefault();
            return (Code: last?.Code, c.CloseStatus, Seconds: signalled.Elapsed.TotalSeconds);
        }));
        var exitCode = await server.WaitForExitAsync(KiteDuelServer.ShutdownTimeout);
        output.WriteLine($"last close after {endings.Max(e => e.Seconds):F2} s, exit after {signalled.Elapsed.TotalSeconds:F2} s");
        stopSending.Cancel();
        await Task.WhenAll(senders);

        foreach (var ending in endings)
        {
            Assert.Equal(ErrorCode.ServerShuttingDown, ending.Code);
            Assert.Equal((WebSocketCloseStatus)ErrorCodeInfo.CloseStatusFor(ErrorCode.ServerShuttingDown), ending.CloseStatus);
        }
        Assert.True(exitCode == 0, $"exit code {exitCode}. Output:\n{server.Output}");
        // An exit code of 0 alone does not show that the stop was orderly, so the log is searched
        // as well.
        Assert.DoesNotContain("non-graceful", server.Output, StringComparison.OrdinalIgnoreCase);
        foreach (var c in clients) await c.DisposeAsync();
    }
}
