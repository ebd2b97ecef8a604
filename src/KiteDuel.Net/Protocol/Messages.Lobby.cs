using MessagePack;

namespace KiteDuel.Net.Protocol;

[MessagePackObject]
public sealed record JoinLobby : INetMessage
{
    [IgnoreMember] public MessageKind Kind => MessageKind.JoinLobby;
}

[MessagePackObject]
public sealed record LeaveLobby : INetMessage
{
    [IgnoreMember] public MessageKind Kind => MessageKind.LeaveLobby;
}

[MessagePackObject]
public sealed record LobbyJoined : INetMessage
{
    [IgnoreMember] public MessageKind Kind => MessageKind.LobbyJoined;
}

[MessagePackObject]
public sealed record LobbyLeft : INetMessage
{
    [IgnoreMember] public MessageKind Kind => MessageKind.LobbyLeft;
}

/// <summary>One listed room as the lobby shows it; <see cref="Removed"/> means it is gone, full-closed-or-hidden rooms included.</summary>
[MessagePackObject]
public sealed record RoomListEntry(
    [property: Key(0)] string Name,
    [property: Key(1)] int PlayerCount,
    [property: Key(2)] int MaxPlayers,
    [property: Key(3)] bool IsOpen,
    [property: Key(4)] bool IsListed,
    [property: Key(5)] bool Removed,
    [property: Key(6)] Dictionary<string, NetValue> LobbyProperties);

/// <summary>The rooms that changed since the previous update (all listed rooms in the first update after joining the lobby).</summary>
[MessagePackObject]
public sealed record RoomListUpdate([property: Key(0)] RoomListEntry[] Rooms) : INetMessage
{
    [IgnoreMember] public MessageKind Kind => MessageKind.RoomListUpdate;
}
