/*
 * Answers the graph-style reads: the caller's own name or picture address, the caller's friends,
 * and the picture of a player given by id. Each handler checks the token before it looks at the
 * query. Sizes arrive as text and pass through Side, which turns them into a served size, so the
 * address built by MeAsync and the image made by PictureAsync keep to the same bounds.
 */
using System.Globalization;
using System.Text.Json.Serialization;
using System.Text.RegularExpressions;
using KiteDuel.Net.Social;
using KiteDuel.Server.Social.Pictures;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;

namespace KiteDuel.Server.Social.Http;

/// <summary>The graph paths the game reads, answered in the shapes it parses. Every one needs a valid token.</summary>
internal static partial class GraphEndpoints
{
    public sealed record NameAnswer([property: JsonPropertyName("name")] string Name, [property: JsonPropertyName("id")] string Id);
    /// <summary>
    /// The three picture records nest to give {"picture":{"data":{"url":"..."}}}; the attributes
    /// fix the names, so renaming a C# property leaves the JSON as it is.
    /// </summary>
    public sealed record PictureAnswer([property: JsonPropertyName("picture")] PictureData Picture);
    public sealed record PictureData([property: JsonPropertyName("data")] PictureUrl Data);
    public sealed record PictureUrl([property: JsonPropertyName("url")] string Url);

    /// <summary>
    /// Captures width and height. At most four digits each keeps the later int.Parse far from
    /// overflow.
    /// </summary>
    [GeneratedRegex(@"^picture\.width\((\d{1,4})\)\.height\((\d{1,4})\)$", RegexOptions.CultureInvariant)]
    private static partial Regex PictureFields();

    public static void Map(IEndpointRouteBuilder app)
    {
        app.MapGet(SocialWire.Graph + "/me", MeAsync);
        app.MapGet(SocialWire.Graph + "/me/friends", FriendsAsync);
        app.MapGet(SocialWire.Graph + "/{id}/picture", PictureAsync);
    }

    private static async Task<IResult> MeAsync(HttpContext context, AccountService accounts)
    {
        if (await SocialHttp.AccountAsync(context, accounts) is not { } me) return SocialHttp.Unauthorized();
        var fields = context.Request.Query["fields"].ToString();
        if (fields == "name") return Results.Json(new NameAnswer(me.Name, me.UserId));
        if (PictureFields().Match(fields) is { Success: true } match)
        {
            // Pictures are square, so the smaller side wins and the result fits the box asked for:
            // width(200).height(100) gives 100, if the bounds allow it. The stored size needs no
            // size parameter in the address.
            var side = Math.Min(Side(match.Groups[1].Value), Side(match.Groups[2].Value));
            var url = SocialHttp.PictureUrl(context, me.UserId) + (side == PictureCodec.StoredSide ? "" : "?size=" + side);
            return Results.Json(new PictureAnswer(new PictureData(new PictureUrl(url))));
        }
        return SocialHttp.Error(SocialStatus.Invalid, "Ask for fields=name or fields=picture.width(N).height(N).");
    }

    private static async Task<IResult> FriendsAsync(HttpContext context, AccountService accounts)
    {
        if (await SocialHttp.AccountAsync(context, accounts) is not { } me) return SocialHttp.Unauthorized();
        var friends = await accounts.Store.FriendsOfAsync(me.UserId);
        return Results.Json(new SocialWire.DataList<SocialWire.Player>(friends.Select(f => new SocialWire.Player(f.Name, f.Id)).ToArray()));
    }

    private static async Task<IResult> PictureAsync(string id, HttpContext context, AccountService accounts)
    {
        // The account itself is not used: a valid token is enough to read the picture of whichever
        // player the id names.
        if (await SocialHttp.AccountAsync(context, accounts) is null) return SocialHttp.Unauthorized();
        if (!SocialIds.IsWellFormed(id)) return SocialHttp.Error(SocialStatus.Invalid, "That is not a user id.");
        var query = context.Request.Query;
        if (query["type"].ToString() is { Length: > 0 } type && type != "square")
            return SocialHttp.Error(SocialStatus.Invalid, "Only square pictures are made.");
        string width = query["width"].ToString(), height = query["height"].ToString();
        if ((width.Length > 0 && !IsSide(width)) || (height.Length > 0 && !IsSide(height)))
            return SocialHttp.Error(SocialStatus.Invalid, "width and height are whole numbers of pixels.");
        // Width decides when both are given and height counts only without it, though both were
        // validated above. With neither, the stored size is served.
        var side = width.Length > 0 ? Side(width) : height.Length > 0 ? Side(height) : PictureCodec.StoredSide;
        return await accounts.Store.PictureOfAsync(id) is { } png
            ? Results.Bytes(PictureCodec.Resized(png, side), "image/png")
            : SocialHttp.Error(SocialStatus.NotFound, "No such player.");
    }

    /// <summary>
    /// Empty text would pass, because All is true for no characters, so callers test the length
    /// first; Side would throw on it.
    /// </summary>
    private static bool IsSide(string text) => text.Length <= 4 && text.All(char.IsAsciiDigit);

    /// <summary>
    /// A number outside the served range is moved to the nearest bound instead of being refused, so
    /// 0 becomes MinServedSide.
    /// </summary>
    internal static int Side(string digits) =>
        Math.Clamp(int.Parse(digits, NumberStyles.None, CultureInfo.InvariantCulture), PictureCodec.MinServedSide, PictureCodec.MaxServedSide);
}
