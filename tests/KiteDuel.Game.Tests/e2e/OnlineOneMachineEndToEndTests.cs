namespace KiteDuel.Game.Tests.EndToEnd;

/// <summary>Online play for a player alone at one machine: the first press of ONLINE, and two windows side by side.</summary>
public partial class OnlineEndToEndTests
{
    /// <summary>
    /// A guest who closed the name card without a name presses ONLINE: the name card opens there, with the focus
    /// in its box; the typed name and Enter start the search for an opponent in the lobby.
    /// </summary>
    [Fact]
    public void A_guest_without_a_name_pressing_online_is_asked_for_the_name_and_the_search_goes_on()
    {
        using var g = GameProcess.Start(extra: ["--server", $"ws://127.0.0.1:{RoomServer.FreePort()}/ws"]);
        g.Until("HomeScreen");
        g.Run(0.3);
        g.Key("Enter"); // PLAY AS GUEST
        g.Key("Escape"); // the name card, closed with no name
        g.Run(0.2);
        Assert.False(KeyboardPlay.Active(g, "Login_EnterName_Can"));
        g.Ok(new { cmd = "click", @object = "BT_HomeScreen_Play" });
        g.Run(0.2);
        g.Ok(new { cmd = "click", @object = "BT_M_Mode_Online" });
        g.Run(0.2);
        Assert.True(KeyboardPlay.Active(g, "Login_EnterName_Can"), "ONLINE without a name asks for one");
        var focus = g.Ok(new { cmd = "focus" });
        Assert.Equal(("Login_EnterName_Can", "PlayerNameInput"), (focus["scope"]?.GetValue<string>(), focus["focus"]?.GetValue<string>()));
        g.Ok(new { cmd = "invoke", @object = "PlayerNameInput", method = "TypeText", args = new object[] { "Asha" } });
        g.Key("Enter");
        g.Run(0.5);
        Assert.False(KeyboardPlay.Active(g, "Login_EnterName_Can"));
        Assert.Equal("Asha", g.Ok(new { cmd = "pref", get = "MAIN_Player_NAME" })["value"]!.GetValue<string>());
        Assert.Equal(1, g.Ok(new { cmd = "pref", get = "ONLINE_MODE" })["value"]!.GetValue<int>());
        Assert.True(KeyboardPlay.Active(g, "PlayerList_Panel"), "the lobby opens and the search starts");
        Assert.Equal(0, g.Quit());
    }

    /// <summary>
    /// Two windows on one machine: clicking into Bilal's window takes the keyboard from Asha's. Asha's match is
    /// not paused and Bilal is not told to wait; both clocks run down together. Asha's window minimised is
    /// away: Bilal is told to wait, and the clock he sees keeps running as the shared one does.
    /// </summary>
    [Fact]
    public void An_online_match_runs_on_in_a_window_that_lost_the_focus_and_the_clock_shown_is_the_one_that_runs()
    {
        using var server = new RoomServer();
        var (asha, bilal) = IntoTheMatch(server, 21);
        using var _a = asha;
        using var _b = bilal;
        Until(() => Clock<bool>(asha, "isTimerRunning") && Clock<bool>(bilal, "isTimerRunning"), "both clocks run", asha, bilal);

        asha.Ok(new { cmd = "window", focused = false });
        double before = Clock<double>(asha, "Remaining");
        string label = asha.Text("Match_Timer_TXT");
        var wait = System.Diagnostics.Stopwatch.StartNew();
        Until(() => wait.Elapsed > TimeSpan.FromSeconds(2.5), "two seconds and more of play", asha, bilal);
        Assert.False(Active(asha, "Pause_Can"), "focus loss paused the online match");
        Assert.False(Active(bilal, "waitBg"), "the other player was told to wait for a window still on screen");
        Assert.True(Clock<double>(asha, "Remaining") < before - 1, "Asha's match clock stopped");
        Assert.NotEqual(label, asha.Text("Match_Timer_TXT"));
        Assert.Equal(Clock<double>(asha, "Remaining"), Clock<double>(bilal, "Remaining"), 0);

        asha.Ok(new { cmd = "window", minimized = true });
        Until(() => Active(bilal, "waitBg"), "Bilal is told to wait", asha, bilal);
        string seen = bilal.Text("Match_Timer_TXT");
        wait.Restart();
        Until(() => wait.Elapsed > TimeSpan.FromSeconds(1.5), "a while away", asha, bilal);
        Assert.NotEqual(seen, bilal.Text("Match_Timer_TXT")); // the clock shown runs, as the match does
        asha.Ok(new { cmd = "window", focused = (bool?)null, minimized = (bool?)null });
        Until(() => !Active(bilal, "waitBg"), "the wait ends", asha, bilal);
    }
}
