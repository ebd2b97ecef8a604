using System.Numerics;
using KiteDuel.Engine.Input;
using KiteDuel.Engine.UI;
using KiteDuel.Game.Foundation;

namespace KiteDuel.Game.Flight;

/// <summary>
/// One control of the layout editor. It is dragged to a new place and resized (a pinch, or the mouse wheel over
/// it), its place and size are saved under keys named after its identity ("DhilX", "DhilY", "DhilS"), and the
/// next time it is made it goes back there. A double tap anywhere gives every control its normal size again.
/// </summary>
public sealed class ItemDrag : Selectable
{
    /// <summary>Which control this is; its name is the prefix of the saved keys.</summary>
    public enum ButtonId { Tutorial = 0, Dhil = 1, Left = 2, Right = 3, Khecho = 4, Joystick = 5, Score = 6, Reset = 7, Pause = 8 }

    public ButtonId btId;
    /// <summary>The size range a pinch or the wheel may give the control (a uniform scale).</summary>
    public float minimumScale = 1f, maximumScale = 1.6f;
    /// <summary>How much one pinch step or one wheel notch changes the scale.</summary>
    public float scale_Factor = 0.07f;

    /// <summary>The place the control was built at, before a saved place was put back: the scene's layout.</summary>
    public Vector2 BuiltPosition { get; private set; }
    /// <summary>The scale the control was built with.</summary>
    public float BuiltScale { get; private set; } = 1f;

    private Vector2 _grab; // pointer to pivot, so a dragged control does not jump under the finger

    public SavedKey<float> KeyX => SavedKeys.ControlX(btId.ToString());
    public SavedKey<float> KeyY => SavedKeys.ControlY(btId.ToString());
    public SavedKey<float> KeyS => SavedKeys.ControlS(btId.ToString());

    public float Scale => Transform.LocalScale.X;

    protected override void Awake()
    {
        base.Awake();
        BuiltPosition = Rect.AnchoredPosition;
        BuiltScale = Transform.LocalScale.X;
        TapCounter.Of(World);
        RestoreSaved();
    }

    /// <summary>
    /// Puts back the saved place when any of the three keys exists (a missing one reads as 0), and the saved size.
    /// A place that would leave part of the control off the screen is pulled back onto it.
    /// </summary>
    public void RestoreSaved()
    {
        var store = World.Store;
        if (!store.Has(KeyX) && !store.Has(KeyY) && !store.Has(KeyS)) return;
        float x = store.Get(KeyX), y = store.Get(KeyY);
        if (!float.IsFinite(x) || !float.IsFinite(y)) return; // a damaged entry keeps the built place
        if (store.Has(KeyS)) SetScale(store.Get(KeyS));
        Rect.AnchoredPosition = new Vector2(x, y);
        KeepOnCanvas();
    }

    /// <summary>Writes the control's place and size.</summary>
    public void Save()
    {
        var store = World.Store;
        store.Set(KeyX, Rect.AnchoredPosition.X);
        store.Set(KeyY, Rect.AnchoredPosition.Y);
        store.Set(KeyS, Scale);
    }

    /// <summary>A uniform scale within the control's range; a value that is not a number leaves it as it is.</summary>
    public void SetScale(float scale)
    {
        if (!float.IsFinite(scale)) return;
        float s = Math.Clamp(scale, minimumScale, maximumScale);
        Transform.LocalScale = new Vector3(s, s, 1);
        KeepOnCanvas();
    }

    // ---- dragging ----

    protected override void OnPointerDown(Vector2 p)
    {
        _grab = Rect.PivotPosition - p;
        DisableOtherSlider();
    }

    protected override void OnPointerDrag(Vector2 p)
    {
        if (World.Input.TouchCount >= 2) return; // two fingers pinch; they do not drag
        MoveTo(Rect, p + _grab);
        KeepOnCanvas();
    }

    protected override void OnPointerUp(Vector2 p, bool inside) => Changed();

    /// <summary>Called as a drag begins; nothing else in the editor needs switching off while a control moves.</summary>
    public void DisableOtherSlider() { }

    private void Changed()
    {
        Save();
        // The editor this control belongs to; the scene's one when the control stands alone.
        var all = GameObject.GetComponentInParent<AllButtons>() ?? World.Single<AllButtons>();
        if (all is { IsDestroyed: false }) all.CheckGameplayBT_POSITION();
    }

    // ---- keyboard and gamepad ----

    /// <summary>How far one arrow or d-pad press moves the focused control, in canvas pixels.</summary>
    public const float KeyStep = 10f;

    /// <summary>Where Enter or A sends the focus from this control: the next control, or the editor's buttons after the last.</summary>
    public Selectable? NextFocus;

    /// <summary>With the focus on this control the arrows move it, a few pixels a press, and the place is saved.</summary>
    protected override bool OnFocusArrow(Vector2 direction)
    {
        MoveTo(Rect, Rect.PivotPosition + direction * KeyStep);
        KeepOnCanvas();
        Changed();
        return true;
    }

    protected override void OnSubmit()
    {
        if (NextFocus != null) World.Service<UiSystem>()?.Focus.Focus(NextFocus);
    }

    // ---- double tap, two-finger release, pinch and wheel ----

    protected override void Update()
    {
        var input = World.Input;
        var touches = input.Touches;
        if (touches.Count == 1 && touches[0].Phase == TouchPhase.Began && TapCounter.Of(World).TapCount(touches[0].FingerId) == 2)
        {
            if (Scale != 1f || Transform.LocalScale.Y != 1f) { Transform.LocalScale = Vector3.One; Changed(); }
        }
        else if (touches.Count == 2)
        {
            bool released = touches[0].Phase is TouchPhase.Ended or TouchPhase.Canceled || touches[1].Phase is TouchPhase.Ended or TouchPhase.Canceled;
            if (released && (Transform.LocalScale.X < 1 || Transform.LocalScale.Y < 1)) { Transform.LocalScale = Vector3.One; Changed(); }
            else if (!released) Pinch(touches[0], touches[1]);
        }
        if (input.ScrollDelta != 0 && input.PointerPosition is { } pointer && UnderPointer(pointer))
            StepScale(input.ScrollDelta);
    }

    /// <summary>Fingers moving apart grow the control one step, together shrink it: the control they hold, or the one between them.</summary>
    private void Pinch(Touch a, Touch b)
    {
        if (a.Phase != TouchPhase.Moved && b.Phase != TouchPhase.Moved) return;
        float now = Vector2.Distance(a.Position, b.Position);
        float before = Vector2.Distance(a.Position - a.DeltaPosition, b.Position - b.DeltaPosition);
        if (now == before) return;
        var middle = (a.Position + b.Position) / 2;
        if (!IsPressed && !Rect.WorldRect.Contains(middle)) return;
        StepScale(now > before ? 1 : -1);
    }

    private void StepScale(float steps)
    {
        float before = Scale;
        SetScale(before + scale_Factor * steps);
        if (Scale != before) Changed();
    }

    /// <summary>The wheel resizes only the topmost control under the pointer.</summary>
    private bool UnderPointer(Vector2 p)
    {
        var ui = World.Service<UiSystem>();
        return ui != null ? ui.HitTest(p) == this : Rect.WorldRect.Contains(p);
    }

    // ---- places on the canvas ----

    /// <summary>Moves a widget so that its pivot lands on a point of the canvas (canvas pixels).</summary>
    public static void MoveTo(RectTransform rect, Vector2 canvasPoint)
    {
        var inherited = rect.ParentRect?.CanvasScale ?? Vector2.One;
        var delta = canvasPoint - rect.PivotPosition;
        if (inherited.X == 0 || inherited.Y == 0) return;
        rect.AnchoredPosition += delta / inherited;
    }

    /// <summary>
    /// Shifts the control so that all of it is on the canvas as the window shapes it (taller than 1080 on a 4:3
    /// window, wider on 21:9); a control bigger than the canvas keeps its top left.
    /// </summary>
    private void KeepOnCanvas()
    {
        var r = Rect.WorldRect;
        var size = World.Service<UiSystem>()?.Size ?? new Vector2(Canvas.ReferenceWidth, Canvas.ReferenceHeight);
        float dx = r.X < 0 ? -r.X : r.Max.X > size.X ? size.X - r.Max.X : 0;
        float dy = r.Max.Y > size.Y ? size.Y - r.Max.Y : r.Y < 0 ? -r.Y : 0;
        if (dx != 0 || dy != 0) MoveTo(Rect, Rect.PivotPosition + new Vector2(dx, dy));
    }
}
