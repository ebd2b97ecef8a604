using KiteDuel.Engine.Core;
using KiteDuel.Game.Foundation;

namespace KiteDuel.Game.Platform;

/// <summary>Sharing on the desktop: the text goes to the clipboard, ready to paste anywhere, and a toast says so.</summary>
public static class Share
{
    public const string CopiedToast = "Copied to the clipboard - paste it anywhere to share";
    public const string CopiedToastIndonesian = "Tersalin ke papan klip - tempel di mana saja untuk berbagi";
    public const string NoWindowToast = "Nothing to paste into without a window";
    public const string NoWindowToastIndonesian = "Tidak ada tempat menempel tanpa jendela";

    /// <summary>True when the text reached the clipboard; without a window it is only logged.</summary>
    public static bool Text(World world, string text)
    {
        if (DesktopDevice.SetClipboard(world, text))
        {
            world.Log("Shared to the clipboard: " + text);
            Toasts.Show(world, Lauguage_script.Pick(world, CopiedToast, CopiedToastIndonesian));
            return true;
        }
        world.Log("Share (no window for a clipboard): " + text);
        Toasts.Show(world, Lauguage_script.Pick(world, NoWindowToast, NoWindowToastIndonesian));
        return false;
    }
}
