using KiteDuel.Server.Hosting;
using System.Diagnostics;
using KiteDuel.Net.Protocol;
using KiteDuel.Server.Grains;

namespace KiteDuel.Server.Gateway;

internal sealed partial class ClientSession
{
    private const int RandomJoinAttempts = 5;
    private const int MaxEarlyEvents = 8192;

    private readonly Lock _deliveryLock = new();
    private readonly Dictionary<long, byte[]> _early = new();
    private IRoomGrain? _room;
    // The room's state when it lives in this process: in-room requests go straight to it, with no look-up each.
    private Rooms.RoomState? _localRoom;
    private string _roomKey = "";
    // The host's gateway when the room lives on another process; null when it lives here.
    private IGatewayObserver? _roomHost;
    private long _joinToken;
    private long _lastJoinToken;
    private long _expectedSequence;
    // Number of the next in-room request; the room handles them in this order whatever way they travel.
    private long _nextPost;

    private int _failedJoins;
    private bool _inLobby;
    private List<byte[]>? _lobbyBacklog;
    private Rpc? _lastRelayedCall;

    /// <summary>Handles one frame; false means the connection is being closed.</summary>
    private async Task<bool> ProcessAsync(ReadOnlyMemory<byte> frame)
    {
        // Calls relayed as they came are read without decoding their arguments; everything else is decoded whole.
        // A member streaming calls to one method reuses the call object its last one was read into.
        var decoded = _gameVersion is not null && RelayFrames.TryReadRelayedCall(frame, out var call, _lastRelayedCall)
            ? DecodeResult.Ok(_lastRelayedCall = call)
            : FrameCodec.Decode(frame, fromClient: true);
        if (!decoded.Success)
        {
            // Before the welcome, anything but a well-formed hello is a failed handshake.
            var code = _gameVersion is null && decoded.Error != ErrorCode.FrameTooLarge ? ErrorCode.HandshakeRequired : decoded.Error;
            Fail(code, decoded.ErrorText);
            return false;
        }
        var message = decoded.Message!;

        if (_gameVersion is null)
        {
            if (message is not Hello hello)
            {
                Fail(ErrorCode.HandshakeRequired, "The first frame must be a hello.");
                return false;
            }
            return OnHello(hello);
        }

        if (message is Ping ping)
        {
            SendPong(ping.ClientTime);
            return true;
        }

        if (!_rate.TryTake()) return OnRateExceeded(message.Kind);

        try
        {
            await HandleAsync(message, frame);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // The cluster failed us (a process went away mid-call, say); the request is refused, the connection stays.
            _hub.LogRequestFailure(Id, message.Kind, e);
            if (_room is null) EndRoomStay();
            SendError(ErrorCode.Internal, message.Kind);
        }
        return true;
    }

    private async Task HandleAsync(INetMessage message, ReadOnlyMemory<byte> frame)
    {
        switch (message)
        {
            case Hello: SendError(ErrorCode.InvalidArgument, message.Kind, "Already said hello."); break;
            case SetNickname m: await OnSetNickname(m); break;
            case JoinLobby: await OnJoinLobby(); break;
            case LeaveLobby: await OnLeaveLobby(); break;
            case CreateRoom m: await OnCreateRoom(m); break;
            case JoinRoom m: await OnJoinRoom(m); break;
            case JoinRandomRoom m: await OnJoinRandomRoom(m); break;
            case JoinOrCreateRandomRoom m: await OnJoinOrCreateRandomRoom(m); break;
            case LeaveRoom: await OnLeaveRoom(); break;
            default:
                if (_room is null) SendError(ErrorCode.NotInRoom, message.Kind);
                else await SubmitToRoomAsync(_room, message, frame);
                break;
        }
    }

    private bool OnHello(Hello hello)
    {
        if (hello.ProtocolVersion != ProtocolConstants.ProtocolVersion)
        {
            Fail(ErrorCode.ProtocolMismatch,
                $"Server speaks protocol {ProtocolConstants.ProtocolVersion}, client {hello.ProtocolVersion}.");
            return false;
        }
        if (!Validation.IsName(hello.GameVersion) || !Validation.IsNickname(hello.Nickname))
        {
            Fail(ErrorCode.HandshakeRequired, "Hello needs a game version and a nickname of at most 32 characters.");
            return false;
        }
        _gameVersion = hello.GameVersion;
        _nickname = hello.Nickname;
        Send(FrameCodec.Encode(new Welcome(Id, ServerClock.Now)));
        _hub.Log.Connected(Id, Address, _nickname, _gameVersion);
        return true;
    }

    private bool OnRateExceeded(MessageKind kind)
    {
        var options = _hub.Options;
        if (Stopwatch.GetElapsedTime(_strikeWindowStart) > options.RateStrikeWindow)
        {
            _strikeWindowStart = Stopwatch.GetTimestamp();
            _strikes = 0;
        }
        if (++_strikes >= options.RateStrikesToDisconnect)
        {
            Fail(ErrorCode.RateLimitExceeded, "Too many messages; connection closed.");
            return false;
        }
        SendError(ErrorCode.RateLimited, kind);
        return true;
    }

    private async Task OnSetNickname(SetNickname request)
    {
        if (!Validation.IsNickname(request.Nickname))
        {
            SendError(ErrorCode.InvalidArgument, request.Kind);
            return;
        }
        _nickname = request.Nickname;
        if (_room is not null) await _room.SetNickname(Key, _nickname);
    }

    private ILobbyGrain Lobby => _hub.Grains.GetGrain<ILobbyGrain>(_gameVersion!);

    private async Task OnJoinLobby()
    {
        lock (_deliveryLock) _lobbyBacklog ??= [];
        var snapshot = await Lobby.Subscribe(Key, Observer);
        lock (_deliveryLock)
        {
            Send(FrameCodec.Encode(new LobbyJoined()));
            foreach (var frame in snapshot) Send(frame);
            foreach (var frame in _lobbyBacklog!) Send(frame);
            _lobbyBacklog = null;
            _inLobby = true;
        }
    }

    private async Task OnLeaveLobby()
    {
        lock (_deliveryLock)
        {
            if (!_inLobby && _lobbyBacklog is null)
            {
                SendError(ErrorCode.NotInLobby, MessageKind.LeaveLobby);
                return;
            }
            _inLobby = false;
        }
        await Lobby.Unsubscribe(Key);
        Send(FrameCodec.Encode(new LobbyLeft()));
    }

    private async Task OnCreateRoom(CreateRoom request)
    {
        if (_room is not null) { SendCreateFailed(ErrorCode.AlreadyInRoom, request.Name); return; }
        if (!Validation.IsName(request.Name) || !Validation.IsRoomSettings(request.Settings)
            || !Validation.IsPropertyTable(request.PlayerProperties))
        {
            SendCreateFailed(ErrorCode.InvalidArgument, request.Name);
            return;
        }
        if (!Validation.FitsPlayerCap(request.PlayerProperties))
        {
            SendCreateFailed(ErrorCode.TooLarge, request.Name);
            return;
        }
        var room = RoomGrain(request.Name);
        var error = await TryEnterAsync(request.Name, request.Kind, room, r => r.Create(Request(request.PlayerProperties), Blob.Of(request.Settings)));
        if (error != ErrorCode.None) SendCreateFailed(error, request.Name);
    }

    private async Task OnJoinRoom(JoinRoom request)
    {
        if (_room is not null) { SendJoinFailed(ErrorCode.AlreadyInRoom, random: false, request.Name); return; }
        if (!Validation.IsName(request.Name) || !Validation.IsPropertyTable(request.PlayerProperties))
        {
            SendJoinFailed(ErrorCode.InvalidArgument, random: false, request.Name);
            return;
        }
        if (!Validation.FitsPlayerCap(request.PlayerProperties))
        {
            SendJoinFailed(ErrorCode.TooLarge, random: false, request.Name);
            return;
        }
        // Room codes are short, so a client that keeps missing has to slow down; so does its whole address.
        var guard = _hub.Grains.GetGrain<IJoinGuardGrain>(Address);
        if (!_joinFailures.HasToken() || await guard.Ask(cleanConnection: _failedJoins == 0) is not { Allowed: true } taken)
        {
            SendJoinFailed(ErrorCode.TooManyFailedJoins, random: false, request.Name);
            return;
        }
        // The right code, answered by the room's process: the client asks again there, and must get the same try,
        // so it is given back before the client hears where to go.
        var error = await TryEnterAsync(request.Name, request.Kind, RoomGrain(request.Name),
            r => r.Join(Request(request.PlayerProperties), randomJoin: false), beforeRedirect: () => guard.Refund(taken));
        if (error == ErrorCode.None) return;
        _joinFailures.TryTake();
        _failedJoins++;
        await guard.Failed();
        SendJoinFailed(error, random: false, request.Name);
    }

    private async Task OnJoinRandomRoom(JoinRandomRoom request)
    {
        if (_room is not null) { SendJoinFailed(ErrorCode.AlreadyInRoom, random: true); return; }
        if (!Validation.IsPropertyTable(request.PlayerProperties))
        {
            SendJoinFailed(ErrorCode.InvalidArgument, random: true);
            return;
        }
        if (!Validation.FitsPlayerCap(request.PlayerProperties))
        {
            SendJoinFailed(ErrorCode.TooLarge, random: true);
            return;
        }
        // The lobby's view can lag a join or two behind, so a room it offers may just have filled; try another.
        var tried = new List<string>();
        for (var attempt = 0; attempt < RandomJoinAttempts; attempt++)
        {
            var name = await Lobby.PickRandomRoom(tried.ToArray());
            if (name is null) break;
            var error = await TryEnterAsync(name, request.Kind, RoomGrain(name), r => r.Join(Request(request.PlayerProperties), randomJoin: true));
            if (error == ErrorCode.None) return;
            tried.Add(name);
        }
        SendJoinFailed(ErrorCode.NoMatchingRoom, random: true);
    }

    /// <summary>How often, and how far apart, a room promised by the lobby but not made yet is asked for again.</summary>
    private const int PromisedRoomTries = 20;
    private static readonly TimeSpan PromisedRoomPause = TimeSpan.FromMilliseconds(50);

    /// <summary>
    /// Join random, else create, decided by the lobby in one call: of two players asking at once, the second is given
    /// the room the first is making, and waits for it to exist (a moment) rather than making a room of its own.
    /// </summary>
    private async Task OnJoinOrCreateRandomRoom(JoinOrCreateRandomRoom request)
    {
        if (_room is not null) { SendJoinFailed(ErrorCode.AlreadyInRoom, random: true); return; }
        if (!Validation.IsName(request.Name) || !Validation.IsRoomSettings(request.Settings) || !request.Settings.IsOpen
            || !request.Settings.IsListed || !Validation.IsPropertyTable(request.PlayerProperties))
        {
            SendJoinFailed(ErrorCode.InvalidArgument, random: true);
            return;
        }
        if (!Validation.FitsPlayerCap(request.PlayerProperties))
        {
            SendJoinFailed(ErrorCode.TooLarge, random: true);
            return;
        }
        var tried = new List<string>();
        for (var attempt = 0; attempt < RandomJoinAttempts; attempt++)
        {
            if (await Lobby.PickOrPromise(tried.ToArray(), request.Name, request.Settings.MaxPlayers) is not { } pick) break;
            var room = RoomGrain(pick.Name);
            if (pick.Create)
            {
                var created = await TryEnterAsync(pick.Name, MessageKind.CreateRoom, room,
                    r => r.Create(Request(request.PlayerProperties), Blob.Of(request.Settings)));
                if (created == ErrorCode.None) return;
                tried.Add(pick.Name);
                continue;
            }
            for (var wait = 0; wait < (pick.Promised ? PromisedRoomTries : 1); wait++)
            {
                var error = await TryEnterAsync(pick.Name, MessageKind.JoinRandomRoom, room,
                    r => r.Join(Request(request.PlayerProperties), randomJoin: true));
                if (error == ErrorCode.None) return;
                if (error != ErrorCode.RoomNotFound) break;
                await Task.Delay(PromisedRoomPause); // promised, not made yet
            }
            tried.Add(pick.Name);
        }
        SendJoinFailed(ErrorCode.NoMatchingRoom, random: true);
    }

    private async Task OnLeaveRoom()
    {
        var room = _room;
        if (room is null)
        {
            SendError(ErrorCode.NotInRoom, MessageKind.LeaveRoom);
            return;
        }
        EndRoomStay();
        await room.Leave(Key);
        Send(FrameCodec.Encode(new RoomLeft()));
    }

    /// <summary>
    /// An in-room request: to the room directly when it lives in this process, else to its host's gateway in a batch.
    /// Calls and position updates are relayed there at once; the rest the room hands back to go through its grain.
    /// </summary>
    /// <remarks>The frame is the receive buffer, valid only until this returns: it is copied where it is kept.</remarks>
    private async Task SubmitToRoomAsync(IRoomGrain room, INetMessage request, ReadOnlyMemory<byte> frame)
    {
        var sequence = _nextPost++;
        var token = _lastJoinToken;
        if (_roomHost is { } host)
            _hub.Links.Submit(host, new RoomSubmission(_roomKey, Key, token, sequence, frame.ToArray()));
        else if (_localRoom is { } local)
        {
            if (local.Submit(Key, token, sequence, request, frame) is { } forward) await room.Post(Key, token, sequence, forward);
        }
        else await room.Post(Key, token, sequence, frame.ToArray());
    }

    private IRoomGrain RoomGrain(string name) => _hub.Grains.GetGrain<IRoomGrain>(GrainKeys.Room(_gameVersion!, name));

    private JoinRequest Request(Dictionary<string, NetValue> playerProperties) =>
        new(new MemberEndpoint(Key, Observer, _lastJoinToken, _hub.Silo), _nickname, Blob.Of(playerProperties),
            MayRedirect: _hub.Options.RedirectJoins);

    /// <summary>
    /// Opens a new stay with a fresh token, asks the room, and on success delivers its opening frames in order. A room
    /// hosted on another process may send the client there instead: that is no failure (nothing was joined here).
    /// </summary>
    private async Task<ErrorCode> TryEnterAsync(string name, MessageKind request, IRoomGrain room,
        Func<IRoomGrain, Task<JoinReply>> enter, Func<Task>? beforeRedirect = null)
    {
        lock (_deliveryLock)
        {
            _joinToken = ++_lastJoinToken;
            _expectedSequence = 0;
            _nextPost = 0;
            _early.Clear();
        }
        var reply = await enter(room);
        if (reply.Error != ErrorCode.None || reply.RedirectTo is not null)
        {
            EndRoomStay();
            if (reply.RedirectTo is { } address)
            {
                if (beforeRedirect is not null) await beforeRedirect();
                Send(FrameCodec.Encode(new RoomRedirect(request, name, address)));
            }
            return reply.Error;
        }
        _room = room;
        _roomKey = GrainKeys.Room(_gameVersion!, name);
        _localRoom = _hub.Rooms.Find(_roomKey);
        _roomHost = _localRoom is null ? reply.Host : null;
        var token = _lastJoinToken;
        for (var i = 0; i < reply.Frames.Length; i++) DeliverRoom(token, i, reply.Frames[i]);
        return ErrorCode.None;
    }

    private void EndRoomStay()
    {
        lock (_deliveryLock)
        {
            _joinToken = 0;
            _early.Clear();
        }
        _room = null;
        _localRoom = null;
    }

    /// <summary>A room event; events of an earlier stay are dropped and early ones wait for their turn.</summary>
    public void DeliverRoom(long joinToken, long sequence, byte[] frame, bool pooled = false)
    {
        lock (_deliveryLock)
        {
            if (joinToken != _joinToken || sequence < _expectedSequence) return;
            if (sequence > _expectedSequence)
            {
                _early[sequence] = frame;
                // Events wait here only for one that is late; this many means one was lost, and the room view is broken.
                if (_early.Count > MaxEarlyEvents) FailFromOutside(ErrorCode.Internal, "Room events were lost; reconnect.");
                return;
            }
            SendRoomEvent(frame, pooled);
            _expectedSequence++;
            while (_joinToken != 0 && _early.Remove(_expectedSequence, out var next))
            {
                SendRoomEvent(next);
                _expectedSequence++;
            }
        }
    }

    private void SendRoomEvent(byte[] frame, bool pooled = false)
    {
        if (frame.Length > 0)
        {
            Send(frame, pooled);
            return;
        }
        // The room ended under us (its process stopped): the stay is over, as if the client had left.
        _joinToken = 0;
        _early.Clear();
        _room = null;
        _localRoom = null;
        Send(FrameCodec.Encode(new RoomLeft()));
    }

    public void DeliverLobby(byte[] frame)
    {
        lock (_deliveryLock)
        {
            if (_inLobby) Send(frame);
            else _lobbyBacklog?.Add(frame);
        }
    }

    private async Task LeaveEverythingAsync()
    {
        try
        {
            var room = _room;
            if (room is not null)
            {
                EndRoomStay();
                await room.Leave(Key);
            }
            if (_inLobby || _lobbyBacklog is not null) await Lobby.Unsubscribe(Key);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            _hub.LogLeaveFailure(Id, e);
        }
    }

    private void SendCreateFailed(ErrorCode code, string room)
    {
        _hub.Log.CreateRefused(Id, room, code);
        Send(FrameCodec.Encode(new CreateRoomFailed(code, ErrorTexts.For(code))));
    }

    private void SendJoinFailed(ErrorCode code, bool random, string room = "")
    {
        _hub.Log.JoinRefused(Id, random ? "(random)" : room, code);
        Send(FrameCodec.Encode(new JoinRoomFailed(code, ErrorTexts.For(code), random)));
    }
}
