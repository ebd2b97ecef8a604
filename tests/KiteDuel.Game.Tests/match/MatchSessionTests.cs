using System.Numerics;
using KiteDuel.Game.Flight;
using KiteDuel.Game.Match;
using KiteDuel.Game.Tests.Flight;

namespace KiteDuel.Game.Tests.Match;

public class MatchSessionTests
{
    [Fact]
    public void Two_matches_in_one_process_keep_their_own_counters_and_the_old_names_read_the_world_that_ran_last()
    {
        var near = new FlightFixture(new FlightFixture.Options { KiteAt = new Vector3(0, 0, 25) });
        var far = new FlightFixture(new FlightFixture.Options { KiteAt = new Vector3(0, 0, 60) });
        for (int i = 0; i < 4; i++) near.Kite.BT_TAP_Dhil();
        near.Frame();
        Assert.Equal(16f, FlyingKite.Val_Dhil);
        Assert.Equal(25f, Player_Camera.distance, 1f);

        far.Frame();
        Assert.Equal(10f, FlyingKite.Val_Dhil); // the taps were the other match's
        Assert.Equal(60f, Player_Camera.distance, 1f);
        Assert.Equal(16f, MatchSession.Of(near.World).Kite.LetOut.Value);

        Playarea.CHK_PauseALERT_OPEN = 1; // written through the old name: only the world that ran last holds still
        Assert.Equal(0, MatchSession.Of(near.World).Flags.PauseOpen);
    }

    [Fact]
    public async Task Matches_flown_at_once_on_two_threads_do_not_see_each_others_taps()
    {
        // Both matches tap, then both check, in lock step: shared counters would add up the two threads' taps.
        using var together = new Barrier(2);
        void Fly(int taps)
        {
            var f = new FlightFixture();
            try
            {
                for (int round = 0; round < 5; round++)
                {
                    for (int i = 0; i < taps; i++) f.Kite.BT_TAP_Khech();
                    together.SignalAndWait();
                    Assert.Equal(10f + 1.5f * taps, FlyingKite.Val_Khech);
                    together.SignalAndWait();
                    FlyingKite.Val_Khech = 10;
                }
            }
            catch
            {
                together.RemoveParticipant(); // the other thread must not wait for one that failed
                throw;
            }
        }
        await Task.WhenAll(Task.Run(() => Fly(1)), Task.Run(() => Fly(2)));
    }

    [Fact]
    public void A_new_match_scene_starts_from_a_fresh_session()
    {
        var game = new PlayAreaGame();
        var world = game.World;
        var first = MatchSession.Of(world);
        Player_Camera.distance_Limit = 50; // nothing in a match puts these back
        Player_Camera.Firki_Dhil = true;

        world.Scenes.LoadNow(SceneNames.PlayArea);
        game.Run(0.1);
        Assert.NotSame(first, MatchSession.Of(world));
        Assert.Equal(200f, Player_Camera.distance_Limit);
        Assert.False(Player_Camera.Firki_Dhil);
    }

    [Fact]
    public void The_kind_of_match_is_read_when_its_scene_is_built_and_a_key_changed_later_does_not_change_it()
    {
        var game = new PlayAreaGame(); // level 1 of the levels
        var cuts = game.World.Find("Total_Cut_Value_TXT")!.GetComponent<KiteDuel.Engine.UI.Text>()!;
        Assert.Equal("0/1", cuts.Content); // cuts of the level's target
        game.World.Store.SetInt("MODE_SELECT", 1); // quick play, as the home screen would write it for the next match
        game.Run(0.1);
        Assert.Equal("0/1", cuts.Content);
        Assert.True(MatchSession.Of(game.World).Kind.LevelMode);
    }
}
