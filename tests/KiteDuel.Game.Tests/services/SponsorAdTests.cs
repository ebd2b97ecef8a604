/*
 * Drives sponsor cards through a small world whose frames are stepped by hand, and checks who is
 * paid, which result is recorded and what happens to the game clock. A test asks for a card
 * through the rewarded or the interstitial service, steps frames past a delay or the end, presses
 * the card's buttons by name, then reads the last result, the overlay and the screens' payout
 * counters. The fixture is left unpaced, so an interstitial comes as soon as it is asked for.
 * Settings and the failure switch must be in place before the card is requested.
 */
using KiteDuel.Game.Platform;
using KiteDuel.Game.Services;

namespace KiteDuel.Game.Tests.Services;

public class SponsorAdTests
{
    /// <summary>
    /// The first two endings need a card on screen and a button press; the last two end in failure
    /// as soon as the video is asked for, so no button is waited for.
    /// </summary>
    public enum Ending { WatchAndClose, Skip, FailNext, NoSponsors }

    /// <summary>
    /// Runs one rewarded video to the given ending in a fresh world and returns it settled, so the
    /// caller can check totals without stepping further frames.
    /// </summary>
    private static ServicesFixture Play(string scene, Ending ending)
    {
        // Missing sponsors is a setting, which the fixture hands over while it installs the
        // services, so it has to be chosen before construction. Null means the default settings.
        var settings = ending == Ending.NoSponsors ? ServiceSettings.Default with { SponsorsAvailable = false } : null;
        var f = new ServicesFixture(scene, settings);
        // The switch is used up by the next request, so it is set just before ShowRewardedVideo.
        if (ending == Ending.FailNext) f.Ads.FailNextVideo = true;
        f.Ads.ShowRewardedVideo();
        f.Frame();
        switch (ending)
        {
            case Ending.WatchAndClose:
                // RunSeconds steps whole frames of 1/60 s; the extra 0.1 s is about six frames
                // past the end, so rounding cannot leave the close button still locked.
                f.RunSeconds(f.Settings.RewardedSeconds + 0.1f);
                Assert.True(f.Click("Sponsor_Close_BT"));
                break;
            case Ending.Skip:
                f.RunSeconds(f.Settings.RewardedSkipAfterSeconds + 0.1f);
                Assert.True(f.Click("Sponsor_Skip_BT"));
                break;
        }
        // Whatever happened, nothing more arrives later and a second close does nothing.
        f.Click("Sponsor_Close_BT");
        // Longer than a whole rewarded card, so a payout or failure that came late or twice would
        // show in the counts.
        f.RunSeconds(f.Settings.RewardedSeconds + 1);
        return f;
    }

    [Theory]
    [InlineData("HomeScreen", Ending.WatchAndClose, 1, 0, SponsorResult.Finished)]
    [InlineData("PlayArea", Ending.WatchAndClose, 0, 1, SponsorResult.Finished)]
    [InlineData("HomeScreen", Ending.Skip, 0, 0, SponsorResult.Skipped)]
    [InlineData("PlayArea", Ending.Skip, 0, 0, SponsorResult.Skipped)]
    [InlineData("HomeScreen", Ending.FailNext, 0, 0, SponsorResult.Failed)]
    [InlineData("PlayArea", Ending.NoSponsors, 0, 0, SponsorResult.Failed)]
    public void OnlyARewardedVideoWatchedToTheEndPaysAndItPaysOnceToTheLiveScreen(
        string scene, Ending ending, int homePayouts, int continues, SponsorResult result)
    {
        var f = Play(scene, ending);
        // Only the loaded scene's screen exists; the other is null and counts as 0, which is what
        // its column in the data expects.
        Assert.Equal(homePayouts, f.Home?.Payouts ?? 0);
        Assert.Equal(continues, f.Play?.Continues ?? 0);
        Assert.Equal(result, f.Ads.LastResult);
        // A skipped video is the player's choice and logs no warning; only a failure does, and
        // just once.
        Assert.Equal(result == SponsorResult.Failed ? 1 : 0, f.Count(VideoAdsManager.FailureWarning));
        Assert.False(f.Overlay.IsShowing);
        Assert.False(f.World.Find("Sponsor_Card_Root")!.ActiveSelf);
    }

    [Fact]
    public void ARewardedCardOffersSkipOnlyAfterItsDelayAndCloseOnlyAtTheEnd()
    {
        var f = new ServicesFixture();
        f.Ads.ShowRewardedVideo();
        f.RunSeconds(1);
        // One second in, the label counts down to the skip and SecondsLeft counts down to the end:
        // 2 s and 5 s remain, so both buttons must refuse the click.
        Assert.Equal("Skip in 2", f.World.Find("Sponsor_Skip_BT_TXT")!.GetComponent<KiteDuel.Engine.UI.Text>()!.Content);
        Assert.False(f.Click("Sponsor_Skip_BT"));
        Assert.False(f.Click("Sponsor_Close_BT"));
        Assert.True(f.Overlay.IsShowing);
        Assert.Equal(5, f.Overlay.SecondsLeft);

        // 5 s were left, so 5.1 s more passes the end, where skip disappears and close takes over.
        f.RunSeconds(5.1f);
        Assert.True(f.Overlay.Completed);
        Assert.False(f.World.Find("Sponsor_Skip_BT")!.ActiveSelf);
        Assert.True(f.Click("Sponsor_Close_BT"));
        Assert.Equal(1, f.Home!.Payouts);
    }

    [Fact]
    public void TheFailureSwitchAffectsOnlyTheNextVideo()
    {
        var f = new ServicesFixture();
        f.Ads.FailNextVideo = true;
        f.Ads.ShowRewardedVideo();
        // The request itself clears the switch and fails before any frame runs, so the next
        // request below finds it off.
        Assert.False(f.Ads.FailNextVideo);
        Assert.False(f.Overlay.IsShowing);
        Assert.Contains("No sponsor right now. Try again later.", f.World.Single<Toasts>()!.Shown);

        f.Ads.ShowRewardedVideo();
        Assert.True(f.Overlay.IsShowing);
    }

    [Fact]
    public void AnInterstitialWatchedToTheEndPaysNothing()
    {
        // The home screen's last video request is still on record; a finished interstitial must not pay it again.
        var f = new ServicesFixture(prefs: s => s.SetInt("VIDEO_REWARD_CLICK", 1));
        f.World.Single<InterstitialAdsScript>()!.ShowInterstitial(4);
        // Watching to the end matters here: the result is Finished, as for a paying video, so only
        // the kind of card keeps the payout away.
        f.RunSeconds(f.Settings.InterstitialSeconds + 0.1f);
        Assert.True(f.Click("Sponsor_Close_BT"));
        Assert.Equal(SponsorResult.Finished, f.Ads.LastResult);
        Assert.Equal(0, f.Home!.Payouts);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(6)]
    public void EveryInterstitialTagIsLoggedAndShowsTheSameSkippableCard(int tag)
    {
        var f = new ServicesFixture("PlayArea");
        f.World.Single<InterstitialAdsScript>()!.ShowInterstitial(tag);
        Assert.Equal(tag, f.World.Single<InterstitialAdsScript>()!.Current_ADS_ID);
        Assert.Equal(1, f.Count("Current_ADS_ID : " + tag));
        Assert.True(f.Overlay.IsShowing);
        Assert.Equal(f.Settings.InterstitialPlacementId, f.Overlay.PlacementId);
        Assert.Equal(PlacementKind.Interstitial, f.Overlay.Kind);
        // No frame has been stepped since the request, so an interstitial has no skip delay,
        // unlike a rewarded card.
        Assert.True(f.Click("Sponsor_Skip_BT")); // at once
        Assert.Equal(SponsorResult.Skipped, f.Ads.LastResult);
        Assert.Equal(0, f.Play!.Continues);
    }

    [Fact]
    public void ACardStopsTheGameClockAndGivesItBack()
    {
        var f = new ServicesFixture("PlayArea");
        f.World.Single<InterstitialAdsScript>()!.ShowInterstitial(2);
        // Read after the request and compared exactly below: the clock must stand still from the
        // first frame under the card, though frames keep running for 2 s.
        float before = f.World.Time.Now;
        f.RunSeconds(2);
        Assert.Equal(before, f.World.Time.Now);
        f.Click("Sponsor_Skip_BT");
        f.RunSeconds(1);
        Assert.Equal(1f, f.World.Time.TimeScale);
        // The margin below a full second leaves room for rounding and for a frame or so of delay
        // before the clock resumes.
        Assert.True(f.World.Time.Now > before + 0.9f);
    }

    [Fact]
    public void AVideoAskedForWhileACardIsUpFailsAndLeavesTheCardRunning()
    {
        var f = new ServicesFixture();
        f.World.Single<InterstitialAdsScript>()!.ShowInterstitial(1);
        f.Ads.ShowRewardedVideo();
        // The refused video records its own failure at once, while the card already up keeps its
        // kind and stays on screen.
        Assert.Equal(SponsorResult.Failed, f.Ads.LastResult);
        Assert.Equal(PlacementKind.Interstitial, f.Overlay.Kind);
        Assert.True(f.Overlay.IsShowing);
    }

    [Fact]
    public void ACardTakenAwayMidWayFailsOnceAndPaysNothing()
    {
        var f = new ServicesFixture();
        f.Ads.ShowRewardedVideo();
        f.RunSeconds(2);
        // Destroying the overlay stands for a card that vanishes without any button pressed; the
        // request must still end, and the stopped clock must still be given back.
        f.World.Destroy(f.Overlay.GameObject);
        f.RunSeconds(f.Settings.RewardedSeconds);
        Assert.Equal(SponsorResult.Failed, f.Ads.LastResult);
        Assert.Equal(1, f.Count(VideoAdsManager.FailureWarning));
        Assert.Equal(0, f.Home!.Payouts);
        Assert.Equal(1f, f.World.Time.TimeScale);
    }

    [Fact]
    public void TheServiceObjectsAreMadeOnceAndOutliveSceneChanges()
    {
        var f = new ServicesFixture();
        var ads = f.Ads;
        // Installing a second time into the same world must find the existing objects and add
        // none.
        GameServices.Install(f.World);
        f.World.Scenes.LoadNow("PlayArea");
        f.World.Scenes.LoadNow("Empty");
        f.Frame();
        Assert.Same(ads, f.World.Single<VideoAdsManager>());
        Assert.Single(f.World.FindBehaviours<VideoAdsManager>());
        Assert.Single(f.World.FindBehaviours<SponsorOverlay>());
        foreach (var name in new[] { "VideoAdsManager", "InterstitialAdsScript", "Ads_Manager", "Call_Native_ADS", "Call_FB_ADS", "Sponsor_Can", "Toast_Can", "Progress_Can" })
            Assert.Equal(f.World.Persistent, f.World.Find(name)!.Scene);

        // A second interstitial component made later removes itself.
        var copy = f.World.CreateObject("Copy").AddComponent<InterstitialAdsScript>();
        f.Frame();
        Assert.True(copy.IsDestroyed);
        Assert.False(f.World.Single<InterstitialAdsScript>()!.IsDestroyed);
    }

    [Fact]
    public void Two_worlds_in_one_process_each_keep_their_own_service_objects()
    {
        var first = new ServicesFixture();
        var second = new ServicesFixture("PlayArea"); // made later: it must not take the first world's place
        Toasts.Show(first.World, "first");
        first.Ads.ShowRewardedVideo();
        Assert.NotSame(first.Ads, second.Ads);
        Assert.Equal(["first"], first.World.Single<Toasts>()!.Shown);
        Assert.Empty(second.World.Single<Toasts>()!.Shown);
        Assert.True(first.Overlay.IsShowing);
        Assert.False(second.Overlay.IsShowing);
    }
}
