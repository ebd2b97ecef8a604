/*
 * Tests how key and pad input becomes actions, and how the interface moves its focus. The binding
 * tests use InputBindings alone and compare its saved text after rebinding, loading and resetting,
 * or feed an InputState by hand to count presses. The focus tests go through Cards, which builds a
 * world with one scene and one canvas and records clicks. Its Press runs a whole frame, so the
 * outcome is read from Clicks, the Back callbacks or Ui.Focus afterwards. The canvas theory checks
 * the mapping between window pixels and canvas units, then stretches a card over the resulting
 * size.
 */
using System.Numerics;
using KiteDuel.Engine.Core;
using KiteDuel.Engine.Input;
using KiteDuel.Engine.Rendering;
using KiteDuel.Engine.Storage;
using KiteDuel.Engine.UI;

namespace KiteDuel.Engine.Tests.UI;

/// <summary>The binding table, queued key presses, and keyboard focus on cards.</summary>
public class InputAndFocusTests
{
    /// <summary>
    /// Save writes the actions in this order as name=key/button. Steady has no pad button, so
    /// nothing follows its slash.
    /// </summary>
    private static readonly BindableAction[] Table =
    [
        new("Out", "Let out", Key.Up, PadButton.South),
        new("In", "Pull in", Key.Down, PadButton.West),
        new("Steady", "Steady", Key.Space, null),
    ];

    [Theory]
    // Taking a key another action has swaps the two; taking one nobody has leaves the old key free.
    [InlineData("Out", Key.Down, "In", "Out=Down/South;In=Up/West;Steady=Space/")]
    [InlineData("Out", Key.Q, null, "Out=Q/South;In=Down/West;Steady=Space/")]
    [InlineData("Steady", Key.Up, "Out", "Out=Space/South;In=Down/West;Steady=Up/")]
    [InlineData("Out", Key.Up, null, "Out=Up/South;In=Down/West;Steady=Space/")]
    public void Rebinding_a_key_in_use_swaps_it_so_no_action_loses_its_binding(string action, Key key, string? swapped, string saved)
    {
        var b = new InputBindings(Table);
        // SetKey returns the action that had to give up the key, or null when no other action held
        // it. Asking for the key the action already has displaces nobody, as in the fourth case.
        Assert.Equal(swapped, b.SetKey(action, key));
        Assert.Equal(saved, b.Save());
        var again = new InputBindings(Table);
        // The saved text must load without problems into a table that starts from the defaults,
        // and a reset must then discard everything that was loaded.
        Assert.Empty(again.Load(b.Save()));
        Assert.Equal(saved, again.Save());
        again.ResetToDefaults();
        Assert.Equal("Out=Up/South;In=Down/West;Steady=Space/", again.Save());
    }

    [Fact]
    public void A_pad_button_in_use_swaps_too_and_an_unbound_action_takes_one()
    {
        var b = new InputBindings(Table);
        // Out held South and In held West, so In is displaced and receives South in exchange.
        Assert.Equal("In", b.SetPad("Out", PadButton.West));
        Assert.Equal(PadButton.South, b.PadOf("In"));
        Assert.Null(b.SetPad("Steady", PadButton.North));
        Assert.Equal(PadButton.North, b.PadOf("Steady"));
    }

    [Theory]
    [InlineData("Out=Q/South;Bogus=A/North", "Out=Q/South;In=Down/West;Steady=Space/", 1)]
    [InlineData("Out=Wobble/South", "Out=Up/South;In=Down/West;Steady=Space/", 1)]
    [InlineData("Out=77/South", "Out=Up/South;In=Down/West;Steady=Space/", 1)]
    [InlineData("Out=Down/South", "Out=Up/South;In=Down/West;Steady=Space/", 1)] // Down would be on two actions
    [InlineData("garbage", "Out=Up/South;In=Down/West;Steady=Space/", 1)]
    [InlineData("", "Out=Up/South;In=Down/West;Steady=Space/", 0)]
    public void A_damaged_saved_table_keeps_the_defaults_where_it_cannot_be_read(string saved, string result, int problems)
    {
        var b = new InputBindings(Table);
        // Load lists problems instead of throwing, and a bad entry does not undo a good one: in
        // the first case Out still gets Q, while the unknown action Bogus is the single problem. A
        // bare number such as 77 is not accepted as a key.
        Assert.Equal(problems, b.Load(saved).Count);
        Assert.Equal(result, b.Save());
    }

    [Fact]
    public void Every_queued_press_counts_even_inside_one_frame_and_holding_counts_once()
    {
        var input = new InputState();
        var b = new InputBindings(Table);
        input.BeginFrame();
        input.PressKeyOnce(Key.Up); input.PressKeyOnce(Key.Up); // two quick taps before the frame was read
        // The key is up again before the count is read, so the 2 has to come from the queued taps
        // and not from the key's current state.
        input.SetKey(Key.Up, false, countPress: false);
        Assert.Equal(2, b.Presses(input, "Out"));
        input.BeginFrame();
        input.SetKey(Key.Up, true);
        Assert.Equal(1, b.Presses(input, "Out"));
        input.BeginFrame();
        input.SetKey(Key.Up, true); // still held: no new press
        Assert.Equal(0, b.Presses(input, "Out"));
        Assert.True(b.Held(input, "Out"));
    }

    private sealed class Cards
    {
        public readonly World World = new(1, KeyValueStore.InMemory());
        public readonly Scene Scene;
        public readonly GameObject Canvas;
        public readonly List<string> Clicks = new();

        public Cards()
        {
            // The instance can be discarded because constructing it attaches it to the world,
            // where Ui looks it up.
            _ = new UiSystem(World);
            Scene? s = null;
            World.Scenes.Register("T", x => s = x);
            // LoadNow runs the registered callback before it returns, which is why s can be used
            // straight after it.
            World.Scenes.LoadNow("T");
            Scene = s!;
            Canvas = Scene.Create("Canvas");
            Canvas.AddComponent<Canvas>();
        }

        public UiSystem Ui => World.Service<UiSystem>()!;

        public GameObject Card(string name, Action? back = null)
        {
            var go = Scene.Create(name, Canvas.Transform);
            go.AddComponent<RectTransform>().Stretch();
            go.AddComponent<Image>();
            go.AddComponent<FocusScope>().Back = back;
            return go;
        }

        public Button Button(GameObject card, string name, Vector2 at)
        {
            var go = Scene.Create(name, card.Transform);
            go.AddComponent<RectTransform>().Place(new(0.5f, 0.5f), at, new(200, 80));
            go.AddComponent<Image>();
            var b = go.AddComponent<Button>();
            b.Clicked += () => Clicks.Add(name);
            return b;
        }

        public void Press(Key key)
        {
            // BeginFrame has to come first: it drops the presses of the previous frame, which
            // would otherwise count again in this one.
            World.Input.BeginFrame();
            World.Input.PressKeyOnce(key);
            World.Frame(0.02);
        }
    }

    [Fact]
    public void Arrows_move_the_focus_to_the_nearest_button_that_way_and_Enter_presses_it()
    {
        var c = new Cards();
        var card = c.Card("Menu");
        c.Button(card, "Top", new(0, 200));
        c.Button(card, "Middle", new(0, 0));
        c.Button(card, "Right", new(400, -20));
        c.Button(card, "Bottom", new(0, -200));
        c.Press(Key.Enter); // nothing pressed before: the first in reading order is focused, Enter presses it
        Assert.Equal(["Top"], c.Clicks);
        // From Top, Down reaches Middle and then Bottom. Right also lies 20 units below Middle but
        // 400 to the side, so the second Down must pass it over.
        c.Press(Key.Down); c.Press(Key.Down); c.Press(Key.Space);
        Assert.Equal("Bottom", c.Clicks[^1]);
        // Up goes back to Middle. Right is then reached although it sits 20 units lower, so
        // buttons need not line up exactly.
        c.Press(Key.Up); c.Press(Key.Right); c.Press(Key.Enter);
        Assert.Equal("Right", c.Clicks[^1]);
        c.Press(Key.Right); // nothing further right: the focus stays
        Assert.Equal("Right", c.Ui.Focus.Focused!.Name);
    }

    [Fact]
    public void The_topmost_card_has_the_focus_and_takes_the_back_key_from_the_game()
    {
        var c = new Cards();
        // The two cards add different amounts, so the total tells which callbacks ran: 1 means
        // only the top card's, 10 only the lower one's, 11 both.
        int backs = 0;
        var below = c.Card("Below", () => backs += 10);
        c.Button(below, "BelowButton", Vector2.Zero);
        var top = c.Card("Top", () => backs++);
        var topButton = c.Button(top, "TopButton", Vector2.Zero);
        top.GetComponent<FocusScope>()!.DefaultFocus = topButton;

        bool gameSawBack = false;
        // The watcher stands in for game code: its Update runs within World.Frame and sees the
        // back key only if no card has taken it.
        c.Scene.Create("Game").AddComponent(new BackWatcher(() => gameSawBack = true));
        c.Press(Key.Escape);
        Assert.Equal(1, backs);
        Assert.False(gameSawBack);
        Assert.Equal("TopButton", c.Ui.Focus.Focused!.Name);

        top.SetActive(false);
        below.SetActive(false);
        c.Press(Key.Escape); // no card: the game hears the back key
        Assert.True(gameSawBack);
        Assert.False(c.Ui.Focus.ScopeOpen);
        Assert.Null(c.Ui.Focus.Focused);
    }

    [Fact]
    public void The_game_hears_no_keys_exactly_while_a_card_is_shown_whatever_showed_or_hid_it()
    {
        var c = new Cards();
        var below = c.Card("Below");
        c.Button(below, "BelowButton", Vector2.Zero);
        var top = c.Card("Top");
        c.Button(top, "TopButton", Vector2.Zero);
        below.SetActive(false);
        top.SetActive(false);
        c.Press(Key.A);
        // Reads the property anew on each call, so the asserts that directly follow a SetActive or
        // SetParent check that ScopeOpen is right without a frame in between.
        bool Open() => c.Ui.Focus.ScopeOpen;
        Assert.False(Open());

        // Shown by the game in the middle of a frame, after the interface's turn: later readers of that frame already see it.
        below.SetActive(true);
        Assert.True(Open());
        c.Press(Key.A);
        top.SetActive(true);
        c.Press(Key.A);
        // The top card closed mid-frame: the one below it is still shown and still holds the keys.
        top.SetActive(false);
        Assert.True(Open());
        c.Press(Key.A);
        // Hidden by something other than its own switch: its parent, or moved off every canvas.
        c.Canvas.SetActive(false);
        Assert.False(Open());
        c.Canvas.SetActive(true);
        Assert.True(Open());
        below.Transform.SetParent(c.Scene.Create("NotACanvas").Transform);
        Assert.False(Open());
        c.Press(Key.A);
        Assert.False(Open());
    }

    private sealed class BackWatcher(Action saw) : Behaviour
    {
        protected internal override void Update() { if (World.Input.BackPressed) saw(); }
    }

    /// <summary>
    /// In these cases the canvas keeps the window's shape and is the smallest that covers 1920 by
    /// 1080. For 1024 x 768 the factor is the larger of 1920/1024 = 1.875 and 1080/768 = 1.406,
    /// giving 1920 x 1440; for 2560 x 1080 the height decides with factor 1.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 1920, 1080)]
    [InlineData(1024, 768, 1920, 1440)]
    [InlineData(2560, 1080, 2560, 1080)]
    [InlineData(1920, 1080, 1920, 1080)]
    public void The_canvas_takes_the_window_shape_and_maps_corners_to_corners(int w, int h, float cw, float ch)
    {
        var m = CanvasMapping.For(w, h);
        Assert.Equal(new Vector2(cw, ch), m.CanvasSize, new Vector2Comparer());
        // Screen y runs down from the top while canvas y runs up from the bottom, so the window's
        // origin lands at the full canvas height.
        Assert.Equal(new Vector2(0, ch), m.ToCanvas(Vector2.Zero), new Vector2Comparer());
        Assert.Equal(new Vector2(w, h), m.ToScreen(new Vector2(cw, 0)), new Vector2Comparer());

        var c = new Cards();
        // The size must be set before WorldRect is read, since the stretched card takes its
        // corners from it.
        c.Ui.Size = m.CanvasSize;
        var dim = c.Card("Dim");
        var r = dim.GetComponent<RectTransform>()!.WorldRect;
        Assert.Equal(new Vector2(0, 0), r.Min, new Vector2Comparer());
        Assert.Equal(new Vector2(cw, ch), r.Max, new Vector2Comparer());
    }

    private sealed class Vector2Comparer : IEqualityComparer<Vector2>
    {
        /// <summary>
        /// Half a unit of tolerance absorbs the rounding of the scale factor.
        /// </summary>
        public bool Equals(Vector2 a, Vector2 b) => Vector2.Distance(a, b) < 0.5f;
        /// <summary>
        /// Nearby vectors count as equal, so they must share a hash code; a constant is the simple
        /// way to guarantee that.
        /// </summary>
        public int GetHashCode(Vector2 v) => 0;
    }
}
