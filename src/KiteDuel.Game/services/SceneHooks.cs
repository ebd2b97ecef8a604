using KiteDuel.Engine.Core;

namespace KiteDuel.Game.Services;

/// <summary>
/// Runs a handler of a live screen controller, and skips the call quietly when that screen is not loaded. The ad
/// objects outlive every screen, so they reach the screens this way instead of holding references to them.
/// </summary>
public static class SceneHooks
{
    /// <summary>True when a live behaviour of that class (or with that interface) was there to run the handler.</summary>
    public static bool Run<T>(World world, Action<T> handler) where T : class
    {
        if (world.FindBehaviours<Behaviour>().OfType<T>().FirstOrDefault() is not { } target) return false;
        handler(target);
        return true;
    }
}
