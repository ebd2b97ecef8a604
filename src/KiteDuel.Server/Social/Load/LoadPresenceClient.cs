/*
 * Plays one user of the presence load test over a WebSocket. ConnectAsync says hello with the
 * token, waits for the welcome, registers the friends, starts the receive loop and goes online, in
 * that order. From then on the loop is the socket's only reader and passes friends' statuses to
 * the shared Run, while status changes and pings from other tasks take turns in SendAsync.
 * DisposeAsync closes the socket and gives the loop a moment to end.
 */
using System.Net.WebSockets;
using KiteDuel.Net.Social;

namespace KiteDuel.Server.Social.Load;

/// <summary>A bare presence connection for the load test: it reports each status frame to the run as it arrives.</summary>
internal sealed class LoadPresenceClient : IAsyncDisposable
{
    private readonly ClientWebSocket _socket = new();
    /// <summary>
    /// A WebSocket allows one send at a time, and keep-alive pings can coincide with a status
    /// change.
    /// </summary>
    private readonly SemaphoreSlim _sending = new(1, 1);
    private readonly PresenceLoadTest.Run _run;
    private Task? _receiving;

    private LoadPresenceClient(PresenceLoadTest.Run run) => _run = run;

    public int Status { get; private set; }

    /// <summary>The server ended the connection before the test did (silence, overload): its user shows offline.</summary>
    public bool ClosedByServer { get; private set; }

    /// <summary>Friends this client has seen online; touched by its receive loop only.</summary>
    private readonly HashSet<int> _seenOnline = [];

    public static async Task<LoadPresenceClient> ConnectAsync(Uri address, int user, string token, PresenceLoadTest.Run run, CancellationToken ct)
    {
        var client = new LoadPresenceClient(run);
        await client._socket.ConnectAsync(address, ct);
        await client.SendAsync(new PresenceFrame { Type = PresenceFrame.Hello, User = PresenceLoadSeed.IdOf(user), Token = token });
        var buffer = new byte[PresenceFrame.MaxBytes];
        var welcome = await client.ReceiveAsync(buffer);
        if (welcome?.Type != PresenceFrame.Welcome) throw new InvalidOperationException($"user {user}: {welcome?.Reason ?? "no welcome"}");
        var half = run.FriendCount / 2;
        // Names the same ring of friends that the seed wrote. With 10 clients and 4 friends, user
        // 0 takes offsets -2, -1, 1 and 2 and gets 8, 9, 1 and 2; adding the client count keeps
        // the remainder from going negative.
        var friends = Enumerable.Range(-half, run.FriendCount + 1).Where(d => d != 0)
            .Select(d => PresenceLoadSeed.IdOf((user + d + run.Clients.Length) % run.Clients.Length)).ToArray();
        await client.SendAsync(new PresenceFrame { Type = PresenceFrame.AddFriends, Ids = friends });
        // The loop takes over the handshake's buffer, so nothing else may receive on this socket
        // from here on.
        client._receiving = client.ReceiveLoopAsync(buffer);
        await client.SetStatusAsync(2);
        return client;
    }

    public async Task SetStatusAsync(int status)
    {
        Status = status;
        await SendAsync(new PresenceFrame { Type = PresenceFrame.SetStatus, StatusValue = status });
    }

    public Task PingAsync(CancellationToken ct) => SendAsync(new PresenceFrame { Type = PresenceFrame.Ping });

    private async Task SendAsync(PresenceFrame frame)
    {
        await _sending.WaitAsync();
        try
        {
            // A closed socket drops the frame without an error, so a ping to it does no harm and a
            // status change simply never reaches the friends.
            if (_socket.State == WebSocketState.Open) await _socket.SendAsync(frame.Encode(), WebSocketMessageType.Text, true, CancellationToken.None);
        }
        finally
        {
            _sending.Release();
        }
    }

    private async Task ReceiveLoopAsync(byte[] buffer)
    {
        try
        {
            while (await ReceiveAsync(buffer) is { } frame)
            {
                if (frame is { Type: PresenceFrame.Status, User: { } id, StatusValue: { } status })
                {
                    var friend = PresenceLoadSeed.UserOf(id);
                    // Add is true only the first time, so a friend who goes offline and comes back
                    // is not counted again among the initial statuses.
                    _run.StatusSeen(friend, status, firstOnline: status == 2 && _seenOnline.Add(friend));
                }
            }
            // A null frame means a close message; the flag tells whether this side asked for it.
            ClosedByServer = !_disposing;
        }
        catch (WebSocketException)
        {
            ClosedByServer = !_disposing;
        }
    }

    /// <summary>
    /// Joins the pieces of one message until its end or until the buffer is full. Null is kept for
    /// a close, so a message that cannot be decoded comes back as a frame of an unknown type and
    /// the loop carries on.
    /// </summary>
    private async Task<PresenceFrame?> ReceiveAsync(byte[] buffer)
    {
        var filled = 0;
        ValueWebSocketReceiveResult result;
        do
        {
            result = await _socket.ReceiveAsync(buffer.AsMemory(filled), CancellationToken.None);
            if (result.MessageType == WebSocketMessageType.Close) return null;
            filled += result.Count;
        } while (!result.EndOfMessage && filled < buffer.Length);
        return PresenceFrame.Decode(buffer.AsSpan(0, filled)) ?? new PresenceFrame { Type = "unreadable" };
    }

    private volatile bool _disposing;

    public async ValueTask DisposeAsync()
    {
        // Set before closing, so that the receive loop does not take the end for the server's
        // doing. Both waits are bounded, at two seconds and one second, so a silent server cannot
        // hold up the test.
        _disposing = true;
        try
        {
            using var grace = new CancellationTokenSource(TimeSpan.FromSeconds(2));
            if (_socket.State == WebSocketState.Open) await _socket.CloseAsync(WebSocketCloseStatus.NormalClosure, "", grace.Token);
        }
        catch (Exception e) when (e is WebSocketException or OperationCanceledException)
        {
        }
        if (_receiving is not null) await Task.WhenAny(_receiving, Task.Delay(1000));
        _socket.Dispose();
    }
}
