using System.Security.Cryptography;
using System.Text;

namespace KiteDuel.Server.Social.Pictures;

/// <summary>
/// The picture an account starts with: a disc in a colour of its own with a mirrored 5x5 pattern of lighter tiles,
/// both taken from a hash of the id and name, so two players rarely look alike and the same account always looks the same.
/// </summary>
public static class ProceduralPicture
{
    public static byte[] For(string userId, string name)
    {
        var hash = SHA256.HashData(Encoding.UTF8.GetBytes(userId + "\n" + name));
        var hue = hash[0] * 360.0 / 256;
        var disc = FromHsv(hue, 0.55 + hash[1] / 1024.0, 0.70);
        var tile = FromHsv((hue + 30 + hash[2] % 60) % 360, 0.25, 0.97);
        const int side = PictureCodec.StoredSide, cells = 5;
        var pattern = new bool[cells, cells];
        for (var row = 0; row < cells; row++)
        for (var col = 0; col < 3; col++)
            pattern[row, col] = pattern[row, cells - 1 - col] = ((hash[3 + row] >> col) & 1) == 1;

        var pixels = new byte[side * side * 4];
        const double radius = side / 2.0 - 2, centre = side / 2.0;
        // The pattern fills the square inside the disc, with a margin.
        const double patternSide = radius * 1.1, patternLeft = centre - patternSide / 2, cell = patternSide / cells;
        for (var y = 0; y < side; y++)
        for (var x = 0; x < side; x++)
        {
            double px = x + 0.5, py = y + 0.5;
            var distance = Math.Sqrt((px - centre) * (px - centre) + (py - centre) * (py - centre));
            var coverage = Math.Clamp(radius - distance + 0.5, 0, 1); // a one-pixel soft edge
            var colour = disc;
            int cx = (int)Math.Floor((px - patternLeft) / cell), cy = (int)Math.Floor((py - patternLeft) / cell);
            if (cx is >= 0 and < cells && cy is >= 0 and < cells && pattern[cy, cx]) colour = tile;
            var i = (y * side + x) * 4;
            pixels[i] = colour.R;
            pixels[i + 1] = colour.G;
            pixels[i + 2] = colour.B;
            pixels[i + 3] = (byte)Math.Round(coverage * 255);
        }
        return PictureCodec.Encode(new PictureCodec.Rgba(side, side, pixels));
    }

    private static (byte R, byte G, byte B) FromHsv(double hue, double saturation, double value)
    {
        var c = value * saturation;
        var x = c * (1 - Math.Abs(hue / 60 % 2 - 1));
        var m = value - c;
        var (r, g, b) = (int)(hue / 60) switch
        {
            0 => (c, x, 0.0),
            1 => (x, c, 0.0),
            2 => (0.0, c, x),
            3 => (0.0, x, c),
            4 => (x, 0.0, c),
            _ => (c, 0.0, x),
        };
        return ((byte)Math.Round((r + m) * 255), (byte)Math.Round((g + m) * 255), (byte)Math.Round((b + m) * 255));
    }
}
