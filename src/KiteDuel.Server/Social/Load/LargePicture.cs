/*
 * Builds a valid PNG in memory: the signature, then IHDR, IDAT and IEND through the local Chunk
 * function, which adds each length and the checksum from Crc32.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;

namespace KiteDuel.Server.Social.Load;

/// <summary>The largest legal upload: a 2048x2048 16-bit RGBA PNG of one colour, about 33 KB that unpacks to 32 MiB.</summary>
internal static class LargePicture
{
    public const int Side = 2048;

    public static byte[] Png()
    {
        using var file = new MemoryStream();
        file.Write([137, 80, 78, 71, 13, 10, 26, 10]);
        void Chunk(string type, byte[] data)
        {
            var typed = Encoding.ASCII.GetBytes(type).Concat(data).ToArray();
            Span<byte> word = stackalloc byte[4];
            // The length counts the data alone, while the checksum below covers type and data.
            BinaryPrimitives.WriteInt32BigEndian(word, data.Length);
            file.Write(word);
            file.Write(typed);
            BinaryPrimitives.WriteUInt32BigEndian(word, Crc32(typed));
            file.Write(word);
        }
        var header = new byte[13];
        BinaryPrimitives.WriteUInt32BigEndian(header, Side);
        BinaryPrimitives.WriteUInt32BigEndian(header.AsSpan(4), Side);
        // 16 bits per channel and colour type 6 (RGBA) make 8 bytes a pixel.
        header[8] = 16;
        header[9] = 6;
        Chunk("IHDR", header);
        using var pixels = new MemoryStream();
        // This block must end before pixels is read, because disposing the ZLibStream writes the
        // last compressed bytes.
        using (var z = new ZLibStream(pixels, CompressionLevel.SmallestSize, leaveOpen: true))
        {
            // One filter byte plus 2048 * 8 is 16,385 zero bytes, written 2048 times: 33,556,480
            // bytes unpacked.
            var row = new byte[1 + Side * 8];
            for (var y = 0; y < Side; y++) z.Write(row);
        }
        Chunk("IDAT", pixels.ToArray());
        Chunk("IEND", []);
        return file.ToArray();
    }

    private static uint Crc32(byte[] data)
    {
        var crc = 0xFFFFFFFFu;
        foreach (var b in data)
        {
            crc ^= b;
            for (var k = 0; k < 8; k++) crc = (crc & 1) != 0 ? (crc >> 1) ^ 0xEDB88320u : crc >> 1;
        }
        return ~crc;
    }
}
