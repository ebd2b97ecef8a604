using KiteDuel.Engine.Storage;

namespace KiteDuel.Game.Foundation;

/// <summary>
/// Every change to the coin balance and the spin count. Sums are done in 64 bits and held to 0 … the largest
/// balance, so a payout at the top of the range saturates instead of wrapping to a negative balance.
/// </summary>
public static class Wallet
{
    public const int MaxBalance = int.MaxValue;

    /// <summary>Adds <paramref name="coins"/> (a payout) to "TOTAL_COIN"; returns the new balance.</summary>
    public static int AddCoins(KeyValueStore store, int coins) => Add(store, SavedKeys.TOTAL_COIN, coins);

    /// <summary>Takes <paramref name="price"/> coins when the balance holds them; false (and nothing taken) otherwise.</summary>
    public static bool TrySpend(KeyValueStore store, int price)
    {
        ArgumentNullException.ThrowIfNull(store);
        if (price < 0 || store.Get(SavedKeys.TOTAL_COIN) < price) return false;
        Add(store, SavedKeys.TOTAL_COIN, -price);
        return true;
    }

    /// <summary>Adds <paramref name="spins"/> to "TOTAL_SPIN"; returns the new count.</summary>
    public static int AddSpins(KeyValueStore store, int spins) => Add(store, SavedKeys.TOTAL_SPIN, spins);

    /// <summary><paramref name="a"/> + <paramref name="b"/> held to 0 … <see cref="MaxBalance"/>.</summary>
    public static int SaturatingSum(int a, int b) => (int)Math.Clamp((long)a + b, 0L, MaxBalance);

    private static int Add(KeyValueStore store, SavedKey<int> key, int amount)
    {
        ArgumentNullException.ThrowIfNull(store);
        int sum = SaturatingSum(store.Get(key), amount);
        store.Set(key, sum);
        return sum;
    }
}
