using System.Collections;
using KiteDuel.Engine.Core;
using KiteDuel.Engine.UI;
using KiteDuel.Game.Foundation;

namespace KiteDuel.Game.Match;

/// <summary>
/// The other player left the match (the room's hooks note it in "LeavingOtherPlayer"): the score rows stop, a
/// notice counts down from 4, and then the end scoreboard shows the leaver from what the hooks kept (the result is
/// kept the moment the departure is known). After the end
/// of the match a departure (the other pressing home) only shows the notice: the match is decided already.
/// </summary>
public sealed class OnlineDeparture : Behaviour
{
    public const int NoticeSeconds = 4;

    public GameObject? LeavingBg;
    public Text? leavingTxt;
    public bool otherPlayerIsLeave;

    protected override void Update()
    {
        var store = World.Store;
        if (store.Get(SavedKeys.LeavingOtherPlayer) != 1) return;
        store.Set(SavedKeys.LeavingOtherPlayer, 0);
        otherPlayerIsLeave = true;
        if (GameObject.GetComponent<OnlineScoreRows>() is { } rows) rows.Enabled = false;
        var clock = GameObject.GetComponent<CountdownTimer>();
        bool decided = clock?.gameIsOver == true;
        if (clock != null) { clock.isTimerRunning = false; clock.gameIsOver = true; if (clock.Text != null) clock.Text.Content = ""; }
        LeavingBg?.SetActive(true);
        // The result is kept now, not after the notice: a player who quits during it has the match on record.
        if (!decided) GameObject.GetComponent<OnlineEndScoreboard>()?.ShowEndScoreBoard();
        StartRoutine(LeavingCanvas(decided));
    }

    private IEnumerator LeavingCanvas(bool decided)
    {
        for (int left = NoticeSeconds; left >= 1; left--)
        {
            if (leavingTxt != null) leavingTxt.Content = GameTexts.OtherPlayerLeft(World, left);
            yield return new WaitSeconds(1f);
        }
        LeavingBg?.SetActive(false);
        if (decided) yield break;
        if (GameObject.GetComponent<OnlineEndScoreboard>() is { } board)
        {
            board.Scoreboard_Can?.SetActive(true);
            board.ShowEndScoreBoard();
        }
    }
}
