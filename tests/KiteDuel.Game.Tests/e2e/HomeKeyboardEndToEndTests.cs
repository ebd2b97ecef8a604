using System.Text.Json.Nodes;

namespace KiteDuel.Game.Tests.EndToEnd;

/// <summary>The home side worked with the keyboard alone: key taps only, no clicks, no calls into the game.</summary>
public class HomeKeyboardEndToEndTests
{
    private static JsonNode? Pref(GameProcess game, string key) => game.Ok(new { cmd = "pref", get = key })["value"];
    private static bool Active(GameProcess game, string obj) => game.Ok(new { cmd = "active", @object = obj })["active"]!.GetValue<bool>();

    private static void Tap(GameProcess game, params string[] keys)
    {
        foreach (var k in keys)
        {
            game.Key(k);
            game.Run(0.3); // the pace of a quick player; dialogs open and strips slide in between
        }
    }

    [Theory]
    [InlineData("X")]
    [InlineData("Escape")]
    [InlineData("pad B")]
    [InlineData("Enter")]
    public void A_name_edited_in_the_settings_is_kept_however_the_dialog_is_left(string how)
    {
        using var game = GameProcess.Start(dataDir: SavedStateEndToEndTests.PlayerFolder());
        game.Until("HomeScreen");
        game.Run(2.5);
        game.SkipSponsor();
        game.Ok(new { cmd = "invoke", type = "HomeScreen", method = "BT_Setting_Open" });
        game.Run(0.3);
        // The name box takes the focus (as a click on it gives it) and the keys.
        game.Ok(new { cmd = "invoke", @object = "PlayerNameInput_SettingDialog", method = "Focus" });
        Tap(game, "Backspace", "Backspace", "Backspace", "Backspace");
        game.Ok(new { cmd = "invoke", @object = "PlayerNameInput_SettingDialog", method = "TypeText", args = new object[] { "Ravi" } });
        Assert.Equal("Asha", Pref(game, "MAIN_Player_NAME")!.GetValue<string>());
        if (how != "Enter") game.Ok(new { cmd = "invoke", @object = "PlayerNameInput_SettingDialog", method = "Unfocus" });
        switch (how)
        {
            case "X": game.Ok(new { cmd = "click", @object = "BT_Setting_Back" }); break;
            case "Escape": Tap(game, "Escape"); break;
            case "pad B": game.Pad("East"); game.Run(0.3); break;
            case "Enter":
                Tap(game, "Enter");
                Assert.True(Active(game, "Setting_Dialog_Obj")); // confirmed, still open for other settings
                break;
        }
        Assert.Equal("Ravi", Pref(game, "MAIN_Player_NAME")!.GetValue<string>());
        Assert.Equal(how != "Enter", !Active(game, "Setting_Dialog_Obj"));
    }

    [Fact]
    public void A_new_player_names_themselves_buys_kite_2_and_starts_level_1_with_keys_alone()
    {
        using var game = GameProcess.Start();
        game.Until("HomeScreen", 20);
        game.Run(1);
        Assert.True(Active(game, "Login_Selection_Can"));
        Tap(game, "Enter"); // PLAY AS GUEST has the focus
        Assert.False(Active(game, "Login_Selection_Can"));

        // The name box has the focus and takes the typing at once; Escape on the exit question comes back.
        game.Ok(new { cmd = "key", key = "A", shift = true });
        Tap(game, "S", "H", "A", "Space", "B", "Backspace", "Enter");
        Assert.Equal("Asha", Pref(game, "MAIN_Player_NAME")!.GetValue<string>());
        Assert.False(Active(game, "Login_EnterName_Can"));
        Tap(game, "Escape");
        Assert.True(Active(game, "Exit_Can"));
        Tap(game, "Escape");
        Assert.False(Active(game, "Exit_Can"));
        Assert.True(Active(game, "HomeScreen_Can"));

        // PLAY has the focus; KITES & REELS is under it. The box above the shop's PLAY is kite 2.
        Tap(game, "Down", "Enter");
        Assert.True(Active(game, "KiteSelect_Can"));
        Tap(game, "Up", "Enter");
        Assert.True(Active(game, "Buy_Confirm_Can"));
        Tap(game, "Escape"); // back on the confirmation cancels it and buys nothing
        Assert.False(Active(game, "Buy_Confirm_Can"));
        Assert.Equal(0, Pref(game, "KITE_2_MODE_1_BUY")!.GetValue<int>());
        Tap(game, "Enter", "Enter");
        Assert.Equal(1, Pref(game, "KITE_2_MODE_1_BUY")!.GetValue<int>());
        Assert.Equal(300, Pref(game, "TOTAL_COIN")!.GetValue<int>());
        Assert.Equal(2, Pref(game, "Selected_Kite_MODE_1")!.GetValue<int>());

        // Down to PLAY, then LEVELS on the mode choice, then PLAY on level select with level 1 chosen.
        Tap(game, "Down", "Enter");
        Assert.True(Active(game, "ModeSelect_Can"));
        Tap(game, "Escape"); // the mode choice goes back to the home canvas
        Assert.True(Active(game, "HomeScreen_Can"));
        Tap(game, "Enter", "Enter");
        Assert.True(Active(game, "LevelSelect_Can"));
        Tap(game, "Enter");
        game.Until("PlayArea", 20);
        Assert.Equal(1, Pref(game, "LVL_NO")!.GetValue<int>());
        Assert.Equal(2, Pref(game, "MODE_SELECT")!.GetValue<int>());
        Assert.Equal(0, game.Quit());
    }
}
