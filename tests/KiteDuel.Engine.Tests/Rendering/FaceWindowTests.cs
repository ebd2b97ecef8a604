using System.Numerics;
using KiteDuel.Engine.Core;
using KiteDuel.Engine.Rendering;
using KiteDuel.Engine.Rendering.Raylib;
using KiteDuel.Engine.Storage;

namespace KiteDuel.Engine.Tests.Rendering;

/// <summary>
/// Which faces the window draws and how they are lit: a square straight ahead of the camera, drawn in a real
/// window (Xvfb in CI) and read back from a screenshot.
/// </summary>
[Collection("Window")]
public class FaceWindowTests(SharedWindow window)
{
    private static readonly Color Sky = new(40, 60, 200);

    [Fact]
    public void Fronts_are_drawn_backs_are_culled_and_a_two_sided_back_is_lit_from_its_own_side()
    {
        var renderer = window.Renderer;
        var path = Path.Combine(Path.GetTempPath(), $"kiteduel-faces-{Guid.NewGuid():N}.png");
        try
        {
            Color Centre(bool facingCamera, bool twoSided, bool lightFromCamera)
            {
                var world = Square(facingCamera, twoSided, lightFromCamera);
                Assert.Null(renderer.Screenshot(world, path));
                return PngReader.Read(File.ReadAllBytes(path), "faces")[160, 120];
            }

            var front = Centre(facingCamera: true, twoSided: false, lightFromCamera: true);
            Assert.True(front.R > 150 && front.B < 100, $"a single-sided square facing the camera is not drawn: {front}");
            var back = Centre(facingCamera: false, twoSided: false, lightFromCamera: true);
            Assert.True(back.B > 150 && back.R < 100, $"a single-sided square seen from behind is drawn: {back}");

            // Seen from behind, a two-sided square shows its back, lit by a sun on the camera's side.
            var backLit = Centre(facingCamera: false, twoSided: true, lightFromCamera: true);
            var backShaded = Centre(facingCamera: false, twoSided: true, lightFromCamera: false);
            Assert.True(backLit.R > backShaded.R + 40, $"the seen side is not lit by the sun on its side: lit {backLit}, shaded {backShaded}");
        }
        finally { File.Delete(path); }
    }

    /// <summary>A red square 10 units ahead of a camera at the origin looking along +Z, sky behind it.</summary>
    private static World Square(bool facingCamera, bool twoSided, bool lightFromCamera)
    {
        var world = new World(1, KeyValueStore.InMemory());
        world.AddService(new SceneEnvironment
        {
            SkyTop = Sky, SkyHorizon = Sky, FogColor = Sky, FogStart = 1000, FogEnd = 2000,
            SunColor = Color.White, Ambient = new Color(30, 30, 30),
            SunDirection = new Vector3(0, 0, lightFromCamera ? 1 : -1),
        });
        world.CreateObject("Camera").AddComponent<Camera>();
        var square = world.CreateObject("Square");
        square.Transform.Position = new Vector3(0, 0, 10);
        var r = square.AddComponent<MeshRenderer>();
        // The front of AddRect's square faces up × right: -Z (the camera) for +X right, +Z for -X right.
        r.Mesh = new MeshBuilder().AddRect(Vector3.Zero, new Vector3(facingCamera ? 3 : -3, 0, 0), new Vector3(0, 3, 0)).Build("square");
        r.Material = new Material("square", new Color(255, 0, 0)) { DoubleSided = twoSided };
        return world;
    }
}
