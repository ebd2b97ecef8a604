using KiteDuel.Server.Hosting;

namespace KiteDuel;

/// <summary>
/// The room service inside the game: started when the game first goes online with no server named and nothing
/// answering on this machine, so a second game window finds it; stopped when the game ends. Every window of a user
/// keeps its service's data in one place, the user's data folder for the service, so an account made through one
/// window's service is there whichever window hosts it next. Once this game has gone online it keeps watching the
/// port: when the window that hosted the service ends (quit or killed), the first window to notice starts it again,
/// on the same port and with the same data, and the players of every window reconnect to it.
/// </summary>
public static class EmbeddedServer
{
    /// <summary>Moves the service's data elsewhere (tests, or a user who wants it on another disc).</summary>
    public const string DataVariable = "KITEDUEL_SERVICE_DATA";
    /// <summary>How often a window checks that the service still answers, once it has gone online.</summary>
    public static readonly TimeSpan WatchPeriod = TimeSpan.FromSeconds(1);

    // The process's one service: it holds a port on this machine, so what it is doing belongs to the process, not
    // to a world.
    private static readonly Lock Gate = new();
    private static Task? _watching;
    private static Task<KiteDuelServer?>? _starting;
    private static KiteDuelServer? _hosted;
    private static bool _answerLogged;
    private static readonly CancellationTokenSource Stopping = new();

    /// <summary>Where the service keeps its accounts and pictures: one folder for every window of this user.</summary>
    public static string DataDirectory =>
        Environment.GetEnvironmentVariable(DataVariable) is { Length: > 0 } chosen ? Path.GetFullPath(chosen) : CommandLine.DefaultDataDirectory();

    /// <summary>
    /// Starts the service here when none answers, and from then on keeps it alive from this window if need be.
    /// <paramref name="gameDataDirectory"/> is the game's data folder, where earlier versions kept the service's
    /// accounts (moved to the shared home once).
    /// </summary>
    public static Task Start(Uri address, string gameDataDirectory)
    {
        lock (Gate)
        {
            _starting ??= StartLogged(address, gameDataDirectory);
            _watching ??= Task.Run(() => WatchAsync(address, gameDataDirectory));
            return _starting;
        }
    }

    private static async Task<KiteDuelServer?> StartLogged(Uri address, string gameDataDirectory)
    {
        try
        {
            string data = DataDirectory;
            MoveOldAccounts(gameDataDirectory, data);
            var server = await LoopbackServer.StartIfNoneAnswersAsync(address, data, Stopping.Token);
            if (server == null)
            {
                if (_hosted == null && !_answerLogged) Launcher.Log($"online: a room service already answers at {address}");
                _answerLogged = true;
                return null;
            }
            lock (Gate) _hosted = server;
            Launcher.Log($"online: room service started in the game at {server.Address} (data in {data})");
            return server;
        }
        catch (OperationCanceledException)
        {
            return null;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // Whatever went wrong (another window won the port, say), the watch asks again in a moment.
            Launcher.Log($"online: could not start a room service here: {e.Message}");
            return null;
        }
    }

    /// <summary>Once a period: nothing answers at the port and this window hosts nothing, so it starts the service.</summary>
    private static async Task WatchAsync(Uri address, string gameDataDirectory)
    {
        try
        {
            while (!Stopping.IsCancellationRequested)
            {
                await Task.Delay(WatchPeriod, Stopping.Token);
                Task<KiteDuelServer?> attempt;
                lock (Gate)
                {
                    if (_hosted != null || _starting is { IsCompleted: false }) continue;
                    attempt = _starting = StartLogged(address, gameDataDirectory);
                }
                if (await attempt != null) Launcher.Log("online: the window that hosted the room service is gone; this one hosts it now");
            }
        }
        catch (OperationCanceledException)
        {
        }
    }

    /// <summary>
    /// Accounts an earlier version kept in the game's own data folder go to the shared home, once, when it has none
    /// yet (the old copy stays where it was).
    /// </summary>
    private static void MoveOldAccounts(string gameDataDirectory, string home)
    {
        var old = Path.Combine(gameDataDirectory, "server");
        if (!File.Exists(Path.Combine(old, "social.db")) || File.Exists(Path.Combine(home, "social.db"))) return;
        Directory.CreateDirectory(home);
        foreach (var file in Directory.EnumerateFiles(old, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(home, Path.GetRelativePath(old, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target, overwrite: false);
        }
        Launcher.Log($"online: accounts of the game's own service copied from {old} to {home}");
    }

    /// <summary>The game ends: the watch stops, and a service hosted here stops (another window takes it over).</summary>
    public static void Stop()
    {
        Stopping.Cancel();
        KiteDuelServer? server;
        lock (Gate) { server = _hosted; _hosted = null; }
        server?.DisposeAsync().AsTask().Wait(TimeSpan.FromSeconds(5));
    }
}
