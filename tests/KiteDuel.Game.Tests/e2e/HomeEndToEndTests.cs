/*
 * Drives a running game process from outside through JSON commands (clicks, method calls, stored
 * preferences, frame steps) and judges it by what it shows and stores. Each test starts its own
 * process, waits for the HomeScreen scene, works through one route and ends by asserting that Quit
 * returns 0. Apart from two constant tables the tests share no state, so they do not depend on the
 * order they run in. Tests that use the home buttons first get past the login cards, since a fresh
 * start opens on them. Results are mostly checked twice, once in the stored preference and once in
 * the label or card the player sees.
 */
using System.Text.Json.Nodes;

namespace KiteDuel.Game.Tests.EndToEnd;

/// <summary>The game as a player meets it: the loading scene, the home screen and the ways into and out of a match.</summary>
public class HomeEndToEndTests
{
    /// <summary>
    /// Gives null when the reply carries no value for the key, which is how a preference that was
    /// never stored is told from one stored as 0. Callers that need the key to exist use the
    /// null-forgiving operator, so a missing key fails there.
    /// </summary>
    private static JsonNode? Pref(GameProcess game, string key) => game.Ok(new { cmd = "pref", get = key })["value"];
    private static bool Active(GameProcess game, string obj) => game.Ok(new { cmd = "active", @object = obj })["active"]!.GetValue<bool>();

    /// <summary>
    /// Reads the button's own IsClickable state without pressing it, so a locked level can be
    /// checked with no side effect.
    /// </summary>
    private static bool Clickable(GameProcess game, string button) =>
        game.Ok(new { cmd = "get", @object = button, field = "IsClickable" })["value"]!.GetValue<bool>();

    /// <summary>Past the first-start dialogs: play as a guest with a typed name.</summary>
    /// <summary>The first start's login choice: PLAY AS GUEST, the name typed, LET'S FLY.</summary>
    internal static void EnterName(GameProcess game, string name)
    {
        // The welcome card must already be up: nothing here waits for the scene or checks the
        // outcome, so callers run Until("HomeScreen") first. No avatar is picked on the way.
        game.Ok(new { cmd = "click", @object = "BT_Guest_Login" });
        game.Ok(new { cmd = "invoke", @object = "PlayerNameInput", method = "TypeText", args = new object[] { name } });
        game.Ok(new { cmd = "click", @object = "BT_Login_OK" });
    }

    /// <summary>
    /// The type of each value matters: a float is compared as a float and anything else is unboxed
    /// with an int cast, so a long or double entry would throw. Entries with 0 still demand that
    /// the key is stored, because the test checks for null before it compares.
    /// </summary>
    private static readonly (string Key, object Value)[] FirstRun =
    [
        ("TOTAL_COIN", 500), ("IND_PAK_MODE_SELECT", 1), ("LVL_NO", 1), ("LVL_COMPLETED", 1), ("TOTAL_SPIN", 1),
        ("KITE_1_MODE_1_BUY", 1), ("REEL_1_MODE_1_BUY", 1), ("KITE_1_MODE_2_BUY", 1), ("REEL_1_MODE_2_BUY", 1),
        ("Selected_Kite_MODE_1", 1), ("Selected_Reel_MODE_1", 1), ("Selected_Kite_MODE_2", 1), ("Selected_Reel_MODE_2", 1),
        ("MUSIC_VOLUME", 0.5f), ("TAP_SOUND_VOLUME", 0.5f), ("SOUND_VOLUME", 0.5f),
        ("WEEKLY_HighScore", 0), ("DAILY_HighScore", 0), ("TEMP_WEEKLY_HighScore", 0),
        ("OneTIME_Value_SET", 100), ("NEW_UPDATE_OneTIME_Value_SET", 100), ("MULTIPLAYER_NEW_Update", 101),
        ("RATE_REWARD_ONETIME", 100), ("SHARE_REWARD_ONETIME", 100), ("FIRST_TIME_SELECT_COUNTRY", 100),
        ("Selected_Avtar_ID", 3), ("Avtar_DEFAULT_VALUE_SET_ONETIME", 100), ("One_Time_SET", 1),
        ("ONLINE_MODE", 0), ("OFFLINE_ROOM_JOIN", 0), ("KITE_2_MODE_1_BUY", 0), ("REEL_15_MODE_2_BUY", 0),
    ];

    /// <summary>
    /// CardsShown reports cards in this order, so an expectation naming several cards would have to
    /// follow it.
    /// </summary>
    private static readonly string[] FirstStartCards = ["Login_Selection_Can", "Social_Login_Can", "Login_EnterName_Can"];

    /// <summary>
    /// Returning the whole list of visible cards lets one comparison prove two things: the expected
    /// card is up and the other two are hidden.
    /// </summary>
    private static string[] CardsShown(GameProcess game) => FirstStartCards.Where(c => Active(game, c)).ToArray();

    /// <summary>
    /// The welcome's two ways in each replace the welcome card rather than stacking on it: LOG IN shows the login
    /// card alone and its CANCEL brings the welcome back; PLAY AS GUEST then shows the name entry alone.
    /// </summary>
    [Fact]
    public void The_first_start_cards_follow_one_another_and_never_stack()
    {
        using var game = GameProcess.Start();
        game.Until("HomeScreen", 20);
        game.Run(1);
        Assert.Equal(["Login_Selection_Can"], CardsShown(game));
        game.Ok(new { cmd = "click", @object = "BT_FB_Login" });
        game.Run(0.3);
        Assert.Equal(["Social_Login_Can"], CardsShown(game));
        // Cancelling has to restore a working welcome card, which the guest route below then
        // starts from.
        game.Ok(new { cmd = "click", @object = "BT_Social_Cancel" });
        game.Run(0.3);
        Assert.Equal(["Login_Selection_Can"], CardsShown(game));
        game.Ok(new { cmd = "click", @object = "BT_Guest_Login" });
        game.Run(0.3);
        Assert.Equal(["Login_EnterName_Can"], CardsShown(game));
        Assert.Equal(0, game.Quit());
    }

    [Fact]
    public void A_first_start_loads_into_the_home_screen_with_the_first_run_state_and_a_name_entry()
    {
        using var game = GameProcess.Start();
        Assert.Equal("Loading", game.Scene);
        // Already 1 while the loading scene is still showing, before the home screen has opened.
        Assert.Equal(1, Pref(game, "CHK_HOME")!.GetValue<int>());
        // Frames are stepped singly because the counter gains one percent per frame: 1% after the
        // first, 2% after the second. A timed run would skip past these values.
        game.Ok(new { cmd = "frames", n = 1 });
        Assert.Equal("1%", game.Text("Count_TXT"));
        game.Ok(new { cmd = "frames", n = 1 });
        Assert.Equal("2%", game.Text("Count_TXT"));
        game.Until("HomeScreen");

        foreach (var (key, value) in FirstRun)
        {
            var stored = Pref(game, key);
            // Checked apart from the value so that a failure names the missing key rather than
            // ending in a null reference.
            Assert.True(stored != null, $"{key} is not stored");
            // Exact float equality holds here because 0.5, the only float in the table, has an
            // exact binary form.
            if (value is float f) Assert.Equal(f, stored!.GetValue<float>());
            else Assert.Equal((int)value, stored!.GetValue<int>());
        }
        Assert.Null(Pref(game, "MAIN_Player_NAME"));
        // Sound and music are on (0, or absent: the player has not switched them) without the home writing them.
        Assert.Equal((0, 0), (Pref(game, "SOUND")?.GetValue<int>() ?? 0, Pref(game, "MUSIC")?.GetValue<int>() ?? 0));
        Assert.Equal("500", game.Text("TotalCoin_TXT"));
        Assert.Equal("INDIA", game.Text("ModeName_TXT"));

        // A new player is asked for a name: an empty one is refused with a notice, a typed one is kept.
        Assert.True(Active(game, "Login_Selection_Can") && !Active(game, "Login_EnterName_Can"));
        game.Ok(new { cmd = "click", @object = "BT_Guest_Login" });
        Assert.True(Active(game, "Login_EnterName_Can") && !Active(game, "Login_Selection_Can"));
        // Pressed while the name box is still empty, to provoke the refusal.
        game.Ok(new { cmd = "click", @object = "BT_Login_OK" });
        Assert.True(Active(game, "Valid_Info_Dialog"));
        Assert.Equal("PLEASE ENTER VALID DETAIL.", game.Text("Valid_Info_Dialog_Body"));
        game.Ok(new { cmd = "click", @object = "Valid_Info_Dialog_OK" });
        // Picked before confirming; it replaces the 3 that the first start stored, so the 5 read
        // below can only come from this click.
        game.Ok(new { cmd = "click", @object = "Avtar_BT_5" });
        // Seventeen characters are typed. "Asha" (4), the space (1) and "Rooftop" (7) make twelve,
        // so " King" is what gets dropped.
        game.Ok(new { cmd = "invoke", @object = "PlayerNameInput", method = "TypeText", args = new object[] { "Asha Rooftop King" } });
        game.Ok(new { cmd = "click", @object = "BT_Login_OK" });
        Assert.False(Active(game, "Login_EnterName_Can"));
        Assert.Equal("Asha Rooftop", Pref(game, "MAIN_Player_NAME")!.GetValue<string>()); // twelve characters at most
        Assert.Equal(100, Pref(game, "MULTIPLAYER_FIRSTTIME_NAME_ENTER_NEW")!.GetValue<int>());
        Assert.Equal(5, Pref(game, "Selected_Avtar_ID")!.GetValue<int>());
        Assert.Equal("Guest", Pref(game, "LoggedType")!.GetValue<string>());
        Assert.Equal("Asha Rooftop", game.Text("PlayerName_TXT"));
        Assert.Equal(0, game.Quit());
    }

    [Fact]
    public void Levels_lock_then_a_won_level_comes_back_to_level_select_with_the_next_level_open()
    {
        using var game = GameProcess.Start(seed: 10);
        game.Until("HomeScreen");
        EnterName(game, "Ravi");
        // Set before the match starts; the play area is then expected to open on the objective
        // dialog, with no how-to panel to close first.
        game.Ok(new { cmd = "pref", set = "FirstTime_Tutorial_Open", @int = 100 });
        game.Ok(new { cmd = "click", @object = "BT_HomeScreen_Play" });
        game.Ok(new { cmd = "click", @object = "BT_Tournament_Mode" });
        Assert.True(Active(game, "LevelSelect_Can"));
        Assert.Equal(2, Pref(game, "MODE_SELECT")!.GetValue<int>());

        // Level 3 is locked: its button cannot be pressed, its lock tells why.
        Assert.False(Clickable(game, "LVL_3"));
        // Send is used because a refusal is the expected answer here, and its ok flag is read
        // directly.
        Assert.False(game.Send(new { cmd = "click", @object = "LVL_3" })["ok"]!.GetValue<bool>());
        game.Ok(new { cmd = "click", @object = "Lock_3" });
        Assert.Equal("COMPLETE PREVIOUS LEVEL TO UNLOCK", game.Text("Valid_Info_Dialog_Body"));
        game.Ok(new { cmd = "click", @object = "Valid_Info_Dialog_OK" });

        // Level 1 starts at once, through the loading scene, whose counter stops at 99 and never shows 100.
        game.Ok(new { cmd = "click", @object = "LVL_1" });
        game.Ok(new { cmd = "frames", n = 1 });
        Assert.Equal("Loading", game.Scene);
        string last = "";
        // The text is read before each step, so last ends up holding the final loading frame's
        // counter; after the step the scene may already be PlayArea. At one percent a frame 200
        // frames are ample, and a load that hangs leaves the loop and fails on the scene check.
        for (int f = 0; f < 200 && game.Scene == "Loading"; f++)
        {
            last = game.Text("Count_TXT");
            Assert.NotEqual("100%", last);
            game.Ok(new { cmd = "frames", n = 1 });
        }
        Assert.Equal("99%", last);
        Assert.Equal("PlayArea", game.Scene);
        game.Ok(new { cmd = "frames", n = 1 });
        game.SkipSponsor();
        game.Ok(new { cmd = "click", @object = "BT_Info_Dialog_OK" });

        Assert.True(game.CrossStrings(), "the strings did not cross");
        game.TapThroughCrossing();
        // Leaves time for the duel to be decided and the result card to open.
        game.Run(6);
        Assert.True(Active(game, "LVL_Complete_Can"));
        // Was 1 on the first start. The value is the highest open level, so at 2 level 2 opens
        // while level 3 keeps its lock, as checked below.
        Assert.Equal(2, Pref(game, "LVL_COMPLETED")!.GetValue<int>());
        game.Ok(new { cmd = "click", @object = "BT_Home_LevelSelect" });
        game.Until("HomeScreen");

        Assert.True(Active(game, "LevelSelect_Can"));
        Assert.False(Active(game, "HomeScreen_Can"));
        Assert.Equal(0, Pref(game, "CHK_HOME_LVL_SELECT_OPEN")!.GetValue<int>());
        Assert.True(Clickable(game, "LVL_2"));
        Assert.False(Active(game, "Lock_2"));
        Assert.True(Active(game, "Lock_3"));
        Assert.True(Active(game, "SelectedLvl_1"));
        game.Run(1); // the strip has slid to level 1's place, its left edge at 0
        Assert.Equal(0f, game.Ok(new { cmd = "get", type = "HomeScreen", field = "lft_riht" })["value"]!.GetValue<float>());
        Assert.False(game.Ok(new { cmd = "get", type = "HomeScreen", field = "isnextpress" })["value"]!.GetValue<bool>());
        Assert.Equal(0, game.Quit());
    }

    [Fact]
    public void Starting_over_in_the_other_collection_and_switching_to_indonesian()
    {
        using var game = GameProcess.Start();
        game.Until("HomeScreen");
        EnterName(game, "Ravi");
        // These three values differ from the first-run ones on purpose, so the reset can be seen:
        // coins 2750 to 500, levels 6 to 1, kite 4 from 1 to 0.
        game.Ok(new { cmd = "pref", set = "TOTAL_COIN", @int = 2750 });
        game.Ok(new { cmd = "pref", set = "LVL_COMPLETED", @int = 6 });
        game.Ok(new { cmd = "pref", set = "KITE_4_MODE_1_BUY", @int = 1 });

        // The inventory opens on its kite page and its back button returns home.
        game.Ok(new { cmd = "click", @object = "BT_Inventory_KiteReel" });
        Assert.True(Active(game, "KiteSelect_Can") && Active(game, "KitePanel") && !Active(game, "HomeScreen_Can"));
        game.Ok(new { cmd = "click", @object = "BT_KiteSelect_Back" });
        Assert.True(Active(game, "HomeScreen_Can") && !Active(game, "KiteSelect_Can"));

        game.Ok(new { cmd = "click", @object = "BT_Setting" });
        Assert.True(Active(game, "Setting_Tab_Profile_Page"));
        game.Ok(new { cmd = "click", @object = "Setting_Tab_Sound" });
        Assert.True(Active(game, "Setting_Tab_Sound_Page") && !Active(game, "Setting_Tab_Profile_Page"));
        game.Ok(new { cmd = "click", @object = "Setting_Tab_Profile" });
        game.Ok(new { cmd = "click", @object = "BT_Control_Layout" });
        Assert.True(Active(game, "Control_POS_Change_Can"));
        game.Ok(new { cmd = "click", @object = "BT_Layout_Done" });
        // Choosing the other collection only opens the warning; the progress goes once YES is
        // pressed. The player's name survives the reset.
        game.Ok(new { cmd = "click", @object = "BT_Country_PAK" });
        Assert.True(Active(game, "LostAllData_Can"));
        game.Ok(new { cmd = "click", @object = "BT_LostAllData_Yes" });
        Assert.False(Active(game, "LostAllData_Can"));
        Assert.Equal(500, Pref(game, "TOTAL_COIN")!.GetValue<int>());
        Assert.Equal(1, Pref(game, "LVL_COMPLETED")!.GetValue<int>());
        Assert.Equal(0, Pref(game, "KITE_4_MODE_1_BUY")!.GetValue<int>());
        Assert.Equal(2, Pref(game, "IND_PAK_MODE_SELECT")!.GetValue<int>());
        Assert.Equal("Ravi", Pref(game, "MAIN_Player_NAME")!.GetValue<string>());
        Assert.Equal("PAKISTAN", game.Text("ModeName_TXT"));
        Assert.True(Active(game, "Flag_PAK") && !Active(game, "Flag_IND"));
        game.Ok(new { cmd = "click", @object = "BT_Setting_Back" });

        // The language: the ticks change at once, the labels when their screen is shown again.
        Assert.Equal("PLAY", game.Text("BT_HomeScreen_Play"));
        game.Ok(new { cmd = "click", @object = "BT_Language" });
        // IND in this button's name means Indonesian, whereas in Flag_IND and IND_PAK_MODE_SELECT
        // it means India.
        game.Ok(new { cmd = "click", @object = "BT_Language_IND" });
        Assert.Equal(1, Pref(game, "SELECTED_LAUNGUAGE")!.GetValue<int>());
        Assert.True(Active(game, "Selected_Indonesia") && !Active(game, "Selected_ENG"));
        // Going to the mode choice and back hides the home canvas and shows it again, which is
        // what refreshes its labels.
        game.Ok(new { cmd = "click", @object = "BT_HomeScreen_Play" });
        game.Ok(new { cmd = "click", @object = "BT_ModeSelect_Back" });
        // "MAIN" is the Indonesian word for play, not an English label.
        Assert.Equal("MAIN", game.Text("BT_HomeScreen_Play"));
        Assert.Equal("LEVEL", game.Text("BT_Missions"));
        game.Ok(new { cmd = "click", @object = "BT_Missions" });
        // Level 2 is locked again only because the reset put LVL_COMPLETED back to 1; with the 6
        // set earlier there would be no lock to press.
        game.Ok(new { cmd = "click", @object = "Lock_2" });
        Assert.Equal("SELESAIKAN TINGKAT SEBELUMNYA UNTUK MEMBUKA", game.Text("Valid_Info_Dialog_Body"));
        Assert.Equal(0, game.Quit());
    }

    [Fact]
    public void The_online_route_without_a_room_goes_back_home_with_a_message()
    {
        using var game = GameProcess.Start();
        game.Until("HomeScreen");
        game.Ok(new { cmd = "pref", set = "ONLINE_MODE", @int = 1 });
        game.Ok(new { cmd = "pref", set = "OFFLINE_ROOM_JOIN", @int = 0 });
        // Calls the method directly instead of clicking through the screens, so both preferences
        // must be set before it and the login cards can stay unanswered.
        game.Ok(new { cmd = "invoke", type = "HomeScreen", method = "BT_LVLSelect_NEXT" });
        game.Ok(new { cmd = "frames", n = 2 });
        Assert.Equal("Loading", game.Scene);
        // Must be read before waiting for the home screen, since the message belongs to the
        // loading scene.
        Assert.StartsWith("No room to join", game.Text("Loading_Status_TXT"));
        game.Until("HomeScreen");
        // The failed attempt also clears the online choice that was set to 1 above.
        Assert.Equal(0, Pref(game, "ONLINE_MODE")!.GetValue<int>());
        Assert.Equal(0, game.Quit());
        Assert.Contains("no room to play online in", game.Log); // the log is complete once the game has ended
    }
}
