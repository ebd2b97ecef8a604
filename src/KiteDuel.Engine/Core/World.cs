using KiteDuel.Engine.Input;
using KiteDuel.Engine.Physics;
using KiteDuel.Engine.Storage;

namespace KiteDuel.Engine.Core;

/// <summary>
/// Everything a running game holds: objects, scenes, time, input, physics, saved state. One frame is, in order:
/// input (filled by the host), physics steps at a fixed 50 Hz with their contact events, updates, timed routines,
/// late updates, drawing, end-of-frame routines, and then deferred destroys and scene changes.
/// </summary>
public sealed class World
{
    public const int MaxPhysicsStepsPerFrame = 8;

    private readonly List<Behaviour> _behaviours = new();
    private Behaviour[] _snapshot = [];
    private bool _snapshotDirty;
    private readonly List<Behaviour> _pendingStart = new();
    private readonly List<Behaviour> _startBuffer = new();
    private readonly List<GameObject> _destroyQueue = new();
    private readonly List<(Behaviour, Action<Behaviour>)> _contactEvents = new();
    private readonly List<Action> _frameListeners = new();
    private long _order;
    private double _fixedAccumulator;

    /// <summary>
    /// The world that last ran a frame, or was created, in this flow of execution (a thread and whatever it
    /// awaits). It lets the old static names reach the running game; tests run many worlds at once on their
    /// own threads, so this is never one value for the whole process.
    /// </summary>
    public static World? Current
    {
        get => s_current.Value;
        private set => s_current.Value = value;
    }
    private static readonly AsyncLocal<World?> s_current = new();

    /// <summary>Makes this world the <see cref="Current"/> one of the calling flow (a test juggling two worlds).</summary>
    public void MakeCurrent() => Current = this;

    public World(int seed, KeyValueStore store, Action<string>? log = null)
    {
        Time = new Time();
        Rng = new Rng(seed);
        Scheduler = new Scheduler(Time);
        Physics = new PhysicsWorld();
        Input = new InputState();
        Scenes = new SceneManager(this);
        Store = store;
        Log = log ?? (_ => { });
        Persistent = new Scene(this, "DontDestroyOnLoad");
        Current = this;
    }

    public Time Time { get; }
    public Rng Rng { get; }
    public Scheduler Scheduler { get; }
    public PhysicsWorld Physics { get; }
    public InputState Input { get; }
    public SceneManager Scenes { get; }
    public KeyValueStore Store { get; }
    public Action<string> Log { get; }
    /// <summary>Objects that survive scene loads.</summary>
    public Scene Persistent { get; }
    /// <summary>Set from any thread (a signal handler, the driver); the frame loop ends after the current frame.</summary>
    public bool QuitRequested => _quitRequested;
    private volatile bool _quitRequested;
    public bool Paused { get; private set; }

    /// <summary>Engine services (renderer hooks, audio, UI) looked up by type.</summary>
    public T? Service<T>() where T : class => _services.TryGetValue(typeof(T), out var s) ? (T)s : null;
    public void AddService<T>(T service) where T : class => _services[typeof(T)] = service;
    private readonly Dictionary<Type, object> _services = new();

    // A behaviour with a role of which a world has one (a screen's controller, an object that outlives scenes)
    // registers here, so the others reach it through their own world and two worlds in a process never meet.

    /// <summary>The live behaviour that holds the role of class <typeparamref name="T"/> in this world, or null.</summary>
    public T? Single<T>() where T : Behaviour => _singles.TryGetValue(typeof(T), out var b) && !b.IsDestroyed ? (T)b : null;

    /// <summary>Gives <paramref name="b"/> the role of its class unless another live one holds it; false when one does.</summary>
    public bool ClaimSingle<T>(T b) where T : Behaviour
    {
        if (Single<T>() is { } held && held != b) return false;
        _singles[typeof(T)] = b;
        return true;
    }

    /// <summary>Gives <paramref name="b"/> the role of its class over whichever held it (the newest controller of a screen wins).</summary>
    public void TakeSingle<T>(T b) where T : Behaviour => _singles[typeof(T)] = b;

    /// <summary>Gives the role up, when <paramref name="b"/> holds it.</summary>
    public void ReleaseSingle<T>(T b) where T : Behaviour
    {
        if (_singles.TryGetValue(typeof(T), out var held) && held == b) _singles.Remove(typeof(T));
    }

    private readonly Dictionary<Type, Behaviour> _singles = new();

    public IReadOnlyList<Behaviour> Behaviours => _behaviours;

    // Objects.

    public GameObject CreateObject(string name, Scene? scene = null)
    {
        var s = scene ?? Scenes.Active ?? Persistent;
        var go = new GameObject(this, s, name);
        s.Add(go);
        return go;
    }

    public void Destroy(GameObject go) { if (!go.IsDestroyed && !_destroyQueue.Contains(go)) _destroyQueue.Add(go); }

    /// <summary>Keeps a root object (and its children) alive across scene loads.</summary>
    public void DontDestroyOnLoad(GameObject go)
    {
        var root = go.Transform.Root.GameObject;
        if (root.Scene == Persistent) return;
        MoveToScene(root, Persistent);
    }

    private static void MoveToScene(GameObject go, Scene to)
    {
        go.Scene.Remove(go);
        go.Scene = to;
        to.Add(go);
        foreach (var c in go.Transform.Children) MoveToScene(c.GameObject, to);
    }

    /// <summary>The first object of that name (active or not) in the active scene, then in the persistent one.</summary>
    public GameObject? Find(string name)
    {
        if (Scenes.Active is { } a)
            foreach (var o in a.Objects) if (o.Name == name && !o.IsDestroyed) return o;
        foreach (var o in Persistent.Objects) if (o.Name == name && !o.IsDestroyed) return o;
        return null;
    }

    public IEnumerable<GameObject> AllObjects()
    {
        if (Scenes.Active is { } a) foreach (var o in a.Objects) yield return o;
        foreach (var o in Persistent.Objects) yield return o;
    }

    public T? FindBehaviour<T>() where T : Behaviour
    {
        foreach (var b in _behaviours) if (b is T t && !b.IsDestroyed) return t;
        return null;
    }

    public IEnumerable<T> FindBehaviours<T>() where T : Behaviour
    {
        foreach (var b in _behaviours) if (b is T t && !b.IsDestroyed) yield return t;
    }

    /// <summary>The first live behaviour whose class has this simple name (the driver's "type").</summary>
    public Behaviour? FindBehaviour(string typeName)
    {
        foreach (var b in _behaviours) if (!b.IsDestroyed && b.GetType().Name == typeName) return b;
        return null;
    }

    internal void Register(Component c)
    {
        if (c is not Behaviour b) return;
        b.Order = _order++;
        _behaviours.Add(b);
        _pendingStart.Add(b);
        _snapshotDirty = true;
    }

    internal void Unregister(Component c)
    {
        if (c is not Behaviour b) return;
        _behaviours.Remove(b);
        _pendingStart.Remove(b);
        _snapshotDirty = true;
    }

    /// <summary>Called after input was filled, before physics; the UI uses it to turn touches into clicks.</summary>
    public void OnFrameInput(Action listener) => _frameListeners.Add(listener);

    // The frame.

    public void Frame(double realDelta, Action? draw = null)
    {
        Current = this;
        float unscaled = (float)realDelta;
        float scaled = unscaled * Time.TimeScale;
        Time.RealTimeSinceStartup += realDelta;
        Time.UnscaledDeltaTime = unscaled;
        Time.FrameDelta = scaled;
        Time.FrameCount++;

        foreach (var l in _frameListeners) l();
        RunStarts();

        // Physics: fixed steps of scaled time, bounded so one long frame cannot spiral.
        _fixedAccumulator += scaled;
        int steps = 0;
        float dt = Time.FixedDeltaTime;
        while (_fixedAccumulator >= dt - 1e-7 && steps < MaxPhysicsStepsPerFrame)
        {
            _fixedAccumulator -= dt;
            steps++;
            Time.FixedTime += dt;
            Time.Now = Time.FixedTime;
            Time.DeltaTime = dt;
            Time.InFixedStep = true;
            Input.InFixedStep = true;
            foreach (var b in Snapshot()) if (b.IsActiveAndEnabled && b.Started) b.FixedUpdate();
            _contactEvents.Clear();
            Physics.Step(dt, _contactEvents);
            foreach (var (target, call) in _contactEvents) if (!target.IsDestroyed && target.IsActiveAndEnabled) call(target);
            Input.InFixedStep = false;
            Time.InFixedStep = false;
        }
        if (steps == MaxPhysicsStepsPerFrame) _fixedAccumulator = 0;
        Input.EndPhysicsSteps(steps);

        Time.FrameTime += scaled;
        Time.Now = Time.FrameTime;
        Time.DeltaTime = scaled;
        RunStarts();
        foreach (var b in Snapshot()) if (b.IsActiveAndEnabled && b.Started) b.Update();
        Scheduler.RunFrame();
        foreach (var b in Snapshot()) if (b.IsActiveAndEnabled && b.Started) b.LateUpdate();
        draw?.Invoke();
        Scheduler.RunEndOfFrame();
        FlushDestroys();
        Scenes.EndOfFrame();
        FlushDestroys();
        Store.Tick(Time.RealTimeSinceStartup);
    }

    private void RunStarts()
    {
        if (_pendingStart.Count == 0) return;
        // A reused buffer: behaviours on switched-off objects wait here frame after frame.
        _startBuffer.Clear();
        _startBuffer.AddRange(_pendingStart);
        foreach (var b in _startBuffer)
        {
            if (!b.IsActiveAndEnabled) continue;
            _pendingStart.Remove(b);
            b.Started = true;
            b.Start();
        }
    }

    private Behaviour[] Snapshot()
    {
        if (_snapshotDirty) { _snapshot = _behaviours.ToArray(); _snapshotDirty = false; }
        return _snapshot;
    }

    private void FlushDestroys()
    {
        while (_destroyQueue.Count > 0)
        {
            var batch = _destroyQueue.ToArray();
            _destroyQueue.Clear();
            foreach (var go in batch) go.DestroyNow();
        }
    }

    // Application events.

    /// <summary>
    /// The pause is only a lost keyboard focus: the window is still on screen (another window of the desktop,
    /// perhaps the same game's, has the keys).
    /// </summary>
    public bool PausedButShown { get; private set; }

    /// <summary>
    /// The window was put aside, or came back. <paramref name="stillShown"/>: it only lost the focus and can
    /// still be seen; a change of that alone is told to the behaviours again.
    /// </summary>
    public void SetPaused(bool paused, bool stillShown = false)
    {
        bool shown = paused && stillShown;
        if (Paused == paused && PausedButShown == shown) return;
        Paused = paused;
        PausedButShown = shown;
        foreach (var b in Snapshot()) if (!b.IsDestroyed) b.OnApplicationPause(paused);
        if (paused) Store.SaveInBackground();
    }

    public void RequestQuit() => _quitRequested = true;

    /// <summary>Tells every behaviour the game is closing and saves.</summary>
    public void Shutdown()
    {
        foreach (var b in Snapshot()) if (!b.IsDestroyed) b.OnApplicationQuit();
        Store.Save();
    }
}
