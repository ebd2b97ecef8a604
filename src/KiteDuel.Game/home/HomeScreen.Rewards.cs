using System.Globalization;
using KiteDuel.Engine.Core;
using KiteDuel.Engine.UI;
using KiteDuel.Game.Foundation;
using KiteDuel.Game.Platform;
using KiteDuel.Game.Services;

namespace KiteDuel.Game.Home;

/// <summary>
/// Free coins and spins: the video buttons say what the next finished video pays, the payout pays it and locks
/// the free button that asked, and the one-time rating and sharing rewards pay once.
/// </summary>
public sealed partial class HomeScreen
{
    public const int VideoCoins = 100;
    public const int OneTimeCoins = 500;
    /// <summary>Seconds between a payout's caption and the coins reaching the balance.</summary>
    public const float PayoutDelay = 1f;
    public const float CaptionSeconds = 1.6f;

    /// <summary>The payout's pop-up (a burst of coins with its caption) and the caption's text.</summary>
    public GameObject? FreeCoin_Reward_Popup;
    public Text? FreeCoin_Reward_TXT;

    private Routine? _captionRoutine;

    /// <summary>A coin video with no lock (the home screen's own free-coin offer).</summary>
    public void WatchVideo_TO_FreeCoin() => CoinVideo(0);

    /// <summary>Free button 1, on the kite and reel inventory.</summary>
    public void WatchVideo_TO_FreeCoin_KiteSelect() => CoinVideo(1);

    /// <summary>Free button 2, on level select.</summary>
    public void WatchVideo_TO_FreeCoin_LevelSlect() => CoinVideo(2);

    /// <summary>Free button 3: a video for one more wheel spin.</summary>
    public void WatchVideo_TO_FreeSpin()
    {
        Click();
        World.Store.Set(SavedKeys.VIDEO_REWARD_CLICK, 2);
        ShowRewardedVideo();
    }

    private void CoinVideo(int screen)
    {
        Click();
        World.Store.Set(SavedKeys.VIDEO_REWARD_CLICK, 1);
        World.Store.Set(SavedKeys.KITE_SCREEN_CLICK, screen);
        ShowRewardedVideo();
    }

    private void ShowRewardedVideo()
    {
        if (World.Single<VideoAdsManager>() is { } ads) ads.ShowRewardedVideo();
        else World.Log("home: no video-ads manager; the video button does nothing");
    }

    /// <summary>Pays a rewarded video that was watched to the end, as the button that asked for it said.</summary>
    /// <summary>A rewarded video watched to the end pays the home screen's video reward.</summary>
    public void RewardedVideoFinished() => FB_Reward_Call();

    public void FB_Reward_Call()
    {
        var store = World.Store;
        var counter = Counter.Of(World);
        switch (store.Get(SavedKeys.VIDEO_REWARD_CLICK))
        {
            case 1:
                PayCoinsSoon(VideoCoins);
                int screen = store.Get(SavedKeys.KITE_SCREEN_CLICK);
                if (screen == 1) counter?.FreeCoin_Disable();
                else if (screen == 2) counter?.FreeCoin_Disable_2();
                break;
            case 2:
                Wallet.AddSpins(store, 1);
                counter?.FreeCoin_Disable_3();
                Caption(Lauguage_script.Pick(World, "+1 SPIN", "+1 PUTARAN"));
                break;
        }
        Sounds?.CoinCollect_Sound();
    }

    /// <summary>The one-time reward for rating; pays only while its marker is 0.</summary>
    public void BT_RateUS_TO_FREECOIN_OneTime()
    {
        var store = World.Store;
        if (store.Get(SavedKeys.RATE_REWARD_ONETIME) != 0) return;
        store.Set(SavedKeys.RATE_REWARD_ONETIME, SavedStateSeeding.DoneMarker);
        store.Set(SavedKeys.RATE_Dialog_Setting, SavedStateSeeding.DoneMarker);
        Sounds?.CoinCollect_Sound();
        PayCoinsSoon(OneTimeCoins);
        After(PayoutDelay, () => Setting_RATEUS_BT_Freecoin?.SetActive(false));
    }

    /// <summary>The one-time reward for sharing; pays at once, only while its marker is 0.</summary>
    public void BT_ShareGame_TO_FREECOIN_OneTime()
    {
        var store = World.Store;
        if (store.Get(SavedKeys.SHARE_REWARD_ONETIME) != 0) return;
        Wallet.AddCoins(store, OneTimeCoins);
        store.Set(SavedKeys.SHARE_REWARD_ONETIME, SavedStateSeeding.DoneMarker);
        RefreshStatusLabels();
    }

    public void BT_RateReward_Settingscreen() => World.Store.Set(SavedKeys.RATE_Dialog_Setting, 1);

    /// <summary>A dialog closed: back on the home canvas, its native placement runs again.</summary>
    public void Check_Rate_Dialog_Close_NativeADS()
    {
        if (Shown(HomeScreen_Can)) NativeHome();
    }

    /// <summary>Shows "+N" with the coin burst and adds the coins a moment later, as they land.</summary>
    /// The coins are saved as owed at once, so a game that ends before they land pays them at its next start.
    private void PayCoinsSoon(int coins)
    {
        World.Store.Set(SavedKeys.COINS_OWED, Wallet.SaturatingSum(World.Store.Get(SavedKeys.COINS_OWED), coins));
        World.Store.Save(); // on the disk before the caption shows, so a kill cannot lose coins already shown
        Caption("+" + coins.ToString(CultureInfo.InvariantCulture));
        After(PayoutDelay, () => PayOwedCoins(coins));
    }

    /// <summary>Adds owed coins to the balance (all of them when <paramref name="coins"/> is null); returns what it paid.</summary>
    private int PayOwedCoins(int? coins = null)
    {
        var store = World.Store;
        int owed = Math.Max(0, store.Get(SavedKeys.COINS_OWED));
        int pay = Math.Min(owed, coins ?? owed);
        if (pay <= 0) return 0;
        if (owed - pay > 0) store.Set(SavedKeys.COINS_OWED, owed - pay);
        else store.Delete(SavedKeys.COINS_OWED);
        Wallet.AddCoins(store, pay);
        store.Save();
        RefreshStatusLabels();
        return pay;
    }

    /// <summary>
    /// Rewards the last run showed but did not get to pay (it was quit or killed in the moment between the
    /// caption and the coins landing, or while the wheel turned) are paid at this start, and a toast says so.
    /// </summary>
    private void PayLeftOverRewards()
    {
        int coins = PayOwedCoins();
        if (coins > 0)
        {
            string n = coins.ToString(CultureInfo.InvariantCulture);
            Toasts.Show(World, Lauguage_script.Pick(World, $"+{n} coins from your last video", $"+{n} koin dari video terakhirmu"));
        }
        if (WheelPrize.Settle(World.Store) is not { } prize) return;
        WheelPrize.Tell(World, prize);
        RefreshStatusLabels();
    }

    /// <summary>Leaving the screen (or the game) before the coins landed still pays them.</summary>
    private void PayOwedCoinsOnLeaving() => PayOwedCoins();

    protected override void OnApplicationQuit() => PayOwedCoinsOnLeaving();

    private void Caption(string text)
    {
        if (FreeCoin_Reward_TXT != null) FreeCoin_Reward_TXT.Content = text;
        if (FreeCoin_Reward_Popup == null) return;
        FreeCoin_Reward_Popup.SetActive(false);
        FreeCoin_Reward_Popup.SetActive(true);
        StopRoutine(_captionRoutine);
        _captionRoutine = After(CaptionSeconds, () => FreeCoin_Reward_Popup?.SetActive(false));
    }
}
