using KiteDuel.Engine.Core;

namespace KiteDuel.Game.Platform;

/// <summary>Sharing on the desktop: the text goes to the clipboard, ready to paste anywhere, and a toast says so.</summary>
public static class Share
{
    public const string CopiedToast = "Copied to the clipboard - paste it anywhere to share";

    /// <summary>True when the text reached the clipboard; without a window it is only logged.</summary>
    public static bool Text(World world, string text)
    {
        if (DesktopDevice.SetClipboard(world, text))
        {
            world.Log("Shared to the clipboard: " + text);
            Toasts.Show(world, CopiedToast);
            return true;
        }
        world.Log("Share (no window for a clipboard): " + text);
        Toasts.Show(world, "Nothing to paste into without a window");
        return false;
    }
}
