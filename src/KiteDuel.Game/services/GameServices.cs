using KiteDuel.Engine.Core;
using KiteDuel.Game.Platform;

namespace KiteDuel.Game.Services;

/// <summary>
/// Creates the objects that live for the whole run: the ad placements with their sponsor overlay, and the
/// desktop's stand-ins for the phone's services (toasts, the progress dialog, vibration). Call once when the
/// world is set up, after its UI system exists; a second call for the same world changes nothing.
/// </summary>
public static class GameServices
{
    /// <summary>The settings this world's services were installed with (the defaults before an install).</summary>
    public static ServiceSettings SettingsOf(World world) => world.Service<ServiceSettings>() ?? ServiceSettings.Default;

    public static void Install(World world, ServiceSettings? settings = null)
    {
        if (world.Single<VideoAdsManager>() != null) return;
        var s = settings ?? ServiceSettings.Default;
        world.AddService(s);

        Toasts.Create(world);
        GraphicsQuality.Create(world);
        ProgressDialog.Create(world);
        Vibration.Create(world);

        var sponsors = SponsorAds.Of(world);
        sponsors.SponsorsAvailable = s.SponsorsAvailable;
        sponsors.Pacing.IntervalSeconds = GameSettings.Of(world).SponsorCardMinutes * 60;
        var overlay = SponsorOverlay.Create(world);
        overlay.InterstitialSeconds = s.InterstitialSeconds;
        overlay.RewardedSeconds = s.RewardedSeconds;
        overlay.RewardedSkipAfterSeconds = s.RewardedSkipAfterSeconds;

        // Fields are set before the objects wake, so the manager registers the configured placements.
        Persistent<VideoAdsManager>(world, "VideoAdsManager", m =>
        {
            m.rewardedPlacementId = s.RewardedPlacementId;
            m.gameId = s.GameId;
            m.testMode = s.TestMode;
            m.bannerPlacementId = s.BannerPlacementId;
            m.interstitialPlacementId = s.InterstitialPlacementId;
        });
        Persistent<InterstitialAdsScript>(world, "InterstitialAdsScript");
        Persistent<Ads_Manager>(world, "Ads_Manager", a =>
        {
            a.bannerID = s.BannerId;
            a.interstitialID = s.InterstitialId;
            a.videoID = s.VideoId;
            a.nativeBannerID_1 = s.NativeBannerId1;
            a.nativeBannerID_2 = s.NativeBannerId2;
            a.nativeBannerID_3 = s.NativeBannerId3;
            a.nativeBannerID_4 = s.NativeBannerId4;
        });
        Persistent<Call_Native_ADS>(world, "Call_Native_ADS");
        Persistent<Call_FB_ADS>(world, "Call_FB_ADS");
        Persistent<RateUS_Share>(world, "RateUS_Share");
        Persistent<ToastExample>(world, "ToastExample");
    }

    private static T Persistent<T>(World world, string name, Action<T>? configure = null) where T : Behaviour, new()
    {
        var go = world.CreateObject(name, world.Persistent);
        go.SetActive(false);
        var b = go.AddComponent<T>();
        configure?.Invoke(b);
        go.SetActive(true);
        world.DontDestroyOnLoad(go);
        return b;
    }
}
