using System.Numerics;

namespace KiteDuel.Engine.Rendering;

/// <summary>
/// Assembles procedural meshes in the engine's left-handed space. Shapes are placed through a transform stack
/// (push a matrix, add shapes in local coordinates, pop), carry a per-vertex colour, and always come out wound
/// clockwise seen from outside with unit normals, so art code never has to think about winding.
/// </summary>
public sealed class MeshBuilder
{
    private readonly List<Vector3> _positions = [];
    private readonly List<Vector3> _normals = [];
    private readonly List<Vector2> _uvs = [];
    private readonly List<Color> _colors = [];
    private readonly List<ushort> _indices = [];
    private readonly Stack<Matrix4x4> _stack = new();
    private Matrix4x4 _transform = Matrix4x4.Identity;
    private Matrix4x4 _normalTransform = Matrix4x4.Identity;
    private bool _mirrored;

    /// <summary>Colour given to vertices added without one.</summary>
    public Color Color { get; set; } = Color.White;

    public int VertexCount => _positions.Count;
    public int TriangleCount => _indices.Count / 3;

    /// <summary>The local-to-mesh transform shapes are currently placed with.</summary>
    public Matrix4x4 Transform => _transform;

    /// <summary>Places following shapes with <paramref name="local"/> applied before the current transform.</summary>
    public MeshBuilder PushTransform(Matrix4x4 local)
    {
        _stack.Push(_transform);
        SetTransform(local * _transform);
        return this;
    }

    public MeshBuilder PopTransform()
    {
        if (_stack.Count == 0) throw new InvalidOperationException("PopTransform without a matching PushTransform");
        SetTransform(_stack.Pop());
        return this;
    }

    /// <summary>Adds one vertex (position and normal in local space) and returns its index.</summary>
    public int AddVertex(Vector3 position, Vector3 normal, Vector2 uv, Color? color = null)
    {
        if (_positions.Count >= ushort.MaxValue) throw new InvalidOperationException("a mesh holds at most 65,535 vertices");
        _positions.Add(Vector3.Transform(position, _transform));
        var n = Vector3.TransformNormal(normal, _normalTransform);
        float len = n.Length();
        _normals.Add(len > 1e-12f ? n / len : Vector3.UnitY);
        _uvs.Add(uv);
        _colors.Add(color ?? Color);
        return _positions.Count - 1;
    }

    /// <summary>
    /// A triangle wound clockwise seen from its front. Under a mirroring transform the order is flipped so the
    /// front stays the front.
    /// </summary>
    public MeshBuilder AddTriangle(int a, int b, int c)
    {
        Check(a); Check(b); Check(c);
        if (_mirrored) (b, c) = (c, b);
        _indices.Add((ushort)a); _indices.Add((ushort)b); _indices.Add((ushort)c);
        return this;
    }

    /// <summary>A quad whose corners go clockwise seen from its front.</summary>
    public MeshBuilder AddQuad(int a, int b, int c, int d)
    {
        AddTriangle(a, b, c);
        return AddTriangle(a, c, d);
    }

    /// <summary>
    /// A triangle turned so its front agrees with its vertices' normals; how every shape below winds itself.
    /// </summary>
    public MeshBuilder AddTriangleFacingNormals(int a, int b, int c)
    {
        Check(a); Check(b); Check(c);
        var face = Vector3.Cross(_positions[b] - _positions[a], _positions[c] - _positions[a]);
        var want = _normals[a] + _normals[b] + _normals[c];
        if (Vector3.Dot(face, want) < 0) (b, c) = (c, b);
        _indices.Add((ushort)a); _indices.Add((ushort)b); _indices.Add((ushort)c);
        return this;
    }

    private void QuadFacing(int a, int b, int c, int d)
    {
        AddTriangleFacingNormals(a, b, c);
        AddTriangleFacingNormals(a, c, d);
    }

    /// <summary>
    /// A flat rectangle: <paramref name="right"/> and <paramref name="up"/> are half-extents as seen by someone
    /// looking at its front, so the front normal is up × right.
    /// </summary>
    public MeshBuilder AddRect(Vector3 center, Vector3 right, Vector3 up, Color? color = null,
        Vector2? uvMin = null, Vector2? uvMax = null)
    {
        var n = Vector3.Normalize(Vector3.Cross(up, right));
        var u0 = uvMin ?? Vector2.Zero; var u1 = uvMax ?? Vector2.One;
        int bl = AddVertex(center - right - up, n, new(u0.X, u1.Y), color);
        int tl = AddVertex(center - right + up, n, new(u0.X, u0.Y), color);
        int tr = AddVertex(center + right + up, n, new(u1.X, u0.Y), color);
        int br = AddVertex(center + right - up, n, new(u1.X, u1.Y), color);
        QuadFacing(bl, tl, tr, br);
        return this;
    }

    /// <summary>An axis-aligned box (in local space) with a flat normal per face.</summary>
    public MeshBuilder AddBox(Vector3 center, Vector3 size, Color? color = null)
    {
        var h = size * 0.5f;
        var x = new Vector3(h.X, 0, 0); var y = new Vector3(0, h.Y, 0); var z = new Vector3(0, 0, h.Z);
        AddRect(center - z, x, y, color);   // -Z
        AddRect(center + z, -x, y, color);  // +Z
        AddRect(center + x, z, y, color);   // +X
        AddRect(center - x, -z, y, color);  // -X
        AddRect(center + y, x, z, color);   // +Y
        AddRect(center - y, x, -z, color);  // -Y
        return this;
    }

    /// <summary>
    /// A round tube from <paramref name="a"/> to <paramref name="b"/>, radius tapering from
    /// <paramref name="radiusA"/> to <paramref name="radiusB"/>, with optional flat caps.
    /// </summary>
    public MeshBuilder AddCylinder(Vector3 a, Vector3 b, float radiusA, float radiusB, int segments = 12,
        Color? color = null, bool caps = true)
    {
        segments = Math.Max(3, segments);
        var axis = b - a;
        float length = axis.Length();
        if (length < 1e-6f) return this;
        var d = axis / length;
        Basis(d, out var u, out var v);
        // The side normal leans toward the narrow end by the slope of the taper.
        float slope = (radiusA - radiusB) / length;
        for (int i = 0; i <= segments; i++)
        {
            float t = i / (float)segments, ang = t * MathF.Tau;
            var radial = MathF.Cos(ang) * u + MathF.Sin(ang) * v;
            var n = Vector3.Normalize(radial + d * slope);
            AddVertex(a + radial * radiusA, n, new(t, 1), color);
            AddVertex(b + radial * radiusB, n, new(t, 0), color);
        }
        int start = VertexCount - (segments + 1) * 2;
        for (int i = 0; i < segments; i++)
        {
            int a0 = start + i * 2, b0 = a0 + 1, a1 = a0 + 2, b1 = a0 + 3;
            if (radiusB <= 1e-6f) AddTriangleFacingNormals(a0, a1, b0);
            else if (radiusA <= 1e-6f) AddTriangleFacingNormals(a0, b1, b0);
            else QuadFacing(a0, a1, b1, b0);
        }
        if (caps)
        {
            if (radiusA > 1e-6f) AddDisc(a, -d, radiusA, segments, color);
            if (radiusB > 1e-6f) AddDisc(b, d, radiusB, segments, color);
        }
        return this;
    }

    public MeshBuilder AddCylinder(Vector3 a, Vector3 b, float radius, int segments = 12, Color? color = null, bool caps = true) =>
        AddCylinder(a, b, radius, radius, segments, color, caps);

    /// <summary>A cone from a round base to a point.</summary>
    public MeshBuilder AddCone(Vector3 baseCenter, Vector3 tip, float radius, int segments = 12, Color? color = null, bool cap = true) =>
        AddCylinder(baseCenter, tip, radius, 0f, segments, color, cap);

    /// <summary>A flat round disc facing <paramref name="normal"/>.</summary>
    public MeshBuilder AddDisc(Vector3 center, Vector3 normal, float radius, int segments = 16, Color? color = null)
    {
        segments = Math.Max(3, segments);
        var n = Vector3.Normalize(normal);
        Basis(n, out var u, out var v);
        int c = AddVertex(center, n, new(0.5f, 0.5f), color);
        for (int i = 0; i <= segments; i++)
        {
            float ang = i / (float)segments * MathF.Tau;
            float cs = MathF.Cos(ang), sn = MathF.Sin(ang);
            AddVertex(center + (cs * u + sn * v) * radius, n, new(0.5f + 0.5f * cs, 0.5f - 0.5f * sn), color);
        }
        for (int i = 0; i < segments; i++) AddTriangleFacingNormals(c, c + 1 + i, c + 2 + i);
        return this;
    }

    /// <summary>A flat ring (washer) facing <paramref name="normal"/>.</summary>
    public MeshBuilder AddRing(Vector3 center, Vector3 normal, float innerRadius, float outerRadius, int segments = 16, Color? color = null)
    {
        segments = Math.Max(3, segments);
        var n = Vector3.Normalize(normal);
        Basis(n, out var u, out var v);
        int start = VertexCount;
        for (int i = 0; i <= segments; i++)
        {
            float t = i / (float)segments, ang = t * MathF.Tau;
            var r = MathF.Cos(ang) * u + MathF.Sin(ang) * v;
            AddVertex(center + r * innerRadius, n, new(t, 1), color);
            AddVertex(center + r * outerRadius, n, new(t, 0), color);
        }
        for (int i = 0; i < segments; i++)
        {
            int a0 = start + i * 2;
            QuadFacing(a0, a0 + 2, a0 + 3, a0 + 1);
        }
        return this;
    }

    /// <summary>An ellipsoid with smooth normals; few slices and stacks give the low-poly look.</summary>
    public MeshBuilder AddEllipsoid(Vector3 center, Vector3 radii, int slices = 12, int stacks = 8, Color? color = null)
    {
        slices = Math.Max(3, slices); stacks = Math.Max(2, stacks);
        int start = VertexCount;
        for (int j = 0; j <= stacks; j++)
        {
            float t = j / (float)stacks, phi = t * MathF.PI;
            float y = MathF.Cos(phi), ring = MathF.Sin(phi);
            for (int i = 0; i <= slices; i++)
            {
                float s = i / (float)slices, th = s * MathF.Tau;
                var unit = new Vector3(ring * MathF.Cos(th), y, ring * MathF.Sin(th));
                var p = unit * radii;
                // The normal of an ellipsoid at p is p scaled by 1/r².
                var n = Vector3.Normalize(unit / radii);
                AddVertex(center + p, n, new(s, t), color);
            }
        }
        int row = slices + 1;
        for (int j = 0; j < stacks; j++)
            for (int i = 0; i < slices; i++)
            {
                int a = start + j * row + i, b = a + 1, c = a + row + 1, d = a + row;
                if (j > 0) AddTriangleFacingNormals(a, b, c);
                if (j < stacks - 1) AddTriangleFacingNormals(a, c, d);
            }
        return this;
    }

    public MeshBuilder AddSphere(Vector3 center, float radius, int slices = 12, int stacks = 8, Color? color = null) =>
        AddEllipsoid(center, new Vector3(radius), slices, stacks, color);

    /// <summary>A round tube along a polyline (sticks, strings, bent wire), with caps at the two ends.</summary>
    public MeshBuilder AddTube(IReadOnlyList<Vector3> path, float radius, int segments = 8, Color? color = null, bool caps = true)
    {
        if (path.Count < 2) return this;
        segments = Math.Max(3, segments);
        int start = VertexCount;
        var prevU = Vector3.Zero;
        for (int k = 0; k < path.Count; k++)
        {
            var tangent = k == 0 ? path[1] - path[0]
                : k == path.Count - 1 ? path[k] - path[k - 1]
                : path[k + 1] - path[k - 1];
            tangent = Vector3.Normalize(tangent);
            Vector3 u, v;
            if (k == 0) Basis(tangent, out u, out v);
            else
            {
                // Carry the previous frame along so the tube does not twist.
                u = Vector3.Normalize(prevU - tangent * Vector3.Dot(prevU, tangent));
                v = Vector3.Cross(tangent, u);
            }
            prevU = u;
            for (int i = 0; i <= segments; i++)
            {
                float s = i / (float)segments, ang = s * MathF.Tau;
                var radial = MathF.Cos(ang) * u + MathF.Sin(ang) * v;
                AddVertex(path[k] + radial * radius, radial, new(s, k / (float)(path.Count - 1)), color);
            }
        }
        int row = segments + 1;
        for (int k = 0; k < path.Count - 1; k++)
            for (int i = 0; i < segments; i++)
            {
                int a = start + k * row + i;
                QuadFacing(a, a + 1, a + row + 1, a + row);
            }
        if (caps)
        {
            AddDisc(path[0], path[0] - path[1], radius, segments, color);
            AddDisc(path[^1], path[^1] - path[^2], radius, segments, color);
        }
        return this;
    }

    /// <summary>
    /// A flat strip along a polyline, <paramref name="widths"/>[k] wide at point k, lying across
    /// <paramref name="side"/> and facing <paramref name="facing"/>: ribbons and streamers (drawn double-sided).
    /// Texture u runs 0..1 across, v from <paramref name="v0"/> to <paramref name="v1"/> along.
    /// </summary>
    public MeshBuilder AddRibbon(IReadOnlyList<Vector3> path, IReadOnlyList<float> widths, Vector3 side, Vector3 facing,
        Color? color = null, IReadOnlyList<Color>? colors = null, float v0 = 0f, float v1 = 1f)
    {
        if (path.Count < 2) return this;
        if (widths.Count != path.Count) throw new ArgumentException("one width per path point", nameof(widths));
        int start = VertexCount;
        var s = Vector3.Normalize(side);
        var f = Vector3.Normalize(facing);
        for (int k = 0; k < path.Count; k++)
        {
            float t = k / (float)(path.Count - 1);
            var c = colors?[k] ?? color;
            float v = v0 + (v1 - v0) * t;
            var tangent = Vector3.Normalize(k == 0 ? path[1] - path[0] : path[k] - path[k - 1]);
            var n = f - tangent * Vector3.Dot(f, tangent);
            n = n.LengthSquared() > 1e-8f ? Vector3.Normalize(n) : f;
            AddVertex(path[k] - s * widths[k] * 0.5f, n, new(0, v), c);
            AddVertex(path[k] + s * widths[k] * 0.5f, n, new(1, v), c);
        }
        for (int k = 0; k < path.Count - 1; k++)
        {
            int a = start + k * 2;
            QuadFacing(a, a + 1, a + 3, a + 2);
        }
        return this;
    }

    /// <summary>
    /// A surface of revolution about <paramref name="axis"/> through <paramref name="baseCenter"/>: each profile
    /// point is (height along the axis, radius). Domes, minarets, tanks and spools are all lathes.
    /// </summary>
    public MeshBuilder AddLathe(Vector3 baseCenter, Vector3 axis, IReadOnlyList<Vector2> profile, int segments = 16, Color? color = null)
    {
        if (profile.Count < 2) return this;
        segments = Math.Max(3, segments);
        var d = Vector3.Normalize(axis);
        Basis(d, out var u, out var v);
        int start = VertexCount;
        // v runs 1 at the first profile point to 0 at the last, spaced by length along the profile so
        // textures are not stretched where the points are far apart.
        var along = new float[profile.Count];
        for (int k = 1; k < profile.Count; k++) along[k] = along[k - 1] + Vector2.Distance(profile[k], profile[k - 1]);
        float total = Math.Max(along[^1], 1e-6f);
        for (int k = 0; k < profile.Count; k++)
        {
            // Slope from the neighbours gives a smooth normal along the profile.
            var prev = profile[Math.Max(0, k - 1)]; var next = profile[Math.Min(profile.Count - 1, k + 1)];
            float dh = next.X - prev.X, dr = next.Y - prev.Y;
            for (int i = 0; i <= segments; i++)
            {
                float s = i / (float)segments, ang = s * MathF.Tau;
                var radial = MathF.Cos(ang) * u + MathF.Sin(ang) * v;
                var n = radial * dh - d * dr;
                if (n.LengthSquared() < 1e-10f) n = radial;
                AddVertex(baseCenter + d * profile[k].X + radial * profile[k].Y, n, new(s, 1 - along[k] / total), color);
            }
        }
        int row = segments + 1;
        for (int k = 0; k < profile.Count - 1; k++)
            for (int i = 0; i < segments; i++)
            {
                int a = start + k * row + i;
                bool degenerateLow = profile[k].Y < 1e-5f, degenerateHigh = profile[k + 1].Y < 1e-5f;
                if (!degenerateLow) AddTriangleFacingNormals(a, a + 1, a + row + 1);
                if (!degenerateHigh) AddTriangleFacingNormals(a, a + row + 1, a + row);
            }
        return this;
    }

    /// <summary>Copies another mesh in, through the current transform, optionally recoloured.</summary>
    public MeshBuilder AddMesh(Mesh mesh, Color? color = null)
    {
        int start = VertexCount;
        for (int i = 0; i < mesh.Positions.Length; i++)
            AddVertex(mesh.Positions[i], mesh.Normals[i], mesh.Uvs[i], color ?? mesh.Colors?[i] ?? Color.White);
        for (int i = 0; i < mesh.Indices.Length; i += 3)
            AddTriangle(start + mesh.Indices[i], start + mesh.Indices[i + 1], start + mesh.Indices[i + 2]);
        return this;
    }

    /// <summary>
    /// Points every vertex from <paramref name="firstVertex"/> on at one uv: parts that should take a flat
    /// patch of a shared texture (sticks on a patterned sail, trim on a textured body).
    /// </summary>
    public MeshBuilder SetUvs(int firstVertex, Vector2 uv)
    {
        for (int i = Math.Max(0, firstVertex); i < _uvs.Count; i++) _uvs[i] = uv;
        return this;
    }

    /// <summary>
    /// Squeezes the uvs of every vertex from <paramref name="firstVertex"/> on into the rectangle at
    /// <paramref name="offset"/> of size <paramref name="scale"/>: parts of one mesh sharing an atlas texture.
    /// </summary>
    public MeshBuilder MapUvs(int firstVertex, Vector2 offset, Vector2 scale)
    {
        for (int i = Math.Max(0, firstVertex); i < _uvs.Count; i++) _uvs[i] = offset + _uvs[i] * scale;
        return this;
    }

    /// <summary>Recolours every vertex from <paramref name="firstVertex"/> on.</summary>
    public MeshBuilder SetColors(int firstVertex, Color color)
    {
        for (int i = Math.Max(0, firstVertex); i < _colors.Count; i++) _colors[i] = color;
        return this;
    }

    /// <summary>The finished mesh. Vertex colours are left out when every vertex is white.</summary>
    public Mesh Build(string name)
    {
        Color[]? colors = null;
        foreach (var c in _colors)
            if (c != Color.White) { colors = [.. _colors]; break; }
        return new Mesh(name, [.. _positions], [.. _normals], [.. _uvs], [.. _indices], colors);
    }

    /// <summary>Two unit vectors at right angles to <paramref name="d"/> and to each other.</summary>
    public static void Basis(Vector3 d, out Vector3 u, out Vector3 v)
    {
        var helper = MathF.Abs(d.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX;
        u = Vector3.Normalize(Vector3.Cross(helper, d));
        v = Vector3.Cross(d, u);
    }

    private void SetTransform(Matrix4x4 m)
    {
        _transform = m;
        _mirrored = m.GetDeterminant() < 0;
        _normalTransform = Matrix4x4.Invert(m, out var inv) ? Matrix4x4.Transpose(inv) : m;
    }

    private void Check(int i)
    {
        if ((uint)i >= (uint)_positions.Count) throw new ArgumentOutOfRangeException(nameof(i), $"vertex {i} has not been added");
    }
}
