using KiteDuel.Game.Online;

namespace KiteDuel.Game.Social;

/// <summary>
/// The challenge sent to a friend as a private message: "INVITE_TO_PLAY_PRIVATE;" + the sender's name + ";" + the
/// room code. A name never carries ";" (it would push the code out of its place), and a received challenge is
/// believed only from a friend, with a real room code, under the name the friends list gives that friend.
/// </summary>
public static class ChallengeMessage
{
    public const string Marker = "INVITE_TO_PLAY_PRIVATE";

    public static string Compose(string senderName, string roomCode) =>
        Marker + ";" + senderName.Replace(";", "", StringComparison.Ordinal) + ";" + roomCode;

    /// <summary>
    /// The inviter's name and room code of a message to show, or null for one to drop: the echo of our own,
    /// no marker, fewer than three fields, a sender who is not a friend (<paramref name="friendName"/> gives a
    /// friend's listed name, null otherwise), or a code that is not four digits from 1000 to 9999.
    /// </summary>
    public static (string Name, string Code)? Read(string senderId, string ownId, string text, Func<string, string?> friendName)
    {
        if (senderId == ownId || !text.Contains(Marker, StringComparison.Ordinal)) return null;
        var fields = text.Split(';');
        if (fields.Length < 3) return null;
        if (friendName(senderId) is not { } name) return null;
        string code = fields[2];
        return MatchNetworkManager.IsRoomCode(code) ? (name, code) : null;
    }
}
