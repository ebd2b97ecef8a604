using System.Numerics;

namespace KiteDuel.Engine.Rendering.Raylib;

/// <summary>A unit sphere seen from inside; the sky colour comes from the gradient texture by elevation.</summary>
internal static class SkyDome
{
    public static Mesh Build(int rings = 24, int segments = 32)
    {
        var pos = new List<Vector3>(); var nrm = new List<Vector3>(); var uv = new List<Vector2>(); var idx = new List<ushort>();
        for (int r = 0; r <= rings; r++)
        {
            float v = r / (float)rings;              // 0 = top, 1 = bottom
            float phi = v * MathF.PI;
            for (int s = 0; s <= segments; s++)
            {
                float u = s / (float)segments;
                float theta = u * MathF.PI * 2;
                var p = new Vector3(MathF.Sin(phi) * MathF.Cos(theta), MathF.Cos(phi), MathF.Sin(phi) * MathF.Sin(theta));
                pos.Add(p); nrm.Add(-p);
                // Elevation maps to the gradient: the top half of the texture is sky above the horizon.
                uv.Add(new Vector2(0.5f, Math.Clamp(v, 0f, 1f)));
            }
        }
        int stride = segments + 1;
        for (int r = 0; r < rings; r++)
            for (int s = 0; s < segments; s++)
            {
                ushort a = (ushort)(r * stride + s), b = (ushort)(a + 1), c = (ushort)(a + stride), d = (ushort)(c + 1);
                idx.AddRange([a, b, c, b, d, c]);
            }
        return new Mesh("sky dome", pos.ToArray(), nrm.ToArray(), uv.ToArray(), idx.ToArray());
    }
}
