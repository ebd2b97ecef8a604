using KiteDuel.Engine.Core;
using KiteDuel.Game.Online;
using KiteDuel.Net.Social;

namespace KiteDuel.Game.Social;

/// <summary>
/// The game's door to its own account service, one per game (a service of its world): initialising (a saved
/// token is checked with the service), logging in through the game's own dialog, graph requests, logout. Every
/// answer is handed back on the frame loop by <see cref="SocialPump"/>, so callers never see another thread.
/// </summary>
public sealed class SocialSdk
{
    private readonly Func<Uri, ISocialAccounts> _accountsFactory;
    private readonly Func<Uri, IPresenceLink> _presenceFactory;
    private readonly Uri? _fixedAddress;
    private readonly List<(Task Task, Action Done)> _pending = new();
    private ISocialAccounts? _accounts;
    private World? _world;

    /// <summary>The game's own: the client library, at the room service's address.</summary>
    public SocialSdk() : this(null, uri => new LibraryAccounts(new SocialClient(uri)), uri => new LibraryPresence(new PresenceClient(uri))) { }

    /// <summary>An SDK at a given address with given clients (tests hand in their own, before the screen is built).</summary>
    public SocialSdk(Uri? address, Func<Uri, ISocialAccounts> accounts, Func<Uri, IPresenceLink> presence)
    {
        _fixedAddress = address;
        _accountsFactory = accounts;
        _presenceFactory = presence;
    }

    /// <summary>The world's SDK (one per game), if one was made.</summary>
    public static SocialSdk? Of(World world) => world.Service<SocialSdk>();

    /// <summary>The world's SDK, made with its per-frame pump on first use.</summary>
    public static SocialSdk For(World world)
    {
        var sdk = world.Service<SocialSdk>();
        if (sdk == null) world.AddService(sdk = new SocialSdk());
        sdk._world = world;
        if (world.FindBehaviour<SocialPump>() == null)
            world.CreateObject("SocialPump", world.Persistent).AddComponent<SocialPump>().Sdk = sdk;
        return sdk;
    }

    public bool IsInitialized { get; private set; }
    /// <summary>The account the service confirmed, or null for a guest.</summary>
    public AccountSession? Session { get; private set; }
    public bool IsLoggedIn => Session != null;
    /// <summary>The service's address, or null when the game has none.</summary>
    public Uri? ServiceAddress { get; private set; }
    public TokenFile? Tokens { get; private set; }
    /// <summary>Answers still on their way (a test waits for them to settle).</summary>
    public int PendingCount => _pending.Count;

    private Action<bool>? _onHideUnity;
    private readonly List<Action> _initWaiters = new();

    /// <summary>
    /// Connects to the account service of the room service's address. A token saved by an earlier run is checked
    /// first: a live one logs the player in again, a refused one is forgotten (the player is a guest). A service that
    /// does not answer neither accepts nor drops it: the player is a guest meanwhile, the token is asked about again
    /// with a growing pause, and <see cref="SessionConfirmed"/> tells the screens once the service confirms it.
    /// On this machine's own service, it is started here first. <paramref name="onHideUnity"/> hears false while
    /// the login dialog covers the game and true when the game shows again.
    /// </summary>
    public void Init(Action onInitComplete, Action<bool> onHideUnity)
    {
        var world = _world!;
        _onHideUnity = onHideUnity;
        // A second screen asking while the saved login is still being checked waits for the same answer.
        _initWaiters.Add(onInitComplete);
        if (_initWaiters.Count > 1) return;
        // The room service settles its address (a saved one may replace the default) when it is made; a game without
        // any address has no service to make.
        if (_fixedAddress == null && RoomService.AddressOf(world) != null) RoomService.For(world);
        ServiceAddress = _fixedAddress ?? RoomService.AddressOf(world);
        Tokens = TokenFile.In(world.Store.DataDirectory);
        _logouts = TokenFile.PendingLogoutIn(world.Store.DataDirectory);
        if (ServiceAddress == null)
        {
            InitDone();
            return;
        }
        _accounts ??= _accountsFactory(ServiceAddress);
        string? saved = Tokens?.Load();
        if (saved == null && _logouts?.Load() == null)
        {
            IsInitialized = true;
            InitDone();
            return;
        }
        // Both a saved login and a logout still to be sent need the service: on this machine it may be ours to start.
        _serviceStarting = _fixedAddress == null ? RoomService.Existing(world)?.EnsureLocalService() : null;
        EndPendingLogout();
        if (saved == null)
        {
            IsInitialized = true;
            InitDone();
            return;
        }
        _unconfirmed = saved;
        CheckSavedLogin();
    }

    /// <summary>The service confirmed a saved login after the game had started as a guest (it had not answered then).</summary>
    public event Action? SessionConfirmed;

    /// <summary>A saved login is waiting for the service to answer about it.</summary>
    public bool CheckingSavedLogin => _unconfirmed != null;

    private readonly RetryTimer _recheck = new(), _logoutRetry = new();
    private string? _unconfirmed;
    private TokenFile? _logouts;
    private Task? _serviceStarting;

    private void InitDone()
    {
        var waiters = _initWaiters.ToArray();
        _initWaiters.Clear();
        foreach (var w in waiters) w();
    }

    private Task<T> WhenServiceStarted<T>(Func<Task<T>> ask) =>
        _serviceStarting is { IsCompleted: false } starting ? starting.ContinueWith(_ => ask()).Unwrap() : ask();

    private void CheckSavedLogin()
    {
        var accounts = _accounts!;
        string token = _unconfirmed!;
        accounts.AccessToken = token;
        Await(WhenServiceStarted(accounts.WhoAmIAsync), result =>
        {
            if (_unconfirmed != token || Session != null) return; // logged in or out meanwhile
            bool first = !IsInitialized;
            IsInitialized = true;
            if (result.Status == SocialStatus.Ok && result.Value is { } me)
            {
                _unconfirmed = null;
                _recheck.Stop();
                Session = me with { AccessToken = token };
                if (!first) SessionConfirmed?.Invoke();
            }
            else if (result.Status != SocialStatus.Unauthorized)
            {
                // Silent, braked or short of storage: none of these says the token is bad.
                if (first) _world?.Log("social: the saved login could not be checked (" + result.Status + "); it is asked about again");
                accounts.AccessToken = null;
                _recheck.Schedule(Now);
            }
            else
            {
                _world?.Log("social: the saved login is not valid any more (" + result.Status + ")");
                _unconfirmed = null;
                _recheck.Stop();
                accounts.AccessToken = null;
                Tokens?.Delete();
            }
            if (first) InitDone();
        });
    }

    private double Now => _world?.Time.RealTimeSinceStartup ?? 0;

    /// <summary>Tells the initialiser's listener that the game is covered (false) or shown again (true).</summary>
    internal void GameShown(bool shown) => _onHideUnity?.Invoke(shown);

    /// <summary>
    /// Opens the login dialog of the current screen; <paramref name="done"/> hears the new session, or null when
    /// the player cancels (or no dialog can be shown).
    /// </summary>
    public void LogInWithDialog(Action<AccountSession?> done)
    {
        if (_world?.FindBehaviour<SocialLoginDialog>() is not { } dialog || !IsInitialized)
        {
            done(null);
            return;
        }
        // On this machine the service may be the game's own, started with the first online step.
        if (_fixedAddress == null) RoomService.For(_world).Connect();
        dialog.Open(this, done);
    }

    /// <summary>Creates an account or logs in; a session that comes back is kept, token file and all.</summary>
    internal void Submit(string name, string password, bool create, byte[]? picture, Action<SocialResult<AccountSession>> done)
    {
        if (_accounts == null)
        {
            done(new SocialResult<AccountSession>(SocialStatus.Unreachable, "no service", null));
            return;
        }
        var task = create ? _accounts.CreateAccountAsync(name, password, picture) : _accounts.LogInAsync(name, password);
        Await(task, result =>
        {
            if (result.Status == SocialStatus.Ok && result.Value is { } session)
            {
                _unconfirmed = null;
                _recheck.Stop();
                _logoutRetry.Hurry(Now); // the service answers now: a logout left for later goes too
                Session = session;
                _accounts.AccessToken = session.AccessToken;
                try { Tokens?.Save(session.AccessToken); }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
                {
                    _world?.Log("social: the login could not be kept for the next start: " + e.Message);
                }
            }
            done(result);
        });
    }

    /// <summary>
    /// Forgets the login here, file included, and ends its token on the service; the player is a guest at once. The
    /// token is kept in a file of its own until the service confirms the end, so a logout while the service does not
    /// answer is finished when it next does, in this run or a later one.
    /// </summary>
    public void LogOut()
    {
        if (_accounts == null) return;
        string? token = Session?.AccessToken ?? _unconfirmed;
        if (token == null) return;
        Session = null;
        _unconfirmed = null;
        _recheck.Stop();
        _accounts.AccessToken = null;
        try { _logouts?.Save(token); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            _world?.Log("social: the logout could not be noted for a later try: " + e.Message);
        }
        Tokens?.Delete();
        SendLogout(token);
    }

    /// <summary>Forgets a login the service already ended (nothing to send): the token file goes, the player is a guest.</summary>
    public void Forget()
    {
        Session = null;
        _unconfirmed = null;
        _recheck.Stop();
        if (_accounts != null) _accounts.AccessToken = null;
        Tokens?.Delete();
    }

    /// <summary>Sends the end of a token a logout left for later, if there is one.</summary>
    private void EndPendingLogout()
    {
        if (_logouts?.Load() is { } token) SendLogout(token);
    }

    private void SendLogout(string token)
    {
        _logoutRetry.Stop();
        var accounts = _accounts!;
        Await(WhenServiceStarted(() => accounts.EndTokenAsync(token)), result =>
        {
            if (result.Status is not (SocialStatus.Ok or SocialStatus.Unauthorized))
            {
                _world?.Log("social: the service did not end the token (" + result.Status + "); it is sent again later");
                _logoutRetry.Schedule(Now);
                return;
            }
            // Ended, or already unknown to the service: either way the token opens nothing any more.
            if (_logouts?.Load() == token) _logouts.Delete();
        });
    }

    public void GraphText(string path, Action<SocialResult<string>> done) => Call(a => a.GraphTextAsync(path), done);
    public void GraphImage(string path, Action<SocialResult<byte[]>> done) => Call(a => a.GraphImageAsync(path), done);
    public void FindPlayers(string nameStart, Action<SocialResult<IReadOnlyList<PlayerSummary>>> done) => Call(a => a.FindPlayersAsync(nameStart), done);
    public void InviteFriend(string userId, Action<SocialResult> done) => Call(a => a.InviteFriendAsync(userId), done);
    public void PendingInvitations(Action<SocialResult<IReadOnlyList<FriendInvitation>>> done) => Call(a => a.PendingInvitationsAsync(), done);
    public void AnswerInvitation(string invitationId, bool accept, Action<SocialResult> done) => Call(a => a.AnswerInvitationAsync(invitationId, accept), done);

    public void SentInvitations(Action<SocialResult<IReadOnlyList<FriendInvitation>>> done) => Call(a => a.SentInvitationsAsync(), done);
    public void WithdrawInvitation(string invitationId, Action<SocialResult> done) => Call(a => a.WithdrawInvitationAsync(invitationId), done);
    public void RemoveFriend(string friendId, Action<SocialResult> done) => Call(a => a.RemoveFriendAsync(friendId), done);
    public void SetPicture(byte[] png, Action<SocialResult> done) => Call(a => a.SetPictureAsync(png), done);
    public void ChangePassword(string currentPassword, string newPassword, Action<SocialResult> done) =>
        Call(a => a.ChangePasswordAsync(currentPassword, newPassword), done);

    /// <summary>
    /// Deletes the account on the service; once it is gone the login is forgotten here as after a logout (its token
    /// ended with it, so nothing is left to send). <paramref name="done"/> hears the answer either way.
    /// </summary>
    public void DeleteAccount(string password, Action<SocialResult> done) => Call(a => a.DeleteAccountAsync(password), result =>
    {
        if (result.Ok) Forget();
        done(result);
    });

    /// <summary>A presence connection to the same service, or null without one.</summary>
    public IPresenceLink? NewPresence() => ServiceAddress == null ? null : _presenceFactory(ServiceAddress);

    private void Call<T>(Func<ISocialAccounts, Task<T>> ask, Action<T> done) where T : class
    {
        if (_accounts == null || Session == null) return; // nothing to ask without a login
        Await(ask(_accounts), done);
    }

    private void Await<T>(Task<T> task, Action<T> done) => _pending.Add((task, () =>
    {
        if (task.IsCompletedSuccessfully) done(task.Result);
        else _world?.Log("social: a request failed: " + (task.Exception?.GetBaseException().Message ?? "cancelled"));
    }));

    /// <summary>Hands finished answers to their callers, as they finish, and asks again what a silent service left open.</summary>
    internal void Service()
    {
        if (_recheck.Due(Now) && _unconfirmed != null) CheckSavedLogin();
        if (_logoutRetry.Due(Now)) EndPendingLogout();
        for (int i = 0; i < _pending.Count; i++)
        {
            if (!_pending[i].Task.IsCompleted) continue;
            var done = _pending[i].Done;
            _pending.RemoveAt(i--);
            done();
        }
    }
}

/// <summary>Delivers the account service's answers once a frame, on the main thread; lives as long as the game.</summary>
public sealed class SocialPump : Behaviour
{
    public SocialSdk? Sdk;

    protected override void Update() => Sdk?.Service();
}
