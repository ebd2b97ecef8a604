using KiteDuel.Engine.Core;
using KiteDuel.Game.Online;

namespace KiteDuel.Game.Match;

/// <summary>
/// The match's side of the connectivity watch. The watcher shows the no-internet panel when the room service stops
/// answering. The room does not outlive the connection, so a match under way ends there: the other player, as last
/// seen, counts as gone (the departure notice follows and the result is kept at once). Once the service answers
/// again (this machine's own service may have moved to another window meanwhile) the panel goes: a decided match
/// stays on its board, anything else goes home.
/// </summary>
public sealed class OnlineConnectionLoss : Behaviour
{
    public GameObject? NO_Internet_Can_Obj;

    private RoomService? _service;
    private (string Name, int Country, int Score, int Avatar)? _other;

    protected override void OnEnable()
    {
        DelegateHandler.Of(World).onInternet += BackOnline;
        _service = RoomService.Existing(World);
        if (_service != null) _service.Disconnected += Lost;
    }

    protected override void OnDisable()
    {
        DelegateHandler.Of(World).onInternet -= BackOnline;
        if (_service != null) _service.Disconnected -= Lost;
    }

    /// <summary>The other player as last seen in the room, for the case the room goes with the connection.</summary>
    protected override void Update()
    {
        if (_service is not { InRoom: true } s) return;
        if (s.Players.FirstOrDefault(p => !p.IsLocal) is { } other)
            _other = (other.NickName, other.GetCountry(), other.GetScore(), other.GetAvtar());
    }

    private void Lost()
    {
        if (IsDestroyed || _other is not { } other || GameObject.GetComponent<OnlineEndScoreboard>() is not { ResultSaved: false }) return;
        if (GameObject.GetComponent<OnlineDeparture>() is { otherPlayerIsLeave: true }) return;
        World.Log("online: the connection to the room is lost mid-match; the match ends as it stood");
        RoomEventHooks.RecordDeparture(World, other.Name, other.Country, other.Score, other.Avatar);
    }

    private void BackOnline()
    {
        if (IsDestroyed || NO_Internet_Can_Obj is not { ActiveSelf: true }) return;
        NO_Internet_Can_Obj.SetActive(false);
        if (GameObject.GetComponent<OnlineEndScoreboard>() is { ResultSaved: true }) return; // the board stays; HOME is the player's
        World.Log("online: the room service answers again; back to the home screen");
        GameObject.GetComponent<OnlineEndScoreboard>()?.BT_Home();
    }
}
