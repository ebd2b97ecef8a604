using System.Diagnostics;
using System.Net.WebSockets;
using KiteDuel.Net.Client;
using KiteDuel.Net.Protocol;

namespace KiteDuel.Server.Load;

/// <summary>
/// A lean protocol client for load runs: no main-thread queue, just a receive loop that timestamps what it cares about.
/// Messages carry their send time (wall-clock microseconds) in two int arguments, and a sequence number.
/// </summary>
internal sealed class LoadClient : IAsyncDisposable
{
    public const string Method = "Load";
    private readonly ClientWebSocket _socket = new();
    private readonly SemaphoreSlim _sendLock = new(1, 1);
    private TaskCompletionSource<INetMessage>? _waiter;
    private MessageKind _waitingFor;
    private Task? _receiving;

    public LatencyLog Latencies { get; } = new();
    /// <summary>Room server only: send to the room's stamp, and the room's stamp to delivery (same machine, same wall clock).</summary>
    public LatencyLog ToRoom { get; } = new();
    public LatencyLog FromRoom { get; } = new();
    public ClockSync Clock { get; } = new();
    public long Received;
    public long OutOfOrder;
    public long LastSequence = -1;
    /// <summary>Set by the sender's partner to count messages in flight (throughput runs).</summary>
    public Action? OnDelivered;
    public bool Record;

    private LoadClient() { }

    /// <param name="from">A loopback address to connect from, to be one of many remote addresses (attack mode).</param>
    public static async Task<LoadClient> ConnectAsync(Uri address, string? gameVersion, CancellationToken cancellationToken,
        System.Net.IPAddress? from = null)
    {
        var client = new LoadClient();
        client._socket.Options.KeepAliveInterval = TimeSpan.Zero;
        if (from is null) await client._socket.ConnectAsync(address, cancellationToken);
        else await client._socket.ConnectAsync(address, LoopbackFrom.Invoker(from), cancellationToken);
        client._receiving = client.ReceiveLoopAsync();
        if (gameVersion is not null)
        {
            var welcome = await client.RequestAsync(new Hello(ProtocolConstants.ProtocolVersion, gameVersion, "load"), MessageKind.Welcome);
            client.Clock.Seed(((Welcome)welcome).ServerTime);
            // The game's client starts with a quick burst of pings before its steady pace; so does this one.
            _ = client.PingBurstAsync();
        }
        return client;
    }

    /// <summary>Wall-clock microseconds; the room stamps events with the same clock, which splits the delay into its two legs.</summary>
    private static long NowMicros => (DateTime.UtcNow.Ticks - DateTime.UnixEpoch.Ticks) / 10;

    public static byte[] TimedCall(int sequence)
    {
        var micros = NowMicros;
        return FrameCodec.Encode(new Rpc(1, Method, RpcTarget.Others, [sequence, (int)(micros >> 32), (int)micros]));
    }

    public async Task SendAsync(byte[] frame)
    {
        await _sendLock.WaitAsync();
        try
        {
            await _socket.SendAsync(frame, WebSocketMessageType.Binary, true, CancellationToken.None);
        }
        finally
        {
            _sendLock.Release();
        }
    }

    /// <summary>Sends a request and waits for the first message of the answering kind (or a refusal).</summary>
    public async Task<INetMessage> RequestAsync(INetMessage request, MessageKind answer)
    {
        var waiter = new TaskCompletionSource<INetMessage>(TaskCreationOptions.RunContinuationsAsynchronously);
        _waitingFor = answer;
        Volatile.Write(ref _waiter, waiter);
        await SendAsync(FrameCodec.Encode(request));
        return await waiter.Task.WaitAsync(TimeSpan.FromSeconds(30));
    }

    private async Task ReceiveLoopAsync()
    {
        // Small to start and grown on demand: ten thousand clients each holding a full-size frame buffer made the load
        // tool's own heap large enough for its collections to pause it for hundreds of milliseconds while measuring.
        var buffer = new byte[256];
        try
        {
            while (true)
            {
                var filled = 0;
                WebSocketReceiveResult result;
                do
                {
                    if (filled == buffer.Length) Array.Resize(ref buffer, Math.Min(buffer.Length * 2, ProtocolConstants.MaxFrameBytes + 1));
                    result = await _socket.ReceiveAsync(new ArraySegment<byte>(buffer, filled, buffer.Length - filled), CancellationToken.None);
                    filled += result.Count;
                } while (!result.EndOfMessage && result.MessageType != WebSocketMessageType.Close && filled < ProtocolConstants.MaxFrameBytes + 1);
                if (result.MessageType == WebSocketMessageType.Close) return;
                var now = NowMicros;
                var kind = FrameCodec.PeekKind(buffer.AsMemory(0, filled));
                // The echo server returns our own request frames; the room server relays them as events.
                var decoded = FrameCodec.Decode(buffer.AsMemory(0, filled), fromClient: kind is { } k && FrameCodec.IsClientKind(k));
                switch (decoded.Message)
                {
                    case RpcEvent e: OnTimedCall(e.Arguments, now, e.ServerTime); break;
                    case Rpc r: OnTimedCall(r.Arguments, now, null); break;
                    case Pong p: Clock.AddSample(p.ClientTime, p.ServerTime, ClockSync.LocalNow); break;
                    case { } message:
                        var waiter = Volatile.Read(ref _waiter);
                        if (waiter is not null && (message.Kind == _waitingFor || message.Kind is MessageKind.Error
                                or MessageKind.JoinRoomFailed or MessageKind.CreateRoomFailed or MessageKind.RoomRedirect))
                        {
                            Volatile.Write(ref _waiter, null);
                            waiter.TrySetResult(message);
                        }
                        break;
                }
            }
        }
        catch (Exception e) when (e is WebSocketException or IOException or OperationCanceledException or ObjectDisposedException)
        {
        }
    }

    private void OnTimedCall(IReadOnlyList<NetValue> arguments, long now, double? roomTime)
    {
        var sequence = arguments[0].AsInt();
        var sent = ((long)arguments[1].AsInt() << 32) | (uint)arguments[2].AsInt();
        if (sequence <= LastSequence) Interlocked.Increment(ref OutOfOrder);
        LastSequence = sequence;
        Interlocked.Increment(ref Received);
        if (Record)
        {
            Latencies.Add((now - sent) / 1e6);
            if (roomTime is { } stamped)
            {
                var stampedMicros = (long)(stamped * 1e6);
                ToRoom.Add((stampedMicros - sent) / 1e6);
                FromRoom.Add((now - stampedMicros) / 1e6);
            }
        }
        OnDelivered?.Invoke();
    }

    /// <summary>The ping is stamped once the socket is ours, so waiting for the lock does not count as network delay.</summary>
    public async Task PingAsync()
    {
        await _sendLock.WaitAsync();
        try
        {
            await _socket.SendAsync(FrameCodec.Encode(new Ping(ClockSync.LocalNow)), WebSocketMessageType.Binary, true, CancellationToken.None);
        }
        finally
        {
            _sendLock.Release();
        }
    }

    private async Task PingBurstAsync()
    {
        try
        {
            for (var i = 0; i < 4; i++)
            {
                await PingAsync();
                await Task.Delay(TimeSpan.FromMilliseconds(50));
            }
        }
        catch (Exception e) when (e is WebSocketException or IOException or ObjectDisposedException or InvalidOperationException)
        {
        }
    }

    public async ValueTask DisposeAsync()
    {
        try
        {
            using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(2));
            if (_socket.State == WebSocketState.Open)
                await _socket.CloseOutputAsync(WebSocketCloseStatus.NormalClosure, "", timeout.Token);
        }
        catch (Exception e) when (e is WebSocketException or IOException or OperationCanceledException)
        {
        }
        _socket.Abort();
        if (_receiving is not null) await _receiving;
        _socket.Dispose();
    }
}
