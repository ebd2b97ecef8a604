using KiteDuel.Net.Protocol;
using Orleans.Concurrency;

namespace KiteDuel.Server.Grains;

/// <summary>A client connection anywhere in the cluster: the gateway that holds it and its number there.</summary>
[GenerateSerializer, Immutable]
public readonly record struct MemberKey([property: Id(0)] Guid Gateway, [property: Id(1)] long Connection);

/// <summary>Where a room sends a member's events. The join token lets the gateway drop events meant for an earlier stay.</summary>
[GenerateSerializer, Immutable]
public sealed record MemberEndpoint(
    [property: Id(0)] MemberKey Key,
    [property: Id(1)] IGatewayObserver Gateway,
    [property: Id(2)] long JoinToken,
    [property: Id(3)] SiloAddress Silo);

/// <summary>Player properties travel as MessagePack bytes of the same dictionary the client sent.</summary>
[GenerateSerializer, Immutable]
public sealed record JoinRequest(
    [property: Id(0)] MemberEndpoint Member,
    [property: Id(1)] string Nickname,
    [property: Id(2)] byte[] PlayerProperties);

/// <summary>On success, the frames the new member must see first (snapshot, then the buffered replay), numbered 0..n-1.</summary>
[GenerateSerializer, Immutable]
public sealed record JoinReply(
    [property: Id(0)] ErrorCode Error,
    [property: Id(1)] byte[][] Frames)
{
    public static JoinReply Failed(ErrorCode error) => new(error, []);
}

/// <summary>What the lobby needs to know about a room; <see cref="Version"/> orders updates that may arrive out of order.</summary>
[GenerateSerializer, Immutable]
public sealed record RoomSummary(
    [property: Id(0)] string Name,
    [property: Id(1)] int PlayerCount,
    [property: Id(2)] int MaxPlayers,
    [property: Id(3)] bool IsOpen,
    [property: Id(4)] bool IsListed,
    [property: Id(5)] bool Removed,
    [property: Id(6)] byte[] LobbyProperties,
    [property: Id(7)] long Version);

/// <summary>A gateway's delivery point; a gateway has a few, each serving a share of its connections, so deliveries run in parallel.</summary>
public interface IGatewayObserver : IGrainObserver
{
    /// <summary>One frame to several connections; each has its own join token and sequence number for reordering.</summary>
    [OneWay]
    Task DeliverRoom(long[] connections, long[] joinTokens, long[] sequences, byte[] frame);

    [OneWay]
    Task DeliverLobby(long[] connections, byte[] frame);
}

public interface IRoomGrain : IGrainWithStringKey
{
    Task<JoinReply> Create(JoinRequest request, byte[] settings);
    Task<JoinReply> Join(JoinRequest request, bool randomJoin);
    Task Leave(MemberKey member);

    /// <summary>
    /// An in-room request frame, already checked for shape by the gateway. One-way so a client's stream of calls is
    /// not held up by a round trip per message; a refusal comes back to the sender as an error frame in its event order.
    /// One-way calls between silos may overtake each other, so each carries the member's request number and the
    /// room handles them strictly in that order (an object is created before the calls made on it).
    /// </summary>
    [OneWay]
    Task Post(MemberKey member, long sequence, byte[] frame);

    Task SetNickname(MemberKey member, string nickname);
}

public interface ILobbyGrain : IGrainWithStringKey
{
    /// <summary>Subscribes and returns the first update frame: every listed room.</summary>
    Task<byte[]> Subscribe(MemberKey member, IGatewayObserver gateway);
    Task Unsubscribe(MemberKey member);

    [OneWay]
    Task RoomChanged(RoomSummary summary);

    /// <summary>Picks an open, listed room that is not full, skipping names already tried.</summary>
    Task<string?> PickRandomRoom(string[] exclude);
}

/// <summary>Grain keys: everything is partitioned by game version so different builds never meet.</summary>
public static class GrainKeys
{
    private const char Separator = '\u001f';

    public static string Room(string gameVersion, string roomName) => gameVersion + Separator + roomName;
    public static string RoomName(string roomKey) => roomKey[(roomKey.IndexOf(Separator) + 1)..];
    public static string GameVersion(string roomKey) => roomKey[..roomKey.IndexOf(Separator)];
}
