using System.Buffers;
using System.Diagnostics;
using System.Net.WebSockets;
using System.Collections.Concurrent;
using KiteDuel.Net.Protocol;
using KiteDuel.Server.Grains;

namespace KiteDuel.Server.Gateway;

/// <summary>
/// One client WebSocket: reads and checks its frames, turns requests into grain calls one at a time (so a client's
/// requests keep their order), and writes room and lobby events back in the order the room numbered them.
/// </summary>
internal sealed partial class ClientSession
{
    private const int InitialReceiveBuffer = 4096;
    private static readonly byte[] CloseMarker = [];

    private readonly GatewayHub _hub;
    private readonly WebSocket _socket;
    private readonly ConcurrentQueue<byte[]> _outbox = new();
    private readonly TaskCompletionSource _sendingDone = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private int _pumping;
    private readonly CancellationTokenSource _closing = new();
    private readonly TokenBucket _rate;
    private readonly TokenBucket _joinFailures;
    private readonly long _openedAt = Stopwatch.GetTimestamp();

    private int _queued;
    private long _lastReceive = Stopwatch.GetTimestamp();
    private int _strikes;
    private long _strikeWindowStart = Stopwatch.GetTimestamp();
    private int _closeStatus = (int)WebSocketCloseStatus.NormalClosure;
    private string _closeText = "";
    private int _failed;

    private string? _gameVersion;
    private string _nickname = "";

    public ClientSession(GatewayHub hub, WebSocket socket, string address, long id, IGatewayObserver observer)
    {
        _hub = hub;
        _socket = socket;
        Address = address;
        Id = id;
        Observer = observer;
        var options = hub.Options;
        _rate = new TokenBucket(options.RateBurst, options.RatePerSecond);
        _joinFailures = new TokenBucket(options.JoinFailureBurstPerConnection, 1 / options.JoinFailureRefillPerConnection.TotalSeconds);
    }

    public long Id { get; }
    public string Address { get; }
    public IGatewayObserver Observer { get; }
    private MemberKey Key => new(_hub.GatewayId, Id);

    public async Task RunAsync()
    {
        try
        {
            await ReceiveLoopAsync();
        }
        catch (Exception e) when (e is WebSocketException or OperationCanceledException or IOException)
        {
            // The peer went away or we gave up on it; either way it leaves below like anyone else.
        }
        finally
        {
            await LeaveEverythingAsync();
            Enqueue(CloseMarker);
            if (await Task.WhenAny(_sendingDone.Task, Task.Delay(TimeSpan.FromSeconds(2))) != _sendingDone.Task) _socket.Abort();
            _closing.Dispose();
        }
    }

    /// <summary>Called by the gateway's sweep: closes connections that stopped talking, or never said hello.</summary>
    public void CheckTimeouts()
    {
        var options = _hub.Options;
        if (_gameVersion is null && Stopwatch.GetElapsedTime(_openedAt) > options.HandshakeTimeout)
            FailFromOutside(ErrorCode.HandshakeRequired, "No hello within the handshake time.");
        else if (Stopwatch.GetElapsedTime(Interlocked.Read(ref _lastReceive)) > options.PingTimeout)
            FailFromOutside(ErrorCode.PingTimeout, "Nothing received within the ping time-out.");
    }

    public void Shutdown() => FailFromOutside(ErrorCode.ServerShuttingDown, "Server is shutting down.");

    private async Task ReceiveLoopAsync()
    {
        var buffer = ArrayPool<byte>.Shared.Rent(InitialReceiveBuffer);
        var filled = 0;
        try
        {
            while (_socket.State == WebSocketState.Open && !_closing.IsCancellationRequested)
            {
                if (filled == buffer.Length)
                {
                    if (buffer.Length > ProtocolConstants.MaxFrameBytes)
                    {
                        Fail(ErrorCode.FrameTooLarge, "Frame is larger than 64 KiB.");
                        return;
                    }
                    var bigger = ArrayPool<byte>.Shared.Rent(Math.Min(buffer.Length * 4, ProtocolConstants.MaxFrameBytes + 1));
                    buffer.AsSpan(0, filled).CopyTo(bigger);
                    ArrayPool<byte>.Shared.Return(buffer);
                    buffer = bigger;
                }

                var result = await _socket.ReceiveAsync(buffer.AsMemory(filled), _closing.Token);
                Interlocked.Exchange(ref _lastReceive, Stopwatch.GetTimestamp());
                if (result.MessageType == WebSocketMessageType.Close) return;
                filled += result.Count;
                if (filled > ProtocolConstants.MaxFrameBytes)
                {
                    Fail(ErrorCode.FrameTooLarge, "Frame is larger than 64 KiB.");
                    return;
                }
                if (!result.EndOfMessage) continue;
                if (result.MessageType != WebSocketMessageType.Binary)
                {
                    Fail(ErrorCode.MalformedFrame, "Frames are binary MessagePack, not text.");
                    return;
                }

                var keepGoing = await ProcessAsync(buffer.AsMemory(0, filled));
                filled = 0;
                if (!keepGoing) return;
                if (buffer.Length > InitialReceiveBuffer * 4)
                {
                    // Give a large frame's buffer back so an idle connection stays small.
                    ArrayPool<byte>.Shared.Return(buffer);
                    buffer = ArrayPool<byte>.Shared.Rent(InitialReceiveBuffer);
                }
            }
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(buffer);
        }
    }

    private void Enqueue(byte[] frame)
    {
        _outbox.Enqueue(frame);
        // Whoever finds the socket idle sends, on its own thread; this saves a thread hop per frame under load.
        if (Interlocked.CompareExchange(ref _pumping, 1, 0) == 0) _ = PumpAsync();
    }

    /// <summary>Sends queued frames until the queue is empty; only one pump runs at a time, so frames keep their order.</summary>
    private async Task PumpAsync()
    {
        try
        {
            while (true)
            {
                while (_outbox.TryDequeue(out var frame))
                {
                    if (ReferenceEquals(frame, CloseMarker))
                    {
                        if (_socket.State is WebSocketState.Open or WebSocketState.CloseReceived)
                        {
                            using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(1));
                            await _socket.CloseOutputAsync((WebSocketCloseStatus)_closeStatus, _closeText, timeout.Token).ConfigureAwait(false);
                        }
                        // The pump stays claimed: nothing more goes out after the close.
                        _sendingDone.TrySetResult();
                        return;
                    }
                    // ConfigureAwait(false): the pump may start inside a room's turn and must not continue on its scheduler.
                    await _socket.SendAsync(frame, WebSocketMessageType.Binary, endOfMessage: true, CancellationToken.None)
                        .ConfigureAwait(false);
                    Interlocked.Decrement(ref _queued);
                }
                Volatile.Write(ref _pumping, 0);
                // A frame queued between the last dequeue and the release would otherwise wait for the next one.
                if (_outbox.IsEmpty || Interlocked.CompareExchange(ref _pumping, 1, 0) != 0) return;
            }
        }
        catch (Exception e) when (e is WebSocketException or OperationCanceledException or IOException or ObjectDisposedException)
        {
            _closing.TryCancel();
            _sendingDone.TrySetResult();
        }
    }

    /// <summary>Queues a frame for this client. Thread-safe; a client that reads too slowly is dropped rather than buffered forever.</summary>
    public void Send(byte[] frame)
    {
        if (Volatile.Read(ref _failed) != 0) return;
        if (Interlocked.Increment(ref _queued) > _hub.Options.MaxQueuedFrames)
        {
            FailFromOutside(ErrorCode.SendQueueOverflow, "Client does not read its messages.");
            return;
        }
        Enqueue(frame);
    }

    private void SendError(ErrorCode code, MessageKind request, string? text = null) =>
        Send(FrameCodec.Encode(new ErrorMessage(code, text ?? ErrorTexts.For(code), request)));

    /// <summary>Sends the error, then closes with its code; nothing of the offending frame has been applied.</summary>
    private bool Fail(ErrorCode code, string text)
    {
        if (Interlocked.Exchange(ref _failed, 1) != 0) return false;
        _closeStatus = ErrorCodeInfo.CloseStatusFor(code);
        _closeText = text.Length > 100 ? text[..100] : text;
        Enqueue(FrameCodec.Encode(new ErrorMessage(code, text, 0)));
        Enqueue(CloseMarker);
        _hub.CountClosed(code);
        return true;
    }

    private void FailFromOutside(ErrorCode code, string text)
    {
        if (!Fail(code, text)) return;
        // The receive loop may be blocked on a silent peer; give the close a moment to go out, then stop reading.
        try { _closing.CancelAfter(TimeSpan.FromSeconds(1)); } catch (ObjectDisposedException) { }
    }
}

internal static class CancellationTokenSourceExtensions
{
    public static void TryCancel(this CancellationTokenSource source)
    {
        try { source.Cancel(); } catch (ObjectDisposedException) { }
    }
}
