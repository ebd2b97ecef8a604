namespace KiteDuel.Game.Services;

/// <summary>A screen that pays for a rewarded video watched to the end (the home screen's coins, the play area's continue).</summary>
public interface IRewardedVideoScreen
{
    void RewardedVideoFinished();
}

/// <summary>What the shop's own buttons ask of the screen that shows it.</summary>
public interface IShopHost
{
    void BT_KiteSelect_Back();
    void BT_Quick_Mode();
    void BT_KiteSelect_NEXT();
    void ChangePanel(int no);
}
