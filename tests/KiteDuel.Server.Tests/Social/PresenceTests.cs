/*
 * Runs presence clients over real connections and checks the lines that PresenceWatcher records
 * from their callbacks. Three of the tests use the shared fixture server, while the silence test
 * starts its own with a shorter limit. Accounts, friendships and log-out go through the social
 * client, and their effects are then awaited on the presence side. A watcher is handed its
 * client's Service only while something is being awaited, so checks that a line is absent come
 * after a wait for a line that must appear.
 */
using System.Net.WebSockets;
using System.Text;
using KiteDuel.Net.Social;
using KiteDuel.Server.Hosting;
using KiteDuel.Server.Tests.Support;

namespace KiteDuel.Server.Tests.Social;

/// <summary>Presence through the client library against a real server: who may connect, status, messages, friend news.</summary>
[Collection(ServerCollection.Name)]
public sealed class PresenceTests(ServerFixture fixture)
{
    private Task<PresenceWatcher> OnlineAsync(AccountSession session) => PresenceWatcher.OnlineAsync(fixture.Address, session);

    /// <summary>
    /// Covers a real token used for another user, no token at all, and a well-formed token that was
    /// never issued. The expected reasons differ, so the cases cannot pass for one another.
    /// </summary>
    [Fact]
    public async Task A_claim_without_a_valid_token_of_that_user_is_refused()
    {
        using var players = await SocialKit.NewAccountsAsync(fixture.Address, "Asha", "Bilal");
        var ((a, asha), (b, bilal)) = (players[0], players[1]);
        // Two Guids give 32 bytes, which encode to 44 Base64 characters ending in one '=';
        // trimming it and swapping '+' and '/' leaves a 43-character URL-safe string.
        var guessed = Convert.ToBase64String(Guid.NewGuid().ToByteArray().Concat(Guid.NewGuid().ToByteArray()).ToArray())
            .TrimEnd('=').Replace('+', '-').Replace('/', '_');
        (string user, string token, string reason)[] cases =
        [
            (bilal.UserId, asha.AccessToken, "not the one this access token belongs to"),
            (asha.UserId, "", "An access token is needed"),
            (asha.UserId, guessed, "not valid"),
        ];
        foreach (var (user, token, reason) in cases)
        {
            // A new watcher per case keeps Seen free of the previous refusal; with a shared one
            // the wait would end at once on the old line.
            using var watcher = new PresenceWatcher(fixture.Address);
            watcher.Client.Connect(user, token);
            // Waits on the prefix alone, so a refusal with the wrong wording fails below with its
            // text shown instead of timing out. Single then also fails if the refusal is reported
            // twice.
            await Wait.UntilAsync(() => watcher.Seen.Any(s => s.StartsWith("refused", StringComparison.Ordinal)), "a refusal", watcher.Client.Service);
            Assert.Contains(reason, watcher.Seen.Single(s => s.StartsWith("refused", StringComparison.Ordinal)));
            Assert.DoesNotContain("connected", watcher.Seen);
            Assert.False(watcher.Client.IsConnected);
        }
    }

    /// <summary>
    /// Follows a friendship from invitation to offline notice, with Chen as the online stranger for
    /// contrast.
    /// </summary>
    [Fact]
    public async Task Friends_see_each_other_online_and_offline_and_only_friends_exchange_messages()
    {
        using var players = await SocialKit.NewAccountsAsync(fixture.Address, "Asha", "Bilal", "Chen");
        var ((a, asha), (b, bilal), (c, chen)) = (players[0], players[1], players[2]);
        using var ashaOnline = await OnlineAsync(asha);
        using var bilalOnline = await OnlineAsync(bilal);
        using var chenOnline = await OnlineAsync(chen);

        // The invitation reaches the invitee's connection; the acceptance reaches both.
        Assert.True((await a.InviteFriendAsync(bilal.UserId)).Ok);
        await bilalOnline.SawAsync($"invitation {asha.UserId}>{bilal.UserId} {asha.DisplayName}");
        // The invitation id is read back through the account client, since the watcher's line
        // holds only the two user ids and the name. Single also proves that one invitation left
        // exactly one pending.
        var invitation = Assert.Single((await b.PendingInvitationsAsync()).Value!);
        Assert.True((await b.AnswerInvitationAsync(invitation.InvitationId, accept: true)).Ok);
        await ashaOnline.SawAsync("friend " + bilal.UserId);
        await bilalOnline.SawAsync("friend " + asha.UserId);

        // Asha asks for Chen too, though he is no friend; without that, hearing nothing of his
        // status would prove little.
        ashaOnline.Client.AddFriends([bilal.UserId, chen.UserId]);
        bilalOnline.Client.AddFriends([asha.UserId]);
        await ashaOnline.SawAsync($"status {bilal.UserId} 2");
        await bilalOnline.SawAsync($"status {asha.UserId} 2");

        ashaOnline.Client.SendPrivateMessage(bilal.UserId, "INVITE_TO_PLAY_PRIVATE;Asha;4821");
        await bilalOnline.SawAsync($"message {asha.UserId}>{bilal.UserId} INVITE_TO_PLAY_PRIVATE;Asha;4821");
        // The sender gets its own message back as confirmation, with the same from, to and text as
        // the recipient.
        await ashaOnline.SawAsync($"message {asha.UserId}>{bilal.UserId} INVITE_TO_PLAY_PRIVATE;Asha;4821");

        // Chen is no friend: no status of his reaches Asha, and messages either way are dropped with a reason.
        chenOnline.Client.SendPrivateMessage(asha.UserId, "hello");
        ashaOnline.Client.SendPrivateMessage(chen.UserId, "hello");
        await chenOnline.SawAsync("dropped " + asha.UserId);
        await ashaOnline.SawAsync("dropped " + chen.UserId);
        // Both drops have arrived by now, so the lists are not simply still empty. Asha's own drop
        // line names Chen, which is why lines starting with "dropped" are exempt.
        Assert.DoesNotContain(ashaOnline.Seen, s => s.Contains(chen.UserId) && !s.StartsWith("dropped", StringComparison.Ordinal));
        Assert.DoesNotContain(chenOnline.Seen, s => s.StartsWith("message", StringComparison.Ordinal));

        bilalOnline.Client.Disconnect();
        await ashaOnline.SawAsync($"status {bilal.UserId} 0");
    }

    [Fact]
    public async Task Log_out_ends_presence_for_that_token_and_friends_see_offline()
    {
        using var players = await SocialKit.NewAccountsAsync(fixture.Address, "Asha", "Bilal");
        var ((a, asha), (b, bilal)) = (players[0], players[1]);
        await SocialKit.MakeFriendsAsync(a, bilal, b);
        // Asha is connected and following Bilal before he comes online, so she is there to hear
        // both his arrival and his departure.
        using var ashaOnline = await OnlineAsync(asha);
        ashaOnline.Client.AddFriends([bilal.UserId]);
        using var bilalOnline = await OnlineAsync(bilal);
        await ashaOnline.SawAsync($"status {bilal.UserId} 2");

        Assert.True((await b.LogOutAsync()).Ok);
        // A refusal, so the client does not come back with the ended token.
        await bilalOnline.SawAsync("refused Logged out.");
        await ashaOnline.SawAsync($"status {bilal.UserId} 0");
        Assert.False(bilalOnline.Client.IsConnected);
        // The ending must surface as a refusal only; a "disconnected" line would mean the client
        // took it for a lost connection.
        Assert.DoesNotContain("disconnected", bilalOnline.Seen);
    }

    [Fact]
    public async Task A_connection_that_falls_silent_is_closed_and_shows_offline()
    {
        // A server of its own, because a one-second limit on the shared fixture would also apply
        // to the other tests' connections.
        await using var server = await KiteDuelServer.StartAsync(ServerFixture.TestOptions with { PresenceSilenceLimit = TimeSpan.FromSeconds(1) });
        using var players = await SocialKit.NewAccountsAsync(server.Address, "Asha", "Bilal");
        var ((a, asha), (b, bilal)) = (players[0], players[1]);
        await SocialKit.MakeFriendsAsync(a, bilal, b);
        // Built by hand instead of through OnlineAsync, which would also set a status; Asha only
        // needs to listen here.
        using var ashaOnline = new PresenceWatcher(server.Address);
        ashaOnline.Client.Connect(asha.UserId, asha.AccessToken);
        await ashaOnline.SawAsync("connected");
        ashaOnline.Client.AddFriends([bilal.UserId]);

        // Bilal's connection says hello and its status, then nothing at all, not even pings.
        using var silent = new ClientWebSocket();
        await silent.ConnectAsync(new Uri($"ws://127.0.0.1:{server.Port}{PresenceFrame.Path}"), CancellationToken.None);
        // A raw socket sends just what it is told, unlike PresenceClient, which pings by itself.
        // Hello goes first because it carries the user and token the status belongs to.
        foreach (var frame in new[]
                 {
                     new PresenceFrame { Type = PresenceFrame.Hello, User = bilal.UserId, Token = bilal.AccessToken },
                     new PresenceFrame { Type = PresenceFrame.SetStatus, StatusValue = 2 },
                 })
            await silent.SendAsync(frame.Encode(), WebSocketMessageType.Text, true, CancellationToken.None);
        await ashaOnline.SawAsync($"status {bilal.UserId} 2");
        await ashaOnline.SawAsync($"status {bilal.UserId} 0");
        var buffer = new byte[PresenceFrame.MaxBytes];
        // Skips whatever frames were queued before the close. The loop needs a proper close frame:
        // a connection cut without one makes ReceiveAsync throw, and the description checked next
        // would not be there.
        while ((await silent.ReceiveAsync(buffer, CancellationToken.None)).MessageType != WebSocketMessageType.Close)
        {
        }
        Assert.Equal("Nothing arrived for too long.", silent.CloseStatusDescription);
    }
}
