using KiteDuel.Engine.Core;
using KiteDuel.Game.Foundation;
using KiteDuel.Game.Home;

namespace KiteDuel.Game.Social;

/// <summary>
/// Says that the account signed in on another device took its presence from this game: friends' statuses are
/// unknown here and challenges cannot be sent until the player takes the account back (here, or later from the
/// friends menu). Taking it back tells the other game the same.
/// </summary>
public sealed class SignedInElsewhereNotice : Behaviour
{
    public GameObject? Root;

    public static SignedInElsewhereNotice? Live(World world) =>
        world.FindBehaviour<SignedInElsewhereNotice>() is { IsDestroyed: false } n ? n : null;

    public void Open() => Root?.SetActive(true);

    public void BT_TakeBack()
    {
        World.Single<Sound_Manager>()?.BT_CLICK_Sound();
        Root?.SetActive(false);
        Chat_Status_Manager.Live(World)?.TakeBack();
    }

    public void BT_Close()
    {
        World.Single<Sound_Manager>()?.BT_CLICK_Sound();
        Root?.SetActive(false);
    }
}
