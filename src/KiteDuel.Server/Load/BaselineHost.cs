using System.Net.WebSockets;
using KiteDuel.Net.Protocol;
using KiteDuel.Server.Hosting;

namespace KiteDuel.Server.Load;

/// <summary>
/// The host of the load tool's baselines: Kestrel with the room server's WebSocket settings and nothing else, so a
/// baseline differs from the room server only in what it does with a frame.
/// </summary>
internal static class BaselineHost
{
    public static async Task<int> RunAsync(ServerOptions options, string name, Func<HttpContext, WebSocket, Task> serve)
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
            await serve(context, socket);
        });
        await app.StartAsync();
        Console.WriteLine($"{name} listening on ws://{options.Bind}:{options.Port}{ProtocolConstants.WebSocketPath}");
        await app.WaitForShutdownAsync();
        return 0;
    }
}
