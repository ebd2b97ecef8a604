using System.Numerics;
using KiteDuel.Engine.Rendering;
using static KiteDuel.Game.Art.ArtCache;

namespace KiteDuel.Game.Art;

/// <summary>
/// The moving pieces of the city: a passenger plane with its beacon, sky lanterns, roof ventilators, a paper
/// pinwheel, a hanging star lantern, a dish, a festival hoarding with its scrolling panels, and strings of
/// pennants in three colour sets. Vertex-coloured wherever no texture is needed.
/// </summary>
public static class SkyLifeArt
{
    /// <summary>A twin-engine airliner about 20 units long, nose towards +Z, white with a saffron stripe.</summary>
    public static Mesh Plane() => ArtCache.Get("life.plane", () =>
    {
        var b = new MeshBuilder();
        var white = Hex(0xF4F6F8); var grey = Hex(0xB8C2CC); var stripe = Hex(0xF39C12); var glass = Hex(0x2C3E50);
        b.AddCylinder(new Vector3(0, 0, -8), new Vector3(0, 0, 7), 1.1f, 1.1f, 10, white);
        b.AddCone(new Vector3(0, 0, 7), new Vector3(0, -0.2f, 10), 1.1f, 10, white);
        b.AddCone(new Vector3(0, 0, -8), new Vector3(0, 0.5f, -11), 1.1f, 10, white);
        b.AddBox(new Vector3(0, 0.1f, 0), new Vector3(2.25f, 0.3f, 14.5f), stripe);
        b.AddBox(new Vector3(0, 0.45f, 8.4f), new Vector3(1.4f, 0.35f, 0.8f), glass);
        foreach (float s in new[] { -1f, 1f })
        {
            // Swept wing, an engine under it, and the tailplane.
            var wing = new[] { new Vector3(s * 1f, -0.3f, 2.5f), new Vector3(s * 9.5f, 0.2f, -2.2f), new Vector3(s * 9.5f, 0.2f, -3.4f), new Vector3(s * 1f, -0.3f, -2.5f) };
            Flat(b, wing, grey);
            b.AddCylinder(new Vector3(s * 3.6f, -1.1f, 1.8f), new Vector3(s * 3.6f, -1.1f, -0.8f), 0.55f, 0.45f, 8, grey);
            Flat(b, [new(s * 0.5f, 0.3f, -8.5f), new(s * 4f, 0.4f, -10.8f), new(s * 4f, 0.4f, -11.5f), new(s * 0.5f, 0.3f, -10.6f)], grey);
        }
        // The fin, in two faces so it shows from either side.
        var fin = new[] { new Vector3(0, 0.8f, -8f), new Vector3(0, 4.6f, -10.8f), new Vector3(0, 4.6f, -11.8f), new Vector3(0, 0.8f, -10.8f) };
        Flat(b, fin, stripe, Vector3.UnitX);
        return b.Build("plane");
    });

    /// <summary>A flat four-cornered piece facing both ways (up and down, or the two sides of <paramref name="normal"/>).</summary>
    private static void Flat(MeshBuilder b, Vector3[] q, Color c, Vector3? normal = null)
    {
        var n = normal ?? Vector3.UnitY;
        foreach (float side in new[] { 1f, -1f })
        {
            int first = b.VertexCount;
            foreach (var p in q) b.AddVertex(p, n * side, Vector2.Zero, side > 0 ? c : c.Scale(0.85f));
            b.AddTriangleFacingNormals(first, first + 1, first + 2);
            b.AddTriangleFacingNormals(first, first + 2, first + 3);
        }
    }

    /// <summary>A glowing sky lantern: a warm paper shade over a bright flame, fading out at the edges.</summary>
    public static Texture Lantern() => ArtCache.Get("life.lantern", () =>
    {
        var p = Painter.Create("sky_lantern", 64, 64);
        p.RadialGradient(new Vector2(32, 34), 32, [(0f, new Color(255, 200, 90, 150)), (0.5f, new Color(255, 140, 40, 60)), (1f, new Color(255, 120, 30, 0))]);
        p.Polygon([new(22, 16), new(42, 16), new(46, 44), new(18, 44)], new Color(255, 170, 70, 235));
        p.Polygon([new(24, 18), new(40, 18), new(43, 42), new(21, 42)], new Color(255, 214, 120, 235));
        p.Ellipse(new Vector2(32, 40), 5, 3, new Color(255, 250, 220));
        return p.Target;
    });

    /// <summary>The red beacon on a plane's belly: a bright core in a soft red glow.</summary>
    public static Texture Beacon() => ArtCache.Get("life.beacon", () =>
    {
        var p = Painter.Create("beacon", 32, 32);
        p.RadialGradient(new Vector2(16, 16), 16, [(0f, new Color(255, 240, 230)), (0.25f, new Color(255, 60, 50, 230)), (1f, new Color(255, 30, 30, 0))]);
        return p.Target;
    });

    /// <summary>A roof ventilator: a ribbed steel drum on a short neck, its vanes twisting round the vertical.</summary>
    public static Mesh Ventilator() => ArtCache.Get("life.vent", () =>
    {
        var b = new MeshBuilder();
        var steel = Hex(0xCFD8DC); var dark = Hex(0x78909C);
        b.AddCylinder(new Vector3(0, 0, 0), new Vector3(0, 0.35f, 0), 0.22f, 8, dark);
        b.AddSphere(new Vector3(0, 0.62f, 0), 0.34f, 10, 6, steel);
        for (int k = 0; k < 8; k++)
        {
            // Vanes: slanted dark strips round the drum, so its turning shows.
            float a = k / 8f * MathF.PI * 2;
            var outward = new Vector3(MathF.Sin(a), 0, MathF.Cos(a));
            var along = Vector3.Normalize(new Vector3(MathF.Cos(a), 0.9f, -MathF.Sin(a)));
            b.AddCylinder(new Vector3(0, 0.62f, 0) + outward * 0.33f - along * 0.22f, new Vector3(0, 0.62f, 0) + outward * 0.33f + along * 0.22f, 0.03f, 3, dark, caps: false);
        }
        b.AddCylinder(new Vector3(0, 0.95f, 0), new Vector3(0, 1.0f, 0), 0.08f, 6, dark);
        return b.Build("ventilator");
    });

    /// <summary>A paper pinwheel on a stick: four bright curled blades about its local z axis, 0.8 units across.</summary>
    public static Mesh PinwheelHead() => ArtCache.Get("life.pinwheel", () =>
    {
        var b = new MeshBuilder();
        Color[] paper = [Hex(0xE53935), Hex(0xFDD835), Hex(0x43A047), Hex(0x1E88E5)];
        for (int k = 0; k < 4; k++)
        {
            float a = k * MathF.PI / 2;
            Vector3 R(float r, float t) => new(MathF.Cos(a + t) * r, MathF.Sin(a + t) * r, 0);
            var blade = new[] { Vector3.Zero, R(0.42f, 0.0f), R(0.4f, 0.75f) + new Vector3(0, 0, -0.08f), R(0.12f, 0.9f) };
            Flat(b, blade, paper[k], -Vector3.UnitZ);
        }
        b.AddSphere(Vector3.Zero, 0.04f, 6, 4, Hex(0xFFFFFF));
        return b.Build("pinwheel");
    });

    /// <summary>The pinwheel's stick, 1.4 units tall, standing on the origin.</summary>
    public static Mesh PinwheelStick() => ArtCache.Get("life.pinwheel.stick", () =>
        new MeshBuilder().AddCylinder(Vector3.Zero, new Vector3(0, 1.4f, 0), 0.025f, 5, Hex(0x8D6E63)).Build("pinwheel_stick"));

    /// <summary>A hanging paper star lantern (five points, tasselled), hung from its top at the origin.</summary>
    public static Mesh StarLantern() => ArtCache.Get("life.star", () =>
    {
        var b = new MeshBuilder();
        var paper = Hex(0xFF7043); var rim = Hex(0xFFCA28);
        b.AddCylinder(Vector3.Zero, new Vector3(0, -0.3f, 0), 0.01f, 4, Hex(0x5D4037));
        var c = new Vector3(0, -0.75f, 0);
        for (int k = 0; k < 5; k++)
        {
            float a0 = k / 5f * MathF.PI * 2, a1 = a0 + MathF.PI / 5, a2 = a0 + MathF.PI * 2 / 5;
            Vector3 P(float a, float r) => c + new Vector3(MathF.Sin(a) * r, MathF.Cos(a) * r, 0);
            foreach (float z in new[] { -0.15f, 0.15f })
            {
                var front = c + new Vector3(0, 0, z);
                Flat(b, [front, P(a0, 0.45f), P(a1, 0.2f), P(a2, 0.45f)], k % 2 == 0 ? paper : rim, Vector3.UnitZ);
            }
        }
        for (int k = 0; k < 3; k++)
            b.AddCylinder(c + new Vector3(-0.1f + k * 0.1f, -0.4f, 0), c + new Vector3(-0.12f + k * 0.12f, -0.85f, 0), 0.012f, 4, rim);
        return b.Build("star_lantern");
    });

    /// <summary>A small dish aerial whose bowl faces +Z, on a swivel at the origin.</summary>
    public static Mesh DishHead() => ArtCache.Get("life.dish", () =>
    {
        var b = new MeshBuilder();
        var white = Hex(0xECEFF1); var grey = Hex(0x90A4AE);
        b.AddLathe(new Vector3(0, 0, -0.05f), Vector3.UnitZ, [new(0f, 0f), new(0.05f, 0.2f), new(0.12f, 0.36f), new(0.18f, 0.45f)], 14, white);
        b.AddCylinder(new Vector3(0, 0, 0), new Vector3(0, 0, 0.45f), 0.015f, 4, grey);
        b.AddSphere(new Vector3(0, 0, 0.47f), 0.04f, 6, 4, grey);
        b.AddBox(new Vector3(0, 0, -0.1f), new Vector3(0.1f, 0.1f, 0.12f), grey);
        return b.Build("dish");
    });

    /// <summary>A flat panel <paramref name="w"/> by <paramref name="h"/> facing -Z (the player), uv 0..1.</summary>
    public static Mesh Panel(float w, float h) => ArtCache.Get($"life.panel.{w}x{h}", () =>
        new MeshBuilder().AddRect(Vector3.Zero, new Vector3(w / 2, 0, 0), new Vector3(0, h / 2, 0)).Build("panel"));

    /// <summary>The hoarding's frame and legs: a 12 x 6 board standing 4 units up on two steel legs.</summary>
    public static Mesh HoardingFrame() => ArtCache.Get("life.hoarding", () =>
    {
        var b = new MeshBuilder();
        var steel = Hex(0x455A64);
        b.AddBox(new Vector3(0, 7f, 0.15f), new Vector3(12.6f, 6.6f, 0.2f), Hex(0x263238));
        foreach (float x in new[] { -4f, 4f }) b.AddBox(new Vector3(x, 2f, 0.3f), new Vector3(0.25f, 4f, 0.25f), steel);
        b.AddBox(new Vector3(0, 3.9f, 0.3f), new Vector3(12.6f, 0.2f, 0.6f), steel);
        return b.Build("hoarding");
    });

    /// <summary>Saffron chevrons pointing right on a deep blue band; tiles sideways.</summary>
    public static Material Ticker() => ArtCache.Get("life.ticker.mat", () =>
    {
        var p = Painter.Create("ticker", 64, 32);
        p.Fill(Hex(0x0D2B5E));
        p.Polygon([new(8, 4), new(30, 16), new(8, 28), new(20, 16)], Hex(0xFFB300));
        p.Polygon([new(40, 4), new(62, 16), new(40, 28), new(52, 16)], Hex(0xFFFFFF));
        p.Target.Repeat = true;
        return new Material("ticker", Color.White, p.Target) { Unlit = true, DoubleSided = true, TextureScale = new Vector2(6, 1) };
    });

    /// <summary>Kites rising on a sunset sky, repeating upwards: the hoarding's main poster.</summary>
    public static Material Poster() => ArtCache.Get("life.poster.mat", () =>
    {
        var p = Painter.Create("poster", 128, 128);
        p.LinearGradient(Vector2.Zero, new Vector2(0, 128), [(0f, Hex(0xFF7E5F)), (0.5f, Hex(0xFEB47B)), (1f, Hex(0xFF7E5F))]);
        Color[] kites = [Hex(0xD81B60), Hex(0x1E88E5), Hex(0x43A047), Hex(0xFDD835), Hex(0x8E24AA)];
        for (int k = 0; k < 5; k++)
        {
            var c = new Vector2(14 + k * 25, 20 + (k * 47) % 90);
            p.Polygon([c + new Vector2(0, -12), c + new Vector2(10, 0), c + new Vector2(0, 14), c + new Vector2(-10, 0)], kites[k]);
            p.Line(c + new Vector2(0, 14), c + new Vector2(4, 30), 1.2f, new Color(255, 255, 255, 200));
        }
        p.Target.Repeat = true;
        return new Material("poster", Color.White, p.Target) { Unlit = true, DoubleSided = true };
    });

    /// <summary>A gold five-pointed star badge, 1.6 units across, facing -Z.</summary>
    public static Mesh StarBadge() => ArtCache.Get("life.badge", () =>
    {
        var b = new MeshBuilder();
        int first = b.VertexCount;
        b.AddVertex(Vector3.Zero, -Vector3.UnitZ, Vector2.Zero, Hex(0xFFD54F));
        for (int k = 0; k <= 10; k++)
        {
            float a = k / 10f * MathF.PI * 2;
            float r = k % 2 == 0 ? 0.8f : 0.34f;
            b.AddVertex(new Vector3(MathF.Sin(a) * r, MathF.Cos(a) * r, 0), -Vector3.UnitZ, Vector2.Zero, Hex(0xFFB300));
        }
        for (int k = 1; k <= 10; k++) b.AddTriangleFacingNormals(first, first + k, first + k + 1);
        return b.Build("star_badge");
    });

    /// <summary>The colour sets of the festival pennants, one per scenery variant.</summary>
    public static readonly Color[][] PennantSets =
    [
        [Hex(0xFF9933), Hex(0xFFFFFF), Hex(0x138808)],
        [Hex(0x01411C), Hex(0xFFFFFF), Hex(0x2E7D32)],
        [Hex(0xE53935), Hex(0xFDD835), Hex(0x1E88E5), Hex(0x8E24AA), Hex(0x43A047)],
    ];

    /// <summary>
    /// A string of triangular pennants sagging from <paramref name="a"/> to <paramref name="b"/>, coloured in turn
    /// from colour set <paramref name="set"/>.
    /// </summary>
    public static void Pennants(MeshBuilder mb, Vector3 a, Vector3 b, int set)
    {
        var colours = PennantSets[set];
        int count = Math.Max(4, (int)(Vector3.Distance(a, b) / 0.9f));
        var across = Vector3.Normalize(b - a);
        var side = Vector3.Normalize(Vector3.Cross(across, Vector3.UnitY));
        Vector3 At(float t) => Vector3.Lerp(a, b, t) - new Vector3(0, 0.8f * MathF.Sin(t * MathF.PI), 0);
        var line = new List<Vector3>();
        for (int k = 0; k <= 8; k++) line.Add(At(k / 8f));
        mb.AddTube(line, 0.015f, 3, Hex(0xEEEEEE), caps: false);
        for (int k = 0; k < count; k++)
        {
            float t0 = (k + 0.15f) / count, t1 = (k + 0.85f) / count;
            var p0 = At(t0); var p1 = At(t1);
            var tip = (p0 + p1) / 2 - new Vector3(0, 0.45f, 0);
            Flat(mb, [p0, p1, tip, tip], colours[k % colours.Length], side);
        }
    }
}
