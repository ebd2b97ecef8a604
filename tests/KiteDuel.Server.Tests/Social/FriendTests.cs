/*
 * Exercises the player search and the life of a friend invitation: sent, listed, answered, and
 * then visible or not in the friends list. The tests talk to the shared server as several clients
 * at once, one per account, because the answer to the same request depends on who asks. Accounts
 * of other tests live in the same database, so names are made unique before anything is counted or
 * listed. In the invitation test each step relies on the state left by the one before, so the
 * order must stay.
 */
using KiteDuel.Net.Social;
using KiteDuel.Server.Tests.Support;

namespace KiteDuel.Server.Tests.Social;

[Collection(ServerCollection.Name)]
public sealed class FriendTests(ServerFixture fixture)
{
    [Fact]
    public async Task Players_are_found_by_the_start_of_their_name_in_any_case_and_wildcards_are_plain_letters()
    {
        var stem = SocialKit.UniqueName("Find");
        using var me = new SocialClient(fixture.Address);
        var mine = await me.CreateAccountAsync(stem + "_me", SocialKit.Password, null);
        // Two names continue the stem with an underscore and one with a letter. If "_" were taken
        // as a SQL wildcard, the search below would return "xQuiet" as well.
        foreach (var suffix in new[] { "_Zara", "_amir", "xQuiet" })
        {
            using var other = new SocialClient(fixture.Address);
            Assert.True((await other.CreateAccountAsync(stem + suffix, SocialKit.Password, null)).Ok);
        }

        // The upper-case search must still match. The expected order ignores case too: by
        // character code "Z" (90) would come before "a" (97), yet "_amir" is listed first.
        var found = await me.FindPlayersAsync(stem.ToUpperInvariant() + "_");
        // "_" matches only itself (not any one letter), and the asker is left out.
        Assert.Equal([stem + "_amir", stem + "_Zara"], found.Value!.Select(p => p.DisplayName));
        Assert.DoesNotContain(found.Value!, p => p.UserId == mine.Value!.UserId);
        // As a wildcard "%" would match the accounts made above; as a plain character it matches
        // none of them.
        Assert.Empty((await me.FindPlayersAsync(stem + "%")).Value!);
    }

    [Fact]
    public async Task Invitations_become_friendships_only_when_the_invitee_accepts()
    {
        using var players = await SocialKit.NewAccountsAsync(fixture.Address, "Asha", "Bilal", "Chen");
        var ((a, asha), (b, bilal), (c, chen)) = (players[0], players[1], players[2]);
        Assert.True((await a.InviteFriendAsync(bilal.UserId)).Ok);
        // A pending invitation blocks a second one in either direction, while inviting oneself is
        // an invalid request and not a conflict.
        Assert.Equal(SocialStatus.Conflict, (await a.InviteFriendAsync(bilal.UserId)).Status);
        Assert.Equal(SocialStatus.Conflict, (await b.InviteFriendAsync(asha.UserId)).Status);
        Assert.Equal(SocialStatus.Invalid, (await a.InviteFriendAsync(asha.UserId)).Status);
        // The list holds only invitations to answer, so the sender sees nothing.
        Assert.Empty((await a.PendingInvitationsAsync()).Value!);
        var invitation = Assert.Single((await b.PendingInvitationsAsync()).Value!);
        // The id is made by the server and cannot be known beforehand, so it is taken from the
        // answer. The comparison really checks the other four values.
        Assert.Equal(new FriendInvitation(invitation.InvitationId, asha.UserId, asha.DisplayName, bilal.UserId, bilal.DisplayName), invitation);

        // Only the invitee answers; to anyone else the invitation does not exist.
        Assert.Equal(SocialStatus.NotFound, (await c.AnswerInvitationAsync(invitation.InvitationId, true)).Status);
        Assert.Equal(SocialStatus.NotFound, (await a.AnswerInvitationAsync(invitation.InvitationId, true)).Status);
        Assert.Equal("{\"data\":[]}", (await a.GraphTextAsync(GraphPaths.MyFriends)).Value);

        Assert.True((await b.AnswerInvitationAsync(invitation.InvitationId, accept: true)).Ok);
        // An answered invitation is used up: answering again finds nothing.
        Assert.Equal(SocialStatus.NotFound, (await b.AnswerInvitationAsync(invitation.InvitationId, accept: true)).Status);
        Assert.Equal($"{{\"data\":[{{\"name\":\"{bilal.DisplayName}\",\"id\":\"{bilal.UserId}\"}}]}}", (await a.GraphTextAsync(GraphPaths.MyFriends)).Value);
        Assert.Equal($"{{\"data\":[{{\"name\":\"{asha.DisplayName}\",\"id\":\"{asha.UserId}\"}}]}}", (await b.GraphTextAsync(GraphPaths.MyFriends)).Value);
        // The friendship now blocks new invitations, as the pending one did before.
        Assert.Equal(SocialStatus.Conflict, (await b.InviteFriendAsync(asha.UserId)).Status);

        // A declined invitation leaves no friendship, and may be sent again.
        Assert.True((await c.InviteFriendAsync(asha.UserId)).Ok);
        // Single also shows that the earlier exchange with Bilal left nothing pending for Asha.
        var fromChen = Assert.Single((await a.PendingInvitationsAsync()).Value!);
        Assert.True((await a.AnswerInvitationAsync(fromChen.InvitationId, accept: false)).Ok);
        Assert.Equal("{\"data\":[]}", (await c.GraphTextAsync(GraphPaths.MyFriends)).Value);
        Assert.True((await c.InviteFriendAsync(asha.UserId)).Ok);
    }
}
