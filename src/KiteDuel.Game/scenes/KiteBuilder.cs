using System.Numerics;
using KiteDuel.Engine.Core;
using KiteDuel.Engine.Physics;
using KiteDuel.Engine.Rendering;
using KiteDuel.Game.Art;
using KiteDuel.Game.Flight;

namespace KiteDuel.Game.Scenes;

/// <summary>The pieces of a kite that its flight and dressing code reach.</summary>
public sealed record KiteParts(GameObject Kite, Transform Bridle, GameObject Model, GameObject Spinner);

/// <summary>
/// One kite as every flyer has it: a body with a box for contacts, the string's end at the bridle, the wobble
/// child, the sail model and the festival pinwheel (shown only when set 1's tenth kite is worn).
/// </summary>
public static class KiteBuilder
{
    public const float ModelScale = 0.32f;

    public static KiteParts Build(Scene scene, string name, string bridleName, Transform? parent, Material sail)
    {
        var kite = scene.Create(name, parent);
        kite.AddComponent(new Body { UseGravity = false });
        kite.AddComponent<Collider>().Size = new Vector3(2.8f, 3.1f, 0.3f);
        var bridle = scene.Create(bridleName, kite.Transform);
        bridle.Transform.LocalPosition = new Vector3(0, -0.15f, 0);

        // The wobble child rests at (0, -180, 0), as the online reset puts it; the model inside turns back.
        var wobble = scene.Create("KiteModel", kite.Transform);
        wobble.Transform.LocalEulerAngles = new Vector3(0, 180, 0);
        wobble.AddComponent<Rotation_Kite_Loop>();
        var model = scene.Create("KiteMesh", wobble.Transform);
        model.Transform.LocalEulerAngles = new Vector3(0, 180, 0);
        model.Transform.LocalScale = new Vector3(ModelScale);
        var renderer = model.AddComponent<MeshRenderer>();
        renderer.Mesh = KiteArt.KiteMesh();
        renderer.Material = sail;

        var spinner = scene.Create("India_Kite_10_Anim", model.Transform);
        var spinnerRenderer = spinner.AddComponent<MeshRenderer>();
        spinnerRenderer.Mesh = KiteArt.ExtraSpinnerMesh();
        spinnerRenderer.Material = SpinnerMaterial();
        spinner.AddComponent<Spin>();
        spinner.SetActive(false);
        return new KiteParts(kite, bridle.Transform, model, spinner);
    }

    /// <summary>The spinning extra's sail, the same for every kite.</summary>
    internal static Material SpinnerMaterial() => KiteArt.KiteMaterial(1, 10);
}
