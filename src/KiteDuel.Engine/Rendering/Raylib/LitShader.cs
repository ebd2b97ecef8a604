using System.Numerics;
using RL = Raylib_cs;

namespace KiteDuel.Engine.Rendering.Raylib;

/// <summary>One variant of the lit shader with its uniform locations.</summary>
internal sealed class LitShader : IDisposable
{
    public RL.Shader Shader { get; }
    private readonly int _locSun, _locSunColor, _locAmbient, _locFog, _locFogRange, _locView, _locUnlit, _locTwoSided, _locUv;

    public LitShader(bool textured, bool cutout)
    {
        Shader = RL.Raylib.LoadShaderFromMemory(Shaders.Vertex, Shaders.Fragment(textured, cutout));
        _locSun = Location("sunDirection");
        _locSunColor = Location("sunColor");
        _locAmbient = Location("ambientColor");
        _locFog = Location("fogColor");
        _locFogRange = Location("fogRange");
        _locView = Location("viewPosition");
        _locUnlit = Location("unlit");
        _locTwoSided = Location("twoSided");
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
        RL.Raylib.SetShaderValue(Shader, _locFogRange, fogRange, RL.ShaderUniformDataType.Vec2);
        Set(_locView, eye);
    }

    public void SetSurface(bool unlit, bool twoSided, Vector4 uv)
    {
        RL.Raylib.SetShaderValue(Shader, _locUnlit, unlit ? 1f : 0f, RL.ShaderUniformDataType.Float);
        RL.Raylib.SetShaderValue(Shader, _locTwoSided, twoSided ? 1f : 0f, RL.ShaderUniformDataType.Float);
        if (_locUv >= 0) RL.Raylib.SetShaderValue(Shader, _locUv, uv, RL.ShaderUniformDataType.Vec4);
    }

    private void Set(int loc, Vector3 v)
    {
        if (loc >= 0) RL.Raylib.SetShaderValue(Shader, loc, v, RL.ShaderUniformDataType.Vec3);
    }

    public void Dispose() => RL.Raylib.UnloadShader(Shader);
}
