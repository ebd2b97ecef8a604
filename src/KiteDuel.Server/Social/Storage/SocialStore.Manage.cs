namespace KiteDuel.Server.Social.Storage;

/// <summary>The account's own changes: its password and tokens, ending a friendship, withdrawing an invitation, and deleting it all.</summary>
public sealed partial class SocialStore
{
    public async Task<UserRecord?> FindByIdAsync(string id)
    {
        await using var c = await database.OpenAsync();
        await using var q = c.Command("SELECT id, name, password_hash FROM users WHERE id = @id", ("@id", id));
        await using var r = await q.ExecuteReaderAsync();
        return await r.ReadAsync() ? new UserRecord(r.GetString(0), r.GetString(1), r.GetString(2)) : null;
    }

    /// <summary>Every token of the user but the one kept (a new password ends the logins made with the old one).</summary>
    public async Task DeleteTokensExceptAsync(string userId, string keptTokenHash)
    {
        await using var c = await database.OpenAsync();
        await using var d = c.Command("DELETE FROM tokens WHERE user_id = @user AND token_hash <> @kept", ("@user", userId), ("@kept", keptTokenHash));
        await d.ExecuteNonQueryAsync();
    }

    /// <summary>Ends the friendship both ways; false when the two were not friends.</summary>
    public async Task<bool> RemoveFriendAsync(string userId, string friendId)
    {
        await using var c = await database.OpenAsync();
        await using var d = c.Command(
            "DELETE FROM friends WHERE (user_id = @a AND friend_id = @b) OR (user_id = @b AND friend_id = @a)", ("@a", userId), ("@b", friendId));
        return await d.ExecuteNonQueryAsync() > 0;
    }

    /// <summary>Invitations the user sent that wait for an answer, oldest first.</summary>
    public async Task<List<InvitationRecord>> InvitationsFromAsync(string userId)
    {
        await using var c = await database.OpenAsync();
        await using var q = c.Command(InvitationColumns + " WHERE i.from_id = @me ORDER BY i.created_at", ("@me", userId));
        return await ReadInvitationsAsync(q);
    }

    /// <summary>Withdraws an invitation its sender made; false when there is no such waiting invitation from them.</summary>
    public async Task<bool> WithdrawInvitationAsync(string invitationId, string fromId)
    {
        await using var c = await database.OpenAsync();
        await using var d = c.Command("DELETE FROM invitations WHERE id = @id AND from_id = @from", ("@id", invitationId), ("@from", fromId));
        return await d.ExecuteNonQueryAsync() > 0;
    }

    /// <summary>
    /// Deletes the account with everything that points at it: its tokens, friendships and invitations both ways, and
    /// its row, picture included, in one transaction. Returns the ids of its friends (who must hear of it).
    /// </summary>
    public async Task<List<string>> DeleteUserAsync(string userId)
    {
        var friends = (await FriendsOfAsync(userId)).Select(f => f.Id).ToList();
        await using var c = await database.OpenAsync();
        await using var t = await c.BeginTransactionAsync();
        foreach (var sql in new[]
                 {
                     "DELETE FROM tokens WHERE user_id = @id",
                     "DELETE FROM friends WHERE user_id = @id OR friend_id = @id",
                     "DELETE FROM invitations WHERE from_id = @id OR to_id = @id",
                     "DELETE FROM users WHERE id = @id",
                 })
        {
            await using var d = t.Command(sql, ("@id", userId));
            await d.ExecuteNonQueryAsync();
        }
        await t.CommitAsync();
        return friends;
    }
}
