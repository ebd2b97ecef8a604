using KiteDuel.Net.Protocol;

namespace KiteDuel.Net.Client;

public sealed partial class RoomClient
{
    /// <summary>
    /// Bounds the memory held for a scene object that is never registered: the first 256 calls are
    /// kept and the 257th onwards is dropped.
    /// </summary>
    private const int MaxHeldCallsPerView = 256;

    /// <summary>Network thread: positions go straight to their buffers (only the latest matter); everything else waits for Service.</summary>
    private void OnNetworkMessage(long generation, INetMessage message)
    {
        // A position may overtake the queued Instantiated of its view. TransformsOf then creates
        // the buffer here, and the NetView built later is given the same one.
        if (message is TransformEvent t) TransformsOf(t.ViewId).Add(t.ServerTime, t.Position, t.Rotation);
        else _inbox.Enqueue((generation, message));
    }

    /// <summary>
    /// Call once per frame on the main thread: applies what arrived since the last call, in arrival order, and raises
    /// the callbacks; then sends the latest positions of owned objects.
    /// </summary>
    public void Service()
    {
        // Held calls go before the inbox, so an object registered since the last frame gets its
        // older calls ahead of newly queued ones.
        if (IsMessageQueueRunning) DeliverHeldCalls();
        // The flag is read again for each message because a callback may clear it, for example to
        // load a scene; the rest then stays queued in order.
        while (IsMessageQueueRunning && _inbox.TryDequeue(out var entry))
        {
            // Leftovers of a connection that has since been replaced say nothing about the current one; but its end is
            // still news (a game that did not call Service for a while must hear that it was disconnected).
            if (entry.Generation != Interlocked.Read(ref _generation) && entry.Item is not DisconnectInfo) continue;
            switch (entry.Item)
            {
                case Welcome: OnWelcome(); break;
                case DisconnectInfo info: OnDisconnected(info); break;
                case INetMessage message: Dispatch(message); break;
            }
        }
        // Not tied to IsMessageQueueRunning: owned objects keep sending positions while incoming
        // messages are paused.
        if (InRoom) FlushTransforms();
    }

    private void OnWelcome()
    {
        IsConnected = true;
        Connected?.Invoke();
    }

    private void OnDisconnected(DisconnectInfo info)
    {
        IsConnected = false;
        InLobby = false;
        ResetRoom();
        Disconnected?.Invoke(info);
    }

    private void Dispatch(INetMessage message)
    {
        switch (message)
        {
            case LobbyJoined:
                InLobby = true;
                JoinedLobby?.Invoke();
                break;
            case LobbyLeft:
                InLobby = false;
                LeftLobby?.Invoke();
                break;
            case RoomListUpdate m:
                RoomListUpdated?.Invoke(m.Rooms
                    .Select(r => new RoomInfo(r.Name, r.PlayerCount, r.MaxPlayers, r.IsOpen, r.IsListed, r.Removed, r.LobbyProperties))
                    .ToList());
                break;
            case RoomJoined m: OnRoomJoined(m); break;
            case RoomPlayers m when _joining is not null: OnRoomPlayers(m); break;
            case CreateRoomFailed m:
                _lastEnter = null;
                CreateRoomFailed?.Invoke(m.Code, m.Text);
                break;
            case JoinRoomFailed m: OnJoinRoomFailed(m); break;
            case RoomRedirect m: OnRoomRedirect(m); break;
            case RoomLeft:
                ResetRoom();
                LeftRoom?.Invoke();
                break;
            case PlayerEntered m when InRoom:
                var entered = new RoomPlayer(this, m.Player.Number, m.Player.Nickname, false, m.Player.Properties);
                _players[entered.Number] = entered;
                PlayerEntered?.Invoke(entered);
                break;
            case PlayerLeft m when InRoom:
                if (_players.Remove(m.Number, out var left)) PlayerLeft?.Invoke(left);
                break;
            case MasterSwitched m when InRoom:
                MasterNumber = m.Number;
                if (GetPlayer(m.Number) is { } master) MasterClientSwitched?.Invoke(master);
                break;
            case PlayerPropertiesChanged m when InRoom:
                if (GetPlayer(m.TargetNumber) is { } target)
                {
                    Apply(target.PropertyTable, m.Changed);
                    PlayerPropertiesUpdated?.Invoke(target, m.Changed, GetPlayer(m.WriterNumber));
                }
                break;
            case RoomPropertiesChanged m when InRoom:
                Apply(CurrentRoom!.PropertyTable, m.Changed);
                RoomPropertiesUpdated?.Invoke(m.Changed, GetPlayer(m.WriterNumber));
                break;
            case RoomStateChanged m when InRoom:
                CurrentRoom!.IsOpenValue = m.IsOpen;
                CurrentRoom.IsListedValue = m.IsListed;
                RoomStateUpdated?.Invoke();
                break;
            case SceneLoaded m when InRoom:
                CurrentRoom!.Scene = m.Scene;
                if (AutomaticallySyncScene) SceneLoadRequested?.Invoke(m.Scene);
                break;
            case NicknameChanged m when InRoom:
                if (GetPlayer(m.Number) is { } renamed) renamed.NickName = m.Nickname;
                break;
            case ViewIdBlock m when InRoom:
                // Blocks are used one after another; the new one starts when the current one ends.
                if (_nextViewId >= _viewIdEnd) (_nextViewId, _viewIdEnd) = (m.Start, m.Start + m.Count);
                else _spareBlock = (m.Start, m.Count);
                _viewIdsRequested = false;
                break;
            case Instantiated m when InRoom:
                var view = new NetView(this, m.ViewId, m.OwnerNumber, m.Template, m.Position, m.Rotation, TransformsOf(m.ViewId));
                _views[m.ViewId] = view;
                ViewInstantiated?.Invoke(view);
                break;
            case Destroyed m when InRoom:
                foreach (var id in m.ViewIds)
                    if (_views.Remove(id, out var gone))
                    {
                        _transforms.TryRemove(id, out _);
                        ViewDestroyed?.Invoke(gone);
                    }
                break;
            case DestroyedAll when InRoom:
                RemoveAllRoomViews();
                break;
            case RpcEvent m when InRoom: OnRpc(m); break;
            case ErrorMessage m:
                // A refused leave leaves the client where the service says it is: in the room, free to ask again.
                if (m.RequestKind == MessageKind.LeaveRoom) IsLeavingRoom = false;
                RequestRefused?.Invoke(m.Code, m.Text, m.RequestKind);
                break;
        }
    }

    private (int Start, int Count)? _spareBlock;

    // The RoomJoined of a join whose players are still arriving in RoomPlayers frames, and how many frames remain.
    private RoomJoined? _joining;
    private int _playerFramesDue;

    /// <summary>
    /// ResetRoom must come first, since it clears fields that are filled below. With _lastEnter
    /// null, a late redirect for this request is ignored.
    /// </summary>
    private void OnRoomJoined(RoomJoined m)
    {
        ResetRoom();
        _lastEnter = null;
        _enteringFromRandom = false;
        CurrentRoom = new NetRoom(this, m);
        MasterNumber = m.MasterNumber;
        LocalPlayer.Number = m.LocalNumber;
        AddPlayers(m.Players, m.LocalNumber);
        (_nextViewId, _viewIdEnd) = (m.ViewIdBlockStart, m.ViewIdBlockStart + m.ViewIdBlockCount);
        _joining = m;
        _playerFramesDue = m.PlayerFramesToFollow;
        if (_playerFramesDue <= 0) FinishJoin();
    }

    private void OnRoomPlayers(RoomPlayers m)
    {
        AddPlayers(m.Players, _joining!.LocalNumber);
        // With two frames to follow, the count goes 2, 1, 0 and the second frame finishes the
        // join; with none, OnRoomJoined finishes it directly.
        if (--_playerFramesDue <= 0) FinishJoin();
    }

    /// <summary>
    /// The local player keeps its one object, so references held by the game stay valid, but its
    /// properties are replaced by the server's snapshot.
    /// </summary>
    private void AddPlayers(PlayerInfo[] players, int localNumber)
    {
        foreach (var info in players)
        {
            if (info.Number == localNumber)
            {
                LocalPlayer.PropertyTable.Clear();
                Apply(LocalPlayer.PropertyTable, info.Properties);
                _players[info.Number] = LocalPlayer;
            }
            else _players[info.Number] = new RoomPlayer(this, info.Number, info.Nickname, false, info.Properties);
        }
    }

    /// <summary>Every player of the snapshot is known: the game hears of the join.</summary>
    private void FinishJoin()
    {
        var m = _joining!;
        // Cleared before the callbacks, so further RoomPlayers messages no longer match in
        // Dispatch.
        _joining = null;
        if (m.Created) CreatedRoom?.Invoke();
        JoinedRoom?.Invoke();
        if (AutomaticallySyncScene && m.Scene is not null && !m.Created) SceneLoadRequested?.Invoke(m.Scene);
    }

    /// <summary>
    /// Unknown ids from FirstAllocatedViewId up are dropped, because RegisterSceneView refuses them
    /// and nothing would collect the calls: one for scene id 40 is held, one for 1500 is not.
    /// </summary>
    private void OnRpc(RpcEvent m)
    {
        if (_views.TryGetValue(m.ViewId, out var view))
        {
            view.Invoke(new RpcCall(this, view, m.Method, m.Arguments, m.SenderNumber, m.ServerTime));
            return;
        }
        // A scene object may not be registered yet (its scene is still loading); keep its calls until it is.
        if (m.ViewId >= ProtocolConstants.FirstAllocatedViewId) return;
        if (!_callsForUnknownViews.TryGetValue(m.ViewId, out var held)) _callsForUnknownViews[m.ViewId] = held = [];
        if (held.Count < MaxHeldCallsPerView) held.Add(m);
    }

    /// <summary>Delivers calls that arrived for a scene object before the game registered it.</summary>
    private void DeliverHeldCalls()
    {
        if (_callsForUnknownViews.Count == 0) return;
        // The keys are copied because the loop removes entries as it goes. Objects still
        // unregistered keep their calls for a later frame.
        foreach (var viewId in _callsForUnknownViews.Keys.ToArray())
        {
            if (!_views.TryGetValue(viewId, out var view)) continue;
            _callsForUnknownViews.Remove(viewId, out var calls);
            foreach (var m in calls!) view.Invoke(new RpcCall(this, view, m.Method, m.Arguments, m.SenderNumber, m.ServerTime));
        }
    }

    /// <summary>
    /// Serves both the server's DestroyedAll and the local DestroyAll. The copy lets handlers
    /// create or destroy views during the loop.
    /// </summary>
    private void RemoveAllRoomViews()
    {
        foreach (var view in _views.Values.Where(v => !v.IsSceneView).ToArray())
        {
            _views.Remove(view.ViewId);
            _transforms.TryRemove(view.ViewId, out _);
            ViewDestroyed?.Invoke(view);
        }
    }

    private void ResetRoom()
    {
        _joining = null;
        CurrentRoom = null;
        IsLeavingRoom = false;
        MasterNumber = 0;
        _players.Clear();
        LocalPlayer.Number = 0;
        foreach (var view in _views.Values.Where(v => !v.IsSceneView).ToArray()) _views.Remove(view.ViewId);
        _transforms.Clear();
        _callsForUnknownViews.Clear();
        _nextViewId = _viewIdEnd = 0;
        _spareBlock = null;
        _viewIdsRequested = false;
    }
}
