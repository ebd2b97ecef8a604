using KiteDuel.Engine.Core;
using KiteDuel.Engine.Rendering;
using KiteDuel.Engine.UI;

namespace KiteDuel.Game.Scenes;

/// <summary>
/// A button's light captions (white or cream) in white on a dark face and in ink on a bright one (saffron,
/// green, sky blue), whichever stands out more, with the dark drop shadow only under white. A face that changes
/// colour (a chosen tab, a switch) recolours its captions with it.
/// </summary>
public sealed class CaptionInk : Behaviour
{
    private readonly List<(Text Text, Color Light, Color? Shadow)> _captions = new();
    private Graphic? _face;
    private Color _seen;

    /// <summary>White or ink, whichever stands out more on <paramref name="fill"/>.</summary>
    public static Color On(Color fill, Color light) => Contrast(light, fill) >= Contrast(Ui.Ink, fill) ? light : Ui.Ink;

    public static double Luminance(Color c)
    {
        static double Channel(byte v)
        {
            double s = v / 255.0;
            return s <= 0.03928 ? s / 12.92 : Math.Pow((s + 0.055) / 1.055, 2.4);
        }
        return 0.2126 * Channel(c.R) + 0.7152 * Channel(c.G) + 0.0722 * Channel(c.B);
    }

    public static double Contrast(Color a, Color b)
    {
        double la = Luminance(a), lb = Luminance(b);
        return (Math.Max(la, lb) + 0.05) / (Math.Min(la, lb) + 0.05);
    }

    /// <summary>Every button of a freshly built scene, hidden ones too, gets its captions' colours at once.</summary>
    public static void InkAll(Scene scene)
    {
        foreach (var go in scene.Objects.ToList())
            if (go.GetComponent<CaptionInk>() is { } ink) ink.Gather();
    }

    protected override void OnEnable() => Gather(); // captions added after the button was made

    protected override void LateUpdate()
    {
        if (_face != null && _face.Color != _seen) Apply();
    }

    /// <summary>Takes up the light captions that lie straight on the face (not on a key cap or a badge of their own).</summary>
    internal void Gather()
    {
        _face = GameObject.GetComponent<Button>()?.TargetGraphic;
        foreach (var t in GameObject.GetComponentsInChildren<Text>(includeInactive: true))
            if ((t.Color == Color.White || t.Color == Ui.Cream) && OnFace(t) && !_captions.Any(c => c.Text == t))
                _captions.Add((t, t.Color, t.Outline));
        Apply();
    }

    private bool OnFace(Text t)
    {
        for (var x = t.Transform.Parent; x != null; x = x.Parent)
            if (x.GameObject.GetComponent<Image>() is { } img) return img == _face;
        return false;
    }

    private void Apply()
    {
        if (_face == null) return;
        _seen = _face.Color;
        // A see-through face shows what lies behind it: light captions keep their shadow there.
        if (_seen.A < 230) return;
        foreach (var (text, light, shadow) in _captions)
        {
            var ink = On(_seen, light);
            text.Color = ink;
            text.Outline = ink == light ? shadow : null;
        }
    }
}
