/*
 * Turns a presence client's callbacks into text lines that tests can wait for or search. The
 * constructor subscribes, Connect on Client starts the traffic, and SawAsync passes Client.Service
 * to the wait until a given line is in Seen.
 */
using KiteDuel.Net.Social;
using KiteDuel.Server.Tests.Support;

namespace KiteDuel.Server.Tests.Social;

/// <summary>A presence client that writes down every callback it gets, in order.</summary>
internal sealed class PresenceWatcher : IDisposable
{
    public readonly PresenceClient Client;
    /// <summary>
    /// Never cleared, so a line recorded before a wait began still satisfies it.
    /// </summary>
    public readonly List<string> Seen = [];

    public PresenceWatcher(Uri server)
    {
        Client = new PresenceClient(server);
        Client.Connected += () => Seen.Add("connected");
        Client.Refused += r => Seen.Add("refused " + r);
        // The reason is left out here and for dropped messages, so tests can match these lines
        // whole without knowing the wording.
        Client.Disconnected += r => Seen.Add("disconnected");
        Client.StatusUpdated += (id, s) => Seen.Add($"status {id} {s}");
        Client.PrivateMessage += (from, to, text) => Seen.Add($"message {from}>{to} {text}");
        Client.PrivateMessageDropped += (to, reason) => Seen.Add($"dropped {to}");
        Client.FriendInvitationReceived += i => Seen.Add($"invitation {i.FromUserId}>{i.ToUserId} {i.FromName}");
        Client.FriendAdded += id => Seen.Add("friend " + id);
    }

    /// <summary>Connected, with status 2 (online) said.</summary>
    public static async Task<PresenceWatcher> OnlineAsync(Uri server, AccountSession session)
    {
        var watcher = new PresenceWatcher(server);
        watcher.Client.Connect(session.UserId, session.AccessToken);
        await watcher.SawAsync("connected");
        watcher.Client.SetStatus(2);
        return watcher;
    }

    /// <summary>
    /// Needs the whole line to match, not a part of it. On a timeout the error lists everything
    /// seen so far.
    /// </summary>
    public async Task SawAsync(string line)
    {
        try
        {
            await Wait.UntilAsync(() => Seen.Contains(line), line, Client.Service);
        }
        catch (TimeoutException e)
        {
            throw new TimeoutException(e.Message + "; saw: " + string.Join(" | ", Seen));
        }
    }

    public void Dispose() => Client.Dispose();
}
