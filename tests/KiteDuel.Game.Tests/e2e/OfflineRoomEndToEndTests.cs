namespace KiteDuel.Game.Tests.EndToEnd;

/// <summary>One player alone: the lobby waits for an opponent, then the offline room is played, won and remembered.</summary>
public class OfflineRoomEndToEndTests
{
    [Fact]
    public void Alone_after_the_wait_the_offline_room_is_won_and_its_result_is_among_the_last_five()
    {
        // The game's own service, with nobody else on it: nobody can come, so the wait ends in the offline room.
        var service = Path.Combine(Path.GetTempPath(), "kiteduel-e2e-service-" + Guid.NewGuid().ToString("N"));
        using var game = GameProcess.StartDefaultSetup(GameProcess.FreePort(), service, seed: 4);
        game.Until("HomeScreen");
        game.Ok(new { cmd = "pref", set = "MAIN_Player_NAME", @string = "Tester" });
        game.Ok(new { cmd = "pref", set = "FirstTime_Tutorial_Open", @int = 100 });
        game.Ok(new { cmd = "pref", set = "MATCH_RESULT_1", @int = 2 });
        game.Run(2.5);
        game.SkipSponsor();
        game.Ok(new { cmd = "invoke", type = "MatchNetworkManager", method = "SkipUserName" });
        game.Run(1);
        Assert.True(game.Ok(new { cmd = "active", @object = "Waiting_Opponent_Obj" })["active"]!.GetValue<bool>());
        Assert.Contains("TIME LEFT: 19", game.Text("Wait_Info_TXT"));
        // The service starts with the first press; the wait ends in an offline room only once it has answered.
        var connecting = System.Diagnostics.Stopwatch.StartNew();
        while (game.Text("Wait_Info_TXT").StartsWith("CONNECTING", StringComparison.Ordinal))
        {
            Assert.True(connecting.Elapsed < TimeSpan.FromSeconds(15), "the game's own service never answered");
            Thread.Sleep(50);
            game.Ok(new { cmd = "frames", n = 1 });
        }

        game.Run(19.2); // the wait runs out: a computer opponent from the other country takes the second place
        Assert.Equal("HomeScreen", game.Scene);
        string opponent = game.Text("Player_Row_2_Name");
        Assert.Equal(opponent, game.Ok(new { cmd = "pref", get = "OFFLINE_AI_NAME" })["value"]!.GetValue<string>());
        Assert.False(game.Ok(new { cmd = "active", @object = "Waiting_Opponent_Obj" })["active"]!.GetValue<bool>());
        Assert.Contains(">3<", game.Text("StartWait_TXT"));

        game.Until("PlayArea_OfflineRoom");
        Assert.Equal(" Tester - 0", game.Text("score"));
        Assert.Equal(" " + opponent + " - 0", game.Text("score1"));
        Assert.True(game.CrossStrings("Left", "Right"), "the strings did not cross");
        Assert.True(game.TapThroughCrossing(), "no health bar during the crossing");
        Assert.Equal(1f, game.Static("Player_Camera.TotalKite_Cutting"));
        game.Run(1);
        Assert.Equal(" Tester : 1", game.Text("score"));

        game.Ok(new { cmd = "set", @static = "Playarea.timeLeft", value = 0.2 });
        game.Run(4);
        game.SkipSponsor();
        Assert.True(game.Ok(new { cmd = "active", @object = "Room_Scoreboard_Can" })["active"]!.GetValue<bool>());
        Assert.Equal("Winner", game.Text("Player1_Status"));
        Assert.Equal("Loser", game.Text("Player2_Status"));
        Assert.Equal(1, game.Ok(new { cmd = "pref", get = "MATCH_RESULT_2" })["value"]!.GetValue<int>());

        // Play again: the opponent "accepts" after the wait and the same opponent is back.
        game.Run(2.5);
        game.SkipSponsor();
        game.Ok(new { cmd = "click", @object = "BT_PlayAgain" });
        Assert.True(game.Ok(new { cmd = "active", @object = "WaitingForRequest" })["active"]!.GetValue<bool>());
        game.Run(10.5);
        game.Until("PlayArea_OfflineRoom");
        Assert.Equal(" " + opponent + " - 0", game.Text("score1"));

        // Escape on the end card goes back one step, home, as its HOME does.
        game.Ok(new { cmd = "set", @static = "Playarea.timeLeft", value = 0.2 });
        game.Run(4);
        game.SkipSponsor();
        Assert.True(game.Ok(new { cmd = "active", @object = "Room_Scoreboard_Can" })["active"]!.GetValue<bool>());
        game.Run(0.5);
        game.Key("Escape");
        game.Until("HomeScreen");
        Assert.Equal(0, game.Quit());
        try { Directory.Delete(service, recursive: true); } catch (IOException) { }
    }
}
