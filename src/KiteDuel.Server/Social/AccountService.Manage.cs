using KiteDuel.Net.Social;
using KiteDuel.Server.Grains;
using KiteDuel.Server.Social.Presence;
using Microsoft.AspNetCore.Identity;

namespace KiteDuel.Server.Social;

/// <summary>What a logged-in player changes of their own account: the password, and deleting the account.</summary>
public sealed partial class AccountService
{
    /// <summary>
    /// A new password, given the current one. The logins made before (other devices' tokens) end; the one asking stays.
    /// A wrong current password counts against the address's brake like a failed log-in.
    /// </summary>
    public async Task<Outcome<bool>> ChangePasswordAsync(Account account, string? current, string? next, string remoteAddress)
    {
        if (await CheckPasswordAsync(account, current, remoteAddress) is { } refused) return refused;
        if (AccountRules.PasswordProblem(next) is { } bad) return Outcome<bool>.Fail(SocialStatus.Invalid, bad);
        await store.SetPasswordHashAsync(account.UserId, Hasher.HashPassword(Owner, next!));
        await store.DeleteTokensExceptAsync(account.UserId, account.TokenHash);
        await grains.GetGrain<IPresenceGrain>(account.UserId).EndTokensExcept(account.TokenHash);
        return Outcome<bool>.Done(true);
    }

    /// <summary>
    /// Deletes the account, given its password: its pictures, friendships, invitations and tokens go with it, its
    /// friends' games hear that the friendship ended, and its own presence connection is ended.
    /// </summary>
    public async Task<Outcome<bool>> DeleteAsync(Account account, string? password, string remoteAddress)
    {
        if (await CheckPasswordAsync(account, password, remoteAddress) is { } refused) return refused;
        var friends = await store.DeleteUserAsync(account.UserId);
        foreach (var friend in friends) await grains.GetGrain<IPresenceGrain>(friend).FriendRemoved(account.UserId);
        await grains.GetGrain<IPresenceGrain>(account.UserId).AccountDeleted();
        return Outcome<bool>.Done(true);
    }

    private async Task<Outcome<bool>?> CheckPasswordAsync(Account account, string? password, string remoteAddress)
    {
        var guard = grains.GetGrain<IJoinGuardGrain>("login\u001f" + remoteAddress);
        if (!await guard.MayTry(cleanConnection: false))
            return Outcome<bool>.Fail(SocialStatus.TooManyTries, "Too many wrong passwords from this address. Wait a minute and try again.");
        var user = await store.FindByIdAsync(account.UserId);
        if (user is null) return Outcome<bool>.Fail(SocialStatus.Unauthorized, "Log in first: this needs a valid access token.");
        if (password is not { Length: > 0 and <= AccountRules.MaxPasswordLength }
            || Hasher.VerifyHashedPassword(Owner, user.PasswordHash, password) == PasswordVerificationResult.Failed)
        {
            await guard.Failed();
            return Outcome<bool>.Fail(SocialStatus.Unauthorized, "That is not the account's password.");
        }
        return null;
    }
}
