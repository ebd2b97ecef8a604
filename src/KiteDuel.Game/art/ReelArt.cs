using System.Numerics;
using KiteDuel.Engine.Rendering;
using static KiteDuel.Game.Art.ArtCache;

namespace KiteDuel.Game.Art;

/// <summary>
/// The hand spool the line is wound on: two spoked wheels, staves between them under the wound line, and a
/// handle through each hub. About 1.2 units tall, its axis along local X, centred at the origin. One mesh for
/// every reel (and a plainer one for reels seen from afar); the lacquer comes from the material's texture, laid
/// out as an atlas:
/// top half lacquer (wheels and staves), then the wound line, then the handles.
/// </summary>
public static class ReelArt
{
    public const int Count = 15;
    private const int Tex = 128;

    // Atlas bands, each inset by a pixel top and bottom so filtering keeps to its own band.
    private static readonly Vector2 LacquerAt = new(0, 1f / Tex), LacquerSize = new(1, 0.5f - 2f / Tex);
    private static readonly Vector2 LineAt = new(0, 0.5f + 1f / Tex), LineSize = new(1, 0.25f - 2f / Tex);
    private static readonly Vector2 HandleAt = new(0, 0.75f + 1f / Tex), HandleSize = new(1, 0.25f - 2f / Tex);

    public static Mesh ReelMesh() => ArtCache.Get("reel.mesh", Build);

    /// <summary>
    /// The reel in a computer flyer's hands, a few pixels across: the same wheels, wound line and handles on
    /// the same atlas, with fewer sides, plain flange edges and no knobs.
    /// </summary>
    public static Mesh DistantReelMesh() => ArtCache.Get("reel.mesh.far", BuildDistant);

    private const float Half = 0.42f, Rim = 0.56f;

    private static Mesh Build()
    {
        var b = new MeshBuilder();
        const int spokes = 8;
        var ax = Vector3.UnitX;
        WoundLine(b, 8, 24);

        int first = b.VertexCount;
        foreach (float side in new[] { -1f, 1f })
        {
            var c = ax * side * Half;
            var outward = ax * side;
            // A lacquered flange: painted faces on both sides, a rolled rim, and turned knobs round the edge.
            Flange(b, c, outward, Rim, 32);
            var rimPath = new List<Vector3>();
            for (int s = 0; s <= 32; s++)
            {
                float a = s * MathF.Tau / 32;
                rimPath.Add(c + new Vector3(0, MathF.Cos(a), MathF.Sin(a)) * Rim);
            }
            b.AddTube(rimPath, 0.04f, 6, caps: false);
            for (int s = 0; s < spokes; s++)
            {
                float a = s * MathF.Tau / spokes;
                b.AddSphere(c + new Vector3(0, MathF.Cos(a), MathF.Sin(a)) * (Rim + 0.03f), 0.055f, 8, 5);
            }
            // The hub boss the handle turns in.
            b.AddCylinder(c, c + outward * 0.09f, 0.12f, 0.1f, 14);
        }
        b.MapUvs(first, LacquerAt, LacquerSize);

        // Handles, turned with a grip and a ball at the end.
        Handles(b,
        [
            new(0.0f, 0.055f), new(0.08f, 0.055f), new(0.1f, 0.075f), new(0.42f, 0.07f), new(0.46f, 0.05f),
            new(0.5f, 0.085f), new(0.55f, 0.07f), new(0.58f, 0.0f),
        ], 12);
        return b.Build("reel");
    }

    private static Mesh BuildDistant()
    {
        var b = new MeshBuilder();
        var ax = Vector3.UnitX;
        WoundLine(b, 3, 8);
        int first = b.VertexCount;
        foreach (float side in new[] { -1f, 1f })
        {
            var c = ax * side * Half;
            // The flange out to the outer edge of the rolled rim, so the wheels are as big.
            Flange(b, c, ax * side, Rim + 0.04f, 12);
            b.AddCylinder(c, c + ax * side * 0.09f, 0.12f, 0.1f, 6);
        }
        b.MapUvs(first, LacquerAt, LacquerSize);
        Handles(b, [new(0.0f, 0.055f), new(0.42f, 0.07f), new(0.5f, 0.085f), new(0.58f, 0.0f)], 6);
        return b.Build("reel_far");
    }

    /// <summary>The wound line: a gentle barrel between the wheels, <paramref name="rings"/> steps along.</summary>
    private static void WoundLine(MeshBuilder b, int rings, int sides)
    {
        int first = b.VertexCount;
        var barrel = new List<Vector2>();
        for (int k = 0; k <= rings; k++)
        {
            float t = k / (float)rings;
            barrel.Add(new Vector2(-Half + 0.03f + t * (2 * Half - 0.06f), 0.4f + 0.05f * MathF.Sin(t * MathF.PI)));
        }
        b.AddLathe(Vector3.Zero, Vector3.UnitX, barrel, sides);
        b.MapUvs(first, LineAt, LineSize);
    }

    /// <summary>A wheel 0.06 thick: its edge and a painted face on each side.</summary>
    private static void Flange(MeshBuilder b, Vector3 c, Vector3 outward, float radius, int sides)
    {
        b.AddCylinder(c - outward * 0.03f, c + outward * 0.03f, radius, sides, caps: false);
        b.AddDisc(c + outward * 0.03f, outward, radius, sides);
        b.AddDisc(c - outward * 0.03f, -outward, radius, sides);
    }

    /// <summary>A turned handle through each hub, on the atlas's handle band.</summary>
    private static void Handles(MeshBuilder b, List<Vector2> profile, int sides)
    {
        int first = b.VertexCount;
        foreach (float side in new[] { -1f, 1f })
            b.AddLathe(Vector3.UnitX * side * (Half + 0.05f), Vector3.UnitX * side, profile, sides);
        b.MapUvs(first, HandleAt, HandleSize);
    }

    /// <summary>The lacquer of reel <paramref name="index"/> (1..15) of collection <paramref name="set"/> (1 or 2).</summary>
    public static Material ReelMaterial(int set, int index)
    {
        if (set is not (1 or 2)) throw new ArgumentOutOfRangeException(nameof(set), "reel sets are 1 and 2");
        if (index < 1 || index > Count) throw new ArgumentOutOfRangeException(nameof(index), "reels are 1..15");
        return ArtCache.Get($"reel.mat.{set}.{index}", () => new Material($"reel_{set}_{index}", Color.White, Paint(set, index)));
    }

    private static readonly Color[] Warm =
    [
        Hex(0xD7263D), Hex(0xFF9933), Hex(0xD81B8C), Hex(0xFFC72C), Hex(0x43A047), Hex(0x7B1FA2), Hex(0x1E88E5), Hex(0x8D5524),
    ];
    private static readonly Color[] Cool =
    [
        Hex(0x00A86B), Hex(0x00707A), Hex(0xC8102E), Hex(0xB8C2CA), Hex(0x0B3D45), Hex(0x2EBD8A), Hex(0xFFFFFF), Hex(0x263238),
    ];
    private static readonly Color Gold = Hex(0xFFD54F), Cream = Hex(0xFFF8E7), Ink = Hex(0x1A1A1A);

    private static Texture Paint(int set, int index)
    {
        var pal = set == 1 ? Warm : Cool;
        var baseC = pal[(index - 1) % pal.Length];
        var trim = pal[(index * 3 + 2 + (index - 1) / pal.Length) % pal.Length];
        if (trim == baseC) trim = Gold;
        var accent = index % 3 == 0 ? Gold : index % 3 == 1 ? Cream : Ink;
        var p = Painter.Create($"reel_{set}_{index}", Tex, Tex);
        p.Fill(baseC);

        // Lacquer: one of five painted styles on the wheels and staves.
        float h = Tex * 0.5f;
        switch ((index - 1) / pal.Length * 3 + (index - 1) % 5)
        {
            case 0: for (int k = 0; k < 8; k++) p.RoundedRect(k * 16, 0, 6, h, 0, trim); break;
            case 1: for (int k = 0; k < 6; k++) p.RoundedRect(0, 4 + k * 10, Tex, 4, 0, trim); break;
            case 2:
                for (int k = -4; k < 12; k++) p.Line(new(k * 16, 0), new(k * 16 + 40, h), 5, trim);
                break;
            case 3:
                for (int y = 0; y < 4; y++) for (int x = 0; x < 8; x++) p.Circle(new(8 + x * 16, 8 + y * 16), 4.5f, trim);
                break;
            case 4:
                for (int k = 0; k < 8; k++) p.Polyline([new(k * 16, 10), new(k * 16 + 8, 22), new(k * 16 + 16, 10)], 4, trim);
                p.RoundedRect(0, 40, Tex, 6, 0, trim);
                break;
            default:
                for (int y = 0; y < 4; y++) for (int x = 0; x < 8; x++)
                        if (((x + y) & 1) == 0) p.RoundedRect(x * 16, y * 16, 16, 16, 0, trim);
                break;
        }
        // The flange faces map this half as a disc (128 x 64 pixels onto a circle): a painted ring near the
        // edge and a medallion at the hub read on every style.
        var hub = new Vector2(Tex / 2f, h / 2);
        p.FillDistance(0, 0, Tex, h, q => MathF.Abs(Painter.EllipseDistance(q - hub, 54, 27)) - 2.2f, accent);
        p.FillDistance(0, 0, Tex, h, q => MathF.Abs(Painter.EllipseDistance(q - hub, 47, 23.5f)) - 1.1f, accent.WithAlpha(200));
        p.Ellipse(hub, 20, 10, accent);
        p.Ellipse(hub, 13, 6.5f, trim);
        p.RoundedRect(0, h - 3, Tex, 3, 0, accent);

        // Wound line: fine crossing threads in the line's colour.
        var line = set == 1 ? new Color(250, 240, 225) : new Color(236, 246, 242);
        var thread = set == 1 ? Hex(0xE57373) : Hex(0x4DB6AC);
        p.RoundedRect(-1, h, Tex + 2, Tex * 0.25f, 0, line);
        // Two families of slanted threads, each a repeating stripe: one pass per family.
        float lineH = Tex * 0.25f;
        static float Threads(Vector2 q, float top, float slope, float width)
        {
            float t = (q.X - (q.Y - top) * slope) / 10f;
            return (MathF.Abs(t - MathF.Floor(t) - 0.5f) * 10f - width / 2) / MathF.Sqrt(1 + slope * slope);
        }
        p.FillDistance(0, h, Tex, h + lineH, q => Threads(q, h, 28f / lineH, 1.2f), thread.WithAlpha(150));
        p.FillDistance(0, h, Tex, h + lineH, q => Threads(q, h, -28f / lineH, 1.0f), new Color(0, 0, 0, 30));

        // Handles: two-colour turned bands.
        float hy = Tex * 0.75f;
        p.RoundedRect(-1, hy, Tex + 2, Tex * 0.25f, 0, trim);
        for (int k = 0; k < 4; k++) p.RoundedRect(-1, hy + 2 + k * 8, Tex + 2, 3, 0, baseC);
        p.RoundedRect(-1, hy + 26, Tex + 2, 6, 0, accent);
        return p.Target;
    }
}
