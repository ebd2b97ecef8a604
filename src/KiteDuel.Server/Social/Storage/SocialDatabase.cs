using System.Data.Common;
using Microsoft.Data.Sqlite;
using Npgsql;

namespace KiteDuel.Server.Social.Storage;

public enum SqlDialect { Sqlite, Postgres }

/// <summary>
/// Where accounts and friends are kept: a SQLite file by default, PostgreSQL when a cluster shares one. Every
/// statement is parameterised; the only text that differs between the two is the type names in the migrations.
/// </summary>
public sealed class SocialDatabase : IAsyncDisposable
{
    private readonly string _connectionString;
    private readonly NpgsqlDataSource? _postgres;

    private SocialDatabase(SqlDialect dialect, string connectionString)
    {
        Dialect = dialect;
        _connectionString = connectionString;
        if (dialect == SqlDialect.Postgres) _postgres = NpgsqlDataSource.Create(connectionString);
    }

    public SqlDialect Dialect { get; }

    /// <summary>The SQLite file, when that is the store.</summary>
    public string? FilePath { get; private init; }

    public static SocialDatabase Sqlite(string path)
    {
        PrivateFiles.EnsureFolder(Path.GetDirectoryName(Path.GetFullPath(path))!);
        PrivateFiles.EnsureDatabaseFile(path);
        var builder = new SqliteConnectionStringBuilder { DataSource = path, Mode = SqliteOpenMode.ReadWriteCreate, Pooling = true };
        return new SocialDatabase(SqlDialect.Sqlite, builder.ToString()) { FilePath = path };
    }

    public static SocialDatabase Postgres(string connectionString) => new(SqlDialect.Postgres, connectionString);

    public async Task<DbConnection> OpenAsync(CancellationToken ct = default)
    {
        if (_postgres is not null) return await _postgres.OpenConnectionAsync(ct);
        var connection = new SqliteConnection(_connectionString);
        await connection.OpenAsync(ct);
        // Writers from many requests at once wait for each other instead of failing at once.
        await using var pragma = connection.CreateCommand();
        pragma.CommandText = "PRAGMA busy_timeout = 5000; PRAGMA foreign_keys = ON;";
        await pragma.ExecuteNonQueryAsync(ct);
        return connection;
    }

    /// <summary>The database cannot grow: the disk (or the database's own size cap) is full.</summary>
    public static bool IsFull(DbException e) => e switch
    {
        // SQLITE_FULL, and SQLITE_IOERR_WRITE, which a journal that cannot grow may give instead.
        SqliteException s => s.SqliteErrorCode == 13 || (s.SqliteErrorCode == 10 && s.SqliteExtendedErrorCode == 778),
        PostgresException p => p.SqlState is PostgresErrorCodes.DiskFull or PostgresErrorCodes.InsufficientResources,
        _ => false,
    };

    public static bool IsUniqueViolation(DbException e) => e switch
    {
        SqliteException s => s.SqliteErrorCode == 19 && s.SqliteExtendedErrorCode is 2067 or 1555,
        PostgresException p => p.SqlState == PostgresErrorCodes.UniqueViolation,
        _ => false,
    };

    public async ValueTask DisposeAsync()
    {
        if (_postgres is not null) await _postgres.DisposeAsync();
        else SqliteConnection.ClearAllPools();
    }
}

/// <summary>Small helpers for parameterised commands.</summary>
internal static class Sql
{
    public static DbCommand Command(this DbConnection connection, string text, params (string Name, object? Value)[] parameters)
    {
        var command = connection.CreateCommand();
        command.CommandText = text;
        foreach (var (name, value) in parameters)
        {
            var p = command.CreateParameter();
            p.ParameterName = name;
            p.Value = value ?? DBNull.Value;
            command.Parameters.Add(p);
        }
        return command;
    }

    public static DbCommand Command(this DbTransaction transaction, string text, params (string Name, object? Value)[] parameters)
    {
        var command = transaction.Connection!.Command(text, parameters);
        command.Transaction = transaction;
        return command;
    }
}
