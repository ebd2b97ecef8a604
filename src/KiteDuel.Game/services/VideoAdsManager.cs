using KiteDuel.Engine.Core;
using KiteDuel.Game.Foundation;
using KiteDuel.Game.Platform;

namespace KiteDuel.Game.Services;

/// <summary>
/// Shows sponsor cards: interstitials at fixed moments and rewarded videos on request. It listens to the sponsor
/// service and, when a rewarded video was watched to the end, hands the reward to the screen that asked for it:
/// the home screen's payout (when the home screen is loaded), then the play area's continue. A skipped or failed
/// video pays nothing. Lives for the whole run.
/// </summary>
public class VideoAdsManager : Behaviour, ISponsorListener
{
    public const string FailureWarning = "The ad did not finish due to an error.";

    /// <summary>The game's identifier with the sponsor service.</summary>
    public string gameId = ServiceSettings.Default.GameId;
    public bool testMode = true;
    public string rewardedPlacementId = "rewardedVideo";
    public string bannerPlacementId = "banner";
    public string interstitialPlacementId = "video";
    public bool bannerOnStart;

    /// <summary>Makes the next sponsor card fail as if no sponsor were available; cleared by that card.</summary>
    public bool FailNextVideo;

    /// <summary>How many finished rewarded videos have been paid out by this manager.</summary>
    public int RewardsPaid { get; private set; }

    /// <summary>How the last card ended (null before the first).</summary>
    public SponsorResult? LastResult { get; private set; }

    private SponsorAds Sponsors => SponsorAds.Of(World);

    protected override void Awake()
    {
        // The desktop never sleeps the screen on its own while a game runs, so there is nothing to keep awake.
        if (!World.ClaimSingle(this)) return; // a later copy stays inert
        World.DontDestroyOnLoad(GameObject);
        var sponsors = Sponsors;
        sponsors.DefinePlacement(rewardedPlacementId, PlacementKind.Rewarded);
        sponsors.DefinePlacement(interstitialPlacementId, PlacementKind.Interstitial);
        sponsors.DefinePlacement(bannerPlacementId, PlacementKind.Banner);
        sponsors.AddListener(this);
        sponsors.Initialize(gameId, testMode);
    }

    protected override void OnDestroy()
    {
        if (World.Single<VideoAdsManager>() != this) return;
        Sponsors.RemoveListener(this);
        World.ReleaseSingle(this);
    }

    public void ShowInterstitial() => Show(interstitialPlacementId);

    public void ShowRewardedVideo() => Show(rewardedPlacementId);

    /// <summary>The banner placement shows nothing on the desktop.</summary>
    public void ShowBanner() { }

    public void HideBanner() { }

    /// <summary>The sponsor service's state of the rewarded placement.</summary>
    public PlacementState PlacementStatus() => Sponsors.GetPlacementState(rewardedPlacementId);

    private void Show(string placementId)
    {
        var sponsors = Sponsors;
        if (!sponsors.IsInitialized) sponsors.Initialize(gameId, testMode);
        if (FailNextVideo)
        {
            FailNextVideo = false;
            sponsors.FailNextShow = true;
        }
        sponsors.Show(placementId);
    }

    public void OnSponsorReady(string placementId) { }

    public void OnSponsorError(string message) { }

    public void OnSponsorStart(string placementId) { }

    public void OnSponsorFinish(string placementId, SponsorResult result)
    {
        LastResult = result;
        switch (result)
        {
            case SponsorResult.Failed:
                World.Log(FailureWarning);
                if (placementId == rewardedPlacementId) Toasts.Show(World, GameTexts.NoSponsor(World));
                break;
            case SponsorResult.Finished:
                // Only a rewarded video earns anything; an interstitial watched to the end is just over.
                if (placementId != rewardedPlacementId) break;
                RewardsPaid++;
                foreach (var screen in World.FindBehaviours<Behaviour>().OfType<IRewardedVideoScreen>().ToList())
                    screen.RewardedVideoFinished();
                break;
            case SponsorResult.Skipped:
                break;
        }
    }
}
