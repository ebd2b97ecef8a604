using System.Numerics;
using KiteDuel.Net.Protocol;

namespace KiteDuel.Net.Client;

/// <summary>
/// The network identity of one object: created through the room (an owner and a server-given id) or placed in the
/// scene by the game (an id below 1000, the same on every client). Remote calls and position streams go through it.
/// </summary>
public sealed class NetView
{
    private readonly RoomClient _client;
    internal readonly TransformBuffer Incoming;
    internal (Vector3 Position, Quaternion Rotation, double SampledAt)? PendingTransform;
    internal double LastTransformSent = double.MinValue;

    internal NetView(RoomClient client, int viewId, int ownerNumber, string? template, Vector3 position, Quaternion rotation,
        TransformBuffer incoming)
    {
        _client = client;
        ViewId = viewId;
        OwnerNumber = ownerNumber;
        Template = template;
        Position = position;
        Rotation = rotation;
        Incoming = incoming;
    }

    public int ViewId { get; }
    /// <summary>Player number of the creator; 0 for scene objects.</summary>
    public int OwnerNumber { get; }
    public RoomPlayer? Owner => _client.GetPlayer(OwnerNumber);
    /// <summary>Template name for objects created through the room; null for scene objects.</summary>
    public string? Template { get; }
    public bool IsSceneView => Template is null;
    public bool IsMine => IsSceneView ? _client.IsMasterClient : _client.LocalPlayer.Number == OwnerNumber && _client.InRoom;
    /// <summary>Where it was created.</summary>
    public Vector3 Position { get; }
    public Quaternion Rotation { get; }

    /// <summary>Calls arriving for this object, delivered during <see cref="RoomClient.Service"/> (or at once for the sender's own All calls).</summary>
    public event Action<RpcCall>? RpcReceived;

    /// <summary>Calls <paramref name="method"/> on this object's copies. All and AllBuffered run here at once.</summary>
    public void Rpc(string method, RpcTarget target, params NetValue[] arguments) => _client.SendRpc(this, method, target, arguments);

    /// <summary>Publishes this object's latest place; sent at most every transform interval, older values are simply replaced.</summary>
    public void SendTransform(Vector3 position, Quaternion rotation) => PendingTransform = (position, rotation, _client.ServerTime);

    /// <summary>The remote copy's place, moved smoothly between received samples; false before any sample came.</summary>
    public bool TryGetInterpolatedTransform(out Vector3 position, out Quaternion rotation) =>
        Incoming.TrySample(_client.ServerTime - _client.Settings.InterpolationDelay.TotalSeconds, out position, out rotation);

    internal void Invoke(RpcCall call) => RpcReceived?.Invoke(call);

    public override string ToString() => $"view {ViewId} ({Template ?? "scene"}, owner #{OwnerNumber})";
}
