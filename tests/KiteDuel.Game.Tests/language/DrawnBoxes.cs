using KiteDuel.Engine.Core;
using KiteDuel.Engine.UI;

namespace KiteDuel.Game.Tests.Language;

/// <summary>
/// What one canvas or dialog shows for a player to read or press, each with the boxes it is drawn in: a label's
/// laid-out lines (the text itself, not its larger rectangle) and a button's face, cut to the strip window that
/// clips it. Two of them overlapping means one covers the other, unless one holds the other (a caption on its
/// button, a text field's text) or the pair is one of <see cref="Intended"/>.
/// </summary>
internal static class DrawnBoxes
{
    /// <summary>Overlaps smaller than this (canvas pixels, both ways) are two boxes touching, not covering.</summary>
    private const float Touching = 3f;

    /// <summary>
    /// Pairs meant to lie one over the other, by the start of the two objects' names (either order), with why.
    /// </summary>
    public static readonly Dictionary<(string, string), string> Intended = new()
    {
        [("Sponsor_Skip_BT", "Sponsor_Close_BT")] = "one place for two buttons: SKIP while the card counts down, then CLOSE",
        [("Kite_Img", "Reel_Img")] = "the wheel's prize card shows the kite or the reel that was won, never both",
        [("LVL_", "Lock_Cover_")] = "a locked level's number lies under its lock on purpose; its target and time stay clear",
    };

    public sealed record Item(GameObject Object, string Kind, List<Rect> Boxes, Image? Picture = null);

    /// <summary>Everything shown under <paramref name="root"/> but inside the dialogs it holds, which are drawn as their own layer.</summary>
    public static List<Item> Shown(GameObject root, ITextMeasurer measurer)
    {
        var items = new List<Item>();
        Walk(root, root, null, measurer, items);
        return items;
    }

    private static void Walk(GameObject go, GameObject root, Rect? clip, ITextMeasurer measurer, List<Item> into)
    {
        if (!go.ActiveInHierarchy || UiSystem.DrawnElsewhere(go, root)) return;
        if (go.GetComponent<Text>() is { } text && text.Color.A > 0 && text.Content.Any(char.IsLetterOrDigit))
        {
            var boxes = TextLayout.Layout(text, text.Rect.WorldRect, measurer)
                .Where(r => r.Text.Trim().Length > 0)
                .Select(r => Clip(new Rect(r.TopLeft.X, r.TopLeft.Y - r.Size, measurer.Measure(r.Text, r.Size).X, r.Size), clip))
                .OfType<Rect>().ToList();
            if (boxes.Count > 0) into.Add(new Item(go, "text", boxes));
        }
        if (go.GetComponent<Selectable>() is { } button && button.IsActiveAndEnabled && go.GetComponent<Image>() is { Color.A: > 0 }
            && Clip(button.Rect.WorldRect, clip) is { } face)
            into.Add(new Item(go, "button", [face]));
        else if (go.GetComponent<Image>() is { Color.A: > 0 } picture && go.GetComponent<Selectable>() == null && Clip(picture.Rect.WorldRect, clip) is { } drawn)
            into.Add(new Item(go, "picture", [Fitted(picture, drawn)], picture));
        if (go.GetComponent<RectMask>() is { } mask) clip = Clip(mask.Rect.WorldRect, clip) ?? new Rect(0, 0, 0, 0);
        foreach (var child in go.Transform.Children) Walk(child.GameObject, root, clip, measurer, into);
    }

    /// <summary>Each pair of shown items of which one covers the other, described for a failure message.</summary>
    public static IEnumerable<string> Overlaps(List<Item> items)
    {
        for (int i = 0; i < items.Count; i++)
            for (int j = i + 1; j < items.Count; j++)
            {
                var (a, b) = (items[i], items[j]);
                if (Holds(a.Object, b.Object) || Holds(b.Object, a.Object)) continue;
                if (IsIntended(a.Object, b.Object)) continue;
                // A picture is a background to what is drawn after it; it covers only a text drawn before it.
                if (a.Kind == "picture" || b.Kind == "picture" && a.Kind != "text") continue;
                bool covered = b.Picture is { } picture
                    ? a.Boxes.Any(x => Intersection(x, b.Boxes[0]) is { } part && Opaque(picture, b.Boxes[0], part))
                    : a.Boxes.Any(x => b.Boxes.Any(y => Cover(x, y)));
                if (covered)
                    yield return $"{a.Kind} {Describe(a.Object)} and {b.Kind} {Describe(b.Object)} overlap";
            }
    }

    /// <summary>Whether the two lie in a pair of <see cref="Intended"/>: the named objects or what they hold.</summary>
    private static bool IsIntended(GameObject a, GameObject b)
    {
        foreach (var ((x, y), _) in Intended)
            if (Within(a, x) && Within(b, y) || Within(a, y) && Within(b, x)) return true;
        return false;
    }

    private static bool Within(GameObject go, string name)
    {
        for (Transform? t = go.Transform; t != null; t = t.Parent) if (t.GameObject.Name.StartsWith(name, StringComparison.Ordinal)) return true;
        return false;
    }

    private static bool Cover(Rect a, Rect b) => Intersection(a, b) is not null;

    /// <summary>Where two boxes overlap by more than touching, or null.</summary>
    private static Rect? Intersection(Rect a, Rect b)
    {
        float x0 = MathF.Max(a.X, b.X), y0 = MathF.Max(a.Y, b.Y);
        float w = MathF.Min(a.X + a.Width, b.X + b.Width) - x0, h = MathF.Min(a.Y + a.Height, b.Y + b.Height) - y0;
        return w > Touching && h > Touching ? new Rect(x0, y0, w, h) : null;
    }

    /// <summary>
    /// Whether the picture, drawn in <paramref name="drawn"/>, hides a fair share of <paramref name="part"/>: a
    /// ring or a frame lets the text inside it show through its clear middle.
    /// </summary>
    private static bool Opaque(Image picture, Rect drawn, Rect part)
    {
        const int across = 8, down = 4;
        int hidden = 0;
        for (int i = 0; i < across; i++)
            for (int j = 0; j < down; j++)
            {
                float x = part.X + (i + 0.5f) * part.Width / across, y = part.Y + (j + 0.5f) * part.Height / down;
                if (Alpha(picture, drawn, x, y) >= 128) hidden++;
            }
        return hidden > across * down / 5;
    }

    private static int Alpha(Image picture, Rect drawn, float x, float y)
    {
        int tint = picture.Color.A;
        if (picture.Texture is not { Width: > 0 } tex) return tint;
        float border = picture.SliceBorder, onScreen = picture.SliceBorder * picture.SliceScale;
        int u = Math.Clamp((int)Texel(x - drawn.X, drawn.Width, tex.Width, border, onScreen), 0, tex.Width - 1);
        int v = Math.Clamp(tex.Height - 1 - (int)Texel(y - drawn.Y, drawn.Height, tex.Height, border, onScreen), 0, tex.Height - 1);
        return tex.Rgba[(v * tex.Width + u) * 4 + 3] * tint / 255;
    }

    /// <summary>The texel along one axis under an offset into the drawn box: a sliced panel keeps its border unstretched.</summary>
    private static float Texel(float offset, float length, int texels, float border, float onScreen)
    {
        if (border <= 0 || onScreen <= 0 || length <= 2 * onScreen) return offset / length * texels;
        if (offset < onScreen) return offset / onScreen * border;
        if (offset > length - onScreen) return texels - (length - offset) / onScreen * border;
        return border + (offset - onScreen) / (length - 2 * onScreen) * (texels - 2 * border);
    }

    /// <summary>The part of its box a picture that keeps its shape is drawn in.</summary>
    private static Rect Fitted(Image picture, Rect box)
    {
        if (!picture.PreserveAspect || picture.Texture is not { Width: > 0, Height: > 0 } tex) return box;
        float aspect = (float)tex.Width / tex.Height;
        if (box.Width / box.Height > aspect) { float w = box.Height * aspect; return box with { X = box.X + (box.Width - w) / 2, Width = w }; }
        float h = box.Width / aspect;
        return box with { Y = box.Y + (box.Height - h) / 2, Height = h };
    }

    private static Rect? Clip(Rect r, Rect? clip)
    {
        if (clip is not { } c) return r;
        float x0 = MathF.Max(r.X, c.X), y0 = MathF.Max(r.Y, c.Y);
        float x1 = MathF.Min(r.X + r.Width, c.X + c.Width), y1 = MathF.Min(r.Y + r.Height, c.Y + c.Height);
        return x1 - x0 > 0 && y1 - y0 > 0 ? new Rect(x0, y0, x1 - x0, y1 - y0) : null;
    }

    private static bool Holds(GameObject outer, GameObject inner)
    {
        for (var t = inner.Transform.Parent; t != null; t = t.Parent) if (t.GameObject == outer) return true;
        return false;
    }

    private static string Describe(GameObject go)
    {
        var text = go.GetComponent<Text>()?.Content;
        return text is null ? go.Name : $"{go.Name} \"{(text.Length > 30 ? text[..30] + "…" : text)}\"";
    }
}
