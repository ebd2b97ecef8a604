using System.Collections;
using KiteDuel.Engine.Physics;

namespace KiteDuel.Engine.Core;

/// <summary>
/// Game logic attached to an object. The frame loop calls the hooks in a fixed order (see <see cref="World"/>);
/// behaviours of a scene run in the order they were created.
/// </summary>
public abstract class Behaviour : Component
{
    private bool _enabled = true;

    internal bool Started;
    internal long Order;

    /// <summary>A disabled behaviour gets no updates; its object can still be active.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (ActiveNotified && !IsDestroyed) { if (value) OnEnable(); else OnDisable(); }
        }
    }

    /// <summary>Enabled and on an active object: the frame loop calls it.</summary>
    public bool IsActiveAndEnabled => _enabled && !IsDestroyed && ActiveNotified;

    protected Time Time => World.Time;
    protected Rng Random => World.Rng;

    // Hooks, in the order a behaviour meets them.
    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void FixedUpdate() { }
    protected internal virtual void Update() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }
    protected internal virtual void OnTriggerEnter(Collider other) { }
    protected internal virtual void OnCollisionEnter(Collision collision) { }
    protected internal virtual void OnApplicationPause(bool paused) { }
    protected internal virtual void OnApplicationQuit() { }

    internal override void AttachedAndAwake() => Awake();

    internal override void ActivationChanged(bool active)
    {
        if (!_enabled) return;
        if (active) OnEnable(); else OnDisable();
    }

    internal override void Destroyed() => OnDestroy();

    /// <summary>Starts a timed routine owned by this behaviour; it runs at once up to its first wait.</summary>
    public Routine StartRoutine(IEnumerator routine) => World.Scheduler.Start(this, routine);

    public void StopRoutine(Routine? routine) { if (routine != null) World.Scheduler.Stop(routine); }

    public void StopAllRoutines() => World.Scheduler.StopAllOf(this);

    /// <summary>Calls <paramref name="action"/> after <paramref name="seconds"/> of scaled game time.</summary>
    public Routine After(float seconds, Action action) => StartRoutine(AfterRoutine(seconds, action));

    /// <summary>Calls <paramref name="action"/> after <paramref name="first"/> seconds and then every <paramref name="every"/> seconds.</summary>
    public Routine Repeat(float first, float every, Action action) => StartRoutine(RepeatRoutine(first, every, action));

    private static IEnumerator AfterRoutine(float seconds, Action action)
    {
        yield return new WaitSeconds(seconds);
        action();
    }

    private static IEnumerator RepeatRoutine(float first, float every, Action action)
    {
        yield return new WaitSeconds(first);
        while (true)
        {
            action();
            yield return new WaitSeconds(every);
        }
    }

    /// <summary>Destroys an object (or a component) at the end of this step, never mid-iteration.</summary>
    public void Destroy(GameObject go) => World.Destroy(go);
}
