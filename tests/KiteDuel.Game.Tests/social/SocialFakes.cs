/*
 * Runs the game's home screen against fakes held in memory in place of the account service and the
 * presence connection. SocialGame builds a World over a store in a temporary folder, registers a
 * SocialSdk that hands out the fakes, and installs the game. A test sets its answers and any saved
 * token first, then calls Open, which loads the scene and runs a few frames. From there it moves
 * time on with Run, Tap or Drop, raises presence events by hand, and reads Calls and Sent to see
 * what the game asked for. Dispose ends the world and removes the folder.
 */
using KiteDuel.Engine.Core;
using KiteDuel.Engine.Storage;
using KiteDuel.Game.Foundation;
using KiteDuel.Game.Social;
using KiteDuel.Net.Social;

namespace KiteDuel.Game.Tests.Social;

/// <summary>An account service in memory: one known account, answers chosen by the test, every call written down.</summary>
public sealed class FakeAccounts : ISocialAccounts
{
    public const string AsId = "00000000000000a1", Token = "tok-A_1";
    public string? AccessToken { get; set; }
    public List<string> Calls { get; } = new();
    /// <summary>
    /// LogIn decides the answer for both a new account and a log-in, while WhoAmI decides
    /// separately whether a saved token is accepted.
    /// </summary>
    public SocialStatus WhoAmI = SocialStatus.Ok, LogIn = SocialStatus.Ok;
    public string Friends = "{\"data\":[]}";
    /// <summary>When set, the friends list is answered only once the test completes it.</summary>
    public TaskCompletionSource<SocialResult<string>>? FriendsGate;
    public Dictionary<string, byte[]> Images { get; } = new();
    /// <summary>Pictures answered only once the test completes them.</summary>
    public Dictionary<string, TaskCompletionSource<SocialResult<byte[]>>> ImageGates { get; } = new();

    /// <summary>
    /// The task is already complete, so the caller gets its answer without waiting. The message is
    /// the status's own name, such as "NotFound".
    /// </summary>
    private static Task<SocialResult<T>> Done<T>(SocialStatus s, T? v) => Task.FromResult(new SocialResult<T>(s, s.ToString(), v));
    private static AccountSession Session(string name) => new(AsId, name, Token, DateTimeOffset.UtcNow.AddDays(30));

    /// <summary>When set, the answer to a new account or a log-in: a refusal as the service words it.</summary>
    public SocialResult<AccountSession>? Refusal;

    public Task<SocialResult<AccountSession>> CreateAccountAsync(string displayName, string password, byte[]? picturePng)
    {
        // Written down before the answer is chosen, so refused attempts show up too. The picture
        // appears as its length, with 0 for none.
        Calls.Add($"create {displayName} {password} {picturePng?.Length ?? 0}");
        if (Refusal != null) return Task.FromResult(Refusal);
        return Done(LogIn, LogIn == SocialStatus.Ok ? Session(displayName) : null);
    }

    public Task<SocialResult<AccountSession>> LogInAsync(string displayName, string password)
    {
        Calls.Add($"login {displayName} {password}");
        return Done(LogIn, LogIn == SocialStatus.Ok ? Session(displayName) : null);
    }

    public SocialStatus LogOut = SocialStatus.Ok;

    public Task<SocialResult> EndTokenAsync(string token)
    {
        Calls.Add("logout " + token);
        return Task.FromResult(new SocialResult(LogOut, ""));
    }

    public Task<SocialResult<AccountSession>> WhoAmIAsync()
    {
        // Records the token as it stands at this moment, which shows whether the game had set it
        // before asking.
        Calls.Add("whoami " + AccessToken);
        return Done(WhoAmI, WhoAmI == SocialStatus.Ok ? Session("Asha") with { AccessToken = "" } : null);
    }

    public Task<SocialResult<string>> GraphTextAsync(string path)
    {
        Calls.Add("graph " + path);
        // Friends and FriendsGate are read when the call comes, so a change made later affects the
        // next request only. The picture address given here is also the key under which a test
        // puts that picture in Images.
        return path switch
        {
            GraphPaths.MyName => Done(SocialStatus.Ok, "{\"name\":\"Asha\",\"id\":\"" + AsId + "\"}"),
            GraphPaths.MyPicture => Done(SocialStatus.Ok, "{\"picture\":{\"data\":{\"url\":\"http://127.0.0.1:1/pictures/" + AsId + ".png\"}}}"),
            GraphPaths.MyFriends => FriendsGate?.Task ?? Done(SocialStatus.Ok, Friends),
            _ => Done<string>(SocialStatus.NotFound, null),
        };
    }

    public Task<SocialResult<byte[]>> GraphImageAsync(string path)
    {
        Calls.Add("image " + path);
        // A gate wins over a picture stored under the same path. With neither, the answer is
        // NotFound.
        if (ImageGates.TryGetValue(path, out var gate)) return gate.Task;
        return Images.TryGetValue(path, out var png) ? Done(SocialStatus.Ok, png) : Done<byte[]>(SocialStatus.NotFound, null);
    }

    /// <summary>Searches by name start, each answered when the test completes it.</summary>
    public Dictionary<string, TaskCompletionSource<SocialResult<IReadOnlyList<PlayerSummary>>>> Searches { get; } = new();

    public Task<SocialResult<IReadOnlyList<PlayerSummary>>> FindPlayersAsync(string nameStart)
    {
        Calls.Add("find " + nameStart);
        // The new source goes into both the dictionary and the local variable, so the test
        // completes the very task the game awaits. Asking again for the same start returns the
        // same task, which answers at once if already completed.
        if (!Searches.TryGetValue(nameStart, out var answer)) Searches[nameStart] = answer = new();
        return answer.Task;
    }
    public Task<SocialResult> InviteFriendAsync(string userId)
    {
        Calls.Add("invite " + userId);
        return Task.FromResult(new SocialResult(SocialStatus.Ok, ""));
    }
    public Task<SocialResult<IReadOnlyList<FriendInvitation>>> PendingInvitationsAsync() =>
        Done<IReadOnlyList<FriendInvitation>>(SocialStatus.Ok, []);
    public Task<SocialResult> AnswerInvitationAsync(string invitationId, bool accept)
    {
        Calls.Add($"answer {invitationId} {accept}");
        return Task.FromResult(new SocialResult(SocialStatus.Ok, ""));
    }
    public List<FriendInvitation> Sent { get; } = new();
    public SocialStatus Manage = SocialStatus.Ok;
    /// <summary>
    /// Shared by the calls that change the account or its friendships: each is recorded, then
    /// Manage alone decides between success and one fixed refusal text.
    /// </summary>
    private Task<SocialResult> Managed(string call)
    {
        Calls.Add(call);
        return Task.FromResult(new SocialResult(Manage, Manage == SocialStatus.Ok ? "" : "The service says no."));
    }
    /// <summary>
    /// Answers with a copy, so later changes to Sent do not reach a result already given.
    /// </summary>
    public Task<SocialResult<IReadOnlyList<FriendInvitation>>> SentInvitationsAsync() => Done<IReadOnlyList<FriendInvitation>>(SocialStatus.Ok, Sent.ToArray());
    public Task<SocialResult> WithdrawInvitationAsync(string invitationId) => Managed("withdraw " + invitationId);
    public Task<SocialResult> RemoveFriendAsync(string friendId) => Managed("unfriend " + friendId);
    public Task<SocialResult> SetPictureAsync(byte[] png) => Managed("picture " + png.Length);
    public Task<SocialResult> ChangePasswordAsync(string currentPassword, string newPassword) => Managed($"password {currentPassword} {newPassword}");
    public Task<SocialResult> DeleteAccountAsync(string password) => Managed("delete " + password);
    public void Dispose() { }
}

/// <summary>A presence connection the test drives: it records what the game sends and raises what the service would.</summary>
public sealed class FakePresence : IPresenceLink
{
    public List<string> Sent { get; } = new();
    public bool IsConnected { get; private set; }
    /// <summary>
    /// IsConnected is set before the event is raised, so a handler that asks already sees the link
    /// as up. Handlers run inside this call.
    /// </summary>
    public void Connect(string userId, string accessToken) { Sent.Add($"connect {userId} {accessToken}"); IsConnected = true; Connected?.Invoke(); }
    public void Service() { }
    public void SetStatus(int status) => Sent.Add("status " + status);
    public void AddFriends(IEnumerable<string> userIds) => Sent.Add("friends " + string.Join(",", userIds));
    public void SendPrivateMessage(string toUserId, string text) => Sent.Add($"message {toUserId} {text}");
    public void Disconnect() { Sent.Add("disconnect"); IsConnected = false; }
    public event Action? Connected;
    public event Action<string>? Refused;
    public event Action<string>? Disconnected;
    public event Action<string, int>? StatusUpdated;
    public event Action<string, string, string>? PrivateMessage;
    public event Action<FriendInvitation>? FriendInvitationReceived;
    public event Action<string>? FriendAdded;
    public event Action<string>? FriendRemoved;
    public void Unfriended(string id) => FriendRemoved?.Invoke(id);
    public void Status(string id, int status) => StatusUpdated?.Invoke(id, status);
    /// <summary>
    /// Drops the connection first, so handlers of the refusal find IsConnected false.
    /// </summary>
    public void Refuse(string reason) { IsConnected = false; Refused?.Invoke(reason); }
    public void Invited(FriendInvitation invitation) => FriendInvitationReceived?.Invoke(invitation);
    public void Message(string from, string to, string text) => PrivateMessage?.Invoke(from, to, text);
    /// <summary>
    /// Nothing in this class raises these two events; reading them counts as a use, without which
    /// the compiler would warn about them.
    /// </summary>
    public void Dispose() => _ = (Disconnected, FriendAdded);
}

/// <summary>The game's home screen in a world whose saved state lives in a folder of its own, with the fakes as its service.</summary>
public sealed class SocialGame : IDisposable
{
    /// <summary>
    /// The fresh Guid gives each game its own folder, so tests running side by side do not share
    /// saved state.
    /// </summary>
    public readonly string DataDir = Path.Combine(Path.GetTempPath(), "kiteduel-social-" + Guid.NewGuid().ToString("N"));
    public readonly World World;
    public readonly FakeAccounts Accounts = new();
    public readonly List<FakePresence> Presences = new();

    public SocialGame(Action<KeyValueStore>? saved = null)
    {
        World = new World(2, new KeyValueStore(DataDir));
        // Each request for accounts gets the one FakeAccounts, so answers set before Open hold
        // throughout. Each request for presence makes a new link, and Presences keeps them in the
        // order they were made.
        World.AddService(new SocialSdk(new Uri("ws://127.0.0.1:1/ws"), _ => Accounts, _ =>
        {
            var p = new FakePresence();
            Presences.Add(p);
            return p;
        }));
        KiteDuelGame.Install(World);
        World.Store.SetInt("MULTIPLAYER_NEW_Update", 101); // no migration wipes the state set here
        World.Store.SetInt("MULTIPLAYER_FIRSTTIME_NAME_ENTER_NEW", 100);
        World.Store.SetString("MAIN_Player_NAME", "Flyer");
        // Runs last, so a test can overwrite the values set above as well as add its own.
        saved?.Invoke(World.Store);
    }

    public TokenFile Tokens => new(Path.Combine(DataDir, TokenFile.FileName));
    public SocialSdk Sdk => SocialSdk.Of(World)!;
    public Facebook_Manager Manager => Facebook_Manager.Live(World)!;
    /// <summary>
    /// The newest link. Throws if the game has not asked for one yet.
    /// </summary>
    public FakePresence Presence => Presences[^1];

    /// <summary>A game started with a saved login the service confirms.</summary>
    public static SocialGame LoggedIn(string friendsJson = "{\"data\":[]}", bool holdFriends = false)
    {
        // Token, friends and gate must be in place before Open, because the game starts using them
        // in the frames that Open runs. With holdFriends the list stays unanswered until the test
        // completes FriendsGate.
        var game = new SocialGame(s => s.SetString("LoggedType", "Facebook"));
        game.Tokens.Save(FakeAccounts.Token);
        game.Accounts.Friends = friendsJson;
        if (holdFriends) game.Accounts.FriendsGate = new();
        return game.Open();
    }

    public SocialGame Open()
    {
        World.Scenes.LoadNow(SceneNames.HomeScreen);
        Run(0.2f);
        return this;
    }

    public void Run(float seconds)
    {
        // Rounds up to whole frames at 60 a second: 0.2 gives 12, 0.01 gives 1, and 0 runs none.
        for (int i = 0; i < (int)MathF.Ceiling(seconds * 60); i++)
        {
            World.Input.BeginFrame();
            World.Frame(1 / 60.0);
        }
    }

    /// <summary>One frame in which this key is tapped.</summary>
    public void Tap(Engine.Input.Key key)
    {
        // The key goes in between BeginFrame and Frame, so it belongs to the one frame that
        // follows.
        World.Input.BeginFrame();
        World.Input.PressKeyOnce(key);
        World.Frame(1 / 60.0);
    }

    /// <summary>One frame in which this file is dropped onto the window.</summary>
    public void Drop(string path)
    {
        World.Input.BeginFrame();
        World.Input.AddDroppedFile(path);
        World.Frame(1 / 60.0);
    }

    /// <summary>
    /// The ! marks check nothing at run time: a missing object throws here, while a missing
    /// component comes back as null and fails later in the test.
    /// </summary>
    public T Find<T>(string name) where T : Component => World.Find(name)!.GetComponent<T>()!;

    public void Dispose()
    {
        // The world is shut down before its folder goes. An IOException, which includes a folder
        // that is not there, is swallowed so that cleaning up does not fail a test.
        World.Shutdown();
        try { Directory.Delete(DataDir, recursive: true); } catch (IOException) { }
    }
}
