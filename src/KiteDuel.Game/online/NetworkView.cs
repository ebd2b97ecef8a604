using KiteDuel.Engine.Core;

namespace KiteDuel.Game.Online;

/// <summary>
/// The network identity of a scene object. The room service puts its <see cref="INetworkView"/> here when it
/// creates or adopts the object, and hands incoming calls to <see cref="Receive(RemoteCall, object?[])"/>. Without a
/// connection the view belongs to nobody and sends nothing.
/// </summary>
public sealed class NetworkView : Behaviour
{
    public INetworkView? View { get; set; }

    public int ViewID => View?.ViewID ?? 0;
    public INetworkPlayer? Owner => View?.Owner;
    public bool IsMine => View?.IsMine ?? false;

    public void Send(RemoteSignal call, RpcTarget target) => View?.RPC(call.Name, target);
    public void Send<T1>(RemoteCall<T1> call, RpcTarget target, T1 a) where T1 : notnull => View?.RPC(call.Name, target, a);
    public void Send<T1, T2>(RemoteCall<T1, T2> call, RpcTarget target, T1 a, T2 b) where T1 : notnull where T2 : notnull =>
        View?.RPC(call.Name, target, a, b);
    public void Send<T1, T2, T3, T4, T5>(RemoteCall<T1, T2, T3, T4, T5> call, RpcTarget target, T1 a, T2 b, T3 c, T4 d, T5 e)
        where T1 : notnull where T2 : notnull where T3 : notnull where T4 : notnull where T5 : notnull =>
        View?.RPC(call.Name, target, a, b, c, d, e);

    /// <summary>Runs a call that arrived by its wire name; false (and a log line) when the game takes no such call.</summary>
    public bool Receive(string name, object?[] args)
    {
        if (RemoteCalls.Find(name) is { } call) return Receive(call, args);
        World.Log($"remote call '{name}' is not a call this game takes (on '{Name}')");
        return false;
    }

    /// <summary>
    /// Runs a call that arrived for this object on every behaviour of the object, and of its children that have no
    /// view of their own, that the call names as its receiver. Disabled behaviours and switched-off children are
    /// included: a mirrored kite is driven only by these calls. False (and a log line) when nothing ran it.
    /// </summary>
    public bool Receive(RemoteCall call, object?[] args)
    {
        if (call.Shape(args, allowNull: true) is { } fault)
        {
            World.Log($"remote call '{call.Name}' on '{Name}' not run: {fault}");
            return false;
        }
        int ran = 0;
        foreach (var behaviour in Receivers(GameObject, isRoot: true)) ran += call.RunOn(behaviour, args);
        if (ran == 0) World.Log($"remote call '{call.Name}' found no handler on '{Name}'");
        return ran > 0;
    }

    private static IEnumerable<Behaviour> Receivers(GameObject go, bool isRoot)
    {
        if (!isRoot && go.GetComponent<NetworkView>() != null) yield break; // that subtree has its own identity
        foreach (var b in go.GetComponents<Behaviour>()) yield return b;
        foreach (var child in go.Transform.Children.ToArray())
            foreach (var b in Receivers(child.GameObject, isRoot: false)) yield return b;
    }
}
