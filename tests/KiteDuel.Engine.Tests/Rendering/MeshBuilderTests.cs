/*
 * Checks the geometry MeshBuilder makes: winding, normals, transforms, colours and texture
 * coordinates. Make builds a named shape and AssertWellFormed walks its triangles; the transform
 * test uses the same checker on shapes built under pushed matrices. Winding matters because it
 * decides which side of a triangle is its front.
 */
using System.Numerics;
using KiteDuel.Engine.Rendering;

namespace KiteDuel.Engine.Tests.Rendering;

public class MeshBuilderTests
{
    /// <summary>
    /// The properties every built shape must have: unit normals, and each triangle wound clockwise seen from the
    /// side its normals point to (in our left-handed space that is where (b − a) × (c − a) points), and that side
    /// facing away from the shape's centre for closed convex shapes.
    /// </summary>
    internal static void AssertWellFormed(Mesh m, Vector3? convexCentre = null)
    {
        foreach (var n in m.Normals) Assert.InRange(n.Length(), 0.999f, 1.001f);
        for (int t = 0; t < m.Indices.Length; t += 3)
        {
            int a = m.Indices[t], b = m.Indices[t + 1], c = m.Indices[t + 2];
            var face = Vector3.Cross(m.Positions[b] - m.Positions[a], m.Positions[c] - m.Positions[a]);
            // A triangle with almost no area has no usable facing, so its winding is not judged.
            if (face.Length() < 1e-7f) continue;
            // Corner normals on a rounded shape differ from the flat face, so only the sign of the
            // dot product with their sum is tested.
            var normals = m.Normals[a] + m.Normals[b] + m.Normals[c];
            Assert.True(Vector3.Dot(face, normals) > 0, $"{m.Name}: triangle {t / 3} winds against its normals");
            if (convexCentre is { } centre)
            {
                // The line from an inside point to a triangle's middle points outward on a convex
                // shape. This catches a shape whose normals and winding are both inverted, which
                // the check before it would pass.
                var mid = (m.Positions[a] + m.Positions[b] + m.Positions[c]) / 3;
                Assert.True(Vector3.Dot(face, mid - centre) > 0, $"{m.Name}: triangle {t / 3} faces inward");
            }
        }
    }

    public static TheoryData<string> Shapes => new() { "box", "cylinder", "cone", "sphere", "ellipsoid", "lathe", "disc-pair" };

    /// <summary>
    /// Each shape is placed so that (1, 2, 3) lies inside it, since the caller passes that point as
    /// the centre. The disc pair has no rim, but its discs face away from the point between them. A
    /// new shape must be convex and hold that point too.
    /// </summary>
    private static Mesh Make(string shape)
    {
        var b = new MeshBuilder();
        switch (shape)
        {
            case "box": b.AddBox(new Vector3(1, 2, 3), new Vector3(2, 1, 0.5f)); break;
            case "cylinder": b.AddCylinder(new Vector3(1, 2, 3) - Vector3.UnitX, new Vector3(1, 2, 3) + new Vector3(1, 0.3f, 0), 0.4f, 10); break;
            case "cone": b.AddCone(new Vector3(1, 1.5f, 3), new Vector3(1, 2.5f, 3.2f), 0.6f, 9); break;
            case "sphere": b.AddSphere(new Vector3(1, 2, 3), 0.7f, 9, 6); break;
            case "ellipsoid": b.AddEllipsoid(new Vector3(1, 2, 3), new Vector3(1.5f, 0.4f, 0.8f), 12, 7); break;
            case "lathe": b.AddLathe(new Vector3(1, 1.5f, 3), Vector3.UnitY, [new(0, 0), new(0, 0.5f), new(0.5f, 0.6f), new(1f, 0f)], 12); break;
            default:
                b.AddDisc(new Vector3(1, 2, 3) + new Vector3(0, 0, 0.1f), Vector3.UnitZ, 1f, 8);
                b.AddDisc(new Vector3(1, 2, 3) - new Vector3(0, 0, 0.1f), -Vector3.UnitZ, 1f, 8);
                break;
        }
        return b.Build(shape);
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Closed_shapes_face_outward_with_unit_normals(string shape)
    {
        AssertWellFormed(Make(shape), new Vector3(1, 2, 3));
    }

    [Fact]
    public void Front_of_a_rect_is_clockwise_as_seen_by_its_viewer()
    {
        // Seen from −Z (the player looking along +Z): right is +X, up is +Y, so the front faces −Z.
        var m = new MeshBuilder().AddRect(Vector3.Zero, Vector3.UnitX, Vector3.UnitY).Build("r");
        Assert.All(m.Normals, n => Assert.Equal(-Vector3.UnitZ, n));
        // Project to the viewer's screen (x right, y up) and check the on-screen turn is clockwise.
        for (int t = 0; t < m.Indices.Length; t += 3)
        {
            // Dropping z is enough to project, because the viewer looks straight along +Z.
            Vector2 P(int k) => new(m.Positions[m.Indices[t + k]].X, m.Positions[m.Indices[t + k]].Y);
            var (a, b, c) = (P(0), P(1), P(2));
            // Twice the triangle's area, negative for a clockwise turn with y up: (0,0), (0,1),
            // (1,0) gives 0 × 0 - 1 × 1 = -1.
            float signedArea = (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);
            Assert.True(signedArea < 0, "counter-clockwise on screen");
        }
    }

    public static TheoryData<string> Transforms => new() { "scale-rotate-move", "mirror-x", "nested" };

    [Theory]
    [MemberData(nameof(Transforms))]
    public void Transforms_move_shapes_and_keep_them_outward(string kind)
    {
        var b = new MeshBuilder();
        // Vectors multiply from the left, so this scales first, then turns, then moves. The uneven
        // scale would leave normals longer or shorter than 1 if they were not normalised again.
        var m1 = Matrix4x4.CreateScale(2, 0.5f, 1) * Matrix4x4.CreateRotationY(0.7f) * Matrix4x4.CreateTranslation(5, 0, -2);
        // A mirror reverses the turn of each triangle, so the builder has to swap the winding back
        // for the shape to stay outward.
        var mirror = Matrix4x4.CreateScale(-1, 1, 1) * Matrix4x4.CreateTranslation(5, 0, -2);
        switch (kind)
        {
            case "scale-rotate-move": b.PushTransform(m1); break;
            case "mirror-x": b.PushTransform(mirror); break;
            // The matrix pushed last applies first: the origin goes to (0, 0, -2), is mirrored,
            // then moves to (5, 0, -2). In the opposite order it would end at x = -5, and the
            // centre check would fail.
            default: b.PushTransform(Matrix4x4.CreateTranslation(5, 0, 0)).PushTransform(Matrix4x4.CreateScale(-1, 1, 1)).PushTransform(Matrix4x4.CreateTranslation(0, 0, -2)); break;
        }
        b.AddBox(Vector3.Zero, Vector3.One).AddSphere(Vector3.Zero, 0.4f, 8, 5);
        var mesh = b.Build(kind);
        AssertWellFormed(mesh, new Vector3(5, 0, -2));
        var centre = (mesh.BoundsMin + mesh.BoundsMax) / 2;
        Assert.True(Vector3.Distance(centre, new Vector3(5, 0, -2)) < 1e-4f, $"centre {centre}");
    }

    [Fact]
    public void Pop_without_push_and_unknown_vertices_are_refused()
    {
        var b = new MeshBuilder();
        Assert.Throws<InvalidOperationException>(() => b.PopTransform());
        b.AddVertex(Vector3.Zero, Vector3.UnitY, Vector2.Zero);
        // Only vertex 0 exists, so indices 1 and 2 must be refused when the triangle is added.
        Assert.Throws<ArgumentOutOfRangeException>(() => b.AddTriangle(0, 1, 2));
    }

    [Fact]
    public void Colours_are_kept_per_vertex_and_left_out_when_all_white()
    {
        var plain = new MeshBuilder().AddBox(Vector3.Zero, Vector3.One).Build("plain");
        // A mesh with nothing but white carries no colour array, so code reading Colors must allow
        // for null.
        Assert.Null(plain.Colors);
        var b = new MeshBuilder();
        b.AddBox(Vector3.Zero, Vector3.One, Color.Red);
        // Sets the colour for shapes added later without one of their own; the red box keeps its
        // colour. Vertices stay in the order added, so the first is the box's and the last the
        // sphere's.
        b.Color = Color.Blue;
        b.AddSphere(Vector3.One * 3, 1, 6, 4);
        var mixed = b.Build("mixed");
        Assert.NotNull(mixed.Colors);
        Assert.Equal(Color.Red, mixed.Colors![0]);
        Assert.Equal(Color.Blue, mixed.Colors[^1]);
    }

    [Fact]
    public void Uv_helpers_remap_only_later_vertices()
    {
        var b = new MeshBuilder();
        b.AddRect(Vector3.Zero, Vector3.UnitX, Vector3.UnitY);
        // Taken before the second rect is added, so it is the index of that rect's first vertex.
        int first = b.VertexCount;
        b.AddRect(Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY);
        // The first vector is the offset and the second the scale: (1, 1) becomes (0.5 + 0.5, 0 +
        // 0.25) = (1, 0.25). The first rect still holding (1, 1) shows that earlier vertices were
        // left alone.
        b.MapUvs(first, new Vector2(0.5f, 0), new Vector2(0.5f, 0.25f));
        var m = b.Build("uv");
        Assert.Contains(new Vector2(1, 1), m.Uvs[..first]);
        Assert.All(m.Uvs[first..], uv => Assert.True(uv.X >= 0.5f && uv.Y <= 0.25f, $"{uv}"));
    }
}
