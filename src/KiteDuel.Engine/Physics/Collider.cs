using System.Numerics;
using KiteDuel.Engine.Core;

namespace KiteDuel.Engine.Physics;

/// <summary>
/// An oriented box in its object's space: <see cref="Center"/> and <see cref="Size"/> are local, so the box
/// turns and scales with the object. A trigger reports overlaps; a solid box also stops falling bodies.
/// </summary>
public sealed class Collider : Component
{
    public Vector3 Center { get; set; }
    public Vector3 Size { get; set; } = Vector3.One;
    public bool IsTrigger { get; set; }

    /// <summary>The body this collider moves with: on its own object or the nearest ancestor.</summary>
    public Body? AttachedBody => GameObject.GetComponentInParent<Body>();

    public string Tag => GameObject.Tag;

    internal override void ActivationChanged(bool active)
    {
        if (active) World.Physics.Add(this); else World.Physics.Remove(this);
    }

    /// <summary>World-space centre, half extents along the three axes, and the axes.</summary>
    public OrientedBox WorldBox()
    {
        var t = Transform;
        var scale = t.LossyScale;
        var rot = t.Rotation;
        var half = new Vector3(MathF.Abs(Size.X * scale.X), MathF.Abs(Size.Y * scale.Y), MathF.Abs(Size.Z * scale.Z)) * 0.5f;
        return new OrientedBox(t.TransformPoint(Center), half,
            Vector3.Transform(Vector3.UnitX, rot), Vector3.Transform(Vector3.UnitY, rot), Vector3.Transform(Vector3.UnitZ, rot));
    }
}

/// <summary>What a collision-enter event tells both parties.</summary>
public sealed record Collision(Collider Collider, GameObject GameObject, Vector3 Normal)
{
    public Transform Transform => GameObject.Transform;
}
