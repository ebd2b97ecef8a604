using KiteDuel.Engine.Core;

namespace KiteDuel.Game.Match;

/// <summary>
/// Leaving a match goes through the loading scene, whose router picks the next scene from the saved flags.
/// Until the loading scene and the home screen are part of the game, the same choice is made here and a
/// scene that does not exist yet falls back to "PlayArea", so every button leads somewhere playable.
/// </summary>
public static class SceneRoute
{
    private const string Loading = SceneNames.Loading, PlayArea = SceneNames.PlayArea, OfflineRoom = SceneNames.OfflineRoom, Online = SceneNames.Online;
    public const string Home = SceneNames.HomeScreen;

    public static void ThroughLoading(World world)
    {
        if (world.Scenes.Has(Loading)) { world.Scenes.Load(Loading); return; }
        var store = world.Store;
        string next = store.GetInt("CHK_HOME") == 1 ? Home
            : store.GetInt("ONLINE_MODE") == 0 ? PlayArea
            : store.GetInt("OFFLINE_ROOM_JOIN") == 1 ? OfflineRoom
            : Online;
        store.SetInt("CHK_HOME", 0);
        if (next == OfflineRoom) store.SetInt("ONLINE_MODE", 0);
        Direct(world, next);
    }

    /// <summary>Loads a scene by name, or the play area while that scene is not part of the game yet.</summary>
    public static void Direct(World world, string scene) =>
        world.Scenes.Load(world.Scenes.Has(scene) ? scene : PlayArea);
}
