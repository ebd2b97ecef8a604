using System.Globalization;
using KiteDuel.Game.Foundation;

namespace KiteDuel.Game.Tests.Foundation;

/// <summary>
/// "EXIT_TIME" against .NET's own DateTime.ToBinary of a local time, for wall clocks in zones on both sides of
/// UTC. The zones are made here with fixed offsets, so the machine's own zone changes nothing.
/// </summary>
public class ExitTimeZoneTests
{
    private static TimeZoneInfo Zone(double hours) =>
        hours == 0 ? TimeZoneInfo.Utc : TimeZoneInfo.CreateCustomTimeZone($"Fixed{hours:+0.##;-0.##}", TimeSpan.FromHours(hours), $"UTC{hours:+0.##;-0.##}", $"UTC{hours:+0.##;-0.##}");

    public static TheoryData<double, string> Cases => new()
    {
        { -5, "2026-12-24 19:45:30.1234567" },   // the evening before, in UTC it is already the next day
        { -3.5, "2026-01-15 08:15:00" },
        { -10, "2026-03-01 23:59:59.9999999" },
        { 0, "2026-06-30 12:00:00" },
        { 5.5, "2026-12-24 00:10:00" },          // just after midnight, still the day before in UTC
        { 5, "2000-02-29 06:00:00" },
    };

    /// <summary>What .NET writes for the same instant as a local time of this machine.</summary>
    private static long DotNetBinary(DateTime wall, TimeZoneInfo zone)
    {
        var local = TimeZoneInfo.ConvertTime(wall, zone, TimeZoneInfo.Local);
        return DateTime.SpecifyKind(local, DateTimeKind.Local).ToBinary();
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_form_is_dotnets_binary_of_the_same_local_instant_and_reads_back_to_the_wall_clock(double offsetHours, string wallText)
    {
        var zone = Zone(offsetHours);
        var wall = DateTime.ParseExact(wallText, ["yyyy-MM-dd HH:mm:ss", "yyyy-MM-dd HH:mm:ss.fffffff"], CultureInfo.InvariantCulture, DateTimeStyles.None);
        string text = ExitTimeFormat.Format(wall, zone);

        Assert.Equal(DotNetBinary(wall, zone), long.Parse(text, CultureInfo.InvariantCulture));
        // Independently of ToBinary: the flag bit and the instant in UTC ticks.
        Assert.StartsWith("-", text);
        Assert.Equal(wall.Ticks - (long)(offsetHours * TimeSpan.TicksPerHour), long.Parse(text, CultureInfo.InvariantCulture) & ((1L << 62) - 1));

        Assert.True(ExitTimeFormat.TryParse(text, zone, out var back));
        Assert.Equal(wall, back);
        // The same instant read in another zone is that zone's wall clock.
        Assert.True(ExitTimeFormat.TryParse(text, Zone(-7), out var west));
        Assert.Equal(wall.AddHours(-7 - offsetHours), west);
        // .NET reads the text back to the same instant on this machine.
        Assert.Equal(TimeZoneInfo.ConvertTimeToUtc(wall, zone), DateTime.FromBinary(long.Parse(text, CultureInfo.InvariantCulture)).ToUniversalTime());
    }

    [Fact]
    public void A_utc_moment_is_written_as_that_instant_whatever_the_zone()
    {
        var utc = new DateTime(2026, 12, 24, 3, 0, 0, DateTimeKind.Utc);
        Assert.Equal(ExitTimeFormat.Format(utc, Zone(-5)), ExitTimeFormat.Format(utc, Zone(5.5)));
        Assert.Equal(utc.ToLocalTime().ToBinary().ToString(CultureInfo.InvariantCulture), ExitTimeFormat.Format(utc));
    }
}
