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

/// <summary>
/// Player properties travel as MessagePack bytes of the same dictionary the client sent. With
/// <see cref="MayRedirect"/>, a room hosted on another process than the joiner's gateway sends the joiner there
/// instead of taking it in as a member reached across processes.
/// </summary>
[GenerateSerializer, Immutable]
public sealed record JoinRequest(
    [property: Id(0)] MemberEndpoint Member,
    [property: Id(1)] string Nickname,
    [property: Id(2)] byte[] PlayerProperties,
    [property: Id(3)] bool MayRedirect);

/// <summary>
/// On success, the frames the new member must see first (snapshot, then the buffered replay), numbered 0..n-1, and
/// the gateway of the process that hosts the room, where a member on another process sends its in-room requests.
/// <see cref="RedirectTo"/> set instead: nothing was joined, the client is to ask the room's own process, at this
/// WebSocket address.
/// </summary>
[GenerateSerializer, Immutable]
public sealed record JoinReply(
    [property: Id(0)] ErrorCode Error,
    [property: Id(1)] byte[][] Frames,
    [property: Id(2)] IGatewayObserver? Host,
    [property: Id(3)] string? RedirectTo = null)
{
    public static JoinReply Failed(ErrorCode error) => new(error, [], null);
    public static JoinReply Redirect(string address) => new(ErrorCode.None, [], null, address);
}

/// <summary>One room event for one connection of the receiving gateway.</summary>
[GenerateSerializer, Immutable]
public readonly record struct RoomDelivery(
    [property: Id(0)] long Connection,
    [property: Id(1)] long JoinToken,
    [property: Id(2)] long Sequence,
    [property: Id(3)] byte[] Frame);

/// <summary>One in-room request of a member on another process, for the room hosted by the receiving process.</summary>
[GenerateSerializer, Immutable]
public readonly record struct RoomSubmission(
    [property: Id(0)] string RoomKey,
    [property: Id(1)] MemberKey Member,
    [property: Id(2)] long JoinToken,
    [property: Id(3)] long Sequence,
    [property: Id(4)] byte[] Frame);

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
    /// <summary>
    /// Room events for this gateway's connections, in the order the rooms numbered them. Not one-way: the sender keeps
    /// one batch in flight per gateway and gathers the next while it waits, so a busy link sends few large messages.
    /// </summary>
    Task DeliverRoom(RoomDelivery[] deliveries);

    /// <summary>In-room requests of members on another process for rooms this process hosts; batched the same way.</summary>
    Task Submit(RoomSubmission[] submissions);

    [OneWay]
    Task DeliverLobby(long[] connections, byte[] frame);
}

public interface IRoomGrain : IGrainWithStringKey
{
    Task<JoinReply> Create(JoinRequest request, byte[] settings);
    Task<JoinReply> Join(JoinRequest request, bool randomJoin);
    Task Leave(MemberKey member);

    /// <summary>
    /// An in-room request that needs the room's turn (properties, objects, the replay log), already checked for shape.
    /// One-way so a client's stream of requests is not held up by a round trip each; a refusal comes back to the
    /// sender as an error frame in its event order. Each carries the member's request number and the room handles
    /// them strictly in that order, whichever way they came (an object is created before the calls made on it).
    /// </summary>
    [OneWay]
    Task Post(MemberKey member, long joinToken, long sequence, byte[] frame);

    Task SetNickname(MemberKey member, string nickname);
}

public interface ILobbyGrain : IGrainWithStringKey
{
    /// <summary>Subscribes and returns the first update: every listed room, in one frame or several.</summary>
    Task<byte[][]> Subscribe(MemberKey member, IGatewayObserver gateway);
    Task Unsubscribe(MemberKey member);

    [OneWay]
    Task RoomChanged(RoomSummary summary);

    /// <summary>Picks an open, listed room that is not full, skipping names already tried.</summary>
    Task<string?> PickRandomRoom(string[] exclude);

    /// <summary>
    /// As <see cref="PickRandomRoom"/>, counting rooms promised to a creator but not yet made; with none, promises
    /// <paramref name="name"/> to this caller (null when that name is taken). One call at a time, so two callers
    /// at once never both create.
    /// </summary>
    Task<RandomPick?> PickOrPromise(string[] exclude, string name, int maxPlayers);
}

/// <summary>A room for a join-or-create: one to join (<see cref="Promised"/>: still being made), or one to create.</summary>
[GenerateSerializer, Immutable]
public sealed record RandomPick([property: Id(0)] string Name, [property: Id(1)] bool Create, [property: Id(2)] bool Promised = false);

/// <summary>Grain keys: everything is partitioned by game version so different builds never meet.</summary>
public static class GrainKeys
{
    private const char Separator = '\u001f';

    public static string Room(string gameVersion, string roomName) => gameVersion + Separator + roomName;
    public static string RoomName(string roomKey) => roomKey[(roomKey.IndexOf(Separator) + 1)..];
    public static string GameVersion(string roomKey) => roomKey[..roomKey.IndexOf(Separator)];
}
