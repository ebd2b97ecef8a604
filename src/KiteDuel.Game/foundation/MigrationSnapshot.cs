using System.Globalization;
using KiteDuel.Engine.Storage;

namespace KiteDuel.Game.Foundation;

/// <summary>
/// The progress remembered across the one-time wipe of the saved state made for the multiplayer release.
/// </summary>
/// The presence-chat client captures it when it is created (before the home screen starts); the next home start
/// writes it back (SavedStateSeeding.RestoreAfterMigration). "MULTIPLAYER_NEW_Update" tracks the steps:
/// 0 = not started, 100 = captured and wiped, 101 = restored.
///
/// Between the wipe and the restore the remembered values would live only in this object, so a game killed in
/// that window would lose the player's coins and kites for good. The capture therefore also writes them, in the
/// same batch of writes as the wipe, into "MULTIPLAYER_NEW_Update_Carry"; any saved state that says 100 holds them,
/// and a later start rebuilds the object from there. The restore removes the carried copy.
public sealed class MigrationSnapshot
{
    public int Old_Coin;
    public int Old_LVL;
    public int Old_Score;

    /// <summary>Ownership of kites 1..15 of set 1 (element 0 = kite 1).</summary>
    public int[] Old_Kite_Ind = new int[SavedKeys.ItemsPerSet];

    /// <summary>Ownership of reels 1..15 of set 1.</summary>
    public int[] Old_Reel_Ind = new int[SavedKeys.ItemsPerSet];

    /// <summary>Ownership of kites 1..15 of set 2.</summary>
    public int[] Old_Kite_Pak = new int[SavedKeys.ItemsPerSet];

    /// <summary>Ownership of reels 1..15 of set 2.</summary>
    public int[] Old_Reel_Pak = new int[SavedKeys.ItemsPerSet];

    public int Selected_Old_Kite_Ind;
    public int Selected_Old_Reel_Ind;
    public int Selected_Old_Kite_Pak;
    public int Selected_Old_Reel_Pak;
    public int Selected_Country;
    public int Country_Open_Val;

    public const int MarkerNotStarted = 0;
    public const int MarkerCaptured = 100;
    public const int MarkerRestored = 101;

    /// <summary>Runs when the presence-chat client is created: captures and wipes once, or picks up an earlier capture.</summary>
    /// With "MULTIPLAYER_NEW_Update" at 0 the values are remembered, every key is deleted and the marker becomes 100.
    /// With the marker at 100 (an earlier start captured but did not get to restore) the carried copy is read back.
    /// Otherwise every field stays 0.
    public static MigrationSnapshot Capture(KeyValueStore store)
    {
        ArgumentNullException.ThrowIfNull(store);
        var snapshot = new MigrationSnapshot();
        int marker = store.Get(SavedKeys.MULTIPLAYER_NEW_Update);
        if (marker == MarkerNotStarted && WrittenByThisRelease(store))
        {
            // The marker was lost (a damaged or hand-edited save), not a state from before the migration:
            // wiping it would throw away the player's name, settings and everything the capture does not keep.
            store.Set(SavedKeys.MULTIPLAYER_NEW_Update, MarkerRestored);
            return snapshot;
        }
        switch (marker)
        {
            case MarkerNotStarted:
                snapshot.Remember(store);
                store.DeleteAll();
                store.Set(SavedKeys.MULTIPLAYER_NEW_Update, MarkerCaptured);
                store.Set(SavedKeys.MULTIPLAYER_NEW_Update_Carry, snapshot.ToCarryText());
                break;
            case MarkerCaptured:
                snapshot.ReadCarryText(store.Get(SavedKeys.MULTIPLAYER_NEW_Update_Carry));
                break;
        }
        return snapshot;
    }

    /// <summary>A key only this release writes (the date of the last daily roll-over) is there.</summary>
    private static bool WrittenByThisRelease(KeyValueStore store) => store.Has(SavedKeys.ACCEPT_DATE);

    /// <summary>Ownership array of the given set: kites or reels.</summary>
    internal int[] Owned(bool kites, int set) => (kites, set) switch
    {
        (true, 1) => Old_Kite_Ind,
        (false, 1) => Old_Reel_Ind,
        (true, _) => Old_Kite_Pak,
        (false, _) => Old_Reel_Pak,
    };

    private void Remember(KeyValueStore store)
    {
        Old_Coin = store.Get(SavedKeys.TOTAL_COIN);
        Old_LVL = store.Get(SavedKeys.LVL_COMPLETED);
        Old_Score = store.Get(SavedKeys.Mode_1_HighScore);
        for (int set = 1; set <= SavedKeys.SetCount; set++)
        {
            for (int k = 1; k <= SavedKeys.ItemsPerSet; k++)
            {
                Owned(kites: true, set)[k - 1] = store.Get(SavedKeys.KiteBuy(k, set));
                Owned(kites: false, set)[k - 1] = store.Get(SavedKeys.ReelBuy(k, set));
            }
        }
        Selected_Old_Kite_Ind = store.Get(SavedKeys.SelectedKite(1));
        Selected_Old_Reel_Ind = store.Get(SavedKeys.SelectedReel(1));
        Selected_Old_Kite_Pak = store.Get(SavedKeys.SelectedKite(2));
        Selected_Old_Reel_Pak = store.Get(SavedKeys.SelectedReel(2));
        Selected_Country = store.Get(SavedKeys.IND_PAK_MODE_SELECT);
        Country_Open_Val = store.Get(SavedKeys.FIRST_TIME_SELECT_COUNTRY);
    }

    // The carried copy: all fields in declaration order, as comma-separated decimal numbers.
    private IEnumerable<int> Flatten() =>
        new[] { Old_Coin, Old_LVL, Old_Score }
            .Concat(Old_Kite_Ind).Concat(Old_Reel_Ind).Concat(Old_Kite_Pak).Concat(Old_Reel_Pak)
            .Concat([Selected_Old_Kite_Ind, Selected_Old_Reel_Ind, Selected_Old_Kite_Pak, Selected_Old_Reel_Pak,
                Selected_Country, Country_Open_Val]);

    private const int CarryLength = 3 + 4 * SavedKeys.ItemsPerSet + 6;

    internal string ToCarryText() =>
        string.Join(",", Flatten().Select(v => v.ToString(CultureInfo.InvariantCulture)));

    /// <summary>Reads a carried copy back; a missing or malformed one leaves every field 0.</summary>
    internal bool ReadCarryText(string text)
    {
        string[] parts = text.Split(',');
        if (parts.Length != CarryLength)
            return false;
        var v = new int[CarryLength];
        for (int i = 0; i < CarryLength; i++)
        {
            if (!int.TryParse(parts[i], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out v[i]))
                return false;
        }

        int at = 0;
        Old_Coin = v[at++];
        Old_LVL = v[at++];
        Old_Score = v[at++];
        foreach (int[] owned in new[] { Old_Kite_Ind, Old_Reel_Ind, Old_Kite_Pak, Old_Reel_Pak })
        {
            Array.Copy(v, at, owned, 0, SavedKeys.ItemsPerSet);
            at += SavedKeys.ItemsPerSet;
        }
        Selected_Old_Kite_Ind = v[at++];
        Selected_Old_Reel_Ind = v[at++];
        Selected_Old_Kite_Pak = v[at++];
        Selected_Old_Reel_Pak = v[at++];
        Selected_Country = v[at++];
        Country_Open_Val = v[at];
        return true;
    }
}
