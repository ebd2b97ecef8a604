using System.Collections.Concurrent;
using System.Numerics;
using KiteDuel.Net.Protocol;

namespace KiteDuel.Net.Client;

/// <summary>
/// The game's side of the room service. Network work happens on background threads; everything the game sees
/// (state changes and callbacks) happens inside <see cref="Service"/>, which the game calls once per frame on its
/// main thread. Operations return false when they cannot be sent (not connected, or not in a room where one is needed).
/// </summary>
public sealed partial class RoomClient : IAsyncDisposable
{
    private readonly ConcurrentQueue<(long Generation, object Item)> _inbox = new();
    private readonly ConcurrentDictionary<int, TransformBuffer> _transforms = new();
    private readonly ClockSync _clock = new();
    private readonly Lock _connectionLock = new();
    private readonly SortedDictionary<int, RoomPlayer> _players = new();
    private readonly Dictionary<int, NetView> _views = new();
    private readonly Dictionary<int, List<RpcEvent>> _callsForUnknownViews = new();
    private ClientConnection? _connection;
    private CancellationTokenSource? _supervisor;
    private long _generation;
    private string _nickName = "";
    private int _nextViewId;
    private int _viewIdEnd;
    private bool _viewIdsRequested;

    public RoomClient(RoomClientSettings settings)
    {
        Settings = settings;
        LocalPlayer = new RoomPlayer(this, 0, "", isLocal: true, new Dictionary<string, NetValue>());
    }

    public RoomClientSettings Settings { get; }

    public bool IsConnected { get; private set; }
    /// <summary>True from Connect until Disconnect, while the client keeps (re)connecting by itself.</summary>
    public bool WantsConnection { get; private set; }
    public bool InLobby { get; private set; }
    public bool InRoom => CurrentRoom is not null;
    /// <summary>A leave has been sent and its answer has not come yet; the client is still in the room until it does.</summary>
    public bool IsLeavingRoom { get; private set; }
    public NetRoom? CurrentRoom { get; private set; }
    public RoomPlayer LocalPlayer { get; }
    public int MasterNumber { get; private set; }
    public RoomPlayer? MasterClient => InRoom ? GetPlayer(MasterNumber) : null;
    public bool IsMasterClient => InRoom && MasterNumber == LocalPlayer.Number;
    /// <summary>Members of the current room in number (join) order, the local player included.</summary>
    public IReadOnlyList<RoomPlayer> Players => _players.Values.ToList();

    /// <summary>When on, a scene the master loads through the room is asked of this game too (<see cref="SceneLoadRequested"/>).</summary>
    public bool AutomaticallySyncScene { get; set; } = true;

    /// <summary>While false, <see cref="Service"/> delivers nothing; incoming messages wait in order (used across scene loads).</summary>
    public bool IsMessageQueueRunning { get; set; } = true;

    /// <summary>The server clock in seconds, shared by every client of the cluster.</summary>
    public double ServerTime => _clock.ServerNow;

    /// <summary>Round trip to the server in milliseconds, or -1 before the first measurement.</summary>
    public int RoundTripMilliseconds => double.IsNaN(_clock.RoundTrip) ? -1 : (int)Math.Round(_clock.RoundTrip * 1000);

    public string NickName
    {
        get => _nickName;
        set
        {
            _nickName = value ?? "";
            LocalPlayer.NickName = _nickName;
            if (IsConnected) Send(new SetNickname(_nickName));
        }
    }

    public event Action? Connected;
    public event Action<DisconnectInfo>? Disconnected;
    public event Action? JoinedLobby;
    public event Action? LeftLobby;
    /// <summary>The rooms that changed since the previous update; removed ones have <see cref="RoomInfo.Removed"/> set.</summary>
    public event Action<IReadOnlyList<RoomInfo>>? RoomListUpdated;
    public event Action? CreatedRoom;
    public event Action<ErrorCode, string>? CreateRoomFailed;
    public event Action? JoinedRoom;
    public event Action<ErrorCode, string>? JoinRoomFailed;
    public event Action<ErrorCode, string>? JoinRandomFailed;
    public event Action? LeftRoom;
    public event Action<RoomPlayer>? PlayerEntered;
    public event Action<RoomPlayer>? PlayerLeft;
    public event Action<RoomPlayer>? MasterClientSwitched;
    /// <summary>Target player, the keys that changed, and who wrote them.</summary>
    public event Action<RoomPlayer, IReadOnlyDictionary<string, NetValue>, RoomPlayer?>? PlayerPropertiesUpdated;
    /// <summary>The keys that changed, and who wrote them.</summary>
    public event Action<IReadOnlyDictionary<string, NetValue>, RoomPlayer?>? RoomPropertiesUpdated;
    /// <summary>The room was opened, closed, listed or hidden.</summary>
    public event Action? RoomStateUpdated;
    /// <summary>An object appeared: created here (raised at once) or by another member (during Service). Build it from its template.</summary>
    public event Action<NetView>? ViewInstantiated;
    public event Action<NetView>? ViewDestroyed;
    /// <summary>The game should load this scene (the master asked, or this client loads through the room itself).</summary>
    public event Action<string>? SceneLoadRequested;
    /// <summary>The server refused a request; the connection stays.</summary>
    public event Action<ErrorCode, string, MessageKind>? RequestRefused;

    public RoomPlayer? GetPlayer(int number) =>
        number == LocalPlayer.Number && !InRoom ? LocalPlayer : _players.GetValueOrDefault(number);

    public NetView? GetView(int viewId) => _views.GetValueOrDefault(viewId);

    // ---- connection -------------------------------------------------------------------------------------------

    /// <summary>Starts connecting; from now on the connection is kept up (reconnected after losses) until <see cref="Disconnect"/>.</summary>
    public bool Connect()
    {
        lock (_connectionLock)
        {
            if (WantsConnection) return false;
            WantsConnection = true;
            _supervisor = new CancellationTokenSource();
            _ = SuperviseAsync(_supervisor.Token);
            return true;
        }
    }

    public void Disconnect()
    {
        ClientConnection? connection;
        lock (_connectionLock)
        {
            if (!WantsConnection) return;
            WantsConnection = false;
            _supervisor?.Cancel();
            connection = _connection;
        }
        if (connection is not null) _ = connection.CloseAsync();
    }

    private async Task SuperviseAsync(CancellationToken cancellationToken)
    {
        var failures = 0;
        // A move to a room's own process connects there and sends what was asked again, without a disconnect in between.
        (Uri Address, INetMessage[] FollowUp)? move = null;
        while (!cancellationToken.IsCancellationRequested)
        {
            var generation = Interlocked.Increment(ref _generation);
            var connection = new ClientConnection(Settings, move?.Address ?? Settings.ServerAddress, _clock, m => OnNetworkMessage(generation, m));
            DisconnectInfo ended;
            try
            {
                var welcome = await connection.OpenAsync(_nickName, cancellationToken);
                lock (_connectionLock) _connection = connection;
                if (move is { } moved)
                    foreach (var request in moved.FollowUp) connection.Send(request);
                else
                {
                    _clock.Seed(welcome.ServerTime);
                    _inbox.Enqueue((generation, welcome));
                }
                failures = 0;
                ended = await connection.RunAsync();
            }
            catch (ServerRefusedException e)
            {
                ended = new DisconnectInfo(
                    e.Code == ErrorCode.ProtocolMismatch ? DisconnectCause.ProtocolMismatch : DisconnectCause.ServerClosed, e.Code, e.Message);
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                ended = cancellationToken.IsCancellationRequested
                    ? new DisconnectInfo(DisconnectCause.ClientRequest, ErrorCode.None, "")
                    : new DisconnectInfo(DisconnectCause.CannotConnect, ErrorCode.None, e.Message);
            }
            lock (_connectionLock)
            {
                if (_connection == connection) _connection = null;
            }
            await connection.DisposeAsync();

            move = TakeMove();
            if (move is not null && !cancellationToken.IsCancellationRequested) continue;
            move = null;
            var retry = !cancellationToken.IsCancellationRequested && ended.Cause != DisconnectCause.ProtocolMismatch
                        && ended.Cause != DisconnectCause.ClientRequest;
            _inbox.Enqueue((generation, ended with { WillReconnect = retry }));
            if (!retry) break;
            var delays = Settings.ReconnectDelays;
            var delay = delays.Count == 0 ? TimeSpan.FromSeconds(1) : delays[Math.Min(failures, delays.Count - 1)];
            failures++;
            try
            {
                await Task.Delay(delay, cancellationToken);
            }
            catch (OperationCanceledException)
            {
                break;
            }
        }
        lock (_connectionLock)
        {
            // A Disconnect that raced with a drop leaves nothing running; say so once.
            if (WantsConnection && cancellationToken.IsCancellationRequested) WantsConnection = false;
        }
    }

    private bool Send(INetMessage message)
    {
        ClientConnection? connection;
        lock (_connectionLock) connection = _connection;
        return IsConnected && connection is not null && connection.Send(message);
    }

    // ---- lobby and rooms ---------------------------------------------------------------------------------------

    public bool JoinLobby() => Send(new JoinLobby());
    public bool LeaveLobby() => InLobby && Send(new LeaveLobby());

    public bool CreateRoom(string name, RoomOptions options) =>
        !InRoom && SendEnter(new CreateRoom(name, options.ToSettings(), new Dictionary<string, NetValue>(LocalPlayer.PropertyTable)));

    public bool JoinRoom(string name) =>
        !InRoom && SendEnter(new JoinRoom(name, new Dictionary<string, NetValue>(LocalPlayer.PropertyTable)));

    public bool JoinRandomRoom() =>
        !InRoom && SendEnter(new JoinRandomRoom(new Dictionary<string, NetValue>(LocalPlayer.PropertyTable)));

    /// <summary>
    /// Joins an open, listed room, or creates <paramref name="name"/> with <paramref name="options"/> when there is none,
    /// as one step on the service (two players asking at once meet). A refusal comes as a random-join failure.
    /// </summary>
    public bool JoinOrCreateRandomRoom(string name, RoomOptions options) =>
        !InRoom && SendEnter(new JoinOrCreateRandomRoom(name, options.ToSettings(), new Dictionary<string, NetValue>(LocalPlayer.PropertyTable)));

    /// <summary>Asks to leave the room; false outside a room or while a leave is already on its way (it is sent once).</summary>
    public bool LeaveRoom()
    {
        if (!InRoom || IsLeavingRoom || !Send(new LeaveRoom())) return false;
        IsLeavingRoom = true;
        return true;
    }

    /// <summary>
    /// Outside a room, the local player's keys are kept and sent with the next create or join. In a room the change is
    /// shown here at once and every member (this one included) then gets the server's event with the writer stamped.
    /// </summary>
    public bool SetPlayerProperties(RoomPlayer target, IReadOnlyDictionary<string, NetValue> changes)
    {
        if (!InRoom)
        {
            if (!target.IsLocal) return false;
            Apply(target.PropertyTable, changes);
            return true;
        }
        if (!Send(new SetPlayerProperties(target.Number, new Dictionary<string, NetValue>(changes)))) return false;
        Apply(target.PropertyTable, changes);
        return true;
    }

    public bool SetRoomProperties(IReadOnlyDictionary<string, NetValue> changes)
    {
        if (CurrentRoom is null || !Send(new SetRoomProperties(new Dictionary<string, NetValue>(changes)))) return false;
        Apply(CurrentRoom.PropertyTable, changes);
        return true;
    }

    internal bool SetRoomState(bool? isOpen, bool? isListed) => InRoom && Send(new SetRoomState(isOpen, isListed));

    /// <summary>Master only: loads a scene here and has the other members follow.</summary>
    public bool LoadScene(string scene)
    {
        if (!IsMasterClient || !Send(new LoadScene(scene))) return false;
        CurrentRoom!.Scene = scene;
        SceneLoadRequested?.Invoke(scene);
        return true;
    }

    private static void Apply(Dictionary<string, NetValue> table, IReadOnlyDictionary<string, NetValue> changes)
    {
        foreach (var (key, value) in changes)
        {
            if (value.IsNull) table.Remove(key);
            else table[key] = value;
        }
    }

    // ---- networked objects -------------------------------------------------------------------------------------

    /// <summary>Creates an object owned by this player on every member; raises <see cref="ViewInstantiated"/> here at once.</summary>
    public NetView Instantiate(string template, Vector3 position, Quaternion rotation)
    {
        if (!InRoom) throw new InvalidOperationException("Objects are created in a room.");
        if (_nextViewId >= _viewIdEnd && _spareBlock is { } spare)
        {
            (_nextViewId, _viewIdEnd) = (spare.Start, spare.Start + spare.Count);
            _spareBlock = null;
        }
        if (_nextViewId >= _viewIdEnd) throw new InvalidOperationException("No view ids left; the server has not sent a new block yet.");
        var viewId = _nextViewId++;
        // Ask for the next block well before this one runs out.
        if (!_viewIdsRequested && _viewIdEnd - _nextViewId < ProtocolConstants.ViewIdBlockSize / 10)
            _viewIdsRequested = Send(new RequestViewIds());
        var view = new NetView(this, viewId, LocalPlayer.Number, template, position, rotation, TransformsOf(viewId));
        _views[viewId] = view;
        Send(new Instantiate(viewId, template, position, rotation));
        ViewInstantiated?.Invoke(view);
        return view;
    }

    /// <summary>Gives a scene object its identity; calls that came for it before are delivered at the next Service.</summary>
    public NetView RegisterSceneView(int viewId)
    {
        if (viewId <= 0 || viewId >= ProtocolConstants.FirstAllocatedViewId)
            throw new ArgumentOutOfRangeException(nameof(viewId), "Scene view ids are 1..999.");
        if (_views.TryGetValue(viewId, out var existing)) return existing;
        var view = new NetView(this, viewId, 0, null, Vector3.Zero, Quaternion.Identity, TransformsOf(viewId));
        _views[viewId] = view;
        return view;
    }

    public void UnregisterSceneView(NetView view)
    {
        if (view.IsSceneView) _views.Remove(view.ViewId);
    }

    public bool Destroy(NetView view)
    {
        if (view.IsSceneView || !_views.Remove(view.ViewId)) return false;
        Send(new Destroy(view.ViewId));
        ViewDestroyed?.Invoke(view);
        return true;
    }

    /// <summary>Master only: removes every object created through the room, on every member, with their buffered calls.</summary>
    public bool DestroyAll()
    {
        if (!IsMasterClient || !Send(new DestroyAll())) return false;
        RemoveAllRoomViews();
        return true;
    }

    internal void SendRpc(NetView view, string method, RpcTarget target, NetValue[] arguments)
    {
        if (!InRoom) return;
        Send(new Rpc(view.ViewId, method, target, arguments));
        if (target != RpcTarget.Others)
            view.Invoke(new RpcCall(this, view, method, arguments, LocalPlayer.Number, ServerTime));
    }

    private TransformBuffer TransformsOf(int viewId) => _transforms.GetOrAdd(viewId, _ => new TransformBuffer());

    private void FlushTransforms()
    {
        var now = ClockSync.LocalNow;
        var interval = Settings.TransformSendInterval.TotalSeconds;
        foreach (var view in _views.Values)
        {
            if (view.PendingTransform is not { } pending || now - view.LastTransformSent < interval || !view.IsMine) continue;
            if (Send(new TransformUpdate(view.ViewId, pending.Position, pending.Rotation, pending.SampledAt)))
            {
                view.LastTransformSent = now;
                view.PendingTransform = null;
            }
        }
    }

    public async ValueTask DisposeAsync()
    {
        Disconnect();
        ClientConnection? connection;
        lock (_connectionLock) connection = _connection;
        if (connection is not null) await connection.CloseAsync();
    }
}
