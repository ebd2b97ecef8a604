using System.Net.WebSockets;
using KiteDuel.Net.Protocol;

namespace KiteDuel.Server.Tests.Support;

/// <summary>A bare WebSocket speaking the protocol by hand, to send what a well-behaved client never would.</summary>
public sealed class RawClient : IAsyncDisposable
{
    private readonly ClientWebSocket _socket = new();

    /// <param name="from">A loopback address to connect from (127.0.0.1 when null), so a test can be several remote addresses.</param>
    public static async Task<RawClient> ConnectAsync(Uri server, string gameVersion, string nickname = "raw", bool hello = true,
        System.Net.IPAddress? from = null)
    {
        var client = new RawClient();
        client._socket.Options.CollectHttpResponseDetails = true;
        if (from is null) await client._socket.ConnectAsync(server, CancellationToken.None);
        else await client._socket.ConnectAsync(server, From(from), CancellationToken.None);
        if (hello)
        {
            await client.SendAsync(new Hello(ProtocolConstants.ProtocolVersion, gameVersion, nickname));
            Assert.IsType<Welcome>(await client.ReceiveAsync());
        }
        return client;
    }

    public WebSocketCloseStatus? CloseStatus => _socket.CloseStatus;

    /// <summary>An HTTP invoker whose connections leave from <paramref name="local"/>.</summary>
    public static HttpMessageInvoker From(System.Net.IPAddress local) => Server.Load.LoopbackFrom.Invoker(local);

    /// <summary>
    /// Opens a WebSocket without saying hello, for counting connections: null when it was accepted, else the HTTP
    /// status the server refused it with (0 when there was no answer at all, or none within 10 s).
    /// </summary>
    public static async Task<(RawClient? Client, int Refusal)> TryOpenAsync(Uri server, System.Net.IPAddress from)
    {
        var client = new RawClient();
        client._socket.Options.CollectHttpResponseDetails = true;
        using var patience = new CancellationTokenSource(TimeSpan.FromSeconds(10));
        try
        {
            await client._socket.ConnectAsync(server, From(from), patience.Token);
            return (client, 0);
        }
        catch (Exception e) when (e is WebSocketException or OperationCanceledException)
        {
            var status = (int)client._socket.HttpStatusCode;
            client._socket.Dispose();
            return (null, status);
        }
    }

    public Task SendAsync(INetMessage message) => SendRawAsync(FrameCodec.Encode(message));

    public async Task SendRawAsync(byte[] bytes, WebSocketMessageType type = WebSocketMessageType.Binary) =>
        await _socket.SendAsync(bytes, type, true, CancellationToken.None);

    /// <summary>Next frame from the server; null once it closed the connection.</summary>
    public async Task<INetMessage?> ReceiveAsync()
    {
        using var timeout = new CancellationTokenSource(Wait.Ceiling);
        // One byte over the documented cap, so a frame the server should never send is seen rather than cut.
        var buffer = new byte[ProtocolConstants.MaxFrameBytes + 1];
        var filled = 0;
        while (true)
        {
            if (filled == buffer.Length) Assert.Fail($"The server sent a frame over {ProtocolConstants.MaxFrameBytes} bytes.");
            var result = await _socket.ReceiveAsync(buffer.AsMemory(filled), timeout.Token);
            if (result.MessageType == WebSocketMessageType.Close) return null;
            filled += result.Count;
            if (!result.EndOfMessage) continue;
            Assert.True(filled <= ProtocolConstants.MaxFrameBytes, $"The server sent a frame of {filled} bytes.");
            var decoded = FrameCodec.Decode(buffer.AsMemory(0, filled), fromClient: false);
            Assert.True(decoded.Success, decoded.ErrorText);
            return decoded.Message;
        }
    }

    /// <summary>Reads until a message of type T arrives (skipping others); fails if the connection closes first.</summary>
    public async Task<T> ReceiveAsync<T>() where T : class, INetMessage
    {
        while (true)
        {
            var message = await ReceiveAsync();
            if (message is null) Assert.Fail($"Closed ({_socket.CloseStatus}) before a {typeof(T).Name} came.");
            if (message is T wanted) return wanted;
        }
    }

    /// <summary>Reads everything up to the close and returns the frames seen.</summary>
    public async Task<List<INetMessage>> ReadUntilClosedAsync()
    {
        var seen = new List<INetMessage>();
        while (await ReceiveAsync() is { } message) seen.Add(message);
        return seen;
    }

    public async ValueTask DisposeAsync()
    {
        try
        {
            if (_socket.State == WebSocketState.Open)
                await _socket.CloseOutputAsync(WebSocketCloseStatus.NormalClosure, "", CancellationToken.None);
        }
        catch (WebSocketException)
        {
        }
        _socket.Dispose();
    }
}
