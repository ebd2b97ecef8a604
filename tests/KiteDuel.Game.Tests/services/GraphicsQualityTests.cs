using System.Numerics;
using KiteDuel.Engine.Core;
using KiteDuel.Engine.Rendering;
using KiteDuel.Engine.Storage;
using KiteDuel.Engine.UI;
using KiteDuel.Game.Art;
using KiteDuel.Game.Foundation;
using KiteDuel.Game.Platform;

namespace KiteDuel.Game.Tests.Services;

/// <summary>The display tab's graphics quality: what each level draws, what is saved, and AUTO stepping down.</summary>
public class GraphicsQualityTests
{
    private static (World World, FakeWindow Window) Game(KeyValueStore store, string scene, bool realTime = false)
    {
        var world = new World(1, store);
        KiteDuelGame.Install(world, GameSettings.Read(new CommandLineSettings { RealTime = realTime }, store, world.Log));
        var window = new FakeWindow();
        world.AddService<IRenderer>(window);
        world.Scenes.LoadNow(scene);
        world.Frame(1 / 60.0);
        world.Frame(1 / 60.0);
        return (world, window);
    }

    /// <summary>Triangles of the meshes the scene would draw.</summary>
    private static int Triangles(World world) =>
        world.AllObjects().Where(o => o.ActiveInHierarchy).Sum(o => o.GetComponent<MeshRenderer>() is { Visible: true, Mesh: { } m } ? m.TriangleCount : 0);

    private static int CloudsShown(World world) => world.AllObjects().Count(o => o.Name.StartsWith("Clouds_", StringComparison.Ordinal) && o.Name.Contains('_') && char.IsDigit(o.Name[^1]) && o.ActiveInHierarchy);

    [Fact]
    public void In_Indonesian_the_quality_buttons_and_the_line_that_names_the_level_speak_Indonesian()
    {
        var store = KeyValueStore.InMemory();
        var (world, _) = Game(store, SceneNames.HomeScreen);
        store.SetInt("SELECTED_LAUNGUAGE", 1); // the dialog is built hidden: its labels take the language when shown
        world.Find("Setting_Dialog_Obj")!.SetActive(true);
        world.Find("Setting_Tab_Display_Page")!.SetActive(true);
        world.Frame(1 / 60.0);
        string Caption(string level) => world.Find($"BT_Display_Quality_{level}_TXT")!.GetComponent<Text>()!.Content;
        Assert.Equal(["TINGGI", "SEDANG", "RENDAH", "OTOMATIS"], new[] { "HIGH", "MEDIUM", "LOW", "AUTO" }.Select(Caption));
        Assert.EndsWith("GRAFIS TINGGI", world.Find("Display_Now_TXT")!.GetComponent<Text>()!.Content);
    }

    [Fact]
    public void Each_level_from_the_display_tab_draws_less_and_is_kept_for_the_next_start()
    {
        var store = KeyValueStore.InMemory();
        var (world, window) = Game(store, SceneNames.HomeScreen);
        world.Find("Setting_Dialog_Obj")!.SetActive(true);
        world.Find("Setting_Tab_Display_Page")!.SetActive(true);
        world.Frame(1 / 60.0);
        bool Press(string name) => world.Find(name)!.GetComponent<Button>()!.Click();
        var city = world.Find("CityBlock_0")!.GetComponent<MeshRenderer>()!;

        var pulse = world.Find("BT_FreeCoin_3")!.GetComponent<KiteDuel.Game.Home.ButtonPulse>()!;
        pulse.Play();
        var swelled = new List<bool>();

        var seen = new List<(float Scale, bool Blend, int Clouds, bool Lanterns, bool PlainCity, int Triangles)>();
        foreach (var level in new[] { "HIGH", "MEDIUM", "LOW" })
        {
            Assert.True(Press("BT_Display_Quality_" + level));
            float largest = 0;
            for (int f = 0; f < 70; f++) // over a whole pulse
            {
                world.Frame(1 / 60.0);
                largest = MathF.Max(largest, pulse.Transform.LocalScale.X);
            }
            swelled.Add(largest > 1.03f);
            seen.Add((window.SceneScale, window.BlendMipmaps, CloudsShown(world), world.Find("SkyLanterns")!.ActiveSelf, city.Material == SceneryArt.CityPlainMaterial(), Triangles(world)));
        }
        Assert.Equal([1f, 1f, 0.5f], seen.Select(s => s.Scale));
        Assert.Equal([true, false, false], seen.Select(s => s.Blend));
        Assert.True(seen[0].Clouds > seen[1].Clouds && seen[1].Clouds > seen[2].Clouds && seen[2].Clouds > 0, string.Join(", ", seen));
        Assert.Equal([true, false, false], seen.Select(s => s.Lanterns));
        Assert.Equal([false, false, true], seen.Select(s => s.PlainCity));
        Assert.Equal([true, true, false], swelled); // LOW holds the free button still
        // LOW's plainer city and roofs: well under MEDIUM's triangles.
        Assert.True(seen[2].Triangles < seen[1].Triangles * 0.6, string.Join(", ", seen));
        Assert.Equal((int)QualitySetting.Low, store.Get(SavedKeys.DISPLAY_QUALITY));

        // The next start draws at the saved level from its first frame.
        world.Shutdown();
        var (again, window2) = Game(store, SceneNames.HomeScreen);
        Assert.Equal(QualityLevel.Low, GraphicsQuality.Current(again));
        Assert.Equal(0.5f, window2.SceneScale);
        Assert.False(again.Find("SkyLanterns")!.ActiveSelf);
        // And back at HIGH, the full meshes again.
        again.Single<GraphicsQuality>()!.Choose(QualitySetting.High);
        again.Frame(1 / 60.0);
        Assert.Equal(seen[0].Triangles, Triangles(again));
    }

    [Fact]
    public void Auto_steps_down_in_slow_play_with_a_toast_and_a_chosen_level_sets_it_back()
    {
        var store = KeyValueStore.InMemory();
        store.SetInt("MODE_SELECT", 1);
        store.SetInt("FirstTime_Tutorial_Open", 100);
        var (world, window) = Game(store, SceneNames.PlayArea, realTime: true);
        var quality = world.Single<GraphicsQuality>()!;
        Assert.Equal((QualitySetting.Auto, QualityLevel.High), (quality.Setting, quality.Level));
        double now = 0, frame = 0.030; // 33 frames a second
        quality.RealSeconds = () => now;
        void Play(double seconds)
        {
            for (double t = 0; t < seconds; t += frame)
            {
                now += frame;
                if (world.Find("Sponsor_Skip_BT")?.GetComponent<Button>() is { IsClickable: true } skip) skip.Click();
                world.Frame(1 / 60.0);
            }
        }

        Play(1.5);
        Assert.Equal(QualityLevel.High, quality.Level); // a moment of slowness is not enough
        Play(7);
        Assert.Equal(QualityLevel.Medium, quality.Level);
        Assert.False(world.Find("SkyLanterns")!.ActiveSelf);
        Assert.Contains(world.Single<Toasts>()!.Shown, t => t.Contains("MEDIUM", StringComparison.Ordinal));
        Play(8);
        Assert.Equal(QualityLevel.Low, quality.Level);

        quality.Choose(QualitySetting.High); // the player sets it back; it stays
        Play(8);
        Assert.Equal((QualitySetting.High, QualityLevel.High), (quality.Setting, quality.Level));

        quality.Choose(QualitySetting.Auto); // fast play never steps down
        frame = 0.012;
        Play(12);
        Assert.Equal(QualityLevel.High, quality.Level);
    }

    [Theory]
    // milliseconds of most frames, a stall every this many frames (0: none), seconds played, steps down
    [InlineData(30, 0, 8, 1)]
    [InlineData(30, 0, 16, 2)]
    [InlineData(18, 0, 20, 0)]      // 55 frames a second is fine
    [InlineData(12, 30, 20, 0)]     // quick frames with a 250 ms stall twice a second: the median stays quick
    [InlineData(30, 0, 6.9, 0)]     // not yet a full window after the settling moment
    public void Auto_judges_windows_of_play_by_their_median_frame(double ms, int stallEvery, double seconds, int steps)
    {
        var watch = new AutoQualityWatch();
        int slow = 0, n = 0;
        for (double t = 0; t < seconds; n++)
        {
            double f = stallEvery > 0 && n % stallEvery == stallEvery - 1 ? 0.25 : ms / 1000;
            t += f;
            if (watch.Add(f)) slow++;
        }
        Assert.Equal(steps, slow);
    }
}
