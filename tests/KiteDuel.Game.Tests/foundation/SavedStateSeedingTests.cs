/*
 * Follows the saved state from launch to the home screen: seeding of a new install, later starts,
 * and the migration of a store written before it existed. FirstHomeStart runs the steps in the
 * game's order. Capture reads the old progress and wipes the store, HomeStart seeds it and puts
 * the snapshot back, then the daily rollover and the room manager's seeds run. OldReleaseStore
 * supplies the old state and AssertOldProgressSurvived checks what must come through. One test
 * uses stores in a temporary folder to imitate a process that dies between wipe and restore.
 */
using KiteDuel.Engine.Storage;
using KiteDuel.Game.Foundation;

namespace KiteDuel.Game.Tests.Foundation;

public class SavedStateSeedingTests
{
    /// <summary>
    /// A fixed day keeps the daily rollover independent of the date on which the tests run.
    /// </summary>
    private static readonly DateOnly Tuesday = new(2026, 12, 22);

    /// <summary>What the game does with the saved state from launch up to the home screen.</summary>
    private static MigrationSnapshot FirstHomeStart(KeyValueStore store, bool chatClient = true)
    {
        // Capture has to come before HomeStart, because it takes the old values out of the store
        // that HomeStart then seeds. Without the chat client there is no snapshot, and HomeStart
        // gets null.
        MigrationSnapshot? snapshot = chatClient ? MigrationSnapshot.Capture(store) : null;
        SavedStateSeeding.HomeStart(store, snapshot);
        DailyRollover.Run(store, Tuesday);
        SavedStateSeeding.RoomManagerFirstStart(store);
        // An empty snapshot stands in for null, so a caller can read its fields without a check.
        return snapshot ?? new MigrationSnapshot();
    }

    [Fact]
    public void ANewInstallStartsWithTheSeededCollection()
    {
        var store = KeyValueStore.InMemory();
        MigrationSnapshot snapshot = FirstHomeStart(store);

        // A new store has no progress to remember, so the snapshot holds zeros and the seeds below
        // are not overwritten by a restore.
        Assert.Equal(0, snapshot.Old_Coin);
        Assert.All(snapshot.Old_Kite_Pak, v => Assert.Equal(0, v));

        Assert.Equal(500, store.Get(SavedKeys.TOTAL_COIN));
        Assert.Equal(1, store.Get(SavedKeys.IND_PAK_MODE_SELECT));
        for (int set = 1; set <= 2; set++)
        {
            Assert.Equal((1, 1), (store.Get(SavedKeys.SelectedKite(set)), store.Get(SavedKeys.SelectedReel(set))));
            for (int k = 1; k <= 15; k++)
            {
                // Stored, not merely absent: the restore writes every one of them.
                Assert.Equal(k == 1 ? 1 : 0, store.GetRaw(SavedKeys.KiteBuy(k, set).Name));
                Assert.Equal(k == 1 ? 1 : 0, store.GetRaw(SavedKeys.ReelBuy(k, set).Name));
            }
        }
        Assert.Equal((1, 1), (store.Get(SavedKeys.LVL_NO), store.Get(SavedKeys.LVL_COMPLETED)));
        // GetRaw looks at what is stored, so this fails if the volume is merely a default handed
        // out by Get.
        Assert.Equal(0.5f, store.GetRaw(SavedKeys.MUSIC_VOLUME.Name));
        Assert.Equal(0.5f, store.GetRaw(SavedKeys.SOUND_VOLUME.Name));
        Assert.Equal(0.5f, store.GetRaw(SavedKeys.TAP_SOUND_VOLUME.Name));
        Assert.Equal(1, store.Get(SavedKeys.TOTAL_SPIN));
        Assert.Equal((100, 100), (store.Get(SavedKeys.RATE_REWARD_ONETIME), store.Get(SavedKeys.SHARE_REWARD_ONETIME)));
        // 101 marks the migration as done. The tests below see 100 while a restore is still owed.
        Assert.Equal(101, store.Get(SavedKeys.MULTIPLAYER_NEW_Update));
        Assert.Equal(100, store.Get(SavedKeys.FIRST_TIME_SELECT_COUNTRY));
        Assert.Equal(3, store.Get(SavedKeys.Selected_Avtar_ID));
        Assert.False(store.Has(SavedKeys.MULTIPLAYER_NEW_Update_Carry));
        Assert.Equal(0, store.Get(SavedKeys.SCENE_NO));
    }

    [Fact]
    public void LaterHomeStartsKeepWhatThePlayerHasDone()
    {
        var store = KeyValueStore.InMemory();
        FirstHomeStart(store);
        store.Set(SavedKeys.TOTAL_COIN, 40);
        store.Set(SavedKeys.KiteBuy(4, 2), 1);
        store.Set(SavedKeys.LVL_COMPLETED, 6);
        store.Set(SavedKeys.LVL_NO, 5);
        store.Set(SavedKeys.MUSIC_VOLUME, 0.2f);
        store.Set(SavedKeys.ONLINE_MODE, 1);

        // This second start captures again, but the marker left by the first one keeps Capture
        // from wiping the store, so the values set above must come through unchanged.
        FirstHomeStart(store);

        Assert.Equal(40, store.Get(SavedKeys.TOTAL_COIN));
        Assert.Equal(1, store.Get(SavedKeys.KiteBuy(4, 2)));
        Assert.Equal((5, 6), (store.Get(SavedKeys.LVL_NO), store.Get(SavedKeys.LVL_COMPLETED)));
        Assert.Equal(0.2f, store.Get(SavedKeys.MUSIC_VOLUME));
        // The online mode is not progress: it was set to 1 above and is back at 0 after a home
        // start.
        Assert.Equal(0, store.Get(SavedKeys.ONLINE_MODE));
    }

    /// <summary>A state saved by a release that had no migration yet.</summary>
    private static KeyValueStore OldReleaseStore(int coins = 1234, int selectedKite2 = 3)
    {
        var store = KeyValueStore.InMemory();
        // The one-time markers are set, so this is not a new install, yet MULTIPLAYER_NEW_Update
        // is left absent. That combination makes the store one that still needs the migration.
        store.Set(SavedKeys.OneTIME_Value_SET, 100);
        store.Set(SavedKeys.NEW_UPDATE_OneTIME_Value_SET, 100);
        store.Set(SavedKeys.TOTAL_COIN, coins);
        store.Set(SavedKeys.IND_PAK_MODE_SELECT, 2);
        store.Set(SavedKeys.FIRST_TIME_SELECT_COUNTRY, 100);
        store.Set(SavedKeys.LVL_COMPLETED, 9);
        store.Set(SavedKeys.LVL_NO, 4);
        store.Set(SavedKeys.Mode_1_HighScore, 42);
        for (int set = 1; set <= 2; set++)
        {
            store.Set(SavedKeys.KiteBuy(1, set), 1);
            store.Set(SavedKeys.ReelBuy(1, set), 1);
        }
        // Kites and reels beyond the first, spread over both sets, show that the restore keeps the
        // sets apart. Number 15 is the last one and would catch a loop that ends too early.
        store.Set(SavedKeys.KiteBuy(3, 2), 1);
        store.Set(SavedKeys.ReelBuy(7, 1), 1);
        store.Set(SavedKeys.KiteBuy(15, 1), 1);
        store.Set(SavedKeys.SelectedKite(1), 15);
        store.Set(SavedKeys.SelectedReel(1), 7);
        store.Set(SavedKeys.SelectedKite(2), selectedKite2);
        store.Set(SavedKeys.SelectedReel(2), 1);
        store.Set(SavedKeys.MUSIC_VOLUME, 0.2f);
        store.Set(SavedKeys.MAIN_Player_NAME, "Asha");
        store.Set(SavedKeys.Selected_Avtar_ID, 2);
        store.Set(SavedKeys.Avtar_DEFAULT_VALUE_SET_ONETIME, 100);
        return store;
    }

    /// <summary>
    /// The expected values are those of OldReleaseStore with its default arguments, so a store
    /// built with other coins or another selected kite does not fit here.
    /// </summary>
    private static void AssertOldProgressSurvived(KeyValueStore store)
    {
        Assert.Equal(1234, store.Get(SavedKeys.TOTAL_COIN));
        Assert.Equal(2, store.Get(SavedKeys.IND_PAK_MODE_SELECT));
        Assert.Equal(42, store.Get(SavedKeys.Mode_1_HighScore));
        Assert.Equal(1, store.Get(SavedKeys.KiteBuy(3, 2)));
        Assert.Equal(1, store.Get(SavedKeys.ReelBuy(7, 1)));
        Assert.Equal(1, store.Get(SavedKeys.KiteBuy(15, 1)));
        // This kite was not owned before, so a restore that grants too much fails here.
        Assert.Equal(0, store.Get(SavedKeys.KiteBuy(2, 1)));
        Assert.Equal((15, 7), (store.Get(SavedKeys.SelectedKite(1)), store.Get(SavedKeys.SelectedReel(1))));
        Assert.Equal((3, 1), (store.Get(SavedKeys.SelectedKite(2)), store.Get(SavedKeys.SelectedReel(2))));
        // The unlocked levels survive too; only the level choice starts again at 1.
        Assert.Equal((1, 9), (store.Get(SavedKeys.LVL_NO), store.Get(SavedKeys.LVL_COMPLETED)));
        Assert.Equal(101, store.Get(SavedKeys.MULTIPLAYER_NEW_Update));
    }

    [Fact]
    public void AStoreFromBeforeTheMigrationKeepsItsProgressButNotItsSettings()
    {
        var store = OldReleaseStore();
        MigrationSnapshot snapshot = FirstHomeStart(store);

        Assert.Equal((1234, 9, 42), (snapshot.Old_Coin, snapshot.Old_LVL, snapshot.Old_Score));
        // The arrays count from zero: index 2 is kite 3, bought only in set 2, and index 6 is reel
        // 7, bought only in set 1.
        Assert.Equal(1, snapshot.Old_Kite_Pak[2]);
        Assert.Equal(1, snapshot.Old_Reel_Ind[6]);
        Assert.Equal((2, 100), (snapshot.Selected_Country, snapshot.Country_Open_Val));
        AssertOldProgressSurvived(store);

        // Settings, name and avatar go with the wipe.
        Assert.Equal(0.5f, store.Get(SavedKeys.MUSIC_VOLUME));
        Assert.Equal("", store.Get(SavedKeys.MAIN_Player_NAME));
        Assert.Equal(3, store.Get(SavedKeys.Selected_Avtar_ID));
    }

    [Fact]
    public void ARememberedZeroIsNotRestoredSoTheSeedStays()
    {
        // Zero is treated as nothing remembered. The seeded 500 coins and kite 1 therefore stay,
        // while kite 3 of set 2, remembered as 1, is still restored.
        var store = OldReleaseStore(coins: 0, selectedKite2: 0);
        FirstHomeStart(store);
        Assert.Equal(500, store.Get(SavedKeys.TOTAL_COIN));
        Assert.Equal(1, store.Get(SavedKeys.SelectedKite(2)));
        Assert.Equal(1, store.Get(SavedKeys.KiteBuy(3, 2)));
    }

    [Fact]
    public void TheRestoreWaitsForAHomeStartWithTheChatClient()
    {
        var store = OldReleaseStore();
        MigrationSnapshot snapshot = MigrationSnapshot.Capture(store);
        // With null there is nothing to put back, so the wiped store gets the plain seeds: 500
        // coins instead of 1234. The marker stays at 100, which is what lets the next call
        // restore.
        SavedStateSeeding.HomeStart(store, null);
        Assert.Equal(100, store.Get(SavedKeys.MULTIPLAYER_NEW_Update));
        Assert.Equal(500, store.Get(SavedKeys.TOTAL_COIN));

        // The snapshot was taken before the seeds were written, so its values must now replace
        // them.
        SavedStateSeeding.HomeStart(store, snapshot);
        AssertOldProgressSurvived(store);
    }

    [Fact]
    public void AGameKilledBetweenTheWipeAndTheRestoreLosesNoProgress()
    {
        string folder = Path.Combine(Path.GetTempPath(), "kiteduel-migration-" + Guid.NewGuid().ToString("N"));
        try
        {
            var old = new KeyValueStore(folder);
            // The old state is built in memory and copied, then saved, so that the stores opened
            // later on the same folder read it from disk.
            CopyInto(OldReleaseStore(), old);
            old.Save();

            // The chat client captures and wipes; the store saves on its own; then the process dies.
            var first = new KeyValueStore(folder);
            // The returned snapshot is dropped on purpose, as it would be lost with the process.
            // From here on the old values can come only from what Capture left in the store.
            MigrationSnapshot.Capture(first);
            first.Save();

            var second = new KeyValueStore(folder);
            // The wiped store was saved with the migration still open, so the capture inside
            // FirstHomeStart has to pick up the carried values instead of reading the wiped ones
            // as zeros.
            Assert.Equal(100, second.Get(SavedKeys.MULTIPLAYER_NEW_Update));
            FirstHomeStart(second);
            AssertOldProgressSurvived(second);
            Assert.False(second.Has(SavedKeys.MULTIPLAYER_NEW_Update_Carry));

            // A migration already done is never repeated.
            var third = MigrationSnapshot.Capture(second);
            Assert.Equal(0, third.Old_Coin);
            Assert.Equal(1234, second.Get(SavedKeys.TOTAL_COIN));
        }
        finally
        {
            if (Directory.Exists(folder))
                Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void OtherFirstStartSeedsRunOnce()
    {
        var store = KeyValueStore.InMemory();
        store.Set(SavedKeys.FOUCUS_SSS, 1); // a moment still to take off: the seed writes only absent keys
        SavedStateSeeding.FreeCoinFirstStart(store);
        Assert.Equal((1, 1), (store.Get(SavedKeys.FOUCUS_SSS), store.Get(SavedKeys.One_Time_SET)));
        // The raw read shows that the free coin time was written as a float zero, not left absent.
        Assert.Equal(0f, store.GetRaw(SavedKeys.FREECOIN_ENABLE_TIME.Name));

        store.Set(SavedKeys.FOUCUS_SSS, 1);
        // Avatar 4 differs from the seeded 3, and the marker below says that the seed has run, so
        // a repeated seed would show as a 3.
        store.Set(SavedKeys.Selected_Avtar_ID, 4);
        store.Set(SavedKeys.Avtar_DEFAULT_VALUE_SET_ONETIME, 100);
        SavedStateSeeding.FreeCoinFirstStart(store);
        SavedStateSeeding.RoomManagerFirstStart(store);
        Assert.Equal((1, 4), (store.Get(SavedKeys.FOUCUS_SSS), store.Get(SavedKeys.Selected_Avtar_ID)));
    }

    /// <summary>
    /// Copies by the type of the stored value, so an int stays an int and a float a float. A value
    /// of another type would be left out without an error.
    /// </summary>
    private static void CopyInto(KeyValueStore from, KeyValueStore to)
    {
        foreach (string key in from.Keys)
        {
            switch (from.GetRaw(key))
            {
                case int i: to.SetInt(key, i); break;
                case float f: to.SetFloat(key, f); break;
                case string s: to.SetString(key, s); break;
            }
        }
    }
}
