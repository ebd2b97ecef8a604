namespace KiteDuel.Game.Tests.EndToEnd;

/// <summary>Levels played through the real executable: a crossing won by tapping, a crossing lost by not tapping.</summary>
public class LevelEndToEndTests
{
    /// <summary>
    /// Brings the centre computer kite across the player's string: its string, from its flyer's hand, is laid
    /// through the middle of the player's string. True once the strings are crossed.
    /// </summary>
    private static bool CrossStrings(GameProcess game)
    {
        game.Run(4); // the player's kite climbs to its hold
        foreach (var side in new[] { "Centre", "Left", "Right" })
        {
            var hand = game.Position("LinePoint1");
            var kite = game.Position("LinePoint2");
            var aiHand = game.Position("AI_LinePoint1_" + side);
            var middle = (hand + kite) / 2;
            var through = aiHand + 2 * (middle - aiHand);
            game.Ok(new { cmd = "place", @object = "AI_Kite_" + side, position = new[] { through.X, through.Y, through.Z } });
            for (int f = 0; f < 30; f++)
            {
                if (game.Static("FlyingKite.KitePatch") != 0) return true;
                game.Ok(new { cmd = "frames", n = 1 });
            }
        }
        return false;
    }

    private static GameProcess StartLevel(int level, int seed)
    {
        var game = GameProcess.Start(seed: seed);
        game.Restart(2, level);
        Assert.True(game.Ok(new { cmd = "active", @object = "Info_Can" })["active"]!.GetValue<bool>());
        game.Ok(new { cmd = "click", @object = "BT_Info_Dialog_OK" });
        return game;
    }

    [Fact]
    public void Level_1_is_won_by_tapping_at_the_decision_and_pays_and_unlocks()
    {
        using var game = StartLevel(1, seed: 10);
        int coins = game.Ok(new { cmd = "pref", get = "TOTAL_COIN" })["value"]!.GetValue<int>();
        Assert.Equal(1f, game.Static("Player_Camera.Kite_LVL_Target"));
        Assert.True(CrossStrings(game), "the strings did not cross");
        double start = game.Ok(new { cmd = "info" })["time"]!.GetValue<double>();
        game.Run(1.0);
        Assert.True(game.Ok(new { cmd = "active", @object = "HealthBar" })["active"]!.GetValue<bool>());
        double now = game.Ok(new { cmd = "info" })["time"]!.GetValue<double>();
        game.Run(Math.Max(0, start + 1.72 - now));
        for (int i = 0; i < 14; i++) game.Key("Up");
        game.Run(0.5);
        Assert.Equal(1f, game.Static("Player_Camera.TotalKite_Cutting"));
        game.Run(6);
        Assert.True(game.Ok(new { cmd = "active", @object = "LVL_Complete_Can" })["active"]!.GetValue<bool>());
        Assert.Equal(coins + 10, game.Ok(new { cmd = "pref", get = "TOTAL_COIN" })["value"]!.GetValue<int>());
        Assert.Equal(2, game.Ok(new { cmd = "pref", get = "LVL_COMPLETED" })["value"]!.GetValue<int>());
        Assert.Equal(0, game.Ok(new { cmd = "pref", get = "Mode_1_HighScore" })["value"]?.GetValue<int>() ?? 0);
        Assert.Equal(0, game.Quit());
    }

    [Fact]
    public void A_level_is_lost_by_not_tapping_and_ends_on_the_end_panel()
    {
        using var game = StartLevel(2, seed: 10);
        int coins = game.Ok(new { cmd = "pref", get = "TOTAL_COIN" })["value"]!.GetValue<int>();
        Assert.Equal(1f, game.Ok(new { cmd = "get", type = "Playarea", field = "LVL_MODE_KITE_LIFE" })["value"]!.GetValue<float>());
        Assert.True(CrossStrings(game), "the strings did not cross");
        game.Run(2.5); // no taps: the computer kite's count wins
        Assert.Equal(1f, game.Static("Playarea.CHK_GameOver"));
        game.Run(6);
        Assert.True(game.Ok(new { cmd = "active", @object = "LVL_Failed_Can_QuickMode" })["active"]!.GetValue<bool>());
        Assert.False(game.Ok(new { cmd = "active", @object = "Playarea_Can" })["active"]!.GetValue<bool>());
        Assert.Equal(coins, game.Ok(new { cmd = "pref", get = "TOTAL_COIN" })["value"]!.GetValue<int>());
        Assert.Equal(1, game.Ok(new { cmd = "pref", get = "LVL_COMPLETED" })["value"]!.GetValue<int>());
        Assert.Equal(0f, game.Static("Player_Camera.Offline_AI_score")); // the last life adds no point
        Assert.Equal(0, game.Quit());
    }
}
