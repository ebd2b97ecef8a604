using System.Runtime.InteropServices;

namespace KiteDuel.Engine.Diagnostics;

/// <summary>
/// Processor time used so far by the whole process and by the calling thread, in milliseconds. A frame that took
/// long in wall-clock time but not in processor time waited for the machine (other processes had the cores); one
/// that took long in both did more work. Zero where the clocks are not available.
/// </summary>
public static partial class CpuClock
{
    private const int ProcessClock = 2; // CLOCK_PROCESS_CPUTIME_ID
    private const int ThreadClock = 3;  // CLOCK_THREAD_CPUTIME_ID

    private static bool _missing = !(OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD());

    public static double ProcessMs => Read(ProcessClock);

    public static double ThreadMs => Read(ThreadClock);

    private static double Read(int clock)
    {
        if (_missing) return 0;
        try
        {
            return ClockGetTime(clock, out var t) == 0 ? t.Seconds * 1000.0 + t.Nanoseconds / 1e6 : 0;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            _missing = true;
            return 0;
        }
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct TimeSpec
    {
        public long Seconds;
        public long Nanoseconds;
    }

    [LibraryImport("libc", EntryPoint = "clock_gettime")]
    private static partial int ClockGetTime(int clock, out TimeSpec time);
}
