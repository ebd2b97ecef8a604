using System.Numerics;
using KiteDuel.Engine.Core;
using KiteDuel.Engine.Rendering;
using KiteDuel.Engine.UI;
using KiteDuel.Game.Flight;
using KiteDuel.Game.Foundation;
using KiteDuel.Game.Platform;
using KiteDuel.Game.Scenes;
using KiteDuel.Game.Services;
using KiteDuel.Game.Match;

namespace KiteDuel.Game.Home;

/// <summary>
/// The hub between matches. Its start seeds and migrates the saved state, rolls the day over, opens the canvas
/// the last match asked for, and shows the level locks; its buttons switch between the home, inventory, mode and
/// level-select canvases and start a match by writing the routing flags and loading "Loading".
/// </summary>
public sealed partial class HomeScreen : Behaviour, Services.IRewardedVideoScreen, Services.IShopHost
{
    private MatchSession Session => MatchSession.Of(World);
    public GameObject? HomeScreen_Can, KiteSelect_Can, ModeSelect_Can, LevelSelect_Can, Exit_Can, FirstTime_Country_Can, RateUS_Can,
        Login_EnterName_Can, No_Internet_Can, LostAllData_Can, Login_Selection_Can, Setting_Dialog_Obj;

    /// <summary>The daily and weekly tournament screens, opened from the bottom bar.</summary>
    public GameObject? Tournament_Can;

    /// <summary>The sound settings and their rules, shared with the play area's panel.</summary>
    public SettingsPanel? Audio;

    public Button?[] LVL_BTN = new Button?[LevelCount];
    public GameObject?[] Lock_Obj = new GameObject?[LevelCount];
    public GameObject?[] SelectedLvl_Obj = new GameObject?[LevelCount];

    public string Current_Day = "", Accept_Day = "";

    public GameObject? KitePanel, ReelPanel, KiteBtn, ReelBtn;
    public Texture?[] KiteBtn_Selected = new Texture?[2], ReelBtn_Selected = new Texture?[2];

    public Image? Ind_Tick, Pak_Tick;
    public Texture?[] Tick_On_Off = new Texture?[2];

    public IND_PAK_UI?[] UI_Obj = [];

    public RectTransform? Level_Panel;
    public float lft_riht;
    public bool isnextpress;

    public GameObject? LevelLock_Info_Notify;
    public int Setting_Dialog_ID = 1;
    public GameObject? Setting_RATEUS_BT_Freecoin, Extra_Moregame_Button, Selected_Shop_BTN, Selected_Mission_BTN;
    public GameObject? Language_MAIN_OBJ, Selected_ENG, Selected_Indonesia;

    /// <summary>The info dialog for short notices (a locked level, a name that cannot be used).</summary>
    public GameObject? Valid_Info_Dialog;
    public Text? Valid_info_TXT;

    public const int LevelCount = 15;
    /// <summary>How far past the viewport the level strip reaches (its right offset at level 1).</summary>
    public const float StripReach = 2850;

    // Right offset and target left offset of the level strip for levels 1..15.
    private static readonly (float Right, float Left)[] StripOffsets =
    [
        (2850, 0), (2850, 0), (2850, 0), (2650, -200), (2350, -500), (2050, -800), (1750, -1100), (1450, -1400),
        (1150, -1700), (850, -2000), (550, -2300), (250, -2600), (0, -2850), (0, -2850), (0, -2850),
    ];

    /// <summary>The strip's (right offset, target left offset) for a level; any other number gets (2850, 0).</summary>
    public static (float Right, float Left) StripOffsetFor(int level) =>
        level >= 1 && level <= LevelCount ? StripOffsets[level - 1] : (StripReach, 0);

    protected override void Awake() => World.TakeSingle(this);

    protected override void OnDestroy()
    {
        PayOwedCoinsOnLeaving();
        World.ReleaseSingle(this);
    }

    /// <summary>
    /// Home is never inside a room: one still held from a match (whatever way led here) is left, so the next room
    /// this player makes or joins starts clean, and a departure noted on the way is no news for the next match.
    /// </summary>
    private void LeaveRoomLeftBehind(Engine.Storage.KeyValueStore store)
    {
        store.Set(SavedKeys.LeavingOtherPlayer, 0);
        if (Online.RoomService.Existing(World) is not { InRoom: true } room) return;
        World.Log("home: leaving the room " + room.RoomName + " left over from the match");
        room.LeaveRoom();
    }

    protected override void Start()
    {
        var store = World.Store;
        FindLateParts();

        // 1. Awake screen, normal time, no progress dialog left over.
        Time.TimeScale = 1;
        ProgressDialog.HideIn(World);

        // 2. An interstitial asked for by the last match, or one a little after arrival.
        if (store.Get(SavedKeys.CALL_ADS_AT_HOME) == 1)
        {
            store.Set(SavedKeys.CALL_ADS_AT_HOME, 0);
            Interstitial(4);
        }
        else After(2f, () => Interstitial(1));

        // 3–4. The saved-state part of the start, with the first starts that live elsewhere seeded alongside:
        // the avatar (3) and the free-coin bookkeeping, so no reader ever meets them unset.
        SavedStateSeeding.HomeStart(store, Chat_Status_Manager.Live(World)?.Snapshot);
        SavedStateSeeding.RoomManagerFirstStart(store);
        SavedStateSeeding.FreeCoinFirstStart(store);
        LeaveRoomLeftBehind(store);
        Setting_RATEUS_BT_Freecoin?.SetActive(store.Get(SavedKeys.RATE_REWARD_ONETIME) == 0);

        // 5. The first country choice is done by now.
        HomeScreen_Can?.SetActive(true);
        FirstTime_Country_Can?.SetActive(false);
        NativeHome();

        // The saved set themes the screen and the saved name fills both name boxes.
        ReapplyThemes();
        string name = store.Get(SavedKeys.MAIN_Player_NAME);
        if (PlayerNameInput != null) PlayerNameInput.Text = name;
        if (PlayerNameInput_SettingDialog != null) PlayerNameInput_SettingDialog.Text = name;

        // 6. A player without a name is asked for one, one card at a time: the welcome's choice first, the name
        // entry once they chose to play as a guest. A player with a saved name is not asked again.
        if (store.Get(SavedKeys.MAIN_Player_NAME).Trim().Length > 0 && store.Get(SavedKeys.MULTIPLAYER_FIRSTTIME_NAME_ENTER_NEW) == 0)
            store.Set(SavedKeys.MULTIPLAYER_FIRSTTIME_NAME_ENTER_NEW, SavedStateSeeding.DoneMarker);
        if (store.Get(SavedKeys.MULTIPLAYER_FIRSTTIME_NAME_ENTER_NEW) != 0) HideBanner();
        else
        {
            BT_Avtar_Index_SET(store.Get(SavedKeys.Selected_Avtar_ID));
            if (store.Get(SavedKeys.LoggedType) == "Guest") Login_EnterName_Can?.SetActive(true);
            else Login_Selection_Can?.SetActive(true);
        }

        // 7–8. Locks, then the change of day.
        DrawLevelLocks();
        Current_Day = DailyRollover.WeekdayName(DateTime.Now.DayOfWeek);
        World.Log("Current Day :" + Current_Day);
        DailyRollover.RunForNow(store);
        Accept_Day = store.Get(SavedKeys.ACCEPT_DAY);
        PayLeftOverRewards();

        // 9–10. Country ticks and the rating prompt.
        DrawCountryTicks();
        if (store.Get(SavedKeys.RATE_CLICK) == 0 && store.Get(SavedKeys.RATE_ALERT_OPEN) > 2)
        {
            store.Set(SavedKeys.RATE_ALERT_OPEN, 0);
            RateUS_Can?.SetActive(true);
            NativeDialog();
        }

        // 11. Where the last match asked to come back to.
        if (TakeFlag(SavedKeys.CHK_HOME_ModeSelect))
        {
            HomeScreen_Can?.SetActive(false);
            ModeSelect_Can?.SetActive(true);
        }
        if (TakeFlag(SavedKeys.CHK_HOME_PlayerSearching))
        {
            // The player list belongs to the room manager; without one the home canvas stays up.
            if (World.FindBehaviour<Online.MatchNetworkManager>() != null) HomeScreen_Can?.SetActive(false);
            SearchOnArrival();
        }
        if (TakeFlag(SavedKeys.CHK_HOME_LVL_SELECT_OPEN))
        {
            HomeScreen_Can?.SetActive(false);
            BT_Tournament_Mode();
        }

        // 12–16.
        Session.Rig.Cuts = 0;
        Audio?.CheckSound_Music();
        ChangePanel(0);
        Extra_Moregame_Button?.SetActive(store.Get(SavedKeys.ONETIME_GAME_OPEN_MOREGAME) == 1);
        DrawLanguageTicks();
        RefreshProfile();
    }

    protected override void Update()
    {
        SlideLevelStrip();

        bool inventory = Shown(KiteSelect_Can);
        Selected_Shop_BTN?.SetActive(inventory);
        Selected_Mission_BTN?.SetActive(!inventory && Shown(LevelSelect_Can));

        int level = World.Store.Get(SavedKeys.LVL_NO);
        if (level < 1 || level > LevelCount) return; // an out-of-range saved level highlights nothing
        var frame = SelectedLvl_Obj[level - 1];
        if (frame == null || frame.ActiveSelf) return;
        for (int i = 0; i < LevelCount; i++)
        {
            SelectedLvl_Obj[i]?.SetActive(false);
            if (LVL_BTN[i] is { } b) b.Transform.LocalScale = Vector3.One;
        }
        frame.SetActive(true);
        if (LVL_BTN[level - 1] is { } chosen) chosen.Transform.LocalScale = new Vector3(1.2f);
    }

    /// <summary>The inventory canvas is built by the shop; it is found by name once the scene is complete.</summary>
    private void FindLateParts()
    {
        KiteSelect_Can ??= World.Find("KiteSelect_Can");
        KitePanel ??= World.Find("KitePanel");
        ReelPanel ??= World.Find("ReelPanel");
        KiteBtn ??= World.Find("KiteBtn");
        ReelBtn ??= World.Find("ReelBtn");
        if (GameObject.GetComponent<BACK_PRESSED>() is { } back) back.Kite_Can ??= KiteSelect_Can;
    }

    private bool TakeFlag(SavedKey<int> key)
    {
        if (World.Store.Get(key) != 1) return false;
        World.Store.Set(key, 0);
        return true;
    }

    private static bool Shown(GameObject? o) => o is { IsDestroyed: false, ActiveSelf: true };
}
