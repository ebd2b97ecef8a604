using System.Globalization;
using KiteDuel.Engine.Core;
using KiteDuel.Game.Foundation;
using KiteDuel.Game.Platform;

namespace KiteDuel.Game.Home;

/// <summary>
/// The tournament screen's promise, "Login To Get 500 Coin": the first successful login on this save pays 500
/// coins, once ("OneTimeLogin_Reward" holds 100 from then on, and the caption becomes plain "Login").
/// </summary>
public static class LoginReward
{
    public const int Coins = 500;

    /// <summary>Runs when a login succeeded: pays the reward if it was never paid, and says so; true when it paid.</summary>
    public static bool OnLoggedIn(World world)
    {
        var store = world.Store;
        if (store.Get(SavedKeys.OneTimeLogin_Reward) != 0) return false;
        // Marker and coins in one frame: the saved state holds both or neither.
        store.Set(SavedKeys.OneTimeLogin_Reward, SavedStateSeeding.DoneMarker);
        Wallet.AddCoins(store, Coins);
        string n = Coins.ToString(CultureInfo.InvariantCulture);
        Toasts.Show(world, Lauguage_script.Pick(world, $"+{n} coins for logging in!", $"+{n} koin karena masuk!"));
        world.Single<Sound_Manager>()?.CoinCollect_Sound();
        return true;
    }
}
