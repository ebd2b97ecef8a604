using KiteDuel.Engine.Audio;
using KiteDuel.Game.Foundation;
using KiteDuel.Game.Services;

namespace KiteDuel.Game.Match;

/// <summary>The play area's calls into the audio manager and the ad placements; each is skipped when its manager is absent.</summary>
public partial class Playarea
{
    private void Sound(Action<Sound_Manager> play)
    {
        if (World.Single<Sound_Manager>() is { } s) play(s);
    }

    private void Sound_Manager_Objective_Music() => Sound(s => s.Objective_Dialog_Music_Play());

    /// <summary>The end sequences silence the home music and the play-area music.</summary>
    private void SilenceMusic() => Sound(s =>
    {
        if (s.BG_Sound != null) s.BG_Sound.Volume = 0;
        if (s.Playarea_BG != null) s.Playarea_BG.Volume = 0;
    });

    /// <summary>Pause mutes everything the listener hears and the play area's music and ambience.</summary>
    private void SilenceForPause()
    {
        AudioSystem.Of(World).ListenerVolume = 0;
        Sound(s =>
        {
            foreach (var source in new[] { s.Playarea_BG, s.Chield_BG_Sound, s.WindSound, s.BirdSound })
                if (source != null) source.Volume = 0;
        });
    }

    private void ShowInterstitial(int tag) => World.Single<InterstitialAdsScript>()?.ShowInterstitial(tag);
    private void ShowBanner() => World.Single<VideoAdsManager>()?.ShowBanner();
    private void HideBanner() => World.Single<VideoAdsManager>()?.HideBanner();
    private void ShowNativeAllDialog() => World.Single<Ads_Manager>()?.Show_Native_ADS_AllDialog();
    private void HideNative() => World.Single<Ads_Manager>()?.Hide_Native_ADS();
    private void HideAdProgressDialog() => World.Single<InterstitialAdsScript>()?.HideProgressDialog();
    private void RequestRewardedVideo() => World.Single<VideoAdsManager>()?.ShowRewardedVideo();

    public void Banner_Ad_Show() => ShowBanner();

    public void Change_Control_Position()
    {
        Control_POS_Change_Can?.SetActive(true);
        HideBanner();
    }

    public void HideProgressDialog() => World.Single<Ads_Manager>()?.HideProgressDialog();
}
