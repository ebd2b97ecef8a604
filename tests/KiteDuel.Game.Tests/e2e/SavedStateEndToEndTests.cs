/*
 * Writes saves into temporary folders through the engine's own KeyValueStore, starts the real game
 * on them and asks it what it made of them. Player is the healthy save, PlayerWith swaps single
 * values in it, and SavedFolder puts the result on disk. The store has to be saved and closed
 * before the game starts on the folder. Tests that look at what persists quit the game first, then
 * open the store or start a second game on the same folder.
 */
using System.Text.Json.Nodes;
using KiteDuel.Engine.Storage;

namespace KiteDuel.Game.Tests.EndToEnd;

/// <summary>Saves edited by hand or damaged, opened by the real game: nothing the player has is lost or breaks a screen.</summary>
public class SavedStateEndToEndTests
{
    /// <summary>
    /// The value comes from the running game's reply, not from the file. It is null when the reply
    /// carries none, so callers that require a value use the ! operator and fail there.
    /// </summary>
    private static JsonNode? Pref(GameProcess game, string key) => game.Ok(new { cmd = "pref", get = key })["value"];

    /// <summary>A player some way into the game: 4,321 coins, level 9 unlocked, a name, a quiet music setting.</summary>
    private static readonly (string Key, object Value)[] Player =
    [
        ("TOTAL_COIN", 4321), ("LVL_COMPLETED", 9), ("LVL_NO", 4), ("IND_PAK_MODE_SELECT", 2), ("TOTAL_SPIN", 0),
        ("KITE_1_MODE_1_BUY", 1), ("REEL_1_MODE_1_BUY", 1), ("KITE_1_MODE_2_BUY", 1), ("REEL_1_MODE_2_BUY", 1), ("KITE_5_MODE_2_BUY", 1),
        ("Selected_Kite_MODE_1", 1), ("Selected_Reel_MODE_1", 1), ("Selected_Kite_MODE_2", 5), ("Selected_Reel_MODE_2", 1),
        ("MUSIC_VOLUME", 0.2f), ("TAP_SOUND_VOLUME", 0.5f), ("SOUND_VOLUME", 0.5f), ("MAIN_Player_NAME", "Asha"),
        ("OneTIME_Value_SET", 100), ("NEW_UPDATE_OneTIME_Value_SET", 100), ("MULTIPLAYER_NEW_Update", 101),
        ("FIRST_TIME_SELECT_COUNTRY", 100), ("Selected_Avtar_ID", 2), ("Avtar_DEFAULT_VALUE_SET_ONETIME", 100),
        ("MULTIPLAYER_FIRSTTIME_NAME_ENTER_NEW", 100), ("One_Time_SET", 1), ("FirstTime_Tutorial_Open", 100),
        ("ACCEPT_DATE", "2026-01-05"), ("ACCEPT_DAY", "Monday"),
    ];

    /// <summary>Writes a save into a fresh data folder as a player's earlier run would have left it.</summary>
    internal static string SavedFolder(IEnumerable<(string Key, object? Value)> values)
    {
        string dir = Path.Combine(Path.GetTempPath(), "kiteduel-e2e-" + Guid.NewGuid().ToString("N"));
        using var store = new KeyValueStore(dir);
        foreach (var (key, value) in values)
        {
            // The C# type decides the stored type, which is how mistyped saves are made: 100,
            // "100" and 100f are three different entries. A value of another type, such as a
            // double, matches no case and is not written, so the f in 0.2f matters.
            switch (value)
            {
                case null: store.DeleteKey(key); break;
                case int i: store.SetInt(key, i); break;
                case float f: store.SetFloat(key, f); break;
                case string s: store.SetString(key, s); break;
            }
        }
        // The store is disposed as the method returns, so the folder is written and closed before
        // a caller starts the game on it.
        store.Save();
        return dir;
    }

    /// <summary>A data folder holding the player's save with <paramref name="changes"/> made to it.</summary>
    internal static string PlayerFolder(params (string Key, object? Value)[] changes) => SavedFolder(PlayerWith(changes));

    /// <summary>
    /// Changed keys are first dropped from the base and then appended, so ("LVL_COMPLETED", 40)
    /// replaces the 9 instead of standing beside it. A null leaves the key out of the save, and a
    /// key the base lacks, such as SOUND, is simply added.
    /// </summary>
    private static IEnumerable<(string, object?)> PlayerWith(params (string Key, object? Value)[] changes) =>
        Player.Select(p => (p.Key, (object?)p.Value)).Where(p => changes.All(c => c.Key != p.Key)).Concat(changes);

    public static TheoryData<string, string, object?> DamagedMarkers => new()
    {
        // case, marker, its damaged value (null: missing)
        { "first-run marker missing", "OneTIME_Value_SET", null },
        { "first-run marker saved as text", "OneTIME_Value_SET", "100" },
        { "first-run marker saved as a float", "OneTIME_Value_SET", 100f },
        { "second seed's marker missing", "NEW_UPDATE_OneTIME_Value_SET", null },
        { "migration marker missing", "MULTIPLAYER_NEW_Update", null },
        { "migration marker unreadable text", "MULTIPLAYER_NEW_Update", "done" },
    };

    [Theory]
    [MemberData(nameof(DamagedMarkers))]
    public void A_lost_or_mistyped_marker_never_puts_the_player_back_to_a_new_game(string why, string marker, object? value)
    {
        // The text only labels the case in the test results.
        _ = why;
        using var game = GameProcess.Start(dataDir: SavedFolder(PlayerWith((marker, value))));
        game.Until("HomeScreen");
        // These are the base save's own values. Had the game seeded a new player, the coins would
        // be the 500 that a fresh game shows in the damaged-save test below.
        Assert.Equal(4321, Pref(game, "TOTAL_COIN")!.GetValue<int>());
        Assert.Equal(9, Pref(game, "LVL_COMPLETED")!.GetValue<int>());
        Assert.Equal(4, Pref(game, "LVL_NO")!.GetValue<int>());
        Assert.Equal(2, Pref(game, "IND_PAK_MODE_SELECT")!.GetValue<int>());
        Assert.Equal(5, Pref(game, "Selected_Kite_MODE_2")!.GetValue<int>());
        Assert.Equal("Asha", Pref(game, "MAIN_Player_NAME")!.GetValue<string>());
        Assert.Equal(0.2f, Pref(game, "MUSIC_VOLUME")!.GetValue<float>());
        Assert.Equal(2, Pref(game, "Selected_Avtar_ID")!.GetValue<int>());
        // The game must also have repaired the marker: one still missing counts as 0 and fails,
        // and one still returned as text makes GetValue throw.
        Assert.NotEqual(0, Pref(game, marker)?.GetValue<int>() ?? 0);
    }

    /// <summary>
    /// Values are not simply cut to the nearest end: 40 completed levels become 15 and -50 coins
    /// become 0, but a mode of 5 becomes 1, although 2 is valid too.
    /// </summary>
    public static TheoryData<string, object, int> OutOfRange => new()
    {
        // key, value saved by hand, value the game reads and writes back
        { "IND_PAK_MODE_SELECT", 0, 1 },
        { "IND_PAK_MODE_SELECT", 5, 1 },
        { "LVL_COMPLETED", 0, 1 },
        { "LVL_COMPLETED", -7, 1 },
        { "LVL_COMPLETED", 40, 15 },
        { "LVL_NO", 0, 1 },
        { "Selected_Kite_MODE_2", 0, 1 },
        { "Selected_Kite_MODE_2", 99, 15 },
        { "Selected_Avtar_ID", 12, 3 },
        { "TOTAL_COIN", -50, 0 },
        { "MATCH_RESULT_2", 7, 2 },
        { "LVL_COMPLETED", "12", 12 }, // a number saved as text
    };

    [Theory]
    [MemberData(nameof(OutOfRange))]
    public void A_saved_index_or_count_out_of_its_range_is_brought_into_it_and_written_back(string key, object saved, int read)
    {
        using var game = GameProcess.Start(dataDir: SavedFolder(PlayerWith((key, saved), ("ACCEPT_DATE", "2020-01-01"))));
        game.Until("HomeScreen");
        Assert.Equal(read, Pref(game, key)!.GetValue<int>());
        // The screens follow: a level is always open to play, and the country shown is the one whose kites are shown.
        Assert.False(game.Ok(new { cmd = "active", @object = "Lock_1" })["active"]!.GetValue<bool>());
        // Read back rather than assumed, so one check serves each row: the two mode rows end at 1
        // and show INDIA, while the others keep the base save's 2 and show PAKISTAN.
        int set = Pref(game, "IND_PAK_MODE_SELECT")!.GetValue<int>();
        Assert.Equal(set == 1 ? "INDIA" : "PAKISTAN", game.Text("ModeName_TXT"));
        Assert.Equal(0, game.Quit());
        // Opened only after the game has exited, so this reads what was really written to disk and
        // not what the game held in memory.
        using var saved2 = new KeyValueStore(game.DataDir);
        Assert.Equal(read, saved2.GetInt(key));
    }

    /// <summary>
    /// The first two rows carry the same flags and differ only in their text: the test deletes the
    /// main file when it starts with "only", so rewording that label changes what is tested.
    /// </summary>
    public static TheoryData<string, bool, bool, bool> Damage => new()
    {
        // case, damage the file, damage its previous copy, the player is told
        { "both copies unreadable", true, true, true },
        { "only the previous copy left, and it is unreadable", true, true, true },
        { "the file unreadable, its previous copy good", true, false, false },
        { "nothing damaged", false, false, false },
    };

    [Theory]
    [MemberData(nameof(Damage))]
    public void A_save_that_cannot_be_read_is_reported_on_the_first_screen_with_where_it_was_kept(string why, bool main, bool backup, bool told)
    {
        string dir = SavedFolder(Player.Select(p => (p.Key, (object?)p.Value)));
        // The first save held 4321 coins and this one holds 4000. Whichever good copy the game
        // loads therefore passes the check for at least 4000 below, while a fresh game's 500 does
        // not.
        using (var again = new KeyValueStore(dir)) { again.SetInt("TOTAL_COIN", 4000); again.Save(); } // a previous copy exists
        if (why.StartsWith("only", StringComparison.Ordinal)) File.Delete(Path.Combine(dir, "prefs.kv"));
        else if (main) File.WriteAllText(Path.Combine(dir, "prefs.kv"), "KITEDUEL-PREFS 1 3 40 0000\ngarbage");
        if (backup) File.WriteAllBytes(Path.Combine(dir, "prefs.kv.bak"), [0x4b, 0x49, 0x00, 0xff]);

        using var game = GameProcess.Start(dataDir: dir);
        // Asked before waiting for the home screen, because the notice must already be up on the
        // first screen. A reply without an active value counts as not shown.
        Assert.Equal(told, game.Send(new { cmd = "active", @object = "SaveDamaged" })["active"]?.GetValue<bool>() ?? false);
        game.Until("HomeScreen");
        if (!told)
        {
            Assert.False(game.Send(new { cmd = "active", @object = "SaveDamaged" })["active"]?.GetValue<bool>() ?? false);
            Assert.True(Pref(game, "TOTAL_COIN")!.GetValue<int>() >= 4000);
            return;
        }
        // Still up over the home screen, in both languages, naming the file kept.
        Assert.True(game.Ok(new { cmd = "active", @object = "SaveDamaged" })["active"]!.GetValue<bool>());
        Assert.Contains("could not be read", game.Text("SaveDamaged_TXT"));
        Assert.Contains("tidak dapat dibaca", game.Text("SaveDamaged_ID_TXT"));
        string kept = game.Text("SaveDamaged_Path_TXT");
        Assert.Contains(".damaged-", kept);
        // The text lists one path per line, and each must name a file that exists, so the player
        // can really find the damaged save.
        Assert.All(kept.Split('\n'), path => Assert.True(File.Exists(path), path));
        game.Ok(new { cmd = "click", @object = "SaveDamaged_OK_BT" });
        game.Run(0.1);
        Assert.False(game.Ok(new { cmd = "active", @object = "SaveDamaged" })["active"]!.GetValue<bool>());
        Assert.Equal(500, Pref(game, "TOTAL_COIN")!.GetValue<int>()); // a fresh game
    }

    /// <summary>
    /// The two mixed rows catch a mix-up between the switches, which the row with both set could
    /// not show.
    /// </summary>
    [Theory]
    [InlineData(1, 1)]
    [InlineData(1, 0)]
    [InlineData(0, 1)]
    public void Sound_and_music_switched_off_stay_off_through_a_match_a_home_visit_and_a_restart(int soundOff, int musicOff)
    {
        string dir = SavedFolder(PlayerWith(("SOUND", soundOff), ("MUSIC", musicOff)));
        using (var game = GameProcess.Start(dataDir: dir))
        {
            game.Until("HomeScreen");
            game.Restart(1);
            game.Ok(new { cmd = "pref", set = "CHK_HOME", @int = 1 });
            game.Ok(new { cmd = "invoke", type = "Playarea", method = "BT_Home" });
            game.Until("HomeScreen");
            Assert.Equal((soundOff, musicOff), (Pref(game, "SOUND")!.GetValue<int>(), Pref(game, "MUSIC")!.GetValue<int>()));
            Assert.Equal(0, game.Quit());
        }
        // The first game has quit and been disposed by now. The folder is all that the two runs
        // share, so the switches can only come from the save.
        using var again = GameProcess.Start(dataDir: dir);
        again.Until("HomeScreen");
        Assert.Equal((soundOff, musicOff), (Pref(again, "SOUND")!.GetValue<int>(), Pref(again, "MUSIC")!.GetValue<int>()));
    }
}
