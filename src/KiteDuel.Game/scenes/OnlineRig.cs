using System.Numerics;
using KiteDuel.Engine.Core;
using KiteDuel.Engine.Physics;
using KiteDuel.Engine.Rendering;
using KiteDuel.Game.Art;
using KiteDuel.Game.Flight;
using KiteDuel.Game.Online;

namespace KiteDuel.Game.Scenes;

/// <summary>
/// A player's rig in an online room, the same shape on every client: a root with the network identity standing
/// on the player's roof, the string line rig at eye height (camera, string start with the crossing test), the
/// flyer with its reel (seen only on the other clients) and the kite with its tail. The local one is the
/// player's own flight rig moved under such a root; the other player's is built bare, driven by the network.
/// </summary>
public static class OnlineRig
{
    /// <summary>The eye above the roof, and the kite's start in front of it, in the root's space.</summary>
    public static readonly Vector3 Eye = new(0, -Scenery.RoofTop, 0), KiteStart = new(0, -Scenery.RoofTop, -PlayerRig.EyePosition.Z);
    public const string Template = "OnlineRig";

    /// <summary>Puts this client's flight rig under a networked root at <paramref name="place"/>.</summary>
    public static GameObject WrapLocal(Scene scene, PlayerRig rig, Transform place, int actor)
    {
        var root = Root(scene, actor, place);
        rig.Rig.Transform.SetParent(root.Transform, keepWorld: false);
        rig.Rig.Transform.LocalPosition = Eye;
        rig.Rig.Transform.LocalRotation = Quaternion.Identity;
        rig.Kite.Transform.SetParent(root.Transform, keepWorld: false);
        rig.Kite.Transform.LocalPosition = KiteStart;
        var hand = rig.Camera.LinePoint1!;
        hand.GameObject.AddComponent<kite_cut_detection_Online>().MainKite = rig.Flight;
        var line = rig.Rig.AddComponent<Camera_Follow>();
        line.LinePoint1 = hand;
        line.LinePoint2 = rig.Camera.LinePoint2;
        line.LookObj = rig.Kite;
        line.Character_Obj = Flyer(scene, root, actor, out var reel);
        line.AI_Firki_Obj = reel;
        root.GetComponent<KiteStream>()!.Kite = rig.Kite.Transform;
        return root;
    }

    /// <summary>The other player's rig, for its view, at its place; its camera and crossing test stay off.</summary>
    public static GameObject BuildForeign(Scene scene, Transform place, int actor)
    {
        var root = Root(scene, actor, place);
        var rig = scene.Create("Online_Line_" + actor, root.Transform);
        rig.Transform.LocalPosition = Eye;
        rig.AddComponent<Camera>().Enabled = false;
        var hand = scene.Create("Online_LinePoint1_" + actor, rig.Transform);
        hand.Transform.LocalPosition = new Vector3(0.15f, -0.26f, 0.75f);
        hand.Tag = "Player";
        var box = hand.AddComponent<Collider>();
        box.IsTrigger = true;
        box.Size = Vector3.Zero;
        hand.AddComponent<kite_cut_detection_Online>().Enabled = false;

        var (kite, bridle, model, spinner) = KiteBuilder.Build(scene, "Online_Kite_" + actor, "Online_LinePoint2_" + actor, root.Transform, KiteArt.KiteMaterial(1, 1));
        kite.Transform.LocalPosition = KiteStart;
        kite.Tag = "Player";
        model.AddComponent(new Texture_Change
        {
            Player_Kite = true,
            New_Matirial = PlayerRig.KiteMaterials(1),
            New_Matirial_Mode2 = PlayerRig.KiteMaterials(2),
            India_Kite_10_Anim = spinner,
        });
        var tail = PlayerRig.BuildTailHolder(scene, model.Transform, computer: false);
        var flight = kite.AddComponent<FlyingKite>();
        flight.textureObj = model;
        flight.tail = tail;
        flight.CAM = rig;
        kite.AddComponent<Rotation_Kite>();

        var line = rig.AddComponent<Camera_Follow>();
        line.LinePoint1 = hand.Transform;
        line.LinePoint2 = bridle;
        line.LookObj = kite;
        line.Character_Obj = Flyer(scene, root, actor, out var reel);
        line.AI_Firki_Obj = reel;
        root.GetComponent<KiteStream>()!.Kite = kite.Transform;
        return root;
    }

    private static GameObject Root(Scene scene, int actor, Transform place)
    {
        var root = scene.Create("Online_Player_" + actor);
        root.Transform.SetPositionAndRotation(place.Position, place.Rotation);
        root.AddComponent<NetworkView>();
        root.AddComponent<KiteStream>();
        root.AddComponent<Match.OnlineRigCalls>();
        return root;
    }

    /// <summary>The flyer on the roof with the reel in its hands, where the string starts as the others see it.</summary>
    private static GameObject Flyer(Scene scene, GameObject root, int actor, out Transform reelEnd)
    {
        var figure = scene.Create("Online_Character_" + actor, root.Transform);
        var body = figure.AddComponent<MeshRenderer>();
        body.Mesh = CharacterArt.Figure();
        body.Material = CharacterArt.Cloth(1);
        figure.AddComponent<CharacterPose>();
        var reel = scene.Create("Online_Reel_" + actor, figure.Transform);
        reel.Transform.LocalPosition = ComputerKites.HandPosition;
        reel.Transform.LocalScale = new Vector3(0.2f);
        var r = reel.AddComponent<MeshRenderer>();
        r.Mesh = ReelArt.ReelMesh();
        r.Material = ReelArt.ReelMaterial(1, 1);
        reelEnd = reel.Transform;
        return figure;
    }
}
