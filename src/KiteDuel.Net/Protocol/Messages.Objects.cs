using System.Numerics;
using MessagePack;
using MessagePack.Formatters;

namespace KiteDuel.Net.Protocol;

public enum RpcTarget : byte
{
    /// <summary>Every member; the sender runs it at once itself, the server sends it to the others.</summary>
    All = 0,
    /// <summary>Every member except the sender.</summary>
    Others = 1,
    /// <summary>Like All, and the server keeps it to replay to later joiners in order.</summary>
    AllBuffered = 2,
}

[MessagePackObject]
public sealed record RequestViewIds : INetMessage
{
    [IgnoreMember] public MessageKind Kind => MessageKind.RequestViewIds;
}

/// <summary>A range of view ids the member may give to the objects it creates.</summary>
[MessagePackObject]
public sealed record ViewIdBlock([property: Key(0)] int Start, [property: Key(1)] int Count) : INetMessage
{
    [IgnoreMember] public MessageKind Kind => MessageKind.ViewIdBlock;
}

/// <summary>Creates a networked object from a template; the id must come from the sender's own block.</summary>
[MessagePackObject]
public sealed record Instantiate(
    [property: Key(0)] int ViewId,
    [property: Key(1)] string Template,
    [property: Key(2)] Vector3 Position,
    [property: Key(3)] Quaternion Rotation) : INetMessage
{
    [IgnoreMember] public MessageKind Kind => MessageKind.Instantiate;
}

[MessagePackObject]
public sealed record Instantiated(
    [property: Key(0)] int ViewId,
    [property: Key(1)] string Template,
    [property: Key(2)] Vector3 Position,
    [property: Key(3)] Quaternion Rotation,
    [property: Key(4)] int OwnerNumber) : INetMessage
{
    [IgnoreMember] public MessageKind Kind => MessageKind.Instantiated;
}

[MessagePackObject]
public sealed record Destroy([property: Key(0)] int ViewId) : INetMessage
{
    [IgnoreMember] public MessageKind Kind => MessageKind.Destroy;
}

[MessagePackObject]
public sealed record Destroyed([property: Key(0)] int[] ViewIds, [property: Key(1)] int WriterNumber) : INetMessage
{
    [IgnoreMember] public MessageKind Kind => MessageKind.Destroyed;
}

[MessagePackObject]
public sealed record DestroyAll : INetMessage
{
    [IgnoreMember] public MessageKind Kind => MessageKind.DestroyAll;
}

[MessagePackObject]
public sealed record DestroyedAll([property: Key(0)] int WriterNumber) : INetMessage
{
    [IgnoreMember] public MessageKind Kind => MessageKind.DestroyedAll;
}

[MessagePackObject]
public sealed record Rpc(
    [property: Key(0)] int ViewId,
    // A game calls a handful of methods many times a second: their names are shared, not read anew each time (weakly
    // held, so names nobody uses any more are let go).
    [property: Key(1), MessagePackFormatter(typeof(StringInterningFormatter))] string Method,
    [property: Key(2)] RpcTarget Target,
    [property: Key(3)] NetValue[] Arguments) : INetMessage
{
    [IgnoreMember] public MessageKind Kind => MessageKind.Rpc;
}

/// <summary>A call as members receive it; <see cref="SenderNumber"/> is stamped by the server, never taken from the sender.</summary>
[MessagePackObject]
public sealed record RpcEvent(
    [property: Key(0)] int ViewId,
    [property: Key(1), MessagePackFormatter(typeof(StringInterningFormatter))] string Method,
    [property: Key(2)] NetValue[] Arguments,
    [property: Key(3)] int SenderNumber,
    [property: Key(4)] double ServerTime) : INetMessage
{
    [IgnoreMember] public MessageKind Kind => MessageKind.RpcEvent;
}

/// <summary>
/// Latest position and rotation of an object the sender owns, with the shared-clock moment the sender took
/// it (so a copy moves by when the object was there, not by when a late packet got through); not kept and not
/// replayed.
/// </summary>
[MessagePackObject]
public sealed record TransformUpdate(
    [property: Key(0)] int ViewId,
    [property: Key(1)] Vector3 Position,
    [property: Key(2)] Quaternion Rotation,
    [property: Key(3)] double SampledAt = 0) : INetMessage
{
    [IgnoreMember] public MessageKind Kind => MessageKind.Transform;
}

[MessagePackObject]
public sealed record TransformEvent(
    [property: Key(0)] int ViewId,
    [property: Key(1)] Vector3 Position,
    [property: Key(2)] Quaternion Rotation,
    [property: Key(3)] int SenderNumber,
    [property: Key(4)] double ServerTime) : INetMessage
{
    [IgnoreMember] public MessageKind Kind => MessageKind.TransformEvent;
}
