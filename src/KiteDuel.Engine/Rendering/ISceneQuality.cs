namespace KiteDuel.Engine.Rendering;

/// <summary>
/// How finely the 3D scene is drawn, for the graphics quality settings. Only a renderer with a window offers it.
/// </summary>
public interface ISceneQuality
{
    /// <summary>
    /// The scene's share of the window's width (and height), from <see cref="MinScale"/> to 1: less draws the scene
    /// into a smaller picture scaled up to the window, with the interface still drawn at the window's own size.
    /// </summary>
    float SceneScale { get; set; }

    /// <summary>
    /// Textures in the scene blend their two nearest mipmap levels (smoother in the distance); off, they sample the
    /// nearest level only, which a software renderer does at less cost.
    /// </summary>
    bool BlendMipmaps { get; set; }

    public const float MinScale = 0.25f;
}
