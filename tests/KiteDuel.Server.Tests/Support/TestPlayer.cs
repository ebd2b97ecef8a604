/*
 * Wraps a RoomClient for tests and turns its events into lines of text in one ordered log, which
 * the waiting and query methods search by prefix. The constructor subscribes before anything
 * connects, so a scenario calls ConnectAsync first and then creates or joins a room. The waits run
 * through UntilAsync, which calls Client.Service on each pass, so the wording of the recorded
 * lines is a contract with every prefix that tests look for.
 */
using System.Numerics;
using KiteDuel.Net.Client;
using KiteDuel.Net.Protocol;

namespace KiteDuel.Server.Tests.Support;

/// <summary>
/// A RoomClient driven the way the game drives it (Service pumped on the test thread), recording every callback as a
/// line of text so scenarios can assert on what a player saw and in which order.
/// </summary>
public sealed class TestPlayer : IAsyncDisposable
{
    private readonly List<string> _log = [];

    public TestPlayer(Uri server, string gameVersion, string nickname)
    {
        Client = new RoomClient(new RoomClientSettings { ServerAddress = server, GameVersion = gameVersion })
        {
            NickName = nickname,
        };
        Name = nickname;
        var c = Client;
        c.Connected += () => Record("connected");
        c.Disconnected += d => Record($"disconnected {d.Cause} {d.Error}");
        c.JoinedLobby += () => Record("lobby joined");
        c.LeftLobby += () => Record("lobby left");
        c.RoomListUpdated += rooms =>
        {
            // One line per room, for example "list duel 1/4 removed {map=3}"; the last two pieces
            // appear only for a removed room and for non-empty properties.
            foreach (var r in rooms) Record($"list {r.Name} {r.PlayerCount}/{r.MaxPlayers}{(r.Removed ? " removed" : "")}{Props(r.Properties)}");
        };
        c.CreatedRoom += () => Record("created");
        c.CreateRoomFailed += (code, _) => Record($"create failed {code}");
        c.JoinedRoom += () => Record($"joined {c.CurrentRoom!.Name} as #{c.LocalPlayer.Number}");
        c.JoinRoomFailed += (code, _) => Record($"join failed {code}");
        c.JoinRandomFailed += (code, _) => Record($"random failed {code}");
        c.LeftRoom += () => Record("left");
        c.PlayerEntered += p => Record($"entered #{p.Number} {p.NickName}{Props(p.Properties)}");
        c.PlayerLeft += p => Record($"player left #{p.Number}");
        c.MasterClientSwitched += p => Record($"master #{p.Number}");
        // A null writer leaves nothing after the final "#", so the line ends in "by #".
        c.PlayerPropertiesUpdated += (p, changed, writer) => Record($"player props #{p.Number}{Props(changed)} by #{writer?.Number}");
        c.RoomPropertiesUpdated += (changed, writer) => Record($"room props{Props(changed)} by #{writer?.Number}");
        c.RoomStateUpdated += () => Record($"room state open={c.CurrentRoom!.IsOpen} listed={c.CurrentRoom.IsListed}");
        c.ViewInstantiated += v =>
        {
            Record($"instantiated {v.Template} {v.ViewId} owner #{v.OwnerNumber}");
            // Subscribing as soon as the view appears gets its later RPCs into the log without the
            // test asking. A second Watch on the same view would record each call twice.
            Watch(v);
        };
        c.ViewDestroyed += v => Record($"destroyed {v.ViewId}");
        c.SceneLoadRequested += s => Record($"load scene {s}");
        c.RequestRefused += (code, _, kind) => Record($"refused {kind} {code}");
    }

    public RoomClient Client { get; }
    public string Name { get; }
    public IReadOnlyList<string> Log => _log;

    public void Watch(NetView view) =>
        view.RpcReceived += call => Record($"rpc {call.View.ViewId} {call.Method}({string.Join(", ", call.Arguments)}) from #{call.SenderNumber}");

    private void Record(string line) => _log.Add(line);

    /// <summary>
    /// Sorting keys ordinally makes the text independent of dictionary order: b=2 and a=1 give "
    /// {a=1, b=2}". The leading space belongs to the result, so an empty set adds nothing to the
    /// line.
    /// </summary>
    private static string Props(IReadOnlyDictionary<string, NetValue> props) =>
        props.Count == 0 ? "" : " {" + string.Join(", ", props.OrderBy(p => p.Key, StringComparer.Ordinal).Select(p => $"{p.Key}={p.Value}")) + "}";

    public async Task ConnectAsync()
    {
        Client.Connect();
        await UntilAsync(() => Client.IsConnected, "connected");
    }

    /// <summary>
    /// Wait pumps Client.Service before each check and pauses 5 ms between passes. After the
    /// default 15 seconds it throws a TimeoutException that names this player.
    /// </summary>
    public Task UntilAsync(Func<bool> condition, string what) => Wait.UntilAsync(condition, $"{Name}: {what}", Client.Service);

    /// <summary>Waits until a line starting with <paramref name="prefix"/> was recorded.</summary>
    public async Task<string> SawAsync(string prefix)
    {
        await UntilAsync(() => _log.Any(l => l.StartsWith(prefix, StringComparison.Ordinal)),
            $"a line starting '{prefix}'. Saw so far:\n  " + string.Join("\n  ", _log));
        // The search starts at the oldest line, so a match recorded before the call satisfies the
        // wait at once and is the one returned.
        return _log.First(l => l.StartsWith(prefix, StringComparison.Ordinal));
    }

    /// <summary>
    /// Looks only at what is already recorded and does not pump the client.
    /// </summary>
    public bool Saw(string prefix) => _log.Any(l => l.StartsWith(prefix, StringComparison.Ordinal));

    /// <summary>Lines recorded that start with <paramref name="prefix"/>, in order.</summary>
    public List<string> Lines(string prefix) => _log.Where(l => l.StartsWith(prefix, StringComparison.Ordinal)).ToList();

    public async Task CreateAsync(string room, RoomOptions? options = null)
    {
        Assert.True(Client.CreateRoom(room, options ?? new RoomOptions { MaxPlayers = 4 }));
        // Waits for the join rather than for "created", so the room has been entered when this
        // returns.
        await SawAsync($"joined {room}");
    }

    public async Task JoinAsync(string room)
    {
        Assert.True(Client.JoinRoom(room));
        await SawAsync($"joined {room}");
    }

    public NetView Spawn(string template) => Client.Instantiate(template, new Vector3(1, 2, 3), Quaternion.Identity);

    /// <summary>Round trip through the server: once the answer to a later request arrives, earlier ones were handled.</summary>
    public async Task SyncAsync()
    {
        var marker = "sync-" + Guid.NewGuid().ToString("N")[..6];
        // The random key makes the expected line, such as "player props #2 {sync-1a2b3c=1}",
        // unique to this call, so an earlier sync cannot satisfy the wait.
        Client.SetPlayerProperties(Client.LocalPlayer, new Dictionary<string, NetValue> { [marker] = 1 });
        await SawAsync($"player props #{Client.LocalPlayer.Number} {{{marker}=1}}");
    }

    public async ValueTask DisposeAsync() => await Client.DisposeAsync();
}
