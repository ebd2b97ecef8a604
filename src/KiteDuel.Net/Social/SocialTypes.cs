using System.Text.RegularExpressions;

namespace KiteDuel.Net.Social;

/// <summary>
/// How a social request ended. Unreachable covers a service that did not answer or answered nonsense; Unavailable a
/// service that answered it cannot do this now (its storage is full, say); TooManyTries a brake on repeated tries.
/// </summary>
public enum SocialStatus { Ok, Invalid, Unauthorized, NotFound, Conflict, TooLarge, Unreachable, TooManyTries, Unavailable }

public sealed record SocialResult(SocialStatus Status, string Message)
{
    public bool Ok => Status == SocialStatus.Ok;
    /// <summary>For <see cref="SocialStatus.TooManyTries"/>: the seconds the service asks to wait (0 when it did not say).</summary>
    public int RetryAfterSeconds { get; init; }
}

public sealed record SocialResult<T>(SocialStatus Status, string Message, T? Value)
{
    public bool Ok => Status == SocialStatus.Ok;
    /// <summary>For <see cref="SocialStatus.TooManyTries"/>: the seconds the service asks to wait (0 when it did not say).</summary>
    public int RetryAfterSeconds { get; init; }
}

public sealed record AccountSession(string UserId, string DisplayName, string AccessToken, DateTimeOffset ExpiresAt);

public sealed record PlayerSummary(string UserId, string DisplayName);

public sealed record FriendInvitation(string InvitationId, string FromUserId, string FromName, string ToUserId, string ToName);

/// <summary>User and invitation ids: 16 lowercase hex digits, nothing else, so one can go into a path as it is.</summary>
public static partial class SocialIds
{
    public const int Length = 16;

    public static bool IsWellFormed(string? id) => id is { Length: Length } && IdPattern().IsMatch(id);

    [GeneratedRegex("^[0-9a-f]{16}$", RegexOptions.CultureInvariant)]
    private static partial Regex IdPattern();
}

/// <summary>The graph requests the game makes. Paths with an id in them check it and escape it.</summary>
public static class GraphPaths
{
    public const string MyName = "me?fields=name";
    public const string MyPicture = "/me?fields=picture.width(200).height(200)";
    public const string MyFriends = "/me/friends";

    public static string SmallPicture(string userId)
    {
        if (!SocialIds.IsWellFormed(userId)) throw new ArgumentException($"'{userId}' is not a user id.", nameof(userId));
        return "/" + Uri.EscapeDataString(userId) + "/picture?type=square&height=92&width=92";
    }
}

/// <summary>The rules of the account service that the client checks too, so a bad entry is caught before a round trip.</summary>
public static class AccountRules
{
    public const int MaxNameLength = DisplayNames.MaxLength;
    public const int MinPasswordLength = 6;
    public const int MaxPasswordLength = 128;
    /// <summary>Biggest PNG a player may upload; the server stores its own smaller copy.</summary>
    public const int MaxUploadBytes = 512 * 1024;
    public const int MaxMessageLength = 500;
    public static readonly TimeSpan TokenLifetime = TimeSpan.FromDays(30);

    /// <summary>The name as it is stored (see <see cref="DisplayNames"/>), or null with the reason it is refused.</summary>
    public static string? CleanName(string? name, out string problem)
    {
        var found = DisplayNames.Check(name, out var clean);
        problem = DisplayNames.Message(found);
        return found == NameProblem.None ? clean : null;
    }

    public static string? PasswordProblem(string? password) => password switch
    {
        null or { Length: < MinPasswordLength } => $"A password has at least {MinPasswordLength} characters.",
        { Length: > MaxPasswordLength } => $"A password has at most {MaxPasswordLength} characters.",
        _ => null,
    };
}
