using System.Numerics;
using KiteDuel.Engine.Core;
using KiteDuel.Engine.Rendering;
using KiteDuel.Engine.UI;
using KiteDuel.Game.Art;

namespace KiteDuel.Game.Scenes;

/// <summary>Small builders for the interface, so every screen shares one look: rounded panels, bold outlined text.</summary>
public static class Ui
{
    public static readonly Color Ink = new(24, 28, 46);
    public static readonly Color PanelTint = new(18, 28, 58, 190);
    /// <summary>A light red for OFF and warnings: it reads on the dark cards.</summary>
    public static readonly Color SoftRed = new(255, 130, 120);
    public static readonly Color Saffron = new(255, 153, 51);
    public static readonly Color Leaf = new(46, 184, 92);
    public static readonly Color Sky = new(52, 152, 219);
    public static readonly Color Rose = new(210, 60, 50);
    public static readonly Color Gold = new(255, 204, 0);
    public static readonly Color Cream = new(255, 248, 231);
    /// <summary>A dialog's card: opaque, so nothing of the screen beneath shows through its texts.</summary>
    public static readonly Color DialogCard = new(24, 36, 72);
    /// <summary>The dim over everything a dialog covers.</summary>
    public static readonly Color DialogDim = new(8, 12, 28, 200);

    /// <summary>
    /// Anchors are fractions of the parent with y pointing up: (0, 1) is the top left corner and
    /// (0, 0) the bottom left.
    /// </summary>
    public static readonly Vector2 TopLeft = new(0, 1), TopCenter = new(0.5f, 1), TopRight = new(1, 1);
    public static readonly Vector2 MiddleLeft = new(0, 0.5f), Center = new(0.5f, 0.5f), MiddleRight = new(1, 0.5f);
    public static readonly Vector2 BottomLeft = new(0, 0), BottomCenter = new(0.5f, 0), BottomRight = new(1, 0);

    public static GameObject CreateCanvas(Scene scene, string name, int order = 0)
    {
        var go = scene.Create(name);
        go.AddComponent<Canvas>().SortOrder = order;
        return go;
    }

    public static GameObject Node(GameObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivot = null)
    {
        // The child is created in the parent's own scene and under its transform, so it belongs to
        // the same screen.
        var go = parent.Scene.Create(name, parent.Transform);
        go.AddComponent<RectTransform>().Place(anchor, position, size, pivot);
        return go;
    }

    public static Image Panel(GameObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Color? tint = null, Vector2? pivot = null)
    {
        var go = Node(parent, name, anchor, position, size, pivot);
        var img = go.AddComponent<Image>();
        img.Texture = UiArt.RoundedPanel();
        img.SliceBorder = 24;
        img.SliceScale = 1f;
        img.Color = tint ?? PanelTint;
        return img;
    }

    public static Image Picture(GameObject parent, string name, Texture? texture, Vector2 anchor, Vector2 position, Vector2 size, Color? tint = null)
    {
        var go = Node(parent, name, anchor, position, size);
        var img = go.AddComponent<Image>();
        img.Texture = texture;
        img.Color = tint ?? Color.White;
        // Without a texture there are no proportions to keep, so the plain colour may fill the
        // whole size.
        img.PreserveAspect = texture != null;
        // Pictures take no pointer hits, so an icon lying on a button leaves the press to the
        // button's panel.
        img.RaycastTarget = false;
        return img;
    }

    public static Text Label(GameObject parent, string name, string content, float fontSize, Vector2 anchor, Vector2 position, Vector2 size,
        TextAnchor align = TextAnchor.MiddleCenter, Color? color = null, Vector2? pivot = null)
    {
        var go = Node(parent, name, anchor, position, size, pivot);
        var t = go.AddComponent<Text>();
        t.Content = content;
        t.FontSize = fontSize;
        t.Alignment = align;
        t.Color = color ?? Color.White;
        t.Outline = new Color(10, 14, 30, 200);
        t.BestFit = true;
        return t;
    }

    /// <summary>
    /// A dialog: a full-screen dimmed backdrop (which also keeps touches off the screen beneath) holding a card of
    /// <paramref name="size"/>; built hidden.
    /// </summary>
    public static GameObject Dialog(GameObject canvas, string name, Vector2 size, Color card, out GameObject cardObject, byte dim = 200)
    {
        var root = Node(canvas, name, Center, Vector2.Zero, Vector2.Zero);
        ModalBackdrop(root, DialogDim with { A = dim });
        cardObject = Panel(root, name + "_Card", Center, Vector2.Zero, size, card).GameObject;
        root.SetActive(false);
        return root;
    }

    /// <summary>
    /// Makes <paramref name="root"/> a dialog's backdrop: it stretches over the whole window in
    /// <paramref name="dim"/> (which also keeps touches off everything beneath) and, while shown, lies over every
    /// screen whatever canvas it sits on (a modal focus scope, returned).
    /// </summary>
    public static FocusScope ModalBackdrop(GameObject root, Color dim)
    {
        root.GetComponent<RectTransform>()!.Stretch();
        (root.GetComponent<Image>() ?? root.AddComponent<Image>()).Color = dim;
        var scope = root.GetComponent<FocusScope>() ?? root.AddComponent<FocusScope>();
        scope.Modal = true;
        return scope;
    }

    /// <summary>A rounded button with an optional icon and caption; <paramref name="onClick"/> runs on release inside it.</summary>
    public static Button CreateButton(GameObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Color fill,
        string? caption = null, string? icon = null, Action? onClick = null, float fontSize = 38)
    {
        var img = Panel(parent, name, anchor, position, size, fill);
        img.SliceBorder = 30;
        var b = img.GameObject.AddComponent<Button>();
        b.TargetGraphic = img;
        if (onClick != null) b.Clicked += onClick;
        img.GameObject.AddComponent<CaptionInk>(); // the captions in white or ink, whichever reads on the face
        float iconSize = MathF.Min(size.X, size.Y) * (caption == null ? 0.62f : 0.5f);
        if (icon != null)
        {
            var pos = caption == null ? Vector2.Zero : new Vector2(0, size.Y * 0.14f);
            Picture(img.GameObject, name + "_Icon", UiArt.Icon(icon), Center, pos, new Vector2(iconSize), Color.White);
        }
        if (caption != null)
        {
            var pos = icon == null ? Vector2.Zero : new Vector2(0, -size.Y * 0.27f);
            var h = icon == null ? size.Y * 0.8f : size.Y * 0.36f;
            Label(img.GameObject, name + "_TXT", caption, fontSize, Center, pos, new Vector2(size.X * 0.9f, h));
        }
        img.GameObject.GetComponent<CaptionInk>()!.Gather();
        return b;
    }
}
