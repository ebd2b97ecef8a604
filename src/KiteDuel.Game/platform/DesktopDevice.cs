using KiteDuel.Engine.Core;
using KiteDuel.Engine.Rendering;
using RL = Raylib_cs;

namespace KiteDuel.Game.Platform;

/// <summary>
/// The few window services the phone stand-ins need: the clipboard and the gamepad's rumble motors. They exist
/// only while the game has a window; headless runs get false and the caller logs instead.
/// </summary>
public static class DesktopDevice
{
    /// <summary>The first gamepad, the one the input layer reads.</summary>
    private const int Pad = 0;

    public static bool HasWindow(World world) => world.Service<IRenderer>()?.HasWindow == true;

    /// <summary>Puts text on the system clipboard; false without a window.</summary>
    public static bool SetClipboard(World world, string text)
    {
        if (!HasWindow(world)) return false;
        RL.Raylib.SetClipboardText(text);
        return true;
    }

    /// <summary>Runs both rumble motors of the first gamepad; false without a window or a pad.</summary>
    public static bool Rumble(World world, float strength, float seconds)
    {
        if (!HasWindow(world) || !RL.Raylib.IsGamepadAvailable(Pad)) return false;
        RL.Raylib.SetGamepadVibration(Pad, strength, strength, seconds);
        return true;
    }
}
