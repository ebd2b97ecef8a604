using KiteDuel.Engine.Core;
using KiteDuel.Game.Platform;

namespace KiteDuel.Game.Scenes;

/// <summary>
/// A scene's parts that depend on the graphics quality (objects shown only from some level up, materials
/// swapped for plainer ones), put right whenever the level changes, before the frame is drawn.
/// </summary>
public sealed class QualityDetails : Behaviour
{
    private readonly List<Action<QualityLevel>> _apply = new();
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
