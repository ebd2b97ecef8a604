using System.Numerics;

namespace KiteDuel.Engine.Rendering;

/// <summary>
/// Triangle mesh in the engine's left-handed space (+X right, +Y up, +Z forward). Triangles wind clockwise
/// seen from their front side; the renderer converts to its own space. At most 65,535 vertices.
/// </summary>
public sealed class Mesh
{
    private static int _nextId;

    public int Id { get; } = Interlocked.Increment(ref _nextId);
    public string Name { get; }
    public Vector3[] Positions { get; }
    public Vector3[] Normals { get; }
    public Vector2[] Uvs { get; }
    /// <summary>Per-vertex colours multiplied with the material; null means white.</summary>
    public Color[]? Colors { get; }
    public ushort[] Indices { get; }
    public Vector3 BoundsMin { get; }
    public Vector3 BoundsMax { get; }

    public Mesh(string name, Vector3[] positions, Vector3[] normals, Vector2[] uvs, ushort[] indices, Color[]? colors = null)
    {
        if (positions.Length > ushort.MaxValue) throw new ArgumentException("too many vertices for one mesh", nameof(positions));
        if (normals.Length != positions.Length || uvs.Length != positions.Length || (colors != null && colors.Length != positions.Length))
            throw new ArgumentException("every vertex needs a normal, a uv and (if any) a colour");
        if (indices.Length % 3 != 0) throw new ArgumentException("indices must form whole triangles", nameof(indices));
        foreach (var i in indices)
            if (i >= positions.Length) throw new ArgumentException("index outside the vertex list", nameof(indices));
        Name = name;
        Positions = positions;
        Normals = normals;
        Uvs = uvs;
        Indices = indices;
        Colors = colors;
        if (positions.Length > 0)
        {
            var min = new Vector3(float.MaxValue); var max = new Vector3(float.MinValue);
            foreach (var p in positions) { min = Vector3.Min(min, p); max = Vector3.Max(max, p); }
            BoundsMin = min; BoundsMax = max;
        }
    }

    public int TriangleCount => Indices.Length / 3;
}
