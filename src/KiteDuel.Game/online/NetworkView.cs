using KiteDuel.Engine.Core;

namespace KiteDuel.Game.Online;

/// <summary>
/// The network identity of a scene object. The room service puts its <see cref="INetworkView"/> here when it
/// creates or adopts the object, and hands incoming calls to <see cref="Receive"/>. Without a connection the view
/// belongs to nobody and sends nothing.
/// </summary>
public sealed class NetworkView : Behaviour
{
    public INetworkView? View { get; set; }

    public int ViewID => View?.ViewID ?? 0;
    public INetworkPlayer? Owner => View?.Owner;
    public bool IsMine => View?.IsMine ?? false;

    public void RPC(string method, RpcTarget target, params object[] args) => View?.RPC(method, target, args);

    /// <summary>Runs a call that arrived for this object; false (and a log line) when no behaviour takes it.</summary>
    public bool Receive(string method, object?[] args)
    {
        int ran = RpcInvoker.Invoke(GameObject, method, args);
        if (ran == 0) World.Log($"remote call '{method}' found no handler on '{Name}'");
        return ran > 0;
    }
}
