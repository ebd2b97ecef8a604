using KiteDuel.Engine.Core;
using KiteDuel.Game.Online;

namespace KiteDuel.Game.Match;

/// <summary>
/// Tells the other player when this game is put aside (minimised, paused by the system) and back: there a notice
/// says to wait, while the clock shown keeps running as the shared clock does, and the match still ends on
/// time for the one who stayed. A window that only lost the keyboard to another window is still on screen and
/// its match still running (two windows on one machine): that is not being away.
/// </summary>
public sealed class OnlinePauseRelay : Behaviour
{
    public GameObject? waitBg;
    /// <summary>The other player's game is put aside.</summary>
    public bool OtherAway { get; private set; }

    protected override void Awake() => World.TakeSingle(this);

    protected override void OnDestroy()
    {
        World.ReleaseSingle(this);
    }

    protected override void OnApplicationPause(bool paused) => Relay(paused && !World.PausedButShown);

    /// <summary>Sends this game's pause to the other player, or its return to everyone.</summary>
    public void Relay(bool paused)
    {
        var view = World.Single<Player_Spawner>()?.OwnView();
        if (paused) view?.Send(RemoteCalls.PauseGame, RpcTarget.Others);
        else view?.Send(RemoteCalls.ResumeGame, RpcTarget.All);
    }

    /// <summary>A pause or resume relayed through a rig.</summary>
    public void OtherPaused(bool paused)
    {
        OtherAway = paused;
        waitBg?.SetActive(paused);
    }
}
