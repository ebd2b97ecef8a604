/*
 * Checks the measurements that tell what a texture or mesh covers: the box of visible texels, the
 * plain centre of a sliced panel, and the distance from an eye to a mesh's world box. Block and
 * Painter make the pictures and MeshBuilder the mesh. Expected numbers are exact for textures and
 * within a small tolerance for distances.
 */
using System.Numerics;
using KiteDuel.Engine.Rendering;
using KiteDuel.Engine.Rendering.Raylib;

namespace KiteDuel.Engine.Tests.Rendering;

public class TextureCoverageTests
{
    /// <summary>A 64x32 picture, clear but for an opaque block from (x0,y0) to (x1,y1) inclusive.</summary>
    private static Texture Block(int x0, int y0, int x1, int y1, byte alpha = 255)
    {
        var t = new Texture("block", 64, 32);
        for (int y = y0; y <= y1; y++)
            for (int x = x0; x <= x1; x++) t[x, y] = new Color(255, 255, 255, alpha);
        return t;
    }

    /// <summary>
    /// Boxes are (x, y, width, height) with a margin of 4 texels on each side, cut off at the
    /// picture's edge. Columns 20 to 39 are 20 wide, so the box starts at 16 and is 28 wide; rows 0
    /// to 1 at the top gain a margin only below and come to 6.
    /// </summary>
    public static TheoryData<string, Texture, (int, int, int, int)> Boxes => new()
    {
        { "a cloud in the middle, widened by what filtering spreads", Block(20, 10, 39, 19), (16, 6, 28, 18) },
        { "a barely visible speck counts", Block(30, 15, 30, 15, alpha: 1), (26, 11, 9, 9) },
        { "content at the edges stays inside the picture", Block(0, 0, 63, 1), (0, 0, 64, 6) },
        { "nothing shows", new Texture("clear", 64, 32), (0, 0, 0, 0) },
    };

    [Theory]
    [MemberData(nameof(Boxes))]
    public void The_visible_box_holds_every_texel_that_shows(string what, Texture t, (int, int, int, int) box) =>
        Assert.True(TextureCoverage.VisibleBox(t) == box, $"{what}: {TextureCoverage.VisibleBox(t)}");

    [Fact]
    public void A_sliced_panel_has_a_plain_middle_only_when_every_texel_from_one_short_of_the_border_is_that_colour()
    {
        var panel = Painter.Create("panel", 128, 128);
        panel.RoundedRect(1, 1, 126, 126, 32, new Color(250, 240, 230));
        // The border is 24, so the texels looked at start at column and row 23.
        Assert.Equal(new Color(250, 240, 230), TextureCoverage.SliceCentre(panel.Target, 24));
        Assert.Null(TextureCoverage.SliceCentre(panel.Target, 4)); // the rounded corners reach into this middle

        panel.Target[23, 64] = new Color(250, 240, 229); // one texel off, just outside the border: filtering reads it
        Assert.Null(TextureCoverage.SliceCentre(panel.Target, 24));
        Assert.Null(TextureCoverage.SliceCentre(panel.Target, 70)); // borders wider than half the picture
    }

    /// <summary>
    /// The unit box reaches 0.5 from its centre, so an eye 12 above it is 11.5 away. In the last
    /// case scaling comes before the turn: the side of length 4 ends up along z, spans -22 to -18,
    /// and its near face is 18 away.
    /// </summary>
    public static TheoryData<string, Vector3, Matrix4x4, float> Distances => new()
    {
        { "standing on the roof: inside its box", new Vector3(0, 0.5f, 0), Matrix4x4.Identity, 0f },
        { "a wide field 12 below", new Vector3(0, 12, 0), Matrix4x4.CreateScale(1500, 1, 1500), 11.5f },
        { "a box ahead, turned a quarter and stretched", new Vector3(0, 0, -20),
            Matrix4x4.CreateScale(4, 1, 1) * Matrix4x4.CreateRotationY(MathF.PI / 2), 18f },
    };

    /// <summary>A unit box from -0.5 to 0.5 under a transform, seen from an eye.</summary>
    [Theory]
    [MemberData(nameof(Distances))]
    public void Opaque_meshes_sort_by_the_nearest_point_of_their_world_box(string what, Vector3 eye, Matrix4x4 world, float distance)
    {
        var box = new MeshBuilder().AddBox(Vector3.Zero, Vector3.One).Build("box");
        // The tolerance is needed because a quarter turn in floats is not exact.
        Assert.True(MathF.Abs(ViewFrustum.NearestDistance(box, world, eye) - distance) < 1e-3f, $"{what}: {ViewFrustum.NearestDistance(box, world, eye)}");
    }
}
