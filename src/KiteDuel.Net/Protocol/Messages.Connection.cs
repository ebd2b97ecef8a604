using MessagePack;

namespace KiteDuel.Net.Protocol;

/// <summary>Marker for everything that travels in a frame.</summary>
public interface INetMessage
{
    MessageKind Kind { get; }
}

/// <summary>First frame from a client. The game version keeps builds apart: different versions never share a lobby or room.</summary>
[MessagePackObject]
public sealed record Hello(
    [property: Key(0)] int ProtocolVersion,
    [property: Key(1)] string GameVersion,
    [property: Key(2)] string Nickname) : INetMessage
{
    [IgnoreMember] public MessageKind Kind => MessageKind.Hello;
}

[MessagePackObject]
public sealed record Welcome(
    [property: Key(0)] long ConnectionId,
    [property: Key(1)] double ServerTime) : INetMessage
{
    [IgnoreMember] public MessageKind Kind => MessageKind.Welcome;
}

/// <summary>Client clock reading; the pong echoes it so the client can measure the round trip.</summary>
[MessagePackObject]
public sealed record Ping([property: Key(0)] double ClientTime) : INetMessage
{
    [IgnoreMember] public MessageKind Kind => MessageKind.Ping;
}

[MessagePackObject]
public sealed record Pong(
    [property: Key(0)] double ClientTime,
    [property: Key(1)] double ServerTime) : INetMessage
{
    [IgnoreMember] public MessageKind Kind => MessageKind.Pong;
}

[MessagePackObject]
public sealed record SetNickname([property: Key(0)] string Nickname) : INetMessage
{
    [IgnoreMember] public MessageKind Kind => MessageKind.SetNickname;
}

/// <summary>A refusal. <see cref="RequestKind"/> names the request it answers (0 when it is about the connection).</summary>
[MessagePackObject]
public sealed record ErrorMessage(
    [property: Key(0)] ErrorCode Code,
    [property: Key(1)] string Text,
    [property: Key(2)] MessageKind RequestKind) : INetMessage
{
    [IgnoreMember] public MessageKind Kind => MessageKind.Error;
}
