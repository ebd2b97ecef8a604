using System.Numerics;

namespace KiteDuel.Engine.Input;

/// <summary>
/// What the player is doing this frame: touches (the mouse is finger 0), keys, a gamepad, and the named
/// buttons of the on-screen controls. Sources fill it at the start of each frame.
/// </summary>
public sealed class InputState
{
    public const float PadDeadZone = 0.2f;

    private readonly List<Touch> _touches = new();
    private readonly HashSet<Key> _held = new(), _down = new(), _consumed = new();
    private readonly Dictionary<Key, int> _presses = new();
    private readonly HashSet<PadButton> _padHeld = new(), _padDown = new(), _padConsumed = new();
    private readonly HashSet<string> _virtualHeld = new(StringComparer.Ordinal);
    private readonly HashSet<string> _virtualDownFrame = new(StringComparer.Ordinal);
    private readonly HashSet<string> _virtualDownStep = new(StringComparer.Ordinal);

    private readonly System.Text.StringBuilder _typed = new();

    public IReadOnlyList<Touch> Touches => _touches;
    /// <summary>Characters typed this frame, in order (with the keyboard layout applied), for text fields.</summary>
    public string TypedText => _typed.ToString();
    public int TouchCount => _touches.Count;
    public Vector2 PadStick { get; private set; }
    public bool PadConnected { get; private set; }
    /// <summary>True while the engine runs a physics step; named-button presses are then read per step.</summary>
    internal bool InFixedStep { get; set; }

    /// <summary>Where the mouse pointer is in canvas pixels, pressed or not; null with no pointer (touch only, or off the window).</summary>
    public Vector2? PointerPosition { get; private set; }

    /// <summary>The mouse wheel this frame, in notches: positive turned away from the player (up), negative towards.</summary>
    public float ScrollDelta { get; private set; }

    private readonly List<string> _dropped = new();
    /// <summary>Paths of the files dropped onto the window this frame (the window's file-drop event).</summary>
    public IReadOnlyList<string> DroppedFiles => _dropped;

    public void AddDroppedFile(string path)
    {
        if (path.Length > 0) _dropped.Add(path);
    }

    /// <summary>Clears this frame's edges; held keys and buttons stay held.</summary>
    public void BeginFrame()
    {
        ScrollDelta = 0;
        _touches.Clear();
        _down.Clear();
        _presses.Clear();
        _consumed.Clear();
        _padDown.Clear();
        _padConsumed.Clear();
        _virtualDownFrame.Clear();
        _typed.Clear();
        _dropped.Clear();
    }

    /// <summary>Adds one typed character (a Unicode code point); control characters are left out.</summary>
    public void AddTypedCharacter(int codePoint)
    {
        if (codePoint < 32 || codePoint == 127 || codePoint > 0x10FFFF || codePoint is >= 0xD800 and <= 0xDFFF) return;
        _typed.Append(char.ConvertFromUtf32(codePoint));
    }

    public void AddTouch(Touch t) => _touches.Add(t);

    /// <summary>The pointer's position and this frame's wheel turn; turns within one frame add up.</summary>
    public void SetPointer(Vector2? position, float scroll = 0)
    {
        PointerPosition = position;
        if (float.IsFinite(scroll)) ScrollDelta += scroll;
    }

    /// <summary>
    /// The key's state as the window last saw it; going down counts as one press unless
    /// <paramref name="countPress"/> is false (the press already came through <see cref="PressKeyOnce"/>).
    /// </summary>
    public void SetKey(Key key, bool held, bool countPress = true)
    {
        if (held && _held.Add(key) && countPress) CountPress(key);
        else if (!held) _held.Remove(key);
    }

    /// <summary>
    /// A press the window queued during the frame, whether or not the key is still down (a tap shorter than a
    /// frame, or the second of two quick taps). Each call is one press.
    /// </summary>
    public void PressKeyOnce(Key key) => CountPress(key);

    private void CountPress(Key key)
    {
        _down.Add(key);
        _presses[key] = _presses.GetValueOrDefault(key) + 1;
    }

    public bool GetKey(Key key) => _held.Contains(key);
    public bool GetKeyDown(Key key) => _down.Contains(key) && !_consumed.Contains(key);
    /// <summary>How many times the key went down this frame: quick taps in one frame each count.</summary>
    public int KeyPresses(Key key) => _consumed.Contains(key) ? 0 : _presses.GetValueOrDefault(key);
    /// <summary>The keys pressed this frame (a rebinding screen takes the first one).</summary>
    public IEnumerable<Key> KeysPressed => _down.Where(k => !_consumed.Contains(k));

    /// <summary>Something used this frame's press of the key (a menu): nobody else sees it this frame.</summary>
    public void ConsumeKey(Key key) => _consumed.Add(key);
    public void ConsumePadButton(PadButton b) => _padConsumed.Add(b);

    /// <summary>The back key: Escape, or the gamepad's east or select button.</summary>
    public bool BackPressed => GetKeyDown(Key.Escape) || GetPadButtonDown(PadButton.East) || GetPadButtonDown(PadButton.Select);

    /// <summary>A menu took this frame's back press; the game beneath must not act on it too.</summary>
    public void ConsumeBack()
    {
        ConsumeKey(Key.Escape);
        ConsumePadButton(PadButton.East);
        ConsumePadButton(PadButton.Select);
    }

    public void SetPad(bool connected, Vector2 stick)
    {
        PadConnected = connected;
        PadStick = stick.Length() < PadDeadZone ? Vector2.Zero : stick;
    }

    public void SetPadButton(PadButton b, bool held)
    {
        if (held && _padHeld.Add(b)) _padDown.Add(b);
        else if (!held) _padHeld.Remove(b);
    }

    public bool GetPadButton(PadButton b) => _padHeld.Contains(b);
    public bool GetPadButtonDown(PadButton b) => _padDown.Contains(b) && !_padConsumed.Contains(b);
    /// <summary>The pad buttons pressed this frame.</summary>
    public IEnumerable<PadButton> PadButtonsPressed => _padDown.Where(b => !_padConsumed.Contains(b));

    /// <summary>A pad button press of the driver or a test, within one frame.</summary>
    public void PressPadButtonOnce(PadButton b) => _padDown.Add(b);

    // Named buttons of the on-screen controls ("moveUp", "JoyPress", ...).

    public void SetButton(string name, bool held)
    {
        if (held && _virtualHeld.Add(name)) { _virtualDownFrame.Add(name); _virtualDownStep.Add(name); }
        else if (!held) _virtualHeld.Remove(name);
    }

    public bool GetButton(string name) => _virtualHeld.Contains(name);

    /// <summary>
    /// Pressed since the last frame; read inside a physics step it means pressed since the last step, so a
    /// frame without a step does not lose the press.
    /// </summary>
    public bool GetButtonDown(string name) => InFixedStep ? _virtualDownStep.Contains(name) : _virtualDownFrame.Contains(name);

    internal void EndPhysicsSteps(int stepsRun) { if (stepsRun > 0) _virtualDownStep.Clear(); }
}
