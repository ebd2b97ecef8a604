using System.Globalization;
using KiteDuel.Engine.Core;
using KiteDuel.Engine.Storage;
using KiteDuel.Engine.UI;
using KiteDuel.Game.Foundation;
using KiteDuel.Game.Online;
using KiteDuel.Game.Platform;

namespace KiteDuel.Game.Tests.Services;

/// <summary>
/// The settings a start reads: the command line over the saved display choice over settings.json over the
/// defaults, and a value that cannot be used is reported and leaves its source as it was.
/// </summary>
public class GameSettingsTests
{
    /// <summary>One start's sources: the command line, saved values (whole numbers but for the room service's address), KITEDUEL_LOCAL_PORT, settings.json, and whether the game may start its own service.</summary>
    public sealed record Sources(string Case, CommandLineSettings CommandLine, (SavedKey Key, object Value)[] Saved,
        string? LocalPort = null, string? File = null, bool OwnService = true)
    {
        public override string ToString() => Case;
    }

    private static readonly Uri Remote = new("ws://10.0.0.5:7350/ws");

    public static TheoryData<Sources, string> Precedence => new()
    {
        { new("nothing anywhere", new(), []),
            "1280x720 window vsync | Auto watch=False | ui 100 | sponsor 3 | dev False | ws://127.0.0.1:7350/ws own" },
        { new("the saved display choice", new(), [(SavedKeys.DISPLAY_WIDTH, 1600), (SavedKeys.DISPLAY_HEIGHT, 900), (SavedKeys.DISPLAY_FULLSCREEN, 1),
                (SavedKeys.DISPLAY_VSYNC, 0), (SavedKeys.DISPLAY_QUALITY, 2), (SavedKeys.DISPLAY_UI_SCALE, 125)]),
            "1600x900 fullscreen | Low watch=False | ui 125 | sponsor 3 | dev False | ws://127.0.0.1:7350/ws own" },
        // A window named on the command line replaces the whole saved window; the rest of the saved choice stays.
        { new("--width over the saved window", new() { Width = 1024 }, [(SavedKeys.DISPLAY_WIDTH, 1600), (SavedKeys.DISPLAY_HEIGHT, 900),
                (SavedKeys.DISPLAY_FULLSCREEN, 1), (SavedKeys.DISPLAY_QUALITY, 1)]),
            "1024x720 window vsync | Medium watch=False | ui 100 | sponsor 3 | dev False | ws://127.0.0.1:7350/ws own" },
        { new("--fullscreen over a saved window", new() { Fullscreen = true }, [(SavedKeys.DISPLAY_WIDTH, 1600), (SavedKeys.DISPLAY_HEIGHT, 900)]),
            "1280x720 fullscreen vsync | Auto watch=False | ui 100 | sponsor 3 | dev False | ws://127.0.0.1:7350/ws own" },
        // A measuring run: vsync stays off whatever was saved, and its quality wins over the saved one.
        { new("a measuring run", new() { VSync = false, Quality = QualitySetting.High }, [(SavedKeys.DISPLAY_WIDTH, 1600),
                (SavedKeys.DISPLAY_HEIGHT, 900), (SavedKeys.DISPLAY_VSYNC, 1), (SavedKeys.DISPLAY_QUALITY, 2)]),
            "1600x900 window | High watch=False | ui 100 | sponsor 3 | dev False | ws://127.0.0.1:7350/ws own" },
        { new("a real-time run with --dev and settings.json", new() { RealTime = true, Dev = true }, [],
                File: "{\"sponsorCardMinutes\": 7.5}"),
            "1280x720 window vsync | Auto watch=True | ui 100 | sponsor 7.5 | dev True | ws://127.0.0.1:7350/ws own" },
        { new("a saved room service address", new(), [(SavedKeys.ROOM_SERVER_URL, Remote.ToString())]),
            "1280x720 window vsync | Auto watch=False | ui 100 | sponsor 3 | dev False | ws://10.0.0.5:7350/ws own" },
        // --server is fixed for the run: no saved address replaces it, and the game starts no service of its own.
        { new("--server over a saved address", new() { Server = new("wss://kites.example.org/ws") },
                [(SavedKeys.ROOM_SERVER_URL, Remote.ToString())]),
            "1280x720 window vsync | Auto watch=False | ui 100 | sponsor 3 | dev False | wss://kites.example.org/ws" },
        { new("KITEDUEL_LOCAL_PORT moves the own service", new(), [], LocalPort: "7411"),
            "1280x720 window vsync | Auto watch=False | ui 100 | sponsor 3 | dev False | ws://127.0.0.1:7411/ws own" },
        // The bench (no way to start a service) has none unless one is named.
        { new("no own service and nothing named", new(), [], OwnService: false),
            "1280x720 window vsync | Auto watch=False | ui 100 | sponsor 3 | dev False | none" },
    };

    [Theory]
    [MemberData(nameof(Precedence))]
    public void Each_setting_comes_from_the_first_source_that_names_it(Sources sources, string expected)
    {
        var (settings, store, log, _) = Read(sources);
        Assert.Equal(expected, Summary(settings, store, log.Add));
        Assert.Empty(log);
    }

    public static TheoryData<Sources, string, string> Malformed => new()
    {
        { new("a damaged saved window size", new(), [(SavedKeys.DISPLAY_WIDTH, 99999), (SavedKeys.DISPLAY_HEIGHT, 5), (SavedKeys.DISPLAY_FULLSCREEN, 1)]),
            "1280x720 fullscreen vsync | Auto watch=False | ui 100 | sponsor 3 | dev False | ws://127.0.0.1:7350/ws own", "" },
        { new("an unknown saved quality and text size", new(), [(SavedKeys.DISPLAY_QUALITY, 9), (SavedKeys.DISPLAY_UI_SCALE, 333)]),
            "1280x720 window vsync | Auto watch=False | ui 100 | sponsor 3 | dev False | ws://127.0.0.1:7350/ws own", "" },
        { new("a saved address that is not a WebSocket", new(), [(SavedKeys.ROOM_SERVER_URL, "http://10.0.0.5/ws")]),
            "1280x720 window vsync | Auto watch=False | ui 100 | sponsor 3 | dev False | ws://127.0.0.1:7350/ws own",
            "'http://10.0.0.5/ws' is not a ws:// or wss:// address" },
        { new("a saved address that is no address", new(), [(SavedKeys.ROOM_SERVER_URL, "kites here")]),
            "1280x720 window vsync | Auto watch=False | ui 100 | sponsor 3 | dev False | ws://127.0.0.1:7350/ws own",
            "'kites here' is not a ws:// or wss:// address" },
        { new("a port out of range", new(), [], LocalPort: "70000"),
            "1280x720 window vsync | Auto watch=False | ui 100 | sponsor 3 | dev False | ws://127.0.0.1:7350/ws own",
            "KITEDUEL_LOCAL_PORT wants a port from 1 to 65535, not '70000'" },
        { new("a port that is no number", new(), [], LocalPort: "74x1"),
            "1280x720 window vsync | Auto watch=False | ui 100 | sponsor 3 | dev False | ws://127.0.0.1:7350/ws own",
            "not '74x1'" },
        { new("settings.json with a bad value", new(), [], File: "{\"sponsorCardMinutes\": \"often\"}"),
            "1280x720 window vsync | Auto watch=False | ui 100 | sponsor 3 | dev False | ws://127.0.0.1:7350/ws own",
            "sponsorCardMinutes in" },
        { new("settings.json that is not JSON", new(), [], File: "{sponsorCardMinutes: 7"),
            "1280x720 window vsync | Auto watch=False | ui 100 | sponsor 3 | dev False | ws://127.0.0.1:7350/ws own",
            "is not JSON" },
    };

    /// <summary>A bad value takes its default, the log says why (the saved state's own mend reports a bad saved value), and neither the saved state nor the file is touched.</summary>
    [Theory]
    [MemberData(nameof(Malformed))]
    public void A_value_that_cannot_be_used_is_reported_and_its_source_is_left_as_it_was(Sources sources, string expected, string message)
    {
        var (settings, store, log, file) = Read(sources);
        Assert.Equal(expected, Summary(settings, store, log.Add));
        if (message.Length == 0) Assert.Empty(log);
        else Assert.Contains(log, line => line.Contains(message, StringComparison.Ordinal));
        Assert.Equal(sources.Saved.Select(s => (s.Key.Name, s.Value)), sources.Saved.Select(s => (s.Key.Name, store.GetRaw(s.Key.Name)!)));
        if (sources.File != null) Assert.Equal(sources.File, file);
    }

    /// <summary>The record a world is installed with is what its objects go by, not a setting of the process.</summary>
    [Fact]
    public void The_objects_of_a_world_follow_the_settings_it_was_installed_with()
    {
        World Game(CommandLineSettings given, Action<KeyValueStore> saved)
        {
            var store = KeyValueStore.InMemory();
            saved(store);
            store.Set(SavedKeys.MODE_SELECT, 1);
            store.Set(SavedKeys.FirstTime_Tutorial_Open, 100);
            var world = new World(1, store);
            KiteDuelGame.Install(world, GameSettings.Read(given, store, world.Log));
            world.Scenes.LoadNow(SceneNames.PlayArea);
            world.Frame(1 / 60.0);
            return world;
        }
        var dev = Game(new() { Dev = true, Quality = QualitySetting.Low }, s => s.Set(SavedKeys.DISPLAY_UI_SCALE, 150));
        Assert.NotNull(dev.Find("TestButtons"));
        Assert.Equal(QualityLevel.Low, GraphicsQuality.Current(dev));
        Assert.Equal(1.5f, dev.Service<UiSystem>()!.Zoom);

        var plain = Game(new(), _ => { });
        Assert.Null(plain.Find("TestButtons"));
        Assert.Equal(QualityLevel.High, GraphicsQuality.Current(plain));
        Assert.Equal(1f, plain.Service<UiSystem>()!.Zoom);
    }

    /// <summary>Reads the settings of <paramref name="sources"/>; also what settings.json holds afterwards.</summary>
    private static (GameSettings Settings, KeyValueStore Store, List<string> Log, string File) Read(Sources sources)
    {
        var dir = Directory.CreateTempSubdirectory("kiteduel-settings-").FullName;
        try
        {
            if (sources.File != null) File.WriteAllText(Path.Combine(dir, GameSettingsFile.FileName), sources.File);
            var store = new KeyValueStore(dir);
            foreach (var (key, value) in sources.Saved)
                if (value is int n) store.SetInt(key.Name, n); else store.SetString(key.Name, (string)value);
            var log = new List<string>();
            var environment = new Dictionary<string, string?> { [RoomServiceSettings.LocalPortVariable] = sources.LocalPort };
            var settings = GameSettings.Read(sources.CommandLine, store, log.Add,
                sources.OwnService ? _ => Task.CompletedTask : null, name => environment.GetValueOrDefault(name));
            return (settings, store, log, File.ReadAllText(Path.Combine(dir, GameSettingsFile.FileName)));
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    /// <summary>The settings in one line; the room service's address is the one the game would connect to (a saved one is read then).</summary>
    private static string Summary(GameSettings s, KeyValueStore store, Action<string> log)
    {
        var w = s.Window;
        string window = $"{w.Width}x{w.Height} {(w.Fullscreen ? "fullscreen" : "window")}{(w.VSync ? " vsync" : "")}";
        var address = s.Online.AddressFor(store, log);
        string online = address == null ? "none" : address + (s.Online.StartLocalService != null ? " own" : "");
        return string.Join(" | ", window, $"{s.Quality} watch={s.WatchFrameRate}", $"ui {s.UiScalePercent}",
            $"sponsor {s.SponsorCardMinutes.ToString(CultureInfo.InvariantCulture)}", $"dev {s.DeveloperMode}", online);
    }
}
