using System.Text.Json;
using System.Text.Json.Nodes;
using KiteDuel.Engine.Core;
using KiteDuel.Engine.Driver;
using KiteDuel.Engine.Rendering;
using KiteDuel.Engine.Storage;
using KiteDuel.Game.Foundation;

namespace KiteDuel.Game.Tests.Home;

/// <summary>
/// The game's world with one extra scene, "CanvasTest", that holds a camera and the canvas under test, shown.
/// Commands go through the real driver protocol, headless, at the driver's fixed frame time, so a test reads
/// like a driver script. The scene exists only here; the game never registers it.
/// </summary>
public sealed class CanvasDriver : IDisposable
{
    public const string SceneName = "CanvasTest";
    private readonly StringWriter _answers = new();
    private readonly DriverSession _driver;

    public GameHost Host { get; }
    public World World => Host.World;
    public KeyValueStore Store => World.Store;
    public GameObject Canvas { get; private set; } = null!;
    public List<string> Log { get; } = new();

    public CanvasDriver(Func<Scene, GameObject> mount, int seed = 1, Action<KeyValueStore>? prefs = null)
    {
        var world = new World(seed, KeyValueStore.InMemory(), Log.Add);
        prefs?.Invoke(world.Store);
        KiteDuelGame.Install(world);
        world.Scenes.Register(SceneName, scene =>
        {
            scene.Create("Camera").AddComponent<Camera>();
            Canvas = mount(scene);
            Canvas.SetActive(true);
        });
        KiteDuelGame.AttachDevices(world, hasWindow: false);
        Host = new GameHost(world, new NullRenderer(), new FixedFrameClock(1 / 60.0));
        world.Scenes.LoadNow(SceneName);
        _driver = new DriverSession(Host, TextReader.Null, _answers, typeof(KiteDuelGame).Assembly, typeof(World).Assembly);
        Ok(new { cmd = "frames", n = 1 });
    }

    /// <summary>Sends one command and returns its answer.</summary>
    public JsonObject Send(object command)
    {
        _answers.GetStringBuilder().Clear();
        _driver.Serve(JsonSerializer.Serialize(command));
        var lines = _answers.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        return JsonNode.Parse(lines[^1])!.AsObject();
    }

    public JsonObject Ok(object command)
    {
        var a = Send(command);
        Assert.True(a["ok"]!.GetValue<bool>(), $"{JsonSerializer.Serialize(command)} -> {a.ToJsonString()}");
        return a;
    }

    public void Run(double seconds) => Ok(new { cmd = "run", seconds });
    /// <summary>Presses a button as a player would, then lets a frame pass so the screen answers.</summary>
    public void Click(string name)
    {
        Ok(new { cmd = "click", @object = name });
        Ok(new { cmd = "frames", n = 1 });
    }
    public bool CanClick(string name) => Send(new { cmd = "click", @object = name })["ok"]!.GetValue<bool>();
    public string Text(string name) => Ok(new { cmd = "text", @object = name })["text"]!.GetValue<string>();
    public bool Active(string name) => Ok(new { cmd = "active", @object = name })["active"]!.GetValue<bool>();
    /// <summary>A saved whole number; an absent key reads as 0, as the game reads it.</summary>
    public int Pref(string key) => Ok(new { cmd = "pref", get = key })["value"]?.GetValue<int>() ?? 0;
    public T Get<T>(string type, string field) => Ok(new { cmd = "get", type, field })["value"]!.GetValue<T>();
    public void SetPref(string key, int value) => Ok(new { cmd = "pref", set = key, @int = value });

    public void Dispose()
    {
        Host.Dispose();
        Store.Dispose();
    }
}
