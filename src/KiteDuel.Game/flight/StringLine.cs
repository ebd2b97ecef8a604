using System.Numerics;
using KiteDuel.Engine.Core;
using KiteDuel.Engine.Numerics;
using KiteDuel.Engine.Physics;
using KiteDuel.Engine.Rendering;

namespace KiteDuel.Game.Flight;

/// <summary>What every kite string does with its two ends, its drawn line and its trigger box.</summary>
public static class StringLine
{
    /// <summary>Draws the string from its start to its kite end and turns the start to face the kite.</summary>
    public static void Draw(LineRenderer? line, Transform start, Transform end)
    {
        line?.SetPosition(0, start.Position);
        line?.SetPosition(1, end.Position);
        start.LookAt(end.Position);
    }

    /// <summary>Sizes the trigger box on the string start so that it covers the string up to the kite.</summary>
    public static void StretchBox(Transform start, float length, float thickness)
    {
        var box = start.GameObject.GetComponent<Collider>();
        if (box == null) return;
        box.Center = new Vector3(0, 0, length * 0.5f - 0.5f);
        box.Size = new Vector3(thickness, thickness, length);
    }

    /// <summary>Gives the kite the pitch and yaw of the line of sight from the rig, keeping its own roll.</summary>
    public static void FaceAlongString(Transform rig, Transform kite)
    {
        var look = Angles.ToEuler(Angles.LookRotation(kite.Position - rig.Position));
        kite.EulerAngles = new Vector3(look.X, look.Y, kite.EulerAngles.Z);
    }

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
