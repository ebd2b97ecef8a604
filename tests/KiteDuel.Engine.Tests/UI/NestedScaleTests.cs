/*
 * Checks that a scale set on a parent reaches everything beneath it: rectangles, text size and the
 * travel of a joystick's handle. The first test needs no UiSystem, since it reads WorldRect and
 * lays the text out directly. The second runs frames with touches, because the handle moves only
 * in answer to input.
 */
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
        // The unscaled size, as the baseline for the 45 expected below.
        Assert.Equal(30f, TextLayout.Layout(text, label.WorldRect, measurer)[0].Size);

        button.Transform.LocalScale = new Vector3(1.5f, 1.5f, 1);
        // The size grows from 200x100 to 300x150 around (1000, 500), so the lower left corner is
        // at 1000 - 150 = 850 and 500 - 75 = 425.
        Assert.Equal(new Rect(850, 425, 300, 150), button.WorldRect); // the pivot stays put
        // The offset of 20 becomes 30, putting the centre at x = 1030; half the new width of 150
        // is 75, which gives 955.
        Assert.Equal(new Rect(955, 470, 150, 60), label.WorldRect);    // offset and size grow with the parent
        // The label's own scale is still 1, so the 1.5 comes from its parent.
        Assert.Equal(new Vector2(1.5f), label.CanvasScale);
        Assert.Equal(45f, TextLayout.Layout(text, label.WorldRect, measurer)[0].Size);

        // A mirrored picture (negative scale) is mirrored, but its text is not drawn at a negative size.
        label.Transform.LocalScale = new Vector3(-1, 1, 1);
        // Only the magnitude counts: 30 times 1.5 times 1, with the sign dropped.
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
        // At twice the size, a finger 100 canvas units from the centre is only 50 units away in
        // the joystick's own space, so the handle's position must be converted or it would
        // overshoot.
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
        // The finger is 600 from the centre, past the 220 the handle may travel, so it stops at
        // 400 + 220 = 620.
        Frame(new(1000, 400), KiteDuel.Engine.Input.TouchPhase.Moved);
        Assert.Equal(new Vector2(620, 400), handle.WorldRect.Center);    // stops at twice the radius of 110
        Assert.True(world.Input.GetButton("moveRight"));
    }
}
