using KiteDuel.Engine.Core;
using KiteDuel.Game.Foundation;

namespace KiteDuel.Game.Home;

/// <summary>
/// The platform leaderboard and achievement screens. The desktop has no such service, so both open nothing;
/// the coin grant for an achievement is kept for when one is attached.
/// </summary>
public sealed class LeaderBoad_Achievement_Manage : Behaviour
{
    public void Showleaderbord() { }

    public void ShowAchievement() { }

    /// <summary>Pays an achievement's coins; nothing calls it until an achievement service is attached.</summary>
    private void Coin_Increase(int amount) => Wallet.AddCoins(World.Store, amount);
}
