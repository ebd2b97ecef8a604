using System.Globalization;

namespace KiteDuel.Engine.Storage;

/// <summary>
/// One process owns a data folder at a time. The owner holds "kiteduel.lock" open for its exclusive use (the
/// system lets go of it when the process ends in any way, so a lock left by a killed process is free to take
/// again) and writes its process id beside it in "kiteduel.lock.owner", where a second process can read who
/// has the folder.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "kiteduel.lock";
    public const string OwnerFileName = "kiteduel.lock.owner";

    private FileStream? _held;

    private DataFolderLock(string directory, FileStream held)
    {
        Directory = directory;
        _held = held;
    }

    /// <summary>The folder this lock owns.</summary>
    public string Directory { get; }

    /// <summary>The process id of the run before that ended without letting go (it was killed), if any.</summary>
    public int? RecoveredFrom { get; private set; }

    /// <summary>Takes the folder; null when another live process holds it (<paramref name="ownerPid"/> says which, when known).</summary>
    /// <exception cref="IOException">The folder cannot be created or written.</exception>
    /// <exception cref="UnauthorizedAccessException">The folder cannot be written.</exception>
    public static DataFolderLock? TryAcquire(string directory, out int? ownerPid)
    {
        string dir = Path.GetFullPath(directory);
        System.IO.Directory.CreateDirectory(dir);
        string path = Path.Combine(dir, FileName);
        FileStream held;
        try
        {
            held = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
        }
        catch (IOException) when (File.Exists(path))
        {
            ownerPid = ReadOwner(dir);
            return null;
        }
        ownerPid = null;
        var taken = new DataFolderLock(dir, held) { RecoveredFrom = ReadOwner(dir) };
        string me = Environment.ProcessId.ToString(CultureInfo.InvariantCulture) + "\n";
        held.SetLength(0);
        held.Write(System.Text.Encoding.ASCII.GetBytes(me));
        held.Flush(flushToDisk: true);
        File.WriteAllText(Path.Combine(dir, OwnerFileName), me);
        if (taken.RecoveredFrom == Environment.ProcessId) taken.RecoveredFrom = null;
        return taken;
    }

    /// <summary>The process id written by the folder's owner, or null when there is none to read.</summary>
    public static int? ReadOwner(string directory)
    {
        try
        {
            string text = File.ReadAllText(Path.Combine(directory, OwnerFileName)).Trim();
            return int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out int pid) ? pid : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    /// <summary>Lets go of the folder: the owner note goes, then the lock.</summary>
    public void Dispose()
    {
        if (_held == null) return;
        try
        {
            if (ReadOwner(Directory) == Environment.ProcessId) File.Delete(Path.Combine(Directory, OwnerFileName));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        _held.Dispose();
        _held = null;
    }
}
