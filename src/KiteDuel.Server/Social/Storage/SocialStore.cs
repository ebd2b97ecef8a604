using KiteDuel.Net.Social;
using System.Data.Common;

namespace KiteDuel.Server.Social.Storage;

/// <summary>
/// Name keeps the spelling given at creation, not the lowercased key, and PasswordHash is passed on
/// exactly as stored; comparing it is the caller's job.
/// </summary>
public sealed record UserRecord(string Id, string Name, string PasswordHash);

public sealed record InvitationRecord(string Id, string FromId, string FromName, string ToId, string ToName, long CreatedAt = 0);

/// <summary>Every query of the social service. Times are Unix milliseconds; ids are the 16-hex-digit kind.</summary>
public sealed partial class SocialStore(SocialDatabase database)
{
    /// <summary>The key display names are unique under: the same name in another case is the same name.</summary>
    public static string NameKey(string name) => name.ToLowerInvariant();

    /// <summary>
    /// The account and its first token, in one transaction: a failure (a full disk) leaves neither, so the name stays
    /// free and nobody is told of an account that half exists. False when the name is taken.
    /// </summary>
    public async Task<bool> CreateAccountAsync(string id, string name, string passwordHash, byte[] picture, string tokenHash, long expiresAt, long now)
    {
        await using var c = await database.OpenAsync();
        await using var t = await c.BeginTransactionAsync();
        var skeleton = DisplayNames.Skeleton(name);
        // Two creations of look-alike names must not both find the other missing. SQLite's write transaction already
        // runs one at a time; PostgreSQL takes a lock on the skeleton for the rest of the transaction.
        if (database.Dialect == SqlDialect.Postgres)
            await using (var gate = t.Command("SELECT pg_advisory_xact_lock(7350002, @key)",
                             ("@key", BitConverter.ToInt32(System.Security.Cryptography.SHA256.HashData(System.Text.Encoding.UTF8.GetBytes(skeleton))))))
                await gate.ExecuteNonQueryAsync();
        await using (var lookAlike = t.Command("SELECT 1 FROM users WHERE name_skeleton = @skeleton", ("@skeleton", skeleton)))
            if (await lookAlike.ExecuteScalarAsync() is not null) return false;
        await using var insert = t.Command(
            "INSERT INTO users (id, name, name_key, name_skeleton, password_hash, picture, created_at) VALUES (@id, @name, @key, @skeleton, @hash, @picture, @now)",
            ("@id", id), ("@name", name), ("@key", NameKey(name)), ("@skeleton", skeleton), ("@hash", passwordHash), ("@picture", picture), ("@now", now));
        try
        {
            await insert.ExecuteNonQueryAsync();
        }
        catch (DbException e) when (SocialDatabase.IsUniqueViolation(e))
        {
            return false;
        }
        await using (var token = t.Command("INSERT INTO tokens (token_hash, user_id, expires_at) VALUES (@hash, @user, @expires)",
                         ("@hash", tokenHash), ("@user", id), ("@expires", expiresAt)))
            await token.ExecuteNonQueryAsync();
        await t.CommitAsync();
        return true;
    }

    /// <summary>Whether the name, or one that looks like it (<see cref="DisplayNames.Skeleton"/>), is an account's.</summary>
    public async Task<bool> NameTakenAsync(string name)
    {
        await using var c = await database.OpenAsync();
        await using var q = c.Command("SELECT 1 FROM users WHERE name_key = @key OR name_skeleton = @skeleton",
            ("@key", NameKey(name)), ("@skeleton", DisplayNames.Skeleton(name)));
        return await q.ExecuteScalarAsync() is not null;
    }

    /// <summary>Gives the accounts made before names had skeletons theirs; returns how many it filled.</summary>
    public async Task<int> FillMissingSkeletonsAsync(CancellationToken ct = default)
    {
        await using var c = await database.OpenAsync(ct);
        var missing = new List<(string Id, string Name)>();
        await using (var q = c.Command("SELECT id, name FROM users WHERE name_skeleton IS NULL"))
            missing = await ReadPairsAsync(q);
        foreach (var (id, name) in missing)
        {
            await using var u = c.Command("UPDATE users SET name_skeleton = @skeleton WHERE id = @id",
                ("@skeleton", DisplayNames.Skeleton(DisplayNames.Normal(name))), ("@id", id));
            await u.ExecuteNonQueryAsync(ct);
        }
        return missing.Count;
    }

    public async Task<UserRecord?> FindByNameAsync(string name)
    {
        await using var c = await database.OpenAsync();
        await using var q = c.Command("SELECT id, name, password_hash FROM users WHERE name_key = @key", ("@key", NameKey(name)));
        await using var r = await q.ExecuteReaderAsync();
        return await r.ReadAsync() ? new UserRecord(r.GetString(0), r.GetString(1), r.GetString(2)) : null;
    }

    public async Task<string?> NameOfAsync(string id)
    {
        await using var c = await database.OpenAsync();
        await using var q = c.Command("SELECT name FROM users WHERE id = @id", ("@id", id));
        return await q.ExecuteScalarAsync() as string;
    }

    public async Task SetPasswordHashAsync(string id, string hash)
    {
        await using var c = await database.OpenAsync();
        await using var u = c.Command("UPDATE users SET password_hash = @hash WHERE id = @id", ("@hash", hash), ("@id", id));
        await u.ExecuteNonQueryAsync();
    }

    public async Task<byte[]?> PictureOfAsync(string id)
    {
        await using var c = await database.OpenAsync();
        await using var q = c.Command("SELECT picture FROM users WHERE id = @id", ("@id", id));
        return await q.ExecuteScalarAsync() as byte[];
    }

    public async Task SetPictureAsync(string id, byte[] picture)
    {
        await using var c = await database.OpenAsync();
        await using var u = c.Command("UPDATE users SET picture = @picture WHERE id = @id", ("@picture", picture), ("@id", id));
        await u.ExecuteNonQueryAsync();
    }

    /// <summary>Adds the token; returns the hashes of the user's oldest tokens ended to keep at most <paramref name="maxPerUser"/>.</summary>
    public async Task<List<string>> AddTokenAsync(string tokenHash, string userId, long expiresAt, long now, int maxPerUser)
    {
        await using var c = await database.OpenAsync();
        await using var t = await c.BeginTransactionAsync();
        // Expired tokens are cleared as new ones are made, so the table does not grow without end.
        await using (var purge = t.Command("DELETE FROM tokens WHERE expires_at <= @now", ("@now", now))) await purge.ExecuteNonQueryAsync();
        await using (var insert = t.Command("INSERT INTO tokens (token_hash, user_id, expires_at) VALUES (@hash, @user, @expires)",
                         ("@hash", tokenHash), ("@user", userId), ("@expires", expiresAt)))
            await insert.ExecuteNonQueryAsync();
        var ended = new List<string>();
        // Tokens live equally long, so the soonest to expire are the oldest; the new one is never among them.
        // (SQLite needs a LIMIT before an OFFSET; this one is far above any cap.)
        await using (var oldest = t.Command(
                         "SELECT token_hash FROM tokens WHERE user_id = @user AND token_hash <> @hash ORDER BY expires_at DESC, token_hash LIMIT 1000000 OFFSET @keep",
                         ("@user", userId), ("@hash", tokenHash), ("@keep", Math.Max(0, maxPerUser - 1))))
        {
            await using var r = await oldest.ExecuteReaderAsync();
            while (await r.ReadAsync()) ended.Add(r.GetString(0));
        }
        foreach (var hash in ended)
        {
            await using var delete = t.Command("DELETE FROM tokens WHERE token_hash = @hash", ("@hash", hash));
            await delete.ExecuteNonQueryAsync();
        }
        await t.CommitAsync();
        return ended;
    }

    /// <summary>The token's user, name and expiry while it is valid; null once it expired, ended or never was.</summary>
    public async Task<(string UserId, string Name, long ExpiresAt)?> FindTokenAsync(string tokenHash, long now)
    {
        await using var c = await database.OpenAsync();
        await using var q = c.Command(
            "SELECT t.user_id, u.name, t.expires_at FROM tokens t JOIN users u ON u.id = t.user_id WHERE t.token_hash = @hash AND t.expires_at > @now",
            ("@hash", tokenHash), ("@now", now));
        await using var r = await q.ExecuteReaderAsync();
        return await r.ReadAsync() ? (r.GetString(0), r.GetString(1), r.GetInt64(2)) : null;
    }

    public async Task DeleteTokenAsync(string tokenHash)
    {
        await using var c = await database.OpenAsync();
        await using var d = c.Command("DELETE FROM tokens WHERE token_hash = @hash", ("@hash", tokenHash));
        await d.ExecuteNonQueryAsync();
    }

    /// <summary>Players whose name starts with <paramref name="start"/> (any case), by name, without the asker.</summary>
    public async Task<List<(string Id, string Name)>> FindPlayersAsync(string start, string exceptId, int limit)
    {
        var pattern = NameKey(start).Replace(@"\", @"\\").Replace("%", @"\%").Replace("_", @"\_") + "%";
        await using var c = await database.OpenAsync();
        await using var q = c.Command(
            @"SELECT id, name FROM users WHERE name_key LIKE @pattern ESCAPE '\' AND id <> @me ORDER BY name_key LIMIT @limit",
            ("@pattern", pattern), ("@me", exceptId), ("@limit", limit));
        return await ReadPairsAsync(q);
    }

    public async Task<List<(string Id, string Name)>> FriendsOfAsync(string userId)
    {
        await using var c = await database.OpenAsync();
        await using var q = c.Command(
            "SELECT u.id, u.name FROM friends f JOIN users u ON u.id = f.friend_id WHERE f.user_id = @me ORDER BY u.name_key",
            ("@me", userId));
        return await ReadPairsAsync(q);
    }

    public async Task<bool> AreFriendsAsync(string a, string b)
    {
        await using var c = await database.OpenAsync();
        await using var q = c.Command("SELECT 1 FROM friends WHERE user_id = @a AND friend_id = @b", ("@a", a), ("@b", b));
        return await q.ExecuteScalarAsync() is not null;
    }

    /// <summary>
    /// False when this invitation already waits. Invitations older than <paramref name="expiredBefore"/> are gone:
    /// they are removed here, so an expired one never blocks a new one.
    /// </summary>
    public async Task<bool> AddInvitationAsync(string id, string fromId, string toId, long now, long expiredBefore)
    {
        await using var c = await database.OpenAsync();
        await using (var purge = c.Command("DELETE FROM invitations WHERE created_at <= @cutoff", ("@cutoff", expiredBefore)))
            await purge.ExecuteNonQueryAsync();
        await using var insert = c.Command("INSERT INTO invitations (id, from_id, to_id, created_at) VALUES (@id, @from, @to, @now)",
            ("@id", id), ("@from", fromId), ("@to", toId), ("@now", now));
        try
        {
            await insert.ExecuteNonQueryAsync();
            return true;
        }
        catch (DbException e) when (SocialDatabase.IsUniqueViolation(e))
        {
            return false;
        }
    }

    public async Task<bool> InvitationExistsAsync(string fromId, string toId, long expiredBefore)
    {
        await using var c = await database.OpenAsync();
        await using var q = c.Command("SELECT 1 FROM invitations WHERE from_id = @from AND to_id = @to AND created_at > @cutoff",
            ("@from", fromId), ("@to", toId), ("@cutoff", expiredBefore));
        return await q.ExecuteScalarAsync() is not null;
    }

    private const string InvitationColumns =
        "SELECT i.id, i.from_id, f.name, i.to_id, t.name, i.created_at FROM invitations i JOIN users f ON f.id = i.from_id JOIN users t ON t.id = i.to_id";

    public async Task<InvitationRecord?> InvitationAsync(string id, long expiredBefore)
    {
        await using var c = await database.OpenAsync();
        await using var q = c.Command(InvitationColumns + " WHERE i.id = @id AND i.created_at > @cutoff", ("@id", id), ("@cutoff", expiredBefore));
        var list = await ReadInvitationsAsync(q);
        return list.Count == 0 ? null : list[0];
    }

    /// <summary>
    /// Live invitations to the user, oldest first, at most <paramref name="limit"/>, starting after the one at
    /// (<paramref name="afterTime"/>, <paramref name="afterId"/>) when given.
    /// </summary>
    public async Task<List<InvitationRecord>> InvitationsToAsync(string userId, long expiredBefore, long afterTime, string afterId, int limit)
    {
        await using var c = await database.OpenAsync();
        await using var q = c.Command(InvitationColumns +
            " WHERE i.to_id = @me AND i.created_at > @cutoff AND (i.created_at > @afterTime OR (i.created_at = @afterTime AND i.id > @afterId))" +
            " ORDER BY i.created_at, i.id LIMIT @limit",
            ("@me", userId), ("@cutoff", expiredBefore), ("@afterTime", afterTime), ("@afterId", afterId), ("@limit", limit));
        return await ReadInvitationsAsync(q);
    }

    /// <summary>Removes the invitation; when accepted, makes the two friends and drops any invitation between them the other way.</summary>
    public async Task<bool> AnswerInvitationAsync(InvitationRecord invitation, bool accept, long now)
    {
        await using var c = await database.OpenAsync();
        await using var t = await c.BeginTransactionAsync();
        await using (var delete = t.Command("DELETE FROM invitations WHERE id = @id", ("@id", invitation.Id)))
            if (await delete.ExecuteNonQueryAsync() == 0) return false; // answered meanwhile
        if (accept)
        {
            await using (var reverse = t.Command("DELETE FROM invitations WHERE from_id = @a AND to_id = @b",
                             ("@a", invitation.ToId), ("@b", invitation.FromId)))
                await reverse.ExecuteNonQueryAsync();
            foreach (var (a, b) in new[] { (invitation.FromId, invitation.ToId), (invitation.ToId, invitation.FromId) })
            {
                await using var insert = t.Command(
                    "INSERT INTO friends (user_id, friend_id, since) VALUES (@a, @b, @now) ON CONFLICT DO NOTHING",
                    ("@a", a), ("@b", b), ("@now", now));
                await insert.ExecuteNonQueryAsync();
            }
        }
        await t.CommitAsync();
        return true;
    }

    private static async Task<List<(string, string)>> ReadPairsAsync(DbCommand q)
    {
        var list = new List<(string, string)>();
        await using var r = await q.ExecuteReaderAsync();
        while (await r.ReadAsync()) list.Add((r.GetString(0), r.GetString(1)));
        return list;
    }

    private static async Task<List<InvitationRecord>> ReadInvitationsAsync(DbCommand q)
    {
        var list = new List<InvitationRecord>();
        await using var r = await q.ExecuteReaderAsync();
        while (await r.ReadAsync())
            list.Add(new InvitationRecord(r.GetString(0), r.GetString(1), r.GetString(2), r.GetString(3), r.GetString(4), r.GetInt64(5)));
        return list;
    }
}
