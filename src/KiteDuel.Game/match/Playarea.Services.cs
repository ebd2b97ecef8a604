using KiteDuel.Engine.Audio;
using KiteDuel.Game.Foundation;
using KiteDuel.Game.Services;

namespace KiteDuel.Game.Match;

/// <summary>The play area's calls into the audio manager and the ad placements; each is skipped when its manager is absent.</summary>
public partial class Playarea
{
    private static void Sound(Action<Sound_Manager> play)
    {
        if (Sound_Manager.instance is { } s) play(s);
    }

    private static void Sound_Manager_Objective_Music() => Sound(s => s.Objective_Dialog_Music_Play());

    /// <summary>The end sequences silence the home music and the play-area music.</summary>
    private static void SilenceMusic() => Sound(s =>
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

    private static void ShowInterstitial(int tag) => InterstitialAdsScript.instance?.ShowInterstitial(tag);
    private static void ShowBanner() => VideoAdsManager.instance?.ShowBanner();
    private static void HideBanner() => VideoAdsManager.instance?.HideBanner();
    private static void ShowNativeAllDialog() => Ads_Manager.instance?.Show_Native_ADS_AllDialog();
    private static void HideNative() => Ads_Manager.instance?.Hide_Native_ADS();
    private static void HideAdProgressDialog() => InterstitialAdsScript.instance?.HideProgressDialog();
    private static void RequestRewardedVideo() => VideoAdsManager.instance?.ShowRewardedVideo();

    public void Banner_Ad_Show() => ShowBanner();

    public void Change_Control_Position()
    {
        Control_POS_Change_Can?.SetActive(true);
        HideBanner();
    }

    public void HideProgressDialog() => Ads_Manager.instance?.HideProgressDialog();
}
