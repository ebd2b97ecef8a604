using KiteDuel.Engine.Core;
using KiteDuel.Engine.Storage;
using KiteDuel.Game.Online;

namespace KiteDuel.Game.Tests.Online;

/// <summary>The connectivity watch: the no-internet panel in room matches when the room service stops answering.</summary>
public class ConnectivityWatchTests
{
    [Theory]
    [InlineData(0, 0, false)] // a match against computer kites goes on without a panel
    [InlineData(1, 0, true)]
    [InlineData(0, 1, true)] // an offline room looks online, so it says so too
    public void A_silent_room_service_shows_the_panel_in_room_matches_and_coming_back_leaves_it(int onlineMode, int offlineRoom, bool shown)
    {
        bool answers = true;
        var world = new World(1, KeyValueStore.InMemory());
        world.Store.SetInt("ONLINE_MODE", onlineMode);
        world.Store.SetInt("OFFLINE_ROOM_JOIN", offlineRoom);
        GameObject panel = null!;
        world.Scenes.Register("Match", s =>
        {
            panel = s.Create("No_Internet_Can");
            panel.SetActive(false);
            var watch = s.Create("InternetEvent").AddComponent<InternetEvent>();
            watch.NO_Internet_Can_Obj = panel;
            watch.Reachable = () => answers;
        });
        world.Scenes.LoadNow("Match");
        void Run(float seconds) { for (int i = 0; i < seconds * 60; i++) world.Frame(1 / 60.0); }
        Run(1.5f);
        Assert.False(panel.ActiveSelf);
        answers = false;
        Run(1.1f);
        Assert.Equal(shown, panel.ActiveSelf);
        answers = true;
        Run(2f);
        Assert.Equal(shown, panel.ActiveSelf);
    }
}
