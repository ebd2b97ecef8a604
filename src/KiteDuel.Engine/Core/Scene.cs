namespace KiteDuel.Engine.Core;

/// <summary>A loaded scene: the objects its builder made, in creation order.</summary>
public sealed class Scene
{
    private readonly List<GameObject> _objects = new();

    internal Scene(World world, string name) { World = world; Name = name; }

    public World World { get; }
    public string Name { get; }
    public IReadOnlyList<GameObject> Objects => _objects;
    public bool IsUnloaded { get; internal set; }

    /// <summary>Creates an object in this scene, optionally under a parent (keeping the local transform as given).</summary>
    public GameObject Create(string name, Transform? parent = null)
    {
        var go = World.CreateObject(name, this);
        if (parent != null) go.Transform.SetParent(parent, keepWorld: false);
        return go;
    }

    internal void Add(GameObject go) => _objects.Add(go);
    internal void Remove(GameObject go) => _objects.Remove(go);
}
