using System.Collections;
using KiteDuel.Engine.Core;
using KiteDuel.Engine.Physics;
using KiteDuel.Game.Foundation;
using KiteDuel.Game.Match;

namespace KiteDuel.Game.Flight;

/// <summary>
/// The crossing test on this client's own string in an online room. Each client decides a crossing with its
/// own detector: four health ticks of half a second, then the player tapping harder at that moment cuts the
/// other kite. Every change of kite state goes to the other client through the kites' network views.
/// </summary>
public class kite_cut_detection_Online : Behaviour, IStringContactDetector
{
    private MatchSession Session => MatchSession.Of(World);
    /// <summary>This client's kite.</summary>
    public FlyingKite? MainKite;
    public int patch_time = 4;
    public float MAX_Player_TAP;
    public float MAX_Enemy_TAP;

    public const int Ticks = 4;
    public const float TickSeconds = 0.5f;
    public const float HealthPerTick = 25;

    /// <summary>The opponent's kite of the running crossing.</summary>
    public FlyingKite? Opponent { get; private set; }

    protected override void OnTriggerEnter(Collider other)
    {
        var main = MainKite;
        if (main == null || main.IsDestroyed || !other.GameObject.CompareTag("Player")) return;
        if (main.IS_KITE_PATCH != 0 || Session.Flags.DialogOpen == 1 || main.isDeath) return;
        var opponent = OpponentOf(other);
        if (opponent == null || opponent == main) return;
        StartCrossing(opponent);
    }

    /// <summary>The kite of the rig whose string (a direct child of that rig) touched ours.</summary>
    private static FlyingKite? OpponentOf(Collider other)
    {
        var line = other.Transform.Parent?.GameObject.GetComponent<Camera_Follow>();
        return line?.LookObj is { IsDestroyed: false } kite ? kite.GetComponent<FlyingKite>() : null;
    }

    /// <summary>Locks both kites in a crossing and starts the ticks.</summary>
    public void StartCrossing(FlyingKite opponent)
    {
        var main = MainKite!;
        Opponent = opponent;
        main.IS_KITE_PATCH = 1;
        opponent.IS_KITE_PATCH = 1;
        main.Health = 100;
        opponent.Health = 100;
        main.sendPatchData(1);
        opponent.sendPatchData(1);
        patch_time = Ticks;
        StartRoutine(NEW_Wait_Cuting_Online(opponent));
    }

    public IEnumerator NEW_Wait_Cuting_Online(FlyingKite opponent)
    {
        var main = MainKite!;
        while (true)
        {
            main.DoVibrate();
            yield return new WaitSeconds(TickSeconds);
            if (opponent.IsDestroyed || main.IsDestroyed)
            {
                Abandon(main);
                yield break;
            }
            patch_time -= 1;
            main.Health -= HealthPerTick;
            float h = opponent.Health - HealthPerTick;
            main.PassHealth(h);
            opponent.PassHealth(h);
            opponent.Health = h;
            if (patch_time > 0) continue;
            Decide(main, opponent);
            yield break;
        }
    }

    /// <summary>The opponent left in the middle of a crossing: this kite is free again, unharmed.</summary>
    private static void Abandon(FlyingKite main)
    {
        if (main.IsDestroyed) return;
        main.IS_KITE_PATCH = 0;
        main.Health = 100;
        main.sendPatchData(0);
    }

    private void Decide(FlyingKite main, FlyingKite opponent)
    {
        MAX_Player_TAP = Math.Max(main.Main_onDhil, main.Main_onKhech);
        MAX_Enemy_TAP = Math.Max(opponent.onDhil, opponent.onKhech);
        bool won = LocalWins(MAX_Player_TAP, MAX_Enemy_TAP, main.IS_KITE_PATCH);
        // Only a duel decided here by the two speeds is told; when the other client ended the crossing first, it
        // decided and told its own figures. Told before the outcome's calls, so the other side's banner has them.
        if (main.IS_KITE_PATCH == 1)
        {
            Session.LastDecision = new DuelDecision(MAX_Player_TAP, MAX_Enemy_TAP, won, RivalTaps: true);
            main.SendDuelDecided(MAX_Player_TAP, MAX_Enemy_TAP);
        }
        if (won) Win(main, opponent);
        else Lose(main, opponent);
    }

    /// <summary>
    /// The local player wins with at least the opponent's strength (a tie goes to the client deciding), as long
    /// as the other client has not ended the crossing first.
    /// </summary>
    public static bool LocalWins(float player, float enemy, int mainPatch) => player >= enemy && mainPatch == 1;

    private static void Win(FlyingKite main, FlyingKite opponent)
    {
        main.Health = 100;
        var rig = MatchSession.Of(main.World).Rig;
        rig.Cuts += 1;
        main.CutScoreAdd(rig.Cuts);
        main.IS_Patch_Start_Dhil = false;
        main.IS_Patch_Start_Khech = false;
        main.World.Single<Sound_Manager>()?.KaipoChe_Sound();
        main.IS_KITE_PATCH = 0;
        opponent.IS_KITE_PATCH = 0;
        main.sendPatchData(0);
        opponent.sendPatchData(0);
        main.SendDeathData();
        opponent.isDeath = true;
        opponent.Health = 0;
        opponent.myPlayerisDead(0);
        main.ResetHealthAfterPathc(100);
    }

    private static void Lose(FlyingKite main, FlyingKite opponent)
    {
        main.Health = 0;
        main.isDeath = true;
        main.IS_KITE_PATCH = 0;
        main.World.Single<Player_Camera>()?.Delay_PlayerRepan();
        main.IS_KITE_PATCH = 0;
        opponent.IS_KITE_PATCH = 0;
        main.myPlayerisDead(0);
        opponent.ScoreUpdate();
        main.sendPatchData(0);
        opponent.sendPatchData(0);
        opponent.Health = 100;
        main.World.Single<Sound_Manager>()?.Bhaibhai_Sound();
    }
}
