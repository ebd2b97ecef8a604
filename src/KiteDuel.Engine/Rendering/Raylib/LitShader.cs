/*
 * Compiles one variant of the lit shader and feeds its uniforms. The renderer keeps one instance
 * per variant, calls SetLighting each frame and on creation, then SetSurface before each mesh
 * draw. Uniform values stay in the GPU program, so one lighting call serves all draws until the
 * next.
 */
using System.Numerics;
using RL = Raylib_cs;

namespace KiteDuel.Engine.Rendering.Raylib;

/// <summary>Which parts of the lit shader a draw needs.</summary>
internal readonly record struct LitVariant(bool Textured, bool Cutout, bool Fog, bool TwoSided);

/// <summary>One variant of the lit shader with its uniform locations.</summary>
internal sealed class LitShader : IDisposable
{
    public RL.Shader Shader { get; }
    /// <summary>
    /// A location is -1 when the compiled variant has no such active uniform.
    /// </summary>
    private readonly int _locSun, _locSunColor, _locAmbient, _locFog, _locFogRange, _locView, _locUnlit, _locUv;

    public LitShader(LitVariant variant)
    {
        var (vertex, fragment) = Shaders.Lit(variant);
        Shader = RL.Raylib.LoadShaderFromMemory(vertex, fragment);
        Diagnostics.FrameWork.ShaderBuilt();
        // Lookups read Shader, so they must follow its loading.
        _locSun = Location("sunDirection");
        _locSunColor = Location("sunColor");
        _locAmbient = Location("ambientColor");
        _locFog = Location("fogColor");
        _locFogRange = Location("fogRange");
        _locView = Location("viewPosition");
        _locUnlit = Location("unlit");
        _locUv = Location("uvTransform");
    }

    private int Location(string name) => RL.Raylib.GetShaderLocation(Shader, name);

    /// <summary>The frame's light and fog, already in Raylib's space.</summary>
    public void SetLighting(Vector3 sun, Vector3 sunColor, Vector3 ambient, Vector3 fog, Vector2 fogRange, Vector3 eye)
    {
        Set(_locSun, sun);
        Set(_locSunColor, sunColor);
        Set(_locAmbient, ambient);
        Set(_locFog, fog);
        // X is the fog's start distance, Y its end.
        if (_locFogRange >= 0) RL.Raylib.SetShaderValue(Shader, _locFogRange, fogRange, RL.ShaderUniformDataType.Vec2);
        Set(_locView, eye);
    }

    /// <summary>
    /// uv holds the texture offset in XY and the scale in ZW.
    /// </summary>
    public void SetSurface(bool unlit, Vector4 uv)
    {
        RL.Raylib.SetShaderValue(Shader, _locUnlit, unlit ? 1f : 0f, RL.ShaderUniformDataType.Float);
        if (_locUv >= 0) RL.Raylib.SetShaderValue(Shader, _locUv, uv, RL.ShaderUniformDataType.Vec4);
    }

    private void Set(int loc, Vector3 v)
    {
        if (loc >= 0) RL.Raylib.SetShaderValue(Shader, loc, v, RL.ShaderUniformDataType.Vec3);
    }

    /// <summary>
    /// Needs the GL context, so it must run before the window closes.
    /// </summary>
    public void Dispose() => RL.Raylib.UnloadShader(Shader);
}
