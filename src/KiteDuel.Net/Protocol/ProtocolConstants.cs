namespace KiteDuel.Net.Protocol;

/// <summary>Numbers both ends must agree on before anything else is exchanged.</summary>
public static class ProtocolConstants
{
    /// <summary>Bumped whenever a message shape changes; a client and server with different values refuse each other.</summary>
    public const int ProtocolVersion = 1;

    /// <summary>Largest frame either side accepts; a bigger one closes the connection.</summary>
    public const int MaxFrameBytes = 64 * 1024;

    /// <summary>The WebSocket path the gateway listens on.</summary>
    public const string WebSocketPath = "/ws";

    public const int MaxNameLength = 64;
    public const int MaxNicknameLength = 32;
    public const int MaxPropertyKeys = 64;
    public const int MaxRpcArguments = 16;

    /// <summary>Room number assigned to the first player; later players count up in join order.</summary>
    public const int FirstPlayerNumber = 1;

    /// <summary>View ids below this are for objects placed in the scene by the game itself (same id on every client).</summary>
    public const int FirstAllocatedViewId = 1000;

    /// <summary>How many view ids the server hands a member at a time.</summary>
    public const int ViewIdBlockSize = 1000;
}
