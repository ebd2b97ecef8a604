using System.Numerics;
using KiteDuel.Engine.Core;
using KiteDuel.Engine.Input;

namespace KiteDuel.Engine.UI;

/// <summary>Measures text for layout; the renderer supplies the real font, headless runs an estimate.</summary>
public interface ITextMeasurer
{
    /// <summary>Width and height in canvas pixels of one line of plain text.</summary>
    Vector2 Measure(string text, float fontSize);
}

/// <summary>An estimate close to a sans-serif font's average advance, for runs without a window.</summary>
public sealed class EstimatedTextMeasurer : ITextMeasurer
{
    public Vector2 Measure(string text, float fontSize) => new(text.Length * fontSize * 0.55f, fontSize);
}

/// <summary>
/// Routes touches to widgets: the topmost raycast target under a finger decides, and its nearest selectable
/// ancestor gets the press, drags and release. Runs every frame before physics, so the joystick's named
/// buttons are current for the frame's physics steps.
/// </summary>
public sealed class UiSystem
{
    private readonly World _world;
    private readonly Dictionary<int, Selectable> _pressed = new();
    private readonly List<Canvas> _canvases = new();

    public UiSystem(World world)
    {
        _world = world;
        world.AddService(this);
        world.OnFrameInput(ProcessFrame);
    }

    public ITextMeasurer Measurer { get; set; } = new EstimatedTextMeasurer();

    /// <summary>The player's interface size, 1 to 1.5: every piece of the interface grows that much where it has room (see <see cref="InterfaceZoom"/>).</summary>
    public float Zoom { get; set; } = 1f;

    private readonly InterfaceZoom _zoom = new();

    /// <summary>Gives every shown piece its size for the player's zoom on the current canvas (each frame, before touches and drawing).</summary>
    public void ApplyZoom() => _zoom.Apply(DrawRoots(), Size, Zoom, Measurer);

    /// <summary>Keyboard and gamepad focus on the topmost shown card.</summary>
    public FocusNavigator Focus { get; } = new();

    /// <summary>
    /// The canvas in canvas pixels: 1080 high at 16:9 and as wide as the window's shape asks (or 1920 wide and
    /// taller on a narrower window), so anchors reach the window's edges at any size. The window sets it.
    /// </summary>
    public Vector2 Size { get; set; } = new(Canvas.ReferenceWidth, Canvas.ReferenceHeight);

    /// <summary>Active canvases, lowest sort order first (the draw order); the list is reused by the next call.</summary>
    public List<Canvas> Canvases()
    {
        var list = _canvases;
        list.Clear();
        foreach (var go in _world.AllObjects())
        {
            if (go.Transform.Parent != null || !go.ActiveInHierarchy) continue;
            var c = go.GetComponent<Canvas>();
            if (c != null) list.Add(c);
        }
        list.Sort((a, b) => a.SortOrder.CompareTo(b.SortOrder));
        return list;
    }

    private readonly List<GameObject> _roots = new();
    private readonly List<FocusScope> _modals = new();

    /// <summary>
    /// What the interface draws, bottom first: the screen canvases without their dialogs, then the shown dialogs
    /// (the one shown last on top), then the overlay canvases. Touches reach them top first. Reused by the next call.
    /// </summary>
    public List<GameObject> DrawRoots()
    {
        var canvases = Canvases();
        _roots.Clear();
        int i = 0;
        for (; i < canvases.Count && canvases[i].SortOrder < Canvas.OverlayOrder; i++) _roots.Add(canvases[i].GameObject);
        Focus.ShownModals(_modals);
        foreach (var m in _modals) _roots.Add(m.GameObject);
        for (; i < canvases.Count; i++) _roots.Add(canvases[i].GameObject);
        return _roots;
    }

    /// <summary>Whether a walk down from <paramref name="root"/> leaves <paramref name="go"/> out: a dialog is drawn from its own root.</summary>
    public static bool DrawnElsewhere(GameObject go, GameObject root) => go != root && go.GetComponent<FocusScope>() is { Modal: true };

    /// <summary>The shown graphics in drawing order, parents before children, each with the mask that clips it.</summary>
    public void Flatten(List<(Graphic Graphic, RectMask? Mask)> into)
    {
        ApplyZoom(); // a piece shown during this frame is drawn at its size already
        into.Clear();
        foreach (var root in DrawRoots()) Flatten(root, root, null, into);
    }

    private static void Flatten(GameObject go, GameObject root, RectMask? mask, List<(Graphic, RectMask?)> into)
    {
        if (!go.ActiveInHierarchy || DrawnElsewhere(go, root)) return;
        if (go.GetComponent<Graphic>() is Image or Text) into.Add((go.GetComponent<Graphic>()!, mask));
        mask = go.GetComponent<RectMask>() ?? mask; // masks do not nest: the strips that use them hold no masks of their own
        foreach (var child in go.Transform.Children) Flatten(child.GameObject, root, mask, into);
    }

    /// <summary>
    /// Whether a card (a shown <see cref="FocusScope"/>) is on screen right now, other than
    /// <paramref name="except"/>: a dialog opened earlier in this same frame counts.
    /// </summary>
    public bool AnyCardShown(FocusScope? except = null) => Focus.AnyShown(except);

    private void ProcessFrame()
    {
        ApplyZoom();
        foreach (var (finger, sel) in _pressed.ToArray())
            if (!sel.IsActiveAndEnabled) _pressed.Remove(finger); // switched off mid-press: the press is gone

        foreach (var t in _world.Input.Touches)
        {
            switch (t.Phase)
            {
                case TouchPhase.Began:
                    var target = HitTest(t.Position);
                    if (target != null && target.IsClickable)
                    {
                        _pressed[t.FingerId] = target;
                        target.PointerDown(t.Position);
                        Focus.PointerPressed(target);
                    }
                    break;
                case TouchPhase.Moved:
                case TouchPhase.Stationary:
                    if (_pressed.TryGetValue(t.FingerId, out var dragged)) dragged.PointerDrag(t.Position);
                    break;
                case TouchPhase.Ended:
                case TouchPhase.Canceled:
                    if (_pressed.Remove(t.FingerId, out var released))
                        released.PointerUp(t.Position, t.Phase == TouchPhase.Ended && HitTest(t.Position) == released);
                    break;
            }
        }

        Focus.Process(_world.Input, DrawRoots, _world.Time.RealTimeSinceStartup, _world.Time.FrameCount);

        foreach (var j in _world.FindBehaviours<VirtualJoystick>())
            if (j.IsActiveAndEnabled) j.PublishFrame(_world.Input, !Focus.ScopeOpen);
    }

    /// <summary>
    /// The press of <paramref name="finger"/> is no press any more (it became a drag of something else, a strip
    /// that scrolls): the widget is let go without a click.
    /// </summary>
    public void CancelPress(int finger)
    {
        if (_pressed.Remove(finger, out var s)) s.PointerUp(s.Rect.WorldRect.Center, inside: false);
    }

    /// <summary>The selectable a touch at <paramref name="p"/> reaches, or null when nothing (or a plain image) is there.</summary>
    public Selectable? HitTest(Vector2 p)
    {
        var roots = DrawRoots();
        for (int i = roots.Count - 1; i >= 0; i--)
        {
            var hit = HitIn(roots[i], roots[i], p, out bool blocked);
            if (hit != null || blocked) return hit;
        }
        return null;
    }

    private static Selectable? HitIn(GameObject go, GameObject root, Vector2 p, out bool blocked)
    {
        blocked = false;
        if (!go.ActiveInHierarchy || DrawnElsewhere(go, root)) return null;
        if (go.GetComponent<RectMask>() is { } mask && !mask.Rect.WorldRect.Contains(p)) return null;
        var children = go.Transform.Children;
        for (int i = children.Count - 1; i >= 0; i--)
        {
            var hit = HitIn(children[i].GameObject, root, p, out blocked);
            if (hit != null || blocked) return hit;
        }
        var g = go.GetComponent<Graphic>();
        if (g == null || !g.RaycastTarget || g.Color.A == 0 && go.GetComponent<Selectable>() == null) return null;
        if (!g.Rect.WorldRect.Contains(p)) return null;
        var sel = go.GetComponentInParent<Selectable>();
        blocked = true;
        return sel is { IsClickable: true } ? sel : null;
    }
}
