using KiteDuel.Engine.Rendering;

namespace KiteDuel.Game.Tests.Art;

/// <summary>A coarse colour layout of a picture, to tell whether two pictures would look alike to a player.</summary>
internal static class PictureLooks
{
    // The average colour of each cell of a 6x6 grid over the picture.
    public static float[] Signature(Texture t)
    {
        var sums = new float[6 * 6 * 3];
        var counts = new int[6 * 6];
        for (int y = 0; y < t.Height; y++)
            for (int x = 0; x < t.Width; x++)
            {
                var c = t[x, y];
                if (c.A < 250) continue;
                int cell = y * 6 / t.Height * 6 + x * 6 / t.Width;
                sums[cell * 3] += c.R; sums[cell * 3 + 1] += c.G; sums[cell * 3 + 2] += c.B;
                counts[cell]++;
            }
        for (int i = 0; i < counts.Length; i++)
            for (int k = 0; k < 3; k++) sums[i * 3 + k] /= Math.Max(1, counts[i]);
        return sums;
    }

    public static float Difference(float[] a, float[] b) => a.Zip(b, (x, y) => MathF.Abs(x - y)).Average();
}
