using System.Numerics;
using KiteDuel.Engine.Core;
using KiteDuel.Engine.Rendering;

namespace KiteDuel.Engine.UI;

/// <summary>A widget that takes touches. The UI system hands it pointer events in canvas pixels.</summary>
public abstract class Selectable : Behaviour
{
    public bool Interactable { get; set; } = true;
    /// <summary>Keyboard and gamepad focus may land here; off for a widget only the pointer needs (a dim that closes its card).</summary>
    public bool Navigable { get; set; } = true;
    public Graphic? TargetGraphic { get; set; }
    /// <summary>
    /// Where the keyboard focus goes from here for an arrow (a unit step, y up), when the nearest widget that
    /// way is not the one a player expects; null (or a widget not shown) leaves it to the nearest.
    /// </summary>
    public Func<System.Numerics.Vector2, Selectable?>? Neighbour { get; set; }
    public Color PressedTint { get; set; } = new(200, 200, 200);
    public Color DisabledTint { get; set; } = new(160, 160, 160, 200);

    public RectTransform Rect => GameObject.GetComponent<RectTransform>() ?? GameObject.AddComponent<RectTransform>();

    public bool IsPressed { get; private set; }

    /// <summary>Shown on screen and taking input: what a player could press.</summary>
    public bool IsClickable => IsActiveAndEnabled && Interactable;

    protected internal override void Awake()
    {
        TargetGraphic ??= GameObject.GetComponent<Graphic>();
    }

    internal void PointerDown(Vector2 p) { IsPressed = true; OnPointerDown(p); }
    internal void PointerDrag(Vector2 p) => OnPointerDrag(p);
    internal void PointerUp(Vector2 p, bool inside) { IsPressed = false; OnPointerUp(p, inside); }

    protected virtual void OnPointerDown(Vector2 p) { }
    protected virtual void OnPointerDrag(Vector2 p) { }
    protected virtual void OnPointerUp(Vector2 p, bool inside) { }

    /// <summary>
    /// An arrow or d-pad press while this widget has the keyboard focus (<paramref name="direction"/> is a unit
    /// step, y up). A widget that uses the arrows itself (a control being placed) acts and returns true; the
    /// default returns false and the arrow moves the focus.
    /// </summary>
    protected internal virtual bool OnFocusArrow(Vector2 direction) => false;

    /// <summary>Enter, Space or A while this widget has the focus; buttons and toggles are pressed instead.</summary>
    protected internal virtual void OnSubmit() { }

    protected internal override void LateUpdate()
    {
        if (TargetGraphic != null)
            TargetGraphic.StateTint = !Interactable ? DisabledTint : IsPressed ? PressedTint : Color.White;
    }

    protected internal override void OnDisable() => IsPressed = false;
}

/// <summary>A button: a click is a press and a release inside it. Press and release are also reported.</summary>
public sealed class Button : Selectable
{
    public event Action? Clicked;
    public event Action? PressStarted;
    public event Action? PressEnded;

    /// <summary>Presses the button as a player would; false when it is hidden or not interactable.</summary>
    public bool Click()
    {
        if (!IsClickable) return false;
        Clicked?.Invoke();
        return true;
    }

    protected override void OnPointerDown(Vector2 p) => PressStarted?.Invoke();

    protected override void OnPointerUp(Vector2 p, bool inside)
    {
        PressEnded?.Invoke();
        if (inside && IsClickable) Clicked?.Invoke();
    }
}
