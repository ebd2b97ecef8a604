namespace KiteDuel.Engine.Rendering;

/// <summary>
/// The window's size, fullscreen and vsync, changeable while the game runs (a display menu). Only a renderer
/// with a window offers it; headless runs have none.
/// </summary>
public interface IWindowSettings
{
    /// <summary>The window's size in pixels (the monitor's while fullscreen).</summary>
    (int Width, int Height) WindowSize { get; }
    /// <summary>The monitor's own size in pixels.</summary>
    (int Width, int Height) MonitorSize { get; }
    /// <summary>A borderless window over the whole monitor at the monitor's own size.</summary>
    bool Fullscreen { get; set; }
    /// <summary>Frames wait for the display's refresh.</summary>
    bool VSync { get; set; }
    /// <summary>Resizes the window (leaving fullscreen first) and keeps it on the monitor.</summary>
    void SetWindowSize(int width, int height);
}
