using System.Collections;
using KiteDuel.Engine.Core;
using KiteDuel.Engine.Rendering;
using KiteDuel.Engine.UI;

namespace KiteDuel.Game.Foundation;

/// <summary>
/// A typewriter: each time the label is enabled it types its text one character at a time, then shows
/// <see cref="NextBT"/>. The text is taken from the label the first time only, so a label enabled again
/// types that same text, whatever has been written on it since.
/// </summary>
public sealed class AutoType : Behaviour
{
    public float letterPause = 0.03f;
    /// <summary>Shown when the typing ends (a "next" button, or the next line to type).</summary>
    public GameObject? NextBT;
    public string message = "";

    private Text? _label;
    private Color? _hiddenColor;

    /// <summary>Whether the whole text is on the label.</summary>
    public bool Done { get; private set; }

    protected override void Awake() => _label = GameObject.GetComponent<Text>();

    protected override void OnEnable()
    {
        Done = false;
        NextBT?.SetActive(false);
        if (_label == null) return;
        // The label keeps its text for the first moment (so it can be read from it); meanwhile it is not drawn,
        // so the whole text never flashes up before the typing.
        _hiddenColor ??= _label.Color;
        _label.Color = _hiddenColor.Value.WithAlpha(0);
        StartRoutine(Type(_label));
    }

    protected override void OnDisable() => Reveal();

    private void Reveal()
    {
        if (_label != null && _hiddenColor is { } c) _label.Color = c;
        _hiddenColor = null;
    }

    private IEnumerator Type(Text label)
    {
        yield return new WaitSeconds(0.1f);
        if (string.IsNullOrEmpty(message)) message = label.Content;
        label.Content = "";
        Reveal();
        int i = 0;
        while (i < message.Length)
        {
            int next = NextStep(message, i);
            label.Content += message[i..next];
            i = next;
            yield return null;
            yield return new WaitSeconds(letterPause * Time.DeltaTime);
        }
        Done = true;
        NextBT?.SetActive(true);
    }

    /// <summary>
    /// Where the next step of typing ends: one character, or a whole markup tag with the character after it,
    /// so a half-typed tag never shows as text.
    /// </summary>
    public static int NextStep(string text, int i)
    {
        while (i < text.Length && text[i] == '<')
        {
            int close = text.IndexOf('>', i + 1);
            if (close < 0 || !IsMarkup(text.AsSpan(i + 1, close - i - 1))) break;
            i = close + 1;
        }
        if (i >= text.Length) return text.Length;
        return char.IsHighSurrogate(text[i]) && i + 1 < text.Length ? i + 2 : i + 1;
    }

    private static bool IsMarkup(ReadOnlySpan<char> tag) =>
        tag is "/size" or "/color" || tag.StartsWith("size=") || tag.StartsWith("color=");
}
