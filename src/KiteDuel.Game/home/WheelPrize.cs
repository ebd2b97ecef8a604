using System.Globalization;
using KiteDuel.Engine.Core;
using KiteDuel.Engine.Storage;
using KiteDuel.Game.Foundation;
using KiteDuel.Game.Platform;

namespace KiteDuel.Game.Home;

/// <summary>
/// The prize of a wheel spin, decided when the spin starts and owed until it is paid once. The spin's cost and
/// the owed prize are written in the same frame, so whatever ends the game afterwards (a close, a quit, a kill)
/// the saved state holds either both or neither; <see cref="Settle"/> pays and forgets the prize in one step.
/// Both steps are written to the disk at once rather than with the next automatic save, so not even a kill in
/// the half second before it loses a prize or pays one twice.
/// </summary>
public static class WheelPrize
{
    /// <summary>What a kite or reel sector pays when every kite (or reel) of the set is owned.</summary>
    public const int ConsolationCoins = 100;

    /// <summary>One spin's award: coins, or the ownership key of the kite or reel it gave.</summary>
    /// <param name="Sector">The stop angle the spin was decided on.</param>
    /// <param name="Coins">Coins paid (the consolation included).</param>
    /// <param name="ItemKey">The ownership key of the kite or reel granted, or null.</param>
    /// <param name="ItemNumber">The number of the kite or reel given, 0 for coins.</param>
    /// <param name="Consolation">The item sector found everything of its kind owned.</param>
    public readonly record struct Award(int Sector, int Coins, SavedKey<int>? ItemKey, int ItemNumber, bool Consolation)
    {
        public bool IsItem => ItemKey != null;
        public bool IsKite => Sector == 360;
    }

    /// <summary>Spends one spin and owes the prize of <paramref name="sector"/>; false (nothing written) without spins.</summary>
    public static bool Start(KeyValueStore store, int sector)
    {
        ArgumentNullException.ThrowIfNull(store);
        if (store.Get(SavedKeys.TOTAL_SPIN) <= 0) return false;
        // A prize still owed from an earlier spin is paid first, so no spin ever overwrites another's prize.
        Settle(store);
        Wallet.AddSpins(store, -1);
        store.Set(SavedKeys.WHEEL_PRIZE, sector);
        store.Save(); // on the disk at once: a game killed from here on still owes this prize
        return true;
    }

    /// <summary>True while a spin's prize is owed.</summary>
    public static bool Owed(KeyValueStore store) => Sector(store) != 0;

    /// <summary>What the owed prize would pay now, without paying it; null when nothing is owed.</summary>
    public static Award? Peek(KeyValueStore store) => Sector(store) is int s and not 0 ? Evaluate(store, s) : null;

    /// <summary>Pays the owed prize, if any, and forgets it; returns what was paid.</summary>
    public static Award? Settle(KeyValueStore store)
    {
        ArgumentNullException.ThrowIfNull(store);
        if (Peek(store) is not { } award) return null;
        store.Delete(SavedKeys.WHEEL_PRIZE);
        if (award.ItemKey != null) store.Set(award.ItemKey, 1);
        if (award.Coins > 0) Wallet.AddCoins(store, award.Coins);
        store.Save();
        return award;
    }

    /// <summary>Says in a toast what a spin paid that the wheel itself did not get to show.</summary>
    public static void Tell(World world, Award prize)
    {
        string what = prize.IsItem
            ? Lauguage_script.Pick(world, (prize.IsKite ? "kite " : "reel ") + prize.ItemNumber, (prize.IsKite ? "layangan " : "gulungan ") + prize.ItemNumber)
            : "+" + prize.Coins.ToString(CultureInfo.InvariantCulture) + Lauguage_script.Pick(world, " coins", " koin");
        Toasts.Show(world, Lauguage_script.Pick(world, "Your last wheel spin won ", "Putaran roda terakhirmu: ") + what);
    }

    /// <summary>Coins of a coin sector: 500 at 73 degrees, 100 at 148, 200 at 288; 0 for the two item sectors.</summary>
    public static int SectorCoins(int sector) => sector switch { 73 => 500, 148 => 100, 288 => 200, _ => 0 };

    private static int Sector(KeyValueStore store) =>
        store.Get(SavedKeys.WHEEL_PRIZE) is var s && s is 73 or 148 or 215 or 288 or 360 ? s : 0;

    private static Award Evaluate(KeyValueStore store, int sector)
    {
        if (sector is not (215 or 360)) return new Award(sector, SectorCoins(sector), null, 0, false);
        int set = store.Get(SavedKeys.IND_PAK_MODE_SELECT);
        for (int k = 1; k <= SavedKeys.ItemsPerSet; k++)
        {
            var key = sector == 360 ? SavedKeys.KiteBuy(k, set) : SavedKeys.ReelBuy(k, set);
            if (store.Get(key) == 0) return new Award(sector, 0, key, k, false);
        }
        return new Award(sector, ConsolationCoins, null, 0, true);
    }
}
