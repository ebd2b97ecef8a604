/*
 * Builds the tournament canvas in a headless driver, feeds it saved JSON answers and checks which
 * dialogs, rows, names and buttons come up. Most tests go through Screens, which builds the
 * canvas, replaces the ranking's internet check (and its guest check on request) and then hands
 * over the answers, so a click that follows finds the data already received. Two smaller groups
 * call the JSON reader and the countdown's parsing and label functions directly, without a canvas.
 * Clock and culture are set by the tests that depend on them, so results do not vary with the
 * machine's date settings.
 */
using System.Globalization;
using KiteDuel.Game.Home;
using KiteDuel.Game.Scenes;

namespace KiteDuel.Game.Tests.Home;

/// <summary>The tournament screens through the driver, filled from service answers of our own.</summary>
public class TournamentTests
{
    /// <summary>
    /// Reads from the test's output folder, so a fixture must be copied there by the build; a
    /// missing one throws here rather than acting as an empty answer.
    /// </summary>
    private static string Fixture(string name) => File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "home", "fixtures", name));

    /// <summary>The screens with the device online (or not) and, when given, the service's answers received.</summary>
    private static CanvasDriver Screens(string? events = null, string? winners = null, bool online = true, Action<KiteDuel.Engine.Storage.KeyValueStore>? prefs = null, bool loggedIn = false)
    {
        var d = new CanvasDriver(TournamentCanvas.Build, prefs: prefs);
        var ranking = d.World.FindBehaviour<Daily_Weekly_Ranking>()!;
        // Set before any answer arrives or button is pressed, so the machine's real connection has
        // no say in the result.
        ranking.HasInternet = () => online;
        // Only the logged-in case is forced. Otherwise the ranking decides for itself from the
        // stored values, which the guest test below relies on.
        if (loggedIn) ranking.IsGuest = () => false;
        // With neither answer given, Receive is not called at all, which is different from
        // receiving a null. With just one given, the other is passed as null.
        if (events != null || winners != null)
            d.World.Single<CallingScript>()!.Receive(events == null ? null : Fixture(events), winners == null ? null : Fixture(winners));
        // The caller owns the driver and disposes it, hence the using in each test.
        return d;
    }

    [Theory]
    [InlineData("BT_DailyTounament", "Daily_Can")]
    [InlineData("BT_WeeklyTounament", "Weekly_Can")]
    public void With_no_service_answers_either_button_opens_the_try_again_dialog(string button, string table)
    {
        using var d = Screens();
        d.Click(button);
        Assert.True(d.Active("TryAginSomeTime_Can"));
        Assert.False(d.Active(table));
        // The winner boxes stay hidden and the cached names are untouched.
        Assert.False(d.Active("Server_Winner_Daily"));
        Assert.Equal("", d.Text("YesterDay_Winner_TXT"));
    }

    [Fact]
    public void Without_internet_only_the_no_internet_dialog_opens()
    {
        // Both answers are supplied, so the missing connection is the only thing that can keep the
        // table closed.
        using var d = Screens("events_running.json", "winners_top_ten.json", online: false);
        d.Click("BT_DailyTounament");
        Assert.True(d.Active("Tournament_No_Internet_Can"));
        Assert.False(d.Active("Daily_Can"));
        Assert.False(d.Active("TryAginSomeTime_Can"));
        // An empty first row shows that the received answers were not written into the table
        // behind the dialog either.
        Assert.Equal("", d.Text("Daily_PlayerName_TXT_1"));
        d.Click("Tournament_No_Internet_Can_OK_BT");
        Assert.False(d.Active("Tournament_No_Internet_Can"));
    }

    [Fact]
    public void The_top_ten_fill_the_table_and_the_players_row_is_highlighted()
    {
        using var d = Screens("events_running.json", "winners_top_ten.json", loggedIn: true);
        d.Click("BT_DailyTounament");
        Assert.True(d.Active("Daily_Can"));
        string[] names = ["Aarav", "Zoya", "Kabir", "Meera", "Imran", "Sana", "Rohan", "Ayesha", "Vikram", "Nadia"];
        string[] cuts = ["48", "41", "37", "30", "26", "22", "19", "12", "7", "-"]; // no kites cut shows as "-"
        // The arrays count from 0 and the widget names from 1: i = 0 checks Daily_PlayerName_TXT_1
        // for Aarav with 48 cuts.
        for (int i = 0; i < 10; i++)
        {
            Assert.Equal(names[i], d.Text($"Daily_PlayerName_TXT_{i + 1}"));
            Assert.Equal(cuts[i], d.Text($"Daily_CUT_TXT_{i + 1}"));
        }
        // Row 11 is for a player ranked below the top ten. This player is third, so that row stays
        // empty and the rank box stays hidden.
        Assert.Equal("", d.Text("Daily_PlayerName_TXT_11"));
        Assert.False(d.Active("Daily_Last_Rank_Obj"));
        // Checks all eleven highlights, so a second lit row fails as surely as an unlit row 3.
        for (int row = 1; row <= 11; row++) Assert.Equal(row == 3, d.Active($"Daily_User_Rank_{row}"));
    }

    [Fact]
    public void Ranked_fifteenth_the_player_sees_the_top_ten_the_rank_box_and_their_own_row_eleven()
    {
        using var d = Screens("events_running.json", "winners_rank_15.json", loggedIn: true);
        d.Click("BT_DailyTounament");
        Assert.Equal("Aarav", d.Text("Daily_PlayerName_TXT_1"));
        Assert.Equal("Nadia", d.Text("Daily_PlayerName_TXT_10"));
        Assert.True(d.Active("Daily_Last_Rank_Obj"));
        Assert.Equal("15", d.Text("Daily_Last_Rank_TXT"));
        Assert.Equal("Tanvir", d.Text("Daily_PlayerName_TXT_11"));
        Assert.Equal("-", d.Text("Daily_CUT_TXT_11"));
        // This field holds the table row to highlight, not the rank: a player ranked 15 is stored
        // as 11.
        Assert.Equal(11, d.Get<int>("Daily_Weekly_Ranking", "Daily_PlayerRANK_ID"));
        for (int row = 1; row <= 11; row++) Assert.Equal(row == 11, d.Active($"Daily_User_Rank_{row}"));

        // The weekly table of the same answer: fourth, so no box, row 4 lit.
        d.Click("Daily_Close_BT");
        d.Click("BT_WeeklyTounament");
        Assert.True(d.Active("Weekly_Can"));
        Assert.False(d.Active("Weekly_Last_Rank_Obj"));
        Assert.True(d.Active("Weekly_User_Rank_4"));
    }

    [Fact]
    public void A_stopped_event_leaves_the_table_as_it_was()
    {
        // The winners are the same as in the top ten test; only the events answer differs, so the
        // empty table comes from the stopped event.
        using var d = Screens("events_stopped.json", "winners_top_ten.json");
        d.Click("BT_DailyTounament");
        Assert.True(d.Active("Daily_Can")); // there are winners to show...
        Assert.Equal("", d.Text("Daily_PlayerName_TXT_1")); // ...but a stopped event fills nothing
        Assert.Equal(0, d.Get<int>("Daily_Weekly_Ranking", "Daily_PlayerRANK_ID"));
    }

    /// <summary>
    /// A winner whose id matches the stored player id is shown as YOU (language 0) or KAMU
    /// (language 1) and may claim. With p-2002 stored, the same answer shows the winner's name,
    /// Tanvir, and no claim button.
    /// </summary>
    [Theory]
    [InlineData("winners_rank_15.json", "p-1001", 0, "YOU", true)]
    [InlineData("winners_rank_15.json", "p-1001", 1, "KAMU", true)]
    [InlineData("winners_rank_15.json", "p-2002", 0, "Tanvir", false)]
    [InlineData("winners_top_ten.json", "", 0, "Zoya", false)]
    [InlineData("winners_members_missing.json", "", 0, "Nobody-Id", false)] // an empty id is no one's, not the player's
    public void Yesterdays_winner_is_named_and_only_the_player_may_claim(string winners, string playerId, int language, string shown, bool claim)
    {
        using var d = Screens("events_running.json", winners, prefs: s =>
        {
            s.SetString("USER_ID_GET", playerId);
            s.SetInt("SELECTED_LAUNGUAGE", language);
        });
        d.Ok(new { cmd = "invoke", type = "Daily_Weekly_Ranking", method = "Server_BTN_Enable_True" });
        Assert.Equal(shown, d.Text("YesterDay_Winner_TXT"));
        Assert.Equal(claim, d.Active("ClaimBT_Daily"));
        Assert.True(d.Active("Server_Winner_Daily"));
        // The winner's name must also reach the store, even when the screen says YOU, since it is
        // the fallback when a later answer has no winner.
        Assert.NotEqual("", d.Ok(new { cmd = "pref", get = "YesterDay_Winner_Name" })["value"]!.GetValue<string>());
    }

    [Theory]
    [InlineData("Kabir", "Kabir")]
    [InlineData("", Daily_Weekly_Ranking.PlaceholderWinner)]
    public void Without_a_winner_in_the_answer_the_cached_name_or_a_placeholder_shows(string cached, string shown)
    {
        // An events file is passed as the winners answer on purpose: it yields no last-week
        // winner, so the label has to fall back to the cached name, or to the placeholder when
        // that is empty.
        using var d = Screens("events_running.json", "events_stopped.json", prefs: s => s.SetString("LastWeek_Winner_Name", cached));
        d.Ok(new { cmd = "invoke", type = "Daily_Weekly_Ranking", method = "Server_BTN_Enable_True" });
        Assert.Equal(shown, d.Text("LastWeek_Winner_TXT"));
        Assert.True(d.Active("Server_Winner_Weekly"));
        // Last week's result hides both table buttons.
        Assert.False(d.Active("Server_Data_BTN_Daily"));
        Assert.False(d.Active("Server_Data_BTN_Weekly"));
    }

    [Fact]
    public void Missing_null_and_text_members_read_as_empty_or_numbers()
    {
        var w = PostData.Read<PostData.GetWinnerTest>(Fixture("winners_members_missing.json"));
        Assert.Equal("", w.message);
        // The null entry keeps its place in the list, so later entries do not move up and index 3
        // still fills table row 4.
        Assert.Equal(4, w.data.daily_winners.Count);
        Assert.Equal((14, 1), (w.data.daily_winners[0].user_score, w.data.daily_winners[0].user_rank));
        Assert.Equal(("", ""), (w.data.daily_winners[1].user_id, w.data.daily_winners[1].user_fname));
        Assert.Equal("", w.data.daily_winners[2].user_fname); // a null entry is an empty record
        Assert.Equal(7, w.data.daily_winners[3].id);
        Assert.Empty(w.data.weekly_winners);
        Assert.Empty(w.data.last_week_winner);
        // A missing object reads as an empty record, not null, so callers can reach its members
        // without a check.
        Assert.Equal(0, w.data.user_daily_rank.user_rank);

        var log = new List<string>();
        // The JSON is cut off in the middle. Read does not throw; it returns an empty result and
        // reports the failure once through the callback.
        var broken = PostData.Read<PostData.EventDataTest>("{\"data\": {\"daily\": [", log.Add);
        Assert.Empty(broken.data.daily);
        Assert.Single(log);
        Assert.Equal(["a", "b"], PostData.JsonHelperTest.FromJson<string>("{\"array\": [\"a\", \"b\"]}"));
    }

    [Fact]
    public void Missing_members_fill_rows_with_empty_names_and_dashes()
    {
        // Uses the same fixture as the reader test above, so list index 1 there is row 2 here: no
        // name, but 9 cuts.
        using var d = Screens("events_running.json", "winners_members_missing.json");
        d.Click("BT_DailyTounament");
        Assert.Equal(("Ishaan", "14"), (d.Text("Daily_PlayerName_TXT_1"), d.Text("Daily_CUT_TXT_1")));
        Assert.Equal(("", "9"), (d.Text("Daily_PlayerName_TXT_2"), d.Text("Daily_CUT_TXT_2")));
        Assert.Equal(("", "-"), (d.Text("Daily_PlayerName_TXT_4"), d.Text("Daily_CUT_TXT_4")));
        d.Click("Daily_Close_BT");
        d.Click("BT_WeeklyTounament");
        // This answer has daily winners but an empty weekly list, so the choice between table and
        // dialog is made for each table separately.
        Assert.True(d.Active("TryAginSomeTime_Can"));
    }

    /// <summary>
    /// The stored reward value picks the caption: 0 still offers the 500 coins, 100 shows the plain
    /// Login. The user name makes no difference between these cases.
    /// </summary>
    [Theory]
    [InlineData("GUEST", 0, "Login To Get 500 Coin")]
    [InlineData("GUEST", 100, "Login")]
    [InlineData("", 100, "Login")]                  // no server name at all: still a guest, with the button
    [InlineData("", 0, "Login To Get 500 Coin")]
    public void Every_player_not_logged_in_is_a_guest_with_the_login_button(string user, int reward, string caption)
    {
        using var d = Screens(prefs: s =>
        {
            s.SetString("User_Name", user);
            s.SetInt("OneTimeLogin_Reward", reward);
        });
        d.Run(0.05);
        Assert.Equal(caption, d.Text("Login_Reward_TXT"));
        Assert.True(d.Active("Login_Guest_Img"));
        Assert.False(d.Active("Login_Player_Img"));
        Assert.True(d.Active("Login_Required_BTN"));
        d.Click("Login_Required_BTN");
        Assert.True(d.Active("Login_Can"));
    }

    [Fact]
    public void The_start_moment_reads_day_first_whatever_the_machines_date_order()
    {
        // InvariantCulture is read-only, so its date pattern can only be changed on a clone.
        var monthFirst = (CultureInfo)CultureInfo.InvariantCulture.Clone();
        monthFirst.DateTimeFormat.ShortDatePattern = "MM/dd/yyyy";
        var dayFirst = (CultureInfo)CultureInfo.InvariantCulture.Clone();
        dayFirst.DateTimeFormat.ShortDatePattern = "dd/MM/yyyy";
        // Read by the machine's conventions the text is January on one machine and July on another...
        Assert.NotEqual(DateTime.Parse(Event_Timer.StartMoment, monthFirst), DateTime.Parse(Event_Timer.StartMoment, dayFirst));
        // Restored in the finally block even if an assertion fails, so code that runs afterwards
        // does not inherit a test culture.
        var saved = CultureInfo.CurrentCulture;
        try
        {
            foreach (var culture in new[] { monthFirst, dayFirst })
            {
                CultureInfo.CurrentCulture = culture;
                // ...the countdown reads it the same everywhere: 1 July 2019.
                Assert.Equal(new DateTime(2019, 7, 1, 0, 0, 1), Event_Timer.ParseMoment(Event_Timer.StartMoment));
            }
        }
        finally { CultureInfo.CurrentCulture = saved; }
    }

    /// <summary>
    /// 5 * 3600 + 3 * 60 + 2 seconds gives 05:03:02. From a day up only whole days count: 3 * 86400
    /// + 7200 is three days and two hours, and shows as 3 DAYS.
    /// </summary>
    [Theory]
    [InlineData(5 * 3600 + 3 * 60 + 2, false, "NEXT ROUND IN 05:03:02")]
    [InlineData(5 * 3600 + 3 * 60 + 2, true, "RONDE BERIKUTNYA DALAM 05:03:02")]
    [InlineData(3 * 86400 + 7200, false, "NEXT ROUND IN 3 DAYS")]
    [InlineData(3 * 86400, true, "RONDE BERIKUTNYA DALAM 3 HARI")]
    public void The_countdown_label_shows_hours_under_a_day_and_days_beyond(int seconds, bool indonesian, string label) =>
        Assert.Equal(label, Event_Timer.Label(TimeSpan.FromSeconds(seconds), indonesian));

    /// <summary>Before the first round it counts to it; after, to the next day's round at the same time: it never sticks at zero.</summary>
    [Theory]
    [InlineData("2019-06-30 21:30:00", "NEXT ROUND IN 02:30:01")]
    [InlineData("2019-07-01 00:00:02", "NEXT ROUND IN 23:59:59")]
    [InlineData("2027-01-04 10:00:00", "NEXT ROUND IN 14:00:01")]
    public void The_countdown_on_the_hub_counts_to_the_next_round_from_now(string now, string label)
    {
        // Rounds start one second past midnight, first on 1 July 2019. At 21:30:00 the evening
        // before, 02:30:01 remains; at 00:00:02 on the day the round is a second old, so the
        // target is the next day's and 23:59:59 remains.
        using var d = Screens();
        var at = DateTime.Parse(now, CultureInfo.InvariantCulture);
        d.World.FindBehaviour<Event_Timer>()!.Now = () => at;
        // The label is refreshed as time runs in the world, so a short run is needed after each
        // change of Now before reading it.
        d.Run(0.05);
        Assert.Equal(label, d.Text("Event_Timer_TXT"));
        // Five seconds later the first case should read 02:29:56; an unchanged label would mean
        // the countdown is stuck.
        d.World.FindBehaviour<Event_Timer>()!.Now = () => at.AddSeconds(5);
        d.Run(0.05);
        Assert.NotEqual(label, d.Text("Event_Timer_TXT"));
    }
}
