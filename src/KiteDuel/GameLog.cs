using System.Runtime.InteropServices;
using System.Text;
using Microsoft.Win32.SafeHandles;

namespace KiteDuel;

/// <summary>
/// Where a session's lines go. Every line is written to <see cref="FileName"/> in the data folder (the last
/// session's, begun afresh at each start); the console shows only what a player has to know (a damaged save, a
/// folder that cannot be written), or every line with <c>--verbose</c>. On Linux what the native libraries print
/// on their own (the sound library's complaints on a machine without a sound card, the graphics library's
/// notes) goes into the same file: descriptors 1 and 2 point at it, and the console keeps a copy of the
/// original standard error for our own writing.
/// </summary>
public sealed class GameLog : IDisposable
{
    public const string FileName = "kiteduel.log";

    private readonly Action<string>? _file;
    private readonly IDisposable? _closeFile;
    private readonly TextWriter _console;
    private readonly bool _verbose;
    private readonly object _gate = new();

    private GameLog(Action<string>? file, IDisposable? closeFile, TextWriter console, bool verbose)
    {
        _file = file;
        _closeFile = closeFile;
        _console = console;
        _verbose = verbose || file == null;
    }

    /// <summary>Opens the log in <paramref name="dataDir"/>; on Linux native output goes there from now on.</summary>
    public static GameLog Open(string dataDir, bool verbose)
    {
        string path = Path.Combine(dataDir, FileName);
        try
        {
            Directory.CreateDirectory(dataDir);
            if (OperatingSystem.IsLinux() && NativeLog.Open(path) is { } native)
                return new GameLog(native.Write, null, native.Console, verbose);
            var writer = new StreamWriter(new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
            return new GameLog(writer.WriteLine, writer, Console.Error, verbose);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"kiteduel: cannot write the log {path} ({e.Message}); lines go to the console");
            return new GameLog(null, null, Console.Error, verbose);
        }
    }

    /// <summary>A line for the log file (and the console with --verbose).</summary>
    public void Debug(string line)
    {
        lock (_gate)
        {
            _file?.Invoke(line);
            if (_verbose) _console.WriteLine(line);
        }
    }

    /// <summary>A line the player should see on the console as well.</summary>
    public void Player(string line)
    {
        lock (_gate)
        {
            _file?.Invoke(line);
            _console.WriteLine(line);
        }
    }

    public void Dispose()
    {
        lock (_gate) _closeFile?.Dispose();
    }

    /// <summary>
    /// The log file opened for appending by the C library, so lines written by native code and by us land one
    /// after another, never over each other; descriptors 1 and 2 become copies of it.
    /// </summary>
    private sealed class NativeLog
    {
        [DllImport("libc", SetLastError = true)] private static extern int open(string path, int flags, int mode);
        [DllImport("libc", SetLastError = true)] private static extern int dup(int fd);
        [DllImport("libc", SetLastError = true)] private static extern int dup2(int from, int to);
        [DllImport("libc", SetLastError = true)] private static extern nint write(int fd, byte[] buffer, nint count);

        private const int WriteOnly = 0x1, Create = 0x40, Truncate = 0x200, Append = 0x400; // Linux's open flags

        private readonly int _fd;
        public TextWriter Console { get; }

        private NativeLog(int fd, TextWriter console) { _fd = fd; Console = console; }

        public static NativeLog? Open(string path)
        {
            try
            {
                int fd = open(path, WriteOnly | Create | Truncate | Append, Convert.ToInt32("644", 8));
                if (fd < 0) return null;
                System.Console.Out.Flush();
                System.Console.Error.Flush();
                int console = dup(2);
                if (console < 0 || dup2(fd, 1) < 0 || dup2(fd, 2) < 0) return null;
                var writer = new StreamWriter(new FileStream(new SafeFileHandle(console, ownsHandle: true), FileAccess.Write, 1)) { AutoFlush = true };
                System.Console.SetError(writer);
                return new NativeLog(fd, writer);
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
            {
                return null;
            }
        }

        public void Write(string line)
        {
            var bytes = Encoding.UTF8.GetBytes(line + "\n");
            write(_fd, bytes, bytes.Length);
        }
    }
}
