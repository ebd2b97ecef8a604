using System.Globalization;

namespace KiteDuel.Game.Foundation;

/// <summary>
/// Every key of the saved player state, declared once with its kind, first-run seed and range, and spelled
/// exactly as it is stored. Each field is named after its own text, so "Connnected" (with three n) is
/// SavedKeys.Connnected. Keys that depend on a kite, reel, country set, slot or control come from the functions
/// at the end. Nothing else in the game spells a key; SavedKeyTable mends the saved values by these declarations.
/// </summary>
public static class SavedKeys
{
    // Every declaration below adds itself here, so this list comes first (static fields start in text order).
    private static readonly List<SavedKey> declared = [];

    private const double Big = int.MaxValue;

    // Economy and collections
    public static readonly SavedKey<int> TOTAL_COIN = Int("TOTAL_COIN", SavedStateSeeding.StartingCoins, 0, Big);
    public static readonly SavedKey<int> TOTAL_SPIN = Int("TOTAL_SPIN", min: 0, max: Big);
    public static readonly SavedKey<int> IND_PAK_MODE_SELECT = Choice("IND_PAK_MODE_SELECT", 1, 1, SetCount);
    public static readonly SavedKey<int> FIRST_TIME_SELECT_COUNTRY = Marker("FIRST_TIME_SELECT_COUNTRY");

    // Progress and scores
    public static readonly SavedKey<int> LVL_NO = Int("LVL_NO", 1, 1, 15);
    public static readonly SavedKey<int> LVL_COMPLETED = Int("LVL_COMPLETED", 1, 1, 15);
    public static readonly SavedKey<int> Mode_1_HighScore = Int("Mode_1_HighScore", min: 0, max: Big);
    public static readonly SavedKey<int> DAILY_HighScore = Int("DAILY_HighScore", min: 0, max: Big);
    public static readonly SavedKey<int> WEEKLY_HighScore = Int("WEEKLY_HighScore", min: 0, max: Big);
    public static readonly SavedKey<int> TEMP_WEEKLY_HighScore = Int("TEMP_WEEKLY_HighScore", min: 0, max: Big);
    public static readonly SavedKey<string> ACCEPT_DAY = Text("ACCEPT_DAY");

    // Match routing and scene hand-off
    public static readonly SavedKey<int> MODE_SELECT = Int("MODE_SELECT", min: 0, max: 2);
    public static readonly SavedKey<int> ONLINE_MODE = Flag("ONLINE_MODE");
    public static readonly SavedKey<int> OFFLINE_ROOM_JOIN = Flag("OFFLINE_ROOM_JOIN");
    public static readonly SavedKey<int> CHK_HOME = Flag("CHK_HOME");
    public static readonly SavedKey<int> CHK_HOME_ModeSelect = Flag("CHK_HOME_ModeSelect");
    public static readonly SavedKey<int> CHK_HOME_PlayerSearching = Flag("CHK_HOME_PlayerSearching");
    public static readonly SavedKey<int> CHK_HOME_LVL_SELECT_OPEN = Flag("CHK_HOME_LVL_SELECT_OPEN");
    public static readonly SavedKey<int> CALL_ADS_AT_HOME = Flag("CALL_ADS_AT_HOME");
    public static readonly SavedKey<int> M_OFFLINE_PLAY_AGAIN = Flag("M_OFFLINE_PLAY_AGAIN");
    public static readonly SavedKey<int> M_AI_KITE_INDEX = Int("M_AI_KITE_INDEX", min: 0, max: 39);
    public static readonly SavedKey<int> M_AI_Character_Cloth_INDEX = Int("M_AI_Character_Cloth_INDEX", min: 0, max: 4);
    public static readonly SavedKey<int> M_AI_Dori_INDEX = Int("M_AI_Dori_INDEX", min: 0, max: 11);
    public static readonly SavedKey<string> OFFLINE_AI_NAME = Text("OFFLINE_AI_NAME");
    public static readonly SavedKey<int> OFFLINE_AI_AVTAR_ID = Int("OFFLINE_AI_AVTAR_ID", min: 0, max: 3);
    public static readonly SavedKey<string> Opponent_Player_Name_Save = Text("Opponent_Player_Name_Save");
    public static readonly SavedKey<int> Connnected = Flag("Connnected");
    public static readonly SavedKey<int> LeavingOtherPlayer = Flag("LeavingOtherPlayer");
    public static readonly SavedKey<string> LeavePlayerName = Text("LeavePlayerName");
    public static readonly SavedKey<int> LeavingPlayerCountry = Int("LeavingPlayerCountry", min: 0, max: SetCount);
    public static readonly SavedKey<int> LeavingPlayerScore = Int("LeavingPlayerScore", min: 0, max: Big);
    public static readonly SavedKey<int> LeavingPlayerAvtar = Int("LeavingPlayerAvtar", min: 0, max: Big);
    public static readonly SavedKey<int> ChangeMasterPosition = Flag("ChangeMasterPosition");
    public static readonly SavedKey<string> CURRENT_ROOM_CODE = Text("CURRENT_ROOM_CODE");
    public static readonly SavedKey<int> PlayWithOthers = Flag("PlayWithOthers");

    // Rewards, timers and prompts
    public static readonly SavedKey<float> FREECOIN_ENABLE_TIME = Float("FREECOIN_ENABLE_TIME", min: 0, max: 3600);
    public static readonly SavedKey<float> FREECOIN_ENABLE_TIME_2 = Float("FREECOIN_ENABLE_TIME_2", min: 0, max: 3600);
    public static readonly SavedKey<float> FREECOIN_ENABLE_TIME_3 = Float("FREECOIN_ENABLE_TIME_3", min: 0, max: 3600);
    public static readonly SavedKey<string> EXIT_TIME = Text("EXIT_TIME");
    public static readonly SavedKey<int> FOUCUS_SSS = Flag("FOUCUS_SSS");
    public static readonly SavedKey<int> One_Time_SET = Marker("One_Time_SET");
    public static readonly SavedKey<int> VIDEO_REWARD_CLICK = Int("VIDEO_REWARD_CLICK", min: 0, max: 2);
    public static readonly SavedKey<int> KITE_SCREEN_CLICK = Int("KITE_SCREEN_CLICK", min: 0, max: 2);
    public static readonly SavedKey<int> RATE_REWARD_ONETIME = Marker("RATE_REWARD_ONETIME");
    public static readonly SavedKey<int> SHARE_REWARD_ONETIME = Marker("SHARE_REWARD_ONETIME");
    public static readonly SavedKey<int> RATE_Dialog_Setting = Int("RATE_Dialog_Setting");
    public static readonly SavedKey<int> RATE_ALERT_OPEN = Int("RATE_ALERT_OPEN", min: 0, max: Big);
    public static readonly SavedKey<int> RATE_CLICK = Flag("RATE_CLICK");
    public static readonly SavedKey<int> ONETIME_GAME_OPEN_MOREGAME = Flag("ONETIME_GAME_OPEN_MOREGAME");
    public static readonly SavedKey<int> OneTimeLogin_Reward = Marker("OneTimeLogin_Reward");

    // Identity and server data
    public static readonly SavedKey<string> MAIN_Player_NAME = Text("MAIN_Player_NAME");
    public static readonly SavedKey<string> LoggedType = Text("LoggedType");
    public static readonly SavedKey<int> Selected_Avtar_ID = Choice("Selected_Avtar_ID", SavedStateSeeding.StartingAvatar, 1, 8);
    public static readonly SavedKey<int> Avtar_DEFAULT_VALUE_SET_ONETIME = Marker("Avtar_DEFAULT_VALUE_SET_ONETIME");
    public static readonly SavedKey<int> MULTIPLAYER_FIRSTTIME_NAME_ENTER_NEW = Marker("MULTIPLAYER_FIRSTTIME_NAME_ENTER_NEW");
    public static readonly SavedKey<int> CURRENT_ACTION_ID = Int("CURRENT_ACTION_ID", min: 0, max: SetCount);
    public static readonly SavedKey<string> User_Name = Text("User_Name");
    public static readonly SavedKey<string> USER_ID_GET = Text("USER_ID_GET");
    public static readonly SavedKey<string> YesterDay_Winner_Name = Text("YesterDay_Winner_Name");
    public static readonly SavedKey<string> LastWeek_Winner_Name = Text("LastWeek_Winner_Name");
    public static readonly SavedKey<string> User_Address_Store = Text("User_Address_Store");
    public static readonly SavedKey<string> User_Mobile_Store = Text("User_Mobile_Store");

    // Settings
    public static readonly SavedKey<int> SOUND = Flag("SOUND");
    public static readonly SavedKey<int> CAR_SOUND = Flag("CAR_SOUND");
    public static readonly SavedKey<int> MUSIC = Flag("MUSIC");
    public static readonly SavedKey<int> VIBRATE = Flag("VIBRATE");
    public static readonly SavedKey<float> SOUND_VOLUME = Float("SOUND_VOLUME", SavedStateSeeding.StartingVolume, 0, 1);
    public static readonly SavedKey<float> MUSIC_VOLUME = Float("MUSIC_VOLUME", SavedStateSeeding.StartingVolume, 0, 1);
    public static readonly SavedKey<float> TAP_SOUND_VOLUME = Float("TAP_SOUND_VOLUME", SavedStateSeeding.StartingVolume, 0, 1);
    public static readonly SavedKey<int> SELECTED_LAUNGUAGE = Int("SELECTED_LAUNGUAGE"); // 0 = English, anything else Indonesian

    // Tutorial, control layout and appearance
    public static readonly SavedKey<int> FirstTime_Tutorial_Open = Marker("FirstTime_Tutorial_Open");
    /// <summary>100 once the player has seen a first duel through (the first level teaches it until then).</summary>
    public static readonly SavedKey<int> FIRST_DUEL_SEEN = Marker("FIRST_DUEL_SEEN");
    public static readonly SavedKey<int> FirstTimeButton = Marker("FirstTimeButton");
    public static readonly SavedKey<int> Selected_Control = Int("Selected_Control");
    public static readonly SavedKey<int> RandomTail = Int("RandomTail", min: 0, max: Big);
    public static readonly SavedKey<int> Selected_Kite = Int("Selected_Kite", min: 0, max: ItemsPerSet);
    public static readonly SavedKey<int> Selected_Reel = Int("Selected_Reel", min: 0, max: 11);
    public static readonly SavedKey<int> SCENE_NO = Int("SCENE_NO", min: 0, max: Big);
    public static readonly SavedKey<int> LEVEL_NO = Int("LEVEL_NO", min: 0, max: 15);

    // One-time markers
    public static readonly SavedKey<int> OneTIME_Value_SET = Marker("OneTIME_Value_SET");
    public static readonly SavedKey<int> NEW_UPDATE_OneTIME_Value_SET = Marker("NEW_UPDATE_OneTIME_Value_SET");
    public static readonly SavedKey<int> MULTIPLAYER_NEW_Update = Int("MULTIPLAYER_NEW_Update", min: 0, max: MigrationSnapshot.MarkerRestored);

    // Kept by this game alongside the keys above: they make the migration and the day change crash-proof.

    /// <summary>Text: the values captured before the migration wipe, until they are restored (see MigrationSnapshot).</summary>
    public static readonly SavedKey<string> MULTIPLAYER_NEW_Update_Carry = Text("MULTIPLAYER_NEW_Update_Carry");

    /// <summary>Text: local date ("yyyy-MM-dd") of the last daily roll-over; "ACCEPT_DAY" alone repeats every week.</summary>
    public static readonly SavedKey<string> ACCEPT_DATE = Text("ACCEPT_DATE");

    /// <summary>Int: the stop angle (73, 148, 215, 288 or 360) of a wheel spin whose prize is not paid yet; absent = none.</summary>
    /// Written with the spin's cost, so a spin is never spent without its prize being owed (see WheelPrize).
    public static readonly SavedKey<int> WHEEL_PRIZE = Int("WHEEL_PRIZE", min: 0, max: 360);

    /// <summary>Int: coins a video or one-time reward has shown as won but not yet added to "TOTAL_COIN"; absent = none.</summary>
    public static readonly SavedKey<int> COINS_OWED = Int("COINS_OWED", min: 0, max: Big);

    // Kept by this game for its own screens and services.

    /// <summary>Ints: the window size, full screen and vsync the player chose last; absent = never chosen.</summary>
    public static readonly SavedKey<int> DISPLAY_WIDTH = Int("DISPLAY_WIDTH");
    public static readonly SavedKey<int> DISPLAY_HEIGHT = Int("DISPLAY_HEIGHT");
    public static readonly SavedKey<int> DISPLAY_FULLSCREEN = Int("DISPLAY_FULLSCREEN");
    public static readonly SavedKey<int> DISPLAY_VSYNC = Int("DISPLAY_VSYNC");

    /// <summary>Int: the interface text size in percent; anything but the offered sizes reads as 100.</summary>
    public static readonly SavedKey<int> DISPLAY_UI_SCALE = Int("DISPLAY_UI_SCALE");

    /// <summary>Int: the graphics quality the player chose (see GraphicsQuality); absent or unknown = the default.</summary>
    public static readonly SavedKey<int> DISPLAY_QUALITY = Int("DISPLAY_QUALITY");

    /// <summary>Int: 100 once the player's first match has started (no sponsor card before it).</summary>
    public static readonly SavedKey<int> SPONSOR_FIRST_MATCH = Marker("SPONSOR_FIRST_MATCH");

    /// <summary>Text: the room service address the player chose; empty = the built-in one.</summary>
    public static readonly SavedKey<string> ROOM_SERVER_URL = Text("ROOM_SERVER_URL");

    /// <summary>Text: the player's key and pad bindings for the rig controls (see RigControls).</summary>
    public static readonly SavedKey<string> CONTROL_BINDINGS = Text("CONTROL_BINDINGS");

    /// <summary>Country sets: 1 = India collection, 2 = Pakistan collection.</summary>
    public const int SetCount = 2;

    /// <summary>Kites and reels are numbered 1..15 within each country set.</summary>
    public const int ItemsPerSet = 15;

    /// <summary>Room result slots, 1 = oldest.</summary>
    public const int MatchResultSlots = 5;

    /// <summary>The nine on-screen controls whose layout is saved, in their fixed order.</summary>
    public static readonly IReadOnlyList<string> ControlIds =
        ["Tutorial", "Dhil", "Left", "Right", "Khecho", "Joystick", "Score", "Reset", "Pause"];

    /// <summary>Every declared key: the named ones above, then every item, set, slot and control key.</summary>
    public static readonly IReadOnlyList<SavedKey> All = DeclareFamilies();

    private static readonly Dictionary<string, SavedKey> byName = All.ToDictionary(k => k.Name, StringComparer.Ordinal);

    /// <summary>The declaration of <paramref name="name"/>, or null for a key the game does not keep.</summary>
    public static SavedKey? Find(string name) => byName.GetValueOrDefault(name);

    /// <summary>"KITE_" k "_MODE_" m "_BUY": 1 when kite k of set m is owned.</summary>
    public static SavedKey<int> KiteBuy(int kite, int set) => Member<int>(Build("KITE_", kite, "_MODE_", set, "_BUY"));

    /// <summary>"REEL_" r "_MODE_" m "_BUY": 1 when reel r of set m is owned.</summary>
    public static SavedKey<int> ReelBuy(int reel, int set) => Member<int>(Build("REEL_", reel, "_MODE_", set, "_BUY"));

    /// <summary>"Selected_Kite_MODE_" m: the kite flown with set m.</summary>
    public static SavedKey<int> SelectedKite(int set) => Member<int>("Selected_Kite_MODE_" + Number(set));

    /// <summary>"Selected_Reel_MODE_" m: the reel used with set m.</summary>
    public static SavedKey<int> SelectedReel(int set) => Member<int>("Selected_Reel_MODE_" + Number(set));

    /// <summary>"MATCH_RESULT_" n: room result slot n, 1 = oldest.</summary>
    public static SavedKey<int> MatchResult(int slot) => Member<int>("MATCH_RESULT_" + Number(slot));

    /// <summary>A control's saved layout: position X and Y and scale, and the defaults the layout editor resets to.</summary>
    public static SavedKey<float> ControlX(string control) => Member<float>(control + "X");
    public static SavedKey<float> ControlY(string control) => Member<float>(control + "Y");
    public static SavedKey<float> ControlS(string control) => Member<float>(control + "S");
    public static SavedKey<float> ControlXDefault(string control) => Member<float>(control + "XDefault");
    public static SavedKey<float> ControlYDefault(string control) => Member<float>(control + "YDefault");
    public static SavedKey<float> ControlSDefault(string control) => Member<float>(control + "SDefault");

    private static SavedKey[] DeclareFamilies()
    {
        for (int set = 1; set <= SetCount; set++)
            for (int k = 1; k <= ItemsPerSet; k++)
            {
                Int(Build("KITE_", k, "_MODE_", set, "_BUY"), k == 1 ? 1 : null, 0, 1);
                Int(Build("REEL_", k, "_MODE_", set, "_BUY"), k == 1 ? 1 : null, 0, 1);
            }
        for (int set = 1; set <= SetCount; set++)
        {
            Int("Selected_Kite_MODE_" + Number(set), 1, 1, ItemsPerSet);
            Int("Selected_Reel_MODE_" + Number(set), 1, 1, ItemsPerSet);
        }
        for (int slot = 1; slot <= MatchResultSlots; slot++)
            Int("MATCH_RESULT_" + Number(slot), min: 0, max: 2);
        foreach (string c in ControlIds)
            foreach (string part in (string[])["X", "Y", "S", "XDefault", "YDefault", "SDefault"])
                Float(c + part);
        return declared.ToArray();
    }

    // A family member outside the declared numbers (kite 16, set 0, an unknown control) is no key the game keeps:
    // it reads 0 as before and is never mended.
    private static SavedKey<T> Member<T>(string name) where T : notnull =>
        byName.GetValueOrDefault(name) as SavedKey<T> ?? new SavedKey<T>(name);

    private static SavedKey<int> Int(string name, double? seed = null, double? min = null, double? max = null) => Declare(new SavedKey<int>(name, seed, min, max));
    private static SavedKey<float> Float(string name, double? seed = null, double? min = null, double? max = null) => Declare(new SavedKey<float>(name, seed, min, max));
    private static SavedKey<string> Text(string name) => Declare(new SavedKey<string>(name));
    /// <summary>A pick among items: outside its range it goes back to its seed.</summary>
    private static SavedKey<int> Choice(string name, double seed, double min, double max) => Declare(new SavedKey<int>(name, seed, min, max, choice: true));
    /// <summary>A one-time marker: 0 = not done, anything else (100 by convention) = done.</summary>
    private static SavedKey<int> Marker(string name) => Int(name);
    private static SavedKey<int> Flag(string name) => Int(name, min: 0, max: 1);

    private static T Declare<T>(T key) where T : SavedKey
    {
        declared.Add(key);
        return key;
    }

    private static string Build(string a, int n, string b, int m, string c) => a + Number(n) + b + Number(m) + c;

    // Plain decimal without leading zeros, whatever the machine's culture.
    private static string Number(int n) => n.ToString(CultureInfo.InvariantCulture);
}
