using System.Numerics;
using KiteDuel.Engine.Core;
using KiteDuel.Engine.Rendering;
using KiteDuel.Engine.UI;
using KiteDuel.Game.Art;
using KiteDuel.Game.Foundation;
using static KiteDuel.Game.Scenes.Ui;

namespace KiteDuel.Game.Scenes;

/// <summary>
/// The scene "Loading": a painted evening sky with a few kites, the game's name, a tip, and the progress bar
/// with its counter. Its router picks the next scene from the saved flags.
/// </summary>
public static class LoadingScene
{
    private static readonly Color Track = new(12, 18, 40, 220);

    private static readonly (int Kite, Vector2 At, float Size)[] Kites = [(3, new(-560, 250), 190), (7, new(620, 330), 150), (12, new(-180, 390), 120)];

    /// <summary>The scene's pictures for kite collection <paramref name="set"/>, each a job that paints it.</summary>
    internal static IEnumerable<Action> Pictures(int set) =>
    [
        .. Kites.Select(k => (Action)(() => Home.HomeScreenArt.KiteSticker(set, k.Kite))),
        () => SceneryArt.SkyGradient(), () => SceneryArt.Sun(), () => UiArt.HealthBarFill(),
        .. Enumerable.Range(0, SceneryArt.CloudCount).Select(i => (Action)(() => SceneryArt.Cloud(i))),
    ];

    /// <summary>The collection whose kites the scene shows.</summary>
    internal static int KiteSet(KiteDuel.Engine.Storage.KeyValueStore store) => Math.Clamp(store.Get(SavedKeys.IND_PAK_MODE_SELECT), 1, 2);

    public static void Build(Scene scene)
    {
        PlayAreaScene.EnsureAudioManager(scene.World);
        int set = KiteSet(scene.World.Store);
        // The first screen of the game: its pictures are painted side by side, before anything is laid out
        // (most are ready already, painted ahead from the start of the process).
        Parallel.Invoke([.. Pictures(set)]);
        var canvas = CreateCanvas(scene, "Loading_Can");
        var skyNode = Node(canvas, "Loading_Sky", Center, Vector2.Zero, Vector2.Zero);
        skyNode.GetComponent<RectTransform>()!.Stretch(); // the whole window, however wide
        var sky = skyNode.AddComponent<Image>();
        sky.Texture = SceneryArt.SkyGradient();
        sky.RaycastTarget = false;
        Picture(canvas, "Loading_Sun", SceneryArt.Sun(), Center, new(520, 160), new(420, 420));
        for (int i = 0; i < 4; i++)
            Picture(canvas, $"Loading_Cloud_{i}", SceneryArt.Cloud(i), Center, new(-700 + i * 470, 260 - (i % 2) * 120), new(420, 210),
                new Color(255, 255, 255, 220));
        // Kites of the chosen collection climb the sky.
        foreach (var (k, at, size) in Kites)
            Picture(canvas, $"Loading_Kite_{k}", Home.HomeScreenArt.KiteSticker(set, k), Center, at, new(size, size));

        var title = Label(canvas, "Loading_Title", "KITE DUEL", 150, Center, new(0, 40), new(1400, 190), TextAnchor.MiddleCenter, Gold);
        title.Outline = new Color(70, 24, 0, 235);
        var tip = Label(canvas, "Loading_Tip", "", 40, BottomCenter, new(0, 250), new(1500, 60), TextAnchor.MiddleCenter, Cream);
        Lauguage_script.Attach(tip, "Tap faster than your rival when the strings cross!",
            "Ketuk lebih cepat dari lawanmu saat benang bersilangan!");

        var bar = Panel(canvas, "Loading_Slider", BottomCenter, new(0, 140), new(1100, 56), Track);
        var slider = bar.GameObject.AddComponent<Slider>();
        slider.Interactable = false; // a progress bar, not a control
        slider.MaxValue = Loading_Script.LastStep;
        var fill = Node(bar.GameObject, "Loading_Slider_Fill", Center, Vector2.Zero, new(1088, 44)).AddComponent<Image>();
        fill.Texture = UiArt.HealthBarFill();
        fill.Color = Saffron;
        fill.RaycastTarget = false;
        slider.Fill = fill;
        var count = Label(canvas, "Count_TXT", "0%", 48, BottomCenter, new(0, 60), new(300, 64), TextAnchor.MiddleCenter, Color.White);
        var status = Label(canvas, "Loading_Status_TXT", "", 40, BottomCenter, new(0, 320), new(1500, 60), TextAnchor.MiddleCenter, Gold);

        var router = scene.Create("Loading_Script").AddComponent<Loading_Script>();
        router.Loading_Slider = slider;
        router.Count_TXT = count;
        router.Status_TXT = status;
    }
}
