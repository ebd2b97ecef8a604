using System.Globalization;
using KiteDuel.Engine.Storage;

namespace KiteDuel.Game.Foundation;

/// <summary>The kind of value a saved key holds.</summary>
public enum SavedKind { Int, Float, Text }

/// <summary>
/// One saved key: its kind, what it reads as when absent, its first-run seed (if any) and, for a number used as an
/// index, a count or a duration, the range every reader may rely on.
/// </summary>
/// <param name="Key">The key, exactly as stored.</param>
/// <param name="Kind">Its value kind.</param>
/// <param name="Seed">What the first-run seeding writes, and what an absent key outside its range becomes; null = no seed.</param>
/// <param name="Min">Smallest allowed value; null = unbounded.</param>
/// <param name="Max">Largest allowed value; null = unbounded.</param>
/// <param name="Choice">A pick among items (a country set, an avatar) rather than a count: outside its range it
/// goes back to its seed, where a count is held to the nearest end.</param>
public sealed record SavedKeyRule(string Key, SavedKind Kind, double? Seed = null, double? Min = null, double? Max = null, bool Choice = false)
{
    /// <summary>What an absent key reads as: 0, 0.0 or the empty text.</summary>
    public object Absent => Kind switch { SavedKind.Int => 0, SavedKind.Float => 0f, _ => "" };

    public bool HasRange => Min != null || Max != null;
}

/// <summary>
/// Every key of the saved player state with its kind, seed and range, in one table. <see cref="Normalize"/> runs
/// on every start and every home start: a value of the wrong kind is converted (or dropped when it cannot be), a
/// count outside its range is brought to the nearest end of it (a choice back to its seed), and an absent index whose reading (0) is outside
/// its range gets its seed; each fix is written back, so a hand-edited or damaged save never breaks a screen.
/// </summary>
public static class SavedKeyTable
{
    private const int Items = SavedKeys.ItemsPerSet;
    private const double Big = int.MaxValue;

    private static SavedKeyRule Int(string key, double? seed = null, double? min = null, double? max = null) => new(key, SavedKind.Int, seed, min, max);
    private static SavedKeyRule Float(string key, double? seed = null, double? min = null, double? max = null) => new(key, SavedKind.Float, seed, min, max);
    private static SavedKeyRule Text(string key) => new(key, SavedKind.Text);
    /// <summary>A one-time marker: 0 = not done, anything else (100 by convention) = done.</summary>
    private static SavedKeyRule Marker(string key) => new(key, SavedKind.Int);
    private static SavedKeyRule Flag(string key) => new(key, SavedKind.Int, null, 0, 1);

    private static IEnumerable<SavedKeyRule> PerItem() =>
        from set in Enumerable.Range(1, SavedKeys.SetCount)
        from k in Enumerable.Range(1, Items)
        from rule in new[] { Int(SavedKeys.KiteBuy(k, set), k == 1 ? 1 : null, 0, 1), Int(SavedKeys.ReelBuy(k, set), k == 1 ? 1 : null, 0, 1) }
        select rule;

    private static IEnumerable<SavedKeyRule> PerSet() =>
        from set in Enumerable.Range(1, SavedKeys.SetCount)
        from rule in new[] { Int(SavedKeys.SelectedKite(set), 1, 1, Items), Int(SavedKeys.SelectedReel(set), 1, 1, Items) }
        select rule;

    private static IEnumerable<SavedKeyRule> PerControl() =>
        from c in SavedKeys.ControlIds
        from key in new[] { SavedKeys.ControlX(c), SavedKeys.ControlY(c), SavedKeys.ControlS(c), SavedKeys.ControlXDefault(c), SavedKeys.ControlYDefault(c), SavedKeys.ControlSDefault(c) }
        select Float(key);

    /// <summary>The table: every key the game saves.</summary>
    public static readonly IReadOnlyList<SavedKeyRule> Rules = new SavedKeyRule[]
    {
        // Economy and collections
        Int(SavedKeys.TOTAL_COIN, SavedStateSeeding.StartingCoins, 0, Big),
        Int(SavedKeys.TOTAL_SPIN, null, 0, Big),
        new(SavedKeys.IND_PAK_MODE_SELECT, SavedKind.Int, 1, 1, SavedKeys.SetCount, true),
        Marker(SavedKeys.FIRST_TIME_SELECT_COUNTRY),
        // Progress and scores
        Int(SavedKeys.LVL_NO, 1, 1, 15),
        Int(SavedKeys.LVL_COMPLETED, 1, 1, 15),
        Int(SavedKeys.Mode_1_HighScore, null, 0, Big),
        Int(SavedKeys.DAILY_HighScore, null, 0, Big),
        Int(SavedKeys.WEEKLY_HighScore, null, 0, Big),
        Int(SavedKeys.TEMP_WEEKLY_HighScore, null, 0, Big),
        Text(SavedKeys.ACCEPT_DAY),
        Text(SavedKeys.ACCEPT_DATE),
        // Match routing and scene hand-off
        Int(SavedKeys.MODE_SELECT, null, 0, 2),
        Flag(SavedKeys.ONLINE_MODE),
        Flag(SavedKeys.OFFLINE_ROOM_JOIN),
        Flag(SavedKeys.CHK_HOME),
        Flag(SavedKeys.CHK_HOME_ModeSelect),
        Flag(SavedKeys.CHK_HOME_PlayerSearching),
        Flag(SavedKeys.CHK_HOME_LVL_SELECT_OPEN),
        Flag(SavedKeys.CALL_ADS_AT_HOME),
        Flag(SavedKeys.M_OFFLINE_PLAY_AGAIN),
        Int(SavedKeys.M_AI_KITE_INDEX, null, 0, 39),
        Int(SavedKeys.M_AI_Character_Cloth_INDEX, null, 0, 4),
        Int(SavedKeys.M_AI_Dori_INDEX, null, 0, 11),
        Text(SavedKeys.OFFLINE_AI_NAME),
        Int(SavedKeys.OFFLINE_AI_AVTAR_ID, null, 0, 3),
        Text(SavedKeys.Opponent_Player_Name_Save),
        Flag(SavedKeys.Connnected),
        Flag(SavedKeys.LeavingOtherPlayer),
        Text(SavedKeys.LeavePlayerName),
        Int(SavedKeys.LeavingPlayerCountry, null, 0, SavedKeys.SetCount),
        Int(SavedKeys.LeavingPlayerScore, null, 0, Big),
        Int(SavedKeys.LeavingPlayerAvtar, null, 0, Big),
        Flag(SavedKeys.ChangeMasterPosition),
        Text(SavedKeys.CURRENT_ROOM_CODE),
        Flag(SavedKeys.PlayWithOthers),
        // Rewards, timers and prompts
        Float(SavedKeys.FREECOIN_ENABLE_TIME, null, 0, 3600),
        Float(SavedKeys.FREECOIN_ENABLE_TIME_2, null, 0, 3600),
        Float(SavedKeys.FREECOIN_ENABLE_TIME_3, null, 0, 3600),
        Text(SavedKeys.EXIT_TIME),
        Flag(SavedKeys.FOUCUS_SSS),
        Marker(SavedKeys.One_Time_SET),
        Int(SavedKeys.VIDEO_REWARD_CLICK, null, 0, 2),
        Int(SavedKeys.KITE_SCREEN_CLICK, null, 0, 2),
        Marker(SavedKeys.RATE_REWARD_ONETIME),
        Marker(SavedKeys.SHARE_REWARD_ONETIME),
        Int(SavedKeys.RATE_Dialog_Setting),
        Int(SavedKeys.RATE_ALERT_OPEN, null, 0, Big),
        Flag(SavedKeys.RATE_CLICK),
        Flag(SavedKeys.ONETIME_GAME_OPEN_MOREGAME),
        Marker(SavedKeys.OneTimeLogin_Reward),
        Int(SavedKeys.WHEEL_PRIZE, null, 0, 360),
        Int(SavedKeys.COINS_OWED, null, 0, Big),
        // Identity and server data
        Text(SavedKeys.MAIN_Player_NAME),
        Text(SavedKeys.LoggedType),
        new(SavedKeys.Selected_Avtar_ID, SavedKind.Int, SavedStateSeeding.StartingAvatar, 1, 8, true),
        Marker(SavedKeys.Avtar_DEFAULT_VALUE_SET_ONETIME),
        Marker(SavedKeys.MULTIPLAYER_FIRSTTIME_NAME_ENTER_NEW),
        Int(SavedKeys.CURRENT_ACTION_ID, null, 0, SavedKeys.SetCount),
        Text(SavedKeys.User_Name),
        Text(SavedKeys.USER_ID_GET),
        Text(SavedKeys.YesterDay_Winner_Name),
        Text(SavedKeys.LastWeek_Winner_Name),
        Text(SavedKeys.User_Address_Store),
        Text(SavedKeys.User_Mobile_Store),
        // Settings (the on/off flags are inverted: 0 = on)
        Flag(SavedKeys.SOUND),
        Flag(SavedKeys.CAR_SOUND),
        Flag(SavedKeys.MUSIC),
        Flag(SavedKeys.VIBRATE),
        Float(SavedKeys.SOUND_VOLUME, SavedStateSeeding.StartingVolume, 0, 1),
        Float(SavedKeys.MUSIC_VOLUME, SavedStateSeeding.StartingVolume, 0, 1),
        Float(SavedKeys.TAP_SOUND_VOLUME, SavedStateSeeding.StartingVolume, 0, 1),
        Int(SavedKeys.SELECTED_LAUNGUAGE), // 0 = English, anything else Indonesian
        // Tutorial, control layout and appearance
        Marker(SavedKeys.FirstTime_Tutorial_Open),
        Marker(SavedKeys.FIRST_DUEL_SEEN),
        Marker(SavedKeys.FirstTimeButton),
        Int(SavedKeys.Selected_Control),
        Int(SavedKeys.RandomTail, null, 0, Big),
        Int(SavedKeys.Selected_Kite, null, 0, Items),
        Int(SavedKeys.Selected_Reel, null, 0, 11),
        Int(SavedKeys.SCENE_NO, null, 0, Big),
        Int(SavedKeys.LEVEL_NO, null, 0, 15),
        // One-time migration markers
        Marker(SavedKeys.OneTIME_Value_SET),
        Marker(SavedKeys.NEW_UPDATE_OneTIME_Value_SET),
        Int(SavedKeys.MULTIPLAYER_NEW_Update, null, 0, MigrationSnapshot.MarkerRestored),
        Text(SavedKeys.MULTIPLAYER_NEW_Update_Carry),
    }
    .Concat(PerItem()).Concat(PerSet())
    .Concat(Enumerable.Range(1, 5).Select(n => Int(SavedKeys.MatchResult(n), null, 0, 2)))
    .Concat(PerControl())
    .ToArray();

    private static readonly Dictionary<string, SavedKeyRule> ByKey = Rules.ToDictionary(r => r.Key, StringComparer.Ordinal);

    /// <summary>The rule of <paramref name="key"/>, or null for a key the game does not keep.</summary>
    public static SavedKeyRule? Find(string key) => ByKey.GetValueOrDefault(key);

    /// <summary>Brings every saved value to its kind and range and writes the fixes back; returns one line per fix.</summary>
    public static IReadOnlyList<string> Normalize(KeyValueStore store)
    {
        ArgumentNullException.ThrowIfNull(store);
        var fixes = new List<string>();
        foreach (var rule in Rules)
        {
            object? raw = store.GetRaw(rule.Key);
            if (raw == null)
            {
                if (rule.Seed is { } seed && rule.HasRange && !InRange(rule, 0))
                {
                    Write(store, rule, seed);
                    fixes.Add($"{rule.Key}: absent, set to {Show(seed)}");
                }
                continue;
            }
            if (!TryNumber(rule, raw, out double value, out string? text))
            {
                if (rule.Kind == SavedKind.Text) { store.SetString(rule.Key, text!); fixes.Add($"{rule.Key}: {Show(raw)} kept as text"); }
                else { store.DeleteKey(rule.Key); fixes.Add($"{rule.Key}: {Show(raw)} is not a number, removed"); }
                continue;
            }
            if (rule.Kind == SavedKind.Text) continue;
            double fixedValue = Clamp(rule, value);
            bool sameKind = rule.Kind == SavedKind.Int ? raw is int : raw is float;
            if (sameKind && fixedValue.Equals(value)) continue;
            Write(store, rule, fixedValue);
            fixes.Add($"{rule.Key}: {Show(raw)} set to {Show(fixedValue)}");
        }
        return fixes;
    }

    private static bool InRange(SavedKeyRule rule, double v) => (rule.Min is not { } lo || v >= lo) && (rule.Max is not { } hi || v <= hi);

    private static double Clamp(SavedKeyRule rule, double v)
    {
        if (double.IsNaN(v) || (rule.Choice && rule.Seed is { } seed && !InRange(rule, v))) return rule.Seed ?? rule.Min ?? 0;
        if (rule.Kind == SavedKind.Int) v = Math.Round(Math.Clamp(v, int.MinValue, int.MaxValue));
        if (rule.Min is { } lo && v < lo) v = lo;
        if (rule.Max is { } hi && v > hi) v = hi;
        if (rule.Kind == SavedKind.Float && double.IsInfinity(v)) v = v > 0 ? float.MaxValue : float.MinValue;
        return v;
    }

    /// <summary>The value as a number for a numeric rule (text that reads as one counts), or as text for a text rule.</summary>
    private static bool TryNumber(SavedKeyRule rule, object raw, out double value, out string? text)
    {
        value = 0;
        text = null;
        if (rule.Kind == SavedKind.Text)
        {
            text = raw as string ?? Show(raw);
            return raw is string;
        }
        switch (raw)
        {
            case int i: value = i; return true;
            case float f: value = f; return true;
            case string s when double.TryParse(s.Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out double d): value = d; return true;
            default: return false;
        }
    }

    private static void Write(KeyValueStore store, SavedKeyRule rule, double v)
    {
        if (rule.Kind == SavedKind.Int) store.SetInt(rule.Key, (int)v);
        else store.SetFloat(rule.Key, (float)v);
    }

    private static string Show(object v) => v switch
    {
        string s => "\"" + s + "\"",
        IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
        _ => v.ToString() ?? "",
    };
}
