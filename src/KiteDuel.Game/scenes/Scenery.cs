using System.Numerics;
using KiteDuel.Engine.Core;
using KiteDuel.Engine.Physics;
using KiteDuel.Engine.Rendering;
using KiteDuel.Game.Art;

using KiteDuel.Game.Platform;

namespace KiteDuel.Game.Scenes;

/// <summary>
/// The open sky over the city that every match shares: sky and sun, drifting clouds, the field far below
/// (tagged "Ground"), the player's rooftop, neighbouring roofs and a skyline on the horizon.
/// </summary>
public static class Scenery
{
    /// <summary>Height of the roof under the player's feet; the eye is at 0.</summary>
    public const float RoofTop = -1.6f;
    /// <summary>Height of the field below the houses.</summary>
    public const float FieldHeight = -12f;
    public const float SunDistance = 900f;

    /// <summary>The times of day a match can be flown in; the play area switches one on at random.</summary>
    public static readonly IReadOnlyList<(string Name, SceneEnvironment Look)> TimesOfDay =
    [
        ("Noon", new SceneEnvironment
        {
            SkyTop = new Color(52, 120, 214), SkyHorizon = new Color(206, 226, 244),
            SunDirection = Vector3.Normalize(new Vector3(-0.35f, -0.55f, 0.75f)), SunColor = new Color(255, 240, 214),
            Ambient = new Color(150, 160, 182), FogColor = new Color(206, 222, 238), FogStart = 120, FogEnd = 1100,
        }),
        ("Morning", new SceneEnvironment
        {
            SkyTop = new Color(86, 148, 222), SkyHorizon = new Color(248, 222, 196),
            SunDirection = Vector3.Normalize(new Vector3(-0.5f, -0.35f, 0.8f)), SunColor = new Color(255, 226, 190),
            Ambient = new Color(158, 156, 170), FogColor = new Color(240, 220, 204), FogStart = 110, FogEnd = 1000,
        }),
        ("GoldenHour", new SceneEnvironment
        {
            SkyTop = new Color(64, 92, 170), SkyHorizon = new Color(255, 190, 132),
            SunDirection = Vector3.Normalize(new Vector3(-0.3f, -0.22f, 0.92f)), SunColor = new Color(255, 206, 150),
            Ambient = new Color(150, 132, 140), FogColor = new Color(250, 196, 150), FogStart = 100, FogEnd = 950,
        }),
    ];

    /// <summary>
    /// Where the sun's disc hangs in the sky, seen from the roof: ahead of the player, where the kites fly, while
    /// its light falls from over the player's shoulder, so the houses and roofs the player looks at are lit.
    /// </summary>
    public static Vector3 SunDisc(SceneEnvironment look)
    {
        var d = Vector3.Normalize(look.SunDirection);
        return new Vector3(-d.X, -d.Y, d.Z);
    }

    /// <summary>Builds the scenery and returns the time-of-day set-ups (all off; the first look applies until one is switched on).</summary>
    /// <param name="roofLevelNear">Places whose neighbouring house stands as high as the player's own roof (someone flies from there).</param>
    public static GameObject[] Build(Scene scene, IReadOnlyList<Vector3>? roofLevelNear = null)
    {
        var world = scene.World;
        world.AddService(TimesOfDay[0].Look);
        var looks = new GameObject[TimesOfDay.Count];
        for (int i = 0; i < looks.Length; i++)
        {
            looks[i] = scene.Create("TimeOfDay_" + TimesOfDay[i].Name);
            looks[i].AddComponent<TimeOfDay>().Look = TimesOfDay[i].Look;
            looks[i].SetActive(false);
        }

        var sun = scene.Create("Sun");
        sun.Transform.Position = SunDisc(TimesOfDay[0].Look) * SunDistance;
        var sunBoard = sun.AddComponent<Billboard>();
        sunBoard.Texture = SceneryArt.Sun();
        sunBoard.Width = sunBoard.Height = 190;
        sunBoard.Background = true;

        var rng = new Random(20261223); // the sky looks the same every match; the game's own RNG stays untouched
        // Three skies of clouds; the turning sky switches one on. Each covers no more sky than the first, so no
        // sky costs more to draw.
        var skies = new[]
        {
            CloudVault(scene, "Clouds", rng, 18, 110, 270, 200),
            CloudVault(scene, "Clouds_Busy", new Random(7103), 26, 90, 190, 215),
            CloudVault(scene, "Clouds_High", new Random(4410), 10, 170, 290, 150),
        };

        var field = scene.Create("Field");
        field.Tag = "Ground";
        field.Transform.Position = new Vector3(0, FieldHeight, 0);
        var fieldMesh = new MeshBuilder().AddRect(Vector3.Zero, new Vector3(3000, 0, 0), new Vector3(0, 0, 3000)).Build("field");
        var grass = SceneryArt.Grass();
        field.AddComponent<MeshRenderer>().Material = new Material("field", Color.White, grass) { TextureScale = new Vector2(120, 120) };
        field.GetComponent<MeshRenderer>()!.Mesh = fieldMesh;
        field.GetComponent<MeshRenderer>()!.DrawOrder = 1; // under everything: drawn last, its hidden part is skipped
        var fieldBox = field.AddComponent<Collider>();
        fieldBox.Size = new Vector3(3000, 1, 3000);
        fieldBox.Center = new Vector3(0, -0.5f, 0);

        var roof = scene.Create("Rooftop");
        roof.Tag = "Ground";
        roof.Transform.Position = new Vector3(0, RoofTop, PlayerRig.EyePosition.Z);
        var roofRenderer = roof.AddComponent<MeshRenderer>();
        roofRenderer.Mesh = SceneryArt.Rooftop();
        roofRenderer.Material = SceneryArt.RooftopMaterial();
        var roofBox = roof.AddComponent<Collider>();
        roofBox.Size = new Vector3(12, 0.4f, 12);
        roofBox.Center = new Vector3(0, -0.2f, 0);

        // Neighbouring houses: the same kind of roof a storey or two lower, turned this way and that.
        for (int i = 0; i < 10; i++)
        {
            float a = (i / 10f) * MathF.PI * 2 + (float)rng.NextDouble() * 0.4f;
            float d = 26 + (float)rng.NextDouble() * 34;
            var n = scene.Create($"NeighbourRoof_{i}");
            var at = new Vector3(MathF.Sin(a) * d, RoofTop - 3 - (float)rng.NextDouble() * 6, MathF.Cos(a) * d + PlayerRig.EyePosition.Z);
            if (roofLevelNear?.Any(p => MathF.Sqrt((p.X - at.X) * (p.X - at.X) + (p.Z - at.Z) * (p.Z - at.Z)) < ComputerKites.RoofClearance) == true)
                at.Y = RoofTop;
            n.Transform.Position = at;
            n.Transform.EulerAngles = new Vector3(0, (float)rng.NextDouble() * 360, 0);
            var r = n.AddComponent<MeshRenderer>();
            r.Mesh = SceneryArt.NeighbourRooftop();
            r.Material = SceneryArt.RooftopMaterial();
        }

        var city = scene.Create("City");
        // Seven stretches of skyline, fronts turned to the player, meeting at the corners: few enough
        // triangles for a software renderer, big enough to close the horizon.
        for (int i = 0; i < CityBlocks; i++)
        {
            var block = scene.Create($"CityBlock_{i}", city.Transform);
            float a = i / (float)CityBlocks * MathF.PI * 2;
            block.Transform.Position = new Vector3(MathF.Sin(a) * 330, FieldHeight, MathF.Cos(a) * 330);
            block.Transform.EulerAngles = new Vector3(0, a * 180 / MathF.PI, 0);
            block.Transform.LocalScale = new Vector3(3.6f, 2.6f, 3.6f);
            var r = block.AddComponent<MeshRenderer>();
            r.Mesh = SceneryArt.CityBlock(i);
            r.Material = SceneryArt.CityMaterial();
        }
        SceneryLife.Build(scene, skies);
        LessAtLowerQuality(scene, skies, city);
        return looks;
    }

    /// <summary>
    /// What the lower graphics qualities leave out: MEDIUM a third of the clouds, the lanterns, the plane and the
    /// pennants; LOW two thirds of the clouds, the far city as its plain skyline (the same buildings in their
    /// colours, without painted windows and roof clutter), the houses around without the small things on their
    /// roofs, and the player's reel as the simpler one the computer flyers hold.
    /// </summary>
    private static void LessAtLowerQuality(Scene scene, GameObject[] skies, GameObject city)
    {
        var details = QualityDetails.For(scene);
        foreach (var sky in skies)
            for (int i = 0; i < sky.Transform.ChildCount; i++)
                details.ShowFrom(sky.Transform.GetChild(i).GameObject, (i % 3) switch { 0 => QualityLevel.Low, 1 => QualityLevel.Medium, _ => QualityLevel.High });
        foreach (var name in new[] { "SkyLanterns", "PlaneRoute", "Festival" })
            if (scene.Objects.FirstOrDefault(o => o.Name == name) is { } life) details.ShowFrom(life, QualityLevel.High);
        var blocks = city.Transform.Children.Select(c => c.GameObject.GetComponent<MeshRenderer>()).OfType<MeshRenderer>().ToList();
        details.Add(level =>
        {
            var material = level == QualityLevel.Low ? SceneryArt.CityPlainMaterial() : SceneryArt.CityMaterial();
            foreach (var block in blocks) block.Material = material;
        });
        for (int i = 0; i < CityBlocks; i++)
        {
            int seed = i;
            details.PlainerAtLow(SceneryArt.CityBlock(seed), () => SceneryArt.CityBlockPlain(seed));
        }
        // The houses around, the computer flyers' among them.
        details.PlainerAtLow(SceneryArt.NeighbourRooftop(), SceneryArt.PlainNeighbourRooftop);
        details.PlainerAtLow(ReelArt.ReelMesh(), ReelArt.DistantReelMesh);
    }

    private const int CityBlocks = 7;

    /// <summary>The scenery's own pictures and meshes, each a job that paints it into the art cache.</summary>
    internal static IEnumerable<Action> Pictures() =>
    [
        () => SceneryArt.Grass(), () => SceneryArt.Rooftop(), () => SceneryArt.NeighbourRooftop(),
        () => SceneryArt.RooftopMaterial(), () => SceneryArt.CityMaterial(), () => SceneryArt.Bird(),
        .. Enumerable.Range(0, CityBlocks).Select(i => (Action)(() => SceneryArt.CityBlock(i))),
    ];

    /// <summary>A ring of drifting clouds round the sky, <paramref name="count"/> of them, widths and opacity in the ranges given.</summary>
    private static GameObject CloudVault(Scene scene, string name, Random rng, int count, float minWidth, float maxWidth, int minAlpha)
    {
        var clouds = scene.Create(name);
        for (int i = 0; i < count; i++)
        {
            var c = scene.Create($"{name}_{i}", clouds.Transform);
            float angle = (float)(rng.NextDouble() * 1.6 - 0.8) * MathF.PI;
            float dist = 260 + (float)rng.NextDouble() * 520;
            c.Transform.Position = new Vector3(MathF.Sin(angle) * dist, 45 + (float)rng.NextDouble() * 150, MathF.Cos(angle) * dist);
            var b = c.AddComponent<Billboard>();
            b.Texture = SceneryArt.Cloud(i % SceneryArt.CloudCount);
            float w = minWidth + (float)rng.NextDouble() * (maxWidth - minWidth);
            b.Width = w; b.Height = w * 0.5f;
            b.Color = new Color(255, 255, 255, (byte)(minAlpha + rng.Next(255 - minAlpha)));
            c.AddComponent<CloudDrift>().Speed = 1.5f + (float)rng.NextDouble() * 2.5f;
        }
        return clouds;
    }
}

/// <summary>Switched on, it gives the scene its sky, sun and haze.</summary>
public sealed class TimeOfDay : Behaviour
{
    public SceneEnvironment? Look;

    protected override void OnEnable()
    {
        if (Look == null) return;
        World.AddService(Look);
        if (World.Find("Sun") is { } sun) sun.Transform.Position = Scenery.SunDisc(Look) * Scenery.SunDistance;
    }
}

/// <summary>Clouds creep along with the wind and come round again.</summary>
public sealed class CloudDrift : Behaviour
{
    public float Speed = 2f;

    protected override void Update()
    {
        var p = Transform.Position;
        p.X += Speed * Time.DeltaTime;
        if (p.X > 900) p.X = -900;
        Transform.Position = p;
    }
}
