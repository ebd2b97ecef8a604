/*
 * Fills a new database with users, access tokens and a ring of friendships for the presence load
 * test. SeedAsync first lets the migrations create the tables, then inserts the rows through three
 * prepared commands in one transaction and returns the plain tokens, indexed by user number. IdOf
 * and UserOf convert between that number and the id, and the load clients use them too.
 */
using System.Globalization;
using KiteDuel.Server.Social.Pictures;
using KiteDuel.Server.Social.Storage;
using Microsoft.Data.Sqlite;

namespace KiteDuel.Server.Social.Load;

/// <summary>
/// Writes the load test's accounts straight into a fresh SQLite file: hashing ten thousand passwords would take
/// minutes and the test never logs in, so every account shares one password hash that matches no password.
/// </summary>
internal static class PresenceLoadSeed
{
    /// <summary>
    /// Sixteen lower-case hex digits: user 255 is "00000000000000ff". UserOf must remain its exact
    /// inverse, as receive loops index arrays with the result.
    /// </summary>
    public static string IdOf(int user) => user.ToString("x16", CultureInfo.InvariantCulture);

    public static int UserOf(string id) => int.Parse(id, NumberStyles.HexNumber, CultureInfo.InvariantCulture);

    /// <summary>Returns each user's access token; user i is friends with the friends/2 users on either side of it.</summary>
    public static async Task<string[]> SeedAsync(string folder, int users, int friends)
    {
        var path = Path.Combine(folder, SocialHosting.DatabaseFile);
        await using (var database = SocialDatabase.Sqlite(path)) await Migrations.MigrateAsync(database);
        var tokens = new string[users];
        var picture = ProceduralPicture.For(IdOf(0), "load");
        var hash = new Microsoft.AspNetCore.Identity.PasswordHasher<AccountService.PasswordOwner>()
            .HashPassword(new AccountService.PasswordOwner(), AccessTokens.NewToken());
        var expires = DateTimeOffset.UtcNow.AddDays(1).ToUnixTimeMilliseconds();
        await using var connection = new SqliteConnection($"Data Source={path}");
        await connection.OpenAsync();
        // One transaction for all rows, since SQLite would otherwise commit each insert by itself.
        // The test's defaults of 10,000 users and 50 friends make 520,000 inserts.
        await using var transaction = (SqliteTransaction)await connection.BeginTransactionAsync();
        // $name stands twice in the text but is one parameter, so name and name_key get the same
        // value.
        var user = Prepare(connection, transaction,
            "INSERT INTO users (id, name, name_key, password_hash, picture, created_at) VALUES ($id, $name, $name, $hash, $picture, 0)",
            "$id", "$name", "$hash", "$picture");
        var token = Prepare(connection, transaction, "INSERT INTO tokens (token_hash, user_id, expires_at) VALUES ($token, $id, $expires)",
            "$token", "$id", "$expires");
        var friend = Prepare(connection, transaction, "INSERT INTO friends (user_id, friend_id, since) VALUES ($a, $b, 0)", "$a", "$b");
        for (var i = 0; i < users; i++)
        {
            tokens[i] = AccessTokens.NewToken();
            await Run(user, IdOf(i), "load" + i, hash, picture);
            // The database gets only the hash; the plain token stays in the array for the client's
            // hello.
            await Run(token, AccessTokens.Hash(tokens[i]), IdOf(i), expires);
        }
        // Runs after all users are written, because a friendship can name a user with a higher
        // number. Each user links only forwards and both directions are stored: with 10 users and
        // 4 friends, user 9 at d = 2 reaches user 1 and writes 9-1 and 1-9.
        for (var i = 0; i < users; i++)
        for (var d = 1; d <= friends / 2; d++)
        {
            var j = (i + d) % users;
            await Run(friend, IdOf(i), IdOf(j));
            await Run(friend, IdOf(j), IdOf(i));
        }
        await transaction.CommitAsync();
        return tokens;
    }

    /// <summary>
    /// The order of names fixes the parameter positions that Run fills by index, so it must match
    /// the order of values in each call.
    /// </summary>
    private static SqliteCommand Prepare(SqliteConnection connection, SqliteTransaction transaction, string text, params string[] names)
    {
        var command = connection.CreateCommand();
        command.Transaction = transaction;
        command.CommandText = text;
        foreach (var name in names) command.Parameters.Add(new SqliteParameter { ParameterName = name });
        command.Prepare();
        return command;
    }

    /// <summary>
    /// Overwrites the values of the shared command, so calls on one command must follow one
    /// another.
    /// </summary>
    private static async Task Run(SqliteCommand command, params object[] values)
    {
        for (var i = 0; i < values.Length; i++) command.Parameters[i].Value = values[i];
        await command.ExecuteNonQueryAsync();
    }
}
