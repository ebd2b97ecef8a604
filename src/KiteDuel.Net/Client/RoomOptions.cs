using KiteDuel.Net.Protocol;

namespace KiteDuel.Net.Client;

/// <summary>How a new room is set up.</summary>
public sealed record RoomOptions
{
    /// <summary>0 means no limit.</summary>
    public int MaxPlayers { get; init; }
    public bool IsOpen { get; init; } = true;
    public bool IsListed { get; init; } = true;
    /// <summary>When a player leaves, its objects and its buffered calls go with it.</summary>
    public bool CleanupOnLeave { get; init; } = true;
    public IReadOnlyDictionary<string, NetValue> Properties { get; init; } = new Dictionary<string, NetValue>();
    /// <summary>Room property keys that lobby room lists carry.</summary>
    public IReadOnlyList<string> LobbyKeys { get; init; } = [];

    internal RoomSettings ToSettings() => new(MaxPlayers, IsOpen, IsListed, CleanupOnLeave,
        new Dictionary<string, NetValue>(Properties), LobbyKeys.ToArray());
}

/// <summary>A room as a lobby list shows it. <see cref="Removed"/> rooms are gone from the list.</summary>
public sealed record RoomInfo(
    string Name,
    int PlayerCount,
    int MaxPlayers,
    bool IsOpen,
    bool IsListed,
    bool Removed,
    IReadOnlyDictionary<string, NetValue> Properties);
