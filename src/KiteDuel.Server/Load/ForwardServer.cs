using System.Net.WebSockets;
using KiteDuel.Net.Protocol;
using KiteDuel.Server.Hosting;

namespace KiteDuel.Server.Load;

/// <summary>
/// The load tool's second baseline, a bare relay: the two connections that name the same <c>pair</c> in their
/// address are partners, and every frame one sends goes to the other, as a room of two relays it, with no rooms,
/// no checks and no ordering of its own (pings go back to their sender, as the echo's do). What separates the room
/// server from this is our work; what separates this from the echo is the cost of sending on another connection.
/// </summary>
public static class ForwardServer
{
    public const string PairParameter = "pair";

    /// <summary>One side of a pair: its socket, and the lock its two writers (itself and its partner) take in turn.</summary>
    private sealed record Side(WebSocket Socket, SemaphoreSlim WriteLock);

    private static readonly Lock Gate = new();
    private static readonly Dictionary<string, (Side Side, TaskCompletionSource<Side> Second)> Waiting = new();

    public static Task<int> RunAsync(ServerOptions options) => BaselineHost.RunAsync(options, "forward", async (context, socket) =>
    {
        var me = new Side(socket, new SemaphoreSlim(1, 1));
        var pair = context.Request.Query[PairParameter].ToString();
        if (pair.Length == 0) return;
        var partner = Rendezvous(pair, me);
        var buffer = new byte[ProtocolConstants.MaxFrameBytes];
        try
        {
            while (true)
            {
                var result = await socket.ReceiveAsync(buffer, CancellationToken.None);
                if (result.MessageType == WebSocketMessageType.Close) break;
                var frame = buffer.AsMemory(0, result.Count);
                var to = FrameCodec.PeekKind(frame) == MessageKind.Ping ? me : await partner;
                await to.WriteLock.WaitAsync();
                try
                {
                    await to.Socket.SendAsync(frame, result.MessageType, result.EndOfMessage, CancellationToken.None);
                }
                finally
                {
                    to.WriteLock.Release();
                }
            }
        }
        catch (Exception e) when (e is WebSocketException or IOException or ObjectDisposedException)
        {
        }
    });

    /// <summary>The first of a pair waits for the second; the second finds the first waiting.</summary>
    private static Task<Side> Rendezvous(string pair, Side me)
    {
        lock (Gate)
        {
            if (Waiting.Remove(pair, out var first))
            {
                first.Second.SetResult(me);
                return Task.FromResult(first.Side);
            }
            var second = new TaskCompletionSource<Side>(TaskCreationOptions.RunContinuationsAsynchronously);
            Waiting[pair] = (me, second);
            return second.Task;
        }
    }
}
