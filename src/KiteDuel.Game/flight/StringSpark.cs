using System.Numerics;
using KiteDuel.Engine.Core;
using KiteDuel.Engine.Rendering;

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
        var eye = Player_Camera.instance?.Transform.Position ?? Vector3.Zero;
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
            byte alpha = (byte)(255 * (1f - life) * (1f - life));
            board.Color = new Color(255, (byte)(200 + 55 * (1 - life)), (byte)(90 + 120 * (1 - life)), alpha);
        }
    }

    private void Place()
    {
        var rig = Player_Camera.instance;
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

    private static Texture? _glowTexture;
    private static Texture? _sparkTexture;

    /// <summary>A hot white core in a golden halo, with four long rays.</summary>
    public static Texture GlowTexture() => _glowTexture ??= PaintGlow();

    /// <summary>A small bright spark: a white dot with a soft orange edge.</summary>
    public static Texture SparkTexture() => _sparkTexture ??= PaintSpark();

    private static Texture PaintGlow()
    {
        const int n = 128;
        var p = Painter.Create("spark_glow", n, n);
        p.Clear();
        var c = new Vector2(n / 2f);
        p.RadialGradient(c, n / 2f, [(0f, new Color(255, 255, 255, 255)), (0.18f, new Color(255, 244, 190, 240)),
            (0.45f, new Color(255, 190, 60, 120)), (1f, new Color(255, 140, 20, 0))]);
        p.Star(c, n * 0.49f, n * 0.05f, 4, new Color(255, 250, 220, 230));
        p.Star(c, n * 0.3f, n * 0.04f, 4, new Color(255, 255, 255, 200), MathF.PI / 4);
        p.Circle(c, n * 0.09f, Color.White);
        return p.Target;
    }

    private static Texture PaintSpark()
    {
        const int n = 32;
        var p = Painter.Create("spark_dot", n, n);
        p.Clear();
        var c = new Vector2(n / 2f);
        p.RadialGradient(c, n / 2f, [(0f, new Color(255, 255, 255, 255)), (0.35f, new Color(255, 235, 150, 255)),
            (0.7f, new Color(255, 150, 40, 140)), (1f, new Color(255, 110, 20, 0))]);
        return p.Target;
    }
}
