/*
 * Runs real game processes against one temporary data folder and checks which of them owns it,
 * asking the games through the driver and opening the saves directly once both games have quit.
 * The first process on a folder gets the main profile, and a later one shows the DataFolderBusy
 * notice while the first still runs. Values are set first and the game then runs for a second, so
 * that they are on the disk before another process starts or the game is killed. The last test
 * takes the locks in the test process itself, so the game it starts finds no profile left.
 */
using System.Text.Json.Nodes;
using KiteDuel.Engine.Storage;

namespace KiteDuel.Game.Tests.EndToEnd;

/// <summary>Two games on one data folder: the second plays with a guest profile, and neither loses the other's progress.</summary>
public class TwoWindowsEndToEndTests
{
    private static JsonNode? Pref(GameProcess game, string key) => game.Ok(new { cmd = "pref", get = key })["value"];
    /// <summary>
    /// An answer without an "active" value counts as not shown, because this uses Send with a
    /// fallback to false where Pref insists on Ok.
    /// </summary>
    private static bool Shown(GameProcess game, string obj) => game.Send(new { cmd = "active", @object = obj })["active"]?.GetValue<bool>() ?? false;

    /// <summary>
    /// Only makes up a path and creates nothing; the random part keeps tests and repeated runs from
    /// sharing a folder.
    /// </summary>
    private static string Folder() => Path.Combine(Path.GetTempPath(), "kiteduel-e2e-" + Guid.NewGuid().ToString("N"));

    [Theory]
    [InlineData("first quits last")]
    [InlineData("second quits last")]
    public void A_second_game_on_the_same_folder_plays_as_a_guest_and_the_first_keeps_its_progress(string order)
    {
        string dir = Folder();
        using var first = GameProcess.Start(dataDir: dir);
        first.Until("HomeScreen");
        Assert.False(Shown(first, "DataFolderBusy"));
        first.Ok(new { cmd = "pref", set = "TOTAL_COIN", @int = 4321 });
        first.Ok(new { cmd = "pref", set = "MAIN_Player_NAME", @string = "Asha" });
        first.Run(1); // saved to the disk

        using var second = GameProcess.Start(dataDir: dir);
        Assert.True(Shown(second, "DataFolderBusy"));
        Assert.Contains(first.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture), second.Text("DataFolderBusy_TXT"));
        string guest = second.Text("DataFolderBusy_Path_TXT");
        Assert.Equal(Path.Combine(dir, "guest-profile"), guest);
        second.Until("HomeScreen");
        Assert.Equal(500, Pref(second, "TOTAL_COIN")!.GetValue<int>()); // its own fresh profile, not the first's
        second.Ok(new { cmd = "click", @object = "DataFolderBusy_Guest_BT" });
        second.Ok(new { cmd = "pref", set = "TOTAL_COIN", @int = 5 });

        // "first quits last" gives (second, first), the other text the reverse. Both orders run
        // because whichever game writes last could put its own coins, 4321 or 5, over the other's.
        var (early, late) = order == "first quits last" ? (second, first) : (first, second);
        Assert.Equal(0, early.Quit());
        Assert.Equal(0, late.Quit());

        // Read after both processes have exited, so these values come from the disk and not from a
        // running game's memory.
        using (var main = new KeyValueStore(dir))
        {
            Assert.Equal(4321, main.GetInt("TOTAL_COIN"));
            Assert.Equal("Asha", main.GetString("MAIN_Player_NAME"));
        }
        using (var guestSave = new KeyValueStore(guest))
            Assert.Equal(5, guestSave.GetInt("TOTAL_COIN"));

        // Both gone: the next game owns the folder again.
        using var third = GameProcess.Start(dataDir: dir);
        third.Until("HomeScreen");
        Assert.False(Shown(third, "DataFolderBusy"));
        Assert.Equal(4321, Pref(third, "TOTAL_COIN")!.GetValue<int>());
    }

    [Fact]
    public void A_lock_left_by_a_killed_game_is_taken_over_and_quit_on_the_notice_changes_nothing()
    {
        string dir = Folder();
        // Not a using declaration, because the kill is the Dispose call halfway through the test.
        var killed = GameProcess.Start(dataDir: dir);
        killed.Until("HomeScreen");
        killed.Ok(new { cmd = "pref", set = "TOTAL_COIN", @int = 900 });
        killed.Run(1);
        int pid = killed.ProcessId;
        killed.Dispose(); // killed: no quit, the lock file stays behind
        // Without a lock file left behind, the takeover checked below would not be exercised.
        Assert.True(File.Exists(Path.Combine(dir, DataFolderLock.OwnerFileName)));

        using var next = GameProcess.Start(dataDir: dir);
        next.Until("HomeScreen");
        Assert.False(Shown(next, "DataFolderBusy"));
        Assert.Equal(900, Pref(next, "TOTAL_COIN")!.GetValue<int>());
        Assert.True(next.Logged($"took over the lock left by process {pid}"), next.Log);

        // A second window that chooses to quit on the notice ends without touching either save.
        using var second = GameProcess.Start(dataDir: dir);
        Assert.True(Shown(second, "DataFolderBusy"));
        second.Ok(new { cmd = "click", @object = "DataFolderBusy_Quit_BT" });
        Assert.Equal(0, second.ExitCode());
        Assert.Equal(900, Pref(next, "TOTAL_COIN")!.GetValue<int>());
    }

    [Fact]
    public void With_the_folder_and_every_guest_profile_taken_the_game_is_refused_with_a_clear_message()
    {
        string dir = Folder();
        var held = new List<DataFolderLock>();
        try
        {
            held.Add(DataFolderLock.TryAcquire(dir, out _)!);
            // n = 1 is "guest-profile" and 2 to 9 are "guest-profile-2" to "guest-profile-9", so
            // ten locks are held together with the main folder.
            for (int n = 1; n <= 9; n++)
                held.Add(DataFolderLock.TryAcquire(Path.Combine(dir, n == 1 ? "guest-profile" : "guest-profile-" + n), out _)!);
            using var refused = GameProcess.Start(dataDir: dir);
            Assert.Equal(1, refused.ExitCode());
            // The holder named in the message is the test's own process, since it took the locks.
            Assert.Contains($"is in use by process {Environment.ProcessId}, and so are its guest profiles", refused.Log);
            Assert.Contains("--data-dir", refused.Log);
        }
        finally
        {
            foreach (var l in held) l.Dispose();
        }
    }
}
