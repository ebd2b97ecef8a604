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
    /// <summary>The window has the keyboard (false while another window is in front).</summary>
    bool Focused => true;
    /// <summary>Maps a window pixel (y down) to canvas pixels (y up).</summary>
    Vector2 ScreenToCanvas(Vector2 screen);
    /// <summary>The canvas in canvas pixels for the window's shape (1920x1080 at 16:9).</summary>
    Vector2 CanvasSize => new(Canvas.ReferenceWidth, Canvas.ReferenceHeight);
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

/// <summary>
/// How the canvas covers a window: one scale for both axes, chosen so that the 1920x1080 reference fits, and the
/// canvas stretched to the window's shape (wider than 1920 on a wide window, taller than 1080 on a narrow one).
/// Nothing is letterboxed: anchored widgets reach the window's edges and dims cover it all.
/// </summary>
public readonly record struct CanvasMapping(float Scale, float CanvasWidth, float CanvasHeight, int ScreenWidth, int ScreenHeight)
{
    public static CanvasMapping For(int width, int height)
    {
        width = Math.Max(1, width);
        height = Math.Max(1, height);
        float scale = MathF.Min(width / Canvas.ReferenceWidth, height / Canvas.ReferenceHeight);
        return new CanvasMapping(scale, width / scale, height / scale, width, height);
    }

    public Vector2 CanvasSize => new(CanvasWidth, CanvasHeight);

    public Vector2 ToCanvas(Vector2 screen) => new(screen.X / Scale, CanvasHeight - screen.Y / Scale);

    /// <summary>Canvas point (y up) to window pixel (y down).</summary>
    public Vector2 ToScreen(Vector2 canvas) => new(canvas.X * Scale, (CanvasHeight - canvas.Y) * Scale);
}
