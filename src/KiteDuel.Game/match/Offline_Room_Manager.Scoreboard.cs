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
        int set = store.Get(SavedKeys.IND_PAK_MODE_SELECT) == 2 ? 2 : 1;
        int cuts = Session.Rig.Cuts, aiScore = Session.Rig.ComputerCuts;

        Fill(GameOverPanel1, cuts, store.Get(SavedKeys.MAIN_Player_NAME), Pick(Avatars(set), store.Get(SavedKeys.Selected_Avtar_ID) - 1), set);
        // The opponent comes from the other country, as the lobby showed it: its face is from that country's set.
        int other = set == 1 ? 2 : 1;
        Fill(GameOverPanel2, aiScore, store.Get(SavedKeys.OFFLINE_AI_NAME), Pick(Avatars(other), store.Get(SavedKeys.OFFLINE_AI_AVTAR_ID)), other);
        CompareScore(cuts, aiScore);
    }

    private Texture[] Avatars(int set) => set == 1 ? All_Avtar_Image : All_Avtar_Image_China;

    private static Texture? Pick(Texture[] pictures, int i) => RoomScoreboardLook.Pick(pictures, i);

    private static void Fill(GameOverPanel column, int kites, string name, Texture? avatar, int set) =>
        RoomScoreboardLook.Fill(column, kites, name, avatar, set);

    /// <summary>
    /// Winner, loser or tie between the player's <paramref name="score1"/> and the opponent's <paramref name="score2"/>;
    /// the first call of a match saves the result (a tie counts as a win), later calls only redraw.
    /// </summary>
    public void CompareScore(int score1, int score2)
    {
        int result = RoomScoreboardLook.Decide(World, GameOverPanel1, GameOverPanel2, Tie_Img, Medals, score1, score2);
        if (ResultSaved) return;
        ResultSaved = true;
        Save_Match_Result(result);
    }

    /// <summary>Stores one result (1 won or tie, 2 lost) in the history of the last five.</summary>
    public void Save_Match_Result(int Val) => MatchResults.Save(World.Store, Match_Win_Loos, Val);
}
