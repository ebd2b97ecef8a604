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
    /// first: a live one logs the player in again, a refused one is forgotten (the player is a guest), and a
    /// service that does not answer keeps it for the next try. <paramref name="onHideUnity"/> hears false while
    /// the login dialog covers the game and true when the game shows again.
    /// </summary>
    public void Init(Action onInitComplete, Action<bool> onHideUnity)
    {
        var world = _world!;
        _onHideUnity = onHideUnity;
        // A second screen asking while the saved login is still being checked waits for the same answer.
        _initWaiters.Add(onInitComplete);
        if (_initWaiters.Count > 1) return;
        onInitComplete = () =>
        {
            var waiters = _initWaiters.ToArray();
            _initWaiters.Clear();
            foreach (var w in waiters) w();
        };
        // The room service settles its address (a saved one may replace the default) when it is made; a game without
        // any address has no service to make.
        if (_fixedAddress == null && RoomService.Address != null) RoomService.For(world);
        ServiceAddress = _fixedAddress ?? RoomService.Address;
        Tokens = TokenFile.In(world.Store.DataDirectory);
        if (ServiceAddress == null)
        {
            onInitComplete();
            return;
        }
        _accounts ??= _accountsFactory(ServiceAddress);
        string? saved = Tokens?.Load();
        if (saved == null)
        {
            IsInitialized = true;
            onInitComplete();
            return;
        }
        _accounts.AccessToken = saved;
        Await(_accounts.WhoAmIAsync(), result =>
        {
            IsInitialized = true;
            if (result.Status == SocialStatus.Ok && result.Value is { } me) Session = me with { AccessToken = saved };
            else
            {
                world.Log("social: the saved login is not valid any more (" + result.Status + ")");
                _accounts.AccessToken = null;
                if (result.Status == SocialStatus.Unauthorized) Tokens?.Delete();
            }
            onInitComplete();
        });
    }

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

    /// <summary>Ends the token on the service and forgets it here, file included; the player is a guest at once.</summary>
    public void LogOut()
    {
        if (Session == null || _accounts == null) return;
        var accounts = _accounts;
        Session = null;
        Tokens?.Delete();
        Await(accounts.LogOutAsync(), result =>
        {
            if (!result.Ok) _world?.Log("social: the service did not confirm the logout: " + result.Status);
            accounts.AccessToken = null;
        });
    }

    public void GraphText(string path, Action<SocialResult<string>> done) => Call(a => a.GraphTextAsync(path), done);
    public void GraphImage(string path, Action<SocialResult<byte[]>> done) => Call(a => a.GraphImageAsync(path), done);
    public void FindPlayers(string nameStart, Action<SocialResult<IReadOnlyList<PlayerSummary>>> done) => Call(a => a.FindPlayersAsync(nameStart), done);
    public void InviteFriend(string userId, Action<SocialResult> done) => Call(a => a.InviteFriendAsync(userId), done);
    public void PendingInvitations(Action<SocialResult<IReadOnlyList<FriendInvitation>>> done) => Call(a => a.PendingInvitationsAsync(), done);
    public void AnswerInvitation(string invitationId, bool accept, Action<SocialResult> done) => Call(a => a.AnswerInvitationAsync(invitationId, accept), done);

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

    /// <summary>Hands finished answers to their callers, as they finish.</summary>
    internal void Service()
    {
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
