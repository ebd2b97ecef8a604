/*
 * Checks the table of saved keys and the repair of a store's values. The first test gathers the
 * SavedKey fields by reflection and holds them against the lookup by name and the list of rules.
 * The others fill an in-memory store, run Normalize over it and read the values back, and the last
 * goes on to HomeStart to show that the seeds still find their keys absent.
 */
using System.Reflection;
using KiteDuel.Engine.Storage;
using KiteDuel.Game.Foundation;

namespace KiteDuel.Game.Tests.Foundation;

public class SavedKeyTableTests
{
    [Fact]
    public void Every_saved_key_has_exactly_one_rule()
    {
        // Reflection finds fields only, so keys built by a method, such as KiteBuy, need the
        // hand-written checks further down.
        var named = typeof(SavedKeys).GetFields(BindingFlags.Public | BindingFlags.Static)
            .Where(f => typeof(SavedKey).IsAssignableFrom(f.FieldType)).Select(f => (f.Name, Key: (SavedKey)f.GetValue(null)!)).ToList();
        Assert.All(named, n => Assert.Equal(n.Name, n.Key.Name)); // each field is named after its own spelling
        Assert.All(named, n => Assert.Same(n.Key, SavedKeys.Find(n.Key.Name)));
        // Two rules with one name would make the distinct count smaller than the full count.
        Assert.Equal(SavedKeys.All.Count, SavedKeys.All.Select(r => r.Name).Distinct().Count());
        Assert.Same(SavedKeys.KiteBuy(15, 2), SavedKeys.Find("KITE_15_MODE_2_BUY"));
        Assert.Same(SavedKeys.ControlSDefault("Pause"), SavedKeys.Find("PauseSDefault"));
        Assert.Null(SavedKeys.Find(SavedKeys.KiteBuy(16, 2).Name)); // past the last kite: no key the game keeps
    }

    public static TheoryData<string, object, object?> Fixes => new()
    {
        // key, saved value, value after (null: removed)
        { "FREECOIN_ENABLE_TIME_2", 1e9f, 3600f },
        { "FREECOIN_ENABLE_TIME_2", float.NaN, 0f },
        { "FREECOIN_ENABLE_TIME_2", 1800, 1800f },   // an int where a float belongs keeps its value
        { "MUSIC_VOLUME", -1f, 0f },
        { "SOUND", 3, 1 },
        { "TOTAL_COIN", 12.6f, 13 },
        { "TOTAL_COIN", "x", null },                 // not a number at all: read as absent again
        { "MAIN_Player_NAME", 7, "7" },
        { "Selected_Avtar_ID", 0, 3 },
    };

    [Theory]
    [MemberData(nameof(Fixes))]
    public void Values_of_the_wrong_kind_or_out_of_range_are_fixed_in_place(string key, object saved, object? after)
    {
        var store = KeyValueStore.InMemory();
        // The boxed type picks the setter, so the row with 1800 really saves an int under a float
        // key.
        switch (saved)
        {
            case int i: store.SetInt(key, i); break;
            case float f: store.SetFloat(key, f); break;
            case string s: store.SetString(key, s); break;
        }
        Assert.Contains(SavedKeyTable.Normalize(store), fix => fix.StartsWith(key + ":", StringComparison.Ordinal));
        Assert.Equal(after, store.GetRaw(key));
        // A second pass must find nothing to fix, so a repaired value has to satisfy its own rule.
        Assert.Empty(SavedKeyTable.Normalize(store));
    }

    [Fact]
    public void Absent_counts_stay_absent_so_their_seeds_still_run()
    {
        var store = KeyValueStore.InMemory();
        SavedKeyTable.Normalize(store);
        Assert.False(store.Has(SavedKeys.TOTAL_COIN));
        Assert.Equal(1, store.Get(SavedKeys.IND_PAK_MODE_SELECT)); // an index read as 0 would show nothing
        SavedStateSeeding.HomeStart(store, null);
        Assert.Equal(SavedStateSeeding.StartingCoins, store.Get(SavedKeys.TOTAL_COIN));
    }
}
