using KiteDuel.Server.Hosting;

namespace KiteDuel;

/// <summary>
/// The room service inside the game: started when the game first goes online with no server named and nothing
/// answering on this machine, so a second game window finds it; stopped when the game ends.
/// </summary>
public static class EmbeddedServer
{
    private static Task<KiteDuelServer?>? _starting;

    /// <summary>The game's data folder; the server keeps its accounts in a folder inside it.</summary>
    public static string? DataDirectory { get; set; }

    public static Task Start(Uri address)
    {
        _starting ??= StartLogged(address);
        return _starting;
    }

    private static async Task<KiteDuelServer?> StartLogged(Uri address)
    {
        try
        {
            var server = await LoopbackServer.StartIfNoneAnswersAsync(address,
                DataDirectory is null ? null : Path.Combine(DataDirectory, "server"));
            Launcher.Log(server == null ? $"online: a room service already answers at {address}" : $"online: room service started in the game at {server.Address}");
            return server;
        }
        catch (Exception e) when (e is IOException or System.Net.Sockets.SocketException or InvalidOperationException)
        {
            Launcher.Log($"online: could not start a room service here: {e.Message}");
            return null;
        }
    }

    public static void Stop()
    {
        if (_starting is not { IsCompletedSuccessfully: true, Result: { } server }) return;
        server.DisposeAsync().AsTask().Wait(TimeSpan.FromSeconds(5));
    }
}
