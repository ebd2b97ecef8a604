using System.Diagnostics;
using System.Runtime.InteropServices;
using KiteDuel.Engine.Core;
using KiteDuel.Engine.Diagnostics;
using KiteDuel.Engine.Driver;
using KiteDuel.Engine.Rendering;
using KiteDuel.Engine.Rendering.Raylib;
using KiteDuel.Engine.Storage;
using KiteDuel.Game;
using KiteDuel.Game.Platform;
using KiteDuel.Game.Scenes;

namespace KiteDuel;

/// <summary>Starts the game in a window or headless, with or without the driver.</summary>
public static class Launcher
{
    // The run's log file: the executable runs one game, so one log per process.
    private static GameLog? s_log;

    /// <summary>A line for the log file (the console shows it with --verbose, or when no log is open, as in the bench).</summary>
    public static void Log(string line)
    {
        if (s_log != null) s_log.Debug(line); else Console.Error.WriteLine(line);
    }

    /// <summary>A line the player should see on the console too: their saved game is at stake.</summary>
    public static void Notice(string line)
    {
        if (s_log != null) s_log.Player(line); else Console.Error.WriteLine(line);
    }

    public static int Run(Arguments a)
    {
        // Claimed before anything native starts, so no library can print into the driver's answers.
        var answers = a.Driver ? ProtocolOutput.Claim() : Console.Out;
        if (!a.Headless && !DisplayAvailable(out var why))
        {
            Console.Error.WriteLine($"kiteduel: {why}");
            Console.Error.WriteLine("kiteduel: run it under Xvfb (xvfb-run -s \"-screen 0 1280x720x24\" kiteduel), or use --headless.");
            return 1;
        }
        // Automatic graphics quality watches the frame rate only where the player sees real time go by.
        a = a with { Settings = a.Settings with { RealTime = !a.Headless && !a.Driver } };
        // With no server named, the game starts the room service on this machine when none answers.
        string dataFolder = GameSettings.DataFolder(a.Settings);
        try
        {
            return RunSession(a, answers, address => EmbeddedServer.Start(address, dataFolder));
        }
        finally
        {
            EmbeddedServer.Stop();
        }
    }

    private static int RunSession(Arguments a, TextWriter answers, Func<Uri, Task> startLocalService)
    {
        using var session = Start(a, out var error, openLog: true, startLocalService: startLocalService);
        if (session == null)
        {
            Console.Error.WriteLine($"kiteduel: {error}");
            return error != null && error.StartsWith("no scene", StringComparison.Ordinal) ? 2 : 1;
        }
        var host = session.Host;
        Console.CancelKeyPress += (_, e) => { e.Cancel = true; host.World.RequestQuit(); };
        // Asked to end (a desktop logging out, a service manager): leave through the game's own quit, so the
        // behaviours hear it and the saved state is written. A second request ends the process at once.
        using var terminate = QuitOnTerminate(host.World);
        if (a.Driver)
        {
            new DriverSession(host, Console.In, answers, typeof(KiteDuelGame).Assembly, typeof(World).Assembly).Run();
            return 0;
        }
        if (a.Seconds is { } limit)
        {
            while (!host.ShouldStop && host.World.Time.Now < limit) host.Frame();
            return 0;
        }
        host.Run();
        return 0;
    }

    /// <summary>SIGTERM becomes the game's own quit; null where the system has no such request.</summary>
    private static PosixSignalRegistration? QuitOnTerminate(World world)
    {
        try
        {
            return PosixSignalRegistration.Create(PosixSignal.SIGTERM, signal =>
            {
                if (world.QuitRequested) return;
                signal.Cancel = true;
                world.RequestQuit();
            });
        }
        catch (PlatformNotSupportedException)
        {
            return null;
        }
    }

    /// <summary>A running game: the data folder it owns, the store, the world, the renderer and the host, closed together.</summary>
    public sealed class Session(DataFolderClaim folder, KeyValueStore store, GameHost host) : IDisposable
    {
        public DataFolderClaim Folder { get; } = folder;
        public KeyValueStore Store { get; } = store;
        public GameHost Host { get; } = host;

        public void Dispose()
        {
            Host.Dispose();
            Store.Dispose();
            Folder.Lock.Dispose(); // the last save is written: the folder is free for the next game
            s_log?.Dispose();
            s_log = null;
        }
    }

    /// <param name="prepare">Runs on the saved state before the first scene, after the start's own preparation.</param>
    /// <param name="install">Runs on the world after the game is installed (the bench adds its reference scene).</param>
    /// <param name="openLog">Log lines go to the data folder's log file from once the folder is ours (a game's run, not the bench's).</param>
    /// <param name="startLocalService">Starts the room service on this machine when none answers (a game's run; the bench has no service).</param>
    public static Session? Start(Arguments a, out string? error, Action<KeyValueStore>? prepare = null, Action<World>? install = null, bool openLog = false,
        Func<Uri, Task>? startLocalService = null)
    {
        error = null;
        // One game per data folder: a second one on the same folder plays with a guest profile of its own.
        if (DataFolderClaim.Take(GameSettings.DataFolder(a.Settings), Log, out error) is not { } folder) return null;
        KeyValueStore store;
        try
        {
            store = new KeyValueStore(folder.Folder, Notice);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            folder.Lock.Dispose();
            error = $"cannot use the data folder: {e.Message}";
            return null;
        }
        if (openLog) s_log = GameLog.Open(folder.Folder, a.Verbose);
        // Before anything reads it: every saved value brought to its kind and range, each fix in the log.
        foreach (var fix in Game.Foundation.SavedKeyTable.Normalize(store)) Log("saved state: " + fix);
        StartupTrace.Mark("store-opened");
        string scene = a.Scene ?? SceneNames.Loading;
        // The first screens' pictures are painted on other cores while the window opens.
        _ = PaintAhead.Start(store, scene);
        var world = new World(a.Seed ?? DrawSeed(), store, Log);
        // The command line over the saved display choice over settings.json, read once for the whole run.
        var settings = GameSettings.Read(a.Settings, store, Log, startLocalService);
        var window = settings.Window;
        // The game's objects are made on a worker while this thread opens the window and its GL context, the two
        // slowest steps of a start; neither touches the other's state, and both are done before anything goes on.
        // A scene named on the command line is checked first, so a wrong name never opens a window.
        var installing = Task.Run(() =>
        {
            KiteDuelGame.Install(world, settings);
            install?.Invoke(world);
            StartupTrace.Mark("installed");
        });
        if (a.Scene != null && !Installed(installing, world, scene, out error))
        {
            store.Dispose();
            folder.Lock.Dispose();
            return null;
        }
        IRenderer renderer;
        try
        {
            renderer = a.Headless ? new NullRenderer() : new RaylibRenderer(window.Width, window.Height, window.Fullscreen, "KiteDuel", Log, window.VSync);
        }
        catch (InvalidOperationException e)
        {
            error = e.Message;
            installing.Wait();
            store.Dispose();
            folder.Lock.Dispose();
            return null;
        }
        if (!Installed(installing, world, scene, out error))
        {
            renderer.Dispose();
            store.Dispose();
            folder.Lock.Dispose();
            return null;
        }
        KiteDuelGame.PrepareFirstScene(store, a.Scene);
        prepare?.Invoke(store);
        Game.Platform.SaveDamagedNotice.ShowIfDamaged(world);
        if (folder.AsGuest) Game.Platform.DataFolderBusyNotice.Show(world, folder.Asked, folder.Folder, folder.BusyOwner);
        IFrameClock clock = a.Headless || a.Driver ? new FixedFrameClock(a.FrameTime) : new RealFrameClock();
        KiteDuelGame.AttachDevices(world, renderer.HasWindow);
        var host = new GameHost(world, renderer, clock);
        StartupTrace.Mark("window-ready");
        world.Scenes.LoadNow(scene);
        return new Session(folder, store, host);
    }

    /// <summary>A normal start's seed, from the system's entropy, logged so a run that showed something can be repeated.</summary>
    private static int DrawSeed()
    {
        int seed = System.Security.Cryptography.RandomNumberGenerator.GetInt32(int.MinValue, int.MaxValue);
        Log($"random seed {seed} (--seed {seed} repeats this run's draws)");
        return seed;
    }

    /// <summary>Waits for the game's install (its failure is thrown here) and checks the first scene exists.</summary>
    private static bool Installed(Task installing, World world, string scene, out string? error)
    {
        installing.GetAwaiter().GetResult();
        error = world.Scenes.Has(scene) ? null : $"no scene named '{scene}' (scenes: {string.Join(", ", world.Scenes.Names)})";
        return error == null;
    }

    private static bool DisplayAvailable(out string why)
    {
        why = "";
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return true;
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) ||
            !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"))) return true;
        why = "no display found (DISPLAY is not set)";
        return false;
    }

    /// <summary>Peak resident memory of this process in bytes (Linux VmHWM; elsewhere the peak working set).</summary>
    public static long PeakMemoryBytes()
    {
        try
        {
            if (File.Exists("/proc/self/status"))
                foreach (var line in File.ReadLines("/proc/self/status"))
                    if (line.StartsWith("VmHWM:", StringComparison.Ordinal))
                        return long.Parse(line[6..].Trim().Split(' ')[0], System.Globalization.CultureInfo.InvariantCulture) * 1024;
        }
        catch (IOException) { }
        return Process.GetCurrentProcess().PeakWorkingSet64;
    }
}
