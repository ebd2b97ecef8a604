using System.Numerics;
using KiteDuel.Net.Client;
using KiteDuel.Net.Protocol;
using NetTarget = KiteDuel.Net.Protocol.RpcTarget;

namespace KiteDuel.Game.Online;

/// <summary>
/// One networked object of the room as the game sees it: its owner, remote calls in the game's plain values, and
/// its place streamed to the other members. Calls that arrive before the scene has a copy to run them on wait
/// here (a few), and every call another member sends passes its check in <see cref="RemoteCalls"/> first.
/// </summary>
public sealed class RoomView : INetworkView
{
    /// <summary>Calls kept for a copy that is not built yet; more than this and the oldest are dropped.</summary>
    public const int MaxWaitingCalls = 64;

    private readonly RoomService _service;
    private readonly Queue<(RemoteCall Call, object?[] Args)> _waiting = new();
    private NetworkView? _target;

    internal RoomView(RoomService service, NetView net)
    {
        _service = service;
        Net = net;
        net.RpcReceived += OnRpc;
    }

    internal NetView Net { get; }
    /// <summary>The object is gone from the room.</summary>
    public bool Gone { get; internal set; }

    public int ViewID => Net.ViewId;
    public INetworkPlayer? Owner => _service.Player(Net.Owner);
    public int OwnerNumber => Net.OwnerNumber;
    public bool IsMine => Net.IsMine;
    /// <summary>The template name its owner made it from.</summary>
    public string Template => Net.Template ?? "";

    /// <summary>Where the owner made it.</summary>
    public Vector3 CreatedAt => Net.Position;
    public Quaternion CreatedRotation => Net.Rotation;

    /// <summary>The scene object this view drives; calls that waited for it run now.</summary>
    public void Bind(NetworkView target)
    {
        _target = target;
        target.View = this;
        while (_waiting.Count > 0 && !target.IsDestroyed)
        {
            var (call, args) = _waiting.Dequeue();
            target.Receive(call, args);
        }
    }

    public void RPC(string method, Online.RpcTarget target, params object[] args)
    {
        if (Gone) return;
        Net.Rpc(method, target switch
        {
            Online.RpcTarget.All => NetTarget.All,
            Online.RpcTarget.Others => NetTarget.Others,
            _ => NetTarget.AllBuffered,
        }, Values(args));
    }

    /// <summary>Publishes the object's latest place (sent at the stream's rate).</summary>
    public void SendTransform(Vector3 position, Quaternion rotation)
    {
        if (!Gone && IsMine) Net.SendTransform(position, rotation);
    }

    /// <summary>The owner's place, smoothed between received samples; false before any came.</summary>
    public bool TryGetTransform(out Vector3 position, out Quaternion rotation) => Net.TryGetInterpolatedTransform(out position, out rotation);

    private void OnRpc(RpcCall call)
    {
        if (RemoteCalls.Find(call.Method) is not { } remoteCall)
        {
            _service.Log($"online: '{call.Method}' for view {ViewID} from #{call.SenderNumber} dropped: not a call this game takes");
            return;
        }
        var args = Arguments(call, _service.PlayerByNumber);
        bool own = call.SenderNumber == _service.LocalPlayer.ActorNumber;
        if (!own)
        {
            if (_service.PlayerByNumber(call.SenderNumber) == null)
            {
                _service.Log($"online: '{call.Method}' for view {ViewID} from #{call.SenderNumber}, who is not in the room; dropped");
                return;
            }
            if (remoteCall.Check(args) is { } fault)
            {
                _service.Log($"online: '{call.Method}' for view {ViewID} from #{call.SenderNumber} dropped: {fault}");
                return;
            }
        }
        if (_target is { IsDestroyed: false } target) target.Receive(remoteCall, args);
        else
        {
            if (_waiting.Count >= MaxWaitingCalls) _waiting.Dequeue();
            _waiting.Enqueue((remoteCall, args));
        }
    }

    /// <summary>A call's arguments as they go on the wire (a player as its number in the room).</summary>
    internal static NetValue[] Values(object[] args)
    {
        var values = new NetValue[args.Length];
        for (int i = 0; i < args.Length; i++)
            values[i] = args[i] is INetworkPlayer p ? NetValue.FromPlayer(p.ActorNumber) : RoomService.ToNet(args[i]);
        return values;
    }

    /// <summary>A call's arguments as the game's plain values; a player number nobody in the room has reads as null.</summary>
    internal static object?[] Arguments(RpcCall call, Func<int, INetworkPlayer?> playerByNumber)
    {
        var args = new object?[call.Arguments.Count];
        for (int i = 0; i < args.Length; i++)
        {
            var v = call.Arguments[i];
            args[i] = v.Kind == NetValueKind.Player ? playerByNumber(v.AsPlayerNumber()) : RoomService.FromNet(v);
        }
        return args;
    }
}
