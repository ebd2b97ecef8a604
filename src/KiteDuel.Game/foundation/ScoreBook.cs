using KiteDuel.Engine.Storage;

namespace KiteDuel.Game.Foundation;

/// <summary>The best-score keys, updated at the end of every play with the number of kites cut.</summary>
public static class ScoreBook
{
    /// <summary>Records a play: the all-time best, the day's best and, with the day's best, the week's score.</summary>
    /// The week's score is the carry-over of the earlier days of the week plus today's best.
    public static void RecordPlay(KeyValueStore store, int kitesCut)
    {
        ArgumentNullException.ThrowIfNull(store);
        ArgumentOutOfRangeException.ThrowIfNegative(kitesCut);

        if (kitesCut >= store.Get(SavedKeys.Mode_1_HighScore))
            store.Set(SavedKeys.Mode_1_HighScore, kitesCut);

        if (kitesCut >= store.Get(SavedKeys.DAILY_HighScore))
        {
            store.Set(SavedKeys.DAILY_HighScore, kitesCut);
            store.Set(SavedKeys.WEEKLY_HighScore, store.Get(SavedKeys.TEMP_WEEKLY_HighScore) + kitesCut);
        }
    }
}
