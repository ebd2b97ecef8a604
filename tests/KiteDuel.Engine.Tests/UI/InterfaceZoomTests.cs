using System.Numerics;
using KiteDuel.Engine.Core;
using KiteDuel.Engine.Rendering;
using KiteDuel.Engine.Storage;
using KiteDuel.Engine.UI;

namespace KiteDuel.Engine.Tests.UI;

/// <summary>The player's interface size: every piece grows about its pivot as far as the window and its neighbours allow.</summary>
public class InterfaceZoomTests
{
    private static (World World, Scene Scene, GameObject Canvas) NewScreen()
    {
        var world = new World(1, KeyValueStore.InMemory());
        _ = new UiSystem(world);
        Scene? s = null;
        world.Scenes.Register("T", x => s = x);
        world.Scenes.LoadNow("T");
        var canvas = s!.Create("Canvas");
        canvas.AddComponent<Canvas>();
        return (world, s, canvas);
    }

    private static RectTransform Panel(Scene scene, GameObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivot = null)
    {
        var go = scene.Create(name, parent.Transform);
        var rt = go.AddComponent<RectTransform>().Place(anchor, position, size, pivot);
        go.AddComponent<Image>();
        return rt;
    }

    [Fact]
    public void Screen_pieces_grow_at_their_edges_until_they_would_meet_a_neighbour_or_the_window_edge()
    {
        var (world, scene, canvas) = NewScreen();
        // Two read-outs in the top-left corner, 20 px apart; a tall panel on the right 40 px from the edge;
        // a lone button in the middle; a badge on a corner button's corner; a marker over the first read-out.
        var first = Panel(scene, canvas, "First", new(0, 1), new(20, -20), new(300, 100));
        var second = Panel(scene, canvas, "Second", new(0, 1), new(340, -20), new(300, 100));
        var side = Panel(scene, canvas, "Side", new(1, 0.5f), new(-140, 0), new(200, 600), new(0.5f, 0.5f));
        var middle = Panel(scene, canvas, "Middle", new(0.5f, 0.5f), Vector2.Zero, new(300, 120));
        var spin = Panel(scene, canvas, "Spin", Vector2.Zero, new(40, 40), new(200, 200));
        var badge = Panel(scene, canvas, "Badge", Vector2.Zero, new(220, 220), new(40, 40), new(0.5f, 0.5f));
        var marker = Panel(scene, canvas, "Marker", new(0, 1), new(100, -60), new(80, 80), new(0.5f, 0.5f));
        marker.Floating = true;
        var button = middle.GameObject.AddComponent<Button>();
        var ui = world.Service<UiSystem>()!;

        var built = new[] { first, second, side, middle, spin, badge, marker }.Select(r => r.WorldRect).ToArray();
        ui.Zoom = 1.5f;
        world.Frame(1 / 60.0);

        // The corner pieces keep their corner: the left one grows right and down from where it was anchored.
        Assert.Equal(built[0].X, first.WorldRect.X, 2);
        Assert.Equal(built[0].Y + built[0].Height, first.WorldRect.Y + first.WorldRect.Height, 2);
        Assert.InRange(first.Growth, 1.01f, 1.05f); // 20 px of gap leave it 14 px to grow into before the 6 px it keeps
        Assert.InRange(second.WorldRect.X - (first.WorldRect.X + first.WorldRect.Width), InterfaceZoom.Gap - 0.5f, InterfaceZoom.Gap + 0.5f);
        // The side panel (its middle 140 px from the edge, 100 px of it on each side) stops at the edge: 140/100 = 1.4.
        Assert.Equal(1.4f, side.Growth, 2);
        Assert.True(side.WorldRect.X + side.WorldRect.Width <= ui.Size.X + 0.01f);
        // The lone button has room for it all, and a touch on its grown part reaches it.
        Assert.Equal(1.5f, middle.Growth, 2);
        Assert.Same(button, ui.HitTest(new(960 + 200, 540)));
        // The badge on the corner button grows with it, about the button's corner, so it stays on the same spot.
        float g = spin.Growth;
        Assert.True(g > 1f);
        Assert.Equal(g, badge.Growth, 3);
        var expected = new Rect(40 + (built[5].X - 40) * g, 40 + (built[5].Y - 40) * g, built[5].Width * g, built[5].Height * g);
        Assert.Equal(expected.X, badge.WorldRect.X, 2);
        Assert.Equal(expected.Y, badge.WorldRect.Y, 2);
        Assert.Equal(expected.Width, badge.WorldRect.Width, 2);
        // The marker over the read-out grows freely and holds nothing back.
        Assert.Equal(1.5f, marker.Growth, 2);

        ui.Zoom = 1f;
        world.Frame(1 / 60.0);
        Assert.Equal(built, new[] { first, second, side, middle, spin, badge, marker }.Select(r => r.WorldRect).ToArray());
    }

    [Fact]
    public void A_dialog_card_grows_over_the_screen_as_far_as_the_window_holds_it()
    {
        var (world, scene, canvas) = NewScreen();
        var screenButton = Panel(scene, canvas, "Screen_Button", new(0.5f, 0.5f), new(0, 300), new(400, 100));
        var dialog = scene.Create("Dialog", canvas.Transform);
        dialog.AddComponent<RectTransform>().Stretch();
        dialog.AddComponent<Image>().Color = new Color(0, 0, 0, 200);
        dialog.AddComponent<FocusScope>().Modal = true;
        var small = Panel(scene, dialog, "Small_Card", new(0.5f, 0.5f), Vector2.Zero, new(600, 300));
        var ui = world.Service<UiSystem>()!;
        ui.Zoom = 1.5f;
        world.Frame(1 / 60.0);
        // The screen's button would reach the card, but the card lies over the screen: it grows in full.
        Assert.Equal(1.5f, small.Growth, 2);
        Assert.Equal(new Rect(510, 315, 900, 450), small.WorldRect);
        // A card nearly as tall as the window grows only until it touches the window's edges.
        small.SizeDelta = new(1200, 1000);
        world.Frame(1 / 60.0);
        Assert.Equal(1080f / 1000f, small.Growth, 2);
        Assert.True(small.WorldRect.Y >= -0.01f && small.WorldRect.Y + small.WorldRect.Height <= 1080.01f);
        Assert.True(screenButton.Growth > 1f);
    }
}
