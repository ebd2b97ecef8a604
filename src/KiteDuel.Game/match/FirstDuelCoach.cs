using System.Numerics;
using KiteDuel.Engine.Core;
using KiteDuel.Engine.Rendering;
using KiteDuel.Engine.UI;
using KiteDuel.Game.Art;
using KiteDuel.Game.Flight;
using KiteDuel.Game.Foundation;
using KiteDuel.Game.Scenes;
using static KiteDuel.Game.Scenes.Ui;

namespace KiteDuel.Game.Match;

/// <summary>
/// A new player's first crossing, taught as it happens, in level 1 until one duel has been seen. The rival's
/// kite is ringed and its string lit; a line says to let string out toward it; once the player's string is
/// out far enough the rival's string comes across it, so a crossing surely comes. While the strings are
/// crossed the game runs at half speed and the line explains the duel. Until that duel is decided the level
/// clock waits, and a first duel lost costs no life: the level cannot be lost before one duel was seen. The
/// level table's numbers stay as they are. A saved marker ("FIRST_DUEL_SEEN") ends the lessons for good.
/// </summary>
public sealed class FirstDuelCoach : Behaviour
{
    private MatchSession Session => MatchSession.Of(World);
    /// <summary>The game's speed while the first strings are crossed.</summary>
    public const float DuelTimeScale = 0.5f;
    /// <summary>String length (world units, a fifth of the metres shown) from which the rival comes across.</summary>
    public const float ComeAcrossAt = 25;
    /// <summary>Seconds the rival's kite takes to fly across to the crossing.</summary>
    public const float ComeAcrossSeconds = 3;
    /// <summary>Seconds the word after the duel stays up.</summary>
    public const float AfterwordSeconds = 7;

    public enum Step { Waiting, Approach, Crossing, After, Done }

    public Step Phase { get; private set; } = Step.Waiting;
    public Player_Camera? Rig;
    public Text? Words;
    public GameObject? Panel, Ring;

    private AI_FlyingKite? _rival;
    private (Color Start, Color End, float Width)? _stringLook;
    private bool _spared;
    private Vector3? _from;
    private float _across;
    private float _afterFor;

    /// <summary>The coach's line, the ring and its label, on the cut banner's canvas above the flight interface.</summary>
    public static FirstDuelCoach Build(GameObject canvas, Player_Camera rig)
    {
        var coach = canvas.AddComponent<FirstDuelCoach>();
        coach.Rig = rig;
        // At the bottom, between the joystick and DHIL: the read-outs and the duel bar keep the top.
        var panel = Ui.Panel(canvas, "FirstDuel_Panel", BottomCenter, new(0, 24), new(1080, 140), new Color(10, 14, 34, 235));
        panel.Rect.Pivot = new(0.5f, 0);
        panel.RaycastTarget = false;
        coach.Panel = panel.GameObject;
        coach.Words = Label(panel.GameObject, "FirstDuel_TXT", "", 30, Center, Vector2.Zero, new(1050, 128), TextAnchor.MiddleCenter, Cream);
        var ring = Picture(canvas, "FirstDuel_Rival_Ring", UiArt.RingMark(), BottomLeft, Vector2.Zero, new(150, 150), Gold);
        ring.Rect.Pivot = new(0.5f, 0.5f);
        ring.Rect.Floating = true; // follows the rival's kite over the read-outs
        var tag = Panel(ring.GameObject, "FirstDuel_Rival_Tag", BottomCenter, new(0, -56), new(190, 52), new Color(10, 14, 34, 230));
        tag.RaycastTarget = false;
        Label(tag.GameObject, "FirstDuel_Rival_TXT", "RIVAL", 32, Center, Vector2.Zero, new(180, 46), TextAnchor.MiddleCenter, Gold).Indonesian("LAWAN");
        coach.Ring = ring.GameObject;
        panel.GameObject.SetActive(false);
        ring.GameObject.SetActive(false);
        return coach;
    }

    protected override void Awake() => World.TakeSingle(this);

    protected override void OnDestroy() => World.ReleaseSingle(this);

    protected override void OnDisable() => EndSlowMotion();

    /// <summary>This match teaches the first duel: level 1 of the levels, before any duel was seen.</summary>
    public static bool Teaches(World w) =>
        FlightModes.LevelMode(w) && FlightModes.LevelOrQuick(w) && w.Store.Get(SavedKeys.LVL_NO) == 1 && w.Store.Get(SavedKeys.FIRST_DUEL_SEEN) == 0;

    private static FirstDuelCoach? Live(World w) => w.Single<FirstDuelCoach>() is { IsActiveAndEnabled: true } c ? c : null;

    /// <summary>The level clock waits while the first duel has not been decided.</summary>
    public static bool HoldsClock(World w) => Live(w) is { } c && c.Phase is Step.Waiting or Step.Approach or Step.Crossing && Teaches(w);

    /// <summary>A lost first duel costs no life; true once, for that loss.</summary>
    public static bool SparesLoss(World w)
    {
        if (Live(w) is not { Phase: Step.After, _spared: false } c || MatchSession.Of(w).LastDecision is not { Won: false }) return false;
        c._spared = true;
        return true;
    }

    protected override void Update()
    {
        switch (Phase)
        {
            case Step.Waiting:
                if (!Teaches(World)) { Finish(); return; }
                // The objective dialog (and any card) closed, the match running.
                if (Session.Flags.DialogOpen == 0 && Session.Flags.PauseOpen == 0 && World.Service<UiSystem>()?.AnyCardShown() != true)
                    Phase = Step.Approach;
                break;
            case Step.Approach:
                if (Session.Kite.Crossing == 1) { StartCrossing(); goto case Step.Crossing; }
                _rival = Rival();
                Say(GameTexts.CoachLetOut(World, RigControls.Names(World, RigControls.LetOut)));
                if (_rival != null && Session.Flags.PauseOpen == 0) ComeAcross(_rival);
                break;
            case Step.Crossing:
                if (Session.LastDecision is { } d) { Decided(d); break; }
                Say(GameTexts.CoachCrossing(World, RigControls.Names(World, RigControls.LetOut), _rival?.AI_DhilKhech_Speed ?? AI_FlyingKite.FirstLevelStrength));
                break;
            case Step.After:
                _afterFor -= Time.UnscaledDeltaTime;
                // The result cards say the rest: the line goes when the match ends.
                if (_afterFor <= 0 || World.Single<Playarea>() is { Ended: true }) Finish();
                break;
        }
        MarkRival();
    }

    private void StartCrossing()
    {
        Phase = Step.Crossing;
        Session.LastDecision = null;
        if (World.Time.TimeScale == 1f) World.Time.TimeScale = DuelTimeScale;
    }

    private void Decided(DuelDecision d)
    {
        EndSlowMotion();
        World.Store.Set(SavedKeys.FIRST_DUEL_SEEN, SavedStateSeeding.DoneMarker);
        Phase = Step.After;
        _afterFor = AfterwordSeconds;
        Say(GameTexts.CoachAfter(World, d));
    }

    private void EndSlowMotion()
    {
        if (World.Time.TimeScale == DuelTimeScale) World.Time.TimeScale = 1f;
    }

    private void Finish()
    {
        EndSlowMotion();
        Phase = Step.Done;
        Panel?.SetActive(false);
        Ring?.SetActive(false);
        LightString(false);
    }

    private void Say(string words)
    {
        Panel?.SetActive(true);
        if (Words != null && Words.Content != words) Words.Content = words;
    }

    /// <summary>The computer kite nearest straight ahead of the player: the one the lesson is about.</summary>
    private AI_FlyingKite? Rival()
    {
        if (_rival is { IsDestroyed: false, KiteCut: false } kept && kept.IsActiveAndEnabled) return kept;
        LightString(false);
        _from = null;
        _across = 0;
        AI_FlyingKite? best = null;
        foreach (var b in World.Behaviours)
            if (b is AI_FlyingKite { KiteCut: false } ai && ai.IsActiveAndEnabled && ai.LinePoint1 != null && ai.LinePoint2 != null
                && (best == null || MathF.Abs(ai.Transform.Position.X) < MathF.Abs(best.Transform.Position.X)))
                best = ai;
        return best;
    }

    /// <summary>
    /// Once the player's string is out far enough, the rival's kite drifts to where its string runs through the
    /// middle of the player's string: the strings cross a moment later.
    /// </summary>
    private void ComeAcross(AI_FlyingKite rival)
    {
        if (Rig?.LinePoint1 is not { } hand || Rig.LinePoint2 is not { } end || Session.Rig.StringLength < ComeAcrossAt) return;
        var middle = (hand.Position + end.Position) / 2;
        var aiHand = rival.LinePoint1!.Position;
        var through = aiHand + 2 * (middle - aiHand);
        // The coach flies the rival from here on: from where it was, smoothly, to the crossing (and on through it).
        _from ??= rival.Transform.Position;
        _across = MathF.Min(1.2f, _across + Time.DeltaTime / ComeAcrossSeconds);
        float t = MathF.Min(1f, _across);
        var next = Vector3.Lerp(_from.Value, through, t * t * (3 - 2 * t));
        if (_across > 1f) next = through + (through - _from.Value) * (_across - 1f) * 0.5f;
        rival.Transform.Position = next;
        rival.tempPosition = next;
    }

    /// <summary>The ring over the rival's kite while it is in view, and its string drawn bold in gold.</summary>
    private void MarkRival()
    {
        bool show = Phase is Step.Approach or Step.Crossing && _rival is { IsDestroyed: false, KiteCut: false };
        var cam = Rig?.GetComponent<Camera>();
        var ui = World.Service<UiSystem>();
        Vector2? at = show && cam != null && ui != null ? KiteMarkers.OnCanvas(cam, _rival!.Transform.Position, ui.Size) : null;
        if (Ring != null)
        {
            Ring.SetActive(at != null);
            if (at is { } p) Ring.GetComponent<RectTransform>()!.AnchoredPosition = p;
        }
        LightString(show);
    }

    private void LightString(bool on)
    {
        var line = _rival?.line;
        if (line == null) return;
        if (on && _stringLook == null)
        {
            _stringLook = (line.StartColor, line.EndColor, line.StartWidth);
            line.SetColors(Gold, Gold);
            line.StartWidth = line.EndWidth = line.StartWidth * 3f;
        }
        else if (!on && _stringLook is { } look)
        {
            _stringLook = null;
            line.SetColors(look.Start, look.End);
            line.StartWidth = line.EndWidth = look.Width;
        }
    }
}
