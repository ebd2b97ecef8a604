using System.Diagnostics;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace KiteDuel.Game.Tests.EndToEnd;

/// <summary>The real executable under the driver: send a command, read its answer.</summary>
public sealed class GameProcess : IDisposable
{
    private readonly Process _process;
    private readonly List<string> _stderr = new();

    public string DataDir { get; }
    public int ProcessId => _process.Id;

    private readonly IDisposable? _display;

    private GameProcess(Process p, string dataDir, IDisposable? display) { _process = p; DataDir = dataDir; _display = display; }

    /// <summary>The built executable, next to this test assembly's build configuration.</summary>
    public static string ExecutablePath
    {
        get
        {
            var dir = new DirectoryInfo(AppContext.BaseDirectory);
            string config = dir.FullName.Contains($"{Path.DirectorySeparatorChar}Release{Path.DirectorySeparatorChar}") ? "Release" : "Debug";
            while (dir != null && !File.Exists(Path.Combine(dir.FullName, "KiteDuel.sln"))) dir = dir.Parent;
            if (dir == null) throw new InvalidOperationException("cannot find the repository root");
            var exe = Path.Combine(dir.FullName, "src", "KiteDuel", "bin", config, "net10.0", OperatingSystem.IsWindows() ? "kiteduel.exe" : "kiteduel");
            if (!File.Exists(exe)) throw new InvalidOperationException($"the executable is not built: {exe}");
            return exe;
        }
    }

    /// <summary>A loopback port nothing listens on right now.</summary>
    public static int FreePort()
    {
        using var probe = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        probe.Start();
        return ((System.Net.IPEndPoint)probe.LocalEndpoint).Port;
    }

    public static bool HasDisplay => !OperatingSystem.IsLinux() || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));

    /// <summary>
    /// Starts the game as a player does (loading, then the home screen), or in <paramref name="scene"/>; a null
    /// <paramref name="seed"/> starts it without one, as a player's start draws its own.
    /// </summary>
    public static GameProcess Start(bool headless = true, int? seed = 1, string? dataDir = null, string? scene = null, params string[] extra) =>
        Start(null, headless, seed, dataDir, scene, extra);

    /// <summary>
    /// The default setup (no server named): the game's own loopback service on <paramref name="port"/>, keeping its
    /// data in <paramref name="serviceData"/>; never the player's real port or folder.
    /// </summary>
    public static GameProcess StartDefaultSetup(int port, string serviceData, int? seed = 1, string? dataDir = null, bool headless = true) =>
        Start(new Dictionary<string, string> { ["KITEDUEL_LOCAL_PORT"] = port.ToString(System.Globalization.CultureInfo.InvariantCulture), ["KITEDUEL_SERVICE_DATA"] = serviceData },
            headless, seed, dataDir, null, []);

    /// <summary>As <see cref="Start(bool, int?, string?, string?, string[])"/>, with these environment variables set for the game.</summary>
    public static GameProcess Start(IReadOnlyDictionary<string, string>? environment, bool headless = true, int? seed = 1, string? dataDir = null,
        string? scene = null, params string[] extra)
    {
        dataDir ??= Path.Combine(Path.GetTempPath(), "kiteduel-e2e-" + Guid.NewGuid().ToString("N"));
        string[] args = [.. headless ? ["--headless"] : Array.Empty<string>(), "--driver", "--verbose", .. seed == null ? Array.Empty<string>() : ["--seed", seed.Value.ToString(System.Globalization.CultureInfo.InvariantCulture)], "--data-dir", dataDir, .. scene == null ? Array.Empty<string>() : ["--scene", scene], .. extra];
        return StartExecutable(ExecutablePath, dataDir, args, env =>
        {
            foreach (var (key, value) in environment ?? new Dictionary<string, string>()) env[key] = value;
        });
    }

    /// <summary>Starts <paramref name="executable"/> under the driver; <paramref name="environment"/> may change what it inherits.</summary>
    public static GameProcess StartExecutable(string executable, string dataDir, IEnumerable<string> args, Action<IDictionary<string, string?>>? environment = null)
    {
        var psi = new ProcessStartInfo(executable)
        {
            RedirectStandardInput = true, RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false,
        };
        // A game that starts its own service keeps the service's data in the test's folder, never the user's.
        psi.Environment["KITEDUEL_SERVICE_DATA"] = Path.Combine(dataDir, "service-home");
        foreach (var a in args) psi.ArgumentList.Add(a);
        environment?.Invoke(psi.Environment);
        // A game with a window needs the test display to itself (see TestDisplay).
        var display = psi.ArgumentList.Contains("--headless") ? null : TestDisplay.Take();
        Process p;
        try { p = Process.Start(psi) ?? throw new InvalidOperationException("could not start the game"); }
        catch { display?.Dispose(); throw; }
        var g = new GameProcess(p, dataDir, display);
        p.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (g._stderr) g._stderr.Add(e.Data); };
        p.BeginErrorReadLine();
        return g;
    }

    public string Log { get { lock (_stderr) return string.Join("\n", _stderr); } }

    /// <summary>
    /// Whether the log holds <paramref name="text"/>, waiting a few seconds for lines the game wrote but the reader
    /// has not handed over yet (a busy machine delays them).
    /// </summary>
    public bool Logged(string text)
    {
        var wait = Stopwatch.StartNew();
        while (!Log.Contains(text, StringComparison.Ordinal))
        {
            if (wait.Elapsed > TimeSpan.FromSeconds(10)) return false;
            Thread.Sleep(20);
        }
        return true;
    }

    /// <summary>Sends one command and returns its answer; fails the test when the game does not answer.</summary>
    public JsonObject Send(object command)
    {
        var line = command as string ?? JsonSerializer.Serialize(command);
        _process.StandardInput.WriteLine(line);
        _process.StandardInput.Flush();
        var answer = _process.StandardOutput.ReadLine()
            ?? throw new InvalidOperationException($"the game closed its output after {line}\n{Log}");
        return JsonNode.Parse(answer)!.AsObject();
    }

    public JsonObject Ok(object command)
    {
        var a = Send(command);
        Assert.True(a["ok"]!.GetValue<bool>(), $"{JsonSerializer.Serialize(command)} -> {a.ToJsonString()}");
        return a;
    }

    public System.Numerics.Vector3 Position(string obj)
    {
        var p = Ok(new { cmd = "find", @object = obj })["position"]!.AsArray();
        return new(p[0]!.GetValue<float>(), p[1]!.GetValue<float>(), p[2]!.GetValue<float>());
    }

    public float Static(string name) => Ok(new { cmd = "get", @static = name })["value"]!.GetValue<float>();
    public string Text(string obj) => Ok(new { cmd = "text", @object = obj })["text"]!.GetValue<string>();
    public void Key(string key) => Ok(new { cmd = "key", key });
    /// <summary>A tap of a gamepad button, through the game's input layer as a real pad's press.</summary>
    public void Pad(string button) => Ok(new { cmd = "pad", button });
    public void Run(double seconds) => Ok(new { cmd = "run", seconds });

    /// <summary>Skips a sponsor card if one is up (they open at match start and on pause).</summary>
    public void SkipSponsor()
    {
        var a = Send(new { cmd = "active", @object = "Sponsor_Skip_BT" });
        if (a["ok"]!.GetValue<bool>() && a["active"]!.GetValue<bool>()) Ok(new { cmd = "click", @object = "Sponsor_Skip_BT" });
        Run(0.05);
    }

    public string Scene => Ok(new { cmd = "info" })["scene"]!.GetValue<string>();

    /// <summary>Advances until <paramref name="scene"/> is active (after the frame that asked for it).</summary>
    public void Until(string scene, double timeout = 10)
    {
        Ok(new { cmd = "frames", n = 1 });
        Ok(new { cmd = "until", scene, timeout });
        Ok(new { cmd = "frames", n = 1 }); // the scene's behaviours have started
    }

    /// <summary>
    /// Starts a match of the chosen kind, past the sponsor card and the first-visit tutorial: again from the play
    /// area, or from the home screen (waited for when the game is still loading).
    /// </summary>
    public void Restart(int modeSelect, int level = 1)
    {
        if (Scene != "PlayArea" && Scene != "HomeScreen") Until("HomeScreen");
        Ok(new { cmd = "pref", set = "FirstTime_Tutorial_Open", @int = 100 });
        Ok(new { cmd = "pref", set = "FIRST_DUEL_SEEN", @int = 100 }); // the taught first duel has tests of its own
        Ok(new { cmd = "pref", set = "MODE_SELECT", @int = modeSelect });
        Ok(new { cmd = "pref", set = "LVL_NO", @int = level });
        Ok(Scene == "PlayArea"
            ? new { cmd = "invoke", type = "Playarea", method = "BT_Restart" }
            : new { cmd = "invoke", type = "HomeScreen", method = "BT_LVLSelect_NEXT" });
        Until("PlayArea");
        Run(0.1);
        SkipSponsor();
        Run(0.1); // the level's target and clock are set a moment after the match starts
    }

    /// <summary>A quick-mode match: no objective dialog, no clock, the kite flies at once.</summary>
    public static GameProcess StartQuickMode(int seed = 1)
    {
        var g = Start(seed: seed);
        g.Restart(1);
        return g;
    }

    /// <summary>
    /// Brings the centre computer kite across the player's string: its string, from its flyer's hand, is laid
    /// through the middle of the player's string. True once the strings are crossed.
    /// </summary>
    public bool CrossStrings() => CrossStrings("Centre", "Left", "Right");

    /// <summary>As <see cref="CrossStrings()"/>, with the computer kites of these sides (those not in the sky are skipped).</summary>
    public bool CrossStrings(params string[] sides)
    {
        Run(4); // the player's kite climbs to its hold
        foreach (var side in sides)
        {
            if (!Send(new { cmd = "find", @object = "AI_Kite_" + side })["ok"]!.GetValue<bool>()) continue;
            var hand = Position("LinePoint1");
            var kite = Position("LinePoint2");
            var aiHand = Position("AI_LinePoint1_" + side);
            var middle = (hand + kite) / 2;
            var through = aiHand + 2 * (middle - aiHand);
            Ok(new { cmd = "place", @object = "AI_Kite_" + side, position = new[] { through.X, through.Y, through.Z } });
            for (int f = 0; f < 30; f++)
            {
                if (Static("FlyingKite.KitePatch") != 0) return true;
                Ok(new { cmd = "frames", n = 1 });
            }
        }
        return false;
    }

    /// <summary>
    /// In a crossing just begun: waits until just before the two-second decision and taps fast enough to win it.
    /// True when the crossing's health bar was up a second in.
    /// </summary>
    public bool TapThroughCrossing()
    {
        // Game time, frame by frame: the first duel of level 1 runs at half speed.
        double start = Ok(new { cmd = "info" })["time"]!.GetValue<double>();
        double Now() => Ok(new { cmd = "frames", n = 1 })["time"]!.GetValue<double>();
        while (Now() < start + 1.0) { }
        bool healthBar = Ok(new { cmd = "active", @object = "HealthBar" })["active"]!.GetValue<bool>();
        while (Now() < start + 1.72) { }
        for (int i = 0; i < 14; i++) Key("Up");
        Run(1.0);
        return healthBar;
    }

    public int Quit()
    {
        Ok(new { cmd = "quit" });
        return Ended("the game did not exit after quit");
    }

    /// <summary>Asks the game to end as a desktop or a service manager does (SIGTERM) and waits for its exit code.</summary>
    public int Terminate()
    {
        using (var kill = Process.Start("kill", ["-TERM", _process.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)]))
            kill.WaitForExit();
        return ExitCode();
    }

    /// <summary>Waits for the game to end by itself (its window closed, say) and returns its exit code.</summary>
    public int ExitCode() => Ended("the game did not exit");

    /// <summary>The exit code once the game has ended and every line it wrote to standard error is in <see cref="Log"/>.</summary>
    private int Ended(string timedOut)
    {
        if (!_process.WaitForExit(20000)) throw new TimeoutException(timedOut);
        // A timed wait returns before the last error lines still in the pipe are handed over; the plain wait
        // returns once they are (bounded, should anything the game started keep the pipe open).
        Task.Run(() => _process.WaitForExit()).Wait(TimeSpan.FromSeconds(5));
        _display?.Dispose(); // its window is gone
        return _process.ExitCode;
    }

    /// <summary>Ends the game at once, as kill -9 does: nothing of it runs any more, nothing is saved.</summary>
    public void Kill()
    {
        _process.Kill(entireProcessTree: true);
        _process.WaitForExit(20000);
    }

    private bool _disposed;

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        if (!_process.HasExited) { try { _process.Kill(entireProcessTree: true); } catch (InvalidOperationException) { } }
        _process.Dispose();
        _display?.Dispose();
    }
}
