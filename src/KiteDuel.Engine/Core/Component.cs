namespace KiteDuel.Engine.Core;

/// <summary>Something attached to a game object: a behaviour, a renderer, a collider, a widget.</summary>
public abstract class Component
{
    private GameObject? _gameObject;

    public GameObject GameObject => _gameObject ?? throw new InvalidOperationException("component is not attached");
    public Transform Transform => GameObject.Transform;
    public World World => GameObject.World;
    public string Name => GameObject.Name;
    public bool IsDestroyed { get; internal set; }

    internal void Attach(GameObject go) => _gameObject = go;

    private bool _awoken;
    private bool _activeNotified;

    /// <summary>True between the component's enable and disable notifications.</summary>
    internal bool ActiveNotified => _activeNotified;

    internal void SetActiveState(bool active)
    {
        if (active && !_awoken) { _awoken = true; AttachedAndAwake(); }
        if (active == _activeNotified || (active && IsDestroyed)) return;
        _activeNotified = active;
        ActivationChanged(active);
    }

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();

    /// <summary>Called once when attached to an object that is active (or when it first becomes active).</summary>
    internal virtual void AttachedAndAwake() { }
    internal virtual void ActivationChanged(bool active) { }
    internal virtual void Destroyed() { }
}
