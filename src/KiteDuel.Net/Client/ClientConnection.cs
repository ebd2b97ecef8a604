using System.Buffers;
using System.Net.WebSockets;
using System.Threading.Channels;
using KiteDuel.Net.Protocol;

namespace KiteDuel.Net.Client;

/// <summary>
/// One WebSocket to the server, from the handshake to the close. Runs its own receive, send and ping loops on pool
/// threads and hands every decoded message to <see cref="_onMessage"/>; it never touches game state itself.
/// </summary>
internal sealed class ClientConnection : IAsyncDisposable
{
    private readonly ClientWebSocket _socket = new();
    private readonly Channel<byte[]> _outbox = Channel.CreateUnbounded<byte[]>(new UnboundedChannelOptions { SingleReader = true });
    private readonly CancellationTokenSource _stop = new();
    private readonly RoomClientSettings _settings;
    private readonly ClockSync _clock;
    private readonly Action<INetMessage> _onMessage;
    private ErrorCode _serverError;
    private string _serverErrorText = "";

    private readonly Uri _address;

    public ClientConnection(RoomClientSettings settings, Uri address, ClockSync clock, Action<INetMessage> onMessage)
    {
        _settings = settings;
        _address = address;
        _clock = clock;
        _onMessage = onMessage;
    }

    /// <summary>Connects and says hello; returns the welcome, or throws with the reason.</summary>
    public async Task<Welcome> OpenAsync(string nickname, CancellationToken cancellationToken)
    {
        using var timeout = CancellationTokenSource.CreateLinkedTokenSource(cancellationToken, _stop.Token);
        timeout.CancelAfter(_settings.ConnectTimeout);
        await _socket.ConnectAsync(_address, timeout.Token);
        await SendNowAsync(new Hello(ProtocolConstants.ProtocolVersion, _settings.GameVersion, nickname), timeout.Token);
        var first = await ReceiveAsync(new byte[4096], timeout.Token);
        return first switch
        {
            Welcome welcome => welcome,
            ErrorMessage error => throw new ServerRefusedException(error.Code, error.Text),
            _ => throw new WebSocketException("Server did not answer the hello with a welcome."),
        };
    }

    /// <summary>Runs until the connection ends and reports how it ended.</summary>
    public async Task<DisconnectInfo> RunAsync()
    {
        var sending = SendLoopAsync();
        var pinging = PingLoopAsync();
        DisconnectInfo result;
        var buffer = ArrayPool<byte>.Shared.Rent(16 * 1024);
        try
        {
            while (true)
            {
                var message = await ReceiveAsync(buffer, _stop.Token);
                if (message is null) break;
                if (message is Pong pong) _clock.AddSample(pong.ClientTime, pong.ServerTime, ClockSync.LocalNow);
                else if (message is ErrorMessage { RequestKind: 0 } fatal)
                {
                    _serverError = fatal.Code;
                    _serverErrorText = fatal.Text;
                }
                else _onMessage(message);
            }
            result = _closedByClient ? new DisconnectInfo(DisconnectCause.ClientRequest, ErrorCode.None, "") : Ended();
        }
        catch (Exception e) when (e is WebSocketException or OperationCanceledException or IOException or InvalidDataException)
        {
            result = _stop.IsCancellationRequested || _closedByClient
                ? new DisconnectInfo(DisconnectCause.ClientRequest, ErrorCode.None, "")
                : Ended(e.Message);
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(buffer);
            _stop.Cancel();
            _outbox.Writer.TryComplete();
            await Task.WhenAll(sending, pinging);
        }
        return result;
    }

    private DisconnectInfo Ended(string? detail = null)
    {
        if (_serverError != ErrorCode.None)
            return new DisconnectInfo(
                _serverError == ErrorCode.ProtocolMismatch ? DisconnectCause.ProtocolMismatch : DisconnectCause.ServerClosed,
                _serverError, _serverErrorText);
        return new DisconnectInfo(DisconnectCause.ConnectionLost, ErrorCode.None, detail ?? _socket.CloseStatusDescription ?? "Connection closed.");
    }

    /// <summary>Thread-safe; frames go out in the order they were queued.</summary>
    public bool Send(INetMessage message) => _outbox.Writer.TryWrite(FrameCodec.Encode(message));

    private async Task SendNowAsync(INetMessage message, CancellationToken cancellationToken) =>
        await _socket.SendAsync(FrameCodec.Encode(message), WebSocketMessageType.Binary, true, cancellationToken);

    /// <summary>Reads one whole frame; null when the server closed.</summary>
    private async Task<INetMessage?> ReceiveAsync(byte[] buffer, CancellationToken cancellationToken)
    {
        var filled = 0;
        byte[]? grown = null;
        {
            while (true)
            {
                var target = grown ?? buffer;
                if (filled == target.Length)
                {
                    if (target.Length > ProtocolConstants.MaxFrameBytes) throw new InvalidDataException("Server frame over 64 KiB.");
                    var bigger = new byte[Math.Min(target.Length * 4, ProtocolConstants.MaxFrameBytes + 1)];
                    target.AsSpan(0, filled).CopyTo(bigger);
                    grown = target = bigger;
                }
                var result = await _socket.ReceiveAsync(target.AsMemory(filled), cancellationToken);
                if (result.MessageType == WebSocketMessageType.Close)
                {
                    if (_socket.State == WebSocketState.CloseReceived)
                        await _socket.CloseOutputAsync(WebSocketCloseStatus.NormalClosure, "", CancellationToken.None);
                    return null;
                }
                filled += result.Count;
                if (!result.EndOfMessage) continue;
                var decoded = FrameCodec.Decode(target.AsMemory(0, filled), fromClient: false);
                if (!decoded.Success) throw new InvalidDataException("Bad frame from server: " + decoded.ErrorText);
                return decoded.Message;
            }
        }
    }

    // Stands in the send queue for a ping, which is stamped with the local time only as it is written: time it spent
    // queued behind other frames would otherwise count as network delay on the way out and skew the clock estimate.
    private static readonly byte[] PingMarker = [];

    private async Task SendLoopAsync()
    {
        try
        {
            await foreach (var queued in _outbox.Reader.ReadAllAsync(_stop.Token))
            {
                var frame = ReferenceEquals(queued, PingMarker) ? FrameCodec.Encode(new Ping(ClockSync.LocalNow)) : queued;
                await _socket.SendAsync(frame, WebSocketMessageType.Binary, true, _stop.Token);
            }
        }
        catch (Exception e) when (e is WebSocketException or OperationCanceledException or IOException or ObjectDisposedException)
        {
            _stop.Cancel();
        }
    }

    private async Task PingLoopAsync()
    {
        try
        {
            // A quick burst first so the clock is good within a few round trips, then the steady pace.
            for (var i = 0; i < 4; i++)
            {
                _outbox.Writer.TryWrite(PingMarker);
                await Task.Delay(TimeSpan.FromMilliseconds(50), _stop.Token);
            }
            using var timer = new PeriodicTimer(_settings.PingInterval);
            while (await timer.WaitForNextTickAsync(_stop.Token)) _outbox.Writer.TryWrite(PingMarker);
        }
        catch (OperationCanceledException)
        {
        }
    }

    private volatile bool _closedByClient;

    /// <summary>Says goodbye properly; the receive loop ends when the server answers the close, or a second later.</summary>
    public async Task CloseAsync()
    {
        _closedByClient = true;
        try
        {
            using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(1));
            await _socket.CloseOutputAsync(WebSocketCloseStatus.NormalClosure, "bye", timeout.Token);
        }
        catch (Exception e) when (e is WebSocketException or OperationCanceledException or IOException or ObjectDisposedException)
        {
        }
        try
        {
            _stop.CancelAfter(TimeSpan.FromSeconds(1));
        }
        catch (ObjectDisposedException)
        {
            // The server answered the close first and the connection is already disposed: nothing left to stop.
        }
    }

    public async ValueTask DisposeAsync()
    {
        if (_socket.State == WebSocketState.Open)
        {
            try
            {
                using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(1));
                await _socket.CloseOutputAsync(WebSocketCloseStatus.NormalClosure, "bye", timeout.Token);
            }
            catch (Exception e) when (e is WebSocketException or OperationCanceledException or IOException)
            {
            }
        }
        _stop.Cancel();
        _socket.Dispose();
        _stop.Dispose();
    }
}

internal sealed class ServerRefusedException(ErrorCode code, string text) : Exception(text)
{
    public ErrorCode Code { get; } = code;
}
