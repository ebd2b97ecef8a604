/*
 * Covers the basic UI parts: parsing rich text, laying out rectangles, finding what a touch hits,
 * clicking buttons and reading the joystick. The parser is tested on its own; the other tests take
 * a fresh world and scene from NewWorld and add a canvas to it. Positions are in the 1920x1080
 * reference canvas with y pointing up. Touches are fed frame by frame, each one following
 * BeginFrame and preceding the world's Frame.
 */
using System.Numerics;
using KiteDuel.Engine.Core;
using KiteDuel.Engine.Input;
using KiteDuel.Engine.Rendering;
using KiteDuel.Engine.Storage;
using KiteDuel.Engine.UI;

namespace KiteDuel.Engine.Tests.UI;

public class UiTests
{
    /// <summary>
    /// Each expected run reads "text|size|colour", starting from size 60 and white. A closing tag
    /// goes back to the value around it: after the inner size ends, C is 60 again and still red.
    /// Tags that are unknown, unmatched or have an unreadable value stay in the text.
    /// </summary>
    public static TheoryData<string, string[]> RichCases => new()
    {
        { "1000<size=40> MTR</size>", ["1000|60|white", " MTR|40|white"] },
        { "<color=red>A<size=20>B</size>C</color>", ["A|60|red", "B|20|red", "C|60|red"] },
        { "<color=#00ff0080>g</color>", ["g|60|#00FF0080"] },
        { "<b>bold</b> </size>", ["<b>bold</b> </size>|60|white"] },
        { "<size=x>no</size>", ["<size=x>no</size>|60|white"] },
    };

    [Theory, MemberData(nameof(RichCases))]
    public void Rich_text_knows_size_and_colour_and_shows_anything_else(string text, string[] expected)
    {
        // Colours other than white and red are written with their alpha, so the 80 at the end of
        // the tag's value is checked too.
        static string Name(Color c) => c == Color.White ? "white" : c == new Color(255, 0, 0) ? "red" : $"#{c.R:X2}{c.G:X2}{c.B:X2}{c.A:X2}";
        var runs = RichText.Parse(text, 60, Color.White);
        Assert.Equal(expected, runs.Select(r => $"{r.Text}|{r.Size}|{Name(r.Color)}"));
    }

    /// <summary>
    /// LoadNow calls the registered function before it returns, so the scene is set by the time it
    /// is handed back.
    /// </summary>
    private static (World, Scene) NewWorld()
    {
        var world = new World(1, KeyValueStore.InMemory());
        _ = new UiSystem(world);
        Scene? s = null;
        world.Scenes.Register("T", x => s = x);
        world.Scenes.LoadNow("T");
        return (world, s!);
    }

    [Fact]
    public void Rects_follow_anchors_pivots_and_offsets_on_the_reference_canvas()
    {
        var (_, scene) = NewWorld();
        var canvas = scene.Create("Canvas");
        canvas.AddComponent<Canvas>();
        var panel = scene.Create("Panel", canvas.Transform).AddComponent<RectTransform>().Place(new(1, 1), new(-20, -20), new(300, 100));
        // Anchored to the top right corner with no separate pivot, the panel hangs by its own top
        // right corner: 1920 - 20 - 300 = 1600 and 1080 - 20 - 100 = 960.
        Assert.Equal(new Rect(1600, 960, 300, 100), panel.WorldRect);
        var child = scene.Create("Child", panel.Transform).AddComponent<RectTransform>();
        // The anchors span the left half of the panel, 150 wide. The size delta takes 10 off that,
        // 5 at each side, so the child starts at 1605 and is 140 wide.
        child.AnchorMin = Vector2.Zero; child.AnchorMax = new(0.5f, 1); child.SizeDelta = new(-10, 0);
        Assert.Equal(new Rect(1605, 960, 140, 100), child.WorldRect);
    }

    [Fact]
    public void A_mask_lets_touches_reach_only_the_part_of_its_children_inside_it()
    {
        var (world, scene) = NewWorld();
        var canvas = scene.Create("Canvas");
        canvas.AddComponent<Canvas>();
        var under = scene.Create("BT_Under", canvas.Transform);
        under.AddComponent<RectTransform>().Stretch();
        under.AddComponent<Image>();
        var underButton = under.AddComponent<Button>();
        var window = scene.Create("Window", canvas.Transform);
        window.AddComponent<RectTransform>().Place(new(0.5f, 0.5f), Vector2.Zero, new(400, 200));
        window.AddComponent<RectMask>();
        // A wide strip inside the window: its middle shows, its ends lie outside and are not there for a finger.
        var strip = scene.Create("BT_Strip", window.Transform);
        strip.AddComponent<RectTransform>().Place(new(0.5f, 0.5f), Vector2.Zero, new(1600, 200));
        strip.AddComponent<Image>();
        var stripButton = strip.AddComponent<Button>();
        var ui = world.Service<UiSystem>()!;
        Assert.Same(stripButton, ui.HitTest(new(960, 540)));
        // The strip spans x 160 to 1760 but the window only 760 to 1160. Both 1560 and 660 lie on
        // the strip and outside the window, so the touch falls through to the button behind.
        Assert.Same(underButton, ui.HitTest(new(960 + 600, 540)));
        Assert.Same(underButton, ui.HitTest(new(960 - 300, 540)));
    }

    [Fact]
    public void Touches_click_the_topmost_button_and_blocking_images_stop_them()
    {
        var (world, scene) = NewWorld();
        var canvas = scene.Create("Canvas");
        canvas.AddComponent<Canvas>();
        var buttonObj = scene.Create("BT_Go", canvas.Transform);
        buttonObj.AddComponent<RectTransform>().Place(new(0.5f, 0.5f), Vector2.Zero, new(200, 100));
        buttonObj.AddComponent<Image>();
        var button = buttonObj.AddComponent<Button>();
        int clicks = 0;
        button.Clicked += () => clicks++;
        void Tap(Vector2 p)
        {
            world.Input.BeginFrame(); world.Input.AddTouch(new Touch(0, p, Vector2.Zero, TouchPhase.Began)); world.Frame(0.02);
            world.Input.BeginFrame(); world.Input.AddTouch(new Touch(0, p, Vector2.Zero, TouchPhase.Ended)); world.Frame(0.02);
        }
        // The first tap hits the button, which spans x 860 to 1060 and y 490 to 590; the second
        // misses it, so only one click counts.
        Tap(new(960, 540));
        Tap(new(100, 100));
        Assert.Equal(1, clicks);
        // Created last, the cover lies above the button, and its image stops the touch although
        // nothing on it can be clicked.
        var cover = scene.Create("Cover", canvas.Transform);
        cover.AddComponent<RectTransform>().Stretch();
        cover.AddComponent<Image>();
        Tap(new(960, 540));
        Assert.Equal(1, clicks);
        // With the cover gone, only Interactable can still hold back the click.
        cover.SetActive(false);
        button.Interactable = false;
        Assert.False(button.Click());
        Tap(new(960, 540));
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void Joystick_reports_eight_directions_and_a_press_and_its_angle()
    {
        var (world, scene) = NewWorld();
        var canvas = scene.Create("Canvas");
        canvas.AddComponent<Canvas>();
        var joy = scene.Create("Joystick", canvas.Transform);
        joy.AddComponent<RectTransform>().Place(Vector2.Zero, new(200, 200), new(300, 300), new(0.5f, 0.5f));
        joy.AddComponent<Image>();
        var stick = joy.AddComponent<VirtualJoystick>();
        var centre = new Vector2(200, 200);
        world.Input.BeginFrame(); world.Input.AddTouch(new Touch(0, centre, Vector2.Zero, TouchPhase.Began)); world.Frame(0.02);
        Assert.True(world.Input.GetButtonDown("JoyPress"));
        (Vector2 Offset, string Button, float Angle)[] cases =
        [
            (new(0, 100), "moveUp", 0), (new(-100, 0), "moveLeft", 90), (new(0, -100), "moveDown", 180),
            (new(100, 0), "moveRight", 270), (new(70, 70), "moveTopRight", 315), (new(-70, -70), "moveBottomLeft", 135),
        ];
        // The angle runs counterclockwise from straight up: left is 90, down 180, right 270, so up
        // and to the right is 315.
        foreach (var (offset, name, angle) in cases)
        {
            world.Input.BeginFrame(); world.Input.AddTouch(new Touch(0, centre + offset, offset, TouchPhase.Moved)); world.Frame(0.02);
            Assert.True(world.Input.GetButton(name), name);
            // Exactly one direction may be on, so the button of the previous case must have been
            // let go.
            Assert.Equal(1, VirtualJoystick.DirectionButtons.Count(world.Input.GetButton));
            Assert.Equal(angle, stick.HandleAngle, 1);
            // JoyPress goes down only in the frame where the touch begins, not while the finger
            // moves.
            Assert.False(world.Input.GetButtonDown("JoyPress"));
        }
        joy.SetActive(false); // switching it off lets go
        // No frame runs after SetActive, so the buttons must be released by the switching off
        // itself.
        Assert.DoesNotContain(VirtualJoystick.DirectionButtons, world.Input.GetButton);
    }
}
