/*
 * Drives small worlds by hand with chosen frame lengths, so the order of hooks, waits and scene
 * changes can be checked exactly. NewWorld supplies an active scene A and an empty scene B to
 * switch to; Recorder and Timer write down what the world calls on them. Tests clear or skip the
 * log entries already checked, then step the world, since starts, fixed steps, deferred
 * destruction and ordinary scene loads take effect only inside a frame.
 */
using System.Collections;
using KiteDuel.Engine.Core;
using KiteDuel.Engine.Storage;

namespace KiteDuel.Engine.Tests.Core;

public class FrameLoopTests
{
    private sealed class Recorder : Behaviour
    {
        public readonly List<string> Log = new();
        public string Tag = "";
        protected internal override void Awake() => Log.Add(Tag + "awake");
        protected internal override void OnEnable() => Log.Add(Tag + "enable");
        protected internal override void Start() => Log.Add(Tag + "start");
        protected internal override void FixedUpdate() => Log.Add(Tag + "fixed");
        protected internal override void Update() => Log.Add(Tag + "update");
        protected internal override void LateUpdate() => Log.Add(Tag + "late");
        protected internal override void OnDisable() => Log.Add(Tag + "disable");
        protected internal override void OnDestroy() => Log.Add(Tag + "destroy");
    }

    /// <summary>
    /// Passes through each kind of wait in turn; the first entries carry the game time, so the log
    /// shows when a wait ended as well as that it did.
    /// </summary>
    private sealed class Timer : Behaviour
    {
        public readonly List<string> Log = new();
        public IEnumerator Sequence()
        {
            Log.Add($"begin {Time.Now:0.00}");
            yield return new WaitSeconds(1f);
            Log.Add($"after 1s {Time.Now:0.00}");
            yield return null;
            Log.Add("next frame");
            yield return WaitEndOfFrame.Instance;
            Log.Add("end of frame");
            yield return new WaitRealSeconds(0.5f);
            Log.Add("real");
        }
    }

    /// <summary>
    /// LoadNow runs A's callback before it returns, so the scene is set by the time it is handed
    /// out. The local is needed because a lambda cannot capture an out parameter.
    /// </summary>
    private static World NewWorld(out Scene scene)
    {
        var world = new World(7, KeyValueStore.InMemory());
        Scene? s = null;
        world.Scenes.Register("A", x => s = x);
        world.Scenes.Register("B", _ => { });
        world.Scenes.LoadNow("A");
        scene = s!;
        return world;
    }

    [Fact]
    public void Hooks_run_in_frame_order_with_fixed_50hz_steps()
    {
        var world = NewWorld(out var scene);
        var r = scene.Create("r").AddComponent<Recorder>();
        // Awake and OnEnable run inside AddComponent; Start waits for the object's first frame.
        Assert.Equal(["awake", "enable"], r.Log);
        r.Log.Clear();
        world.Frame(0.05); // 2.5 steps: two physics steps this frame
        Assert.Equal(["start", "fixed", "fixed", "update", "late"], r.Log);
        r.Log.Clear();
        world.Frame(0.01); // the half step left over plus this makes a third
        Assert.Equal(["fixed", "update", "late"], r.Log);
    }

    [Fact]
    public void A_single_role_is_held_per_world_until_its_holder_is_destroyed()
    {
        // Two worlds with holders of the same type show that a role taken in one leaves the
        // other's alone.
        var world = NewWorld(out var scene);
        var other = NewWorld(out var otherScene);
        var first = scene.Create("first").AddComponent<Recorder>();
        var second = scene.Create("second").AddComponent<Recorder>();
        var elsewhere = otherScene.Create("elsewhere").AddComponent<Recorder>();

        Assert.True(world.ClaimSingle(first));
        Assert.False(world.ClaimSingle(second));
        Assert.True(other.ClaimSingle(elsewhere));
        Assert.Same(first, world.Single<Recorder>());
        Assert.Same(elsewhere, other.Single<Recorder>());

        world.ReleaseSingle(second); // not the holder: nothing changes
        Assert.Same(first, world.Single<Recorder>());
        // Taking replaces the present holder, where the claim above was refused.
        world.TakeSingle(second);
        Assert.Same(second, world.Single<Recorder>());

        world.Destroy(second.GameObject);
        world.Frame(0.01);
        Assert.Null(world.Single<Recorder>()); // a destroyed holder is never handed out, released or not
        Assert.True(world.ClaimSingle(first));
        world.ReleaseSingle(first);
        Assert.Null(world.Single<Recorder>());
        Assert.Same(elsewhere, other.Single<Recorder>());
    }

    [Fact]
    public void Deactivating_disables_and_destroy_is_deferred_to_the_end_of_the_frame()
    {
        var world = NewWorld(out var scene);
        var parent = scene.Create("p");
        var r = scene.Create("c", parent.Transform).AddComponent<Recorder>();
        // This frame gets Start out of the way, so the later logs hold only what the test causes.
        world.Frame(0.02);
        r.Log.Clear();
        parent.SetActive(false);
        // A frame passes while the parent is inactive, and the child's log gains no update from
        // it. Coming back adds only an enable, with no second awake or start.
        world.Frame(0.02);
        parent.SetActive(true);
        Assert.Equal(["disable", "enable"], r.Log);
        r.Log.Clear();
        world.Destroy(parent);
        Assert.False(parent.IsDestroyed);
        world.Frame(0.02);
        Assert.True(parent.IsDestroyed);
        // The doomed child still gets a full frame, with one fixed step for 0.02 s, before it is
        // disabled and destroyed along with its parent.
        Assert.Equal(["fixed", "update", "late", "disable", "destroy"], r.Log);
        Assert.Null(world.Find("c"));
    }

    [Fact]
    public void Routines_wait_scaled_time_frames_end_of_frame_and_real_time()
    {
        var world = NewWorld(out var scene);
        var t = scene.Create("t").AddComponent<Timer>();
        // Moves the clock to 0.10, so the one second wait begun next is due at 1.10.
        world.Frame(0.1);
        t.StartRoutine(t.Sequence());
        Assert.Equal(["begin 0.10"], t.Log); // runs at once up to its first wait
        world.Time.TimeScale = 0.5f;
        for (int i = 0; i < 19; i++) world.Frame(0.1);
        Assert.Single(t.Log); // 0.95 s of game time so far
        // The twentieth half-speed frame brings the game time since the start to 20 x 0.1 x 0.5 =
        // 1 s, which ends the wait.
        world.Frame(0.1);
        Assert.Equal("after 1s 1.10", t.Log[1]);
        world.Frame(0.1);
        // Both entries come from one frame: the null wait ends during it and the end-of-frame wait
        // at its close.
        Assert.Equal(["next frame", "end of frame"], t.Log.Skip(2));
        world.Time.TimeScale = 0;
        // Game time stands still, yet six frames of 0.1 s give 0.6 s of real time, past the 0.5 s
        // wait.
        for (int i = 0; i < 6; i++) world.Frame(0.1);
        Assert.Equal("real", t.Log[^1]);
    }

    [Fact]
    public void Routines_die_with_their_object_and_can_be_stopped()
    {
        var world = NewWorld(out var scene);
        var t = scene.Create("t").AddComponent<Timer>();
        // The amounts differ so a failure tells which routine ran: 1 is the stopped one, 10 the
        // one whose object was switched off.
        int fired = 0;
        var r = t.After(0.5f, () => fired++);
        t.StopRoutine(r);
        t.After(0.5f, () => fired += 10);
        t.GameObject.SetActive(false);
        // One second of frames, twice the delay, so either routine would have fired by now.
        for (int i = 0; i < 60; i++) world.Frame(1 / 60.0);
        Assert.Equal(0, fired);
        Assert.Equal(0, world.Scheduler.Count);
    }

    [Fact]
    public void Scene_loads_replace_objects_but_keep_survivors()
    {
        var world = NewWorld(out var scene);
        var keep = scene.Create("SOUND");
        world.DontDestroyOnLoad(keep);
        var gone = scene.Create("gone").AddComponent<Recorder>();
        world.Scenes.Load("B");
        Assert.Equal("A", world.Scenes.Active!.Name); // takes effect at the end of the frame
        world.Frame(0.02);
        Assert.Equal("B", world.Scenes.Active!.Name);
        Assert.Contains("destroy", gone.Log);
        Assert.Same(keep, world.Find("SOUND"));
    }

    [Fact]
    public void Background_load_waits_for_activation()
    {
        var world = NewWorld(out _);
        // Without permission to activate, progress holds at 0.9 and A stays active however many
        // frames pass; once allowed, the next frame makes the switch.
        var op = world.Scenes.LoadAsync("B");
        for (int i = 0; i < 10; i++) world.Frame(0.02);
        Assert.Equal(0.9f, op.Progress, 3);
        Assert.Equal("A", world.Scenes.Active!.Name);
        op.AllowSceneActivation = true;
        world.Frame(0.02);
        Assert.True(op.IsDone);
        Assert.Equal("B", world.Scenes.Active!.Name);
    }

    [Fact]
    public void Seeded_random_is_inclusive_and_repeatable()
    {
        var a = new Rng(42); var b = new Rng(42);
        var xs = Enumerable.Range(0, 500).Select(_ => a.RangeInclusive(0, 6)).ToList();
        Assert.Equal(xs, Enumerable.Range(0, 500).Select(_ => b.RangeInclusive(0, 6)));
        // The sorted distinct draws must be exactly 0 to 6, which shows that both ends are reached
        // and nothing falls outside them.
        Assert.Equal(Enumerable.Range(0, 7), xs.Distinct().Order());
    }
}
