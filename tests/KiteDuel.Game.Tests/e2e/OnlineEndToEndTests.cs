using System.Diagnostics;
using System.Net;
using System.Net.Sockets;

namespace KiteDuel.Game.Tests.EndToEnd;

/// <summary>Two real game processes and a real room service on loopback meet in a public room.</summary>
public partial class OnlineEndToEndTests
{
    /// <summary>The room service built beside the game, on a free loopback port; killed with the test.</summary>
    private sealed class RoomServer : IDisposable
    {
        private readonly Process _process;
        private readonly string _dataDir;
        private readonly bool _ownsDataDir;
        public Uri Address { get; }

        public RoomServer() : this(FreePort()) { }

        /// <summary>
        /// A server on <paramref name="port"/>: started again where an earlier one stopped, it is the same address; given
        /// <paramref name="dataDir"/> (which it then leaves in place), it is the same service with the same accounts too.
        /// <paramref name="extra"/> are more of its settings (a certificate, say).
        /// </summary>
        public RoomServer(int port, string? dataDir = null, params string[] extra)
        {
            _ownsDataDir = dataDir == null;
            _dataDir = dataDir ?? Path.Combine(Path.GetTempPath(), "kiteduel-e2e-server-" + Guid.NewGuid().ToString("N"));
            var dll = Path.Combine(Path.GetDirectoryName(GameProcess.ExecutablePath)!, "kiteduel-server.dll");
            var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            // Accounts and pictures go to a folder of the test's own, never the user's.
            foreach (var a in new[] { dll, "--port", port.ToString(), "--bind", "127.0.0.1", "--data-dir", _dataDir }.Concat(extra)) psi.ArgumentList.Add(a);
            _process = Process.Start(psi) ?? throw new InvalidOperationException("could not start kiteduel-server");
            _process.ErrorDataReceived += (_, _) => { };
            _process.BeginErrorReadLine();
            var started = Stopwatch.StartNew();
            while (_process.StandardOutput.ReadLine() is { } line && !line.Contains("listening on", StringComparison.Ordinal))
                if (started.Elapsed > TimeSpan.FromSeconds(30)) throw new TimeoutException("kiteduel-server did not start");
            Address = new Uri($"{(extra.Contains("--tls-cert") ? "wss" : "ws")}://127.0.0.1:{port}/ws");
        }

        public int Port => Address.Port;

        public static int FreePort() => GameProcess.FreePort();

        private bool _disposed;

        public void Dispose()
        {
            if (_disposed) return;
            _disposed = true;
            if (!_process.HasExited) _process.Kill(entireProcessTree: true);
            _process.WaitForExit(5000);
            _process.Dispose();
            if (_ownsDataDir)
                try { Directory.Delete(_dataDir, recursive: true); } catch (IOException) { }
        }
    }

    private static GameProcess Player(Uri server, int? seed, string name) => Player(seed, name, ["--server", server.ToString()]);

    /// <summary>
    /// A game with no server named, whose saved setting points at <paramref name="address"/> on this machine, as a
    /// player's would: the game starts the service there when nothing answers.
    /// </summary>
    private static GameProcess PlayerWithSavedAddress(string address, int seed, string name)
    {
        var game = Player(seed, name, []);
        game.Ok(new { cmd = "pref", set = "ROOM_SERVER_URL", @string = address });
        return game;
    }

    private static GameProcess Player(int? seed, string name, string[] extra, bool headless = true, string? dataDir = null,
        IReadOnlyDictionary<string, string>? environment = null)
    {
        var game = GameProcess.Start(environment ?? new Dictionary<string, string>(), headless: headless, seed: seed, dataDir: dataDir, extra: extra);
        game.Until("HomeScreen");
        game.Ok(new { cmd = "pref", set = "MAIN_Player_NAME", @string = name });
        game.Ok(new { cmd = "pref", set = "IND_PAK_MODE_SELECT", @int = (seed ?? 0) % 2 + 1 });
        game.Run(2.5);
        game.SkipSponsor();
        return game;
    }

    /// <summary>Runs both games in small steps, letting real time pass for the network, until the condition holds.</summary>
    private static void Until(Func<bool> done, string what, params GameProcess[] games)
    {
        var clock = Stopwatch.StartNew();
        while (!done())
        {
            if (clock.Elapsed > TimeSpan.FromSeconds(20)) throw new TimeoutException("timed out waiting until " + what);
            foreach (var g in games) g.Ok(new { cmd = "frames", n = 2 });
            Thread.Sleep(15);
        }
    }

    private static string? TextOrNull(GameProcess g, string obj)
    {
        var a = g.Send(new { cmd = "text", @object = obj });
        return a["ok"]!.GetValue<bool>() ? a["text"]!.GetValue<string>() : null;
    }

    [Fact]
    public void Two_players_meet_in_a_public_room_and_the_master_counts_them_into_the_match()
    {
        using var server = new RoomServer();
        using var asha = Player(server.Address, 3, "Asha");
        using var bilal = Player(server.Address, 4, "Bilal");

        asha.Ok(new { cmd = "invoke", type = "MatchNetworkManager", method = "SkipUserName" });
        Until(() => asha.Ok(new { cmd = "get", type = "MatchNetworkManager", field = "Is_Room_Found" })["value"]!.GetValue<bool>(), "the first player has a room", asha);
        Assert.True(asha.Ok(new { cmd = "active", @object = "Waiting_Opponent_Obj" })["active"]!.GetValue<bool>());
        Assert.StartsWith("TIME LEFT: ", asha.Text("Wait_Info_TXT"));

        bilal.Ok(new { cmd = "invoke", type = "MatchNetworkManager", method = "SkipUserName" });
        Until(() => TextOrNull(asha, "Player_Row_2_Name") == "Bilal" && TextOrNull(bilal, "Player_Row_1_Name") == "Asha",
            "both see each other", asha, bilal);
        Assert.Equal("Asha", bilal.Text("Player_Row_1_Name"));
        Assert.Equal("Bilal", bilal.Text("Player_Row_2_Name"));
        Assert.False(asha.Ok(new { cmd = "get", type = "MatchNetworkManager", field = "joinTimerStart" })["value"]!.GetValue<bool>());

        // Both mark themselves ready; the master (the first in the room) counts 3, 2, 1 and hands the room over.
        Until(() => (TextOrNull(asha, "StartWait_TXT") ?? "").Contains("<size=50>3</size>")
                    && (TextOrNull(bilal, "StartWait_TXT") ?? "").Contains("<size=50>3</size>"), "the countdown starts on both", asha, bilal);
        Assert.False(asha.Ok(new { cmd = "active", @object = "BT_Lobby_Back" })["active"]!.GetValue<bool>());
        Until(() => asha.Scene == "Loading", "the master loads the match", asha, bilal);
        Assert.Equal(0, asha.Quit());
        Assert.Equal(0, bilal.Quit());
    }

    [Fact]
    public void Two_players_who_press_online_at_the_same_moment_meet_every_time()
    {
        using var server = new RoomServer();
        using var asha = Player(server.Address, 13, "Asha");
        using var bilal = Player(server.Address, 14, "Bilal");
        string[] Rows(GameProcess g) => [TextOrNull(g, "Player_Row_1_Name") ?? "", TextOrNull(g, "Player_Row_2_Name") ?? ""];
        for (int run = 0; run < 10; run++)
        {
            // The two presses go out a few milliseconds apart, before either game has heard from the service.
            foreach (var g in new[] { asha, bilal }) g.Send(new { cmd = "invoke", type = "HomeScreen", method = "BT_M_Mode_Online" });
            Told(() => Until(() => Rows(asha).Order().SequenceEqual(["Asha", "Bilal"]) && Rows(bilal).Order().SequenceEqual(["Asha", "Bilal"]),
                $"run {run}: both in one room", asha, bilal), asha, bilal);
            foreach (var g in new[] { asha, bilal }) g.Ok(new { cmd = "invoke", type = "MatchNetworkManager", method = "OnLeaveGameButtonClicked" });
            Until(() => Rows(asha).All(r => r == "") && Rows(bilal).All(r => r == ""), $"run {run}: both out again", asha, bilal);
        }
        Assert.Equal(0, asha.Quit());
        Assert.Equal(0, bilal.Quit());
    }

    [Fact]
    public void A_player_waiting_alone_keeps_looking_and_moves_to_another_who_waits_alone()
    {
        using var server = new RoomServer();
        using var asha = Player(server.Address, 15, "Asha");
        using var chandni = Player(server.Address, 16, "Chandni");
        asha.Ok(new { cmd = "invoke", type = "HomeScreen", method = "BT_M_Mode_Online" });
        Until(() => RoomFound(asha) && Flag(asha, "MatchNetworkManager", "joinTimerStart"), "Asha waits in her own room", asha);

        // Someone else opens a two-player room whose name sorts first, and waits in it alone.
        chandni.Ok(new { cmd = "invoke", type = "HomeScreen", method = "BT_HomeScreen_Play" });
        Click(chandni, "BT_M_Mode_Rooms");
        Click(chandni, "BT_Create_Room");
        chandni.Ok(new { cmd = "set", @object = "RoomName_Input", field = "Text", value = "Room 0001" });
        Click(chandni, "BT_CreateRoom_Confirm");
        // Chandni hears of Asha entering before Asha's own game has the answer to her join: both sides are waited for.
        Told(() => Until(() => TextOrNull(chandni, "Player_Row_2_Name") == "Asha" && TextOrNull(asha, "Player_Row_1_Name") == "Chandni",
            "Asha moves to the waiting player", asha, chandni), asha, chandni);
        Assert.Contains("another player waits alone in Room 0001", asha.Log);
        Assert.Equal(0, asha.Quit());
        Assert.Equal(0, chandni.Quit());
    }

    [Fact]
    public void An_opponent_who_leaves_during_the_countdown_lets_it_run_to_zero_and_then_the_wait_resumes()
    {
        using var server = new RoomServer();
        using var asha = Player(server.Address, 7, "Asha");
        using var bilal = Player(server.Address, 8, "Bilal");
        asha.Ok(new { cmd = "invoke", type = "MatchNetworkManager", method = "SkipUserName" });
        Until(() => asha.Ok(new { cmd = "get", type = "MatchNetworkManager", field = "Is_Room_Found" })["value"]!.GetValue<bool>(), "a room", asha);
        bilal.Ok(new { cmd = "invoke", type = "MatchNetworkManager", method = "SkipUserName" });
        Until(() => (TextOrNull(asha, "StartWait_TXT") ?? "").Contains("<size=50>3</size>"), "the countdown", asha, bilal);

        bilal.Ok(new { cmd = "invoke", type = "MatchNetworkManager", method = "OnLeaveGameButtonClicked" });
        Until(() => asha.Ok(new { cmd = "active", @object = "Waiting_Opponent_Obj" })["active"]!.GetValue<bool>(), "the opponent is gone", asha, bilal);
        // The count goes on to its end, with no way back meanwhile and no wait running beside it.
        Assert.Contains("<size=50>", asha.Text("StartWait_TXT"));
        Assert.False(asha.Ok(new { cmd = "active", @object = "BT_Lobby_Back" })["active"]!.GetValue<bool>());
        Assert.False(asha.Ok(new { cmd = "get", type = "MatchNetworkManager", field = "joinTimerStart" })["value"]!.GetValue<bool>());
        Until(() => TextOrNull(asha, "StartWait_TXT") == "", "the count reaches 0", asha);
        Assert.True(asha.Ok(new { cmd = "active", @object = "BT_Lobby_Back" })["active"]!.GetValue<bool>());
        Assert.True(asha.Ok(new { cmd = "get", type = "MatchNetworkManager", field = "joinTimerStart" })["value"]!.GetValue<bool>());
        Assert.Equal(0, asha.Ok(new { cmd = "pref", get = "ChangeMasterPosition" })["value"]!.GetValue<int>());
        asha.Run(2); // nothing starts with one player
        Assert.Equal("HomeScreen", asha.Scene);
        Assert.Equal(0, asha.Quit());
        Assert.Equal(0, bilal.Quit());
    }

    [Fact]
    public void A_private_room_is_joined_by_its_code_and_a_wrong_code_is_refused()
    {
        using var server = new RoomServer();
        using var asha = Player(server.Address, 5, "Asha");
        using var bilal = Player(server.Address, 6, "Bilal");
        foreach (var g in new[] { asha, bilal })
        {
            g.Ok(new { cmd = "invoke", type = "HomeScreen", method = "BT_M_Mode_PrivateRoom" }); // the home button sets the online flags first
            Assert.True(g.Ok(new { cmd = "active", @object = "Create_Join_WithCode_Can" })["active"]!.GetValue<bool>());
        }
        // Connected first here: pressing earlier waits in the lobby, which another test covers.
        Until(() => asha.Ok(new { cmd = "get", type = "MatchNetworkManager", field = "IsConnected" })["value"]!.GetValue<bool>(), "connected", asha, bilal);
        asha.Ok(new { cmd = "click", @object = "BT_Create_PrivateRoom" });
        Until(() => (TextOrNull(asha, "RoomCode_TXT") ?? "").Length == 4
                    && asha.Ok(new { cmd = "get", type = "MatchNetworkManager", field = "Is_Room_Found" })["value"]!.GetValue<bool>(), "the room and its code", asha);
        string code = asha.Text("RoomCode_TXT");
        Assert.True(asha.Ok(new { cmd = "active", @object = "RoomCode_Obj" })["active"]!.GetValue<bool>());
        // Alone in a private room the creator waits as long as it takes.
        Assert.False(asha.Ok(new { cmd = "get", type = "MatchNetworkManager", field = "joinTimerStart" })["value"]!.GetValue<bool>());

        // Not four digits: refused at once, without asking the service; then a code that names no room.
        bilal.Ok(new { cmd = "set", @object = "RoomCode_NameInput", field = "Text", value = "12" });
        bilal.Ok(new { cmd = "click", @object = "Button_JoinRoom_Obj" });
        Assert.True(bilal.Ok(new { cmd = "active", @object = "Valid_Info_Dialog" })["active"]!.GetValue<bool>());
        bilal.Ok(new { cmd = "invoke", type = "HomeScreen", method = "BT_Info_Close" });
        string wrong = code == "9999" ? "1000" : "9999";
        bilal.Ok(new { cmd = "set", @object = "RoomCode_NameInput", field = "Text", value = wrong });
        bilal.Run(3.1); // the join button rests for three seconds after a try
        bilal.Ok(new { cmd = "click", @object = "Button_JoinRoom_Obj" });
        Until(() => bilal.Ok(new { cmd = "active", @object = "Valid_Info_Dialog" })["active"]!.GetValue<bool>(), "the wrong code is refused", bilal);
        bilal.Ok(new { cmd = "invoke", type = "HomeScreen", method = "BT_Info_Close" });

        bilal.Ok(new { cmd = "set", @object = "RoomCode_NameInput", field = "Text", value = code });
        bilal.Run(3.1);
        bilal.Ok(new { cmd = "click", @object = "Button_JoinRoom_Obj" });
        Until(() => TextOrNull(asha, "Player_Row_2_Name") == "Bilal" && TextOrNull(bilal, "Player_Row_1_Name") == "Asha", "both in the private room", asha, bilal);
        Assert.False(bilal.Ok(new { cmd = "active", @object = "RoomCode_Obj" })["active"]!.GetValue<bool>());
        Assert.True(bilal.Ok(new { cmd = "active", @object = "Private_Room_BG" })["active"]!.GetValue<bool>());

        // Through the lobby's countdown into the match, each with the other's rig.
        Told(() => Until(() => asha.Scene == Match && bilal.Scene == Match, "both in the match", asha, bilal), asha, bilal);
        Until(() => Found(asha, "Online_Player_2") && Found(bilal, "Online_Player_1"), "each sees the other's rig", asha, bilal);
        Assert.Equal(0, asha.Quit());
        Assert.Equal(0, bilal.Quit());
    }
}
