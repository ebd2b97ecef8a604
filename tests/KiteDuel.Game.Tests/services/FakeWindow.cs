using System.Numerics;
using KiteDuel.Engine.Core;
using KiteDuel.Engine.Rendering;
using KiteDuel.Engine.UI;

namespace KiteDuel.Game.Tests.Services;

/// <summary>A window that draws nothing but keeps what the display settings put on it: size, fullscreen, vsync, scene quality.</summary>
internal sealed class FakeWindow : IRenderer, IWindowSettings, ISceneQuality
{
    public (int Width, int Height) WindowSize { get; private set; } = (1280, 720);
    public (int Width, int Height) MonitorSize => (1920, 1080);
    public bool Fullscreen { get; set; }
    public bool VSync { get; set; } = true;
    public void SetWindowSize(int width, int height) { Fullscreen = false; WindowSize = (width, height); }
    public float SceneScale { get; set; } = 1f;
    public bool BlendMipmaps { get; set; } = true;
    public bool HasWindow => true;
    public bool CloseRequested => false;
    public bool Minimized => false;
    public ITextMeasurer Measurer { get; } = new EstimatedTextMeasurer();
    public void Draw(World world) { }
    public string? Screenshot(World world, string path) => null;
    public void CaptureNextFrame(string path, Action<string?> done) => done(null);
    public Vector2 ScreenToCanvas(Vector2 screen) => screen;
    public void Dispose() { }
}
