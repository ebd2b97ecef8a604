using System.Numerics;

namespace KiteDuel.Engine.Physics;

/// <summary>A box in world space with its own axes. Overlap uses the separating-axis test.</summary>
public readonly record struct OrientedBox(Vector3 Center, Vector3 Half, Vector3 AxisX, Vector3 AxisY, Vector3 AxisZ)
{
    public Vector3 Axis(int i) => i switch { 0 => AxisX, 1 => AxisY, _ => AxisZ };
    public float HalfOn(int i) => i switch { 0 => Half.X, 1 => Half.Y, _ => Half.Z };

    public bool IsEmpty => Half.X <= 0 && Half.Y <= 0 && Half.Z <= 0;

    /// <summary>Radius of the box projected on a unit axis.</summary>
    public float Project(Vector3 axis) =>
        Half.X * MathF.Abs(Vector3.Dot(AxisX, axis)) + Half.Y * MathF.Abs(Vector3.Dot(AxisY, axis)) + Half.Z * MathF.Abs(Vector3.Dot(AxisZ, axis));

    /// <summary>
    /// True when the boxes overlap. <paramref name="push"/> is the shortest move of <paramref name="a"/> that
    /// separates them (zero when they do not touch).
    /// </summary>
    public static bool Overlap(in OrientedBox a, in OrientedBox b, out Vector3 push)
    {
        push = Vector3.Zero;
        if (a.IsEmpty || b.IsEmpty) return false; // a collapsed string box touches nothing
        var d = b.Center - a.Center;
        float best = float.MaxValue;
        Vector3 bestAxis = Vector3.UnitY;
        Span<Vector3> axes = stackalloc Vector3[15];
        int n = 0;
        for (int i = 0; i < 3; i++) axes[n++] = a.Axis(i);
        for (int i = 0; i < 3; i++) axes[n++] = b.Axis(i);
        for (int i = 0; i < 3; i++)
            for (int j = 0; j < 3; j++)
            {
                var c = Vector3.Cross(a.Axis(i), b.Axis(j));
                if (c.LengthSquared() > 1e-8f) axes[n++] = Vector3.Normalize(c);
            }
        for (int k = 0; k < n; k++)
        {
            var axis = axes[k];
            float dist = Vector3.Dot(d, axis);
            float overlap = a.Project(axis) + b.Project(axis) - MathF.Abs(dist);
            if (overlap < 0) return false;
            if (overlap < best)
            {
                best = overlap;
                bestAxis = dist > 0 ? -axis : axis;
            }
        }
        push = bestAxis * best;
        return true;
    }
}
