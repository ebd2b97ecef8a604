using System.Globalization;

namespace KiteDuel.Game.Foundation;

/// <summary>The text form of "EXIT_TIME": the 64-bit binary form of a local moment, as signed decimal text.</summary>
/// DateTime.ToBinary of a local time sets bit 63 (so the text starts with "-") and keeps the moment as UTC
/// ticks in the low 62 bits; reading it back converts to local time with the current offset. The forms that
/// take a zone do the same for a wall clock in that zone, so the form does not depend on the machine's zone.
public static class ExitTimeFormat
{
    private const long LocalFlag = long.MinValue;           // bit 63: "this was a local time"
    private const long TicksMask = (1L << 62) - 1;

    /// <summary>The text for <paramref name="moment"/>; a UTC time is turned into local time first.</summary>
    public static string Format(DateTime moment) => Format(moment, TimeZoneInfo.Local);

    /// <summary>The text for a moment: a UTC time as it is, any other as the wall clock of <paramref name="zone"/>.</summary>
    public static string Format(DateTime moment, TimeZoneInfo zone)
    {
        long utcTicks = moment.Ticks;
        if (moment.Kind != DateTimeKind.Utc)
        {
            // The zone's offset at that wall clock, as DateTime.ToBinary takes it: a clock time skipped by a
            // daylight-saving change still gets an offset instead of an error.
            var wall = DateTime.SpecifyKind(moment, DateTimeKind.Unspecified);
            utcTicks -= zone.GetUtcOffset(wall).Ticks;
        }
        return (utcTicks | LocalFlag).ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>Reads the text back as a local time; false for empty or malformed text.</summary>
    public static bool TryParse(string? text, out DateTime localMoment)
    {
        bool ok = TryParse(text, TimeZoneInfo.Local, out localMoment);
        if (ok) localMoment = DateTime.SpecifyKind(localMoment, DateTimeKind.Local);
        return ok;
    }

    /// <summary>Reads the text back as the wall clock of <paramref name="zone"/>; false for empty or malformed text.</summary>
    public static bool TryParse(string? text, TimeZoneInfo zone, out DateTime wallClock)
    {
        wallClock = default;
        if (!long.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out long binary))
            return false;
        DateTime utc;
        try
        {
            // Written by this game a local form; an unflagged value is read as the ticks and kind it carries.
            utc = (binary & LocalFlag) != 0 ? new DateTime(binary & TicksMask, DateTimeKind.Utc) : DateTime.FromBinary(binary);
            if (utc.Kind != DateTimeKind.Utc)
                utc = new DateTime(utc.Ticks - zone.GetUtcOffset(DateTime.SpecifyKind(utc, DateTimeKind.Unspecified)).Ticks, DateTimeKind.Utc);
        }
        catch (ArgumentException)
        {
            return false;
        }
        wallClock = TimeZoneInfo.ConvertTimeFromUtc(utc, zone);
        return true;
    }
}
