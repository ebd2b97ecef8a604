/*
 * Handles the HTTP requests that create an account, open and end a session, and store or serve a
 * player's picture. Map binds the routes, and each handler turns the answer of AccountService or
 * its store into an IResult. CreateAsync and LogInAsync take a JSON body and both finish in
 * Session, which hands the new token to the client. LogOutAsync, WhoAmIAsync and SetPictureAsync
 * instead start from the bearer token and stop with 401 when it yields no account. The class keeps
 * no state of its own.
 */
using KiteDuel.Net.Social;
using KiteDuel.Server.Social.Pictures;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;

namespace KiteDuel.Server.Social.Http;

/// <summary>Create, log in, log out, who-am-I, change and fetch pictures.</summary>
internal static class AccountEndpoints
{
    public static void Map(IEndpointRouteBuilder app)
    {
        app.MapPost(SocialWire.Accounts, CreateAsync);
        app.MapPost(SocialWire.LogIn, LogInAsync);
        app.MapPost(SocialWire.LogOut, LogOutAsync);
        app.MapGet(SocialWire.Me, WhoAmIAsync);
        app.MapPut(SocialWire.MyPicture, SetPictureAsync);
        app.MapGet(SocialWire.Pictures + "{file}", PictureAsync);
    }

    private static async Task<IResult> CreateAsync(HttpContext context, AccountService accounts)
    {
        var (body, refusal) = await SocialHttp.ReadJsonAsync<SocialWire.AccountRequest>(context);
        if (refusal is not null) return refusal;
        // Stays null when the request has no picture, while an empty string decodes to an empty
        // array, so CreateAsync in the service can tell the two apart.
        byte[]? picture = null;
        if (body!.PictureBase64 is { } base64)
        {
            try
            {
                picture = Convert.FromBase64String(base64);
            }
            catch (FormatException)
            {
                return SocialHttp.Error(SocialStatus.Invalid, "The picture is not base64 text.");
            }
        }
        // Requests without a remote address are all passed on under the one text "unknown".
        var address = context.Connection.RemoteIpAddress?.ToString() ?? "unknown";
        return Session(context, await accounts.CreateAsync(body.Name, body.Password, picture, address), StatusCodes.Status201Created);
    }

    private static async Task<IResult> LogInAsync(HttpContext context, AccountService accounts)
    {
        var (body, refusal) = await SocialHttp.ReadJsonAsync<SocialWire.AccountRequest>(context);
        if (refusal is not null) return refusal;
        var address = context.Connection.RemoteIpAddress?.ToString() ?? "unknown";
        return Session(context, await accounts.LogInAsync(body!.Name, body.Password, address), StatusCodes.Status200OK);
    }

    private static IResult Session(HttpContext context, Outcome<(Account Account, string Token)> outcome, int code)
    {
        // Must come before the status check: Error would send the message without the Retry-After
        // header and the wait in seconds that TooMany adds.
        if (outcome.RetryAfter is { } wait) return SocialHttp.TooMany(context, outcome.Message, wait);
        if (outcome.Status != SocialStatus.Ok) return SocialHttp.Error(outcome.Status, outcome.Message);
        var (account, token) = outcome.Value;
        return Results.Json(new SocialWire.SessionBody(account.UserId, account.Name, token, account.ExpiresAt), statusCode: code);
    }

    private static async Task<IResult> LogOutAsync(HttpContext context, AccountService accounts)
    {
        if (await SocialHttp.AccountAsync(context, accounts) is not { } account) return SocialHttp.Unauthorized();
        await accounts.LogOutAsync(account);
        return Results.NoContent();
    }

    private static async Task<IResult> WhoAmIAsync(HttpContext context, AccountService accounts)
    {
        if (await SocialHttp.AccountAsync(context, accounts) is not { } account) return SocialHttp.Unauthorized();
        // The token is null here because the caller has just sent it; only Session returns one.
        return Results.Json(new SocialWire.SessionBody(account.UserId, account.Name, null, account.ExpiresAt));
    }

    private static async Task<IResult> SetPictureAsync(HttpContext context, AccountService accounts)
    {
        if (await SocialHttp.AccountAsync(context, accounts) is not { } account) return SocialHttp.Unauthorized();
        // The body is the raw picture, not base64 in JSON as on creation. Reading stops as soon as
        // the limit would be passed, and null then becomes 413.
        var upload = await SocialHttp.ReadBodyAsync(context, AccountRules.MaxUploadBytes);
        if (upload is null)
            return SocialHttp.Error(SocialStatus.TooLarge, $"A picture may be at most {AccountRules.MaxUploadBytes / 1024} KB.");
        var picture = await accounts.Pictures.ReencodeAsync(upload, context.RequestAborted);
        if (picture.Status != SocialStatus.Ok) return SocialHttp.Error(picture.Status, picture.Message);
        // Stores the re-encoded copy, not the uploaded bytes. Value is read only after the Ok
        // check above.
        await accounts.Store.SetPictureAsync(account.UserId, picture.Value!);
        return Results.NoContent();
    }

    /// <summary>Pictures are not secret: anyone with the address may fetch one, as an image tag would.</summary>
    private static async Task<IResult> PictureAsync(string file, HttpContext context, AccountService accounts)
    {
        // "abc.png" gives the id "abc". The ending is compared exactly, so "abc.PNG" gives an
        // empty id, which then goes through the same check.
        var id = file.EndsWith(".png", StringComparison.Ordinal) ? file[..^4] : "";
        if (!SocialIds.IsWellFormed(id)) return SocialHttp.Error(SocialStatus.Invalid, "That is not a picture address.");
        var size = context.Request.Query["size"].ToString();
        // An absent size skips this check and serves the stored PNG as it is. At most four ASCII
        // digits pass, so signs, spaces and a repeated parameter (joined as "92,200") are refused.
        // Resized later clamps the side to 16 to 400.
        if (size.Length > 0 && (size.Length > 4 || !size.All(char.IsAsciiDigit)))
            return SocialHttp.Error(SocialStatus.Invalid, "size is a whole number of pixels.");
        return await accounts.Store.PictureOfAsync(id) is { } png
            ? Results.Bytes(size.Length > 0 ? PictureCodec.Resized(png, GraphEndpoints.Side(size)) : png, "image/png")
            : SocialHttp.Error(SocialStatus.NotFound, "No such player.");
    }
}
