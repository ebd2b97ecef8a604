using KiteDuel.Engine.Core;
using KiteDuel.Engine.Rendering;
using KiteDuel.Game.Platform;

namespace KiteDuel.Game.Scenes;

/// <summary>
/// A scene's parts that depend on the graphics quality (objects shown only from some level up, materials
/// swapped for plainer ones), put right whenever the level changes, before the frame is drawn.
/// </summary>
public sealed class QualityDetails : Behaviour
{
    private readonly List<Action<QualityLevel>> _apply = new();
    private readonly List<(Mesh Full, Lazy<Mesh> Plain)> _plainer = new();
    private QualityLevel? _applied;

    /// <summary>The scene's one set of details, made on first use.</summary>
    public static QualityDetails For(Scene scene) =>
        scene.Objects.Select(o => o.GetComponent<QualityDetails>()).FirstOrDefault(d => d != null)
        ?? scene.Create("Quality_Details").AddComponent<QualityDetails>();

    public QualityDetails Add(Action<QualityLevel> apply)
    {
        _apply.Add(apply);
        _applied = null;
        return this;
    }

    /// <summary>Shows <paramref name="go"/> only at <paramref name="least"/> or above.</summary>
    public QualityDetails ShowFrom(GameObject go, QualityLevel least) => Add(level => go.SetActive(level >= least));

    /// <summary>
    /// Wherever the scene draws <paramref name="full"/>, LOW draws the mesh <paramref name="plain"/> makes instead
    /// (made the first time LOW is drawn, so players at the other levels never pay for it).
    /// </summary>
    public QualityDetails PlainerAtLow(Mesh full, Func<Mesh> plain)
    {
        if (_plainer.Count == 0) Add(SwapMeshes);
        _plainer.Add((full, new Lazy<Mesh>(plain)));
        _applied = null;
        return this;
    }

    private void SwapMeshes(QualityLevel level)
    {
        foreach (var go in GameObject.Scene.Objects)
            foreach (var c in go.Components)
                if (c is MeshRenderer { Mesh: { } mesh } r)
                    foreach (var (full, plain) in _plainer)
                    {
                        if (level == QualityLevel.Low && mesh == full) r.Mesh = plain.Value;
                        else if (level != QualityLevel.Low && plain.IsValueCreated && mesh == plain.Value) r.Mesh = full;
                    }
    }

    protected override void Start() => Apply();
    protected override void Update() => Apply();

    private void Apply()
    {
        var level = GraphicsQuality.Current(World);
        if (level == _applied) return;
        _applied = level;
        foreach (var apply in _apply) apply(level);
    }
}
