using System.Numerics;
using KiteDuel.Engine.Core;
using KiteDuel.Engine.Rendering;
using KiteDuel.Game.Art;
using KiteDuel.Game.Match;

namespace KiteDuel.Game.Scenes;

/// <summary>
/// What moves in the city around a match: gulls on their beat, sky lanterns rising from the streets, a plane
/// crossing far off with its beacon blinking, the clouds turning slowly round the sky, roof ventilators, a
/// pinwheel and star lanterns turning, a dish that follows the player's kite, a festival hoarding with scrolling
/// panels and a pulsing star, and one of three sets of festival pennants strung between the roofs.
/// </summary>
public static class SceneryLife
{
    /// <summary>The eye sits here; things meant to be seen are placed ahead of it (+Z).</summary>
    private static Vector3 Eye => PlayerRig.EyePosition;

    public static void Build(Scene scene, GameObject[] skies)
    {
        var rng = new Random(20261224); // fixed placement; the game's own generator stays for the behaviours
        var sky = scene.Create("Sky");
        sky.AddComponent<RotateSky>().All_skybox = skies;

        Gulls(scene, rng);
        Lanterns(scene, rng);
        Plane(scene);
        var ahead = scene.Objects.Where(o => o.Name.StartsWith("NeighbourRoof_", StringComparison.Ordinal)).Where(n => n.Transform.Position.Z > Eye.Z + 10).OrderBy(n => Bearing(n.Transform.Position)).ToList();
        Rooftops(scene, ahead);
        Hoarding(scene, ahead);
        Festival(scene, ahead);
    }

    /// <summary>Degrees right of straight ahead, seen from the eye.</summary>
    private static float Bearing(Vector3 p) => MathF.Atan2(p.X - Eye.X, p.Z - Eye.Z) * 180 / MathF.PI;

    private static GameObject Mesh(Scene scene, string name, Mesh mesh, Material material, Transform? parent = null)
    {
        var go = scene.Create(name, parent);
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = material;
        return go;
    }

    private static Material Painted => ArtCache.Get("life.painted", () => new Material("painted"));

    private static float Next(Random rng, float lo, float hi) => lo + (float)rng.NextDouble() * (hi - lo);

    /// <summary>A flock that bobs as one, each gull patrolling its own line across the sky.</summary>
    private static void Gulls(Scene scene, Random rng)
    {
        var flock = scene.Create("Gulls");
        var bob = flock.AddComponent<MovingBird>();
        bob.verticalSpeed = 0.7f;
        bob.amplitude = 2.5f;
        for (int i = 0; i < 6; i++)
        {
            var gull = Mesh(scene, $"Gull_{i}", SceneryArt.Bird(), Painted, flock.Transform);
            gull.Transform.LocalPosition = new Vector3(Next(rng, -260, 260), Next(rng, 16, 44), Next(rng, 40, 170));
            gull.Transform.EulerAngles = new Vector3(0, i % 2 == 0 ? 90 : -90, 0);
            gull.Transform.LocalScale = new Vector3(5f);
            gull.AddComponent<BirdFly>().speed = Next(rng, 7, 12);
        }
    }

    /// <summary>Paper sky lanterns drifting up from the streets; each starts again low once it is high overhead.</summary>
    private static void Lanterns(Scene scene, Random rng)
    {
        var all = scene.Create("SkyLanterns");
        for (int i = 0; i < 12; i++)
        {
            var lantern = scene.Create($"SkyLantern_{i}", all.Transform);
            lantern.Transform.Position = new Vector3(Next(rng, -220, 220), Next(rng, -20, 290), Next(rng, 100, 280));
            lantern.Transform.EulerAngles = new Vector3(270, 0, 0); // nose up: it flies straight upwards
            var glow = lantern.AddComponent<Billboard>();
            glow.Texture = SkyLifeArt.Lantern();
            glow.Width = glow.Height = 9f;
            var fly = lantern.AddComponent<BirdFly>();
            fly.Tukkal = true;
            fly.speed = Next(rng, 2.5f, 4.5f);
        }
    }

    /// <summary>A plane on a long beat far off to the left, its beacons blinking.</summary>
    private static void Plane(Scene scene)
    {
        // The beat runs from x = -800 to -200 of its route; the route puts it across the sky ahead, beyond the city.
        var route = scene.Create("PlaneRoute");
        route.Transform.Position = new Vector3(500, 170, 620);
        var plane = Mesh(scene, "Plane", SkyLifeArt.Plane(), Painted, route.Transform);
        plane.Transform.LocalPosition = new Vector3(-560, 0, 0);
        plane.Transform.EulerAngles = new Vector3(0, 90, 0);
        plane.Transform.LocalScale = new Vector3(2f);
        var fly = plane.AddComponent<BirdFly>();
        fly.NEW_Plane = true;
        fly.speed = 32;
        foreach (var (name, at) in new[] { ("Plane_Beacon", new Vector3(0, -1.3f, 0)), ("Plane_TailBeacon", new Vector3(0, 4.8f, -11.3f)) })
        {
            var beacon = scene.Create(name, plane.Transform);
            beacon.Transform.LocalPosition = at;
            var glow = beacon.AddComponent<Billboard>();
            glow.Texture = SkyLifeArt.Beacon();
            glow.Width = glow.Height = 2.2f;
            beacon.AddComponent<Image_Open_Close>();
        }
    }

    /// <summary>Ventilators on the roofs, a pinwheel on the player's parapet, star lanterns and a dish that watches the kite.</summary>
    private static void Rooftops(Scene scene, List<GameObject> ahead)
    {
        var roofY = Scenery.RoofTop;
        var vent = Mesh(scene, "Ventilator", SkyLifeArt.Ventilator(), Painted);
        vent.Transform.Position = new Vector3(-4.6f, roofY, Eye.Z + 4.4f);
        vent.Transform.LocalScale = new Vector3(1.3f);
        vent.AddComponent<Rotate>();
        // Only the roofs in view get one: every mesh drawn costs frame time on a software renderer.
        for (int i = 0; i < ahead.Count; i++)
        {
            var n = ahead[i];
            var v = Mesh(scene, $"Ventilator_{i}", SkyLifeArt.Ventilator(), Painted, n.Transform);
            v.Transform.LocalPosition = new Vector3(3.5f, 0, -3.5f);
            v.Transform.LocalScale = new Vector3(1.3f);
            v.AddComponent<Rotate_Y_Rotation>().Speed = 60 + 25 * (i % 4);
        }

        var stick = Mesh(scene, "Pinwheel", SkyLifeArt.PinwheelStick(), Painted);
        stick.Transform.Position = new Vector3(1.6f, roofY + 0.85f, Eye.Z + 5.85f);
        stick.Transform.LocalScale = new Vector3(0.7f);
        var head = Mesh(scene, "Pinwheel_Head", SkyLifeArt.PinwheelHead(), new Material("pinwheel") { DoubleSided = true }, stick.Transform);
        head.Transform.LocalPosition = new Vector3(0, 1.4f, -0.05f);
        var spin = head.AddComponent<Rotate_Image>();
        spin.speed = 6;
        spin.Left = true;

        for (int i = 0; i < ahead.Count; i += 2)
        {
            var star = Mesh(scene, $"StarLantern_{i}", SkyLifeArt.StarLantern(), new Material("star_lantern") { DoubleSided = true }, ahead[i].Transform);
            star.Transform.LocalPosition = new Vector3(-5.9f, 2.6f, -5.9f);
            star.Transform.LocalScale = new Vector3(2.2f);
            star.AddComponent<Rotate_Kite_Circle>().speed = 1.5f;
        }

        var dish = Mesh(scene, "Dish", SkyLifeArt.DishHead(), new Material("dish") { DoubleSided = true });
        dish.Transform.Position = new Vector3(-2.6f, roofY + 2.9f, Eye.Z + 5.2f); // on the stair room's roof
        dish.Transform.LocalScale = new Vector3(0.6f);
        dish.AddComponent<CanvasLookAt>();
    }

    /// <summary>A festival hoarding on a roof ahead: a poster scrolling up, a ticker of chevrons and a pulsing star.</summary>
    private static void Hoarding(Scene scene, List<GameObject> ahead)
    {
        // On the roof ahead that lies nearest a little left of straight ahead, clear of the controls on the right.
        var roof = ahead.OrderBy(n => MathF.Abs(Bearing(n.Transform.Position) + 15)).FirstOrDefault();
        var at = roof?.Transform.Position + new Vector3(4, 0, 0) ?? new Vector3(-10, Scenery.RoofTop - 5, 35);
        var board = Mesh(scene, "Hoarding", SkyLifeArt.HoardingFrame(), Painted);
        board.Transform.Position = at;
        board.Transform.EulerAngles = new Vector3(0, Bearing(at), 0); // its face (-Z) towards the player
        board.Transform.LocalScale = new Vector3(0.9f);

        var poster = Mesh(scene, "Hoarding_Poster", SkyLifeArt.Panel(12, 4.4f), SkyLifeArt.Poster(), board.Transform);
        poster.Transform.LocalPosition = new Vector3(0, 7.75f, 0);
        poster.AddComponent<NewBehaviourScript>().scrollSpeed = 0.06f;
        var ticker = Mesh(scene, "Hoarding_Ticker", SkyLifeArt.Panel(12, 1.5f), SkyLifeArt.Ticker(), board.Transform);
        ticker.Transform.LocalPosition = new Vector3(0, 4.65f, 0);
        ticker.AddComponent<ArrowOffSet>().scrollSpeed = 0.5f;
        var badge = Mesh(scene, "Hoarding_Star", SkyLifeArt.StarBadge(), new Material("badge") { Unlit = true, DoubleSided = true }, board.Transform);
        badge.Transform.LocalPosition = new Vector3(5.2f, 9.6f, -0.05f);
        badge.Transform.LocalScale = new Vector3(1.3f);
        badge.AddComponent<Scalling>();
    }

    /// <summary>Three sets of pennants between the roofs ahead, all hidden; the setting switches one on.</summary>
    private static void Festival(Scene scene, List<GameObject> ahead)
    {
        var festival = scene.Create("Festival");
        var front = new[] { new Vector3(-5.9f, Scenery.RoofTop + 2.2f, Eye.Z + 5.9f), new Vector3(5.9f, Scenery.RoofTop + 2.2f, Eye.Z + 5.9f) };
        var tops = ahead.Select(n => n.Transform.Position + new Vector3(0, 2.4f, 0)).ToList();
        var variants = new GameObject[SkyLifeArt.PennantSets.Length];
        for (int v = 0; v < variants.Length; v++)
        {
            var mb = new MeshBuilder();
            for (int i = 0; i + 1 < tops.Count; i++) SkyLifeArt.Pennants(mb, tops[i], tops[i + 1], v);
            foreach (var corner in front)
            {
                var nearest = tops.OrderBy(t => Vector3.Distance(t, corner)).FirstOrDefault(corner + new Vector3(0, 0, 20));
                SkyLifeArt.Pennants(mb, corner, nearest, v);
            }
            variants[v] = Mesh(scene, $"Festival_{v}", mb.Build($"pennants_{v}"), new Material($"pennants_{v}") { DoubleSided = true }, festival.Transform);
            variants[v].SetActive(false);
        }
        festival.AddComponent<Random_Environment>().All_Obj = variants;
    }
}
