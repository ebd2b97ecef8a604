using KiteDuel.Net.Protocol;

namespace KiteDuel.Net.Client;

/// <summary>A member of the current room (or, outside rooms, the local player with the properties it will bring along).</summary>
public sealed class RoomPlayer
{
    private readonly RoomClient _client;
    internal readonly Dictionary<string, NetValue> PropertyTable;

    internal RoomPlayer(RoomClient client, int number, string nickname, bool isLocal, Dictionary<string, NetValue> properties)
    {
        _client = client;
        Number = number;
        NickName = nickname;
        IsLocal = isLocal;
        PropertyTable = properties;
    }

    /// <summary>Join-order number in the room, from 1; 0 for the local player outside rooms.</summary>
    public int Number { get; internal set; }
    public string NickName { get; internal set; }
    public bool IsLocal { get; }
    public bool IsMasterClient => _client.InRoom && _client.MasterNumber == Number;
    public IReadOnlyDictionary<string, NetValue> Properties => PropertyTable;

    /// <summary>The stored value, or <paramref name="fallback"/> when the key was never published.</summary>
    public NetValue Get(string key, NetValue fallback = default) => PropertyTable.TryGetValue(key, out var v) ? v : fallback;

    /// <summary>Publishes keys on this player (another member's too); a null value removes the key.</summary>
    public void SetProperties(IReadOnlyDictionary<string, NetValue> changes) => _client.SetPlayerProperties(this, changes);

    public override string ToString() => $"#{Number} {NickName}";
}

/// <summary>The room the client is in.</summary>
public sealed class NetRoom
{
    private readonly RoomClient _client;
    internal readonly Dictionary<string, NetValue> PropertyTable;

    internal NetRoom(RoomClient client, RoomJoined joined)
    {
        _client = client;
        Name = joined.Name;
        MaxPlayers = joined.Settings.MaxPlayers;
        IsOpenValue = joined.Settings.IsOpen;
        IsListedValue = joined.Settings.IsListed;
        CleanupOnLeave = joined.Settings.CleanupOnLeave;
        LobbyKeys = joined.Settings.LobbyKeys;
        PropertyTable = new Dictionary<string, NetValue>(joined.Settings.Properties);
        Scene = joined.Scene;
    }

    public string Name { get; }
    public int MaxPlayers { get; }
    public bool CleanupOnLeave { get; }
    public IReadOnlyList<string> LobbyKeys { get; }
    public int PlayerCount => _client.Players.Count;
    public IReadOnlyDictionary<string, NetValue> Properties => PropertyTable;
    public string? Scene { get; internal set; }

    internal bool IsOpenValue;
    internal bool IsListedValue;

    /// <summary>A closed room takes no new joins; setting it tells the server, which tells every member.</summary>
    public bool IsOpen
    {
        get => IsOpenValue;
        set => _client.SetRoomState(value, null);
    }

    /// <summary>A hidden room is not in lobby lists and not picked by random joins.</summary>
    public bool IsListed
    {
        get => IsListedValue;
        set => _client.SetRoomState(null, value);
    }

    public NetValue Get(string key, NetValue fallback = default) => PropertyTable.TryGetValue(key, out var v) ? v : fallback;

    public void SetProperties(IReadOnlyDictionary<string, NetValue> changes) => _client.SetRoomProperties(changes);
}
