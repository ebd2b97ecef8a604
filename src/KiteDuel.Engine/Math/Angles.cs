// Named Numerics, not Math, so that System.Math stays reachable as Math everywhere in the engine.
using System.Numerics;

namespace KiteDuel.Engine.Numerics;

/// <summary>
/// Euler angles in degrees, applied Z, then X, then Y, read back in [0, 360). This is the convention every
/// angle in the game's rules is written in, so it is pinned by a table of test vectors.
/// </summary>
public static class Angles
{
    public const float Deg2Rad = MathF.PI / 180f;
    public const float Rad2Deg = 180f / MathF.PI;

    public static Quaternion Euler(float x, float y, float z) =>
        Quaternion.CreateFromYawPitchRoll(y * Deg2Rad, x * Deg2Rad, z * Deg2Rad);

    public static Quaternion Euler(Vector3 e) => Euler(e.X, e.Y, e.Z);

    /// <summary>The Z-X-Y Euler angles of a rotation, each in [0, 360).</summary>
    public static Vector3 ToEuler(Quaternion q)
    {
        // Work in double: the reading-back formulas lose a lot near the poles in float.
        double x = q.X, y = q.Y, z = q.Z, w = q.W;
        double n = System.Math.Sqrt(x * x + y * y + z * z + w * w);
        if (n > 0) { x /= n; y /= n; z /= n; w /= n; }
        double sinX = System.Math.Clamp(2 * (w * x - y * z), -1, 1);
        double ex, ey, ez;
        if (System.Math.Abs(sinX) > 0.999999)
        {
            // Gimbal lock: put all the turn into yaw (read off the right axis) and none into roll.
            ex = System.Math.Asin(sinX);
            ey = System.Math.Atan2(2 * (w * y - x * z), 1 - 2 * (y * y + z * z));
            ez = 0;
        }
        else
        {
            ex = System.Math.Asin(sinX);
            ey = System.Math.Atan2(2 * (x * z + w * y), w * w - x * x - y * y + z * z);
            ez = System.Math.Atan2(2 * (x * y + w * z), w * w - x * x + y * y - z * z);
        }
        return new Vector3(Wrap(ex * Rad2Deg), Wrap(ey * Rad2Deg), Wrap(ez * Rad2Deg));
    }

    private static float Wrap(double deg)
    {
        float d = (float)deg;
        if (d < -0.005729578f) d += 360f;
        if (d > 359.99427f) d -= 360f;
        if (d < 0f) d = 0f; // a tiny negative that survived the tolerance reads as zero
        return d;
    }

    /// <summary>A rotation whose +Z points along <paramref name="forward"/> and whose +Y leans to <paramref name="up"/>.</summary>
    public static Quaternion LookRotation(Vector3 forward, Vector3 up)
    {
        if (forward.LengthSquared() < 1e-12f) return Quaternion.Identity;
        var zAxis = Vector3.Normalize(forward);
        var xRaw = Vector3.Cross(up, zAxis);
        if (xRaw.LengthSquared() < 1e-12f) return FromToRotation(Vector3.UnitZ, zAxis);
        var xAxis = Vector3.Normalize(xRaw);
        var yAxis = Vector3.Cross(zAxis, xAxis);
        // Rotation matrix with columns x, y, z (System.Numerics stores row vectors, so rows here).
        var m = new Matrix4x4(
            xAxis.X, xAxis.Y, xAxis.Z, 0,
            yAxis.X, yAxis.Y, yAxis.Z, 0,
            zAxis.X, zAxis.Y, zAxis.Z, 0,
            0, 0, 0, 1);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
    }

    public static Quaternion LookRotation(Vector3 forward) => LookRotation(forward, Vector3.UnitY);

    /// <summary>The shortest rotation taking direction <paramref name="from"/> to <paramref name="to"/>.</summary>
    public static Quaternion FromToRotation(Vector3 from, Vector3 to)
    {
        var a = Vector3.Normalize(from); var b = Vector3.Normalize(to);
        float d = Vector3.Dot(a, b);
        if (d > 0.999999f) return Quaternion.Identity;
        if (d < -0.999999f)
        {
            var axis = Vector3.Cross(Vector3.UnitX, a);
            if (axis.LengthSquared() < 1e-6f) axis = Vector3.Cross(Vector3.UnitY, a);
            return Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), MathF.PI);
        }
        var c = Vector3.Cross(a, b);
        return Quaternion.Normalize(new Quaternion(c.X, c.Y, c.Z, 1 + d));
    }

    public static Vector3 Rotate(Quaternion q, Vector3 v) => Vector3.Transform(v, q);
}
