using KiteDuel.Engine.Core;
using KiteDuel.Engine.Rendering;
using KiteDuel.Game.Art;
using KiteDuel.Game.Foundation;
using KiteDuel.Game.Online;
using KiteDuel.Game.Social;

namespace KiteDuel.Game.Match;

/// <summary>
/// The online match's end: when the shared clock runs out, the end scoreboard shows both players (this one on the
/// left) with the cuts each made, decides the match and keeps one result for it, however often the board is drawn.
/// </summary>
public sealed class OnlineEndScoreboard : Behaviour
{
    public GameObject? Scoreboard_Can;
    public GameOverPanel GameOverPanel1 = new(), GameOverPanel2 = new();
    public GameObject? Tie_Img;
    public Texture[] Medals = [];
    public List<int> Match_Win_Loos = new();
    /// <summary>This match's result is kept.</summary>
    public bool ResultSaved { get; private set; }

    protected override void Awake() => Match_Win_Loos = MatchResults.Load(World.Store);

    protected override void OnEnable() => MatchSession.Of(World).TimeUp += GameOver_TEST;

    protected override void OnDisable() => MatchSession.Of(World).TimeUp -= GameOver_TEST;

    /// <summary>The match time is up.</summary>
    public void GameOver_TEST()
    {
        if (IsDestroyed) return;
        Scoreboard_Can?.SetActive(true);
        ShowEndScoreBoard();
    }

    /// <summary>Fills both columns from the room's members and decides the match.</summary>
    public void ShowEndScoreBoard()
    {
        if (RoomService.Existing(World) is not { InRoom: true } service)
        {
            ShowWithoutRoom();
            return;
        }
        var me = service.LocalPlayer;
        _lastOwnScore = me.GetScore();
        var other = service.Players.FirstOrDefault(p => !p.IsLocal);
        int mine = Checked(me.GetScore(), 0, RoomEventHooks.MaxScore, "score");
        Fill(GameOverPanel1, me, mine);
        int theirs = 0;
        if (other != null)
        {
            theirs = Checked(other.GetScore(), 0, RoomEventHooks.MaxScore, "score");
            Fill(GameOverPanel2, other, theirs);
        }
        else if (Departed) theirs = FillLeaver();
        CompareScore(mine, theirs);
    }

    private int _lastOwnScore;

    /// <summary>This player's score as the room last had it, kept for a room that goes with the connection.</summary>
    protected override void Update()
    {
        if (RoomService.Existing(World) is { InRoom: true } service) _lastOwnScore = service.LocalPlayer.GetScore();
    }

    private bool Departed => GameObject.GetComponent<OnlineDeparture>() is { otherPlayerIsLeave: true };

    /// <summary>The room went with the connection: this player from the saved profile and the last score, the other as last seen.</summary>
    private void ShowWithoutRoom()
    {
        if (!Departed) return;
        var store = World.Store;
        int set = store.Get(SavedKeys.IND_PAK_MODE_SELECT) == 2 ? 2 : 1;
        int mine = Checked(_lastOwnScore, 0, RoomEventHooks.MaxScore, "score");
        RoomScoreboardLook.Fill(GameOverPanel1, mine, store.Get(SavedKeys.MAIN_Player_NAME),
            Get_FB_Profile.Own(World) ?? RoomScoreboardLook.Pick(AvatarArt.Avatars(set), store.Get(SavedKeys.Selected_Avtar_ID) - 1), set);
        CompareScore(mine, FillLeaver());
    }

    /// <summary>The leaver, as the room's hooks kept it (each value checked when it was kept); its score.</summary>
    private int FillLeaver()
    {
        var store = World.Store;
        int theirs = store.Get(SavedKeys.LeavingPlayerScore);
        int set = store.Get(SavedKeys.LeavingPlayerCountry) == 2 ? 2 : 1;
        RoomScoreboardLook.Fill(GameOverPanel2, theirs, store.Get(SavedKeys.LeavePlayerName),
            RoomScoreboardLook.Pick(AvatarArt.Avatars(set), store.Get(SavedKeys.LeavingPlayerAvtar) - 1), set);
        return theirs;
    }

    /// <summary>Shows who won; the first call of a match keeps the result, later calls only redraw.</summary>
    public void CompareScore(int score1, int score2)
    {
        int result = RoomScoreboardLook.Decide(World, GameOverPanel1, GameOverPanel2, Tie_Img, Medals, score1, score2);
        if (ResultSaved) return;
        ResultSaved = true;
        MatchResults.Save(World.Store, Match_Win_Loos, result);
    }

    private void Fill(GameOverPanel column, INetworkPlayer player, int score)
    {
        int set = Checked(player.GetCountry(), 1, 2, "country");
        int avatar = Checked(player.GetAvtar(), 1, AvatarArt.Avatars(1).Length, "avatar");
        string name = player.NickName.Length > PlayerListCustom.NameLength ? player.NickName[..PlayerListCustom.NameLength] : player.NickName; // the label fits it
        // A logged-in player's account picture stands in for the avatar, as in the lobby.
        var picture = player.IsLocal ? Get_FB_Profile.Own(World) : Get_FB_Profile.OpponentPictureOf(World, player.GetFbId());
        RoomScoreboardLook.Fill(column, score, name, picture ?? RoomScoreboardLook.Pick(AvatarArt.Avatars(set == 0 ? 1 : set), avatar - 1), set == 0 ? 1 : set);
    }

    /// <summary>A value another client published, or 0 (logged) when it is out of range.</summary>
    private int Checked(int value, int min, int max, string what)
    {
        if (value >= min && value <= max) return value;
        World.Log($"online: a player's {what} {value} is outside {min}..{max}; not shown");
        return 0;
    }

    /// <summary>The board's home button: out of the room and back to the home screen.</summary>
    public void BT_Home()
    {
        OnlineExit.Leave(World);
        var store = World.Store;
        store.Set(SavedKeys.ONLINE_MODE, 0);
        store.Set(SavedKeys.CHK_HOME, 1);
        World.Scenes.Load(SceneNames.Loading);
    }
}
