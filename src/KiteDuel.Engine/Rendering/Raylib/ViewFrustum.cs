using System.Numerics;
using KiteDuel.Engine.Numerics;

namespace KiteDuel.Engine.Rendering.Raylib;

/// <summary>
/// The camera's view as a cone-ish frustum, for skipping meshes that cannot be seen. Tests a bounding sphere
/// against the four side planes and the near/far distances; errs on the side of drawing.
/// </summary>
internal readonly struct ViewFrustum
{
    private readonly Vector3 _eye;
    private readonly Quaternion _inverse;
    private readonly float _tanHalfV, _tanHalfH, _far;
    private readonly float _secV, _secH;

    public ViewFrustum(Vector3 eye, Quaternion rotation, float fovDegrees, float aspect, float far)
    {
        _eye = eye;
        _inverse = Quaternion.Inverse(rotation);
        _tanHalfV = MathF.Tan(fovDegrees * 0.5f * Angles.Deg2Rad);
        _tanHalfH = _tanHalfV * aspect;
        _secV = MathF.Sqrt(1 + _tanHalfV * _tanHalfV);
        _secH = MathF.Sqrt(1 + _tanHalfH * _tanHalfH);
        _far = far;
    }

    public bool Sees(Vector3 centre, float radius)
    {
        var p = Vector3.Transform(centre - _eye, _inverse); // camera space: +Z ahead
        if (p.Z < -radius || p.Z - radius > _far) return false;
        // Distance outside each side plane, scaled by the plane normal's length.
        if (MathF.Abs(p.X) - p.Z * _tanHalfH > radius * _secH) return false;
        if (MathF.Abs(p.Y) - p.Z * _tanHalfV > radius * _secV) return false;
        return true;
    }

    /// <summary>
    /// How far the eye is from the nearest point of the mesh's world-space bounding box (0 inside it): the order
    /// in which opaque meshes go front to back. A box, not a sphere, so a wide flat field well below the eye
    /// counts as farther than the roof the eye stands on.
    /// </summary>
    public static float NearestDistance(Mesh mesh, Matrix4x4 world, Vector3 eye)
    {
        var centre = Vector3.Transform((mesh.BoundsMin + mesh.BoundsMax) * 0.5f, world);
        var h = (mesh.BoundsMax - mesh.BoundsMin) * 0.5f;
        var half = new Vector3(
            MathF.Abs(world.M11) * h.X + MathF.Abs(world.M21) * h.Y + MathF.Abs(world.M31) * h.Z,
            MathF.Abs(world.M12) * h.X + MathF.Abs(world.M22) * h.Y + MathF.Abs(world.M32) * h.Z,
            MathF.Abs(world.M13) * h.X + MathF.Abs(world.M23) * h.Y + MathF.Abs(world.M33) * h.Z);
        var outside = Vector3.Max(Vector3.Abs(eye - centre) - half, Vector3.Zero);
        return outside.Length();
    }

    /// <summary>A world-space bounding sphere of a mesh drawn with a transform.</summary>
    public static (Vector3 Centre, float Radius) Bounds(Mesh mesh, Matrix4x4 world)
    {
        var localCentre = (mesh.BoundsMin + mesh.BoundsMax) * 0.5f;
        var half = (mesh.BoundsMax - mesh.BoundsMin) * 0.5f;
        var centre = Vector3.Transform(localCentre, world);
        float scale = MathF.Max(new Vector3(world.M11, world.M12, world.M13).Length(),
            MathF.Max(new Vector3(world.M21, world.M22, world.M23).Length(), new Vector3(world.M31, world.M32, world.M33).Length()));
        return (centre, half.Length() * scale);
    }
}
