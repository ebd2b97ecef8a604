using System.Numerics;
using KiteDuel.Engine.Core;
using KiteDuel.Engine.Rendering;
using KiteDuel.Engine.UI;
using KiteDuel.Game.Scenes;

namespace KiteDuel.Game.Platform;

/// <summary>
/// Short notes near the bottom of the screen ("Copied to the clipboard"), on a canvas above everything else.
/// Each stays for two seconds of real time and fades out; at most three are shown, newest at the bottom.
/// They never take touches.
/// </summary>
public sealed class Toasts : Behaviour
{
    public const int CanvasOrder = 1000;
    public const float ShowSeconds = 2f;
    public const float FadeSeconds = 0.4f;
    public const int MaxShown = 3;
    private const float FontSize = 36f;

    private static readonly Color Fill = new(18, 28, 58, 230);
    private static readonly Color Ink = Ui.Cream;

    private sealed class Entry(GameObject root, Image panel, Text label)
    {
        public GameObject Root = root;
        public Image Panel = panel;
        public Text Label = label;
        public float Age;
    }

    private readonly List<Entry> _entries = new();
    private int _made;

    /// <summary>The texts on screen now, oldest first.</summary>
    public IReadOnlyList<string> Shown => _entries.Select(e => e.Label.Content).ToArray();

    public static Toasts Create(World world)
    {
        var canvas = Ui.CreateCanvas(world.Persistent, "Toast_Can", CanvasOrder);
        world.DontDestroyOnLoad(canvas);
        return canvas.AddComponent<Toasts>();
    }

    /// <summary>Shows a toast in this world, or only logs it when the world has no toast canvas.</summary>
    public static void Show(World world, string text)
    {
        if (world.Single<Toasts>() is { } t) t.Show(text);
        else world.Log("Toast: " + text);
    }

    protected override void Awake()
    {
        if (!World.ClaimSingle(this)) { Destroy(GameObject); return; }
    }

    protected override void OnDestroy()
    {
        World.ReleaseSingle(this);
    }

    public void Show(string text)
    {
        World.Log("Toast: " + text);
        // The same note again only keeps the newest one up longer.
        if (_entries.Count > 0 && _entries[^1].Label.Content == text) { _entries[^1].Age = 0; return; }
        while (_entries.Count >= MaxShown) Remove(_entries[0]);

        float width = World.Service<UiSystem>()?.Measurer.Measure(text, FontSize).X ?? text.Length * FontSize * 0.55f;
        var size = new Vector2(Math.Clamp(width + 90, 360, 1500), 80);
        var panel = Ui.Panel(GameObject, "Toast_" + (++_made), Ui.TopCenter, default, size, Fill, Ui.TopCenter);
        panel.RaycastTarget = false;
        var label = Ui.Label(panel.GameObject, "Toast_TXT", text, FontSize, Ui.Center, default, size - new Vector2(60, 16), color: Ink);
        _entries.Add(new Entry(panel.GameObject, panel, label));
        Layout();
    }

    protected override void Update()
    {
        // Real time: a toast fades on schedule even while the game's clock is stopped.
        float dt = Time.UnscaledDeltaTime;
        foreach (var e in _entries.ToArray())
        {
            e.Age += dt;
            if (e.Age >= ShowSeconds + FadeSeconds) { Remove(e); continue; }
            float a = e.Age <= ShowSeconds ? 1f : 1f - (e.Age - ShowSeconds) / FadeSeconds;
            e.Panel.Color = Fill.WithAlpha((byte)(Fill.A * a));
            e.Label.Color = Ink.WithAlpha((byte)(255 * a));
            e.Label.Outline = new Color(10, 14, 30, (byte)(200 * a));
        }
        Layout();
    }

    private void Layout()
    {
        // At the top of the window: the cards keep their buttons at the bottom, and a note must not cover them.
        for (int i = 0; i < _entries.Count; i++)
        {
            int fromNewest = _entries.Count - 1 - i;
            _entries[i].Panel.Rect.AnchoredPosition = new Vector2(0, -24 - fromNewest * 94);
        }
    }

    private void Remove(Entry e)
    {
        _entries.Remove(e);
        e.Root.SetActive(false);
        Destroy(e.Root);
    }
}
