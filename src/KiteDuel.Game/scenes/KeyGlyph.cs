using System.Numerics;
using KiteDuel.Engine.Core;
using KiteDuel.Engine.Input;
using KiteDuel.Engine.Rendering;
using KiteDuel.Engine.UI;
using KiteDuel.Game.Art;
using KiteDuel.Game.Flight;

namespace KiteDuel.Game.Scenes;

/// <summary>
/// A small key cap in the corner of a HUD button naming the key that does the same (or the pad button while
/// a gamepad is connected). It follows the binding table, so a rebound key shows at once.
/// </summary>
public sealed class KeyGlyph : Behaviour
{
    private Text? _text;
    private string _action = "";
    private (Key? Key, PadButton? Pad, bool PadConnected) _shown = (null, null, false);
    private bool _drawn;
    private bool _inside;

    /// <summary>
    /// Puts a key cap on <paramref name="button"/> for <paramref name="action"/>: over its top-right corner, or
    /// (for the small, tightly packed roll buttons) inside along its bottom edge, the button's icon moved up to
    /// make room.
    /// </summary>
    public static KeyGlyph Attach(Button button, string action, bool inside = false)
    {
        var anchor = inside ? Ui.BottomCenter : Ui.TopRight;
        var cap = Ui.Panel(button.GameObject, button.Name + "_Key", anchor, inside ? new(0, 6) : new(14, 14), new(96, 40),
            new Color(250, 250, 255, 240), inside ? new Vector2(0.5f, 0) : Ui.TopRight);
        cap.SliceBorder = 18;
        cap.RaycastTarget = false;
        if (inside && button.Transform.Find(button.Name + "_Icon")?.GameObject.GetComponent<RectTransform>() is { } icon)
        {
            icon.AnchoredPosition += new Vector2(0, 16);
            icon.SizeDelta *= 0.78f;
        }
        // A caption in place of an icon moves up the same way, into the upper half, clear of the cap.
        if (inside && button.Transform.Find(button.Name + "_TXT")?.GameObject.GetComponent<RectTransform>() is { } caption)
        {
            caption.AnchoredPosition += new Vector2(0, 18);
            caption.SizeDelta = caption.SizeDelta with { Y = 50 };
        }
        var text = Ui.Label(cap.GameObject, button.Name + "_Key_TXT", "", 28, Ui.Center, Vector2.Zero, new(88, 38), TextAnchor.MiddleCenter, Ui.Ink);
        text.Outline = null;
        var glyph = cap.GameObject.AddComponent<KeyGlyph>();
        glyph._text = text;
        glyph._action = action;
        glyph._inside = inside;
        return glyph;
    }

    protected override void LateUpdate()
    {
        if (_text == null) return;
        var c = RigControls.Of(World);
        (Key? Key, PadButton? Pad, bool PadConnected) now = (c.KeyOf(_action), c.PadOf(_action), World.Input.PadConnected);
        if (_drawn && now == _shown) return;
        _drawn = true;
        _shown = now;
        string name = now.PadConnected && now.Pad is { } p ? KeyNames.Of(p) : now.Key is { } k ? KeyNames.Of(k) : "";
        _text.Content = name;
        // A single arrow reads best large; a word gets a cap as wide as it needs.
        _text.FontSize = name.Length == 1 ? 34 : 28;
        float width = MathF.Max(50, name.Length * 18 + 22);
        if (_inside) width = MathF.Min(width, 118);
        var cap = GameObject.GetComponent<RectTransform>()!;
        cap.SizeDelta = new Vector2(width, cap.SizeDelta.Y);
        _text.Rect.SizeDelta = new Vector2(width - 6, _text.Rect.SizeDelta.Y);
        GameObject.GetComponent<Image>()!.Color = name.Length == 0 ? new Color(0, 0, 0, 0) : new Color(250, 250, 255, 240);
    }
}
