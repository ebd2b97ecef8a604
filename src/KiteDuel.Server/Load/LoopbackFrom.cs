using System.Net;
using System.Net.Sockets;

namespace KiteDuel.Server.Load;

/// <summary>
/// Connections that leave from a chosen loopback address (127.0.0.0/8 is all this machine), so one load process can
/// be many remote addresses to the server, as a flood from many machines would be.
/// </summary>
internal static class LoopbackFrom
{
    public static SocketsHttpHandler Handler(IPAddress local, int receiveBufferSize = 0) => new()
    {
        ConnectCallback = async (context, ct) =>
        {
            var socket = new Socket(SocketType.Stream, ProtocolType.Tcp);
            try
            {
                if (receiveBufferSize > 0) socket.ReceiveBufferSize = receiveBufferSize;
                socket.Bind(new IPEndPoint(local, 0));
                await socket.ConnectAsync(context.DnsEndPoint, ct);
                return new NetworkStream(socket, ownsSocket: true);
            }
            catch
            {
                socket.Dispose();
                throw;
            }
        },
    };

    public static HttpMessageInvoker Invoker(IPAddress local, int receiveBufferSize = 0) => new(Handler(local, receiveBufferSize));

    public static IPAddress Address(int a, int b) => new([127, 0, (byte)a, (byte)b]);
}
