using System.Collections;
using System.Numerics;
using KiteDuel.Engine.Core;
using KiteDuel.Engine.Rendering;
using KiteDuel.Engine.UI;
using KiteDuel.Game.Art;
using KiteDuel.Game.Foundation;
using KiteDuel.Game.Scenes;

namespace KiteDuel.Game.Platform;

/// <summary>
/// The full-screen sponsor card. It counts down a few seconds of real time; an interstitial can be skipped at
/// any moment, a rewarded card only after a short wait (and skipping it earns nothing). When the countdown ends
/// the Close button appears and closing reports the card as finished. Each card reports exactly one result.
/// While a card is up the game's clock stands still, so a match never runs on behind it.
/// </summary>
public sealed class SponsorOverlay : Behaviour, ISponsorPresenter
{
    public const int CanvasOrder = 900;

    public float InterstitialSeconds = 5f;
    public float RewardedSeconds = 6f;
    public float RewardedSkipAfterSeconds = 3f;

    private GameObject _root = null!;
    private Image _card = null!;
    private Image _tagPill = null!;
    private Text _tag = null!;
    private Text _title = null!;
    private Text _body = null!;
    private Text _sponsor = null!;
    private Text _status = null!;
    private Text _count = null!;
    private Image _countRing = null!;
    private Image _barFill = null!;
    private Image[] _kites = [];
    private Button _skip = null!;
    private Text _skipText = null!;
    private Button _close = null!;

    private Action<SponsorResult>? _done;
    private Routine? _run;
    private int _shows;
    private double _startedAt;
    private float _seconds;
    private float? _pausedTimeScale;

    /// <summary>How many cards have been put on screen in this run.</summary>
    public int CardsShown => _shows;

    /// <summary>Whether a card is on screen.</summary>
    public bool IsShowing => _done != null;
    /// <summary>The kind of the card on screen (meaningful while showing).</summary>
    public PlacementKind Kind { get; private set; }
    /// <summary>The placement of the card on screen, or of the last one.</summary>
    public string PlacementId { get; private set; } = "";
    /// <summary>Whole seconds left on the card's countdown.</summary>
    public int SecondsLeft { get; private set; }
    /// <summary>The countdown has run out; Close finishes the card.</summary>
    public bool Completed { get; private set; }
    public bool CanSkip => _skip.GameObject.ActiveSelf && _skip.Interactable;
    public string Title => _title.Content;

    /// <summary>Builds the overlay's canvas as a persistent object and makes it the world's sponsor presenter.</summary>
    public static SponsorOverlay Create(World world)
    {
        var canvas = Ui.CreateCanvas(world.Persistent, "Sponsor_Can", CanvasOrder);
        world.DontDestroyOnLoad(canvas);
        var overlay = canvas.AddComponent<SponsorOverlay>();
        overlay.Build(canvas);
        SponsorAds.Of(world).Presenter = overlay;
        return overlay;
    }

    protected override void Awake()
    {
        if (!World.ClaimSingle(this)) { Destroy(GameObject); return; }
    }

    protected override void OnDisable()
    {
        // The card was taken away before it ended: that show failed.
        if (IsShowing) Report(SponsorResult.Failed);
    }

    protected override void OnDestroy()
    {
        if (IsShowing) Report(SponsorResult.Failed);
        World.ReleaseSingle(this);
        var sponsors = World.Service<SponsorAds>();
        if (sponsors?.Presenter == this) sponsors.Presenter = null;
    }

    public bool TryPresent(string placementId, PlacementKind kind, Action<SponsorResult> done)
    {
        if (IsShowing || !IsActiveAndEnabled || kind == PlacementKind.Banner) return false;
        _done = done;
        Kind = kind;
        PlacementId = placementId;
        Completed = false;
        _seconds = MathF.Max(1f, kind == PlacementKind.Rewarded ? RewardedSeconds : InterstitialSeconds);
        _startedAt = World.Time.RealTimeSinceStartup;
        Fill(SponsorCards.ForShow(_shows++), kind);
        _root.SetActive(true);
        _pausedTimeScale = World.Time.TimeScale;
        World.Time.TimeScale = 0f;
        _run = StartRoutine(Countdown(kind));
        return true;
    }

    /// <summary>The Skip button: ends the card early; a rewarded card earns nothing.</summary>
    public void Skip()
    {
        if (IsShowing && !Completed && CanSkip) Report(SponsorResult.Skipped);
    }

    /// <summary>The Close button: after the countdown, the card was watched to the end.</summary>
    public void Close()
    {
        if (IsShowing && Completed) Report(SponsorResult.Finished);
    }

    private IEnumerator Countdown(PlacementKind kind)
    {
        int total = (int)MathF.Ceiling(_seconds);
        int skipAt = kind == PlacementKind.Rewarded ? (int)MathF.Ceiling(RewardedSkipAfterSeconds) : 0;
        for (int left = total; left > 0; left--)
        {
            SecondsLeft = left;
            int elapsed = total - left;
            _count.Content = left.ToString(System.Globalization.CultureInfo.InvariantCulture);
            _status.Content = GameTexts.SponsorCounting(World, kind == PlacementKind.Rewarded, left);
            bool skippable = elapsed >= skipAt;
            _skip.Interactable = skippable;
            // A live Skip is bright; only a rewarded card's early seconds show it greyed.
            if (_skip.TargetGraphic != null) _skip.TargetGraphic.Color = skippable ? Ui.Saffron : new Color(110, 122, 160);
            _skipText.Color = skippable ? Ui.Ink : Color.White;
            _skipText.Outline = skippable ? null : new Color(10, 14, 30, 200);
            _skipText.Content = GameTexts.SponsorSkip(World, skippable ? 0 : skipAt - elapsed);
            yield return new WaitRealSeconds(1f);
        }
        SecondsLeft = 0;
        Completed = true;
        _count.Content = "★";
        _status.Content = GameTexts.SponsorDone(World, kind == PlacementKind.Rewarded);
        _skip.GameObject.SetActive(false);
        _close.GameObject.SetActive(true);
        _run = null;
    }

    protected override void Update()
    {
        // Play time, for the pacing of interstitials: the window up and no card in front of the game.
        if (!IsShowing && !World.Paused) SponsorAds.Of(World).Pacing.AddPlayTime(World.Time.UnscaledDeltaTime);
        if (!IsShowing) return;
        float t = (float)((World.Time.RealTimeSinceStartup - _startedAt) / _seconds);
        _barFill.FillAmount = Math.Clamp(t, 0f, 1f);
        // The little kites bob on the breeze (real time: the game clock is stopped behind the card).
        float now = (float)World.Time.RealTimeSinceStartup;
        for (int i = 0; i < _kites.Length; i++)
        {
            var r = _kites[i].Rect;
            var basePos = KiteSpots[i];
            r.AnchoredPosition = basePos + new Vector2(MathF.Sin(now * 1.3f + i * 2.1f) * 14f, MathF.Sin(now * 1.9f + i) * 10f);
        }
    }

    private void Report(SponsorResult result)
    {
        var done = _done;
        if (done == null) return;
        _done = null;
        if (_run != null) { StopRoutine(_run); _run = null; }
        if (!_root.IsDestroyed) _root.SetActive(false);
        // Give the clock back, unless something else changed it while the card was up.
        if (_pausedTimeScale is { } scale && World.Time.TimeScale == 0f) World.Time.TimeScale = scale;
        _pausedTimeScale = null;
        done(result);
    }

    // Layout, on the 1920x1080 canvas.

    private static readonly Vector2 CardSize = new(1280, 760);
    private static readonly Vector2 ArtSize = new(520, 560);
    private static readonly Vector2[] KiteSpots = [new(-120, 110), new(120, 40), new(-10, -60)];

    private void Build(GameObject canvas)
    {
        _root = Ui.Node(canvas, "Sponsor_Card_Root", Ui.Center, default, default);
        _root.GetComponent<RectTransform>()!.Stretch();
        var shade = _root.AddComponent<Image>();
        shade.Color = new Color(6, 10, 24, 232); // a dark veil that also keeps touches off the game beneath

        _card = Ui.Panel(_root, "Sponsor_Card", Ui.Center, default, CardSize, Ui.PanelTint);
        var card = _card.GameObject;

        _tagPill = Ui.Panel(card, "Sponsor_Tag", Ui.TopLeft, new(44, -40), new(300, 64), Ui.Gold); // the card's accent when shown
        _tagPill.SliceBorder = 32; // a full pill: the rounded ends meet in the middle of its height
        _tag = Ui.Label(_tagPill.GameObject, "Sponsor_Tag_TXT", "SPONSORED", 32, Ui.Center, default, new(270, 54), color: Ui.Ink);
        _tag.Outline = null;

        _countRing = Ui.Picture(card, "Sponsor_Countdown", UiArt.Circle(), Ui.TopRight, new(-44, -30), new(120, 120), Ui.Cream);
        _countRing.Rect.Pivot = Ui.TopRight;
        _count = Ui.Label(_countRing.GameObject, "Sponsor_Countdown_TXT", "5", 64, Ui.Center, default, new(100, 90), color: Ui.Ink);
        _count.Outline = null;

        // The picture: a patch of evening sky with the sun, a cloud and three kites.
        var art = Ui.Panel(card, "Sponsor_Art", Ui.MiddleLeft, new(50, -30), ArtSize, Color.White, Ui.MiddleLeft);
        art.Texture = SceneryArt.SkyGradient();
        art.SliceBorder = 0;
        art.RaycastTarget = false;
        Ui.Picture(art.GameObject, "Sponsor_Art_Sun", SceneryArt.Sun(), Ui.TopRight, new(-60, -60), new(220, 220));
        Ui.Picture(art.GameObject, "Sponsor_Art_Cloud", SceneryArt.Cloud(1), Ui.Center, new(-40, 170), new(360, 180));
        Ui.Picture(art.GameObject, "Sponsor_Art_Roofs", SceneryArt.CityTexture(), Ui.BottomCenter, new(0, 0), new(ArtSize.X, 120))
            .PreserveAspect = false;
        _kites = new Image[KiteSpots.Length];
        for (int i = 0; i < _kites.Length; i++)
            _kites[i] = Ui.Picture(art.GameObject, "Sponsor_Art_Kite" + (i + 1), UiArt.Icon("kite"), Ui.Center, KiteSpots[i], new Vector2(150 - i * 20));

        const float textX = 620, textW = 610;
        _title = Ui.Label(card, "Sponsor_Title_TXT", "", 72, Ui.TopLeft, new(textX, -140), new(textW, 110), TextAnchor.MiddleLeft, Ui.Cream, Ui.TopLeft);
        _body = Ui.Label(card, "Sponsor_Body_TXT", "", 40, Ui.TopLeft, new(textX, -265), new(textW, 200), TextAnchor.UpperLeft, Ui.Cream, Ui.TopLeft);
        _sponsor = Ui.Label(card, "Sponsor_Name_TXT", "", 32, Ui.TopLeft, new(textX, -474), new(textW, 44), TextAnchor.MiddleLeft, Ui.Gold, Ui.TopLeft);

        _status = Ui.Label(card, "Sponsor_Status_TXT", "", 34, Ui.BottomLeft, new(textX, 184), new(textW + 40, 48), TextAnchor.MiddleLeft, Ui.Cream, Ui.BottomLeft);
        var bar = Ui.Panel(card, "Sponsor_Progress", Ui.BottomLeft, new(textX, 146), new(textW, 24), new Color(0, 0, 0, 120), Ui.BottomLeft);
        bar.SliceBorder = 32;
        bar.SliceScale = 0.375f; // rounded ends as tall as the bar
        bar.RaycastTarget = false;
        var fillGo = Ui.Node(bar.GameObject, "Sponsor_Progress_Fill", Ui.Center, default, default);
        fillGo.GetComponent<RectTransform>()!.Stretch(3);
        _barFill = fillGo.AddComponent<Image>();
        _barFill.Fill = FillMethod.Horizontal;
        _barFill.RaycastTarget = false;

        _skip = Ui.CreateButton(card, "Sponsor_Skip_BT", Ui.BottomRight, new(-44, 36), new(300, 92), new Color(110, 122, 160), "Skip »", onClick: Skip);
        _skip.Rect.Pivot = Ui.BottomRight;
        _skipText = _skip.GameObject.GetComponentInChildren<Text>()!;
        _close = Ui.CreateButton(card, "Sponsor_Close_BT", Ui.BottomRight, new(-44, 36), new(300, 92), Ui.Leaf, "Close ×", onClick: Close).Indonesian("Tutup ×");
        _close.Rect.Pivot = Ui.BottomRight;
        // Keyboard and pad: Enter presses Skip or Close, Escape or B skips (or closes once it has run out).
        var scope = Ui.ModalBackdrop(_root, new Color(6, 10, 24, 232));
        scope.Back = () => { if (Completed) Close(); else Skip(); };
        scope.DefaultFocus = _skip;

        _root.SetActive(false);
    }

    private void Fill(SponsorCard c, PlacementKind kind)
    {
        _card.Color = c.Theme.WithAlpha(245);
        _tagPill.Color = c.Accent;
        _tag.Content = GameTexts.SponsorTag(World, kind == PlacementKind.Rewarded);
        bool indonesian = Lauguage_script.IsIndonesian(World);
        _title.Content = indonesian ? c.TitleIndonesian : c.Title;
        _body.Content = indonesian ? c.BodyIndonesian : c.Body;
        _sponsor.Content = GameTexts.SponsorBy(World, c.Sponsor);
        _barFill.Color = c.Accent;
        _barFill.FillAmount = 0f;
        for (int i = 0; i < _kites.Length; i++) _kites[i].Color = c.KiteColors[i % c.KiteColors.Length];
        _skip.GameObject.SetActive(true);
        _close.GameObject.SetActive(false);
    }
}
