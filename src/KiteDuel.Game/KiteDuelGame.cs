using KiteDuel.Engine.Audio;
using KiteDuel.Engine.Core;
using KiteDuel.Engine.Storage;
using KiteDuel.Engine.UI;
using KiteDuel.Game.Foundation;
using KiteDuel.Game.Scenes;

namespace KiteDuel.Game;

/// <summary>Puts the game into a world: its scenes and the services every scene relies on.</summary>
public static class KiteDuelGame
{
    /// <summary>Shown to players and sent to the room service; clients of different versions never meet.</summary>
    public static readonly string Version = KiteDuel.Net.ProductVersion.Current;

    /// <summary>Installs the game with the settings it starts with (null: those of the world's saved state alone, as in tests).</summary>
    public static void Install(World world, Platform.GameSettings? settings = null)
    {
        if (settings != null) world.AddService(settings);
        var ui = new UiSystem(world);
        ui.Zoom = Platform.GameSettings.Of(world).UiScalePercent / 100f; // the player's interface size from the first screen on
        Services.GameServices.Install(world);
        world.Scenes.Register(SceneNames.Loading, LoadingScene.Build);
        world.Scenes.Register(SceneNames.HomeScreen, HomeScreenScene.Build);
        world.Scenes.Register(SceneNames.PlayArea, PlayAreaScene.Build);
        world.Scenes.Register(SceneNames.OfflineRoom, OfflineRoomScene.Build);
        world.Scenes.Register(SceneNames.Online, OnlineScene.Build);
        world.Scenes.SceneLoaded += Foundation.TEXT_Update_LBL.AttachToStatusLabels;
        world.Scenes.SceneLoaded += Scenes.CaptionInk.InkAll;
    }

    /// <summary>
    /// Readies the saved state for the first scene. The game opens on "Loading" on its way to the home screen,
    /// which seeds a new player's state. Started straight into a match scene (a benchmark, a test), the same
    /// home-screen seeding runs here first, so the match finds the state a home screen would have left.
    /// </summary>
    /// <param name="store">The saved state.</param>
    /// <param name="scene">The scene asked for on the command line, or null for the normal start.</param>
    public static void PrepareFirstScene(KeyValueStore store, string? scene)
    {
        ArgumentNullException.ThrowIfNull(store);
        if (scene == null)
        {
            store.Set(SavedKeys.CHK_HOME, 1);
            return;
        }
        if (scene is SceneNames.Loading or SceneNames.HomeScreen) return;
        SavedStateSeeding.HomeStart(store, null);
        SavedStateSeeding.RoomManagerFirstStart(store);
        if (store.Get(SavedKeys.MODE_SELECT) == 0) store.Set(SavedKeys.MODE_SELECT, 2);
    }

    /// <summary>Devices that exist only with a window (the sound device); headless runs stay silent.</summary>
    public static void AttachDevices(World world, bool hasWindow)
    {
        // A window brings the sound card; without one (or without a sound device) the game is silent but the same.
        AudioSystem.Install(world, hasWindow ? RaylibAudioDevice.Open(world.Log) : new SilentAudioDevice("headless"));
    }
}

public static class SceneNames
{
    public const string Loading = "Loading";
    public const string HomeScreen = "HomeScreen";
    public const string PlayArea = "PlayArea";
    public const string OfflineRoom = "PlayArea_OfflineRoom";
    public const string Online = "PlayArea_IND_Online";
}
