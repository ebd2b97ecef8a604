using System.Diagnostics;
using System.Globalization;
using KiteDuel.Engine.Core;
using KiteDuel.Engine.Diagnostics;
using KiteDuel.Engine.Input;
using KiteDuel.Game;
using KiteDuel.Game.Foundation;
using KiteDuel.Game.Platform;

namespace KiteDuel;

/// <summary>
/// `kiteduel bench`: frame times in 1280x720 and 1920x1080 windows of the match and the home screen at each
/// graphics quality and of a bare reference scene (each game scene also as a share of the reference, measured
/// in the same run), a minute of scripted play at each quality for smoothness, start-up to the first drawn
/// frame and to the first frame of the home screen, headless simulated seconds per wall-clock second, and peak
/// memory, each the median of several runs. Window figures come from child processes so each starts cold;
/// they need a display (Xvfb will do).
/// </summary>
public static class Bench
{
    private const int Runs = 3;
    /// <summary>Start-up alone is quick to measure, so it takes more runs for a steadier median.</summary>
    private const int StartupRuns = 11;

    public static int Run(Arguments a)
    {
        if (a.BenchProbe != null) return Probe(a);
        bool quick = a.BenchQuick;
        int runs = a.BenchStartup ? StartupRuns : quick ? 1 : Runs;
        var report = new List<string> { $"kiteduel bench ({runs} runs each, medians; {Environment.ProcessorCount} cores)" };
        if (a.BenchStartup)
        {
            if (!HasDisplay()) report.Add("start-up figures skipped: no display (run under xvfb-run)");
            else StartupFigures(runs, report, stages: true);
            foreach (var line in report) Console.WriteLine(line);
            return 0;
        }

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
            WindowFigures(runs, quick, report);
        }
        foreach (var line in report) Console.WriteLine(line);
        return 0;
    }

    private static readonly (int Width, int Height)[] Sizes = [(1280, 720), (1920, 1080)];
    private static readonly QualitySetting[] Qualities = [QualitySetting.High, QualitySetting.Medium, QualitySetting.Low];

    /// <summary>
    /// Start-up times; then, at each window size, the frame times of the reference scene, and of the match and the
    /// home screen at each graphics quality, one of each after another in every run, so each run's ratios compare
    /// scenes drawn under the same load; then a minute of play at each quality for smoothness.
    /// </summary>
    private static void WindowFigures(int runs, bool quick, List<string> report)
    {
        var (homeMissing, homeProblem) = StartupFigures(runs, report, stages: false);
        string seconds = quick ? "3" : "6";
        var peak = new List<double>();
        foreach (var (w, h) in Sizes)
        {
            string[] size = ["--width", w.ToString(CultureInfo.InvariantCulture), "--height", h.ToString(CultureInfo.InvariantCulture)];
            var rows = new Dictionary<string, FrameRow>();
            FrameRow Row(string name) => rows.TryGetValue(name, out var r) ? r : rows[name] = new FrameRow();
            for (int i = 0; i < runs; i++)
            {
                var b = Child(["bench", "--bench-probe", "fps-bare", "--seconds", seconds, .. size]);
                b.TryGetValue("fps", out var bareFps);
                Row("reference").Add(b, bareFps);
                foreach (var q in Qualities)
                {
                    string[] quality = ["--quality", GraphicsQuality.Label(q).ToLowerInvariant()];
                    var m = Child(["bench", "--bench-probe", "fps", "--seconds", seconds, .. size, .. quality]);
                    Row("match " + GraphicsQuality.Label(q)).Add(m, bareFps);
                    if (m.TryGetValue("peak-mb", out var mb)) peak.Add(mb);
                    if (homeMissing) continue;
                    var hm = Child(["bench", "--bench-probe", "fps-home", "--seconds", seconds, .. size, .. quality]);
                    if (hm.ContainsKey("home-missing")) homeMissing = true;
                    if (hm.ContainsKey("home-not-reached")) homeProblem = "the home screen was not reached within 30 s";
                    Row("home " + GraphicsQuality.Label(q)).Add(hm, bareFps);
                }
            }
            report.Add($"frame times at {w}x{h} (reference: clear sky, {BenchScene.Boxes} lit boxes, one line of text; medians of {runs} runs; share = fps / the same run's reference fps, target for LOW 0.80):");
            report.Add($"  {"scene",-14} {"fps",7} {"share",6} {"p50 ms",7} {"p95 ms",7} {"p99 ms",7} {"cpu ms",7}");
            foreach (var (name, row) in rows)
                report.Add($"  {name,-14} {Median(row.Fps),7:0.0} {Median(row.Share),6:0.00} {Median(row.P50),7:0.00} {Median(row.P95),7:0.00} {Median(row.P99),7:0.00} {Median(row.Cpu),7:0.00}");
            report.Add("  (cpu ms: processor time of all the process's threads per frame, the rasteriser's included; unlike fps it does not move with other load on the machine)");
            if (homeMissing || homeProblem != null) report.Add($"  home screen: {(homeMissing ? "not built" : homeProblem)}");
        }
        report.Add($"window peak memory (match): {Median(peak):0.0} MB");
        PlayFigures(quick, report);
    }

    /// <summary>One scene's figures over the runs.</summary>
    private sealed class FrameRow
    {
        public readonly List<double> Fps = new(), Share = new(), P50 = new(), P95 = new(), P99 = new(), Cpu = new();

        public void Add(Dictionary<string, double> r, double referenceFps)
        {
            if (!r.TryGetValue("fps", out var fps)) return;
            Fps.Add(fps);
            if (referenceFps > 0) Share.Add(fps / referenceFps);
            if (r.TryGetValue("p50-ms", out var p)) P50.Add(p);
            if (r.TryGetValue("p95-ms", out p)) P95.Add(p);
            if (r.TryGetValue("p99-ms", out p)) P99.Add(p);
            if (r.TryGetValue("cpu-ms", out p)) Cpu.Add(p);
        }
    }

    /// <summary>
    /// A minute of scripted play at each quality at 1280x720 (twenty seconds with --quick): the frame-time
    /// spread, the longest frame against the median (target: at most 3 times), and the five longest frames with
    /// what each was doing and the processor time it took: a long frame whose processor time is ordinary waited
    /// for the machine (other processes on its cores) rather than doing more work.
    /// </summary>
    private static void PlayFigures(bool quick, List<string> report)
    {
        string seconds = quick ? "20" : "60";
        report.Add($"smoothness over {seconds} s of play at 1280x720 (letting string out, two duels and cuts, the pause dialog, a reset; target: longest frame at most 3x the median):");
        foreach (var q in Qualities)
        {
            var lines = new List<string>();
            var r = Child(["bench", "--bench-probe", "play", "--seconds", seconds, "--quality", GraphicsQuality.Label(q).ToLowerInvariant()], lines);
            if (!r.TryGetValue("play-p50-ms", out var p50) || !r.TryGetValue("play-max-ms", out var max))
            {
                report.Add($"  {GraphicsQuality.Label(q)}: no figure (the probe failed)");
                continue;
            }
            report.Add($"  {GraphicsQuality.Label(q),-6} p50 {p50:0.00} ms, p95 {r.GetValueOrDefault("play-p95-ms"):0.00}, p99 {r.GetValueOrDefault("play-p99-ms"):0.00}, longest {max:0.00} ms = {max / p50:0.0}x the median; {r.GetValueOrDefault("play-frames"):0} frames, {r.GetValueOrDefault("play-cuts"):0} cuts; during play {r.GetValueOrDefault("play-gen0"):0} gen-0 and {r.GetValueOrDefault("play-gen2"):0} full collections, {r.GetValueOrDefault("play-uploads"):0} GPU uploads, {r.GetValueOrDefault("play-shaders"):0} shaders built, {r.GetValueOrDefault("play-sounds"):0} sounds made, {r.GetValueOrDefault("play-writes"):0} saved-state writes; median processor time a frame {r.GetValueOrDefault("play-cpu-p50-ms"):0.00} ms, {r.GetValueOrDefault("play-main-p50-ms"):0.00} of it on the game's thread");
            foreach (var line in lines.Where(l => l.StartsWith("longest-", StringComparison.Ordinal)))
                report.Add("      " + line[(line.IndexOf(' ') + 1)..]);
            report.Add($"    most work on the game's thread in one frame: {r.GetValueOrDefault("play-main-max-ms"):0.00} ms ({r.GetValueOrDefault("play-main-max-ms") / Math.Max(0.01, r.GetValueOrDefault("play-main-p50-ms")):0.0}x its median):");
            foreach (var line in lines.Where(l => l.StartsWith("most-work-", StringComparison.Ordinal)))
                report.Add("      " + line[(line.IndexOf(' ') + 1)..]);
        }
    }

    /// <summary>
    /// Start-up to the first drawn frame of the play area and, through the loading scene, of the home screen, each
    /// in a fresh process with a fresh data folder. With <paramref name="stages"/> the report also lists the
    /// median time of each milestone of the home start, from the process start.
    /// </summary>
    private static (bool HomeMissing, string? HomeProblem) StartupFigures(int runs, List<string> report, bool stages)
    {
        var first = new List<double>(); var firstHome = new List<double>();
        var marks = new Dictionary<string, List<double>>();
        bool homeMissing = false;
        string? homeProblem = null;
        for (int i = 0; i < runs; i++)
        {
            var r = Child(["bench", "--bench-probe", "first-frame"]);
            if (r.TryGetValue("first-frame-ms", out var f)) first.Add(f);
            var h = Child(["bench", "--bench-probe", "first-frame-home"]);
            if (h.ContainsKey("home-missing")) homeMissing = true;
            else if (h.ContainsKey("home-not-reached")) homeProblem = "the home screen was not reached within 30 s";
            else if (h.TryGetValue("first-frame-ms", out var fh)) firstHome.Add(fh);
            foreach (var (name, ms) in h)
                if (name.StartsWith(MarkPrefix, StringComparison.Ordinal))
                    (marks.TryGetValue(name, out var list) ? list : marks[name] = new()).Add(ms);
        }
        string homeAbsent = homeMissing ? "home screen not built" : homeProblem ?? "no figure (the probe failed)";
        report.Add($"start-up to first drawn frame (play area): {Median(first):0} ms");
        report.Add(firstHome.Count > 0
            ? $"start-up to first frame of the home screen (through Loading): {Median(firstHome):0} ms (target under 1000 ms)"
            : $"start-up to first frame of the home screen: {homeAbsent}");
        if (stages && marks.Count > 0)
        {
            report.Add("  milestones of the home start (median ms from the process start):");
            foreach (var (name, list) in marks.OrderBy(m => Median(m.Value)))
                report.Add($"    {name[MarkPrefix.Length..],-24} {Median(list),7:0}");
        }
        return (homeMissing, homeProblem);
    }

    private const string MarkPrefix = "mark.";

    private static bool HasDisplay() => !OperatingSystem.IsLinux() || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));

    private static double Median(List<double> xs)
    {
        if (xs.Count == 0) return double.NaN;
        var s = xs.OrderBy(x => x).ToList();
        return s.Count % 2 == 1 ? s[s.Count / 2] : (s[s.Count / 2 - 1] + s[s.Count / 2]) / 2;
    }

    /// <summary>Runs this executable as a probe and reads its "name value" lines.</summary>
    private static Dictionary<string, double> Child(string[] args, List<string>? lines = null)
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
            lines?.Add(line);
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
            case "first-frame-home": return ProbeFirstHomeFrame(a);
            case "fps": return ProbeFps(a, SceneNames.PlayArea, QuickMatch, scripted: true);
            case "fps-bare": return ProbeFps(a, BenchScene.Name, null, scripted: false);
            case "fps-home": return ProbeFps(a, SceneNames.Loading, ThroughLoadingToHome, scripted: false, waitFor: SceneNames.HomeScreen);
            case "play": return ProbePlay(a);
            default:
                Console.Error.WriteLine($"kiteduel: unknown bench probe '{a.BenchProbe}'");
                return 2;
        }
    }

    /// <summary>A quick-mode match (three computer kites, no objective dialog) for a player who has seen the tutorial.</summary>
    private static void QuickMatch(KiteDuel.Engine.Storage.KeyValueStore store)
    {
        store.Set(SavedKeys.MODE_SELECT, 1);
        store.Set(SavedKeys.LVL_NO, 1);
        store.Set(SavedKeys.FirstTime_Tutorial_Open, 100);
    }

    /// <summary>The start a player gets: the loading scene with its way home.</summary>
    private static void ThroughLoadingToHome(KiteDuel.Engine.Storage.KeyValueStore store) => store.Set(SavedKeys.CHK_HOME, 1);

    /// <summary>Until the home screen is part of the game its probes say so, and the report says it is not built.</summary>
    private static bool HomeMissing(Launcher.Session? session, string? error)
    {
        bool missing = session == null ? error?.StartsWith("no scene", StringComparison.Ordinal) == true : !session.Host.World.Scenes.Has(SceneNames.HomeScreen);
        if (missing) Console.WriteLine("home-missing 1");
        return missing;
    }

    /// <summary>Runs frames until <paramref name="scene"/> is the active scene; false after 30 s.</summary>
    private static bool FramesUntil(GameHost host, string scene, KiteDuel.Engine.UI.Button? skip, bool markFrames = false)
    {
        var watch = Stopwatch.StartNew();
        int frames = 0;
        while (host.World.Scenes.Active?.Name != scene)
        {
            if (watch.Elapsed.TotalSeconds > 30 || host.ShouldStop)
            {
                Console.WriteLine("home-not-reached 1");
                return false;
            }
            SkipSponsor(skip);
            host.Frame();
            if (markFrames) StartupTrace.Mark($"frame-{++frames}");
        }
        return true;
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
        using var session = Launcher.Start(Window(a, SceneNames.PlayArea), out var error);
        if (session == null) { Console.Error.WriteLine(error); return 1; }
        session.Host.Frame();
        var ms = (DateTime.Now - started).TotalMilliseconds;
        Console.WriteLine($"first-frame-ms {ms.ToString("0.0", CultureInfo.InvariantCulture)}");
        return 0;
    }

    /// <summary>From the process start, through the loading scene, to the first drawn frame of the home screen.</summary>
    private static int ProbeFirstHomeFrame(Arguments a)
    {
        var started = Process.GetCurrentProcess().StartTime;
        using var session = Launcher.Start(Window(a, SceneNames.Loading), out var error, ThroughLoadingToHome);
        if (HomeMissing(session, error)) return 0;
        if (session == null) { Console.Error.WriteLine(error); return 1; }
        if (!FramesUntil(session.Host, SceneNames.HomeScreen, SponsorSkipButton(session.Host), markFrames: true)) return 0;
        session.Host.Frame(); // the frame that shows it
        var ms = (DateTime.Now - started).TotalMilliseconds;
        StartupTrace.Mark("home-first-frame");
        // A mark's name may repeat (a scene built twice); each line keeps the first.
        foreach (var (name, at) in StartupTrace.Snapshot().DistinctBy(m => m.Name))
            Console.WriteLine($"{MarkPrefix}{name} {at.ToString("0.0", CultureInfo.InvariantCulture)}");
        Console.WriteLine($"first-frame-ms {ms.ToString("0.0", CultureInfo.InvariantCulture)}");
        return 0;
    }

    /// <summary>A window (1280x720 unless the probe was given a size) that draws as fast as it can (no wait for the display's refresh).</summary>
    private static Arguments Window(Arguments a, string scene) =>
        a with { Settings = a.Settings with { VSync = false }, Scene = scene };

    private static int ProbePlay(Arguments a)
    {
        using var session = Launcher.Start(Window(a, SceneNames.PlayArea), out var error, QuickMatch);
        if (session == null) { Console.Error.WriteLine(error); return 1; }
        return BenchPlay.Probe(session, a.Seconds ?? 60, Console.WriteLine);
    }

    /// <summary>
    /// The median frame rate of a scene over the run's seconds, after a second and a half to warm caches and the
    /// JIT. <paramref name="waitFor"/> is a scene reached from the first (the home screen, through loading).
    /// </summary>
    private static int ProbeFps(Arguments a, string scene, Action<KiteDuel.Engine.Storage.KeyValueStore>? prepare, bool scripted, string? waitFor = null)
    {
        using var session = Launcher.Start(Window(a, scene), out var error, prepare, BenchScene.Register);
        if (waitFor == SceneNames.HomeScreen && HomeMissing(session, error)) return 0;
        if (session == null) { Console.Error.WriteLine(error); return 1; }
        var host = session.Host;
        var skip = SponsorSkipButton(host);
        if (waitFor != null && !FramesUntil(host, waitFor, skip)) return 0;
        double seconds = a.Seconds ?? 10;
        var frameMs = new List<double>();
        var watch = Stopwatch.StartNew();
        long frame = 0;
        double last = 0;
        var cpuAtStart = TimeSpan.Zero;
        while (watch.Elapsed.TotalSeconds < seconds + 1.5 && !host.ShouldStop)
        {
            if (frameMs.Count == 0) cpuAtStart = Process.GetCurrentProcess().TotalProcessorTime;
            SkipSponsor(skip);
            if (scripted) ScriptedPlayer(host, frame);
            frame++;
            host.Frame();
            double now = watch.Elapsed.TotalMilliseconds;
            if (now > 1500) frameMs.Add(now - last);
            else if (KiteDuel.Engine.Rendering.Raylib.RenderProfile.Enabled) { KiteDuel.Engine.Rendering.Raylib.RenderProfile.TakeMeans(); KiteDuel.Engine.Rendering.Raylib.RenderProfile.TakeCounts(); }
            last = now;
        }
        var sorted = frameMs.Order().ToList();
        double Pct(double p) => sorted.Count > 0 ? sorted[Math.Min(sorted.Count - 1, (int)(sorted.Count * p))] : double.NaN;
        double median = Pct(0.5);
        Console.WriteLine($"fps {(1000 / median).ToString("0.0", CultureInfo.InvariantCulture)}");
        Console.WriteLine($"p50-ms {median.ToString("0.00", CultureInfo.InvariantCulture)}");
        Console.WriteLine($"p95-ms {Pct(0.95).ToString("0.00", CultureInfo.InvariantCulture)}");
        Console.WriteLine($"p99-ms {Pct(0.99).ToString("0.00", CultureInfo.InvariantCulture)}");
        // Processor time of every thread of the process per frame: what the frame costs, whatever else the
        // machine is doing (with LP_NUM_THREADS=0 the rasteriser's work is in it too, on the drawing thread).
        if (frameMs.Count > 0)
            Console.WriteLine($"cpu-ms {((Process.GetCurrentProcess().TotalProcessorTime - cpuAtStart).TotalMilliseconds / frameMs.Count).ToString("0.00", CultureInfo.InvariantCulture)}");
        Console.WriteLine($"peak-mb {(Launcher.PeakMemoryBytes() / 1048576.0).ToString("0.0", CultureInfo.InvariantCulture)}");
        PrintProfile(frameMs);
        return 0;
    }

    /// <summary>With KITEDUEL_RENDER_PROFILE=1: each drawing phase's mean milliseconds, costliest first, and the rest of the frame.</summary>
    private static void PrintProfile(List<double> frameMs)
    {
        if (!KiteDuel.Engine.Rendering.Raylib.RenderProfile.Enabled) return;
        var phases = KiteDuel.Engine.Rendering.Raylib.RenderProfile.TakeMeans();
        double drawn = phases.Sum(p => p.Ms);
        foreach (var (phase, ms) in phases.OrderByDescending(p => p.Ms).Where(p => p.Ms >= 0.05))
            Console.WriteLine($"profile {ms.ToString("0.00", CultureInfo.InvariantCulture)} ms {phase}");
        foreach (var (what, n) in KiteDuel.Engine.Rendering.Raylib.RenderProfile.TakeCounts().OrderBy(c => c.What))
            Console.WriteLine($"profile {n.ToString("0", CultureInfo.InvariantCulture)} {what} a frame");
        if (frameMs.Count > 0)
            Console.WriteLine($"profile {(frameMs.Average() - drawn).ToString("0.00", CultureInfo.InvariantCulture)} ms everything but drawing (mean frame {frameMs.Average().ToString("0.00", CultureInfo.InvariantCulture)} ms)");
    }
}
