using System.Numerics;
using KiteDuel.Engine.Core;
using KiteDuel.Engine.Input;

namespace KiteDuel.Engine.UI;

/// <summary>
/// Keyboard and gamepad focus on the topmost shown <see cref="FocusScope"/>: arrows, the d-pad and Tab move
/// it to the nearest button that way, Enter, Space and A press the focused one (Left and Right move a focused
/// slider), Escape and B run the scope's back action. The keys it uses are taken from the frame, so the game
/// beneath never acts on them too. Runs in the UI's input step, after touches.
/// A card takes keys only from presses that began after it came to the top: a key still held from before is
/// ignored until it is let go, and a card the game opened while the player was busy pressing keys (tapping
/// through a duel) waits until the presses stop for a moment, so taps meant for the kite never press its buttons.
/// </summary>
public sealed class FocusNavigator
{
    private static readonly (Key Key, PadButton Pad, Vector2 Dir)[] Moves =
    [
        (Key.Up, PadButton.DPadUp, new(0, 1)), (Key.Down, PadButton.DPadDown, new(0, -1)),
        (Key.Left, PadButton.DPadLeft, new(-1, 0)), (Key.Right, PadButton.DPadRight, new(1, 0)),
    ];

    private readonly List<FocusScope> _scopes = new();
    private readonly List<FocusScope> _shown = new();

    /// <summary>Scopes whose objects are switched on (they may still sit under a switched-off parent).</summary>
    internal void Track(FocusScope scope, bool active)
    {
        _shown.Remove(scope);
        if (active) _shown.Add(scope);
    }

    /// <summary>Whether any scope other than <paramref name="except"/> is shown now.</summary>
    internal bool AnyShown(FocusScope? except)
    {
        foreach (var s in _shown)
            if (s != except && IsShown(s)) return true;
        return false;
    }

    /// <summary>
    /// A scope is shown when it is switched on all the way up to a root canvas of the running scene (or of the
    /// objects that outlive scenes): only then is it drawn. Whatever else hid it, it holds no keys.
    /// </summary>
    internal static bool IsShown(FocusScope s)
    {
        if (s.IsDestroyed || !s.GameObject.ActiveInHierarchy) return false;
        var root = s.Transform.Root.GameObject;
        if (root.GetComponent<Canvas>() == null) return false;
        var world = root.World;
        return root.Scene == world.Scenes.Active || root.Scene == world.Persistent;
    }

    /// <summary>Seconds without a key press before a card the game opened mid-tapping takes keys.</summary>
    public const double QuietSeconds = 0.25;

    private readonly HashSet<Key> _heldAtOpen = new();
    private readonly HashSet<PadButton> _padHeldAtOpen = new();
    private double _now, _lastPress = double.NegativeInfinity, _quietFrom;
    private long _frame, _lastUiAction = long.MinValue / 2, _lastPressFrame = long.MinValue / 2;
    private bool _waitForQuiet;
    private readonly List<Selectable> _candidates = new();
    private readonly Dictionary<FocusScope, Selectable> _covered = new();

    /// <summary>The scope that has the focus, or null while no card is shown.</summary>
    public FocusScope? Scope { get; private set; }

    /// <summary>The focused widget of <see cref="Scope"/>.</summary>
    public Selectable? Focused { get; private set; }

    /// <summary>
    /// While set, this frame's keys go to it first and to nothing else: a controls screen waiting for the key
    /// to bind (an arrow must bind, not move the focus). It returns false to give the frame back.
    /// </summary>
    public Func<InputState, bool>? Capture { get; set; }

    /// <summary>
    /// A card is shown: the game's own controls are off until it closes. Checked as things stand now, not as the
    /// last focus step found them: a card shown later in the frame already counts, and one closed on top of
    /// another leaves the other holding the keys.
    /// </summary>
    public bool ScopeOpen => AnyShown(null);

    /// <summary>Focus follows the mouse too: the widget a finger pressed becomes the focused one.</summary>
    public void PointerPressed(Selectable s)
    {
        _lastUiAction = _frame;
        if (Scope != null && Under(s.Transform, Scope.Transform)) Focused = s;
    }

    /// <summary>Moves the focus to <paramref name="s"/> when it belongs to the open scope.</summary>
    public bool Focus(Selectable s)
    {
        Refresh(null, null);
        if (Scope == null || !s.IsClickable || !Under(s.Transform, Scope.Transform)) return false;
        Focused = s;
        return true;
    }

    /// <summary>The shown dialogs (<see cref="FocusScope.Modal"/>), the one shown first first; two shown in one frame in tree order.</summary>
    internal void ShownModals(List<FocusScope> into)
    {
        into.Clear();
        foreach (var s in _shown)
            if (s.Modal && IsShown(s)) into.Add(s);
        if (into.Count < 2) return;
        // An insertion sort keeps it stable and allocates nothing; there are rarely more than two.
        for (int i = 1; i < into.Count; i++)
            for (int j = i; j > 0 && Later(into[j - 1], into[j]); j--) (into[j - 1], into[j]) = (into[j], into[j - 1]);
    }

    /// <summary>
    /// Whether <paramref name="a"/> lies above <paramref name="b"/>: a dialog on an overlay canvas (a notice that
    /// must be read before anything else) above every screen's dialog, then the one shown later.
    /// </summary>
    private static bool Later(FocusScope a, FocusScope b)
    {
        bool overA = OnOverlay(a.Transform), overB = OnOverlay(b.Transform);
        if (overA != overB) return overA;
        return a.ShownFrame != b.ShownFrame ? a.ShownFrame > b.ShownFrame : TreeOrder(a.Transform, b.Transform) > 0;
    }

    private static bool OnOverlay(Transform t)
    {
        while (t.Parent != null) t = t.Parent;
        return t.GameObject.GetComponent<Canvas>() is { SortOrder: >= Canvas.OverlayOrder };
    }

    /// <summary>Drawing order within the canvases: by the canvas's sort order, then parent before child, then sibling order.</summary>
    private static int TreeOrder(Transform a, Transform b)
    {
        var pa = Path(a); var pb = Path(b);
        int orderA = pa[0].GameObject.GetComponent<Canvas>()?.SortOrder ?? 0, orderB = pb[0].GameObject.GetComponent<Canvas>()?.SortOrder ?? 0;
        if (orderA != orderB || pa[0] != pb[0]) return orderA != orderB ? orderA.CompareTo(orderB) : 0;
        for (int i = 1; i < Math.Min(pa.Count, pb.Count); i++)
            if (pa[i] != pb[i]) return Index(pa[i]).CompareTo(Index(pb[i]));
        return pa.Count.CompareTo(pb.Count);
    }

    private static int Index(Transform child)
    {
        var siblings = child.Parent!.Children;
        for (int i = 0; i < siblings.Count; i++) if (siblings[i] == child) return i;
        return -1;
    }

    private static List<Transform> Path(Transform t)
    {
        var path = new List<Transform>();
        for (Transform? x = t; x != null; x = x.Parent) path.Add(x);
        path.Reverse();
        return path;
    }

    internal void Process(InputState input, Func<List<GameObject>> roots, double now, long frame)
    {
        _now = now;
        _frame = frame;
        bool pressed = input.KeysPressed.Any() || input.PadButtonsPressed.Any();
        Refresh(roots, input);
        if (pressed) { _lastPress = now; _lastPressFrame = frame; } // after the refresh: this frame's press came before a card it finds new
        if (Capture != null && Capture(input)) return;
        if (Scope == null) return;
        if (!TakesKeys(input, pressed)) return;

        if (input.BackPressed)
        {
            input.ConsumeBack();
            Scope.Back?.Invoke();
            Refresh(roots, input);
            return;
        }
        // A focused text box is typed into at once; Left, Right, Space and Enter are its own (caret, a space,
        // submit), while Up, Down, Tab and the pad still move the focus off it.
        var field = Focused as InputField;
        if (field != null && !field.IsFocused) field.Focus();
        foreach (var (key, pad, dir) in Moves)
        {
            if (field != null && dir.Y == 0 && !input.GetPadButtonDown(pad)) continue;
            if (!Take(input, key, pad)) continue;
            if (Focused != null && Focused.OnFocusArrow(dir)) continue;
            if (Focused is Slider slider && dir.Y == 0) Nudge(slider, dir.X);
            else Move(dir);
        }
        if (Take(input, Key.Tab, null)) Step(input.GetKey(Key.LeftShift) || input.GetKey(Key.RightShift) ? -1 : 1);
        if (field != null && Focused != field) field.Unfocus();
        if (Focused is InputField reached && !reached.IsFocused) reached.Focus();
        if (field != null && Focused == field) return; // Enter reaches the box, which submits
        bool submit = Take(input, Key.Enter, PadButton.South) | Take(input, Key.Space, null);
        if (submit && Focused != null)
        {
            _lastUiAction = frame;
            Press(Focused);
            Refresh(roots, input); // a card the press opened (or closed) has the focus from now on
        }
    }

    /// <summary>
    /// Whether the top card may act on this frame's keys. Keys held since before it opened, and every press
    /// while it waits for the player's tapping to stop, are taken from the frame and do nothing.
    /// </summary>
    private bool TakesKeys(InputState input, bool pressed)
    {
        foreach (var k in _heldAtOpen.ToArray())
        {
            if (!input.GetKey(k)) _heldAtOpen.Remove(k);
            else input.ConsumeKey(k);
        }
        foreach (var b in _padHeldAtOpen.ToArray())
        {
            if (!input.GetPadButton(b)) _padHeldAtOpen.Remove(b);
            else input.ConsumePadButton(b);
        }
        if (!_waitForQuiet) return true;
        if (pressed) _quietFrom = _now;
        if (_now - _quietFrom < QuietSeconds)
        {
            foreach (var k in input.KeysPressed.ToArray()) input.ConsumeKey(k);
            foreach (var b in input.PadButtonsPressed.ToArray()) input.ConsumePadButton(b);
            return false;
        }
        _waitForQuiet = false;
        return true;
    }

    /// <summary>A card came to the top: what it may take from the keys that were already busy.</summary>
    private void Opened(InputState? input)
    {
        _heldAtOpen.Clear();
        _padHeldAtOpen.Clear();
        if (input != null)
        {
            foreach (var k in Enum.GetValues<Key>()) if (input.GetKey(k)) _heldAtOpen.Add(k);
            foreach (var b in Enum.GetValues<PadButton>()) if (input.GetPadButton(b)) _padHeldAtOpen.Add(b);
        }
        // Opened by the player's own press or click (a menu step, the pause key): it takes the next key at once.
        // Opened by the game (a result, a reward, a timer) in a frame without a press, while keys were being
        // pressed just before: it waits for them to stop.
        bool byPlayer = _frame - _lastUiAction <= 1 || _frame - _lastPressFrame <= 1;
        _waitForQuiet = !byPlayer && _now - _lastPress < QuietSeconds;
        _quietFrom = _lastPress;
    }

    private static bool Under(Transform t, Transform ancestor)
    {
        for (Transform? x = t; x != null; x = x.Parent) if (x == ancestor) return true;
        return false;
    }

    private static bool Take(InputState input, Key key, PadButton? pad)
    {
        bool hit = input.GetKeyDown(key) || (pad is { } p && input.GetPadButtonDown(p));
        if (!hit) return false;
        input.ConsumeKey(key);
        if (pad is { } q) input.ConsumePadButton(q);
        return true;
    }

    private static void Press(Selectable s)
    {
        switch (s)
        {
            case Button b: b.Click(); break;
            case Toggle t: t.Click(); break;
            default: s.OnSubmit(); break;
        }
    }

    private static void Nudge(Slider s, float sign)
    {
        float step = s.WholeNumbers ? 1f : (s.MaxValue - s.MinValue) / 10f;
        s.SetValue(s.Value + sign * step);
    }

    /// <summary>Finds the topmost scope and keeps the focus on one of its live widgets.</summary>
    private void Refresh(Func<List<GameObject>>? roots, InputState? input)
    {
        if (roots != null)
        {
            // Most frames show no card at all; only with two or more is the drawing order needed.
            _scopes.Clear();
            foreach (var s in _shown) if (IsShown(s)) _scopes.Add(s);
            if (_scopes.Count > 1)
            {
                _scopes.Clear();
                foreach (var root in roots()) Collect(root, root, _scopes);
            }
            var top = _scopes.Count > 0 ? _scopes[^1] : null;
            if (top != Scope)
            {
                // A card opened over another keeps the other's place: closing it returns the focus there.
                if (Scope != null && Focused != null && _scopes.Contains(Scope)) _covered[Scope] = Focused;
                foreach (var gone in _covered.Keys.Where(k => !_scopes.Contains(k)).ToList()) _covered.Remove(gone);
                Scope = top;
                Focused = top != null && _covered.Remove(top, out var place) ? place : null;
                if (top != null) Opened(input);
            }
        }
        if (Scope != null && !IsShown(Scope)) { Scope = null; Focused = null; }
        if (Scope == null) { Focused = null; return; }
        Gather();
        if (Focused != null && _candidates.Contains(Focused)) return;
        Focused = Scope.DefaultFocus is { } d && _candidates.Contains(d) ? d : First();
    }

    /// <summary>Shown scopes in drawing order, so the last one is on top.</summary>
    private static void Collect(GameObject go, GameObject root, List<FocusScope> into)
    {
        if (!go.ActiveInHierarchy || UiSystem.DrawnElsewhere(go, root)) return;
        if (go.GetComponent<FocusScope>() is { } scope) into.Add(scope);
        foreach (var child in go.Transform.Children) Collect(child.GameObject, root, into);
    }

    private void Gather()
    {
        _candidates.Clear();
        foreach (var s in Scope!.GameObject.GetComponentsInChildren<Selectable>())
            if (s.IsClickable && s.Navigable && s is not VirtualJoystick && !InsideInnerScope(s)) _candidates.Add(s);
    }

    /// <summary>A card inside the card (shown or not) keeps its own buttons.</summary>
    private bool InsideInnerScope(Selectable s)
    {
        for (var t = s.Transform; t != null && t != Scope!.Transform; t = t.Parent)
            if (t.GameObject.GetComponent<FocusScope>() != null) return true;
        return false;
    }

    private Selectable? First()
    {
        Selectable? best = null;
        foreach (var c in _candidates)
            if (best == null || ReadingOrder(c, best) < 0) best = c;
        return best;
    }

    /// <summary>Top to bottom, then left to right (y grows upwards on the canvas).</summary>
    private static int ReadingOrder(Selectable a, Selectable b)
    {
        var pa = a.Rect.WorldRect.Center; var pb = b.Rect.WorldRect.Center;
        if (MathF.Abs(pa.Y - pb.Y) > 20) return pb.Y.CompareTo(pa.Y);
        return pa.X.CompareTo(pb.X);
    }

    private void Step(int direction)
    {
        if (_candidates.Count == 0) return;
        _candidates.Sort(ReadingOrder);
        int i = Focused != null ? _candidates.IndexOf(Focused) : -1;
        Focused = _candidates[((i + direction) % _candidates.Count + _candidates.Count) % _candidates.Count];
    }

    /// <summary>The nearest widget in the direction, favouring ones straight ahead over ones off to the side.</summary>
    private void Move(Vector2 dir)
    {
        if (Focused == null) { Focused = First(); return; }
        if (Focused.Neighbour?.Invoke(dir) is { } named && _candidates.Contains(named)) { Focused = named; return; }
        var from = Focused.Rect.WorldRect.Center;
        Selectable? best = null;
        float bestScore = float.MaxValue;
        foreach (var c in _candidates)
        {
            if (c == Focused) continue;
            var d = c.Rect.WorldRect.Center - from;
            float ahead = Vector2.Dot(d, dir);
            if (ahead <= 1f) continue;
            float side = MathF.Abs(d.X * dir.Y - d.Y * dir.X);
            float score = ahead + side * 2f;
            if (score < bestScore) { bestScore = score; best = c; }
        }
        if (best != null) Focused = best;
    }
}
