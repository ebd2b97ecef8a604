namespace KiteDuel.Engine.Core;

/// <summary>
/// Scenes by name. A load takes effect at the end of the frame; a background load reports progress and waits
/// with its activation until the caller allows it, while the current scene keeps running.
/// </summary>
public sealed class SceneManager
{
    private readonly Dictionary<string, Action<Scene>> _builders = new(StringComparer.Ordinal);
    private readonly World _world;
    private string? _pending;
    private SceneLoadOperation? _background;

    internal SceneManager(World world) => _world = world;

    public Scene? Active { get; private set; }
    public IReadOnlyCollection<string> Names => _builders.Keys;
    public event Action<Scene>? SceneLoaded;
    public event Action<Scene>? SceneUnloading;

    public void Register(string name, Action<Scene> build) => _builders[name] = build;

    public bool Has(string name) => _builders.ContainsKey(name);

    /// <summary>Replaces the active scene at the end of this frame.</summary>
    public void Load(string name)
    {
        if (!_builders.ContainsKey(name)) throw new ArgumentException($"no scene named '{name}'", nameof(name));
        _pending = name;
    }

    /// <summary>Starts a background load; it activates once <see cref="SceneLoadOperation.AllowSceneActivation"/> is true.</summary>
    public SceneLoadOperation LoadAsync(string name)
    {
        if (!_builders.ContainsKey(name)) throw new ArgumentException($"no scene named '{name}'", nameof(name));
        _background = new SceneLoadOperation(name);
        return _background;
    }

    /// <summary>Loads at once (used by the host for the first scene and by tests).</summary>
    public Scene LoadNow(string name)
    {
        if (!_builders.TryGetValue(name, out var build)) throw new ArgumentException($"no scene named '{name}'", nameof(name));
        if (Active != null)
        {
            SceneUnloading?.Invoke(Active);
            foreach (var go in Active.Objects.Where(o => o.Transform.Parent == null).ToArray()) go.DestroyNow();
            Active.IsUnloaded = true;
        }
        _world.Store.SaveInBackground(); // every scene change is a save point (the write never holds up the new scene)
        var scene = new Scene(_world, name);
        Active = scene;
        build(scene);
        Diagnostics.StartupTrace.Mark("built:" + name);
        SceneLoaded?.Invoke(scene);
        return scene;
    }

    /// <summary>Called by the frame loop once per frame, after drawing.</summary>
    internal void EndOfFrame()
    {
        if (_background is { } op)
        {
            // Building a scene is quick here; the staged progress keeps the loading screen's counter meaningful.
            op.Progress = MathF.Min(0.9f, op.Progress + 0.3f);
            if (op.Progress >= 0.9f && op.AllowSceneActivation)
            {
                _background = null;
                LoadNow(op.SceneName);
                op.Progress = 1f;
                op.IsDone = true;
                return;
            }
        }
        if (_pending is { } name)
        {
            _pending = null;
            _background = null;
            LoadNow(name);
        }
    }
}

/// <summary>A background scene load in progress.</summary>
public sealed class SceneLoadOperation(string sceneName)
{
    public string SceneName { get; } = sceneName;
    /// <summary>0 to 0.9 while loading, 1 once active.</summary>
    public float Progress { get; internal set; }
    public bool AllowSceneActivation { get; set; }
    public bool IsDone { get; internal set; }
}
