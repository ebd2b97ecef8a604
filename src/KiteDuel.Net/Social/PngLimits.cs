using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;

namespace KiteDuel.Net.Social;

/// <summary>
/// Checks a PNG before a decoder sees it: the header's size is bounded, and the compressed pixels are inflated into
/// nothing with a ceiling, so a small file that would unpack into gigabytes is refused cheaply. The service checks
/// every upload with it, and the game checks a chosen picture with the same rules before sending it.
/// </summary>
public static class PngLimits
{
    public const int MaxSide = 2048;
    public const string NotPng = "That file is not a PNG picture.", Damaged = "That PNG picture is damaged.",
        TooManyPixels = "A picture may be at most 2048x2048 pixels.", TooMuchData = "That PNG picture holds more data than its size allows.";
    /// <summary>Measured: the decoder allocates about 4.8 bytes per unpacked byte while reading a picture.</summary>
    private const int DecoderCopies = 5;
    private static readonly byte[] Signature = [137, 80, 78, 71, 13, 10, 26, 10];

    /// <summary>Null when the file may be decoded, else why not.</summary>
    public static string? Problem(byte[] png) => Problem(png, out _);

    /// <summary>
    /// Null when the file may be decoded, else why not; <paramref name="decodeBytes"/> is the memory decoding it takes:
    /// the decoder's copies of the unpacked rows (it allocates about five times their size while reading them) plus the
    /// RGBA copy made of them.
    /// </summary>
    public static string? Problem(byte[] png, out long decodeBytes)
    {
        decodeBytes = 0;
        if (png.Length < 8 + 25 || !png.AsSpan(0, 8).SequenceEqual(Signature)) return NotPng;
        var pos = 8;
        long width = 0, height = 0, bitsPerPixel = 0;
        using var pixels = new MemoryStream();
        while (pos + 12 <= png.Length)
        {
            var length = BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(pos));
            if (length < 0 || pos + 12L + length > png.Length) return Damaged;
            var type = Encoding.ASCII.GetString(png, pos + 4, 4);
            var data = png.AsSpan(pos + 8, length);
            if (type == "IHDR")
            {
                if (length < 13) return Damaged;
                width = BinaryPrimitives.ReadUInt32BigEndian(data);
                height = BinaryPrimitives.ReadUInt32BigEndian(data[4..]);
                int depth = data[8], colour = data[9];
                var channels = colour switch { 0 => 1, 2 => 3, 3 => 1, 4 => 2, 6 => 4, _ => 0 };
                if (channels == 0 || depth is not (1 or 2 or 4 or 8 or 16)) return Damaged;
                bitsPerPixel = channels * depth;
            }
            else if (type == "IDAT") pixels.Write(data);
            else if (type == "IEND") break;
            pos += 12 + length;
        }
        if (width == 0 || height == 0 || bitsPerPixel == 0) return Damaged;
        if (width > MaxSide || height > MaxSide) return TooManyPixels;
        // Filter bytes and interlacing passes add a little to the plain row size; a fifth more covers them.
        var unpacked = height * ((width * bitsPerPixel + 7) / 8 + 1);
        var ceiling = unpacked * 6 / 5 + 1024;
        pixels.Position = 0;
        long total = 0;
        try
        {
            using var inflate = new ZLibStream(pixels, CompressionMode.Decompress);
            var buffer = new byte[64 * 1024];
            int read;
            while ((read = inflate.Read(buffer)) > 0)
                if ((total += read) > ceiling) return TooMuchData;
        }
        catch (InvalidDataException)
        {
            return Damaged;
        }
        decodeBytes = total * DecoderCopies + width * height * 4;
        return null;
    }
}
