using System.Globalization;
using System.Runtime.InteropServices;

namespace KiteDuel.Engine.Storage;

/// <summary>The file moves behind a crash-safe save, and putting damaged files aside.</summary>
internal static partial class StoreFiles
{
    public const string BackupSuffix = ".bak";
    public const string TempSuffix = ".tmp";
    public const string DamagedMarker = ".damaged-";

    /// <summary>Replaces <paramref name="fileName"/> in <paramref name="directory"/> with <paramref name="contents"/>.</summary>
    /// The new contents are on the disk before the old file is touched; the old file becomes the backup.
    /// At every moment either the main file or the backup holds a complete state.
    public static void WriteAtomically(string directory, string fileName, byte[] contents)
    {
        Directory.CreateDirectory(directory);
        string main = Path.Combine(directory, fileName);
        string temp = main + TempSuffix;
        string backup = main + BackupSuffix;

        using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None, 1, FileOptions.None))
        {
            stream.Write(contents);
            stream.Flush(flushToDisk: true);
        }

        if (File.Exists(main))
            File.Move(main, backup, overwrite: true);
        File.Move(temp, main, overwrite: true);
        FlushDirectory(directory);
    }

    /// <summary>Renames a damaged file so that no later save replaces it. Returns the new path, or null on failure.</summary>
    public static string? MoveAside(string path, string stamp, string suffix)
    {
        string main = suffix.Length > 0 && path.EndsWith(suffix, StringComparison.Ordinal) ? path[..^suffix.Length] : path;
        for (int attempt = 0; attempt < 100; attempt++)
        {
            string extra = attempt == 0 ? "" : "-" + attempt.ToString(CultureInfo.InvariantCulture);
            string target = main + DamagedMarker + stamp + extra + suffix;
            if (File.Exists(target))
                continue;
            try
            {
                File.Move(path, target, overwrite: false);
                return target;
            }
            catch (IOException) when (File.Exists(target))
            {
                // Taken in the meantime; try the next name.
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                return null;
            }
        }
        return null;
    }

    /// <summary>Makes the renames inside <paramref name="directory"/> durable (POSIX systems only).</summary>
    /// A rename lives in the folder's entry, which a power cut can lose unless the folder itself is flushed.
    /// A process that is merely killed does not need this; it is best effort.
    private static void FlushDirectory(string directory)
    {
        if (!(OperatingSystem.IsLinux() || OperatingSystem.IsMacOS() || OperatingSystem.IsFreeBSD()))
            return;
        try
        {
            int fd = Open(directory, 0 /* O_RDONLY */);
            if (fd < 0)
                return;
            Fsync(fd);
            Close(fd);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // No C library under the expected name: skip, the file itself was flushed already.
        }
    }

    [LibraryImport("libc", EntryPoint = "open", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Open(string path, int flags);

    [LibraryImport("libc", EntryPoint = "fsync")]
    private static partial int Fsync(int fd);

    [LibraryImport("libc", EntryPoint = "close")]
    private static partial int Close(int fd);
}
