using KiteDuel.Engine.Core;
using KiteDuel.Game.Platform;

namespace KiteDuel.Game.Services;

/// <summary>
/// In-app browser pages. The desktop has no in-app tab, so pages open in the default browser, which is also
/// where a phone falls back to when its tab cannot open.
/// </summary>
public static class CustomTabs
{
    /// <summary>Opens a page; a refused or failed launch is only logged.</summary>
    public static bool LaunchURL(World world, string url)
    {
        bool ok = WebLinks.Open(world, url);
        if (ok) world.Log("Launched URL");
        return ok;
    }

    /// <summary>Opens the partner web-games portal.</summary>
    public static bool LaunchURL(World world)
    {
        bool ok = WebLinks.Open(world, GameServices.SettingsOf(world).PartnerPortalAddress);
        if (ok) world.Log("Launched URL");
        return ok;
    }

    /// <summary>The phone platform's API level; a desktop has none, which reads as 0.</summary>
    public static int getSDKInt() => 0;
}
