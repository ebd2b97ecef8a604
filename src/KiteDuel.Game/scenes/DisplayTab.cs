using System.Globalization;
using System.Numerics;
using KiteDuel.Engine.Core;
using KiteDuel.Engine.Rendering;
using KiteDuel.Engine.UI;
using KiteDuel.Game.Foundation;
using KiteDuel.Game.Platform;
using static KiteDuel.Game.Scenes.Ui;

namespace KiteDuel.Game.Scenes;

/// <summary>
/// The settings' display tab: a row of window sizes, fullscreen at the monitor's own size, vsync, and the
/// graphics quality. A choice is saved and put on the window at once; the next start opens the window the same
/// way. Without a window (a headless run) the choice is only saved.
/// </summary>
public sealed class DisplayTab : Behaviour
{
    private static readonly Color Chosen = new(255, 153, 51), Idle = new(52, 73, 120);
    private static readonly Color Caption = new(190, 214, 255);

    private readonly List<(Button Button, int Width, int Height)> _sizes = new();
    private readonly List<(Button Button, QualitySetting Setting)> _qualities = new();
    private readonly List<(Button Button, int Percent)> _uiScales = new();
    private Button? _fullscreen, _vsync;
    private Text? _now, _note;

    /// <summary>What the tab shows and saves.</summary>
    public DisplayChoice Choice { get; private set; } = DisplayChoice.Default;

    /// <summary>
    /// Looked up on each use. Null when no renderer is registered or the renderer has no window
    /// settings, and callers must handle that.
    /// </summary>
    private IWindowSettings? Window => World.Service<IRenderer>() as IWindowSettings;

    /// <summary>Builds the tab filling <paramref name="parent"/> (1460x770 canvas pixels look right).</summary>
    public static DisplayTab Build(GameObject parent)
    {
        var root = Node(parent, "Display_Tab", Center, Vector2.Zero, Vector2.Zero);
        root.GetComponent<RectTransform>()!.Stretch();
        var tab = root.AddComponent<DisplayTab>();

        RowCaption(root, "Display_Size_Caption", "WINDOW SIZE", "UKURAN JENDELA", -10);
        var presets = DisplayChoice.Presets;
        for (int i = 0; i < presets.Count; i++)
        {
            var (w, h) = presets[i];
            float x = (i - (presets.Count - 1) / 2f) * 330;
            string text = $"{w} x {h}";
            var b = CreateButton(root, $"BT_Display_{w}x{h}", TopCenter, new(x, -80), new(300, 100), Idle, text, null, () => tab.PickSize(w, h), 40);
            tab._sizes.Add((b, w, h));
        }

        // Rows 110 apart; the one under UI SCALE is kept free for the graphics quality.
        RowCaption(root, "Display_Fullscreen_Caption", "FULLSCREEN (THE MONITOR'S OWN SIZE)", "LAYAR PENUH (UKURAN MONITOR)", -215);
        tab._fullscreen = CreateButton(root, "BT_Display_Fullscreen", TopRight, new(-60, -200), new(260, 90), Idle, "", null, tab.FlipFullscreen, 40);
        RowCaption(root, "Display_VSync_Caption", "VSYNC (SMOOTH, NO TEARING)", "VSYNC (HALUS, TANPA SOBEKAN)", -325);
        tab._vsync = CreateButton(root, "BT_Display_VSync", TopRight, new(-60, -310), new(260, 90), Idle, "", null, tab.FlipVSync, 40);
        RowCaption(root, "Display_UiScale_Caption", "UI SCALE", "SKALA ANTARMUKA", -435);
        var scales = DisplayChoice.UiScales;
        for (int i = 0; i < scales.Count; i++)
        {
            int percent = scales[i];
            var b = CreateButton(root, $"BT_Display_UiScale_{percent}", TopRight, new(-60 - (scales.Count - 1 - i) * 200, -420), new(180, 90), Idle,
                $"{percent}%", null, () => tab.PickUiScale(percent), 40);
            tab._uiScales.Add((b, percent));
        }

        RowCaption(root, "Display_Quality_Caption", "GRAPHICS QUALITY", "KUALITAS GRAFIS", -545);
        QualitySetting[] qualities = [QualitySetting.High, QualitySetting.Medium, QualitySetting.Low, QualitySetting.Auto];
        for (int i = 0; i < qualities.Length; i++)
        {
            var q = qualities[i];
            string label = GraphicsQuality.Label(q);
            var b = CreateButton(root, $"BT_Display_Quality_{label}", TopRight, new(-60 - (qualities.Length - 1 - i) * 215, -530), new(200, 90), Idle, label, null, () => tab.PickQuality(q), 34)
                .Indonesian(GraphicsQuality.Indonesian(q));
            tab._qualities.Add((b, q));
        }

        tab._now = Label(root, "Display_Now_TXT", "", 38, TopCenter, new(0, -640), new(1300, 56), TextAnchor.MiddleCenter, Gold);
        tab._note = Label(root, "Display_Note_TXT", "", 34, TopCenter, new(0, -700), new(1300, 56), TextAnchor.MiddleCenter, Caption);
        return tab;
    }

    private static void RowCaption(GameObject root, string name, string en, string id, float y)
    {
        var t = Label(root, name, en, 40, TopLeft, new(60, y), new(1000, 70), TextAnchor.MiddleLeft, Caption);
        Lauguage_script.Attach(t, en, id);
    }

    /// <summary>
    /// Nothing is saved here, so opening the tab leaves the store as it was. For a fullscreen
    /// window the default size is taken instead of the current one, so the windowed size in Choice
    /// does not come from a fullscreen surface.
    /// </summary>
    protected override void OnEnable()
    {
        // The saved choice if there is one; otherwise what the window is doing now.
        Choice = DisplayChoice.Saved(World.Store) ?? (Window is { } w
            ? new DisplayChoice(w.Fullscreen ? DisplayChoice.Default.Width : w.WindowSize.Width,
                w.Fullscreen ? DisplayChoice.Default.Height : w.WindowSize.Height, w.Fullscreen, w.VSync)
            : DisplayChoice.Default);
        Refresh(saved: false);
    }

    public void PickSize(int width, int height) => Change(Choice with { Width = width, Height = height, Fullscreen = false });

    /// <summary>The interface size in percent (100, 125 or 150): saved, and the whole interface drawn at it from the next frame.</summary>
    public void PickUiScale(int percent)
    {
        World.Single<Sound_Manager>()?.BT_CLICK_Sound();
        DisplayChoice.ChooseUiScale(World, percent);
        Refresh(saved: true);
    }
    public void FlipFullscreen() => Change(Choice with { Fullscreen = !Choice.Fullscreen });
    public void FlipVSync() => Change(Choice with { VSync = !Choice.VSync });

    /// <summary>The graphics quality: drawn from the next frame and kept for the next start.</summary>
    public void PickQuality(QualitySetting setting)
    {
        World.Single<Sound_Manager>()?.BT_CLICK_Sound();
        if (World.Single<GraphicsQuality>() is { } q) q.Choose(setting);
        else World.Store.Set(SavedKeys.DISPLAY_QUALITY, (int)setting);
        Refresh(saved: true);
    }

    private void Change(DisplayChoice next)
    {
        World.Single<Sound_Manager>()?.BT_CLICK_Sound();
        Choice = next;
        next.Save(World.Store);
        if (Window is { } w) next.Apply(w);
        Refresh(saved: true);
    }

    private void Refresh(bool saved)
    {
        foreach (var (b, w, h) in _sizes)
            Paint(b, !Choice.Fullscreen && Choice.Width == w && Choice.Height == h);
        int uiScale = DisplayChoice.SavedUiScale(World.Store);
        foreach (var (b, percent) in _uiScales) Paint(b, percent == uiScale);
        SetSwitch(_fullscreen, Choice.Fullscreen);
        SetSwitch(_vsync, Choice.VSync);
        var quality = GraphicsQuality.Saved(World.Store);
        foreach (var (b, q) in _qualities) Paint(b, q == quality);
        if (_now != null)
        {
            string size = Window is { } win
                ? $"{win.WindowSize.Width.ToString(CultureInfo.InvariantCulture)} x {win.WindowSize.Height.ToString(CultureInfo.InvariantCulture)}"
                : $"{Choice.Width.ToString(CultureInfo.InvariantCulture)} x {Choice.Height.ToString(CultureInfo.InvariantCulture)}";
            string level = GraphicsQuality.Label(World, GraphicsQuality.Current(World));
            _now.Content = Lauguage_script.Pick(World, $"NOW: {size}, GRAPHICS {level}", $"SEKARANG: {size}, GRAFIS {level}");
        }
        if (_note == null) return;
        _note.Content = Window == null
            ? Lauguage_script.Pick(World, "No window in this run: the choice is kept for the next start.",
                "Tanpa jendela saat ini: pilihan disimpan untuk permainan berikutnya.")
            : saved
                ? Lauguage_script.Pick(World, "Applied now, and kept for the next start.", "Langsung dipakai, dan disimpan untuk permainan berikutnya.")
                : Lauguage_script.Pick(World, "A choice applies at once and is kept for the next start.",
                    "Pilihan langsung dipakai dan disimpan untuk permainan berikutnya.");
    }

    /// <summary>
    /// Inactive children are searched too, so the text is found even while it is hidden.
    /// </summary>
    private void SetSwitch(Button? b, bool on)
    {
        if (b == null) return;
        Paint(b, on);
        if (b.GameObject.GetComponentInChildren<Text>(includeInactive: true) is { } t)
            t.Content = on ? Lauguage_script.Pick(World, "ON", "NYALA") : Lauguage_script.Pick(World, "OFF", "MATI");
    }

    private static void Paint(Button b, bool on)
    {
        if (b.GetComponent<Image>() is { } face) face.Color = on ? Chosen : Idle;
    }
}
