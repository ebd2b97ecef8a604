using KiteDuel.Engine.Core;

namespace KiteDuel.Engine.Rendering;

/// <summary>Draws a mesh with the object's transform. Slot 0 of <see cref="Materials"/> colours it.</summary>
public sealed class MeshRenderer : Component
{
    public Mesh? Mesh { get; set; }
    public Material[] Materials { get; set; } = [new Material("default")];
    public Material Material { get => Materials[0]; set => Materials[0] = value; }
    public bool Visible { get; set; } = true;
    /// <summary>
    /// Opaque meshes draw in rising order of this, nearest first within one value. Ground that everything else
    /// stands on gets a higher value: drawn after what covers it, the covered part costs almost nothing.
    /// </summary>
    public int DrawOrder { get; set; }
}

/// <summary>A flat picture that always faces the camera (clouds, the sun, sparks).</summary>
public sealed class Billboard : Component
{
    public Texture? Texture { get; set; }
    public Color Color { get; set; } = Color.White;
    public float Width { get; set; } = 1;
    public float Height { get; set; } = 1;
    /// <summary>Drawn before everything else and never hidden by it (the sun, far clouds).</summary>
    public bool Background { get; set; }
}

/// <summary>Where the player looks from. Of the enabled cameras on active objects, the one with the highest depth draws.</summary>
public sealed class Camera : Component
{
    public int Depth { get; set; }
    public float FieldOfView { get; set; } = 60f;
    public float Near { get; set; } = 0.05f;
    public float Far { get; set; } = 2000f;
    public bool Enabled { get; set; } = true;
}
