using KiteDuel.Net.Protocol;
using KiteDuel.Server.Gateway;
using KiteDuel.Server.Social;
using KiteDuel.Server.Social.Presence;
using KiteDuel.Server.Social.Storage;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Orleans.Configuration;

namespace KiteDuel.Server.Hosting;

/// <summary>
/// A running room server: an Orleans silo with the WebSocket gateway in front. The executable runs one; the game
/// can embed one on loopback (see <see cref="LoopbackServer"/>); tests start as many as they need.
/// </summary>
public sealed class KiteDuelServer : IAsyncDisposable
{
    private readonly WebApplication _app;
    private int _stopped;

    private readonly SocialDatabase _database;
    private readonly string? _temporaryFolder;

    private KiteDuelServer(WebApplication app, ServerOptions options, int port, SocialDatabase database, string? temporaryFolder)
    {
        _app = app;
        Options = options;
        Port = port;
        _database = database;
        _temporaryFolder = temporaryFolder;
    }

    /// <summary>Accounts and friends; the database's schema is up to date once the server runs.</summary>
    public SocialDatabase SocialDatabase => _database;

    public ServerOptions Options { get; }

    /// <summary>Longest a stop may take, from the signal to the process's exit: clients, then Kestrel, then the silo.</summary>
    public static readonly TimeSpan ShutdownTimeout = TimeSpan.FromSeconds(15);

    /// <summary>The WebSocket port actually bound (useful when the options asked for port 0).</summary>
    public int Port { get; }

    public Uri Address => new UriBuilder(Options.UsesTls ? "wss" : "ws",
        Options.Bind.Equals(System.Net.IPAddress.Any) ? "127.0.0.1" : Options.Bind.ToString(), Port, ProtocolConstants.WebSocketPath).Uri;

    public GatewayHub Gateway => _app.Services.GetRequiredService<GatewayHub>();

    public ConnectionCaps Caps => _app.Services.GetRequiredService<ConnectionCaps>();

    /// <summary>Processes of the cluster this one currently sees as active (itself included).</summary>
    internal int ActiveSilos =>
        _app.Services.GetRequiredService<Orleans.Runtime.IClusterMembershipService>().CurrentSnapshot.Members.Values
            .Count(m => m.Status == Orleans.Runtime.SiloStatus.Active);

    public static async Task<KiteDuelServer> StartAsync(ServerOptions options, bool consoleLogging = false,
        CancellationToken cancellationToken = default)
    {
        if (options.Clustering == ClusteringMode.Redis && string.IsNullOrWhiteSpace(options.RedisAddress))
            throw new ArgumentException("Redis clustering needs a Redis address.", nameof(options));

        string? temporaryFolder = null;
        if (options.DataDirectory is null && options.SocialDatabase is null)
        {
            temporaryFolder = Path.Combine(Path.GetTempPath(), "kiteduel-server-" + Guid.NewGuid().ToString("N"));
            options = options with { DataDirectory = temporaryFolder };
        }
        var certificate = TlsCertificate.Load(options);
        var database = await SocialHosting.OpenDatabaseAsync(options, cancellationToken);

        var builder = WebApplication.CreateSlimBuilder();
        builder.Logging.ClearProviders();
        if (consoleLogging) builder.Logging.AddSimpleConsole(o => o.SingleLine = true);
        // The service's own events at Information; its libraries (Kestrel, Orleans and the retry library under it) only
        // when something is wrong.
        builder.Logging.SetMinimumLevel(LogLevel.Warning);
        builder.Logging.AddFilter("KiteDuel", LogLevel.Information);
        var caps = new ConnectionCaps(options);
        builder.WebHost.ConfigureKestrel(k => k.Listen(options.Bind, options.Port, listen =>
        {
            // Counted before the TLS handshake, which is work a stranger's connection costs too.
            listen.Use(caps.CountTcp);
            if (certificate is not null) listen.UseHttps(certificate);
        }));
        builder.Services.AddSingleton(caps);
        builder.Services.AddSingleton(options);
        builder.Services.AddSingleton<LocalGateways>();
        builder.Services.AddSingleton<LocalRooms>();
        builder.Services.AddSingleton<RemoteLinks>();
        builder.Services.AddSingleton<Rooms.ReplayBudget>();
        builder.Services.AddSingleton<GatewayHub>();
        builder.Services.AddHostedService<GatewayShutdown>();
        builder.Services.AddHostedService<MemoryTrimmer>();
        builder.Services.AddSocial(database);
        builder.Services.Configure<HostOptions>(h => h.ShutdownTimeout = ShutdownTimeout);
        builder.UseOrleans(silo => ConfigureSilo(silo, options));

        var app = builder.Build();
        app.UseWebSockets(new WebSocketOptions { KeepAliveInterval = TimeSpan.Zero });
        app.UseOriginGuard(options);
        // After the WebSocket middleware, which is what tells an upgrade request apart; before anything is accepted.
        app.Use(caps.CountWebSockets);
        var hub = app.Services.GetRequiredService<GatewayHub>();
        app.Map(ProtocolConstants.WebSocketPath, (HttpContext context) => hub.HandleAsync(context));
        app.MapSocial();

        try
        {
            await app.StartAsync(cancellationToken);
        }
        catch
        {
            await app.DisposeAsync();
            throw;
        }
        var bound = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        var port = new Uri(bound).Port;
        hub.Start(PublicAddressOf(options, port));
        if (!options.UsesTls && !System.Net.IPAddress.IsLoopback(options.Bind))
            app.Services.GetRequiredService<ILogger<KiteDuelServer>>().NoTls($"{options.Bind}:{port}");
        return new KiteDuelServer(app, options, port, database, temporaryFolder);
    }

    /// <summary>
    /// Where clients of other processes are sent to reach this one: the address given, else the bound address when it
    /// is a particular one. Bound to every interface with no address given, the process cannot name itself, and
    /// joiners from other processes stay where they are (their room's traffic then crosses processes).
    /// </summary>
    private static Uri? PublicAddressOf(ServerOptions options, int port)
    {
        if (options.PublicAddress is { } given) return given;
        if (options.Bind.Equals(System.Net.IPAddress.Any) || options.Bind.Equals(System.Net.IPAddress.IPv6Any)) return null;
        return new UriBuilder(options.UsesTls ? "wss" : "ws", options.Bind.ToString(), port, ProtocolConstants.WebSocketPath).Uri;
    }

    private static void ConfigureSilo(ISiloBuilder silo, ServerOptions options)
    {
        // Calls and events between gateways travel silo to silo; a few connections per peer keep one busy socket
        // from holding up every room's batches.
        silo.Configure<ConnectionOptions>(c => c.ConnectionsPerEndpoint = 4);
        var siloPort = options.SiloPort != 0 ? options.SiloPort : FreePort.Find(options.SiloAddress);
        // The Orleans client gateway is not used (our gateway is the WebSocket one) but a port must be named.
        var orleansGatewayPort = FreePort.Find(options.SiloAddress);
        if (options.Clustering == ClusteringMode.Localhost)
        {
            silo.UseLocalhostClustering(siloPort, orleansGatewayPort, serviceId: options.ClusterId, clusterId: options.ClusterId);
        }
        else
        {
            silo.UseRedisClustering(options.RedisAddress!);
            silo.Configure<ClusterOptions>(c =>
            {
                c.ClusterId = options.ClusterId;
                c.ServiceId = options.ClusterId;
            });
            silo.ConfigureEndpoints(options.SiloAddress, siloPort, orleansGatewayPort);
            // The default directory lives in partitions on the processes, and a process that dies takes its partition
            // with it: Orleans then deactivates every activation registered there, which ended a share of the rooms on
            // the surviving processes. This directory hands a dead process's range over from what the others hold.
#pragma warning disable ORLEANSEXP003
            silo.AddDistributedGrainDirectory();
#pragma warning restore ORLEANSEXP003
            silo.Configure<ClusterMembershipOptions>(m =>
            {
                // A process that died without stopping is declared dead after three missed probes by two others
                // (about three probe times), and the others read the table often enough to hear of it at once even
                // if the news does not reach them by gossip; its members then leave their rooms (RoomGrain).
                m.ProbeTimeout = options.MembershipProbeTimeout;
                // A process that judges itself slow waits longer on its probes before it suspects others; capped, so a
                // busy machine still declares a dead process within about 10 s.
                m.MaxProbeTimeout = options.MembershipProbeTimeout * 1.5;
                m.NumMissedProbesLimit = 3;
                m.NumVotesForDeathDeclaration = 2;
                m.TableRefreshTimeout = options.MembershipTableRefresh;
                m.DeathVoteExpirationTimeout = options.MembershipProbeTimeout * 10;
            });
        }
    }

    /// <summary>Stops taking connections, lets current ones close, then stops the silo (which hands its grains over in a cluster).</summary>
    public async Task StopAsync()
    {
        if (Interlocked.Exchange(ref _stopped, 1) != 0) return;
        using var timeout = new CancellationTokenSource(ShutdownTimeout);
        // Presence first, so friends hear "offline" while the grains still run.
        await _app.Services.GetRequiredService<PresenceEndpoint>().StopAsync();
        await _app.StopAsync(timeout.Token);
        await Gateway.DisposeAsync();
    }

    public Task WaitForShutdownAsync(CancellationToken cancellationToken = default) => _app.WaitForShutdownAsync(cancellationToken);

    public async ValueTask DisposeAsync()
    {
        await StopAsync();
        await _app.DisposeAsync();
        await _database.DisposeAsync();
        if (_temporaryFolder is not null)
        {
            try
            {
                Directory.Delete(_temporaryFolder, recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }
}
