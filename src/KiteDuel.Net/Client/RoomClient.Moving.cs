using KiteDuel.Net.Protocol;

namespace KiteDuel.Net.Client;

/// <summary>
/// Following a room to its own server process. In a cluster a room lives on one process; a create or join sent to
/// another is answered with the address of the room's process, and the client moves its connection there and asks
/// again, so the room's real-time traffic never crosses processes. The game sees no disconnect: the same callbacks
/// come as if the first process had answered.
/// </summary>
public sealed partial class RoomClient
{
    /// <summary>Redirects followed in a row for one request before it is given up (the room kept moving).</summary>
    private const int MaxRedirects = 3;

    // The last create or join sent, to ask again after a redirect; how many redirects it has had; and whether a
    // random join became a join by name, so its refusal still reaches the game as a random-join failure.
    private INetMessage? _lastEnter;
    private int _redirects;
    private bool _enteringFromRandom;
    // Set while the connection is being moved: where to, and what to send once the new connection is welcomed.
    private (Uri Address, INetMessage[] FollowUp)? _move;

    private bool SendEnter(INetMessage request)
    {
        if (!Send(request)) return false;
        _lastEnter = request;
        _redirects = 0;
        _enteringFromRandom = false;
        return true;
    }

    private void OnRoomRedirect(RoomRedirect m)
    {
        if (InRoom || _lastEnter is not { } asked) return;
        if (++_redirects > MaxRedirects || !TryWebSocketAddress(m.Address, out var address))
        {
            EnterFailed(ErrorCode.Internal, "The room could not be reached on its server.");
            return;
        }
        var properties = asked switch
        {
            CreateRoom c => c.PlayerProperties,
            JoinRoom j => j.PlayerProperties,
            JoinRandomRoom r => r.PlayerProperties,
            JoinOrCreateRandomRoom o => o.PlayerProperties,
            _ => new Dictionary<string, NetValue>(),
        };
        // A random join already found its room: on the room's process it is a join by name. A join-or-create that
        // was to create asks the room's process to create it.
        INetMessage again = (m.Request, asked) switch
        {
            (MessageKind.CreateRoom, CreateRoom create) => create,
            (MessageKind.CreateRoom, JoinOrCreateRandomRoom o) => new CreateRoom(o.Name, o.Settings, o.PlayerProperties),
            _ => new JoinRoom(m.Name, properties),
        };
        _enteringFromRandom |= asked is Protocol.JoinRandomRoom or Protocol.JoinOrCreateRandomRoom;
        _lastEnter = again;
        INetMessage[] followUp = InLobby ? [new JoinLobby(), again] : [again];
        ClientConnection? current;
        lock (_connectionLock)
        {
            current = _connection;
            if (current is null) return;
            _move = (address, followUp);
        }
        _ = current.CloseAsync();
    }

    /// <summary>The move's target, taken by the supervisor when the old connection has ended; null when none is due.</summary>
    private (Uri Address, INetMessage[] FollowUp)? TakeMove()
    {
        lock (_connectionLock)
        {
            var move = _move;
            _move = null;
            return move;
        }
    }

    private void EnterFailed(ErrorCode code, string text)
    {
        var asked = _lastEnter;
        _lastEnter = null;
        _redirects = 0;
        if (asked is CreateRoom) CreateRoomFailed?.Invoke(code, text);
        else if (asked is Protocol.JoinRandomRoom or Protocol.JoinOrCreateRandomRoom || _enteringFromRandom) JoinRandomFailed?.Invoke(code, text);
        else JoinRoomFailed?.Invoke(code, text);
        _enteringFromRandom = false;
    }

    private void OnJoinRoomFailed(JoinRoomFailed m)
    {
        if (m.Random || _enteringFromRandom) JoinRandomFailed?.Invoke(m.Code, m.Text);
        else JoinRoomFailed?.Invoke(m.Code, m.Text);
        _lastEnter = null;
        _enteringFromRandom = false;
    }

    private static bool TryWebSocketAddress(string text, out Uri address) =>
        Uri.TryCreate(text, UriKind.Absolute, out address!) && address.Scheme is "ws" or "wss";
}
