namespace KiteDuel.Game.Tests.EndToEnd;

/// <summary>
/// The default setup with several windows: the game's own service keeps one home for its data, and when the window
/// hosting it ends another running window takes it over, with nothing lost.
/// </summary>
public partial class OnlineEndToEndTests
{
    /// <summary>A game on the default setup (no server named), its service on <paramref name="port"/> with its data in <paramref name="serviceData"/>.</summary>
    private static GameProcess DefaultPlayer(int port, string serviceData, int seed, string name, string? dataDir = null)
    {
        var game = GameProcess.StartDefaultSetup(port, serviceData, seed, dataDir);
        game.Until("HomeScreen");
        game.Ok(new { cmd = "pref", set = "MAIN_Player_NAME", @string = name });
        game.Ok(new { cmd = "pref", set = "IND_PAK_MODE_SELECT", @int = seed % 2 + 1 });
        game.Run(2.5);
        game.SkipSponsor();
        return game;
    }

    private static void PressOnline(GameProcess g) => g.Ok(new { cmd = "invoke", type = "HomeScreen", method = "BT_M_Mode_Online" });

    [Fact]
    public void When_the_window_hosting_the_service_is_killed_mid_match_another_takes_over_and_nothing_is_lost()
    {
        int port = GameProcess.FreePort();
        string serviceData = Path.Combine(Path.GetTempPath(), "kiteduel-e2e-service-" + Guid.NewGuid().ToString("N"));
        string asha = "Asha" + Random.Shared.Next(1000, 9999), bilal = "Bilal" + Random.Shared.Next(1000, 9999);
        var a = DefaultPlayer(port, serviceData, 91, "Asha");
        var b = DefaultPlayer(port, serviceData, 92, "Bilal");
        GameProcess? c = null, again = null;
        try
        {
            // Asha goes online first: the service starts in her window, and Bilal's window finds it.
            PressOnline(a);
            Until(() => RoomFound(a), "Asha's window hosts the service", a);
            Assert.Contains("room service started in the game", a.Log);
            a.Ok(new { cmd = "invoke", type = "MatchNetworkManager", method = "OnLeaveGameButtonClicked" });
            CreateAccount(a, asha, "kites4ever");
            CreateAccount(b, bilal, "manja-line");
            Assert.DoesNotContain("room service started in the game", b.Log);
            Assert.True(File.Exists(Path.Combine(serviceData, "social.db")), "the accounts live in the service's own home");

            // Into a match together.
            PressOnline(a);
            Until(() => RoomFound(a), "Asha's room", a);
            PressOnline(b);
            Told(() => Until(() => a.Scene == Match && b.Scene == Match && Found(a, "Online_Player_2") && Found(b, "Online_Player_1"),
                "both in the match", a, b), a, b);

            // The hosting window is killed: Bilal is told, keeps his result, and his window hosts the service now.
            a.Kill();
            Told(() => Until(() => Shown(b, "LeavingBg") || Shown(b, "Online_Scoreboard_Can"), "Bilal is told", b), b, b);
            Assert.Equal(MatchResultWon, Result(b));
            Told(() => Until(() => b.Log.Contains("this one hosts it now", StringComparison.Ordinal) && Reachable(b) && !Shown(b, "Online_No_Internet_Can"),
                "Bilal's window takes the service over", b), b, b);
            Until(() => Shown(b, "Online_Scoreboard_Can"), "Bilal's board", b);
            Click(b, "BT_Online_Home");
            b.Until("HomeScreen");
            b.SkipSponsor();

            // A third window meets Bilal on the service that moved.
            c = DefaultPlayer(port, serviceData, 93, "Chandni");
            PressOnline(b);
            Until(() => RoomFound(b), "Bilal's room", b);
            PressOnline(c);
            Told(() => Until(() => TextOrNull(b, "Player_Row_2_Name") == "Chandni" && TextOrNull(c, "Player_Row_1_Name") == bilal,
                "Bilal and Chandni meet", b, c), b, c);
            Assert.DoesNotContain("room service started in the game", c.Log);

            // Both accounts are still there: Bilal logs in again with his password, and Asha's window, started
            // again on its own data, is logged in again by the login it saved.
            Assert.Equal(0, c.Quit());
            b.Ok(new { cmd = "invoke", type = "MatchNetworkManager", method = "OnLeaveGameButtonClicked" });
            Click(b, "BT_FB_Logout");
            Until(() => !Flag(b, "Facebook_Manager", "LoggedIn"), "Bilal is logged out", b);
            LogIn(b, bilal, "manja-line");
            again = DefaultPlayer(port, serviceData, 94, "Asha", dataDir: a.DataDir);
            // The login button shows while the saved login is still being checked, so only the check's answer
            // tells whether she is back: waiting on the button raced it.
            Until(() => Flag(again, "Facebook_Manager", "LoggedIn") && TextOrNull(again, "PlayerName_TXT") == asha, "Asha's saved login is back", again);
            Assert.Equal(0, again.Quit());
            Assert.Equal(0, b.Quit());
        }
        finally
        {
            foreach (var g in new[] { a, b, c, again }) g?.Dispose();
            try { Directory.Delete(serviceData, recursive: true); } catch (IOException) { }
        }
    }
}
