using KiteDuel.Game.Online;

namespace KiteDuel.Game.Tests.Flight;

/// <summary>A call as it would have gone on the wire.</summary>
public sealed record SentCall(int ViewId, string Method, RpcTarget Target, object[] Args);

/// <summary>
/// Stands in for the room service: records every call a view sends and, when a view has a peer (the copy of
/// the same object on the other client), delivers it there, all in one process.
/// </summary>
public sealed class FakeNetwork
{
    public List<SentCall> Sent { get; } = new();
    public bool Deliver { get; set; } = true;

    public IEnumerable<SentCall> Calls(string method) => Sent.Where(c => c.Method == method);

    public FakePlayer Player(int actor, string name, bool local, bool master = false) => new(actor, name, local, master);

    /// <summary>Gives <paramref name="view"/> an identity owned by <paramref name="owner"/>.</summary>
    /// <param name="mine">This client controls the object; by default when the owner is the local player.</param>
    public FakeView Attach(NetworkView view, int viewId, FakePlayer owner, bool? mine = null)
    {
        var fake = new FakeView(this, view, viewId, owner, mine ?? owner.IsLocal);
        view.View = fake;
        return fake;
    }

    /// <summary>Makes two views copies of one object on two clients.</summary>
    public static void Pair(FakeView a, FakeView b) { a.Peer = b; b.Peer = a; }
}

public sealed class FakeView(FakeNetwork network, NetworkView target, int viewId, FakePlayer owner, bool mine) : INetworkView
{
    public int ViewID { get; } = viewId;
    public INetworkPlayer? Owner => owner;
    public bool IsMine { get; } = mine;
    public FakeView? Peer { get; set; }
    public NetworkView Target { get; } = target;

    public void RPC(string method, RpcTarget rpcTarget, params object[] args)
    {
        network.Sent.Add(new SentCall(ViewID, method, rpcTarget, args));
        if (rpcTarget != RpcTarget.Others) Target.Receive(method, args);
        if (network.Deliver && Peer != null) Peer.Target.Receive(method, args);
    }
}

public sealed class FakePlayer(int actor, string name, bool local, bool master) : INetworkPlayer
{
    private readonly Dictionary<string, object> _properties = new();

    public int ActorNumber { get; } = actor;
    public string NickName { get; } = name;
    public bool IsLocal { get; } = local;
    public bool IsMasterClient { get; } = master;
    public object? GetCustomProperty(string key) => _properties.GetValueOrDefault(key);
    public void SetCustomProperty(string key, object value) => _properties[key] = value;
}
