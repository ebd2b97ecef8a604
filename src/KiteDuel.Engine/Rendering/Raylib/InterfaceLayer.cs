using System.Numerics;
using System.Runtime.CompilerServices;
using KiteDuel.Engine.UI;
using RL = Raylib_cs;

namespace KiteDuel.Engine.Rendering.Raylib;

/// <summary>
/// Keeps the still parts of the interface as a few pictures. Every graphic is summed up each frame (what it shows,
/// where, in which colours, with which text); graphics that have stayed the same for a while are painted once into
/// transparent layers, and each frame lays those over what was drawn beneath in one pass each, on the window tiles
/// they cover, with whatever changes painted straight onto the frame in its place among them. A match's HUD is
/// mostly still panels, captions and buttons with a few changing figures on them, and a dialog over a screen with
/// a pulsing button is still apart from the button: a software renderer then blends those panels, texts and
/// shadows once instead of every frame.
///
/// The draw order is cut into groups, each a layer of still graphics followed by the changing ones painted after
/// it: a still graphic joins the open layer unless it overlaps a changing one drawn before it in the group (it
/// must stay on top of that), in which case it opens the next layer. So any two graphics that overlap keep their
/// order, and the frame is the one painting them all in order gives. A layer holds colours already weighted by
/// their coverage, so laying it over gives the same pixels as painting its graphics one by one (to within
/// rounding to whole colour steps).
/// </summary>
internal sealed class InterfaceLayer : IDisposable
{
    private readonly RL.Shader _copy = RL.Raylib.LoadShaderFromMemory(Shaders.CopyVertex, Shaders.CopyFragment);

    /// <summary>Frames a graphic must stay the same before it is painted into a layer.</summary>
    public const int StillFrames = 30;
    /// <summary>Fewer graphics than this are cheaper to paint than to lay over.</summary>
    public const int MinimumRun = 8;
    /// <summary>Layers at most (each is a picture the size of the window); beyond, still graphics are painted.</summary>
    public const int MaxLayers = 3;
    private const int Tile = 32;

    // Colour: source over destination. Coverage adds up the same way, so the layer's alpha is the share of
    // what lies beneath that it hides.
    private const int GlSrcAlpha = 0x0302, GlOneMinusSrcAlpha = 0x0303, GlOne = 1, GlFuncAdd = 0x8006;

    private readonly Dictionary<Graphic, (ulong Sum, int Still, long Frame)> _seen = new(ReferenceEqualityComparer.Instance);
    private readonly Picture[] _pictures = [new(), new(), new()];
    private long _frame;

    /// <summary>Indices of items to paint, in draw order.</summary>
    public delegate void Paint(IReadOnlyList<int> items);

    /// <summary>One group of the draw order: still graphics for a layer, then the changing ones painted after it.</summary>
    private sealed class Group
    {
        public readonly List<int> Kept = new(), Direct = new();
        public readonly List<ScreenBox> Changing = new(), KeptBoxes = new();
        public ulong Sum;

        public void Clear() { Kept.Clear(); Direct.Clear(); Changing.Clear(); KeptBoxes.Clear(); Sum = 0; }

        /// <summary>The box touches something changing drawn before it in this group.</summary>
        public bool Overlaps(ScreenBox box)
        {
            foreach (var c in Changing)
                if (c.Overlaps(box)) return true;
            return false;
        }
    }

    private readonly Group[] _groups = [new(), new(), new()];
    private static readonly string[] LaidOver = ["interface layer 1 laid over", "interface layer 2 laid over", "interface layer 3 laid over"];

    /// <summary>
    /// Draws the items: <paramref name="paint"/> paints the items given where they belong, and
    /// <paramref name="bounds"/> gives the window pixels an item may touch.
    /// </summary>
    public void Draw(IReadOnlyList<UiPainter.Item> items, CanvasMapping map, Paint paint, Func<int, ScreenBox> bounds)
    {
        _frame++;
        ulong frameSum = InterfaceSum.Offset;
        Add(ref frameSum, map.Scale); Add(ref frameSum, (ulong)map.ScreenWidth); Add(ref frameSum, (ulong)map.ScreenHeight);
        int used = 0;
        var group = Open(_groups[0], frameSum);
        for (int i = 0; i < items.Count; i++)
        {
            var (g, clip) = items[i];
            ulong sum = InterfaceSum.Own(g);
            if (clip is var (x, y, w, h)) { Add(ref sum, (ulong)x); Add(ref sum, (ulong)y); Add(ref sum, (ulong)w); Add(ref sum, (ulong)h); }
            // Still means drawn the same in every frame since: a graphic that was hidden meanwhile starts again.
            int frames = _seen.TryGetValue(g, out var seen) && seen.Sum == sum && seen.Frame == _frame - 1 ? seen.Still + 1 : 0;
            _seen[g] = (sum, frames, _frame);
            var box = bounds(i);
            if (frames >= StillFrames && group.Overlaps(box) && used + 1 < MaxLayers) group = Open(_groups[++used], frameSum);
            if (frames >= StillFrames && !group.Overlaps(box))
            {
                group.Kept.Add(i);
                group.KeptBoxes.Add(box);
                Add(ref group.Sum, sum);
                Add(ref group.Sum, (ulong)RuntimeHelpers.GetHashCode(g));
            }
            else
            {
                group.Direct.Add(i);
                group.Changing.Add(box);
            }
        }
        Forget();

        for (int k = 0; k <= used; k++)
        {
            var gr = _groups[k];
            if (gr.Kept.Count < MinimumRun)
            {
                // Too few to be worth a layer: painted in their order, which is the draw order.
                gr.Kept.AddRange(gr.Direct);
                gr.Kept.Sort();
                paint(gr.Kept);
                continue;
            }
            _pictures[k].LayOver(map, gr.Sum, paint, gr.Kept, gr.KeptBoxes, _copy);
            RenderProfile.Count("interface graphics from the layers", gr.Kept.Count);
            if (RenderProfile.Enabled) RenderProfile.Mark(LaidOver[k]);
            paint(gr.Direct);
        }
        // A layer not laid over for now keeps its picture: making a window-sized picture anew costs the frame
        // that needs it milliseconds, and three of them are a few megabytes at most.
    }

    /// <summary>Makes the layers' pictures for the window's size ahead of their first use (a scene's first frame).</summary>
    public void Prepare(CanvasMapping map)
    {
        foreach (var picture in _pictures) picture.Fit(map);
    }

    private static Group Open(Group g, ulong frameSum)
    {
        g.Clear();
        g.Sum = frameSum;
        return g;
    }

    /// <summary>Graphics not drawn for a while (closed screens, unloaded scenes) are let go.</summary>
    private void Forget()
    {
        if (_seen.Count < 1024) return;
        foreach (var (g, seen) in _seen.ToList())
            if (seen.Frame != _frame) _seen.Remove(g);
    }

    /// <summary>One layer: a transparent picture the size of the window and the tiles of it that hold anything.</summary>
    private sealed class Picture
    {
        private readonly List<RL.Rectangle> _tiles = new();
        private bool[] _covered = [];
        private RL.RenderTexture2D _texture;
        private bool _has;
        private ulong _sum;
        private bool _painted;

        /// <summary>Lays the layer over the frame, painted anew first when what it holds has changed.</summary>
        /// <param name="boxes">The window pixels each graphic of the layer may touch.</param>
        public void LayOver(CanvasMapping map, ulong sum, Paint paint, List<int> kept, IReadOnlyList<ScreenBox> boxes, RL.Shader copy)
        {
            if (!_painted || _sum != sum || _texture.Texture.Width != map.ScreenWidth || _texture.Texture.Height != map.ScreenHeight)
            {
                RenderProfile.Mark("interface");
                Repaint(map, paint, kept);
                FindTiles(map.ScreenWidth, map.ScreenHeight, boxes);
                _sum = sum;
                _painted = true;
                RenderProfile.Mark("interface layers painted");
                RenderProfile.Count("interface layer repaints");
            }
            int height = _texture.Texture.Height;
            RL.Raylib.BeginShaderMode(copy);
            RL.Raylib.BeginBlendMode(RL.BlendMode.AlphaPremultiply);
            // The layer's rows run bottom up: a tile's window rows [y, y+h) are its rows [height-y-h, height-y).
            foreach (var t in _tiles)
                RL.Raylib.DrawTexturePro(_texture.Texture, new RL.Rectangle(t.X, height - t.Y - t.Height, t.Width, -t.Height), t, Vector2.Zero, 0, RL.Color.White);
            RL.Raylib.EndBlendMode();
            RL.Raylib.EndShaderMode();
            RenderProfile.Count("interface layer strips", _tiles.Count);
        }

        /// <summary>Has a picture the size of the window, made anew only when there is none or the size changed.</summary>
        public void Fit(CanvasMapping map)
        {
            if (_has && _texture.Texture.Width == map.ScreenWidth && _texture.Texture.Height == map.ScreenHeight) return;
            Release();
            _texture = RL.Raylib.LoadRenderTexture(map.ScreenWidth, map.ScreenHeight);
            RL.Raylib.SetTextureFilter(_texture.Texture, RL.TextureFilter.Point);
            _has = true;
            _painted = false; // a fresh picture holds nothing yet
        }

        private void Repaint(CanvasMapping map, Paint paint, List<int> kept)
        {
            Fit(map);
            RL.Raylib.BeginTextureMode(_texture);
            RL.Raylib.ClearBackground(new RL.Color(0, 0, 0, 0));
            RL.Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
            RL.Raylib.BeginBlendMode(RL.BlendMode.CustomSeparate);
            paint(kept);
            RL.Raylib.EndBlendMode();
            RL.Raylib.EndTextureMode();
        }

        /// <summary>
        /// The tiles any of the layer's graphics may touch, found from their boxes. Reading the painted layer
        /// back to see which tiles hold anything would make the frame wait for the rasteriser to finish it and
        /// then scan every pixel on this thread, a stall of several milliseconds each time the layer changes; a
        /// tile the boxes cover but nothing was painted on is laid over with clear pixels, which changes nothing.
        /// </summary>
        private void FindTiles(int w, int h, IReadOnlyList<ScreenBox> boxes)
        {
            int columns = (w + Tile - 1) / Tile, rows = (h + Tile - 1) / Tile;
            if (_covered.Length < columns * rows) _covered = new bool[columns * rows];
            Array.Clear(_covered, 0, columns * rows);
            foreach (var b in boxes)
            {
                if (b.IsEmpty) continue;
                int c0 = Math.Max(0, (int)MathF.Floor(Math.Max(b.X0, 0) / Tile)), c1 = Math.Min(columns - 1, (int)MathF.Floor(Math.Min(b.X1, w - 1) / Tile));
                int r0 = Math.Max(0, (int)MathF.Floor(Math.Max(b.Y0, 0) / Tile)), r1 = Math.Min(rows - 1, (int)MathF.Floor(Math.Min(b.Y1, h - 1) / Tile));
                for (int r = r0; r <= r1; r++)
                    for (int c = c0; c <= c1; c++)
                        _covered[r * columns + c] = true;
            }
            // Covered tiles side by side in a row are laid over as one strip. Window rows run top down, the
            // strips' rectangles are in window pixels.
            _tiles.Clear();
            for (int r = 0; r < rows; r++)
            {
                int ty = r * Tile, th = Math.Min(Tile, h - ty), from = -1;
                for (int c = 0; c <= columns; c++)
                {
                    bool covered = c < columns && _covered[r * columns + c];
                    if (covered && from < 0) from = c * Tile;
                    else if (!covered && from >= 0)
                    {
                        _tiles.Add(new RL.Rectangle(from, ty, Math.Min(c * Tile, w) - from, th));
                        from = -1;
                    }
                }
            }
        }

        public void Release()
        {
            if (_has) RL.Raylib.UnloadRenderTexture(_texture);
            _has = _painted = false;
        }
    }

    private static void Add(ref ulong h, ulong v) => InterfaceSum.Add(ref h, v);
    private static void Add(ref ulong h, float v) => InterfaceSum.Add(ref h, v);

    public void Dispose()
    {
        RL.Raylib.UnloadShader(_copy);
        foreach (var p in _pictures) p.Release();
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
