using System.Text.Json.Serialization;

namespace KiteDuel.Net.Social;

/// <summary>The HTTP paths and JSON bodies of the account service, shared by the server and <see cref="SocialClient"/>.</summary>
public static class SocialWire
{
    public const string Accounts = "/social/accounts";
    public const string LogIn = "/social/login";
    public const string LogOut = "/social/logout";
    public const string Me = "/social/me";
    public const string MyPicture = "/social/me/picture";
    public const string Players = "/social/players";
    public const string Invitations = "/social/invitations";
    public const string MyPassword = "/social/me/password";
    public const string DeleteMe = "/social/me/delete";
    /// <summary>Followed by a friend's id: DELETE ends the friendship.</summary>
    public const string Friends = "/social/friends";
    public const string SentInvitations = "/social/invitations/sent";
    /// <summary>Followed by the user id and ".png"; readable without a token.</summary>
    public const string Pictures = "/social/pictures/";
    /// <summary>Graph paths are asked under this prefix: "/graph/me?fields=name".</summary>
    public const string Graph = "/graph";

    public sealed record AccountRequest(
        [property: JsonPropertyName("name")] string? Name,
        [property: JsonPropertyName("password")] string? Password,
        [property: JsonPropertyName("picture")] string? PictureBase64 = null);

    public sealed record SessionBody(
        [property: JsonPropertyName("id")] string Id,
        [property: JsonPropertyName("name")] string Name,
        [property: JsonPropertyName("token")] string? Token,
        [property: JsonPropertyName("expiresAt")] long ExpiresAtUnixMs);

    /// <summary>Every refusal; a refusal for too many tries also says how many seconds to wait.</summary>
    public sealed record ErrorBody(
        [property: JsonPropertyName("error")] string Error,
        [property: JsonPropertyName("retryAfter"), JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)] int? RetryAfterSeconds = null);

    public sealed record Player(
        [property: JsonPropertyName("name")] string Name,
        [property: JsonPropertyName("id")] string Id);

    public sealed record DataList<T>([property: JsonPropertyName("data")] T[] Data);

    public sealed record PasswordRequest(
        [property: JsonPropertyName("password")] string? Password,
        [property: JsonPropertyName("newPassword")] string? NewPassword = null);

    /// <summary>One page of a long list; <see cref="Next"/>, when present, is the <c>after</c> value that asks for the next.</summary>
    public sealed record Page<T>(
        [property: JsonPropertyName("data")] T[] Data,
        [property: JsonPropertyName("next"), JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)] string? Next);

    public sealed record InviteRequest([property: JsonPropertyName("userId")] string? UserId);

    public sealed record InviteReply([property: JsonPropertyName("id")] string Id);
}
