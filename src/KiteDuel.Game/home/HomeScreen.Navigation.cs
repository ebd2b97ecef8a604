using KiteDuel.Engine.Core;
using KiteDuel.Engine.UI;
using KiteDuel.Game.Foundation;
using KiteDuel.Game.Services;

namespace KiteDuel.Game.Home;

/// <summary>The canvases, the mode buttons, the inventory pages and the way out.</summary>
public sealed partial class HomeScreen
{
    public void BT_HomeScreen_Play()
    {
        Click();
        HomeScreen_Can?.SetActive(false);
        ModeSelect_Can?.SetActive(true);
    }

    public void BT_Inventory_KiteReel()
    {
        Click();
        if (KiteSelect_Can == null)
        {
            World.Log("home: the kite and reel inventory is not part of this build");
            return; // the home canvas stays, rather than leaving the player before an empty sky
        }
        HomeScreen_Can?.SetActive(false);
        KiteSelect_Can?.SetActive(true);
        ChangePanel(0);
        Ads(a => a.Show_Native_ADS_KiteSelect());
        HideBanner();
    }

    public void BT_KiteSelect_NEXT()
    {
        Click();
        KiteSelect_Can?.SetActive(false);
        ModeSelect_Can?.SetActive(true);
    }

    public void BT_KiteSelect_Back()
    {
        Click();
        if (KitePanel != null && KitePanel.Transform.LocalScale == System.Numerics.Vector3.One)
        {
            KiteSelect_Can?.SetActive(false);
            HomeScreen_Can?.SetActive(true);
            Interstitial(4);
            ShowBanner();
        }
        else
        {
            ChangePanel(0);
            Ads(a => a.Show_Native_ADS_KiteSelect());
        }
    }

    public void BT_Quick_Mode()
    {
        Click();
        if (ReelPanel != null && ReelPanel.Transform.LocalScale == System.Numerics.Vector3.One)
        {
            KiteSelect_Can?.SetActive(false);
            HomeScreen_Can?.SetActive(true);
            NativeHome();
            NativeCall(n => n.BT_Show_FullScreen_ADS());
        }
        else
        {
            ChangePanel(1);
            Ads(a => a.Show_Native_ADS_ReelSelect());
        }
    }

    public void BT_ModeSelect_Back()
    {
        Click();
        ModeSelect_Can?.SetActive(false);
        HomeScreen_Can?.SetActive(true);
        NativeHome();
    }

    /// <summary>Plays on against computer kites in the mode chosen last ("MODE_SELECT" keeps its value).</summary>
    public void BT_M_Mode_Offline()
    {
        Click();
        World.Store.Set(SavedKeys.ONLINE_MODE, 0);
        World.Store.Set(SavedKeys.OFFLINE_ROOM_JOIN, 0);
        AudioStatus(Sound_Manager.Status.Offline);
        World.Scenes.Load(SceneNames.Loading);
    }

    public void BT_Classic_Mode()
    {
        Click();
        var store = World.Store;
        store.Set(SavedKeys.ONLINE_MODE, 0);
        AudioStatus(Sound_Manager.Status.Offline);
        store.Set(SavedKeys.MODE_SELECT, 1);
        store.Set(SavedKeys.OFFLINE_ROOM_JOIN, 0);
        World.Scenes.Load(SceneNames.Loading);
        HideNative();
    }

    public void BT_Tournament_Mode()
    {
        Click();
        var store = World.Store;
        store.Set(SavedKeys.ONLINE_MODE, 0);
        AudioStatus(Sound_Manager.Status.Offline);
        store.Set(SavedKeys.MODE_SELECT, 2);
        store.Set(SavedKeys.OFFLINE_ROOM_JOIN, 0);
        HomeScreen_Can?.SetActive(false);
        ModeSelect_Can?.SetActive(false);
        LevelSelect_Can?.SetActive(true);
        Unlock_Animation();
    }

    public void BT_M_Mode_Online() => OnlineMode(rooms => rooms.SkipUserName());
    public void BT_M_Mode_PrivateRoom() => OnlineMode(rooms => rooms.Create_Or_Join_PrivateRoom());
    public void BT_M_Mode_FB_Login() => OnlineMode(rooms => rooms.Room_Create_Code_FB_Login());
    public void BT_M_Mode_Rooms() => OnlineMode(rooms => rooms.OnRoomListButtonClicked());

    /// <summary>
    /// The search a match asked for on its way home. It is not held back by the reachability check: the lobby
    /// says it is connecting, and the search starts once the room service answers.
    /// </summary>
    private void SearchOnArrival() => OnlineMode(rooms => rooms.SkipUserName(), checkReachable: false);

    /// <summary>
    /// The online buttons: without a network the no-internet notice; with one, the room flags and then the room
    /// manager's step, which is skipped while the game has no room manager.
    /// </summary>
    private void OnlineMode(Action<Online.MatchNetworkManager> roomManagerStep, bool checkReachable = true)
    {
        Click();
        if (checkReachable && !(NetworkReachable?.Invoke() ?? Online.RoomService.NetworkAvailable(World)))
        {
            No_Internet_Can?.SetActive(true);
            NativeDialog();
            return;
        }
        var store = World.Store;
        // Online, players meet by name: a guest who has none is asked for it here, and the press goes on after.
        if (store.Get(SavedKeys.MAIN_Player_NAME).Trim().Length == 0 && Login_EnterName_Can != null)
        {
            _onlineAfterName = roomManagerStep;
            Login_EnterName_Can.SetActive(true);
            return;
        }
        store.Set(SavedKeys.ONLINE_MODE, 1);
        store.Set(SavedKeys.MODE_SELECT, 1);
        store.Set(SavedKeys.OFFLINE_ROOM_JOIN, 0);
        AudioStatus(Sound_Manager.Status.online);
        if (!SceneHooks.Run(World, roomManagerStep)) World.Log("home: no room manager in this scene; the online step is skipped");
    }

    /// <summary>The online press that waits for the name being asked for, if any.</summary>
    private Action<Online.MatchNetworkManager>? _onlineAfterName;

    /// <summary>A name was entered: an online press that asked for it goes on.</summary>
    private void NameEntered()
    {
        if (_onlineAfterName is not { } step) return;
        _onlineAfterName = null;
        OnlineMode(step, checkReachable: false);
    }

    /// <summary>
    /// Whether a network could carry the game to its room service (the machine has one, or the service is this
    /// machine's own); tests can force an answer here (null asks the room service). Whether the service itself
    /// answers is the press's to find out: it gives up after a while and says so.
    /// </summary>
    public Func<bool>? NetworkReachable;

    public void Quit()
    {
        Click();
        World.RequestQuit();
    }

    /// <summary>
    /// Switches the inventory between its kite page (0) and reel page (1). The pages belong to the shop's canvas;
    /// while it is not part of the scene only the shop's strip call remains, and it too is skipped.
    /// </summary>
    public void ChangePanel(int no)
    {
        var target = no == 0 ? KiteBtn : ReelBtn;
        var other = no == 0 ? ReelBtn : KiteBtn;
        if (target != null && target.Transform.LocalScale.X < 1)
        {
            Click();
            var front = no == 0 ? ReelPanel : KitePanel;
            var page = no == 0 ? KitePanel : ReelPanel;
            front?.SetActive(false);
            if (front != null) front.Transform.LocalScale = System.Numerics.Vector3.Zero;
            page?.SetActive(true);
            if (page != null) page.Transform.LocalScale = System.Numerics.Vector3.One;
            target.Transform.LocalScale = System.Numerics.Vector3.One;
            if (other != null) other.Transform.LocalScale = new System.Numerics.Vector3(0.85f);
            SetTabClickable(false);
            After(1f, () => SetTabClickable(true));
            SetTabPicture(KiteBtn, KiteBtn_Selected[no == 0 ? 1 : 0]);
            SetTabPicture(ReelBtn, ReelBtn_Selected[no == 0 ? 0 : 1]);
            SceneHooks.Run<Kite_Buy_Select>(World, shop => shop.Kite_reel_Scroll_Index = no == 0 ? 1 : 2);
        }
        SceneHooks.Run<Kite_Buy_Select>(World, shop => shop.Selected_Kite_Reel_Animation());
    }

    private void SetTabClickable(bool on)
    {
        foreach (var tab in new[] { KiteBtn, ReelBtn })
            if (tab?.GetComponent<Button>() is { } b) b.Interactable = on;
    }

    private static void SetTabPicture(GameObject? tab, Engine.Rendering.Texture? picture)
    {
        if (picture != null && tab?.GetComponent<Image>() is { } image) image.Texture = picture;
    }

    // ---- calls into the audio manager and the ad placements; each is skipped when its object is absent ----

    private Sound_Manager? Sounds => World.Single<Sound_Manager>();
    private void Click() => Sounds?.BT_CLICK_Sound();
    private void AudioStatus(Sound_Manager.Status status)
    {
        if (Sounds is { } s) s.currentStatus = status;
    }

    private void Interstitial(int tag)
    {
        World.Single<InterstitialAdsScript>()?.ShowInterstitial(tag);
    }

    private void Ads(Action<Ads_Manager> call)
    {
        if (World.Single<Ads_Manager>() is { } ads) call(ads);
    }

    private void NativeCall(Action<Call_Native_ADS> call)
    {
        if (World.Single<Call_Native_ADS>() is { } native) call(native);
    }

    private void NativeHome() => Ads(a => a.Show_Native_ADS_HomeScreen());
    private void NativeDialog() => Ads(a => a.Show_Native_ADS_AllDialog());
    private void HideNative() => Ads(a => a.Hide_Native_ADS());

    public void Banner_Hide() => HideBanner();
    public void Banner_Show() => ShowBanner();
    public void Show_Int() => Interstitial(4);

    private void HideBanner()
    {
        World.Single<VideoAdsManager>()?.HideBanner();
    }

    private void ShowBanner()
    {
        World.Single<VideoAdsManager>()?.ShowBanner();
    }
}
