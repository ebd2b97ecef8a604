using System.Numerics;
using KiteDuel.Engine.Core;
using KiteDuel.Engine.Storage;
using KiteDuel.Engine.UI;

namespace KiteDuel.Engine.Tests.UI;

public class NestedScaleTests
{
    [Fact]
    public void A_scaled_widget_grows_about_its_pivot_and_carries_its_children_and_their_text_with_it()
    {
        var world = new World(1, KeyValueStore.InMemory());
        Scene? scene = null;
        world.Scenes.Register("T", s => scene = s);
        world.Scenes.LoadNow("T");
        var canvas = scene!.Create("Canvas");
        canvas.AddComponent<Canvas>();
        // A 200x100 button centred at (1000, 500) with a label 20 px right of its centre.
        var button = scene.Create("Button", canvas.Transform).AddComponent<RectTransform>().Place(Vector2.Zero, new(1000, 500), new(200, 100), new(0.5f, 0.5f));
        var labelObj = scene.Create("Label", button.Transform);
        var label = labelObj.AddComponent<RectTransform>().Place(new(0.5f, 0.5f), new(20, 0), new(100, 40));
        var text = labelObj.AddComponent<Text>();
        text.Content = "GO";
        text.FontSize = 30;
        var measurer = new EstimatedTextMeasurer();
        Assert.Equal(30f, TextLayout.Layout(text, label.WorldRect, measurer)[0].Size);

        button.Transform.LocalScale = new Vector3(1.5f, 1.5f, 1);
        Assert.Equal(new Rect(850, 425, 300, 150), button.WorldRect); // the pivot stays put
        Assert.Equal(new Rect(955, 470, 150, 60), label.WorldRect);    // offset and size grow with the parent
        Assert.Equal(new Vector2(1.5f), label.CanvasScale);
        Assert.Equal(45f, TextLayout.Layout(text, label.WorldRect, measurer)[0].Size);

        // A mirrored picture (negative scale) is mirrored, but its text is not drawn at a negative size.
        label.Transform.LocalScale = new Vector3(-1, 1, 1);
        Assert.Equal(45f, TextLayout.Layout(text, label.WorldRect, measurer)[0].Size);
    }

    [Fact]
    public void A_scaled_joystick_handle_follows_the_finger_and_travels_as_far_as_the_joystick_looks()
    {
        var world = new World(1, KeyValueStore.InMemory());
        _ = new UiSystem(world);
        Scene? scene = null;
        world.Scenes.Register("T", s => scene = s);
        world.Scenes.LoadNow("T");
        var canvas = scene!.Create("Canvas");
        canvas.AddComponent<Canvas>();
        var joy = scene.Create("Joystick", canvas.Transform);
        joy.AddComponent<RectTransform>().Place(Vector2.Zero, new(400, 400), new(330, 330), new(0.5f, 0.5f));
        joy.AddComponent<Image>();
        var handle = scene.Create("Handle", joy.Transform).AddComponent<RectTransform>().Place(new(0.5f, 0.5f), Vector2.Zero, new(150, 150));
        var stick = joy.AddComponent<VirtualJoystick>();
        stick.Handle = handle;
        joy.Transform.LocalScale = new Vector3(2, 2, 1);
        void Frame(Vector2 p, KiteDuel.Engine.Input.TouchPhase phase)
        {
            world.Input.BeginFrame();
            world.Input.AddTouch(new KiteDuel.Engine.Input.Touch(0, p, Vector2.Zero, phase));
            world.Frame(1 / 60.0);
        }
        Frame(new(400, 400), KiteDuel.Engine.Input.TouchPhase.Began);
        Frame(new(500, 400), KiteDuel.Engine.Input.TouchPhase.Moved);
        Assert.Equal(new Vector2(500, 400), handle.WorldRect.Center);    // under the finger
        Frame(new(1000, 400), KiteDuel.Engine.Input.TouchPhase.Moved);
        Assert.Equal(new Vector2(620, 400), handle.WorldRect.Center);    // stops at twice the radius of 110
        Assert.True(world.Input.GetButton("moveRight"));
    }

    /// <summary>
    /// The player's text size grows a label that shrinks to fit only as far as its box holds it, and never draws
    /// one smaller than it would be at 100%; a label of fixed size keeps it.
    /// </summary>
    [Theory]
    // text, box width, best fit, text size, expected size
    [InlineData("GO", 400, true, 1.5f, 45f)]        // room to grow: the full 150%
    [InlineData("GO", 400, true, 1.25f, 37.5f)]
    [InlineData("GO GO GO", 280, true, 1.5f, 30f)]  // 8 x 30 x 0.55 = 132 px... fills a 140 px box: no bigger than fits
    [InlineData("GO", 400, false, 1.5f, 30f)]       // a fixed-size label stays as it is
    [InlineData("GO", 400, true, 1f, 30f)]
    public void The_text_size_grows_labels_that_fit_to_their_box_and_no_further(string content, float width, bool bestFit, float textScale, float expected)
    {
        var world = new World(1, KeyValueStore.InMemory());
        Scene? scene = null;
        world.Scenes.Register("T", s => scene = s);
        world.Scenes.LoadNow("T");
        var canvas = scene!.Create("Canvas");
        canvas.AddComponent<Canvas>();
        var labelObj = scene.Create("Label", canvas.Transform);
        var label = labelObj.AddComponent<RectTransform>().Place(Vector2.Zero, new(1000, 500), new(width / 2, 60));
        var text = labelObj.AddComponent<Text>();
        text.Content = content;
        text.FontSize = 30;
        text.BestFit = bestFit;
        text.Wrap = false;
        var runs = TextLayout.Layout(text, label.WorldRect, new EstimatedTextMeasurer(), textScale);
        Assert.Equal(expected, runs[0].Size, 2);
        float right = runs.Max(r => r.TopLeft.X + new EstimatedTextMeasurer().Measure(r.Text, r.Size).X);
        if (bestFit) Assert.True(right <= label.WorldRect.X + label.WorldRect.Width + 0.5f, "the grown text runs out of its box");
    }
}
