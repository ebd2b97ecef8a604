using System.Collections;
using KiteDuel.Engine.Core;
using KiteDuel.Engine.Physics;
using KiteDuel.Game.Foundation;
using KiteDuel.Game.Match;

namespace KiteDuel.Game.Flight;

/// <summary>
/// The crossing test on a computer kite's string. When the player's string (or kite) touches it, both kites
/// are locked for two seconds while the player's health bar drains; then whoever is stronger cuts the other:
/// the player by tapping at least as fast as the computer kite's strength at that moment.
/// </summary>
public class kite_cut_detection : Behaviour, IStringContactDetector
{
    private MatchSession Session => MatchSession.Of(World);
    /// <summary>The computer kite of this string.</summary>
    public AI_FlyingKite? AI_Kite;

    /// <summary>Seconds between the health ticks of a crossing.</summary>
    public const float TickSeconds = 0.5f;
    public const int HealthTicks = 3;
    public const float HealthPerTick = 25;
    /// <summary>The shown string length (metres) from which the player can no longer win a crossing.</summary>
    public const float MaxWinningMetres = 1500;

    /// <summary>The last decided duel of the match, for the result panel; cleared when a match starts.</summary>
    public static DuelDecision? LastDecision { get => MatchSession.Current.LastDecision; set => MatchSession.Current.LastDecision = value; }

    /// <summary>How many duels have been decided in this match: a new decision is seen even when it reads as the last one.</summary>
    public static int DecisionCount => MatchSession.Current.DecisionCount;

    /// <summary>The running crossing, if any.</summary>
    public Routine? Crossing { get; private set; }

    protected override void Update()
    {
        if (AI_Kite == null || AI_Kite.IsDestroyed) Destroy(GameObject);
    }

    /// <summary>
    /// A computer player removed in the middle of a crossing takes its timer with it: let the player's kite go
    /// instead of leaving it locked in a crossing that can no longer end.
    /// </summary>
    protected override void OnDestroy()
    {
        if (Crossing == null || Crossing.IsDone) return;
        Crossing = null;
        Session.Kite.Crossing = 0;
        Session.Kite.Health = 100; // a later crossing must start from a full bar
        ShowSpark(false);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.GameObject.CompareTag("Player") || AI_Kite == null || AI_Kite.IsDestroyed) return;
        if (AI_Kite.AI_Patch == 1 || Session.Flags.DialogOpen == 1) return;
        // The player fights one crossing at a time; a second string touching meanwhile is let through.
        if (Session.Kite.Crossing == 1) return;

        Vibrate();
        if (Session.Kind.OfflineRoomJoin == 0) ShowSpark(true);
        Session.Kite.Crossing = 1;
        AI_Kite.AI_Patch = 1;
        Crossing = StartRoutine(Wait_Cuting());
    }

    /// <summary>The two seconds of a crossing: three health ticks, then the decision.</summary>
    public IEnumerator Wait_Cuting()
    {
        yield return new WaitSeconds(TickSeconds);
        for (int i = 0; i < HealthTicks; i++)
        {
            Vibrate();
            if (Session.Kite.Health > 10) Session.Kite.Health -= HealthPerTick;
            yield return new WaitSeconds(TickSeconds);
        }
        Decide();
    }

    private void Decide()
    {
        Crossing = null;
        var kite = AI_Kite;
        if (kite == null || kite.IsDestroyed || kite.KiteCut) return;
        ShowSpark(false);
        Vibrate();
        bool won = PlayerWins(Session.Rig.StringLength, Session.Kite.LetOut.Value, Session.Kite.PullIn.Value, kite.AI_DhilKhech_Speed);
        Session.LastDecision = new DuelDecision(MathF.Max(Session.Kite.LetOut.Value, Session.Kite.PullIn.Value), kite.AI_DhilKhech_Speed, won);
        if (won)
        {
            Session.Kite.Health = 100;
            kite.KiteCut = true;
            Session.Rig.Cuts += 1;
            World.Single<Sound_Manager>()?.KaipoChe_Sound();
            Session.Kite.Crossing = 0;
        }
        else
        {
            // The player's kite is cut; the crossing flag stays up until the play area restores the kite.
            Session.Flags.GameOver = 1;
            Session.Kite.Health = 0;
            World.Single<Sound_Manager>()?.Bhaibhai_Sound();
        }
        kite.AI_Patch = 0;
    }

    /// <summary>
    /// The player cuts the computer kite when the string is not too long and either tap counter, read at the
    /// decision, reaches the computer kite's strength.
    /// </summary>
    public static bool PlayerWins(float stringLength, float dhil, float khech, float strength) =>
        stringLength * 5 < MaxWinningMetres && (dhil >= strength || khech >= strength);

    private void Vibrate() => DeviceVibration.Vibrate(World);

    private void ShowSpark(bool on)
    {
        var spark = World.Single<Player_Camera>()?.SparkParticle;
        if (spark == null) return;
        if (on && spark.GetComponent<StringSpark>() is { } effect && AI_Kite != null)
            effect.Follow(AI_Kite.LinePoint1, AI_Kite.LinePoint2);
        spark.SetActive(on);
    }
}
