/*
 * Builds the kite tails procedurally: a mesh and a matching banded material for each entry in one
 * design table. Callers pass an index to Tail or TailMaterial, which check it, then go through
 * ArtCache so that the building work sits in a delegate. The same colour bands feed both halves,
 * as stripes painted on the texture and as vertex colours chosen by the shape builders. Shapes mix
 * solid parts with ribbons in one MeshBuilder, so each builder finishes its solid parts and moves
 * their UVs to the white header before it adds ribbons, whose UVs must survive.
 */
using System.Numerics;
using KiteDuel.Engine.Rendering;
using static KiteDuel.Game.Art.ArtCache;

namespace KiteDuel.Game.Art;

/// <summary>
/// Tails hung under the kite's bottom tip: each hangs from its origin (top at y = 0) down to about y = −12,
/// in the kite's large units, lying near the XY plane like the sail. Ribbons take their stripes from the
/// tail's texture; solid parts (cords, beads, paper flags) use its white top rows and their vertex colour.
/// </summary>
public static class TailArt
{
    public static int Count => Designs.Length;

    private const int TexW = 32, TexH = 128, WhiteRows = 4;
    /// <summary>
    /// Row 1's centre, with white rows 0 and 2 on either side, so blending with a neighbouring row
    /// still gives white.
    /// </summary>
    private static readonly Vector2 WhiteUv = new(0.5f, 1.5f / TexH);
    /// <summary>
    /// Starts one row below the header (5/128), which keeps white from bleeding into a ribbon's top
    /// edge.
    /// </summary>
    private const float RibbonV0 = (WhiteRows + 1f) / TexH;

    /// <summary>
    /// Builders index Bands directly, some as far as c[3], so shortening a design's list can throw
    /// while its mesh is built.
    /// </summary>
    private sealed record Design(string Name, Color[] Bands, Action<MeshBuilder, Color[]> Build);

    private static readonly Color Saffron = Hex(0xFF9933), Magenta = Hex(0xD81B8C), Gold = Hex(0xFFC72C), Leaf = Hex(0x43A047),
        Cream = Hex(0xFFFAF0), Crimson = Hex(0xD7263D), Sky = Hex(0x29B6F6), Purple = Hex(0x8E24AA), Emerald = Hex(0x00A86B),
        Teal = Hex(0x00838F), Pink = Hex(0xFF80BF), Orange = Hex(0xFF6D00);

    /// <summary>
    /// Must stay below the colour fields: static initialisers run in textual order, and the bands
    /// would otherwise copy colours not yet set.
    /// </summary>
    private static readonly Design[] Designs =
    [
        new("double_ribbon", [Magenta, Gold, Magenta, Saffron], DoubleRibbon),
        new("tassel", [Crimson, Gold, Crimson, Orange], Tassel),
        new("paper_chain", [Saffron, Magenta, Leaf, Sky, Gold], PaperChain),
        new("streamer", [Crimson, Orange, Gold, Leaf, Sky, Purple], Streamer),
        new("bow", [Emerald, Cream, Emerald, Teal], Bow),
        new("pompoms", [Pink, Cream, Pink, Magenta], Pompoms),
    ];

    /// <summary>
    /// Check runs while the key is being formed, so a bad index throws before the cache is asked
    /// for anything.
    /// </summary>
    public static Mesh Tail(int i) => ArtCache.Get($"tail.mesh.{Check(i)}", () =>
    {
        var b = new MeshBuilder();
        Designs[i].Build(b, Designs[i].Bands);
        return b.Build($"tail_{Designs[i].Name}");
    });

    /// <summary>
    /// The texture is fetched inside this delegate, so ArtCache.Get has to allow nested calls.
    /// Ribbons and flags are single sheets, hence DoubleSided.
    /// </summary>
    public static Material TailMaterial(int i) => ArtCache.Get($"tail.mat.{Check(i)}", () =>
        new Material($"tail_{Designs[i].Name}", Color.White, TailTexture(i)) { DoubleSided = true });

    private static int Check(int i)
    {
        // The cast turns a negative index into a huge value, so one comparison covers both ends of
        // the range.
        if ((uint)i >= (uint)Designs.Length) throw new ArgumentOutOfRangeException(nameof(i), $"tails are 0..{Designs.Length - 1}");
        return i;
    }

    /// <summary>Bands across the length of a ribbon, with a bright edge line, under a white header.</summary>
    private static Texture TailTexture(int i) => ArtCache.Get($"tail.tex.{i}", () =>
    {
        var bands = Designs[i].Bands;
        var p = Painter.Create($"tail_{Designs[i].Name}", TexW, TexH);
        p.Fill(Color.White);
        float usable = TexH - WhiteRows;
        // The band list is repeated twice down the ribbon: four bands give 124 / 8 = 15.5 rows
        // each.
        float bandH = usable / (bands.Length * 2f);
        // Each band runs 0.6 of a row into the next, which then paints over it, so no white seam
        // shows. Starting at -1 and overshooting the width keeps the soft side edges off the
        // texture.
        for (int k = 0; k < bands.Length * 2; k++)
            p.RoundedRect(-1, WhiteRows + k * bandH, TexW + 2, bandH + 0.6f, 0, bands[k % bands.Length]);
        // Pale edge lines along the ribbon and a soft sheen down the middle.
        p.RoundedRect(1, WhiteRows, 2.5f, usable, 0, new Color(255, 255, 255, 150));
        p.RoundedRect(TexW - 3.5f, WhiteRows, 2.5f, usable, 0, new Color(255, 255, 255, 150));
        p.RoundedRect(TexW * 0.42f, WhiteRows, TexW * 0.16f, usable, 0, new Color(255, 255, 255, 40));
        // Stays last: it writes pixels directly to undo any tint that soft band edges left in the
        // header, which solid parts need pure white.
        for (int y = 0; y < WhiteRows; y++)
            for (int x = 0; x < TexW; x++) p.Target[x, y] = Color.White;
        return p.Target;
    });

    // ---- shapes ----

    /// <summary>A ribbon swaying down from <paramref name="top"/>, tapering toward its end.</summary>
    private static void Ribbon(MeshBuilder b, Vector3 top, float length, float width, float sway, float phase,
        float endWidth = 0.35f, int steps = 28, float twist = 0.25f, float drift = 0f)
    {
        // Holds steps + 1 points, both ends included; steps must be at least 1, or t becomes 0 /
        // 0.
        var path = new List<Vector3>(steps + 1);
        var widths = new List<float>(steps + 1);
        for (int k = 0; k <= steps; k++)
        {
            float t = k / (float)steps;
            // Scaling by t makes the offset zero at the start, so the ribbon hangs exactly from
            // top whatever its phase, and swings wider lower down.
            float x = sway * MathF.Sin(t * MathF.PI * 1.6f + phase) * t + drift * t;
            float z = twist * MathF.Sin(t * MathF.PI * 2.2f + phase) * t;
            path.Add(top + new Vector3(x, -length * t, z));
            // Falls linearly from width to width * endWidth: 0.75 with the default 0.35 ends near
            // 0.26.
            widths.Add(width * (1 - t * (1 - endWidth)));
        }
        // v runs along the strip, below the texture's white header rows.
        b.AddRibbon(path, widths, Vector3.UnitX, -Vector3.UnitZ, v0: RibbonV0, v1: 1f);
    }

    private static void Solid(MeshBuilder b, int first) => b.SetUvs(first, WhiteUv);

    /// <summary>
    /// Takes its own start index, so it can be called after ribbons without touching their UVs.
    /// </summary>
    private static void Knot(MeshBuilder b, Color c, float r = 0.35f)
    {
        int first = b.VertexCount;
        b.AddSphere(new Vector3(0, -r, 0), r, 10, 6, c); // its top touches the kite at the origin
        Solid(b, first);
    }

    private static void DoubleRibbon(MeshBuilder b, Color[] c)
    {
        Ribbon(b, new Vector3(-0.15f, -0.2f, 0), 11.8f, 0.75f, 0.9f, 0.0f, drift: -1.2f);
        // The small z offset separates the two sheets where they overlap at the top; a different
        // phase and opposite drift part them below.
        Ribbon(b, new Vector3(0.15f, -0.2f, 0.02f), 11.2f, 0.75f, 0.9f, 1.9f, drift: 1.1f);
        Knot(b, c[1]);
    }

    private static void Tassel(MeshBuilder b, Color[] c)
    {
        int first = b.VertexCount;
        var cord = new List<Vector3>();
        for (int k = 0; k <= 10; k++)
        {
            float t = k / 10f;
            cord.Add(new Vector3(0.25f * MathF.Sin(t * 3f), -4.2f * t, 0));
        }
        b.AddTube(cord, 0.07f, 6, c[0]);
        // The whole head and the threads are placed from the cord's last point, so reshaping the
        // cord carries them along.
        var cap = cord[^1];
        b.AddSphere(cap + new Vector3(0, -0.2f, 0), 0.38f, 10, 6, c[1]);
        b.AddCone(cap + new Vector3(0, -0.35f, 0), cap + new Vector3(0, -1.5f, 0), 0.5f, 12, c[1]);
        b.AddCylinder(cap + new Vector3(0, -0.9f, 0), cap + new Vector3(0, -1.1f, 0), 0.56f, 12, c[0]);
        Solid(b, first);
        // Threads fan out under the cap.
        const int strands = 9;
        for (int s = 0; s < strands; s++)
        {
            // Runs from -0.5 to 0.5 across the strands. The middle one (s = 4) is 6.6 long and
            // drops straight, while the outer ones are 5.9 and drift 0.7 outward.
            float f = s / (strands - 1f) - 0.5f;
            var top = cap + new Vector3(f * 0.6f, -1.0f, (s % 3 - 1) * 0.1f);
            Ribbon(b, top, 6.6f - MathF.Abs(f) * 1.4f, 0.26f, 0.25f, s * 0.7f, 0.6f, 14, 0.1f, f * 1.4f);
        }
        Knot(b, c[3], 0.25f);
    }

    private static void PaperChain(MeshBuilder b, Color[] c)
    {
        int first = b.VertexCount;
        var cord = new List<Vector3>();
        for (int k = 0; k <= 24; k++)
        {
            float t = k / 24f;
            cord.Add(new Vector3(0.6f * MathF.Sin(t * MathF.PI * 1.4f) * t, -12f * t, 0.2f * MathF.Sin(t * 5f) * t));
        }
        b.AddTube(cord, 0.045f, 5, new Color(245, 240, 230));
        // Paper triangles hang point-down from the cord, two per joint so they read from both sides.
        for (int k = 1; k < cord.Count; k += 2)
        {
            var at = cord[k];
            // k is odd, so k / 2 counts 0, 1, 2 and moves on one colour per flag, wrapping at the
            // sixth.
            var col = c[(k / 2) % c.Length];
            float w = 0.55f, h = 0.95f;
            var n = -Vector3.UnitZ;
            int a = b.AddVertex(at + new Vector3(-w, 0, 0), n, WhiteUv, col);
            int bb = b.AddVertex(at + new Vector3(w, 0, 0), n, WhiteUv, col);
            int d = b.AddVertex(at + new Vector3(0.05f * (k % 3 - 1), -h, 0.05f), n, WhiteUv, col.Scale(0.85f));
            b.AddTriangleFacingNormals(a, bb, d);
        }
        Solid(b, first);
        Knot(b, c[0], 0.22f);
    }

    private static void Streamer(MeshBuilder b, Color[] c)
    {
        Ribbon(b, new Vector3(0, -0.1f, 0), 12f, 1.3f, 1.4f, 0.6f, 0.15f, 40, 0.45f);
        Knot(b, c[2], 0.3f);
    }

    private static void Bow(MeshBuilder b, Color[] c)
    {
        int first = b.VertexCount;
        // Two loops either side of a knot, each a fan of triangles puffed forward a little.
        foreach (float side in new[] { -1f, 1f })
        {
            var centre = new Vector3(0, -1.0f, 0);
            int hub = b.AddVertex(centre, -Vector3.UnitZ, WhiteUv, c[0]);
            const int seg = 10;
            // The rim vertices follow consecutively from here, seg + 1 of them, which the triangle
            // loop relies on.
            int ring = b.VertexCount;
            for (int k = 0; k <= seg; k++)
            {
                float a = -0.9f + k / (float)seg * 1.8f;
                // The loop is widest at 1.5 in the middle (a = 0) and narrows to about 1.14 at
                // either end.
                float r = 1.5f * (0.75f + 0.25f * MathF.Cos(a * 1.7f));
                var p = centre + new Vector3(side * MathF.Cos(a) * r, MathF.Sin(a) * r * 0.85f, -0.25f * MathF.Cos(a * 1.2f));
                b.AddVertex(p, Vector3.Normalize(new Vector3(side * 0.2f, 0, -1)), WhiteUv, Color.Lerp(c[0], c[3], k / (float)seg * 0.5f));
            }
            // Mirroring by side reverses the vertex order, so facing is taken from the normals
            // instead.
            for (int k = 0; k < seg; k++) b.AddTriangleFacingNormals(hub, ring + k, ring + k + 1);
        }
        b.AddEllipsoid(new Vector3(0, -1.0f, -0.05f), new Vector3(0.35f, 0.42f, 0.2f), 10, 6, c[3]);
        // Ends at -0.8, inside the knot, whose top is at -0.58.
        b.AddTube([new Vector3(0, 0, 0), new Vector3(0, -0.8f, 0)], 0.06f, 5, c[3]);
        Solid(b, first);
        Ribbon(b, new Vector3(-0.15f, -1.2f, 0.02f), 10.8f, 0.6f, 0.6f, 0.4f, 0.7f, 26, 0.2f, -1.6f);
        Ribbon(b, new Vector3(0.15f, -1.2f, 0.03f), 10.2f, 0.6f, 0.6f, 2.4f, 0.7f, 26, 0.2f, 1.5f);
    }

    private static void Pompoms(MeshBuilder b, Color[] c)
    {
        int first = b.VertexCount;
        var cord = new List<Vector3>();
        for (int k = 0; k <= 20; k++)
        {
            float t = k / 20f;
            cord.Add(new Vector3(0.45f * MathF.Sin(t * MathF.PI * 2f) * t, -10.4f * t, 0));
        }
        b.AddTube(cord, 0.05f, 5, c[3]);
        for (int k = 4; k <= 20; k += 4)
        {
            // Balls grow down the cord, from 0.43 at k = 4 to 0.75 at k = 20.
            float r = 0.35f + k * 0.02f;
            b.AddSphere(cord[k], r, 10, 7, c[(k / 4) % 2 == 0 ? 0 : 3]);
            // A pale band round each ball's middle.
            b.AddCylinder(cord[k] - new Vector3(0, r * 0.12f, 0), cord[k] + new Vector3(0, r * 0.12f, 0), r * 1.03f, 14, c[1], caps: false);
        }
        Solid(b, first);
        // Starts 0.3 below the cord's end, inside the last ball, which hides the ribbon's top
        // edge.
        Ribbon(b, cord[^1] + new Vector3(0, -0.3f, 0), 1.6f, 0.45f, 0.2f, 0f, 0.4f, 6, 0.05f);
        Knot(b, c[3], 0.22f);
    }
}
