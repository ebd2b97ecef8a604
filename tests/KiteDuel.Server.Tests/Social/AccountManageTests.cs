/*
 * Checks what a player can change about their own account and friendships, and that each change
 * reaches everything that depended on the old state. Every test makes fresh accounts on the shared
 * server, acts through SocialClient, and then looks from the other side: a second login, a
 * friend's list, or a live PresenceClient. Presence events arrive on their own time, so a handler
 * stores the value and the test polls for it before asserting. Refused attempts come before the
 * successful one, which shows that a refusal changes nothing.
 */
using KiteDuel.Net.Social;
using KiteDuel.Server.Tests.Support;

namespace KiteDuel.Server.Tests.Social;

/// <summary>A player's own changes: the password, ending a friendship, withdrawing an invitation, deleting the account.</summary>
[Collection(ServerCollection.Name)]
public sealed class AccountManageTests(ServerFixture fixture)
{
    /// <summary>
    /// Two logins of one account are held at once: the one that changes the password, and another
    /// that also has a presence connection open.
    /// </summary>
    [Fact]
    public async Task A_new_password_needs_the_current_one_and_ends_the_other_logins_but_not_this_one()
    {
        using var account = await SocialKit.NewAccountAsync(fixture.Address, "Pw");
        var (client, session) = account;
        // A separate client gets a token of its own, which is what lets the test tell "this login"
        // from "the others".
        using var elsewhere = new SocialClient(fixture.Address);
        var other = (await elsewhere.LogInAsync(session.DisplayName, SocialKit.Password)).Value!;
        using var otherGame = new PresenceClient(fixture.Address);
        string? refused = null;
        // The handler is attached before Connect, so a refusal cannot slip by before anyone
        // listens. The same order is kept in the tests below.
        otherGame.Refused += why => refused = why;
        otherGame.Connect(other.UserId, other.AccessToken);
        await Wait.UntilAsync(() => otherGame.IsConnected, "presence connected", otherGame.Service);

        var wrong = await client.ChangePasswordAsync("not-the-password", "a-new-one-1");
        Assert.Equal(SocialStatus.Unauthorized, wrong.Status);
        // The current password is right here, so Invalid can only be about the new one.
        Assert.Equal(SocialStatus.Invalid, (await client.ChangePasswordAsync(SocialKit.Password, "short")).Status);
        Assert.True((await client.ChangePasswordAsync(SocialKit.Password, "a-new-one-1")).Ok);

        // The token that made the change still works, while the other login's token is refused
        // from the next request on.
        Assert.True((await client.WhoAmIAsync()).Ok);
        Assert.Equal(SocialStatus.Unauthorized, (await elsewhere.WhoAmIAsync()).Status);
        await Wait.UntilAsync(() => refused != null, "the other device's presence ends", otherGame.Service);
        Assert.Equal(PresenceFrame.LoggedOut, refused);
        // A client without any token shows that the stored password itself was replaced: the old
        // one fails and the new one logs in.
        using var fresh = new SocialClient(fixture.Address);
        Assert.Equal(SocialStatus.Unauthorized, (await fresh.LogInAsync(session.DisplayName, SocialKit.Password)).Status);
        Assert.True((await fresh.LogInAsync(session.DisplayName, "a-new-one-1")).Ok);
    }

    /// <summary>
    /// Chen is the outsider, neither friend nor party to the invitation, so both actions can be
    /// tried by someone with no claim to them.
    /// </summary>
    [Fact]
    public async Task A_friendship_ends_for_both_and_an_invitation_is_withdrawn_only_by_its_sender()
    {
        using var players = await SocialKit.NewAccountsAsync(fixture.Address, "Asha", "Bilal", "Chen");
        var ((a, asha), (b, bilal), (c, chen)) = (players[0], players[1], players[2]);
        await SocialKit.MakeFriendsAsync(a, bilal, b);
        Assert.Equal(SocialStatus.NotFound, (await a.RemoveFriendAsync(chen.UserId)).Status);
        using var ashasGame = new PresenceClient(fixture.Address);
        string? removed = null;
        ashasGame.FriendRemoved += id => removed = id;
        ashasGame.Connect(asha.UserId, asha.AccessToken);
        await Wait.UntilAsync(() => ashasGame.IsConnected, "presence connected", ashasGame.Service);
        // Bilal ends the friendship and Asha's game is told, so the id it receives is Bilal's, the
        // friend who was lost.
        Assert.True((await b.RemoveFriendAsync(asha.UserId)).Ok);
        await Wait.UntilAsync(() => removed != null, "Asha's game hears it", ashasGame.Service);
        Assert.Equal(bilal.UserId, removed);
        // The whole JSON text is compared, so an empty list must still be sent as an empty data
        // array.
        Assert.Equal("{\"data\":[]}", (await a.GraphTextAsync(GraphPaths.MyFriends)).Value);
        Assert.Equal("{\"data\":[]}", (await b.GraphTextAsync(GraphPaths.MyFriends)).Value);
        Assert.True((await a.InviteFriendAsync(bilal.UserId)).Ok); // no longer friends: may be invited again

        // Exactly one invitation is expected, and its id is what the refusals and the withdrawal
        // below all use.
        var sent = Assert.Single((await a.SentInvitationsAsync()).Value!);
        Assert.Equal((asha.UserId, bilal.UserId, bilal.DisplayName), (sent.FromUserId, sent.ToUserId, sent.ToName));
        Assert.Equal(SocialStatus.NotFound, (await b.WithdrawInvitationAsync(sent.InvitationId)).Status); // the invitee declines instead
        Assert.Equal(SocialStatus.NotFound, (await c.WithdrawInvitationAsync(sent.InvitationId)).Status);
        Assert.True((await a.WithdrawInvitationAsync(sent.InvitationId)).Ok);
        Assert.Empty((await b.PendingInvitationsAsync()).Value!);
        Assert.Empty((await a.SentInvitationsAsync()).Value!);
        // A withdrawn invitation can no longer be accepted, even by an invitee who still knows its
        // id.
        Assert.Equal(SocialStatus.NotFound, (await b.AnswerInvitationAsync(sent.InvitationId, true)).Status);
    }

    /// <summary>
    /// Three roles cover what a deletion must clean up: the account that goes, a friend who stays,
    /// and a player with an invitation still pending.
    /// </summary>
    [Fact]
    public async Task A_deleted_account_leaves_its_friends_lists_frees_its_name_and_ends_its_tokens_and_picture()
    {
        using var players = await SocialKit.NewAccountsAsync(fixture.Address, "Gone", "Stay", "Asked");
        var ((gone, goner), (stay, stayer), (asked, askee)) = (players[0], players[1], players[2]);
        await SocialKit.MakeFriendsAsync(gone, stayer, stay);
        Assert.True((await gone.InviteFriendAsync(askee.UserId)).Ok);
        using var presence = new PresenceClient(fixture.Address);
        string? refused = null;
        presence.Refused += why => refused = why;
        presence.Connect(goner.UserId, goner.AccessToken);
        await Wait.UntilAsync(() => presence.IsConnected, "presence connected", presence.Service);

        Assert.Equal(SocialStatus.Unauthorized, (await gone.DeleteAccountAsync("not-the-password")).Status);
        Assert.True((await gone.WhoAmIAsync()).Ok); // refused: nothing changed
        // The token is kept aside and put back on the client further down, so the later request is
        // sure to carry the old token whatever the client holds after the deletion.
        var token = goner.AccessToken;
        Assert.True((await gone.DeleteAccountAsync(SocialKit.Password)).Ok);

        await Wait.UntilAsync(() => refused != null, "the presence connection is ended", presence.Service);
        Assert.Equal(PresenceFrame.AccountDeleted, refused);
        Assert.Equal("{\"data\":[]}", (await stay.GraphTextAsync(GraphPaths.MyFriends)).Value);
        Assert.Empty((await asked.PendingInvitationsAsync()).Value!);
        // The search is made by the friend, so this checks that the name is gone for other
        // players, not just for its owner.
        Assert.Empty((await stay.FindPlayersAsync(goner.DisplayName)).Value!);
        gone.AccessToken = token;
        Assert.Equal(SocialStatus.Unauthorized, (await gone.WhoAmIAsync()).Status);
        Assert.Equal(SocialStatus.NotFound, (await stay.GraphImageAsync(GraphPaths.SmallPicture(goner.UserId))).Status);
        using var again = new SocialClient(fixture.Address);
        Assert.True((await again.CreateAccountAsync(goner.DisplayName, "another-pass", null)).Ok); // the name is free
    }
}
