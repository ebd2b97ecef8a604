/*
 * Keeps one user's presence: the live connection, the status shown to friends, and the friends
 * whose changes the client watches. Attach loads the friend set and records the observer; until
 * then, and again once ClearConnection has run, client requests are dropped. Calls from a
 * connection carry its session number, so late ones from a replaced connection change nothing.
 * Status and messages travel between the users' grains as one-way calls that are not awaited, and
 * reach the client as frames pushed through the observer.
 */
using KiteDuel.Net.Social;
using KiteDuel.Server.Social.Storage;

namespace KiteDuel.Server.Social.Presence;

public sealed class PresenceGrain(SocialStore store) : Grain, IPresenceGrain
{
    public const int Offline = 0;

    private string Me => this.GetPrimaryKeyString();
    private IPresenceObserver? _observer;
    private long _session;
    private string? _tokenHash;
    /// <summary>
    /// Last status published to friends; Publish compares against it, so it changes nowhere else.
    /// </summary>
    private int _status = Offline;
    private bool _goingOffline;
    private HashSet<string> _friends = [];
    /// <summary>Friends the client registered, with the status last sent to it (null: none yet), so repeats are not sent.</summary>
    private readonly Dictionary<string, int?> _watched = [];

    private IPresenceGrain Grain(string id) => GrainFactory.GetGrain<IPresenceGrain>(id);

    public async Task Attach(long session, string tokenHash, IPresenceObserver observer)
    {
        // The old connection is cleared before the reload, so its friends hear offline through the
        // set it was using. Its own later Detach carries the old number and is ignored.
        if (_observer is not null && _session != session)
        {
            _ = _observer.End(PresenceFrame.ConnectedElsewhere);
            ClearConnection();
        }
        // Loaded before the observer is set: if the store throws, no connection is recorded.
        _friends = (await store.FriendsOfAsync(Me)).Select(f => f.Id).ToHashSet();
        _observer = observer;
        _session = session;
        _goingOffline = false;
        _tokenHash = tokenHash;
        // A connected user's grain may sit without calls for long stretches; it must not be collected meanwhile.
        DelayDeactivation(TimeSpan.FromDays(365));
    }

    public Task Detach(long session)
    {
        if (_observer is not null && _session == session) ClearConnection();
        return Task.CompletedTask;
    }

    public Task GoingOffline(long session)
    {
        if (_observer is null || _session != session) return Task.CompletedTask;
        // The observer and watch list stay, so friends' changes still reach this client, while
        // SetStatus can no longer bring the user back online.
        _goingOffline = true;
        Publish(Offline);
        return Task.CompletedTask;
    }

    public Task EndToken(string tokenHash)
    {
        if (_observer is not null && _tokenHash == tokenHash)
        {
            _ = _observer.End(PresenceFrame.LoggedOut);
            ClearConnection();
        }
        return Task.CompletedTask;
    }

    /// <summary>Without a connection the user shows offline, whatever was set last.</summary>
    private void ClearConnection()
    {
        _observer = null;
        _session = 0;
        _tokenHash = null;
        // The next connection starts with nothing watched, so its Watch asks for statuses afresh.
        _watched.Clear();
        // Sends nothing if GoingOffline already published it.
        Publish(Offline);
        DelayDeactivation(TimeSpan.FromSeconds(-1)); // back to the usual idle collection

    }

    public Task SetStatus(long session, int status)
    {
        if (_observer is not null && _session == session && !_goingOffline) Publish(status);
        return Task.CompletedTask;
    }

    private void Publish(int status)
    {
        if (status == _status) return;
        _status = status;
        foreach (var friend in _friends) Grain(friend).FriendStatus(Me, status);
    }

    public Task Watch(long session, string[] userIds)
    {
        if (_observer is null || _session != session) return Task.CompletedTask;
        foreach (var id in userIds)
        {
            // Null marks a friend asked but not yet answered. Watching the same id twice asks only
            // once.
            if (!_friends.Contains(id) || !_watched.TryAdd(id, null)) continue;
            // The answer comes back as a separate FriendStatus call, so this grain does not wait
            // for it.
            Grain(id).AskStatus(Me);
        }
        return Task.CompletedTask;
    }

    public Task AskStatus(string askerId)
    {
        // Only a friend hears more than "offline"; an offline user's grain may not have its friends loaded.
        var status = _observer is not null && _friends.Contains(askerId) ? _status : Offline;
        Grain(askerId).FriendStatus(Me, status);
        return Task.CompletedTask;
    }

    public Task FriendStatus(string friendId, int status)
    {
        // Null differs from 0, so a first answer of Offline is still pushed; a second 0 is then
        // dropped as a repeat. Ids the client did not watch are dropped too.
        if (_observer is null || !_watched.TryGetValue(friendId, out var sent) || sent == status) return Task.CompletedTask;
        _watched[friendId] = status;
        _observer.Push(new PresenceFrame { Type = PresenceFrame.Status, User = friendId, StatusValue = status }.Encode());
        return Task.CompletedTask;
    }

    public Task Send(long session, string toUserId, string text)
    {
        if (_observer is null || _session != session) return Task.CompletedTask;
        // Called on this grain itself, so the sender's own client gets the Dropped frame.
        if (!_friends.Contains(toUserId)) NotDelivered(toUserId, "Messages go to friends only.");
        else Grain(toUserId).Deliver(Me, text);
        return Task.CompletedTask;
    }

    /// <summary>
    /// The recipient checks its own friend set as well. When the message is pushed, the session
    /// reports back through Delivered or NotDelivered on the sender's grain.
    /// </summary>
    public Task Deliver(string fromId, string text)
    {
        if (_observer is null) Grain(fromId).NotDelivered(Me, "That friend is not online.");
        else if (!_friends.Contains(fromId)) Grain(fromId).NotDelivered(Me, "Messages go to friends only.");
        else _observer.PushMessage(fromId, text);
        return Task.CompletedTask;
    }

    /// <summary>The sender's copy of a delivered message.</summary>
    public Task Delivered(string toId, string text)
    {
        _observer?.Push(MessageFrame(Me, toId, text));
        return Task.CompletedTask;
    }

    public Task NotDelivered(string toId, string reason)
    {
        _observer?.Push(new PresenceFrame { Type = PresenceFrame.Dropped, To = toId, Reason = reason }.Encode());
        return Task.CompletedTask;
    }

    public Task BecameFriends(string friendId)
    {
        // A repeated call tells the client nothing new. The friend's status is not pushed until
        // the client watches that id.
        if (!_friends.Add(friendId) || _observer is null) return Task.CompletedTask;
        _observer.Push(new PresenceFrame { Type = PresenceFrame.FriendAdded, User = friendId }.Encode());
        return Task.CompletedTask;
    }

    public Task EndTokensExcept(string keptTokenHash)
    {
        if (_observer is not null && _tokenHash != keptTokenHash)
        {
            _ = _observer.End(PresenceFrame.LoggedOut);
            ClearConnection();
        }
        return Task.CompletedTask;
    }

    public Task FriendRemoved(string friendId)
    {
        if (!_friends.Remove(friendId)) return Task.CompletedTask;
        // A status still on its way from the former friend then finds no entry and is dropped.
        _watched.Remove(friendId);
        _observer?.Push(new PresenceFrame { Type = PresenceFrame.FriendRemoved, User = friendId }.Encode());
        return Task.CompletedTask;
    }

    public Task AccountDeleted()
    {
        _friends.Clear(); // the friends heard already; nobody is told this user went offline
        if (_observer is not null)
        {
            _ = _observer.End(PresenceFrame.AccountDeleted);
            ClearConnection();
        }
        return Task.CompletedTask;
    }

    public Task Invited(byte[] frame)
    {
        _observer?.Push(frame);
        return Task.CompletedTask;
    }

    private static byte[] MessageFrame(string from, string to, string text) =>
        new PresenceFrame { Type = PresenceFrame.Message, From = from, To = to, Text = text }.Encode();
}
