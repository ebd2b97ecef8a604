/*
 * Separates the game from the client library with two contracts, one for account requests and one
 * for the live presence connection, and gives each a thin adapter over the library's client. An
 * account call hands back a task whose SocialResult carries the outcome, so a refusal is read from
 * its status, as RefusalWords.For does. The presence side answers through events instead, raised
 * while its Service method runs. The adapters hold no state besides the client they are given, and
 * pass calls, token and event subscriptions straight to it.
 */
using KiteDuel.Net.Social;

namespace KiteDuel.Game.Social;

/// <summary>
/// What the game asks of the account service. The real one is the client library's <see cref="SocialClient"/>;
/// tests hand in their own, so the login, guest and logout paths run without a server.
/// </summary>
public interface ISocialAccounts : IDisposable
{
    string? AccessToken { get; set; }
    /// <summary>
    /// A null picture is allowed, for an account made without one. Show a refusal of this call or
    /// of LogInAsync through RefusalWords.For with logIn set to true: without it, Unauthorized
    /// reads as an ended login instead of a wrong name or password, and Conflict loses its "name is
    /// taken" wording.
    /// </summary>
    Task<SocialResult<AccountSession>> CreateAccountAsync(string displayName, string password, byte[]? picturePng);
    Task<SocialResult<AccountSession>> LogInAsync(string displayName, string password);
    /// <summary>Ends this token on the service (a logout), whichever token the client holds now.</summary>
    Task<SocialResult> EndTokenAsync(string token);
    /// <summary>
    /// Takes no token, so the answer depends on the AccessToken held at the time of the call; a
    /// kept token has to be set there first.
    /// </summary>
    Task<SocialResult<AccountSession>> WhoAmIAsync();
    Task<SocialResult<string>> GraphTextAsync(string path);
    Task<SocialResult<byte[]>> GraphImageAsync(string path);
    Task<SocialResult<IReadOnlyList<PlayerSummary>>> FindPlayersAsync(string nameStart);
    Task<SocialResult> InviteFriendAsync(string userId);
    Task<SocialResult<IReadOnlyList<FriendInvitation>>> PendingInvitationsAsync();
    /// <summary>
    /// Wants the invitation's id, not the player's. Both are plain strings, so the compiler does
    /// not catch a swap.
    /// </summary>
    Task<SocialResult> AnswerInvitationAsync(string invitationId, bool accept);
    Task<SocialResult<IReadOnlyList<FriendInvitation>>> SentInvitationsAsync();
    Task<SocialResult> WithdrawInvitationAsync(string invitationId);
    Task<SocialResult> RemoveFriendAsync(string friendId);
    /// <summary>
    /// PictureFile.TryRead checks a chosen file's size and PNG rules and yields the bytes for this
    /// call; they are null whenever it returns false.
    /// </summary>
    Task<SocialResult> SetPictureAsync(byte[] png);
    Task<SocialResult> ChangePasswordAsync(string currentPassword, string newPassword);
    Task<SocialResult> DeleteAccountAsync(string password);
}

/// <summary>What the game asks of the presence connection; callbacks come only from <see cref="Service"/>.</summary>
public interface IPresenceLink : IDisposable
{
    bool IsConnected { get; }
    /// <summary>
    /// Returns nothing, so the outcome is learnt from the events. Subscribe and keep calling
    /// Service, or neither Connected nor Refused is heard.
    /// </summary>
    void Connect(string userId, string accessToken);
    void Service();
    void SetStatus(int status);
    void AddFriends(IEnumerable<string> userIds);
    void SendPrivateMessage(string toUserId, string text);
    void Disconnect();
    event Action? Connected;
    event Action<string>? Refused;
    event Action<string>? Disconnected;
    event Action<string, int>? StatusUpdated;
    event Action<string, string, string>? PrivateMessage;
    event Action<FriendInvitation>? FriendInvitationReceived;
    event Action<string>? FriendAdded;
    event Action<string>? FriendRemoved;
}

/// <summary>
/// Each method returns the client's own task without awaiting it, so results and exceptions reach
/// the caller unchanged.
/// </summary>
internal sealed class LibraryAccounts(SocialClient client) : ISocialAccounts
{
    /// <summary>
    /// Read and written through with no copy here, so the adapter and the client cannot hold
    /// different tokens.
    /// </summary>
    public string? AccessToken { get => client.AccessToken; set => client.AccessToken = value; }
    public Task<SocialResult<AccountSession>> CreateAccountAsync(string displayName, string password, byte[]? picturePng) =>
        client.CreateAccountAsync(displayName, password, picturePng);
    public Task<SocialResult<AccountSession>> LogInAsync(string displayName, string password) => client.LogInAsync(displayName, password);
    public Task<SocialResult> EndTokenAsync(string token) => client.EndTokenAsync(token);
    public Task<SocialResult<AccountSession>> WhoAmIAsync() => client.WhoAmIAsync();
    public Task<SocialResult<string>> GraphTextAsync(string path) => client.GraphTextAsync(path);
    public Task<SocialResult<byte[]>> GraphImageAsync(string path) => client.GraphImageAsync(path);
    public Task<SocialResult<IReadOnlyList<PlayerSummary>>> FindPlayersAsync(string nameStart) => client.FindPlayersAsync(nameStart);
    public Task<SocialResult> InviteFriendAsync(string userId) => client.InviteFriendAsync(userId);
    public Task<SocialResult<IReadOnlyList<FriendInvitation>>> PendingInvitationsAsync() => client.PendingInvitationsAsync();
    public Task<SocialResult> AnswerInvitationAsync(string invitationId, bool accept) => client.AnswerInvitationAsync(invitationId, accept);
    public Task<SocialResult<IReadOnlyList<FriendInvitation>>> SentInvitationsAsync() => client.SentInvitationsAsync();
    public Task<SocialResult> WithdrawInvitationAsync(string invitationId) => client.WithdrawInvitationAsync(invitationId);
    public Task<SocialResult> RemoveFriendAsync(string friendId) => client.RemoveFriendAsync(friendId);
    public Task<SocialResult> SetPictureAsync(byte[] png) => client.SetPictureAsync(png);
    public Task<SocialResult> ChangePasswordAsync(string currentPassword, string newPassword) => client.ChangePasswordAsync(currentPassword, newPassword);
    public Task<SocialResult> DeleteAccountAsync(string password) => client.DeleteAccountAsync(password);
    /// <summary>
    /// The adapter ends the client it was given, so one client must not be shared between two
    /// adapters.
    /// </summary>
    public void Dispose() => client.Dispose();
}

/// <summary>
/// Adds no queue or thread, so callbacks come only from Service just as far as the client itself
/// keeps to that.
/// </summary>
internal sealed class LibraryPresence(PresenceClient client) : IPresenceLink
{
    public bool IsConnected => client.IsConnected;
    public void Connect(string userId, string accessToken) => client.Connect(userId, accessToken);
    public void Service() => client.Service();
    public void SetStatus(int status) => client.SetStatus(status);
    public void AddFriends(IEnumerable<string> userIds) => client.AddFriends(userIds);
    public void SendPrivateMessage(string toUserId, string text) => client.SendPrivateMessage(toUserId, text);
    public void Disconnect() => client.Disconnect();
    /// <summary>
    /// The accessors put each handler on the client's own event, so there is no second list to
    /// raise or clear. Removing needs an equal delegate: a lambda written out again at the "-="
    /// does not match the one added.
    /// </summary>
    public event Action? Connected { add => client.Connected += value; remove => client.Connected -= value; }
    public event Action<string>? Refused { add => client.Refused += value; remove => client.Refused -= value; }
    public event Action<string>? Disconnected { add => client.Disconnected += value; remove => client.Disconnected -= value; }
    public event Action<string, int>? StatusUpdated { add => client.StatusUpdated += value; remove => client.StatusUpdated -= value; }
    public event Action<string, string, string>? PrivateMessage { add => client.PrivateMessage += value; remove => client.PrivateMessage -= value; }
    public event Action<FriendInvitation>? FriendInvitationReceived { add => client.FriendInvitationReceived += value; remove => client.FriendInvitationReceived -= value; }
    public event Action<string>? FriendAdded { add => client.FriendAdded += value; remove => client.FriendAdded -= value; }
    public event Action<string>? FriendRemoved { add => client.FriendRemoved += value; remove => client.FriendRemoved -= value; }
    public void Dispose() => client.Dispose();
}
