using KiteDuel.Engine.Core;
using KiteDuel.Game.Foundation;

namespace KiteDuel.Game.Match;

/// <summary>
/// The emoji picker of a room match. In an offline room the chosen emoji shows beside the player's line and
/// nothing is sent; in an online match it goes to the other player through the match controller.
/// </summary>
public sealed class Emoji_Dialog_Manage : Behaviour
{
    public GameObject? Emoji_Dialog_Obj;

    public void BT_Chat() => Emoji_Dialog_Obj?.SetActive(!Emoji_Dialog_Obj.ActiveSelf);

    public void Selected_Emoji_Send(int val)
    {
        if (MatchSession.Of(World).Kind.OfflineRoom && World.Single<Offline_Room_Manager>() is { } room)
            room.Chat_Show_Emoji(val);
        else
            World.Single<Player_Spawner>()?.WaitFor_SendEmoji(val);
        Emoji_Dialog_Obj?.SetActive(false);
    }
}
