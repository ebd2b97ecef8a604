namespace KiteDuel.Game.Tests.EndToEnd;

/// <summary>What a duel's read-outs say: one tap speed shown one way everywhere, lives called lives, and why a level was lost.</summary>
public class DuelReadoutsEndToEndTests
{
    [Fact]
    public void The_duel_bar_and_the_tap_speed_panel_agree_and_the_end_panel_gives_both_speeds_of_the_decision()
    {
        using var g = GameProcess.Start();
        g.Restart(2, level: 2);
        g.Key("Enter"); // PLAY
        Assert.Equal("LIVES: 1", g.Text("Kite_Life_TXT"));
        Assert.True(g.CrossStrings(), "no crossing");
        g.Run(0.3);
        // Resting hands: both say 0.0, the bar with the figure to beat.
        Assert.Equal("0.0", g.Text("SwipeUP_Speed_TXT"));
        Assert.StartsWith("YOUR TAP SPEED <color=#FF6B5B>0.0</color>   TO BEAT <color=#FFCC00>", g.Text("Duel_Speed_TXT"));
        for (int i = 0; i < 3; i++) g.Key("Up");
        g.Run(0.05);
        string panel = g.Text("SwipeUP_Speed_TXT");
        Assert.Equal("14.5", panel);
        Assert.Contains(">" + panel + "</color>", g.Text("Duel_Speed_TXT"));
        g.Run(6); // no more taps: the duel is lost, and level 2 has one life
        Assert.True(KeyboardPlay.Active(g, "LVL_Failed_Can_QuickMode"));
        string duel = g.Text("End_Duel_TXT");
        Assert.StartsWith("You lost the duel: you 0.0, rival ", duel);
        float rival = float.Parse(duel["You lost the duel: you 0.0, rival ".Length..], System.Globalization.CultureInfo.InvariantCulture);
        Assert.InRange(rival, 17f, 29f); // a computer kite's strength past level 1
        Assert.Equal(0, g.Quit());
    }

    /// <summary>
    /// A kite cut in level 2 (two to cut), then the pause menu's HOME: the player is told the cut pays nothing
    /// if they leave now; Escape stays, LEAVE goes home with the coins as they were.
    /// </summary>
    [Fact]
    public void Leaving_a_level_with_cuts_from_the_pause_menu_says_first_that_it_pays_nothing()
    {
        using var g = GameProcess.Start();
        g.Restart(2, level: 2);
        g.Key("Enter");
        int coins = g.Ok(new { cmd = "pref", get = "TOTAL_COIN" })["value"]!.GetValue<int>();
        Assert.True(g.CrossStrings(), "no crossing");
        g.TapThroughCrossing();
        Assert.Equal(1, g.Static("Player_Camera.TotalKite_Cutting"));
        g.Run(1.5);
        g.Key("Escape");
        g.SkipSponsor();
        g.Ok(new { cmd = "click", @object = "BT_Home_Pause" });
        g.Run(0.1);
        Assert.Equal("PlayArea", g.Scene);
        Assert.True(KeyboardPlay.Active(g, "Leave_Confirm_Can"), "no warning before leaving");
        Assert.Contains("cut 1 kite", g.Text("Leave_Body_TXT"));
        Assert.Contains("pays nothing", g.Text("Leave_Body_TXT"));
        g.Key("Escape"); // stays
        Assert.False(KeyboardPlay.Active(g, "Leave_Confirm_Can"));
        Assert.True(KeyboardPlay.Active(g, "Pause_Can"));
        g.Ok(new { cmd = "click", @object = "BT_Home_Pause" });
        g.Run(0.1);
        g.Ok(new { cmd = "click", @object = "BT_Leave_Confirm" });
        g.Until("HomeScreen", 20);
        Assert.Equal(coins, g.Ok(new { cmd = "pref", get = "TOTAL_COIN" })["value"]!.GetValue<int>());
        Assert.Equal(0, g.Quit());
    }
}
