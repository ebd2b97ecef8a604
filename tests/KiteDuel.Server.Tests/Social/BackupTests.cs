/*
 * Checks how the social database file is backed up, restored and version-checked, using real
 * servers on data folders of their own. One class runs the backup command while accounts are being
 * created, examines the resulting file and logs in through a second server started from it. The
 * other raises the stored schema version and expects the next start to refuse the database. The
 * order matters in both: a server first creates the database and is disposed, and then the test
 * opens or copies files with unpooled connections, so no handle outlives its block.
 */
using KiteDuel.Net.Social;
using KiteDuel.Server.Hosting;
using KiteDuel.Server.Social;
using KiteDuel.Server.Tests.Support;
using Microsoft.Data.Sqlite;

namespace KiteDuel.Server.Tests.Social;

/// <summary>The online backup of the SQLite social database: taken while the service writes, and a server runs from it.</summary>
public sealed class BackupTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so the random part gives every case its own
    /// folder. The path is just a name at this point: the server or the test has to create the
    /// folder.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "kiteduel-backup-" + Guid.NewGuid().ToString("N"));

    // No SqliteConnection.ClearAllPools here: it closes every test's pooled connections at once (the servers clear
    // their own pools when disposed); this test's own connections are unpooled.
    public void Dispose()
    {
        // A case that stopped before the folder was made has nothing to delete, so that one
        // exception is accepted; other failures surface.
        try { Directory.Delete(_folder, recursive: true); } catch (DirectoryNotFoundException) { }
    }

    [Fact]
    public async Task A_backup_taken_while_accounts_are_being_made_is_whole_and_a_server_restored_from_it_logs_them_in()
    {
        string live = Path.Combine(_folder, "live"), restored = Path.Combine(_folder, "restored");
        string backup = Path.Combine(_folder, "backups", "social-backup.db");
        string name;
        await using (var server = await KiteDuelServer.StartAsync(ServerFixture.TestOptions with { DataDirectory = live }))
        {
            // This account is complete before the backup starts, so the copy must contain it. The
            // writer's accounts may fall on either side of the copy, which is why the final login
            // uses this name.
            using (var first = await SocialKit.NewAccountAsync(server.Address, "Keep")) name = first.Session.DisplayName;
            // Accounts keep being made while the backup runs, as on a live service.
            using var stop = new CancellationTokenSource();
            var writer = Task.Run(async () =>
            {
                using var client = new SocialClient(server.Address);
                for (int i = 0; i < 200 && !stop.IsCancellationRequested; i++)
                    await client.CreateAccountAsync(SocialKit.UniqueName("W"), SocialKit.Password, null);
            });
            await Task.Delay(100);
            Assert.Equal(0, await CommandLine.RunAsync(["backup", "--to", backup, "--data-dir", live]));
            Assert.Equal(0, await CommandLine.RunAsync(["backup", "--to", backup, "--data-dir", live])); // a nightly run replaces it
            // The writer is stopped and awaited while the server still runs: no creation is cut
            // off by the shutdown, and an exception in the task reaches the test.
            stop.Cancel();
            await writer;
        }

        Assert.False(File.Exists(backup + ".partial"));
        // The comparison is exact, so a permission for the group or for others fails it.
        if (!OperatingSystem.IsWindows()) Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(backup));
        // Looked at before the copy is opened below, because opening a database in WAL mode can
        // itself create this file.
        Assert.False(File.Exists(backup + "-wal"), "a backup is one file");
        using (var copy = new SqliteConnection($"Data Source={backup};Mode=ReadOnly;Pooling=False"))
        {
            copy.Open();
            using var check = copy.CreateCommand();
            check.CommandText = "PRAGMA integrity_check";
            Assert.Equal("ok", check.ExecuteScalar());
        }

        Directory.CreateDirectory(restored);
        // The server opens social.db in its data folder, so the backup has to take that name to be
        // found.
        File.Copy(backup, Path.Combine(restored, "social.db"));
        await using (var server = await KiteDuelServer.StartAsync(ServerFixture.TestOptions with { DataDirectory = restored }))
        {
            using var client = new SocialClient(server.Address);
            var login = await client.LogInAsync(name, SocialKit.Password);
            Assert.True(login.Ok, login.Message);
        }
    }

    /// <summary>
    /// Exit code 2 stands for a command line that is refused, 1 for a valid one that finds no
    /// database to copy.
    /// </summary>
    [Theory]
    [InlineData(new[] { "backup" }, 2)]                                   // no --to
    [InlineData(new[] { "backup", "--to" }, 2)]
    [InlineData(new[] { "backup", "--to", "x.db", "--social-db", "Host=db" }, 2)] // PostgreSQL has its own tools
    [InlineData(new[] { "backup", "--to", "x.db", "--data-dir", "EMPTY" }, 1)]    // nothing to back up
    public async Task A_backup_that_cannot_be_made_says_why_and_writes_nothing(string[] args, int exit)
    {
        Directory.CreateDirectory(_folder);
        // Attribute arguments must be constants, so the rows hold placeholders that become paths
        // here: "EMPTY" turns into the folder just created and "x.db" into a file inside it, which
        // is where the last assertion looks.
        var a = args.Select(x => x == "EMPTY" ? _folder : x == "x.db" ? Path.Combine(_folder, "x.db") : x).ToArray();
        Assert.Equal(exit, await CommandLine.RunAsync(a));
        Assert.False(File.Exists(Path.Combine(_folder, "x.db")));
    }
}

/// <summary>Upgrades: the service migrates an older database at its start and refuses one from a newer release.</summary>
public sealed class SchemaUpgradeTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "kiteduel-schema-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(_folder, recursive: true); } catch (DirectoryNotFoundException) { }
    }

    [Fact]
    public async Task A_database_a_newer_release_migrated_is_refused_at_the_start_and_left_as_it_was()
    {
        var options = ServerFixture.TestOptions with { DataDirectory = _folder };
        // Starting and disposing a server is enough to create the database at the current schema
        // version.
        await (await KiteDuelServer.StartAsync(options)).DisposeAsync();
        var file = Path.Combine(_folder, "social.db");
        void Version(string sql)
        {
            using var c = new SqliteConnection($"Data Source={file};Pooling=False");
            c.Open();
            using var command = c.CreateCommand();
            command.CommandText = sql;
            command.ExecuteNonQuery();
        }
        // One above the latest known version is the smallest number that must be refused.
        Version($"UPDATE schema_version SET version = {KiteDuel.Server.Social.Storage.Migrations.Latest + 1}");

        var refused = await Assert.ThrowsAsync<SocialDatabaseException>(() => KiteDuelServer.StartAsync(options));
        Assert.Contains("newer release", refused.Message);
        using var check = new SqliteConnection($"Data Source={file};Mode=ReadOnly;Pooling=False");
        check.Open();
        using var read = check.CreateCommand();
        read.CommandText = "SELECT version FROM schema_version";
        // SQLite returns integers as Int64, hence the conversion. An unchanged number shows that
        // the refused start did not write its own version back.
        Assert.Equal(KiteDuel.Server.Social.Storage.Migrations.Latest + 1, Convert.ToInt32(read.ExecuteScalar()));
    }
}
