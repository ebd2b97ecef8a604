using KiteDuel.Engine.Core;

namespace KiteDuel.Game.Match;

/// <summary>Leaving a match goes through the loading scene, whose router picks the next scene from the saved flags.</summary>
public static class SceneRoute
{
    public const string Home = SceneNames.HomeScreen;

    public static void ThroughLoading(World world) => world.Scenes.Load(SceneNames.Loading);

    /// <summary>Loads a scene by name at the end of the frame, without the loading scene.</summary>
    public static void Direct(World world, string scene) => world.Scenes.Load(scene);
}
