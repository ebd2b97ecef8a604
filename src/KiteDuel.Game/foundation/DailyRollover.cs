using System.Globalization;
using KiteDuel.Engine.Storage;

namespace KiteDuel.Game.Foundation;

/// <summary>The change of day at the home screen's start: a free spin, a fresh daily best, the weekly carry-over.</summary>
/// "ACCEPT_DAY" holds the English weekday name of the last roll-over. A name alone cannot tell "today" from
/// "the same weekday a week later", which would cost a returning player the day's free spin and carry last
/// week's score into this week's. So the date of the last roll-over is kept as well ("ACCEPT_DATE"), and:
///   - a roll-over runs when the local date differs from that date;
///   - the weekly keys start again from 0 when a new week (weeks begin on Monday) has begun since then, even if
///     the player skipped the Monday; within the week the weekly score is carried over.
/// A state saved before "ACCEPT_DATE" existed falls back to the weekday name once, and gets the date from then on.
public static class DailyRollover
{
    public const string DateFormat = "yyyy-MM-dd";

    private static readonly string[] EnglishWeekdays =
        ["Sunday", "Monday", "Tuesday", "Wednesday", "Thursday", "Friday", "Saturday"];

    /// <summary>The weekday's English name, whatever the machine's language.</summary>
    public static string WeekdayName(DayOfWeek day) => EnglishWeekdays[(int)day];

    /// <summary>Runs the roll-over for the machine's local date now.</summary>
    public static bool RunForNow(KeyValueStore store) => Run(store, DateOnly.FromDateTime(DateTime.Now));

    /// <summary>Runs the roll-over if <paramref name="localDate"/> is a new day; returns whether it ran.</summary>
    public static bool Run(KeyValueStore store, DateOnly localDate)
    {
        ArgumentNullException.ThrowIfNull(store);
        string today = WeekdayName(localDate.DayOfWeek);
        string todayText = localDate.ToString(DateFormat, CultureInfo.InvariantCulture);
        bool known = DateOnly.TryParseExact(store.Get(SavedKeys.ACCEPT_DATE), DateFormat,
            CultureInfo.InvariantCulture, DateTimeStyles.None, out DateOnly last);

        bool newDay = known ? last != localDate : store.Get(SavedKeys.ACCEPT_DAY) != today;
        if (!newDay)
        {
            if (!known)
                store.Set(SavedKeys.ACCEPT_DATE, todayText); // the name matched: that was today
            return false;
        }

        bool newWeek = known ? WeekStart(last) != WeekStart(localDate) : localDate.DayOfWeek == DayOfWeek.Monday;

        store.Set(SavedKeys.ACCEPT_DAY, today);
        store.Set(SavedKeys.ACCEPT_DATE, todayText);
        // The day's free spin tops the count up to one; spins the player earned (videos) are kept.
        if (store.Get(SavedKeys.TOTAL_SPIN) < 1) store.Set(SavedKeys.TOTAL_SPIN, 1);
        if (newWeek)
        {
            store.Set(SavedKeys.WEEKLY_HighScore, 0);
            store.Set(SavedKeys.TEMP_WEEKLY_HighScore, 0);
        }
        else
        {
            store.Set(SavedKeys.TEMP_WEEKLY_HighScore, store.Get(SavedKeys.WEEKLY_HighScore));
        }
        store.Set(SavedKeys.DAILY_HighScore, 0);
        return true;
    }

    /// <summary>The Monday on or before <paramref name="date"/>.</summary>
    public static DateOnly WeekStart(DateOnly date) => date.AddDays(-(((int)date.DayOfWeek + 6) % 7));
}
