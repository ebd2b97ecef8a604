using System.Numerics;
using KiteDuel.Engine.Core;
using KiteDuel.Engine.UI;

namespace KiteDuel.Engine.Rendering;

/// <summary>Draws a world's frame. The window renderer uses Raylib; headless runs use <see cref="NullRenderer"/>.</summary>
public interface IRenderer : IDisposable
{
    bool HasWindow { get; }
    bool CloseRequested { get; }
    /// <summary>The window is minimised: the game counts as paused (behaviours hear it and the state is saved).</summary>
    bool Minimized { get; }
    ITextMeasurer Measurer { get; }
    void Draw(World world);
    /// <summary>Draws a frame now and writes it to a PNG; returns an error text or null.</summary>
    string? Screenshot(World world, string path);
    /// <summary>Writes the next frame the game draws to a PNG, then reports an error text or null.</summary>
    void CaptureNextFrame(string path, Action<string?> done);
    /// <summary>Maps a window pixel (y down) to canvas pixels (1920x1080, y up).</summary>
    Vector2 ScreenToCanvas(Vector2 screen);
}

/// <summary>Draws nothing: the same game, no window.</summary>
public sealed class NullRenderer : IRenderer
{
    public bool HasWindow => false;
    public bool CloseRequested => false;
    public bool Minimized => false;
    public ITextMeasurer Measurer { get; } = new EstimatedTextMeasurer();
    public void Draw(World world) { }
    public string? Screenshot(World world, string path) => "screenshots need a window (run without --headless)";
    public void CaptureNextFrame(string path, Action<string?> done) => done("screenshots need a window (run without --headless)");
    public Vector2 ScreenToCanvas(Vector2 screen) => screen;
    public void Dispose() { }
}

/// <summary>The letterbox that fits the 1920x1080 canvas into a window.</summary>
public readonly record struct CanvasMapping(float Scale, float OffsetX, float OffsetY, int ScreenWidth, int ScreenHeight)
{
    public static CanvasMapping For(int width, int height)
    {
        float scale = MathF.Min(width / Canvas.ReferenceWidth, height / Canvas.ReferenceHeight);
        return new CanvasMapping(scale, (width - Canvas.ReferenceWidth * scale) / 2, (height - Canvas.ReferenceHeight * scale) / 2, width, height);
    }

    public Vector2 ToCanvas(Vector2 screen) =>
        new((screen.X - OffsetX) / Scale, Canvas.ReferenceHeight - (screen.Y - OffsetY) / Scale);

    /// <summary>Canvas point (y up) to window pixel (y down).</summary>
    public Vector2 ToScreen(Vector2 canvas) =>
        new(OffsetX + canvas.X * Scale, OffsetY + (Canvas.ReferenceHeight - canvas.Y) * Scale);
}
