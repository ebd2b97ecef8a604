using System.Numerics;
using KiteDuel.Engine.Core;
using KiteDuel.Engine.Physics;
using KiteDuel.Engine.Rendering;
using KiteDuel.Game.Art;
using KiteDuel.Game.Flight;
using KiteDuel.Game.Foundation;
using KiteDuel.Game.Match;

namespace KiteDuel.Game.Scenes;

/// <summary>The player's rig (camera, hand, reel, string ends) and kite (model, wobble child, tail), wired together.</summary>
public sealed class PlayerRig
{
    /// <summary>Where the player stands: behind the kite's start at the world origin.</summary>
    public static readonly Vector3 EyePosition = new(0, 0, -8f);

    public required GameObject Rig { get; init; }
    public required Player_Camera Camera { get; init; }
    public required GameObject Kite { get; init; }
    public required FlyingKite Flight { get; init; }
    public required GameObject Reel { get; init; }

    public static PlayerRig Build(Scene scene)
    {
        var store = scene.World.Store;
        int set = store.Get(SavedKeys.IND_PAK_MODE_SELECT) == 2 ? 2 : 1;
        bool levelMode = store.Get(SavedKeys.MODE_SELECT) == 2;
        int kiteIndex = levelMode ? store.Get(SavedKeys.LVL_NO) : store.Get(SavedKeys.SelectedKite(set));
        int reelIndex = levelMode ? store.Get(SavedKeys.LVL_NO) : store.Get(SavedKeys.SelectedReel(set));
        kiteIndex = Math.Clamp(kiteIndex, 1, 15);
        reelIndex = Math.Clamp(reelIndex, 1, 15);

        // The kite: a kinematic-looking body (gravity only while falling) with a box for ground contact.
        var (kite, bridle, model, spinner) = KiteBuilder.Build(scene, "Kite", "LinePoint2", null, KiteArt.KiteMaterial(set, kiteIndex));
        kite.Tag = "Player";
        model.AddComponent(new Texture_Change
        {
            Player_Kite = true,
            New_Matirial = KiteMaterials(1),
            New_Matirial_Mode2 = KiteMaterials(2),
            India_Kite_10_Anim = spinner,
        });
        var tail = BuildTailHolder(scene, model.Transform, computer: false);

        // The rig: the camera that follows the kite, the hand where the string starts and the reel in view.
        var rig = scene.Create("Player_Camera");
        rig.Transform.Position = EyePosition;
        var cam = rig.AddComponent<Camera>();
        cam.FieldOfView = 60;
        cam.Far = 2400;
        var hand = scene.Create("LinePoint1", rig.Transform);
        hand.Transform.LocalPosition = new Vector3(0.15f, -0.26f, 0.75f);
        hand.Tag = "Player"; // the computer kites' strings look for this string
        var stringBox = hand.AddComponent<Collider>();
        stringBox.IsTrigger = true;
        stringBox.Size = Vector3.Zero;
        var reel = scene.Create("Firki", rig.Transform);
        reel.Transform.LocalPosition = new Vector3(0.17f, -0.31f, 0.75f);
        reel.Transform.LocalScale = new Vector3(0.1f);
        reel.Transform.LocalEulerAngles = new Vector3(0, -20, 0);
        var reelRenderer = reel.AddComponent<MeshRenderer>();
        reelRenderer.Mesh = ReelArt.ReelMesh();
        reelRenderer.Material = ReelArt.ReelMaterial(set, reelIndex);
        reel.AddComponent(new Texture_Change { Reel = true, New_Matirial = ReelMaterials(set) });

        var camera = rig.AddComponent<Player_Camera>();
        camera.LinePoint1 = hand.Transform;
        camera.LinePoint2 = bridle;
        camera.LookObj = kite;
        camera.Firki_Obj = reel;
        camera.SparkParticle = StringSpark.Create(scene).GameObject;
        var zoom = rig.AddComponent<FollowZoom>();
        zoom.Camera = cam;
        zoom.Hold(reel.Transform, resize: true);
        zoom.Hold(hand.Transform, resize: false);

        var flight = kite.AddComponent<FlyingKite>();
        flight.textureObj = model;
        flight.tail = tail;
        flight.CAM = rig;
        kite.AddComponent<Rotation_Kite>();
        return new PlayerRig { Rig = rig, Camera = camera, Kite = kite, Flight = flight, Reel = reel };
    }

    /// <summary>Every kite pattern of collection <paramref name="set"/>, painted when first worn.</summary>
    public static LazyMaterialList KiteMaterials(int set) => new(KiteArt.PatternCount, i => KiteArt.KiteMaterial(set, i));

    /// <summary>The reels of collection <paramref name="set"/>.</summary>
    public static LazyMaterialList ReelMaterials(int set) => new(ReelArt.Count, i => ReelArt.ReelMaterial(set, i));

    /// <summary>
    /// The tail holder under a kite model: every tail design as a hidden child; the holder shows one of them
    /// and sits where the kite's shape wants it.
    /// </summary>
    public static GameObject BuildTailHolder(Scene scene, Transform model, bool computer)
    {
        var holder = scene.Create("Tail", model);
        holder.Transform.LocalPosition = RandomTail_Display.DefaultPlacement;
        var tails = new GameObject?[TailArt.Count];
        for (int i = 0; i < tails.Length; i++)
        {
            var t = scene.Create($"Tail_{i}", holder.Transform);
            var r = t.AddComponent<MeshRenderer>();
            r.Mesh = TailArt.Tail(i);
            r.Material = TailArt.TailMaterial(i);
            t.AddComponent<TailSway>();
            tails[i] = t;
        }
        holder.AddComponent(new RandomTail_Display { All_Tail_Obj = tails, AI_Trail = computer });
        return holder;
    }
}

/// <summary>
/// Narrows the view as the string gets longer, so a far kite still reads as a kite. The reel and the hand are
/// held in front of the eye, so they move (and the reel scales) with the view to stay put on screen.
/// </summary>
public sealed class FollowZoom : Behaviour
{
    public const float WideView = 62f, NarrowView = 24f;

    public Camera? Camera;
    private readonly List<(Transform Part, Vector3 Position, Vector3 Scale, bool Resize)> _held = new();

    /// <summary>
    /// Keeps a child of the camera in its place on screen while the view narrows; with <paramref name="resize"/>
    /// its size too (not for the hand: the string's trigger box lives in its space).
    /// </summary>
    public void Hold(Transform part, bool resize) => _held.Add((part, part.LocalPosition, part.LocalScale, resize));

    protected override void LateUpdate()
    {
        if (Camera == null) return;
        float target = Math.Clamp(WideView - MatchSession.Of(World).Rig.StringLength * 0.19f, NarrowView, WideView);
        Camera.FieldOfView += (target - Camera.FieldOfView) * Math.Min(1f, Time.DeltaTime * 3f);
        float k = MathF.Tan(Camera.FieldOfView * 0.5f * MathF.PI / 180f) / MathF.Tan(WideView * 0.5f * MathF.PI / 180f);
        foreach (var (part, position, scale, resize) in _held)
        {
            part.LocalPosition = new Vector3(position.X * k, position.Y * k, position.Z);
            if (resize) part.LocalScale = scale * k;
        }
    }
}

/// <summary>Turns an ornament steadily about its own axis.</summary>
public sealed class Spin : Behaviour
{
    public float DegreesPerSecond = 240;
    protected override void Update() => Transform.Rotate(new Vector3(0, 0, DegreesPerSecond * Time.DeltaTime));
}

/// <summary>A tail swings a little in the wind.</summary>
public sealed class TailSway : Behaviour
{
    private float _phase;
    protected override void Update()
    {
        _phase += Time.DeltaTime * 2.4f;
        Transform.LocalEulerAngles = new Vector3(MathF.Sin(_phase * 0.7f) * 6f, 0, MathF.Sin(_phase) * 9f);
    }
}
