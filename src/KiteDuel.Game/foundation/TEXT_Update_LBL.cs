using System.Globalization;
using KiteDuel.Engine.Core;
using KiteDuel.Engine.UI;
using KiteDuel.Game.Flight;
using KiteDuel.Game.Match;

namespace KiteDuel.Game.Foundation;

/// <summary>
/// A status label rewritten every frame: the label's object name says what it shows (coins, level, cuts, the
/// match clock, spins, ...). A name it does not know leaves the label as it is.
/// </summary>
public sealed class TEXT_Update_LBL : Behaviour
{
    private Text? _label;

    protected override void Awake() => _label = GameObject.GetComponent<Text>();

    protected override void Update()
    {
        if (_label == null) return;
        var text = Compose(World, GameObject.Name);
        if (text != null) _label.Content = text;
    }

    /// <summary>
    /// Every label of a freshly built scene whose name is a status label's gets its updater, so a screen only has
    /// to name its labels ("TotalCoin_TXT", "UserName_TXT", ...) to have them kept current.
    /// </summary>
    public static void AttachToStatusLabels(Scene scene)
    {
        foreach (var go in scene.Objects.ToList())
            if (go.GetComponent<Text>() != null && go.GetComponent<TEXT_Update_LBL>() == null && Compose(scene.World, go.Name) != null)
                go.AddComponent<TEXT_Update_LBL>();
    }

    /// <summary>What the status label of that name shows now, or null for a name that is not a status label.</summary>
    public static string? Compose(World w, string name)
    {
        var s = w.Store;
        var match = MatchSession.Of(w);
        return name switch
        {
            "TotalCoin_TXT" => N(s.Get(SavedKeys.TOTAL_COIN)),
            // The mode's name as its button says it; "LEVEL" reads the same in both languages.
            "LVL_NO_TXT" => s.Get(SavedKeys.MODE_SELECT) == 1 ? Lauguage_script.Pick(w, "QUICK PLAY", "MAIN CEPAT") : "LEVEL " + N(s.Get(SavedKeys.LVL_NO)),
            "Challenge_NO_TXT" => GameTexts.Mission(w, s.Get(SavedKeys.LVL_NO)),
            "LVL_NO_TXT_GAMEPLAY" => N(s.Get(SavedKeys.LVL_NO)),
            "ModeName_TXT" => s.Get(SavedKeys.IND_PAK_MODE_SELECT) == 1 ? "INDIA" : "PAKISTAN", // the same names in Indonesian
            "CAM_VIEW_TXT" => Lauguage_script.Pick(w, "CAM - ", "KAMERA - ") + N(s.Get(SavedKeys.SCENE_NO)),
            "TotalTime_TXT" => MinutesSeconds(ElapsedSeconds(w)) + "<size=60>min</size>",
            "KiteCut_TXT" => N(match.Rig.Cuts) + (s.Get(SavedKeys.MODE_SELECT) != 1 ? "/" + N(match.Rig.CutTarget) : ""),
            "EarnCoin_TXT" => N(match.Flags.EarnedCoins),
            "Kite_Target_Info" => GameTexts.KiteCutTarget(w, match.Rig.CutTarget),
            "Time_Target_Info" => MinutesSeconds(match.Flags.TimeLeft) + " <size=60>min</size>",
            "HighScore_TXT" => N(s.Get(SavedKeys.Mode_1_HighScore)),
            "UserName_TXT" => s.Get(SavedKeys.User_Name),
            "TOTAL_SPIN_TXT" => Lauguage_script.Pick(w, "FREE SPIN - ", "PUTARAN GRATIS - ") + N(s.Get(SavedKeys.TOTAL_SPIN)),
            "TOTAL_SPIN_NOTIFY_TXT" => N(s.Get(SavedKeys.TOTAL_SPIN)),
            _ => null,
        };
    }

    /// <summary>
    /// "MM:SS" of a time in seconds, as the match clock shows it: rounded to whole seconds before the split (59.6 s
    /// reads 01:00, never 00:60). A clock that stepped just below zero reads 00:00, never "-01:-00".
    /// </summary>
    public static string MinutesSeconds(float seconds) => Playarea.ClockText(seconds);

    /// <summary>
    /// The match time played so far: the clock the match started with less what is left. A level starts from
    /// its table time, an offline room from 120 s, and any other match from 130 s, where its clock stays.
    /// </summary>
    public static float ElapsedSeconds(World w)
    {
        var s = w.Store;
        float start = s.Get(SavedKeys.OFFLINE_ROOM_JOIN) == 1 ? 120f
            : s.Get(SavedKeys.MODE_SELECT) == 2 ? LevelTable.For(s.Get(SavedKeys.LVL_NO)).Seconds
            : 130f;
        return Math.Clamp(start - MatchSession.Of(w).Flags.TimeLeft, 0f, start);
    }

    private static string N(int value) => value.ToString(CultureInfo.InvariantCulture);
}
