using KiteDuel.Engine.Core;
using KiteDuel.Engine.Rendering;
using KiteDuel.Engine.Storage;
using KiteDuel.Engine.UI;
using KiteDuel.Game.Foundation;
using KiteDuel.Game.Platform;
using KiteDuel.Game.Services;

namespace KiteDuel.Game.Tests.Services;

/// <summary>Stands in for the home screen: counts the payouts it is asked for.</summary>
public sealed class HomeScreen : Behaviour, IRewardedVideoScreen
{
    public int Payouts;
    public void RewardedVideoFinished() => Payouts++;
}

/// <summary>Stands in for the play-area controller: counts the continues it is asked for.</summary>
public sealed class Playarea : Behaviour, IRewardedVideoScreen
{
    public int Continues;
    public void RewardedVideoFinished() => Continues++;
}

/// <summary>
/// A world with the persistent service objects installed and one of two scenes loaded: "HomeScreen" (with the
/// home screen's payout) or "PlayArea" (with the play area's continue). Each has a camera. Browser launches
/// are recorded, never started.
/// </summary>
public sealed class ServicesFixture
{
    public const double FrameTime = 1 / 60.0;

    public World World { get; }
    public List<string> Log { get; } = new();
    public List<System.Diagnostics.ProcessStartInfo> Launched { get; } = new();
    public ServiceSettings Settings { get; }

    /// <param name="paced">
    /// False (the default, for the card's own behaviour): the player is past a first match and cards are not
    /// spaced out. True: the pacing of a new player applies.
    /// </param>
    public ServicesFixture(string scene = "HomeScreen", ServiceSettings? settings = null, Action<KeyValueStore>? prefs = null, bool paced = false)
    {
        Settings = settings ?? ServiceSettings.Default;
        World = new World(3, KeyValueStore.InMemory(), Log.Add);
        prefs?.Invoke(World.Store);
        _ = new UiSystem(World);
        World.Scenes.Register("HomeScreen", s => { WithCamera(s); s.Create("Main Camera_Home").AddComponent<HomeScreen>(); });
        World.Scenes.Register("PlayArea", s => { WithCamera(s); s.Create("Playarea").AddComponent<Playarea>(); });
        World.Scenes.Register("Empty", _ => { });
        GameServices.Install(World, Settings);
        if (!paced)
        {
            SponsorAds.Of(World).Pacing.IntervalSeconds = 0;
            World.Store.Set(SavedKeys.SPONSOR_FIRST_MATCH, 100);
        }
        BrowserLauncher.Of(World).Start = psi => { Launched.Add(psi); return true; };
        World.Scenes.LoadNow(scene);
        Frame();
    }

    private static void WithCamera(Scene s) => s.Create("Camera").AddComponent<Camera>();

    public SponsorOverlay Overlay => World.Single<SponsorOverlay>()!;
    public VideoAdsManager Ads => World.Single<VideoAdsManager>()!;
    public HomeScreen? Home => World.FindBehaviour<HomeScreen>();
    public Playarea? Play => World.FindBehaviour<Playarea>();

    public void Frame()
    {
        World.Input.BeginFrame();
        World.Frame(FrameTime);
    }

    public void RunSeconds(float seconds)
    {
        for (int i = 0, n = (int)Math.Ceiling(seconds / FrameTime); i < n; i++) Frame();
    }

    /// <summary>Presses a button by name as a player would; false when it is hidden or not interactable.</summary>
    public bool Click(string name)
    {
        var ok = World.Find(name)?.GetComponent<Button>()?.Click() ?? false;
        Frame();
        return ok;
    }

    public int Count(string logLine) => Log.Count(l => l == logLine);
}
