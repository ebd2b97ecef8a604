using KiteDuel.Engine.Core;
using KiteDuel.Game.Online;

namespace KiteDuel.Game.Match;

/// <summary>
/// Every way out of an online match (the pause menu's or the board's HOME, the window closed, the game asked to
/// end) goes through here: the match is decided as it stands for this player, and the room is left at once, so the
/// one who stays is told now and this player's next room starts clean.
/// </summary>
public sealed class OnlineExit : Behaviour
{
    /// <summary>Keeps this player's result of a match not yet decided, then leaves the room.</summary>
    public static void Leave(World world)
    {
        if (world.FindBehaviour<OnlineEndScoreboard>() is { IsDestroyed: false, ResultSaved: false } board) board.ShowEndScoreBoard();
        if (RoomService.Existing(world) is { InRoom: true } service)
        {
            world.Log("online: leaving the room " + service.RoomName);
            service.LeaveRoom();
        }
    }

    /// <summary>The game is ending with the match on screen: the same as going home, before the connection drops.</summary>
    protected override void OnApplicationQuit() => Leave(World);
}
