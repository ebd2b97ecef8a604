using System.Net;
using System.Net.Sockets;

namespace KiteDuel.Server.Hosting;

public static class FreePort
{
    /// <summary>A TCP port nothing listens on right now (the OS picks it; another process could still take it first).</summary>
    public static int Find(IPAddress? address = null)
    {
        using var listener = new TcpListener(address ?? IPAddress.Loopback, 0);
        listener.Start();
        return ((IPEndPoint)listener.LocalEndpoint).Port;
    }
}
