/*
 * Tries to open a second renderer while the shared window is open, expects an
 * InvalidOperationException, then takes a screenshot through the first renderer to show that the
 * refusal did it no harm.
 */
using KiteDuel.Engine.Core;
using KiteDuel.Engine.Rendering;
using KiteDuel.Engine.Rendering.Raylib;
using KiteDuel.Engine.Storage;

namespace KiteDuel.Engine.Tests.Rendering;

/// <summary>A second window in one process is refused with a clear error rather than left to crash natively.</summary>
[Collection("Window")]
public class OneWindowTests(SharedWindow window)
{
    [Fact]
    public void A_second_renderer_in_the_process_is_refused_and_the_first_keeps_drawing()
    {
        // Reading the property opens the shared window if no earlier test has, so the constructor
        // below is certain to be the second.
        var first = window.Renderer;
        var e = Assert.Throws<InvalidOperationException>(() => new RaylibRenderer(320, 240, false, "second", _ => { }, vsync: false));
        Assert.Contains("already opened its window", e.Message);

        var sky = new Color(10, 200, 30);
        var world = new World(1, KeyValueStore.InMemory());
        world.AddService(new SceneEnvironment { SkyTop = sky, SkyHorizon = sky, FogColor = sky, FogStart = 1000, FogEnd = 2000 });
        world.CreateObject("Camera").AddComponent<Camera>();
        var path = Path.Combine(Path.GetTempPath(), $"kiteduel-one-window-{Guid.NewGuid():N}.png");
        try
        {
            Assert.Null(first.Screenshot(world, path));
            // The window is 320 by 240, so this is its middle pixel, where only the sky (10, 200,
            // 30) can show.
            var centre = PngReader.Read(File.ReadAllBytes(path), "one window")[160, 120];
            Assert.True(centre.G > 150 && centre.R < 100, $"the first window no longer draws the sky: {centre}");
        }
        finally { File.Delete(path); }
    }
}
