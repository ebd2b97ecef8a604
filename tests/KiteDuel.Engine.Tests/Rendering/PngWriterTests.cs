/*
 * Checks PngWriter by decoding its output with a reader written here and comparing the pixels with
 * those that went in. Decode walks the chunks, gathers the IDAT bodies, inflates them and undoes
 * the row filters, with Paeth as the predictor for filter 4. It checks chunk CRCs with the
 * writer's own Crc32, so the test against fixed CRC values is what ties that function to the
 * standard.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;
using KiteDuel.Engine.Rendering;

namespace KiteDuel.Engine.Tests.Rendering;

public class PngWriterTests
{
    /// <summary>
    /// A small reader for what the writer produces (8-bit RGBA, non-interlaced): checks every chunk's CRC,
    /// inflates the image data and undoes all five scanline filters, so any filter the writer picks is verified.
    /// </summary>
    private static (int W, int H, byte[] Rgba, List<string> Chunks) Decode(byte[] png)
    {
        Assert.Equal(new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A }, png[..8]);
        int pos = 8, w = 0, h = 0;
        var chunks = new List<string>();
        using var idat = new MemoryStream();
        while (pos < png.Length)
        {
            // A chunk is a 4-byte big-endian length, a 4-byte type, the body and a 4-byte CRC,
            // hence the 12 + len step at the end of the loop. The CRC covers the type and body but
            // not the length.
            int len = BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(pos));
            string type = Encoding.ASCII.GetString(png, pos + 4, 4);
            var body = png.AsSpan(pos + 8, len);
            uint crc = BinaryPrimitives.ReadUInt32BigEndian(png.AsSpan(pos + 8 + len));
            Assert.Equal(PngWriter.Crc32(png.AsSpan(pos + 4, 4 + len)), crc);
            chunks.Add(type);
            if (type == "IHDR")
            {
                w = BinaryPrimitives.ReadInt32BigEndian(body);
                h = BinaryPrimitives.ReadInt32BigEndian(body[4..]);
                // After width and height come bit depth 8, colour type 6 (RGBA), then zeros for
                // compression, filter method and no interlacing. Decode relies on these, as it
                // takes four bytes a pixel.
                Assert.Equal(new byte[] { 8, 6, 0, 0, 0 }, body[8..13].ToArray());
            }
            // Image data may be split over several IDAT chunks that form one zlib stream, so they
            // are joined before inflating.
            if (type == "IDAT") idat.Write(body);
            pos += 12 + len;
        }
        idat.Position = 0;
        using var z = new ZLibStream(idat, CompressionMode.Decompress);
        using var raw = new MemoryStream();
        z.CopyTo(raw);
        var data = raw.ToArray();
        int stride = w * 4;
        // Each row carries one filter byte before its pixels; a 3x2 picture gives (12 + 1) * 2 =
        // 26 bytes.
        Assert.Equal((stride + 1) * h, data.Length);
        var outPx = new byte[stride * h];
        for (int y = 0; y < h; y++)
        {
            byte f = data[y * (stride + 1)];
            for (int i = 0; i < stride; i++)
            {
                int x = data[y * (stride + 1) + 1 + i];
                // The neighbours are the same channel of the pixel to the left (a), above (b) and
                // above left (c), taken from bytes already decoded. Outside the picture they count
                // as 0.
                int a = i >= 4 ? outPx[y * stride + i - 4] : 0;
                int b = y > 0 ? outPx[(y - 1) * stride + i] : 0;
                int c = i >= 4 && y > 0 ? outPx[(y - 1) * stride + i - 4] : 0;
                int pred = f switch
                {
                    0 => 0, 1 => a, 2 => b, 3 => (a + b) / 2,
                    4 => Paeth(a, b, c),
                    _ => throw new InvalidDataException($"filter {f}"),
                };
                // The filters work modulo 256, so the cast must wrap: 250 + 10 gives 4.
                outPx[y * stride + i] = (byte)(x + pred);
            }
        }
        return (w, h, outPx, chunks);
    }

    /// <summary>
    /// Picks the neighbour nearest to a + b - c, with ties going to a, then b. For a = 10, b = 20,
    /// c = 12 the estimate is 18, the distances are 8, 2 and 6, and b wins.
    /// </summary>
    private static int Paeth(int a, int b, int c)
    {
        int p = a + b - c, pa = System.Math.Abs(p - a), pb = System.Math.Abs(p - b), pc = System.Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }

    [Theory]
    [InlineData(1, 1)]
    [InlineData(3, 2)]
    [InlineData(17, 33)]
    [InlineData(256, 64)]
    public void Round_trips_every_pixel(int w, int h)
    {
        var px = new byte[w * h * 4];
        // Noise-like bytes with runs, so both the filter arithmetic (wrapping) and compression are exercised.
        for (int i = 0; i < px.Length; i++) px[i] = (byte)((i * 37) ^ (i >> 3) * 11);
        var png = PngWriter.Encode(w, h, px);
        var (dw, dh, back, chunks) = Decode(png);
        Assert.Equal((w, h), (dw, dh));
        Assert.Equal(px, back);
        Assert.Equal("IHDR", chunks[0]);
        Assert.Equal("IEND", chunks[^1]);
    }

    [Fact]
    public void Crc_matches_the_published_check_value()
    {
        // The standard check value of CRC-32 over "123456789", and the CRC of an empty IEND chunk.
        Assert.Equal(0xCBF43926u, PngWriter.Crc32("123456789"u8));
        Assert.Equal(0xAE426082u, PngWriter.Crc32("IEND"u8));
    }

    [Fact]
    public void Save_writes_a_texture_that_decodes_to_its_pixels()
    {
        var t = new Texture("t", 5, 4);
        // Red follows x and green follows y, so swapped axes or shifted rows would show in the
        // comparison.
        for (int y = 0; y < 4; y++)
            for (int x = 0; x < 5; x++) t[x, y] = new Color((byte)(x * 50), (byte)(y * 60), 7, (byte)(255 - x));
        // Neither the unique folder nor "sub" exists yet, so Save has to create both; the cleanup
        // removes the unique folder with its contents.
        var path = Path.Combine(Path.GetTempPath(), $"kiteduel-png-{Guid.NewGuid():N}", "sub", "t.png");
        try
        {
            PngWriter.Save(path, t);
            var (_, _, back, _) = Decode(File.ReadAllBytes(path));
            Assert.Equal(t.Rgba, back);
        }
        finally { Directory.Delete(Path.GetDirectoryName(Path.GetDirectoryName(path))!, true); }
    }

    /// <summary>
    /// The first case has a matching length of 0 and fails on its zero width; the others are one
    /// byte either side of the 16 that 2x2 needs.
    /// </summary>
    [Theory]
    [InlineData(0, 1, 0)]
    [InlineData(2, 2, 15)]
    [InlineData(2, 2, 17)]
    public void Rejects_bad_sizes(int w, int h, int bytes)
    {
        Assert.ThrowsAny<ArgumentException>(() => PngWriter.Encode(w, h, new byte[bytes]));
    }
}
