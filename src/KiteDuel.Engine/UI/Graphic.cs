using KiteDuel.Engine.Core;
using KiteDuel.Engine.Rendering;

namespace KiteDuel.Engine.UI;

/// <summary>Something drawn on a canvas. Raycast targets block touches to what lies beneath.</summary>
public abstract class Graphic : Component
{
    public Color Color { get; set; } = Color.White;
    public bool RaycastTarget { get; set; } = true;
    /// <summary>Tint applied on top by a button's state (pressed, disabled).</summary>
    internal Color StateTint { get; set; } = Color.White;

    public RectTransform Rect => GameObject.GetComponent<RectTransform>()
        ?? throw new InvalidOperationException($"'{Name}' has no rect transform");

    internal override void AttachedAndAwake()
    {
        if (GameObject.GetComponent<RectTransform>() == null) GameObject.AddComponent<RectTransform>();
    }
}

public enum FillMethod { None, Horizontal, Vertical, Radial }

/// <summary>A coloured rectangle, or a texture stretched over the rectangle, optionally partly filled.</summary>
public sealed class Image : Graphic
{
    public Texture? Texture { get; set; }
    public FillMethod Fill { get; set; }
    /// <summary>0..1: how much of the image shows, from the left (or bottom, or clockwise from the top).</summary>
    public float FillAmount { get; set; } = 1f;
    public bool PreserveAspect { get; set; }
    /// <summary>Pixels of the texture's border kept unstretched (rounded panels); 0 stretches the whole texture.</summary>
    public float SliceBorder { get; set; }
    /// <summary>Scale of the unstretched border on screen.</summary>
    public float SliceScale { get; set; } = 1f;
}

public enum TextAnchor { UpperLeft, UpperCenter, UpperRight, MiddleLeft, MiddleCenter, MiddleRight, LowerLeft, LowerCenter, LowerRight }

/// <summary>Text with rich-text tags, laid out inside the rectangle.</summary>
public sealed class Text : Graphic
{
    private string _content = "";

    public string Content { get => _content; set => _content = value ?? ""; }
    public float FontSize { get; set; } = 40;
    public TextAnchor Alignment { get; set; } = TextAnchor.MiddleCenter;
    public bool RichTextEnabled { get; set; } = true;
    public bool Wrap { get; set; } = true;
    /// <summary>A dark outline keeps light text legible over the sky.</summary>
    public Color? Outline { get; set; }
    /// <summary>Shrinks the text (down to half) until it fits its rectangle.</summary>
    public bool BestFit { get; set; }
    /// <summary>
    /// A plain (not rich) text on one line that is still wider than its rectangle (after shrinking, with
    /// <see cref="BestFit"/>) is cut and ends in "…", so a long name never runs out of its place.
    /// </summary>
    public bool Ellipsis { get; set; }

    public Text() => RaycastTarget = false;
}
