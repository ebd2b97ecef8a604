/*
 * Checks that drawing, pointer and keyboard agree on which of two overlapping dialogs is on top.
 * Both are built hidden, each on its own canvas with a button in the centre, and are then shown
 * one frame apart. The draw order, a hit test at the centre and the focused button must all name
 * the same dialog.
 */
using System.Numerics;
using KiteDuel.Engine.Core;
using KiteDuel.Engine.Storage;
using KiteDuel.Engine.UI;

namespace KiteDuel.Engine.Tests.UI;

/// <summary>Which of two shown dialogs lies on top: drawn last, pressed and focused.</summary>
public class ModalOrderTests
{
    [Theory]
    [InlineData(false, "Later")]  // two screen dialogs: the one shown later
    [InlineData(true, "Earlier")] // a dialog on an overlay canvas (a notice at start-up) stays above one shown after it
    public void Of_two_dialogs_the_later_lies_on_top_unless_the_earlier_sits_on_an_overlay(bool earlierOnOverlay, string onTop)
    {
        var world = new World(1, KeyValueStore.InMemory());
        var ui = new UiSystem(world);
        Scene? s = null;
        world.Scenes.Register("T", x => s = x);
        world.Scenes.LoadNow("T");
        // Returns the button rather than the dialog; callers reach the dialog's root through the
        // button's parent.
        Button Dialog(string name, int canvasOrder)
        {
            var canvas = s!.Create(name + "_Can");
            canvas.AddComponent<Canvas>().SortOrder = canvasOrder;
            var root = s.Create(name, canvas.Transform);
            root.AddComponent<RectTransform>().Stretch();
            root.AddComponent<Image>();
            root.AddComponent<FocusScope>().Modal = true;
            var button = s.Create(name + "_BT", root.Transform);
            button.AddComponent<RectTransform>().Place(new(0.5f, 0.5f), Vector2.Zero, new(300, 100));
            button.AddComponent<Image>();
            root.SetActive(false);
            return button.AddComponent<Button>();
        }
        var earlier = Dialog("Earlier", earlierOnOverlay ? Canvas.OverlayOrder + 99 : 30);
        var later = Dialog("Later", 30);
        earlier.Transform.Parent!.GameObject.SetActive(true);
        // This frame lets the interface register the first dialog before the second appears, which
        // gives "later" its meaning.
        world.Frame(0.02);
        later.Transform.Parent!.GameObject.SetActive(true);
        world.Frame(0.02);

        var roots = ui.DrawRoots().Select(r => r.Name).ToList();
        // Roots are listed in drawing order, so the last of the two names is the one painted over
        // the other.
        Assert.Equal(onTop, roots.Last(r => r is "Earlier" or "Later"));
        Assert.Equal(onTop + "_BT", ui.HitTest(new Vector2(960, 540))?.Name);
        Assert.Equal(onTop + "_BT", ui.Focus.Focused?.Name);
    }
}
