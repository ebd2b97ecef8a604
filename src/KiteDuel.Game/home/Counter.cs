using System.Diagnostics;
using System.Globalization;
using KiteDuel.Engine.Core;
using KiteDuel.Engine.Storage;
using KiteDuel.Game.Foundation;
using KiteDuel.Game.Platform;

namespace KiteDuel.Game.Home;

/// <summary>
/// The three free-button locks, kept on the persistent "SOUND" object so they run down in every scene. Each lock
/// is a saved count of seconds (0 = the button is free). While the game runs, every frame takes the time of a
/// monotonic clock off, so moving the wall clock changes nothing. The wall clock is only for time away: when
/// the game leaves (the window loses focus, is minimised or closed, or the process is asked to end) the moment
/// is saved in "EXIT_TIME", and the first frame after the return takes the time spent away off the locks (a
/// clock set back counts nothing). "FOUCUS_SSS" makes that happen once per absence: a pause followed by a quit
/// keeps the first moment. While a lock runs the saved moment is refreshed every frame, with the locks, so a
/// game that was killed has its time away taken off at the next start too.
/// </summary>
public sealed class Counter : Behaviour
{
    /// <summary>A fresh lock: one hour.</summary>
    public const float LockSeconds = 3600f;

    public static readonly SavedKey<float>[] TimerKeys =
        [SavedKeys.FREECOIN_ENABLE_TIME, SavedKeys.FREECOIN_ENABLE_TIME_2, SavedKeys.FREECOIN_ENABLE_TIME_3];

    public float timeLeft_BT_1, timeLeft_BT_2, timeLeft_BT_3;
    /// <summary>The moment of the last return from an absence.</summary>
    public DateTime CurrentDate;

    /// <summary>The local wall clock; a test sets its own.</summary>
    public Func<DateTime> Clock { get; set; } = () => DateTime.Now;

    /// <summary>Seconds of a clock that only runs forward, whatever the wall clock does; a test sets its own.</summary>
    public Func<double> Monotonic { get; set; } = () => Stopwatch.GetTimestamp() / (double)Stopwatch.Frequency;

    private KeyValueStore Store => World.Store;

    protected override void Start()
    {
        SavedStateSeeding.FreeCoinFirstStart(Store);
        ReadFields();
        // A run that ended without its quit (killed, a power cut) left the moment of its last frame with a lock
        // running: that is when it went away.
        if (Store.Get(SavedKeys.EXIT_TIME).Length > 0) Store.Set(SavedKeys.FOUCUS_SSS, 1);
    }

    public void FreeCoin_Disable() => Lock(0);
    public void FreeCoin_Disable_2() => Lock(1);
    public void FreeCoin_Disable_3() => Lock(2);

    private void Lock(int timer)
    {
        Store.Set(TimerKeys[timer], LockSeconds);
        if (Store.Get(SavedKeys.FOUCUS_SSS) == 0) Store.Set(SavedKeys.EXIT_TIME, ExitTimeFormat.Format(Clock()));
    }

    /// <summary>The live counter of this world, or null (the "SOUND" object is not made yet).</summary>
    public static Counter? Of(World world) => world.FindBehaviour<Counter>();

    // The monotonic clock at the last counted frame, or null when there is none to count from.
    private double? _lastFrame;

    protected override void Update()
    {
        // While the game is away the time is counted by the clock, at the return, not frame by frame.
        if (World.Paused)
        {
            _lastFrame = null;
            return;
        }
        if (Store.Get(SavedKeys.FOUCUS_SSS) == 1) TakeOffTimeAway();

        // Real time: a sponsor card or a paused match stops the game's clock, not the hour. The frame's time is
        // capped after a long stall, so the monotonic clock counts too: a stall of the whole process is taken
        // off at the next frame. The wall clock is not read here, so setting it forward frees nothing.
        double now = Monotonic();
        double stall = _lastFrame is { } last ? Math.Max(0, now - last) : 0;
        _lastFrame = now;
        float dt = (float)Math.Max(Time.UnscaledDeltaTime, stall);
        bool running = false;
        foreach (var key in TimerKeys)
        {
            float left = Read(key);
            float next = left > 0 ? MathF.Max(0f, left - dt) : 0f;
            Store.Set(key, next);
            running |= next > 0;
        }
        if (running) Store.Set(SavedKeys.EXIT_TIME, ExitTimeFormat.Format(Clock()));
    }

    private void TakeOffTimeAway()
    {
        _lastFrame = null; // the absence is counted here, not again as a long frame
        Store.Set(SavedKeys.FOUCUS_SSS, 0);
        CurrentDate = Clock();
        double seconds = SecondsAway(Store.Get(SavedKeys.EXIT_TIME), CurrentDate, out string? problem);
        if (problem != null) World.Log(problem);
        double whole = Math.Truncate(seconds);
        float[] fields = [timeLeft_BT_1, timeLeft_BT_2, timeLeft_BT_3];
        for (int i = 0; i < TimerKeys.Length; i++)
        {
            if (fields[i] <= 0) continue;
            Store.Set(TimerKeys[i], (float)Math.Max(0.0, fields[i] - whole));
        }
        ReadFields();
        World.Log("Sec Diff : " + seconds.ToString(CultureInfo.InvariantCulture));
        World.Log("Min Diff : " + (seconds / 60).ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>
    /// Seconds from the saved moment to <paramref name="now"/>, never negative: a clock set back while away adds
    /// no time to the locks. Empty or unreadable text counts as no time away, with the reason in
    /// <paramref name="problem"/>.
    /// </summary>
    public static double SecondsAway(string exitText, DateTime now, out string? problem)
    {
        problem = null;
        if (!ExitTimeFormat.TryParse(exitText, out var left))
        {
            problem = $"EXIT_TIME '{exitText}' is not a saved moment; no time away is taken off the free-coin locks";
            return 0;
        }
        double seconds = (now.ToUniversalTime() - left.ToUniversalTime()).TotalSeconds;
        if (seconds < 0)
        {
            problem = $"The clock is {-seconds:0} s behind the moment the game left; no time away is taken off the free-coin locks";
            return 0;
        }
        return seconds;
    }

    protected override void OnApplicationPause(bool paused)
    {
        World.Log("GAME PAUSE : " + (paused ? "True" : "False"));
        ReadFields();
        if (!paused) return;
        _lastFrame = null;
        MarkLeaving();
        ProgressDialog.HideIn(World);
    }

    protected override void OnApplicationQuit()
    {
        ReadFields();
        MarkLeaving();
    }

    private void MarkLeaving()
    {
        if (Store.Get(SavedKeys.FOUCUS_SSS) != 0) return;
        Store.Set(SavedKeys.EXIT_TIME, ExitTimeFormat.Format(Clock()));
        Store.Set(SavedKeys.FOUCUS_SSS, 1);
    }

    private void ReadFields()
    {
        timeLeft_BT_1 = Read(TimerKeys[0]);
        timeLeft_BT_2 = Read(TimerKeys[1]);
        timeLeft_BT_3 = Read(TimerKeys[2]);
    }

    /// <summary>A lock as saved, held to 0 … one hour (a damaged or tampered value cannot lock a button for days).</summary>
    private float Read(SavedKey<float> key)
    {
        float v = Store.Get(key);
        return float.IsFinite(v) ? Math.Clamp(v, 0f, LockSeconds) : 0f;
    }
}
