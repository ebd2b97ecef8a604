using KiteDuel.Game.Foundation;
using KiteDuel.Game.Online;

namespace KiteDuel.Game.Flight;

// The kite's looks online: the owner dresses its own kite and tells the other clients what it flies.
public partial class FlyingKite
{
    private Texture_Change? Dresser => textureObj?.GetComponent<Texture_Change>() ?? textureObj?.GetComponentInChildren<Texture_Change>(includeInactive: true);
    private RandomTail_Display? TailHolder => tail?.GetComponent<RandomTail_Display>() ?? GameObject.GetComponentInChildren<RandomTail_Display>(includeInactive: true);

    partial void ApplyOwnAppearance()
    {
        var store = World.Store;
        int set = store.Get(SavedKeys.IND_PAK_MODE_SELECT);
        int kite = store.Get(SavedKeys.SelectedKite(set));
        Dresser?.WearKite(set == 1 ? 1 : 2, kite);
        int reel = store.Get(SavedKeys.SelectedReel(set));
        int viewId = view?.ViewID ?? 0;
        view?.Send(RemoteCalls.SendMyCurrentKite, RpcTarget.Others, kite, viewId, set, TailHolder?.randomTail ?? 0, reel);
    }

    /// <summary>The owner of the kite with view <paramref name="viewId"/> flies kite <paramref name="currentKnife"/> of set <paramref name="currentMode"/>.</summary>
    public void SendMyCurrentKite(int currentKnife, int viewId, int currentMode, int rnd_tail, int reel)
    {
        if (view == null || view.ViewID != viewId) return;
        if (currentMode is 1 or 2) Dresser?.WearKite(currentMode, currentKnife);
        TailHolder?.tailManager(rnd_tail, currentMode, currentKnife);
        CAM?.GetComponent<Camera_Follow>()?.Check_Selected_Item(reel);
    }
}
