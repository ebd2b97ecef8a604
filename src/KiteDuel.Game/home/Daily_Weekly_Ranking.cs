using System.Globalization;
using System.Net.NetworkInformation;
using KiteDuel.Engine.Core;
using KiteDuel.Engine.UI;
using KiteDuel.Game.Foundation;

namespace KiteDuel.Game.Home;

/// <summary>
/// The daily and weekly tournament screens: the top ten by kites cut, the player's own rank and row when it is
/// below ten, yesterday's and last week's winners with a claim button when the winner is the player, and the
/// login state. Tables are filled from the answers <see cref="CallingScript"/> holds; with none, pressing a
/// tournament button opens the try-again dialog.
/// </summary>
public sealed class Daily_Weekly_Ranking : Behaviour
{
    /// <summary>
    /// Ten ranked rows plus an eleventh that Fill overwrites with the player's own name and score
    /// when the rank is beyond ten.
    /// </summary>
    public const int Rows = 11;
    /// <summary>Shown for yesterday's or last week's winner when no answer has ever named one.</summary>
    public const string PlaceholderWinner = "Arjun";

    public GameObject? Daily_Can, Weekly_Can, Login_Can, No_Internet_Can, Login_DialogClose_BT, TryAginSomeTime_Can;
    /// <summary>
    /// Element 0 is shown to a guest, element 1 to a logged-in player.
    /// </summary>
    public GameObject?[] Login_Profile_Img = new GameObject?[2];
    public GameObject?[] Login_Required_BTN_Obj = new GameObject?[2];
    public Text? Login_Reward_TXT;
    public string[] Daily_PlayerName_String = [], weekly_PlayerName_String = [];
    public int[] Daily_Cut_Val = [];
    public Text?[] Daily_PlayerName_TXT = new Text?[Rows], Daily_CUT_TXT = new Text?[Rows];
    public GameObject?[] Daily_User_Rank_Obj = new GameObject?[Rows];
    public int[] Weekly_Cut_Val = [];
    public Text?[] Weekly_PlayerName_TXT = new Text?[Rows], Weekly_CUT_TXT = new Text?[Rows];
    public GameObject?[] Weekly_User_Rank_Obj = new GameObject?[Rows];
    /// <summary>
    /// In this and the other two-element DailyWeekly and Server arrays, index 0 is daily and index
    /// 1 weekly.
    /// </summary>
    public GameObject?[] Last_Rank_Obj_DailyWeekly = new GameObject?[2];
    public Text?[] Last_Rank_TXT_DailyWeekly = new Text?[2];
    public Text? YesterDay_Winner_TXT, LastWeek_Winner_TXT;
    public GameObject?[] ClaimBT_Obj_DailyWeekly = new GameObject?[2];
    /// <summary>
    /// Rows counted from 1, with 0 for none; Highlight subtracts 1 to index the row objects.
    /// </summary>
    public int Daily_PlayerRANK_ID, Weekly_PlayerRANK_ID;
    public GameObject?[] Server_Data_BTN_Obj = new GameObject?[2];
    public GameObject?[] Server_Winner_Data_BTN_Obj = new GameObject?[2];
    public DateTime Date_1, Date_2, Date_3;

    /// <summary>
    /// Whether the player is a guest: not logged in to an account the service confirmed. Every guest sees the
    /// LOG IN button; a test can set its own answer.
    /// </summary>
    public Func<bool> IsGuest;

    public Daily_Weekly_Ranking() => IsGuest = () => !Social.Facebook_Manager.IsSocial(World);

    /// <summary>Whether the device can reach the network; the game's connectivity watch can take this over.</summary>
    public Func<bool> HasInternet = DeviceOnline;

    private PostData.EventDataTest Events => World.Single<CallingScript>()?.evnt ?? new();
    private PostData.GetWinnerTest Winners => World.Single<CallingScript>()?.winner ?? new();

    /// <summary>
    /// Asks only whether a network connection is up, not whether a server answers; a failed query
    /// counts as offline.
    /// </summary>
    public static bool DeviceOnline()
    {
        try { return NetworkInterface.GetIsNetworkAvailable(); }
        catch (NetworkInformationException) { return false; }
    }

    protected override void Start()
    {
        World.ClaimSingle(this);
        Daily_PlayerRANK_ID = 0;
        Weekly_PlayerRANK_ID = 0;
        foreach (var b in Server_Data_BTN_Obj) b?.SetActive(false);
        foreach (var b in Server_Winner_Data_BTN_Obj) b?.SetActive(false);
    }

    protected override void OnDestroy()
    {
        World.ReleaseSingle(this);
    }

    public void BT_DailyTounament() => OpenTable(daily: true);
    public void BT_WeeklyTounament() => OpenTable(daily: false);

    private void OpenTable(bool daily)
    {
        World.Single<Sound_Manager>()?.BT_CLICK_Sound();
        if (!HasInternet())
        {
            No_Internet_Can?.SetActive(true);
            return;
        }
        World.Single<CallingScript>()?.ButtonCalling(3);
        if (daily) Daily_WithLogin(); else Weekly_WithLogin();
        var winners = daily ? Winners.data.daily_winners : Winners.data.weekly_winners;
        if (winners.Count >= 1) (daily ? Daily_Can : Weekly_Can)?.SetActive(true);
        else TryAginSomeTime_Can?.SetActive(true);
    }

    /// <summary>
    /// The stored row is passed in as well as assigned, so Fill can hand it back unchanged when it
    /// has no newer rank.
    /// </summary>
    public void Daily_WithLogin() =>
        Daily_PlayerRANK_ID = Fill(Events.data.daily, Winners.data.daily_winners, Winners.data.user_daily_rank,
            Daily_PlayerName_TXT, Daily_CUT_TXT, 0, Daily_PlayerRANK_ID);

    public void Weekly_WithLogin() =>
        Weekly_PlayerRANK_ID = Fill(Events.data.weekly, Winners.data.weekly_winners, Winners.data.user_weekly_rank,
            Weekly_PlayerName_TXT, Weekly_CUT_TXT, 1, Weekly_PlayerRANK_ID);

    /// <summary>
    /// Only the first event in the list decides, and only status 1 counts as running.
    /// </summary>
    private static bool Running(List<PostData.EventData> events) => events.Count > 0 && events[0].status == 1;

    public static string Score(int kites) => kites > 0 ? kites.ToString(CultureInfo.InvariantCulture) : "-";

    /// <summary>Fills one table and returns the player's row (1 to 11, 0 for none).</summary>
    private int Fill(List<PostData.EventData> events, List<PostData.WinnersData> winners, PostData.WinnersData own,
        Text?[] names, Text?[] scores, int box, int storedRow)
    {
        // With no running event the texts already on screen stay as they are.
        if (!Running(events)) return storedRow;
        // Clearing comes first so that a list shorter than the previous one leaves no old names
        // below it.
        for (int i = 0; i < Rows; i++)
        {
            if (At(names, i) is { } n) n.Content = "";
            if (At(scores, i) is { } s) s.Content = "";
        }
        for (int i = 0; i < winners.Count && i < Rows; i++)
        {
            if (At(names, i) is { } n) n.Content = winners[i].user_fname;
            if (At(scores, i) is { } s) s.Content = Score(winners[i].user_score);
        }
        // A rank of 4 returns row 4 and hides the separate rank box. A rank of 27 writes "27" in
        // that box, puts the player in the eleventh row and returns 11. A rank of 0 or less falls
        // back to the stored row.
        int rank = own.user_rank, row = storedRow;
        if (rank > 0) row = rank;
        else rank = storedRow;
        if (rank <= 10)
        {
            At(Last_Rank_Obj_DailyWeekly, box)?.SetActive(false);
            return row;
        }
        At(Last_Rank_Obj_DailyWeekly, box)?.SetActive(true);
        if (At(Last_Rank_TXT_DailyWeekly, box) is { } rankText) rankText.Content = rank.ToString(CultureInfo.InvariantCulture);
        if (At(names, Rows - 1) is { } ownName) ownName.Content = own.user_fname;
        if (At(scores, Rows - 1) is { } ownScore) ownScore.Content = Score(own.user_score);
        return Rows;
    }

    /// <summary>
    /// Gives null for an index outside the array as well as for an unset element, so arrays of
    /// another length set from outside do not throw.
    /// </summary>
    private static T? At<T>(T?[] items, int i) where T : class => i >= 0 && i < items.Length ? items[i] : null;

    /// <summary>Shows the table buttons for which there is data, and the winners' names.</summary>
    public void Server_BTN_Enable_True()
    {
        var events = Events.data;
        var winners = Winners.data;
        if (Running(events.daily))
        {
            if (winners.daily_winners.Count > 0) At(Server_Data_BTN_Obj, 0)?.SetActive(true);
            At(Server_Winner_Data_BTN_Obj, 0)?.SetActive(true);
            ShowWinner(winners.yesterday_winner, SavedKeys.YesterDay_Winner_Name, YesterDay_Winner_TXT, 0);
            World.Log(" Not NULLLLLLLLLLLLLLLLL");
        }
        if (Running(events.weekly) && winners.weekly_winners.Count > 0) At(Server_Data_BTN_Obj, 1)?.SetActive(true);
        if (events.last_week_winner.Count > 0)
        {
            World.Log(" Not NULLLLLLLLLLLLLLLLL");
            World.Log("Last Week Ranking");
            At(Server_Winner_Data_BTN_Obj, 1)?.SetActive(true);
            ShowWinner(winners.last_week_winner, SavedKeys.LastWeek_Winner_Name, LastWeek_Winner_TXT, 1);
            foreach (var b in Server_Data_BTN_Obj) b?.SetActive(false);
        }
    }

    /// <summary>
    /// Names a winner and offers the claim when the winner is the player. A record or a player without a service
    /// id never matches: nothing gives the player an id yet, and an empty id is no one's.
    /// </summary>
    private void ShowWinner(List<PostData.WinnersData> list, SavedKey<string> cacheKey, Text? label, int claim)
    {
        var store = World.Store;
        if (list.Count > 0)
        {
            var w = list[0];
            store.Set(cacheKey, w.user_fname);
            string me = store.Get(SavedKeys.USER_ID_GET);
            bool mine = w.user_id.Length > 0 && me.Length > 0 && w.user_id == me;
            At(ClaimBT_Obj_DailyWeekly, claim)?.SetActive(mine);
            if (label != null) label.Content = mine ? Lauguage_script.Pick(World, "YOU", "KAMU") : w.user_fname;
            return;
        }
        string cached = store.Get(cacheKey);
        if (label != null) label.Content = cached.Length > 0 ? cached : PlaceholderWinner;
    }

    protected override void Update()
    {
        var store = World.Store;
        bool guest = IsGuest();
        bool rewarded = store.Get(SavedKeys.OneTimeLogin_Reward) != 0;
        if (Login_Reward_TXT != null)
            Login_Reward_TXT.Content = rewarded
                ? guest ? Lauguage_script.Pick(World, "Login", "Masuk") : Lauguage_script.Pick(World, "Logout", "Keluar")
                : Lauguage_script.Pick(World, "Login To Get 500 Coin", "Masuk Untuk Dapat 500 Koin");
        At(Login_Profile_Img, 0)?.SetActive(guest);
        At(Login_Profile_Img, 1)?.SetActive(!guest);
        foreach (var b in Login_Required_BTN_Obj) b?.SetActive(guest);
        if (guest)
        {
            foreach (var b in Last_Rank_Obj_DailyWeekly) b?.SetActive(false);
            foreach (var b in ClaimBT_Obj_DailyWeekly) b?.SetActive(false);
            foreach (var h in Daily_User_Rank_Obj) h?.SetActive(false);
            foreach (var h in Weekly_User_Rank_Obj) h?.SetActive(false);
            return;
        }
        Highlight(Daily_User_Rank_Obj, Daily_PlayerRANK_ID);
        Highlight(Weekly_User_Rank_Obj, Weekly_PlayerRANK_ID);
    }

    private static void Highlight(GameObject?[] rows, int row)
    {
        // Row 0 changes nothing, and a row already lit ends the call early, so the others are
        // switched off only when the highlight moves. Row 11 lights element 10.
        if (row < 1 || row > Rows || At(rows, row - 1) is not { } on || on.ActiveSelf) return;
        foreach (var h in rows) h?.SetActive(false);
        on.SetActive(true);
    }
}
