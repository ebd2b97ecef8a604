/*
 * Lets a logged-in player search for others by the start of a name, invite one, page through
 * invitations received, and accept or decline them. InviteAsync stores an invitation and then
 * passes it to the recipient's presence grain; PendingAsync lists it, and AnswerAsync settles it
 * and, on accept, tells both players' grains. Invitations age out by comparison: ExpiredBefore
 * turns the clock and the configured lifetime into a cutoff that the handlers pass to the store.
 * In both flows the store is changed before a grain is called.
 */
using KiteDuel.Net.Social;
using KiteDuel.Server.Hosting;
using KiteDuel.Server.Social.Presence;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;

namespace KiteDuel.Server.Social.Http;

/// <summary>Finding players by name, friend invitations and their answers.</summary>
internal static class FriendEndpoints
{
    /// <summary>
    /// Caps one search reply; there is no next page, so a player gets further by typing more of the
    /// name.
    /// </summary>
    public const int MaxFound = 20;

    public static void Map(IEndpointRouteBuilder app)
    {
        app.MapGet(SocialWire.Players, FindAsync);
        app.MapPost(SocialWire.Invitations, InviteAsync);
        app.MapGet(SocialWire.Invitations, PendingAsync);
        app.MapPost(SocialWire.Invitations + "/{id}/{answer}", AnswerAsync);
    }

    private static async Task<IResult> FindAsync(HttpContext context, AccountService accounts)
    {
        if (await SocialHttp.AccountAsync(context, accounts) is not { } me) return SocialHttp.Unauthorized();
        // Names are kept in their plain form, so the start typed is read in it too: fullwidth letters find a name.
        var start = DisplayNames.Normal(context.Request.Query["start"].ToString());
        // The length is measured after Normal, so it is the plain form, not the typed text, that
        // must have 1 to MaxNameLength characters.
        if (start.Length is 0 or > AccountRules.MaxNameLength)
            return SocialHttp.Error(SocialStatus.Invalid, $"Type 1 to {AccountRules.MaxNameLength} letters of a name.");
        var found = await accounts.Store.FindPlayersAsync(start, me.UserId, MaxFound);
        return Results.Json(new SocialWire.DataList<SocialWire.Player>(found.Select(p => new SocialWire.Player(p.Name, p.Id)).ToArray()));
    }

    /// <summary>Invitations created at or before this moment have expired.</summary>
    private static long ExpiredBefore(TimeProvider clock, ServerOptions options) =>
        (clock.GetUtcNow() - options.InvitationLifetime).ToUnixTimeMilliseconds();

    private static async Task<IResult> InviteAsync(HttpContext context, AccountService accounts, IGrainFactory grains, TimeProvider clock,
        ServerOptions options)
    {
        if (await SocialHttp.AccountAsync(context, accounts) is not { } me) return SocialHttp.Unauthorized();
        var (body, refusal) = await SocialHttp.ReadJsonAsync<SocialWire.InviteRequest>(context);
        if (refusal is not null) return refusal;
        var to = body!.UserId;
        if (!SocialIds.IsWellFormed(to)) return SocialHttp.Error(SocialStatus.Invalid, "That is not a player id.");
        if (to == me.UserId) return SocialHttp.Error(SocialStatus.Invalid, "You cannot invite yourself.");
        var store = accounts.Store;
        if (await store.NameOfAsync(to!) is not { } toName) return SocialHttp.Error(SocialStatus.NotFound, "No such player.");
        if (await store.AreFriendsAsync(me.UserId, to!)) return SocialHttp.Error(SocialStatus.Conflict, $"{toName} is your friend already.");
        // Computed once so that both store calls below judge expiry by the same moment. With the
        // clock at 5,000,000 ms and a lifetime of 1,000 seconds the cutoff is 4,000,000: an
        // invitation created at 4,000,000 has expired, one from 4,000,001 is live.
        var cutoff = ExpiredBefore(clock, options);
        // Looks the other way round, from the invited player to the caller: when they have already
        // asked, the caller should answer instead of opening a second invitation.
        if (await store.InvitationExistsAsync(to!, me.UserId, cutoff))
            return SocialHttp.Error(SocialStatus.Conflict, $"{toName} has invited you already: answer that invitation.");
        var id = AccessTokens.NewId();
        // False means an invitation from the caller to this player is still waiting; nothing is
        // sent to the recipient then.
        if (!await store.AddInvitationAsync(id, me.UserId, to!, clock.GetUtcNow().ToUnixTimeMilliseconds(), cutoff))
            return SocialHttp.Error(SocialStatus.Conflict, $"Your invitation to {toName} is waiting for an answer.");
        var frame = new PresenceFrame
        {
            Type = PresenceFrame.Invitation,
            InvitationValue = new PresenceFrame.InvitationBody(id, me.UserId, me.Name, to!, toName),
        };
        // Comes after the insert, so the id in the frame already exists in the store when the
        // recipient sees it.
        await grains.GetGrain<IPresenceGrain>(to!).Invited(frame.Encode());
        return Results.Json(new SocialWire.InviteReply(id), statusCode: StatusCodes.Status201Created);
    }

    /// <summary>
    /// Live invitations to the asker, oldest first, a page at a time: <c>?limit=N</c> (1 to the page cap, default the
    /// cap) and <c>?after=NEXT</c> with the <c>next</c> of the previous page, which is there while more follow.
    /// </summary>
    private static async Task<IResult> PendingAsync(HttpContext context, AccountService accounts, TimeProvider clock, ServerOptions options)
    {
        if (await SocialHttp.AccountAsync(context, accounts) is not { } me) return SocialHttp.Unauthorized();
        var cap = options.MaxInvitationsPerPage;
        var limitText = context.Request.Query["limit"].ToString();
        var limit = cap;
        // Empty text keeps the cap. NumberStyles.None takes digits only, so with a cap of 50 "50"
        // passes, while "0", "51", "+5" and " 5" are refused.
        if (limitText.Length > 0 && (!int.TryParse(limitText, System.Globalization.NumberStyles.None, null, out limit) || limit < 1 || limit > cap))
            return SocialHttp.Error(SocialStatus.Invalid, $"limit is a whole number from 1 to {cap}.");
        // Time 0 with an empty id is the starting point for a first page.
        var (afterTime, afterId) = (0L, "");
        var after = context.Request.Query["after"].ToString();
        if (after.Length > 0)
        {
            var dot = after.IndexOf('.');
            // Splits "1700.ID" into time 1700 and the id after the first dot. A missing dot gives
            // -1 and a leading one 0, both refused, as is a time too large for a long.
            if (dot < 1 || !long.TryParse(after[..dot], System.Globalization.NumberStyles.None, null, out afterTime)
                        || !SocialIds.IsWellFormed(after[(dot + 1)..]))
                return SocialHttp.Error(SocialStatus.Invalid, "after is the next value of the previous page.");
            afterId = after[(dot + 1)..];
        }
        // One more than asked says whether another page follows.
        var pending = await accounts.Store.InvitationsToAsync(me.UserId, ExpiredBefore(clock, options), afterTime, afterId, limit + 1);
        var page = pending.Take(limit).ToArray();
        // With limit 2 and three rows fetched, the page holds two and next names the second, the
        // last one shown. The id goes with the time because two invitations can share a
        // millisecond. Count above limit, itself at least 1, guarantees that page[^1] exists.
        var next = pending.Count > limit ? $"{page[^1].CreatedAt}.{page[^1].Id}" : null;
        return Results.Json(new SocialWire.Page<PresenceFrame.InvitationBody>(
            page.Select(i => new PresenceFrame.InvitationBody(i.Id, i.FromId, i.FromName, i.ToId, i.ToName)).ToArray(), next));
    }

    private static async Task<IResult> AnswerAsync(string id, string answer, HttpContext context, AccountService accounts,
        IGrainFactory grains, TimeProvider clock, ServerOptions options)
    {
        if (await SocialHttp.AccountAsync(context, accounts) is not { } me) return SocialHttp.Unauthorized();
        // The answer is part of the path, so an unknown word gets 404 like an unknown route. The
        // match is case-sensitive.
        if (answer is not ("accept" or "decline")) return SocialHttp.Error(SocialStatus.NotFound, "Answer with accept or decline.");
        if (!SocialIds.IsWellFormed(id)) return SocialHttp.Error(SocialStatus.Invalid, "That is not an invitation id.");
        // Someone else's invitation is not found, so ids of others' invitations cannot be probed.
        if (await accounts.Store.InvitationAsync(id, ExpiredBefore(clock, options)) is not { } invitation || invitation.ToId != me.UserId)
            return SocialHttp.Error(SocialStatus.NotFound, "No such invitation.");
        var accept = answer == "accept";
        // The invitation was live when read above, but another request may have answered it since;
        // false stops here, before any grain is told.
        if (!await accounts.Store.AnswerInvitationAsync(invitation, accept, clock.GetUtcNow().ToUnixTimeMilliseconds()))
            return SocialHttp.Error(SocialStatus.NotFound, "That invitation was answered already.");
        // A decline ends with the store change; only an accept reaches the two presence grains,
        // each given the other player's id.
        if (accept)
        {
            await grains.GetGrain<IPresenceGrain>(invitation.FromId).BecameFriends(invitation.ToId);
            await grains.GetGrain<IPresenceGrain>(invitation.ToId).BecameFriends(invitation.FromId);
        }
        return Results.NoContent();
    }
}
