namespace KiteDuel.Net.Protocol;

/// <summary>Numbers both ends must agree on before anything else is exchanged.</summary>
public static class ProtocolConstants
{
    /// <summary>Bumped whenever a message shape changes; a client and server with different values refuse each other.</summary>
    public const int ProtocolVersion = 3;

    /// <summary>Largest frame either side sends or accepts. The server never sends a bigger one.</summary>
    public const int MaxFrameBytes = 64 * 1024;

    /// <summary>
    /// Largest frame a client may send; a bigger one closes the connection. It is 1 KiB under the frame cap so that
    /// the event the server makes of a request (with the sender's number and the server time added) still fits.
    /// </summary>
    public const int MaxClientFrameBytes = MaxFrameBytes - 1024;

    /// <summary>The WebSocket path the gateway listens on.</summary>
    public const string WebSocketPath = "/ws";

    /// <summary>Names (rooms, game versions, scenes, templates, methods, property keys): characters as a reader counts them.</summary>
    public const int MaxNameLength = 64;
    public const int MaxNicknameLength = 32;
    /// <summary>However few characters, a name or nickname is at most this many UTF-8 bytes.</summary>
    public const int MaxNameBytes = 256;
    public const int MaxPropertyKeys = 64;
    public const int MaxRpcArguments = 16;

    /// <summary>Encoded size (MessagePack bytes of the key-value map) of all of a room's properties together.</summary>
    public const int MaxRoomPropertyBytes = 16 * 1024;
    /// <summary>Encoded size of the room properties the lobby shows (the lobby keys' values), sent to every lobby member.</summary>
    public const int MaxLobbyPropertyBytes = 1024;
    /// <summary>Encoded size of all of one player's properties together.</summary>
    public const int MaxPlayerPropertyBytes = 2 * 1024;
    /// <summary>Total size of the frames in a room's replay log (instantiations and buffered calls).</summary>
    public const int MaxReplayLogBytes = 1024 * 1024;
    /// <summary>View id blocks one member may hold.</summary>
    public const int MaxViewIdBlocks = 16;
    /// <summary>Ids in one Destroyed frame; a cleanup of more objects comes as several frames.</summary>
    public const int MaxViewIdsPerFrame = 4096;

    /// <summary>Room number assigned to the first player; later players count up in join order.</summary>
    public const int FirstPlayerNumber = 1;

    /// <summary>View ids below this are for objects placed in the scene by the game itself (same id on every client).</summary>
    public const int FirstAllocatedViewId = 1000;

    /// <summary>How many view ids the server hands a member at a time.</summary>
    public const int ViewIdBlockSize = 1000;
}
