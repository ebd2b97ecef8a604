using KiteDuel.Net.Protocol;
using KiteDuel.Server.Gateway;
using KiteDuel.Server.Grains;
using Orleans.Runtime;

namespace KiteDuel.Server.Rooms;

/// <summary>
/// One room: members in join order, the master client, properties, networked objects, the replay log and the scene.
/// Everything happens under one lock, so every member sees the room's events in one order, whether a request came
/// through the room grain's turn or was relayed straight from a gateway of this process.
/// </summary>
internal sealed partial class RoomState(string key, LocalGateways localGateways, RemoteLinks remoteLinks, ILobbyGrain lobby,
    ReplayBudget replayBudget)
{
    private readonly Lock _gate = new();
    private readonly SortedDictionary<int, RoomMember> _members = new();
    // The same members in number order, for the per-message broadcast: a list walks without allocating.
    private readonly List<RoomMember> _inOrder = new();
    private readonly Dictionary<MemberKey, RoomMember> _byKey = new();
    private readonly Dictionary<int, RoomView> _views = new();
    private readonly List<BufferedEntry> _log = new();
    private readonly List<RoomMember> _remoteScratch = new();

    private bool _exists;
    private bool _closed;
    private RoomSettings _settings = new(0, true, true, true, new(), []);
    private int _logBytes;
    private int _nextNumber = ProtocolConstants.FirstPlayerNumber;
    private int _nextViewIdBlock = ProtocolConstants.FirstAllocatedViewId;
    private int _masterNumber;
    private string? _scene;
    private long _lobbyVersion;

    public string Key { get; } = key;

    public bool Exists
    {
        get
        {
            lock (_gate) return _exists;
        }
    }
    private string RoomName => GrainKeys.RoomName(Key);

    /// <summary>
    /// The grain went away (the room emptied, or its process is stopping); requests still arriving are dropped. Members
    /// still here (on other processes, when this one stops) are told the room has ended, after every earlier event.
    /// </summary>
    public void Close()
    {
        lock (_gate)
        {
            _closed = true;
            ClearLog();
            foreach (var member in _inOrder) Deliver(member, RoomEnded);
            _members.Clear();
            _inOrder.Clear();
            _byKey.Clear();
        }
    }

    /// <summary>The event that ends a member's stay from the room's side; the gateway answers it with RoomLeft.</summary>
    public static readonly byte[] RoomEnded = [];

    /// <summary>
    /// Creates the room with its first member. <paramref name="redirectTo"/>, when set, is this process's gateway
    /// address for a creator connected elsewhere: a create that would succeed sends the creator here instead.
    /// </summary>
    public JoinReply Create(JoinRequest request, RoomSettings settings, IGatewayObserver? host, string? redirectTo = null)
    {
        lock (_gate)
        {
            if (_exists) return JoinReply.Failed(ErrorCode.RoomAlreadyExists);
            if (redirectTo is not null) return JoinReply.Redirect(redirectTo);
            var properties = PropertyTables.WithoutNulls(settings.Properties);
            var lobbyKeys = settings.LobbyKeys.Distinct().ToArray();
            if (SizeOf(properties) > ProtocolConstants.MaxRoomPropertyBytes
                || SizeOf(LobbyView(properties, lobbyKeys)) > ProtocolConstants.MaxLobbyPropertyBytes)
                return JoinReply.Failed(ErrorCode.TooLarge);
            if (PlayerPropertiesOf(request) is not { } playerProperties) return JoinReply.Failed(ErrorCode.TooLarge);
            _settings = settings with { Properties = properties, LobbyKeys = lobbyKeys };
            _exists = true;
            return AddMember(request, playerProperties, created: true, host);
        }
    }

    /// <summary>Adds a member; a joiner connected elsewhere is sent to <paramref name="redirectTo"/> once nothing refuses it.</summary>
    public JoinReply Join(JoinRequest request, bool randomJoin, IGatewayObserver? host, string? redirectTo = null)
    {
        lock (_gate)
        {
            if (!_exists) return JoinReply.Failed(ErrorCode.RoomNotFound);
            if (_byKey.ContainsKey(request.Member.Key)) return JoinReply.Failed(ErrorCode.AlreadyInRoom);
            if (!_settings.IsOpen || (randomJoin && !_settings.IsListed)) return JoinReply.Failed(ErrorCode.RoomClosed);
            if (_settings.MaxPlayers > 0 && _members.Count >= _settings.MaxPlayers) return JoinReply.Failed(ErrorCode.RoomFull);
            if (PlayerPropertiesOf(request) is not { } playerProperties) return JoinReply.Failed(ErrorCode.TooLarge);
            if (redirectTo is not null) return JoinReply.Redirect(redirectTo);
            return AddMember(request, playerProperties, created: false, host);
        }
    }

    private static Dictionary<string, NetValue>? PlayerPropertiesOf(JoinRequest request)
    {
        var properties = PropertyTables.WithoutNulls(Blob.To<Dictionary<string, NetValue>>(request.PlayerProperties));
        return SizeOf(properties) <= ProtocolConstants.MaxPlayerPropertyBytes ? properties : null;
    }

    private JoinReply AddMember(JoinRequest request, Dictionary<string, NetValue> properties, bool created, IGatewayObserver? host)
    {
        var member = new RoomMember(_nextNumber++, request.Nickname, request.Member, properties);
        var block = AllocateViewIds(member);
        if (_members.Count == 0) _masterNumber = member.Number;

        // Everyone already here hears about the newcomer before it starts receiving anything else.
        Broadcast(FrameCodec.Encode(new PlayerEntered(member.ToInfo())), except: null);

        _members.Add(member.Number, member);
        _inOrder.Add(member);
        _byKey.Add(member.Endpoint.Key, member);
        member.LocalSession = localGateways.Find(member.Endpoint.Key.Gateway)?.Session(member.Endpoint.Key.Connection);

        var frames = new List<byte[]>(_log.Count + 2);
        frames.AddRange(RoomSnapshot.Frames(RoomName, created, member.Number, _masterNumber, _settings,
            _members.Values.Select(m => m.ToInfo()).ToList(), _scene, block));
        frames.AddRange(_log.Select(e => e.Frame));
        member.NextSequence = frames.Count;
        ReportToLobby();
        return new JoinReply(ErrorCode.None, frames.ToArray(), host);
    }

    private (int Start, int Count) AllocateViewIds(RoomMember member)
    {
        var block = (_nextViewIdBlock, ProtocolConstants.ViewIdBlockSize);
        _nextViewIdBlock += ProtocolConstants.ViewIdBlockSize;
        member.ViewIdBlocks.Add(block);
        return block;
    }

    /// <summary>Removes the member; true when the room is now empty and gone.</summary>
    public bool Leave(MemberKey key)
    {
        lock (_gate) return _byKey.TryGetValue(key, out var member) && RemoveMember(member);
    }

    /// <summary>Removes every member whose gateway process is dead; true when that emptied the room.</summary>
    public bool DropMembers(Func<SiloAddress, bool> isDead)
    {
        lock (_gate)
        {
            var emptied = false;
            foreach (var member in _members.Values.ToArray())
                if (isDead(member.Endpoint.Silo)) emptied |= RemoveMember(member);
            return emptied;
        }
    }

    private bool RemoveMember(RoomMember leaver)
    {
        _members.Remove(leaver.Number);
        _inOrder.Remove(leaver);
        _byKey.Remove(leaver.Endpoint.Key);

        if (_members.Count == 0)
        {
            // An empty room is gone: its name is free again and its objects and buffered calls are dropped.
            _exists = false;
            _views.Clear();
            ClearLog();
            ReportToLobby(removed: true);
            return true;
        }

        if (_settings.CleanupOnLeave)
        {
            var removedViews = _views.Values.Where(v => v.OwnerNumber == leaver.Number).Select(v => v.ViewId).ToHashSet();
            foreach (var id in removedViews) _views.Remove(id);
            RemoveLogged(e => e.SenderNumber == leaver.Number || removedViews.Contains(e.ViewId));
            foreach (var chunk in removedViews.Order().Chunk(ProtocolConstants.MaxViewIdsPerFrame))
                Broadcast(FrameCodec.Encode(new Destroyed(chunk, leaver.Number)), except: null);
        }

        Broadcast(FrameCodec.Encode(new PlayerLeft(leaver.Number)), except: null);
        if (leaver.Number == _masterNumber)
        {
            _masterNumber = _members.Keys.First();
            Broadcast(FrameCodec.Encode(new MasterSwitched(_masterNumber)), except: null);
        }
        ReportToLobby();
        return false;
    }

    public void SetNickname(MemberKey key, string nickname)
    {
        lock (_gate)
        {
            if (!_byKey.TryGetValue(key, out var member)) return;
            member.Nickname = nickname;
            Broadcast(FrameCodec.Encode(new NicknameChanged(member.Number, nickname)), except: null);
        }
    }

    /// <summary>
    /// A member's in-room request, from a gateway of this process. Calls and position updates are handled at once;
    /// anything else needs the room's turn, and is returned so the caller posts it to the grain. Requests after one
    /// that waits for the turn wait behind it, so a member's requests are handled in the order it sent them.
    /// </summary>
    public byte[]? Submit(MemberKey key, long joinToken, long sequence, INetMessage request, ReadOnlyMemory<byte> frame)
    {
        lock (_gate)
        {
            if (_closed || !_byKey.TryGetValue(key, out var member) || member.Endpoint.JoinToken != joinToken
                || sequence < member.NextPost) return null;
            if (sequence > member.NextPost || member.AwaitingTurn)
            {
                // The frame is the caller's receive buffer; what waits keeps a copy of its own.
                member.EarlyPosts[sequence] = (request, frame.ToArray());
                return null;
            }
            while (true)
            {
                if (!IsRelayed(request))
                {
                    member.AwaitingTurn = true;
                    return frame.ToArray();
                }
                Handle(member, request, frame);
                member.NextPost++;
                if (!member.EarlyPosts.Remove(member.NextPost, out var next)) return null;
                (request, frame) = next;
            }
        }
    }

    /// <summary>A request in the room's turn: it and every request of that member waiting behind it are handled now.</summary>
    public void HandleInTurn(MemberKey key, long joinToken, long sequence, byte[] frame)
    {
        var decoded = FrameCodec.Decode(frame, fromClient: true);
        if (decoded.Message is not { } request) return;
        lock (_gate)
        {
            if (_closed || !_byKey.TryGetValue(key, out var member) || member.Endpoint.JoinToken != joinToken) return;
            if (sequence != member.NextPost)
            {
                // Ahead of an earlier request still in flight; it waits like any other.
                if (sequence > member.NextPost) member.EarlyPosts[sequence] = (request, frame);
                return;
            }
            member.AwaitingTurn = false;
            while (true)
            {
                Handle(member, request, frame);
                member.NextPost++;
                // A request that leaves the member (none do today) must stop the drain.
                if (!_byKey.ContainsKey(key) || !member.EarlyPosts.Remove(member.NextPost, out var next)) return;
                (request, frame) = next;
            }
        }
    }

    /// <summary>Calls that are not kept for joiners, and position updates: the real-time traffic that skips the grain.</summary>
    private static bool IsRelayed(INetMessage request) =>
        request is TransformUpdate || request is Rpc { Target: not RpcTarget.AllBuffered };

    private void SendTo(RoomMember member, byte[] frame) => Deliver(member, frame);

    /// <summary>Members on this process's gateways get the frame handed over directly; the others through their gateway's link.</summary>
    private void Broadcast(byte[] frame, RoomMember? except)
    {
        foreach (var member in _inOrder)
            if (member != except) Deliver(member, frame);
    }

    /// <summary>The one member besides the sender, when there is one and it is served by this process.</summary>
    private RoomMember? SoleLocalRecipient(RoomMember sender)
    {
        if (_inOrder.Count != 2) return null;
        var other = _inOrder[0] == sender ? _inOrder[1] : _inOrder[0];
        return other != sender && other.LocalSession is not null ? other : null;
    }

    /// <summary><paramref name="pooled"/>: the frame is from <see cref="SentFramePool"/> and held by no one else.</summary>
    private void Deliver(RoomMember member, byte[] frame, bool pooled = false)
    {
        var endpoint = member.Endpoint;
        var sequence = member.NextSequence++;
        if (member.LocalSession is { } local)
            local.DeliverRoom(endpoint.JoinToken, sequence, frame, pooled);
        else
            remoteLinks.Deliver(endpoint.Gateway, new RoomDelivery(endpoint.Key.Connection, endpoint.JoinToken, sequence, frame));
    }

    private void ReportToLobby(bool removed = false)
    {
        lobby.RoomChanged(new RoomSummary(
            RoomName, _members.Count, _settings.MaxPlayers, _settings.IsOpen, _settings.IsListed, removed,
            Blob.Of(LobbyView(_settings.Properties, _settings.LobbyKeys)), ++_lobbyVersion)).Ignore();
    }

    private static Dictionary<string, NetValue> LobbyView(Dictionary<string, NetValue> properties, string[] lobbyKeys)
    {
        var view = new Dictionary<string, NetValue>();
        foreach (var lobbyKey in lobbyKeys)
            if (properties.TryGetValue(lobbyKey, out var value)) view[lobbyKey] = value;
        return view;
    }

    private static int SizeOf(Dictionary<string, NetValue> table) => Blob.Of(table).Length;
}
