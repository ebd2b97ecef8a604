/*
 * Runs one WebSocket from hello to close. RunAsync authenticates the first frame, attaches this
 * object to the user's grain as its observer, then handles frames until ReceiveAsync returns null,
 * after which it detaches and closes. Meanwhile the grain calls Push and End, so sends from both
 * sides share the _writing semaphore. End sends its reason first and then cancels _ended, which
 * wakes the receive loop and leaves the closing to RunAsync.
 */
using System.Net.WebSockets;
using KiteDuel.Net.Social;
using KiteDuel.Server.Gateway;

namespace KiteDuel.Server.Social.Presence;

/// <summary>
/// One presence connection on this gateway: the hello with the access token, then the client's frames passed to
/// the user's grain, and the grain's frames written back. Silence for the server's presence silence limit ends it.
/// </summary>
internal sealed class PresenceSession(WebSocket socket, long id, IGrainFactory grains, AccountService accounts,
    TimeSpan handshakeTimeout, TimeSpan silenceLimit) : IPresenceObserver
{
    /// <summary>
    /// A WebSocket allows one outstanding send at a time, and the loop's replies can overlap with
    /// the grain's pushes; closing takes the same turn.
    /// </summary>
    private readonly SemaphoreSlim _writing = new(1, 1);
    private readonly CancellationTokenSource _ended = new();
    // Bursts of friend lists and messages pass; a flood is dropped with a notice.
    private readonly TokenBucket _budget = new(60, 20);
    /// <summary>
    /// The first cause recorded wins, since each assignment uses ??=; it becomes the close
    /// description, and null gives an empty one.
    /// </summary>
    private string? _endReason;

    public async Task RunAsync(CancellationToken stopping)
    {
        // Joins server stop and End into one token, so either one interrupts the wait for a frame.
        using var linked = CancellationTokenSource.CreateLinkedTokenSource(stopping, _ended.Token);
        var buffer = new byte[PresenceFrame.MaxBytes];
        var hello = await ReceiveAsync(buffer, handshakeTimeout, linked.Token);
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
        var account = await accounts.AuthenticateAsync(hello.Token);
        if (account is null)
        {
            await RefuseAsync("That access token is not valid (ended, expired or never issued). Log in again.");
            return;
        }
        // The grain key below comes from the authenticated account; the id in the hello only has
        // to agree with it.
        if (hello.User != account.UserId)
        {
            await RefuseAsync("That user id is not the one this access token belongs to.");
            return;
        }
        var grain = grains.GetGrain<IPresenceGrain>(account.UserId);
        var reference = grains.CreateObjectReference<IPresenceObserver>(this);
        try
        {
            // Attach precedes the welcome, so frames the client sends after seeing it already
            // match the grain's session. It sits inside the try so that a failure still reaches
            // Detach, which ignores a session that is not attached.
            await grain.Attach(id, account.TokenHash, reference);
            await WriteAsync(new PresenceFrame { Type = PresenceFrame.Welcome, User = account.UserId }.Encode());
            while (await ReceiveAsync(buffer, silenceLimit, linked.Token) is { } frame)
            {
                // Answered before the budget is charged, so keep-alives use no tokens and still
                // get a reply during a flood.
                if (frame.Type == PresenceFrame.Ping)
                {
                    await WriteAsync(new PresenceFrame { Type = PresenceFrame.Pong }.Encode());
                    continue;
                }
                if (!_budget.TryTake())
                {
                    await ErrorAsync("Too many frames; this one was dropped.");
                    continue;
                }
                await HandleAsync(grain, frame);
            }
        }
        finally
        {
            // Detaching comes before the close, so friends hear offline without waiting for a slow
            // socket.
            await grain.Detach(id);
            grains.DeleteObjectReference<IPresenceObserver>(reference);
            await CloseAsync(_endReason);
        }
    }

    private async Task HandleAsync(IPresenceGrain grain, PresenceFrame frame)
    {
        switch (frame.Type)
        {
            // The when clauses also require the fields, so a known type with a missing field falls
            // to the default error.
            case PresenceFrame.SetStatus when frame.StatusValue is { } status:
                await grain.SetStatus(id, status);
                break;
            case PresenceFrame.AddFriends when frame.Ids is { } ids:
                // Malformed and repeated ids are dropped without an error to the client.
                await grain.Watch(id, ids.Where(SocialIds.IsWellFormed).Distinct().ToArray());
                break;
            case PresenceFrame.Message when frame is { To: { } to, Text: { } text }:
                if (!SocialIds.IsWellFormed(to)) await ErrorAsync("That is not a user id.");
                else if (text.Length is 0 or > AccountRules.MaxMessageLength)
                    await ErrorAsync($"A message holds 1 to {AccountRules.MaxMessageLength} characters.");
                else await grain.Send(id, to, text);
                break;
            default:
                await ErrorAsync($"A '{frame.Type}' frame with these fields is not understood.");
                break;
        }
    }

    /// <summary>The next frame; null when the client closed, fell silent too long, sent a frame too big or not text, or the session ended.</summary>
    private async Task<PresenceFrame?> ReceiveAsync(byte[] buffer, TimeSpan limit, CancellationToken ct)
    {
        // Silence is timed beside the read rather than by cancelling it: a cancelled read aborts the socket, and the
        // client should get a proper close with the reason.
        using var silence = CancellationTokenSource.CreateLinkedTokenSource(ct);
        // One timer spans the whole call, so fragments and undecodable frames do not extend the
        // limit; only a decoded frame does, through the next call.
        var timer = Task.Delay(limit, silence.Token);
        try
        {
            while (true)
            {
                var filled = 0;
                ValueWebSocketReceiveResult result;
                do
                {
                    // A message ending exactly on the buffer's last byte has already left the loop
                    // and is accepted; only an unfinished one gets here with a full buffer.
                    if (filled == buffer.Length)
                    {
                        _endReason ??= $"A frame is at most {PresenceFrame.MaxBytes} bytes.";
                        return null;
                    }
                    var read = socket.ReceiveAsync(buffer.AsMemory(filled), CancellationToken.None).AsTask();
                    // The timer task also completes when ct is cancelled. The read is then left
                    // pending, which works because both callers stop receiving once they get null.
                    if (await Task.WhenAny(read, timer) != read)
                    {
                        // On cancellation the reason is left alone: End has set its own, and a
                        // server stop has none.
                        if (!ct.IsCancellationRequested) _endReason ??= "Nothing arrived for too long.";
                        return null;
                    }
                    result = await read;
                    if (result.MessageType == WebSocketMessageType.Close) return null;
                    filled += result.Count;
                } while (!result.EndOfMessage);
                if (result.MessageType != WebSocketMessageType.Text)
                {
                    _endReason ??= "Frames are JSON text.";
                    return null;
                }
                // Undecodable text costs the client an error frame, not the connection; the loop
                // starts again with an empty buffer.
                if (PresenceFrame.Decode(buffer.AsSpan(0, filled)) is { } frame) return frame;
                await ErrorAsync("That frame is not a JSON object with a type.");
            }
        }
        catch (WebSocketException)
        {
            return null;
        }
        finally
        {
            // Stops the delay, which would otherwise run on to its limit after each received
            // frame.
            silence.Cancel();
        }
    }

    private Task ErrorAsync(string reason) => WriteAsync(new PresenceFrame { Type = PresenceFrame.Error, Reason = reason }.Encode());

    /// <summary>
    /// Used only before Attach, so there is no grain to detach from.
    /// </summary>
    private async Task RefuseAsync(string reason)
    {
        await WriteAsync(new PresenceFrame { Type = PresenceFrame.Refused, Reason = reason }.Encode());
        await CloseAsync(reason);
    }

    private async Task WriteAsync(byte[] frame)
    {
        await _writing.WaitAsync();
        try
        {
            // Checked while holding the semaphore, so a push that waited behind the close is
            // skipped.
            if (socket.State == WebSocketState.Open)
                await socket.SendAsync(frame, WebSocketMessageType.Text, true, CancellationToken.None);
        }
        catch (WebSocketException)
        {
        }
        finally
        {
            _writing.Release();
        }
    }

    private async Task CloseAsync(string? reason)
    {
        await _writing.WaitAsync();
        try
        {
            if (socket.State is WebSocketState.Open or WebSocketState.CloseReceived)
            {
                using var grace = new CancellationTokenSource(TimeSpan.FromSeconds(2));
                // The protocol allows 123 bytes of close reason; 120 ASCII characters fit within
                // that.
                var description = reason is null ? "" : reason.Length > 120 ? reason[..120] : reason;
                // Sends the close frame without waiting for the client's answer, so an
                // unresponsive client cannot hold the session open.
                await socket.CloseOutputAsync(WebSocketCloseStatus.NormalClosure, description, grace.Token);
            }
        }
        catch (Exception e) when (e is WebSocketException or OperationCanceledException)
        {
        }
        finally
        {
            _writing.Release();
        }
    }

    // Calls from the grain: write in the background so the grain never waits on a slow socket.
    public Task Push(byte[] frame)
    {
        _ = WriteAsync(frame);
        return Task.CompletedTask;
    }

    public Task End(string reason)
    {
        _ = EndAsync(reason);
        return Task.CompletedTask;
    }

    private async Task EndAsync(string reason)
    {
        // The frame must go out before the cancel, because the loop then closes the socket and
        // WriteAsync would skip it. The reason is also set before the cancel, so RunAsync finds it
        // when closing.
        await WriteAsync(new PresenceFrame { Type = PresenceFrame.Refused, Reason = reason }.Encode());
        _endReason ??= reason;
        _ended.Cancel();
    }
}
