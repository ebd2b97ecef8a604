using System.Numerics;

namespace KiteDuel.Engine.Rendering;

/// <summary>How a mesh is coloured: a tint, an optional texture with offset/scale, and a few switches.</summary>
public sealed class Material
{
    public string Name { get; set; }
    public Color Color { get; set; } = Color.White;
    public Texture? Texture { get; set; }
    /// <summary>Added to uv coordinates; scrolling cloth and sky animate it.</summary>
    public Vector2 TextureOffset { get; set; }
    public Vector2 TextureScale { get; set; } = Vector2.One;
    /// <summary>Unlit materials show colours as they are (sky, strings, UI-like sprites); lit ones get sun shading.</summary>
    public bool Unlit { get; set; }
    /// <summary>Both faces are drawn: kites and tails are thin cloth.</summary>
    public bool DoubleSided { get; set; }
    /// <summary>Drawn after opaque meshes, back to front, with alpha blending.</summary>
    public bool Transparent { get; set; }

    public Material(string name, Color? color = null, Texture? texture = null)
    {
        Name = name;
        if (color is { } c) Color = c;
        Texture = texture;
    }
}
