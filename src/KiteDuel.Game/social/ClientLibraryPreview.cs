// The account and presence client library as agreed with the service side, standing in until the library
// itself lands in KiteDuel.Net; it is deleted then. Nothing here talks to a server.
#pragma warning disable CS1998
namespace KiteDuel.Net.Social;

/// <summary>
/// Ok comes first and so has the value 0: a default SocialStatus reads as success. Callers branch
/// on single members, as the invite dialog does for Conflict and NotFound.
/// </summary>
public enum SocialStatus { Ok, Invalid, Unauthorized, NotFound, Conflict, TooLarge, Unreachable }
public sealed record SocialResult(SocialStatus Status, string Message) { public bool Ok => Status == SocialStatus.Ok; }
/// <summary>
/// Not derived from the plain SocialResult and without its Ok shortcut, so callers compare Status
/// themselves and also test Value for null before using it.
/// </summary>
public sealed record SocialResult<T>(SocialStatus Status, string Message, T? Value);
public sealed record AccountSession(string UserId, string DisplayName, string AccessToken, DateTimeOffset ExpiresAt);
public sealed record PlayerSummary(string UserId, string DisplayName);
public sealed record FriendInvitation(string InvitationId, string FromUserId, string FromName, string ToUserId, string ToName);

public static class SocialIds
{
    /// <summary>
    /// The pattern rejects null and any length but 16 before All runs, so a null id gives false and
    /// does not throw. Letters must be lower case: "0123456789abcdef" passes, "0123456789ABCDEF"
    /// does not.
    /// </summary>
    public static bool IsWellFormed(string? id) => id is { Length: 16 } && id.All(c => c is >= '0' and <= '9' or >= 'a' and <= 'f');
}

public static class GraphPaths
{
    public const string MyName = "me?fields=name";
    /// <summary>
    /// Fetched as text, not as an image: the answer goes to ProfilePictures.FromPictureAnswer,
    /// which hands its callback both a url and a texture.
    /// </summary>
    public const string MyPicture = "/me?fields=picture.width(200).height(200)";
    public const string MyFriends = "/me/friends";
    /// <summary>
    /// Throws on a malformed id instead of building a path from it, so callers holding an id from
    /// elsewhere test SocialIds.IsWellFormed first, as the friend rows and the opponent picture do.
    /// </summary>
    public static string SmallPicture(string userId) =>
        SocialIds.IsWellFormed(userId) ? "/" + Uri.EscapeDataString(userId) + "/picture?type=square&height=92&width=92" : throw new ArgumentException("not a user id", nameof(userId));
}

public sealed class SocialClient : IDisposable
{
    public SocialClient(Uri serviceUrl, HttpMessageHandler? handler = null) { }
    public string? AccessToken { get; set; }
    /// <summary>
    /// The result of each request that returns a value: Status is Unreachable and Value is the
    /// type's default, null for the reference types used here, so callers take their failure
    /// branch.
    /// </summary>
    private static SocialResult<T> None<T>() => new(SocialStatus.Unreachable, "no client library yet", default);
    private static SocialResult None() => new(SocialStatus.Unreachable, "no client library yet");
    /// <summary>
    /// With no await in the body, the returned task is already complete when the caller gets it.
    /// The arguments are not examined, so a cancelled token does not throw either.
    /// </summary>
    public async Task<SocialResult<AccountSession>> CreateAccountAsync(string displayName, string password, byte[]? picturePng, CancellationToken ct = default) => None<AccountSession>();
    public async Task<SocialResult<AccountSession>> LogInAsync(string displayName, string password, CancellationToken ct = default) => None<AccountSession>();
    public async Task<SocialResult> LogOutAsync(CancellationToken ct = default) => None();
    public async Task<SocialResult<AccountSession>> WhoAmIAsync(CancellationToken ct = default) => None<AccountSession>();
    public async Task<SocialResult<string>> GraphTextAsync(string path, CancellationToken ct = default) => None<string>();
    public async Task<SocialResult<byte[]>> GraphImageAsync(string path, CancellationToken ct = default) => None<byte[]>();
    public async Task<SocialResult> SetPictureAsync(byte[] png, CancellationToken ct = default) => None();
    public async Task<SocialResult<IReadOnlyList<PlayerSummary>>> FindPlayersAsync(string nameStart, CancellationToken ct = default) => None<IReadOnlyList<PlayerSummary>>();
    public async Task<SocialResult> InviteFriendAsync(string userId, CancellationToken ct = default) => None();
    public async Task<SocialResult<IReadOnlyList<FriendInvitation>>> PendingInvitationsAsync(CancellationToken ct = default) => None<IReadOnlyList<FriendInvitation>>();
    public async Task<SocialResult> AnswerInvitationAsync(string invitationId, bool accept, CancellationToken ct = default) => None();
    public void Dispose() { }
}

public sealed class PresenceClient : IDisposable
{
    public PresenceClient(Uri serviceUrl) { }
    public void Connect(string userId, string accessToken) { }
    public void Service() { }
    /// <summary>
    /// Stays false even after Connect, so code that waits for a connection must not block on it.
    /// </summary>
    public bool IsConnected => false;
    public void SetStatus(int status) { }
    public void AddFriends(IEnumerable<string> userIds) { }
    public void SendPrivateMessage(string toUserId, string text) { }
    public void Disconnect() { }
    public event Action? Connected;
    public event Action<string>? Refused;
    public event Action<string>? Disconnected;
    public event Action<string, int>? StatusUpdated;
    public event Action<string, string, string>? PrivateMessage;
    public event Action<FriendInvitation>? FriendInvitationReceived;
    public event Action<string>? FriendAdded;
    /// <summary>
    /// Reading the events into a discard counts as using them, which keeps the compiler from
    /// warning that they are never raised. It neither calls nor removes a handler.
    /// </summary>
    public void Dispose() { _ = (Connected, Refused, Disconnected, StatusUpdated, PrivateMessage, FriendInvitationReceived, FriendAdded); }
}
