using Microsoft.Data.Sqlite;

namespace KiteDuel.Server.Social.Storage;

/// <summary>
/// `kiteduel-server backup --to FILE`: a consistent copy of the SQLite social database, taken with SQLite's
/// online backup while the service keeps running and writing (the copy is the database as of one moment). The
/// copy is written beside FILE, checked, turned into a single self-contained file and only then renamed over
/// FILE, so FILE is always either the previous backup or a complete new one.
/// </summary>
public static class SocialBackup
{
    public sealed record Result(string File, long Accounts, int SchemaVersion);

    /// <exception cref="IOException">There is no database at <paramref name="source"/>, or the copy is unusable.</exception>
    public static Result Run(string source, string destination)
    {
        if (!File.Exists(source)) throw new IOException($"there is no social database at {source}");
        var target = Path.GetFullPath(destination);
        if (Path.GetFullPath(source) == target) throw new IOException("the backup cannot be the database itself");
        Directory.CreateDirectory(Path.GetDirectoryName(target)!);
        var partial = target + ".partial";
        File.Delete(partial);
        // The copy holds password hashes like the database: readable by its owner alone from the start.
        PrivateFiles.EnsureDatabaseFile(partial);
        try
        {
            // Read-only and unpooled: the backup takes no write lock and leaves no handle on the live file.
            using (var from = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = source, Mode = SqliteOpenMode.ReadOnly, Pooling = false }.ToString()))
            using (var to = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = partial, Pooling = false }.ToString()))
            {
                from.Open();
                to.Open();
                using (var wait = from.CreateCommand())
                {
                    wait.CommandText = "PRAGMA busy_timeout = 10000;";
                    wait.ExecuteNonQuery();
                }
                from.BackupDatabase(to);
                // A backup is one file to copy about: no write-ahead log beside it.
                Scalar(to, "PRAGMA journal_mode = DELETE;");
                var check = Scalar(to, "PRAGMA integrity_check;") as string;
                if (check != "ok") throw new IOException($"the copy failed its integrity check: {check}");
                var result = new Result(target, Convert.ToInt64(Scalar(to, "SELECT COUNT(*) FROM users;")),
                    Convert.ToInt32(Scalar(to, "SELECT version FROM schema_version;")));
                to.Close();
                File.Move(partial, target, overwrite: true);
                return result;
            }
        }
        catch (SqliteException e)
        {
            throw new IOException($"the backup failed: {e.Message}", e);
        }
        finally
        {
            if (File.Exists(partial)) File.Delete(partial);
        }
    }

    private static object? Scalar(SqliteConnection c, string sql)
    {
        using var command = c.CreateCommand();
        command.CommandText = sql;
        return command.ExecuteScalar();
    }
}
