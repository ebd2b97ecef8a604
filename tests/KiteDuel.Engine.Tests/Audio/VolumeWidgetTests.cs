/*
 * Drives a slider and a toggle through simulated touches on a headless world, then checks their
 * value, their graphics and the changes they report. NewCanvas builds the world and the canvas
 * that the widgets hang from, and Touch plays one step of a gesture by running a single frame.
 * Each test collects ValueChanged reports in a list, so a missing, repeated or unwanted report
 * shows up as a difference in that list.
 */
using System.Numerics;
using KiteDuel.Engine.Core;
using KiteDuel.Engine.Input;
using KiteDuel.Engine.Storage;
using KiteDuel.Engine.UI;

namespace KiteDuel.Engine.Tests.Audio;

/// <summary>The slider and the toggle that the volume settings are made of.</summary>
public class VolumeWidgetTests
{
    /// <summary>
    /// The UI system hooks itself to the world when constructed, so its reference can be dropped.
    /// LoadNow runs the registered callback before it returns, which is why the captured scene can
    /// be used straight after.
    /// </summary>
    private static (World, GameObject) NewCanvas()
    {
        var world = new World(1, KeyValueStore.InMemory());
        _ = new UiSystem(world);
        Scene? s = null;
        world.Scenes.Register("T", x => s = x);
        world.Scenes.LoadNow("T");
        var canvas = s!.Create("Canvas");
        canvas.AddComponent<Canvas>();
        return (world, canvas);
    }

    /// <summary>
    /// The touch goes in after the input frame is opened and before the world runs, so the widgets
    /// see it in that frame. A tap or a drag therefore takes one call per phase, all with finger 0.
    /// </summary>
    private static void Touch(World world, Vector2 p, TouchPhase phase)
    {
        world.Input.BeginFrame();
        world.Input.AddTouch(new Touch(0, p, Vector2.Zero, phase));
        world.Frame(0.02);
    }

    /// <summary>
    /// The tests rely on this geometry: the track is 400 wide from x 100, and y 520 lies within its
    /// 40 height.
    /// </summary>
    private static Slider MakeSlider(GameObject canvas)
    {
        var go = canvas.Scene.Create("Volume", canvas.Transform);
        go.AddComponent<RectTransform>().Place(new(0, 0), new(100, 500), new(400, 40), new(0, 0)); // x 100..500
        go.AddComponent<Image>();
        var slider = go.AddComponent<Slider>();
        var fill = canvas.Scene.Create("Fill", go.Transform).AddComponent<Image>();
        var handle = canvas.Scene.Create("Handle", go.Transform).AddComponent<RectTransform>();
        slider.Fill = fill;
        slider.Handle = handle;
        return slider;
    }

    [Fact]
    public void Slider_follows_the_finger_reports_changes_and_shows_its_value()
    {
        var (world, canvas) = NewCanvas();
        var slider = MakeSlider(canvas);
        var seen = new List<float>();
        slider.ValueChanged += seen.Add;
        // (200 - 100) / 400 gives 0.25, while 700 lies past the right end and is held at 1.
        Touch(world, new(200, 520), TouchPhase.Began);   // a quarter of the way
        Touch(world, new(700, 520), TouchPhase.Moved);   // dragged past the end: full
        Touch(world, new(700, 520), TouchPhase.Moved);   // no change, no report
        // Lifting the finger at x 0 must not move the slider, so the value stays at 1.
        Touch(world, new(0, 520), TouchPhase.Ended);
        Assert.Equal([0.25f, 1f], seen);
        Assert.Equal(1f, slider.Value);
        Assert.Equal(1f, slider.Fill!.FillAmount);
        Assert.Equal(FillMethod.Horizontal, slider.Fill.Fill);
        // The handle follows through its anchor: x is the normalized value and y stays in the
        // middle.
        Assert.Equal(new Vector2(1f, 0.5f), slider.Handle!.AnchorMin);
        // Code moves it too: SetValue reports, the quiet form does not; values clamp.
        Assert.Equal(0f, slider.SetValue(-3));
        slider.SetValueWithoutNotify(0.6f);
        Assert.Equal([0.25f, 1f, 0f], seen);
        // The quiet form skips only the report; the fill still has to follow.
        Assert.Equal(0.6f, slider.Fill.FillAmount, 4);
        // A slider that cannot be used ignores the finger.
        slider.Interactable = false;
        Touch(world, new(100, 520), TouchPhase.Began);
        Touch(world, new(100, 520), TouchPhase.Ended);
        Assert.Equal(0.6f, slider.Value, 4);
    }

    [Fact]
    public void Slider_ranges_and_whole_numbers()
    {
        var (_, canvas) = NewCanvas();
        var slider = MakeSlider(canvas);
        // The maximum goes up first, so the range is never upside down on its way from 0..1 to
        // 2..10.
        slider.MaxValue = 10;
        slider.MinValue = 2;
        slider.WholeNumbers = true;
        Assert.Equal(2f, slider.Value);          // the old value was below the new range
        // 6.6 rounds to 7, which is (7 - 2) / (10 - 2) = 0.625 of the range.
        Assert.Equal(7f, slider.SetValue(6.6f));
        Assert.Equal(0.625f, slider.NormalizedValue, 4);
        // NaN falls back to the minimum instead of sticking in the value, where every later
        // comparison with it would fail.
        Assert.Equal(2f, slider.SetValue(float.NaN));
    }

    [Fact]
    public void Toggle_flips_on_a_tap_and_shows_the_matching_graphic()
    {
        var (world, canvas) = NewCanvas();
        var go = canvas.Scene.Create("Switch", canvas.Transform);
        go.AddComponent<RectTransform>().Place(new(0.5f, 0.5f), Vector2.Zero, new(200, 100));
        go.AddComponent<Image>();
        var toggle = go.AddComponent<Toggle>();
        toggle.OnGraphic = canvas.Scene.Create("On", go.Transform).AddComponent<Image>();
        toggle.OffGraphic = canvas.Scene.Create("Off", go.Transform).AddComponent<Image>();
        // Set quietly and before subscribing, so the list below starts from a known off state with
        // no report in it.
        toggle.SetIsOnWithoutNotify(false);
        var seen = new List<bool>();
        toggle.ValueChanged += seen.Add;
        // The switch is anchored at the centre, so 960, 540 hits it on a 1920 by 1080 screen.
        Touch(world, new(960, 540), TouchPhase.Began);
        Touch(world, new(960, 540), TouchPhase.Ended);
        Assert.True(toggle.IsOn);
        Assert.True(toggle.OnGraphic.GameObject.ActiveSelf);
        Assert.False(toggle.OffGraphic.GameObject.ActiveSelf);
        Touch(world, new(960, 540), TouchPhase.Began);
        Touch(world, new(10, 10), TouchPhase.Ended);   // let go outside: no flip
        toggle.SetIsOn(true);                           // already on: no report
        toggle.SetIsOnWithoutNotify(false);
        Assert.Equal([true], seen);
        Assert.True(toggle.OffGraphic.GameObject.ActiveSelf);
        go.SetActive(false);
        // A switch whose object is inactive refuses the click and says so by returning false.
        Assert.False(toggle.Click());
    }
}
