using System.Globalization;

namespace KiteDuel.Server.Load;

/// <summary>
/// Garbage-collection counts and pause time of a server process, for the load tool: a process started by it prints
/// them four times a second, and the tool reports the difference over the measured window beside the CPU.
/// </summary>
internal readonly record struct GcReport(int Gen0, int Gen1, int Gen2, double PauseMillis)
{
    public const string EnvironmentVariable = "KITEDUEL_GC_REPORT";
    private const string Prefix = "gc-report ";

    public static GcReport Now() => new(GC.CollectionCount(0), GC.CollectionCount(1), GC.CollectionCount(2),
        GC.GetTotalPauseDuration().TotalMilliseconds);

    /// <summary>Starts the printing when the load tool asked for it; does nothing otherwise.</summary>
    public static void StartIfAsked()
    {
        if (Environment.GetEnvironmentVariable(EnvironmentVariable) != "1") return;
        var thread = new Thread(() =>
        {
            while (true)
            {
                var r = Now();
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{Prefix}{r.Gen0} {r.Gen1} {r.Gen2} {r.PauseMillis:F1}"));
                Thread.Sleep(250);
            }
        }) { IsBackground = true, Name = "GC report" };
        thread.Start();
    }

    public static GcReport? Parse(string line)
    {
        if (!line.StartsWith(Prefix, StringComparison.Ordinal)) return null;
        var parts = line[Prefix.Length..].Split(' ');
        return parts.Length == 4
            ? new GcReport(int.Parse(parts[0], CultureInfo.InvariantCulture), int.Parse(parts[1], CultureInfo.InvariantCulture),
                int.Parse(parts[2], CultureInfo.InvariantCulture), double.Parse(parts[3], CultureInfo.InvariantCulture))
            : null;
    }

    public static GcReport operator +(GcReport a, GcReport b) => new(a.Gen0 + b.Gen0, a.Gen1 + b.Gen1, a.Gen2 + b.Gen2, a.PauseMillis + b.PauseMillis);
    public static GcReport operator -(GcReport a, GcReport b) => new(a.Gen0 - b.Gen0, a.Gen1 - b.Gen1, a.Gen2 - b.Gen2, a.PauseMillis - b.PauseMillis);

    /// <summary>Collections of each generation (a gen1 collection also counts as a gen0 one, and so on), and the pause.</summary>
    public override string ToString() =>
        string.Create(CultureInfo.InvariantCulture, $"{Gen0} collections ({Gen1} of gen1, {Gen2} of gen2), paused {PauseMillis:F0} ms in all");
}
