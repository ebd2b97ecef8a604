namespace KiteDuel.Net.Protocol;

/// <summary>Why the server refused a request or closed a connection. Values travel on the wire; never renumber.</summary>
public enum ErrorCode : ushort
{
    None = 0,

    // Connection-level: the server closes the connection after sending one of these.
    ProtocolMismatch = 1,
    HandshakeRequired = 2,
    FrameTooLarge = 3,
    MalformedFrame = 4,
    UnknownMessageKind = 5,
    RateLimitExceeded = 6,
    PingTimeout = 7,
    ServerShuttingDown = 8,
    SendQueueOverflow = 9,

    // Request-level: the connection stays open.
    RateLimited = 20,
    InvalidArgument = 21,
    NotInLobby = 22,
    AlreadyInRoom = 23,
    NotInRoom = 24,
    RoomNotFound = 25,
    RoomFull = 26,
    RoomClosed = 27,
    RoomAlreadyExists = 28,
    NoMatchingRoom = 29,
    TooManyFailedJoins = 30,
    NotMasterClient = 31,
    UnknownView = 32,
    NotViewOwner = 33,
    ViewIdNotAllocated = 34,
    UnknownPlayer = 35,
    TooLarge = 36,
    Internal = 50,
}

public static class ErrorCodeInfo
{
    /// <summary>The WebSocket close status the server uses for a connection-level error (private range 4000-4999).</summary>
    public static int CloseStatusFor(ErrorCode code) => 4000 + (int)code;

    public static bool ClosesConnection(ErrorCode code) => code is > ErrorCode.None and < ErrorCode.RateLimited;
}
