using System.Collections.Concurrent;
using System.Reflection;
using KiteDuel.Engine.Core;

namespace KiteDuel.Game.Online;

/// <summary>
/// Runs a remote call by name: every behaviour on the view's object, and on its children that have no view of
/// their own, with a public instance method of that name whose parameters take the arguments, gets the call.
/// Disabled behaviours and switched-off children are included: a mirrored kite is driven only by these calls.
/// </summary>
public static class RpcInvoker
{
    private static readonly ConcurrentDictionary<(Type, string), MethodInfo[]> Cache = new();

    /// <summary>How many handlers ran.</summary>
    public static int Invoke(GameObject target, string method, object?[] args)
    {
        int ran = 0;
        foreach (var behaviour in Receivers(target, isRoot: true))
        {
            var handler = Find(behaviour.GetType(), method, args);
            if (handler == null) continue;
            // A failing handler reports its own exception, not the reflection wrapper.
            handler.Invoke(behaviour, BindingFlags.DoNotWrapExceptions, binder: null, args, culture: null);
            ran++;
        }
        return ran;
    }

    private static IEnumerable<Behaviour> Receivers(GameObject go, bool isRoot)
    {
        if (!isRoot && go.GetComponent<NetworkView>() != null) yield break; // that subtree has its own identity
        foreach (var b in go.GetComponents<Behaviour>()) yield return b;
        foreach (var child in go.Transform.Children.ToArray())
            foreach (var b in Receivers(child.GameObject, isRoot: false)) yield return b;
    }

    private static MethodInfo? Find(Type type, string name, object?[] args)
    {
        var candidates = Cache.GetOrAdd((type, name), key =>
            key.Item1.GetMethods(BindingFlags.Public | BindingFlags.Instance).Where(m => m.Name == key.Item2).ToArray());
        foreach (var m in candidates)
        {
            var ps = m.GetParameters();
            if (ps.Length != args.Length) continue;
            bool fits = true;
            for (int i = 0; i < ps.Length && fits; i++)
            {
                var a = args[i];
                var p = ps[i].ParameterType;
                fits = a == null ? !p.IsValueType || Nullable.GetUnderlyingType(p) != null : p.IsInstanceOfType(a);
            }
            if (fits) return m;
        }
        return null;
    }
}
