/*
 * Ties a transform, a list of components and an active flag into one scene object, and turns
 * changes of that flag, of the parent or of lifetime into component notifications. Adding a
 * component, SetActive and a parent change all end in SetActiveState, which compares the new state
 * with the last one it reported. Activation runs from parent to children, destruction from
 * children to parent. Lookups skip destroyed components.
 */
using System.Numerics;

namespace KiteDuel.Engine.Core;

/// <summary>A named thing in a scene with a transform and components.</summary>
public sealed class GameObject
{
    private readonly List<Component> _components = new();
    private bool _activeSelf = true;

    internal GameObject(World world, Scene scene, string name)
    {
        World = world;
        Scene = scene;
        Name = name;
        Transform = new Transform(this);
    }

    public World World { get; }
    public Scene Scene { get; internal set; }
    public string Name { get; set; }
    public string Tag { get; set; } = "Untagged";
    public Transform Transform { get; }
    public bool IsDestroyed { get; private set; }
    public IReadOnlyList<Component> Components => _components;

    public bool ActiveSelf => _activeSelf;
    /// <summary>
    /// Walks up the parents, and a root counts as active above itself. With its own flag true, a
    /// child under a switched-off parent still yields false.
    /// </summary>
    public bool ActiveInHierarchy => _activeSelf && !IsDestroyed && (Transform.Parent?.GameObject.ActiveInHierarchy ?? true);

    public bool CompareTag(string tag) => Tag == tag;

    public T AddComponent<T>() where T : Component, new() => AddComponent(new T());

    public T AddComponent<T>(T component) where T : Component
    {
        if (IsDestroyed) throw new InvalidOperationException($"'{Name}' is destroyed");
        // The order matters: SetActiveState may run Awake at once, and that hook needs the owner
        // set and the component listed. On an inactive object Awake waits for the first
        // activation.
        component.Attach(this);
        _components.Add(component);
        World.Register(component);
        component.SetActiveState(ActiveInHierarchy);
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components) if (c is T t && !c.IsDestroyed) return t;
        return null;
    }

    public IEnumerable<T> GetComponents<T>() where T : class
    {
        // Runs lazily over the live list, so adding a component while enumerating throws; copy the
        // results first.
        foreach (var c in _components) if (c is T t && !c.IsDestroyed) yield return t;
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        // An inactive object hides its whole subtree from the search.
        if (!includeInactive && !ActiveInHierarchy) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        foreach (var child in Transform.Children)
        {
            var found = child.GameObject.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public IEnumerable<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) yield break;
        foreach (var c in GetComponents<T>()) yield return c;
        foreach (var child in Transform.Children)
            foreach (var c in child.GameObject.GetComponentsInChildren<T>(includeInactive)) yield return c;
    }

    public T? GetComponentInParent<T>() where T : class
    {
        // Starts at this object itself and ignores active state.
        for (var t = Transform; t != null; t = t.Parent)
        {
            var c = t.GameObject.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    public void SetActive(bool active)
    {
        if (_activeSelf == active || IsDestroyed) return;
        _activeSelf = active;
        // Under an inactive parent this only stores the flag; components hear of it once the
        // parent is activated.
        RefreshActivation();
    }

    internal void OnParentChanged() => RefreshActivation();

    /// <summary>Tells every component here and below whether it is now active; each reacts only to a change.</summary>
    internal void RefreshActivation()
    {
        bool active = ActiveInHierarchy;
        // Iterates a copy because hooks may add components.
        foreach (var c in _components.ToArray()) c.SetActiveState(active);
        if (!active) World.Scheduler.StopAllOf(this);
        foreach (var child in Transform.Children.ToArray()) child.GameObject.RefreshActivation();
    }

    internal void DestroyNow()
    {
        if (IsDestroyed) return;
        // Copied because each child detaches itself from this transform as it goes.
        foreach (var child in Transform.Children.ToArray()) child.GameObject.DestroyNow();
        // A separate pass, so every component is deactivated before the first destroy hook runs.
        foreach (var c in _components.ToArray()) c.SetActiveState(false);
        foreach (var c in _components.ToArray()) { c.Destroyed(); c.IsDestroyed = true; World.Unregister(c); }
        World.Scheduler.StopAllOf(this);
        IsDestroyed = true;
        Transform.Parent?.DetachChildForDestroy(Transform);
        Scene.Remove(this);
    }

    public override string ToString() => $"GameObject '{Name}'";

    /// <summary>Convenience: a child object at a local position.</summary>
    public GameObject CreateChild(string name, Vector3 localPosition = default)
    {
        var go = World.CreateObject(name, Scene);
        go.Transform.SetParent(Transform, keepWorld: false);
        // Set after parenting, so the position is relative to the new parent.
        go.Transform.LocalPosition = localPosition;
        return go;
    }
}
