/*
 * Decodes a PNG held in memory into a Texture: it walks the chunks, inflates the pixel data,
 * undoes the row filters and widens the result to RGBA. The IHDR chunk supplies the size and
 * channel count from which the later buffers are sized. IDAT payloads are joined before inflating
 * because together they form one zlib stream. Read throws on input it refuses, and TryRead turns
 * those refusals into a message.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace KiteDuel.Engine.Rendering;

/// <summary>
/// Reads PNG files as our screenshots and art exports write them: 8-bit RGBA or RGB, not interlaced, with any
/// of the five row filters. Anything else, or a damaged file, is refused with a reason rather than misread.
/// </summary>
public static class PngReader
{
    private static readonly byte[] Signature = [137, 80, 78, 71, 13, 10, 26, 10];

    public static bool TryRead(byte[] bytes, string name, out Texture? texture, out string? problem)
    {
        texture = null;
        try
        {
            texture = Read(bytes, name);
            problem = null;
            return true;
        }
        catch (InvalidDataException e) { problem = e.Message; }
        catch (ArgumentException e) { problem = e.Message; }
        return false;
    }

    public static Texture Read(byte[] bytes, string name)
    {
        if (bytes.Length < 8 || !bytes.AsSpan(0, 8).SequenceEqual(Signature)) throw new InvalidDataException("not a PNG file");
        int pos = 8, width = 0, height = 0, channels = 0;
        using var idat = new MemoryStream();
        bool ended = false;
        // The 12 bytes are a chunk's length, type and CRC fields, so even a chunk with no payload
        // needs that many.
        while (pos + 12 <= bytes.Length && !ended)
        {
            int len = BinaryPrimitives.ReadInt32BigEndian(bytes.AsSpan(pos));
            if (len < 0 || pos + 12 + len > bytes.Length) throw new InvalidDataException("a PNG chunk runs past the end of the file");
            string type = System.Text.Encoding.ASCII.GetString(bytes, pos + 4, 4);
            var data = bytes.AsSpan(pos + 8, len);
            switch (type)
            {
                case "IHDR":
                    width = BinaryPrimitives.ReadInt32BigEndian(data);
                    height = BinaryPrimitives.ReadInt32BigEndian(data[4..]);
                    if (data[8] != 8 || data[12] != 0 || (data[9] != 6 && data[9] != 2))
                        throw new InvalidDataException("only 8-bit RGB or RGBA PNGs without interlacing are read");
                    channels = data[9] == 6 ? 4 : 3;
                    // Multiplying as long avoids overflow, and the cap (8192 x 8192 just passes)
                    // keeps the int buffer sizes below in range.
                    if (width <= 0 || height <= 0 || (long)width * height > 64L * 1024 * 1024) throw new InvalidDataException("PNG size out of range");
                    break;
                case "IDAT": idat.Write(data); break;
                case "IEND": ended = true; break;
            }
            // Runs for unhandled types too, which is how other chunks are skipped.
            pos += 12 + len;
        }
        if (channels == 0) throw new InvalidDataException("the PNG has no header");
        if (!ended) throw new InvalidDataException("the PNG is cut short");
        idat.Position = 0;
        int stride = width * channels;
        // Each row starts with its filter byte: 2 RGB pixels by 3 rows needs (6 + 1) * 3 = 21
        // bytes.
        var raw = new byte[(stride + 1) * height];
        using (var z = new ZLibStream(idat, CompressionMode.Decompress))
        {
            int read = 0;
            while (read < raw.Length)
            {
                // A read may return fewer bytes than asked for, hence the loop; zero means the
                // stream ended early.
                int n = z.Read(raw, read, raw.Length - read);
                if (n == 0) throw new InvalidDataException("the PNG's pixel data is cut short");
                read += n;
            }
        }
        var rows = new byte[stride * height];
        for (int y = 0; y < height; y++)
        {
            int filter = raw[y * (stride + 1)];
            for (int x = 0; x < stride; x++)
            {
                int v = raw[y * (stride + 1) + 1 + x];
                // Neighbours come from the already restored rows, one whole pixel back so channels
                // match; those outside the picture count as 0.
                int a = x >= channels ? rows[y * stride + x - channels] : 0;
                int b = y > 0 ? rows[(y - 1) * stride + x] : 0;
                int c = x >= channels && y > 0 ? rows[(y - 1) * stride + x - channels] : 0;
                // The byte cast wraps modulo 256, as the filters require: 200 + 100 becomes 44.
                rows[y * stride + x] = (byte)(filter switch
                {
                    0 => v, 1 => v + a, 2 => v + b, 3 => v + (a + b) / 2, 4 => v + Paeth(a, b, c),
                    _ => throw new InvalidDataException($"unknown PNG row filter {filter}"),
                });
            }
        }
        var texture = new Texture(name, width, height);
        for (int i = 0, j = 0; i < width * height; i++, j += channels)
        {
            texture.Rgba[i * 4] = rows[j]; texture.Rgba[i * 4 + 1] = rows[j + 1]; texture.Rgba[i * 4 + 2] = rows[j + 2];
            texture.Rgba[i * 4 + 3] = channels == 4 ? rows[j + 3] : (byte)255;
        }
        return texture;
    }

    private static int Paeth(int a, int b, int c)
    {
        // Picks the neighbour closest to a + b - c, ties going to a, then b. For 10, 20, 12 the
        // estimate is 18, so b wins.
        int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }
}
