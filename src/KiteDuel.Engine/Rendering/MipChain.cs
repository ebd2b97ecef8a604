namespace KiteDuel.Engine.Rendering;

/// <summary>
/// A texture's smaller levels made on the CPU, so an upload is plain copies. Asking the GL driver to generate
/// them costs a few milliseconds a texture on a software renderer, and far more the first time a new texture
/// shape is seen. Each level halves the last (rounding down, at least 1) and is sampled as a linear filter
/// sampling at every smaller texel's centre: for even sizes that is the average of the 2x2 texels beneath it.
/// </summary>
public static class MipChain
{
    /// <summary>How many levels a full chain of a <paramref name="width"/> x <paramref name="height"/> picture has.</summary>
    public static int Levels(int width, int height)
    {
        int levels = 1;
        for (int size = Math.Max(width, height); size > 1; size /= 2) levels++;
        return levels;
    }

    /// <summary>Bytes of a full chain of <paramref name="channels"/>-byte texels.</summary>
    public static int Size(int width, int height, int channels)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "a picture needs a positive size");
        int total = 0;
        for (int w = width, h = height, l = 0; l < Levels(width, height); l++, w = Math.Max(1, w / 2), h = Math.Max(1, h / 2))
            total += w * h * channels;
        return total;
    }

    /// <summary>
    /// Every level, the first being <paramref name="pixels"/> itself, one after another in one array
    /// (<paramref name="channels"/> bytes a texel, rows top to bottom).
    /// </summary>
    public static byte[] Build(ReadOnlySpan<byte> pixels, int width, int height, int channels)
    {
        var chain = new byte[Size(width, height, channels)];
        Build(pixels, width, height, channels, chain);
        return chain;
    }

    /// <summary>The same into <paramref name="chain"/>, which holds at least <see cref="Size"/> bytes (a pooled buffer will do).</summary>
    public static void Build(ReadOnlySpan<byte> pixels, int width, int height, int channels, Span<byte> chain)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "a picture needs a positive size");
        if (channels is < 1 or > 4) throw new ArgumentOutOfRangeException(nameof(channels), "1 to 4 bytes a texel");
        if (pixels.Length != width * height * channels) throw new ArgumentException("the pixels do not fill the picture", nameof(pixels));
        if (chain.Length < Size(width, height, channels)) throw new ArgumentException("too small for every level", nameof(chain));
        pixels.CopyTo(chain);
        int src = 0, sw = width, sh = height;
        int dst = sw * sh * channels;
        while (sw > 1 || sh > 1)
        {
            int dw = Math.Max(1, sw / 2), dh = Math.Max(1, sh / 2);
            Halve(chain.Slice(src, sw * sh * channels), sw, sh, chain.Slice(dst, dw * dh * channels), dw, dh, channels);
            src = dst;
            dst += dw * dh * channels;
            sw = dw;
            sh = dh;
        }
    }

    private static void Halve(ReadOnlySpan<byte> s, int sw, int sh, Span<byte> d, int dw, int dh, int channels)
    {
        if (sw == dw * 2 && sh == dh * 2)
        {
            HalveEven(s, sw, d, dw, dh, channels);
            return;
        }
        var xs = Taps(sw, dw);
        var ys = Taps(sh, dh);
        for (int y = 0; y < dh; y++)
        {
            var (y0, y1, fy) = ys[y];
            int r0 = y0 * sw * channels, r1 = y1 * sw * channels;
            for (int x = 0; x < dw; x++)
            {
                var (x0, x1, fx) = xs[x];
                int o = (y * dw + x) * channels;
                for (int c = 0; c < channels; c++)
                {
                    float top = s[r0 + x0 * channels + c] + (s[r0 + x1 * channels + c] - s[r0 + x0 * channels + c]) * fx;
                    float bottom = s[r1 + x0 * channels + c] + (s[r1 + x1 * channels + c] - s[r1 + x0 * channels + c]) * fx;
                    d[o + c] = (byte)MathF.Round(top + (bottom - top) * fy, MidpointRounding.AwayFromZero);
                }
            }
        }
    }

    /// <summary>The common case in whole numbers: each texel the 2x2 beneath it averaged, halves rounded up.</summary>
    private static void HalveEven(ReadOnlySpan<byte> s, int sw, Span<byte> d, int dw, int dh, int channels)
    {
        int row = sw * channels;
        for (int y = 0; y < dh; y++)
        {
            var top = s.Slice(2 * y * row, row);
            var bottom = s.Slice((2 * y + 1) * row, row);
            var into = d.Slice(y * dw * channels, dw * channels);
            for (int x = 0, i = 0; x < dw; x++)
                for (int c = 0, a = 2 * x * channels; c < channels; c++, a++, i++)
                    into[i] = (byte)((top[a] + top[a + channels] + bottom[a] + bottom[a + channels] + 2) >> 2);
        }
    }

    /// <summary>For each smaller texel along one axis: the two larger texels a linear filter blends, and the blend.</summary>
    private static (int A, int B, float T)[] Taps(int from, int to)
    {
        var taps = new (int, int, float)[to];
        for (int i = 0; i < to; i++)
        {
            float at = (i + 0.5f) * from / to - 0.5f;
            int a = Math.Clamp((int)MathF.Floor(at), 0, from - 1);
            int b = Math.Min(a + 1, from - 1);
            taps[i] = (a, b, Math.Clamp(at - a, 0, 1));
        }
        return taps;
    }
}
