/*
 * Drives the built game as a separate process and checks the flight rules, the driver's error
 * answers, saved preferences and the command line. Most tests go through GameProcess: keys, swipes
 * and game time are sent as driver commands, then static fields and on-screen text are read back.
 * State carries from one process to another only where a test passes the same data folder on. The
 * argument test starts the executable directly, since it expects the process to end by itself with
 * an error.
 */
using System.Diagnostics;

namespace KiteDuel.Game.Tests.EndToEnd;

/// <summary>The flight rules, seen from outside: the real executable, headless, through the driver.</summary>
public class FlightEndToEndTests
{
    [Fact]
    public void Taps_raise_the_let_out_speed_to_31_and_it_falls_back_after_half_a_second()
    {
        using var game = GameProcess.StartQuickMode();
        game.Run(3); // the kite climbs to its idle hold first
        // Each tap adds 1.5 to the resting 10, so 14 taps reach 31; the other six show that the
        // value stops there instead of climbing to 40.
        for (int i = 0; i < 20; i++) game.Key("Up");
        Assert.Equal(31f, game.Static("FlyingKite.Val_Dhil"));
        Assert.Equal(31f, game.Static("FlyingKite.TEMP_Val_Dhil"));
        Assert.Equal("31.0", game.Text("SwipeUP_Speed_TXT"));
        // Just past the half second, so the boost must have ended.
        game.Run(0.6);
        Assert.Equal(10f, game.Static("FlyingKite.Val_Dhil"));
        Assert.Equal(0f, game.Static("FlyingKite.TEMP_Val_Dhil"));
        Assert.Equal("0.0", game.Text("SwipeUP_Speed_TXT"));

        // Two taps stay below the cap: 10 + 2 × 1.5 = 13.
        game.Key("Up"); game.Key("Up");
        Assert.Equal(13f, game.Static("FlyingKite.Val_Dhil"));
        game.Key("Down"); // a pull tap cancels letting out at once
        Assert.Equal(10f, game.Static("FlyingKite.Val_Dhil"));
        Assert.Equal(11.5f, game.Static("FlyingKite.Val_Khech"));
        Assert.Equal(0, game.Quit());
    }

    [Fact]
    public void Swipes_over_30_pixels_let_out_and_pull_and_the_string_length_reads_in_metres_up_to_the_cap()
    {
        using var game = GameProcess.StartQuickMode(seed: 5);
        game.Run(3);
        game.Ok(new { cmd = "swipe", dy = 30 }); // exactly 30 pixels is no swipe
        Assert.Equal(10f, game.Static("FlyingKite.Val_Dhil"));
        game.Ok(new { cmd = "swipe", dy = 31 });
        Assert.Equal(11.5f, game.Static("FlyingKite.Val_Dhil"));
        // A swipe of 80 pixels still counts as one step: the pull speed reads 11.5, as after a
        // single pull tap.
        game.Ok(new { cmd = "swipe", dy = -80 });
        Assert.Equal(11.5f, game.Static("FlyingKite.Val_Khech"));

        // Let string out until the reel is empty: the HUD ends at 1000 metres.
        for (int i = 0; i < 400 && game.Static("Player_Camera.distance") < 199.5f; i++)
        {
            // One tap every 0.2 seconds lands inside the half-second window, so the boost does not
            // lapse between taps. The loop gives up after 400 rounds, 80 seconds of game time, and
            // the range check below then fails.
            game.Key("Up");
            game.Run(0.2);
        }
        Assert.InRange(game.Static("Player_Camera.distance"), 199.5f, 201f);
        Assert.Equal("1000<size=40> MTR</size>", game.Text("Distance_TXT"));
        float d = game.Static("Player_Camera.distance");
        game.Run(0.1);
        Assert.Equal(d, game.Static("Player_Camera.distance"), 2); // idle at full length: the kite holds
        Assert.Equal(0, game.Quit());
    }

    [Fact]
    public void Bad_commands_are_answered_and_the_game_goes_on()
    {
        using var game = GameProcess.Start(scene: "PlayArea");
        string[] bad =
        [
            "not json", "[1,2]", """{"cmd":"fly"}""", """{"cmd":"text","object":"NoSuchThing"}""",
            """{"cmd":"click","object":"Distance_TXT"}""", """{"cmd":"get","static":"FlyingKite.NoField"}""",
            """{"cmd":"key","key":"Banana"}""", """{"cmd":"run","seconds":-1}""", """{"cmd":"invoke","type":"FlyingKite","method":"BT_TAP_Dhil","args":[1]}""",
            """{"cmd":"screenshot","path":"x.png"}""",
            // Fields of the wrong kind, numbers that do not fit, enum values by number: once each ended the process.
            """{"cmd":"pref","get":5}""", """{"cmd":"until","scene":"PlayArea","timeout":"5"}""", """{"cmd":"get","type":5,"field":"Health"}""",
            """{"cmd":"key","key":"Up","state":1}""", """{"cmd":"touch","phase":"began","x":1,"y":1,"finger":"1"}""", """{"cmd":"swipe","dy":"120"}""",
            """{"cmd":"pref","set":"DRIVER_PROBE","float":1e40}""", """{"cmd":"set","static":"Player_Camera.distance","value":"NaN"}""", """{"cmd":"key","key":"77"}""",
        ];
        foreach (var line in bad)
        {
            // Send passes a string on unchanged, so malformed JSON reaches the game as written; Ok
            // would fail the test on the expected refusal.
            var a = game.Send(line);
            Assert.False(a["ok"]!.GetValue<bool>(), line);
            Assert.False(string.IsNullOrWhiteSpace(a["error"]?.GetValue<string>()), line);
        }
        // 1e40 is beyond what a float can hold, and the refused command must leave no value
        // behind.
        Assert.Null(game.Ok(new { cmd = "pref", get = "DRIVER_PROBE" })["value"]);
        // The same method without the extra argument works. Reaching 11.5, one step above 10, also
        // shows that the refused key and swipe commands added nothing.
        game.Ok(new { cmd = "invoke", type = "FlyingKite", method = "BT_TAP_Dhil" });
        Assert.Equal(11.5f, game.Static("FlyingKite.Val_Dhil"));
        Assert.Equal(0, game.Quit());
    }

    [Fact]
    public void Saved_state_survives_a_restart_and_a_damaged_file_is_reported_not_fatal()
    {
        string dir;
        using (var game = GameProcess.Start())
        {
            game.Ok(new { cmd = "pref", set = "TOTAL_COIN", @int = 900 });
            game.Ok(new { cmd = "pref", set = "MAIN_Player_NAME", @string = "Asha" });
            dir = game.DataDir;
            Assert.Equal(0, game.Quit());
        }
        using (var game = GameProcess.Start(dataDir: dir))
        {
            Assert.Equal(900, game.Ok(new { cmd = "pref", get = "TOTAL_COIN" })["value"]!.GetValue<int>());
            // A second session with a different value makes the newest save distinguishable from
            // the copy before it: 950 against 900.
            game.Ok(new { cmd = "pref", set = "TOTAL_COIN", @int = 950 });
            Assert.Equal(0, game.Quit());
        }
        var file = Directory.GetFiles(dir, "prefs.kv").Single();
        var bytes = File.ReadAllBytes(file);
        File.WriteAllBytes(file, bytes[..(bytes.Length / 2)]); // torn in half
        using (var game = GameProcess.Start(dataDir: dir))
        {
            // The previous good copy comes back, and the log says so.
            Assert.Equal(900, game.Ok(new { cmd = "pref", get = "TOTAL_COIN" })["value"]!.GetValue<int>());
            game.Run(1);
            Assert.Equal(0, game.Quit());
            // The log is read after Quit, which waits for the remaining error lines to arrive.
            Assert.Contains("damaged", game.Log);
        }
    }

    [Theory]
    [InlineData("--seed", "many")]
    [InlineData("--width", "10")]
    [InlineData("--fly")]
    [InlineData("--scene", "Moon", "--headless")]
    [InlineData("--server", "http://10.0.0.5:7350/ws")]
    [InlineData("--height", "99999")]
    [InlineData("--data-dir")]
    public void Bad_arguments_print_usage_and_exit_non_zero(params string[] args)
    {
        var psi = new ProcessStartInfo(GameProcess.ExecutablePath) { RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var a in args) psi.ArgumentList.Add(a);
        // Added after the bad arguments, so the bare --data-dir case is followed by another option
        // name, not by a folder.
        psi.ArgumentList.Add("--data-dir"); psi.ArgumentList.Add(Path.Combine(Path.GetTempPath(), "kiteduel-args-" + Guid.NewGuid().ToString("N")));
        using var p = Process.Start(psi)!;
        // Returns once the process closes its error stream; reading before waiting keeps a full
        // pipe from blocking its exit.
        string err = p.StandardError.ReadToEnd();
        Assert.True(p.WaitForExit(20000));
        Assert.Equal(2, p.ExitCode);
        Assert.Contains("kiteduel: ", err);
    }
}
