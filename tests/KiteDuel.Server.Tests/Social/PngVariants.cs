using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;

namespace KiteDuel.Server.Tests.Social;

/// <summary>
/// Valid PNGs of the kinds players' tools write besides 8-bit RGBA: greyscale, palette, 16-bit and interlaced files,
/// written by hand (checksums included) so each kind is exactly what its name says.
/// </summary>
public static class PngVariants
{
    /// <summary>A width x height picture of the colour type and depth, optionally Adam7-interlaced.</summary>
    public static byte[] Make(int width, int height, byte colourType, byte depth, bool interlaced)
    {
        int channels = colourType switch { 0 => 1, 2 => 3, 3 => 1, 4 => 2, 6 => 4, _ => throw new ArgumentException("colour type") };
        int bits = channels * depth;
        using var raw = new MemoryStream();
        // Adam7's passes: start and step in x and y; a plain file is one pass over everything.
        (int X0, int Y0, int Dx, int Dy)[] passes = interlaced
            ? [(0, 0, 8, 8), (4, 0, 8, 8), (0, 4, 4, 8), (2, 0, 4, 4), (0, 2, 2, 4), (1, 0, 2, 2), (0, 1, 1, 2)]
            : [(0, 0, 1, 1)];
        foreach (var (x0, y0, dx, dy) in passes)
        {
            int w = (width - x0 + dx - 1) / dx, h = (height - y0 + dy - 1) / dy;
            if (w <= 0 || h <= 0) continue;
            for (int y = 0; y < h; y++)
            {
                raw.WriteByte(0); // no filter
                var row = new byte[(w * bits + 7) / 8];
                for (int i = 0; i < row.Length; i++) row[i] = (byte)((y * 37 + i * 11) & (colourType == 3 ? 1 : 0xFF)); // palette: entries 0 and 1
                raw.Write(row);
            }
        }
        using var file = new MemoryStream();
        file.Write([137, 80, 78, 71, 13, 10, 26, 10]);
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        header[8] = depth;
        header[9] = colourType;
        header[12] = (byte)(interlaced ? 1 : 0);
        Chunk(file, "IHDR", header);
        if (colourType == 3) Chunk(file, "PLTE", [255, 0, 0, 0, 0, 255]);
        using var packed = new MemoryStream();
        using (var z = new ZLibStream(packed, CompressionLevel.Optimal, leaveOpen: true)) z.Write(raw.ToArray());
        Chunk(file, "IDAT", packed.ToArray());
        Chunk(file, "IEND", []);
        return file.ToArray();
    }

    private static void Chunk(Stream file, string type, byte[] data)
    {
        Span<byte> four = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(four, data.Length);
        file.Write(four);
        var typed = Encoding.ASCII.GetBytes(type).Concat(data).ToArray();
        file.Write(typed);
        BinaryPrimitives.WriteUInt32BigEndian(four, Crc32(typed));
        file.Write(four);
    }

    private static uint Crc32(byte[] bytes)
    {
        uint crc = 0xFFFFFFFF;
        foreach (var b in bytes)
        {
            crc ^= b;
            for (int k = 0; k < 8; k++) crc = (crc & 1) != 0 ? 0xEDB88320 ^ (crc >> 1) : crc >> 1;
        }
        return ~crc;
    }
}
