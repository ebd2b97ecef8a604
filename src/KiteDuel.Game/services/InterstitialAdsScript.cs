using KiteDuel.Engine.Core;
using KiteDuel.Game.Platform;

namespace KiteDuel.Game.Services;

/// <summary>
/// Every interstitial request of the game comes here with a tag saying which moment asked (1 home start,
/// 2 quick-mode start, 3 pause, 4 home after a match, 5 match end, 6 level start). The tag is recorded and
/// logged; every tag shows the same interstitial card.
/// </summary>
public class InterstitialAdsScript : Behaviour
{
    /// <summary>The tag of the last interstitial request.</summary>
    public int Current_ADS_ID = 1;

    protected override void Awake()
    {
        World.DontDestroyOnLoad(GameObject);
        if (!World.ClaimSingle(this)) { Destroy(GameObject); return; }
    }

    protected override void OnDestroy()
    {
        World.ReleaseSingle(this);
    }

    public void ShowInterstitial(int val)
    {
        Current_ADS_ID = val;
        World.Log("Current_ADS_ID : " + val);
        World.Single<VideoAdsManager>()?.ShowInterstitial();
    }

    public void HideProgressDialog() => ProgressDialog.HideIn(World);
}
