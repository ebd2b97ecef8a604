using System.Net.WebSockets;
using KiteDuel.Net.Social;
using KiteDuel.Server.Gateway;
using KiteDuel.Server.Hosting;

namespace KiteDuel.Server.Social.Presence;

/// <summary>
/// One presence connection on this gateway: the hello with the access token, then the client's frames passed to
/// the user's grain, and the grain's frames written back through a capped outbox. The reader never waits on a
/// write, so silence is timed even when the client stopped reading; a client that lets the outbox fill is dropped.
/// </summary>
internal sealed class PresenceSession : IPresenceObserver
{
    private readonly WebSocket _socket;
    private readonly long _id;
    private readonly IGrainFactory _grains;
    private readonly AccountService _accounts;
    private readonly ServerOptions _options;
    private readonly PresenceOutbox _outbox;
    private readonly CancellationTokenSource _ended = new();
    // Bursts of friend lists and messages pass; a flood is dropped with a notice.
    private readonly TokenBucket _budget;
    private string? _endReason;
    private int _closeStatus = (int)WebSocketCloseStatus.NormalClosure;
    private string? _userId;
    private IPresenceGrain? _grain;

    public PresenceSession(WebSocket socket, long id, IGrainFactory grains, AccountService accounts, ServerOptions options)
    {
        _socket = socket;
        _id = id;
        _grains = grains;
        _accounts = accounts;
        _options = options;
        _budget = new TokenBucket(options.PresenceRateBurst, options.PresenceRatePerSecond);
        _outbox = new PresenceOutbox(socket, options.PresenceMaxQueuedFrames, options.PresenceMaxQueuedBytes);
        _outbox.Overflow += () => EndWith(PresenceFrame.CloseNotReading, "Messages were not read; the connection was dropped.");
    }

    public async Task RunAsync(CancellationToken stopping)
    {
        using var linked = CancellationTokenSource.CreateLinkedTokenSource(stopping, _ended.Token);
        var buffer = new byte[PresenceFrame.MaxBytes];
        var hello = await ReceiveAsync(buffer, _options.HandshakeTimeout, linked.Token);
        if (hello is not { Type: PresenceFrame.Hello })
        {
            await RefuseAsync(hello is null ? "No hello arrived." : "The first frame must be the hello.");
            return;
        }
        if (hello.Token is not { Length: > 0 })
        {
            await RefuseAsync("An access token is needed; log in first.");
            return;
        }
        var account = await _accounts.AuthenticateAsync(hello.Token);
        if (account is null)
        {
            await RefuseAsync("That access token is not valid (ended, expired or never issued). Log in again.");
            return;
        }
        if (hello.User != account.UserId)
        {
            await RefuseAsync("That user id is not the one this access token belongs to.");
            return;
        }
        _userId = account.UserId;
        var grain = _grains.GetGrain<IPresenceGrain>(account.UserId);
        var reference = _grains.CreateObjectReference<IPresenceObserver>(this);
        try
        {
            await grain.Attach(_id, account.TokenHash, reference);
            _grain = grain;
            _outbox.Send(new PresenceFrame { Type = PresenceFrame.Welcome, User = account.UserId }.Encode());
            while (await ReceiveAsync(buffer, _options.PresenceSilenceLimit, linked.Token) is { } frame)
            {
                if (frame.Type == PresenceFrame.Ping)
                {
                    _outbox.Send(PongFrame);
                    continue;
                }
                if (!_budget.TryTake())
                {
                    Error("Too many frames; this one was dropped.");
                    continue;
                }
                Handle(grain, frame);
            }
        }
        finally
        {
            await grain.Detach(_id);
            _grains.DeleteObjectReference<IPresenceObserver>(reference);
            await CloseAsync();
        }
    }

    private static readonly byte[] PongFrame = new PresenceFrame { Type = PresenceFrame.Pong }.Encode();

    /// <summary>The first step of a server stop: friends hear this user go offline while the connection still hears theirs.</summary>
    public Task GoOfflineAsync() => _grain?.GoingOffline(_id) ?? Task.CompletedTask;

    /// <summary>Ends the connection with <paramref name="closeStatus"/> once what is queued has been written.</summary>
    public void EndWith(int closeStatus, string reason)
    {
        // The first ending wins; the outbox, the reader and a server stop may each call this on their own thread.
        lock (_ended)
        {
            if (_endReason is null)
            {
                _endReason = reason;
                _closeStatus = closeStatus;
            }
        }
        _ended.Cancel();
    }

    private void Handle(IPresenceGrain grain, PresenceFrame frame)
    {
        switch (frame.Type)
        {
            case PresenceFrame.SetStatus when frame.StatusValue is { } status:
                grain.SetStatus(_id, status);
                break;
            case PresenceFrame.AddFriends when frame.Ids is { } ids:
                grain.Watch(_id, ids.Where(SocialIds.IsWellFormed).Distinct().ToArray());
                break;
            case PresenceFrame.Message when frame is { To: { } to, Text: { } text }:
                if (!SocialIds.IsWellFormed(to)) Error("That is not a user id.");
                else if (text.Length is 0 or > AccountRules.MaxMessageLength)
                    Error($"A message holds 1 to {AccountRules.MaxMessageLength} characters.");
                else grain.Send(_id, to, text);
                break;
            default:
                Error($"A '{frame.Type}' frame with these fields is not understood.");
                break;
        }
    }

    /// <summary>The next frame; null when the client closed, fell silent too long, sent a frame too big or not text, or the session ended.</summary>
    private async Task<PresenceFrame?> ReceiveAsync(byte[] buffer, TimeSpan limit, CancellationToken ct)
    {
        // Silence is timed beside the read rather than by cancelling it: a cancelled read aborts the socket, and the
        // client should get a proper close with the reason.
        using var silence = CancellationTokenSource.CreateLinkedTokenSource(ct);
        var timer = Task.Delay(limit, silence.Token);
        try
        {
            while (true)
            {
                var filled = 0;
                ValueWebSocketReceiveResult result;
                do
                {
                    if (filled == buffer.Length)
                    {
                        EndWith((int)WebSocketCloseStatus.MessageTooBig, $"A frame is at most {PresenceFrame.MaxBytes} bytes.");
                        return null;
                    }
                    var read = _socket.ReceiveAsync(buffer.AsMemory(filled), CancellationToken.None).AsTask();
                    if (await Task.WhenAny(read, timer) != read)
                    {
                        if (!ct.IsCancellationRequested) EndWith(PresenceFrame.CloseSilent, "Nothing arrived for too long.");
                        return null;
                    }
                    result = await read;
                    if (result.MessageType == WebSocketMessageType.Close) return null;
                    filled += result.Count;
                } while (!result.EndOfMessage);
                if (result.MessageType != WebSocketMessageType.Text)
                {
                    EndWith((int)WebSocketCloseStatus.InvalidMessageType, "Frames are JSON text.");
                    return null;
                }
                if (PresenceFrame.Decode(buffer.AsSpan(0, filled)) is { } frame) return frame;
                Error("That frame is not a JSON object with a type.");
            }
        }
        catch (WebSocketException)
        {
            return null;
        }
        finally
        {
            silence.Cancel();
        }
    }

    private void Error(string reason) => _outbox.Send(new PresenceFrame { Type = PresenceFrame.Error, Reason = reason }.Encode());

    private async Task RefuseAsync(string reason)
    {
        _outbox.Send(new PresenceFrame { Type = PresenceFrame.Refused, Reason = reason }.Encode());
        EndWith((int)WebSocketCloseStatus.NormalClosure, reason);
        await CloseAsync();
    }

    /// <summary>
    /// Writes what is queued, then the close frame with the reason. A client that does not read gets neither in
    /// time and its socket is dropped, so a stalled connection never holds the session (or a server stop) open.
    /// </summary>
    private async Task CloseAsync()
    {
        var grace = _options.CloseGrace;
        if (!_outbox.Overflowed) await _outbox.DrainAsync(grace);
        _outbox.Abandon();
        try
        {
            if (!_outbox.Overflowed && _socket.State is WebSocketState.Open or WebSocketState.CloseReceived)
            {
                using var timeout = new CancellationTokenSource(grace);
                var description = _endReason is null ? "" : _endReason.Length > 120 ? _endReason[..120] : _endReason;
                await _socket.CloseOutputAsync((WebSocketCloseStatus)_closeStatus, description, timeout.Token);
                return;
            }
        }
        catch (Exception e) when (e is WebSocketException or OperationCanceledException or IOException)
        {
        }
        _socket.Abort();
    }

    // Calls from the grain: queued, so the grain never waits on a slow socket.
    public Task Push(byte[] frame)
    {
        _outbox.Send(frame);
        return Task.CompletedTask;
    }

    /// <summary>A friend's message: its sender hears "delivered" only once it was written to this socket.</summary>
    public Task PushMessage(string fromId, string text)
    {
        var me = _userId!;
        var sender = _grains.GetGrain<IPresenceGrain>(fromId);
        _outbox.Send(new PresenceOutbox.Item(
            new PresenceFrame { Type = PresenceFrame.Message, From = fromId, To = me, Text = text }.Encode(),
            Written: () => sender.Delivered(me, text),
            Lost: () => sender.NotDelivered(me, "That friend's connection is not taking messages; it was not delivered.")));
        return Task.CompletedTask;
    }

    public Task End(string reason)
    {
        _outbox.Send(new PresenceFrame { Type = PresenceFrame.Refused, Reason = reason }.Encode());
        EndWith((int)WebSocketCloseStatus.NormalClosure, reason);
        return Task.CompletedTask;
    }
}
