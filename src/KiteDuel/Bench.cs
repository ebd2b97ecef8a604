using System.Diagnostics;
using System.Globalization;
using KiteDuel.Engine.Core;
using KiteDuel.Engine.Input;

namespace KiteDuel;

/// <summary>
/// `kiteduel bench`: frame rate of the play area in a 1280x720 window, start-up to the first drawn frame,
/// headless simulated seconds per wall-clock second, and peak memory, each the median of several runs.
/// Window figures come from child processes so each starts cold; they need a display (Xvfb will do).
/// </summary>
public static class Bench
{
    private const int Runs = 5;

    public static int Run(Arguments a)
    {
        if (a.BenchProbe != null) return Probe(a);
        bool quick = a.BenchQuick;
        int runs = quick ? 3 : Runs;
        var report = new List<string> { $"kiteduel bench ({runs} runs each, medians; {Environment.ProcessorCount} cores)" };

        var headless = new List<double>(); var headlessPeak = new List<double>();
        for (int i = 0; i < runs; i++)
        {
            var r = Child(["bench", "--bench-probe", "headless", "--seconds", quick ? "30" : "120"]);
            if (r.TryGetValue("speed", out var s)) headless.Add(s);
            if (r.TryGetValue("peak-mb", out var p)) headlessPeak.Add(p);
        }
        report.Add($"headless simulation: {Median(headless):0} simulated seconds per wall-clock second (quick-mode match with three computer kites, fixed 1/60 s frames)");
        report.Add($"headless peak memory: {Median(headlessPeak):0.0} MB");

        if (!HasDisplay())
        {
            report.Add("window figures skipped: no display (run under xvfb-run)");
        }
        else
        {
            var first = new List<double>(); var fps = new List<double>(); var p95 = new List<double>(); var peak = new List<double>();
            for (int i = 0; i < runs; i++)
            {
                var r = Child(["bench", "--bench-probe", "first-frame"]);
                if (r.TryGetValue("first-frame-ms", out var f)) first.Add(f);
            }
            for (int i = 0; i < runs; i++)
            {
                var r = Child(["bench", "--bench-probe", "fps", "--seconds", quick ? "4" : "10"]);
                if (r.TryGetValue("fps", out var f)) fps.Add(f);
                if (r.TryGetValue("p95-ms", out var p)) p95.Add(p);
                if (r.TryGetValue("peak-mb", out var m)) peak.Add(m);
            }
            report.Add($"start-up to first drawn frame: {Median(first):0} ms");
            report.Add($"quick-mode match with three computer kites at 1280x720: {Median(fps):0.0} fps (median frame), 95th percentile frame {Median(p95):0.0} ms");
            report.Add($"window peak memory: {Median(peak):0.0} MB");
        }
        foreach (var line in report) Console.WriteLine(line);
        return 0;
    }

    private static bool HasDisplay() => !OperatingSystem.IsLinux() || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));

    private static double Median(List<double> xs)
    {
        if (xs.Count == 0) return double.NaN;
        var s = xs.OrderBy(x => x).ToList();
        return s.Count % 2 == 1 ? s[s.Count / 2] : (s[s.Count / 2 - 1] + s[s.Count / 2]) / 2;
    }

    /// <summary>Runs this executable as a probe and reads its "name value" lines.</summary>
    private static Dictionary<string, double> Child(string[] args)
    {
        var exe = Environment.ProcessPath ?? throw new InvalidOperationException("cannot find the executable");
        var psi = new ProcessStartInfo(exe) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var arg in args) psi.ArgumentList.Add(arg);
        var dataDir = Path.Combine(Path.GetTempPath(), $"kiteduel-bench-{Environment.ProcessId}");
        psi.ArgumentList.Add("--data-dir"); psi.ArgumentList.Add(dataDir);
        using var p = Process.Start(psi)!;
        p.ErrorDataReceived += (_, _) => { };
        p.BeginErrorReadLine();
        var values = new Dictionary<string, double>();
        string? line;
        while ((line = p.StandardOutput.ReadLine()) != null)
        {
            var parts = line.Split(' ', 2);
            if (parts.Length == 2 && double.TryParse(parts[1], NumberStyles.Float, CultureInfo.InvariantCulture, out var v)) values[parts[0]] = v;
        }
        p.WaitForExit();
        try { Directory.Delete(dataDir, recursive: true); } catch (IOException) { }
        return values;
    }

    private static int Probe(Arguments a)
    {
        switch (a.BenchProbe)
        {
            case "headless": return ProbeHeadless(a);
            case "first-frame": return ProbeFirstFrame(a);
            case "fps": return ProbeFps(a);
            default:
                Console.Error.WriteLine($"kiteduel: unknown bench probe '{a.BenchProbe}'");
                return 2;
        }
    }

    /// <summary>A quick-mode match (three computer kites, no objective dialog) for a player who has seen the tutorial.</summary>
    private static void QuickMatch(KiteDuel.Engine.Storage.KeyValueStore store)
    {
        store.SetInt("MODE_SELECT", 1);
        store.SetInt("LVL_NO", 1);
        store.SetInt("FirstTime_Tutorial_Open", 100);
    }

    /// <summary>Sponsor cards pause the match; the benchmark skips each one as a player would.</summary>
    private static void SkipSponsor(KiteDuel.Engine.UI.Button? skip)
    {
        if (skip is { IsClickable: true }) skip.Click();
    }

    private static KiteDuel.Engine.UI.Button? SponsorSkipButton(GameHost host) =>
        host.World.Find("Sponsor_Skip_BT")?.GetComponent<KiteDuel.Engine.UI.Button>();

    /// <summary>A flying kite: a burst of let-out taps every second, a pull now and then, the joystick held.</summary>
    private static void ScriptedPlayer(GameHost host, long frame)
    {
        if (frame % 60 < 8 && frame % 4 == 0) host.Enqueue(i => i.PressKeyOnce(Key.Up));
        else if (frame % 300 == 150) host.Enqueue(i => i.PressKeyOnce(Key.Down));
        else if (frame % 240 > 200) host.Enqueue(i => i.SetKey(Key.A, true));
        else host.Enqueue(i => i.SetKey(Key.A, false));
    }

    private static int ProbeHeadless(Arguments a)
    {
        using var session = Launcher.Start(a with { Headless = true, Scene = "PlayArea" }, out var error, QuickMatch);
        if (session == null) { Console.Error.WriteLine(error); return 1; }
        var host = session.Host;
        double seconds = a.Seconds ?? 120;
        long frames = (long)(seconds / a.FrameTime);
        var watch = Stopwatch.StartNew();
        var skip = SponsorSkipButton(host);
        for (long frame = 0; frame < frames; frame++) { SkipSponsor(skip); ScriptedPlayer(host, frame); host.Frame(); }
        watch.Stop();
        Console.WriteLine($"speed {(frames * a.FrameTime / watch.Elapsed.TotalSeconds).ToString("0.0", CultureInfo.InvariantCulture)}");
        Console.WriteLine($"peak-mb {(Launcher.PeakMemoryBytes() / 1048576.0).ToString("0.0", CultureInfo.InvariantCulture)}");
        return 0;
    }

    private static int ProbeFirstFrame(Arguments a)
    {
        var started = Process.GetCurrentProcess().StartTime;
        using var session = Launcher.Start(a with { Width = 1280, Height = 720, Scene = "PlayArea" }, out var error);
        if (session == null) { Console.Error.WriteLine(error); return 1; }
        session.Host.Frame();
        var ms = (DateTime.Now - started).TotalMilliseconds;
        Console.WriteLine($"first-frame-ms {ms.ToString("0.0", CultureInfo.InvariantCulture)}");
        return 0;
    }

    private static int ProbeFps(Arguments a)
    {
        using var session = Launcher.Start(a with { Width = 1280, Height = 720, Scene = "PlayArea" }, out var error, QuickMatch);
        if (session == null) { Console.Error.WriteLine(error); return 1; }
        var host = session.Host;
        double seconds = a.Seconds ?? 10;
        var frameMs = new List<double>();
        var watch = Stopwatch.StartNew();
        long frame = 0;
        double last = 0;
        var skip = SponsorSkipButton(host);
        while (watch.Elapsed.TotalSeconds < seconds + 1.5 && !host.ShouldStop)
        {
            SkipSponsor(skip);
            ScriptedPlayer(host, frame++);
            host.Frame();
            double now = watch.Elapsed.TotalMilliseconds;
            if (now > 1500) frameMs.Add(now - last); // the first second and a half warms caches and the JIT
            last = now;
        }
        frameMs.Sort();
        double median = frameMs.Count > 0 ? frameMs[frameMs.Count / 2] : double.NaN;
        double p95 = frameMs.Count > 0 ? frameMs[(int)(frameMs.Count * 0.95)] : double.NaN;
        Console.WriteLine($"fps {(1000 / median).ToString("0.0", CultureInfo.InvariantCulture)}");
        Console.WriteLine($"p95-ms {p95.ToString("0.00", CultureInfo.InvariantCulture)}");
        Console.WriteLine($"peak-mb {(Launcher.PeakMemoryBytes() / 1048576.0).ToString("0.0", CultureInfo.InvariantCulture)}");
        return 0;
    }
}
