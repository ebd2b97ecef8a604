using System.Globalization;
using System.Numerics;
using KiteDuel.Engine.Audio;
using KiteDuel.Engine.Core;
using KiteDuel.Engine.Input;
using KiteDuel.Engine.Storage;
using KiteDuel.Engine.UI;
using KiteDuel.Game.Foundation;
using KiteDuel.Game.Scenes;

namespace KiteDuel.Game.Tests.Audio;

/// <summary>A world with the audio manager on "SOUND", a loaded scene and a canvas, seeded with saved keys.</summary>
internal sealed class AudioFixture
{
    public World World { get; }
    public Scene Scene { get; }
    public Sound_Manager Sound { get; }
    public GameObject Canvas { get; }

    /// <param name="keys">"KEY=value" pairs separated by commas; keys ending in "VOLUME" are floats.</param>
    public AudioFixture(string keys = "")
    {
        World = new World(5, KeyValueStore.InMemory());
        _ = new UiSystem(World);
        Apply(World.Store, keys);
        Scene? s = null;
        World.Scenes.Register("T", x => s = x);
        World.Scenes.LoadNow("T");
        Scene = s!;
        Sound = World.CreateObject("SOUND", World.Persistent).AddComponent<Sound_Manager>();
        Canvas = Ui.CreateCanvas(Scene, "Canvas", 10);
        World.Frame(1 / 60.0); // the manager's start
    }

    public float Listener => AudioSystem.Of(World).ListenerVolume;

    public SettingsPanel Panel(SettingsScreen screen)
    {
        var p = SettingsPanel.Build(Canvas, screen);
        p.Setting_Can!.SetActive(true);
        return p;
    }

    public static void Apply(KeyValueStore store, string keys)
    {
        foreach (var (key, value) in Parse(keys))
            if (key.EndsWith("VOLUME", StringComparison.Ordinal)) store.SetFloat(key, value);
            else store.SetInt(key, (int)value);
    }

    public static IEnumerable<(string Key, float Value)> Parse(string keys) =>
        keys.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)
            .Select(kv => kv.Split('='))
            .Select(kv => (kv[0], float.Parse(kv[1], CultureInfo.InvariantCulture)));

    /// <summary>The saved value of a key as the settings use it.</summary>
    public float Saved(string key) => key.EndsWith("VOLUME", StringComparison.Ordinal) ? World.Store.GetFloat(key) : World.Store.GetInt(key);

    /// <summary>Presses at a fraction of a slider's width and lets go there, as a finger would.</summary>
    public void Drag(Slider slider, float fraction)
    {
        var r = slider.Rect.WorldRect;
        var start = new Vector2(r.X + r.Width * 0.5f, r.Y + r.Height / 2);
        var end = new Vector2(r.X + r.Width * fraction, start.Y);
        Touch(start, TouchPhase.Began);
        Touch(end, TouchPhase.Moved);
        Touch(end, TouchPhase.Ended);
    }

    public void Tap(GameObject target)
    {
        var c = target.GetComponent<RectTransform>()!.WorldRect.Center;
        Touch(c, TouchPhase.Began);
        Touch(c, TouchPhase.Ended);
    }

    private void Touch(Vector2 p, TouchPhase phase)
    {
        World.Input.BeginFrame();
        World.Input.AddTouch(new Touch(0, p, Vector2.Zero, phase));
        World.Frame(1 / 60.0);
    }
}
