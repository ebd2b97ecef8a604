using System.Numerics;
using KiteDuel.Engine.Rendering;

namespace KiteDuel.Game.Art;

/// <summary>
/// The fighter kite: its sail mesh, the 39 patterns of each of the two collections, and the spinner ornament
/// of the festival kite. Authored large (nose at y ≈ 4.6, tail flap down to y ≈ −5); the flying kite scales it.
/// The decorated face is the one the flyer sees, looking along +Z, so it faces −Z.
/// </summary>
public static class KiteArt
{
    public const int PatternCount = 39;
    public const int ShopCount = 15;

    private static readonly Color Bamboo = new(214, 178, 118);
    private static readonly Color BambooDark = new(168, 128, 74);

    // ---------------------------------------------------------------- mesh

    public static Mesh KiteMesh() => ArtCache.Get("kite.mesh", BuildKiteMesh);

    private static Mesh BuildKiteMesh()
    {
        var b = new MeshBuilder();
        const int n = 14;
        var nose = new Vector2(0, KiteShape.NoseY);
        var right = new Vector2(KiteShape.HalfWidth, KiteShape.WingY);
        var tip = new Vector2(0, KiteShape.TipY);
        var left = new Vector2(-KiteShape.HalfWidth, KiteShape.WingY);

        // The sail: a bilinear patch over the four corners, edges curved by the width profile.
        int start = b.VertexCount;
        for (int j = 0; j <= n; j++)
            for (int i = 0; i <= n; i++)
            {
                float s = i / (float)n, t = j / (float)n;
                var top = Vector2.Lerp(nose, right, s);
                var bottom = Vector2.Lerp(left, tip, s);
                var q = Vector2.Lerp(top, bottom, t);
                q.X *= KiteShape.WidthFactor(q.Y);
                b.AddVertex(SailPoint(q.X, q.Y), SailNormal(q.X, q.Y), KiteShape.Uv(q.X, q.Y));
            }
        int row = n + 1;
        for (int j = 0; j < n; j++)
            for (int i = 0; i < n; i++)
            {
                int a = start + j * row + i;
                b.AddTriangleFacingNormals(a, a + 1, a + row + 1);
                b.AddTriangleFacingNormals(a, a + row + 1, a + row);
            }

        // The tail flap, just behind the sail so the overlap never flickers.
        {
            var fa = new Vector2(0, KiteShape.TipY + 0.45f);
            var fl = new Vector2(-KiteShape.FlapHalfWidth, KiteShape.FlapBottomY);
            var fr = new Vector2(KiteShape.FlapHalfWidth, KiteShape.FlapBottomY);
            var fm = new Vector2(0, KiteShape.FlapBottomY + 0.22f);
            var back = new Vector3(0, 0, 0.035f);
            int ia = b.AddVertex(SailPoint(fa.X, fa.Y) + back, -Vector3.UnitZ, KiteShape.Uv(fa.X, fa.Y));
            int il = b.AddVertex(SailPoint(fl.X, fl.Y) + back, -Vector3.UnitZ, KiteShape.Uv(fl.X, fl.Y));
            int im = b.AddVertex(SailPoint(fm.X, fm.Y) + back, -Vector3.UnitZ, KiteShape.Uv(fm.X, fm.Y));
            int ir = b.AddVertex(SailPoint(fr.X, fr.Y) + back, -Vector3.UnitZ, KiteShape.Uv(fr.X, fr.Y));
            b.AddTriangleFacingNormals(ia, il, im);
            b.AddTriangleFacingNormals(ia, im, ir);
        }

        // Sticks sit on the flyer's side of the sail; their uvs point at the white block of every pattern.
        var stickUv = KiteCanvas.WhiteUv;
        var spine = new List<Vector3>();
        for (int k = 0; k <= 12; k++)
        {
            float y = KiteShape.NoseY + 0.12f - k / 12f * (KiteShape.NoseY - KiteShape.TipY + 0.18f);
            spine.Add(SailPoint(0, y) + new Vector3(0, 0, -0.07f));
        }
        AddStick(b, spine, 0.075f, Bamboo, stickUv);

        var bow = new List<Vector3>();
        const float peak = 2.75f;
        for (int k = 0; k <= 24; k++)
        {
            float x = -KiteShape.HalfWidth * 1.01f + k / 24f * KiteShape.HalfWidth * 2.02f;
            float nx = x / KiteShape.HalfWidth;
            float y = KiteShape.WingY + (peak - KiteShape.WingY) * (1 - nx * nx);
            bow.Add(SailPoint(x, y) + new Vector3(0, 0, -0.1f - 0.05f * (1 - nx * nx)));
        }
        AddStick(b, bow, 0.06f, BambooDark, stickUv);

        // Small knots of thread where the bridle holds the spine.
        int knots = b.VertexCount;
        foreach (float y in new[] { peak - 0.05f, -2.6f })
            b.AddSphere(SailPoint(0, y) + new Vector3(0, 0, -0.12f), 0.14f, 8, 5, new Color(236, 232, 222));
        b.SetUvs(knots, stickUv);
        return b.Build("kite");
    }

    /// <summary>Stick vertices sample the texture's white corner, so the bamboo colour shows as it is.</summary>
    private static void AddStick(MeshBuilder b, List<Vector3> path, float radius, Color color, Vector2 uv)
    {
        int first = b.VertexCount;
        b.AddTube(path, radius, 6, color);
        b.SetUvs(first, uv);
    }

    private static Vector3 SailPoint(float x, float y) => new(x, y, KiteShape.BowZ(x, y));

    private static Vector3 SailNormal(float x, float y)
    {
        const float e = 0.01f;
        float dzdx = (KiteShape.BowZ(x + e, y) - KiteShape.BowZ(x - e, y)) / (2 * e);
        float dzdy = (KiteShape.BowZ(x, y + e) - KiteShape.BowZ(x, y - e)) / (2 * e);
        return Vector3.Normalize(new Vector3(dzdx, dzdy, -1));
    }

    // ---------------------------------------------------------------- spinner

    /// <summary>
    /// A paper pinwheel with a ribbon ring, for the festival kite. It spins about its local Z axis, centred at
    /// the origin, about 3.6 units across; the game places it over the crossing of the sticks.
    /// </summary>
    public static Mesh ExtraSpinnerMesh() => ArtCache.Get("kite.spinner", BuildSpinner);

    private static Mesh BuildSpinner()
    {
        var b = new MeshBuilder();
        Color[] vanes = [new(255, 153, 51), new(214, 36, 159), new(255, 200, 40), new(76, 175, 80)];
        const float r = 1.6f;
        const int count = 8;
        for (int k = 0; k < count; k++)
        {
            float a0 = k * MathF.Tau / count;
            var c = vanes[k % vanes.Length];
            var tipDir = new Vector3(MathF.Cos(a0), MathF.Sin(a0), 0);
            var sideDir = new Vector3(MathF.Cos(a0 + 0.72f), MathF.Sin(a0 + 0.72f), 0);
            // Each vane is a wide paper sector, its tip curled back like folded paper; the folded half is darker.
            int o = b.AddVertex(new Vector3(0, 0, -0.02f), -Vector3.UnitZ, KiteCanvas.WhiteUv, c);
            int t = b.AddVertex(tipDir * r + new Vector3(0, 0, 0.22f), Vector3.Normalize(new Vector3(0, 0, -1) + tipDir * 0.2f), KiteCanvas.WhiteUv, c);
            int s = b.AddVertex(sideDir * r * 0.92f, -Vector3.UnitZ, KiteCanvas.WhiteUv, c.Scale(0.72f));
            int m = b.AddVertex((tipDir + sideDir) * 0.5f * r * 0.55f, -Vector3.UnitZ, KiteCanvas.WhiteUv, c.Scale(0.86f));
            b.AddTriangleFacingNormals(o, t, m);
            b.AddTriangleFacingNormals(m, t, s);
        }
        // Ribbon ring round the vanes, and the hub.
        b.AddRing(new Vector3(0, 0, 0.05f), -Vector3.UnitZ, r * 1.02f, r * 1.14f, 32, new Color(255, 255, 255));
        b.AddRing(new Vector3(0, 0, 0.051f), Vector3.UnitZ, r * 1.02f, r * 1.14f, 32, new Color(255, 255, 255));
        b.AddCylinder(new Vector3(0, 0, 0.12f), new Vector3(0, 0, -0.16f), 0.16f, 12, new Color(255, 215, 64));
        b.AddSphere(new Vector3(0, 0, -0.18f), 0.13f, 10, 6, new Color(220, 40, 60));
        b.SetUvs(0, KiteCanvas.WhiteUv);
        return b.Build("kite.spinner");
    }

    // ---------------------------------------------------------------- materials

    public static Material KiteMaterial(int set, int index) =>
        ArtCache.Get($"kite.mat.{set}.{index}", () => new Material($"kite_{set}_{index}", Color.White, KitePattern(set, index))
        {
            DoubleSided = true,
        });

    // ---------------------------------------------------------------- patterns

    public static Texture KitePattern(int set, int index)
    {
        if (set is not (1 or 2)) throw new ArgumentOutOfRangeException(nameof(set), "kite sets are 1 and 2");
        if (index < 1 || index > PatternCount) throw new ArgumentOutOfRangeException(nameof(index), "kite patterns are 1..39");
        return ArtCache.Get($"kite.tex.{set}.{index}", () => KitePatterns.Paint(set, index));
    }
}
