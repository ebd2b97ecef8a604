using System.Numerics;
using KiteDuel.Engine.Input;
using KiteDuel.Engine.Numerics;

namespace KiteDuel.Engine.UI;

/// <summary>
/// The on-screen joystick. Dragging its handle reports the named held buttons "moveUp" … "moveBottomRight"
/// (eight directions) and, on the first touch, "JoyPress"; the handle's rotation about the screen axis is
/// the direction in degrees (0 = up, 90 = left, counter-clockwise like the canvas). A gamepad's stick and
/// the W/A/S/D keys drive it too.
/// </summary>
public sealed class VirtualJoystick : Selectable
{
    public static readonly string[] DirectionButtons =
        ["moveUp", "moveTopLeft", "moveLeft", "moveBottomLeft", "moveDown", "moveBottomRight", "moveRight", "moveTopRight"];
    public const string PressButton = "JoyPress";

    public RectTransform? Handle { get; set; }
    /// <summary>How far the handle travels from the centre, in canvas pixels at the joystick's own scale of 1.</summary>
    public float Radius { get; set; } = 110;
    /// <summary>Fraction of the radius below which no direction is held.</summary>
    public float DeadZone { get; set; } = 0.2f;

    /// <summary>The direction the keyboard asks for (x right, y up); W A S D unless the game binds other keys.</summary>
    public Func<InputState, Vector2>? KeyboardDirection { get; set; }

    private static Vector2 DefaultKeys(InputState input)
    {
        var dir = Vector2.Zero;
        if (input.GetKey(Key.W)) dir.Y += 1;
        if (input.GetKey(Key.S)) dir.Y -= 1;
        if (input.GetKey(Key.A)) dir.X -= 1;
        if (input.GetKey(Key.D)) dir.X += 1;
        return dir;
    }

    private Vector2 _offset;      // handle offset from the centre, canvas pixels
    private bool _dragging;
    private bool _pressedThisFrame;

    public Vector2 Offset => _offset;
    /// <summary>The handle's rotation about the screen axis, degrees in [0, 360).</summary>
    public float HandleAngle { get; private set; }

    protected override void OnPointerDown(Vector2 p)
    {
        _dragging = true;
        _pressedThisFrame = true;
        Track(p);
    }

    protected override void OnPointerDrag(Vector2 p) { if (_dragging) Track(p); }

    protected override void OnPointerUp(Vector2 p, bool inside) => Release();

    protected internal override void OnDisable()
    {
        base.OnDisable();
        // Switching the joystick off lets go of the drag, as taking the finger away would.
        Release();
        var input = World.Input;
        foreach (var b in DirectionButtons) input.SetButton(b, false);
        input.SetButton(PressButton, false);
    }

    private void Track(Vector2 p)
    {
        // A joystick drawn bigger (scaled) lets its handle travel as far as it looks: the offset is kept in the
        // joystick's own units, the finger's in canvas pixels.
        float k = Rect.CanvasScale.X;
        if (!(k > 0)) k = 1;
        var centre = Rect.WorldRect.Center;
        var d = (p - centre) / k;
        if (d.Length() > Radius) d = Vector2.Normalize(d) * Radius;
        _offset = d;
    }

    private void Release()
    {
        _dragging = false;
        _offset = Vector2.Zero;
    }

    /// <summary>Publishes this frame's state as named buttons; called by the UI system after pointer events.</summary>
    /// <param name="keysAllowed">False while a card has the keyboard: then only a finger moves the stick.</param>
    internal void PublishFrame(InputState input, bool keysAllowed = true)
    {
        var offset = _offset;
        bool fromPad = false;
        if (!_dragging && IsClickable && keysAllowed)
        {
            var dir = input.PadStick + (KeyboardDirection?.Invoke(input) ?? DefaultKeys(input));
            if (dir != Vector2.Zero)
            {
                if (dir.Length() > 1) dir = Vector2.Normalize(dir);
                offset = dir * Radius;
                fromPad = true;
            }
        }
        bool held = offset.Length() > Radius * DeadZone;
        int sector = -1;
        if (held)
        {
            float angle = MathF.Atan2(-offset.X, offset.Y) * Angles.Rad2Deg;
            if (angle < 0) angle += 360f;
            HandleAngle = angle;
            sector = (int)MathF.Floor((angle + 22.5f) / 45f) % 8;
        }
        for (int i = 0; i < DirectionButtons.Length; i++) input.SetButton(DirectionButtons[i], i == sector);
        input.SetButton(PressButton, _pressedThisFrame || (fromPad && held));
        _pressedThisFrame = false;
        if (Handle != null)
        {
            Handle.AnchoredPosition = offset;
            Handle.Transform.LocalRotation = Angles.Euler(0, 0, HandleAngle);
        }
    }
}
