/*
 * Plays single levels from start to end panel and checks what each outcome does to the stored
 * coins and level progress. Both tests open a level through the same helper, read the coins before
 * play, make the strings cross, and then either tap through the crossing or let time pass. Coins
 * are compared with that first reading, so the starting balance does not matter.
 */
namespace KiteDuel.Game.Tests.EndToEnd;

/// <summary>Levels played through the real executable: a crossing won by tapping, a crossing lost by not tapping.</summary>
public class LevelEndToEndTests
{
    /// <summary>
    /// The info panel has to be dismissed before play, so the level is handed over already running.
    /// The caller owns the process and disposes it.
    /// </summary>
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
        Assert.True(game.CrossStrings(), "the strings did not cross");
        Assert.True(game.TapThroughCrossing(), "no health bar during the crossing");
        Assert.Equal(1f, game.Static("Player_Camera.TotalKite_Cutting"));
        // The end panel is not expected at the moment of the cut, so six seconds of play pass
        // before it and the rewards are checked.
        game.Run(6);
        Assert.True(game.Ok(new { cmd = "active", @object = "LVL_Complete_Can" })["active"]!.GetValue<bool>());
        Assert.Equal(coins + 10, game.Ok(new { cmd = "pref", get = "TOTAL_COIN" })["value"]!.GetValue<int>());
        // Winning level 1 leaves 2 here, while the lost level in the other test leaves 1, so the
        // value moves on only with a win.
        Assert.Equal(2, game.Ok(new { cmd = "pref", get = "LVL_COMPLETED" })["value"]!.GetValue<int>());
        // A score that was never stored comes back as null and counts as 0; a level win must not
        // write a high score for this mode.
        Assert.Equal(0, game.Ok(new { cmd = "pref", get = "Mode_1_HighScore" })["value"]?.GetValue<int>() ?? 0);
        Assert.Equal(0, game.Quit());
    }

    [Fact]
    public void A_level_is_lost_by_not_tapping_and_ends_on_the_end_panel()
    {
        using var game = StartLevel(2, seed: 10);
        int coins = game.Ok(new { cmd = "pref", get = "TOTAL_COIN" })["value"]!.GetValue<int>();
        // With a single life, one lost crossing is enough to end the level.
        Assert.Equal(1f, game.Ok(new { cmd = "get", type = "Playarea", field = "LVL_MODE_KITE_LIFE" })["value"]!.GetValue<float>());
        Assert.True(game.CrossStrings(), "the strings did not cross");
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
