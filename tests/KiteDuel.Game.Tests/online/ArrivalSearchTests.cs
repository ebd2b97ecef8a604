using KiteDuel.Engine.Core;
using KiteDuel.Engine.Storage;
using KiteDuel.Game.Foundation;
using KiteDuel.Game.Online;

namespace KiteDuel.Game.Tests.Online;

/// <summary>The search for an opponent that a match asks for on its way back to the home screen.</summary>
public class ArrivalSearchTests
{
    [Fact]
    public void Arriving_home_to_search_opens_the_lobby_which_says_it_is_connecting_and_keeps_the_search_waiting_for_the_service()
    {
        // No room service address in tests: the service never answers here.
        var world = new World(2, KeyValueStore.InMemory());
        KiteDuelGame.Install(world);
        var store = world.Store;
        void Home()
        {
            world.Scenes.LoadNow(SceneNames.HomeScreen);
            for (int i = 0; i < 6; i++) world.Frame(1 / 60.0);
        }
        Home(); // a player who has been here before
        store.SetString("MAIN_Player_NAME", "Tester");
        store.SetInt("MULTIPLAYER_FIRSTTIME_NAME_ENTER_NEW", 100);
        store.SetInt("CHK_HOME_PlayerSearching", 1); // as an offline room's "play with others" leaves it
        Home();

        var manager = world.FindBehaviour<MatchNetworkManager>()!;
        Assert.Equal(0, store.GetInt("CHK_HOME_PlayerSearching"));
        Assert.Equal((1, 1, 0), (store.GetInt("ONLINE_MODE"), store.GetInt("MODE_SELECT"), store.GetInt("OFFLINE_ROOM_JOIN")));
        Assert.True(manager.PlayerList_Panel!.ActiveSelf);
        Assert.False(world.Find("No_Internet_Can")!.ActiveSelf);
        Assert.StartsWith("CONNECTING…", manager.Wait_Info_TXT!.Content);
        Assert.True(manager.joinTimerStart); // the wait runs meanwhile: nobody reachable still ends in an offline room
        Assert.Equal("Tester", manager.playerListEntries![1].PlayerNameText!.Content);
    }
}
