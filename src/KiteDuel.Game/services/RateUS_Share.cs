using KiteDuel.Engine.Core;
using KiteDuel.Game.Foundation;
using KiteDuel.Game.Platform;

namespace KiteDuel.Game.Services;

/// <summary>
/// The menus' share, rate and more-games buttons. Sharing copies the invitation text to the clipboard; the
/// store pages and the extra games page open in the default browser.
/// </summary>
public class RateUS_Share : Behaviour
{
    public string GAME_NAME = "share message";
    public string App_URL = "";
    public string MOREGAME_URL = "";
    /// <summary>The extra more-games page.</summary>
    public string Extra_MOREGAME_URL = "";

    private ServiceSettings Settings => GameServices.SettingsOf(World);

    protected override void Awake()
    {
        App_URL = MOREGAME_URL = Settings.PlaceholderAddress;
        Extra_MOREGAME_URL = Settings.ExtraMoreGamesAddress;
    }

    public void User_Share_TextURL() => shareApp(World);

    /// <summary>Shares the invitation to download the game, with its store listing address.</summary>
    public static void shareApp(World world) => Share.Text(world, GameServices.SettingsOf(world).ShareText);

    /// <summary>
    /// Opens the game's store page; once it opened, the periodic rating prompt stops for good. A page that did
    /// not open leaves the prompt to come back another time.
    /// </summary>
    public void User_RateUS_Click()
    {
        int before = World.Store.Get(SavedKeys.RATE_CLICK);
        if (WebLinks.Open(World, Settings.StoreListingAddress, () => World.Store.Set(SavedKeys.RATE_CLICK, before)))
            World.Store.Set(SavedKeys.RATE_CLICK, 1);
    }

    public void User_MoreGame_Click() => WebLinks.Open(World, Settings.DeveloperPageAddress);

    public void EXtra_MoreGame_Link_Open() => CustomTabs.LaunchURL(World, Extra_MOREGAME_URL);
}
