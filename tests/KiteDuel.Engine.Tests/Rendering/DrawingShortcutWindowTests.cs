using System.Numerics;
using KiteDuel.Engine.Core;
using KiteDuel.Engine.Rendering;
using KiteDuel.Engine.Rendering.Raylib;
using KiteDuel.Engine.Storage;
using KiteDuel.Engine.UI;

namespace KiteDuel.Engine.Tests.Rendering;

/// <summary>
/// The window renderer's cheaper ways of drawing (opaque meshes nearest first without blending, fog left out
/// where it is zero, billboards cut to what they show, sliced panels with a plain middle) must draw what the
/// plain way draws. A real window (Xvfb in CI), read back from screenshots.
/// </summary>
[Collection("Window")]
public class DrawingShortcutWindowTests(SharedWindow window)
{
    private static readonly Color Sky = new(40, 60, 200);
    private static readonly Color Red = new(255, 0, 0), Green = new(0, 255, 0), Yellow = new(255, 230, 0);

    [Fact]
    public void See_through_texels_fog_billboards_and_sliced_panels_come_out_as_drawn_the_plain_way()
    {
        var renderer = window.Renderer;
        var path = Path.Combine(Path.GetTempPath(), $"kiteduel-shortcuts-{Guid.NewGuid():N}.png");
        try
        {
            Texture Shot(World world)
            {
                Assert.Null(renderer.Screenshot(world, path));
                return PngReader.Read(File.ReadAllBytes(path), "shortcuts");
            }

            // A near quad whose left half is clear, made after a far red wall: the wall shows through the clear
            // half, the near quad's green covers the wall on the other.
            var world = Scene(fogStart: 1000);
            Quad(world, "Wall", 20, 6, Red);
            var half = new Texture("half", 8, 8);
            for (int y = 0; y < 8; y++)
                for (int x = 4; x < 8; x++) half[x, y] = Green;
            Quad(world, "Near", 10, 2, Color.White, half);
            var shot = Shot(world);
            Near(Red, shot[135, 120], "the wall behind the clear half of a nearer quad");
            Near(Green, shot[185, 120], "the opaque half of the nearer quad");

            // Fog starts at 50: a quad at 10 is untouched, one at 95 is mostly fog.
            world = Scene(fogStart: 50);
            Quad(world, "Close", 10, 1, Color.White);
            Quad(world, "Far", 95, 40, Color.White);
            shot = Shot(world);
            Near(Color.White, shot[160, 120], "a quad nearer than the fog");
            Assert.True(shot[100, 120].B > shot[100, 120].R + 80, $"a quad deep in the fog is not fogged: {shot[100, 120]}");

            // A billboard whose picture is only its upper right quarter: the quarter stays where it was.
            world = Scene(fogStart: 1000);
            var corner = new Texture("corner", 16, 16);
            for (int y = 0; y < 8; y++)
                for (int x = 8; x < 16; x++) corner[x, y] = Yellow;
            var board = world.CreateObject("Board");
            board.Transform.Position = new Vector3(0, 0, 10);
            var b = board.AddComponent<Billboard>();
            b.Texture = corner; b.Width = 4; b.Height = 4;
            shot = Shot(world);
            Near(Yellow, shot[181, 99], "the billboard's upper right quarter");
            foreach (var (x, y) in new[] { (139, 99), (139, 141), (181, 141) }) Near(Sky, shot[x, y], $"the billboard's clear quarter at {x},{y}");

            // A rounded panel sliced with a border of 24 (4 pixels here): its middle out to the borders, and its clear corner.
            world = Scene(fogStart: 1000);
            _ = new UiSystem(world);
            var canvas = world.CreateObject("Canvas");
            canvas.AddComponent<Canvas>();
            var panel = world.CreateObject("Panel");
            panel.Transform.SetParent(canvas.Transform);
            panel.AddComponent<RectTransform>().Place(Vector2.Zero, new(960, 720), new(960, 480), new(0.5f, 0.5f));
            var rounded = Painter.Create("rounded", 128, 128);
            rounded.RoundedRect(1, 1, 126, 126, 32, Color.White);
            var img = panel.AddComponent<Image>();
            img.Texture = rounded.Target; img.SliceBorder = 24; img.Color = new Color(200, 100, 50);
            shot = Shot(world);
            foreach (var (x, y) in new[] { (160, 120), (86, 120), (234, 120), (160, 86), (160, 154) })
                Near(new Color(200, 100, 50), shot[x, y], $"the panel at {x},{y}");
            Near(Sky, shot[80, 80], "the panel's clear corner");
        }
        finally { File.Delete(path); }
    }

    [Fact]
    public void A_still_interface_kept_as_one_picture_looks_as_painted_and_shows_a_change_at_once()
    {
        var renderer = window.Renderer;
        var path = Path.Combine(Path.GetTempPath(), $"kiteduel-layer-{Guid.NewGuid():N}.png");
        try
        {
            Texture Shot(World w)
            {
                Assert.Null(renderer.Screenshot(w, path));
                return PngReader.Read(File.ReadAllBytes(path), "layer");
            }

            // A dim over the sky, an opaque banner along the top, and a row of orange panels with captions.
            var world = Scene(fogStart: 1000);
            _ = new UiSystem(world);
            var canvas = world.CreateObject("Canvas");
            canvas.AddComponent<Canvas>();
            Image Widget(string name, Vector2 at, Vector2 size, Color color)
            {
                var go = world.CreateObject(name);
                go.Transform.SetParent(canvas.Transform);
                go.AddComponent<RectTransform>().Place(Vector2.Zero, at, size, new(0.5f, 0.5f));
                var img = go.AddComponent<Image>();
                img.Color = color;
                return img;
            }
            Widget("Dim", new(960, 720), new(1920, 1440), new Color(8, 12, 28, 170));
            Widget("Banner", new(960, 1160), new(1920, 560), new Color(30, 90, 160)); // opaque: whole tiles of it

            var panels = new List<Image>();
            for (int i = 0; i < 5; i++)
            {
                var last = Widget("Panel" + i, new(240 + i * 360, 720), new(300, 400), new Color(255, 140, 0, 230));
                var label = world.CreateObject("Label" + i);
                label.Transform.SetParent(last.Transform);
                label.AddComponent<RectTransform>().Place(new(0.5f, 0.5f), Vector2.Zero, new(260, 120));
                var t = label.AddComponent<Text>();
                t.Content = "GO " + i;
                t.FontSize = 80;
                panels.Add(last);
            }
            // A still badge drawn after the first panel, on it: it must stay on top when the panel changes.
            Widget("Badge", new(240, 880), new(100, 60), new Color(255, 0, 255));

            var painted = Shot(world);
            for (int f = 0; f < InterfaceLayer.StillFrames + 5; f++) renderer.Draw(world);
            Assert.Equal(0, Differing(painted, Shot(world)));

            // The first panel turns green, and keeps changing: the rest is kept as a picture, but a new one, and
            // the badge over the changing panel is still drawn over it.
            panels[0].Color = new Color(0, 200, 0, 230);
            var changed = Shot(world);
            for (int f = 0; f < InterfaceLayer.StillFrames + 5; f++)
            {
                panels[0].Color = new Color(0, (byte)(200 + f % 2), 0, 230);
                changed = Shot(world);
            }
            Assert.True(changed[28, 150].G > changed[28, 150].R + 100, $"the panel turned green still shows {changed[28, 150]}");
            Assert.True(changed[292, 150].R > changed[292, 150].G + 60, $"the panels drawn after it are gone: {changed[292, 150]}");
            Near(new Color(255, 0, 255), changed[40, 93], "the still badge over the changing panel");

            // Hidden for a frame, nothing is still any more: that frame is painted graphic by graphic, and the
            // kept layers with the changing panel among them gave the same pixels.
            canvas.SetActive(false);
            renderer.Draw(world);
            canvas.SetActive(true);
            Assert.Equal(0, Differing(Shot(world), changed));
        }
        finally { File.Delete(path); }
    }

    /// <summary>Pixels of two shots more than two colour steps apart.</summary>
    private static int Differing(Texture a, Texture b)
    {
        int off = 0;
        for (int y = 0; y < a.Height; y++)
            for (int x = 0; x < a.Width; x++)
            {
                Color p = a[x, y], q = b[x, y];
                if (System.Math.Abs(p.R - q.R) > 2 || System.Math.Abs(p.G - q.G) > 2 || System.Math.Abs(p.B - q.B) > 2) off++;
            }
        return off;
    }

    private static void Near(Color want, Color got, string what) =>
        Assert.True(System.Math.Abs(want.R - got.R) <= 3 && System.Math.Abs(want.G - got.G) <= 3 && System.Math.Abs(want.B - got.B) <= 3, $"{what}: {got}, wanted {want}");

    /// <summary>A camera at the origin looking along +Z under a flat sky the colour <see cref="Sky"/> (blue fog if it starts near).</summary>
    private static World Scene(float fogStart)
    {
        var world = new World(1, KeyValueStore.InMemory());
        world.AddService(new SceneEnvironment
        {
            SkyTop = Sky, SkyHorizon = Sky, FogColor = fogStart < 1000 ? new Color(0, 0, 255) : Sky, FogStart = fogStart, FogEnd = fogStart * 2,
        });
        world.CreateObject("Camera").AddComponent<Camera>();
        return world;
    }

    /// <summary>An unlit square facing the camera, <paramref name="half"/> units either side of the view's centre line.</summary>
    private static void Quad(World world, string name, float distance, float half, Color color, Texture? texture = null)
    {
        var go = world.CreateObject(name);
        go.Transform.Position = new Vector3(0, 0, distance);
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = new MeshBuilder().AddRect(Vector3.Zero, new Vector3(half, 0, 0), new Vector3(0, half, 0)).Build(name);
        r.Material = new Material(name, color, texture) { Unlit = true };
    }
}
