using System.Collections.Concurrent;
using KiteDuel.Net.Protocol;
using KiteDuel.Server.Grains;
using KiteDuel.Server.Hosting;
using Microsoft.AspNetCore.Http;
using Orleans.Runtime;

namespace KiteDuel.Server.Gateway;

/// <summary>
/// The WebSocket gateway of one process: accepts connections, keeps the live sessions, and receives the events rooms
/// and the lobby push to them. Deliveries come in through several observer objects so they are not all queued behind one.
/// </summary>
public sealed class GatewayHub : IAsyncDisposable
{
    private readonly ConcurrentDictionary<long, ClientSession> _sessions = new();
    private readonly IGrainFactory _grains;
    private readonly ILocalSiloDetails _silo;
    private readonly ILogger<GatewayHub> _logger;
    private readonly CancellationTokenSource _stopping = new();
    private readonly ConcurrentDictionary<ErrorCode, int> _closedByCode = new();
    private DeliveryPoint[]? _deliveryPoints;
    private Task? _sweep;
    private long _nextConnectionId;

    private readonly LocalGateways _local;

    public GatewayHub(IGrainFactory grains, ILocalSiloDetails silo, ServerOptions options, LocalGateways local,
        LocalRooms rooms, RemoteLinks links, ILogger<GatewayHub> logger)
    {
        _grains = grains;
        _local = local;
        Rooms = rooms;
        Links = links;
        _silo = silo;
        _logger = logger;
        Options = options;
    }

    public Guid GatewayId { get; } = Guid.NewGuid();
    /// <summary>Where the gateway's sessions write the service's own events (<see cref="ServiceLog"/>).</summary>
    internal ILogger Log => _logger;
    public ServerOptions Options { get; }
    public IGrainFactory Grains => _grains;
    public SiloAddress Silo => _silo.SiloAddress;
    public LocalRooms Rooms { get; }
    public RemoteLinks Links { get; }

    /// <summary>Where members on other processes send their requests for a room hosted here; rooms spread over the points.</summary>
    internal IGatewayObserver? InboxFor(string roomKey) =>
        _deliveryPoints is { } points ? points[(int)((uint)roomKey.GetHashCode() % (uint)points.Length)].Reference : null;
    public int ConnectionCount => _sessions.Count;

    /// <summary>How many connections were closed for each error code since start; for the server's own log and tests.</summary>
    public IReadOnlyDictionary<ErrorCode, int> ClosedByCode => _closedByCode;

    internal void CountClosed(ErrorCode code) => _closedByCode.AddOrUpdate(code, 1, (_, n) => n + 1);

    /// <summary>The WebSocket address joiners on other processes are sent to, for rooms hosted here; null when unknown.</summary>
    public Uri? PublicAddress { get; private set; }

    /// <summary>Creates the observer references once the silo runs, and starts the time-out sweep.</summary>
    public void Start(Uri? publicAddress)
    {
        PublicAddress = publicAddress;
        var count = Math.Clamp(Environment.ProcessorCount, 1, 32);
        _deliveryPoints = Enumerable.Range(0, count).Select(_ => new DeliveryPoint(this, _stopping.Token)).ToArray();
        foreach (var point in _deliveryPoints) point.Reference = _grains.CreateObjectReference<IGatewayObserver>(point);
        _local.Add(this);
        _sweep = SweepAsync(_stopping.Token);
    }

    public async Task HandleAsync(HttpContext context)
    {
        if (!context.WebSockets.IsWebSocketRequest || _deliveryPoints is null)
        {
            context.Response.StatusCode = StatusCodes.Status400BadRequest;
            return;
        }
        if (Volatile.Read(ref _shuttingDown) != 0)
        {
            // Stopping: new players go to another gateway of the cluster (or retry once this one is back).
            context.Response.StatusCode = StatusCodes.Status503ServiceUnavailable;
            return;
        }
        using var socket = await context.WebSockets.AcceptWebSocketAsync();
        var id = Interlocked.Increment(ref _nextConnectionId);
        var point = _deliveryPoints[id % _deliveryPoints.Length];
        var address = context.Connection.RemoteIpAddress?.ToString() ?? "unknown";
        var session = new ClientSession(this, socket, address, id, point.Reference!);
        _sessions[id] = session;
        try
        {
            await session.RunAsync();
        }
        finally
        {
            _sessions.TryRemove(id, out _);
        }
    }

    private async Task SweepAsync(CancellationToken cancellationToken)
    {
        var period = TimeSpan.FromMilliseconds(Math.Clamp(Options.PingTimeout.TotalMilliseconds / 4, 50, 1000));
        using var timer = new PeriodicTimer(period);
        try
        {
            while (await timer.WaitForNextTickAsync(cancellationToken))
            {
                foreach (var session in _sessions.Values) session.CheckTimeouts();
            }
        }
        catch (OperationCanceledException)
        {
        }
    }

    internal void LogRequestFailure(long connection, MessageKind kind, Exception e) =>
        _logger.LogWarning(e, "Request {Kind} of connection {Connection} failed", kind, connection);

    internal void LogLeaveFailure(long connection, Exception e) =>
        _logger.LogWarning(e, "Connection {Connection} could not leave its room cleanly", connection);

    private int _disposed;
    private int _shuttingDown;
    private Task? _shutdown;

    /// <summary>
    /// The first step of stopping: no new connections; every client is told ServerShuttingDown and closed, leaving its
    /// room and lobby on the way (so what it had in flight finishes); then the sessions are waited for, at most the
    /// close grace time, after which any left are dropped. Safe to call more than once.
    /// </summary>
    public Task ShutdownAsync()
    {
        lock (_sessions) return _shutdown ??= RunShutdownAsync();
    }

    private async Task RunShutdownAsync()
    {
        Volatile.Write(ref _shuttingDown, 1);
        foreach (var session in _sessions.Values) session.Shutdown();
        var deadline = DateTime.UtcNow + Options.CloseGrace + TimeSpan.FromSeconds(0.5);
        while (!_sessions.IsEmpty && DateTime.UtcNow < deadline) await Task.Delay(20);
        if (!_sessions.IsEmpty) _logger.LogWarning("Gateway stopping: {Left} connections did not close in time", _sessions.Count);
        _local.Remove(this);
        _stopping.Cancel();
        if (_sweep is not null) await _sweep;
        if (_deliveryPoints is not null)
            foreach (var point in _deliveryPoints)
                if (point.Reference is not null) _grains.DeleteObjectReference<IGatewayObserver>(point.Reference);
    }

    public async ValueTask DisposeAsync()
    {
        if (Interlocked.Exchange(ref _disposed, 1) != 0) return;
        await ShutdownAsync();
        _stopping.Dispose();
    }

    /// <summary>One of this gateway's live connections, or null once it has gone.</summary>
    internal ClientSession? Session(long connection) => _sessions.GetValueOrDefault(connection);

    /// <summary>A room event for one of this gateway's connections; thread-safe, returns at once.</summary>
    internal void DeliverRoom(long connection, long joinToken, long sequence, byte[] frame)
    {
        if (_sessions.TryGetValue(connection, out var session)) session.DeliverRoom(joinToken, sequence, frame);
    }

    internal void DeliverLobby(long connection, byte[] frame)
    {
        if (_sessions.TryGetValue(connection, out var session)) session.DeliverLobby(frame);
    }
}
