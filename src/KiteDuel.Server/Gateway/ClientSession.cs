using KiteDuel.Server.Hosting;
using System.Buffers;
using System.Runtime.CompilerServices;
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
    // Pooled: the frame's array goes back to SentFramePool once written (nothing else holds it).
    private readonly ConcurrentQueue<(byte[] Frame, bool Pooled)> _outbox = new();
    // Pings waiting for their pong, by the client's time. Pongs jump the queue and are stamped with the server time
    // only when written: a pong stamped early and held behind a backlog would skew the client's clock estimate by the
    // wait, since the estimate assumes both legs of the round trip took as long.
    private readonly ConcurrentQueue<double> _pongs = new();
    private readonly TaskCompletionSource _sendingDone = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private int _pumping;
    private readonly TokenBucket _rate;
    private readonly TokenBucket _joinFailures;
    private readonly long _openedAt = Stopwatch.GetTimestamp();

    private int _queued;
    private long _queuedBytes;
    private byte[]? _finalError;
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

    /// <summary>
    /// Serves the connection to its end. A connection refused with an error is closed gracefully: the error and the
    /// close frame go out, what the client still sends is read and dropped until its close arrives, and only a client
    /// that does not close within <see cref="ServerOptions.CloseGrace"/> has its socket dropped.
    /// </summary>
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
            if (_gameVersion is not null) _hub.Log.Disconnected(Id);
            Enqueue(CloseMarker);
            if (await Task.WhenAny(_sendingDone.Task, Task.Delay(_hub.Options.CloseGrace)) != _sendingDone.Task) _socket.Abort();
        }
    }

    /// <summary>Called by the gateway's sweep: closes connections that stopped talking, or never said hello.</summary>
    public void CheckTimeouts()
    {
        var options = _hub.Options;
        if (_gameVersion is null)
        {
            // Before the hello only the handshake time counts, whatever the ping time-out.
            if (Stopwatch.GetElapsedTime(_openedAt) > options.HandshakeTimeout)
                FailFromOutside(ErrorCode.HandshakeRequired, "No hello within the handshake time.");
        }
        else if (Stopwatch.GetElapsedTime(Interlocked.Read(ref _lastReceive)) > options.PingTimeout)
            FailFromOutside(ErrorCode.PingTimeout, "Nothing received within the ping time-out.");
    }

    public void Shutdown() => FailFromOutside(ErrorCode.ServerShuttingDown, "Server is shutting down.");

    /// <summary>
    /// Reads frames until the client closes (or the socket is dropped). Once the connection has failed, frames are
    /// still read, so the client's sending does not block our close, but nothing of them is applied.
    /// </summary>
    private async Task ReceiveLoopAsync()
    {
        var buffer = ArrayPool<byte>.Shared.Rent(InitialReceiveBuffer);
        var filled = 0;
        try
        {
            while (_socket.State is WebSocketState.Open or WebSocketState.CloseSent)
            {
                if (filled == buffer.Length)
                {
                    if (buffer.Length > ProtocolConstants.MaxClientFrameBytes || Failed)
                    {
                        // Oversized, or read only to be dropped: keep reading into the same buffer until the frame ends.
                        if (!Failed) Fail(ErrorCode.FrameTooLarge, $"Frame is larger than {ProtocolConstants.MaxClientFrameBytes} bytes.");
                        filled = 0;
                    }
                    else
                    {
                        var bigger = ArrayPool<byte>.Shared.Rent(Math.Min(buffer.Length * 4, ProtocolConstants.MaxClientFrameBytes + 1));
                        buffer.AsSpan(0, filled).CopyTo(bigger);
                        ArrayPool<byte>.Shared.Return(buffer);
                        buffer = bigger;
                    }
                }

                var result = await _socket.ReceiveAsync(buffer.AsMemory(filled), CancellationToken.None);
                Interlocked.Exchange(ref _lastReceive, Stopwatch.GetTimestamp());
                if (result.MessageType == WebSocketMessageType.Close) return;
                filled += result.Count;
                if (filled > ProtocolConstants.MaxClientFrameBytes && !Failed)
                    Fail(ErrorCode.FrameTooLarge, $"Frame is larger than {ProtocolConstants.MaxClientFrameBytes} bytes.");
                if (!result.EndOfMessage) continue;
                var frame = buffer.AsMemory(0, filled);
                filled = 0;
                if (Failed) continue;
                if (result.MessageType != WebSocketMessageType.Binary)
                {
                    Fail(_gameVersion is null ? ErrorCode.HandshakeRequired : ErrorCode.MalformedFrame,
                        "Frames are binary MessagePack, not text.");
                    continue;
                }

                if (!await ProcessAsync(frame)) continue;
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

    private bool Failed => Volatile.Read(ref _failed) != 0;

    private void Enqueue(byte[] frame, bool pooled = false)
    {
        _outbox.Enqueue((frame, pooled));
        StartPumpIfIdle();
    }

    // Whoever finds the socket idle sends, on its own thread; this saves a thread hop per frame under load.
    private void StartPumpIfIdle()
    {
        if (Interlocked.CompareExchange(ref _pumping, 1, 0) == 0) _ = PumpAsync();
    }

    /// <summary>Sends queued frames until the queue is empty; only one pump runs at a time, so frames keep their order.</summary>
    private async Task PumpAsync()
    {
        try
        {
            while (true)
            {
                while (true)
                {
                    if (_pongs.TryDequeue(out var pingTime))
                    {
                        if (!Failed) await SendFrameAsync(FrameCodec.Encode(new Pong(pingTime, ServerClock.Now)));
                        continue;
                    }
                    if (!_outbox.TryDequeue(out var next)) break;
                    var frame = next.Frame;
                    if (Failed && !ReferenceEquals(frame, _finalError) && !ReferenceEquals(frame, CloseMarker))
                    {
                        // Refused connection: what was still queued for it is dropped so the error goes out next.
                        Interlocked.Decrement(ref _queued);
                        Interlocked.Add(ref _queuedBytes, -frame.Length);
                        continue;
                    }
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
                    await SendFrameAsync(frame);
                    Interlocked.Decrement(ref _queued);
                    Interlocked.Add(ref _queuedBytes, -frame.Length);
                    if (next.Pooled) SentFramePool.Return(frame);
                }
                Volatile.Write(ref _pumping, 0);
                // A frame queued between the last dequeue and the release would otherwise wait for the next one.
                if ((_outbox.IsEmpty && _pongs.IsEmpty) || Interlocked.CompareExchange(ref _pumping, 1, 0) != 0) return;
            }
        }
        catch (Exception e) when (e is WebSocketException or OperationCanceledException or IOException or ObjectDisposedException)
        {
            // The socket is broken: reading fails too, which ends the session.
            _socket.Abort();
            _sendingDone.TrySetResult();
        }
    }

    // ConfigureAwait(false): the pump may start inside a room's turn and must not continue on its scheduler. The
    // memory overload returns a ValueTask, so a write that completes at once allocates nothing.
    private ConfiguredValueTaskAwaitable SendFrameAsync(byte[] frame) =>
        _socket.SendAsync(frame.AsMemory(), WebSocketMessageType.Binary, endOfMessage: true, CancellationToken.None).ConfigureAwait(false);

    /// <summary>Queues a pong ahead of everything else waiting for this client; its server time is read as it is written.</summary>
    private void SendPong(double pingTime)
    {
        if (Failed) return;
        // A client that pings without reading would grow this queue; it has the same cap as the frames waiting.
        if (_pongs.Count >= _hub.Options.MaxQueuedFrames)
        {
            FailFromOutside(ErrorCode.SendQueueOverflow, "Client does not read its messages.");
            return;
        }
        _pongs.Enqueue(pingTime);
        StartPumpIfIdle();
    }

    /// <summary>Queues a frame for this client. Thread-safe; a client that reads too slowly is dropped rather than buffered forever.</summary>
    public void Send(byte[] frame, bool pooled = false)
    {
        if (Failed) return;
        if (Interlocked.Increment(ref _queued) > _hub.Options.MaxQueuedFrames
            || Interlocked.Add(ref _queuedBytes, frame.Length) > _hub.Options.MaxQueuedBytes)
        {
            FailFromOutside(ErrorCode.SendQueueOverflow, "Client does not read its messages.");
            return;
        }
        Enqueue(frame, pooled);
    }

    private void SendError(ErrorCode code, MessageKind request, string? text = null) =>
        Send(FrameCodec.Encode(new ErrorMessage(code, text ?? ErrorTexts.For(code), request)));

    /// <summary>Sends the error, then closes with its code; nothing of the offending frame has been applied.</summary>
    private bool Fail(ErrorCode code, string text)
    {
        if (Interlocked.Exchange(ref _failed, 1) != 0) return false;
        _closeStatus = ErrorCodeInfo.CloseStatusFor(code);
        _closeText = text.Length > 100 ? text[..100] : text;
        _finalError = FrameCodec.Encode(new ErrorMessage(code, text, 0));
        Enqueue(_finalError);
        Enqueue(CloseMarker);
        _hub.CountClosed(code);
        _hub.Log.ClosedWithError(Id, Address, code, _closeText);
        // The member leaves its room now, not when the client gets round to closing.
        _ = Task.Run(LeaveEverythingAsync);
        _ = DropIfStillOpenAsync();
        return true;
    }

    /// <summary>A client that has not closed its side within the grace time after our close is dropped.</summary>
    private async Task DropIfStillOpenAsync()
    {
        await Task.Delay(_hub.Options.CloseGrace).ConfigureAwait(false);
        if (_socket.State != WebSocketState.Closed) _socket.Abort();
    }

    private void FailFromOutside(ErrorCode code, string text) => Fail(code, text);
}
