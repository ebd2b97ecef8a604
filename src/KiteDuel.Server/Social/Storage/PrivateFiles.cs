namespace KiteDuel.Server.Social.Storage;

/// <summary>
/// The data folder holds password hashes: made readable by its owner alone (0700), and the database with its
/// journal files 0600. SQLite gives the journal files it makes the database file's own mode.
/// </summary>
internal static class PrivateFiles
{
    private const UnixFileMode OwnerFolder = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute;
    private const UnixFileMode OwnerFile = UnixFileMode.UserRead | UnixFileMode.UserWrite;

    /// <summary>Makes the folder (0700) when it is missing; an existing one is the operator's and keeps its mode.</summary>
    public static void EnsureFolder(string folder)
    {
        if (OperatingSystem.IsWindows()) Directory.CreateDirectory(folder);
        else if (!Directory.Exists(folder)) Directory.CreateDirectory(folder, OwnerFolder);
    }

    /// <summary>Creates the database file 0600 before SQLite opens it, and narrows it and its journals if they were wider.</summary>
    public static void EnsureDatabaseFile(string path)
    {
        if (OperatingSystem.IsWindows()) return;
        if (!File.Exists(path))
        {
            var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write, UnixCreateMode = OwnerFile };
            try
            {
                using var created = new FileStream(path, options);
            }
            catch (IOException) when (File.Exists(path))
            {
                // Another process made it meanwhile; it is narrowed below like any existing file.
            }
        }
        foreach (var file in new[] { path, path + "-wal", path + "-shm", path + "-journal" })
            if (File.Exists(file) && File.GetUnixFileMode(file) != OwnerFile)
                File.SetUnixFileMode(file, OwnerFile);
    }
}
