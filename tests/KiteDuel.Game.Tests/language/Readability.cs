using System.Numerics;
using KiteDuel.Engine.Core;
using KiteDuel.Engine.Rendering;
using KiteDuel.Engine.UI;

namespace KiteDuel.Game.Tests.Language;

/// <summary>
/// How well a label stands out from what lies behind it, as the contrast ratio of relative luminances (1:1 to
/// 21:1). Behind a label are the pictures and panels of its ancestors under its middle, each laid over the
/// ones above it in the tree; where they let the 3D scene through, the scene counts as its brightest sky and
/// its darkest ground, whichever reads worse.
/// </summary>
internal static class Readability
{
    public static readonly Color PaleSky = new(205, 226, 248), DarkGround = new(30, 42, 32);

    /// <summary>The contrast ratio the game itself picks caption colours by.</summary>
    public static double Contrast(Color a, Color b) => KiteDuel.Game.Scenes.CaptionInk.Contrast(a, b);

    /// <summary>The worst contrast of the label's text colour against what lies behind its middle, and how much of the 3D scene shows through there.</summary>
    public static (double Ratio, float SceneShare, Color Behind) Against(Text label)
    {
        var p = label.Rect.WorldRect.Center;
        var layers = new List<(Vector3 Colour, float Alpha)>();
        for (var t = label.Transform.Parent; t != null; t = t.Parent)
            if (t.GameObject.GetComponent<Image>() is { } img && img.Rect.WorldRect.Contains(p) && Colour(img, p) is { A: > 0 } c)
                layers.Add((new Vector3(c.R, c.G, c.B), c.A / 255f));
        layers.Reverse(); // from the root down: the nearest ancestor is laid on last
        Color Over(Color scene)
        {
            var v = new Vector3(scene.R, scene.G, scene.B);
            foreach (var (colour, alpha) in layers) v = v * (1 - alpha) + colour * alpha;
            return new Color((byte)Math.Clamp(v.X, 0, 255), (byte)Math.Clamp(v.Y, 0, 255), (byte)Math.Clamp(v.Z, 0, 255));
        }
        float share = layers.Aggregate(1f, (s, l) => s * (1 - l.Alpha));
        var text = label.Color;
        var (light, dark) = (Over(PaleSky), Over(DarkGround));
        double onLight = Contrast(text, light), onDark = Contrast(text, dark);
        return onLight < onDark ? (onLight, share, light) : (onDark, share, dark);
    }

    /// <summary>The image's colour at a canvas point: its texture's texel there (or white) times its tint.</summary>
    private static Color Colour(Image img, Vector2 p)
    {
        var tint = img.Color;
        if (img.Texture is not { } tex || tex.Width == 0) return tint;
        var r = img.Rect.WorldRect;
        int x = Math.Clamp((int)((p.X - r.X) / r.Width * tex.Width), 0, tex.Width - 1);
        int y = Math.Clamp((int)((1 - (p.Y - r.Y) / r.Height) * tex.Height), 0, tex.Height - 1);
        int i = (y * tex.Width + x) * 4;
        var texel = new Color(tex.Rgba[i], tex.Rgba[i + 1], tex.Rgba[i + 2], tex.Rgba[i + 3]);
        return texel.Multiply(tint);
    }
}
