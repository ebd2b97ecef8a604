/*
 * Drives a Counter component frame by frame against an in-memory store and checks how it runs the
 * free-button locks down. The nested Locks fixture seeds the store, adds the Counter and hands it
 * two clocks that the tests move by hand: a wall clock, which measures time spent away, and a
 * monotonic one, which counts while frames run. Saved state has to be in the store before the
 * first frame, as that is where the time away is taken off. Two theories call Enable_Time_Lbl
 * directly, for the text of a countdown and for the key behind a label.
 */
using KiteDuel.Engine.Core;
using KiteDuel.Engine.Storage;
using KiteDuel.Game.Foundation;
using KiteDuel.Game.Home;

namespace KiteDuel.Game.Tests.Home;

/// <summary>The free-button locks: counted down every frame, and the time away taken off at the return.</summary>
public class FreeCoinLockTests
{
    /// <summary>
    /// One frame's step in seconds. A frame that settles the time away also counts its own step, so
    /// expected values are lowered by it.
    /// </summary>
    private const double Frame = 1 / 60.0;
    private static readonly DateTime Now = new(2026, 3, 14, 18, 30, 0, DateTimeKind.Local);

    private sealed class Locks
    {
        public readonly List<string> Log = new();
        public readonly World World;
        public readonly Counter Counter;
        public DateTime Clock = Now;
        /// <summary>The monotonic clock; the frames move it by their own time.</summary>
        public double Monotonic;

        /// <summary>
        /// The store is seeded before the Counter joins the world, so that it finds the saved
        /// locks. Passing the store of an earlier Locks plays a new process that finds what the
        /// last one saved.
        /// </summary>
        public Locks(Action<KeyValueStore> saved, KeyValueStore? store = null)
        {
            World = new World(1, store ?? KeyValueStore.InMemory(), Log.Add);
            World.Store.Set(SavedKeys.One_Time_SET, 1);
            saved(World.Store);
            var sound = World.CreateObject("SOUND", World.Persistent);
            Counter = sound.AddComponent<Counter>();
            // The delegates read the fields at each call, so a clock moved later, even by an
            // object initializer, is seen.
            Counter.Clock = () => Clock;
            Counter.Monotonic = () => Monotonic;
        }

        public void Run(int frames = 1)
        {
            for (int i = 0; i < frames; i++)
            {
                // The monotonic clock moves first, so the frame finds its own step already passed
                // on it.
                Monotonic += Frame;
                World.Frame(Frame);
            }
        }

        public float Lock(int n) => World.Store.Get(Counter.TimerKeys[n - 1]);
    }

    /// <summary>
    /// The state of a game that was left: FOUCUS_SSS at 1 marks the absence, and lock 3 holds 600
    /// seconds as a second running lock.
    /// </summary>
    private static Action<KeyValueStore> Away(float lock1, string exitTime) => s =>
    {
        s.Set(SavedKeys.FREECOIN_ENABLE_TIME, lock1);
        s.Set(SavedKeys.FREECOIN_ENABLE_TIME_3, 600);
        s.Set(SavedKeys.EXIT_TIME, exitTime);
        s.Set(SavedKeys.FOUCUS_SSS, 1);
    };

    /// <summary>
    /// Negative seconds give a moment after Now: Before(-86400) is tomorrow, as if the clock had
    /// been set back since.
    /// </summary>
    private static string Before(double seconds) => ExitTimeFormat.Format(Now.AddSeconds(-seconds));

    /// <summary>
    /// Columns: the case, lock 1 before, the saved moment, lock 1 after the absence alone, and
    /// whether the log explains why nothing came off. In the last row 1,000,000 is first held to
    /// 3600, and 60 seconds away leave 3540.
    /// </summary>
    public static TheoryData<string, float, string, float, bool> Returns => new()
    {
        { "20 minutes away from a 30-minute lock", 1800, Before(1200), 600, false },
        { "a part second away is not taken off", 1800, Before(1200.9), 600, false },
        { "away longer than the lock", 1800, Before(7200), 0, false },
        { "a free button stays free", 0, Before(1200), 0, false },
        { "the clock set back a day adds nothing", 1800, Before(-86400), 1800, true },
        { "no saved moment", 1800, "", 1800, true },
        { "a damaged saved moment", 1800, "-88x", 1800, true },
        { "a moment outside the calendar", 1800, long.MaxValue.ToString(System.Globalization.CultureInfo.InvariantCulture), 1800, true },
        { "a tampered lock is held to its hour", 1_000_000, Before(60), 3540, false },
    };

    [Theory]
    [MemberData(nameof(Returns))]
    public void The_first_frame_after_a_return_takes_the_whole_seconds_away_off_each_running_lock(
        string why, float lockBefore, string exitTime, float lockAfter, bool logsWhy)
    {
        var t = new Locks(Away(lockBefore, exitTime));
        t.Run();
        // The frame's own 1/60 second comes off too, with zero as the floor: 1800 - 1200 gives
        // 600, so about 599.98 is expected.
        Assert.True(Math.Abs(t.Lock(1) - Math.Max(0, lockAfter - (float)Frame)) < 0.01f, $"{why}: {t.Lock(1)}");
        Assert.Equal(0, t.World.Store.Get(SavedKeys.FOUCUS_SSS));
        Assert.Equal(logsWhy, t.Log.Any(l => l.Contains("no time away is taken off")));
        Assert.Contains(t.Log, l => l.StartsWith("Sec Diff : ", StringComparison.Ordinal));
        // Lock 3 had 10 minutes: anything away but a fault takes the same whole seconds off it.
        float away = 600 - (t.Lock(3) + (float)Frame);
        // The shortest absence that counts is 60 seconds, hence the bound of 59; the longer ones
        // empty lock 3, which reads as nearly 600.
        Assert.True(logsWhy ? Math.Abs(away) < 0.01f : away >= 59, $"{why}: lock 3 {t.Lock(3)}");
    }

    [Fact]
    public void Locks_run_down_in_real_time_while_the_game_clock_stops_and_end_at_zero()
    {
        var t = new Locks(s => s.Set(SavedKeys.FREECOIN_ENABLE_TIME_2, 1f));
        t.World.Time.TimeScale = 0; // a sponsor card or a paused match
        t.Run(30);
        // Thirty frames take half a second off a one-second lock although TimeScale is zero. The
        // next sixty would overshoot by half a second, so the zero below shows the floor.
        Assert.InRange(t.Lock(2), 0.49f, 0.51f);
        t.Run(60);
        Assert.Equal(0f, t.Lock(2));
        Assert.Equal(0f, t.Lock(1));

        t.Counter.FreeCoin_Disable_3();
        Assert.Equal(Counter.LockSeconds, t.Lock(3));
        Assert.Equal("60:00", Enable_Time_Lbl.Format(t.Lock(3)));
    }

    public static TheoryData<string, double, double, float> WhileRunning => new()
    {
        // what happens between two frames, wall clock step (s), monotonic step (s), lock 1 after (of 1800)
        { "the wall clock set an hour forward", 3600, 0, 1800 },
        { "the wall clock set a day back", -86400, 0, 1800 },
        { "the process stalled 20 minutes", 1200, 1200, 600 },
        { "a stall longer than the lock", 7200, 7200, 0 },
    };

    [Theory]
    [MemberData(nameof(WhileRunning))]
    public void While_the_game_runs_only_the_monotonic_clock_counts(string why, double wall, double monotonic, float after)
    {
        var t = new Locks(s => s.Set(SavedKeys.FREECOIN_ENABLE_TIME, 1800));
        t.Run(2);
        float before = t.Lock(1);
        t.Clock = Now.AddSeconds(wall);
        t.Monotonic += monotonic;
        t.Run();
        // The frames before the jump took 1800 - before, about 0.03 seconds, and the last one
        // takes 1/60 more. For the 20-minute stall that leaves about 599.95.
        Assert.True(Math.Abs(t.Lock(1) - Math.Max(0, after - (1800 - before) - (float)Frame)) < 0.05f, $"{why}: {t.Lock(1)}");
    }

    [Theory]
    [InlineData(1200, 600)]   // killed, started again 20 minutes later
    [InlineData(-3600, 1800)] // started again with the clock an hour behind: nothing added, nothing taken
    public void After_a_kill_the_next_start_takes_the_time_since_the_last_frame_off(double awaySeconds, float after)
    {
        var t = new Locks(s => s.Set(SavedKeys.FREECOIN_ENABLE_TIME, 1800));
        t.Run(2);
        Assert.Equal(0, t.World.Store.Get(SavedKeys.FOUCUS_SSS)); // running, not away
        // The moment is saved while the game runs, so a killed process still leaves one behind to
        // count from.
        Assert.True(ExitTimeFormat.TryParse(t.World.Store.Get(SavedKeys.EXIT_TIME), out var last) && last == Now);

        // No quit, no pause: the next process finds the saved state as the last frame left it.
        var saved = t.World.Store;
        var next = new Locks(_ => { }, saved) { Clock = Now.AddSeconds(awaySeconds) };
        next.Run();
        // Three counted frames, about 0.05 seconds, come off besides the absence, so the result
        // lies just under the round number.
        Assert.InRange(next.Lock(1), after - 1, after);
    }

    [Fact]
    public void A_pause_saves_the_moment_once_and_the_return_takes_the_time_away_off()
    {
        var t = new Locks(s => s.Set(SavedKeys.FREECOIN_ENABLE_TIME, 1800));
        t.Run();
        t.World.SetPaused(true);
        Assert.Equal(1, t.World.Store.Get(SavedKeys.FOUCUS_SSS));
        string left = t.World.Store.Get(SavedKeys.EXIT_TIME);
        Assert.True(ExitTimeFormat.TryParse(left, out var moment) && moment == Now);
        Assert.Contains("GAME PAUSE : True", t.Log);

        // Frames go on while the window is minimised; the locks wait for the clock at the return.
        t.Clock = Now.AddMinutes(20);
        t.Run(120);
        // The 120 frames moved the monotonic clock by two seconds, yet the lock has lost just the
        // one frame before the pause.
        Assert.InRange(t.Lock(1), 1799.9f, 1800f);

        // Closing the game while it is away keeps the moment it left at.
        t.World.Shutdown();
        Assert.Equal(left, t.World.Store.Get(SavedKeys.EXIT_TIME));

        t.World.SetPaused(false);
        Assert.Contains("GAME PAUSE : False", t.Log);
        t.Run();
        // 1800 less 1200 away and two counted frames is about 599.97. The two seconds of paused
        // frames belong to the absence; taken off again, they would push the lock out of this
        // range.
        Assert.InRange(t.Lock(1), 599.9f, 600f);

        // The next absence is a new one: quitting saves its own moment.
        t.Clock = Now.AddHours(1);
        t.World.Shutdown();
        Assert.True(ExitTimeFormat.TryParse(t.World.Store.Get(SavedKeys.EXIT_TIME), out var quit) && quit == Now.AddHours(1));
    }

    /// <summary>
    /// Part seconds round up, so 119.7 becomes 120 and reads 02:00, and the text stays until the
    /// lock is really over. Zero, negatives and NaN give no text, and a value above the hour is
    /// held to 60:00.
    /// </summary>
    [Theory]
    [InlineData(3600f, "60:00")]
    [InlineData(3599.99f, "60:00")]
    [InlineData(3599f, "59:59")]
    [InlineData(119.7f, "02:00")]
    [InlineData(61f, "01:01")]
    [InlineData(59.2f, "01:00")]
    [InlineData(0.01f, "00:01")]
    [InlineData(0f, "")]
    [InlineData(-5f, "")]
    [InlineData(float.NaN, "")]
    [InlineData(1_000_000f, "60:00")]
    public void Countdowns_read_minutes_and_seconds_counted_up_to_the_next_whole_second(float left, string shown) =>
        Assert.Equal(shown, Enable_Time_Lbl.Format(left));

    /// <summary>
    /// Names ending in 1 to 3 map to the three lock keys; 4 has no lock behind it, so KeyFor gives
    /// null.
    /// </summary>
    [Theory]
    [InlineData("FreeCoin_TIMER_TXT1", "FREECOIN_ENABLE_TIME")]
    [InlineData("FreeCoin_TIMER_TXT2", "FREECOIN_ENABLE_TIME_2")]
    [InlineData("FreeCoin_TIMER_TXT3", "FREECOIN_ENABLE_TIME_3")]
    [InlineData("FreeCoin_TIMER_TXT4", null)]
    public void A_countdown_label_shows_the_lock_its_name_chooses(string name, string? key) =>
        Assert.Equal(key, Enable_Time_Lbl.KeyFor(name)?.Name);
}
