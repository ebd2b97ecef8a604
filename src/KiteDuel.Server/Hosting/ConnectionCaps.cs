using System.Collections.Concurrent;
using System.Globalization;
using System.Net;
using System.Text.Json;
using KiteDuel.Net.Protocol;
using KiteDuel.Net.Social;
using Microsoft.AspNetCore.Connections;
using Microsoft.AspNetCore.Http;

namespace KiteDuel.Server.Hosting;

/// <summary>
/// How many connections one remote address, and everyone together, may hold open. Two layers: WebSocket upgrades
/// (rooms and presence) are counted before the socket is accepted and refused with an HTTP answer that says why
/// (429 over the address's cap, 503 over the total), before any of the connection's own buffers exist; and plain TCP
/// connections, counted as Kestrel hands them over, are closed at once beyond a looser cap, so idle sockets cannot
/// use up the process's open files either.
/// </summary>
public sealed class ConnectionCaps(ServerOptions options)
{
    private readonly ConcurrentDictionary<IPAddress, int> _socketsByAddress = new();
    private readonly ConcurrentDictionary<IPAddress, int> _tcpByAddress = new();
    private int _sockets;
    private int _tcp;

    /// <summary>WebSocket upgrades refused since start, for tests and the load tool.</summary>
    public int Refused => Volatile.Read(ref _refused);
    private int _refused;

    public int OpenWebSockets => Volatile.Read(ref _sockets);

    /// <summary>TCP connections past these are closed without an answer: room for plain HTTP beside the WebSockets.</summary>
    public int TcpPerAddress => options.MaxConnectionsPerAddress * 2 + 16;
    public int TcpTotal => Math.Min(options.MaxConnections + Math.Clamp(options.MaxConnections / 8, 64, 1024), FileRoom);

    /// <summary>
    /// WebSockets in all: the setting, but never more than the open files allow, even when the setting asks for more,
    /// so the refusal is an answer and the process never runs out of files (at the limit it could no longer accept,
    /// open its database or reach the cluster, and the connections it holds would go with it).
    /// </summary>
    public int WebSocketTotal => Math.Min(options.MaxConnections, FileRoom - Math.Clamp(FileRoom / 8, 16, 1024));

    private int _fileRoom;

    /// <summary>
    /// Connections the open-file limit leaves room for, measured once the server runs (at its first connection):
    /// the limit, less the files already open, less a margin for files the service opens later.
    /// </summary>
    private int FileRoom
    {
        get
        {
            if (_fileRoom != 0) return _fileRoom;
            var open = OpenFiles();
            var limit = OpenFileLimit();
            return _fileRoom = (int)Math.Clamp(limit - open - Math.Max(64, limit / 20), 16, int.MaxValue);
        }
    }

    private static int OpenFiles()
    {
        try
        {
            return Directory.GetFileSystemEntries("/proc/self/fd").Length;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return 256;
        }
    }

    /// <summary>Kestrel connection middleware: counts each TCP connection while it lives and drops those over the caps.</summary>
    public ConnectionDelegate CountTcp(ConnectionDelegate next) => async connection =>
    {
        var address = Normal(connection.RemoteEndPoint);
        var total = Interlocked.Increment(ref _tcp);
        var mine = _tcpByAddress.AddOrUpdate(address, 1, (_, n) => n + 1);
        try
        {
            if (total > TcpTotal || mine > TcpPerAddress)
            {
                connection.Abort(new ConnectionAbortedException("Too many connections."));
                return;
            }
            await next(connection);
        }
        finally
        {
            Interlocked.Decrement(ref _tcp);
            Release(_tcpByAddress, address);
        }
    };

    /// <summary>HTTP middleware: a WebSocket request within the caps goes on (counted until it ends); one over them is refused.</summary>
    public async Task CountWebSockets(HttpContext context, RequestDelegate next)
    {
        if (!context.WebSockets.IsWebSocketRequest)
        {
            await next(context);
            return;
        }
        var address = Normal(context.Connection.RemoteIpAddress);
        var total = Interlocked.Increment(ref _sockets);
        var mine = _socketsByAddress.AddOrUpdate(address, 1, (_, n) => n + 1);
        try
        {
            if (mine > options.MaxConnectionsPerAddress)
                await RefuseAsync(context, StatusCodes.Status429TooManyRequests,
                    $"Too many connections from this address (at most {options.MaxConnectionsPerAddress}).");
            else if (total > WebSocketTotal)
                await RefuseAsync(context, StatusCodes.Status503ServiceUnavailable, "The server is full; try again later.");
            else await next(context);
        }
        finally
        {
            Interlocked.Decrement(ref _sockets);
            Release(_socketsByAddress, address);
        }
    }

    private async Task RefuseAsync(HttpContext context, int status, string text)
    {
        Interlocked.Increment(ref _refused);
        context.Response.StatusCode = status;
        context.Response.Headers.RetryAfter = "5";
        context.Response.Headers.Connection = "close";
        context.Response.ContentType = "application/json";
        await context.Response.Body.WriteAsync(JsonSerializer.SerializeToUtf8Bytes(new Net.Social.SocialWire.ErrorBody(text)));
    }

    private static void Release(ConcurrentDictionary<IPAddress, int> counts, IPAddress address)
    {
        while (true)
        {
            var n = counts.GetValueOrDefault(address);
            if (n <= 1)
            {
                if (counts.TryRemove(new KeyValuePair<IPAddress, int>(address, n))) return;
            }
            else if (counts.TryUpdate(address, n - 1, n)) return;
        }
    }

    private static IPAddress Normal(EndPoint? endPoint) => Normal((endPoint as IPEndPoint)?.Address);

    private static IPAddress Normal(IPAddress? address) =>
        address is null ? IPAddress.None : address.IsIPv4MappedToIPv6 ? address.MapToIPv4() : address;

    /// <summary>
    /// The default total: what the process's open-file limit leaves after a reserve for its own files and the
    /// cluster's sockets (an idle server holds about 240: the runtime, Kestrel, the silo, the database), and no more
    /// than a mebibyte of memory per connection allows. Each WebSocket is one open file.
    /// </summary>
    public static int DefaultTotal()
    {
        const int reserve = 400;
        var files = OpenFileLimit();
        var byFiles = (files - Math.Max(files / 4, reserve)) * 9 / 10;
        var byMemory = GC.GetGCMemoryInfo().TotalAvailableMemoryBytes / (1L << 20);
        return (int)Math.Clamp(Math.Min(byFiles, byMemory), 16, 1_000_000);
    }

    /// <summary>The soft open-file limit the process runs with (the runtime raises it to the hard one at start on Linux).</summary>
    public static long OpenFileLimit()
    {
        try
        {
            foreach (var line in File.ReadLines("/proc/self/limits"))
            {
                if (!line.StartsWith("Max open files", StringComparison.Ordinal)) continue;
                var soft = line["Max open files".Length..].Split(' ', StringSplitOptions.RemoveEmptyEntries)[0];
                return long.TryParse(soft, NumberStyles.None, CultureInfo.InvariantCulture, out var limit) ? limit : 65536;
            }
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }
        return 8192; // no /proc (not Linux): a limit that desktop systems allow
    }
}
