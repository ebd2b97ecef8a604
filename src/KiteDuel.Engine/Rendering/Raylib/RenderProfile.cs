using System.Diagnostics;
using System.Runtime.InteropServices;

namespace KiteDuel.Engine.Rendering.Raylib;

/// <summary>
/// Where a drawn frame's time goes, for the benchmark: with KITEDUEL_RENDER_PROFILE=1 every phase of a frame
/// waits for the rasteriser to finish before the clock is read, so each phase's figure holds its own pixels.
/// That wait makes the frame slower as a whole; the shares are what it is for. With KITEDUEL_RENDER_PROFILE=cpu
/// nothing waits: each phase holds the drawing thread's own processor time spent handing it to the driver (the
/// rasteriser's threads work meanwhile), so waits for them count nothing. Off, it costs one branch a phase. With
/// LP_NUM_THREADS=0 the software rasteriser works on the drawing thread, and the phases are timed in that
/// thread's processor time too, which other programs on the machine do not move.
/// </summary>
public static class RenderProfile
{
    private static readonly string? Mode = Environment.GetEnvironmentVariable("KITEDUEL_RENDER_PROFILE");
    public static bool Enabled { get; } = Mode is "1" or "cpu";
    /// <summary>Every mesh timed on its own (each wait costs a little, so shares of small meshes read high).</summary>
    public static bool PerMesh { get; } = Enabled && Environment.GetEnvironmentVariable("KITEDUEL_RENDER_PROFILE_MESHES") == "1";
    private static readonly bool Wait = Mode == "1";

    private static readonly Dictionary<string, (double Ms, long Count)> Totals = new();
    private static readonly Stopwatch Clock = Stopwatch.StartNew();
    private static readonly bool ThreadTime = OperatingSystem.IsLinux() && (Mode == "cpu" || Environment.GetEnvironmentVariable("LP_NUM_THREADS") == "0");

    [StructLayout(LayoutKind.Sequential)]
    private struct TimeSpec { public long Seconds, Nanoseconds; }

    [DllImport("libc", EntryPoint = "clock_gettime")]
    private static extern int ClockGetTime(int clock, out TimeSpec time);

    private const int ClockThreadCpuTime = 3;

    private static double NowMs()
    {
        if (!ThreadTime) return Clock.Elapsed.TotalMilliseconds;
        ClockGetTime(ClockThreadCpuTime, out var t);
        return t.Seconds * 1000.0 + t.Nanoseconds / 1e6;
    }
    private static double _mark;

    [DllImport("libGL.so.1", EntryPoint = "glFinish")]
    private static extern void GlFinish();

    /// <summary>Starts timing the frame's first phase.</summary>
    public static void Begin()
    {
        if (!Enabled) return;
        RL_Flush();
        _mark = NowMs();
    }

    /// <summary>Ends the phase that ran since the last mark, under this name.</summary>
    public static void Mark(string phase)
    {
        if (!Enabled) return;
        RL_Flush();
        double now = NowMs();
        Totals.TryGetValue(phase, out var t);
        Totals[phase] = (t.Ms + now - _mark, t.Count + 1);
        _mark = now;
    }

    private static void RL_Flush()
    {
        if (!Wait) return;
        Raylib_cs.Rlgl.DrawRenderBatchActive();
        if (OperatingSystem.IsLinux()) GlFinish();
    }

    private static readonly Dictionary<string, long> Counts = new();
    private static long _frames;

    /// <summary>Adds to a per-frame count (draw calls, triangles).</summary>
    public static void Count(string what, long n = 1)
    {
        if (!Enabled) return;
        Counts.TryGetValue(what, out var c);
        Counts[what] = c + n;
    }

    /// <summary>Ends a frame for the per-frame counts.</summary>
    public static void EndFrame()
    {
        if (Enabled) _frames++;
    }

    /// <summary>The mean of each count per frame, then clears them.</summary>
    public static IReadOnlyList<(string What, double PerFrame)> TakeCounts()
    {
        var list = Counts.Select(kv => (kv.Key, kv.Value / (double)Math.Max(1, _frames))).ToList();
        Counts.Clear();
        _frames = 0;
        return list;
    }

    /// <summary>The mean milliseconds of each phase per frame it ran in, then clears them.</summary>
    public static IReadOnlyList<(string Phase, double Ms)> TakeMeans()
    {
        var list = Totals.Select(kv => (kv.Key, kv.Value.Ms / Math.Max(1, kv.Value.Count))).ToList();
        Totals.Clear();
        return list;
    }
}
