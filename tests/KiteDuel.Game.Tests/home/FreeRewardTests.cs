/*
 * Plays the home screen's payouts in a whole world with the installed scenes, reading results from
 * the key-value store and from named UI objects. The nested Home fixture opens the scene, lets the
 * first start seed the store, then applies a test's own values and clears the interstitial. From
 * there a test calls a HomeScreen handler, watches or skips the rewarded card and runs past
 * PayoutDelay, because the coins of a video reach the store later than its spin or lock. Two
 * theories check the spin notice rule and Wallet.SaturatingSum directly, without a world.
 */
using KiteDuel.Engine.Core;
using KiteDuel.Engine.Storage;
using KiteDuel.Engine.UI;
using KiteDuel.Game.Foundation;
using KiteDuel.Game.Home;
using KiteDuel.Game.Platform;

namespace KiteDuel.Game.Tests.Home;

/// <summary>The home screen's free rewards in the game's own home scene: videos, payouts, one-time rewards, the free buttons.</summary>
public class FreeRewardTests
{
    private sealed class Home
    {
        public readonly World World = new(4, KeyValueStore.InMemory());

        public Home(Action<KeyValueStore>? saved = null)
        {
            KiteDuelGame.Install(World);
            World.Scenes.LoadNow(SceneNames.HomeScreen);
            Run(0.05f); // the first start wipes and seeds the saved state
            World.Store.SetInt("MULTIPLAYER_FIRSTTIME_NAME_ENTER_NEW", 100);
            // A test's own values are written after the seeding frames, which would otherwise wipe
            // them.
            saved?.Invoke(World.Store);
            Run(2.1f);
            // Left open, this card would stand in the way of the rewarded one, as both use the
            // same SponsorOverlay.
            if (World.Single<SponsorOverlay>()!.IsShowing) World.Single<SponsorOverlay>()!.Skip(); // the arrival's interstitial
            Run(0.05f);
        }

        public HomeScreen Screen => World.Single<HomeScreen>()!;
        public KeyValueStore Store => World.Store;
        /// <summary>
        /// Read from the store, so the balance can still be checked after the home scene has been
        /// left.
        /// </summary>
        public int Coins => Store.GetInt("TOTAL_COIN");

        public void Run(float seconds)
        {
            // Rounds up to whole frames, so 0.02 seconds runs two.
            for (int i = 0; i < (int)MathF.Ceiling(seconds * 60); i++)
            {
                World.Input.BeginFrame();
                World.Frame(1 / 60.0);
            }
        }

        /// <summary>Watches the rewarded card to its end and closes it, which pays.</summary>
        public void WatchVideo()
        {
            var card = World.Single<SponsorOverlay>()!;
            Assert.True(card.IsShowing);
            Run(card.RewardedSeconds + 0.2f);
            // Closing after RewardedSeconds counts as watched, while Skip ends a card early and
            // pays nothing. The short run afterwards lets the game react to the closing.
            card.Close();
            Run(0.02f);
        }

        public Button Button(string name) => World.Find(name)!.GetComponent<Button>()!;
        public string Text(string name) => World.Find(name)!.GetComponent<Text>()!.Content;
        public bool Shown(string name) => World.Find(name)?.ActiveInHierarchy ?? false;
    }

    public static TheoryData<string, int, int, int> Videos => new()
    {
        // handler, coins paid, the lock it starts (0 none), spins added
        { nameof(HomeScreen.WatchVideo_TO_FreeCoin), 100, 0, 0 },
        { nameof(HomeScreen.WatchVideo_TO_FreeCoin_KiteSelect), 100, 1, 0 },
        { nameof(HomeScreen.WatchVideo_TO_FreeCoin_LevelSlect), 100, 2, 0 },
        { nameof(HomeScreen.WatchVideo_TO_FreeSpin), 0, 3, 1 },
    };

    [Theory]
    [MemberData(nameof(Videos))]
    public void A_watched_video_pays_what_its_button_asked_and_locks_that_button_for_an_hour(string handler, int coins, int locks, int spins)
    {
        var home = new Home();
        int coinsBefore = home.Coins, spinsBefore = home.Store.GetInt("TOTAL_SPIN");
        // Calling the handler by reflection passes by the button's clickable state, which matters
        // for the second request below, made while the lock runs.
        typeof(HomeScreen).GetMethod(handler)!.Invoke(home.Screen, null);
        home.WatchVideo();

        Assert.Equal(spinsBefore + spins, home.Store.GetInt("TOTAL_SPIN"));
        Assert.Equal(coinsBefore, home.Coins); // the coins land a moment after the caption
        if (locks > 0)
        {
            // Labels 1 and 2 sit on other screens, which are opened first so that their objects
            // are on show; label 3 is on the home screen itself.
            if (locks == 1) home.Screen.BT_Inventory_KiteReel();
            if (locks == 2) home.Screen.BT_Tournament_Mode(); // level select
            // The lock may have lost a few frames by now, but the label rounds up and still reads
            // the full hour.
            Assert.Equal("60:00", home.Text("FreeCoin_TIMER_TXT" + locks));
            Assert.True(home.Shown("FreeCoin_Time_Obj_" + locks));
            Assert.False(home.Button("BT_FreeCoin_" + locks).IsClickable);
        }
        if (coins > 0) Assert.Equal("+" + coins, home.Text("FreeCoin_Reward_TXT"));
        home.Run(HomeScreen.PayoutDelay + 0.05f);
        Assert.Equal(coinsBefore + coins, home.Coins);
        for (int n = 1; n <= 3; n++)
        {
            float left = home.Store.Get(Counter.TimerKeys[n - 1]);
            // Just the lock of this button may run, with ten seconds of slack for the frames since
            // it started. With 0 in the table, all three must stay at zero.
            Assert.True(n == locks ? left is > 3590 and <= 3600 : left == 0, $"lock {n}: {left}");
        }

        // A video skipped half way pays nothing.
        typeof(HomeScreen).GetMethod(handler)!.Invoke(home.Screen, null);
        // Waits until the card may be skipped. The totals must then stay where the first, fully
        // watched video left them.
        home.Run(home.World.Single<SponsorOverlay>()!.RewardedSkipAfterSeconds + 0.1f);
        home.World.Single<SponsorOverlay>()!.Skip();
        home.Run(HomeScreen.PayoutDelay + 0.1f);
        Assert.Equal(coinsBefore + coins, home.Coins);
        Assert.Equal(spinsBefore + spins, home.Store.GetInt("TOTAL_SPIN"));
    }

    [Fact]
    public void Coins_shown_as_won_are_paid_even_when_the_screen_is_left_before_they_land()
    {
        var home = new Home();
        int before = home.Coins;
        home.Screen.WatchVideo_TO_FreeCoin();
        home.WatchVideo();
        // Leaving the scene pays the pending coins at once. The run that follows outlasts the
        // delay, to show that the same payout does not land a second time.
        home.World.Scenes.LoadNow(SceneNames.Loading);
        Assert.Equal(before + HomeScreen.VideoCoins, home.Coins);
        home.Run(HomeScreen.PayoutDelay + 0.1f);
        Assert.Equal(before + HomeScreen.VideoCoins, home.Coins);
    }

    [Fact]
    public void The_one_time_rewards_pay_once_and_only_while_their_markers_are_zero()
    {
        var home = new Home();
        int before = home.Coins;
        // Every home start marks both as taken.
        home.Screen.BT_RateUS_TO_FREECOIN_OneTime();
        home.Screen.BT_ShareGame_TO_FREECOIN_OneTime();
        home.Run(HomeScreen.PayoutDelay + 0.1f);
        Assert.Equal(before, home.Coins);

        // Zero makes a reward available; taking it moves its marker to 100, which closes it again.
        home.Store.SetInt("RATE_REWARD_ONETIME", 0);
        home.Store.SetInt("SHARE_REWARD_ONETIME", 0);
        home.Screen.BT_ShareGame_TO_FREECOIN_OneTime();
        // The share reward is in the balance straight after the press. The rate reward is checked
        // after the delay, when the two make 1000.
        Assert.Equal(before + 500, home.Coins);
        home.Screen.BT_RateUS_TO_FREECOIN_OneTime();
        Assert.Equal((100, 100), (home.Store.GetInt("RATE_REWARD_ONETIME"), home.Store.GetInt("RATE_Dialog_Setting")));
        home.Run(HomeScreen.PayoutDelay + 0.1f);
        Assert.Equal(before + 1000, home.Coins);
        foreach (var again in new Action[] { home.Screen.BT_RateUS_TO_FREECOIN_OneTime, home.Screen.BT_ShareGame_TO_FREECOIN_OneTime })
            again();
        home.Run(HomeScreen.PayoutDelay + 0.1f);
        Assert.Equal(before + 1000, home.Coins);
        Assert.Equal(100, home.Store.GetInt("SHARE_REWARD_ONETIME"));

        // The settings handler puts RATE_Dialog_Setting at 1, over the 100 that the rate reward
        // wrote.
        home.Screen.BT_RateReward_Settingscreen();
        Assert.Equal(1, home.Store.GetInt("RATE_Dialog_Setting"));
    }

    [Fact]
    public void Free_buttons_follow_their_locks_and_the_wheel_corner_follows_what_is_owned()
    {
        var home = new Home();
        Assert.True(home.Button("BT_FreeCoin_3").IsClickable);
        Assert.True(home.World.Find("BT_FreeCoin_3")!.GetComponent<ButtonPulse>()!.IsPlaying);
        Assert.False(home.Shown("FreeCoin_Time_Obj_3"));

        // A new player: a spin waits and nearly everything is still to be won.
        Assert.True(home.Shown("Spin_Notify_Obj"));
        Assert.Equal("1", home.Text("TOTAL_SPIN_NOTIFY_TXT"));
        var buttons = home.World.FindBehaviour<FreeCoin_Enable_Disable>()!;
        int set = home.Store.GetInt("IND_PAK_MODE_SELECT");
        // Owns all 15 kites of the current collection. The kite count then reads 15 against 1 for
        // the untouched reels: the notice goes, but the wheel stays open because reels can still
        // be won.
        for (int k = 1; k <= 15; k++) home.Store.Set(SavedKeys.KiteBuy(k, set), 1);
        buttons.Check_All_Kite_Reel_Purchased_OR_NOT();
        home.Run(0.05f);
        Assert.Equal((15, 1), (buttons.TEMP_Kite, buttons.TEMP_Reel));
        Assert.True(home.Button("Spin_BT").IsClickable);
        Assert.False(home.Shown("Spin_Notify_Obj"));
        // With both counts at 15 nothing is left to win, and the wheel closes within the check
        // itself, with no frame between.
        for (int k = 1; k <= 15; k++) home.Store.Set(SavedKeys.ReelBuy(k, set), 1);
        buttons.Check_All_Kite_Reel_Purchased_OR_NOT();
        Assert.False(home.Button("Spin_BT").IsClickable);
        // The other collection still has everything to win.
        home.Screen.BT_Mode2_PAK();
        // Changing the collection recounts by itself, without a call to the check.
        Assert.Equal((1, 1), (buttons.TEMP_Kite, buttons.TEMP_Reel));
        Assert.True(home.Button("Spin_BT").IsClickable);

        home.Store.SetFloat("FREECOIN_ENABLE_TIME_2", 1800);
        home.Screen.BT_Tournament_Mode(); // level select, with free button 2 locked
        home.Run(0.05f);
        Assert.False(home.Button("BT_FreeCoin_2").IsClickable);
        Assert.False(home.World.Find("BT_FreeCoin_2")!.GetComponent<ButtonPulse>()!.IsPlaying);
        // The frames since then leave a little under 1800 seconds, which rounds up to 30:00.
        Assert.Equal("30:00", home.Text("FreeCoin_TIMER_TXT2"));
        home.Store.SetFloat("FREECOIN_ENABLE_TIME_2", 0.5f);
        // Runs 0.6 seconds against a lock of 0.5, so the button has to open again while its screen
        // stays on show.
        home.Run(0.6f);
        Assert.True(home.Button("BT_FreeCoin_2").IsClickable);
        Assert.False(home.Shown("FreeCoin_Time_Obj_2"));
    }

    /// <summary>
    /// A count of 15 means that nothing of that kind is left to win. All three conditions must
    /// hold: a spin in hand and both counts below 15.
    /// </summary>
    [Theory]
    [InlineData(1, 14, 14, true)]
    [InlineData(0, 1, 1, false)]
    [InlineData(3, 15, 1, false)]
    [InlineData(3, 1, 15, false)]
    public void The_spin_notice_needs_a_spin_and_both_kites_and_reels_still_to_win(int spins, int kites, int reels, bool shown) =>
        Assert.Equal(shown, FreeCoin_Enable_Disable.SpinNoticeShown(spins, kites, reels));

    /// <summary>
    /// The largest int is 2,147,483,647, so 2,147,483,600 + 100 and 2,147,483,400 + 500 both pass
    /// it and are held there. The last row shows an ordinary sum left alone.
    /// </summary>
    public static TheoryData<string, int, int> NearTheTop => new()
    {
        // payout, balance before, balance after
        { "coin video", 2_147_483_600, int.MaxValue },
        { "coin video", int.MaxValue, int.MaxValue },
        { "share reward", 2_147_483_400, int.MaxValue },
        { "coin video", 1000, 1100 },
    };

    [Theory]
    [MemberData(nameof(NearTheTop))]
    public void Payouts_saturate_at_the_largest_balance_and_never_wrap(string payout, int before, int after)
    {
        var home = new Home(s => s.SetInt("TOTAL_COIN", before));
        if (payout == "coin video")
        {
            home.Screen.WatchVideo_TO_FreeCoin();
            home.WatchVideo();
        }
        else
        {
            // The home start marked this reward as taken, so it has to be made available before
            // the press can pay.
            home.Store.SetInt("SHARE_REWARD_ONETIME", 0);
            home.Screen.BT_ShareGame_TO_FREECOIN_OneTime();
        }
        home.Run(HomeScreen.PayoutDelay + 0.1f);
        Assert.Equal(after, home.Coins);
    }

    /// <summary>
    /// The result is held between 0 and int.MaxValue: 10 - 20 would be -10 and gives 0, while 100 +
    /// 50 passes through unchanged.
    /// </summary>
    [Theory]
    [InlineData(int.MaxValue, 500, int.MaxValue)]
    [InlineData(int.MaxValue - 1, 1, int.MaxValue)]
    [InlineData(10, -20, 0)]     // a price never takes the balance below nothing
    [InlineData(100, 50, 150)]
    public void Sums_of_coins_are_held_to_the_balance_range(int a, int b, int sum) =>
        Assert.Equal(sum, Wallet.SaturatingSum(a, b));
}
