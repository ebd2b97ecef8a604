using KiteDuel.Engine.Core;
using KiteDuel.Game.Online;

namespace KiteDuel.Game.Match;

/// <summary>
/// The match's side of the connectivity watch: the watcher shows the no-internet panel when the room service
/// stops answering; once it answers again the room this match was in is gone, so the player goes home.
/// </summary>
public sealed class OnlineConnectionLoss : Behaviour
{
    public GameObject? NO_Internet_Can_Obj;

    protected override void OnEnable() => DelegateHandler.onInternet += BackOnline;

    protected override void OnDisable() => DelegateHandler.onInternet -= BackOnline;

    private void BackOnline()
    {
        if (IsDestroyed || NO_Internet_Can_Obj is not { ActiveSelf: true }) return;
        World.Log("online: the room service answers again; back to the home screen");
        NO_Internet_Can_Obj.SetActive(false);
        GameObject.GetComponent<OnlineEndScoreboard>()?.BT_Home();
    }
}
