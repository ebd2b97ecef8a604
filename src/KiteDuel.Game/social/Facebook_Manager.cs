using System.Globalization;
using KiteDuel.Engine.Core;
using KiteDuel.Engine.Rendering;
using KiteDuel.Game.Foundation;
using KiteDuel.Game.Home;
using KiteDuel.Game.Online;
using KiteDuel.Net.Social;

namespace KiteDuel.Game.Social;

/// <summary>
/// The home screen's side of the account: guest or logged in, the name and picture shown for either, login
/// through the game's dialog, logout, and the friend invitations. A saved login is only shown as logged in
/// when the service confirmed it; otherwise the player is shown as a guest and publishes no account id.
/// </summary>
public sealed class Facebook_Manager : Behaviour
{
    public const string SocialType = "Facebook", GuestType = "Guest";

    public string facebookIDMy = "", nameMy = "", avatarMyUrl = "";
    /// <summary>The player's own picture; both fields hold the same texture (one for the home screen, one for the room screen).</summary>
    public Texture? avatarMy, facebookAvatar;
    public bool LoggedIn;
    public GameObject? Login_Button, Logout_Button, Guest_Avtar_Obj, FACEBOOK_IMG, Invites_Button, Account_Button;

    /// <summary>The live manager of this world, or null.</summary>
    public static Facebook_Manager? Live(World world) => world.Single<Facebook_Manager>();

    private SocialSdk Sdk => SocialSdk.For(World);

    protected override void Awake() => World.TakeSingle(this);

    protected override void OnDestroy()
    {
        World.ReleaseSingle(this);
        if (SocialSdk.Of(World) is { } sdk) sdk.SessionConfirmed -= OnSessionConfirmed;
    }

    /// <summary>A saved login the service could not check at start has been confirmed: the account shows now.</summary>
    private void OnSessionConfirmed()
    {
        if (IsDestroyed || LoggedIn) return;
        World.Log("social: the saved login is confirmed");
        SetInit();
    }

    protected override void Start()
    {
        Get_PlayerName();
        Logout_Button?.SetActive(false);
        Invites_Button?.SetActive(false);
        Account_Button?.SetActive(false);
        Guest_Avtar_Obj?.SetActive(true);
        var sdk = Sdk;
        sdk.SessionConfirmed += OnSessionConfirmed;
        if (sdk.IsInitialized) SetInit();
        else sdk.Init(InitCallBack, OnHideUnity);
    }

    private void InitCallBack()
    {
        if (IsDestroyed) return;
        if (!Sdk.IsInitialized)
        {
            World.Log("Failed to Initialize the Facebook SDK");
            return;
        }
        SetInit();
    }

    /// <summary>While the login dialog covers the game, the game's time stands still.</summary>
    private void OnHideUnity(bool isGameShown) => Time.TimeScale = isGameShown ? 1 : 0;

    /// <summary>A social login is active: the saved choice and the service agree.</summary>
    public static bool IsSocial(World world) =>
        world.Store.Get(SavedKeys.LoggedType) == SocialType && SocialSdk.Of(world) is { IsLoggedIn: true };

    public void FBLogin()
    {
        if (LoggedIn) return;
        // From the first start's welcome card the login card takes its place instead of stacking on it; a cancel
        // brings the welcome back, since the player has still not chosen a way in.
        var welcome = World.Single<HomeScreen>()?.Login_Selection_Can is { ActiveSelf: true } shown ? shown : null;
        welcome?.SetActive(false);
        Sdk.LogInWithDialog(session =>
        {
            if (session == null && welcome is { IsDestroyed: false }) welcome.SetActive(true);
            AuthCallBack(session, fromWelcome: welcome != null);
        });
    }

    public void FBLinkAccount() => FBLogin();
    public void FBLoginWithoutLink() => FBLogin();

    private void AuthCallBack(AccountSession? session, bool fromWelcome)
    {
        if (IsDestroyed) return;
        if (session == null)
        {
            World.Log("User cancelled login");
            return;
        }
        facebookIDMy = session.UserId;
        World.Log("social: logged in as " + facebookIDMy);
        var store = World.Store;
        store.Set(SavedKeys.LoggedType, SocialType);
        LoginReward.OnLoggedIn(World);
        store.Save();
        LoggedIn = true;
        if (fromWelcome && World.Single<HomeScreen>() is { } home)
        {
            home.Login_EnterName_Can?.SetActive(false);
            if (store.Get(SavedKeys.MULTIPLAYER_FIRSTTIME_NAME_ENTER_NEW) == 0) store.Set(SavedKeys.MULTIPLAYER_FIRSTTIME_NAME_ENTER_NEW, SavedStateSeeding.DoneMarker);
        }
        SetInit();
    }

    /// <summary>The account set-up: the guest display, or the account's name, picture, friends and presence.</summary>
    public void SetInit()
    {
        if (!IsSocial(World))
        {
            LoggedIn = false;
            facebookIDMy = "";
            avatarMy = facebookAvatar = null;
            Get_PlayerName();
            FACEBOOK_IMG?.SetActive(true);
            return;
        }
        var sdk = Sdk;
        facebookIDMy = sdk.Session!.UserId;
        sdk.GraphText(GraphPaths.MyName, OnName);
        sdk.GraphText(GraphPaths.MyPicture, OnPicture);
        World.Single<Get_FB_Profile>()?.getMyProfilePicture();
        LoggedIn = true;
        Login_Button?.SetActive(false);
        Logout_Button?.SetActive(true);
        Invites_Button?.SetActive(true);
        Account_Button?.SetActive(true);
        Guest_Avtar_Obj?.SetActive(false);
        FACEBOOK_IMG?.SetActive(false);
        Chat_Status_Manager.Live(World)?.Connect(facebookIDMy);
        // Presence reports only registered friends, and a challenge is shown only from a friend: both need the
        // friends known from the start, not only once the friends menu has been opened.
        Facebook_Friend_List.Live(World)?.LoadFriends(show: false);
    }

    private void OnName(SocialResult<string> answer)
    {
        if (IsDestroyed || !LoggedIn) return;
        if (answer.Status != SocialStatus.Ok || GraphJson.Field(answer.Value, "name") is not { Length: > 0 } name)
        {
            World.Log("social: no name came back: " + answer.Status);
            return;
        }
        nameMy = name;
        World.Store.Set(SavedKeys.MAIN_Player_NAME, name);
        Get_PlayerName();
        World.FindBehaviour<MatchNetworkManager>()?.FB_Login_Online(name);
    }

    private void OnPicture(SocialResult<string> answer)
    {
        if (IsDestroyed || !LoggedIn) return;
        ProfilePictures.FromPictureAnswer(World, Sdk, answer, (url, texture) =>
        {
            if (IsDestroyed || !LoggedIn) return;
            avatarMyUrl = url;
            avatarMy = facebookAvatar = texture;
            Get_PlayerName();
            var shown = _pictureShown;
            _pictureShown = null;
            shown?.Invoke();
        });
    }

    public void FBLogout()
    {
        if (!LoggedIn) return;
        Sdk.LogOut();
        BecomeGuest();
    }

    /// <summary>The account was deleted (its token with it): the player is a guest, as after a logout.</summary>
    public void AccountDeleted()
    {
        if (!LoggedIn) return;
        World.Log("social: the account is deleted");
        BecomeGuest();
        Platform.Toasts.Show(World, Lauguage_script.Pick(World, "Your account is deleted.", "Akunmu sudah dihapus."));
    }

    /// <summary>
    /// The service ended this game's login (a new password set on another device, a logout there of this token, or
    /// the account deleted elsewhere): the token is forgotten and the player is a guest, told why.
    /// </summary>
    public void LoginEndedElsewhere(bool deleted)
    {
        if (!LoggedIn) return;
        World.Log("social: the login was ended elsewhere");
        Sdk.Forget();
        BecomeGuest();
        Platform.Toasts.Show(World, deleted
            ? Lauguage_script.Pick(World, "Your account was deleted.", "Akunmu sudah dihapus.")
            : Lauguage_script.Pick(World, "Your login ended on another device: log in again.", "Login-mu berakhir di perangkat lain: masuk lagi."));
    }

    /// <summary>Asks the service for the own picture again (it was just changed) and shows it everywhere.</summary>
    public void ReloadPicture(Action? shown = null)
    {
        if (!LoggedIn) return;
        Sdk.GraphText(GraphPaths.MyPicture, answer =>
        {
            OnPicture(answer);
            _pictureShown = shown;
        });
        World.Single<Get_FB_Profile>()?.getMyProfilePicture();
    }

    private Action? _pictureShown;

    private void BecomeGuest()
    {
        LoggedIn = false;
        Facebook_Friend_List.Live(World)?.Logout_To_All_Friend_Empty();
        Login_Button?.SetActive(true);
        Guest_Avtar_Obj?.SetActive(true);
        Logout_Button?.SetActive(false);
        Invites_Button?.SetActive(false);
        Account_Button?.SetActive(false);
        AccountDialog.Live(World)?.Root?.SetActive(false);
        var store = World.Store;
        store.Set(SavedKeys.LoggedType, GuestType);
        store.Save();
        string guest = "Guest" + Random.RangeInclusive(200, 998).ToString(CultureInfo.InvariantCulture);
        store.Set(SavedKeys.MAIN_Player_NAME, guest);
        nameMy = "";
        if (World.Single<Get_FB_Profile>() is { } profile) { profile.avatarMy = null; profile.avatarMyUrl = ""; }
        // A logged-out player must not stay online to friends nor keep the account's name in rooms.
        Chat_Status_Manager.Live(World)?.Disconnect();
        if (RoomService.Existing(World) != null) World.FindBehaviour<MatchNetworkManager>()?.FB_Login_Online(guest);
        SetInit();
    }

    public void BT_PlayAS_Guest() => World.Store.Set(SavedKeys.LoggedType, GuestType);

    /// <summary>Shows the saved name and the right picture (the account's, else the built-in avatar) everywhere.</summary>
    public void Get_PlayerName()
    {
        if (World.Single<HomeScreen>() is { } home) home.RefreshProfile();
    }

    /// <summary>The picture the home screen shows for the player while logged in, or null for the built-in avatar.</summary>
    public static Texture? SocialPicture(World world) => Live(world) is { LoggedIn: true, avatarMy: { } picture } ? picture : null;

    /// <summary>Invites a player who plays the game: the pick-a-player dialog.</summary>
    public void FB_Invite_Friends_App_User() => FriendInviteDialog.Live(World)?.Open();
    public void FB_Invite_Friends_All_User() => FriendInviteDialog.Live(World)?.Open();
}
