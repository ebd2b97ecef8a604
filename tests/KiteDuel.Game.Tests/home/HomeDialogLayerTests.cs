/*
 * Checks that modal dialogs shield what lies under them, by asking UiSystem what a press hits and
 * in which order graphics are drawn. One theory lays two shop dialogs over the kite selection by
 * hand; the other finds the modal FocusScope dialogs of each scene, opens them one after another
 * and gathers the faults. Under and CanvasOf climb the transform tree to tell a dialog's own parts
 * from the rest.
 */
using KiteDuel.Engine.Core;
using KiteDuel.Engine.Storage;
using KiteDuel.Engine.UI;

namespace KiteDuel.Game.Tests.Home;

/// <summary>A dialog keeps every button beneath it out of reach and under its dim, ones added to its screen later included.</summary>
public class HomeDialogLayerTests
{
    [Theory]
    [InlineData("Buy_Confirm_Can", "BT_FreeCoin_1")]
    [InlineData("Not_EnoughCoin_Can", "BT_FreeCoin_1")]
    [InlineData("Not_EnoughCoin_Can", "BT_KiteSelect_NEXT")]
    public void A_press_on_a_button_under_a_shop_dialog_reaches_the_dialog_instead(string dialog, string beneath)
    {
        var world = new World(1, KeyValueStore.InMemory());
        KiteDuelGame.Install(world);
        world.Scenes.LoadNow(SceneNames.HomeScreen);
        world.Frame(1 / 60.0);
        // Closes the other canvases and shows the kite selection, so that the dialog under test is
        // what covers the button. The frame after the switches lets them take effect before
        // positions are read.
        world.Find("Login_Selection_Can")!.SetActive(false);
        world.Find("Login_EnterName_Can")!.SetActive(false);
        world.Find("HomeScreen_Can")!.SetActive(false);
        world.Find("KiteSelect_Can")!.SetActive(true);
        world.Find(dialog)!.SetActive(true);
        world.Frame(1 / 60.0);
        var button = world.Find(beneath)!.GetComponent<Button>()!;
        // Without this the test could pass just because the button was hidden.
        Assert.True(button.IsActiveAndEnabled);
        var hit = world.Service<UiSystem>()!.HitTest(button.Rect.WorldRect.Center);
        Assert.NotSame(button, hit);
    }

    public static TheoryData<string> Scenes()
    {
        var names = new TheoryData<string>();
        // Sorted, so the cases come in a stable order.
        foreach (var name in NewWorld().Scenes.Names.Order()) names.Add(name);
        return names;
    }

    /// <summary>
    /// Every dialog of every scene, opened alone over whatever its screen shows: nothing outside it is drawn over
    /// its dim (but the overlays that sit above every dialog) and no button outside it takes a press. (Of two
    /// dialogs the one opened later lies on top, by the same drawing order.)
    /// </summary>
    [Theory, MemberData(nameof(Scenes))]
    public void Every_dialog_covers_everything_beneath_it(string scene)
    {
        var world = NewWorld();
        world.Store.SetInt("MODE_SELECT", 2);
        world.Scenes.LoadNow(scene);
        for (int i = 0; i < 3; i++) world.Frame(1 / 60.0);
        var ui = world.Service<UiSystem>()!;
        // Fixed as a list beforehand, because the loop below switches objects on and off.
        var dialogs = world.AllObjects().Select(o => o.GetComponent<FocusScope>()).OfType<FocusScope>().Where(s => s.Modal && !s.GameObject.IsDestroyed).ToList();
        var faults = new List<string>();
        var drawn = new List<(Graphic Graphic, RectMask? Mask)>();
        foreach (var dialog in dialogs)
        {
            var shown = new List<GameObject>();
            var hidden = dialogs.Where(d => d != dialog && d.GameObject.ActiveSelf).Select(d => d.GameObject).ToList();
            foreach (var other in hidden) other.SetActive(false);
            // A dialog shows only if its ancestors are active too, so the climb opens each
            // inactive one and remembers it.
            for (var t = dialog.Transform; t != null; t = t.Parent)
                if (!t.GameObject.ActiveSelf) { shown.Add(t.GameObject); t.GameObject.SetActive(true); }
            world.Frame(1 / 60.0);
            ui.Flatten(drawn);
            // The dialog's first graphic in drawing order is taken as its dim; whatever follows in
            // the list is painted over it.
            int dim = drawn.FindIndex(d => Under(d.Graphic.Transform, dialog.Transform));
            if (dim < 0) continue; // it closed itself at once
            // Fully transparent graphics cover nothing and are passed over. One fault of this kind
            // per dialog is enough, hence the break.
            foreach (var (g, _) in drawn.Skip(dim + 1))
                if (!Under(g.Transform, dialog.Transform) && CanvasOf(g.Transform).SortOrder < Canvas.OverlayOrder && g.Color.A > 0)
                { faults.Add($"{dialog.Name}: {g.Name} is drawn over its dim"); break; }
            // A button counts as reachable when a press at its own centre comes back to it.
            foreach (var b in world.AllObjects().Select(o => o.GetComponent<Selectable>()).OfType<Selectable>().ToList())
                if (b.IsClickable && b.GameObject.ActiveInHierarchy && !Under(b.Transform, dialog.Transform) && ui.HitTest(b.Rect.WorldRect.Center) == b)
                { faults.Add($"{dialog.Name}: {b.Name} beneath it takes a press"); break; }
            foreach (var go in shown) go.SetActive(false);
            foreach (var other in hidden) other.SetActive(true);
            world.Frame(1 / 60.0);
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    /// <summary>
    /// A transform counts as under itself, so the dialog's own graphic is not taken for a foreign
    /// one.
    /// </summary>
    private static bool Under(Transform t, Transform ancestor)
    {
        for (Transform? x = t; x != null; x = x.Parent) if (x == ancestor) return true;
        return false;
    }

    /// <summary>
    /// Sort order is read from the topmost object, which is expected to carry a Canvas.
    /// </summary>
    private static Canvas CanvasOf(Transform t)
    {
        while (t.Parent != null) t = t.Parent;
        return t.GameObject.GetComponent<Canvas>()!;
    }

    /// <summary>
    /// Each call gets its own in-memory store, so nothing saved in one scene's case reaches
    /// another.
    /// </summary>
    private static World NewWorld()
    {
        var world = new World(1, KeyValueStore.InMemory());
        KiteDuelGame.Install(world);
        KiteDuelGame.AttachDevices(world, hasWindow: false);
        return world;
    }
}
