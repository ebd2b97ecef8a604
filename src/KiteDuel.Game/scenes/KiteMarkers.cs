using System.Numerics;
using KiteDuel.Engine.Core;
using KiteDuel.Engine.Numerics;
using KiteDuel.Engine.Rendering;
using KiteDuel.Engine.UI;
using KiteDuel.Game.Art;
using KiteDuel.Game.Flight;
using static KiteDuel.Game.Scenes.Ui;
using KiteDuel.Game.Match;

namespace KiteDuel.Game.Scenes;

/// <summary>
/// Where the computer kites are: an arrow at the screen's edge, in the colour of that kite's string, for each
/// one out of view; and a computer string that comes close to the player's string is lit up before the two
/// touch, so a crossing can be seen coming (or avoided).
/// </summary>
public sealed class KiteMarkers : Behaviour
{
    private MatchSession Session => MatchSession.Of(World);
    /// <summary>Strings closer than this (world units) are lit up.</summary>
    public const float WarnDistance = 2.5f;
    /// <summary>How far from the window's edge the arrows sit, in canvas pixels.</summary>
    public const float EdgeInset = 70;

    public Player_Camera? Rig;
    private GameObject? _canvas;
    private readonly List<Image> _arrows = new();
    private readonly Dictionary<LineRenderer, (Color Start, Color End, float Width)> _lit = new();
    private readonly List<AI_FlyingKite> _kites = new();

    /// <summary>The markers draw on <paramref name="canvas"/> (above the flight interface, so no panel hides them).</summary>
    public static KiteMarkers Build(GameObject canvas, Player_Camera rig)
    {
        var markers = canvas.AddComponent<KiteMarkers>();
        markers.Rig = rig;
        markers._canvas = canvas;
        return markers;
    }

    /// <summary>How many arrows are on screen now.</summary>
    public int ArrowsShown => _arrows.Count(a => a.Transform.Parent!.GameObject.ActiveSelf);

    /// <summary>Whether <paramref name="kite"/>'s string is lit up as close to the player's.</summary>
    public bool IsWarned(AI_FlyingKite kite) => kite.line != null && _lit.ContainsKey(kite.line);

    private int _gatherIn;

    protected override void LateUpdate()
    {
        // The computer kites change only when one is cut and replaced: look for them a few times a second.
        if (--_gatherIn <= 0 || _kites.Any(k => k.IsDestroyed || k.KiteCut || !k.IsActiveAndEnabled))
        {
            _gatherIn = 15;
            _kites.Clear();
            foreach (var b in World.Behaviours)
                if (b is AI_FlyingKite { KiteCut: false } ai && ai.IsActiveAndEnabled) _kites.Add(ai);
        }
        PlaceArrows();
        WarnCloseStrings();
    }

    private void PlaceArrows()
    {
        var cam = Rig?.GetComponent<Camera>();
        var ui = World.Service<UiSystem>();
        int used = 0;
        // Only while the player flies: not once the kite is lost or the match is over.
        bool flying = Session.Flags.GameOver == 0 && World.Single<Match.Playarea>() is not { Ended: true };
        if (cam != null && ui != null && Rig!.IsActiveAndEnabled && flying)
        {
            var size = ui.Size;
            var keepOut = HudBoxes();
            foreach (var ai in _kites)
            {
                if (ScreenEdge(cam, ai.Transform.Position, size) is not { } at) continue;
                var arrow = Arrow(used++);
                var disc = arrow.Transform.Parent!;
                disc.GameObject.GetComponent<RectTransform>()!.AnchoredPosition = ClearOf(keepOut, at.Position, size / 2);
                arrow.Transform.LocalRotation = Angles.Euler(0, 0, at.Degrees);
                arrow.Color = ai.line?.StartColor.WithAlpha(255) ?? Gold;
                disc.GameObject.SetActive(true);
            }
        }
        for (int i = used; i < _arrows.Count; i++) _arrows[i].Transform.Parent!.GameObject.SetActive(false);
    }

    /// <summary>Half the edge disc's size, and the gap it keeps from a read-out or a button.</summary>
    private const float DiscRadius = 52, DiscGap = 8;

    private readonly List<Rect> _hud = new();

    /// <summary>The shown read-outs and buttons of the flight interface (the canvases under the markers' own).</summary>
    internal List<Rect> HudBoxes()
    {
        _hud.Clear();
        foreach (var name in new[] { "Playarea_Can", "Joystic_Can" })
            if (World.Find(name) is { ActiveInHierarchy: true } canvas)
                foreach (var child in canvas.Transform.Children)
                    if (child.GameObject.ActiveInHierarchy && child.GameObject.GetComponent<Graphic>() is { } g && g.Color.A > 0)
                        _hud.Add(g.Rect.WorldRect);
        return _hud;
    }

    /// <summary>
    /// The edge point, moved toward the middle of the screen until the disc covers no read-out or button, so
    /// an arrow never hides KITES CUT, the tap speeds or DHIL; the way it points stays the same.
    /// </summary>
    internal static Vector2 ClearOf(IReadOnlyList<Rect> boxes, Vector2 at, Vector2 middle)
    {
        var towardMiddle = middle - at;
        float length = towardMiddle.Length();
        if (length < 1) return at;
        var step = towardMiddle / length * 12;
        for (int i = 0; i < 80 && Covers(boxes, at); i++) at += step;
        return at;
    }

    private static bool Covers(IReadOnlyList<Rect> boxes, Vector2 p)
    {
        float r = DiscRadius + DiscGap;
        foreach (var b in boxes)
            if (p.X + r > b.X && p.X - r < b.X + b.Width && p.Y + r > b.Y && p.Y - r < b.Y + b.Height) return true;
        return false;
    }

    private Image Arrow(int i)
    {
        while (_arrows.Count <= i)
        {
            // A dark disc with the arrow in the kite's string colour: it reads over sky and panels alike.
            var a = Picture(_canvas!, "Kite_Edge_Marker_" + _arrows.Count, UiArt.Circle(), BottomLeft, Vector2.Zero, new(104, 104), new Color(10, 12, 24, 220));
            a.Rect.Pivot = new(0.5f, 0.5f);
            a.Rect.Floating = true;
            var arrow = Picture(a.GameObject, a.Name + "_Arrow", UiArt.Icon("up"), Center, Vector2.Zero, new(80, 80));
            _arrows.Add(arrow);
            a.GameObject.SetActive(false);
        }
        return _arrows[i];
    }

    /// <summary>
    /// For a point out of view: where on the canvas edge its arrow goes and the arrow's turn (0 = pointing up,
    /// counter-clockwise). Null while the point is in view.
    /// </summary>
    public static (Vector2 Position, float Degrees)? ScreenEdge(Camera cam, Vector3 world, Vector2 canvas)
    {
        var (d, ahead) = Normalised(cam, world, canvas);
        if (ahead && MathF.Abs(d.X) <= 1 && MathF.Abs(d.Y) <= 1) return null;
        if (d == Vector2.Zero) d = new Vector2(0, -1);
        float k = MathF.Max(MathF.Abs(d.X), MathF.Abs(d.Y));
        var edge = d / k; // onto the border of the -1..1 square
        var half = canvas / 2;
        var inset = new Vector2(MathF.Max(0, half.X - EdgeInset), MathF.Max(0, half.Y - EdgeInset));
        var pos = half + edge * inset;
        float degrees = MathF.Atan2(-d.X, d.Y) * Angles.Rad2Deg;
        return (pos, degrees < 0 ? degrees + 360 : degrees);
    }

    /// <summary>
    /// The point's normalised screen position (-1..1 on both axes while in view) and whether it is in front of
    /// the eye. Behind the eye a projection would mirror it; this instead points the way to turn: a kite behind
    /// and to the left is to the left.
    /// </summary>
    public static (Vector2 Position, bool Ahead) Normalised(Camera cam, Vector3 world, Vector2 canvas)
    {
        var t = cam.Transform;
        var local = Vector3.Transform(world - t.Position, Quaternion.Inverse(t.Rotation));
        float tanY = MathF.Tan(cam.FieldOfView * 0.5f * Angles.Deg2Rad);
        float aspect = canvas.X / canvas.Y;
        return local.Z > 0.01f
            ? (new Vector2(local.X / (local.Z * tanY * aspect), local.Y / (local.Z * tanY)), true)
            : (new Vector2(local.X, local.Y) * 1e3f, false);
    }

    /// <summary>Where a point in view sits on the canvas (pixels from the bottom left), or null out of view.</summary>
    public static Vector2? OnCanvas(Camera cam, Vector3 world, Vector2 canvas)
    {
        var (d, ahead) = Normalised(cam, world, canvas);
        if (!ahead || MathF.Abs(d.X) > 1 || MathF.Abs(d.Y) > 1) return null;
        return canvas / 2 + d * (canvas / 2);
    }

    private void WarnCloseStrings()
    {
        var hand = Rig?.LinePoint1;
        var end = Rig?.LinePoint2;
        bool flying = hand != null && end != null && Session.Kite.Health > 0 && Session.Kite.Crossing == 0;
        foreach (var ai in _kites)
        {
            var line = ai.line;
            if (line == null || ai.LinePoint1 == null || ai.LinePoint2 == null) continue;
            bool close = flying && ai.AI_Patch == 0 &&
                SegmentDistance(hand!.Position, end!.Position, ai.LinePoint1.Position, ai.LinePoint2.Position) < WarnDistance;
            if (close && !_lit.ContainsKey(line))
            {
                _lit[line] = (line.StartColor, line.EndColor, line.StartWidth);
                line.StartWidth = line.EndWidth = line.StartWidth * 2.5f;
            }
            if (close)
            {
                // A quick white-gold pulse: unmistakable against sky and roofs.
                float pulse = 0.5f + 0.5f * MathF.Sin((float)World.Time.RealTimeSinceStartup * 14f);
                var c = Color.Lerp(new Color(255, 255, 255), new Color(255, 204, 0), pulse);
                line.SetColors(c, c);
            }
            else Restore(line);
        }
        // Strings of kites that are gone (cut, replaced) go back too.
        foreach (var line in _lit.Keys.ToArray())
            if (!_kites.Any(k => k.line == line)) Restore(line);
    }

    private void Restore(LineRenderer line)
    {
        if (!_lit.Remove(line, out var was)) return;
        line.SetColors(was.Start, was.End);
        line.StartWidth = line.EndWidth = was.Width;
    }

    /// <summary>The shortest distance between segments ab and cd.</summary>
    public static float SegmentDistance(Vector3 a, Vector3 b, Vector3 c, Vector3 d)
    {
        var u = b - a; var v = d - c; var w = a - c;
        float uu = Vector3.Dot(u, u), uv = Vector3.Dot(u, v), vv = Vector3.Dot(v, v), uw = Vector3.Dot(u, w), vw = Vector3.Dot(v, w);
        float den = uu * vv - uv * uv;
        float s = den > 1e-9f ? Math.Clamp((uv * vw - vv * uw) / den, 0f, 1f) : 0f;
        float t = vv > 1e-9f ? Math.Clamp((uv * s + vw) / vv, 0f, 1f) : 0f;
        s = uu > 1e-9f ? Math.Clamp((uv * t - uw) / uu, 0f, 1f) : 0f;
        return Vector3.Distance(a + u * s, c + v * t);
    }
}
