using KiteDuel.Engine.Core;
using KiteDuel.Engine.Storage;
using KiteDuel.Game.Flight;

namespace KiteDuel.Game.Match;

/// <summary>
/// One match's state, owned by its world: the player's kite, the rig's counters and the match flags. Every match
/// scene starts a new one when it is built, so nothing of the last match reaches the next; the one left behind
/// stays readable (a result panel, the driver) until the next match begins. A world that never built a match
/// scene (a test's hand-made scene) gets one at its first use.
/// </summary>
public sealed class MatchSession
{
    private readonly KeyValueStore _store;
    private MatchKind? _kind;

    private MatchSession(KeyValueStore store) => _store = store;

    /// <summary>
    /// What kind of match this is, read from the saved routing keys once: when the match scene is built, or, in a
    /// scene made by hand, at the first question. A key changed on the way out of the match does not change it.
    /// </summary>
    public MatchKind Kind => _kind ??= MatchKind.Read(_store);
    /// <summary>The player's kite: its tap counters and their peaks, whether it is in a crossing, its health.</summary>
    public PlayerKiteState Kite { get; } = new();
    /// <summary>What the player's rig counts: string paid out, cuts, the reel's turning.</summary>
    public RigCounters Rig { get; } = new();
    /// <summary>The dialogs, the end of the match and its clock.</summary>
    public MatchFlags Flags { get; } = new();
    /// <summary>
    /// The last decided duel of the match (against a computer kite, or online against the other player, whichever
    /// client decided it), for the cut banner and the result panels; cleared when a match starts.
    /// </summary>
    public DuelDecision? LastDecision
    {
        get => _lastDecision;
        set
        {
            _lastDecision = value;
            if (value != null) DecisionCount++;
        }
    }
    private DuelDecision? _lastDecision;

    /// <summary>How many duels have been decided in this match: a new decision is seen even when it reads as the last one.</summary>
    public int DecisionCount { get; private set; }
    /// <summary>Longest string a computer kite lets out.</summary>
    public float ComputerStringLimit { get; set; } = 200;

    /// <summary>Raised once, when the online match clock runs out.</summary>
    public event Action? TimeUp;

    /// <summary>The match clock ran out.</summary>
    public void EndTime() => TimeUp?.Invoke();

    /// <summary>The session of this world's match, made at the first use when no match scene made one.</summary>
    public static MatchSession Of(World world)
    {
        if (world.Service<MatchSession>() is { } session) return session;
        session = new MatchSession(world.Store);
        world.AddService(session);
        return session;
    }

    /// <summary>Starts a fresh session for a match scene being built in <paramref name="world"/>.</summary>
    public static MatchSession Begin(World world)
    {
        var session = new MatchSession(world.Store);
        _ = session.Kind;
        world.AddService(session);
        return session;
    }

    /// <summary>
    /// The session of the world running on this thread: what the old static names (the driver's "get", tests)
    /// read and write.
    /// </summary>
    public static MatchSession Current =>
        Of(World.Current ?? throw new InvalidOperationException("no game world runs on this thread, so there is no match to read"));
}

/// <summary>The player's own kite in a match.</summary>
public sealed class PlayerKiteState
{
    /// <summary>The let-out counter: taps raise it, it falls back to rest after a burst.</summary>
    public TapSpeedCounter LetOut { get; } = new();
    /// <summary>The pull-in counter.</summary>
    public TapSpeedCounter PullIn { get; } = new();
    /// <summary>1 while the kite is locked in a crossing with another string.</summary>
    public int Crossing { get; set; }
    /// <summary>The kite's health in offline play; a crossing drains it.</summary>
    public float Health { get; set; } = 100;
}

/// <summary>A tap counter and the peak it reached in the current burst (what the TAP SPEED panel shows).</summary>
public sealed class TapSpeedCounter
{
    public float Value { get; set; } = TapSpeed.Rest;
    public float Peak { get; set; }
}

/// <summary>The counters of the player's rig.</summary>
public sealed class RigCounters
{
    /// <summary>String paid out, in world units (shown as metres × 5).</summary>
    public float StringLength { get; set; }
    /// <summary>Longest string the kite may let out.</summary>
    public float StringLimit { get; set; } = 200;
    /// <summary>Opponents' kites the player has cut.</summary>
    public int Cuts { get; set; }
    /// <summary>Cuts that complete the current level.</summary>
    public int CutTarget { get; set; } = 5;
    /// <summary>Cuts a computer kite scored against the player.</summary>
    public int ComputerCuts { get; set; }
    /// <summary>The reel turns outwards (letting out).</summary>
    public bool ReelLettingOut { get; set; }
    /// <summary>The reel turns inwards (pulling in).</summary>
    public bool ReelPullingIn { get; set; }
}

/// <summary>The match's flags (1 = set, as the play area's panels and the driver use them) and its clock.</summary>
public sealed class MatchFlags
{
    /// <summary>A dialog or an end sequence owns the screen: the level clock stops and no end check runs.</summary>
    public int DialogOpen { get; set; }
    /// <summary>The pause menu or the objective dialog is open: kites hold still.</summary>
    public int PauseOpen { get; set; }
    /// <summary>The player's kite is lost.</summary>
    public int GameOver { get; set; }
    /// <summary>The online match asks for the result panel.</summary>
    public int ShowResult { get; set; }
    /// <summary>Seconds left on the match clock.</summary>
    public float TimeLeft { get; set; } = 300;
    /// <summary>Coins paid by the last end sequence.</summary>
    public int EarnedCoins { get; set; } = 100;
}
