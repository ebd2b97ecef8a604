using System.Numerics;
using KiteDuel.Engine.Core;
using KiteDuel.Engine.Physics;
using KiteDuel.Engine.Rendering;
using KiteDuel.Game.Art;
using KiteDuel.Game.Flight;

namespace KiteDuel.Game.Scenes;

/// <summary>
/// The computer players of levels and quick mode: three neighbours on nearby rooftops (left, far centre and
/// right), each flying a kite of the other country's collection whose string now and then crosses the
/// player's. Each neighbour is made from one template by a spawner that sends a new one when its kite is gone.
/// </summary>
public static class ComputerKites
{
    /// <summary>Where a neighbour stands and which way it faces.</summary>
    public readonly record struct Post(string Side, Vector3 Position, float Yaw, int Reel);

    /// <summary>
    /// The three posts, in front of the player: turned in toward the middle, so that their kites drift across
    /// the player's line of sight as they climb and let out.
    /// </summary>
    public static readonly Post[] Posts =
    [
        new("Left", new Vector3(-30, -3.5f, 8), 28, 3),
        new("Centre", new Vector3(8, -5, 46), -4, 7),
        new("Right", new Vector3(32, -4, 4), -30, 11),
    ];

    /// <summary>The kite's start above and in front of its flyer.</summary>
    public static readonly Vector3 KiteStart = new(0, 6f, 5f);
    /// <summary>The reel in the flyer's hands, where the string starts.</summary>
    public static readonly Vector3 HandPosition = new(0, 1.08f, 0.36f);

    public static void Build(Scene scene)
    {
        BuildVibration(scene);
        foreach (var post in Posts) Spawner(scene, post);
    }

    /// <summary>
    /// Vibration goes through a string line, which honours the player's setting; offline there is none in the
    /// scene, so one waits here switched off.
    /// </summary>
    public static void BuildVibration(Scene scene)
    {
        var vibration = scene.Create("Vibration");
        var line = vibration.AddComponent<Camera_Follow>();
        if (line.line != null) line.line.Visible = false;
        line.Enabled = false;
    }

    /// <summary>A post with its roof and the spawner that sends its computer players; returns the spawner.</summary>
    public static GameObject Spawner(Scene scene, Post post)
    {
        // A neighbour's house already standing about there serves as the post; otherwise one is built.
        var house = NearbyRoof(scene, post.Position);
        var spawner = scene.Create("Kite_Spawner_" + post.Side);
        spawner.Transform.Position = house?.Transform.Position ?? post.Position;
        spawner.Transform.EulerAngles = new Vector3(0, post.Yaw, 0);
        // The house turns with its flyer, so its stair room stands behind the flyer's left, as on the player's own
        // roof, and never between the flyer and the kites in front.
        if (house != null) house.Transform.EulerAngles = spawner.Transform.EulerAngles;
        else BuildRoof(scene, spawner.Transform, post.Side);
        var (side, reel) = (post.Side, post.Reel);
        spawner.AddComponent<Kite_Spawner>().Kite_Prefeb = (s, p, r) => Template(s, side, p, r, reel);
        return spawner;
    }

    /// <summary>Roofs closer than this (across the ground) would run into each other.</summary>
    public const float RoofClearance = 17;

    private static GameObject? NearbyRoof(Scene scene, Vector3 at)
    {
        GameObject? best = null;
        float bestDistance = RoofClearance;
        foreach (var o in scene.Objects)
        {
            if (!o.Name.StartsWith("NeighbourRoof_", StringComparison.Ordinal)) continue;
            var d = o.Transform.Position - at;
            float across = MathF.Sqrt(d.X * d.X + d.Z * d.Z);
            if (across < bestDistance) { best = o; bestDistance = across; }
        }
        return best;
    }

    private static void BuildRoof(Scene scene, Transform post, string side)
    {
        var roof = scene.Create("ComputerRoof_" + side, post);
        var roofRenderer = roof.AddComponent<MeshRenderer>();
        roofRenderer.Mesh = SceneryArt.NeighbourRooftop();
        roofRenderer.Material = SceneryArt.RooftopMaterial();
        roof.Transform.LocalPosition = new Vector3(0, 0, -1.5f);
        roof.Tag = "Ground";
        var roofBox = roof.AddComponent<Collider>();
        roofBox.Size = new Vector3(12, 0.4f, 12);
        roofBox.Center = new Vector3(0, -0.2f, 0);
    }

    /// <summary>
    /// One computer player: the flyer dressed in one of five outfits, its reel, the string start with the
    /// crossing test, and the kite with its tails, under a root named "AI_Player_" + side. The kite is named
    /// "AI_Kite_" + side, its string start "AI_LinePoint1_" + side.
    /// </summary>
    public static GameObject Template(Scene scene, string side, Vector3 position, Quaternion rotation, int reelIndex = 1)
    {
        var root = scene.Create("AI_Player_" + side);
        root.Transform.SetPositionAndRotation(position, rotation);

        var figure = scene.Create("AI_Character_" + side, root.Transform);
        var body = figure.AddComponent<MeshRenderer>();
        body.Mesh = CharacterArt.Figure();
        body.Material = CharacterArt.Cloth(0);
        figure.AddComponent(new Texture_Change { AI_Character = true, New_Matirial = Outfits() });
        figure.AddComponent<CharacterPose>();

        var reel = scene.Create("AI_Firki_" + side, root.Transform);
        reel.Transform.LocalPosition = HandPosition;
        reel.Transform.LocalScale = new Vector3(0.2f);
        var reelRenderer = reel.AddComponent<MeshRenderer>();
        reelRenderer.Mesh = ReelArt.DistantReelMesh();
        reelRenderer.Material = ReelArt.ReelMaterial(2, Math.Clamp(reelIndex, 1, ReelArt.Count));

        var hand = scene.Create("AI_LinePoint1_" + side, root.Transform);
        hand.Transform.LocalPosition = HandPosition + new Vector3(0, 0.05f, 0.05f);
        var stringBox = hand.AddComponent<Collider>();
        stringBox.IsTrigger = true;
        stringBox.Size = Vector3.Zero;
        var detector = hand.AddComponent<kite_cut_detection>();

        var (kite, bridle, model, spinner) = KiteBuilder.Build(scene, "AI_Kite_" + side, "AI_LinePoint2_" + side, root.Transform, KiteArt.KiteMaterial(2, 1));
        kite.Transform.LocalPosition = KiteStart;
        var tails = PlayerRig.BuildTailHolder(scene, model.Transform, computer: true);
        model.AddComponent(new Texture_Change
        {
            AI_Kite = true,
            New_Matirial = PlayerRig.KiteMaterials(1),
            New_Matirial_Mode2 = PlayerRig.KiteMaterials(2),
            AI_Trail_Script = tails.GetComponent<RandomTail_Display>(),
            India_Kite_10_Anim = spinner,
        });

        var flight = kite.AddComponent<AI_FlyingKite>();
        flight.LinePoint1 = hand.Transform;
        flight.LinePoint2 = bridle;
        flight.ALL_Character_Obj = [figure];
        flight.AI_Firki_Obj = reel;
        detector.AI_Kite = flight;
        return root;
    }

    private static LazyMaterialList Outfits() => new(CharacterArt.ClothCount, i => CharacterArt.Cloth(i - 1));
}
