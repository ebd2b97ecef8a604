using System.Collections;
using KiteDuel.Engine.Core;
using KiteDuel.Engine.UI;
using KiteDuel.Game.Flight;
using KiteDuel.Game.Foundation;

namespace KiteDuel.Game.Match;

/// <summary>A room's manager that fills the end scoreboard when the game-over sequence reaches it.</summary>
public interface IMatchEndScoreboard
{
    void FillEndScoreboard();
}

/// <summary>The timed end sequences and the kite flying again after a lost life.</summary>
public partial class Playarea
{
    /// <summary>The respawn countdown is over: the kite flies again with full health.</summary>
    public void KiteLife_Increase()
    {
        Session.Kite.Health = 100;
        Session.Kite.Crossing = 0;
        Session.Flags.GameOver = 0;
        Session.Flags.DialogOpen = 0;
        PlayerKite?.Reset_Kite();
    }

    /// <summary>The running game-over sequence, while it runs.</summary>
    private Routine? _gameOver;

    private void StartGameOver() => _gameOver = StartRoutine(GameOver());

    /// <summary>
    /// A continued match ends the game-over sequence where it stands: its later steps (the sponsor card,
    /// the home music, the play-again buttons) belong to the end panel, not to the match that goes on.
    /// </summary>
    private void EndGameOver()
    {
        StopRoutine(_gameOver);
        _gameOver = null;
    }

    private IEnumerator GameOver()
    {
        Playarea_Can?.SetActive(false);
        Joystic_Can?.SetActive(false);
        ShowEndCamera();
        yield return new WaitSeconds(1f);

        Sound(s => s.GameOver_Sound());
        SilenceMusic();
        yield return new WaitSeconds(2f);

        FillOfflineRoomScoreboard();
        ScoreBook.RecordPlay(World.Store, Session.Rig.Cuts);
        PayCoins();
        LVL_Failed_Can_QuickMode?.SetActive(true);
        ShowBanner();
        yield return new WaitSeconds(0.5f);

        if (Gameover_Camera_Obj?.GetComponent<OrbitAroundCamera>() is { } orbit) orbit.Enabled = false;
        yield return new WaitSeconds(1.5f);

        bool firstLevel = LevelMode && World.Store.Get(SavedKeys.LVL_NO) <= 1;
        if (!firstLevel) ShowInterstitial(5);
        PlayAgain_Button?.SetActive(true);
        PlayWithOther_Button?.SetActive(true);
        yield return new WaitSeconds(2f);

        if (World.Store.Get(SavedKeys.MUSIC) == 0) Sound(s => s.BG_Play());
    }

    private IEnumerator LVL_Complete()
    {
        yield return new WaitSeconds(1f);
        Sound(s => s.LVL_Complete_Sound());
        SilenceMusic();
        yield return new WaitSeconds(0.1f);

        var store = World.Store;
        LVL_Complete_Can?.SetActive(true);
        ShowBanner();
        PayCoins();
        if (store.Get(SavedKeys.LVL_NO) >= store.Get(SavedKeys.LVL_COMPLETED)) store.Set(SavedKeys.LVL_COMPLETED, store.Get(SavedKeys.LVL_COMPLETED) + 1);
        store.Set(SavedKeys.RATE_ALERT_OPEN, store.Get(SavedKeys.RATE_ALERT_OPEN) + 1);
        ShowNativeAllDialog();
        yield return new WaitSeconds(0.5f);

        if (store.Get(SavedKeys.LVL_NO) <= 14) Reward_Collect_Can?.SetActive(true);
        yield return new WaitSeconds(1f);

        if (store.Get(SavedKeys.LVL_NO) >= 2) ShowInterstitial(5);
        yield return new WaitSeconds(3f);

        if (store.Get(SavedKeys.MUSIC) == 0) Sound(s => s.BG_Play());
    }

    /// <summary>Ten coins for every kite the player cut in this match; a continued match pays again for all of them.</summary>
    private void PayCoins()
    {
        Session.Flags.EarnedCoins = Session.Rig.Cuts * 10;
        Wallet.AddCoins(World.Store, Session.Flags.EarnedCoins);
    }

    /// <summary>The end camera takes over the view and keeps following the kite until the panel settles.</summary>
    private void ShowEndCamera()
    {
        if (Gameover_Camera_Obj == null) return;
        Gameover_Camera_Obj.SetActive(true);
        if (Gameover_Camera_Obj.GetComponent<KiteDuel.Engine.Rendering.Camera>() is { } cam) cam.Enabled = true;
    }

    /// <summary>In an offline room the room's manager fills its end scoreboard.</summary>
    private void FillOfflineRoomScoreboard()
    {
        if (!OfflineRoom) return;
        foreach (var b in World.Behaviours)
            if (b is IMatchEndScoreboard board && b.IsActiveAndEnabled) { board.FillEndScoreboard(); return; }
    }
}
