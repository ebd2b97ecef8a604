using System.Numerics;
using KiteDuel.Engine.Core;
using KiteDuel.Engine.Input;
using KiteDuel.Engine.Storage;
using KiteDuel.Engine.UI;
using KiteDuel.Game.Home;
using KiteDuel.Game.Scenes;

namespace KiteDuel.Game.Tests.Shop;

/// <summary>Stands in for the home screen: records the inventory's calls and switches pages as the home screen does.</summary>
public sealed class HomeScreen : Behaviour, KiteDuel.Game.Services.IShopHost
{
    public readonly List<string> Calls = new();

    public void BT_KiteSelect_Back() => Calls.Add(nameof(BT_KiteSelect_Back));
    public void BT_Quick_Mode() => Calls.Add(nameof(BT_Quick_Mode));
    public void BT_KiteSelect_NEXT() => Calls.Add(nameof(BT_KiteSelect_NEXT));

    public void ChangePanel(int no)
    {
        Calls.Add($"ChangePanel({no})");
        var shop = World.FindBehaviour<Kite_Buy_Select>()!;
        var (show, hide) = no == 0 ? ("KitePanel", "ReelPanel") : ("ReelPanel", "KitePanel");
        World.Find(hide)!.SetActive(false);
        World.Find(show)!.SetActive(true);
        World.Find(show)!.Transform.LocalScale = Vector3.One;
        shop.Kite_reel_Scroll_Index = no + 1;
        shop.Selected_Kite_Reel_Animation();
    }
}

/// <summary>
/// A world with a first-run store (500 coins, set 1, item 1 of each kind owned and selected) and a scene that
/// holds the shown inventory canvas and, unless told otherwise, a stand-in home screen.
/// </summary>
public sealed class ShopFixture
{
    public const string SceneName = "ShopTest";

    public World World { get; }
    public List<string> Log { get; } = new();
    public GameObject Canvas { get; private set; } = null!;
    public Kite_Buy_Select Shop => World.FindBehaviour<Kite_Buy_Select>()!;
    public HomeScreen? Home => World.FindBehaviour<HomeScreen>();

    public ShopFixture(string keys = "", bool withHome = true, bool shown = true)
    {
        World = new World(1, KeyValueStore.InMemory(), Log.Add);
        Seed(World.Store, keys);
        _ = new UiSystem(World);
        World.Scenes.Register(SceneName, s => Canvas = new SceneBuilder().Register(s, withHome, shown));
        World.Scenes.LoadNow(SceneName);
        if (shown) Frames(2);
    }

    /// <summary>The test scene: the shown inventory and, if asked, the stand-in home screen. The driver run uses it too.</summary>
    public sealed class SceneBuilder
    {
        public GameObject Register(Scene s, bool withHome, bool shown = true)
        {
            var canvas = InventoryCanvas.Build(s);
            canvas.SetActive(shown);
            if (withHome) s.Create("Main Camera").AddComponent<HomeScreen>();
            return canvas;
        }
    }

    public static void Seed(KeyValueStore store, string keys)
    {
        store.SetInt("IND_PAK_MODE_SELECT", 1);
        store.SetInt("TOTAL_COIN", 500);
        foreach (var m in new[] { 1, 2 })
        {
            store.SetInt($"KITE_1_MODE_{m}_BUY", 1);
            store.SetInt($"REEL_1_MODE_{m}_BUY", 1);
            store.SetInt($"Selected_Kite_MODE_{m}", 1);
            store.SetInt($"Selected_Reel_MODE_{m}", 1);
        }
        foreach (var pair in keys.Split(',', StringSplitOptions.RemoveEmptyEntries))
        {
            var kv = pair.Split('=');
            store.SetInt(kv[0], int.Parse(kv[1], System.Globalization.CultureInfo.InvariantCulture));
        }
    }

    public void Frames(int n)
    {
        for (int i = 0; i < n; i++) World.Frame(1 / 60.0);
    }

    public GameObject Object(string name) =>
        Canvas.GetComponentsInChildren<RectTransform>(includeInactive: true).Select(t => t.GameObject).FirstOrDefault(g => g.Name == name)
        ?? throw new InvalidOperationException($"no object '{name}' in the inventory");

    public bool Shown(string name) => Object(name).ActiveInHierarchy;

    /// <summary>Presses and releases at the middle of a widget, as a finger would.</summary>
    public void Tap(string name)
    {
        var c = Object(name).GetComponent<RectTransform>()!.WorldRect.Center;
        foreach (var phase in new[] { TouchPhase.Began, TouchPhase.Ended })
        {
            World.Input.BeginFrame();
            World.Input.AddTouch(new Touch(0, c, Vector2.Zero, phase));
            World.Frame(1 / 60.0);
        }
    }

    public int Pref(string key) => World.Store.GetInt(key);
}
