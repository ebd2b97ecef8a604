using KiteDuel.Engine.Core;
using KiteDuel.Engine.Rendering;
using KiteDuel.Engine.Storage;
using KiteDuel.Engine.UI;
using KiteDuel.Game.Foundation;
using KiteDuel.Game.Platform;
using KiteDuel.Game.Scenes;

namespace KiteDuel.Game.Tests.Services;

/// <summary>The display tab's choice: put on the window at once, saved, and opened with at the next start.</summary>
public class DisplayChoiceTests
{
    [Fact]
    public void Each_press_changes_the_window_at_once_and_saves_what_the_next_start_opens()
    {
        var world = new World(1, KeyValueStore.InMemory());
        KiteDuelGame.Install(world);
        var window = new FakeWindow();
        world.AddService<IRenderer>(window);
        world.Scenes.LoadNow(SceneNames.HomeScreen);
        world.Frame(1 / 60.0);
        // The dialog and its tab page are both switched on before any press, because a button that
        // is hidden does not take a click.
        world.Find("Setting_Dialog_Obj")!.SetActive(true);
        world.Find("Setting_Tab_Display_Page")!.SetActive(true);
        world.Frame(1 / 60.0);
        bool Press(string name) => world.Find(name)!.GetComponent<Button>()!.Click();

        Assert.True(Press("BT_Display_1600x900"));
        Assert.Equal((1600, 900), window.WindowSize);
        Assert.True(Press("BT_Display_Fullscreen"));
        Assert.True(window.Fullscreen);
        Assert.True(Press("BT_Display_VSync"));
        Assert.False(window.VSync);
        // Going fullscreen keeps 1600x900 as the saved size, and VSync, which began as true, was
        // turned off by its one press.
        Assert.Equal(new DisplayChoice(1600, 900, true, false), DisplayChoice.Saved(world.Store));
        Assert.True(Press("BT_Display_1024x768")); // a size leaves fullscreen
        Assert.False(window.Fullscreen);
        Assert.Equal((1024, 768), window.WindowSize);
        Assert.Equal(new DisplayChoice(1024, 768, false, false), DisplayChoice.Saved(world.Store));
    }

    /// <summary>
    /// UI SCALE: a press puts the size on the interface at once (the settings card with its buttons is drawn
    /// larger from the next frame, as far as it still fits the window; back to 100% it is as built) and keeps it
    /// for the next start (a damaged value is 100%).
    /// </summary>
    [Fact]
    public void The_ui_scale_applies_at_once_and_the_next_start_begins_with_it()
    {
        var world = new World(1, KeyValueStore.InMemory());
        KiteDuelGame.Install(world);
        world.Store.SetInt("MULTIPLAYER_NEW_Update", 101); // past the first start's one-time tidy of the saved state
        world.Scenes.LoadNow(SceneNames.HomeScreen);
        world.Frame(1 / 60.0);
        world.Find("Setting_Dialog_Obj")!.SetActive(true);
        world.Find("Setting_Tab_Display_Page")!.SetActive(true);
        world.Frame(1 / 60.0);
        var ui = world.Service<UiSystem>()!;
        var button = world.Find("BT_Display_UiScale_150")!.GetComponent<RectTransform>()!;
        float before = button.WorldRect.Width;
        Assert.Equal(1f, ui.Zoom);
        Assert.True(button.GetComponent<Button>()!.Click());
        Assert.Equal(1.5f, ui.Zoom);
        Assert.Equal(150, world.Store.Get(SavedKeys.DISPLAY_UI_SCALE));
        world.Frame(1 / 60.0);
        var grown = button.WorldRect;
        Assert.True(grown.Width / before is > 1.05f and <= 1.5f, $"the settings card is drawn {grown.Width / before}x");
        Assert.True(grown.X + grown.Width <= ui.Size.X && grown.Y >= 0, $"the 150% button at {grown} is off the canvas");
        Assert.True(world.Find("BT_Display_UiScale_100")!.GetComponent<Button>()!.Click());
        world.Frame(1 / 60.0);
        Assert.Equal(before, button.WorldRect.Width, 2);
        Assert.True(world.Find("BT_Display_UiScale_150")!.GetComponent<Button>()!.Click());

        var next = new World(1, world.Store);
        KiteDuelGame.Install(next);
        Assert.Equal(1.5f, next.Service<UiSystem>()!.Zoom);
        world.Store.Set(SavedKeys.DISPLAY_UI_SCALE, 333);
        var damaged = new World(1, world.Store);
        KiteDuelGame.Install(damaged);
        Assert.Equal(1f, damaged.Service<UiSystem>()!.Zoom);
    }

    [Theory]
    // saved width, height, fullscreen, vsync (null: never chosen); command line named a window; the run's vsync; opened
    [InlineData(null, null, null, null, false, true, "1280x720 window vsync")]
    [InlineData(1600, 900, 0, 1, false, true, "1600x900 window vsync")]
    [InlineData(1600, 900, 1, 0, false, true, "1600x900 fullscreen")]
    [InlineData(1600, 900, 1, 1, true, true, "1280x720 window vsync")]   // the command line wins
    [InlineData(1600, 900, 0, 1, false, false, "1600x900 window")]       // a run without vsync keeps it off
    [InlineData(99999, 5, 0, 1, false, true, "1280x720 window vsync")]   // a damaged size: the default size
    [InlineData(-4, 900, 1, 1, false, true, "1280x720 fullscreen vsync")]
    public void A_start_opens_the_saved_window_unless_the_command_line_names_one(int? w, int? h, int? full, int? vsync,
        bool commandLine, bool runVSync, string opened)
    {
        var store = KeyValueStore.InMemory();
        if (w is { } width) store.Set(SavedKeys.DISPLAY_WIDTH, width);
        if (h is { } height) store.Set(SavedKeys.DISPLAY_HEIGHT, height);
        if (full is { } f) store.Set(SavedKeys.DISPLAY_FULLSCREEN, f);
        if (vsync is { } v) store.Set(SavedKeys.DISPLAY_VSYNC, v);
        var c = DisplayChoice.ForStart(new DisplayChoice(1280, 720, false, runVSync), commandLine, store);
        Assert.Equal(opened, $"{c.Width}x{c.Height} {(c.Fullscreen ? "fullscreen" : "window")}{(c.VSync ? " vsync" : "")}");
    }
}
