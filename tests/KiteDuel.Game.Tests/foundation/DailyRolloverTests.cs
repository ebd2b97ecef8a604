/*
 * Checks the daily roll-over against an in-memory store: when it runs, what it resets and how it
 * carries the weekly score forward. Most tests start from the store built by Yesterday, call
 * DailyRollover.Run with a chosen date and read the saved keys back. The last test alternates Run
 * with ScoreBook.RecordPlay, in the order a real day needs: roll over first, then record plays.
 */
using KiteDuel.Engine.Storage;
using KiteDuel.Game.Foundation;

namespace KiteDuel.Game.Tests.Foundation;

public class DailyRolloverTests
{
    // 2026-12-21 is a Monday.
    private const string Mon = "2026-12-21", Tue = "2026-12-22", Wed = "2026-12-23", Sat = "2026-12-26", Sun = "2026-12-27";

    /// <summary>The day before: a spin used, a daily best of 10, a weekly score of 30 of which 20 came from earlier days.</summary>
    private static KeyValueStore Yesterday(string? lastDate, string lastName)
    {
        var store = KeyValueStore.InMemory();
        // Without a date the store looks like a save that knows only its weekday name, and the
        // roll-over then has just that name to compare.
        if (lastDate is not null)
            store.Set(SavedKeys.ACCEPT_DATE, lastDate);
        store.Set(SavedKeys.ACCEPT_DAY, lastName);
        store.Set(SavedKeys.TOTAL_SPIN, 0);
        store.Set(SavedKeys.DAILY_HighScore, 10);
        // The weekly score is the carry-over plus today's best, 20 + 10 = 30.
        store.Set(SavedKeys.WEEKLY_HighScore, 30);
        store.Set(SavedKeys.TEMP_WEEKLY_HighScore, 20);
        return store;
    }

    /// <summary>
    /// A roll-over within the week moves the whole weekly score into the carry-over, so 20 becomes
    /// 30. Reaching or passing a Monday clears both: from Saturday the 26th to Tuesday the 29th,
    /// Monday the 28th lies between. Equal weekday names don't count as the same day when the
    /// stored date differs.
    /// </summary>
    public static TheoryData<string, string?, string, string, bool, int, int> Cases => new()
    {
        // case, last roll-over date, its weekday, today, runs, weekly after, carry-over after
        { "same day again", Tue, "Tuesday", Tue, false, 30, 20 },
        { "next day in the week", Tue, "Tuesday", Wed, true, 30, 30 },
        { "Sunday to Monday", Sun, "Sunday", "2026-12-28", true, 0, 0 },
        { "same weekday a week later", Tue, "Tuesday", "2026-12-29", true, 0, 0 },
        { "same weekday three weeks later", Wed, "Wednesday", "2027-01-13", true, 0, 0 },
        { "Monday skipped", Sat, "Saturday", "2026-12-29", true, 0, 0 },
        { "clock set back a day", Wed, "Wednesday", Tue, true, 30, 30 },
        { "first start", null, "", Wed, true, 30, 30 },
        { "first start on a Monday", null, "", Mon, true, 0, 0 },
        { "saved before dates were kept, same name", null, "Tuesday", Tue, false, 30, 20 },
        { "saved before dates were kept, Monday", null, "Sunday", Mon, true, 0, 0 },
        { "saved before dates were kept, other day", null, "Monday", Wed, true, 30, 30 },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void TheRollOverRunsOncePerDateAndStartsTheWeekOnMonday(
        string name, string? lastDate, string lastName, string today, bool runs, int weekly, int carry)
    {
        _ = name;
        var store = Yesterday(lastDate, lastName);
        DateOnly date = DateOnly.Parse(today, System.Globalization.CultureInfo.InvariantCulture);

        Assert.Equal(runs, DailyRollover.Run(store, date));

        Assert.Equal(runs ? 1 : 0, store.Get(SavedKeys.TOTAL_SPIN));
        Assert.Equal(runs ? 0 : 10, store.Get(SavedKeys.DAILY_HighScore));
        Assert.Equal((weekly, carry), (store.Get(SavedKeys.WEEKLY_HighScore), store.Get(SavedKeys.TEMP_WEEKLY_HighScore)));
        // Day and date are stored even when Run returns false, so an undated save with a matching
        // name gains its date without losing the day's scores.
        Assert.Equal(DailyRollover.WeekdayName(date.DayOfWeek), store.Get(SavedKeys.ACCEPT_DAY));
        Assert.Equal(today, store.Get(SavedKeys.ACCEPT_DATE));
        Assert.False(DailyRollover.Run(store, date));
    }

    [Theory]
    [InlineData(0, 1)]
    [InlineData(-3, 1)]  // a damaged count
    [InlineData(1, 1)]
    [InlineData(4, 4)]   // spins earned by videos survive the night
    public void ADaysStartTopsTheSpinsUpToOneAndNeverTakesEarnedOnesAway(int before, int after)
    {
        // Going from Tuesday to Wednesday makes the roll-over run for each count.
        var store = Yesterday(Tue, "Tuesday");
        store.Set(SavedKeys.TOTAL_SPIN, before);
        Assert.True(DailyRollover.Run(store, DateOnly.Parse(Wed, System.Globalization.CultureInfo.InvariantCulture)));
        Assert.Equal(after, store.Get(SavedKeys.TOTAL_SPIN));
    }

    [Fact]
    public void WeekdayNamesAreEnglish()
    {
        Assert.Equal(["Sunday", "Monday", "Tuesday", "Wednesday", "Thursday", "Friday", "Saturday"],
            Enum.GetValues<DayOfWeek>().Select(DailyRollover.WeekdayName));
    }

    [Fact]
    public void AWeekOfPlaysAddsUpTheDailyBests()
    {
        var store = KeyValueStore.InMemory();
        DateOnly monday = DateOnly.Parse(Mon, System.Globalization.CultureInfo.InvariantCulture);
        // The daily bests are 7, 4, none and 6, so the weekly score goes 7, 11, 11, 17. The
        // repeated 6 adds nothing, and the day without plays still rolls over.
        int[][] plays = [[5, 3, 7], [2, 4], [], [6, 6, 1]];
        for (int day = 0; day < plays.Length; day++)
        {
            DailyRollover.Run(store, monday.AddDays(day));
            foreach (int cut in plays[day])
                ScoreBook.RecordPlay(store, cut);
        }
        Assert.Equal(7 + 4 + 6, store.Get(SavedKeys.WEEKLY_HighScore));
        Assert.Equal(6, store.Get(SavedKeys.DAILY_HighScore));
        // The mode's high score is the best single play, and roll-overs leave it alone.
        Assert.Equal(7, store.Get(SavedKeys.Mode_1_HighScore));

        // The following Monday clears the 17, so the week restarts from this one play.
        DailyRollover.Run(store, monday.AddDays(7));
        ScoreBook.RecordPlay(store, 2);
        Assert.Equal(2, store.Get(SavedKeys.WEEKLY_HighScore));
    }
}
