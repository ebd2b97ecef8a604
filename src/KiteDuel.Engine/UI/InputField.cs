using System.Numerics;

namespace KiteDuel.Engine.UI;

/// <summary>
/// A one-line text box. A click focuses it; while focused it takes the frame's typed characters at the caret,
/// Backspace and Delete remove one character, Left, Right, Home and End move the caret, and Enter submits.
/// A press anywhere else, or hiding the box, ends the editing. The text never grows past
/// <see cref="CharacterLimit"/> and keeps only characters that <see cref="Accepts"/> allows (printable Latin
/// text by default, which is what the interface font carries).
/// </summary>
public sealed class InputField : Selectable
{
    private string _text = "";
    private int _caret;

    /// <summary>The label that shows the text (rich text is switched off on it, so typed tags show as typed).</summary>
    public Text? TextComponent { get; set; }
    /// <summary>Shown instead of the text while the box is empty.</summary>
    public Text? Placeholder { get; set; }
    /// <summary>A thin bar at the caret, blinking while the box is focused.</summary>
    public Image? Caret { get; set; }
    /// <summary>Most characters (UTF-16 units) the text may hold; 0 means no limit.</summary>
    public int CharacterLimit { get; set; }
    /// <summary>Which characters typing may add.</summary>
    public Func<char, bool> Accepts { get; set; } = DefaultAccepts;
    /// <summary>When set, the box shows this character for each one typed (a password box).</summary>
    public char? MaskCharacter { get; set; }

    public bool IsFocused { get; private set; }
    public int CaretPosition => _caret;

    /// <summary>Fires whenever the text changes, from typing or from code.</summary>
    public event Action<string>? ValueChanged;
    /// <summary>Fires when Enter is pressed while focused.</summary>
    public event Action<string>? Submitted;

    public static bool DefaultAccepts(char c) => c is >= ' ' and <= '~' or >= '\u00A0' and <= '\u00FF';

    /// <summary>The text; set from code it is cut to the limit (unwanted characters are kept out) and the caret goes to its end.</summary>
    public string Text
    {
        get => _text;
        set
        {
            var clean = new string((value ?? "").Where(Accepts).ToArray());
            if (CharacterLimit > 0 && clean.Length > CharacterLimit) clean = clean[..CharacterLimit];
            _caret = clean.Length;
            Change(clean);
        }
    }

    public void Focus()
    {
        if (!IsClickable) return;
        foreach (var other in World.FindBehaviours<InputField>())
            if (other != this) other.Unfocus();
        IsFocused = true;
        _caret = Math.Clamp(_caret, 0, _text.Length);
        // The card's keyboard focus follows, so Enter reaches this box (its submit) rather than another button.
        World.Service<UiSystem>()?.Focus.Focus(this);
        Refresh();
    }

    public void Unfocus()
    {
        if (!IsFocused) return;
        IsFocused = false;
        Refresh();
    }

    /// <summary>Types <paramref name="typed"/> at the caret as a player would: characters past the limit or not accepted are dropped.</summary>
    public void TypeText(string typed)
    {
        var add = new string((typed ?? "").Where(Accepts).ToArray());
        if (CharacterLimit > 0) add = add[..Math.Min(add.Length, Math.Max(0, CharacterLimit - _text.Length))];
        if (add.Length == 0) return;
        var next = _text.Insert(_caret, add);
        _caret += add.Length;
        Change(next);
    }

    protected internal override void Awake()
    {
        base.Awake();
        if (TextComponent != null) TextComponent.RichTextEnabled = false;
    }

    protected internal override void Start()
    {
        if (TextComponent != null) TextComponent.RichTextEnabled = false;
        Refresh();
    }

    protected override void OnPointerUp(Vector2 p, bool inside)
    {
        if (inside) Focus();
    }

    protected internal override void OnDisable()
    {
        base.OnDisable();
        Unfocus();
    }

    protected internal override void Update()
    {
        if (!IsFocused) return;
        var input = World.Input;
        if (PressedElsewhere()) { Unfocus(); return; }
        if (input.TypedText.Length > 0) TypeText(input.TypedText);
        if (input.GetKeyDown(Input.Key.Backspace) && _caret > 0)
        {
            _caret--;
            Change(_text.Remove(_caret, 1));
        }
        if (input.GetKeyDown(Input.Key.Delete) && _caret < _text.Length) Change(_text.Remove(_caret, 1));
        if (input.GetKeyDown(Input.Key.Left)) _caret = Math.Max(0, _caret - 1);
        if (input.GetKeyDown(Input.Key.Right)) _caret = Math.Min(_text.Length, _caret + 1);
        if (input.GetKeyDown(Input.Key.Home)) _caret = 0;
        if (input.GetKeyDown(Input.Key.End)) _caret = _text.Length;
        if (input.GetKeyDown(Input.Key.Enter)) Submitted?.Invoke(_text);
        Refresh();
    }

    private bool PressedElsewhere()
    {
        var ui = World.Service<UiSystem>();
        foreach (var t in World.Input.Touches)
            if (t.Phase == Input.TouchPhase.Began && (ui == null || ui.HitTest(t.Position) != this)) return true;
        return false;
    }

    private void Change(string next)
    {
        bool changed = next != _text;
        _text = next;
        _caret = Math.Clamp(_caret, 0, _text.Length);
        Refresh();
        if (changed) ValueChanged?.Invoke(_text);
    }

    private void Refresh()
    {
        string shown = MaskCharacter is { } mask ? new string(mask, _text.Length) : _text;
        if (TextComponent != null) TextComponent.Content = shown;
        // The hint stays in an empty box while it is being edited: a card that opens with its box focused still says what goes in it.
        Placeholder?.GameObject.SetActive(_text.Length == 0);
        if (Caret == null) return;
        // Blinks twice a second on real time, so a paused game still shows where typing goes.
        bool on = IsFocused && World.Time.RealTimeSinceStartup % 1.0 < 0.5;
        Caret.GameObject.SetActive(on);
        if (!on || TextComponent == null) return;
        var measurer = World.Service<UiSystem>()?.Measurer ?? new EstimatedTextMeasurer();
        float x = measurer.Measure(shown[.._caret], TextComponent.FontSize).X;
        var rect = Caret.GameObject.GetComponent<RectTransform>()!;
        rect.AnchorMin = rect.AnchorMax = new Vector2(0, 0.5f);
        rect.Pivot = new Vector2(0, 0.5f);
        rect.AnchoredPosition = new Vector2(x + 2, 0);
    }
}
