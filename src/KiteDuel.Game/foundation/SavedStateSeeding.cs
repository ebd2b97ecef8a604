using KiteDuel.Engine.Storage;

namespace KiteDuel.Game.Foundation;

/// <summary>The seeding of the saved state on a first start, and the writes every home start makes.</summary>
/// Each seed is guarded by its own one-time marker; markers are tested for zero or non-zero only.
public static class SavedStateSeeding
{
    public const int DoneMarker = 100;
    public const int StartingCoins = 500;
    public const float StartingVolume = 0.5f;
    public const int StartingAvatar = 3;

    /// <summary>The saved-state part of the home screen's start, in its fixed order.</summary>
    /// Every saved value is first brought to its kind and range (SavedKeyTable), and every seed writes only keys
    /// that are absent: a lost or mistyped marker re-runs a seed, and the seed then changes nothing the player has.
    /// <param name="store">The saved state.</param>
    /// <param name="snapshot">The presence-chat client's capture, or null when that client does not exist;
    /// the restore after the migration waits for a start at which it exists.</param>
    /// The daily roll-over, the arrival flags and the settings refresh come later in the same start.
    public static void HomeStart(KeyValueStore store, MigrationSnapshot? snapshot)
    {
        ArgumentNullException.ThrowIfNull(store);
        SavedKeyTable.Normalize(store);
        store.Set(SavedKeys.RATE_REWARD_ONETIME, DoneMarker);
        store.Set(SavedKeys.SHARE_REWARD_ONETIME, DoneMarker);

        if (store.Get(SavedKeys.OneTIME_Value_SET) == 0)
            FirstRunSeed(store);

        if (snapshot is not null && store.Get(SavedKeys.MULTIPLAYER_NEW_Update) == MigrationSnapshot.MarkerCaptured)
            RestoreAfterMigration(store, snapshot);

        if (store.Get(SavedKeys.NEW_UPDATE_OneTIME_Value_SET) == 0)
            SecondSeed(store);

        store.Set(SavedKeys.ONLINE_MODE, 0);
        store.Set(SavedKeys.OFFLINE_ROOM_JOIN, 0);
        store.Set(SavedKeys.FIRST_TIME_SELECT_COUNTRY, DoneMarker);
    }

    /// <summary>Country set 1 and a new player's progress; only absent keys are written.</summary>
    internal static void FirstRunSeed(KeyValueStore store)
    {
        Seed(store, SavedKeys.IND_PAK_MODE_SELECT, 1);
        NewPlayerProgress(store, overwrite: false);
        store.Set(SavedKeys.OneTIME_Value_SET, DoneMarker);
    }

    /// <summary>
    /// What a new player starts with: kite and reel 1 of both sets owned and selected, level 1, the weekly and
    /// daily scores 0, 500 coins. The first start seeds it; "lose all data" writes it over the old progress.
    /// </summary>
    internal static void NewPlayerProgress(KeyValueStore store, bool overwrite)
    {
        void Write(SavedKey<int> key, int value)
        {
            if (overwrite || !store.Has(key)) store.Set(key, value);
        }

        for (int set = 1; set <= SavedKeys.SetCount; set++)
        {
            Write(SavedKeys.KiteBuy(1, set), 1);
            Write(SavedKeys.ReelBuy(1, set), 1);
        }
        for (int set = 1; set <= SavedKeys.SetCount; set++)
        {
            Write(SavedKeys.SelectedKite(set), 1);
            Write(SavedKeys.SelectedReel(set), 1);
        }
        Write(SavedKeys.LVL_NO, 1);
        Write(SavedKeys.LVL_COMPLETED, 1);
        Write(SavedKeys.WEEKLY_HighScore, 0);
        Write(SavedKeys.DAILY_HighScore, 0);
        Write(SavedKeys.TOTAL_COIN, StartingCoins);
    }

    /// <summary>Writes the captured progress back over the first-run seed and completes the migration.</summary>
    /// Single values are written only when the remembered value is above 0, so a new install keeps its seed
    /// (500 coins rather than 0). Ownership is written for every kite and reel; number 1 is always owned.
    internal static void RestoreAfterMigration(KeyValueStore store, MigrationSnapshot snapshot)
    {
        WriteIfPositive(store, SavedKeys.IND_PAK_MODE_SELECT, snapshot.Selected_Country);
        WriteIfPositive(store, SavedKeys.FIRST_TIME_SELECT_COUNTRY, snapshot.Country_Open_Val);
        WriteIfPositive(store, SavedKeys.TOTAL_COIN, snapshot.Old_Coin);
        WriteIfPositive(store, SavedKeys.LVL_COMPLETED, snapshot.Old_LVL);
        WriteIfPositive(store, SavedKeys.Mode_1_HighScore, snapshot.Old_Score);

        for (int set = 1; set <= SavedKeys.SetCount; set++)
        {
            int[] kites = snapshot.Owned(kites: true, set);
            int[] reels = snapshot.Owned(kites: false, set);
            for (int k = 1; k <= SavedKeys.ItemsPerSet; k++)
            {
                store.Set(SavedKeys.KiteBuy(k, set), k == 1 ? 1 : kites[k - 1]);
                store.Set(SavedKeys.ReelBuy(k, set), k == 1 ? 1 : reels[k - 1]);
            }
        }

        WriteIfPositive(store, SavedKeys.SelectedKite(1), snapshot.Selected_Old_Kite_Ind);
        WriteIfPositive(store, SavedKeys.SelectedReel(1), snapshot.Selected_Old_Reel_Ind);
        WriteIfPositive(store, SavedKeys.SelectedKite(2), snapshot.Selected_Old_Kite_Pak);
        WriteIfPositive(store, SavedKeys.SelectedReel(2), snapshot.Selected_Old_Reel_Pak);

        store.Set(SavedKeys.MULTIPLAYER_NEW_Update, MigrationSnapshot.MarkerRestored);
        store.Delete(SavedKeys.MULTIPLAYER_NEW_Update_Carry);
    }

    /// <summary>Volumes at one half and the level choice back to 1; level progress is only raised to 1.</summary>
    /// This seed runs on the same start as the restore after the migration, so lowering "LVL_COMPLETED"
    /// to 1 here would throw away the unlocked levels that were restored a moment before.
    /// Only absent keys are written, so a lost marker never resets the player's volumes or level choice.
    internal static void SecondSeed(KeyValueStore store)
    {
        Seed(store, SavedKeys.MUSIC_VOLUME, StartingVolume);
        Seed(store, SavedKeys.TAP_SOUND_VOLUME, StartingVolume);
        Seed(store, SavedKeys.SOUND_VOLUME, StartingVolume);
        Seed(store, SavedKeys.LVL_NO, 1);
        if (store.Get(SavedKeys.LVL_COMPLETED) < 1)
            store.Set(SavedKeys.LVL_COMPLETED, 1);
        store.Set(SavedKeys.NEW_UPDATE_OneTIME_Value_SET, DoneMarker);
    }

    /// <summary>The free-coin bookkeeping's first start: button 1 available, no exit moment pending.</summary>
    public static void FreeCoinFirstStart(KeyValueStore store)
    {
        ArgumentNullException.ThrowIfNull(store);
        if (store.Get(SavedKeys.One_Time_SET) != 0)
            return;
        Seed(store, SavedKeys.FREECOIN_ENABLE_TIME, 0f);
        Seed(store, SavedKeys.FOUCUS_SSS, 0);
        store.Set(SavedKeys.One_Time_SET, 1);
    }

    /// <summary>The room manager's first start: the avatar becomes number 3.</summary>
    public static void RoomManagerFirstStart(KeyValueStore store)
    {
        ArgumentNullException.ThrowIfNull(store);
        if (store.Get(SavedKeys.Avtar_DEFAULT_VALUE_SET_ONETIME) != 0)
            return;
        if (!store.Has(SavedKeys.Selected_Avtar_ID) || store.Get(SavedKeys.Selected_Avtar_ID) <= 0)
            store.Set(SavedKeys.Selected_Avtar_ID, StartingAvatar);
        store.Set(SavedKeys.Avtar_DEFAULT_VALUE_SET_ONETIME, DoneMarker);
    }

    private static void Seed(KeyValueStore store, SavedKey<int> key, int value)
    {
        if (!store.Has(key)) store.Set(key, value);
    }

    private static void Seed(KeyValueStore store, SavedKey<float> key, float value)
    {
        if (!store.Has(key)) store.Set(key, value);
    }

    private static void WriteIfPositive(KeyValueStore store, SavedKey<int> key, int value)
    {
        if (value > 0)
            store.Set(key, value);
    }
}
