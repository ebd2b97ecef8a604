using KiteDuel.Engine.Core;
using KiteDuel.Game.Foundation;

namespace KiteDuel.Game.Platform;

/// <summary>Sharing on the desktop: the text goes to the clipboard, ready to paste anywhere, and a toast says so.</summary>
public static class Share
{
    /// <summary>True when the text reached the clipboard; without a window it is only logged.</summary>
    public static bool Text(World world, string text)
    {
        if (DesktopDevice.SetClipboard(world, text))
        {
            world.Log("Shared to the clipboard: " + text);
            Toasts.Show(world, GameTexts.CopiedToClipboard(world));
            return true;
        }
        world.Log("Share (no window for a clipboard): " + text);
        Toasts.Show(world, GameTexts.NoClipboard(world));
        return false;
    }
}
