/*
 * Drives a world with one card, an InputField above a Button, and checks which of the two each key
 * reaches as the focus moves between them. Every step goes through the local Frame helper, which
 * opens an input frame, queues the input and then runs the world once, so an assertion sees the
 * finished result of that step. The steps build on each other: text, caret and click count carry
 * over.
 */
using System.Numerics;
using KiteDuel.Engine.Core;
using KiteDuel.Engine.Input;
using KiteDuel.Engine.Rendering;
using KiteDuel.Engine.Storage;
using KiteDuel.Engine.UI;

namespace KiteDuel.Engine.Tests.UI;

/// <summary>A text box on a card worked by keyboard focus: typed into when focused, left with Up and Down.</summary>
public class FocusTextBoxTests
{
    [Fact]
    public void A_focused_box_takes_typing_Space_Left_and_Enter_and_Down_moves_on_to_the_button()
    {
        var world = new World(1, KeyValueStore.InMemory());
        _ = new UiSystem(world);
        Scene? s = null;
        world.Scenes.Register("T", x => s = x);
        world.Scenes.LoadNow("T");
        var canvas = s!.Create("Canvas");
        canvas.AddComponent<Canvas>();
        var card = s.Create("Card", canvas.Transform);
        card.AddComponent<RectTransform>().Stretch();
        var scope = card.AddComponent<FocusScope>();

        var boxGo = s.Create("Box", card.Transform);
        // The box sits at y = 200 and the button at y = -200, with y pointing up, so Down leads to
        // the button and Up leads back.
        boxGo.AddComponent<RectTransform>().Place(new(0.5f, 0.5f), new(0, 200), new(600, 100));
        boxGo.AddComponent<Image>();
        var box = boxGo.AddComponent<InputField>();
        var submitted = new List<string>();
        box.Submitted += submitted.Add;
        var okGo = s.Create("OK", card.Transform);
        okGo.AddComponent<RectTransform>().Place(new(0.5f, 0.5f), new(0, -200), new(200, 80));
        okGo.AddComponent<Image>();
        var ok = okGo.AddComponent<Button>();
        int clicks = 0;
        ok.Clicked += () => clicks++;
        scope.DefaultFocus = box;

        void Frame(Action<InputState> feed)
        {
            world.Input.BeginFrame();
            feed(world.Input);
            world.Frame(0.02);
        }
        // A space is fed both as a character and as a key press, so the box must add exactly one
        // space and the button must not be clicked by it.
        void Type(string text) => Frame(i => { foreach (var ch in text) i.AddTypedCharacter(ch); if (text == " ") i.PressKeyOnce(Key.Space); });

        Frame(_ => { }); // the widgets start
        Frame(_ => { });
        Assert.Equal("Box", world.Service<UiSystem>()!.Focus.Focused?.Name);
        Assert.True(box.IsFocused); // the card opens on the box, ready for typing
        Type("Ann"); Type(" "); Type("B");
        Assert.Equal("Ann B", box.Text);
        // The caret goes from 5 to 4, between the space and the B, which is why the x lands before
        // the B.
        Frame(i => i.PressKeyOnce(Key.Left)); // the caret moves; the focus stays in the box
        Type("x");
        Assert.Equal("Ann xB", box.Text);
        Assert.Same(box, world.Service<UiSystem>()!.Focus.Focused);
        Frame(i => i.PressKeyOnce(Key.Enter));
        Assert.Equal(["Ann xB"], submitted);
        // Zero clicks here covers the earlier Space as well as the Enter.
        Assert.Equal(0, clicks);

        Frame(i => i.PressKeyOnce(Key.Down));
        Assert.False(box.IsFocused);
        Frame(i => i.PressKeyOnce(Key.Space)); // on the button Space presses it and types nothing
        Assert.Equal(1, clicks);
        Assert.Equal("Ann xB", box.Text);
        Frame(i => i.PressKeyOnce(Key.Up));
        Assert.True(box.IsFocused);
    }
}
