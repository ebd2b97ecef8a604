using System.Diagnostics;

namespace KiteDuel.Engine.Diagnostics;

/// <summary>
/// Milestones of the start, each in milliseconds since the process began: where the time to the first screen
/// goes. Marks cost a clock read and a list entry, so they stay in the code; the bench lists them.
/// </summary>
public static class StartupTrace
{
    private static readonly Lock Gate = new();
    private static readonly List<(string Name, double Ms)> Marks = new();
    private static readonly Stopwatch Watch = Stopwatch.StartNew();
    private static double _offsetMs = double.NaN;

    /// <summary>Fixes the zero point; called first thing in Main, so later marks are measured on one clock.</summary>
    public static void Begin()
    {
        if (!double.IsNaN(_offsetMs)) return;
        _offsetMs = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds - Watch.Elapsed.TotalMilliseconds;
    }

    /// <summary>Milliseconds since the process started.</summary>
    public static double Now
    {
        get
        {
            Begin();
            return _offsetMs + Watch.Elapsed.TotalMilliseconds;
        }
    }

    /// <summary>Only the start is of interest; later scene changes stop being recorded.</summary>
    public const int MaxMarks = 64;

    public static void Mark(string name)
    {
        double ms = Now;
        lock (Gate)
            if (Marks.Count < MaxMarks) Marks.Add((name, ms));
    }

    /// <summary>The marks in the order they were made.</summary>
    public static IReadOnlyList<(string Name, double Ms)> Snapshot()
    {
        lock (Gate) return Marks.ToArray();
    }
}
