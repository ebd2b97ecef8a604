using System.Reflection;
using System.Runtime.ExceptionServices;
using KiteDuel.Engine.Core;

namespace KiteDuel.Game.Services;

/// <summary>
/// Calls a public handler of a live screen controller by class and method name, and skips the call quietly when
/// that screen is not loaded (or has no such handler). The ad objects outlive every screen, so they reach the
/// screens this way instead of holding references to them.
/// </summary>
public static class SceneHooks
{
    /// <summary>True when a live behaviour of that class ran the handler (with these arguments).</summary>
    public static bool Invoke(World world, string typeName, string method, params object[] args)
    {
        var target = world.FindBehaviour(typeName);
        if (target == null) return false;
        var types = Array.ConvertAll(args, a => a.GetType());
        var handler = target.GetType().GetMethod(method, BindingFlags.Public | BindingFlags.Instance, types);
        if (handler == null)
        {
            world.Log($"{typeName} has no handler {method}; skipped");
            return false;
        }
        try
        {
            handler.Invoke(target, args.Length == 0 ? null : args);
        }
        catch (TargetInvocationException e) when (e.InnerException != null)
        {
            ExceptionDispatchInfo.Capture(e.InnerException).Throw();
        }
        return true;
    }

    /// <summary>A persistent singleton is usable in this world: set, not destroyed, and not left over from another world.</summary>
    internal static bool Alive(Behaviour? b, World world) => b is { IsDestroyed: false } && b.World == world;
}
