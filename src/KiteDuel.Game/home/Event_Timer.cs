using System.Globalization;
using KiteDuel.Engine.Core;
using KiteDuel.Engine.UI;
using KiteDuel.Game.Foundation;

namespace KiteDuel.Game.Home;

/// <summary>
/// The tournament countdown: time from now to the next round's start, as hours:minutes:seconds under a day,
/// otherwise in whole days. The first round began at the fixed start moment and a new one begins every day at
/// that time of day, so the countdown always runs. The moment is written day first and always read that way,
/// whatever the machine's date conventions.
/// </summary>
public sealed class Event_Timer : Behaviour
{
    public const string StartMoment = "01/07/2019 00:00:01";
    public const string MomentFormat = "dd/MM/yyyy HH:mm:ss";

    public Text? timerLabel;
    public DateTime startTime, endTime;
    /// <summary>The local time now; tests pin it.</summary>
    public Func<DateTime> Now = () => DateTime.Now;

    public static DateTime ParseMoment(string text) =>
        DateTime.ParseExact(text, MomentFormat, CultureInfo.InvariantCulture, DateTimeStyles.AssumeLocal);

    /// <summary>The start of the round after <paramref name="now"/>: the first start, or its time of day on a later day.</summary>
    public static DateTime NextStart(DateTime now)
    {
        var first = ParseMoment(StartMoment);
        if (now < first) return first;
        return first.AddDays(Math.Floor((now - first).TotalDays) + 1);
    }

    /// <summary>The label for the time left, in the chosen language.</summary>
    public static string Label(TimeSpan span, bool indonesian)
    {
        string lead = indonesian ? "RONDE BERIKUTNYA DALAM " : "NEXT ROUND IN ";
        if (span < TimeSpan.Zero) span = TimeSpan.Zero;
        if ((int)span.TotalHours < 24)
            return lead + string.Format(CultureInfo.InvariantCulture, "{0:00}:{1:00}:{2:00}", span.Hours, span.Minutes, span.Seconds);
        return lead + span.Days.ToString(CultureInfo.InvariantCulture) + (indonesian ? " HARI" : " DAYS");
    }

    protected override void Start() => Refresh();
    protected override void Update() => Refresh();

    private void Refresh()
    {
        startTime = Now();
        endTime = NextStart(startTime);
        if (timerLabel != null) timerLabel.Content = Label(endTime - startTime, Lauguage_script.IsIndonesian(World));
    }
}
