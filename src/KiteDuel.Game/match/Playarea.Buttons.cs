using System.Collections;
using KiteDuel.Engine.Core;
using KiteDuel.Engine.Rendering;
using KiteDuel.Engine.UI;
using KiteDuel.Game.Flight;
using KiteDuel.Game.Foundation;

namespace KiteDuel.Game.Match;

/// <summary>What the play area's buttons do: the objective dialog, pause, continue, next, the ways out, and screenshots.</summary>
public partial class Playarea
{
    public void BT_Info_Dialog_OK()
    {
        Info_Can?.SetActive(false);
        Session.Flags.DialogOpen = 0;
        Session.Flags.PauseOpen = 0;
        HideNative();
        HideBanner();
        CheckSound_Music();
        MatchUnderWay();
    }

    public void BT_Pause()
    {
        if (_ending || _respawning) return; // the pause button too: nothing to pause once the match is decided
        Pause_Can?.SetActive(true);
        SilenceForPause();
        if (!OfflineRoom) Session.Flags.DialogOpen = 1; // an offline room's clock keeps running
        Session.Flags.PauseOpen = 1;
        ShowBanner();
        ShowInterstitial(3);
    }

    public void BT_Resume()
    {
        Pause_Can?.SetActive(false);
        CheckSound_Music();
        Session.Flags.DialogOpen = 0;
        Session.Flags.PauseOpen = 0;
        HideBanner();
    }

    /// <summary>The end panel's continue button: a rewarded video buys one more go.</summary>
    public void BT_WatchVideo_To_Life() => RequestRewardedVideo();

    /// <summary>A rewarded video was watched to the end: the match goes on where it stopped, once.</summary>
    /// <summary>A rewarded video watched to the end pays the play area's continue.</summary>
    public void RewardedVideoFinished() => Video_Done_To_Life_Increase();

    public void Video_Done_To_Life_Increase()
    {
        EndGameOver();
        Playarea_Can?.SetActive(true);
        Joystic_Can?.SetActive(true);
        LVL_Failed_Can_QuickMode?.SetActive(false);
        CheckSound_Music();
        Session.Kite.Health = 100;
        Session.Kite.Crossing = 0;
        Session.Flags.GameOver = 0;
        Session.Flags.DialogOpen = 0;
        PlayerKite?.Reset_Kite();
        HideEndCamera();
        HideNative();
        HideAdProgressDialog();
        HideBanner();
        if (LVL_Fail_WatchVideo_BT != null) LVL_Fail_WatchVideo_BT.Interactable = false;
    }

    public void BT_Next()
    {
        var store = World.Store;
        if (ModeSelect != 1)
        {
            if (store.Get(SavedKeys.RATE_CLICK) == 0 && store.Get(SavedKeys.RATE_ALERT_OPEN) > 2)
            {
                store.Set(SavedKeys.RATE_ALERT_OPEN, 0);
                RateUS_Can?.SetActive(true);
                return; // the player presses Next again after the dialog
            }
            if (store.Get(SavedKeys.LVL_NO) <= 14)
            {
                store.Set(SavedKeys.LVL_NO, store.Get(SavedKeys.LVL_NO) + 1);
                SceneRoute.ThroughLoading(World);
                return;
            }
        }
        SceneRoute.Direct(World, SceneRoute.Home);
    }

    /// <summary>Plays the same match again; an offline room comes back as a rematch against the same opponent, an online match once the other player agrees.</summary>
    public void BT_Restart()
    {
        if (Session.Kind.Online && World.Single<OnlineRematch>() is { } rematch)
        {
            // Online both players must agree: the other player is asked, as after the match.
            BT_Resume();
            rematch.WaitForConfirmation();
            return;
        }
        if (OfflineRoom && World.Single<Offline_Room_Manager>() is { } room) room.PlayAgain();
        else SceneRoute.ThroughLoading(World);
    }

    public void BT_Home()
    {
        var store = World.Store;
        store.Set(SavedKeys.CHK_HOME, 1);
        if (Session.Flags.GameOver == 0) ScoreBook.RecordPlay(store, Session.Rig.Cuts); // leaving mid-match still counts
        if (Session.Kind.Online || OfflineRoom) OnlineExit.Leave(World);
        SceneRoute.ThroughLoading(World);
        store.Set(SavedKeys.CALL_ADS_AT_HOME, 1);
    }

    /// <summary>
    /// The pause menu's HOME. Kites cut in a level or a quick match are paid when it ends; leaving before that
    /// pays nothing, so with cuts to lose the player is asked first.
    /// </summary>
    public void BT_Home_FromPause()
    {
        if (Session.Rig.Cuts > 0 && FlightModes.LevelOrQuick(World) && Leave_Confirm_Can != null)
        {
            Leave_Confirm_Can.SetActive(true);
            return;
        }
        BT_Home();
    }

    public void BT_Home_LevelSelect_Screen()
    {
        World.Store.Set(SavedKeys.CHK_HOME, 1);
        World.Store.Set(SavedKeys.CHK_HOME_LVL_SELECT_OPEN, 1);
        SceneRoute.ThroughLoading(World);
    }

    public void BT_Home_ModeSelect() => World.Store.Set(SavedKeys.CHK_HOME_ModeSelect, 1);

    public void BT_Home_PlayerSearching() => World.Store.Set(SavedKeys.CHK_HOME_PlayerSearching, 1);

    public void Quit()
    {
        Sound(s => s.BT_CLICK_Sound());
        World.RequestQuit();
    }

    public void Reward_Collect_Sound() => Sound(s => s.BT_BUY_CLICK_Sound());

    /// <summary>The tutorial's and the dialogs' close buttons.</summary>
    public void BT_Close_Tutorial() => Tutorial_Obj?.SetActive(false);
    public void BT_Close_RateUs() => RateUS_Can?.SetActive(false);
    public void BT_Collect_Reward()
    {
        Reward_Collect_Sound();
        Reward_Collect_Can?.SetActive(false);
    }

    private void HideEndCamera()
    {
        if (Gameover_Camera_Obj?.GetComponent<Camera>() is { } cam) cam.Enabled = false;
        if (Gameover_Camera_Obj?.GetComponent<OrbitAroundCamera>() is { } orbit) orbit.Enabled = true;
    }

    /// <summary>Puts every on-screen control back where the layout first had it, when the layout editor is part of the game.</summary>
    /// <summary>True once any on-screen control has a saved place or size (the layout editor saved it).</summary>
    private static bool SavedLayoutExists(KiteDuel.Engine.Storage.KeyValueStore store) =>
        SavedKeys.ControlIds.Any(c => store.Has(SavedKeys.ControlX(c)) || store.Has(SavedKeys.ControlY(c)) || store.Has(SavedKeys.ControlS(c)));

    private void ResetControlLayout()
    {
        foreach (var b in World.Behaviours)
            if (b is IControlLayout layout) { layout.ResetToDefaults(); return; }
    }
}

/// <summary>The on-screen control layout, which the first play area puts back to its defaults.</summary>
public interface IControlLayout
{
    void ResetToDefaults();
}
