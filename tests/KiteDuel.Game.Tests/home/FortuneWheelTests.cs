/*
 * Plays the fortune wheel through CanvasDriver at a fixed frame time, so a test can wait an exact
 * number of seconds and then read saved values, texts and active objects. The stop is drawn at
 * random, so SpinTo first reseeds the world's generator with a seed known to give the wanted
 * angle, then clicks and waits for the end of the spin. A kite or reel is granted at the stop,
 * while coins follow two seconds later. A few tests check the drawn disc, the easing curve and the
 * button locks.
 */
using KiteDuel.Engine.Core;
using KiteDuel.Engine.UI;
using KiteDuel.Game.Art;
using KiteDuel.Game.Home;
using KiteDuel.Game.Platform;
using KiteDuel.Game.Scenes;

namespace KiteDuel.Game.Tests.Home;

/// <summary>The fortune wheel through the driver: spins, stops, awards, grants, the consolation and the buttons.</summary>
public class FortuneWheelTests
{
    /// <summary>
    /// The test's own settings are written last and so override the defaults. By default set 1 is
    /// active with 1000 coins, one spin, and kite 1 and reel 1 owned, so the next one granted is
    /// number 2.
    /// </summary>
    private static CanvasDriver Wheel(Action<KiteDuel.Engine.Storage.KeyValueStore>? prefs = null) =>
        new(FortuneWheelCanvas.Build, seed: 7, prefs: store =>
        {
            store.SetInt("IND_PAK_MODE_SELECT", 1);
            store.SetInt("TOTAL_COIN", 1000);
            store.SetInt("TOTAL_SPIN", 1);
            store.SetInt("KITE_1_MODE_1_BUY", 1);
            store.SetInt("REEL_1_MODE_1_BUY", 1);
            prefs?.Invoke(store);
        });

    /// <summary>A seed whose first draw makes the wheel stop on <paramref name="stop"/> degrees.</summary>
    private static int SeedFor(float stop)
    {
        // Tries seeds until the first draw from five picks the wanted angle. The comparison is
        // exact, so a value that is not in StopAngles makes this loop run on without returning a
        // result.
        for (int seed = 1; ; seed++)
            if (FortuneWheelManager.StopAngles[new Rng(seed).Range(0, 5)] == stop) return seed;
    }

    /// <summary>Clicks spin with the generator set so the wheel stops on <paramref name="stop"/>, and waits for the stop.</summary>
    private static void SpinTo(CanvasDriver d, float stop)
    {
        // Reseeding comes right before the click because SeedFor foresees only the first draw;
        // another draw in between would change the stop.
        d.World.Rng.Reseed(SeedFor(stop));
        d.Click("TurnButton");
        // The extra 0.05 seconds are three frames at 60 a second, enough to be past the stop but
        // far from the payment.
        d.Run(FortuneWheelManager.SpinSeconds + 0.05);
        Assert.False(d.Get<bool>("FortuneWheelManager", "IsSpinning"));
    }

    [Theory]
    [InlineData(360f, "kite", 0)]
    [InlineData(73f, "coins", 500)]
    [InlineData(148f, "coins", 100)]
    [InlineData(215f, "reel", 0)]
    [InlineData(288f, "coins", 200)]
    public void The_sector_under_the_pointer_pays_and_the_spin_is_spent(float stop, string kind, int coins)
    {
        using var d = Wheel();
        SpinTo(d, stop);
        Assert.Equal(0, d.Pref("TOTAL_SPIN"));
        float disc = d.Get<float>("FortuneWheelManager", "DiscAngle");
        // The disc turns in the negative direction through ten full turns plus the stop angle: for
        // 73 that is -3673.
        Assert.Equal(-(stop + 3600), disc, 3);
        // The pointer at the top looks at the point of the unturned disc that the turn brought there.
        var prize = WheelArt.Sectors[WheelArt.SectorAt(-disc)];
        // Coins are paid two seconds after the stop, so the balance is read just after that.
        d.Run(2.1);
        switch (kind)
        {
            case "coins":
                // Ties the amount in the row to the prize drawn in that sector; a sector without
                // coins gives -1, which matches no row.
                Assert.Equal(prize switch { WheelArt.Prize.Coins100 => 100, WheelArt.Prize.Coins200 => 200, WheelArt.Prize.Coins500 => 500, _ => -1 }, coins);
                Assert.Equal(1000 + coins, d.Pref("TOTAL_COIN"));
                Assert.False(d.Active("Kite_Reel_Reward_Can"));
                break;
            case "kite":
                Assert.Equal(WheelArt.Prize.Kite, prize);
                Assert.Equal(1, d.Pref("KITE_2_MODE_1_BUY"));
                Assert.True(d.Active("Kite_Img") && !d.Active("Reel_Img") && d.Active("Kite_Reel_Reward_Can"));
                Assert.Equal(1000, d.Pref("TOTAL_COIN"));
                break;
            case "reel":
                Assert.Equal(WheelArt.Prize.Reel, prize);
                Assert.Equal(1, d.Pref("REEL_2_MODE_1_BUY"));
                Assert.True(d.Active("Reel_Img") && !d.Active("Kite_Img") && d.Active("Kite_Reel_Reward_Can"));
                Assert.Equal(1000, d.Pref("TOTAL_COIN"));
                break;
        }
    }

    [Fact]
    public void Coins_come_a_second_after_the_caption_goes_and_two_seconds_after_the_stop()
    {
        using var d = Wheel();
        // SpinTo returns a few frames after the stop, so each wait of one second below lands just
        // past its mark: at one second the caption gives way to the flying text, at two the coins
        // are added.
        SpinTo(d, 73);
        Assert.Equal("+500", d.Text("CoinsDelta_TXT"));
        d.Run(1.0);
        Assert.False(d.Active("CoinsDelta_TXT"));
        Assert.True(d.Active("Wheel_Reward_Anim_TXT"));
        Assert.Equal("+500", d.Text("Wheel_Reward_Anim_TXT"));
        Assert.Equal(1000, d.Pref("TOTAL_COIN"));
        d.Run(1.0);
        Assert.Equal(1500, d.Pref("TOTAL_COIN"));
    }

    /// <summary>How the wheel is left after a stop, and when.</summary>
    public static TheoryData<string, string, double> Closings => new()
    {
        // what closes, how, seconds after the stop
        { "card", "Kite_Reel_Collect_BT", 0.2 },
        { "card", "Kite_Reel_Collect_BT", 0.9 },
        { "wheel", "FortuneWheel_Close_BT", 0.2 },
        { "wheel", "FortuneWheel_Close_BT", 1.5 },
        { "wheel", "FortuneWheel_Close_BT", 3.0 },
    };

    /// <summary>
    /// A 200-coin spin, then a reel spin, each closed in its own way soon after its stop: the coins arrive
    /// once, the reel is granted once, and the earlier coin prize is never paid again.
    /// </summary>
    [Theory]
    [MemberData(nameof(Closings))]
    public void Each_spin_pays_its_own_award_once_however_soon_it_is_closed(string what, string closer, double after)
    {
        using var d = Wheel(s => s.SetInt("TOTAL_SPIN", 2));
        SpinTo(d, 288);
        // Coins open no reward card, so in the card rows there is nothing to close after the first
        // spin. In the wheel rows the whole screen is closed and opened again, before or after the
        // payment is due.
        if (what == "wheel")
        {
            d.Run(after);
            d.Click(closer);
            Assert.False(d.Active("CoinsDelta_TXT")); // no stale caption for the next opening
            d.World.Find(FortuneWheelCanvas.Name)!.SetActive(true);
        }
        d.Run(3);
        // 1000 + 200, whether the wheel was closed before the payment was due, after it, or not at
        // all.
        Assert.Equal(1200, d.Pref("TOTAL_COIN"));

        SpinTo(d, 215);
        // The reel is owned as soon as the wheel stops, so closing the card or the wheel early
        // cannot lose it.
        Assert.Equal(1, d.Pref("REEL_2_MODE_1_BUY"));
        d.Run(after);
        d.Click(closer);
        d.Run(3);
        // An award left over from the first spin would bring this to 1400, and a second grant at
        // closing would give reel 3.
        Assert.Equal(1200, d.Pref("TOTAL_COIN"));
        Assert.Equal(0, d.Pref("REEL_3_MODE_1_BUY"));
        Assert.Equal(0, d.Pref("TOTAL_SPIN"));
    }

    [Fact]
    public void The_prize_is_owed_from_the_spins_start_and_paid_when_the_wheel_goes_mid_spin()
    {
        using var d = Wheel();
        d.World.Rng.Reseed(SeedFor(73));
        d.Click("TurnButton");
        Assert.Equal(0, d.Pref("TOTAL_SPIN"));
        // The debt is saved as the stop angle, not as an amount of coins, and is cleared once it
        // is paid.
        Assert.Equal(73, d.Pref("WHEEL_PRIZE")); // saved with the spin's cost
        d.Run(2);
        d.World.Find(FortuneWheelCanvas.Name)!.SetActive(false); // the screen goes while the wheel turns
        // Hiding the screen settles the prize at once: 1000 + 500, with no wait for the stop or
        // the usual two seconds.
        Assert.Equal(1500, d.Pref("TOTAL_COIN"));
        Assert.Equal(0, d.Pref("WHEEL_PRIZE"));
        Assert.Contains("Your last wheel spin won +500 coins", d.World.Single<Toasts>()!.Shown); // its stop was never seen
        d.World.Find(FortuneWheelCanvas.Name)!.SetActive(true);
        // If the interrupted spin or its payment went on after the screen came back, the balance
        // would reach 2000.
        d.Run(8);
        Assert.Equal(1500, d.Pref("TOTAL_COIN"));
        Assert.False(d.Get<bool>("FortuneWheelManager", "IsSpinning"));
    }

    [Fact]
    public void Drawn_sectors_match_the_stop_angles()
    {
        var disc = WheelArt.Disc();
        const float radius = 218; // between the prizes and the rim, where only the sector's own colour is
        // Reads the disc at an angle from the centre: 0 is 218 pixels up the image, and 90 is the
        // same distance to the left, so angles grow counter-clockwise.
        KiteDuel.Engine.Rendering.Color At(float degrees)
        {
            float a = degrees * MathF.PI / 180;
            return disc[(int)(disc.Width / 2f - MathF.Sin(a) * radius), (int)(disc.Height / 2f - MathF.Cos(a) * radius)];
        }
        // Listed in the order of StopAngles, since the loop uses one index for both.
        WheelArt.Prize[] pays = [WheelArt.Prize.Coins500, WheelArt.Prize.Coins100, WheelArt.Prize.Reel, WheelArt.Prize.Coins200, WheelArt.Prize.Kite];
        for (int i = 0; i < 5; i++)
        {
            float stop = FortuneWheelManager.StopAngles[i];
            int sector = WheelArt.SectorAt(stop);
            Assert.Equal(pays[i], WheelArt.Sectors[sector]);
            // The colour under the pointer's spot is the colour of that sector's middle, well away from the prize drawn near the rim.
            float centre = WheelArt.SectorCentre(sector);
            // Twenty degrees from the middle must still show this sector's colour and fifty
            // degrees another one, so a sector drawn too wide, too narrow or turned against the
            // stops fails.
            Assert.Equal(At(centre + 20), At(stop));
            Assert.NotEqual(At(centre + 20), At(centre + 50));
        }
    }

    [Fact]
    public void A_second_spin_starts_where_the_first_stopped()
    {
        using var d = Wheel(s => s.SetInt("TOTAL_SPIN", 2));
        SpinTo(d, 73);
        // The ten full turns are taken off after the stop, so -3673 becomes -73, the same position
        // on the disc.
        Assert.Equal(-73f, d.Get<float>("FortuneWheelManager", "StartAngle"));
        // Lets the first award finish before the next spin.
        d.Run(2.5);
        d.World.Rng.Reseed(SeedFor(288));
        d.Click("TurnButton");
        // The target is again -(288 + 3600) and does not depend on the start; from -73 the disc
        // turns 3815 degrees.
        Assert.Equal(-3888f, d.Get<float>("FortuneWheelManager", "FinalAngle"));
        d.Ok(new { cmd = "frames", n = 1 });
        // After the first frames the disc has moved less than 0.01 degrees. A jump back to 0 at
        // the start of the spin would fail here.
        Assert.InRange(d.Get<float>("FortuneWheelManager", "DiscAngle"), -73.01f, -72.99f); // smootherstep starts flat
        d.Run(FortuneWheelManager.SpinSeconds + 0.05);
        Assert.Equal(-288f, d.Get<float>("FortuneWheelManager", "StartAngle"));
    }

    [Fact]
    public void A_spin_to_the_same_sector_again_still_turns_for_six_seconds()
    {
        // The start is -148 and the target -3748, so ten whole turns remain although both show the
        // same sector. A target without the extra turns would leave nothing to turn.
        using var d = Wheel(s => s.SetInt("TOTAL_SPIN", 2));
        SpinTo(d, 148);
        d.Run(2.5);
        d.World.Rng.Reseed(SeedFor(148));
        d.Click("TurnButton");
        // Looks half a second before the end and then just after it, which pins the length of the
        // spin from both sides.
        d.Run(FortuneWheelManager.SpinSeconds - 0.5);
        Assert.True(d.Get<bool>("FortuneWheelManager", "IsSpinning"));
        d.Run(0.6);
        Assert.False(d.Get<bool>("FortuneWheelManager", "IsSpinning"));
        d.Run(2.1);
        // Two awards of 100 on top of 1000.
        Assert.Equal(1200, d.Pref("TOTAL_COIN"));
    }

    /// <summary>
    /// The curve is 6t^5 - 15t^4 + 10t^3. At 0.25 that is 0.005859375 - 0.05859375 + 0.15625 =
    /// 0.103515625, and 0.75 gives 1 minus that, as the curve is symmetric about its middle.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.5f, 0.5f)]
    [InlineData(1f, 1f)]
    [InlineData(0.25f, 0.103515625f)]
    [InlineData(0.75f, 0.896484375f)]
    public void The_spin_eases_in_and_out_on_the_smootherstep_curve(float t, float eased)
    {
        Assert.Equal(eased, FortuneWheelManager.Ease(t), 5);
        // A straight line would give 0.01 here; the curve gives about 0.00001.
        Assert.True(FortuneWheelManager.Ease(0.01f) < 1e-4f && FortuneWheelManager.Ease(0.99f) > 1 - 1e-4f); // flat at both ends
    }

    [Fact]
    public void Kite_wins_grant_the_lowest_kite_not_owned_in_turn_for_the_active_set()
    {
        using var d = Wheel(s =>
        {
            s.SetInt("IND_PAK_MODE_SELECT", 2);
            s.SetInt("KITE_1_MODE_2_BUY", 1);
            s.SetInt("TOTAL_SPIN", 2);
        });
        SpinTo(d, 360);
        Assert.Equal(1, d.Pref("KITE_2_MODE_2_BUY"));
        // The active set is 2, so the kite with the same number in set 1 must stay unowned.
        Assert.Equal(0, d.Pref("KITE_2_MODE_1_BUY"));
        // ShopArt takes the set first and the kite second, as the check for kite 3 below shows.
        // SavedKeys.KiteBuy takes them the other way round.
        Assert.Same(ShopArt.Kite(2, 2), d.World.Find("Kite_Img")!.GetComponent<Image>()!.Texture);
        // The reward card is collected first, so the second spin starts from a wheel without an
        // open card.
        d.Click("Kite_Reel_Collect_BT");
        d.Run(2.5);
        SpinTo(d, 360);
        Assert.Equal(1, d.Pref("KITE_3_MODE_2_BUY"));
        // One win grants one kite, not all that are missing.
        Assert.Equal(0, d.Pref("KITE_4_MODE_2_BUY"));
        Assert.Same(ShopArt.Kite(2, 3), d.World.Find("Kite_Img")!.GetComponent<Image>()!.Texture);
        Assert.Contains("KITE_3_MODE_2_BUY", d.Log);
    }

    [Theory]
    [InlineData(360f, "KITE_", 0, "You own every kite!")]
    [InlineData(215f, "REEL_", 1, "Semua gulungan sudah kamu miliki!")]
    public void A_kite_or_reel_sector_with_all_owned_pays_the_shown_consolation(float stop, string prefix, int language, string note)
    {
        using var d = Wheel(s =>
        {
            s.SetInt("SELECTED_LAUNGUAGE", language);
            // With all 15 of this kind owned in the active set there is nothing left to grant,
            // which is what leads to the consolation. The other kind is left alone.
            for (int k = 1; k <= 15; k++) s.SetInt($"{prefix}{k}_MODE_1_BUY", 1);
        });
        SpinTo(d, stop);
        // No card opens because nothing was granted; the consolation uses the coin caption and is
        // paid after the same two seconds as a coin prize.
        Assert.False(d.Active("Kite_Reel_Reward_Can"));
        Assert.Equal($"+{FortuneWheelManager.ConsolationCoins}", d.Text("CoinsDelta_TXT"));
        Assert.True(d.Active("Consolation_TXT"));
        Assert.Equal(note, d.Text("Consolation_TXT"));
        d.Run(2.1);
        Assert.Equal(1000 + FortuneWheelManager.ConsolationCoins, d.Pref("TOTAL_COIN"));
    }

    [Fact]
    public void Buttons_lock_while_the_wheel_turns_and_without_spins()
    {
        using var d = Wheel();
        d.World.Rng.Reseed(SeedFor(148));
        d.Click("TurnButton");
        d.Run(1);
        Assert.False(d.CanClick("TurnButton"));
        Assert.False(d.CanClick("FortuneWheel_Close_BT"));
        // The locked button is drawn at half opacity, and at 255 again once it can be used.
        Assert.Equal(128, d.World.Find("TurnButton")!.GetComponent<Image>()!.Color.A);
        // One second of the spin has already passed, so this wait ends about a second after the
        // stop, before the 100 coins are due.
        d.Run(FortuneWheelManager.SpinSeconds);
        // Spent: the spin button stays locked, the notice blinks, and a direct call does nothing.
        Assert.False(d.CanClick("TurnButton"));
        Assert.True(d.Active("NoSpin_TXT"));
        // The invoke goes past the button and its lock, so TurnWheel itself has to refuse when no
        // spin is left.
        d.Ok(new { cmd = "invoke", type = "FortuneWheelManager", method = "TurnWheel" });
        Assert.False(d.Get<bool>("FortuneWheelManager", "IsSpinning"));
        Assert.Equal(0, d.Pref("TOTAL_SPIN"));
        // The screen follows the saved count while it is open: a spin written from outside unlocks
        // the button and hides the notice within a few frames.
        d.SetPref("TOTAL_SPIN", 1);
        d.Run(0.1);
        Assert.Equal(255, d.World.Find("TurnButton")!.GetComponent<Image>()!.Color.A);
        Assert.False(d.Active("NoSpin_TXT"));
        Assert.Equal("1", d.Text("Wheel_TotalSpin_TXT"));
        Assert.Equal("1,000", d.Text("Wheel_TotalCoin_TXT")); // the 100 coins come two seconds after the stop
        d.Click("FortuneWheel_Close_BT");
        Assert.False(d.Active(FortuneWheelCanvas.Name));
    }

    [Fact]
    public void The_video_button_plays_a_rewarded_card_unless_its_lock_runs()
    {
        using var d = Wheel();
        d.Click("Wheel_Video_BT");
        Assert.Equal(2, d.Pref("VIDEO_REWARD_CLICK"));
        Assert.True(d.World.Single<SponsorOverlay>()!.IsShowing);
        Assert.Equal(PlacementKind.Rewarded, d.World.Single<SponsorOverlay>()!.Kind);
        // The lock is a time left in seconds, so 3600 is shown as 60:00, and while it is above
        // zero the button cannot be clicked.
        d.Ok(new { cmd = "pref", set = "FREECOIN_ENABLE_TIME_3", @float = 3600f });
        d.Run(0.1);
        Assert.False(d.CanClick("Wheel_Video_BT"));
        Assert.Equal("60:00", d.Text("Wheel_Video_TIMER_TXT"));
    }
}
