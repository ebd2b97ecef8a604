using KiteDuel.Engine.Core;

namespace KiteDuel.Game.Platform;

/// <summary>How a sponsor card ended.</summary>
public enum SponsorResult { Failed, Skipped, Finished }

/// <summary>What a placement can do right now.</summary>
public enum PlacementState { Ready, NotAvailable, Disabled, Waiting, NoFill }

/// <summary>The kind of card a placement shows: interstitials can always be skipped, rewarded cards only after a while.</summary>
public enum PlacementKind { Interstitial, Rewarded, Banner }

/// <summary>Hears what the sponsor service does; every call arrives on the main thread.</summary>
public interface ISponsorListener
{
    void OnSponsorReady(string placementId);
    void OnSponsorError(string message);
    void OnSponsorStart(string placementId);
    void OnSponsorFinish(string placementId, SponsorResult result);
}

/// <summary>Something that can put a sponsor card on screen and says how it ended, exactly once.</summary>
public interface ISponsorPresenter
{
    /// <summary>False when nothing can be shown now (already showing, switched off); then no report follows.</summary>
    bool TryPresent(string placementId, PlacementKind kind, Action<SponsorResult> done);
}

/// <summary>
/// Our own sponsor service in place of an ad network: placements by id, an initialise step, readiness, and a
/// show that puts a sponsor card on screen through the presenter (the overlay) and reports the result to the
/// listeners. One per world; the overlay registers itself as the presenter.
/// </summary>
public sealed class SponsorAds
{
    private readonly World _world;
    private readonly Dictionary<string, PlacementKind> _placements = new(StringComparer.Ordinal);
    private readonly List<ISponsorListener> _listeners = new();

    private SponsorAds(World world)
    {
        _world = world;
        Pacing = new SponsorPacing(world);
    }

    /// <summary>The world's sponsor service, created on first use.</summary>
    public static SponsorAds Of(World world)
    {
        var s = world.Service<SponsorAds>();
        if (s == null) { s = new SponsorAds(world); world.AddService(s); }
        return s;
    }

    public bool IsInitialized { get; private set; }
    public string GameId { get; private set; } = "";
    public bool TestMode { get; private set; }

    /// <summary>When false, every show fails as if no sponsor had a card to give (a setting).</summary>
    public bool SponsorsAvailable { get; set; } = true;

    /// <summary>The next show fails as if no sponsor were available; cleared by that show.</summary>
    public bool FailNextShow { get; set; }

    /// <summary>Puts the cards on screen; without one every show fails.</summary>
    public ISponsorPresenter? Presenter { get; set; }

    /// <summary>Decides whether an interstitial may interrupt play now (rewarded cards always may).</summary>
    public SponsorPacing Pacing { get; }

    /// <summary>How many shows were asked for.</summary>
    public int ShowsRequested { get; private set; }

    public void DefinePlacement(string placementId, PlacementKind kind) => _placements[placementId] = kind;

    public void AddListener(ISponsorListener listener) { if (!_listeners.Contains(listener)) _listeners.Add(listener); }
    public void RemoveListener(ISponsorListener listener) => _listeners.Remove(listener);

    public void Initialize(string gameId, bool testMode)
    {
        GameId = gameId;
        TestMode = testMode;
        if (IsInitialized) return;
        IsInitialized = true;
        _world.Log($"Sponsor cards ready (game {gameId}{(testMode ? ", test mode" : "")})");
        foreach (var (id, kind) in _placements)
            if (kind != PlacementKind.Banner && GetPlacementState(id) == PlacementState.Ready)
                foreach (var l in _listeners.ToArray()) l.OnSponsorReady(id);
    }

    public PlacementState GetPlacementState(string placementId)
    {
        if (!_placements.ContainsKey(placementId)) return PlacementState.NotAvailable;
        if (!IsInitialized) return PlacementState.Waiting;
        if (!SponsorsAvailable) return PlacementState.NoFill;
        return PlacementState.Ready;
    }

    public bool IsReady(string placementId) => GetPlacementState(placementId) == PlacementState.Ready;

    /// <summary>
    /// Shows the placement's card. Whatever happens, the listeners hear exactly one finish for this request:
    /// failed at once when the card cannot be shown, else finished or skipped when the card closes.
    /// </summary>
    public void Show(string placementId)
    {
        ShowsRequested++;
        bool forcedFailure = FailNextShow;
        FailNextShow = false;

        string? problem =
            !_placements.TryGetValue(placementId, out var kind) ? $"no placement '{placementId}'"
            : !IsInitialized ? "the sponsor service is not initialised"
            : kind == PlacementKind.Banner ? $"'{placementId}' is a banner placement"
            : forcedFailure || !SponsorsAvailable ? "no sponsor available"
            : Presenter == null ? "no sponsor overlay"
            : kind == PlacementKind.Interstitial && Pacing.HoldBack() is { } why ? "held back: " + why
            : null;

        if (problem == null && !Presenter!.TryPresent(placementId, kind, r => Finish(placementId, r)))
            problem = "the sponsor overlay cannot show a card now";

        if (problem != null)
        {
            _world.Log($"Sponsor card '{placementId}' not shown: {problem}");
            foreach (var l in _listeners.ToArray()) l.OnSponsorError(problem);
            Finish(placementId, SponsorResult.Failed);
            return;
        }
        if (kind == PlacementKind.Interstitial) Pacing.Shown();
        foreach (var l in _listeners.ToArray()) l.OnSponsorStart(placementId);
    }

    private void Finish(string placementId, SponsorResult result)
    {
        foreach (var l in _listeners.ToArray()) l.OnSponsorFinish(placementId, result);
    }
}
