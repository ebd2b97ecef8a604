using System.Globalization;
using KiteDuel.Engine.Core;
using KiteDuel.Engine.Rendering;
using KiteDuel.Game.Foundation;

namespace KiteDuel.Game.Match;

/// <summary>How a room match's end scoreboard shows its two columns: each player's figures, and who won.</summary>
public static class RoomScoreboardLook
{
    /// <summary>One column: kites cut, coins earned, name, avatar and flag.</summary>
    public static void Fill(GameOverPanel column, int kites, string name, Texture? avatar, int set)
    {
        if (column.cutKite != null) column.cutKite.Content = kites.ToString(CultureInfo.InvariantCulture);
        if (column.coinEarned != null) column.coinEarned.Content = (kites * 10).ToString(CultureInfo.InvariantCulture);
        if (column.playerName != null) column.playerName.Content = name;
        if (column.Selected_Avtar_IMG != null && avatar != null) column.Selected_Avtar_IMG.Texture = avatar;
        if (column.flag != null) column.flag.Texture = Art.FlagArt.Flag(set);
    }

    /// <summary>Element <paramref name="i"/>, or the first picture for a number out of range.</summary>
    public static Texture? Pick(Texture[] pictures, int i) =>
        pictures.Length == 0 ? null : pictures[i >= 0 && i < pictures.Length ? i : 0];

    /// <summary>
    /// Winner, loser or tie between this player's <paramref name="score1"/> (left) and the opponent's
    /// <paramref name="score2"/> (right), shown on both columns; the result to keep (a tie counts as a win).
    /// </summary>
    public static int Decide(World world, GameOverPanel left, GameOverPanel right, GameObject? tieImage, Texture[] medals, int score1, int score2)
    {
        string winner = Lauguage_script.Pick(world, "Winner", "Pemenang");
        string loser = Lauguage_script.Pick(world, "Loser", "Kalah");
        string tie = Lauguage_script.Pick(world, "Tie", "Seri");
        var playarea = world.Single<Playarea>();
        if (score1 > score2)
        {
            Column(left, medals, medal: 0, winner, shine: true, badge: true);
            Column(right, medals, medal: 1, loser, shine: false, badge: false);
            playarea?.ScorePart1?.SetActive(true);
            return MatchResults.Won;
        }
        if (score1 < score2)
        {
            Column(left, medals, medal: 1, loser, shine: false, badge: false);
            Column(right, medals, medal: 0, winner, shine: true, badge: true);
            playarea?.ScorePart2?.SetActive(true);
            return MatchResults.Lost;
        }
        Column(left, medals, medal: 0, tie, shine: true, badge: false);
        Column(right, medals, medal: 0, tie, shine: true, badge: false);
        playarea?.ScorePart1?.SetActive(true);
        playarea?.ScorePart2?.SetActive(true);
        foreach (var flag in new[] { left.flag, right.flag })
            if (flag != null) flag.Color = Color.White;
        tieImage?.SetActive(true);
        return MatchResults.Won;
    }

    private static void Column(GameOverPanel column, Texture[] medals, int medal, string status, bool shine, bool badge)
    {
        if (column.medal != null && medal < medals.Length) column.medal.Texture = medals[medal];
        column.Shine(shine);
        if (column.status != null) column.status.Content = status;
        column.Winner_Img?.SetActive(badge);
    }
}
