using KiteDuel.Engine.Core;
using KiteDuel.Engine.Storage;
using KiteDuel.Engine.UI;

namespace KiteDuel.Game.Tests.Match;

/// <summary>The duel bar, up while strings are crossed, is never covered by anything else the match shows.</summary>
public class DuelBannerTests
{
    [Theory]
    [InlineData(SceneNames.Online)]
    [InlineData(SceneNames.PlayArea)]
    [InlineData(SceneNames.OfflineRoom)]
    public void Nothing_else_the_match_shows_overlaps_the_duel_bar(string scene)
    {
        var world = new World(3, KeyValueStore.InMemory());
        KiteDuelGame.Install(world);
        world.Store.SetInt("FirstTime_Tutorial_Open", 100);
        world.Scenes.LoadNow(scene);
        if (scene == SceneNames.Online)
        {
            // Outside a room the online match heads home at once; the layout is what is wanted here, with the clock
            // showing as it does once both rigs stand in the match.
            world.FindBehaviour<Game.Match.OnlineMatch>()!.Enabled = false;
            world.FindBehaviour<Game.Match.Player_Spawner>()!.Enabled = false;
            Find(world, "Match_Timer_TXT").SetActive(true);
        }
        for (int i = 0; i < 30; i++) world.Frame(1 / 60.0);
        Assert.Equal(scene, world.Scenes.Active?.Name);
        var bar = Find(world, "HealthBar");
        bar.SetActive(true);
        world.Frame(1 / 60.0);

        var canvas = bar.Transform;
        while (canvas.Parent != null) canvas = canvas.Parent;
        var barRect = bar.GetComponent<RectTransform>()!.WorldRect;
        var covering = canvas.GameObject.GetComponentsInChildren<Graphic>()
            .Where(g => g.GameObject.ActiveInHierarchy && g.Color.A > 0 && !IsUnder(g.GameObject.Transform, bar.Transform))
            .Where(g => Overlaps(g.Rect.WorldRect, barRect))
            .Select(g => g.GameObject.Name)
            .ToList();
        Assert.True(covering.Count == 0, "over the duel bar: " + string.Join(", ", covering));
    }

    private static GameObject Find(World world, string name) =>
        world.Scenes.Active!.Objects.First(o => o.Name == name && !o.IsDestroyed);

    private static bool IsUnder(Transform t, Transform root)
    {
        for (var p = t; p != null; p = p.Parent) if (p == root) return true;
        return false;
    }

    private static bool Overlaps(Rect a, Rect b) =>
        a.X < b.X + b.Width && b.X < a.X + a.Width && a.Y < b.Y + b.Height && b.Y < a.Y + a.Height;
}
