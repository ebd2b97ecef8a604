/*
 * Covers three separate pieces of saved state: the best scores after a play, the progress reset,
 * and the text form of the exit time. The score and reset tests fill an in-memory store with
 * values that differ from the expected result, run the code and read the store again. The reset
 * takes two calls, Request with the wanted set and then Confirm, which applies it. The exit time
 * is checked bit by bit, through a store and back, and with texts that must be refused.
 */
using KiteDuel.Engine.Storage;
using KiteDuel.Game.Foundation;

namespace KiteDuel.Game.Tests.Foundation;

public class ScoreAndResetTests
{
    /// <summary>
    /// A play that reaches the daily best makes the weekly score the new daily best plus the
    /// carry-over: 12 cut gives 12 + 20 = 32, and a tie at 4 gives 4 + 20 = 24. With 3 cut the
    /// daily best of 4 is not reached and the weekly score keeps its old 99. The overall best rises
    /// on its own, so 6 cut lifts the daily best but leaves 10.
    /// </summary>
    public static TheoryData<int, int, int, int, int, int, int> Plays => new()
    {
        // best, daily best, carry-over, kites cut -> best, daily best, weekly
        { 10, 4, 20, 12, 12, 12, 32 },
        { 10, 4, 20, 10, 10, 10, 30 },
        { 10, 4, 20, 6, 10, 6, 26 },
        { 10, 4, 20, 4, 10, 4, 24 },
        { 10, 4, 20, 3, 10, 4, 99 },
        { 0, 0, 0, 0, 0, 0, 0 },
    };

    [Theory]
    [MemberData(nameof(Plays))]
    public void APlayRaisesTheBestScoresItReaches(int best, int daily, int carry, int cut, int bestAfter, int dailyAfter, int weeklyAfter)
    {
        var store = KeyValueStore.InMemory();
        store.Set(SavedKeys.Mode_1_HighScore, best);
        store.Set(SavedKeys.DAILY_HighScore, daily);
        store.Set(SavedKeys.TEMP_WEEKLY_HighScore, carry);
        // 99 matches none of the computed sums, so it shows whether the weekly score was written
        // at all.
        store.Set(SavedKeys.WEEKLY_HighScore, 99);

        ScoreBook.RecordPlay(store, cut);

        Assert.Equal((bestAfter, dailyAfter, weeklyAfter),
            (store.Get(SavedKeys.Mode_1_HighScore), store.Get(SavedKeys.DAILY_HighScore), store.Get(SavedKeys.WEEKLY_HighScore)));
    }

    /// <summary>
    /// The second number is the set in use afterwards. The requests 0 and 7, which name no set, end
    /// up as set 2.
    /// </summary>
    [Theory]
    [InlineData(1, 1)]
    [InlineData(2, 2)]
    [InlineData(0, 2)]
    [InlineData(7, 2)]
    public void AResetLeavesTheStartingCollectionAndKeepsEverythingElse(int requested, int applied)
    {
        var store = KeyValueStore.InMemory();
        for (int set = 1; set <= 2; set++)
        {
            for (int k = 1; k <= 15; k++)
            {
                store.Set(SavedKeys.KiteBuy(k, set), 1);
                // Odd reels are owned and even ones are not, so the reset meets both states.
                store.Set(SavedKeys.ReelBuy(k, set), k % 2);
            }
            store.Set(SavedKeys.SelectedKite(set), 9);
            store.Set(SavedKeys.SelectedReel(set), 11);
        }
        store.Set(SavedKeys.TOTAL_COIN, 98765);
        store.Set(SavedKeys.TOTAL_SPIN, 4);
        store.Set(SavedKeys.FREECOIN_ENABLE_TIME, 3600f);
        store.Set(SavedKeys.FREECOIN_ENABLE_TIME_2, 12.5f);
        store.Set(SavedKeys.FREECOIN_ENABLE_TIME_3, 1f);
        store.Set(SavedKeys.LVL_NO, 8);
        store.Set(SavedKeys.LVL_COMPLETED, 12);
        store.Set(SavedKeys.Mode_1_HighScore, 50);
        store.Set(SavedKeys.DAILY_HighScore, 20);
        store.Set(SavedKeys.WEEKLY_HighScore, 70);
        // Starts on the other set, 2 when 1 is applied and 1 when 2 is applied, so the final check
        // proves that the reset wrote the choice.
        store.Set(SavedKeys.IND_PAK_MODE_SELECT, 3 - applied);

        // What survives.
        store.Set(SavedKeys.TEMP_WEEKLY_HighScore, 50);
        store.Set(SavedKeys.ACCEPT_DAY, "Friday");
        store.Set(SavedKeys.MAIN_Player_NAME, "Ravi");
        store.Set(SavedKeys.LoggedType, "Guest");
        store.Set(SavedKeys.Selected_Avtar_ID, 2);
        store.Set(SavedKeys.MUSIC_VOLUME, 0.3f);
        store.Set(SavedKeys.SELECTED_LAUNGUAGE, 1);
        store.Set(SavedKeys.MatchResult(3), 2);
        store.Set(SavedKeys.ControlX("Dhil"), 120.5f);
        store.Set(SavedKeys.OneTIME_Value_SET, 100);
        // Must be taken before the reset, since the survivors are compared with it afterwards.
        var before = Snapshot(store);

        ProgressReset.Request(store, requested);
        Assert.Equal(applied, ProgressReset.Confirm(store));

        Assert.Equal(500, store.Get(SavedKeys.TOTAL_COIN));
        Assert.Equal(1, store.Get(SavedKeys.TOTAL_SPIN));
        Assert.Equal(0f, store.GetRaw(SavedKeys.FREECOIN_ENABLE_TIME.Name));
        Assert.Equal(0f, store.GetRaw(SavedKeys.FREECOIN_ENABLE_TIME_2.Name));
        Assert.Equal(0f, store.GetRaw(SavedKeys.FREECOIN_ENABLE_TIME_3.Name));
        // Both sets go back to their first kite and reel, whichever set was requested.
        for (int set = 1; set <= 2; set++)
        {
            for (int k = 1; k <= 15; k++)
            {
                Assert.Equal(k == 1 ? 1 : 0, store.Get(SavedKeys.KiteBuy(k, set)));
                Assert.Equal(k == 1 ? 1 : 0, store.Get(SavedKeys.ReelBuy(k, set)));
            }
            Assert.Equal((1, 1), (store.Get(SavedKeys.SelectedKite(set)), store.Get(SavedKeys.SelectedReel(set))));
        }
        Assert.Equal((1, 1), (store.Get(SavedKeys.LVL_NO), store.Get(SavedKeys.LVL_COMPLETED)));
        Assert.Equal((0, 0, 0), (store.Get(SavedKeys.Mode_1_HighScore), store.Get(SavedKeys.DAILY_HighScore), store.Get(SavedKeys.WEEKLY_HighScore)));
        Assert.Equal(applied, store.Get(SavedKeys.IND_PAK_MODE_SELECT));

        SavedKey[] survivors =
        [
            SavedKeys.TEMP_WEEKLY_HighScore, SavedKeys.ACCEPT_DAY, SavedKeys.MAIN_Player_NAME, SavedKeys.LoggedType,
            SavedKeys.Selected_Avtar_ID, SavedKeys.MUSIC_VOLUME, SavedKeys.SELECTED_LAUNGUAGE, SavedKeys.MatchResult(3),
            SavedKeys.ControlX("Dhil"), SavedKeys.OneTIME_Value_SET,
        ];
        // Raw values are compared, so a survivor must keep its stored type as well as its value.
        foreach (var key in survivors)
            Assert.Equal(before[key.Name], store.GetRaw(key.Name));
    }

    /// <summary>
    /// The dictionary holds the values as they are now; later writes to the store do not reach it.
    /// </summary>
    private static Dictionary<string, object?> Snapshot(KeyValueStore store) =>
        store.Keys.ToDictionary(k => k, store.GetRaw);

    [Fact]
    public void ExitTimeIsTheSignedBinaryFormOfALocalMoment()
    {
        // The added ticks are a fraction of a second, 0.1234567, so a format that rounds to
        // seconds or milliseconds fails the round trip.
        var moment = new DateTime(2026, 12, 23, 7, 30, 15, DateTimeKind.Local).AddTicks(1234567);
        string text = ExitTimeFormat.Format(moment);

        // In the binary form of DateTime a local time has the top bit set, which makes the signed
        // number negative.
        Assert.StartsWith("-", text);
        long binary = long.Parse(text, System.Globalization.CultureInfo.InvariantCulture);
        // The two top bits hold the kind and the lower 62 the ticks, stored in UTC for a local
        // time. The mask 2^62 - 1 removes the kind.
        Assert.Equal(moment.ToUniversalTime().Ticks, binary & ((1L << 62) - 1));

        var store = KeyValueStore.InMemory();
        store.Set(SavedKeys.EXIT_TIME, text);
        Assert.True(ExitTimeFormat.TryParse(store.Get(SavedKeys.EXIT_TIME), out DateTime back));
        Assert.Equal((moment.Ticks, DateTimeKind.Local), (back.Ticks, back.Kind));

        // A UTC moment is written as the same local moment.
        Assert.Equal(text, ExitTimeFormat.Format(moment.ToUniversalTime()));
    }

    /// <summary>
    /// Nothing, a word, a fraction, and a number one below the smallest long, which would overflow,
    /// are all refused without an exception.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("soon")]
    [InlineData("12.5")]
    [InlineData("-9223372036854775809")]
    public void MalformedExitTimeIsNotRead(string text)
    {
        Assert.False(ExitTimeFormat.TryParse(text, out _));
    }
}
