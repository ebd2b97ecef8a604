using System.Globalization;
using KiteDuel.Engine.Rendering;
using KiteDuel.Engine.UI;
using KiteDuel.Game.Flight;
using KiteDuel.Game.Foundation;

namespace KiteDuel.Game.Match;

/// <summary>The end scoreboard of the offline room and the one saved result of the match.</summary>
public sealed partial class Offline_Room_Manager
{
    void IMatchEndScoreboard.FillEndScoreboard() => ShowEndScoreBoard();

    /// <summary>Fills both columns (player, opponent) and decides the match.</summary>
    public void ShowEndScoreBoard()
    {
        var store = World.Store;
        int set = store.GetInt("IND_PAK_MODE_SELECT") == 2 ? 2 : 1;
        int cuts = Player_Camera.TotalKite_Cutting, aiScore = Player_Camera.Offline_AI_score;

        Fill(GameOverPanel1, cuts, store.GetString("MAIN_Player_NAME"), Pick(Avatars(set), store.GetInt("Selected_Avtar_ID") - 1), set);
        // The opponent comes from the other country, as the lobby showed it: its face is from that country's set.
        int other = set == 1 ? 2 : 1;
        Fill(GameOverPanel2, aiScore, store.GetString("OFFLINE_AI_NAME"), Pick(Avatars(other), store.GetInt("OFFLINE_AI_AVTAR_ID")), other);
        CompareScore(cuts, aiScore);
    }

    private Texture[] Avatars(int set) => set == 1 ? All_Avtar_Image : All_Avtar_Image_China;

    /// <summary>Element <paramref name="i"/>, or the first picture for a number out of range.</summary>
    private static Texture? Pick(Texture[] pictures, int i) =>
        pictures.Length == 0 ? null : pictures[i >= 0 && i < pictures.Length ? i : 0];

    private static void Fill(GameOverPanel column, int kites, string name, Texture? avatar, int set)
    {
        if (column.cutKite != null) column.cutKite.Content = kites.ToString(CultureInfo.InvariantCulture);
        if (column.coinEarned != null) column.coinEarned.Content = (kites * 10).ToString(CultureInfo.InvariantCulture);
        if (column.playerName != null) column.playerName.Content = name;
        if (column.Selected_Avtar_IMG != null && avatar != null) column.Selected_Avtar_IMG.Texture = avatar;
        if (column.flag != null) column.flag.Texture = Art.FlagArt.Flag(set);
    }

    /// <summary>
    /// Winner, loser or tie between the player's <paramref name="score1"/> and the opponent's <paramref name="score2"/>;
    /// the first call of a match saves the result (a tie counts as a win), later calls only redraw.
    /// </summary>
    public void CompareScore(int score1, int score2)
    {
        var store = World.Store;
        string winner = Lauguage_script.Pick(World, "Winner", "Pemenang");
        string loser = Lauguage_script.Pick(World, "Loser", "Kalah");
        string tie = Lauguage_script.Pick(World, "Tie", "Seri");
        var playarea = Playarea.Instance;
        int result;
        if (score1 > score2)
        {
            Column(GameOverPanel1, medal: 0, winner, shine: true, badge: true);
            Column(GameOverPanel2, medal: 1, loser, shine: false, badge: false);
            playarea?.ScorePart1?.SetActive(true);
            result = MatchResults.Won;
        }
        else if (score1 < score2)
        {
            Column(GameOverPanel1, medal: 1, loser, shine: false, badge: false);
            Column(GameOverPanel2, medal: 0, winner, shine: true, badge: true);
            playarea?.ScorePart2?.SetActive(true);
            result = MatchResults.Lost;
        }
        else
        {
            Column(GameOverPanel1, medal: 0, tie, shine: true, badge: false);
            Column(GameOverPanel2, medal: 0, tie, shine: true, badge: false);
            playarea?.ScorePart1?.SetActive(true);
            playarea?.ScorePart2?.SetActive(true);
            foreach (var flag in new[] { GameOverPanel1.flag, GameOverPanel2.flag })
                if (flag != null) flag.Color = Color.White;
            Tie_Img?.SetActive(true);
            result = MatchResults.Won;
        }
        if (ResultSaved) return;
        ResultSaved = true;
        Save_Match_Result(result);
    }

    private void Column(GameOverPanel column, int medal, string status, bool shine, bool badge)
    {
        if (column.medal != null && medal < Medals.Length) column.medal.Texture = Medals[medal];
        column.Shine(shine);
        if (column.status != null) column.status.Content = status;
        column.Winner_Img?.SetActive(badge);
    }

    /// <summary>Stores one result (1 won or tie, 2 lost) in the history of the last five.</summary>
    public void Save_Match_Result(int Val) => MatchResults.Save(World.Store, Match_Win_Loos, Val);
}
