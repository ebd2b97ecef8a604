using System.Numerics;
using KiteDuel.Engine.Core;
using KiteDuel.Engine.Physics;
using KiteDuel.Engine.Rendering;

namespace KiteDuel.Game.Flight;

/// <summary>What every kite string does with its two ends, its drawn line and its trigger box.</summary>
public static class StringLine
{
    /// <summary>The string shrinks to its kite end; with <paramref name="zeroBox"/> its box can touch no other string.</summary>
    public static void Collapse(LineRenderer? line, Transform? start, Transform? end, bool zeroBox = true)
    {
        if (end == null) return;
        var at = end.Position;
        line?.SetPosition(0, at);
        line?.SetPosition(1, at);
        if (start == null) return;
        start.LookAt(at);
        if (zeroBox && start.GameObject.GetComponent<Collider>() is { } box)
        {
            box.Center = Vector3.Zero;
            box.Size = Vector3.Zero;
        }
    }
}
