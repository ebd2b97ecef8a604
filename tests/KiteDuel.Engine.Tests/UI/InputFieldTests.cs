/*
 * Tests the text box: focus, hint, caret editing, submitting and the filtering of its text. Box
 * builds a world with one InputField and its label, and collects submitted texts. Input goes in
 * through Frame, which starts a new input frame, lets the caller add keys, characters or touches,
 * and then runs the world once. Type, Press and Touch are built on it, so the field has already
 * handled the input when they return. Typed text only arrives after the field was focused by a
 * touch or by Focus.
 */
using System.Numerics;
using KiteDuel.Engine.Core;
using KiteDuel.Engine.Input;
using KiteDuel.Engine.Storage;
using KiteDuel.Engine.UI;

namespace KiteDuel.Engine.Tests.UI;

public class InputFieldTests
{
    private sealed class Box
    {
        public readonly World World = new(1, KeyValueStore.InMemory());
        public readonly InputField Field;
        public readonly Text Label;
        public readonly List<string> Submitted = new();

        public Box(int limit)
        {
            _ = new UiSystem(World);
            Scene? scene = null;
            World.Scenes.Register("T", s => scene = s);
            World.Scenes.LoadNow("T");
            var canvas = scene!.Create("Canvas");
            canvas.AddComponent<Canvas>();
            var box = scene.Create("Name", canvas.Transform);
            box.AddComponent<RectTransform>().Place(new(0.5f, 0.5f), Vector2.Zero, new(600, 100));
            box.AddComponent<Image>();
            var label = scene.Create("Name_Text", box.Transform);
            label.AddComponent<RectTransform>().Stretch();
            Label = label.AddComponent<Text>();
            Field = box.AddComponent<InputField>();
            Field.TextComponent = Label;
            Field.CharacterLimit = limit;
            Field.Submitted += Submitted.Add;
            // Runs one frame without input, so each test starts with a box that has already been
            // updated once.
            Frame(_ => { });
        }

        /// <summary>One frame with the given input, as the host feeds it.</summary>
        public void Frame(Action<InputState> input)
        {
            World.Input.BeginFrame();
            input(World.Input);
            World.Frame(1 / 60.0);
        }

        /// <summary>
        /// All characters arrive within a single frame, so the field has to take them in order and
        /// not just the last one.
        /// </summary>
        public void Type(string text) => Frame(i => { foreach (var c in text) i.AddTypedCharacter(c); });
        public void Press(Key key) => Frame(i => i.PressKeyOnce(key));
        public void Touch(Vector2 at)
        {
            // A tap takes two frames, beginning and ending at the same spot under the same touch
            // id.
            Frame(i => i.AddTouch(new Touch(0, at, Vector2.Zero, TouchPhase.Began)));
            Frame(i => i.AddTouch(new Touch(0, at, Vector2.Zero, TouchPhase.Ended)));
        }
    }

    [Fact]
    public void Typing_reaches_the_box_only_while_it_is_focused()
    {
        var box = new Box(12);
        box.Type("lost");
        Assert.Equal("", box.Field.Text);
        // The box is 600 by 100 around the canvas centre, so (960, 540) hits it and (100, 100)
        // below misses it.
        box.Touch(new(960, 540));
        Assert.True(box.Field.IsFocused);
        box.Type("Asha");
        Assert.Equal("Asha", box.Label.Content);
        box.Touch(new(100, 100)); // a press elsewhere ends the editing
        Assert.False(box.Field.IsFocused);
        box.Type("!");
        Assert.Equal("Asha", box.Field.Text);
        box.Field.Focus();
        box.Field.GameObject.SetActive(false); // hiding the box ends it too
        Assert.False(box.Field.IsFocused);
    }

    [Fact]
    public void The_hint_shows_in_an_empty_box_focused_or_not_and_goes_with_the_first_letter()
    {
        var box = new Box(12);
        var hint = box.World.Scenes.Active!.Create("Name_Hint", box.Field.Transform);
        hint.AddComponent<RectTransform>().Stretch();
        box.Field.Placeholder = hint.AddComponent<Text>();
        var shown = new List<bool>();
        // Runs a frame before looking, because the field switches its hint while the world
        // updates.
        void Look() { box.Frame(_ => { }); shown.Add(hint.ActiveSelf); }
        Look();
        box.Field.Focus(); // the box a card opens with: it still says what goes in it
        Look();
        box.Type("A");
        Look();
        box.Press(Key.Backspace);
        Look();
        Assert.Equal([true, true, false, true], shown);
    }

    [Fact]
    public void Keys_edit_at_the_caret_and_enter_submits()
    {
        // A limit of 0 does not cut the text: all four letters of "kite" are kept.
        var box = new Box(0);
        box.Field.Focus();
        box.Type("kite");
        (Key Key, string Typed, string Expected, int Caret)[] steps =
        [
            (Key.Left, "", "kite", 3), (Key.Backspace, "", "kie", 2), (Key.Home, "", "kie", 0), (Key.Delete, "", "ie", 0),
            (Key.Right, "", "ie", 1), (Key.End, "R", "ieR", 3), (Key.Home, "x", "xieR", 1), (Key.Backspace, "", "ieR", 0),
            (Key.Backspace, "", "ieR", 0),
        ];
        // Each step presses the key in one frame and types in the next, starting with the caret at
        // 4. Left moves it to 3, Backspace then removes the "t" and leaves "kie" at 2, while
        // Delete after Home removes the "k" and leaves the caret at 0. The last Backspace finds
        // nothing before the caret and changes nothing.
        foreach (var (key, typed, expected, caret) in steps)
        {
            box.Press(key);
            if (typed.Length > 0) box.Type(typed);
            Assert.Equal((expected, caret), (box.Field.Text, box.Field.CaretPosition));
        }
        box.Press(Key.Enter);
        Assert.Equal(["ieR"], box.Submitted);
    }

    [Theory]
    [InlineData("Ravi Kumar Sharma", "Ravi Kumar S")]          // cut at the limit, typed or set
    [InlineData("Ta\tb\u0007le", "Table")]                    // control characters are kept out
    [InlineData("<color=red>x</color>", "<color=red>x")]      // tags stay plain text
    [InlineData("Zoë ✈", "Zoë ")]                             // only what the font carries
    public void The_text_keeps_to_its_limit_and_to_characters_the_font_has(string input, string expected)
    {
        var box = new Box(12);
        // The same rules must hold for text set from code and for typed text. Clearing the field
        // in between keeps the first result from passing for the second.
        box.Field.Text = input;
        Assert.Equal(expected, box.Field.Text);
        box.Field.Text = "";
        box.Field.Focus();
        box.Type(input);
        Assert.Equal(expected, box.Field.Text);
        // With rich text off, the label draws a typed tag as it stands, which would otherwise be
        // read as markup.
        Assert.False(box.Label.RichTextEnabled);
    }
}
