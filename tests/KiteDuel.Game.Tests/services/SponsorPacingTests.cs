/*
 * Checks when an interstitial may appear, and how the minutes between two of them are read from
 * the settings file. The pacing tests build a paced world, set the interval on the shared pacing
 * object, mark a match as started where needed, and then ask for a card after stepping play time.
 * Rewarded videos go through the same overlay but ignore these limits. The settings tests use the
 * parser and loader directly, without a world.
 */
using KiteDuel.Engine.UI;
using KiteDuel.Game.Platform;
using KiteDuel.Game.Services;

namespace KiteDuel.Game.Tests.Services;

/// <summary>Interstitials in measure: not for a new player, spaced by minutes of play, never over another card.</summary>
public class SponsorPacingTests
{
    /// <summary>
    /// The paced fixture leaves the new player's first-match rule in force; the interval is
    /// replaced after construction, in seconds, so 1 minute becomes 60.
    /// </summary>
    private static ServicesFixture Paced(double minutes)
    {
        var f = new ServicesFixture("PlayArea", paced: true);
        SponsorAds.Of(f.World).Pacing.IntervalSeconds = minutes * 60;
        return f;
    }

    /// <summary>
    /// Asks for an interstitial and tells whether it came up. A card that did is skipped, so the
    /// next call cannot be refused merely because the last one is still open.
    /// </summary>
    private static bool ShowInterstitial(ServicesFixture f)
    {
        f.World.Single<InterstitialAdsScript>()!.ShowInterstitial(5);
        f.Frame();
        bool shown = f.Overlay.IsShowing;
        if (shown) f.Overlay.Skip();
        f.Frame();
        return shown;
    }

    [Fact]
    public void NoneBeforeTheFirstMatchThenAtMostOnePerIntervalOfPlay()
    {
        var f = Paced(minutes: 1);
        f.RunSeconds(90);
        Assert.False(ShowInterstitial(f)); // a new player: no match started yet
        Assert.Contains(f.Log, l => l.Contains("first match has not started", StringComparison.Ordinal));

        SponsorAds.Of(f.World).Pacing.MatchStarted();
        Assert.True(ShowInterstitial(f)); // 90 s of play, over a minute
        Assert.False(ShowInterstitial(f)); // straight after: held back
        // With a 60 s interval, 50 s after the last card is too soon; the 15 s that follow make
        // about 65 s, which is enough. The refused requests in between must not restart the wait.
        f.RunSeconds(50);
        Assert.False(ShowInterstitial(f));
        f.RunSeconds(15);
        Assert.True(ShowInterstitial(f));
    }

    [Fact]
    public void NeverOverAnotherCardButARewardedVideoAlwaysComesWhenAsked()
    {
        var f = Paced(minutes: 0);
        // With a match started and an interval of zero, the open card built below is the only
        // thing left to hold the interstitial back.
        SponsorAds.Of(f.World).Pacing.MatchStarted();
        var canvas = f.World.CreateObject("Cards");
        canvas.AddComponent<Canvas>();
        var card = f.World.CreateObject("Pause_Can");
        card.Transform.SetParent(canvas.Transform);
        card.AddComponent<FocusScope>();
        Assert.False(ShowInterstitial(f));

        f.Ads.ShowRewardedVideo(); // the player's own request, over the card
        f.Frame();
        Assert.True(f.Overlay.IsShowing);
        Assert.Equal(PlacementKind.Rewarded, f.Overlay.Kind);
    }

    [Fact]
    public void ANewPlayerStillGetsARewardedVideo()
    {
        var f = Paced(minutes: 3);
        f.Ads.ShowRewardedVideo();
        f.Frame();
        Assert.True(f.Overlay.IsShowing);
    }

    [Theory]
    [InlineData("{\"sponsorCardMinutes\": 5}", 5.0, false)]
    [InlineData("{\"sponsorCardMinutes\": 0}", 0.0, false)]
    [InlineData("{}", 3.0, false)]
    [InlineData("{\"sponsorCardMinutes\": -1}", 3.0, true)]
    [InlineData("{\"sponsorCardMinutes\": \"often\"}", 3.0, true)]
    [InlineData("{\"sponsorCardMinutes\": 1e9}", 3.0, true)]
    [InlineData("[1, 2]", 3.0, true)]
    [InlineData("not json", 3.0, true)]
    public void TheSettingsFileGivesTheIntervalAndABadValueKeepsTheDefault(string json, double minutes, bool complains)
    {
        var log = new List<string>();
        // A missing key keeps the default of 3 silently, while a negative, non-numeric or huge
        // value, a non-object root or broken JSON keeps it and logs. Zero is valid.
        var s = GameSettingsFile.Parse(json, log.Add);
        Assert.Equal(minutes, s.SponsorCardMinutes);
        Assert.Equal(complains, log.Count > 0);
    }

    [Fact]
    public void AMissingSettingsFileIsWrittenWithTheDefaultsAndReadBack()
    {
        var dir = Directory.CreateTempSubdirectory("kiteduel-settings").FullName;
        try
        {
            // The first load finds an empty folder and writes the file; the second must return 7.5
            // from the edited file, which shows that an existing file is read and not overwritten.
            Assert.Equal(GameSettingsFile.Defaults, GameSettingsFile.Load(dir, _ => { }));
            string path = Path.Combine(dir, GameSettingsFile.FileName);
            Assert.True(File.Exists(path));
            File.WriteAllText(path, "{\"sponsorCardMinutes\": 7.5}");
            Assert.Equal(7.5, GameSettingsFile.Load(dir, _ => { }).SponsorCardMinutes);
        }
        finally { Directory.Delete(dir, true); }
    }
}
