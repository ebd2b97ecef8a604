using KiteDuel.Engine.Core;

namespace KiteDuel.Game.Services;

/// <summary>Buttons that forward to the video-ads manager: the banner (which shows nothing) and an interstitial.</summary>
public class Call_FB_ADS : Behaviour
{
    // Button forwarders may also sit on a screen's buttons; only the first one is the world's, and none
    // is moved or removed, so a screen's buttons stay where the screen put them.
    protected override void Awake()
    {
        World.ClaimSingle(this);
    }

    protected override void OnDestroy()
    {
        World.ReleaseSingle(this);
    }

    public void BT_Show_Banner_ADS() => Manager?.ShowBanner();
    public void BT_HideBanner_ADS() => Manager?.HideBanner();
    public void BT_Show_Int_ADS() => Manager?.ShowInterstitial();
    public void BT_Show_Reward_ADS() { }

    private VideoAdsManager? Manager => World.Single<VideoAdsManager>();
}
