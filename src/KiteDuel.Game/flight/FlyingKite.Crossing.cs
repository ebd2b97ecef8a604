using System.Collections;
using KiteDuel.Engine.Core;
using KiteDuel.Game.Foundation;
using KiteDuel.Game.Online;

namespace KiteDuel.Game.Flight;

// Health, crossing, death and score of a kite in an online room. The senders go through the kite's network
// view; the handlers run on the copy of the kite whose view sent the call.
public partial class FlyingKite
{
    /// <summary>False for a short while after a cut was credited, so that the same cut reported twice counts once.</summary>
    public bool oneTimeScoreAdd = true;

    /// <summary>How long a credited cut blocks a second credit.</summary>
    public const float ScoreCreditWindow = 2f;

    // Senders.

    /// <summary>Marks this kite crossed (1) or free (0) on every client, also for clients that join later.</summary>
    public void sendPatchData(int patch) => view?.Send(RemoteCalls.PatchData, RpcTarget.AllBuffered, patch);

    public void PassHealth(float health) => view?.Send(RemoteCalls.SendCurrentHealth, RpcTarget.All, health);

    public void ResetHealthAfterPathc(float health) => view?.Send(RemoteCalls.ResetMyHealth, RpcTarget.Others, health);

    public void myPlayerisDead(float health) => view?.Send(RemoteCalls.SendDeadData, RpcTarget.Others, view.ViewID, health);

    /// <summary>Tells the other clients that this kite's owner cut a kite: the loser's client starts its respawn.</summary>
    public void SendDeathData()
    {
        var who = view?.Owner ?? owner;
        if (who != null) view?.Send(RemoteCalls.DeathPlayer, RpcTarget.Others, who);
    }

    public void ScoreUpdate() => view?.Send(RemoteCalls.UpdateScore, RpcTarget.Others);

    /// <summary>Tells the other client how the duel this kite's client decided went: its own tap speed, then the other's.</summary>
    public void SendDuelDecided(float ownSpeed, float otherSpeed) => view?.Send(RemoteCalls.DuelDecided, RpcTarget.Others, ownSpeed, otherSpeed);

    public void DoVibrate() => view?.Send(RemoteCalls.VibrateDevice, RpcTarget.All);

    /// <summary>Credits a cut to this kite's owner and blocks a second credit for a moment.</summary>
    public void CutScoreAdd(int score)
    {
        oneTimeScoreAdd = false;
        (view?.Owner ?? owner)?.SetScore(score);
        StartRoutine(ReopenScoreCredit());
    }

    private IEnumerator ReopenScoreCredit()
    {
        yield return new WaitSeconds(ScoreCreditWindow);
        oneTimeScoreAdd = true;
    }

    // Handlers.

    public void PatchData(int pathch) => IS_KITE_PATCH = pathch;

    public void SendCurrentHealth(float health) => Health = health;

    public void ResetMyHealth(float health) => Health = health;

    public void SendDeadData(int viewId, float health)
    {
        if (view == null || view.ViewID != viewId) return;
        isDeath = true;
        Health = health;
    }

    /// <summary>The owner of <paramref name="play"/>'s kite cut this client's kite: start the way back.</summary>
    public void DeathPlayer(INetworkPlayer play)
    {
        World.Log("player : " + play.NickName);
        var who = view?.Owner ?? owner;
        if (who == null || who.ActorNumber != play.ActorNumber) return;
        Health = 0;
        World.Single<Player_Camera>()?.Delay_PlayerRepan();
        World.Single<Sound_Manager>()?.Bhaibhai_Sound();
    }

    /// <summary>The other client reports that this kite cut its kite.</summary>
    public void UpdateScore()
    {
        IS_Patch_Start_Dhil = false;
        IS_Patch_Start_Khech = false;
        if (oneTimeScoreAdd)
        {
            Session.Rig.Cuts += 1;
            CutScoreAdd(Session.Rig.Cuts);
        }
        World.Single<Sound_Manager>()?.KaipoChe_Sound();
    }

    /// <summary>
    /// The client owning this kite decided a duel with this client's kite: kept from this side, won or lost by the
    /// same rule the deciding client applied to the same two figures.
    /// </summary>
    public void DuelDecided(float deciderSpeed, float ownSpeed)
    {
        if (view is { IsMine: true }) return; // a decision about this client is told through the other kite's copy only
        bool won = !kite_cut_detection_Online.LocalWins(deciderSpeed, ownSpeed, 1);
        Session.LastDecision = new DuelDecision(ownSpeed, deciderSpeed, won, RivalTaps: true);
    }

    public void VibrateDevice() => DeviceVibration.Vibrate(World, CAM?.GetComponent<Camera_Follow>());
}
