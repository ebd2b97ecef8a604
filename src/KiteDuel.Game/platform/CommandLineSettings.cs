namespace KiteDuel.Game.Platform;

/// <summary>
/// What the command line says about the game's settings; null (or false) where it says nothing, so the saved
/// choice or the default applies there. The executable fills it in from its arguments.
/// </summary>
public sealed record CommandLineSettings
{
    /// <summary>--data-dir: where the saved state lives.</summary>
    public string? DataDir { get; init; }
    /// <summary>--server: the room service to use, over any saved address.</summary>
    public Uri? Server { get; init; }
    public int? Width { get; init; }
    public int? Height { get; init; }
    public bool Fullscreen { get; init; }
    /// <summary>False: frames never wait for the display's refresh (a measuring run), whatever the saved choice says.</summary>
    public bool VSync { get; init; } = true;
    /// <summary>--dev: the rig's test buttons in the flight interface.</summary>
    public bool Dev { get; init; }
    /// <summary>A measuring run's graphics quality, over the saved one.</summary>
    public QualitySetting? Quality { get; init; }
    /// <summary>The run is played in real time (a window, no driver): AUTO quality may judge its frame rate.</summary>
    public bool RealTime { get; init; }

    /// <summary>The window's size or fullscreen was named, so the saved display choice does not apply.</summary>
    public bool WindowGiven => Width != null || Height != null || Fullscreen;
}
