using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace KiteDuel;

/// <summary>
/// The driver's answers need standard output to themselves, but the native libraries print their warnings
/// there too (the sound device, for one). On Unix the original output is kept for the answers and everything
/// else written to descriptor 1 is sent to standard error instead.
/// </summary>
public static class ProtocolOutput
{
    [DllImport("libc", SetLastError = true)] private static extern int dup(int fd);
    [DllImport("libc", SetLastError = true)] private static extern int dup2(int from, int to);

    public static TextWriter Claim()
    {
        if (OperatingSystem.IsWindows()) return Console.Out;
        try
        {
            Console.Out.Flush();
            int answers = dup(1);
            if (answers < 0 || dup2(2, 1) < 0) return Console.Out;
            var stream = new FileStream(new SafeFileHandle(answers, ownsHandle: true), FileAccess.Write, 1);
            return new StreamWriter(stream) { AutoFlush = false };
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return Console.Out;
        }
    }
}
