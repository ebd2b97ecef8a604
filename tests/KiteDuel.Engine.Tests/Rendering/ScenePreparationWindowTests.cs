/*
 * Loads a scene with two inactive objects, draws it once, then shows the objects and compares the
 * FrameWork counters before and after. The first Draw has to come before the counters are read,
 * because that is the frame in which the uploads and shader builds are expected. Everything after
 * it, the screenshot included, must leave the counts unchanged.
 */
using System.Numerics;
using KiteDuel.Engine.Core;
using KiteDuel.Engine.Diagnostics;
using KiteDuel.Engine.Rendering;
using KiteDuel.Engine.Rendering.Raylib;
using KiteDuel.Engine.Storage;

namespace KiteDuel.Engine.Tests.Rendering;

/// <summary>
/// What a scene may show later (a hidden duel effect, a mesh that drifts into the fog) is made ready with the
/// scene's first frame, so the frame it first appears in sends nothing to the GPU and compiles no shader.
/// </summary>
[Collection("Window")]
public class ScenePreparationWindowTests(SharedWindow window)
{
    [Fact]
    public void Hidden_pictures_meshes_and_fogged_shaders_are_ready_before_they_first_show()
    {
        var renderer = window.Renderer;
        var world = new World(1, KeyValueStore.InMemory());
        world.AddService(new SceneEnvironment { FogStart = 50, FogEnd = 100 });
        GameObject? spark = null, cloth = null;
        world.Scenes.Register("Duel", scene =>
        {
            world.CreateObject("Camera", scene).AddComponent<Camera>();
            spark = world.CreateObject("Spark", scene);
            spark.Transform.Position = new Vector3(0, 0, 5);
            spark.AddComponent<Billboard>().Texture = Checker("spark");
            spark.SetActive(false);
            cloth = world.CreateObject("Cloth", scene);
            cloth.Transform.Position = new Vector3(0, 0, 10);
            var r = cloth.AddComponent<MeshRenderer>();
            // With -X as right the front faces away from the camera, so it is DoubleSided that
            // lets the cloth be seen.
            r.Mesh = new MeshBuilder().AddRect(Vector3.Zero, new Vector3(-2, 0, 0), new Vector3(0, 2, 0)).Build("cloth");
            r.Material = new Material("cloth", Color.White) { Texture = Checker("cloth"), DoubleSided = true };
            cloth.SetActive(false);
        });
        world.Scenes.LoadNow("Duel");
        renderer.Draw(world);

        // The counters are static and also hold the work of earlier window tests, so only the
        // difference from these values means anything.
        int uploads = FrameWork.TextureUploads + FrameWork.MeshUploads, shaders = FrameWork.ShadersBuilt;
        spark!.SetActive(true);
        cloth!.SetActive(true);
        renderer.Draw(world);
        // At 10 the cloth stood nearer than FogStart (50); 80 lies between it and FogEnd (100).
        cloth.Transform.Position = new Vector3(0, 0, 80); // now seen through the fog
        renderer.Draw(world);

        // The screenshot has to succeed too, and it runs before the counts are compared.
        var path = Path.Combine(Path.GetTempPath(), $"kiteduel-prepare-{Guid.NewGuid():N}.png");
        try { Assert.Null(renderer.Screenshot(world, path)); }
        finally { File.Delete(path); }

        Assert.Equal(uploads, FrameWork.TextureUploads + FrameWork.MeshUploads);
        Assert.Equal(shaders, FrameWork.ShadersBuilt);
    }

    private static Texture Checker(string name)
    {
        var t = new Texture(name, 16, 16);
        for (int y = 0; y < 16; y++)
            for (int x = 0; x < 16; x++)
                t[x, y] = (x + y) % 2 == 0 ? Color.White : new Color(200, 40, 40);
        return t;
    }
}
