using KiteDuel.Net.Protocol;
using KiteDuel.Server.Gateway;
using KiteDuel.Server.Grains;

namespace KiteDuel.Server.Rooms;

/// <summary>The in-room requests, each checked, applied and sent on; the caller holds the room's lock.</summary>
internal sealed partial class RoomState
{
    /// <summary>Applies one request; <paramref name="frame"/> is the request as it arrived.</summary>
    private void Handle(RoomMember sender, INetMessage request, ReadOnlyMemory<byte> frame)
    {
        // A message type without a handler here falls through to InvalidArgument and is answered
        // like any other refusal.
        var result = request switch
        {
            Rpc m => OnRpc(sender, m, frame),
            TransformUpdate m => OnTransform(sender, m),
            SetPlayerProperties m => OnSetPlayerProperties(sender, m),
            SetRoomProperties m => OnSetRoomProperties(sender, m),
            SetRoomState m => OnSetRoomState(sender, m),
            LoadScene m => OnLoadScene(sender, m),
            Instantiate m => OnInstantiate(sender, m),
            Destroy m => OnDestroy(sender, m),
            DestroyAll => OnDestroyAll(sender),
            RequestViewIds => OnRequestViewIds(sender),
            _ => ErrorCode.InvalidArgument,
        };
        // Success gets no reply of its own. A refusal goes to the sender alone and carries the
        // request's kind, which tells the client what was refused.
        if (result != ErrorCode.None)
            SendTo(sender, FrameCodec.Encode(new ErrorMessage(result, ErrorTexts.For(result), request.Kind)));
    }

    private ErrorCode OnRpc(RoomMember sender, Rpc rpc, ReadOnlyMemory<byte> request)
    {
        if (!Validation.IsRpc(rpc)) return ErrorCode.InvalidArgument;
        // Scene objects (ids below the allocated range) exist on every client already; allocated ids must be live objects.
        if (rpc.ViewId >= ProtocolConstants.FirstAllocatedViewId && !_views.ContainsKey(rpc.ViewId)) return ErrorCode.UnknownView;
        // The sender ran All and AllBuffered calls itself when it sent them.
        if (rpc.Target != RpcTarget.AllBuffered && SoleLocalRecipient(sender) is { } recipient)
        {
            // The event's only holder is that connection's queue, so its array goes back to the pool once written.
            Deliver(recipient, RelayFrames.RpcEvent(request, sender.Number, ServerClock.Now, SentFramePool.Rent), pooled: true);
            return ErrorCode.None;
        }
        var frame = RelayFrames.RpcEvent(request, sender.Number, ServerClock.Now);
        if (rpc.Target == RpcTarget.AllBuffered && !TryLog(new BufferedEntry(sender.Number, rpc.ViewId, frame))) return ErrorCode.TooLarge;
        Broadcast(frame, except: sender);
        return ErrorCode.None;
    }

    /// <summary>The longest a streamed sample may have been on its way and still keep the time it was taken.</summary>
    public const double MaxSampleAge = 1;

    /// <summary>
    /// The moment a streamed sample was taken, as its sender says, kept within the last second: never later
    /// than now (a claim from the future would hold the copies back), never unknown or long past.
    /// </summary>
    internal static double SampleTime(double sampledAt)
    {
        // The clock is read once, so the lower bound, the upper bound and the fallback agree.
        double now = ServerClock.Now;
        // With now at 100, a claim of 99.7 is kept, 98.5 becomes 99, 100.2 becomes 100, and NaN or
        // a negative number becomes 100.
        return double.IsFinite(sampledAt) && sampledAt > 0 ? Math.Clamp(sampledAt, now - MaxSampleAge, now) : now; // 0: not given
    }

    private ErrorCode OnTransform(RoomMember sender, TransformUpdate update)
    {
        if (update.ViewId >= ProtocolConstants.FirstAllocatedViewId)
        {
            if (!_views.TryGetValue(update.ViewId, out var view)) return ErrorCode.UnknownView;
            if (view.OwnerNumber != sender.Number) return ErrorCode.NotViewOwner;
        }
        var sampled = new TransformEvent(update.ViewId, update.Position, update.Rotation, sender.Number, SampleTime(update.SampledAt));
        if (SoleLocalRecipient(sender) is { } recipient)
            Deliver(recipient, FrameCodec.Encode(sampled, SentFramePool.Rent), pooled: true);
        else
            Broadcast(FrameCodec.Encode(sampled), except: sender);
        return ErrorCode.None;
    }

    private ErrorCode OnSetPlayerProperties(RoomMember writer, SetPlayerProperties request)
    {
        if (!Validation.IsPropertyTable(request.Properties)) return ErrorCode.InvalidArgument;
        if (!_members.TryGetValue(request.TargetNumber, out var target)) return ErrorCode.UnknownPlayer;
        // The size cap applies to the merged table, not to the request, so the result is built and
        // measured before Apply changes the member's own table.
        var updated = PropertyTables.Applied(target.Properties, request.Properties);
        if (SizeOf(updated) > ProtocolConstants.MaxPlayerPropertyBytes) return ErrorCode.TooLarge;
        PropertyTables.Apply(target.Properties, request.Properties);
        // Only the changed entries are sent, together with the writer's number, since the writer
        // and the target may be different members. The writer gets the event too.
        Broadcast(FrameCodec.Encode(new PlayerPropertiesChanged(target.Number, request.Properties, writer.Number)), except: null);
        return ErrorCode.None;
    }

    private ErrorCode OnSetRoomProperties(RoomMember writer, SetRoomProperties request)
    {
        if (!Validation.IsPropertyTable(request.Properties)) return ErrorCode.InvalidArgument;
        var updated = PropertyTables.Applied(_settings.Properties, request.Properties);
        // The lobby's view can change only when a written key is one of LobbyKeys. With LobbyKeys
        // holding just "map", writing "score" skips both the lobby size check and the report,
        // while writing "map" brings in both.
        var touchesLobby = request.Properties.Keys.Any(_settings.LobbyKeys.Contains);
        if (SizeOf(updated) > ProtocolConstants.MaxRoomPropertyBytes
            || (touchesLobby && SizeOf(LobbyView(updated, _settings.LobbyKeys)) > ProtocolConstants.MaxLobbyPropertyBytes))
            return ErrorCode.TooLarge;
        PropertyTables.Apply(_settings.Properties, request.Properties);
        Broadcast(FrameCodec.Encode(new RoomPropertiesChanged(request.Properties, writer.Number)), except: null);
        if (touchesLobby) ReportToLobby();
        return ErrorCode.None;
    }

    private ErrorCode OnSetRoomState(RoomMember writer, SetRoomState request)
    {
        // A null field means "leave as it is", so a request can close the room without touching
        // its listing. Join reads both flags.
        _settings = _settings with
        {
            IsOpen = request.IsOpen ?? _settings.IsOpen,
            IsListed = request.IsListed ?? _settings.IsListed,
        };
        // The event carries the resulting values, not the request's, so receivers never have to
        // interpret a null.
        Broadcast(FrameCodec.Encode(new RoomStateChanged(_settings.IsOpen, _settings.IsListed, writer.Number)), except: null);
        ReportToLobby();
        return ErrorCode.None;
    }

    private ErrorCode OnLoadScene(RoomMember sender, LoadScene request)
    {
        if (sender.Number != _masterNumber) return ErrorCode.NotMasterClient;
        if (!Validation.IsName(request.Scene)) return ErrorCode.InvalidArgument;
        // Kept for RoomSnapshot, which gives later joiners the current scene. Views and the log
        // are left alone by a scene change.
        _scene = request.Scene;
        Broadcast(FrameCodec.Encode(new SceneLoaded(request.Scene, sender.Number)), except: sender);
        return ErrorCode.None;
    }

    private ErrorCode OnInstantiate(RoomMember sender, Instantiate request)
    {
        if (!Validation.IsName(request.Template)) return ErrorCode.InvalidArgument;
        // The id must come from a block allocated to this sender, which keeps two members from
        // claiming the same one. An id still in use is refused below, but it can be used again
        // once its object is destroyed.
        if (!sender.OwnsViewId(request.ViewId)) return ErrorCode.ViewIdNotAllocated;
        if (_views.ContainsKey(request.ViewId)) return ErrorCode.InvalidArgument;
        var frame = FrameCodec.Encode(new Instantiated(request.ViewId, request.Template, request.Position, request.Rotation, sender.Number));
        // This is the last step that can refuse, so it precedes the registration in _views and
        // there is nothing to undo when the log is full.
        if (!TryLog(new BufferedEntry(sender.Number, request.ViewId, frame))) return ErrorCode.TooLarge;
        _views.Add(request.ViewId, new RoomView(request.ViewId, sender.Number, request.Template));
        Broadcast(frame, except: sender);
        return ErrorCode.None;
    }

    private ErrorCode OnDestroy(RoomMember sender, Destroy request)
    {
        if (!_views.TryGetValue(request.ViewId, out var view)) return ErrorCode.UnknownView;
        // The master client may destroy anyone's object; other members only their own.
        if (view.OwnerNumber != sender.Number && sender.Number != _masterNumber) return ErrorCode.NotViewOwner;
        _views.Remove(request.ViewId);
        // Removes the object's Instantiated frame and its buffered calls, so joiners are not sent
        // events for an object that is gone, and their bytes are free again.
        RemoveLogged(e => e.ViewId == request.ViewId);
        Broadcast(FrameCodec.Encode(new Destroyed([request.ViewId], sender.Number)), except: sender);
        return ErrorCode.None;
    }

    private ErrorCode OnDestroyAll(RoomMember sender)
    {
        if (sender.Number != _masterNumber) return ErrorCode.NotMasterClient;
        _views.Clear();
        ClearLog();
        Broadcast(FrameCodec.Encode(new DestroyedAll(sender.Number)), except: sender);
        return ErrorCode.None;
    }

    private ErrorCode OnRequestViewIds(RoomMember sender)
    {
        // A member that keeps asking would grow the id space without bound; a handful of blocks is plenty for a match.
        if (sender.ViewIdBlocks.Count >= ProtocolConstants.MaxViewIdBlocks) return ErrorCode.InvalidArgument;
        // The block given on joining counts towards the cap as well, so a member can obtain one
        // block fewer than the cap by asking.
        var block = AllocateViewIds(sender);
        SendTo(sender, FrameCodec.Encode(new ViewIdBlock(block.Start, block.Count)));
        return ErrorCode.None;
    }

    /// <summary>Keeps an entry for later joiners unless the log would grow past its cap, or all rooms' logs past theirs.</summary>
    private bool TryLog(BufferedEntry entry)
    {
        if (_logBytes + entry.Frame.Length > ProtocolConstants.MaxReplayLogBytes || !replayBudget.TryTake(entry.Frame.Length)) return false;
        _log.Add(entry);
        _logBytes += entry.Frame.Length;
        return true;
    }

    private void RemoveLogged(Predicate<BufferedEntry> match)
    {
        var removed = 0;
        foreach (var entry in _log)
            if (match(entry)) removed += entry.Frame.Length;
        _log.RemoveAll(match);
        _logBytes -= removed;
        replayBudget.Give(removed);
    }

    private void ClearLog()
    {
        _log.Clear();
        // Trimmed too: a full log's backing array would otherwise stay with the room while it lives.
        _log.TrimExcess();
        replayBudget.Give(_logBytes);
        _logBytes = 0;
    }
}
