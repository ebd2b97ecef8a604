using System.Numerics;
using System.Runtime.CompilerServices;
using KiteDuel.Engine.UI;
using RL = Raylib_cs;

namespace KiteDuel.Engine.Rendering.Raylib;

/// <summary>
/// Keeps the still parts of the interface as one picture. Every graphic is summed up each frame (what it shows,
/// where, in which colours, with which text); every graphic that has stayed the same for a while goes into a
/// transparent layer, painted once, unless it overlaps something changing drawn before it (it must stay on top
/// of that, so it is painted after it, straight onto the frame). Each frame lays the layer over what was drawn
/// beneath in one pass, on the window tiles it covers, and then paints whatever changes on top. A match's HUD is
/// mostly still panels, captions and buttons with a few changing figures on them: a software renderer then blends
/// those panels, texts and shadows once instead of every frame.
///
/// The order of any two graphics that overlap is kept, so the frame is the one painting them all in order gives.
/// The layer holds colours already weighted by their coverage, so laying it over gives the same pixels as
/// painting its graphics one by one (to within rounding to whole colour steps).
/// </summary>
internal sealed class InterfaceLayer : IDisposable
{
    /// <summary>Frames a graphic must stay the same before it is painted into the layer.</summary>
    public const int StillFrames = 30;
    /// <summary>Fewer graphics than this are cheaper to paint than to lay over.</summary>
    public const int MinimumRun = 8;
    private const int Tile = 64;

    // Colour: source over destination. Coverage adds up the same way, so the layer's alpha is the share of
    // what lies beneath that it hides.
    private const int GlSrcAlpha = 0x0302, GlOneMinusSrcAlpha = 0x0303, GlOne = 1, GlFuncAdd = 0x8006;

    private readonly Dictionary<Graphic, (ulong Sum, int Still, long Frame)> _seen = new(ReferenceEqualityComparer.Instance);
    private readonly List<RL.Rectangle> _tiles = new();
    private RL.RenderTexture2D _layer;
    private bool _hasLayer;
    private ulong _layerSum;
    private long _frame;

    /// <summary>Indices of items to paint, in draw order.</summary>
    public delegate void Paint(IReadOnlyList<int> items);

    private readonly List<int> _all = new(), _kept = new(), _direct = new();
    private readonly List<ScreenBox> _changing = new();

    /// <summary>
    /// Draws the items: <paramref name="paint"/> paints the items given where they belong, and
    /// <paramref name="bounds"/> gives the window pixels an item may touch.
    /// </summary>
    public void Draw(IReadOnlyList<UiPainter.Item> items, CanvasMapping map, Paint paint, Func<int, ScreenBox> bounds)
    {
        _frame++;
        ulong top = InterfaceSum.Offset;
        Add(ref top, map.Scale); Add(ref top, (ulong)map.ScreenWidth); Add(ref top, (ulong)map.ScreenHeight);
        _all.Clear(); _kept.Clear(); _direct.Clear(); _changing.Clear();
        for (int i = 0; i < items.Count; i++)
        {
            _all.Add(i);
            var (g, clip) = items[i];
            ulong sum = InterfaceSum.Own(g);
            if (clip is var (x, y, w, h)) { Add(ref sum, (ulong)x); Add(ref sum, (ulong)y); Add(ref sum, (ulong)w); Add(ref sum, (ulong)h); }
            // Still means drawn the same in every frame since: a graphic that was hidden meanwhile starts again.
            int frames = _seen.TryGetValue(g, out var seen) && seen.Sum == sum && seen.Frame == _frame - 1 ? seen.Still + 1 : 0;
            _seen[g] = (sum, frames, _frame);
            var box = bounds(i);
            if (frames >= StillFrames && !Overlaps(box))
            {
                _kept.Add(i);
                Add(ref top, sum);
                Add(ref top, (ulong)RuntimeHelpers.GetHashCode(g));
            }
            else
            {
                _direct.Add(i);
                _changing.Add(box);
            }
        }
        Forget();

        if (_kept.Count < MinimumRun)
        {
            paint(_all);
            return;
        }
        if (!_hasLayer || _layerSum != top || _layer.Texture.Width != map.ScreenWidth || _layer.Texture.Height != map.ScreenHeight)
        {
            RenderProfile.Mark("interface");
            Repaint(map, () => paint(_kept));
            _layerSum = top;
            RenderProfile.Mark("interface layer painted");
            RenderProfile.Count("interface layer repaints");
        }
        RenderProfile.Count("interface graphics from the layer", _kept.Count);
        int height = _layer.Texture.Height;
        RL.Raylib.BeginBlendMode(RL.BlendMode.AlphaPremultiply);
        // The layer's rows run bottom up: a tile's window rows [y, y+h) are its rows [height-y-h, height-y).
        foreach (var t in _tiles)
            RL.Raylib.DrawTexturePro(_layer.Texture, new RL.Rectangle(t.X, height - t.Y - t.Height, t.Width, -t.Height), t, Vector2.Zero, 0, RL.Color.White);
        RL.Raylib.EndBlendMode();
        RenderProfile.Count("interface layer tiles", _tiles.Count);
        RenderProfile.Mark("interface layer laid over");
        paint(_direct);
    }

    /// <summary>The box touches something changing drawn before it.</summary>
    private bool Overlaps(ScreenBox box)
    {
        foreach (var c in _changing)
            if (c.Overlaps(box)) return true;
        return false;
    }

    /// <summary>Graphics not drawn for a while (closed screens, unloaded scenes) are let go.</summary>
    private void Forget()
    {
        if (_seen.Count < 1024) return;
        foreach (var (g, seen) in _seen.ToList())
            if (seen.Frame != _frame) _seen.Remove(g);
    }

    private unsafe void Repaint(CanvasMapping map, Action paint)
    {
        if (!_hasLayer || _layer.Texture.Width != map.ScreenWidth || _layer.Texture.Height != map.ScreenHeight)
        {
            if (_hasLayer) RL.Raylib.UnloadRenderTexture(_layer);
            _layer = RL.Raylib.LoadRenderTexture(map.ScreenWidth, map.ScreenHeight);
            RL.Raylib.SetTextureFilter(_layer.Texture, RL.TextureFilter.Point);
            _hasLayer = true;
        }
        RL.Raylib.BeginTextureMode(_layer);
        RL.Raylib.ClearBackground(new RL.Color(0, 0, 0, 0));
        RL.Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
        RL.Raylib.BeginBlendMode(RL.BlendMode.CustomSeparate);
        paint();
        RL.Raylib.EndBlendMode();
        RL.Raylib.EndTextureMode();

        // Only the tiles with something in them are laid over.
        _tiles.Clear();
        var image = RL.Raylib.LoadImageFromTexture(_layer.Texture);
        try
        {
            int w = image.Width, h = image.Height;
            var px = new ReadOnlySpan<byte>(image.Data, w * h * 4);
            for (int ty = 0; ty < h; ty += Tile)
                for (int tx = 0; tx < w; tx += Tile)
                {
                    int tw = Math.Min(Tile, w - tx), th = Math.Min(Tile, h - ty);
                    if (AnyCoverage(px, w, tx, ty, tw, th)) _tiles.Add(new RL.Rectangle(tx, h - ty - th, tw, th));
                }
        }
        finally { RL.Raylib.UnloadImage(image); }
    }

    /// <summary>Some texel of the block (in the layer's own rows) is not fully clear.</summary>
    private static bool AnyCoverage(ReadOnlySpan<byte> px, int width, int x0, int y0, int w, int h)
    {
        for (int y = y0; y < y0 + h; y++)
            for (int x = x0; x < x0 + w; x++)
                if (px[(y * width + x) * 4 + 3] != 0) return true;
        return false;
    }

    private static void Add(ref ulong h, ulong v) => InterfaceSum.Add(ref h, v);
    private static void Add(ref ulong h, float v) => InterfaceSum.Add(ref h, v);

    public void Dispose()
    {
        if (_hasLayer) RL.Raylib.UnloadRenderTexture(_layer);
        _hasLayer = false;
    }
}

/// <summary>A box of window pixels, edges included; empty when nothing is drawn.</summary>
internal readonly record struct ScreenBox(float X0, float Y0, float X1, float Y1)
{
    public static readonly ScreenBox Empty = new(0, 0, -1, -1);
    /// <summary>Anywhere on the window: for what cannot say where it draws.</summary>
    public static readonly ScreenBox Everywhere = new(float.MinValue, float.MinValue, float.MaxValue, float.MaxValue);

    public bool IsEmpty => X1 < X0 || Y1 < Y0;

    public bool Overlaps(ScreenBox o) => !IsEmpty && !o.IsEmpty && X0 <= o.X1 && o.X0 <= X1 && Y0 <= o.Y1 && o.Y0 <= Y1;

    public ScreenBox Union(ScreenBox o) =>
        IsEmpty ? o : o.IsEmpty ? this : new(MathF.Min(X0, o.X0), MathF.Min(Y0, o.Y0), MathF.Max(X1, o.X1), MathF.Max(Y1, o.Y1));

    public ScreenBox Intersect(ScreenBox o) => new(MathF.Max(X0, o.X0), MathF.Max(Y0, o.Y0), MathF.Min(X1, o.X1), MathF.Min(Y1, o.Y1));

    public ScreenBox Grow(float by) => IsEmpty ? this : new(X0 - by, Y0 - by, X1 + by, Y1 + by);
}

/// <summary>A 64-bit sum of everything the interface painter reads of one graphic: the same sum, the same pixels.</summary>
internal static class InterfaceSum
{
    public const ulong Offset = 14695981039346656037UL;
    private const ulong Prime = 1099511628211UL;

    public static ulong Own(Graphic g)
    {
        ulong h = Offset;
        switch (g)
        {
            case Image img:
                Add(ref h, 2UL);
                Add(ref h, img.Color); Add(ref h, img.StateTint); Add(ref h, img.Rect.WorldRect); Add(ref h, img.Rect.Pivot);
                Add(ref h, (ulong)(img.Texture?.Id ?? 0)); Add(ref h, (ulong)img.Fill); Add(ref h, img.FillAmount);
                Add(ref h, img.PreserveAspect ? 1UL : 0UL); Add(ref h, img.SliceBorder); Add(ref h, img.SliceScale);
                var q = img.Transform.Rotation;
                Add(ref h, q.X); Add(ref h, q.Y); Add(ref h, q.Z); Add(ref h, q.W);
                break;
            case Text txt:
                Add(ref h, 3UL);
                Add(ref h, txt.Content); Add(ref h, txt.FontSize); Add(ref h, txt.Rect.WorldRect); Add(ref h, (ulong)txt.Alignment);
                Add(ref h, (txt.Wrap ? 1UL : 0UL) | (txt.BestFit ? 2UL : 0UL) | (txt.RichTextEnabled ? 4UL : 0UL));
                Add(ref h, txt.Color); Add(ref h, txt.StateTint);
                Add(ref h, txt.Outline is { } o ? 0x1_0000_0000UL | Pack(o) : 0UL);
                break;
        }
        return h;
    }

    private static ulong Pack(Color c) => (ulong)c.R | (ulong)c.G << 8 | (ulong)c.B << 16 | (ulong)c.A << 24;

    public static void Add(ref ulong h, ulong v)
    {
        for (int i = 0; i < 8; i++) { h = (h ^ (v & 0xFF)) * Prime; v >>= 8; }
    }

    public static void Add(ref ulong h, float v) => Add(ref h, BitConverter.SingleToUInt32Bits(v));
    private static void Add(ref ulong h, Color c) => Add(ref h, Pack(c));
    private static void Add(ref ulong h, Vector2 v) { Add(ref h, v.X); Add(ref h, v.Y); }
    private static void Add(ref ulong h, Rect r) { Add(ref h, r.X); Add(ref h, r.Y); Add(ref h, r.Width); Add(ref h, r.Height); }

    private static void Add(ref ulong h, string s)
    {
        Add(ref h, (ulong)s.Length);
        foreach (char c in s) h = (h ^ c) * Prime;
    }
}
