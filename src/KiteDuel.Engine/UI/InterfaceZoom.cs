using System.Numerics;
using KiteDuel.Engine.Core;

namespace KiteDuel.Engine.UI;

/// <summary>
/// The player's interface size. Screens are laid out edge to edge on the reference canvas, so the interface
/// cannot simply be drawn larger on a smaller canvas: the HUD's top row alone is as wide as the window. Instead
/// each piece of a screen or dialog (a panel, a button, a card, with everything in it) grows about its pivot,
/// so an anchored piece stays at its edge, up to the chosen size or until it would reach the window's edge or
/// a neighbour it was clear of. A dialog's card over its dim has the window to itself and grows the most; packed
/// rows grow as far as their gaps allow. Markers that follow the 3D scene grow freely and limit nothing.
/// </summary>
public sealed class InterfaceZoom
{
    /// <summary>Closest two pieces come when they grow (or their gap at their own size, when that is smaller).</summary>
    public const float Gap = 6f;

    /// <summary>A node covering at least this share of the canvas both ways, and drawing nothing itself, only holds pieces.</summary>
    private const float HolderShare = 0.8f;

    private readonly List<RectTransform> _grown = new();
    private readonly List<(RectTransform Rect, Rect Box, Vector2 Pivot, float Most)> _pieces = new();

    /// <summary>
    /// Gives every piece of the shown <paramref name="roots"/> (in drawing order) its growth for
    /// <paramref name="zoom"/> on a canvas of <paramref name="canvas"/>. The screens' canvases share the window,
    /// so their pieces keep clear of each other; a dialog or an overlay lies over them and has the window to itself.
    /// </summary>
    public void Apply(IReadOnlyList<GameObject> roots, Vector2 canvas, float zoom, ITextMeasurer measurer)
    {
        foreach (var r in _grown) r.Growth = 1f;
        _grown.Clear();
        if (zoom <= 1f) return;
        _pieces.Clear();
        foreach (var root in roots)
        {
            bool screen = root.GetComponent<Canvas>() is { SortOrder: < Canvas.OverlayOrder } && root.GetComponent<FocusScope>() is not { Modal: true };
            if (!screen && _pieces.Count > 0) { Grow(canvas, zoom); _pieces.Clear(); }
            Collect(root, root, canvas, measurer);
            if (!screen) { Grow(canvas, zoom); _pieces.Clear(); }
        }
        Grow(canvas, zoom);
    }

    private void Collect(GameObject go, GameObject root, Vector2 canvas, ITextMeasurer measurer)
    {
        if (!go.ActiveInHierarchy || UiSystem.DrawnElsewhere(go, root)) return;
        var rt = go.GetComponent<RectTransform>();
        if (go == root || rt == null || Holds(go, rt, canvas))
        {
            foreach (var child in go.Transform.Children) Collect(child.GameObject, root, canvas, measurer);
            return;
        }
        var box = rt.WorldRect;
        var scale = rt.CanvasScale;
        if (box.Width <= 0.5f || box.Height <= 0.5f || MathF.Abs(scale.X) < 0.01f || MathF.Abs(scale.Y) < 0.01f) return; // shrunk away
        // A label alone is as large as its letters: its box is often much wider than what it says. A panel
        // reaches as far as its pictures do (a key cap over its corner).
        if (go.GetComponent<Text>() is { } text && go.Transform.Children.Count == 0 && Ink(text, box, measurer) is { } ink) box = ink;
        else foreach (var child in go.Transform.Children) box = Reach(child.GameObject, root, box);
        _pieces.Add((rt, box, rt.PivotPosition, float.NaN));
    }

    private static Rect Reach(GameObject go, GameObject root, Rect box)
    {
        if (!go.ActiveInHierarchy || UiSystem.DrawnElsewhere(go, root)) return box;
        if (go.GetComponent<Image>() is { Color.A: > 0 } image) box = Union(box, image.Rect.WorldRect);
        if (go.GetComponent<RectMask>() != null) return box; // what scrolls inside shows only within the mask
        foreach (var child in go.Transform.Children) box = Reach(child.GameObject, root, box);
        return box;
    }

    private static Rect Union(Rect a, Rect b)
    {
        if (b.Width <= 0 || b.Height <= 0) return a;
        float x0 = MathF.Min(a.X, b.X), y0 = MathF.Min(a.Y, b.Y);
        return new Rect(x0, y0, MathF.Max(a.X + a.Width, b.X + b.Width) - x0, MathF.Max(a.Y + a.Height, b.Y + b.Height) - y0);
    }

    // A label's letters are laid out again only when what decides them changes.
    private readonly Dictionary<Text, (string Content, float Size, Rect Box, Rect? Ink)> _inks = new();

    private Rect? Ink(Text text, Rect box, ITextMeasurer measurer)
    {
        if (_inks.TryGetValue(text, out var known) && known.Content == text.Content && known.Size == text.FontSize && known.Box == box) return known.Ink;
        if (_inks.Count > 512) _inks.Clear(); // labels of unloaded scenes
        var ink = Measure(text, box, measurer);
        _inks[text] = (text.Content, text.FontSize, box, ink);
        return ink;
    }

    private static Rect? Measure(Text text, Rect box, ITextMeasurer measurer)
    {
        if (text.Content.Length == 0) return null;
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        foreach (var run in TextLayout.Layout(text, box, measurer))
        {
            float w = measurer.Measure(run.Text, run.Size).X;
            x0 = MathF.Min(x0, run.TopLeft.X); x1 = MathF.Max(x1, run.TopLeft.X + w);
            y0 = MathF.Min(y0, run.TopLeft.Y - run.Size); y1 = MathF.Max(y1, run.TopLeft.Y);
        }
        return x0 > x1 ? null : new Rect(x0, y0, x1 - x0, y1 - y0);
    }

    /// <summary>Whether a node only holds pieces: stretched over its parent, or as large as the canvas and drawing nothing itself.</summary>
    private static bool Holds(GameObject go, RectTransform rt, Vector2 canvas)
    {
        if (go.GetComponent<RectMask>() != null || go.GetComponent<Selectable>() != null) return false;
        if (rt.AnchorMin == Vector2.Zero && rt.AnchorMax == Vector2.One) return true;
        var box = rt.WorldRect;
        bool large = box.Width >= canvas.X * HolderShare && box.Height >= canvas.Y * HolderShare;
        return large && go.GetComponent<Graphic>() is not { Color.A: > 0 };
    }

    private void Grow(Vector2 canvas, float zoom)
    {
        // First the window's edges: a piece already past an edge (parked off screen, sliding in) keeps its size.
        for (int i = 0; i < _pieces.Count; i++)
        {
            var (rt, box, pivot, _) = _pieces[i];
            float most = rt.Floating ? zoom : MathF.Min(zoom, InsideCanvas(box, pivot, canvas));
            _pieces[i] = (rt, box, pivot, most);
        }
        // Then the neighbours: two pieces clear of each other stay clear, both grown by at most the pair's limit.
        for (int i = 0; i < _pieces.Count; i++)
        {
            if (_pieces[i].Rect.Floating) continue;
            for (int j = i + 1; j < _pieces.Count; j++)
            {
                if (_pieces[j].Rect.Floating) continue;
                var a = _pieces[i];
                var b = _pieces[j];
                float hi = MathF.Max(a.Most, b.Most);
                if (hi <= 1f) continue;
                float gap = Separation(a.Box, b.Box);
                // Clear of each other: they stay a gap apart. Overlapping already (a badge on a button): the shared
                // part may grow only as the two do together, never faster, so neither covers more of the other.
                float keep = MathF.Min(Gap, gap), shared = gap > 0 ? 0 : Shared(a.Box, b.Box);
                bool Fits(float t)
                {
                    float sa = MathF.Min(a.Most, t), sb = MathF.Min(b.Most, t);
                    var ga = Scaled(a.Box, a.Pivot, sa);
                    var gb = Scaled(b.Box, b.Pivot, sb);
                    return gap > 0 ? Separation(ga, gb) >= keep : Shared(ga, gb) <= shared * sa * sb + 1f;
                }
                if (Fits(hi)) continue;
                float lo = 1f;
                for (int k = 0; k < 12; k++)
                {
                    float mid = (lo + hi) / 2;
                    if (Fits(mid)) lo = mid; else hi = mid;
                }
                _pieces[i] = a with { Most = MathF.Min(a.Most, lo) };
                _pieces[j] = b with { Most = MathF.Min(b.Most, lo) };
            }
        }
        foreach (var (rt, _, _, most) in _pieces)
        {
            if (most <= 1.001f) continue;
            rt.Growth = most;
            _grown.Add(rt);
        }
    }

    /// <summary>The largest growth about <paramref name="pivot"/> that keeps <paramref name="box"/> on the canvas (1 when it is off it already).</summary>
    private static float InsideCanvas(Rect box, Vector2 pivot, Vector2 canvas)
    {
        const float slack = 0.5f;
        if (box.X < -slack || box.Y < -slack || box.X + box.Width > canvas.X + slack || box.Y + box.Height > canvas.Y + slack) return 1f;
        return MathF.Min(
            MathF.Min(Room(pivot.X, pivot.X - box.X), Room(canvas.X - pivot.X, box.X + box.Width - pivot.X)),
            MathF.Min(Room(pivot.Y, pivot.Y - box.Y), Room(canvas.Y - pivot.Y, box.Y + box.Height - pivot.Y)));
    }

    /// <summary>How far a side <paramref name="reach"/> from the pivot can grow before it passes <paramref name="room"/>.</summary>
    private static float Room(float room, float reach) => reach <= 0.5f ? float.MaxValue : room / reach;

    internal static Rect Scaled(Rect box, Vector2 pivot, float s) =>
        new(pivot.X + (box.X - pivot.X) * s, pivot.Y + (box.Y - pivot.Y) * s, box.Width * s, box.Height * s);

    private static float Shared(Rect a, Rect b) =>
        MathF.Max(0, MathF.Min(a.X + a.Width, b.X + b.Width) - MathF.Max(a.X, b.X)) *
        MathF.Max(0, MathF.Min(a.Y + a.Height, b.Y + b.Height) - MathF.Max(a.Y, b.Y));

    /// <summary>The gap between two boxes along the axis where they are apart; 0 or less when they overlap.</summary>
    public static float Separation(Rect a, Rect b) => MathF.Max(
        MathF.Max(b.X - (a.X + a.Width), a.X - (b.X + b.Width)),
        MathF.Max(b.Y - (a.Y + a.Height), a.Y - (b.Y + b.Height)));
}
