using System.Globalization;

namespace KiteDuel.Game.Foundation;

/// <summary>Every key of the saved player state, spelled exactly as it is stored.</summary>
/// Each constant is named after its own text, so "Connnected" (with three n) is SavedKeys.Connnected.
/// Keys that depend on a kite, reel, country set, slot or control are built by the functions at the end.
public static class SavedKeys
{
    // Economy and collections
    public const string TOTAL_COIN = "TOTAL_COIN";
    public const string TOTAL_SPIN = "TOTAL_SPIN";
    public const string IND_PAK_MODE_SELECT = "IND_PAK_MODE_SELECT";
    public const string FIRST_TIME_SELECT_COUNTRY = "FIRST_TIME_SELECT_COUNTRY";

    // Progress and scores
    public const string LVL_NO = "LVL_NO";
    public const string LVL_COMPLETED = "LVL_COMPLETED";
    public const string Mode_1_HighScore = "Mode_1_HighScore";
    public const string DAILY_HighScore = "DAILY_HighScore";
    public const string WEEKLY_HighScore = "WEEKLY_HighScore";
    public const string TEMP_WEEKLY_HighScore = "TEMP_WEEKLY_HighScore";
    public const string ACCEPT_DAY = "ACCEPT_DAY";

    // Match routing and scene hand-off
    public const string MODE_SELECT = "MODE_SELECT";
    public const string ONLINE_MODE = "ONLINE_MODE";
    public const string OFFLINE_ROOM_JOIN = "OFFLINE_ROOM_JOIN";
    public const string CHK_HOME = "CHK_HOME";
    public const string CHK_HOME_ModeSelect = "CHK_HOME_ModeSelect";
    public const string CHK_HOME_PlayerSearching = "CHK_HOME_PlayerSearching";
    public const string CHK_HOME_LVL_SELECT_OPEN = "CHK_HOME_LVL_SELECT_OPEN";
    public const string CALL_ADS_AT_HOME = "CALL_ADS_AT_HOME";
    public const string M_OFFLINE_PLAY_AGAIN = "M_OFFLINE_PLAY_AGAIN";
    public const string M_AI_KITE_INDEX = "M_AI_KITE_INDEX";
    public const string M_AI_Character_Cloth_INDEX = "M_AI_Character_Cloth_INDEX";
    public const string M_AI_Dori_INDEX = "M_AI_Dori_INDEX";
    public const string OFFLINE_AI_NAME = "OFFLINE_AI_NAME";
    public const string OFFLINE_AI_AVTAR_ID = "OFFLINE_AI_AVTAR_ID";
    public const string Opponent_Player_Name_Save = "Opponent_Player_Name_Save";
    public const string Connnected = "Connnected";
    public const string LeavingOtherPlayer = "LeavingOtherPlayer";
    public const string LeavePlayerName = "LeavePlayerName";
    public const string LeavingPlayerCountry = "LeavingPlayerCountry";
    public const string LeavingPlayerScore = "LeavingPlayerScore";
    public const string LeavingPlayerAvtar = "LeavingPlayerAvtar";
    public const string ChangeMasterPosition = "ChangeMasterPosition";
    public const string CURRENT_ROOM_CODE = "CURRENT_ROOM_CODE";
    public const string PlayWithOthers = "PlayWithOthers";

    // Rewards, timers and prompts
    public const string FREECOIN_ENABLE_TIME = "FREECOIN_ENABLE_TIME";
    public const string FREECOIN_ENABLE_TIME_2 = "FREECOIN_ENABLE_TIME_2";
    public const string FREECOIN_ENABLE_TIME_3 = "FREECOIN_ENABLE_TIME_3";
    public const string EXIT_TIME = "EXIT_TIME";
    public const string FOUCUS_SSS = "FOUCUS_SSS";
    public const string One_Time_SET = "One_Time_SET";
    public const string VIDEO_REWARD_CLICK = "VIDEO_REWARD_CLICK";
    public const string KITE_SCREEN_CLICK = "KITE_SCREEN_CLICK";
    public const string RATE_REWARD_ONETIME = "RATE_REWARD_ONETIME";
    public const string SHARE_REWARD_ONETIME = "SHARE_REWARD_ONETIME";
    public const string RATE_Dialog_Setting = "RATE_Dialog_Setting";
    public const string RATE_ALERT_OPEN = "RATE_ALERT_OPEN";
    public const string RATE_CLICK = "RATE_CLICK";
    public const string ONETIME_GAME_OPEN_MOREGAME = "ONETIME_GAME_OPEN_MOREGAME";
    public const string OneTimeLogin_Reward = "OneTimeLogin_Reward";

    // Identity and server data
    public const string MAIN_Player_NAME = "MAIN_Player_NAME";
    public const string LoggedType = "LoggedType";
    public const string Selected_Avtar_ID = "Selected_Avtar_ID";
    public const string Avtar_DEFAULT_VALUE_SET_ONETIME = "Avtar_DEFAULT_VALUE_SET_ONETIME";
    public const string MULTIPLAYER_FIRSTTIME_NAME_ENTER_NEW = "MULTIPLAYER_FIRSTTIME_NAME_ENTER_NEW";
    public const string CURRENT_ACTION_ID = "CURRENT_ACTION_ID";
    public const string User_Name = "User_Name";
    public const string USER_ID_GET = "USER_ID_GET";
    public const string YesterDay_Winner_Name = "YesterDay_Winner_Name";
    public const string LastWeek_Winner_Name = "LastWeek_Winner_Name";
    public const string User_Address_Store = "User_Address_Store";
    public const string User_Mobile_Store = "User_Mobile_Store";

    // Settings
    public const string SOUND = "SOUND";
    public const string CAR_SOUND = "CAR_SOUND";
    public const string MUSIC = "MUSIC";
    public const string VIBRATE = "VIBRATE";
    public const string SOUND_VOLUME = "SOUND_VOLUME";
    public const string MUSIC_VOLUME = "MUSIC_VOLUME";
    public const string TAP_SOUND_VOLUME = "TAP_SOUND_VOLUME";
    public const string SELECTED_LAUNGUAGE = "SELECTED_LAUNGUAGE";

    // Tutorial, control layout and appearance
    public const string FirstTime_Tutorial_Open = "FirstTime_Tutorial_Open";
    /// <summary>100 once the player has seen a first duel through (the first level teaches it until then).</summary>
    public const string FIRST_DUEL_SEEN = "FIRST_DUEL_SEEN";
    public const string FirstTimeButton = "FirstTimeButton";
    public const string Selected_Control = "Selected_Control";
    public const string RandomTail = "RandomTail";
    public const string Selected_Kite = "Selected_Kite";
    public const string Selected_Reel = "Selected_Reel";
    public const string SCENE_NO = "SCENE_NO";
    public const string LEVEL_NO = "LEVEL_NO";

    // One-time markers
    public const string OneTIME_Value_SET = "OneTIME_Value_SET";
    public const string NEW_UPDATE_OneTIME_Value_SET = "NEW_UPDATE_OneTIME_Value_SET";
    public const string MULTIPLAYER_NEW_Update = "MULTIPLAYER_NEW_Update";

    // Kept by this game alongside the keys above: they make the migration and the day change crash-proof.

    /// <summary>Text: the values captured before the migration wipe, until they are restored (see MigrationSnapshot).</summary>
    public const string MULTIPLAYER_NEW_Update_Carry = "MULTIPLAYER_NEW_Update_Carry";

    /// <summary>Text: local date ("yyyy-MM-dd") of the last daily roll-over; "ACCEPT_DAY" alone repeats every week.</summary>
    public const string ACCEPT_DATE = "ACCEPT_DATE";

    /// <summary>Int: the stop angle (73, 148, 215, 288 or 360) of a wheel spin whose prize is not paid yet; absent = none.</summary>
    /// Written with the spin's cost, so a spin is never spent without its prize being owed (see WheelPrize).
    public const string WHEEL_PRIZE = "WHEEL_PRIZE";

    /// <summary>Int: coins a video or one-time reward has shown as won but not yet added to "TOTAL_COIN"; absent = none.</summary>
    public const string COINS_OWED = "COINS_OWED";

    /// <summary>Country sets: 1 = India collection, 2 = Pakistan collection.</summary>
    public const int SetCount = 2;

    /// <summary>Kites and reels are numbered 1..15 within each country set.</summary>
    public const int ItemsPerSet = 15;

    /// <summary>The nine on-screen controls whose layout is saved, in their fixed order.</summary>
    public static readonly IReadOnlyList<string> ControlIds =
        ["Tutorial", "Dhil", "Left", "Right", "Khecho", "Joystick", "Score", "Reset", "Pause"];

    /// <summary>"KITE_" k "_MODE_" m "_BUY": 1 when kite k of set m is owned.</summary>
    public static string KiteBuy(int kite, int set) => Build("KITE_", kite, "_MODE_", set, "_BUY");

    /// <summary>"REEL_" r "_MODE_" m "_BUY": 1 when reel r of set m is owned.</summary>
    public static string ReelBuy(int reel, int set) => Build("REEL_", reel, "_MODE_", set, "_BUY");

    /// <summary>"Selected_Kite_MODE_" m: the kite flown with set m.</summary>
    public static string SelectedKite(int set) => "Selected_Kite_MODE_" + Number(set);

    /// <summary>"Selected_Reel_MODE_" m: the reel used with set m.</summary>
    public static string SelectedReel(int set) => "Selected_Reel_MODE_" + Number(set);

    /// <summary>"MATCH_RESULT_" n: room result slot n, 1 = oldest.</summary>
    public static string MatchResult(int slot) => "MATCH_RESULT_" + Number(slot);

    public static string ControlX(string control) => control + "X";
    public static string ControlY(string control) => control + "Y";
    public static string ControlS(string control) => control + "S";
    public static string ControlXDefault(string control) => control + "XDefault";
    public static string ControlYDefault(string control) => control + "YDefault";
    public static string ControlSDefault(string control) => control + "SDefault";

    private static string Build(string a, int n, string b, int m, string c) => a + Number(n) + b + Number(m) + c;

    // Plain decimal without leading zeros, whatever the machine's culture.
    private static string Number(int n) => n.ToString(CultureInfo.InvariantCulture);
}
