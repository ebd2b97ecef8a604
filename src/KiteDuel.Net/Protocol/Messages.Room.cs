using MessagePack;

namespace KiteDuel.Net.Protocol;

[MessagePackObject]
public sealed record RoomSettings(
    [property: Key(0)] int MaxPlayers,
    [property: Key(1)] bool IsOpen,
    [property: Key(2)] bool IsListed,
    [property: Key(3)] bool CleanupOnLeave,
    [property: Key(4)] Dictionary<string, NetValue> Properties,
    [property: Key(5)] string[] LobbyKeys);

/// <summary>Creates a room and joins it; the player properties travel with the request.</summary>
[MessagePackObject]
public sealed record CreateRoom(
    [property: Key(0)] string Name,
    [property: Key(1)] RoomSettings Settings,
    [property: Key(2)] Dictionary<string, NetValue> PlayerProperties) : INetMessage
{
    [IgnoreMember] public MessageKind Kind => MessageKind.CreateRoom;
}

[MessagePackObject]
public sealed record JoinRoom(
    [property: Key(0)] string Name,
    [property: Key(1)] Dictionary<string, NetValue> PlayerProperties) : INetMessage
{
    [IgnoreMember] public MessageKind Kind => MessageKind.JoinRoom;
}

/// <summary>Joins any open, listed room that is not full.</summary>
[MessagePackObject]
public sealed record JoinRandomRoom([property: Key(0)] Dictionary<string, NetValue> PlayerProperties) : INetMessage
{
    [IgnoreMember] public MessageKind Kind => MessageKind.JoinRandomRoom;
}

/// <summary>
/// Joins any open, listed room that is not full, or, when there is none, creates this one, in one step: two players
/// who ask at once are put together (the second is given the room the first is making).
/// </summary>
[MessagePackObject]
public sealed record JoinOrCreateRandomRoom(
    [property: Key(0)] string Name,
    [property: Key(1)] RoomSettings Settings,
    [property: Key(2)] Dictionary<string, NetValue> PlayerProperties) : INetMessage
{
    [IgnoreMember] public MessageKind Kind => MessageKind.JoinOrCreateRandomRoom;
}

[MessagePackObject]
public sealed record LeaveRoom : INetMessage
{
    [IgnoreMember] public MessageKind Kind => MessageKind.LeaveRoom;
}

[MessagePackObject]
public sealed record PlayerInfo(
    [property: Key(0)] int Number,
    [property: Key(1)] string Nickname,
    [property: Key(2)] Dictionary<string, NetValue> Properties);

/// <summary>
/// Everything a new member needs. When the players do not all fit in one frame, the rest follow at once in
/// <see cref="PlayerFramesToFollow"/> <see cref="RoomPlayers"/> frames. Buffered objects and calls come after them as
/// ordinary events, in their original order.
/// </summary>
[MessagePackObject]
public sealed record RoomJoined(
    [property: Key(0)] string Name,
    [property: Key(1)] bool Created,
    [property: Key(2)] int LocalNumber,
    [property: Key(3)] int MasterNumber,
    [property: Key(4)] RoomSettings Settings,
    [property: Key(5)] PlayerInfo[] Players,
    [property: Key(6)] string? Scene,
    [property: Key(7)] int ViewIdBlockStart,
    [property: Key(8)] int ViewIdBlockCount,
    [property: Key(9)] int PlayerFramesToFollow) : INetMessage
{
    [IgnoreMember] public MessageKind Kind => MessageKind.RoomJoined;
}

/// <summary>More players of the room a member just joined, right after its <see cref="RoomJoined"/>.</summary>
[MessagePackObject]
public sealed record RoomPlayers([property: Key(0)] PlayerInfo[] Players) : INetMessage
{
    [IgnoreMember] public MessageKind Kind => MessageKind.RoomPlayers;
}

/// <summary>
/// The room asked for lives on another server process of the cluster: nothing was joined or created here. The client
/// connects to <see cref="Address"/> and asks again there, so every member of a room is on the room's own process.
/// <see cref="Request"/> is what was asked (create, join, or random join, which found <see cref="Name"/>).
/// </summary>
[MessagePackObject]
public sealed record RoomRedirect(
    [property: Key(0)] MessageKind Request,
    [property: Key(1)] string Name,
    [property: Key(2)] string Address) : INetMessage
{
    [IgnoreMember] public MessageKind Kind => MessageKind.RoomRedirect;
}

[MessagePackObject]
public sealed record CreateRoomFailed([property: Key(0)] ErrorCode Code, [property: Key(1)] string Text) : INetMessage
{
    [IgnoreMember] public MessageKind Kind => MessageKind.CreateRoomFailed;
}

[MessagePackObject]
public sealed record JoinRoomFailed(
    [property: Key(0)] ErrorCode Code,
    [property: Key(1)] string Text,
    [property: Key(2)] bool Random) : INetMessage
{
    [IgnoreMember] public MessageKind Kind => MessageKind.JoinRoomFailed;
}

[MessagePackObject]
public sealed record RoomLeft : INetMessage
{
    [IgnoreMember] public MessageKind Kind => MessageKind.RoomLeft;
}

[MessagePackObject]
public sealed record PlayerEntered([property: Key(0)] PlayerInfo Player) : INetMessage
{
    [IgnoreMember] public MessageKind Kind => MessageKind.PlayerEntered;
}

[MessagePackObject]
public sealed record PlayerLeft([property: Key(0)] int Number) : INetMessage
{
    [IgnoreMember] public MessageKind Kind => MessageKind.PlayerLeft;
}

[MessagePackObject]
public sealed record MasterSwitched([property: Key(0)] int Number) : INetMessage
{
    [IgnoreMember] public MessageKind Kind => MessageKind.MasterSwitched;
}

/// <summary>Sets properties of any member of the room (the game writes other members' keys too).</summary>
[MessagePackObject]
public sealed record SetPlayerProperties(
    [property: Key(0)] int TargetNumber,
    [property: Key(1)] Dictionary<string, NetValue> Properties) : INetMessage
{
    [IgnoreMember] public MessageKind Kind => MessageKind.SetPlayerProperties;
}

/// <summary>Sent to every member, the writer included; <see cref="WriterNumber"/> is stamped by the server.</summary>
[MessagePackObject]
public sealed record PlayerPropertiesChanged(
    [property: Key(0)] int TargetNumber,
    [property: Key(1)] Dictionary<string, NetValue> Changed,
    [property: Key(2)] int WriterNumber) : INetMessage
{
    [IgnoreMember] public MessageKind Kind => MessageKind.PlayerPropertiesChanged;
}

[MessagePackObject]
public sealed record SetRoomProperties([property: Key(0)] Dictionary<string, NetValue> Properties) : INetMessage
{
    [IgnoreMember] public MessageKind Kind => MessageKind.SetRoomProperties;
}

[MessagePackObject]
public sealed record RoomPropertiesChanged(
    [property: Key(0)] Dictionary<string, NetValue> Changed,
    [property: Key(1)] int WriterNumber) : INetMessage
{
    [IgnoreMember] public MessageKind Kind => MessageKind.RoomPropertiesChanged;
}

/// <summary>Opens or closes, lists or hides the room; a null field stays as it is.</summary>
[MessagePackObject]
public sealed record SetRoomState([property: Key(0)] bool? IsOpen, [property: Key(1)] bool? IsListed) : INetMessage
{
    [IgnoreMember] public MessageKind Kind => MessageKind.SetRoomState;
}

[MessagePackObject]
public sealed record RoomStateChanged(
    [property: Key(0)] bool IsOpen,
    [property: Key(1)] bool IsListed,
    [property: Key(2)] int WriterNumber) : INetMessage
{
    [IgnoreMember] public MessageKind Kind => MessageKind.RoomStateChanged;
}

/// <summary>The master client's scene change; the others follow it.</summary>
[MessagePackObject]
public sealed record LoadScene([property: Key(0)] string Scene) : INetMessage
{
    [IgnoreMember] public MessageKind Kind => MessageKind.LoadScene;
}

[MessagePackObject]
public sealed record SceneLoaded([property: Key(0)] string Scene, [property: Key(1)] int WriterNumber) : INetMessage
{
    [IgnoreMember] public MessageKind Kind => MessageKind.SceneLoaded;
}

[MessagePackObject]
public sealed record NicknameChanged([property: Key(0)] int Number, [property: Key(1)] string Nickname) : INetMessage
{
    [IgnoreMember] public MessageKind Kind => MessageKind.NicknameChanged;
}
