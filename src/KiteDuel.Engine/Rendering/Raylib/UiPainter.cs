using System.Numerics;
using KiteDuel.Engine.Core;
using KiteDuel.Engine.Numerics;
using KiteDuel.Engine.UI;
using RL = Raylib_cs;

namespace KiteDuel.Engine.Rendering.Raylib;

/// <summary>
/// Draws canvases: images (stretched, sliced, partly filled, rotated) and laid-out rich text.
/// Large areas of one colour (plain panels, dims, the middles of sliced cards) are filled with a shader that
/// reads no texture, and without blending where they are opaque: a software renderer fills such areas at a
/// fraction of the cost, and the pixels come out the same.
/// </summary>
internal sealed class UiPainter(GpuResources gpu, FontLibrary fonts, ITextMeasurer measurer, RL.Shader flat) : IDisposable
{
    private enum FillMode { Textured, Flat, FlatOpaque }

    /// <summary>Below this share of the window a plain fill is not worth the extra batch it starts.</summary>
    private const float FlatShare = 1f / 32;

    private FillMode _mode = FillMode.Textured;

    // What a text's layout depends on; compared by value each frame, so an unchanged text costs no allocation.
    private readonly record struct LayoutKey(string Content, float Size, Rect Rect, TextAnchor Alignment, bool Wrap, bool BestFit, Color Color);

    /// <summary>A text's runs and the canvas box they cover (x0, y0 at the bottom left, y up).</summary>
    private readonly record struct Laid(LayoutKey Key, List<PlacedRun> Runs, Vector4 Box);

    private readonly Dictionary<Text, Laid> _layouts = new();

    /// <summary>One graphic in draw order, with the scissor box of the strip that masks it (window pixels).</summary>
    internal readonly record struct Item(Graphic Graphic, (int X, int Y, int W, int H)? Clip);

    private readonly List<Item> _items = new();
    private readonly List<(Graphic, RectMask?)> _graphics = new();
    private readonly InterfaceLayer _layer = new();
    // The frame's mapping for the two calls the layer makes back, made once so a frame allocates nothing.
    private CanvasMapping _map;
    private InterfaceLayer.Paint? _paint;
    private Func<int, ScreenBox>? _bounds;

    public void Draw(UiSystem ui, CanvasMapping map)
    {
        ui.Flatten(_graphics);
        _items.Clear();
        foreach (var (g, mask) in _graphics) _items.Add(new Item(g, mask == null ? null : Clip(mask, map)));
        _map = map;
        _layer.Draw(_items, map, _paint ??= list => DrawItems(list, _map), _bounds ??= i => Bounds(_items[i], _map));
        if (ui.Focus.Focused is { } focused && focused.IsActiveAndEnabled) DrawFocusRing(focused.Rect.WorldRect, map);
        if (_layouts.Count > 512) _layouts.Clear(); // texts of unloaded scenes
    }

    /// <summary>The scissor box of a mask, in window pixels.</summary>
    private static (int, int, int, int) Clip(RectMask mask, CanvasMapping map)
    {
        var r = mask.Rect.WorldRect;
        var topLeft = map.ToScreen(new Vector2(r.X, r.Y + r.Height));
        return ((int)MathF.Floor(topLeft.X), (int)MathF.Floor(topLeft.Y), (int)MathF.Ceiling(r.Width * map.Scale), (int)MathF.Ceiling(r.Height * map.Scale));
    }

    private void DrawItems(IReadOnlyList<int> list, CanvasMapping map)
    {
        (int, int, int, int)? scissor = null;
        foreach (int i in list)
        {
            var (g, clip) = _items[i];
            if (clip != scissor)
            {
                if (scissor != null) RL.Raylib.EndScissorMode();
                if (clip is var (x, y, w, h)) RL.Raylib.BeginScissorMode(x, y, w, h);
                scissor = clip;
            }
            if (g is Image img) DrawImage(img, map);
            else if (g is Text txt) DrawText(txt, map);
            if (RenderProfile.PerMesh) RenderProfile.Mark("ui " + g.GameObject.Name);
        }
        if (scissor != null) RL.Raylib.EndScissorMode();
        Use(FillMode.Textured);
    }

    /// <summary>
    /// The window pixels an item may touch: an image's box (turned, if it is), a text's runs with their shadow,
    /// cut to the item's mask.
    /// </summary>
    private ScreenBox Bounds(Item item, CanvasMapping map)
    {
        var box = item.Graphic switch
        {
            Image img => ImageBounds(img, map),
            Text txt => TextBounds(txt, map),
            _ => ScreenBox.Everywhere,
        };
        return item.Clip is var (x, y, w, h) ? box.Intersect(new ScreenBox(x, y, x + w, y + h)) : box;
    }

    private static ScreenBox ImageBounds(Image img, CanvasMapping map)
    {
        // A clear image (an invisible catcher of clicks over the whole screen, say) paints nothing.
        if (img.Color.Multiply(img.StateTint).A == 0) return ScreenBox.Empty;
        var r = img.Rect.WorldRect;
        var a = map.ToScreen(new Vector2(r.X, r.Y));
        var b = map.ToScreen(new Vector2(r.X + r.Width, r.Y + r.Height));
        var box = new ScreenBox(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Max(a.X, b.X), MathF.Max(a.Y, b.Y));
        if (Angles.ToEuler(img.Transform.Rotation).Z is var angle && MathF.Abs(angle) > 0.01f && MathF.Abs(angle - 360) > 0.01f)
        {
            // Turned about its pivot: anywhere within the box's farthest corner from the pivot.
            var pivot = new Vector2(box.X0 + (box.X1 - box.X0) * img.Rect.Pivot.X, box.Y1 - (box.Y1 - box.Y0) * img.Rect.Pivot.Y);
            float reach = new Vector2(MathF.Max(pivot.X - box.X0, box.X1 - pivot.X), MathF.Max(pivot.Y - box.Y0, box.Y1 - pivot.Y)).Length();
            box = new ScreenBox(pivot.X - reach, pivot.Y - reach, pivot.X + reach, pivot.Y + reach);
        }
        return box.Grow(1);
    }

    private ScreenBox TextBounds(Text txt, CanvasMapping map)
    {
        if (txt.Content.Length == 0 || txt.Color.A == 0) return ScreenBox.Empty;
        var box = LaidOut(txt).Box;
        var a = map.ToScreen(new Vector2(box.X, box.Y));
        var b = map.ToScreen(new Vector2(box.Z, box.W));
        return new ScreenBox(a.X, b.Y, b.X, a.Y).Grow(2);
    }

    /// <summary>A text's layout, made anew only when something it depends on changed.</summary>
    private Laid LaidOut(Text txt)
    {
        var rect = txt.Rect.WorldRect;
        var key = new LayoutKey(txt.Content, txt.FontSize, rect, txt.Alignment, txt.Wrap, txt.BestFit, txt.Color);
        if (_layouts.TryGetValue(txt, out var cached) && cached.Key == key) return cached;
        var runs = TextLayout.Layout(txt, rect, measurer);
        // Glyphs may reach a little past their measured box, and the shadow lies down and to the right of them.
        var box = new Vector4(float.MaxValue, float.MaxValue, float.MinValue, float.MinValue);
        foreach (var run in runs)
        {
            float width = measurer.Measure(run.Text, run.Size).X, margin = run.Size * 0.25f;
            box = new Vector4(MathF.Min(box.X, run.TopLeft.X - margin), MathF.Min(box.Y, run.TopLeft.Y - run.Size * 1.3f - margin),
                MathF.Max(box.Z, run.TopLeft.X + width + margin), MathF.Max(box.W, run.TopLeft.Y + margin));
        }
        cached = new Laid(key, runs, runs.Count == 0 ? Vector4.Zero : box);
        _layouts[txt] = cached;
        return cached;
    }

    /// <summary>Makes ready ahead of a scene's first frame what the interface would otherwise make on first use.</summary>
    public void Prepare(CanvasMapping map) => _layer.Prepare(map);

    public void Dispose() => _layer.Dispose();

    private static RL.Color ToRl(Color c) => new(c.R, c.G, c.B, c.A);

    /// <summary>A texel times a tint, rounded as the shader rounds it.</summary>
    private static Color Tinted(Color a, Color b) =>
        new((byte)((a.R * b.R + 127) / 255), (byte)((a.G * b.G + 127) / 255), (byte)((a.B * b.B + 127) / 255), (byte)((a.A * b.A + 127) / 255));

    /// <summary>Switches between textured drawing and plain fills (blended or not), flushing what is batched.</summary>
    private void Use(FillMode mode)
    {
        if (mode == _mode) return;
        RL.Rlgl.DrawRenderBatchActive();
        if (_mode == FillMode.FlatOpaque) RL.Rlgl.EnableColorBlend();
        if (mode == FillMode.Textured) RL.Raylib.EndShaderMode();
        else if (_mode == FillMode.Textured) RL.Raylib.BeginShaderMode(flat);
        if (mode == FillMode.FlatOpaque) RL.Rlgl.DisableColorBlend();
        _mode = mode;
    }

    /// <summary>The mode for a plain fill of this colour and size in window pixels.</summary>
    private static FillMode PlainFill(Color c, float width, float height, CanvasMapping map) =>
        width * height < FlatShare * map.ScreenWidth * map.ScreenHeight ? FillMode.Textured
        : c.A == 255 ? FillMode.FlatOpaque : FillMode.Flat;

    /// <summary>A bright double ring around the focused widget: gold inside, dark outside, legible on any card.</summary>
    private static void DrawFocusRing(Rect r, CanvasMapping map)
    {
        var topLeft = map.ToScreen(new Vector2(r.X, r.Y + r.Height));
        // Close around the widget, so the ring never covers a caption or a label beside it.
        float pad = 2 * map.Scale, thick = MathF.Max(3f, 6 * map.Scale);
        var inner = new RL.Rectangle(topLeft.X - pad, topLeft.Y - pad, r.Width * map.Scale + 2 * pad, r.Height * map.Scale + 2 * pad);
        var outer = new RL.Rectangle(inner.X - thick, inner.Y - thick, inner.Width + 2 * thick, inner.Height + 2 * thick);
        float roundness = MathF.Min(0.5f, 40 * map.Scale / MathF.Max(1, MathF.Min(inner.Width, inner.Height)));
        RL.Raylib.DrawRectangleRoundedLinesEx(outer, roundness, 8, thick, new RL.Color(10, 14, 30, 230));
        RL.Raylib.DrawRectangleRoundedLinesEx(inner, roundness, 8, thick, new RL.Color(255, 214, 10, 255));
    }

    private void DrawImage(Image img, CanvasMapping map)
    {
        var color = img.Color.Multiply(img.StateTint);
        if (color.A == 0) return;
        var r = img.Rect.WorldRect;
        // A negative scale mirrors the picture (the wind arrow points the other way that way).
        bool flipX = r.Width < 0, flipY = r.Height < 0;
        if (flipX) r = r with { X = r.X + r.Width, Width = -r.Width };
        if (flipY) r = r with { Y = r.Y + r.Height, Height = -r.Height };
        float fill = Math.Clamp(img.FillAmount, 0f, 1f);
        if (img.Fill == FillMethod.Horizontal) r = r with { Width = r.Width * fill };
        else if (img.Fill == FillMethod.Vertical) r = r with { Height = r.Height * fill };
        if (r.Width <= 0 || r.Height <= 0) return;

        var tex = img.Texture != null ? gpu.InterfaceTexture(img.Texture) : gpu.White;
        float tw = tex.Width, th = tex.Height;
        var source = new RL.Rectangle(0, 0, tw, th);
        if (img.Texture != null && img.Fill == FillMethod.Horizontal) source.Width = tw * fill;
        if (img.Texture != null && img.Fill == FillMethod.Vertical) { source.Y = th * (1 - fill); source.Height = th * fill; }

        if (flipX) source.Width = -source.Width;
        if (flipY) source.Height = -source.Height;

        if (img.PreserveAspect && img.Texture != null)
        {
            float aspect = MathF.Abs(source.Width / source.Height);
            if (r.Width / r.Height > aspect) { float w = r.Height * aspect; r = r with { X = r.X + (r.Width - w) / 2, Width = w }; }
            else { float h = r.Width / aspect; r = r with { Y = r.Y + (r.Height - h) / 2, Height = h }; }
        }

        var topLeft = map.ToScreen(new Vector2(r.X, r.Y + r.Height));
        var dest = new RL.Rectangle(topLeft.X, topLeft.Y, r.Width * map.Scale, r.Height * map.Scale);
        float angle = Angles.ToEuler(img.Transform.Rotation).Z;
        if (angle > 180) angle -= 360;

        if (img.SliceBorder > 0 && img.Texture != null)
        {
            int b = (int)img.SliceBorder;
            // The border is drawn at the texture's own scale times SliceScale, so corners stay round.
            float k = img.SliceScale * map.Scale;
            var scaled = new Vector2(dest.Width / k, dest.Height / k);
            RL.Rlgl.PushMatrix();
            RL.Rlgl.Translatef(dest.X, dest.Y, 0);
            RL.Rlgl.Scalef(k, k, 1);
            bool whole = source is { X: 0, Y: 0 } && source.Width == tw && source.Height == th;
            if (whole && scaled.X >= 2 * b && scaled.Y >= 2 * b && gpu.SliceCentre(img.Texture, b) is { } centre)
                DrawSliced(tex, b, scaled, color, Tinted(centre, color), dest, map);
            else
            {
                Use(FillMode.Textured);
                var info = new RL.NPatchInfo { Source = source, Left = b, Top = b, Right = b, Bottom = b, Layout = RL.NPatchLayout.NinePatch };
                RL.Raylib.DrawTextureNPatch(tex, info, new RL.Rectangle(0, 0, scaled.X, scaled.Y), Vector2.Zero, 0, ToRl(color));
            }
            RL.Rlgl.PopMatrix();
            return;
        }

        if (img.Texture == null)
        {
            Use(PlainFill(color, dest.Width, dest.Height, map));
            if (MathF.Abs(angle) > 0.01f)
            {
                var pivot = new Vector2(dest.Width * img.Rect.Pivot.X, dest.Height * (1 - img.Rect.Pivot.Y));
                dest.X += pivot.X; dest.Y += pivot.Y;
                RL.Raylib.DrawRectanglePro(dest, pivot, -angle, ToRl(color));
            }
            else RL.Raylib.DrawRectangleRec(dest, ToRl(color));
            return;
        }
        Use(FillMode.Textured);

        if (MathF.Abs(angle) > 0.01f)
        {
            var pivot = new Vector2(dest.Width * img.Rect.Pivot.X, dest.Height * (1 - img.Rect.Pivot.Y));
            dest.X += pivot.X; dest.Y += pivot.Y;
            RL.Raylib.DrawTexturePro(tex, source, dest, pivot, -angle, ToRl(color));
        }
        else RL.Raylib.DrawTexturePro(tex, source, dest, Vector2.Zero, 0, ToRl(color));
    }

    /// <summary>
    /// A nine-slice picture whose middle is one colour: the eight border pieces from the texture, exactly where
    /// the usual nine-slice puts them, and the middle as a plain fill. Coordinates are in the slice's scaled
    /// space (the matrix is set); <paramref name="onScreen"/> is the whole picture in window pixels.
    /// </summary>
    private void DrawSliced(RL.Texture2D tex, int b, Vector2 size, Color tint, Color middle, RL.Rectangle onScreen, CanvasMapping map)
    {
        Use(FillMode.Textured);
        float[] xs = [0, b, size.X - b, size.X], ys = [0, b, size.Y - b, size.Y];
        float[] us = [0, b, tex.Width - b, tex.Width], vs = [0, b, tex.Height - b, tex.Height];
        for (int j = 0; j < 3; j++)
            for (int i = 0; i < 3; i++)
            {
                if (i == 1 && j == 1) continue;
                var src = new RL.Rectangle(us[i], vs[j], us[i + 1] - us[i], vs[j + 1] - vs[j]);
                var dst = new RL.Rectangle(xs[i], ys[j], xs[i + 1] - xs[i], ys[j + 1] - ys[j]);
                if (dst.Width > 0 && dst.Height > 0) RL.Raylib.DrawTexturePro(tex, src, dst, Vector2.Zero, 0, ToRl(tint));
            }
        var mode = PlainFill(middle, onScreen.Width, onScreen.Height, map);
        Use(mode);
        var centre = new RL.Rectangle(b, b, size.X - 2 * b, size.Y - 2 * b);
        if (mode == FillMode.Textured) RL.Raylib.DrawTexturePro(tex, new RL.Rectangle(b, b, tex.Width - 2 * b, tex.Height - 2 * b), centre, Vector2.Zero, 0, ToRl(tint));
        else RL.Raylib.DrawRectangleRec(centre, ToRl(middle));
    }

    private void DrawText(Text txt, CanvasMapping map)
    {
        if (txt.Content.Length == 0 || txt.Color.A == 0) return;
        var cached = LaidOut(txt);
        Use(FillMode.Textured);
        var font = fonts.Font;
        var tint = txt.StateTint;
        foreach (var run in cached.Runs)
        {
            if (run.Text.Trim().Length == 0) continue;
            var pos = map.ToScreen(run.TopLeft);
            float size = run.Size * map.Scale;
            float spacing = size * RaylibTextMeasurer.SpacingFactor;
            if (txt.Outline is { } o)
            {
                // A soft drop shadow down and to the right, two passes: legible over sky and panels alike.
                float w = MathF.Max(1f, size * 0.05f);
                var oc = ToRl(o.WithAlpha((byte)(o.A * run.Color.A / 255)));
                RL.Raylib.DrawTextEx(font, run.Text, pos + new Vector2(w, w * 1.4f), size, spacing, oc);
                RL.Raylib.DrawTextEx(font, run.Text, pos + new Vector2(w * 0.4f, w * 0.6f), size, spacing, oc);
            }
            RL.Raylib.DrawTextEx(font, run.Text, pos, size, spacing, ToRl(run.Color.Multiply(tint)));
        }
    }
}

/// <summary>Text sizes from the loaded font, in canvas pixels.</summary>
internal sealed class RaylibTextMeasurer(Func<RL.Font> font) : ITextMeasurer
{
    public const float SpacingFactor = 0.01f;

    public Vector2 Measure(string text, float fontSize) =>
        RL.Raylib.MeasureTextEx(font(), text, fontSize, fontSize * SpacingFactor);
}
