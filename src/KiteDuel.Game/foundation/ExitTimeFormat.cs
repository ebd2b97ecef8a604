using System.Globalization;

namespace KiteDuel.Game.Foundation;

/// <summary>The text form of "EXIT_TIME": the 64-bit binary form of a local moment, as signed decimal text.</summary>
/// DateTime.ToBinary of a local time sets bit 63 (so the text starts with "-") and keeps the moment as UTC
/// ticks in the low 62 bits; reading it back converts to local time with the current offset.
public static class ExitTimeFormat
{
    /// <summary>The text for <paramref name="moment"/>; a UTC time is turned into local time first.</summary>
    public static string Format(DateTime moment)
    {
        DateTime local = moment.Kind switch
        {
            DateTimeKind.Local => moment,
            DateTimeKind.Utc => moment.ToLocalTime(),
            _ => DateTime.SpecifyKind(moment, DateTimeKind.Local),
        };
        return local.ToBinary().ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>Reads the text back as a local time; false for empty or malformed text.</summary>
    public static bool TryParse(string? text, out DateTime localMoment)
    {
        localMoment = default;
        if (!long.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out long binary))
            return false;
        try
        {
            localMoment = DateTime.FromBinary(binary);
        }
        catch (ArgumentException)
        {
            return false;
        }
        if (localMoment.Kind == DateTimeKind.Utc)
            localMoment = localMoment.ToLocalTime();
        return true;
    }
}
