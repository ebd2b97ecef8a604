/*
 * Supplies the fallback wording for error replies: `ClientSession.SendError` calls it only when
 * its caller passes no text, while `ClientSession.Fail` brings its own text and skips this table.
 */
using KiteDuel.Net.Protocol;

namespace KiteDuel.Server.Gateway;

/// <summary>Plain-English text sent with each error code, for logs and developer tools; the game acts on the code.</summary>
internal static class ErrorTexts
{
    /// <summary>
    /// A pure lookup with no state, so any thread may call it. A code without an arm falls to the
    /// last case and yields its enum name, so `PingTimeout` gives "PingTimeout"; a newly added code
    /// therefore still gets some text instead of making the switch throw. The sentences are fixed,
    /// so a caller that wants to name a limit or value must pass its own text.
    /// </summary>
    public static string For(ErrorCode code) => code switch
    {
        ErrorCode.RateLimited => "Too many messages; this one was dropped.",
        ErrorCode.InvalidArgument => "A field of the request is out of range or badly formed.",
        ErrorCode.NotInLobby => "Not in the lobby.",
        ErrorCode.AlreadyInRoom => "Already in a room; leave it first.",
        ErrorCode.NotInRoom => "Not in a room.",
        ErrorCode.RoomNotFound => "No room of that name.",
        ErrorCode.RoomFull => "The room is full.",
        ErrorCode.RoomClosed => "The room is closed.",
        ErrorCode.RoomAlreadyExists => "A room of that name exists.",
        ErrorCode.NoMatchingRoom => "No open room to join.",
        ErrorCode.TooManyFailedJoins => "Too many failed joins; wait before trying again.",
        ErrorCode.NotMasterClient => "Only the master client may do that.",
        ErrorCode.UnknownView => "No networked object with that view id.",
        ErrorCode.NotViewOwner => "The object belongs to another player.",
        ErrorCode.ViewIdNotAllocated => "That view id was not given to this player.",
        ErrorCode.UnknownPlayer => "No player of that number in the room.",
        ErrorCode.TooLarge => "That would take the room's, the player's or the replay log's total over its size cap.",
        ErrorCode.Internal => "The server could not finish the request; try again.",
        _ => code.ToString(),
    };
}
