using System.Globalization;
using System.Numerics;
using KiteDuel.Engine.Core;
using KiteDuel.Engine.Rendering;
using KiteDuel.Engine.UI;
using KiteDuel.Game.Art;
using KiteDuel.Game.Flight;
using KiteDuel.Game.Foundation;
using KiteDuel.Game.Match;
using static KiteDuel.Game.Scenes.Ui;

namespace KiteDuel.Game.Scenes;

/// <summary>
/// The duel bar shown while strings are crossed: what to press, in high contrast, the health draining, and how
/// the player's tapping speed stands against the strength it must reach at the decision.
/// </summary>
public sealed class DuelBar : Behaviour
{
    private MatchSession Session => MatchSession.Of(World);
    public Text? Caption, Speeds;
    public Image? Fill;
    private (int You, int Need, bool Ahead) _shown = (-1, -1, false);
    private string _keys = "";

    /// <summary>Builds the bar (hidden) on <paramref name="hud"/>; the rig shows it while the strings are crossed.</summary>
    public static GameObject Build(GameObject hud, Player_Camera cam)
    {
        var bar = Node(hud, "HealthBar", TopCenter, new(0, -178), new(820, 200));
        var caption = Panel(bar, "HealthCaptionPanel", TopCenter, Vector2.Zero, new(820, 64), new Color(10, 12, 24, 235));
        caption.RaycastTarget = false;
        var captionText = Label(caption.GameObject, "HealthCaption", "TAP FAST!", 40, Center, Vector2.Zero, new(800, 58), TextAnchor.MiddleCenter, Gold);
        var back = Panel(bar, "HealthBack", Center, Vector2.Zero, new(700, 56), new Color(10, 12, 24, 235));
        back.RaycastTarget = false;
        var fill = Node(back.GameObject, "HealthFillBar", MiddleLeft, new(8, 0), new(684, 40), new(0, 0.5f)).AddComponent<Image>();
        fill.Texture = UiArt.HealthBarFill(); fill.Fill = FillMethod.Horizontal; fill.RaycastTarget = false;
        var speeds = Panel(bar, "DuelSpeedPanel", BottomCenter, Vector2.Zero, new(820, 60), new Color(10, 12, 24, 235));
        speeds.RaycastTarget = false;
        var speedText = Label(speeds.GameObject, "Duel_Speed_TXT", "", 36, Center, Vector2.Zero, new(800, 54));
        var duel = bar.AddComponent<DuelBar>();
        duel.Caption = captionText; duel.Speeds = speedText; duel.Fill = fill;
        bar.SetActive(false);
        cam.HealthBar_Obj = bar;
        cam.HealthFillBar = fill;
        return bar;
    }

    protected override void LateUpdate()
    {
        if (Caption == null || Speeds == null) return;
        string keys = Lauguage_script.Pick(World,
            "TAP " + Names(RigControls.LetOut) + " OR " + Names(RigControls.PullIn) + " FAST!",
            "KETUK " + Names(RigControls.LetOut) + " ATAU " + Names(RigControls.PullIn) + " CEPAT!");
        if (keys != _keys) { _keys = keys; Caption.Content = keys; }

        // The decision takes either counter as it stands then; the computer's strength is fixed.
        float you = MathF.Max(Session.Kite.LetOut.Value, Session.Kite.PullIn.Value);
        float need = Rival()?.AI_DhilKhech_Speed ?? 0;
        bool ahead = you >= need;
        var now = ((int)MathF.Round(you * 10), (int)MathF.Round(need * 10), ahead);
        if (now != _shown)
        {
            _shown = now;
            var inv = CultureInfo.InvariantCulture;
            string colour = ahead ? "#2ECC71" : "#FF6B5B";
            // The same figure as the TAP SPEED panel's, the same way.
            string yours = Lauguage_script.Pick(World, "YOUR TAP SPEED", "LAJU KETUKMU") + $" <color={colour}>{TapSpeed.Text(you)}</color>";
            Speeds.Content = need > 0
                ? yours + Lauguage_script.Pick(World, "   TO BEAT", "   KALAHKAN") + $" <color=#FFCC00>{TapSpeed.Strength(need)}</color>"
                : yours;
        }
        if (Fill != null)
        {
            // Gold while healthy, red as the decision nears: never white on grey.
            float h = Math.Clamp(Fill.FillAmount, 0f, 1f);
            Fill.Color = Color.Lerp(new Color(231, 60, 50), new Color(255, 204, 0), h);
        }
    }

    private string Names(string action)
    {
        var c = RigControls.Of(World);
        var input = World.Input;
        if (input.PadConnected && c.PadOf(action) is { } p) return Engine.Input.KeyNames.Of(p);
        return c.KeyOf(action) is { } k ? Engine.Input.KeyNames.Of(k) : "";
    }

    /// <summary>The computer kite in the crossing.</summary>
    private AI_FlyingKite? Rival()
    {
        foreach (var b in World.Behaviours)
            if (b is AI_FlyingKite { AI_Patch: 1 } ai && ai.IsActiveAndEnabled) return ai;
        return null;
    }
}

/// <summary>
/// A big banner when a duel is decided: "KITE CUT!" when the player cut a kite, the kite-lost words when the
/// player's kite was cut, and under them both tap speeds of the deciding moment, whichever client decided it. It
/// sits on a canvas of its own above the flight interface, so it stays up when the interface hides for the end of a
/// match.
/// </summary>
public sealed class CutBanner : Behaviour
{
    private MatchSession Session => MatchSession.Of(World);
    public const float ShowSeconds = 2.2f;

    public Text? Words, Speeds;
    public Image? Plate;
    private int _cuts;
    private int _lost;
    private int _decisions;
    private float _until;

    /// <summary>Builds the banner on a canvas of its own, "Banner_Can", which the edge markers share.</summary>
    public static CutBanner Build(Scene scene)
    {
        var canvas = CreateCanvas(scene, "Banner_Can", 15);
        // Below the middle, over the roofs: the sky above stays clear to watch the cut kite fall.
        var plate = Panel(canvas, "Cut_Banner", Center, new(0, -250), new(900, 200), new Color(10, 12, 24, 230));
        plate.RaycastTarget = false;
        var words = Label(plate.GameObject, "Cut_Banner_TXT", "", 90, TopCenter, new(0, -8), new(860, 120), TextAnchor.MiddleCenter, Gold);
        var speeds = Label(plate.GameObject, "Cut_Banner_Duel_TXT", "", 44, BottomCenter, new(0, 10), new(860, 60), TextAnchor.MiddleCenter);
        plate.GameObject.SetActive(false);
        var banner = canvas.AddComponent<CutBanner>();
        banner.Words = words;
        banner.Speeds = speeds;
        banner.Plate = plate;
        return banner;
    }

    /// <summary>The banner is up (a test or the end sequence may wait for it).</summary>
    public bool Showing => Plate != null && Plate.GameObject.ActiveSelf;

    protected override void Start()
    {
        _cuts = Session.Rig.Cuts;
        _lost = Session.Flags.GameOver;
        _decisions = Session.DecisionCount;
    }

    protected override void Update()
    {
        if (Words == null || Plate == null) return;
        // A decided duel names its outcome and both speeds; online the losing side learns of it only this way.
        if (Session.DecisionCount != _decisions && Session.LastDecision is { } d)
            Show(d.Won, GameTexts.DuelSpeeds(World, d));
        else if (Session.Rig.Cuts > _cuts) Show(won: true, SpeedsOf(won: true));
        else if (Session.Flags.GameOver == 1 && _lost == 0) Show(won: false, SpeedsOf(won: false));
        _cuts = Session.Rig.Cuts;
        _lost = Session.Flags.GameOver;
        _decisions = Session.DecisionCount;
        if (Plate.GameObject.ActiveSelf && (float)World.Time.RealTimeSinceStartup > _until) Plate.GameObject.SetActive(false);
    }

    /// <summary>The speeds shown for this outcome: kept when the decision came a frame before the cut it led to.</summary>
    private string SpeedsOf(bool won) => Showing && _shownWon == won ? Speeds!.Content : "";

    private bool _shownWon;

    private void Show(bool won, string speeds)
    {
        _shownWon = won;
        bool english = World.Store.Get(SavedKeys.SELECTED_LAUNGUAGE) == 0;
        Words!.Content = won ? english ? "KITE CUT!" : "LAYANG TERPOTONG!" : english ? "YOUR KITE WAS CUT!" : "LAYANGANMU PUTUS!";
        Words.Color = won ? new Color(255, 204, 0) : new Color(255, 120, 100);
        Plate!.Color = won ? new Color(20, 90, 50, 235) : new Color(90, 18, 24, 235);
        Speeds!.Content = speeds;
        Plate.GameObject.SetActive(true);
        _until = (float)World.Time.RealTimeSinceStartup + ShowSeconds;
    }
}
