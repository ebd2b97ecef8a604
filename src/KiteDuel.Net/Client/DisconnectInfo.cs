using KiteDuel.Net.Protocol;

namespace KiteDuel.Net.Client;

public enum DisconnectCause
{
    /// <summary>The game called Disconnect.</summary>
    ClientRequest,
    /// <summary>No server answered, or the handshake did not finish.</summary>
    CannotConnect,
    /// <summary>The connection broke without a word from the server.</summary>
    ConnectionLost,
    /// <summary>The server closed the connection and said why (see <see cref="DisconnectInfo.Error"/>).</summary>
    ServerClosed,
    /// <summary>Client and server speak different protocol versions; reconnecting would not help.</summary>
    ProtocolMismatch,
}

public sealed record DisconnectInfo(DisconnectCause Cause, ErrorCode Error, string Text)
{
    /// <summary>Whether the client will try to connect again by itself.</summary>
    public bool WillReconnect { get; init; }
}
