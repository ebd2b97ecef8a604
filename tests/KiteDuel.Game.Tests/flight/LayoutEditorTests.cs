/*
 * Exercises the editor that lets a player move and resize the on-screen controls, from saved
 * values through input to what ends up in the store. A nested fixture loads a small scene with the
 * play controls at the editor's slots and the editor built over them, then feeds touches, wheel
 * turns and key presses one frame at a time. The key-value store is the shared state: tests fill
 * it before the fixture is built to imitate an earlier session, and read it back after a change.
 * Many checks also compare the control in play with its twin in the editor. A last class opens the
 * editor through the real match scene.
 */
using System.Numerics;
using KiteDuel.Engine.Core;
using KiteDuel.Engine.Input;
using KiteDuel.Engine.Storage;
using KiteDuel.Engine.UI;
using KiteDuel.Game.Flight;
using KiteDuel.Game.Foundation;
using KiteDuel.Game.Match;
using KiteDuel.Game.Scenes;
using Id = KiteDuel.Game.Flight.ItemDrag.ButtonId;

namespace KiteDuel.Game.Tests.Flight;

/// <summary>The layout editor on its own canvas, over a stand-in for the match's controls built at the editor's slots.</summary>
public class LayoutEditorTests
{
    /// <summary>
    /// Holds one running world with the editor in it. The scene, editor and play controls are
    /// filled in by the scene builder, so they are usable only once the constructor has loaded the
    /// scene.
    /// </summary>
    private sealed class Fixture
    {
        public readonly World World;
        public readonly KeyValueStore Store;
        public Scene Scene = null!;
        public GameObject Editor = null!;
        public readonly Dictionary<Id, RectTransform> Play = new();

        /// <summary>
        /// Passing in the store of an earlier fixture acts as a second start of the game with the
        /// same saved data. With withPlay false the canvas stays empty, so Play has no entries and
        /// looking up a control there throws.
        /// </summary>
        public Fixture(KeyValueStore? store = null, bool withPlay = true)
        {
            Store = store ?? KeyValueStore.InMemory();
            World = new World(1, Store);
            // The instance is dropped because the world keeps it: Focused fetches it again as a
            // service. It is created before the scene loads, so the canvases are built in a world
            // that already has its UI system.
            _ = new UiSystem(World);
            World.Scenes.Register("T", s =>
            {
                Scene = s;
                var hud = s.Create("Joystic_Can");
                hud.AddComponent<Canvas>();
                if (withPlay)
                    foreach (var slot in LayoutEditorCanvas.Slots)
                    {
                        var go = s.Create(slot.PlayName, hud.Transform);
                        Play[slot.Id] = go.AddComponent<RectTransform>().Place(slot.Anchor, slot.Position, slot.Size, slot.Pivot);
                    }
                // The editor is handed the canvas that holds the play controls, which is how a
                // change in the editor can reach them. They must therefore exist before this call.
                Editor = LayoutEditorCanvas.Build(s, [hud]);
            });
            World.Scenes.LoadNow("T");
        }

        public AllButtons All => Editor.GetComponent<AllButtons>()!;
        /// <summary>
        /// Single makes a missing or doubled button id fail here, instead of letting a test go on
        /// with the wrong control.
        /// </summary>
        public ItemDrag Control(Id id) => All.allBt.Single(c => c.btId == id);
        public static Vector2 BuiltPosition(Id id) => LayoutEditorCanvas.Slots.Single(s => s.Id == id).Position;

        /// <summary>
        /// Input goes in between BeginFrame and World.Frame, so the touches belong to the frame
        /// that is about to run. With no arguments it runs a frame without touches.
        /// </summary>
        public void Frame(params Touch[] touches)
        {
            World.Input.BeginFrame();
            foreach (var t in touches) World.Input.AddTouch(t);
            World.Frame(1 / 60.0);
        }

        public void Wheel(Vector2 at, float notches)
        {
            World.Input.BeginFrame();
            World.Input.SetPointer(at, notches);
            World.Frame(1 / 60.0);
        }

        /// <summary>
        /// Plays a drag over four frames: down, halfway, at the target, lifted. The two deltas add
        /// up to the whole way, so a drag from (0, 0) to (100, 0) moves 50 and then 50, and the
        /// lift adds nothing.
        /// </summary>
        public void Drag(Vector2 from, Vector2 to)
        {
            Frame(new Touch(0, from, Vector2.Zero, TouchPhase.Began));
            Frame(new Touch(0, (from + to) / 2, (to - from) / 2, TouchPhase.Moved));
            Frame(new Touch(0, to, (to - from) / 2, TouchPhase.Moved));
            Frame(new Touch(0, to, Vector2.Zero, TouchPhase.Ended));
        }

        public void Reopen() => Editor.SetActive(true);

        public void Press(Action<InputState> press)
        {
            World.Input.BeginFrame();
            press(World.Input);
            World.Frame(1 / 60.0);
        }

        public Selectable? Focused => World.Service<UiSystem>()!.Focus.Focused;
    }

    /// <summary>
    /// The result is used directly as a touch or pointer position, so the tests rely on world
    /// rectangles and input sharing one coordinate system.
    /// </summary>
    private static Vector2 Centre(ItemDrag c) => c.Rect.WorldRect.Center;

    [Fact]
    public void Defaults_are_the_built_layout_recorded_once_on_creation_so_a_reset_straight_after_never_loses_them()
    {
        var f = new Fixture();
        // The editor was never shown: its start step has not run, yet the defaults are there.
        Assert.False(f.Editor.ActiveSelf);
        Assert.Equal(100, f.Store.Get(SavedKeys.FirstTimeButton));
        foreach (var slot in LayoutEditorCanvas.Slots)
        {
            // Keys are the button id's name plus a suffix, so Dhil gives DhilXDefault here and
            // DhilX for the current place. Renaming an id would leave the layouts players have
            // saved under keys that are no longer read.
            Assert.Equal(slot.Position.X, f.Store.GetFloat(slot.Id + "XDefault"));
            Assert.Equal(slot.Position.Y, f.Store.GetFloat(slot.Id + "YDefault"));
            Assert.Equal(1f, f.Store.GetFloat(slot.Id + "SDefault"));
        }
        f.All.ResetPosition();
        foreach (var slot in LayoutEditorCanvas.Slots)
        {
            Assert.Equal(slot.Position, f.Control(slot.Id).Rect.AnchoredPosition);
            Assert.Equal(slot.Position.X, f.Store.GetFloat(slot.Id + "X"));
        }

        // A later start, with the controls moved, keeps the first defaults.
        f.Store.SetFloat("DhilX", -900);
        f.Store.SetFloat("DhilY", 500);
        // The second fixture shares the store but has a new world. The moved place (-900, 500)
        // must be restored while the default stays at the built -200, or a later reset would
        // return to the moved place.
        var again = new Fixture(f.Store);
        Assert.Equal(new Vector2(-900, 500), again.Control(Id.Dhil).Rect.AnchoredPosition);
        Assert.Equal(-200f, again.Store.GetFloat("DhilXDefault"));
        // A default that went missing falls back on the built place rather than (0, 0).
        again.Store.DeleteKey("DhilXDefault");
        again.All.ResetPosition();
        Assert.Equal(Fixture.BuiltPosition(Id.Dhil), again.Control(Id.Dhil).Rect.AnchoredPosition);
    }

    /// <summary>
    /// A null means the key is never written, which differs from a saved zero. A size on its own
    /// counts as a saved layout, so the missing place reads as (0, 0), whereas with nothing saved
    /// the built place stays. One NaN coordinate discards the pair: the valid 420 is dropped too
    /// and Y returns to 330.
    /// </summary>
    public static TheoryData<string, float?, float?, float?, Vector2, float> SavedCases => new()
    {
        { "nothing saved: as built", null, null, null, new(-200, 330), 1f },
        { "place and size", -700, 420, 1.3f, new(-700, 420), 1.3f },
        { "only the size: placed at (0, 0)", null, null, 1.2f, Vector2.Zero, 1.2f },
        { "size out of range is clamped", -700, 420, 9f, new(-700, 420), 1.6f },
        { "off the screen: pulled back fully onto it", 500, 2000, 1f, new(0, 910), 1f },
        { "a damaged place keeps the built one", float.NaN, 420, 1f, new(-200, 330), 1f },
    };

    [Theory, MemberData(nameof(SavedCases))]
    public void A_control_comes_back_where_it_was_saved(string why, float? x, float? y, float? s, Vector2 expected, float scale)
    {
        var store = KeyValueStore.InMemory();
        if (x is { } vx) store.SetFloat("DhilX", vx);
        if (y is { } vy) store.SetFloat("DhilY", vy);
        if (s is { } vs) store.SetFloat("DhilS", vs);
        var f = new Fixture(store);
        var dhil = f.Control(Id.Dhil);
        // Compares by hand so that a failure names the case and the position found.
        Assert.True(expected == dhil.Rect.AnchoredPosition, $"{why}: at {dhil.Rect.AnchoredPosition}");
        Assert.Equal(scale, dhil.Scale, 3);
        // The control used in play sits on the same spot, at the same size.
        Assert.Equal(dhil.Rect.WorldRect, f.Play[Id.Dhil].WorldRect);
    }

    [Fact]
    public void Dragging_moves_the_control_without_a_jump_saves_it_and_moves_the_control_in_play()
    {
        var f = new Fixture();
        f.Reopen();
        var dhil = f.Control(Id.Dhil);
        var grabbed = Centre(dhil) + new Vector2(40, 20); // off-centre: the grab point stays under the finger
        f.Drag(grabbed, new Vector2(800, 300));
        // The finger ends at (800, 300) and took hold 40 right of and 20 above the centre, so the
        // centre must end at (760, 280). A control that snapped to the finger would end at (800,
        // 300).
        Assert.Equal(new Vector2(800, 300) - new Vector2(40, 20), Centre(dhil));
        Assert.Equal(dhil.Rect.AnchoredPosition.X, f.Store.GetFloat("DhilX"));
        Assert.Equal(dhil.Rect.AnchoredPosition.Y, f.Store.GetFloat("DhilY"));
        Assert.Equal(1f, f.Store.GetFloat("DhilS"));
        Assert.Equal(dhil.Rect.WorldRect, f.Play[Id.Dhil].WorldRect);
        Assert.Equal(Fixture.BuiltPosition(Id.Khecho), f.Control(Id.Khecho).Rect.AnchoredPosition); // the others stay

        // Dragged past the edge, the control stops at it.
        f.Drag(Centre(dhil), new Vector2(-500, 300));
        // Checks the left edge of the rectangle and not the anchored position, which is measured
        // from the control's anchor and need not be 0 at the screen's edge.
        Assert.Equal(0f, dhil.Rect.WorldRect.X, 3);

        // Reset: every control back, saved, and the control in play with it.
        f.All.ResetPosition();
        Assert.Equal(Fixture.BuiltPosition(Id.Dhil), dhil.Rect.AnchoredPosition);
        Assert.Equal(-200f, f.Store.GetFloat("DhilX"));
        Assert.Equal(dhil.Rect.WorldRect, f.Play[Id.Dhil].WorldRect);
    }

    [Fact]
    public void The_wheel_and_a_pinch_resize_within_the_range_and_both_ways_and_a_double_tap_gives_every_control_its_size_back()
    {
        var f = new Fixture();
        f.Reopen();
        var dhil = f.Control(Id.Dhil);
        var joystick = f.Control(Id.Joystick);
        f.Wheel(Centre(dhil), 2);
        // One notch is worth 0.07, so two give 1 + 2 × 0.07 = 1.14.
        Assert.Equal(1.14f, dhil.Scale, 3);
        Assert.Equal(1f, joystick.Scale); // only the control under the pointer
        Assert.Equal(1.14f, f.Store.GetFloat("DhilS"), 3);
        Assert.Equal(dhil.Rect.WorldRect, f.Play[Id.Dhil].WorldRect);

        f.Wheel(Centre(dhil), 20);
        // Twenty more notches would reach 2.54, but the size stops at 1.6. The excess is not
        // remembered: the single notch back below starts from 1.6 and gives 1.53.
        Assert.Equal(1.6f, dhil.Scale, 3);
        f.Wheel(Centre(dhil), -1); // at the top of the range it still comes back down
        Assert.Equal(1.53f, dhil.Scale, 3);
        f.Wheel(new Vector2(960, 540), 3); // over no control: nothing grows
        Assert.Equal(1.53f, dhil.Scale, 3);

        // Two fingers moving apart on either side of the joystick grow it one step a frame.
        var c = Centre(joystick);
        f.Frame(new Touch(1, c - new Vector2(20, 0), Vector2.Zero, TouchPhase.Began), new Touch(2, c + new Vector2(20, 0), Vector2.Zero, TouchPhase.Began));
        // The fingers go from 40 to 80 units apart. The growth is one fixed step of 0.07, not a
        // doubling in line with the distance.
        f.Frame(new Touch(1, c - new Vector2(40, 0), new(-20, 0), TouchPhase.Moved), new Touch(2, c + new Vector2(40, 0), new(20, 0), TouchPhase.Moved));
        Assert.Equal(1.07f, joystick.Scale, 3);
        Assert.Equal(c, Centre(joystick)); // a pinch resizes; it does not drag
        // Lifting both fingers leaves the joystick at 1.07, because only a control below full size
        // is brought back on release, as the next test shows.
        f.Frame(new Touch(1, c - new Vector2(40, 0), Vector2.Zero, TouchPhase.Ended), new Touch(2, c + new Vector2(40, 0), Vector2.Zero, TouchPhase.Ended));
        Assert.Equal(1.53f, dhil.Scale, 3);
        Assert.Equal(1.07f, f.Store.GetFloat("JoystickS"), 3);

        // A double tap on empty sky: every control back to its normal size, saved and applied in play.
        var sky = new Vector2(960, 1000);
        // Each tap is one frame down and one frame up at the same point, so the second follows
        // within a few sixtieths of a second and counts as a double tap.
        for (int i = 0; i < 2; i++)
        {
            f.Frame(new Touch(0, sky, Vector2.Zero, TouchPhase.Began));
            f.Frame(new Touch(0, sky, Vector2.Zero, TouchPhase.Ended));
        }
        Assert.All(f.All.allBt, b => Assert.Equal(1f, b.Scale));
        Assert.Equal(1f, f.Store.GetFloat("DhilS"));
        Assert.Equal(dhil.Rect.WorldRect, f.Play[Id.Dhil].WorldRect);
    }

    [Fact]
    public void Letting_go_of_a_two_finger_touch_brings_a_shrunken_control_back_to_full_size()
    {
        var f = new Fixture();
        f.Reopen();
        var reset = f.Control(Id.Reset);
        // Lowers the limit so that the shrink has room: three notches down give 1 - 3 × 0.07 =
        // 0.79, which a minimum above that would cut short.
        reset.minimumScale = 0.5f;
        f.Wheel(Centre(reset), -3);
        Assert.Equal(0.79f, reset.Scale, 3);
        var a = new Vector2(900, 100);
        f.Frame(new Touch(1, a, Vector2.Zero, TouchPhase.Began), new Touch(2, a + new Vector2(300, 0), Vector2.Zero, TouchPhase.Began));
        // The fingers stay 300 units apart, so no pinch step can account for the change in size.
        // One finger is still down, which shows that lifting either one of the pair is enough.
        f.Frame(new Touch(1, a, Vector2.Zero, TouchPhase.Stationary), new Touch(2, a + new Vector2(300, 0), Vector2.Zero, TouchPhase.Ended));
        Assert.Equal(1f, reset.Scale);
    }

    [Fact]
    public void With_fewer_controls_in_play_than_in_the_editor_the_copy_walks_the_shorter_list()
    {
        var f = new Fixture(withPlay: false);
        // Null entries stand for controls that are missing in play, and the copy has to step over
        // them.
        f.All.Gameplay_allBt = [null, null];
        f.All.ResetPosition(); // no control in play, no failure
        var lone = f.Scene.Create("Lone", f.Editor.Transform).AddComponent<RectTransform>().Place(Vector2.Zero, Vector2.Zero, new(290, 170));
        f.All.Gameplay_allBt = [lone];
        f.All.CheckGameplayBT_POSITION();
        // Controls are paired by their index in the two lists, not by name, so the only play
        // control takes the place of the first editor control. The order of both lists must
        // therefore agree.
        Assert.Equal(f.All.allBt[0].Rect.PivotPosition, lone.PivotPosition);
    }

    [Fact]
    public void Open_shows_the_scenes_editor_or_builds_one_where_there_is_none()
    {
        var f = new Fixture();
        Assert.Same(f.Editor, LayoutEditorCanvas.Open(f.World));
        Assert.True(f.Editor.ActiveInHierarchy);
        Assert.Equal("CONTROLS LAYOUT", f.World.Find("Layout_Title_TXT")!.GetComponent<Text>()!.Content);
        f.World.Find("BT_Layout_Done")!.GetComponent<Button>()!.Click();
        Assert.False(f.Editor.ActiveSelf);
        // The same editor object is opened again, so its texts have to be set on opening; texts
        // set only when it was built would stay English.
        f.Store.SetInt("SELECTED_LAUNGUAGE", 1); // the next opening speaks Indonesian
        LayoutEditorCanvas.Open(f.World);
        Assert.Equal("TATA LETAK KONTROL", f.World.Find("Layout_Title_TXT")!.GetComponent<Text>()!.Content);
        Assert.Equal("SELESAI", f.World.Find("BT_Layout_Done_TXT")!.GetComponent<Text>()!.Content);

        var bare = new World(2, KeyValueStore.InMemory());
        _ = new UiSystem(bare);
        bare.Scenes.Register("Home", _ => { });
        bare.Scenes.LoadNow("Home");
        var built = LayoutEditorCanvas.Open(bare)!;
        Assert.Equal(LayoutEditorCanvas.RootName, built.Name);
        Assert.True(built.ActiveInHierarchy);
        Assert.Equal(LayoutEditorCanvas.Slots.Count, built.GetComponent<AllButtons>()!.allBt.Count);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Without_a_mouse_arrows_move_the_framed_control_enter_picks_the_next_and_back_closes_the_editor(bool pad)
    {
        var f = new Fixture();
        // Sends one press in one frame from either device, so both rows of the theory run the same
        // walk and must give the same result.
        void Move(Key key, PadButton button) => f.Press(i => { if (pad) i.PressPadButtonOnce(button); else i.PressKeyOnce(key); });
        void Next() => Move(Key.Enter, PadButton.South);
        f.Reopen();
        f.Frame();
        Assert.False(RigControls.Listening(f.World)); // the kite behind the editor hears none of these keys
        var joystick = f.Control(Id.Joystick);
        Assert.Same(joystick, f.Focused);
        var start = joystick.Rect.AnchoredPosition;
        for (int i = 0; i < 3; i++) Move(Key.Right, PadButton.DPadRight);
        Move(Key.Up, PadButton.DPadUp);
        // Three presses right and one up, each worth one KeyStep, with Y growing upwards.
        var moved = start + new Vector2(3 * ItemDrag.KeyStep, ItemDrag.KeyStep);
        Assert.Equal(moved, joystick.Rect.AnchoredPosition);
        Assert.Equal((moved.X, moved.Y), (f.Store.GetFloat("JoystickX"), f.Store.GetFloat("JoystickY"))); // saved
        Assert.Equal(Centre(joystick), f.Play[Id.Joystick].WorldRect.Center); // and the control in play follows

        // Enter or A walks the controls in order, then reaches RESET; the arrows then move the focus again.
        var order = LayoutEditorCanvas.Slots.Select(sl => sl.Id).ToArray();
        // Starts at 1 because the first control already has the focus when the editor opens.
        for (int i = 1; i < order.Length; i++)
        {
            Next();
            Assert.Same(f.Control(order[i]), f.Focused);
        }
        var last = f.Control(order[^1]).Rect.AnchoredPosition;
        Move(Key.Down, PadButton.DPadDown);
        Assert.Equal(last - new Vector2(0, ItemDrag.KeyStep), f.Control(order[^1]).Rect.AnchoredPosition);
        Next();
        Assert.Equal("BT_Layout_Reset", f.Focused!.Name);
        Move(Key.Right, PadButton.DPadRight);
        Assert.Equal("BT_Layout_Done", f.Focused!.Name);

        // Back closes it, as DONE does, and the game hears its keys again.
        f.Press(i => { if (pad) i.PressPadButtonOnce(PadButton.East); else i.PressKeyOnce(Key.Escape); });
        Assert.False(f.Editor.ActiveSelf);
        Assert.True(RigControls.Listening(f.World));
    }

    [Fact]
    public void A_control_moved_by_the_arrows_stops_at_the_edge_of_the_screen()
    {
        var f = new Fixture();
        f.Reopen();
        f.Frame();
        var joystick = f.Control(Id.Joystick);
        // Sixty presses must cover more than the joystick's distance from the left edge. If
        // KeyStep became much smaller, the control would stop short and the check would fail
        // without the clamp being at fault.
        for (int i = 0; i < 60; i++) f.Press(input => input.PressKeyOnce(Key.Left));
        Assert.Equal(0f, joystick.Rect.WorldRect.X, 2);
    }
}

public class LayoutEditorInMatchTests
{
    /// <summary>
    /// Uses the real start-up path instead of the fixture: the store is prepared before the world
    /// is made, and the game and its devices are installed before the scene loads. It proves that
    /// the controller's editor field is filled in the built scene.
    /// </summary>
    [Fact]
    public void The_match_controller_holds_the_scenes_editor_and_opens_it()
    {
        var store = KeyValueStore.InMemory();
        KiteDuelGame.PrepareFirstScene(store, SceneNames.PlayArea);
        var world = new World(2, store);
        KiteDuelGame.Install(world);
        KiteDuelGame.AttachDevices(world, hasWindow: false);
        world.Scenes.LoadNow(SceneNames.PlayArea);
        var controller = world.Single<Playarea>()!;
        Assert.Equal(LayoutEditorCanvas.RootName, controller.Control_POS_Change_Can?.Name);
        controller.Change_Control_Position();
        Assert.True(controller.Control_POS_Change_Can!.ActiveInHierarchy);
    }
}
