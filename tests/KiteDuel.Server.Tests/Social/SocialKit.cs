using KiteDuel.Net.Social;

namespace KiteDuel.Server.Tests.Social;

/// <summary>Accounts made for a test, with names no other test uses.</summary>
internal static class SocialKit
{
    public const string Password = "kites-fly-high";

    public static string UniqueName(string start) => start + Guid.NewGuid().ToString("N")[..8];

    /// <summary>A client logged in to an account; disposing it disposes the client.</summary>
    public sealed record TestAccount(SocialClient Client, AccountSession Session) : IDisposable
    {
        public void Dispose() => Client.Dispose();
    }

    /// <summary>A client logged in to a fresh account.</summary>
    public static async Task<TestAccount> NewAccountAsync(Uri server, string start = "P")
    {
        var client = new SocialClient(server);
        var created = await client.CreateAccountAsync(UniqueName(start), Password, null);
        Assert.True(created.Ok, created.Message);
        return new TestAccount(client, created.Value!);
    }

    /// <summary>Fresh accounts, one per name start, disposed together.</summary>
    public sealed class AccountGroup(TestAccount[] accounts) : IDisposable
    {
        public TestAccount this[int index] => accounts[index];

        public void Dispose()
        {
            foreach (var account in accounts) account.Dispose();
        }
    }

    public static async Task<AccountGroup> NewAccountsAsync(Uri server, params string[] starts)
    {
        var accounts = new TestAccount[starts.Length];
        for (var i = 0; i < starts.Length; i++) accounts[i] = await NewAccountAsync(server, starts[i]);
        return new AccountGroup(accounts);
    }

    /// <summary>Two accounts made friends through an invitation and its acceptance.</summary>
    public static async Task MakeFriendsAsync(SocialClient inviter, AccountSession invitee, SocialClient inviteeClient)
    {
        var sent = await inviter.InviteFriendAsync(invitee.UserId);
        Assert.True(sent.Ok, sent.Message);
        var pending = await inviteeClient.PendingInvitationsAsync();
        var invitation = Assert.Single(pending.Value!);
        var answered = await inviteeClient.AnswerInvitationAsync(invitation.InvitationId, accept: true);
        Assert.True(answered.Ok, answered.Message);
    }
}
