namespace KiteDuel.Engine.Rendering;

/// <summary>
/// How many of the window's pixels the 3D scene is drawn at: 1 draws every pixel; less draws the scene into a
/// smaller picture that is scaled up to the window, with the interface still drawn at the window's own size.
/// On a software renderer the scene's cost follows its pixel count, so this is the big lever of the quality
/// settings. Only a renderer with a window offers it.
/// </summary>
public interface ISceneResolution
{
    /// <summary>The scene's share of the window's width (and height), from <see cref="MinScale"/> to 1.</summary>
    float SceneScale { get; set; }

    public const float MinScale = 0.25f;
}
