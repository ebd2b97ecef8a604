using KiteDuel.Engine.Rendering;
using KiteDuel.Engine.Storage;
using KiteDuel.Game.Foundation;

namespace KiteDuel.Game.Platform;

/// <summary>
/// The player's display choice: the window size, fullscreen at the monitor's own size, and vsync. It is kept in
/// the saved state, applied at once by the settings' display tab and again when the game next opens a window.
/// </summary>
public sealed record DisplayChoice(int Width, int Height, bool Fullscreen, bool VSync)
{
    public const int MinWidth = 320, MinHeight = 240, MaxSide = 16384;

    /// <summary>The window sizes the display tab offers, smallest first.</summary>
    public static readonly IReadOnlyList<(int Width, int Height)> Presets = [(1024, 768), (1280, 720), (1600, 900), (1920, 1080)];

    public static readonly DisplayChoice Default = new(1280, 720, false, true);

    /// <summary>The interface sizes the display tab offers, in percent.</summary>
    public static readonly IReadOnlyList<int> UiScales = [100, 125, 150];

    /// <summary>The saved interface size in percent: one of <see cref="UiScales"/>, 100 when none (or a damaged one) is saved.</summary>
    public static int SavedUiScale(KeyValueStore store) =>
        UiScales.Contains(store.Get(SavedKeys.DISPLAY_UI_SCALE)) ? store.Get(SavedKeys.DISPLAY_UI_SCALE) : 100;

    /// <summary>Saves the interface size and puts it on the interface at once.</summary>
    public static void ChooseUiScale(Engine.Core.World world, int percent)
    {
        if (!UiScales.Contains(percent)) return;
        world.Store.Set(SavedKeys.DISPLAY_UI_SCALE, percent);
        ApplyUiScale(world);
    }

    /// <summary>Puts the saved interface size on the world's interface (at start, and after a choice).</summary>
    public static void ApplyUiScale(Engine.Core.World world)
    {
        if (world.Service<Engine.UI.UiSystem>() is { } ui) ui.Zoom = SavedUiScale(world.Store) / 100f;
    }

    /// <summary>The saved choice, or null when the player never made one; a damaged size falls back to the default's.</summary>
    public static DisplayChoice? Saved(KeyValueStore store)
    {
        if (!store.Has(SavedKeys.DISPLAY_WIDTH) && !store.Has(SavedKeys.DISPLAY_FULLSCREEN) && !store.Has(SavedKeys.DISPLAY_VSYNC)) return null;
        int w = store.Get(SavedKeys.DISPLAY_WIDTH), h = store.Get(SavedKeys.DISPLAY_HEIGHT);
        bool sizeOk = w is >= MinWidth and <= MaxSide && h is >= MinHeight and <= MaxSide;
        return new DisplayChoice(sizeOk ? w : Default.Width, sizeOk ? h : Default.Height,
            store.Get(SavedKeys.DISPLAY_FULLSCREEN) == 1, !store.Has(SavedKeys.DISPLAY_VSYNC) || store.Get(SavedKeys.DISPLAY_VSYNC) == 1);
    }

    /// <summary>
    /// The window a start opens: <paramref name="given"/> when the command line named a size or fullscreen,
    /// otherwise the saved choice; vsync stays off when the run turned it off (a measuring run).
    /// </summary>
    public static DisplayChoice ForStart(DisplayChoice given, bool givenOnCommandLine, KeyValueStore store)
    {
        if (givenOnCommandLine || Saved(store) is not { } saved) return given;
        return saved with { VSync = saved.VSync && given.VSync };
    }

    public void Save(KeyValueStore store)
    {
        store.Set(SavedKeys.DISPLAY_WIDTH, Width);
        store.Set(SavedKeys.DISPLAY_HEIGHT, Height);
        store.Set(SavedKeys.DISPLAY_FULLSCREEN, Fullscreen ? 1 : 0);
        store.Set(SavedKeys.DISPLAY_VSYNC, VSync ? 1 : 0);
    }

    /// <summary>Puts the choice on the window: vsync, then fullscreen or the windowed size.</summary>
    public void Apply(IWindowSettings window)
    {
        window.VSync = VSync;
        if (Fullscreen) window.Fullscreen = true;
        else window.SetWindowSize(Width, Height);
    }
}
