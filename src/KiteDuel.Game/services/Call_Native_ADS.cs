using KiteDuel.Engine.Core;

namespace KiteDuel.Game.Services;

/// <summary>Buttons bound to the second ad source's placements; like the placements they show nothing.</summary>
public class Call_Native_ADS : Behaviour
{
    public void BT_Show_Splash_ADS() { }
    public void BT_Show_FullScreen_ADS() { }
    public void BT_Show_Native_ADS_HomeScreen() { }
    public void BT_Show_Native_ADS_KiteSelect() { }
    public void BT_Show_Native_ADS_ReelSelect() { }
    public void BT_Show_Native_ADS_AllDialog() { }
    public void BT_Hide_Native_ADS() { }
}
