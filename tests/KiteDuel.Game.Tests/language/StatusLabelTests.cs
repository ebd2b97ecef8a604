/*
 * Drives the game's text components on a bare canvas, without the full game installed. Each test
 * builds a fixture, which saves the given keys before loading a one-canvas scene, then adds
 * labels, attaches the component under test and runs frames by hand. The status tests set the
 * match counters directly and compare the label's text after one frame. The typewriter tests
 * depend on activation order: a label is switched off while its components are attached, then
 * switched on to start typing.
 */
using KiteDuel.Engine.Core;
using KiteDuel.Engine.Storage;
using KiteDuel.Engine.UI;
using KiteDuel.Game.Flight;
using KiteDuel.Game.Foundation;
using KiteDuel.Game.Match;
using KiteDuel.Game.Scenes;

namespace KiteDuel.Game.Tests.Language;

/// <summary>Status labels by name, the two clock formats, and the typewriter.</summary>
public class StatusLabelTests
{
    /// <summary>
    /// One world with an in-memory store and a single empty canvas, so every test starts from its
    /// own saved keys and no labels.
    /// </summary>
    private sealed class Fixture
    {
        public readonly World World = new(1, KeyValueStore.InMemory());
        public readonly GameObject Canvas;

        /// <summary>
        /// Takes saved keys as "NAME=value" pairs parted by commas; an empty string saves none. The
        /// keys go in before the scene is loaded, so whatever reads them while it is built finds
        /// them.
        /// </summary>
        public Fixture(string prefs = "")
        {
            _ = new UiSystem(World);
            foreach (var pair in prefs.Split(',', StringSplitOptions.RemoveEmptyEntries))
            {
                // Only the text between the first and second equals sign is kept as the value, and
                // a pair without an equals sign throws, so test data must hold exactly one per
                // pair.
                var (key, value) = (pair.Split('=')[0], pair.Split('=')[1]);
                // The type follows the value: "TOTAL_COIN=500" is saved as an integer and
                // "User_Name=GUEST" as a string. A name made of digits alone would therefore be
                // saved as a number.
                if (int.TryParse(value, out var n)) World.Store.SetInt(key, n); else World.Store.SetString(key, value);
            }
            // The scene builder runs inside LoadNow, so the canvas is caught in a local and is set
            // by the time the field takes it.
            GameObject? canvas = null;
            World.Scenes.Register("T", s => canvas = Ui.CreateCanvas(s, "Canvas"));
            World.Scenes.LoadNow("T");
            Canvas = canvas!;
        }

        public Text Label(string name, string content = "") =>
            Ui.Label(Canvas, name, content, 40, Ui.Center, default, new(900, 100));

        public void Frames(int n) { for (int i = 0; i < n; i++) World.Frame(1 / 60.0); }
    }

    /// <summary>
    /// The two clocks read the same seconds in opposite ways. TotalTime_TXT shows the time used: a
    /// 300 s level with 170 s left gives 130, shown as 02:10. Time_Target_Info shows the time left,
    /// so 130 s left gives 02:10 there too. The cut count carries its target only in level mode: 2
    /// of 5 reads "2/5" with MODE_SELECT=2 and "2" with MODE_SELECT=1.
    /// </summary>
    [Theory]
    // name, saved keys, seconds left, kites cut, cut target, coins earned, text
    [InlineData("TotalCoin_TXT", "TOTAL_COIN=500", 130, 0, 3, 0, "500")]
    [InlineData("LVL_NO_TXT", "MODE_SELECT=1,LVL_NO=4", 130, 0, 3, 0, "QUICK PLAY")]
    [InlineData("LVL_NO_TXT", "MODE_SELECT=1,LVL_NO=4,SELECTED_LAUNGUAGE=1", 130, 0, 3, 0, "MAIN CEPAT")]
    [InlineData("LVL_NO_TXT", "MODE_SELECT=2,LVL_NO=7", 130, 0, 3, 0, "LEVEL 7")]
    [InlineData("Challenge_NO_TXT", "LVL_NO=3", 130, 0, 3, 0, "MISSION : 3")]
    [InlineData("Challenge_NO_TXT", "LVL_NO=3,SELECTED_LAUNGUAGE=1", 130, 0, 3, 0, "MISI : 3")]
    [InlineData("Challenge_NO_TXT", "LVL_NO=3,SELECTED_LAUNGUAGE=7", 130, 0, 3, 0, "MISI : 3")] // any value but 0
    [InlineData("LVL_NO_TXT_GAMEPLAY", "LVL_NO=9", 130, 0, 3, 0, "9")]
    [InlineData("ModeName_TXT", "IND_PAK_MODE_SELECT=1", 130, 0, 3, 0, "INDIA")]
    [InlineData("ModeName_TXT", "IND_PAK_MODE_SELECT=2", 130, 0, 3, 0, "PAKISTAN")]
    [InlineData("CAM_VIEW_TXT", "", 130, 0, 3, 0, "CAM - 0")]
    [InlineData("TotalTime_TXT", "MODE_SELECT=2,LVL_NO=1", 170, 0, 1, 0, "02:10<size=60>min</size>")]           // 300 s level
    [InlineData("TotalTime_TXT", "MODE_SELECT=1,OFFLINE_ROOM_JOIN=1", -0.4f, 0, 3, 0, "02:00<size=60>min</size>")] // never past the start
    [InlineData("TotalTime_TXT", "MODE_SELECT=1", 130, 0, 3, 0, "00:00<size=60>min</size>")]                   // quick mode: no clock
    [InlineData("Time_Target_Info", "", 130, 0, 3, 0, "02:10 <size=60>min</size>")]
    [InlineData("Time_Target_Info", "", 59.6f, 0, 3, 0, "01:00 <size=60>min</size>")]                          // rounded before the split: never 00:60
    [InlineData("Time_Target_Info", "", -0.01f, 0, 3, 0, "00:00 <size=60>min</size>")]                         // not "-01:-00"
    [InlineData("KiteCut_TXT", "MODE_SELECT=2", 130, 2, 5, 0, "2/5")]
    [InlineData("KiteCut_TXT", "MODE_SELECT=1", 130, 2, 5, 0, "2")]
    [InlineData("EarnCoin_TXT", "", 130, 3, 5, 30, "30")]
    [InlineData("Kite_Target_Info", "", 130, 0, 4, 0, "4 <size=40>KITE CUT</size>")]
    [InlineData("Kite_Target_Info", "SELECTED_LAUNGUAGE=1", 130, 0, 4, 0, "4 <size=40>POTONG LAYANG</size>")]
    [InlineData("HighScore_TXT", "Mode_1_HighScore=12", 130, 0, 3, 0, "12")]
    [InlineData("UserName_TXT", "User_Name=GUEST", 130, 0, 3, 0, "GUEST")]
    [InlineData("TOTAL_SPIN_TXT", "TOTAL_SPIN=2", 130, 0, 3, 0, "FREE SPIN - 2")]
    [InlineData("TOTAL_SPIN_TXT", "TOTAL_SPIN=2,SELECTED_LAUNGUAGE=1", 130, 0, 3, 0, "PUTARAN GRATIS - 2")]
    [InlineData("TOTAL_SPIN_NOTIFY_TXT", "TOTAL_SPIN=2", 130, 0, 3, 0, "2")]
    public void A_status_label_shows_what_its_name_says(string name, string prefs, float secondsLeft, int cut, int target, int coins, string expected)
    {
        var f = new Fixture(prefs);
        var label = f.Label(name, "before");
        label.GameObject.AddComponent<TEXT_Update_LBL>();
        // The counters are set after the fixture is built, because these static names reach the
        // world that ran last.
        Playarea.timeLeft = secondsLeft;
        Player_Camera.TotalKite_Cutting = cut;
        Player_Camera.Kite_LVL_Target = target;
        Playarea.LVL_Earn_Coin = coins;
        // One frame is enough for the component to rewrite the label; the text "before" would
        // still stand if the name were not recognised.
        f.Frames(1);
        Assert.Equal(expected, label.Content);
    }

    [Fact]
    public void A_label_of_another_name_keeps_its_text()
    {
        // The coin total is saved on purpose: a component that matched names too loosely would
        // have 500 to write over the caption.
        var f = new Fixture("TOTAL_COIN=500");
        var label = f.Label("Coins_Caption", "COINS");
        label.GameObject.AddComponent<TEXT_Update_LBL>();
        f.Frames(2);
        Assert.Equal("COINS", label.Content);
    }

    [Fact]
    public void The_typewriter_types_one_character_at_a_time_with_markup_whole_then_shows_what_comes_next()
    {
        var f = new Fixture();
        const string message = "Press <color=#2ECC71>DHIL</color> now";
        var next = f.Label("Next", "next");
        var label = f.Label("Tip", message);
        // The label is off while the typewriter is added, so NextBT is already set when the label
        // is switched on. Switching it on hides the next object at once, before any frame runs.
        label.GameObject.SetActive(false);
        var typing = label.GameObject.AddComponent<AutoType>();
        typing.NextBT = next.GameObject;
        label.GameObject.SetActive(true);
        Assert.False(next.GameObject.ActiveSelf);

        var seen = new List<string>();
        // The limit of 400 frames, about 6.7 seconds, ends the loop if typing never finishes; the
        // assertion after it then fails instead of the test hanging.
        for (int i = 0; i < 400 && !typing.Done; i++)
        {
            f.Frames(1);
            // Several frames can pass between two characters, so only a changed text is recorded
            // and the list holds one entry for each step.
            if (seen.Count == 0 || seen[^1] != label.Content) seen.Add(label.Content);
            if (!typing.Done) Assert.False(next.GameObject.ActiveSelf);
        }
        Assert.True(typing.Done);
        Assert.True(next.GameObject.ActiveSelf);
        Assert.Equal(message, label.Content);
        // The visible text has 14 characters, so 15 different texts are expected. A tag typed as a
        // step of its own would raise the count, and two characters typed at once would lower it.
        int visible = "Press DHIL now".Length;
        Assert.Equal(visible + 1, seen.Count); // the cleared label, then one more visible character each step
        foreach (var shown in seen)
        {
            Assert.StartsWith(shown, message);
            // Only the last opening bracket needs checking, as each text is a prefix of the
            // message. "Press <color" fails, having no closing bracket after position 6, while
            // "Press <color=#2ECC71>D" passes.
            int open = shown.LastIndexOf('<');
            Assert.True(open < 0 || shown.IndexOf('>', open) > open, $"a half-typed tag shows: {shown}");
        }
    }

    [Fact]
    public void A_typewriter_enabled_again_after_a_language_change_types_its_first_text_again()
    {
        var f = new Fixture();
        var label = f.Label("Tip");
        label.GameObject.SetActive(false);
        // The label is created empty, so the first text the typewriter can take is the one the
        // language component gives it.
        Lauguage_script.Attach(label, "Let string out", "Ulur benang");
        var typing = label.GameObject.AddComponent<AutoType>();
        label.GameObject.SetActive(true);
        f.Frames(120);
        Assert.Equal("Let string out", label.Content);

        f.World.Store.SetInt("SELECTED_LAUNGUAGE", 1);
        // The saved key alone is not what is tested here: the label is switched off and on so that
        // both components are enabled again, and the text is checked before a frame lets the
        // typewriter change it.
        label.GameObject.SetActive(false);
        label.GameObject.SetActive(true);
        Assert.Equal("Ulur benang", label.Content); // the label itself switched...
        f.Frames(120);
        Assert.True(typing.Done);
        Assert.Equal("Let string out", label.Content); // ...but the typewriter types what it took the first time
    }
}
