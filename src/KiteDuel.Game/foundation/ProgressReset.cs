using KiteDuel.Engine.Storage;

namespace KiteDuel.Game.Foundation;

/// <summary>"Lose all data": the country choice in the settings dialog that starts the collection over.</summary>
/// Only progress is reset. Name, login kind, avatar, audio and language settings, the weekly carry-over, the
/// day of the last roll-over, the match history, the control layout and the one-time markers all survive.
public static class ProgressReset
{
    public const int StartingCoins = SavedStateSeeding.StartingCoins;

    /// <summary>The country button: remembers the wanted set until the player confirms.</summary>
    public static void Request(KeyValueStore store, int wantedSet)
    {
        ArgumentNullException.ThrowIfNull(store);
        store.Set(SavedKeys.CURRENT_ACTION_ID, wantedSet);
    }

    /// <summary>The confirmation: resets progress and applies the requested set; returns that set (1 or 2).</summary>
    /// The caller then locks the level buttons again from "LVL_COMPLETED" and shows the chosen set.
    public static int Confirm(KeyValueStore store)
    {
        ArgumentNullException.ThrowIfNull(store);
        // Every kite and reel but number 1 goes back to the shop; number 1 and the rest come from a new player's progress.
        for (int set = 1; set <= SavedKeys.SetCount; set++)
        {
            for (int k = 2; k <= SavedKeys.ItemsPerSet; k++)
            {
                store.Set(SavedKeys.KiteBuy(k, set), 0);
                store.Set(SavedKeys.ReelBuy(k, set), 0);
            }
        }
        SavedStateSeeding.NewPlayerProgress(store, overwrite: true);
        store.Set(SavedKeys.Mode_1_HighScore, 0);
        store.Set(SavedKeys.TOTAL_SPIN, 1);
        store.Set(SavedKeys.FREECOIN_ENABLE_TIME, 0f);
        store.Set(SavedKeys.FREECOIN_ENABLE_TIME_2, 0f);
        store.Set(SavedKeys.FREECOIN_ENABLE_TIME_3, 0f);

        int chosen = store.Get(SavedKeys.CURRENT_ACTION_ID) == 1 ? 1 : 2;
        store.Set(SavedKeys.IND_PAK_MODE_SELECT, chosen);
        return chosen;
    }
}
