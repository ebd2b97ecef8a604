using System.Data.Common;

namespace KiteDuel.Server.Social.Storage;

/// <summary>
/// The schema, as numbered steps. The database records the last step applied in schema_version; a server applies
/// the steps after it in order, each in its own transaction, so an older database is brought up to date at start.
/// Steps are never edited once released: a change is a new step.
/// </summary>
public static class Migrations
{
    private static string[] Steps(SqlDialect dialect)
    {
        var blob = dialect == SqlDialect.Postgres ? "BYTEA" : "BLOB";
        return
        [
            // 1: accounts, tokens (as hashes), friend invitations, friendships (one row per direction).
            $"""
            CREATE TABLE users (
                id TEXT PRIMARY KEY,
                name TEXT NOT NULL,
                name_key TEXT NOT NULL UNIQUE,
                password_hash TEXT NOT NULL,
                picture {blob} NOT NULL,
                created_at BIGINT NOT NULL);
            CREATE TABLE tokens (
                token_hash TEXT PRIMARY KEY,
                user_id TEXT NOT NULL REFERENCES users(id),
                expires_at BIGINT NOT NULL);
            CREATE INDEX tokens_by_user ON tokens(user_id);
            CREATE TABLE invitations (
                id TEXT PRIMARY KEY,
                from_id TEXT NOT NULL REFERENCES users(id),
                to_id TEXT NOT NULL REFERENCES users(id),
                created_at BIGINT NOT NULL,
                UNIQUE (from_id, to_id));
            CREATE INDEX invitations_by_invitee ON invitations(to_id);
            CREATE TABLE friends (
                user_id TEXT NOT NULL REFERENCES users(id),
                friend_id TEXT NOT NULL REFERENCES users(id),
                since BIGINT NOT NULL,
                PRIMARY KEY (user_id, friend_id));
            """,
            // 2: what each name looks like, so a look-alike of a name is refused as that name is. Rows made before are
            // filled in by the server at start (SocialStore.FillMissingSkeletonsAsync).
            """
            ALTER TABLE users ADD COLUMN name_skeleton TEXT;
            CREATE INDEX users_by_skeleton ON users(name_skeleton);
            """,
        ];
    }

    public static int Latest => Steps(SqlDialect.Sqlite).Length;

    /// <summary>Applies every step the database lacks; returns the version it is at afterwards.</summary>
    public static async Task<int> MigrateAsync(SocialDatabase database, CancellationToken ct = default)
    {
        await using var connection = await database.OpenAsync(ct);
        if (database.Dialect == SqlDialect.Sqlite)
        {
            // Readers keep reading while a writer writes; set once, it stays with the file.
            await using var wal = connection.Command("PRAGMA journal_mode = WAL;");
            await wal.ExecuteNonQueryAsync(ct);
        }
        var steps = Steps(database.Dialect);
        while (true)
        {
            await using var transaction = await connection.BeginTransactionAsync(ct);
            if (database.Dialect == SqlDialect.Postgres)
            {
                // Several servers of a cluster may start together; one migrates while the others wait.
                // The version table is made under the lock too: "if not exists" alone is not safe against a race.
                await using var lockCommand = transaction.Command("SELECT pg_advisory_xact_lock(7350001)");
                await lockCommand.ExecuteNonQueryAsync(ct);
            }
            await using (var create = transaction.Command("CREATE TABLE IF NOT EXISTS schema_version (version INTEGER NOT NULL)"))
                await create.ExecuteNonQueryAsync(ct);
            var current = await CurrentAsync(transaction, ct);
            // A newer release's schema may mean something this one does not know: refuse it, never write to it.
            if (current > steps.Length)
                throw new InvalidDataException($"it is at schema version {current}, made by a newer release (this one knows {steps.Length}): run that release, or restore a backup taken before the upgrade.");
            if (current >= steps.Length)
            {
                await transaction.CommitAsync(ct);
                return current;
            }
            if (current < 0) throw new InvalidDataException("schema_version has more than one row.");
            await using (var step = transaction.Command(steps[current])) await step.ExecuteNonQueryAsync(ct);
            var record = current == 0
                ? transaction.Command("INSERT INTO schema_version (version) VALUES (@v)", ("@v", current + 1))
                : transaction.Command("UPDATE schema_version SET version = @v", ("@v", current + 1));
            await using (record) await record.ExecuteNonQueryAsync(ct);
            await transaction.CommitAsync(ct);
        }
    }

    /// <summary>The version recorded, 0 for a new database, -1 when the table is damaged.</summary>
    private static async Task<int> CurrentAsync(DbTransaction transaction, CancellationToken ct)
    {
        await using var command = transaction.Command("SELECT version FROM schema_version");
        await using var reader = await command.ExecuteReaderAsync(ct);
        if (!await reader.ReadAsync(ct)) return 0;
        var version = Convert.ToInt32(reader.GetValue(0));
        return await reader.ReadAsync(ct) ? -1 : version;
    }
}
