using System.Numerics;
using KiteDuel.Engine.Core;

namespace KiteDuel.Engine.Physics;

/// <summary>
/// A physics body. Kinematic bodies (and bodies with gravity off and no velocity) move only when game code
/// moves them; with gravity on the body falls and stops on solid colliders.
/// </summary>
public sealed class Body : Component
{
    public bool UseGravity { get; set; }
    public bool IsKinematic { get; set; }
    public Vector3 Velocity { get; set; }
    public Vector3 AngularVelocity { get; set; }
    /// <summary>Fraction of velocity lost per second to air; keeps a falling kite from reaching absurd speeds.</summary>
    public float Drag { get; set; } = 0.5f;

    /// <summary>Stops all motion the physics gave it (velocity and spin).</summary>
    public void ClearMotion()
    {
        Velocity = Vector3.Zero;
        AngularVelocity = Vector3.Zero;
    }

    internal override void ActivationChanged(bool active)
    {
        if (active) World.Physics.Add(this); else World.Physics.Remove(this);
    }
}
