using KiteDuel.Engine.Core;
using KiteDuel.Engine.Storage;
using KiteDuel.Game.Online;

namespace KiteDuel.Game.Platform;

/// <summary>
/// Everything the game is set up with, read once at start from its sources: the command line first, then the
/// saved display choice, then <c>settings.json</c>, then the defaults. The world holds it as a service; the
/// objects that need a setting read it from there (the room service its address, the quality its level, the
/// window its size). Choices made later in the display tab change the running game and the saved state, not this
/// record: it is how the game started. The data folder comes first (<see cref="DataFolder"/>): the rest is read
/// from the saved state and the settings file in it.
/// </summary>
public sealed record GameSettings
{
    /// <summary>The window the game opens.</summary>
    public DisplayChoice Window { get; init; } = DisplayChoice.Default;
    /// <summary>The graphics quality the game starts at.</summary>
    public QualitySetting Quality { get; init; } = GraphicsQuality.DefaultSetting;
    /// <summary>AUTO quality judges the frame rate; only a run played in real time, so driven and headless runs see the same every time.</summary>
    public bool WatchFrameRate { get; init; }
    /// <summary>The UI SCALE the interface starts at, in percent.</summary>
    public int UiScalePercent { get; init; } = 100;
    /// <summary>Minutes of play between two sponsor cards the game shows on its own (settings.json).</summary>
    public double SponsorCardMinutes { get; init; } = GameSettingsFile.Defaults.SponsorCardMinutes;
    /// <summary>Developer aids: the rig's test buttons in the flight interface.</summary>
    public bool DeveloperMode { get; init; }
    /// <summary>Where the room service is, and whether the game may start its own.</summary>
    public RoomServiceSettings Online { get; init; } = RoomServiceSettings.None;

    /// <summary>The data folder asked for: --data-dir, else KITEDUEL_DATA, else the user's data folder (a second game on it plays in a guest folder inside).</summary>
    public static string DataFolder(CommandLineSettings given) => given.DataDir ?? KeyValueStore.DefaultDirectory();

    /// <summary>
    /// The settings of a start: <paramref name="given"/> over the saved state in <paramref name="store"/> over
    /// settings.json in the folder the store lives in. A value that cannot be used is logged and its default taken.
    /// <paramref name="startLocalService"/> is the executable's way of starting the room service on this machine:
    /// with it, and no --server, the game uses this machine's own service (KITEDUEL_LOCAL_PORT moves its port).
    /// </summary>
    public static GameSettings Read(CommandLineSettings given, KeyValueStore store, Action<string> log,
        Func<Uri, Task>? startLocalService = null, Func<string, string?>? environment = null)
    {
        ArgumentNullException.ThrowIfNull(given);
        ArgumentNullException.ThrowIfNull(store);
        var window = new DisplayChoice(given.Width ?? DisplayChoice.Default.Width, given.Height ?? DisplayChoice.Default.Height,
            given.Fullscreen, given.VSync);
        var online = given.Server != null || startLocalService == null
            ? new RoomServiceSettings(given.Server, null, null)
            : new RoomServiceSettings(null, RoomServiceSettings.LocalAddress(environment ?? Environment.GetEnvironmentVariable, log), startLocalService);
        return new GameSettings
        {
            Window = DisplayChoice.ForStart(window, given.WindowGiven, store),
            Quality = given.Quality ?? GraphicsQuality.Saved(store),
            WatchFrameRate = given.RealTime,
            UiScalePercent = DisplayChoice.SavedUiScale(store),
            SponsorCardMinutes = GameSettingsFile.Load(store.DataDirectory, log).SponsorCardMinutes,
            DeveloperMode = given.Dev,
            Online = online,
        };
    }

    /// <summary>
    /// The world's settings. A world set up without a start's settings (a test's) gets those of its saved state
    /// alone, with no room service, once.
    /// </summary>
    public static GameSettings Of(World world)
    {
        if (world.Service<GameSettings>() is { } settings) return settings;
        settings = Read(new CommandLineSettings(), world.Store, world.Log);
        world.AddService(settings);
        return settings;
    }
}
