using System.Numerics;

namespace KiteDuel.Engine.Rendering;

/// <summary>The scene's sky and light: a sky gradient by elevation behind everything, a sun, ambient light and fog.</summary>
public sealed class SceneEnvironment
{
    public Color SkyTop { get; set; } = new(70, 130, 220);
    public Color SkyHorizon { get; set; } = new(200, 225, 245);
    /// <summary>Direction the sunlight travels (from the sun towards the ground).</summary>
    public Vector3 SunDirection { get; set; } = Vector3.Normalize(new Vector3(-0.4f, -0.8f, 0.45f));
    public Color SunColor { get; set; } = new(255, 244, 224);
    public Color Ambient { get; set; } = new(120, 130, 150);
    public Color FogColor { get; set; } = new(205, 222, 240);
    public float FogStart { get; set; } = 150f;
    public float FogEnd { get; set; } = 900f;
}
