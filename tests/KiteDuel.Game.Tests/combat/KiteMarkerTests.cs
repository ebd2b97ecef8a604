using System.Numerics;
using KiteDuel.Engine.Core;
using KiteDuel.Engine.Rendering;
using KiteDuel.Engine.Storage;
using KiteDuel.Game.Scenes;

namespace KiteDuel.Game.Tests.Combat;

/// <summary>Where the edge arrow of a kite out of view goes, and how close two strings are.</summary>
public class KiteMarkerTests
{
    private static Camera CameraAtOrigin()
    {
        var world = new World(1, KeyValueStore.InMemory());
        var cam = world.CreateObject("Eye").AddComponent<Camera>();
        cam.FieldOfView = 60;
        return cam;
    }

    [Theory]
    [InlineData(0, 0, 10, false, 0, 0, 0)]          // straight ahead: in view, no arrow
    [InlineData(5, 3, 20, false, 0, 0, 0)]          // a little off centre, still in view
    [InlineData(100, 0, 10, true, 1850, 540, 270)]  // far right: right edge, pointing right
    [InlineData(-100, 0, 10, true, 70, 540, 90)]    // far left
    [InlineData(0, 100, 10, true, 960, 1010, 0)]    // high above: top edge, pointing up
    [InlineData(0, -100, 10, true, 960, 70, 180)]   // far below
    public void An_arrow_sits_on_the_edge_towards_a_kite_out_of_view(float x, float y, float z, bool arrow, float ex, float ey, float degrees)
    {
        var at = KiteMarkers.ScreenEdge(CameraAtOrigin(), new Vector3(x, y, z), new Vector2(1920, 1080));
        Assert.Equal(arrow, at.HasValue);
        if (!arrow) return;
        Assert.InRange(at!.Value.Position.X, ex - 2, ex + 2);
        Assert.InRange(at.Value.Position.Y, ey - 2, ey + 2);
        Assert.InRange(at.Value.Degrees, degrees - 0.5f, degrees + 0.5f);
    }

    [Fact]
    public void A_kite_behind_the_eye_gets_an_arrow_too()
    {
        var at = KiteMarkers.ScreenEdge(CameraAtOrigin(), new Vector3(-5, 0, -20), new Vector2(1920, 1080));
        Assert.NotNull(at);
        Assert.InRange(at!.Value.Position.X, 69, 71); // behind and to the left: the left edge
    }

    [Theory]
    [InlineData(0, 0, 0, 10, 0, 0, 5, -5, 0, 5, 5, 0, 0)]      // crossing in a plane: they touch
    [InlineData(0, 0, 0, 10, 0, 0, 5, -5, 2, 5, 5, 2, 2)]      // crossing, 2 apart in depth
    [InlineData(0, 0, 0, 10, 0, 0, 0, 3, 0, 10, 3, 0, 3)]      // parallel, 3 apart
    [InlineData(0, 0, 0, 10, 0, 0, 13, 4, 0, 20, 4, 0, 5)]     // beyond the end: end to end, 3-4-5
    public void The_distance_between_two_strings_is_that_of_their_closest_points(
        float ax, float ay, float az, float bx, float by, float bz, float cx, float cy, float cz, float dx, float dy, float dz, float expected)
    {
        float d = KiteMarkers.SegmentDistance(new(ax, ay, az), new(bx, by, bz), new(cx, cy, cz), new(dx, dy, dz));
        Assert.InRange(d, expected - 0.01f, expected + 0.01f);
    }

    /// <summary>
    /// Wherever on the border a kite out of view puts its arrow, the arrow's disc covers none of the match's
    /// read-outs and buttons (KITES CUT, the tap speeds, DHIL), at 16:9, 4:3 and 21:9.
    /// </summary>
    [Theory]
    [InlineData(1920, 1080)]
    [InlineData(1920, 1440)]
    [InlineData(2520, 1080)]
    public void An_edge_arrow_keeps_clear_of_the_read_outs_and_buttons(float width, float height)
    {
        var world = new World(1, KeyValueStore.InMemory());
        KiteDuelGame.Install(world);
        KiteDuelGame.AttachDevices(world, hasWindow: false);
        var size = new Vector2(width, height);
        world.Service<KiteDuel.Engine.UI.UiSystem>()!.Size = size;
        world.Store.SetInt("MODE_SELECT", 2);
        world.Scenes.LoadNow(SceneNames.PlayArea);
        for (int i = 0; i < 3; i++) world.Frame(1 / 60.0);
        var boxes = world.FindBehaviour<KiteMarkers>()!.HudBoxes();
        Assert.Contains(boxes, b => b.Width > 0); // the read-outs are there to keep clear of
        float inset = KiteMarkers.EdgeInset, r = 52;
        var border = new List<Vector2>();
        for (float x = inset; x <= width - inset; x += 30) { border.Add(new(x, inset)); border.Add(new(x, height - inset)); }
        for (float y = inset; y <= height - inset; y += 30) { border.Add(new(inset, y)); border.Add(new(width - inset, y)); }
        foreach (var edge in border)
        {
            var at = KiteMarkers.ClearOf(boxes, edge, size / 2);
            foreach (var b in boxes)
                Assert.False(at.X + r > b.X && at.X - r < b.X + b.Width && at.Y + r > b.Y && at.Y - r < b.Y + b.Height,
                    $"an arrow from {edge} sits at {at}, over the box {b}");
        }
    }
}
