using System.Numerics;
using KiteDuel.Engine.Rendering;
using static KiteDuel.Game.Art.ArtCache;

namespace KiteDuel.Game.Art;

/// <summary>
/// The world around the flyer: sky, sun and clouds, the city on the horizon, the player's rooftop, grass,
/// ground and the gulls that cross the sky.
/// </summary>
public static class SceneryArt
{
    // ---------------------------------------------------------------- sky

    /// <summary>Tall sky strip, top row the zenith: deep blue down to a hazy warm horizon.</summary>
    public static Texture SkyGradient() => ArtCache.Get("sky.gradient", () =>
    {
        var p = Painter.Create("sky_gradient", 8, 512);
        p.LinearGradient(Vector2.Zero, new Vector2(0, 512),
        [
            (0f, Hex(0x0D3B8C)), (0.35f, Hex(0x2F73C9)), (0.62f, Hex(0x6FA8E0)), (0.8f, Hex(0xB9D3EA)),
            (0.9f, Hex(0xF3D9B8)), (1f, Hex(0xF7C89A)),
        ]);
        return p.Target;
    });

    /// <summary>The sun: a bright disc in a soft glow that fades to transparent.</summary>
    public static Texture Sun() => ArtCache.Get("sky.sun", () =>
    {
        var p = Painter.Create("sun", 128, 128);
        var c = new Vector2(64, 64);
        p.RadialGradient(c, 64, [(0f, new Color(255, 245, 210, 200)), (0.3f, new Color(255, 226, 160, 110)), (0.6f, new Color(255, 200, 120, 35)), (1f, new Color(255, 190, 110, 0))]);
        p.Softness = 2f;
        p.Circle(c, 20, new Color(255, 252, 236));
        p.Softness = 1f;
        return p.Target;
    });

    public const int CloudCount = 4;

    /// <summary>Fluffy cloud sprite <paramref name="i"/> (0..3): white puffs, greyer underneath, soft alpha edges.</summary>
    public static Texture Cloud(int i)
    {
        if ((uint)i >= CloudCount) throw new ArgumentOutOfRangeException(nameof(i), "clouds are 0..3");
        return ArtCache.Get($"sky.cloud.{i}", () => PaintCloud(i));
    }

    private static Texture PaintCloud(int i)
    {
        const int w = 256, h = 128;
        var tex = new Texture($"cloud_{i}", w, h);
        // The cloud is a union of spheres sitting on a flat base; each pixel is shaded by the nearest surface,
        // lit from above and a little in front, which gives the puffs their round tops.
        var puffs = new List<(Vector2 C, float R)>();
        int count = 7 + i * 2;
        float spread = w - 70 - (i == 3 ? 50 : 0);
        for (int k = 0; k < count; k++)
        {
            float t = k / (count - 1f);
            float bump = MathF.Sin(t * MathF.PI);
            float r = 14 + bump * (22 + 12 * Painter.Hash(k, i, 11));
            float x = w / 2f + (t - 0.5f) * spread + (Painter.Hash(k, i, 7) - 0.5f) * 14;
            float y = h * 0.74f - r * 0.55f - bump * 10 * Painter.Hash(k, i, 13);
            puffs.Add((new Vector2(x, MathF.Max(y, r + 6)), r));
        }
        // A second layer of smaller puffs on top for a cauliflower crown.
        for (int k = 0; k < 3 + i; k++)
        {
            float t = (k + 0.5f) / (3 + i);
            float r = 12 + 8 * Painter.Hash(k, i, 17);
            float x = w / 2f + (t - 0.5f) * spread * 0.6f;
            float y = h * 0.38f - 6 * Painter.Hash(k, i, 19);
            puffs.Add((new Vector2(x, MathF.Max(y, r + 5)), r));
        }
        float baseY = h * 0.8f;
        var toLight = Vector3.Normalize(new Vector3(-0.3f, -0.85f, 0.45f)); // up and to the left, in picture space
        // Height of the puff surface, blended smoothly where spheres meet (a soft maximum), plus coverage.
        var height = new float[w * h];
        var alpha = new float[w * h];
        const float blend = 5f;
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                var p = new Vector2(x + 0.5f, y + 0.5f);
                float d = float.MaxValue, sum = 0;
                foreach (var (c, r) in puffs)
                {
                    float dist = Vector2.Distance(p, c);
                    d = MathF.Min(d, dist - r);
                    if (dist < r) sum += MathF.Exp(MathF.Sqrt(r * r - dist * dist) / blend);
                }
                height[y * w + x] = sum > 0 ? blend * MathF.Log(sum) : 0;
                d = MathF.Max(d, p.Y - baseY);
                d += (Painter.Fbm(x, y, 10, 40 + i, 2) - 0.5f) * 6f;
                alpha[y * w + x] = Math.Clamp(0.5f - d / 5f, 0f, 1f);
            }
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                float a = alpha[y * w + x];
                if (a <= 0) { tex[x, y] = new Color(255, 255, 255, 0); continue; }
                float hx = height[y * w + Math.Min(w - 1, x + 1)] - height[y * w + Math.Max(0, x - 1)];
                float hy = height[Math.Min(h - 1, y + 1) * w + x] - height[Math.Max(0, y - 1) * w + x];
                var n = Vector3.Normalize(new Vector3(-hx * 0.5f, -hy * 0.5f, 1f));
                float lit = Math.Clamp(Vector3.Dot(n, toLight), 0f, 1f);
                float under = Math.Clamp((y - h * 0.45f) / (baseY - h * 0.45f), 0f, 1f);
                float f = 0.5f + 0.55f * lit - 0.12f * under;
                var col = Color.Lerp(new Color(176, 190, 214), new Color(255, 255, 255), Math.Clamp(f, 0f, 1f));
                tex[x, y] = col.WithAlpha((byte)(a * 240));
            }
        return tex;
    }

    // ---------------------------------------------------------------- city

    private const int CityTex = 128;
    // Atlas: the whole texture tiles as a facade (4 x 4 windows); solid parts sample the plain pillar at u ≈ 0.03.
    private static readonly Vector2 Plain = new(2f / CityTex, 64f / CityTex);

    public static Material CityMaterial() => ArtCache.Get("city.mat", () =>
        new Material("city", Color.White, CityTexture()));

    /// <summary>The city without its windows, for the lowest graphics quality: the facades' own colours, a shade darker.</summary>
    public static Material CityPlainMaterial() => ArtCache.Get("city.mat.plain", () =>
        new Material("city plain", new Color(214, 208, 200)));

    /// <summary>Four floors by four bays of windows, some lit warm, that tile across every facade.</summary>
    public static Texture CityTexture() => ArtCache.Get("city.tex", () =>
    {
        var p = Painter.Create("city_facade", CityTex, CityTex);
        p.Fill(new Color(236, 230, 220));
        p.Noise(0.05f, 16, 5, 2);
        const float bay = CityTex / 4f;
        for (int fy = 0; fy < 4; fy++)
        {
            // A slab edge under each floor.
            p.RoundedRect(0, fy * bay + bay - 4, CityTex, 3, 0, new Color(200, 192, 180));
            for (int fx = 0; fx < 4; fx++)
            {
                float hsh = Painter.Hash(fx, fy, 99);
                var glass = hsh > 0.72f ? new Color(255, 214, 130) : hsh > 0.45f ? new Color(92, 112, 134) : new Color(70, 86, 104);
                float x = fx * bay + 9, y = fy * bay + 7;
                p.RoundedRect(x - 1.5f, y - 1.5f, bay - 15, bay - 13, 2, new Color(170, 160, 150));
                p.RoundedRect(x, y, bay - 18, bay - 16, 1.5f, glass);
                if (hsh < 0.3f) p.RoundedRect(x, y, bay - 18, (bay - 16) * 0.5f, 0, new Color(200, 110, 80)); // a shade pulled down
                p.RoundedRect(x + (bay - 18) / 2 - 0.6f, y, 1.2f, bay - 16, 0, new Color(60, 60, 60, 120));
            }
        }
        // The plain pillar column at the left edge of each tile.
        p.RoundedRect(0, 0, 5, CityTex, 0, new Color(236, 230, 220));
        p.Target.Repeat = true;
        return p.Target;
    });

    private static readonly Color[] Facades =
    [
        Hex(0xF3E5C8), Hex(0xE8C9A0), Hex(0xF2D0C4), Hex(0xD9E4EC), Hex(0xFFFFFF), Hex(0xE6D3B3), Hex(0xF6E7A8),
        Hex(0xCFE3D3), Hex(0xE9B8A8), Hex(0xDCCFE8),
    ];

    /// <summary>
    /// A stretch of skyline about 80 units wide along X and 20 deep (z from 0 to about 20), ground at y = 0:
    /// blocks of flats, a domed hall with minarets, water tanks and a clock tower among them. Place several,
    /// turned and pushed out, to ring the horizon; different seeds give different streets.
    /// </summary>
    /// <remarks>
    /// The skyline is seen a few hundred units away: round things have as many sides as still read round a
    /// few pixels across, rails and posts are flat strips, and faces buried in the ground or inside another
    /// part are left out.
    /// </remarks>
    public static Mesh CityBlock(int seed) => ArtCache.Get($"city.block.{seed}", () => BuildCity(seed, plain: false));

    /// <summary>
    /// The same stretch of skyline for the lowest graphics quality, at about a third of the triangles: the same
    /// buildings in the same places and colours and the same landmarks and trees, without the roof clutter
    /// (tanks, stair rooms, railings, parapets), the faces turned away from the player, and with fewer sides to
    /// round things.
    /// </summary>
    public static Mesh CityBlockPlain(int seed) => ArtCache.Get($"city.block.plain.{seed}", () => BuildCity(seed, plain: true));

    private static Mesh BuildCity(int seed, bool plain)
    {
        var b = new MeshBuilder();
        var rng = new Random(seed * 7919 + 17);
        float Next(float lo, float hi) => lo + (float)rng.NextDouble() * (hi - lo);

        // Three staggered rows; the back rows are taller so they show over the front.
        for (int row = 0; row < 3; row++)
        {
            float x = -40f + Next(0, 2);
            while (x < 40f)
            {
                float w = Next(3f, 7f), d = Next(3f, 6f);
                float h = Next(2.5f, 6f) + row * Next(1.5f, 4f) + (rng.NextDouble() < 0.12 ? Next(4f, 9f) : 0);
                var centre = new Vector3(x + w / 2, 0, row * 6.5f + Next(0, 2.5f));
                var facade = Facades[rng.Next(Facades.Length)];
                Building(b, centre, new Vector3(w, h, d), facade, plain);
                double feature = rng.NextDouble();
                var roof = centre + new Vector3(0, h, 0);
                // The plain skyline draws the same numbers, so its buildings stand where the full one's do.
                if (feature < 0.35)
                {
                    var at = roof + new Vector3(Next(-w / 4, w / 4), 0, Next(-d / 4, d / 4));
                    float r = Next(0.45f, 0.7f);
                    if (!plain) WaterTank(b, at, r);
                }
                else if (feature < 0.5)
                {
                    var at = roof + new Vector3(Next(-w / 4, w / 4), 0, 0);
                    if (!plain) StairRoom(b, at, facade);
                }
                else if (feature < 0.58 && !plain) Railing(b, roof, w, d);
                x += w + Next(0.2f, 1.2f);
            }
        }

        // Landmarks, placed and chosen by the seed: a domed hall with minarets, a clock tower or a water tower.
        var hall = new Vector3(Next(-25, 5), 0, 14f);
        var tower = new Vector3(Next(12, 30), 0, 10f);
        if (seed % 2 == 0) Hall(b, hall, plain);
        if (seed % 3 == 0) ClockTower(b, tower, plain);
        else if (seed % 3 == 1) WaterTower(b, tower, plain);

        AddTrees(b, rng, plain);
        return b.Build(plain ? $"city_plain_{seed}" : $"city_{seed}");
    }

    /// <summary>
    /// A thin upright piece across the street, a face each way: rails, posts and clock hands too fine to show
    /// a side.
    /// </summary>
    private static void Strip(MeshBuilder b, Vector3 centre, float width, float height, Color c)
    {
        b.AddRect(centre, new(width / 2, 0, 0), new(0, height / 2, 0), c);
        b.AddRect(centre, new(-width / 2, 0, 0), new(0, height / 2, 0), c);
    }

    private static void Hall(MeshBuilder b, Vector3 hall, bool plain)
    {
        Building(b, hall, new Vector3(10f, 7f, 7f), Hex(0xF5EEE0), plain);
        Dome(b, hall + new Vector3(0, 7f, 0), 3.2f, Hex(0xF8F4EA), plain ? 8 : 12, plain ? 4 : 6, plain);
        Dome(b, hall + new Vector3(-3.8f, 7f, -1.8f), 1.1f, Hex(0xF8F4EA), plain ? 6 : 8, plain ? 3 : 4, plain);
        Dome(b, hall + new Vector3(3.8f, 7f, -1.8f), 1.1f, Hex(0xF8F4EA), plain ? 6 : 8, plain ? 3 : 4, plain);
        Minaret(b, hall + new Vector3(-6f, 0, 0), 16f, plain);
        Minaret(b, hall + new Vector3(6f, 0, 0), 16f, plain);
    }

    private static void ClockTower(MeshBuilder b, Vector3 tower, bool plain)
    {
        Building(b, tower, new Vector3(3f, 15f, 3f), Hex(0xD7A86E), plain);
        int first = b.VertexCount;
        // The head overhangs the shaft high above the eye, so its underside shows: a whole box.
        b.AddBox(tower + new Vector3(0, 16f, 0), new Vector3(3.4f, 2f, 3.4f), Hex(0xC58F55));
        b.AddCone(tower + new Vector3(0, 17f, 0), tower + new Vector3(0, 20f, 0), 2.3f, 4, Hex(0x8E3B2E));
        b.AddDisc(tower + new Vector3(0, 16f, -1.72f), -Vector3.UnitZ, 0.75f, plain ? 8 : 12, Hex(0xFFF8E1));
        Strip(b, tower + new Vector3(0, 16.25f, -1.75f), 0.08f, 0.55f, Hex(0x333333));
        Strip(b, tower + new Vector3(0.2f, 16f, -1.75f), 0.4f, 0.07f, Hex(0x333333));
        b.SetUvs(first, Plain);
    }

    /// <summary>A tall concrete tank on legs, a landmark over the low roofs.</summary>
    private static void WaterTower(MeshBuilder b, Vector3 at, bool plain)
    {
        int sides = plain ? 6 : 10;
        int first = b.VertexCount;
        var concrete = Hex(0xCFC6B8);
        foreach (var (sx, sz) in new[] { (-1, -1), (1, -1), (-1, 1), (1, 1) })
            b.AddBox(at + new Vector3(sx * 1.4f, 6f, sz * 1.4f), new Vector3(0.4f, 12f, 0.4f), concrete);
        for (int k = 1; k <= 3; k++)
            b.AddBox(at + new Vector3(0, k * 3f, 0), new Vector3(3.2f, 0.3f, 3.2f), concrete);
        b.AddLathe(at + new Vector3(0, 12f, 0), Vector3.UnitY,
            [new(0f, 0f), new(0f, 1.8f), new(0.6f, 3.0f), new(3.4f, 3.0f), new(3.6f, 2.6f), new(4.2f, 0.6f), new(4.3f, 0f)], sides, Hex(0xE8DFD0));
        b.AddCylinder(at + new Vector3(0, 14.2f, 0), at + new Vector3(0, 14.9f, 0), 3.05f, 3.05f, sides, Hex(0x7FA7C9), caps: false);
        b.SetUvs(first, Plain);
    }

    private static void AddTrees(MeshBuilder b, Random rng, bool plain)
    {
        float Next(float lo, float hi) => lo + (float)rng.NextDouble() * (hi - lo);
        // A line of trees along the front street.
        int first = b.VertexCount;
        for (int k = 0; k < 10; k++)
        {
            var at = new Vector3(-38 + k * 8.2f + Next(-1.5f, 1.5f), 0, -2.2f);
            float s = Next(0.8f, 1.3f);
            b.AddCylinder(at, at + new Vector3(0, 1.6f * s, 0), 0.15f * s, plain ? 3 : 4, Hex(0x6D4C41), caps: false);
            b.AddEllipsoid(at + new Vector3(0, 2.3f * s, 0), new Vector3(1.3f, 1.1f, 1.3f) * s, plain ? 5 : 7, plain ? 3 : 4,
                Color.Lerp(Hex(0x4E8B3A), Hex(0x2E6B30), (float)rng.NextDouble()));
        }
        b.SetUvs(first, Plain);
    }

    /// <summary>A block with windowed sides (uv in window bays, tiling) and a plain parapet and roof.</summary>
    /// <param name="plain">Without the parapet and the back, which faces away from the player.</param>
    private static void Building(MeshBuilder b, Vector3 footCentre, Vector3 size, Color facade, bool plain = false)
    {
        var h = size / 2;
        var c = footCentre + new Vector3(0, h.Y, 0);
        const float bay = 1.4f, floor = 1.25f;
        // Sides: uv scaled so one tile (4 x 4 windows) covers 4 bays by 4 floors.
        void Side(Vector3 centre, Vector3 right, Vector3 up)
        {
            var uvMax = new Vector2(right.Length() * 2 / (bay * 4), up.Length() * 2 / (floor * 4));
            b.AddRect(centre, right, up, facade, Vector2.Zero, uvMax);
        }
        Side(c - new Vector3(0, 0, h.Z), new(h.X, 0, 0), new(0, h.Y, 0));
        if (!plain) Side(c + new Vector3(0, 0, h.Z), new(-h.X, 0, 0), new(0, h.Y, 0));
        Side(c + new Vector3(h.X, 0, 0), new(0, 0, h.Z), new(0, h.Y, 0));
        Side(c - new Vector3(h.X, 0, 0), new(0, 0, -h.Z), new(0, h.Y, 0));
        int first = b.VertexCount;
        b.AddRect(c + new Vector3(0, h.Y, 0), new(h.X, 0, 0), new(0, 0, h.Z), facade.Scale(0.82f));
        if (!plain) Parapet(b, footCentre + new Vector3(0, size.Y, 0), h.X, h.Z, facade.Scale(0.92f));
        b.SetUvs(first, Plain);
    }

    /// <summary>
    /// A lip 0.4 high and 0.16 thick round a roof of half-size <paramref name="hx"/> by <paramref name="hz"/>:
    /// the outside, the inside and the top of the ring; its foot stands on the roof.
    /// </summary>
    private static void Parapet(MeshBuilder b, Vector3 roof, float hx, float hz, Color c)
    {
        const float height = 0.4f, t = 0.16f;
        var up = new Vector3(0, height / 2, 0);
        var mid = roof + up;
        foreach (var (off, inset) in new[] { (0f, 0f), (t, 1f) })
        {
            // The ring's outer faces look out, its inner faces (set in by the thickness) look in.
            float x = hx - off, z = hz - off;
            float s = inset > 0 ? -1 : 1;
            b.AddRect(mid - new Vector3(0, 0, z), new(s * x, 0, 0), up, c);
            b.AddRect(mid + new Vector3(0, 0, z), new(-s * x, 0, 0), up, c);
            b.AddRect(mid + new Vector3(x, 0, 0), new(0, 0, s * z), up, c);
            b.AddRect(mid - new Vector3(x, 0, 0), new(0, 0, -s * z), up, c);
        }
        var top = roof + new Vector3(0, height, 0);
        b.AddRect(top - new Vector3(0, 0, hz - t / 2), new(hx, 0, 0), new(0, 0, t / 2), c);
        b.AddRect(top + new Vector3(0, 0, hz - t / 2), new(hx, 0, 0), new(0, 0, t / 2), c);
        b.AddRect(top + new Vector3(hx - t / 2, 0, 0), new(t / 2, 0, 0), new(0, 0, hz - t), c);
        b.AddRect(top - new Vector3(hx - t / 2, 0, 0), new(t / 2, 0, 0), new(0, 0, hz - t), c);
    }

    private static void WaterTank(MeshBuilder b, Vector3 at, float r)
    {
        int first = b.VertexCount;
        var tank = Hex(0x263238);
        // The familiar black plastic tank on a small stand, with its lid.
        b.AddBox(at + new Vector3(0, 0.15f, 0), new Vector3(r * 2.2f, 0.3f, r * 2.2f), Hex(0x9E9E9E));
        b.AddLathe(at + new Vector3(0, 0.3f, 0), Vector3.UnitY,
            [new(0f, r * 1.04f), new(r * 1.3f, r), new(r * 1.6f, r * 0.95f), new(r * 1.75f, r * 0.5f), new(r * 1.8f, 0f)], 6, tank);
        b.AddCylinder(at + new Vector3(0, 0.3f + r * 1.7f, 0), at + new Vector3(0, 0.3f + r * 1.95f, 0), r * 0.35f, 4, Hex(0x37474F), caps: false);
        b.AddDisc(at + new Vector3(0, 0.3f + r * 1.95f, 0), Vector3.UnitY, r * 0.35f, 4, Hex(0x37474F));
        b.SetUvs(first, Plain);
    }

    private static void StairRoom(MeshBuilder b, Vector3 at, Color facade)
    {
        int first = b.VertexCount;
        b.AddBox(at + new Vector3(0, 1.1f, 0), new Vector3(2.2f, 2.2f, 2.4f), facade.Scale(0.95f));
        b.AddBox(at + new Vector3(0, 2.25f, 0), new Vector3(2.5f, 0.12f, 2.7f), facade.Scale(0.8f));
        Strip(b, at + new Vector3(0, 0.85f, -1.23f), 0.8f, 1.7f, Hex(0x5D7A8C));
        b.SetUvs(first, Plain);
    }

    private static void Railing(MeshBuilder b, Vector3 roof, float w, float d)
    {
        int first = b.VertexCount;
        var c = Hex(0x546E7A);
        Strip(b, roof + new Vector3(0, 1.0f, -d / 2 + 0.1f), w * 0.9f, 0.06f, c);
        for (int k = 0; k <= 6; k++)
            Strip(b, roof + new Vector3(-w * 0.45f + k * w * 0.15f, 0.7f, -d / 2 + 0.1f), 0.05f, 0.6f, c);
        // A bright awning over a roof terrace.
        b.AddRect(roof + new Vector3(0, 1.5f, 0), new(w * 0.3f, 0, 0), new(0, 0, d * 0.3f), Hex(0xE53935));
        b.AddRect(roof + new Vector3(0, 1.49f, 0), new(-w * 0.3f, 0, 0), new(0, 0, d * 0.3f), Hex(0xC62828));
        foreach (var (sx, sz) in new[] { (-1, -1), (1, -1), (-1, 1), (1, 1) })
            Strip(b, roof + new Vector3(sx * w * 0.29f, 0.75f, sz * d * 0.29f), 0.06f, 1.5f, c);
        b.SetUvs(first, Plain);
    }

    /// <summary>An onion dome on a short drum, <paramref name="curve"/> rings up the onion, with a gilt finial.</summary>
    private static void Dome(MeshBuilder b, Vector3 at, float r, Color c, int sides, int curve, bool plain = false)
    {
        int first = b.VertexCount;
        var profile = new List<Vector2> { new(0f, r * 0.85f), new(r * 0.12f, r * 0.85f), new(r * 0.12f, r * 0.95f) };
        // An onion curve: swelling out a little, then drawing in to a point.
        for (int k = 1; k <= curve; k++)
        {
            float t = k / (float)curve;
            float rad = r * (0.95f + 0.18f * MathF.Sin(t * MathF.PI * 0.9f)) * MathF.Sqrt(MathF.Max(0, 1 - t * t * t));
            profile.Add(new Vector2(r * 0.12f + t * r * 1.25f, MathF.Max(rad, 0f)));
        }
        b.AddLathe(at, Vector3.UnitY, profile, sides, c);
        b.AddCone(at + new Vector3(0, r * 1.37f, 0), at + new Vector3(0, r * 1.37f + r * 0.4f, 0), r * 0.05f, 3, Hex(0xD4AF37), cap: false);
        if (!plain) b.AddSphere(at + new Vector3(0, r * 1.37f + r * 0.42f, 0), r * 0.07f, 4, 2, Hex(0xD4AF37));
        b.SetUvs(first, Plain);
    }

    /// <summary>A minaret of three shafts between two balconies; only the balconies show their flat faces.</summary>
    private static void Minaret(MeshBuilder b, Vector3 at, float height, bool plain)
    {
        int first = b.VertexCount;
        var white = Hex(0xF5EEE0);
        b.AddCylinder(at, at + new Vector3(0, height * 0.55f, 0), 0.75f, 0.6f, 6, white, caps: false);
        b.AddCylinder(at + new Vector3(0, height * 0.55f, 0), at + new Vector3(0, height * 0.6f, 0), 1.0f, 6, Hex(0xE0D6C2));
        b.AddCylinder(at + new Vector3(0, height * 0.6f, 0), at + new Vector3(0, height * 0.85f, 0), 0.5f, 0.45f, 6, white, caps: false);
        b.AddCylinder(at + new Vector3(0, height * 0.85f, 0), at + new Vector3(0, height * 0.88f, 0), 0.75f, 6, Hex(0xE0D6C2));
        b.AddCylinder(at + new Vector3(0, height * 0.88f, 0), at + new Vector3(0, height * 0.93f, 0), 0.4f, 6, white, caps: false);
        b.SetUvs(first, Plain);
        Dome(b, at + new Vector3(0, height * 0.93f, 0), 0.5f, white, plain ? 4 : 6, plain ? 3 : 4, plain);
    }

    // ---------------------------------------------------------------- rooftop

    private const int RoofTex = 128;
    // Atlas: concrete floor (top left), plastered wall (top right), white for vertex-coloured parts (bottom).
    private static readonly Vector2 FloorAt = new(0, 0), FloorSize = new(0.5f, 0.5f);
    private static readonly Vector2 WallAt = new(0.5f, 0), WallSize = new(0.5f, 0.5f);
    private static readonly Vector2 RoofWhite = new(0.5f, 0.8f);

    public static Material RooftopMaterial() => ArtCache.Get("roof.mat", () =>
        new Material("rooftop", Color.White, RooftopTexture()));

    private static Texture RooftopTexture() => ArtCache.Get("roof.tex", () =>
    {
        var p = Painter.Create("rooftop", RoofTex, RoofTex);
        p.Fill(Color.White);
        // Concrete slab with expansion joints, plaster walls with a darker skirting; both weathered.
        p.RoundedRect(0, 0, 64, 64, 0, new Color(198, 190, 178));
        p.RoundedRect(64, 0, 64, 64, 0, new Color(234, 216, 190));
        p.RoundedRect(64, 54, 64, 10, 0, new Color(204, 184, 160));
        for (int y = 0; y < 64; y++)
            for (int x = 0; x < 128; x++)
            {
                float n = Painter.Fbm(x & 63, y, 12, x < 64 ? 17 : 18, 3, 64, 64);
                float f = 0.88f + n * 0.22f;
                var c = p.Target[x, y];
                p.Target[x, y] = new Color((byte)Math.Min(255, c.R * f), (byte)Math.Min(255, c.G * f), (byte)Math.Min(255, c.B * f));
            }
        for (int k = 0; k < 4; k++)
        {
            p.RoundedRect(k * 16 + 15.4f, 0, 1.2f, 64, 0, new Color(150, 142, 132, 200));
            p.RoundedRect(0, k * 16 + 15.4f, 64, 1.2f, 0, new Color(150, 142, 132, 200));
        }
        return p.Target;
    });

    /// <summary>
    /// The player's rooftop: a 12 x 12 slab (top at y = 0, centred on the origin) with a low parapet, the
    /// stair room at the back left, a black water tank on a stand, a TV antenna and a clothes line.
    /// </summary>
    public static Mesh Rooftop() => ArtCache.Get("roof.mesh", () => BuildRooftop(near: true));

    /// <summary>
    /// The same rooftop for the houses around, seen from twenty units and more: its round parts (tank, poles,
    /// pots, wires) have fewer sides; everything is where it is on <see cref="Rooftop"/>.
    /// </summary>
    public static Mesh NeighbourRooftop() => ArtCache.Get("roof.mesh.far", () => BuildRooftop(near: false));

    /// <summary>
    /// The houses around at the lowest graphics quality: the slab, its walls, the stair room and the tank where
    /// they are on <see cref="NeighbourRooftop"/>, without the small things on the roof (antenna, washing line,
    /// pots, door and window).
    /// </summary>
    public static Mesh PlainNeighbourRooftop() => ArtCache.Get("roof.mesh.plain", () => BuildRooftop(near: false, plain: true));

    private static Mesh BuildRooftop(bool near, bool plain = false)
    {
        var b = new MeshBuilder();
        int Sides(int close, int far) => near ? close : plain ? Math.Max(3, far * 2 / 3) : far;
        const float half = 6f, wallH = 0.85f, wallT = 0.22f;
        int first;

        // Slab: top with tiled concrete, sides of plaster.
        // Four by four slabs, each showing the atlas's sixteen tiles: 0.75-unit tiles across the roof.
        first = b.VertexCount;
        for (int tz = 0; tz < 4; tz++)
            for (int tx = 0; tx < 4; tx++)
                b.AddRect(new Vector3(-half + 1.5f + tx * 3, 0, -half + 1.5f + tz * 3), new(1.5f, 0, 0), new(0, 0, 1.5f));
        b.MapUvs(first, FloorAt, FloorSize);
        first = b.VertexCount;
        b.AddRect(new Vector3(0, -0.4f, -half), new(half, 0, 0), new(0, 0.4f, 0));
        b.AddRect(new Vector3(0, -0.4f, half), new(-half, 0, 0), new(0, 0.4f, 0));
        b.AddRect(new Vector3(half, -0.4f, 0), new(0, 0, half), new(0, 0.4f, 0));
        b.AddRect(new Vector3(-half, -0.4f, 0), new(0, 0, -half), new(0, 0.4f, 0));
        // Parapet walls, and a darker coping along their tops.
        b.AddBox(new Vector3(0, wallH / 2, -half + wallT / 2), new Vector3(2 * half, wallH, wallT));
        b.AddBox(new Vector3(0, wallH / 2, half - wallT / 2), new Vector3(2 * half, wallH, wallT));
        b.AddBox(new Vector3(-half + wallT / 2, wallH / 2, 0), new Vector3(wallT, wallH, 2 * half - 2 * wallT));
        b.AddBox(new Vector3(half - wallT / 2, wallH / 2, 0), new Vector3(wallT, wallH, 2 * half - 2 * wallT));
        b.MapUvs(first, WallAt, WallSize);
        first = b.VertexCount;
        var coping = new Color(176, 166, 152);
        b.AddBox(new Vector3(0, wallH + 0.04f, -half + wallT / 2), new Vector3(2 * half + 0.1f, 0.08f, wallT + 0.08f), coping);
        b.AddBox(new Vector3(0, wallH + 0.04f, half - wallT / 2), new Vector3(2 * half + 0.1f, 0.08f, wallT + 0.08f), coping);
        b.AddBox(new Vector3(-half + wallT / 2, wallH + 0.04f, 0), new Vector3(wallT + 0.08f, 0.08f, 2 * half), coping);
        b.AddBox(new Vector3(half - wallT / 2, wallH + 0.04f, 0), new Vector3(wallT + 0.08f, 0.08f, 2 * half), coping);
        b.SetUvs(first, RoofWhite);

        // Stair room in the back-left corner (behind the player), its door facing the roof: in front it
        // would hide the kites, and the crossings, that fly low on the left.
        var room = new Vector3(-3.9f, 0, -3.9f);
        first = b.VertexCount;
        b.AddBox(room + new Vector3(0, 1.3f, 0), new Vector3(3.2f, 2.6f, 3.2f));
        b.MapUvs(first, WallAt, WallSize);
        first = b.VertexCount;
        b.AddBox(room + new Vector3(0, 2.66f, 0), new Vector3(3.5f, 0.12f, 3.5f), new Color(170, 160, 146));
        if (plain)
        {
            // The tank, then nothing smaller.
            var plainTank = room + new Vector3(0.3f, 2.72f, 0.2f);
            b.AddBox(plainTank + new Vector3(0, 0.15f, 0), new Vector3(1.5f, 0.3f, 1.5f), Hex(0x8D8D8D));
            b.AddLathe(plainTank + new Vector3(0, 0.3f, 0), Vector3.UnitY, [new(0f, 0f), new(0f, 0.62f), new(0.7f, 0.65f), new(1.1f, 0.32f), new(1.14f, 0f)], Sides(16, 10), Hex(0x263238));
            b.SetUvs(first, RoofWhite);
            return b.Build("rooftop_plain");
        }
        b.AddBox(room + new Vector3(1.61f, 1.0f, -0.4f), new Vector3(0.04f, 2.0f, 0.95f), Hex(0x2E6DA4));
        b.AddBox(room + new Vector3(1.61f, 1.0f, -0.4f), new Vector3(0.05f, 2.08f, 1.05f), Hex(0x1E4B73));
        b.AddBox(room + new Vector3(1.65f, 1.0f, -0.1f), new Vector3(0.06f, 0.06f, 0.06f), Hex(0xD4AF37));
        b.AddBox(room + new Vector3(0.2f, 1.7f, -1.61f), new Vector3(0.8f, 0.6f, 0.04f), Hex(0x2E6DA4));
        b.AddBox(room + new Vector3(0.2f, 1.7f, -1.63f), new Vector3(0.7f, 0.5f, 0.02f), Hex(0x9FC3D9));
        b.SetUvs(first, RoofWhite);

        // Water tank on the stair room's roof.
        first = b.VertexCount;
        var tankAt = room + new Vector3(0.3f, 2.72f, 0.2f);
        b.AddBox(tankAt + new Vector3(0, 0.15f, 0), new Vector3(1.5f, 0.3f, 1.5f), Hex(0x8D8D8D));
        b.AddLathe(tankAt + new Vector3(0, 0.3f, 0), Vector3.UnitY,
            [new(0f, 0f), new(0f, 0.62f), new(0.1f, 0.66f), new(0.35f, 0.64f), new(0.4f, 0.67f), new(0.7f, 0.65f), new(0.75f, 0.67f), new(1.0f, 0.62f), new(1.1f, 0.32f), new(1.14f, 0f)], Sides(16, 10), Hex(0x263238));
        b.AddCylinder(tankAt + new Vector3(0, 1.42f, 0), tankAt + new Vector3(0, 1.52f, 0), 0.24f, Sides(12, 8), Hex(0x37474F));
        b.AddTube([tankAt + new Vector3(0.55f, 0.5f, 0), tankAt + new Vector3(0.9f, 0.5f, 0), tankAt + new Vector3(0.9f, -2.7f, 0)], 0.04f, Sides(6, 4), Hex(0xECEFF1));

        // TV antenna on a pole near the front right corner.
        var pole = new Vector3(4.9f, 0, -4.9f);
        b.AddCylinder(pole, pole + new Vector3(0, 3.6f, 0), 0.04f, Sides(6, 4), Hex(0x90A4AE));
        for (int k = 0; k < 4; k++)
        {
            float y = 2.7f + k * 0.28f, w = 0.9f - k * 0.15f;
            b.AddCylinder(pole + new Vector3(-w, y, 0.05f), pole + new Vector3(w, y, 0.05f), 0.02f, Sides(5, 3), Hex(0xB0BEC5));
        }
        b.AddCylinder(pole + new Vector3(0, 3.5f, -0.6f), pole + new Vector3(0, 3.5f, 0.6f), 0.022f, Sides(5, 3), Hex(0xB0BEC5));
        b.AddDisc(pole + new Vector3(0, 0.01f, 0), Vector3.UnitY, 0.18f, Sides(8, 6), Hex(0x757575));

        // Clothes line between two poles along the right side, with washing pegged on.
        var p0 = new Vector3(4.6f, 0, -2.4f);
        var p1 = new Vector3(4.6f, 0, 3.8f);
        b.AddCylinder(p0, p0 + new Vector3(0, 1.9f, 0), 0.035f, Sides(6, 4), Hex(0x8D6E63));
        b.AddCylinder(p1, p1 + new Vector3(0, 1.9f, 0), 0.035f, Sides(6, 4), Hex(0x8D6E63));
        var line = new List<Vector3>();
        int sag = Sides(10, 6);
        for (int k = 0; k <= sag; k++)
        {
            float t = k / (float)sag;
            line.Add(Vector3.Lerp(p0, p1, t) + new Vector3(0, 1.82f - 0.18f * MathF.Sin(t * MathF.PI), 0));
        }
        b.AddTube(line, 0.012f, Sides(4, 3), Hex(0xEEEEEE), caps: false);
        Color[] washing = [Hex(0xD7263D), Hex(0xFFC72C), Hex(0x42A5F5), Hex(0xFAFAFA), Hex(0x43A047)];
        for (int k = 0; k < 5; k++)
        {
            float t = 0.12f + k * 0.18f;
            var top = Vector3.Lerp(p0, p1, t) + new Vector3(0, 1.82f - 0.18f * MathF.Sin(t * MathF.PI), 0);
            float w = k % 2 == 0 ? 0.24f : 0.17f, h = k % 2 == 0 ? 0.62f : 0.8f;
            // Hung cloth faces both ways across the line.
            b.AddRect(top + new Vector3(0.005f, -h / 2, 0), new(0, 0, w), new(0, h / 2, 0), washing[k]);
            b.AddRect(top + new Vector3(-0.005f, -h / 2, 0), new(0, 0, -w), new(0, h / 2, 0), washing[k].Scale(0.85f));
        }

        // A few flower pots along the front wall.
        for (int k = 0; k < 4; k++)
        {
            var at = new Vector3(-3.5f + k * 1.4f, 0, -half + 0.5f);
            b.AddCylinder(at, at + new Vector3(0, 0.35f, 0), 0.16f, 0.22f, Sides(10, 6), Hex(0xB5573A));
            b.AddEllipsoid(at + new Vector3(0, 0.5f, 0), new Vector3(0.28f, 0.24f, 0.28f), Sides(8, 6), Sides(5, 4), Hex(0x3E8E41));
            b.AddSphere(at + new Vector3(0.1f, 0.66f, -0.08f), 0.07f, Sides(6, 4), Sides(4, 3), k % 2 == 0 ? Hex(0xFF7043) : Hex(0xF06292));
        }
        b.SetUvs(first, RoofWhite);
        return b.Build(near ? "rooftop" : "rooftop_far");
    }

    // ---------------------------------------------------------------- ground and birds

    /// <summary>Short lawn grass that tiles seamlessly.</summary>
    public static Texture Grass() => ArtCache.Get("grass", () =>
    {
        const int s = 128;
        var p = Painter.Create("grass", s, s);
        for (int y = 0; y < s; y++)
            for (int x = 0; x < s; x++)
            {
                float n = Painter.Fbm(x, y, 32, 3, 3, s, s);
                p.Target[x, y] = Color.Lerp(Hex(0x4C8C2B), Hex(0x7DB546), n);
            }
        // Blades: short strokes wrapped round the edges so the tile repeats without seams.
        for (int k = 0; k < 420; k++)
        {
            float x = Painter.Hash(k, 1, 21) * s, y = Painter.Hash(k, 2, 21) * s;
            float len = 3 + Painter.Hash(k, 3, 21) * 5, lean = (Painter.Hash(k, 4, 21) - 0.5f) * 3;
            var c = Color.Lerp(Hex(0x3F7A22), Hex(0xA5D36A), Painter.Hash(k, 5, 21)).WithAlpha(190);
            for (int ox = -1; ox <= 1; ox++)
                for (int oy = -1; oy <= 1; oy++)
                {
                    var a = new Vector2(x + ox * s, y + oy * s);
                    if (a.X < -10 || a.X > s + 10 || a.Y < -10 || a.Y > s + 10) continue;
                    p.Line(a, a + new Vector2(lean, -len), 1.1f, c);
                }
        }
        p.Target.Repeat = true;
        return p.Target;
    });

    /// <summary>Dusty street ground seen past the rooftops: packed earth and paving, tiling.</summary>
    public static Texture Ground() => ArtCache.Get("ground", () =>
    {
        const int s = 128;
        var p = Painter.Create("ground", s, s);
        for (int y = 0; y < s; y++)
            for (int x = 0; x < s; x++)
            {
                float n = Painter.Fbm(x, y, 24, 9, 3, s, s);
                p.Target[x, y] = Color.Lerp(Hex(0xA89276), Hex(0xCDB697), n);
            }
        for (int k = 0; k <= 4; k++)
        {
            p.RoundedRect(k * 32 - 0.7f, 0, 1.4f, s, 0, new Color(120, 104, 86, 90));
            p.RoundedRect(0, k * 32 - 0.7f, s, 1.4f, 0, new Color(120, 104, 86, 90));
        }
        p.Target.Repeat = true;
        return p.Target;
    });

    /// <summary>
    /// A flat piece seen from above and below: the polygon (a fan from its first point) added twice, facing up
    /// and facing down, so wings and tails hold their silhouette from anywhere. One
    /// colour per corner (dark wing tips); the underside is a shade darker.
    /// </summary>
    private static void Fan(MeshBuilder b, Vector3[] pts, params Color[] colors)
    {
        foreach (float side in new[] { 1f, -1f })
        {
            var n = Vector3.UnitY * side;
            int first = b.VertexCount;
            for (int k = 0; k < pts.Length; k++)
            {
                var c = colors[Math.Min(k, colors.Length - 1)];
                b.AddVertex(pts[k], n, Vector2.Zero, side > 0 ? c : c.Scale(0.82f));
            }
            for (int k = 1; k < pts.Length - 1; k++) b.AddTriangleFacingNormals(first, first + k, first + k + 1);
        }
    }

    /// <summary>
    /// A gull, wings spread in a shallow M, about 1 unit across, flying toward +Z; vertex-coloured (white body,
    /// grey wings with dark tips), so any untextured material shows it.
    /// </summary>
    public static Mesh Bird() => ArtCache.Get("bird", () =>
    {
        var b = new MeshBuilder();
        var body = Hex(0xF5F5F5);
        var wing = Hex(0xB0BEC5);
        var tipDark = Hex(0x37474F);
        b.AddEllipsoid(new Vector3(0, 0, 0), new Vector3(0.055f, 0.055f, 0.2f), 10, 6, body);
        b.AddSphere(new Vector3(0, 0.035f, 0.2f), 0.045f, 8, 5, body);
        b.AddCone(new Vector3(0, 0.03f, 0.24f), new Vector3(0, 0.02f, 0.3f), 0.016f, 6, Hex(0xFFB300));
        foreach (float s in new[] { -1f, 1f })
            b.AddSphere(new Vector3(s * 0.03f, 0.05f, 0.225f), 0.009f, 5, 3, Hex(0x212121));
        // Tail: a short fan.
        Fan(b, [new(0, 0.01f, -0.16f), new(-0.07f, 0.0f, -0.3f), new(0.07f, 0.0f, -0.3f)], body);
        foreach (float s in new[] { -1f, 1f })
        {
            // Inner wing rises from the body; the outer wing sweeps back and droops to a dark tip.
            Vector3 rootFront = new(s * 0.03f, 0.02f, 0.1f), rootBack = new(s * 0.03f, 0.02f, -0.1f);
            Vector3 elbowFront = new(s * 0.3f, 0.13f, 0.08f), elbowBack = new(s * 0.3f, 0.13f, -0.12f);
            Vector3 tipFront = new(s * 0.52f, 0.06f, -0.02f), tip = new(s * 0.66f, 0.0f, -0.16f);
            Fan(b, [rootFront, elbowFront, elbowBack, rootBack], wing);
            Fan(b, [elbowFront, tipFront, tip, elbowBack], wing, tipDark, tipDark, wing);
        }
        return b.Build("bird");
    });
}
