/*
 * Calls the room event hooks directly and reads back the keys they save. What a departure writes
 * depends on the active scene: in the online match it is the leaver's checked details, on the home
 * screen only the cue for the lobby. Each test therefore starts from In, which makes the wanted
 * scene, left empty, the active one.
 */
using KiteDuel.Engine.Core;
using KiteDuel.Engine.Storage;
using KiteDuel.Game.Online;
using KiteDuel.Game.Tests.Flight;

namespace KiteDuel.Game.Tests.Online;

/// <summary>The saved keys written when another player leaves, and the checks on what that player had published.</summary>
public class RoomEventHookTests
{
    private static World In(string scene)
    {
        var world = new World(1, KeyValueStore.InMemory());
        world.Scenes.Register(scene, _ => { });
        world.Scenes.LoadNow(scene);
        return world;
    }

    [Theory]
    [InlineData(2, 5, 3, 2, 5, 3)]
    [InlineData(0, -1, 0, 0, 0, 0)]     // nothing published, or a negative score
    [InlineData(7, 100000, 42, 0, 0, 0)] // out of every range: dropped, never shown
    public void A_leaver_during_the_match_is_recorded_with_checked_values(int country, int score, int avatar, int savedCountry, int savedScore, int savedAvatar)
    {
        var world = In(KiteDuel.Game.SceneNames.Online);
        // The name is longer than the limit and carries markup, so the length check below passes
        // only if it was cut to exactly NameLength.
        var leaver = new FakeNetwork().Player(2, "<color=red>AVeryLongOpponentName</color>", local: false);
        leaver.SetCountry(country);
        leaver.SetScore(score);
        leaver.SetAvtar(avatar);
        RoomEventHooks.PlayerLeft(world, leaver, null);
        var s = world.Store;
        Assert.Equal(1, s.GetInt("LeavingOtherPlayer"));
        // Each value is checked on its own range and saved as 0 when it fails: country 7, score
        // 100000 and avatar 42 all become 0, while 2, 5 and 3 are saved unchanged.
        Assert.Equal((savedCountry, savedScore, savedAvatar), (s.GetInt("LeavingPlayerCountry"), s.GetInt("LeavingPlayerScore"), s.GetInt("LeavingPlayerAvtar")));
        Assert.Equal(PlayerListCustom.NameLength, s.GetString("LeavePlayerName").Length);
        // The lobby's cue must stay unset during a match; the home screen test expects the reverse
        // of both flags.
        Assert.Equal(0, s.GetInt("ChangeMasterPosition"));
    }

    [Fact]
    public void A_leaver_on_the_home_screen_cues_the_lobby_and_an_arrival_is_noted()
    {
        var world = In(KiteDuel.Game.SceneNames.HomeScreen);
        RoomEventHooks.PlayerEntered(world);
        RoomEventHooks.PlayerLeft(world, new FakeNetwork().Player(2, "Bilal", local: false), null);
        Assert.Equal((1, 1, 0), (world.Store.GetInt("Connnected"), world.Store.GetInt("ChangeMasterPosition"), world.Store.GetInt("LeavingOtherPlayer")));
    }
}
