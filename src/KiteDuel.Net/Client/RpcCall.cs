using KiteDuel.Net.Protocol;

namespace KiteDuel.Net.Client;

/// <summary>A remote call as a handler receives it. <see cref="Sender"/> is stamped by the server.</summary>
public sealed class RpcCall
{
    private readonly RoomClient _client;

    internal RpcCall(RoomClient client, NetView view, string method, NetValue[] arguments, int senderNumber, double serverTime)
    {
        _client = client;
        View = view;
        Method = method;
        Arguments = arguments;
        SenderNumber = senderNumber;
        ServerTime = serverTime;
    }

    public NetView View { get; }
    public string Method { get; }
    public IReadOnlyList<NetValue> Arguments { get; }
    public int SenderNumber { get; }
    public RoomPlayer? Sender => _client.GetPlayer(SenderNumber);
    /// <summary>When the server relayed it (the send time for a local call).</summary>
    public double ServerTime { get; }

    /// <summary>A player argument as this client's object for that member; null if the member is not (or no longer) here.</summary>
    public RoomPlayer? PlayerArgument(int index) => _client.GetPlayer(Arguments[index].AsPlayerNumber());
}
