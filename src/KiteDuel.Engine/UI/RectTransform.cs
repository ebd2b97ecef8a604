using System.Numerics;
using KiteDuel.Engine.Core;

namespace KiteDuel.Engine.UI;

/// <summary>A rectangle in canvas pixels (x right, y up).</summary>
public readonly record struct Rect(float X, float Y, float Width, float Height)
{
    public Vector2 Min => new(X, Y);
    public Vector2 Max => new(X + Width, Y + Height);
    public Vector2 Center => new(X + Width / 2, Y + Height / 2);
    public bool Contains(Vector2 p) => p.X >= X && p.X <= X + Width && p.Y >= Y && p.Y <= Y + Height;
}

/// <summary>
/// Where a widget sits inside its parent: anchors (fractions of the parent), a pivot, an anchored position and
/// a size delta, laid out on the 1920x1080 reference canvas so pixel offsets mean the same at any window size.
/// </summary>
public sealed class RectTransform : Component
{
    public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);
    public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);
    public Vector2 AnchoredPosition { get; set; }
    public Vector2 SizeDelta { get; set; } = new(100, 100);

    /// <summary>Anchors at one point of the parent, with a fixed size.</summary>
    public RectTransform Place(Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivot = null)
    {
        AnchorMin = AnchorMax = anchor;
        Pivot = pivot ?? anchor;
        AnchoredPosition = position;
        SizeDelta = size;
        return this;
    }

    /// <summary>Stretches over the whole parent, inset by <paramref name="inset"/> pixels.</summary>
    public RectTransform Stretch(float inset = 0)
    {
        AnchorMin = Vector2.Zero; AnchorMax = Vector2.One; Pivot = new(0.5f, 0.5f);
        AnchoredPosition = Vector2.Zero; SizeDelta = new Vector2(-2 * inset);
        return this;
    }

    /// <summary>Lower-left corner's offset from its anchor (with stretched anchors, the left and bottom insets).</summary>
    public Vector2 OffsetMin
    {
        get => AnchoredPosition - SizeDelta * Pivot;
        set
        {
            var max = OffsetMax;
            SizeDelta = max - value;
            AnchoredPosition = value + SizeDelta * Pivot;
        }
    }

    /// <summary>Upper-right corner's offset from its anchor; setting it keeps the lower-left corner where it is.</summary>
    public Vector2 OffsetMax
    {
        get => AnchoredPosition + SizeDelta * (Vector2.One - Pivot);
        set
        {
            var min = OffsetMin;
            SizeDelta = value - min;
            AnchoredPosition = min + SizeDelta * Pivot;
        }
    }

    public RectTransform? ParentRect => Transform.Parent?.GameObject.GetComponent<RectTransform>();

    /// <summary>
    /// The rectangle in canvas pixels. Scales nest: the object's local scale applies about its pivot, and a
    /// parent's scale also scales its children's offsets and sizes, so a scaled control grows with its contents.
    /// </summary>
    public Rect WorldRect => Layout(out _);

    /// <summary>The product of this object's and its ancestors' scales: how much bigger it is drawn than laid out.</summary>
    public Vector2 CanvasScale { get { Layout(out var scale); return scale; } }

    /// <summary>The rectangle and the nested scale in one walk up the parents.</summary>
    private Rect Layout(out Vector2 scale)
    {
        var parentRect = ParentRect;
        var inherited = Vector2.One;
        var parent = parentRect?.Layout(out inherited) ?? CanvasRect();
        var aMin = parent.Min + AnchorMin * new Vector2(parent.Width, parent.Height);
        var aMax = parent.Min + AnchorMax * new Vector2(parent.Width, parent.Height);
        var size = aMax - aMin + SizeDelta * inherited;
        var reference = aMin + (aMax - aMin) * Pivot;
        var pivotPos = reference + AnchoredPosition * inherited + GrowthShift;
        var own = LocalScale2;
        size *= own;
        scale = inherited * own;
        var min = pivotPos - size * Pivot;
        return new Rect(min.X, min.Y, size.X, size.Y);
    }

    private Vector2 LocalScale2 => new(Transform.LocalScale.X * Growth, Transform.LocalScale.Y * Growth);

    /// <summary>
    /// How much larger the player's interface size draws this piece, about its pivot, on top of its own scale.
    /// The interface sets it each frame (<see cref="InterfaceZoom"/>); game code leaves it alone.
    /// </summary>
    public float Growth { get; internal set; } = 1f;

    /// <summary>Canvas pixels the piece moves while it grows with others about their common point (a badge with its button).</summary>
    public Vector2 GrowthShift { get; internal set; }

    /// <summary>
    /// A piece that follows something in the 3D scene (a marker over a kite): it grows with the interface but
    /// neither limits nor is limited by the pieces it passes over.
    /// </summary>
    public bool Floating { get; set; }

    /// <summary>The whole canvas, as large as the window's shape makes it.</summary>
    private Rect CanvasRect()
    {
        var size = World.Service<UiSystem>()?.Size ?? new Vector2(Canvas.ReferenceWidth, Canvas.ReferenceHeight);
        return new Rect(0, 0, size.X, size.Y);
    }

    /// <summary>Centre of the pivot in canvas pixels.</summary>
    public Vector2 PivotPosition
    {
        get { var r = WorldRect; return r.Min + new Vector2(r.Width, r.Height) * Pivot; }
    }
}
