namespace KiteDuel.Net.Protocol;

/// <summary>
/// The first element of every frame. Client-to-server kinds are below 100, server-to-client kinds from 100.
/// Values travel on the wire; never renumber.
/// </summary>
public enum MessageKind : byte
{
    // client -> server
    Hello = 1,
    Ping = 2,
    SetNickname = 3,
    JoinLobby = 10,
    LeaveLobby = 11,
    CreateRoom = 20,
    JoinRoom = 21,
    JoinRandomRoom = 22,
    LeaveRoom = 23,
    SetPlayerProperties = 24,
    SetRoomProperties = 25,
    SetRoomState = 26,
    LoadScene = 27,
    JoinOrCreateRandomRoom = 28,
    Instantiate = 30,
    Destroy = 31,
    DestroyAll = 32,
    Rpc = 33,
    Transform = 34,
    RequestViewIds = 35,

    // server -> client
    Welcome = 101,
    Pong = 102,
    Error = 103,
    LobbyJoined = 110,
    LobbyLeft = 111,
    RoomListUpdate = 112,
    RoomJoined = 120,
    CreateRoomFailed = 121,
    JoinRoomFailed = 122,
    RoomLeft = 123,
    PlayerEntered = 124,
    PlayerLeft = 125,
    MasterSwitched = 126,
    PlayerPropertiesChanged = 127,
    RoomPropertiesChanged = 128,
    RoomStateChanged = 129,
    SceneLoaded = 130,
    ViewIdBlock = 131,
    NicknameChanged = 132,
    RoomPlayers = 133,
    RoomRedirect = 134,
    Instantiated = 140,
    Destroyed = 141,
    DestroyedAll = 142,
    RpcEvent = 143,
    TransformEvent = 144,
}
