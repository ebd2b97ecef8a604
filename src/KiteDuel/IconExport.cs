using KiteDuel.Engine.Rendering;
using KiteDuel.Game.Art;

namespace KiteDuel;

/// <summary>
/// `kiteduel icon --out DIR`: writes the game's icon as kiteduel-N.png at every desktop size and as kiteduel.ico
/// (the Windows executable's icon), all painted by the game's own art code. The packaging script calls it.
/// </summary>
public static class IconExport
{
    /// <summary>The sizes the Windows icon file holds; larger ones are left to the PNGs.</summary>
    private static readonly int[] IcoSizes = [16, 24, 32, 48, 64, 128, 256];

    public static int Run(string folder)
    {
        Directory.CreateDirectory(folder);
        var pngs = new Dictionary<int, byte[]>();
        foreach (int size in IconArt.Sizes)
        {
            var t = IconArt.Icon(size);
            pngs[size] = PngWriter.Encode(t.Width, t.Height, t.Rgba);
            File.WriteAllBytes(Path.Combine(folder, $"kiteduel-{size}.png"), pngs[size]);
        }
        File.WriteAllBytes(Path.Combine(folder, "kiteduel.ico"), Ico(IcoSizes.Select(s => (s, pngs[s])).ToList()));
        Console.WriteLine($"icons written to {Path.GetFullPath(folder)}");
        return 0;
    }

    /// <summary>An icon file whose entries are PNG pictures (read by Windows Vista and later).</summary>
    public static byte[] Ico(IReadOnlyList<(int Size, byte[] Png)> images)
    {
        using var ms = new MemoryStream();
        using var w = new BinaryWriter(ms);
        w.Write((ushort)0); w.Write((ushort)1); w.Write((ushort)images.Count);
        int offset = 6 + 16 * images.Count;
        foreach (var (size, png) in images)
        {
            w.Write((byte)(size >= 256 ? 0 : size)); w.Write((byte)(size >= 256 ? 0 : size)); // 0 means 256
            w.Write((byte)0); w.Write((byte)0);       // no palette
            w.Write((ushort)1); w.Write((ushort)32); // planes, bits per pixel
            w.Write(png.Length); w.Write(offset);
            offset += png.Length;
        }
        foreach (var (_, png) in images) w.Write(png);
        w.Flush();
        return ms.ToArray();
    }
}
