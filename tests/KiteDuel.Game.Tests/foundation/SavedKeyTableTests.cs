using System.Reflection;
using KiteDuel.Engine.Storage;
using KiteDuel.Game.Foundation;

namespace KiteDuel.Game.Tests.Foundation;

public class SavedKeyTableTests
{
    [Fact]
    public void Every_saved_key_has_exactly_one_rule()
    {
        var constants = typeof(SavedKeys).GetFields(BindingFlags.Public | BindingFlags.Static)
            .Where(f => f.IsLiteral && f.FieldType == typeof(string)).Select(f => (string)f.GetRawConstantValue()!);
        Assert.All(constants, key => Assert.NotNull(SavedKeyTable.Find(key)));
        Assert.Equal(SavedKeyTable.Rules.Count, SavedKeyTable.Rules.Select(r => r.Key).Distinct().Count());
        Assert.NotNull(SavedKeyTable.Find(SavedKeys.KiteBuy(15, 2)));
        Assert.NotNull(SavedKeyTable.Find(SavedKeys.ControlSDefault("Pause")));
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
        switch (saved)
        {
            case int i: store.SetInt(key, i); break;
            case float f: store.SetFloat(key, f); break;
            case string s: store.SetString(key, s); break;
        }
        Assert.Contains(SavedKeyTable.Normalize(store), fix => fix.StartsWith(key + ":", StringComparison.Ordinal));
        Assert.Equal(after, store.GetRaw(key));
        Assert.Empty(SavedKeyTable.Normalize(store));
    }

    [Fact]
    public void Absent_counts_stay_absent_so_their_seeds_still_run()
    {
        var store = KeyValueStore.InMemory();
        SavedKeyTable.Normalize(store);
        Assert.False(store.HasKey(SavedKeys.TOTAL_COIN));
        Assert.Equal(1, store.GetInt(SavedKeys.IND_PAK_MODE_SELECT)); // an index read as 0 would show nothing
        SavedStateSeeding.HomeStart(store, null);
        Assert.Equal(SavedStateSeeding.StartingCoins, store.GetInt(SavedKeys.TOTAL_COIN));
    }
}
