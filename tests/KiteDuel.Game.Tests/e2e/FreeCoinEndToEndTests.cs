using System.Text.Json.Nodes;

namespace KiteDuel.Game.Tests.EndToEnd;

/// <summary>The free-coin locks in the real game: a video locks its button, and locks outlive the process.</summary>
public class FreeCoinEndToEndTests
{
    private static JsonNode? Pref(GameProcess game, string key) => game.Ok(new { cmd = "pref", get = key })["value"];

    /// <summary>At the home screen past the name entry and the arrival's sponsor card.</summary>
    private static void AtHome(GameProcess game)
    {
        game.Until("HomeScreen");
        game.Ok(new { cmd = "click", @object = "BT_Guest_Login" });
        game.Ok(new { cmd = "invoke", @object = "PlayerNameInput", method = "TypeText", args = new object[] { "Meera" } });
        game.Ok(new { cmd = "click", @object = "BT_Login_OK" });
        game.Run(2.2);
        game.SkipSponsor();
    }

    [Fact]
    public void The_spin_video_pays_a_spin_shows_a_full_hour_at_once_and_the_lock_survives_being_asked_to_end()
    {
        string data;
        using (var game = GameProcess.Start(seed: 5))
        {
            AtHome(game);
            data = game.DataDir;
            int spins = Pref(game, "TOTAL_SPIN")!.GetValue<int>();
            game.Ok(new { cmd = "click", @object = "BT_FreeCoin_3" });
            game.Run(6.2);
            game.Ok(new { cmd = "click", @object = "Sponsor_Close_BT" });
            game.Ok(new { cmd = "frames", n = 1 });
            Assert.Equal("60:00", game.Text("FreeCoin_TIMER_TXT3"));
            Assert.Equal(spins + 1, Pref(game, "TOTAL_SPIN")!.GetValue<int>());
            Assert.False(game.Send(new { cmd = "click", @object = "BT_FreeCoin_3" })["ok"]!.GetValue<bool>());
            Assert.Equal(0, game.Terminate());
        }

        using var again = GameProcess.Start(seed: 5, dataDir: data);
        again.Until("HomeScreen");
        float left = Pref(again, "FREECOIN_ENABLE_TIME_3")!.GetValue<float>();
        Assert.InRange(left, 3300f, 3600f);
        Assert.Equal(0, Pref(again, "FOUCUS_SSS")!.GetValue<int>());
        Assert.Contains("Sec Diff : ", again.Log);
        Assert.Equal(0, again.Quit());
    }

    [Fact]
    public void Closing_the_window_keeps_a_lock_and_the_next_start_counts_from_the_close()
    {
        Assert.True(GameProcess.HasDisplay, "window tests need a display: run them under xvfb-run (scripts/test.sh does)");
        Assert.True(OperatingSystem.IsLinux(), "the window is closed through X11");
        string data;
        using (var game = GameProcess.Start(headless: false, seed: 8, extra: ["--width", "1280", "--height", "720"]))
        {
            AtHome(game);
            data = game.DataDir;
            game.Ok(new { cmd = "pref", set = "FREECOIN_ENABLE_TIME_2", @float = 1800f });
            game.Ok(new { cmd = "frames", n = 1 });
            Assert.Equal(1, WindowCloser.Close(game.ProcessId));
            Assert.Equal(0, game.ExitCode());
        }

        using var again = GameProcess.Start(seed: 8, dataDir: data);
        again.Until("HomeScreen");
        Assert.InRange(Pref(again, "FREECOIN_ENABLE_TIME_2")!.GetValue<float>(), 1700f, 1800f);
        Assert.Contains("Sec Diff : ", again.Log); // the close saved its moment, and the start took it off
        Assert.Equal(0, again.Quit());
    }

    /// <summary>
    /// The saved form of a moment, worked out here from its UTC ticks rather than by the game's own code: the
    /// local-time mark in bit 63 and the UTC ticks in the low 62 bits, as signed decimal text.
    /// </summary>
    private static string SavedMoment(DateTime utc) =>
        unchecked((long)((ulong)utc.Ticks | (1UL << 63))).ToString(System.Globalization.CultureInfo.InvariantCulture);

    [Theory]
    [InlineData("UTC")]
    [InlineData("America/New_York")] // behind UTC
    [InlineData("Asia/Kolkata")]     // ahead of it, by a part hour
    public void A_restart_twenty_minutes_after_leaving_leaves_ten_minutes_of_a_thirty_minute_lock(string zone)
    {
        var inZone = new Dictionary<string, string> { ["TZ"] = zone }; // the game's processes run in that zone
        string data;
        using (var game = GameProcess.Start(inZone, seed: 6))
        {
            AtHome(game);
            data = game.DataDir;
            game.Ok(new { cmd = "pref", set = "FREECOIN_ENABLE_TIME_2", @float = 1800f });
            game.Ok(new { cmd = "pref", set = "EXIT_TIME", @string = SavedMoment(DateTime.UtcNow.AddMinutes(-20)) });
            game.Ok(new { cmd = "pref", set = "FOUCUS_SSS", @int = 1 });
            Assert.Equal(0, game.Quit()); // the moment already saved is the one the return counts from
        }

        using var again = GameProcess.Start(inZone, seed: 6, dataDir: data);
        again.Until("HomeScreen");
        float left = Pref(again, "FREECOIN_ENABLE_TIME_2")!.GetValue<float>();
        Assert.InRange(left, 540f, 600f);
        again.Ok(new { cmd = "invoke", type = "HomeScreen", method = "BT_Tournament_Mode" });
        Assert.Matches("^(09|10):[0-5][0-9]$", again.Text("FreeCoin_TIMER_TXT2"));
        Assert.Equal(0, again.Quit());
    }

    /// <summary>Whether the file in <paramref name="data"/> holds a running lock of about half an hour and a last moment.</summary>
    private static bool LockSaved(string data)
    {
        using var saved = new KiteDuel.Engine.Storage.KeyValueStore(data);
        return saved.GetFloat("FREECOIN_ENABLE_TIME_2") > 1790f
            && KiteDuel.Game.Foundation.ExitTimeFormat.TryParse(saved.GetString("EXIT_TIME"), out _);
    }

    [Fact]
    public void A_game_killed_with_a_lock_running_has_its_time_away_taken_off_at_the_next_start()
    {
        string data;
        using (var game = GameProcess.Start(seed: 6))
        {
            AtHome(game);
            data = game.DataDir;
            game.Ok(new { cmd = "pref", set = "FREECOIN_ENABLE_TIME_2", @float = 1800f });
            // Running: the lock and the moment of the last frame reach the disk together, from the store's
            // writer thread; a loaded machine may take longer than a second or two, so watch the file itself.
            var onDisk = System.Diagnostics.Stopwatch.StartNew();
            while (!LockSaved(data))
            {
                Assert.True(onDisk.Elapsed < TimeSpan.FromSeconds(30), "the running lock never reached the disk");
                game.Run(0.25);
            }
        } // killed: no pause, no quit
        // Twenty minutes pass before the next start: the saved moment is moved back by as much.
        using (var saved = new KiteDuel.Engine.Storage.KeyValueStore(data))
        {
            Assert.Equal(0, saved.GetInt("FOUCUS_SSS"));
            Assert.True(KiteDuel.Game.Foundation.ExitTimeFormat.TryParse(saved.GetString("EXIT_TIME"), out var last));
            saved.SetString("EXIT_TIME", KiteDuel.Game.Foundation.ExitTimeFormat.Format(last.AddMinutes(-20)));
            saved.Save();
        }
        using var again = GameProcess.Start(seed: 6, dataDir: data);
        again.Until("HomeScreen");
        Assert.InRange(Pref(again, "FREECOIN_ENABLE_TIME_2")!.GetValue<float>(), 590f, 600f);
    }
}
