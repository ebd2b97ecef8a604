using System.Numerics;
using KiteDuel.Engine.Core;
using KiteDuel.Engine.Input;
using KiteDuel.Engine.Rendering;
using KiteDuel.Engine.Storage;
using KiteDuel.Engine.UI;

namespace KiteDuel.Engine.Tests.UI;

/// <summary>Where the focus goes when a card closes over a menu, when a menu is shown again, and where it never goes.</summary>
public class FocusReturnTests
{
    [Fact]
    public void Closing_a_card_returns_the_focus_to_its_place_beneath_and_a_menu_shown_again_starts_on_its_default()
    {
        var world = new World(1, KeyValueStore.InMemory());
        var ui = new UiSystem(world);
        Scene? s = null;
        world.Scenes.Register("T", x => s = x);
        world.Scenes.LoadNow("T");
        var canvas = s!.Create("Canvas");
        canvas.AddComponent<Canvas>();
        GameObject Card(string name, Transform parent)
        {
            var go = s.Create(name, parent);
            go.AddComponent<RectTransform>().Stretch();
            go.AddComponent<FocusScope>();
            return go;
        }
        Button Add(GameObject card, string name, float y)
        {
            var go = s.Create(name, card.Transform);
            go.AddComponent<RectTransform>().Place(new(0.5f, 0.5f), new(0, y), new(200, 80));
            go.AddComponent<Image>();
            return go.AddComponent<Button>();
        }
        void Press(Key key)
        {
            world.Input.BeginFrame();
            world.Input.PressKeyOnce(key);
            world.Frame(0.02);
        }
        var menu = Card("Menu", canvas.Transform);
        var first = Add(menu, "First", 200);
        Add(menu, "Second", 0);
        var dialog = Card("Dialog", menu.Transform); // a card inside the menu, drawn over it
        dialog.GetComponent<FocusScope>()!.DefaultFocus = Add(dialog, "Close", -300);
        dialog.SetActive(false);
        menu.GetComponent<FocusScope>()!.DefaultFocus = first;
        world.Frame(0.02);

        var dim = Add(menu, "Dim", 400); // a press on it closes the menu: the pointer's, never the focus's
        dim.Navigable = false;
        Press(Key.Up);
        Assert.Equal("First", ui.Focus.Focused!.Name);
        Press(Key.Down);
        Assert.Equal("Second", ui.Focus.Focused!.Name);
        dialog.SetActive(true);
        world.Frame(0.02);
        Assert.Equal("Close", ui.Focus.Focused!.Name);
        dialog.SetActive(false);
        world.Frame(0.02);
        Assert.Equal("Second", ui.Focus.Focused!.Name); // back where the player was

        menu.SetActive(false);
        world.Frame(0.02);
        menu.SetActive(true);
        world.Frame(0.02);
        Assert.Equal("First", ui.Focus.Focused!.Name); // shown afresh: its default again
    }
}
