/*
 * Plays out matches on a real Playarea component in a scene of bare objects, and checks the clock,
 * lives, coins, saved progress and dialogs. Except for the clock text, a test builds a Fixture,
 * which fills the store, loads the scene and runs its first frames. The test then moves the match
 * on by writing static fields of Playarea and Player_Camera or by calling the button methods, runs
 * frames, and reads the result. Those static fields outlive a Fixture, so a test depends on the
 * new scene load setting them up again. xUnit runs the tests of one class one after another, which
 * keeps them from overwriting each other's match.
 */
using KiteDuel.Engine.Core;
using KiteDuel.Engine.Storage;
using KiteDuel.Engine.UI;
using KiteDuel.Game.Flight;
using KiteDuel.Game.Foundation;
using KiteDuel.Game.Match;

namespace KiteDuel.Game.Tests.Match;

/// <summary>The play-area controller on its own: the frame checks, lives, the clock and the buttons.</summary>
public class PlayareaTests
{
    /// <summary>
    /// Holds one world with the play area loaded and the objects its fields point at, so a test can
    /// see which dialog is open.
    /// </summary>
    private sealed class Fixture
    {
        public World World { get; }
        public Playarea Area { get; private set; } = null!;
        public readonly GameObject Complete, Failed, Respawn, Info, Rate, PlayAgain, Pause;
        public readonly Sound_Manager Sound;
        public readonly Button Continue;

        public Fixture(int modeSelect, int level = 1, Action<KeyValueStore>? prefs = null)
        {
            World = new World(3, KeyValueStore.InMemory());
            _ = new UiSystem(World);
            // The saved values go in before the scene loads, so the controller finds them when it
            // starts. The prefs callback runs after these defaults and can override them.
            World.Store.SetInt("MODE_SELECT", modeSelect);
            World.Store.SetInt("LVL_NO", level);
            World.Store.SetInt("FirstTime_Tutorial_Open", 100);
            prefs?.Invoke(World.Store);
            // The scene callback can't assign readonly fields, so it fills these locals, and the
            // fields are copied from them once LoadNow has run it.
            GameObject? complete = null, failed = null, respawn = null, info = null, rate = null, again = null, pause = null;
            Button? cont = null;
            World.Scenes.Register("PlayArea", s =>
            {
                complete = s.Create("LVL_Complete_Can"); complete.SetActive(false);
                failed = s.Create("LVL_Failed_Can_QuickMode"); failed.SetActive(false);
                respawn = s.Create("Respawning_Wait_Dialog"); respawn.SetActive(false);
                info = s.Create("Info_Can"); info.SetActive(false);
                rate = s.Create("RateUS_Can"); rate.SetActive(false);
                again = s.Create("PlayAgain_Button");
                pause = s.Create("Pause_Can"); pause.SetActive(false);
                var canvas = s.Create("Canvas"); canvas.AddComponent<Canvas>();
                var b = s.Create("LVL_Fail_WatchVideo_BT", canvas.Transform); b.AddComponent<Image>(); cont = b.AddComponent<Button>();
                Area = s.Create("Playarea").AddComponent<Playarea>();
                Area.LVL_Complete_Can = complete; Area.LVL_Failed_Can_QuickMode = failed; Area.Respawning_Wait_Dialog = respawn;
                Area.Info_Can = info; Area.RateUS_Can = rate; Area.LVL_Fail_WatchVideo_BT = cont; Area.PlayAgain_Button = again;
                Area.Pause_Can = pause;
            });
            World.Scenes.Register("Loading", _ => { }); // where every way out of a match goes
            // The sound object hangs under the persistent root, not in the scene, and exists
            // before the play area loads.
            Sound = World.CreateObject("SOUND", World.Persistent).AddComponent<Sound_Manager>();
            World.Scenes.LoadNow("PlayArea");
            Complete = complete!; Failed = failed!; Respawn = respawn!; Info = info!; Rate = rate!; Continue = cont!; PlayAgain = again!;
            Pause = pause!;
            Run(0.2f);
            Player_Camera.Kite_LVL_Target = Playarea.timeLeft > 0 ? Player_Camera.Kite_LVL_Target : 0;
        }

        public void Run(float seconds)
        {
            // Rounding keeps a float product that lands just under a whole number from losing a
            // frame: 4.1 seconds gives 246 frames.
            for (int i = 0; i < (int)Math.Round(seconds * 60); i++)
            {
                World.Input.BeginFrame(); // as the host does: last frame's key presses are over
                World.Frame(1 / 60.0);
            }
        }
    }

    /// <summary>
    /// Levels 0 and 16 lie just outside the rows for 1 and 15, and both expect the same 130
    /// seconds, three cuts and one life.
    /// </summary>
    [Theory]
    [InlineData(1, 300, 1, 1)]
    [InlineData(4, 50, 2, 1)]
    [InlineData(8, 90, 4, 2)]
    [InlineData(15, 140, 7, 3)]
    [InlineData(0, 130, 3, 1)]
    [InlineData(16, 130, 3, 1)]
    public void Levels_take_clock_target_and_lives_from_the_table(int level, float seconds, int target, int lives)
    {
        var f = new Fixture(2, level);
        Assert.True(f.Info.ActiveSelf); // the objective dialog holds the level
        // The fixture has already run 12 frames, so an exact match shows that the clock stands
        // still while the dialog is open.
        Assert.Equal(seconds, Playarea.timeLeft);
        Assert.Equal(target, Player_Camera.Kite_LVL_Target);
        Assert.Equal(lives, f.Area.LVL_MODE_KITE_LIFE);
        f.Area.BT_Info_Dialog_OK();
        f.Run(1);
        // One second of play may differ by 0.05 s, or three frames: a 300 s level must read
        // between 298.95 and 299.05.
        Assert.InRange(Playarea.timeLeft, seconds - 1.05f, seconds - 0.95f);
    }

    /// <summary>
    /// 299.5 becomes 300 whole seconds first and then splits into 5 and 0. The 0.5 row needs halves
    /// to go up, which rounding to even would break by giving 0. Negative and NaN times show as
    /// zero.
    /// </summary>
    [Theory]
    [InlineData(59.6f, "01:00")]   // rounded before the split: never "00:60"
    [InlineData(299.5f, "05:00")]  // never "04:60"
    [InlineData(59.4f, "00:59")]
    [InlineData(61f, "01:01")]
    [InlineData(119.49f, "01:59")]
    [InlineData(0.5f, "00:01")]
    [InlineData(0.4f, "00:00")]
    [InlineData(-3f, "00:00")]
    [InlineData(float.NaN, "00:00")]
    [InlineData(5999f, "99:59")]
    public void The_clock_rounds_the_time_left_before_splitting_it(float left, string shown) =>
        Assert.Equal(shown, Playarea.ClockText(left));

    [Fact]
    public void Reaching_the_target_as_time_runs_out_completes_the_level_and_pays()
    {
        var f = new Fixture(2, 3, s => { s.SetInt("TOTAL_COIN", 500); s.SetInt("LVL_COMPLETED", 3); });
        f.Area.BT_Info_Dialog_OK();
        // Less than one frame (about 0.0167 s) is left, so the clock runs out on the same step
        // that finds the target reached, and completion has to win.
        Playarea.timeLeft = 0.001f;
        Player_Camera.TotalKite_Cutting = Player_Camera.Kite_LVL_Target;
        f.Run(6);
        Assert.True(f.Complete.ActiveSelf);
        Assert.False(f.Failed.ActiveSelf);
        // Three cuts at 10 coins each are added to the 500 already saved.
        Assert.Equal(530, f.World.Store.GetInt("TOTAL_COIN"));
        Assert.Equal(4, f.World.Store.GetInt("LVL_COMPLETED"));
        Assert.Equal(1, f.World.Store.GetInt("RATE_ALERT_OPEN"));
        Assert.Equal(0, f.World.Store.GetInt("Mode_1_HighScore")); // completing a level keeps the high scores
    }

    [Fact]
    public void Lost_kites_cost_lives_give_the_opponent_a_point_except_the_last()
    {
        var f = new Fixture(2, 8); // two lives
        f.Area.BT_Info_Dialog_OK();
        // Raising this flag is how the tests report a lost kite; the controller's frame checks
        // pick it up on a later frame.
        Playarea.CHK_GameOver = 1;
        Player_Camera.Health = 0;
        f.Run(0.1f);
        Assert.Equal(1, f.Area.LVL_MODE_KITE_LIFE);
        Assert.Equal(1, Player_Camera.Offline_AI_score);
        Assert.True(f.Respawn.ActiveSelf);
        // With the 0.1 s above, 4.2 s have passed since the loss: enough for the wait dialog to
        // close and for the flag, health and screen flag to be reset.
        f.Run(4.1f);
        Assert.False(f.Respawn.ActiveSelf);
        Assert.Equal(0, Playarea.CHK_GameOver);
        Assert.Equal(100, Player_Camera.Health);
        Assert.Equal(0, Playarea.CHK_ALERT_OPEN);

        // The second loss takes the last life, so the match ends with two cuts, giving a high
        // score of 2 and 20 coins.
        Player_Camera.TotalKite_Cutting = 2;
        Playarea.CHK_GameOver = 1;
        f.Run(4);
        Assert.Equal(1, Player_Camera.Offline_AI_score); // the last loss adds no point
        Assert.True(f.Failed.ActiveSelf);
        Assert.Equal(2, f.World.Store.GetInt("Mode_1_HighScore"));
        Assert.Equal(20, Playarea.LVL_Earn_Coin);
    }

    [Fact]
    public void A_match_is_continued_by_video_once_and_pays_again_for_all_cuts()
    {
        // A music volume above zero is saved so that the later check can tell playing match music
        // from silence.
        var f = new Fixture(1, prefs: s => { s.SetInt("TOTAL_COIN", 0); s.SetFloat("MUSIC_VOLUME", 0.5f); });
        Assert.Equal(130, Playarea.timeLeft);
        Player_Camera.TotalKite_Cutting = 2;
        Playarea.CHK_GameOver = 1;
        f.Run(4);
        Assert.True(f.Failed.ActiveSelf);
        Assert.Equal(20, f.World.Store.GetInt("TOTAL_COIN"));
        f.Area.Video_Done_To_Life_Increase();
        Assert.False(f.Failed.ActiveSelf);
        Assert.False(f.Continue.Interactable);
        Assert.Equal(0, Playarea.CHK_ALERT_OPEN);
        // The game-over sequence ended with the continue: none of its later steps reach the continued match.
        f.Run(5);
        Assert.False(f.PlayAgain.ActiveSelf);
        Assert.Equal(0f, f.Sound.BG_Sound.Volume);
        Assert.True(f.Sound.Playarea_BG.Volume > 0);
        Player_Camera.TotalKite_Cutting = 3;
        Playarea.CHK_GameOver = 1;
        f.Run(4);
        // The second ending pays for the whole count of three cuts, not just the new one: 20 + 30
        // = 50.
        Assert.Equal(50, f.World.Store.GetInt("TOTAL_COIN"));
        Assert.Equal(130, Playarea.timeLeft); // quick mode has no clock
    }

    [Fact]
    public void Pause_stops_the_level_clock_and_the_back_key_pauses()
    {
        var f = new Fixture(2, 1);
        f.Area.BT_Info_Dialog_OK();
        // The press is followed by a bare World.Frame because Run calls BeginFrame first, which
        // would drop the key before the controller saw it.
        f.World.Input.PressKeyOnce(KiteDuel.Engine.Input.Key.Escape);
        f.World.Frame(1 / 60.0);
        Assert.Equal(1, Playarea.CHK_PauseALERT_OPEN);
        float t = Playarea.timeLeft;
        f.Run(2);
        Assert.Equal(t, Playarea.timeLeft);
        f.Area.BT_Resume();
        f.Run(1);
        Assert.True(Playarea.timeLeft < t - 0.9f);
    }

    /// <summary>
    /// The states in which pausing must be refused; the test below brings each one about.
    /// </summary>
    public enum Moment { LevelComplete, GameOver, Respawning }

    // Once a match is decided, or while the kite waits to fly again, the back key, the pause key, the pause
    // button and a lost window focus pause nothing: a resume would clear the screen flag, and the frame checks
    // would then run the end again (coins paid twice) or take a second life.
    [Theory]
    [InlineData(Moment.LevelComplete)]
    [InlineData(Moment.GameOver)]
    [InlineData(Moment.Respawning)]
    public void Nothing_pauses_a_decided_match_or_a_respawn_so_nothing_is_paid_or_lost_twice(Moment moment)
    {
        // Level 8 has two lives, so a lost kite leads to a respawn. Level 1 has one, so the same
        // flag ends the match.
        var f = new Fixture(2, moment == Moment.Respawning ? 8 : 1, s => s.SetInt("TOTAL_COIN", 0));
        f.Area.BT_Info_Dialog_OK();
        f.Run(0.1f);
        int lives = f.Area.LVL_MODE_KITE_LIFE;
        if (moment == Moment.LevelComplete) Player_Camera.TotalKite_Cutting = Player_Camera.Kite_LVL_Target;
        else Playarea.CHK_GameOver = 1;
        // Half a second lets the frame checks act on the change, so the pause attempts below
        // arrive after the match is decided or the respawn has begun.
        f.Run(0.5f);

        foreach (var key in new[] { KiteDuel.Engine.Input.Key.Escape, KiteDuel.Engine.Input.Key.P })
        {
            f.World.Input.BeginFrame();
            f.World.Input.PressKeyOnce(key);
            f.World.Frame(1 / 60.0);
        }
        f.Area.BT_Pause();
        // Pausing and unpausing the world plays the part of the window losing and regaining focus.
        f.World.SetPaused(true);
        f.World.SetPaused(false);
        Assert.False(f.Pause.ActiveSelf);
        Assert.Equal(0, Playarea.CHK_PauseALERT_OPEN);
        Assert.False(f.Area.CanPause);

        // Eight seconds outlast the respawn and the end sequences, so a second payment or a second
        // lost life would have shown by now.
        f.Run(8);
        if (moment == Moment.Respawning)
        {
            Assert.Equal(lives - 1, f.Area.LVL_MODE_KITE_LIFE);
            Assert.Equal(0, Playarea.CHK_GameOver);
            Assert.True(f.Area.CanPause); // flying again: pausable again
        }
        else
        {
            // Level 1 needs one cut, so a completed level pays 10 coins; paying twice would leave
            // 20.
            Assert.Equal(Player_Camera.TotalKite_Cutting * 10, f.World.Store.GetInt("TOTAL_COIN"));
            Assert.Equal(moment == Moment.LevelComplete ? 1 : 0, f.World.Store.GetInt("LVL_COMPLETED")); // unlocked once
        }
    }

    [Fact]
    public void A_lost_window_focus_pauses_a_running_match_and_the_pause_key_resumes_it()
    {
        // This mode has no objective dialog to close first, so the match is already running and
        // can be paused.
        var f = new Fixture(1);
        f.World.SetPaused(true);
        Assert.True(f.Pause.ActiveSelf);
        Assert.Equal(1, Playarea.CHK_PauseALERT_OPEN);
        f.World.SetPaused(false);
        Assert.True(f.Pause.ActiveSelf); // back in the window: the pause menu is waiting
        f.World.Input.BeginFrame();
        f.World.Input.PressKeyOnce(KiteDuel.Engine.Input.Key.P);
        f.World.Frame(1 / 60.0);
        Assert.False(f.Pause.ActiveSelf);
        Assert.Equal(0, Playarea.CHK_PauseALERT_OPEN);
    }

    [Fact]
    public void Next_shows_the_rate_prompt_after_three_completions_then_moves_on()
    {
        // With the count at 3, the first Next opens the prompt, zeroes the count and keeps level
        // 4. The second finds the count at 0 and goes on to level 5.
        var f = new Fixture(2, 4, s => s.SetInt("RATE_ALERT_OPEN", 3));
        f.Area.BT_Next();
        Assert.True(f.Rate.ActiveSelf);
        Assert.Equal(4, f.World.Store.GetInt("LVL_NO"));
        Assert.Equal(0, f.World.Store.GetInt("RATE_ALERT_OPEN"));
        f.Area.BT_Next();
        Assert.Equal(5, f.World.Store.GetInt("LVL_NO"));
        f.World.Frame(1 / 60.0);
        Assert.Equal("Loading", f.World.Scenes.Active!.Name);
    }
}
