using KiteDuel.Engine.Core;
using KiteDuel.Engine.Rendering;
using KiteDuel.Engine.Storage;
using KiteDuel.Engine.UI;
using KiteDuel.Game.Tests.Flight;

namespace KiteDuel.Game.Tests.Match;

/// <summary>Every text of the play area, on every card, reads at 14 pixels or more in a 1280x720 window.</summary>
public class SmallPrintTests
{
    [Fact]
    public void No_text_of_the_play_area_is_smaller_than_14_pixels_at_1280x720()
    {
        var store = KeyValueStore.InMemory();
        KiteDuelGame.PrepareFirstScene(store, SceneNames.PlayArea);
        var world = new World(2, store);
        KiteDuelGame.Install(world);
        KiteDuelGame.AttachDevices(world, hasWindow: false);
        var host = new GameHost(world, new NullRenderer(), new FixedFrameClock(1 / 60.0));
        world.Scenes.LoadNow(SceneNames.PlayArea);
        for (int i = 0; i < 10; i++) host.Frame();

        float scale = CanvasMapping.For(1280, 720).Scale;
        var measurer = new EstimatedTextMeasurer();
        var small = new List<string>();
        int seen = 0;
        foreach (var go in world.AllObjects())
            foreach (var text in go.GetComponentsInChildren<Text>(includeInactive: true))
            {
                if (text.Content.Length == 0) continue;
                seen++;
                // Shown or not, each card is laid out as it would be when it opens.
                foreach (var run in TextLayout.Layout(text, text.Rect.WorldRect, measurer))
                    if (run.Text.Trim().Length > 0 && run.Size * scale < 13.99f)
                        small.Add($"{text.Name} '{run.Text}' {run.Size * scale:0.0} px");
            }
        Assert.True(seen > 100, $"only {seen} texts looked at");
        Assert.True(small.Count == 0, string.Join("\n", small.Distinct()));
    }
}
