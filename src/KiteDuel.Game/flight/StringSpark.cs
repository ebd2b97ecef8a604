using System.Numerics;
using KiteDuel.Engine.Core;
using KiteDuel.Engine.Rendering;
using KiteDuel.Game.Art;

namespace KiteDuel.Game.Flight;

/// <summary>
/// Sparks flying where two strings rub: a flickering glow and a burst of small sparks that shoot out, fade
/// and start again. It sits at the point where the player's string passes closest to the other string and
/// keeps its size on screen whatever the distance.
/// </summary>
public class StringSpark : Behaviour
{
    public const int SparkCount = 14;
    /// <summary>Size of the glow as a share of its distance from the eye.</summary>
    public const float ScreenShare = 0.085f;

    private Transform? _otherStart;
    private Transform? _otherEnd;
    private readonly List<(Billboard Board, Vector3 Direction, float Phase, float Speed)> _sparks = new();
    private Billboard? _glow;
    private readonly System.Random _look = new(5150); // the sparks' own dice; the game's generator stays untouched
    private float _t;

    /// <summary>Builds the effect as a scene object of its own, hidden until a crossing shows it.</summary>
    public static StringSpark Create(Scene scene, string name = "SparkParticle")
    {
        var go = scene.Create(name);
        var effect = go.AddComponent<StringSpark>();
        var glow = scene.Create("SparkGlow", go.Transform);
        effect._glow = glow.AddComponent<Billboard>();
        effect._glow.Texture = GlowTexture();
        effect._glow.Color = new Color(255, 236, 170, 235);
        for (int i = 0; i < SparkCount; i++)
        {
            var s = scene.Create($"Spark_{i}", go.Transform);
            var b = s.AddComponent<Billboard>();
            b.Texture = SparkTexture();
            float a = i * MathF.Tau / SparkCount + (float)effect._look.NextDouble() * 0.4f;
            float lift = (float)effect._look.NextDouble() * 0.8f - 0.3f;
            var dir = Vector3.Normalize(new Vector3(MathF.Cos(a), MathF.Sin(a) + lift, (float)effect._look.NextDouble() - 0.5f));
            effect._sparks.Add((b, dir, (float)effect._look.NextDouble(), 0.8f + (float)effect._look.NextDouble() * 0.8f));
        }
        go.SetActive(false);
        return effect;
    }

    /// <summary>Sits at the crossing of the player's string with the string from <paramref name="start"/> to <paramref name="end"/>.</summary>
    public void Follow(Transform? start, Transform? end)
    {
        _otherStart = start;
        _otherEnd = end;
        Place();
    }

    protected override void OnEnable() => _t = 0;

    protected override void Update()
    {
        Place();
        _t += Time.DeltaTime;
        var eye = World.Single<Player_Camera>()?.Transform.Position ?? Vector3.Zero;
        float scale = MathF.Max(0.2f, Vector3.Distance(eye, Transform.Position) * ScreenShare);
        if (_glow != null)
        {
            float flicker = 0.8f + 0.35f * MathF.Abs(MathF.Sin(_t * 23f)) + 0.15f * MathF.Sin(_t * 57f);
            _glow.Width = _glow.Height = scale * flicker;
        }
        foreach (var (board, dir, phase, speed) in _sparks)
        {
            // Each spark lives for a fraction of a second: out from the crossing, dropping a little, fading.
            float life = (_t * speed * 2.2f + phase) % 1f;
            var offset = dir * (life * scale * 1.6f) + new Vector3(0, -life * life * scale * 0.6f, 0);
            board.Transform.LocalPosition = offset;
            float size = scale * 0.32f * (1f - life * 0.6f);
            board.Width = board.Height = size;
            byte alpha = (byte)(255 * (1f - life));
            board.Color = new Color(255, (byte)(225 + 30 * (1 - life)), (byte)(120 + 135 * (1 - life)), alpha);
        }
    }

    private void Place()
    {
        var rig = World.Single<Player_Camera>();
        if (rig?.LinePoint1 == null || rig.LinePoint2 == null || _otherStart == null || _otherEnd == null) return;
        if (_otherStart.GameObject.IsDestroyed || _otherEnd.GameObject.IsDestroyed) return;
        Transform.Position = CrossingPoint(rig.LinePoint1.Position, rig.LinePoint2.Position, _otherStart.Position, _otherEnd.Position);
    }

    /// <summary>The middle of the shortest link between segments p1-q1 and p2-q2.</summary>
    public static Vector3 CrossingPoint(Vector3 p1, Vector3 q1, Vector3 p2, Vector3 q2)
    {
        var d1 = q1 - p1;
        var d2 = q2 - p2;
        var r = p1 - p2;
        float a = Vector3.Dot(d1, d1), e = Vector3.Dot(d2, d2), f = Vector3.Dot(d2, r);
        float s, t;
        const float eps = 1e-6f;
        if (a <= eps && e <= eps) return (p1 + p2) * 0.5f;
        if (a <= eps) { s = 0; t = Math.Clamp(f / e, 0, 1); }
        else
        {
            float c = Vector3.Dot(d1, r);
            if (e <= eps) { t = 0; s = Math.Clamp(-c / a, 0, 1); }
            else
            {
                float b = Vector3.Dot(d1, d2);
                float denom = a * e - b * b;
                s = denom > eps ? Math.Clamp((b * f - c * e) / denom, 0, 1) : 0;
                t = (b * s + f) / e;
                if (t < 0) { t = 0; s = Math.Clamp(-c / a, 0, 1); }
                else if (t > 1) { t = 1; s = Math.Clamp((b - c) / a, 0, 1); }
            }
        }
        return (p1 + d1 * s + p2 + d2 * t) * 0.5f;
    }

    /// <summary>A hot white core in a golden halo, with four long rays.</summary>
    public static Texture GlowTexture() => ArtCache.Get("spark.glow", PaintGlow);

    /// <summary>A small bright spark: a white dot with a soft orange edge.</summary>
    public static Texture SparkTexture() => ArtCache.Get("spark.dot", PaintSpark);

    // Painted pixel by pixel: the colour stays bright right to the transparent edge (blending onto a clear
    // texture would darken the fringe into grey).
    private static Texture PaintGlow()
    {
        const int n = 128;
        var tex = new Texture("spark_glow", n, n);
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
            {
                float dx = (x + 0.5f - n / 2f) / (n / 2f), dy = (y + 0.5f - n / 2f) / (n / 2f);
                float r = MathF.Sqrt(dx * dx + dy * dy);
                float halo = MathF.Max(0, 1 - r);
                halo *= halo;
                // Four long rays and four short ones between them.
                float rays = MathF.Max(0, 1 - MathF.Abs(dx) * 14) * MathF.Max(0, 1 - MathF.Abs(dy)) +
                             MathF.Max(0, 1 - MathF.Abs(dy) * 14) * MathF.Max(0, 1 - MathF.Abs(dx));
                float u = (dx + dy) * 0.7071f, v = (dx - dy) * 0.7071f;
                rays += 0.7f * (MathF.Max(0, 1 - MathF.Abs(u) * 16) * MathF.Max(0, 1 - MathF.Abs(v) * 1.6f) +
                                MathF.Max(0, 1 - MathF.Abs(v) * 16) * MathF.Max(0, 1 - MathF.Abs(u) * 1.6f));
                float core = MathF.Max(0, 1 - r * 5);
                float a = Math.Clamp(halo * 0.85f + rays + core, 0, 1);
                float white = Math.Clamp(core * 2 + rays * 0.6f, 0, 1);
                tex[x, y] = Color.Lerp(new Color(255, 176, 40), Color.White, white).WithAlpha((byte)(a * 255));
            }
        return tex;
    }

    private static Texture PaintSpark()
    {
        const int n = 32;
        var tex = new Texture("spark_dot", n, n);
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
            {
                float dx = (x + 0.5f - n / 2f) / (n / 2f), dy = (y + 0.5f - n / 2f) / (n / 2f);
                float r = MathF.Sqrt(dx * dx + dy * dy);
                float a = Math.Clamp(1 - r, 0, 1);
                tex[x, y] = Color.Lerp(new Color(255, 150, 30), Color.White, Math.Clamp(1 - r * 2, 0, 1)).WithAlpha((byte)(MathF.Sqrt(a) * 255));
            }
        return tex;
    }
}
