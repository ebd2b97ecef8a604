using System.Numerics;
using KiteDuel.Engine.Core;
using KiteDuel.Engine.Rendering;
using KiteDuel.Game.Scenes;

namespace KiteDuel;

/// <summary>
/// The reference scene of `kiteduel bench`: a clear sky, fifty lit boxes turning slowly and one line of text,
/// drawn by the game's own renderer and shader. Its frame rate is what this machine gives a scene with almost
/// nothing in it, so the game's scenes are reported as a share of it and a busy machine moves both alike.
/// </summary>
public static class BenchScene
{
    public const string Name = "BenchReference";
    public const int Boxes = 50;

    public static void Register(World world) => world.Scenes.Register(Name, Build);

    private static void Build(Scene scene)
    {
        scene.World.AddService(new SceneEnvironment());
        var eye = scene.Create("Camera");
        eye.AddComponent<Camera>();
        eye.Transform.Position = new Vector3(0, 8, -34);
        eye.Transform.Rotation = LookRotation(-eye.Transform.Position + new Vector3(0, 4, 0));

        var box = new MeshBuilder().AddBox(Vector3.Zero, Vector3.One).Build("bench box");
        for (int i = 0; i < Boxes; i++)
        {
            var go = scene.Create("Box_" + i);
            int col = i % 10, row = i / 10;
            go.Transform.Position = new Vector3((col - 4.5f) * 4f, row * 3f + 1, row * 2f);
            go.Transform.LocalScale = new Vector3(2f);
            var r = go.AddComponent<MeshRenderer>();
            r.Mesh = box;
            r.Material = new Material("bench box", new Color((byte)(80 + col * 17), (byte)(120 + row * 25), 200));
            go.AddComponent<Spin>().DegreesPerSecond = 20 + i;
        }

        var canvas = Ui.CreateCanvas(scene, "Bench_Canvas");
        Ui.Label(canvas, "Bench_TXT", "KITEDUEL BENCH: REFERENCE SCENE", 48, Ui.TopCenter, new Vector2(0, -80), new Vector2(1400, 80));
    }

    private static Quaternion LookRotation(Vector3 forward)
    {
        forward = Vector3.Normalize(forward);
        float yaw = MathF.Atan2(forward.X, forward.Z);
        float pitch = -MathF.Asin(forward.Y);
        return Quaternion.CreateFromYawPitchRoll(yaw, pitch, 0);
    }

    /// <summary>Turns its box about the vertical, so every frame draws something new.</summary>
    private sealed class Spin : Behaviour
    {
        public float DegreesPerSecond;

        protected override void Update() =>
            Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, Time.Now * DegreesPerSecond * MathF.PI / 180f);
    }
}
