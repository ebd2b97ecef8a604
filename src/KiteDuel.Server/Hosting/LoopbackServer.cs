using System.Net;
using System.Net.Sockets;

namespace KiteDuel.Server.Hosting;

/// <summary>
/// Lets the game play with no set-up: when nothing answers at the configured loopback address, it starts the
/// same server inside the game process on that port. A second game window then finds the first one's server.
/// </summary>
public static class LoopbackServer
{
    /// <summary>
    /// Returns null when a server already answers at <paramref name="address"/> or the address is not on this
    /// machine (then it is someone else's to run); otherwise the server it started, which the caller disposes on exit.
    /// </summary>
    /// <param name="dataDirectory">Where the server keeps its accounts (a folder inside the game's data folder).</param>
    public static async Task<KiteDuelServer?> StartIfNoneAnswersAsync(Uri address, string? dataDirectory = null,
        CancellationToken cancellationToken = default)
    {
        if (!IsLoopback(address)) return null;
        var port = address.Port;
        if (await AnswersAsync(port, cancellationToken)) return null;
        try
        {
            return await KiteDuelServer.StartAsync(new ServerOptions { Port = port, Bind = IPAddress.Loopback, DataDirectory = dataDirectory },
                cancellationToken: cancellationToken);
        }
        catch (IOException)
        {
            // Another window may have won the race for the port; then its server will do.
            if (await AnswersAsync(port, cancellationToken)) return null;
            throw;
        }
    }

    public static bool IsLoopback(Uri address) =>
        address.IsLoopback || (IPAddress.TryParse(address.Host, out var ip) && IPAddress.IsLoopback(ip));

    private static async Task<bool> AnswersAsync(int port, CancellationToken cancellationToken)
    {
        using var client = new TcpClient();
        using var timeout = CancellationTokenSource.CreateLinkedTokenSource(cancellationToken);
        timeout.CancelAfter(TimeSpan.FromMilliseconds(500));
        try
        {
            await client.ConnectAsync(IPAddress.Loopback, port, timeout.Token);
            return true;
        }
        catch (Exception e) when (e is SocketException or OperationCanceledException && !cancellationToken.IsCancellationRequested)
        {
            return false;
        }
    }
}
