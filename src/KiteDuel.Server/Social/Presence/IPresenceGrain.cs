using Orleans.Concurrency;

namespace KiteDuel.Server.Social.Presence;

/// <summary>Where a user's presence grain pushes frames: the gateway session of that user's connection.</summary>
public interface IPresenceObserver : IGrainObserver
{
    [OneWay] Task Push(byte[] frame);

    /// <summary>A friend's message; the connection tells the sender delivered (or not) once it is written (or lost).</summary>
    [OneWay] Task PushMessage(string fromId, string text);

    /// <summary>Ends the connection after telling the client why (refused: it does not reconnect).</summary>
    [OneWay] Task End(string reason);
}

/// <summary>
/// One per user id: the user's connection, status, friend set and the friends whose changes it reports. Grains
/// only call each other one-way, so two friends changing status together never wait on each other.
/// </summary>
public interface IPresenceGrain : IGrainWithStringKey
{
    /// <summary>The user's connection, checked by the gateway already; a second one replaces the first.</summary>
    Task Attach(long session, string tokenHash, IPresenceObserver observer);

    Task Detach(long session);

    /// <summary>The server is stopping: friends are told this user is offline while the connection still hears theirs.</summary>
    Task GoingOffline(long session);

    [OneWay] Task SetStatus(long session, int status);

    /// <summary>Ids whose status changes are then reported; ids that are not friends are ignored.</summary>
    [OneWay] Task Watch(long session, string[] userIds);

    [OneWay] Task Send(long session, string toUserId, string text);

    /// <summary>Ends the connection made with this token (log-out).</summary>
    Task EndToken(string tokenHash);

    /// <summary>Two users became friends: reload the set, tell the client, share statuses.</summary>
    Task BecameFriends(string friendId);

    /// <summary>Ends the connection unless it was made with this token (a new password ends the other logins).</summary>
    Task EndTokensExcept(string keptTokenHash);

    /// <summary>A friendship ended (removed by either side, or the friend's account deleted): forget it, tell the client.</summary>
    Task FriendRemoved(string friendId);

    /// <summary>This user's account is gone: its connection ends.</summary>
    Task AccountDeleted();

    /// <summary>An invitation to this user, as the frame to push.</summary>
    [OneWay] Task Invited(byte[] frame);

    // Between presence grains.
    [OneWay] Task FriendStatus(string friendId, int status);
    [OneWay] Task AskStatus(string askerId);
    [OneWay] Task Deliver(string fromId, string text);
    [OneWay] Task Delivered(string toId, string text);
    [OneWay] Task NotDelivered(string toId, string reason);
}
