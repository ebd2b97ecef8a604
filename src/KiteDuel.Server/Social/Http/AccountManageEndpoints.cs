/*
 * Lets a logged-in player change a password, delete the account, end a friendship, and list or
 * withdraw the invitations they sent. Each handler first resolves the bearer token through
 * SocialHttp.AccountAsync, then checks its input, and only then calls AccountService or its store.
 * The acting player's id comes from that account, not from the route or body, so a request names
 * at most the other party or the invitation. Ending a friendship is the one action here that also
 * calls presence grains.
 */
using KiteDuel.Net.Social;
using KiteDuel.Server.Social.Presence;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;

namespace KiteDuel.Server.Social.Http;

/// <summary>A player's changes to their own account: password, deletion, ending a friendship, withdrawing an invitation.</summary>
internal static class AccountManageEndpoints
{
    public static void Map(IEndpointRouteBuilder app)
    {
        app.MapPut(SocialWire.MyPassword, ChangePasswordAsync);
        app.MapPost(SocialWire.DeleteMe, DeleteAsync);
        app.MapDelete(SocialWire.Friends + "/{id}", RemoveFriendAsync);
        app.MapGet(SocialWire.SentInvitations, SentAsync);
        app.MapDelete(SocialWire.Invitations + "/{id}", WithdrawAsync);
    }

    private static string Address(HttpContext context) => context.Connection.RemoteIpAddress?.ToString() ?? "unknown";

    private static async Task<IResult> ChangePasswordAsync(HttpContext context, AccountService accounts)
    {
        if (await SocialHttp.AccountAsync(context, accounts) is not { } me) return SocialHttp.Unauthorized();
        var (body, refusal) = await SocialHttp.ReadJsonAsync<SocialWire.PasswordRequest>(context);
        // Past this line body is not null, since ReadJsonAsync returns either a value or a
        // refusal; the body! below relies on that.
        if (refusal is not null) return refusal;
        var outcome = await accounts.ChangePasswordAsync(me, body!.Password, body.NewPassword, Address(context));
        return outcome.Status == SocialStatus.Ok ? Results.NoContent() : SocialHttp.Error(outcome.Status, outcome.Message);
    }

    private static async Task<IResult> DeleteAsync(HttpContext context, AccountService accounts)
    {
        if (await SocialHttp.AccountAsync(context, accounts) is not { } me) return SocialHttp.Unauthorized();
        var (body, refusal) = await SocialHttp.ReadJsonAsync<SocialWire.PasswordRequest>(context);
        if (refusal is not null) return refusal;
        // A valid token is not enough to delete: the password from the body goes along with it, in
        // the same request shape as a password change, though NewPassword is not read here.
        var outcome = await accounts.DeleteAsync(me, body!.Password, Address(context));
        return outcome.Status == SocialStatus.Ok ? Results.NoContent() : SocialHttp.Error(outcome.Status, outcome.Message);
    }

    private static async Task<IResult> RemoveFriendAsync(string id, HttpContext context, AccountService accounts, IGrainFactory grains)
    {
        if (await SocialHttp.AccountAsync(context, accounts) is not { } me) return SocialHttp.Unauthorized();
        if (!SocialIds.IsWellFormed(id)) return SocialHttp.Error(SocialStatus.Invalid, "That is not a player id.");
        // The store goes first and its result decides: on false the reply is 404 and neither grain
        // is called, so presence hears only of a removal that took place.
        if (!await accounts.Store.RemoveFriendAsync(me.UserId, id)) return SocialHttp.Error(SocialStatus.NotFound, "That player is not your friend.");
        // Presence grains are keyed by user id, so each side has its own and must be told
        // separately, with the other player's id.
        await grains.GetGrain<IPresenceGrain>(me.UserId).FriendRemoved(id);
        await grains.GetGrain<IPresenceGrain>(id).FriendRemoved(me.UserId);
        return Results.NoContent();
    }

    private static async Task<IResult> SentAsync(HttpContext context, AccountService accounts)
    {
        if (await SocialHttp.AccountAsync(context, accounts) is not { } me) return SocialHttp.Unauthorized();
        var sent = await accounts.Store.InvitationsFromAsync(me.UserId);
        // Goes out as one list without a next value, unlike the paged invitations a player has
        // received.
        return Results.Json(new SocialWire.DataList<PresenceFrame.InvitationBody>(
            sent.Select(i => new PresenceFrame.InvitationBody(i.Id, i.FromId, i.FromName, i.ToId, i.ToName)).ToArray()));
    }

    /// <summary>Only the sender withdraws; anyone else's invitation is not found, so ids cannot be probed.</summary>
    private static async Task<IResult> WithdrawAsync(string id, HttpContext context, AccountService accounts)
    {
        if (await SocialHttp.AccountAsync(context, accounts) is not { } me) return SocialHttp.Unauthorized();
        if (!SocialIds.IsWellFormed(id)) return SocialHttp.Error(SocialStatus.Invalid, "That is not an invitation id.");
        // The store gets the caller's id along with the invitation id, so a wrong id and another
        // sender's invitation give the same false and the same 404.
        return await accounts.Store.WithdrawInvitationAsync(id, me.UserId)
            ? Results.NoContent()
            : SocialHttp.Error(SocialStatus.NotFound, "No such invitation.");
    }
}
