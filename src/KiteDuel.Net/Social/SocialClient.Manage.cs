namespace KiteDuel.Net.Social;

/// <summary>The logged-in player's changes to their own account, friends and sent invitations.</summary>
public sealed partial class SocialClient
{
    /// <summary>A new password, proved by the current one; the account's other logins end, this one stays.</summary>
    public Task<SocialResult> ChangePasswordAsync(string currentPassword, string newPassword, CancellationToken ct = default)
    {
        if (AccountRules.PasswordProblem(newPassword) is { } bad) return Task.FromResult(new SocialResult(SocialStatus.Invalid, bad));
        return SendAsync(() => JsonRequest(HttpMethod.Put, SocialWire.MyPassword, new SocialWire.PasswordRequest(currentPassword, newPassword)), ct);
    }

    /// <summary>Deletes the account (its picture, friendships, invitations and tokens), proved by its password.</summary>
    public async Task<SocialResult> DeleteAccountAsync(string password, CancellationToken ct = default)
    {
        var result = await SendAsync(() => JsonRequest(HttpMethod.Post, SocialWire.DeleteMe, new SocialWire.PasswordRequest(password)), ct);
        if (result.Ok) AccessToken = null;
        return result;
    }

    public Task<SocialResult> RemoveFriendAsync(string friendId, CancellationToken ct = default)
    {
        if (!SocialIds.IsWellFormed(friendId)) return Task.FromResult(new SocialResult(SocialStatus.Invalid, "That is not a player id."));
        return SendAsync(() => Request(HttpMethod.Delete, SocialWire.Friends + "/" + Uri.EscapeDataString(friendId)), ct);
    }

    /// <summary>Invitations the player sent that wait for an answer.</summary>
    public async Task<SocialResult<IReadOnlyList<FriendInvitation>>> SentInvitationsAsync(CancellationToken ct = default)
    {
        var list = await ReadAsync<SocialWire.DataList<PresenceFrame.InvitationBody>>(() => Request(HttpMethod.Get, SocialWire.SentInvitations), ct);
        return Map<SocialWire.DataList<PresenceFrame.InvitationBody>, IReadOnlyList<FriendInvitation>>(list,
            l => l.Data.Select(ToInvitation).ToArray());
    }

    public Task<SocialResult> WithdrawInvitationAsync(string invitationId, CancellationToken ct = default)
    {
        if (!SocialIds.IsWellFormed(invitationId)) return Task.FromResult(new SocialResult(SocialStatus.Invalid, "That is not an invitation id."));
        return SendAsync(() => Request(HttpMethod.Delete, SocialWire.Invitations + "/" + Uri.EscapeDataString(invitationId)), ct);
    }
}
