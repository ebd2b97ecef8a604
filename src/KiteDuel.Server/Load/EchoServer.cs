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
    public static Task<int> RunAsync(ServerOptions options) => BaselineHost.RunAsync(options, "echo", async (_, socket) =>
    {
        var buffer = new byte[ProtocolConstants.MaxFrameBytes];
        try
        {
            while (true)
            {
                var result = await socket.ReceiveAsync(buffer, CancellationToken.None);
                if (result.MessageType == WebSocketMessageType.Close) break;
                await socket.SendAsync(buffer.AsMemory(0, result.Count), result.MessageType, result.EndOfMessage, CancellationToken.None);
            }
        }
        catch (Exception e) when (e is WebSocketException or IOException)
        {
        }
    });
}
