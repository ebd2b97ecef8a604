using KiteDuel.Engine.Core;

namespace KiteDuel.Game.Services;

/// <summary>Buttons bound to the second ad source's placements; like the placements they show nothing.</summary>
public class Call_Native_ADS : Behaviour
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

    public void BT_Show_Splash_ADS() { }
    public void BT_Show_FullScreen_ADS() { }
    public void BT_Show_Native_ADS_HomeScreen() { }
    public void BT_Show_Native_ADS_KiteSelect() { }
    public void BT_Show_Native_ADS_ReelSelect() { }
    public void BT_Show_Native_ADS_AllDialog() { }
    public void BT_Hide_Native_ADS() { }
}
