using BigGustave;
using KiteDuel.Net.Social;

namespace KiteDuel.Server.Social.Pictures;

/// <summary>
/// Pictures as the service keeps them: square RGBA PNGs of <see cref="StoredSide"/> pixels that this code wrote itself.
/// An upload is checked, decoded, cut to its middle square and scaled, so nothing the player sent is stored or served.
/// </summary>
public static class PictureCodec
{
    public const int StoredSide = 200;
    public const int MinServedSide = 16;
    public const int MaxServedSide = 400;

    /// <summary>The upload checked and re-encoded at once, with no budget; <see cref="PictureDecoder"/> is what the service uses.</summary>
    public static Outcome<byte[]> Reencode(byte[] upload) => Check(upload, out _) ?? DecodeChecked(upload);

    /// <summary>The cheap checks, before any decoding: null when the upload may be decoded, with the memory that takes.</summary>
    internal static Outcome<byte[]>? Check(byte[] upload, out long decodeBytes)
    {
        decodeBytes = 0;
        if (upload.Length > AccountRules.MaxUploadBytes)
            return Outcome<byte[]>.Fail(SocialStatus.TooLarge, $"A picture may be at most {AccountRules.MaxUploadBytes / 1024} KB.");
        if (PngLimits.Problem(upload, out decodeBytes) is { } problem)
            return Outcome<byte[]>.Fail(problem == PngLimits.TooManyPixels ? SocialStatus.TooLarge : SocialStatus.Invalid, problem);
        return null;
    }

    /// <summary>Decodes an upload that passed <see cref="Check"/>, cuts and scales it, and encodes the stored copy.</summary>
    internal static Outcome<byte[]> DecodeChecked(byte[] upload)
    {
        Rgba image;
        try
        {
            image = Decode(upload);
        }
        // The decoder is fed what any player sends; whatever it throws on a crafted file means "not a picture we take".
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            return Outcome<byte[]>.Fail(SocialStatus.Invalid, "That PNG picture could not be read.");
        }
        return Outcome<byte[]>.Done(Encode(ScaleSquare(image, StoredSide)));
    }

    /// <summary>A stored picture at another size (the graph asks for 92 and 200).</summary>
    public static byte[] Resized(byte[] stored, int side)
    {
        side = Math.Clamp(side, MinServedSide, MaxServedSide);
        var image = Decode(stored);
        return image.Width == side && image.Height == side ? stored : Encode(ScaleSquare(image, side));
    }

    /// <summary>Pixels as RGBA bytes, row by row.</summary>
    public sealed record Rgba(int Width, int Height, byte[] Pixels);

    internal static Rgba Decode(byte[] png)
    {
        using var stream = new MemoryStream(png, writable: false);
        var image = Png.Open(stream);
        var pixels = new byte[image.Width * image.Height * 4];
        for (var y = 0; y < image.Height; y++)
        for (var x = 0; x < image.Width; x++)
        {
            var p = image.GetPixel(x, y);
            var i = (y * image.Width + x) * 4;
            pixels[i] = p.R;
            pixels[i + 1] = p.G;
            pixels[i + 2] = p.B;
            pixels[i + 3] = image.HasAlphaChannel ? p.A : (byte)255;
        }
        return new Rgba(image.Width, image.Height, pixels);
    }

    internal static byte[] Encode(Rgba image)
    {
        var builder = PngBuilder.Create(image.Width, image.Height, hasAlphaChannel: true);
        for (var y = 0; y < image.Height; y++)
        for (var x = 0; x < image.Width; x++)
        {
            var i = (y * image.Width + x) * 4;
            builder.SetPixel(new Pixel(image.Pixels[i], image.Pixels[i + 1], image.Pixels[i + 2], image.Pixels[i + 3], false), x, y);
        }
        return builder.Save();
    }

    /// <summary>The middle square of the image, scaled to side x side by averaging the source pixels under each target pixel.</summary>
    internal static Rgba ScaleSquare(Rgba source, int side)
    {
        var square = Math.Min(source.Width, source.Height);
        int left = (source.Width - square) / 2, top = (source.Height - square) / 2;
        var output = new byte[side * side * 4];
        for (var ty = 0; ty < side; ty++)
        {
            int y0 = top + ty * square / side, y1 = Math.Max(y0 + 1, top + (ty + 1) * square / side);
            for (var tx = 0; tx < side; tx++)
            {
                int x0 = left + tx * square / side, x1 = Math.Max(x0 + 1, left + (tx + 1) * square / side);
                long r = 0, g = 0, b = 0, a = 0, n = 0;
                for (var y = y0; y < y1; y++)
                for (var x = x0; x < x1; x++)
                {
                    var i = (y * source.Width + x) * 4;
                    var alpha = source.Pixels[i + 3];
                    // Colour weighted by alpha, so transparent pixels do not darken the edges.
                    r += source.Pixels[i] * alpha;
                    g += source.Pixels[i + 1] * alpha;
                    b += source.Pixels[i + 2] * alpha;
                    a += alpha;
                    n++;
                }
                var o = (ty * side + tx) * 4;
                if (a > 0)
                {
                    output[o] = (byte)(r / a);
                    output[o + 1] = (byte)(g / a);
                    output[o + 2] = (byte)(b / a);
                }
                output[o + 3] = (byte)(a / n);
            }
        }
        return new Rgba(side, side, output);
    }
}
