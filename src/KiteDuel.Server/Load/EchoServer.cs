/*
 * Runs a Kestrel host until shutdown, giving each WebSocket connection its own handler and buffer;
 * the handler alternates one receive with one send, so a connection's echoes keep their order.
 */
using System.Net.WebSockets;
using KiteDuel.Net.Protocol;
using KiteDuel.Server.Hosting;

namespace KiteDuel.Server.Load;

/// <summary>
/// The baseline the load tool compares against: plain Kestrel WebSockets that send every message straight back,
/// with the same host settings as the room server and nothing else.
/// </summary>
public static class EchoServer
{
    public static async Task<int> RunAsync(ServerOptions options)
    {
        var builder = WebApplication.CreateSlimBuilder();
        builder.Logging.ClearProviders();
        builder.WebHost.ConfigureKestrel(k => k.Listen(options.Bind, options.Port));
        var app = builder.Build();
        app.UseWebSockets(new WebSocketOptions { KeepAliveInterval = TimeSpan.Zero });
        app.Map(ProtocolConstants.WebSocketPath, async (HttpContext context) =>
        {
            if (!context.WebSockets.IsWebSocketRequest) return;
            using var socket = await context.WebSockets.AcceptWebSocketAsync();
            var buffer = new byte[ProtocolConstants.MaxFrameBytes];
            try
            {
                while (true)
                {
                    var result = await socket.ReceiveAsync(buffer, CancellationToken.None);
                    if (result.MessageType == WebSocketMessageType.Close) break;
                    // The type and end flag go back with the bytes, so a message that takes
                    // several reads returns as several fragments, and the client still sees one
                    // message.
                    await socket.SendAsync(buffer.AsMemory(0, result.Count), result.MessageType, result.EndOfMessage, CancellationToken.None);
                }
            }
            catch (Exception e) when (e is WebSocketException or IOException)
            {
            }
        });
        await app.StartAsync();
        // Printed once the port is bound: ChildServer waits for a line containing "listening on",
        // and without it gives up after 60 seconds.
        Console.WriteLine($"echo listening on ws://{options.Bind}:{options.Port}{ProtocolConstants.WebSocketPath}");
        await app.WaitForShutdownAsync();
        return 0;
    }
}
