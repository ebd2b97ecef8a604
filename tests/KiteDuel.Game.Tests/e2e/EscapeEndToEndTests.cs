namespace KiteDuel.Game.Tests.EndToEnd;

/// <summary>
/// Escape goes back one step wherever a desktop player presses it, and asks whether to leave only on the home
/// screen itself: key taps through the real executable.
/// </summary>
public class EscapeEndToEndTests
{
    private static bool Active(GameProcess g, string obj) => KeyboardPlay.Active(g, obj);

    private static void Escape(GameProcess g)
    {
        g.Key("Escape");
        g.Run(0.3);
    }

    [Fact]
    public void Escape_steps_back_from_level_select_the_shop_and_the_private_room_and_asks_to_leave_only_at_home()
    {
        // A room service address where none answers: the private room's card opens all the same.
        var nobody = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        nobody.Start();
        int port = ((System.Net.IPEndPoint)nobody.LocalEndpoint).Port;
        nobody.Stop();
        using var game = GameProcess.Start(extra: ["--server", $"ws://127.0.0.1:{port}/ws"]);
        game.Until("HomeScreen", 20);
        game.Ok(new { cmd = "pref", set = "MAIN_Player_NAME", @string = "Asha" });
        game.Ok(new { cmd = "pref", set = "MULTIPLAYER_FIRSTTIME_NAME_ENTER_NEW", @int = 100 });
        game.Ok(new { cmd = "invoke", type = "HomeScreen", method = "BT_Guest_Login" });
        game.Run(0.5);
        foreach (var card in new[] { "Login_Selection_Can", "Login_EnterName_Can" })
            if (Active(game, card)) Escape(game);

        // (where the player is, how they got there) -> one Escape brings them back to the home canvas.
        foreach (var (screen, open) in new (string, string)[] { ("LevelSelect_Can", "BT_Tournament_Mode"), ("KiteSelect_Can", "BT_Inventory_KiteReel") })
        {
            game.Ok(new { cmd = "invoke", type = "HomeScreen", method = open });
            game.Run(0.3);
            Assert.True(Active(game, screen));
            Escape(game);
            Assert.False(Active(game, screen), $"Escape left {screen} open");
            Assert.False(Active(game, "Exit_Can"), $"Escape on {screen} asked to leave the game");
            Assert.True(Active(game, "HomeScreen_Can"));
        }
        // The shop's reel page goes back to its kite page first, as its back button does.
        game.Ok(new { cmd = "invoke", type = "HomeScreen", method = "BT_Inventory_KiteReel" });
        game.Ok(new { cmd = "invoke", type = "HomeScreen", method = "ChangePanel", args = new[] { 1 } });
        game.Run(0.5);
        Escape(game);
        Assert.True(Active(game, "KiteSelect_Can"));
        Escape(game);
        Assert.True(Active(game, "HomeScreen_Can"));

        // The private room's card closes.
        game.Ok(new { cmd = "invoke", type = "HomeScreen", method = "BT_HomeScreen_Play" });
        game.Ok(new { cmd = "invoke", type = "HomeScreen", method = "BT_M_Mode_PrivateRoom" });
        game.Run(0.3);
        Assert.True(Active(game, "Create_Join_WithCode_Can"));
        Escape(game);
        Assert.False(Active(game, "Create_Join_WithCode_Can"));
        Assert.True(Active(game, "ModeSelect_Can"));
        Escape(game);
        Assert.True(Active(game, "HomeScreen_Can"));

        // Only here does it ask, and a second Escape takes the question back.
        Escape(game);
        Assert.True(Active(game, "Exit_Can"));
        Escape(game);
        Assert.False(Active(game, "Exit_Can"));
        Assert.Equal(0, game.Quit());
    }

    [Fact]
    public void Escape_on_level_complete_goes_to_level_select()
    {
        using var game = GameProcess.Start(seed: 10);
        game.Restart(2, 1);
        game.Ok(new { cmd = "click", @object = "BT_Info_Dialog_OK" });
        Assert.True(game.CrossStrings(), "the strings did not cross");
        Assert.True(game.TapThroughCrossing(), "no health bar during the crossing");
        game.Run(6);
        Assert.True(Active(game, "LVL_Complete_Can"));
        foreach (var over in new[] { "Reward_Collect_Can", "RateUS_Can" })
            if (Active(game, over)) Escape(game); // a card over the panel goes first, one step at a time
        Assert.True(Active(game, "LVL_Complete_Can"));
        Escape(game);
        game.Until("HomeScreen");
        game.Run(0.5);
        Assert.True(Active(game, "LevelSelect_Can"));
        Assert.Equal(0, game.Quit());
    }
}
