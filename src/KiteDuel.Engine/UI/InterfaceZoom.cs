using System.Numerics;
using KiteDuel.Engine.Core;

namespace KiteDuel.Engine.UI;

/// <summary>
/// The player's interface size. Screens are laid out edge to edge on the reference canvas, so the interface
/// cannot simply be drawn larger on a smaller canvas: the HUD's top row alone is as wide as the window. Instead
/// each piece of a screen or dialog (a panel, a button, a card, with everything in it) grows about its pivot,
/// so an anchored piece stays at its edge, up to the chosen size or until it would reach the window's edge or
/// a neighbour it was clear of. Pieces that lie over one another (a badge on a button, buttons laid over a card)
/// grow as one, about the point of the largest, so they stay as they were put together. A dialog's card over its
/// dim has the window to itself and grows the most; packed rows grow as far as their gaps allow. Markers that
/// follow the 3D scene grow freely and limit nothing.
/// </summary>
public sealed class InterfaceZoom
{
    /// <summary>Closest two pieces come when they grow (or their gap at their own size, when that is smaller).</summary>
    public const float Gap = 6f;

    /// <summary>A node covering at least this share of the canvas both ways, and drawing nothing itself, only holds pieces.</summary>
    private const float HolderShare = 0.8f;

    private readonly List<RectTransform> _grown = new();
    private readonly List<(RectTransform Rect, Rect Box, Vector2 Pivot)> _pieces = new();
    /// <summary>The pieces grown as one, each with the union of their boxes and the pivot of the largest.</summary>
    private readonly List<(List<int> Members, Rect Box, Vector2 Pivot, bool Floating, float Most)> _groups = new();
    private readonly List<int> _groupOf = new();
    private readonly Dictionary<int, int> _groupIndex = new();
    private readonly List<List<int>> _memberLists = new(); // reused from call to call

    /// <summary>
    /// Gives every piece of the shown <paramref name="roots"/> (in drawing order) its growth for
    /// <paramref name="zoom"/> on a canvas of <paramref name="canvas"/>. The screens' canvases share the window,
    /// so their pieces keep clear of each other; a dialog or an overlay lies over them and has the window to itself.
    /// </summary>
    public void Apply(IReadOnlyList<GameObject> roots, Vector2 canvas, float zoom, ITextMeasurer measurer)
    {
        foreach (var r in _grown) { r.Growth = 1f; r.GrowthShift = Vector2.Zero; }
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
        _pieces.Add((rt, box, rt.PivotPosition));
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
        Group();
        // First the window's edges: a piece already past an edge (parked off screen, sliding in) keeps its size.
        for (int i = 0; i < _groups.Count; i++)
        {
            var g = _groups[i];
            _groups[i] = g with { Most = g.Floating ? zoom : MathF.Min(zoom, InsideCanvas(g.Box, g.Pivot, canvas)) };
        }
        // Then the neighbours: two groups clear of each other stay a gap apart, both grown by at most the pair's limit.
        for (int i = 0; i < _groups.Count; i++)
        {
            if (_groups[i].Floating) continue;
            for (int j = i + 1; j < _groups.Count; j++)
            {
                if (_groups[j].Floating) continue;
                var a = _groups[i];
                var b = _groups[j];
                float hi = MathF.Max(a.Most, b.Most);
                if (hi <= 1f) continue;
                float keep = MathF.Min(Gap, Apart(a.Members, a.Pivot, 1f, b.Members, b.Pivot, 1f));
                bool Fits(float t) => Apart(a.Members, a.Pivot, MathF.Min(a.Most, t), b.Members, b.Pivot, MathF.Min(b.Most, t)) >= keep;
                if (Fits(hi)) continue;
                float lo = 1f;
                for (int k = 0; k < 12; k++)
                {
                    float mid = (lo + hi) / 2;
                    if (Fits(mid)) lo = mid; else hi = mid;
                }
                _groups[i] = a with { Most = MathF.Min(a.Most, lo) };
                _groups[j] = b with { Most = MathF.Min(b.Most, lo) };
            }
        }
        foreach (var g in _groups)
        {
            if (g.Most <= 1.001f) continue;
            foreach (int m in g.Members)
            {
                var (rt, _, pivot) = _pieces[m];
                rt.Growth = g.Most;
                rt.GrowthShift = (pivot - g.Pivot) * (g.Most - 1f); // about the group's point, not its own
                _grown.Add(rt);
            }
        }
    }

    /// <summary>
    /// How far apart two groups are, grown by <paramref name="sa"/> and <paramref name="sb"/> about their points:
    /// the closest two of their pieces (the box around a group can reach around a piece of another).
    /// </summary>
    private float Apart(List<int> a, Vector2 pa, float sa, List<int> b, Vector2 pb, float sb)
    {
        float least = float.MaxValue;
        foreach (int i in a)
        {
            var ga = Scaled(_pieces[i].Box, pa, sa);
            foreach (int j in b) least = MathF.Min(least, Separation(ga, Scaled(_pieces[j].Box, pb, sb)));
        }
        return least;
    }

    /// <summary>The largest area among <paramref name="members"/> (0 for none yet).</summary>
    private float LargestArea(List<int> members)
    {
        float most = 0;
        foreach (int m in members) most = MathF.Max(most, _pieces[m].Box.Width * _pieces[m].Box.Height);
        return most;
    }

    /// <summary>Joins pieces that overlap (through others too) into groups; a floating marker stays alone.</summary>
    private void Group()
    {
        _groupOf.Clear();
        for (int i = 0; i < _pieces.Count; i++) _groupOf.Add(i);
        int Root(int i) { while (_groupOf[i] != i) i = _groupOf[i] = _groupOf[_groupOf[i]]; return i; }
        for (int i = 0; i < _pieces.Count; i++)
        {
            if (_pieces[i].Rect.Floating) continue;
            for (int j = i + 1; j < _pieces.Count; j++)
                if (!_pieces[j].Rect.Floating && Separation(_pieces[i].Box, _pieces[j].Box) < -0.5f) _groupOf[Root(j)] = Root(i);
        }
        _groups.Clear();
        _groupIndex.Clear();
        for (int i = 0; i < _pieces.Count; i++)
        {
            int r = Root(i);
            var (rt, box, pivot) = _pieces[i];
            if (!_groupIndex.TryGetValue(r, out int g))
            {
                _groupIndex[r] = g = _groups.Count;
                if (_memberLists.Count <= g) _memberLists.Add(new List<int>());
                _memberLists[g].Clear();
                _groups.Add((_memberLists[g], box, pivot, rt.Floating, 1f));
            }
            var group = _groups[g];
            bool largest = box.Width * box.Height > LargestArea(group.Members);
            group.Members.Add(i);
            _groups[g] = group with { Box = Union(group.Box, box), Pivot = largest ? pivot : group.Pivot };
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

    /// <summary>The gap between two boxes along the axis where they are apart; 0 or less when they overlap.</summary>
    public static float Separation(Rect a, Rect b) => MathF.Max(
        MathF.Max(b.X - (a.X + a.Width), a.X - (b.X + b.Width)),
        MathF.Max(b.Y - (a.Y + a.Height), a.Y - (b.Y + b.Height)));
}
