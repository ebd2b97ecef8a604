/*
 * Spins the wheel in a headless game, leaves the spin in one of three ways, and compares the save
 * with what the chosen sector owes. The sector is read from WHEEL_PRIZE straight after the click,
 * so the expected prize is known before the spin ends. Escape stays in the same process, while a
 * quit or a kill is followed by a new game on the same folder, which must settle the prize from
 * the saved data.
 */
using System.Text.Json.Nodes;
using KiteDuel.Game.Home;

namespace KiteDuel.Game.Tests.EndToEnd;

/// <summary>The fortune wheel in the real game: however a spin is left (a key, a quit, a kill), its prize is paid once.</summary>
public class WheelEndToEndTests
{
    private static JsonNode? Pref(GameProcess game, string key) => game.Ok(new { cmd = "pref", get = key })["value"];
    /// <summary>
    /// A key that was never written counts as 0, so the checks below work for items not yet owned.
    /// </summary>
    private static int Int(GameProcess game, string key) => Pref(game, key)?.GetValue<int>() ?? 0;

    private static GameProcess Home(string dir, int seed)
    {
        var game = GameProcess.Start(seed: seed, dataDir: dir);
        game.Until("HomeScreen");
        game.Run(2.2); // the arrival's sponsor card comes two seconds in
        game.SkipSponsor();
        return game;
    }

    [Theory]
    [InlineData("Escape just after the stop", 6.2, 1)]
    [InlineData("Escape just after the stop", 6.2, 2)]
    [InlineData("Escape a second after the stop", 7.1, 3)]
    [InlineData("quit mid-spin", 2.0, 4)]
    [InlineData("quit just after the stop", 6.5, 5)]
    [InlineData("killed mid-spin", 3.0, 6)]
    public void A_spins_prize_is_paid_once_however_the_spin_is_left(string how, double after, int seed)
    {
        string dir = SavedStateEndToEndTests.PlayerFolder(("TOTAL_SPIN", 2), ("ACCEPT_DATE", DateTime.Now.ToString("yyyy-MM-dd")));
        // Not a using declaration, because the variable is given a second process after a quit or
        // a kill; each is disposed by hand.
        var game = Home(dir, seed);
        int coins = Int(game, "TOTAL_COIN");
        game.Ok(new { cmd = "click", @object = "Spin_BT" });
        game.Run(0.1);
        game.Ok(new { cmd = "click", @object = "TurnButton" });
        int sector = Int(game, "WHEEL_PRIZE");
        Assert.Contains(sector, new[] { 73, 148, 215, 288, 360 }); // decided and saved as the spin starts
        Assert.Equal(1, Int(game, "TOTAL_SPIN"));
        // Only sectors 360 and 215 also give an item; for the others the item check is skipped.
        string? item = sector switch { 360 => "KITE_2_MODE_2_BUY", 215 => "REEL_2_MODE_2_BUY", _ => null };
        game.Run(after);
        if (how.StartsWith("Escape", StringComparison.Ordinal))
        {
            game.Key("Escape");
            game.Run(3);
        }
        else
        {
            if (how.StartsWith("quit", StringComparison.Ordinal)) Assert.Equal(0, game.Quit());
            else { game.Run(1); game.Dispose(); } // killed once the last writes reached the disk
            game.Dispose();
            game = Home(dir, seed);
            game.Run(3);
        }
        // Equality catches both failures: a lost prize leaves the total short, and one paid twice
        // overshoots it by SectorCoins(sector).
        Assert.Equal(coins + WheelPrize.SectorCoins(sector), Int(game, "TOTAL_COIN"));
        if (item != null) Assert.Equal(1, Int(game, item));
        Assert.Equal(0, Int(game, "WHEEL_PRIZE"));
        // Still 1 of the 2 spins, so coming back neither used up another spin nor returned the one
        // spent.
        Assert.Equal(1, Int(game, "TOTAL_SPIN"));
        game.Dispose();
    }
}
