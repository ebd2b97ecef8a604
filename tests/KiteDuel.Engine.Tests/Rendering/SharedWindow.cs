using KiteDuel.Engine.Rendering.Raylib;

namespace KiteDuel.Engine.Tests.Rendering;

/// <summary>
/// One window for every window test of this project, opened by the first and closed after the last. Opening a
/// window again right after closing one inside the same process sometimes fails or crashes in the native
/// window library; a renderer draws any number of worlds one after another, so the tests share it.
/// </summary>
public sealed class SharedWindow : IDisposable
{
    private RaylibRenderer? _renderer;

    public RaylibRenderer Renderer
    {
        get
        {
            Assert.True(!OperatingSystem.IsLinux() || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "window tests need a display: run them under xvfb-run");
            return _renderer ??= new RaylibRenderer(320, 240, false, "window tests", _ => { }, vsync: false);
        }
    }

    public void Dispose() => _renderer?.Dispose();
}

[CollectionDefinition("Window")]
public sealed class WindowCollection : ICollectionFixture<SharedWindow>;
