using KiteDuel.Engine.Core;
using KiteDuel.Game.Foundation;
using KiteDuel.Game.Platform;
using KiteDuel.Net.Client;
using KiteDuel.Net.Protocol;

namespace KiteDuel.Game.Online;

/// <summary>
/// The game's one door to the room service: the connection and the room it is in outlive scenes, so there is one
/// per world (the running game's world; each test world has its own). Everything the matchmaking needs of the service goes through here, in the game's terms (players as
/// <see cref="INetworkPlayer"/>, plain property values); callbacks arrive on the main thread, from the per-frame pump.
/// </summary>
public sealed partial class RoomService
{
    private static readonly TimeSpan[] LocalReconnectDelays = [TimeSpan.FromMilliseconds(250), TimeSpan.FromMilliseconds(500), TimeSpan.FromSeconds(1)];

    /// <summary>
    /// The address this world's game uses: the service's once it is made, else the one its settings start with
    /// (a saved address is read when the service is made). Null: no service, nothing is ever connected to.
    /// </summary>
    public static Uri? AddressOf(World world) => Existing(world) is { } made ? made.Address : GameSettings.Of(world).Online.StartAddress;

    private static bool IsLocal(Uri? a) =>
        a != null && (a.IsLoopback || (System.Net.IPAddress.TryParse(a.Host, out var ip) && System.Net.IPAddress.IsLoopback(ip)));

    /// <summary>Whether a network could carry the game to its service: the machine has one, or the service is local.</summary>
    public static bool NetworkAvailable(World world)
    {
        if (IsLocal(AddressOf(world))) return true;
        try { return System.Net.NetworkInformation.NetworkInterface.GetIsNetworkAvailable(); }
        catch (System.Net.NetworkInformation.NetworkInformationException) { return false; }
    }

    private readonly RoomClient _client;
    private readonly Dictionary<RoomPlayer, Member> _members = new();
    private Task? _localService;
    private bool _answered = true;
    private readonly World _world;

    private readonly bool _hasAddress;
    private readonly Func<Uri, Task>? _startLocalService;

    private RoomService(World world, Uri? address, Func<Uri, Task>? startLocalService)
    {
        _world = world;
        _hasAddress = address != null;
        _startLocalService = startLocalService;
        // Without an address the client is never asked to connect; it still needs one to be made.
        var settings = new RoomClientSettings { ServerAddress = address ?? new Uri("ws://127.0.0.1/ws"), GameVersion = KiteDuelGame.Version };
        // This machine's own service is cheap to ask: after it went (its window ended, another takes it over) the
        // game asks again often, so its players are back within a second or two of the new one.
        if (IsLocal(address)) settings = settings with { ReconnectDelays = LocalReconnectDelays };
        _client = new RoomClient(settings);
        _client.AutomaticallySyncScene = true;
        _client.Connected += () => { _answered = true; Connected?.Invoke(); };
        _client.Disconnected += _ => { _answered = false; Disconnected?.Invoke(); };
        _client.JoinedLobby += () => JoinedLobby?.Invoke();
        _client.LeftLobby += () => LeftLobby?.Invoke();
        _client.RoomListUpdated += rooms => RoomListUpdated?.Invoke(rooms.Select(Listed).ToList());
        _client.JoinedRoom += () => JoinedRoom?.Invoke();
        _client.CreateRoomFailed += (code, text) => CreateRoomFailed?.Invoke(text, code == ErrorCode.RoomAlreadyExists);
        _client.JoinRoomFailed += (_, text) => JoinRoomFailed?.Invoke(text);
        _client.JoinRandomFailed += (_, _) => JoinRandomFailed?.Invoke();
        _client.LeftRoom += () => { _members.Clear(); LeftRoom?.Invoke(); };
        // The saved-state hooks run first, for whatever scene is up, so the scene's own handlers see their keys.
        _client.PlayerEntered += p =>
        {
            RoomEventHooks.PlayerEntered(_world);
            PlayerEntered?.Invoke(Of(p));
        };
        _client.PlayerLeft += p =>
        {
            var m = Of(p);
            _members.Remove(p);
            RoomEventHooks.PlayerLeft(_world, m, this);
            PlayerLeft?.Invoke(m);
        };
        _client.MasterClientSwitched += p => MasterSwitched?.Invoke(Of(p));
        _client.PlayerPropertiesUpdated += (p, changed, _) => PlayerPropertiesUpdated?.Invoke(Of(p), changed.Keys.ToArray());
        _client.SceneLoadRequested += scene => SceneLoadRequested?.Invoke(scene);
        _client.ViewInstantiated += OnViewInstantiated;
        _client.ViewDestroyed += OnViewDestroyed;
        _client.LeftRoom += ForgetViews;
    }

    /// <summary>The world's service, made (with its per-frame pump) on first use.</summary>
    public static RoomService For(World world)
    {
        var service = world.Service<RoomService>();
        if (service == null)
        {
            var online = GameSettings.Of(world).Online;
            world.AddService(service = new RoomService(world, online.AddressFor(world.Store, world.Log), online.StartLocalService));
        }
        if (world.FindBehaviour<RoomServicePump>() == null)
            world.CreateObject("RoomService", world.Persistent).AddComponent<RoomServicePump>().Service = service;
        return service;
    }

    /// <summary>The world's service if the game has made one, without making it.</summary>
    public static RoomService? Existing(World world) => world.Service<RoomService>();

    public event Action? Connected, Disconnected, JoinedLobby, LeftLobby, JoinedRoom, JoinRandomFailed, LeftRoom;
    public event Action<string>? JoinRoomFailed, SceneLoadRequested;
    /// <summary>A room could not be made: the service's reason, and whether a live room already has that name.</summary>
    public event Action<string, bool>? CreateRoomFailed;
    /// <summary>The lobby's news: the rooms that changed since its last update (all listed rooms in the first).</summary>
    public event Action<IReadOnlyList<ListedRoom>>? RoomListUpdated;
    public event Action<INetworkPlayer>? PlayerEntered, PlayerLeft, MasterSwitched;
    public event Action<INetworkPlayer, string[]>? PlayerPropertiesUpdated;

    public bool IsConnected => _client.IsConnected;
    /// <summary>A service is named at all (a world without an address, as in tests, never connects to anything).</summary>
    public bool HasAddress => _hasAddress;
    /// <summary>The service's address; null when none is named.</summary>
    public Uri? Address => _hasAddress ? _client.Settings.ServerAddress : null;
    /// <summary>The game may start this machine's own service when none answers.</summary>
    public bool StartsLocalService => _startLocalService != null && _hasAddress;
    /// <summary>The service answers: connected, or not yet found silent (a lost or refused connection says it is not).</summary>
    public bool Reachable => _client.IsConnected || (_answered && _hasAddress);
    public bool InLobby => _client.InLobby;
    public bool InRoom => _client.InRoom;
    /// <summary>A leave is on its way: the game is still in the room until the service answers it.</summary>
    public bool IsLeavingRoom => _client.IsLeavingRoom;
    public bool IsMasterClient => _client.IsMasterClient;
    public string RoomName => _client.CurrentRoom?.Name ?? "";
    public int PlayerCount => _client.InRoom ? _client.Players.Count : 0;
    public INetworkPlayer LocalPlayer => Of(_client.LocalPlayer);
    /// <summary>Members of the room in joining order.</summary>
    public IReadOnlyList<INetworkPlayer> Players => _client.Players.Select(Of).ToList();

    public string NickName { get => _client.NickName; set => _client.NickName = value; }

    /// <summary>Starts connecting (and keeps the connection up); on loopback a service is started here first when none answers.</summary>
    public void Connect()
    {
        if (_client.WantsConnection || !_hasAddress) return;
        EnsureLocalService();
        _client.Connect();
    }

    /// <summary>
    /// Starts this machine's own service when none answers, without connecting to it (a saved login is checked before
    /// the game goes online). The task ends once the service answers or could not be started; null when the game has
    /// no own service to start.
    /// </summary>
    public Task? EnsureLocalService()
    {
        if (_startLocalService != null && _localService == null && _hasAddress) _localService = _startLocalService(_client.Settings.ServerAddress);
        return _localService;
    }

    public bool JoinLobby() => _client.InLobby || _client.JoinLobby();
    public bool LeaveLobby() => _client.LeaveLobby();
    public bool JoinRandomRoom() => _client.JoinRandomRoom();

    /// <summary>Joins an open public room or, with none, makes this one: one step on the service, so players who press together meet.</summary>
    public bool JoinOrCreateRandomRoom(string name, int maxPlayers, IReadOnlyDictionary<string, object> properties, IReadOnlyList<string> lobbyKeys) =>
        _client.JoinOrCreateRandomRoom(name, Options(maxPlayers, listed: true, properties, lobbyKeys));
    public bool JoinRoom(string name) => _client.JoinRoom(name);
    public bool LeaveRoom() => _client.LeaveRoom();

    public bool CreateRoom(string name, int maxPlayers, bool listed, IReadOnlyDictionary<string, object> properties, IReadOnlyList<string> lobbyKeys) =>
        _client.CreateRoom(name, Options(maxPlayers, listed, properties, lobbyKeys));

    private static RoomOptions Options(int maxPlayers, bool listed, IReadOnlyDictionary<string, object> properties, IReadOnlyList<string> lobbyKeys) => new()
    {
        MaxPlayers = maxPlayers,
        IsListed = listed,
        IsOpen = true,
        Properties = properties.ToDictionary(p => p.Key, p => ToNet(p.Value)),
        LobbyKeys = lobbyKeys,
    };

    /// <summary>Takes the room out of matchmaking: no new joins, not listed.</summary>
    public void CloseRoom()
    {
        if (_client.CurrentRoom is not { } room) return;
        room.IsOpen = false;
        room.IsListed = false;
    }

    /// <summary>Publishes one property of the room to every member.</summary>
    public void SetRoomProperty(string key, object value) =>
        _client.CurrentRoom?.SetProperties(new Dictionary<string, NetValue> { [key] = ToNet(value) });

    /// <summary>A room property as a plain value, or null.</summary>
    public object? RoomProperty(string key) => _client.CurrentRoom is { } room ? FromNet(room.Get(key)) : null;

    /// <summary>The master has every member load the scene.</summary>
    public bool LoadScene(string scene) => _client.LoadScene(scene);

    internal void Service() => _client.Service();

    private Member Of(RoomPlayer p)
    {
        if (!_members.TryGetValue(p, out var m)) _members[p] = m = new Member(p);
        return m;
    }

    internal static NetValue ToNet(object value) => value switch
    {
        int i => NetValue.FromInt(i),
        float f => NetValue.FromFloat(f),
        double d => NetValue.FromDouble(d),
        string s => NetValue.FromString(s),
        bool b => NetValue.FromBool(b),
        _ => throw new ArgumentException($"a {value.GetType().Name} cannot be sent", nameof(value)),
    };

    internal static object? FromNet(NetValue v) => v.Kind switch
    {
        NetValueKind.Int => v.AsInt(),
        NetValueKind.Float => v.AsFloat(),
        NetValueKind.Double => v.AsDouble(),
        NetValueKind.String => v.AsString(),
        NetValueKind.Bool => v.AsBool(),
        _ => null,
    };

    private static ListedRoom Listed(RoomInfo r) => new(r.Name, r.PlayerCount, r.MaxPlayers, r.IsOpen, r.IsListed, r.Removed,
        r.Properties.ToDictionary(p => p.Key, p => FromNet(p.Value)));

    /// <summary>A room member as the game's code sees it.</summary>
    private sealed class Member(RoomPlayer player) : INetworkPlayer
    {
        public int ActorNumber => player.Number;
        public string NickName => player.NickName;
        public bool IsLocal => player.IsLocal;
        public bool IsMasterClient => player.IsMasterClient;
        public object? GetCustomProperty(string key) => FromNet(player.Get(key));
        public void SetCustomProperty(string key, object value) =>
            player.SetProperties(new Dictionary<string, NetValue> { [key] = ToNet(value) });
        public override bool Equals(object? obj) => obj is Member m && ReferenceEquals(m.Player, player);
        public override int GetHashCode() => player.GetHashCode();
        private RoomPlayer Player => player;
    }
}

/// <summary>Delivers the room service's news once a frame, on the main thread; lives as long as the game.</summary>
public sealed class RoomServicePump : Behaviour
{
    public RoomService? Service;
    /// <summary>Whether the room service answers now, as the connectivity watch sees it.</summary>
    public bool Reachable => Service?.Reachable ?? false;

    /// <summary>A scene the room's master loads is loaded here too.</summary>
    protected override void Start()
    {
        if (Service != null) Service.SceneLoadRequested += Follow;
    }

    protected override void OnDestroy()
    {
        if (Service != null) Service.SceneLoadRequested -= Follow;
    }

    /// <summary>Longest the room's news is held for a scene that does not come.</summary>
    public const float MaxHoldSeconds = 5;
    private string? _awaited;
    private float _held;

    /// <summary>
    /// Loads the room's scene and holds the rest of the room's news until that scene is up, so nothing meant for
    /// the new scene is handed to the old one on its way out.
    /// </summary>
    private void Follow(string scene)
    {
        if (!World.Scenes.Has(scene))
        {
            World.Log($"online: the room asks for the scene '{scene}', which this build does not have");
            return;
        }
        World.Scenes.Load(scene);
        if (Service == null) return;
        _awaited = scene;
        _held = 0;
        Service.IsMessageQueueRunning = false;
    }

    protected override void Update()
    {
        if (Service == null) return;
        if (_awaited != null && (World.Scenes.Active?.Name == _awaited || (_held += Time.UnscaledDeltaTime) > MaxHoldSeconds))
        {
            _awaited = null;
            Service.IsMessageQueueRunning = true;
        }
        Service.Service();
    }
}
