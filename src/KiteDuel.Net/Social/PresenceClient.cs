/*
 * Keeps a WebSocket to the presence service open from a background task and hands what arrives to
 * the thread that calls Service. Connect starts RunAsync, which calls ConnectOnceAsync for each
 * attempt; that says hello, repeats the stored friends and status, then receives while
 * SendLoopAsync drains the outbox. Calls that send only put encoded frames in the outbox, and
 * incoming frames become closures in _events. Service must therefore be called regularly, or no
 * callback is raised. The caller's thread and the task share the status and friends under _lock.
 */
using System.Collections.Concurrent;
using System.Net.WebSockets;
using System.Threading.Channels;

namespace KiteDuel.Net.Social;

/// <summary>
/// The presence connection: own status, friends' status changes, private messages and friend news. The socket work
/// runs in the background; every callback is raised from <see cref="Service"/>, on the thread that calls it.
/// A connection that drops is made again (with the status and friends it had) until <see cref="Disconnect"/> or a refusal.
/// </summary>
public sealed class PresenceClient : IDisposable
{
    /// <summary>Sent when nothing else was, well inside the server's 15 s silence limit.</summary>
    private static readonly TimeSpan PingEvery = TimeSpan.FromSeconds(4);
    private static readonly TimeSpan MaxRetryDelay = TimeSpan.FromSeconds(10);

    private readonly Uri _address;
    private readonly ConcurrentQueue<Action> _events = new();
    private readonly Lock _lock = new();
    private readonly HashSet<string> _friends = [];
    /// <summary>
    /// Null until SetStatus is first called, and then no status frame is sent on connecting.
    /// </summary>
    private int? _status;
    /// <summary>
    /// Made by Connect and kept through its reconnects, so frames written while the socket is down
    /// wait here for the next welcome.
    /// </summary>
    private Channel<byte[]>? _outbox;
    private CancellationTokenSource? _stop;
    private Task? _run;

    public PresenceClient(Uri serviceUrl)
    {
        var http = SocialClient.HttpBase(serviceUrl);
        // HttpBase has already reduced the scheme to http or https and thrown for anything else,
        // so two cases are enough here.
        _address = new UriBuilder(http.Scheme == "https" ? "wss" : "ws", http.Host, http.Port, PresenceFrame.Path).Uri;
    }

    /// <summary>
    /// Changed by the queued closures and by Disconnect, not by the socket task directly, so it
    /// stays in step with the callbacks and can lag behind the socket until Service runs.
    /// </summary>
    public bool IsConnected { get; private set; }

    public event Action? Connected;
    public event Action<string>? Refused;
    /// <summary>
    /// Can come without a Connected before it: a first attempt that fails is reported here too.
    /// </summary>
    public event Action<string>? Disconnected;
    public event Action<string, int>? StatusUpdated;
    public event Action<string, string, string>? PrivateMessage;
    /// <summary>A private message the server did not deliver: the recipient id and why.</summary>
    public event Action<string, string>? PrivateMessageDropped;
    public event Action<FriendInvitation>? FriendInvitationReceived;
    public event Action<string>? FriendAdded;
    /// <summary>A friendship ended (either side removed it, or the friend's account was deleted).</summary>
    public event Action<string>? FriendRemoved;

    /// <summary>Starts connecting as this user; the server refuses a user id that is not the token's. A second call replaces the first.</summary>
    public void Connect(string userId, string accessToken)
    {
        // Stops the earlier run before the lock is taken, which can block the caller for up to two
        // seconds.
        Disconnect();
        lock (_lock)
        {
            _stop = new CancellationTokenSource();
            _outbox = Channel.CreateUnbounded<byte[]>(new UnboundedChannelOptions { SingleReader = true });
            // The token is copied to a local because the lambda runs later, when Disconnect may
            // already have set _stop to null.
            var stop = _stop.Token;
            _run = Task.Run(() => RunAsync(userId, accessToken, stop));
        }
    }

    public void Service()
    {
        while (_events.TryDequeue(out var raise)) raise();
    }

    public void SetStatus(int status)
    {
        // Stored before sending: without a connection Send drops the frame, and the stored value
        // is what ConnectOnceAsync sends after the welcome.
        lock (_lock) _status = status;
        Send(new PresenceFrame { Type = PresenceFrame.SetStatus, StatusValue = status });
    }

    public void AddFriends(IEnumerable<string> userIds)
    {
        // Malformed ids are left out and repeats within this call are merged; 450 remaining ids go
        // out as frames of 200, 200 and 50.
        var ids = userIds.Where(SocialIds.IsWellFormed).Distinct().ToArray();
        if (ids.Length == 0) return;
        lock (_lock) _friends.UnionWith(ids);
        // Sent in slices so a long friends list stays under the frame limit.
        foreach (var slice in ids.Chunk(200)) Send(new PresenceFrame { Type = PresenceFrame.AddFriends, Ids = slice });
    }

    public void SendPrivateMessage(string toUserId, string text) =>
        Send(new PresenceFrame { Type = PresenceFrame.Message, To = toUserId, Text = text });

    /// <summary>Closes the connection; no callbacks for it are raised after this returns, except a pending Disconnected.</summary>
    public void Disconnect()
    {
        Task? run;
        lock (_lock)
        {
            // A null _stop means there is no run to end, so a second call does nothing.
            if (_stop is null) return;
            _stop.Cancel();
            _outbox!.Writer.TryComplete();
            run = _run;
            _stop = null;
            _outbox = null;
            _run = null;
        }
        // Waits outside the lock because the task takes the same lock to copy the status and
        // friends; holding it here could stall both until the timeout.
        try
        {
            run?.Wait(TimeSpan.FromSeconds(2));
        }
        catch (AggregateException)
        {
        }
        // Cleared after the wait, so that events the task queued while it was ending go too.
        _events.Clear();
        // True only if Service has already raised Connected, so a caller that never saw Connected
        // gets no Disconnected from here. It is queued, not raised, so it needs one more Service
        // call.
        if (IsConnected)
        {
            IsConnected = false;
            _events.Enqueue(() => Disconnected?.Invoke("disconnected"));
        }
    }

    public void Dispose() => Disconnect();

    private void Send(PresenceFrame frame)
    {
        // Without a run the outbox is null and the frame is dropped silently. The lock keeps
        // Disconnect from swapping the outbox in between.
        lock (_lock) _outbox?.Writer.TryWrite(frame.Encode());
    }

    private async Task RunAsync(string userId, string token, CancellationToken stop)
    {
        var delay = TimeSpan.FromSeconds(1);
        var wasUp = true; // so a first attempt that fails is reported once
        while (!stop.IsCancellationRequested)
        {
            var outcome = await ConnectOnceAsync(userId, token, stop);
            if (outcome.Refused is { } reason)
            {
                // A refusal ends the loop for good; only a new Connect tries again.
                _events.Enqueue(() => { IsConnected = false; Refused?.Invoke(reason); });
                return;
            }
            // A requested stop reports nothing here, since Disconnect queues its own event.
            if (stop.IsCancellationRequested) return;
            // Reports the loss of a welcomed connection, or the first failure of a run; later
            // failed attempts in a row stay quiet.
            if (outcome.WasWelcomed || wasUp)
            {
                var why = outcome.Problem;
                _events.Enqueue(() => { IsConnected = false; Disconnected?.Invoke(why); });
            }
            wasUp = false;
            if (outcome.WasWelcomed) delay = TimeSpan.FromSeconds(1);
            try
            {
                await Task.Delay(delay, stop);
            }
            catch (OperationCanceledException)
            {
                return;
            }
            // Failed attempts in a row wait 1, 2, 4, 8, then 10 seconds each, as 16 is cut to
            // MaxRetryDelay; a welcome puts the wait back to 1.
            delay = TimeSpan.FromTicks(Math.Min(delay.Ticks * 2, MaxRetryDelay.Ticks));
        }
    }

    /// <summary>
    /// A non-null Refused tells RunAsync to give up; otherwise Problem is the text for
    /// Disconnected. WasWelcomed resets the retry delay.
    /// </summary>
    private sealed record Outcome(bool WasWelcomed, string? Refused, string Problem);

    private async Task<Outcome> ConnectOnceAsync(string userId, string token, CancellationToken stop)
    {
        using var socket = new ClientWebSocket();
        using var linked = CancellationTokenSource.CreateLinkedTokenSource(stop);
        var welcomed = false;
        try
        {
            await socket.ConnectAsync(_address, linked.Token);
            await SendNowAsync(socket, new PresenceFrame { Type = PresenceFrame.Hello, User = userId, Token = token }.Encode(), linked.Token);
            var buffer = new byte[PresenceFrame.MaxBytes];
            var first = await ReceiveAsync(socket, buffer, linked.Token);
            if (first?.Type == PresenceFrame.Refused) return new Outcome(false, first.Reason ?? "refused", "");
            // A connection closed before any answer gives a null first frame, which also ends up
            // here and is tried again.
            if (first?.Type != PresenceFrame.Welcome) return new Outcome(false, null, "the presence service did not answer the hello");
            welcomed = true;
            _events.Enqueue(() => { IsConnected = true; Connected?.Invoke(); });
            // What this client had said before a reconnect is said again.
            int? status;
            string[] friends;
            lock (_lock)
            {
                status = _status;
                friends = [.. _friends];
            }
            foreach (var slice in friends.Chunk(200))
                await SendNowAsync(socket, new PresenceFrame { Type = PresenceFrame.AddFriends, Ids = slice }.Encode(), linked.Token);
            if (status is { } s) await SendNowAsync(socket, new PresenceFrame { Type = PresenceFrame.SetStatus, StatusValue = s }.Encode(), linked.Token);

            // Started only after the frames above are sent, because a WebSocket allows one send at
            // a time and from here on this loop does the sending.
            var sending = SendLoopAsync(socket, linked.Token);
            try
            {
                while (await ReceiveAsync(socket, buffer, linked.Token) is { } frame)
                {
                    if (frame.Type == PresenceFrame.Refused) return new Outcome(true, frame.Reason ?? "refused", "");
                    Dispatch(frame);
                }
                return new Outcome(true, null, socket.CloseStatusDescription is { Length: > 0 } d ? d : "the presence service closed the connection");
            }
            finally
            {
                // Cancelling the linked source ends the send loop but leaves stop untouched, so
                // RunAsync can still reconnect. The loop is awaited so that it is finished before
                // the socket is disposed and before another attempt reads the outbox, which is set
                // up for a single reader.
                linked.Cancel();
                try { await sending; } catch (Exception e) when (e is OperationCanceledException or WebSocketException) { }
            }
        }
        catch (Exception e) when (e is WebSocketException or OperationCanceledException or IOException or HttpRequestException)
        {
            return new Outcome(welcomed, null, stop.IsCancellationRequested ? "disconnected" : "presence connection lost: " + e.Message);
        }
    }

    private async Task SendLoopAsync(ClientWebSocket socket, CancellationToken ct)
    {
        var outbox = _outbox;
        if (outbox is null) return;
        var ping = new PresenceFrame { Type = PresenceFrame.Ping }.Encode();
        while (!ct.IsCancellationRequested)
        {
            // A new timer each round: a frame sent after 3 seconds starts a fresh 4 second wait,
            // so pings go out only when the outbox stays empty.
            using var wait = CancellationTokenSource.CreateLinkedTokenSource(ct);
            wait.CancelAfter(PingEvery);
            byte[] next;
            try
            {
                // False means Disconnect completed the outbox and nothing is left in it.
                if (!await outbox.Reader.WaitToReadAsync(wait.Token)) return;
                if (!outbox.Reader.TryRead(out next!)) continue;
            }
            catch (OperationCanceledException) when (!ct.IsCancellationRequested)
            {
                next = ping;
            }
            await SendNowAsync(socket, next, ct);
        }
    }

    private static Task SendNowAsync(ClientWebSocket socket, byte[] frame, CancellationToken ct) =>
        socket.SendAsync(frame, WebSocketMessageType.Text, true, ct);

    private static async Task<PresenceFrame?> ReceiveAsync(ClientWebSocket socket, byte[] buffer, CancellationToken ct)
    {
        while (true)
        {
            var filled = 0;
            ValueWebSocketReceiveResult result;
            do
            {
                // Checked only when more of the message is still to come, so a frame of exactly
                // MaxBytes that ends there is accepted.
                if (filled == buffer.Length) throw new WebSocketException("the presence service sent a frame over the size limit");
                result = await socket.ReceiveAsync(buffer.AsMemory(filled), ct);
                if (result.MessageType == WebSocketMessageType.Close) return null;
                filled += result.Count;
            } while (!result.EndOfMessage);
            // Bytes that do not decode are skipped and the next message is read, so one bad frame
            // does not end the connection.
            if (PresenceFrame.Decode(buffer.AsSpan(0, filled)) is { } frame) return frame;
        }
    }

    private void Dispatch(PresenceFrame frame)
    {
        // Each case also demands the fields its callback needs; a frame lacking one, or of a type
        // not listed such as a pong, is ignored.
        switch (frame.Type)
        {
            case PresenceFrame.Status when frame is { User: { } user, StatusValue: { } status }:
                _events.Enqueue(() => StatusUpdated?.Invoke(user, status));
                break;
            case PresenceFrame.Message when frame is { From: { } from, To: { } to, Text: { } text }:
                _events.Enqueue(() => PrivateMessage?.Invoke(from, to, text));
                break;
            case PresenceFrame.Dropped when frame is { To: { } to }:
                var reason = frame.Reason ?? "not delivered";
                _events.Enqueue(() => PrivateMessageDropped?.Invoke(to, reason));
                break;
            case PresenceFrame.Invitation when frame.InvitationValue is { } body:
                var invitation = SocialClient.ToInvitation(body);
                _events.Enqueue(() => FriendInvitationReceived?.Invoke(invitation));
                break;
            case PresenceFrame.FriendAdded when frame.User is { } friend:
                _events.Enqueue(() => FriendAdded?.Invoke(friend));
                break;
            case PresenceFrame.FriendRemoved when frame.User is { } former:
                _events.Enqueue(() => FriendRemoved?.Invoke(former));
                break;
        }
    }
}
