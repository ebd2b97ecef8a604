namespace KiteDuel.Game.Tests.EndToEnd;

/// <summary>Every way out of an online match leaves the room: the one who stays is told and keeps a result, the leaver starts clean.</summary>
public partial class OnlineEndToEndTests
{
    /// <summary>The latest kept match result (0 when none is).</summary>
    private static int Result(GameProcess g) => g.Ok(new { cmd = "pref", get = "MATCH_RESULT_1" })["value"]?.GetValue<int>() ?? 0;

    [Theory]
    [InlineData("pause home")]
    [InlineData("board home")]
    [InlineData("window closed")]
    [InlineData("kill -9")]
    public void Every_way_out_of_an_online_match_tells_the_one_who_stays_and_leaves_the_leaver_free_for_the_next_room(string way)
    {
        Assert.True(way != "window closed" || GameProcess.HasDisplay, "window tests need a display: run them under xvfb-run (scripts/test.sh does)");
        using var server = new RoomServer();
        var (asha, bilal) = IntoTheMatch(server, 51, otherInAWindow: way == "window closed");
        using var _a = asha;
        var leaver = bilal;
        try
        {
            bool leaverKeepsResult = way != "kill -9";
            if (way == "board home") EndSoon(asha, bilal);
            switch (way)
            {
                case "pause home":
                    bilal.Key("Escape");
                    bilal.SkipSponsor();
                    Click(bilal, "BT_Home_Pause");
                    break;
                case "board home":
                    Click(bilal, "BT_Online_Home");
                    break;
                case "window closed":
                    Assert.Equal(1, WindowCloser.Close(bilal.ProcessId));
                    Assert.Equal(0, bilal.ExitCode());
                    break;
                case "kill -9":
                    bilal.Kill();
                    break;
            }

            // The one who stays is told, and (the match not being over) has the result on record at once.
            Until(() => Shown(asha, "LeavingBg"), "Asha is told", asha);
            Assert.StartsWith("Other Player is Disconnected \n Leaving room in ", asha.Text("Leaving_TXT"));
            Assert.Equal(MatchResultWon, Result(asha));

            // The leaver (started again where the game ended) has the match on record and makes a private room at once.
            if (way is "window closed" or "kill -9")
            {
                bilal.Dispose();
                leaver = Player(51 + 2, "Bilal", ["--server", server.Address.ToString()], dataDir: bilal.DataDir);
            }
            else leaver.Until("HomeScreen");
            Assert.Equal(leaverKeepsResult ? MatchResultWon : 0, Result(leaver));
            leaver.SkipSponsor();
            OpenCodePanel(leaver);
            Until(() => Flag(leaver, "MatchNetworkManager", "IsConnected"), "connected", leaver);
            Click(leaver, "BT_Create_PrivateRoom");
            Until(() => RoomFound(leaver) && (TextOrNull(leaver, "RoomCode_TXT") ?? "").Length == 4, "the leaver's private room", leaver);

            // The one who stayed sees the board, goes home and joins that room by its code.
            Until(() => Shown(asha, "Online_Scoreboard_Can"), "Asha's board", asha);
            Click(asha, "BT_Online_Home");
            asha.Until("HomeScreen");
            asha.SkipSponsor();
            OpenCodePanel(asha);
            asha.Ok(new { cmd = "set", @object = "RoomCode_NameInput", field = "Text", value = leaver.Text("RoomCode_TXT") });
            Click(asha, "Button_JoinRoom_Obj");
            Told(() => Until(() => TextOrNull(leaver, "Player_Row_2_Name") == "Asha", "Asha joins the leaver's room", asha, leaver), asha, leaver);
            Assert.Equal(0, asha.Quit());
            Assert.Equal(0, leaver.Quit());
        }
        finally
        {
            leaver.Dispose();
            bilal.Dispose();
        }
    }
}
