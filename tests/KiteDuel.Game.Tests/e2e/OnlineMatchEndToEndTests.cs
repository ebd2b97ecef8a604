using System.Numerics;

namespace KiteDuel.Game.Tests.EndToEnd;

/// <summary>Two real game processes and a real room service play the online match itself.</summary>
public partial class OnlineEndToEndTests
{
    /// <summary>Both press online, meet, count down and stand in the match, the master first.</summary>
    private static (GameProcess Master, GameProcess Other) IntoTheMatch(RoomServer server, int seed, bool otherInAWindow = false)
    {
        var asha = Player(server.Address, seed, "Asha");
        var bilal = otherInAWindow ? Player(seed + 1, "Bilal", ["--server", server.Address.ToString()], headless: false) : Player(server.Address, seed + 1, "Bilal");
        asha.Ok(new { cmd = "invoke", type = "HomeScreen", method = "BT_M_Mode_Online" });
        Until(() => asha.Ok(new { cmd = "get", type = "MatchNetworkManager", field = "Is_Room_Found" })["value"]!.GetValue<bool>(), "a room", asha);
        bilal.Ok(new { cmd = "invoke", type = "HomeScreen", method = "BT_M_Mode_Online" });
        Told(() => Until(() => asha.Scene == Match && bilal.Scene == Match, "both in the match", asha, bilal), asha, bilal);
        Until(() => Found(asha, "Online_Player_2") && Found(bilal, "Online_Player_1"), "each sees the other's rig", asha, bilal);
        foreach (var g in new[] { asha, bilal }) g.Key("Enter"); // the first visit's how-to panel: GOT IT has the focus
        return (asha, bilal);
    }

    /// <summary>A wait that, timing out, says where each game was and what it last logged.</summary>
    private static void Told(Action wait, GameProcess master, GameProcess other)
    {
        try { wait(); }
        catch (TimeoutException e)
        {
            throw new TimeoutException($"{e.Message}: {master.Scene} / {other.Scene}\n--- master\n{Tail(master.Log)}\n--- other\n{Tail(other.Log)}");
        }
    }

    private static string Tail(string log) => string.Join("\n", log.Split('\n').TakeLast(25));

    /// <summary>Shortens the match on both to end three seconds from now, and runs both until it has.</summary>
    private static void EndSoon(GameProcess master, GameProcess other)
    {
        double length = Clock<double>(master, "Countdown") - Clock<double>(master, "Remaining") + 3;
        foreach (var g in new[] { master, other }) g.Ok(new { cmd = "set", type = "CountdownTimer", field = "Countdown", value = length });
        Until(() => Clock<bool>(master, "gameIsOver") && Clock<bool>(other, "gameIsOver"), "both matches end", master, other);
    }

    private static T Clock<T>(GameProcess g, string field) =>
        g.Ok(new { cmd = "get", type = "CountdownTimer", field })["value"]!.GetValue<T>();

    private const string Match = "PlayArea_IND_Online";

    /// <summary>Which time of day, cloud vault and pennant set a game shows.</summary>
    private static string Scenery(GameProcess g) => string.Join(",",
        new[] { "TimeOfDay_Noon", "TimeOfDay_Morning", "TimeOfDay_GoldenHour", "Clouds", "Clouds_Busy", "Clouds_High", "Festival_0", "Festival_1", "Festival_2" }
            .Where(o => Active(g, o)));

    private static bool Active(GameProcess g, string obj) => g.Ok(new { cmd = "active", @object = obj })["active"]!.GetValue<bool>();

    private static bool Found(GameProcess g, string obj) => g.Send(new { cmd = "find", @object = obj })["ok"]!.GetValue<bool>();

    [Fact]
    public void Both_fly_their_own_kite_and_see_the_other_kite_follow_it()
    {
        using var server = new RoomServer();
        var (asha, bilal) = IntoTheMatch(server, 11);
        using var _a = asha;
        using var _b = bilal;

        // Both screens show the scenery the room agreed on: the time of day, the clouds and the festival pennants.
        Assert.Equal(Scenery(asha), Scenery(bilal));

        // Each lets string out from its own roof; the kites climb away from where they started.
        var ashaStart = asha.Position("Kite");
        var bilalStart = bilal.Position("Kite");
        for (int i = 0; i < 12; i++) { asha.Key("Up"); bilal.Key("Up"); }
        Until(() => Vector3.Distance(asha.Position("Kite"), ashaStart) > 3 && Vector3.Distance(bilal.Position("Kite"), bilalStart) > 3,
            "both kites in flight", asha, bilal);

        // The copy on the other screen follows the owner's kite (within the stream's delay).
        Until(() => Vector3.Distance(bilal.Position("Online_Kite_1"), asha.Position("Kite")) < 1.5f
                    && Vector3.Distance(asha.Position("Online_Kite_2"), bilal.Position("Kite")) < 1.5f, "each copy follows its kite", asha, bilal);
        // Each stands on its own roof, both roofs as high, and each sees the other where the other stands.
        Assert.NotEqual(asha.Position("Online_Player_1"), bilal.Position("Online_Player_2"));
        Assert.Equal(asha.Position("Online_Player_1").Y, bilal.Position("Online_Player_2").Y, 3);
        Assert.True(Vector3.Distance(asha.Position("Online_Player_2"), bilal.Position("Online_Player_2")) < 0.01f);
        Assert.True(Vector3.Distance(bilal.Position("Online_Player_1"), asha.Position("Online_Player_1")) < 0.01f);

        // Asha's game is put aside: Bilal is told to wait; it comes back and the notice goes.
        asha.Ok(new { cmd = "invoke", type = "OnlinePauseRelay", method = "Relay", args = new object[] { true } });
        Until(() => bilal.Ok(new { cmd = "active", @object = "waitBg" })["active"]!.GetValue<bool>(), "Bilal is told to wait", asha, bilal);
        Assert.False(asha.Ok(new { cmd = "active", @object = "waitBg" })["active"]!.GetValue<bool>());
        asha.Ok(new { cmd = "invoke", type = "OnlinePauseRelay", method = "Relay", args = new object[] { false } });
        Until(() => !bilal.Ok(new { cmd = "active", @object = "waitBg" })["active"]!.GetValue<bool>(), "the wait ends", asha, bilal);

        // Asha sends an emoji: it shows on her row on both screens, and nowhere else.
        asha.Ok(new { cmd = "click", @object = "BT_Chat" });
        asha.Ok(new { cmd = "click", @object = "BT_Emoji_3" });
        Assert.True(Active(asha, "Score_Row_1_Emoji"));
        Assert.False(Active(asha, "Emoji_Dialog_Obj"));
        Until(() => Active(bilal, "Score_Row_1_Emoji"), "Bilal sees Asha's emoji", asha, bilal);
        Assert.False(Active(bilal, "Score_Row_2_Emoji"));
        Assert.False(Active(asha, "Score_Row_2_Emoji"));
        Assert.Contains("Emoji Number : 3", bilal.Log);

        // Bilal restarts from the pause menu: Asha is asked first; her no leaves both in this match.
        bilal.Ok(new { cmd = "invoke", type = "Playarea", method = "BT_Pause" });
        bilal.Ok(new { cmd = "click", @object = "BT_Restart_Pause" });
        Assert.True(Active(bilal, "Online_PlayAgain_Waiting"));
        Until(() => Active(asha, "Online_PlayAgain_Request"), "Asha is asked", asha, bilal);
        Assert.Equal("BILAL", asha.Text("Online_PlayAgain_Requester"));
        asha.Ok(new { cmd = "click", @object = "BT_PlayAgain_No" });
        Until(() => Active(bilal, "Online_PlayAgain_Denied"), "Bilal is told no", asha, bilal);
        Assert.Equal("ASHA", bilal.Text("Online_PlayAgain_Denied_Name"));
        Assert.Equal(Match, bilal.Scene);
        Assert.False(Clock<bool>(bilal, "gameIsOver"));

        // The shared clock: both know the master's start; shortened to end three seconds from now on both.
        Until(() => Clock<bool>(asha, "isTimeAssign") && Clock<bool>(bilal, "isTimeAssign"), "both clocks started", asha, bilal);
        Assert.Matches(@"^ \d\d:\d\d$", asha.Text("Match_Timer_TXT"));
        EndSoon(asha, bilal);
        Assert.InRange(Math.Abs(Clock<double>(asha, "EndedAt") - Clock<double>(bilal, "EndedAt")), 0, 0.2);
        Assert.Equal(0, asha.Quit());
        Assert.Equal(0, bilal.Quit());
    }

    [Fact]
    public void A_duel_decided_by_taps_on_both_sides_gives_both_the_same_score()
    {
        using var server = new RoomServer();
        var (asha, bilal) = IntoTheMatch(server, 21);
        using var _a = asha;
        using var _b = bilal;
        bilal.Ok(new { cmd = "pref", set = "SELECTED_LAUNGUAGE", @int = 1 }); // Bilal plays in Indonesian
        for (int i = 0; i < 6; i++) { asha.Key("Up"); bilal.Key("Up"); }
        Until(() => Vector3.Distance(asha.Position("Online_Kite_2"), bilal.Position("Kite")) < 1.5f, "the other kite is seen in flight", asha, bilal);

        // Asha's string is laid across the middle of Bilal's string as her screen shows it.
        Assert.True(CrossOnlineStrings(asha, 2), "the strings never crossed");
        Until(() => bilal.Static("FlyingKite.KitePatch") == 1, "the crossing reaches Bilal", bilal);

        // Just before the decision Bilal taps fast, Asha once; the counters travel to Asha, who decides.
        asha.Run(1.55);
        for (int i = 0; i < 14; i++) bilal.Key("Up");
        asha.Key("Up");
        Told(() => Until(() => asha.Ok(new { cmd = "get", @object = "Online_Kite_2", field = "onDhil" })["value"]!.GetValue<float>() > 25,
            "Bilal's taps reach Asha", asha, bilal), asha, bilal);
        asha.Run(0.6);

        // Asha decided; both banners give the outcome and both speeds of that moment, each from its own side.
        (string Words, string Speeds)? ashaBanner = null, bilalBanner = null;
        Told(() => Until(() => (ashaBanner ??= Banner(asha)) != null & (bilalBanner ??= Banner(bilal)) != null, "both banners", asha, bilal), asha, bilal);
        var speeds = System.Text.RegularExpressions.Regex.Match(ashaBanner!.Value.Speeds, @"^you (\d+\.\d), rival (\d+\.\d)$");
        Assert.True(speeds.Success, ashaBanner.Value.Speeds);
        string ashaTap = speeds.Groups[1].Value, bilalTap = speeds.Groups[2].Value;
        Assert.True(float.Parse(ashaTap, System.Globalization.CultureInfo.InvariantCulture) < float.Parse(bilalTap, System.Globalization.CultureInfo.InvariantCulture));
        Assert.Equal(("YOUR KITE WAS CUT!", $"you {ashaTap}, rival {bilalTap}"), ashaBanner.Value);
        Assert.Equal(("LAYANG TERPOTONG!", $"kamu {bilalTap}, lawan {ashaTap}"), bilalBanner!.Value);

        Until(() => TextOrNull(asha, "Score_Row_2_TXT") == "Bilal : 1" && TextOrNull(bilal, "Score_Row_2_TXT") == "Bilal : 1",
            "both show Bilal's cut", asha, bilal);
        Assert.Equal("Asha : 0", asha.Text("Score_Row_1_TXT"));
        Assert.Equal("Asha : 0", bilal.Text("Score_Row_1_TXT"));

        // The end: each board shows its own player on the left; one result is kept, however often it is drawn.
        EndSoon(asha, bilal);
        foreach (var (g, me, them, status, result, duel) in new[]
                 {
                     (asha, "Asha", "Bilal", "Loser", 2, $"You lost the duel: you {ashaTap}, rival {bilalTap}"),
                     (bilal, "Bilal", "Asha", "Pemenang", 1, $"Duel terakhirmu: kamu {bilalTap}, lawan {ashaTap}"),
                 })
        {
            Assert.True(g.Ok(new { cmd = "active", @object = "Online_Scoreboard_Can" })["active"]!.GetValue<bool>());
            Assert.Equal(me, g.Text("Player1_Name"));
            Assert.Equal(them, g.Text("Player2_Name"));
            Assert.Equal(status, g.Text("Player1_Status"));
            Assert.Equal(duel, g.Text("Online_Duel_TXT"));
            g.Ok(new { cmd = "invoke", type = "OnlineEndScoreboard", method = "ShowEndScoreBoard" });
            Assert.Equal(result, g.Ok(new { cmd = "pref", get = "MATCH_RESULT_1" })["value"]!.GetValue<int>());
            Assert.Equal(0, g.Ok(new { cmd = "pref", get = "MATCH_RESULT_2" })["value"]!.GetValue<int>());
        }

        // Asha asks to play again, Bilal sees her name as the room knows it and says yes: a second match starts.
        asha.Ok(new { cmd = "click", @object = "BT_Online_PlayAgain" });
        Assert.True(asha.Ok(new { cmd = "active", @object = "Online_PlayAgain_Waiting" })["active"]!.GetValue<bool>());
        Until(() => bilal.Ok(new { cmd = "active", @object = "Online_PlayAgain_Request" })["active"]!.GetValue<bool>(), "Bilal is asked", asha, bilal);
        Assert.Equal("ASHA", bilal.Text("Online_PlayAgain_Requester"));
        bilal.Ok(new { cmd = "click", @object = "BT_PlayAgain_Yes" });
        Told(() => Until(() => asha.Scene == Match && bilal.Scene == Match && !Clock<bool>(asha, "gameIsOver") && !Clock<bool>(bilal, "gameIsOver")
                    && Found(asha, "Online_Player_2") && Found(bilal, "Online_Player_1"),
            "both in the second match", asha, bilal), asha, bilal);
        foreach (var g in new[] { asha, bilal }) g.Key("Enter");
        Until(() => Clock<bool>(asha, "isTimeAssign") && Clock<bool>(bilal, "isTimeAssign") && TextOrNull(asha, "Score_Row_2_TXT") == "Bilal : 0",
            "the second match's clock and scores", asha, bilal);
        Assert.False(asha.Ok(new { cmd = "active", @object = "Online_Scoreboard_Can" })["active"]!.GetValue<bool>());
        Assert.Equal(0, asha.Quit());
        Assert.Equal(0, bilal.Quit());
    }

    [Fact]
    public void Both_pressing_play_again_at_once_is_an_agreement_and_the_rematch_starts()
    {
        using var server = new RoomServer();
        var (asha, bilal) = IntoTheMatch(server, 61);
        using var _a = asha;
        using var _b = bilal;
        EndSoon(asha, bilal);
        // Both press before either hears the other.
        foreach (var g in new[] { asha, bilal }) Click(g, "BT_Online_PlayAgain");
        Told(() => Until(() => asha.Scene == Match && bilal.Scene == Match && !Clock<bool>(asha, "gameIsOver") && !Clock<bool>(bilal, "gameIsOver"),
            "both in the second match", asha, bilal), asha, bilal);
        foreach (var g in new[] { asha, bilal }) Assert.False(Active(g, "Online_PlayAgain_Denied"));
        Assert.Equal(0, asha.Quit());
        Assert.Equal(0, bilal.Quit());
    }

    [Fact]
    public void A_player_who_quits_mid_match_is_seen_leaving_and_the_match_is_decided_without_him()
    {
        using var server = new RoomServer();
        var (asha, bilal) = IntoTheMatch(server, 31);
        using var _a = asha;
        using var _b = bilal;
        Assert.Equal(0, bilal.Quit());
        Until(() => (TextOrNull(asha, "Leaving_TXT") ?? "").StartsWith("Other Player is Disconnected \n Leaving room in ", StringComparison.Ordinal),
            "the notice", asha);
        Assert.True(asha.Ok(new { cmd = "active", @object = "LeavingBg" })["active"]!.GetValue<bool>());
        asha.Run(4.2);
        Assert.False(asha.Ok(new { cmd = "active", @object = "LeavingBg" })["active"]!.GetValue<bool>());
        Assert.True(asha.Ok(new { cmd = "active", @object = "Online_Scoreboard_Can" })["active"]!.GetValue<bool>());
        Assert.Equal("Bilal", asha.Text("Player2_Name"));
        Assert.Equal(MatchResultWon, asha.Ok(new { cmd = "pref", get = "MATCH_RESULT_1" })["value"]!.GetValue<int>()); // 0 : 0 counts as won
        Assert.Equal(0, asha.Quit());
    }

    private const int MatchResultWon = 1;

    [Fact]
    public void When_the_room_service_stops_mid_match_both_keep_a_result_see_the_no_internet_panel_and_go_home_from_the_board_once_it_is_back()
    {
        using var server = new RoomServer();
        int port = server.Port;
        var (asha, bilal) = IntoTheMatch(server, 41);
        using var _a = asha;
        using var _b = bilal;
        server.Dispose();

        // Once a game knows the service is gone, the watch (asking once a second) has the panel up within two
        // seconds of play; the player sees it over the match, never a frozen screen.
        Until(() => !Reachable(asha) && !Reachable(bilal), "both notice the loss", asha, bilal);
        foreach (var g in new[] { asha, bilal }) g.Run(2.0);
        foreach (var g in new[] { asha, bilal })
        {
            Assert.True(g.Ok(new { cmd = "active", @object = "Online_No_Internet_Can" })["active"]!.GetValue<bool>());
            Assert.Equal(Match, g.Scene);
        }

        // The room went with the connection: the match ended as it stood, each keeping a result. The service comes
        // back at the same address: the panel goes, the board stays, HOME leads home, and online play goes on from
        // there without starting the game again.
        foreach (var g in new[] { asha, bilal }) Assert.Equal(MatchResultWon, g.Ok(new { cmd = "pref", get = "MATCH_RESULT_1" })["value"]!.GetValue<int>());
        using var again = new RoomServer(port);
        Told(() => Until(() => !Active(asha, "Online_No_Internet_Can") && !Active(bilal, "Online_No_Internet_Can")
                               && Active(asha, "Online_Scoreboard_Can") && Active(bilal, "Online_Scoreboard_Can"), "both boards, the service back", asha, bilal), asha, bilal);
        foreach (var g in new[] { asha, bilal }) Click(g, "BT_Online_Home");
        Told(() => Until(() => asha.Scene == "HomeScreen" && bilal.Scene == "HomeScreen", "both back home", asha, bilal), asha, bilal);
        asha.SkipSponsor();
        asha.Ok(new { cmd = "invoke", type = "HomeScreen", method = "BT_M_Mode_Online" });
        Told(() => Until(() => asha.Ok(new { cmd = "get", type = "MatchNetworkManager", field = "Is_Room_Found" })["value"]!.GetValue<bool>(),
            "a room on the service that came back", asha), asha, bilal);
        Assert.Equal(0, asha.Quit());
        Assert.Equal(0, bilal.Quit());
    }

    /// <summary>The cut banner's words and duel speeds while it shows a decided duel, else null.</summary>
    private static (string Words, string Speeds)? Banner(GameProcess g) =>
        Active(g, "Cut_Banner") && g.Text("Cut_Banner_Duel_TXT") is { Length: > 0 } speeds ? (g.Text("Cut_Banner_TXT"), speeds) : null;

    private static bool Reachable(GameProcess g) =>
        g.Ok(new { cmd = "get", type = "RoomServicePump", field = "Reachable" })["value"]!.GetValue<bool>();

    /// <summary>Puts the local kite so that its string runs through the middle of the other rig's string; true once they cross.</summary>
    private static bool CrossOnlineStrings(GameProcess g, int other)
    {
        for (int attempt = 0; attempt < 5; attempt++)
        {
            var hand = g.Position("LinePoint1");
            var middle = (g.Position("Online_LinePoint1_" + other) + g.Position("Online_LinePoint2_" + other)) / 2;
            var through = hand + 2 * (middle - hand);
            g.Ok(new { cmd = "place", @object = "Kite", position = new[] { through.X, through.Y, through.Z } });
            for (int f = 0; f < 10; f++)
            {
                if (g.Static("FlyingKite.KitePatch") == 1) return true;
                g.Ok(new { cmd = "frames", n = 1 });
            }
        }
        return false;
    }
}
