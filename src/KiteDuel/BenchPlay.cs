using System.Diagnostics;
using System.Globalization;
using KiteDuel.Engine.Core;
using KiteDuel.Engine.Diagnostics;
using KiteDuel.Engine.Input;
using KiteDuel.Game;
using KiteDuel.Game.Flight;
using KiteDuel.Game.Match;

namespace KiteDuel;

/// <summary>
/// The bench's minute of play, for smoothness: a quick match in the window where the player lets string out,
/// duels a computer kite and cuts it (the cut kite falls and a new one takes its place), opens and closes the
/// pause dialog, duels a second kite, resets their own kite, and flies on. Every frame's duration is kept
/// with what the script was doing, what one-off work the frame did (collections, GPU uploads, sounds made,
/// saved-state writes, code compiled on the game's thread) and the processor time it took, of the whole
/// process and of the game's thread, so the longest frames can be told apart.
/// </summary>
internal static class BenchPlay
{
    private readonly record struct FrameRecord(double Ms, double CpuMs, double MainMs, float GameTime, string Phase, string Work);

    public static int Probe(Launcher.Session session, double seconds, Action<string> print)
    {
        var host = session.Host;
        var world = host.World;
        var skip = world.Find("Sponsor_Skip_BT")?.GetComponent<KiteDuel.Engine.UI.Button>();
        var records = new List<FrameRecord>(20000);
        var script = new Script(host);
        var watch = Stopwatch.StartNew();
        double last = 0, lastCpu = CpuClock.ProcessMs, lastMain = CpuClock.ThreadMs;
        var before = Work.Now();
        Work? first = null;
        while (world.Time.Now < seconds && !host.ShouldStop)
        {
            if (skip is { IsClickable: true }) skip.Click();
            script.Step();
            host.Frame();
            double now = watch.Elapsed.TotalMilliseconds, cpu = CpuClock.ProcessMs, main = CpuClock.ThreadMs;
            var after = Work.Now();
            // The first frames of the scene are its start, measured by the start-up figures instead.
            if (world.Time.FrameCount > 3)
            {
                first ??= before;
                records.Add(new FrameRecord(now - last, cpu - lastCpu, main - lastMain, world.Time.Now, script.Phase, after.Since(before)));
            }
            before = after;
            last = now;
            lastCpu = cpu;
            lastMain = main;
        }
        if (records.Count == 0) return 1;
        var sorted = records.Select(r => r.Ms).Order().ToList();
        double Pct(double p) => sorted[Math.Min(sorted.Count - 1, (int)(sorted.Count * p))];
        double Median(Func<FrameRecord, double> of) => records.Select(of).Order().ElementAt(records.Count / 2);
        print($"play-frames {records.Count}");
        print($"play-p50-ms {Fmt(Pct(0.5))}");
        print($"play-p95-ms {Fmt(Pct(0.95))}");
        print($"play-p99-ms {Fmt(Pct(0.99))}");
        print($"play-max-ms {Fmt(sorted[^1])}");
        print($"play-cuts {script.Cuts}");
        var end = Work.Now();
        var start = first ?? end;
        print($"play-gen0 {end.Gen0 - start.Gen0}");
        print($"play-gen2 {end.Gen2 - start.Gen2}");
        print($"play-uploads {end.Textures - start.Textures + end.Meshes - start.Meshes}");
        print($"play-shaders {end.Shaders - start.Shaders}");
        print($"play-sounds {end.Sounds - start.Sounds}");
        print($"play-writes {end.Writes - start.Writes}");
        // Processor time tells a frame that did more work from one that waited while other processes had the cores.
        print($"play-cpu-p50-ms {Fmt(Median(r => r.CpuMs))}");
        print($"play-main-p50-ms {Fmt(Median(r => r.MainMs))}");
        int rank = 0;
        foreach (var r in records.OrderByDescending(r => r.Ms).Take(5))
            Console.WriteLine($"longest-{++rank} {Describe(r)}");
        // The frames with the most work on the game's thread, wherever their wall-clock time fell: one-off work
        // (first-time code, uploads, shader builds) shows here even on a machine too busy for it to be the longest.
        print($"play-main-max-ms {Fmt(records.Max(r => r.MainMs))}");
        rank = 0;
        foreach (var r in records.OrderByDescending(r => r.MainMs).Take(3))
            Console.WriteLine($"most-work-{++rank} {Describe(r)}");
        return 0;
    }

    private static string Describe(FrameRecord r) =>
        $"{Fmt(r.Ms)} ms (cpu {Fmt(r.CpuMs)}, main thread {Fmt(r.MainMs)}) at {r.GameTime.ToString("0.00", CultureInfo.InvariantCulture)} s: {r.Phase}{(r.Work.Length > 0 ? "; " + r.Work : "")}";

    private static string Fmt(double v) => v.ToString("0.00", CultureInfo.InvariantCulture);

    /// <summary>Counts of work that may make a frame long, read before and after it.</summary>
    private readonly record struct Work(int Gen0, int Gen1, int Gen2, int Textures, int Meshes, int Shaders, int Sounds, int Writes, long Compiled, TimeSpan Compiling)
    {
        public static Work Now() => new(GC.CollectionCount(0), GC.CollectionCount(1), GC.CollectionCount(2),
            FrameWork.TextureUploads, FrameWork.MeshUploads, FrameWork.ShadersBuilt, FrameWork.SoundsMade, FrameWork.StoreWrites,
            System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true), System.Runtime.JitInfo.GetCompilationTime(currentThread: true));

        public string Since(Work b)
        {
            var parts = new List<string>(0);
            if (Gen2 > b.Gen2) parts.Add("a full collection");
            else if (Gen1 > b.Gen1) parts.Add("a gen-1 collection");
            else if (Gen0 > b.Gen0) parts.Add("a gen-0 collection");
            if (Textures > b.Textures) parts.Add($"{Textures - b.Textures} textures uploaded");
            if (Meshes > b.Meshes) parts.Add($"{Meshes - b.Meshes} meshes uploaded");
            if (Shaders > b.Shaders) parts.Add($"{Shaders - b.Shaders} shaders built");
            if (Sounds > b.Sounds) parts.Add($"{Sounds - b.Sounds} sounds made");
            if (Writes > b.Writes) parts.Add("saved state written");
            // Code run for the first time is compiled on the spot, on the game's thread.
            if (Compiled > b.Compiled)
                parts.Add($"{Compiled - b.Compiled} methods compiled ({(Compiling - b.Compiling).TotalMilliseconds.ToString("0.0", CultureInfo.InvariantCulture)} ms)");
            return parts.Count == 0 ? "" : string.Join(", ", parts);
        }
    }

    /// <summary>The player's side of the minute, one step before each frame, timed by the game's clock.</summary>
    private sealed class Script(GameHost host)
    {
        private readonly World _world = host.World;
        private float _crossedAt = float.NaN;
        private int _taps;
        private bool _paused, _reset;
        private string? _duelSide;
        public string Phase { get; private set; } = "flying";
        public int Cuts { get; private set; }

        public void Step()
        {
            float t = _world.Time.Now;
            int cut = CutsSeen();
            if (cut > Cuts) { Cuts = cut; Phase = "a computer kite cut, falling and coming back"; }
            if (t < 5) { Phase = "letting string out"; if (_world.Time.FrameCount % 12 == 0) Tap(); return; }
            if (t < 14) { Duel("Centre", t); return; }
            if (t < 17)
            {
                var area = _world.FindBehaviour<Playarea>();
                if (!_paused) { _paused = true; area?.BT_Pause(); Phase = "pause dialog opening"; }
                else if (t > 16 && area?.Pause_Can?.ActiveSelf == true) { area.BT_Resume(); Phase = "pause dialog closed, play goes on"; }
                else if (t <= 16) Phase = "pause dialog open";
                return;
            }
            if (t < 30) { Duel("Left", t); return; }
            if (!_reset) { _reset = true; host.Enqueue(i => i.PressKeyOnce(Key.R)); Phase = "player's kite reset"; return; }
            Phase = "flying";
            if (_world.Time.FrameCount % 60 < 8 && _world.Time.FrameCount % 4 == 0) Tap();
            else host.Enqueue(i => i.SetKey(Key.A, _world.Time.FrameCount % 240 > 200));
        }

        /// <summary>Cuts as the match's counter shows them ("1/3").</summary>
        private int CutsSeen()
        {
            var label = _world.Find("Total_Cut_Value_TXT")?.GetComponent<KiteDuel.Engine.UI.Text>()?.Content ?? "0";
            var first = label.Split('/')[0].Trim();
            return int.TryParse(first, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) ? n : 0;
        }

        private void Tap() => host.Enqueue(i => i.PressKeyOnce(Key.Up));

        /// <summary>Lays a computer kite's string across the player's, then taps through the crossing to win it.</summary>
        private void Duel(string side, float t)
        {
            if (_duelSide != side) { _duelSide = side; _crossedAt = float.NaN; _taps = 0; }
            if (float.IsNaN(_crossedAt))
            {
                if (Game.Match.MatchSession.Of(_world).Kite.Crossing != 0) { _crossedAt = t; Phase = "strings crossed: the duel starts"; return; }
                Phase = "bringing a computer kite across the string";
                if (_world.Time.FrameCount % 20 == 0) Cross(side);
                return;
            }
            if (t - _crossedAt < 1.72f) { Phase = "duel: health bar and sparks"; return; }
            if (_taps < 14) { _taps++; Tap(); Phase = "duel: tapping to cut"; }
        }

        private void Cross(string side)
        {
            var kite = _world.Find("AI_Kite_" + side);
            var hand = _world.Find("LinePoint1")?.Transform.Position;
            var own = _world.Find("LinePoint2")?.Transform.Position;
            var aiHand = _world.Find("AI_LinePoint1_" + side)?.Transform.Position;
            if (kite == null || hand is not { } h || own is not { } k || aiHand is not { } a) return;
            var middle = (h + k) / 2;
            kite.Transform.Position = a + 2 * (middle - a);
        }
    }
}
