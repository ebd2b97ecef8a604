using KiteDuel.Net.Protocol;
using Orleans.Placement;
using Orleans.Runtime;

namespace KiteDuel.Server.Grains;

/// <summary>
/// One room: members in join order, the master client, properties, networked objects, the replay log and the scene.
/// Runs one request at a time, so every member sees events in the same order. Lives in memory while anyone is in it.
/// </summary>
[PreferLocalPlacement]
public sealed class RoomGrain(IClusterMembershipService membership, Gateway.LocalGateways localGateways) : Grain, IRoomGrain
{
    private static readonly TimeSpan DeadGatewayCheckPeriod = TimeSpan.FromSeconds(5);

    private readonly SortedDictionary<int, RoomMember> _members = new();
    private readonly Dictionary<MemberKey, RoomMember> _byKey = new();
    private readonly Dictionary<int, RoomView> _views = new();
    private readonly List<BufferedEntry> _log = new();

    private bool _exists;
    private RoomSettings _settings = new(0, true, true, true, new(), []);
    private int _nextNumber = ProtocolConstants.FirstPlayerNumber;
    private int _nextViewIdBlock = ProtocolConstants.FirstAllocatedViewId;
    private int _masterNumber;
    private string? _scene;
    private long _lobbyVersion;

    private string RoomName => GrainKeys.RoomName(this.GetPrimaryKeyString());
    private ILobbyGrain Lobby => GrainFactory.GetGrain<ILobbyGrain>(GrainKeys.GameVersion(this.GetPrimaryKeyString()));

    public override Task OnActivateAsync(CancellationToken cancellationToken)
    {
        // A gateway process that dies takes its connections with it; without this they would sit in the room forever.
        this.RegisterGrainTimer(DropMembersOfDeadGateways, DeadGatewayCheckPeriod, DeadGatewayCheckPeriod);
        return Task.CompletedTask;
    }

    public Task<JoinReply> Create(JoinRequest request, byte[] settings)
    {
        if (_exists) return Task.FromResult(JoinReply.Failed(ErrorCode.RoomAlreadyExists));
        var parsed = Blob.To<RoomSettings>(settings);
        _settings = parsed with
        {
            Properties = PropertyTables.WithoutNulls(parsed.Properties),
            LobbyKeys = parsed.LobbyKeys.Distinct().ToArray(),
        };
        _exists = true;
        return Task.FromResult(AddMember(request, created: true));
    }

    public Task<JoinReply> Join(JoinRequest request, bool randomJoin)
    {
        if (!_exists)
        {
            DeactivateOnIdle();
            return Task.FromResult(JoinReply.Failed(ErrorCode.RoomNotFound));
        }
        if (_byKey.ContainsKey(request.Member.Key)) return Task.FromResult(JoinReply.Failed(ErrorCode.AlreadyInRoom));
        if (!_settings.IsOpen || (randomJoin && !_settings.IsListed))
            return Task.FromResult(JoinReply.Failed(ErrorCode.RoomClosed));
        if (IsFull) return Task.FromResult(JoinReply.Failed(ErrorCode.RoomFull));
        return Task.FromResult(AddMember(request, created: false));
    }

    private bool IsFull => _settings.MaxPlayers > 0 && _members.Count >= _settings.MaxPlayers;

    private JoinReply AddMember(JoinRequest request, bool created)
    {
        var properties = PropertyTables.WithoutNulls(Blob.To<Dictionary<string, NetValue>>(request.PlayerProperties));
        var member = new RoomMember(_nextNumber++, request.Nickname, request.Member, properties);
        var block = AllocateViewIds(member);
        if (_members.Count == 0) _masterNumber = member.Number;

        // Everyone already here hears about the newcomer before it starts receiving anything else.
        Broadcast(FrameCodec.Encode(new PlayerEntered(member.ToInfo())), except: null);

        _members.Add(member.Number, member);
        _byKey.Add(member.Endpoint.Key, member);

        var frames = new List<byte[]>(_log.Count + 1)
        {
            FrameCodec.Encode(new RoomJoined(
                RoomName, created, member.Number, _masterNumber, _settings,
                _members.Values.Select(m => m.ToInfo()).ToArray(), _scene, block.Start, block.Count)),
        };
        frames.AddRange(_log.Select(e => e.Frame));
        member.NextSequence = frames.Count;
        ReportToLobby();
        return new JoinReply(ErrorCode.None, frames.ToArray());
    }

    private (int Start, int Count) AllocateViewIds(RoomMember member)
    {
        var block = (_nextViewIdBlock, ProtocolConstants.ViewIdBlockSize);
        _nextViewIdBlock += ProtocolConstants.ViewIdBlockSize;
        member.ViewIdBlocks.Add(block);
        return block;
    }

    public Task Leave(MemberKey key)
    {
        if (_byKey.TryGetValue(key, out var member)) RemoveMember(member);
        return Task.CompletedTask;
    }

    private void RemoveMember(RoomMember leaver)
    {
        _members.Remove(leaver.Number);
        _byKey.Remove(leaver.Endpoint.Key);

        if (_members.Count == 0)
        {
            // An empty room is gone: its name is free again and its objects and buffered calls are dropped.
            _exists = false;
            _views.Clear();
            _log.Clear();
            ReportToLobby(removed: true);
            DeactivateOnIdle();
            return;
        }

        if (_settings.CleanupOnLeave)
        {
            var removedViews = _views.Values.Where(v => v.OwnerNumber == leaver.Number).Select(v => v.ViewId).ToHashSet();
            foreach (var id in removedViews) _views.Remove(id);
            _log.RemoveAll(e => e.SenderNumber == leaver.Number || removedViews.Contains(e.ViewId));
            if (removedViews.Count > 0)
                Broadcast(FrameCodec.Encode(new Destroyed(removedViews.Order().ToArray(), leaver.Number)), except: null);
        }

        Broadcast(FrameCodec.Encode(new PlayerLeft(leaver.Number)), except: null);
        if (leaver.Number == _masterNumber)
        {
            _masterNumber = _members.Keys.First();
            Broadcast(FrameCodec.Encode(new MasterSwitched(_masterNumber)), except: null);
        }
        ReportToLobby();
    }

    public Task SetNickname(MemberKey key, string nickname)
    {
        if (_byKey.TryGetValue(key, out var member))
        {
            member.Nickname = nickname;
            Broadcast(FrameCodec.Encode(new NicknameChanged(member.Number, nickname)), except: null);
        }
        return Task.CompletedTask;
    }

    public Task Post(MemberKey key, long sequence, byte[] frame)
    {
        // A member that just left may still have calls in flight; they are dropped like the member.
        if (!_byKey.TryGetValue(key, out var sender)) return Task.CompletedTask;
        if (sequence < sender.NextPost) return Task.CompletedTask;
        if (sequence > sender.NextPost)
        {
            sender.EarlyPosts[sequence] = frame;
            return Task.CompletedTask;
        }
        Handle(sender, frame);
        sender.NextPost++;
        while (sender.EarlyPosts.Remove(sender.NextPost, out var next) && _byKey.ContainsKey(key))
        {
            Handle(sender, next);
            sender.NextPost++;
        }
        return Task.CompletedTask;
    }

    private void Handle(RoomMember sender, byte[] frame)
    {
        var decoded = FrameCodec.Decode(frame, fromClient: true);
        var result = decoded.Message switch
        {
            Rpc m => OnRpc(sender, m),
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
        if (result != ErrorCode.None)
            SendTo(sender, FrameCodec.Encode(new ErrorMessage(result, Gateway.ErrorTexts.For(result), decoded.Message!.Kind)));
    }

    private ErrorCode OnRpc(RoomMember sender, Rpc rpc)
    {
        if (!Validation.IsRpc(rpc)) return ErrorCode.InvalidArgument;
        // Scene objects (ids below the allocated range) exist on every client already; allocated ids must be live objects.
        if (rpc.ViewId >= ProtocolConstants.FirstAllocatedViewId && !_views.ContainsKey(rpc.ViewId)) return ErrorCode.UnknownView;
        var frame = FrameCodec.Encode(new RpcEvent(rpc.ViewId, rpc.Method, rpc.Arguments, sender.Number, ServerClock.Now));
        if (rpc.Target == RpcTarget.AllBuffered) _log.Add(new BufferedEntry(sender.Number, rpc.ViewId, frame));
        // The sender ran All and AllBuffered calls itself when it sent them.
        Broadcast(frame, except: sender);
        return ErrorCode.None;
    }

    private ErrorCode OnTransform(RoomMember sender, TransformUpdate update)
    {
        if (update.ViewId >= ProtocolConstants.FirstAllocatedViewId)
        {
            if (!_views.TryGetValue(update.ViewId, out var view)) return ErrorCode.UnknownView;
            if (view.OwnerNumber != sender.Number) return ErrorCode.NotViewOwner;
        }
        Broadcast(FrameCodec.Encode(new TransformEvent(update.ViewId, update.Position, update.Rotation, sender.Number, ServerClock.Now)),
            except: sender);
        return ErrorCode.None;
    }

    private ErrorCode OnSetPlayerProperties(RoomMember writer, SetPlayerProperties request)
    {
        if (!Validation.IsPropertyTable(request.Properties)) return ErrorCode.InvalidArgument;
        if (!_members.TryGetValue(request.TargetNumber, out var target)) return ErrorCode.UnknownPlayer;
        PropertyTables.Apply(target.Properties, request.Properties);
        Broadcast(FrameCodec.Encode(new PlayerPropertiesChanged(target.Number, request.Properties, writer.Number)), except: null);
        return ErrorCode.None;
    }

    private ErrorCode OnSetRoomProperties(RoomMember writer, SetRoomProperties request)
    {
        if (!Validation.IsPropertyTable(request.Properties)) return ErrorCode.InvalidArgument;
        PropertyTables.Apply(_settings.Properties, request.Properties);
        Broadcast(FrameCodec.Encode(new RoomPropertiesChanged(request.Properties, writer.Number)), except: null);
        if (request.Properties.Keys.Any(_settings.LobbyKeys.Contains)) ReportToLobby();
        return ErrorCode.None;
    }

    private ErrorCode OnSetRoomState(RoomMember writer, SetRoomState request)
    {
        _settings = _settings with
        {
            IsOpen = request.IsOpen ?? _settings.IsOpen,
            IsListed = request.IsListed ?? _settings.IsListed,
        };
        Broadcast(FrameCodec.Encode(new RoomStateChanged(_settings.IsOpen, _settings.IsListed, writer.Number)), except: null);
        ReportToLobby();
        return ErrorCode.None;
    }

    private ErrorCode OnLoadScene(RoomMember sender, LoadScene request)
    {
        if (sender.Number != _masterNumber) return ErrorCode.NotMasterClient;
        if (!Validation.IsName(request.Scene)) return ErrorCode.InvalidArgument;
        _scene = request.Scene;
        Broadcast(FrameCodec.Encode(new SceneLoaded(request.Scene, sender.Number)), except: sender);
        return ErrorCode.None;
    }

    private ErrorCode OnInstantiate(RoomMember sender, Instantiate request)
    {
        if (!Validation.IsName(request.Template)) return ErrorCode.InvalidArgument;
        if (!sender.OwnsViewId(request.ViewId)) return ErrorCode.ViewIdNotAllocated;
        if (_views.ContainsKey(request.ViewId)) return ErrorCode.InvalidArgument;
        _views.Add(request.ViewId, new RoomView(request.ViewId, sender.Number, request.Template));
        var frame = FrameCodec.Encode(new Instantiated(request.ViewId, request.Template, request.Position, request.Rotation, sender.Number));
        _log.Add(new BufferedEntry(sender.Number, request.ViewId, frame));
        Broadcast(frame, except: sender);
        return ErrorCode.None;
    }

    private ErrorCode OnDestroy(RoomMember sender, Destroy request)
    {
        if (!_views.TryGetValue(request.ViewId, out var view)) return ErrorCode.UnknownView;
        if (view.OwnerNumber != sender.Number && sender.Number != _masterNumber) return ErrorCode.NotViewOwner;
        _views.Remove(request.ViewId);
        _log.RemoveAll(e => e.ViewId == request.ViewId);
        Broadcast(FrameCodec.Encode(new Destroyed([request.ViewId], sender.Number)), except: sender);
        return ErrorCode.None;
    }

    private ErrorCode OnDestroyAll(RoomMember sender)
    {
        if (sender.Number != _masterNumber) return ErrorCode.NotMasterClient;
        _views.Clear();
        _log.Clear();
        Broadcast(FrameCodec.Encode(new DestroyedAll(sender.Number)), except: sender);
        return ErrorCode.None;
    }

    private ErrorCode OnRequestViewIds(RoomMember sender)
    {
        // A member that keeps asking would grow the id space without bound; a handful of blocks is plenty for a match.
        if (sender.ViewIdBlocks.Count >= 16) return ErrorCode.InvalidArgument;
        var block = AllocateViewIds(sender);
        SendTo(sender, FrameCodec.Encode(new ViewIdBlock(block.Start, block.Count)));
        return ErrorCode.None;
    }

    private void SendTo(RoomMember member, byte[] frame)
    {
        var endpoint = member.Endpoint;
        if (localGateways.Find(endpoint.Key.Gateway) is { } local)
            local.DeliverRoom(endpoint.Key.Connection, endpoint.JoinToken, member.NextSequence++, frame);
        else
            endpoint.Gateway.DeliverRoom([endpoint.Key.Connection], [endpoint.JoinToken], [member.NextSequence++], frame).Ignore();
    }

    /// <summary>
    /// Members on this process's gateway get the frame handed over directly; the others get one observer call per
    /// delivery point, however many members it serves.
    /// </summary>
    private void Broadcast(byte[] frame, RoomMember? except)
    {
        List<RoomMember>? remote = null;
        foreach (var member in _members.Values)
        {
            if (member == except) continue;
            var endpoint = member.Endpoint;
            if (localGateways.Find(endpoint.Key.Gateway) is { } local)
                local.DeliverRoom(endpoint.Key.Connection, endpoint.JoinToken, member.NextSequence++, frame);
            else
                (remote ??= []).Add(member);
        }
        if (remote is null) return;
        foreach (var group in remote.GroupBy(m => m.Endpoint.Gateway))
        {
            var members = group.ToArray();
            group.Key.DeliverRoom(
                members.Select(m => m.Endpoint.Key.Connection).ToArray(),
                members.Select(m => m.Endpoint.JoinToken).ToArray(),
                members.Select(m => m.NextSequence++).ToArray(),
                frame).Ignore();
        }
    }

    private void ReportToLobby(bool removed = false)
    {
        var lobbyProperties = new Dictionary<string, NetValue>();
        foreach (var key in _settings.LobbyKeys)
            if (_settings.Properties.TryGetValue(key, out var value)) lobbyProperties[key] = value;
        Lobby.RoomChanged(new RoomSummary(
            RoomName, _members.Count, _settings.MaxPlayers, _settings.IsOpen, _settings.IsListed, removed,
            Blob.Of(lobbyProperties), ++_lobbyVersion)).Ignore();
    }

    private Task DropMembersOfDeadGateways(CancellationToken cancellationToken)
    {
        var snapshot = membership.CurrentSnapshot;
        foreach (var member in _members.Values.ToArray())
        {
            if (snapshot.GetSiloStatus(member.Endpoint.Silo) == SiloStatus.Dead) RemoveMember(member);
        }
        return Task.CompletedTask;
    }
}
