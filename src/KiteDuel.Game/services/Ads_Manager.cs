using System.Net.NetworkInformation;
using KiteDuel.Engine.Core;
using KiteDuel.Game.Platform;

namespace KiteDuel.Game.Services;

/// <summary>
/// Placement points of a second ad source: splash, full-screen, reward, banner and four native spots. None of
/// them shows anything on the desktop; the screens call them at their moments, so a source can be put behind
/// them later without touching the screens.
/// </summary>
public class Ads_Manager : Behaviour
{
    public string bannerID = "";
    public string interstitialID = "";
    public string videoID = "";
    public string nativeBannerID_1 = "";
    public string nativeBannerID_2 = "";
    public string nativeBannerID_3 = "";
    public string nativeBannerID_4 = "";

    /// <summary>Whether the last native placement found a network to reach (it shows nothing either way).</summary>
    public bool LastReachable { get; private set; }

    protected override void Awake()
    {
        World.DontDestroyOnLoad(GameObject);
        if (!World.ClaimSingle(this)) { Destroy(GameObject); return; }
    }

    protected override void OnDestroy()
    {
        World.ReleaseSingle(this);
    }

    public void Show_Splash_ADS() { }
    public void Show_FullScreen_ADS() { }
    public void Show_RewardVideo_ADS() { }
    public void Show_Banner_ADS() { }
    public void Hide_Banner_ADS() { }
    public void Hide_Native_ADS() { }

    public void Show_Native_ADS_HomeScreen() => CheckReachability();
    public void Show_Native_ADS_KiteSelect() => CheckReachability();
    public void Show_Native_ADS_ReelSelect() => CheckReachability();
    public void Show_Native_ADS_AllDialog() => CheckReachability();

    public void HideProgressDialog() => ProgressDialog.HideIn(World);

    private void CheckReachability()
    {
        try { LastReachable = NetworkInterface.GetIsNetworkAvailable(); }
        catch (NetworkInformationException) { LastReachable = false; }
    }
}
