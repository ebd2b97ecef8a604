using System.Net;

namespace KiteDuel.Server.Hosting;

public enum ClusteringMode
{
    /// <summary>One process on its own; the default and what the game embeds.</summary>
    Localhost,
    /// <summary>Several processes that find each other through a Redis server.</summary>
    Redis,
}

/// <summary>Everything a server process can be told; the command line fills the same record.</summary>
public sealed record ServerOptions
{
    public const int DefaultPort = 7350;

    /// <summary>WebSocket port; 0 picks a free one (read it back from <see cref="KiteDuelServer.Port"/>).</summary>
    public int Port { get; init; } = DefaultPort;
    public IPAddress Bind { get; init; } = IPAddress.Loopback;

    public ClusteringMode Clustering { get; init; } = ClusteringMode.Localhost;
    /// <summary>Redis connection string, for example "127.0.0.1:6379".</summary>
    public string? RedisAddress { get; init; }
    public string ClusterId { get; init; } = "kiteduel";
    /// <summary>Port for silo-to-silo traffic; 0 picks a free one.</summary>
    public int SiloPort { get; init; }
    /// <summary>Address other silos reach this one at.</summary>
    public IPAddress SiloAddress { get; init; } = IPAddress.Loopback;

    /// <summary>
    /// The WebSocket address players reach this process at, for sending joiners of a room hosted here from the other
    /// processes of the cluster; when unset, the bound address (if it is a particular one).
    /// </summary>
    public Uri? PublicAddress { get; init; }
    /// <summary>
    /// Cluster membership (Redis clustering): how long a probe of another process may go unanswered (three missed
    /// by two processes declare it dead), and how often each process rereads the membership table.
    /// </summary>
    public TimeSpan MembershipProbeTimeout { get; init; } = TimeSpan.FromSeconds(2);
    public TimeSpan MembershipTableRefresh { get; init; } = TimeSpan.FromSeconds(2);

    /// <summary>Joiners of a room hosted on another process are sent there (off: they are served across processes).</summary>
    public bool RedirectJoins { get; init; } = true;

    /// <summary>
    /// WebSockets (rooms and presence together) one remote address may hold open, and the whole process; past them a
    /// new one is refused before it is accepted (429 and 503). The total defaults to what the open-file limit and the
    /// memory allow (<see cref="ConnectionCaps.DefaultTotal"/>).
    /// </summary>
    public int MaxConnectionsPerAddress { get; init; } = 64;
    public int MaxConnections { get; init; } = ConnectionCaps.DefaultTotal();

    /// <summary>A connection that sends nothing (pings included) for this long is dropped and leaves its room.</summary>
    public TimeSpan PingTimeout { get; init; } = TimeSpan.FromSeconds(10);
    /// <summary>Time allowed between opening the WebSocket and the hello.</summary>
    public TimeSpan HandshakeTimeout { get; init; } = TimeSpan.FromSeconds(10);

    /// <summary>Per-connection message budget: burst size and steady rate. Pings are not counted.</summary>
    public double RateBurst { get; init; } = 200;
    public double RatePerSecond { get; init; } = 100;
    /// <summary>Refused messages within <see cref="RateStrikeWindow"/> after which the connection is closed.</summary>
    public int RateStrikesToDisconnect { get; init; } = 50;
    public TimeSpan RateStrikeWindow { get; init; } = TimeSpan.FromSeconds(10);

    /// <summary>Failed joins by name: a connection may fail this many at once, then one per the given period.</summary>
    public double JoinFailureBurstPerConnection { get; init; } = 5;
    public TimeSpan JoinFailureRefillPerConnection { get; init; } = TimeSpan.FromSeconds(10);
    /// <summary>
    /// Failed joins by name per remote address, across the cluster: a decaying count (halving every half-life) up to
    /// which every join is tried; above it, connections without a failure share one try per refill period.
    /// </summary>
    public double JoinFailureBurstPerAddress { get; init; } = 20;
    public TimeSpan JoinFailureRefillPerAddress { get; init; } = TimeSpan.FromSeconds(2);
    public TimeSpan JoinFailureHalfLife { get; init; } = TimeSpan.FromMinutes(1);

    /// <summary>
    /// Bytes of replay log all rooms of the process keep together (each room also has its own 1 MiB cap): by default
    /// a sixteenth of the memory the process may use, between 64 MiB and 1 GiB.
    /// </summary>
    public long ReplayLogBudgetBytes { get; init; } =
        Math.Clamp(GC.GetGCMemoryInfo().TotalAvailableMemoryBytes / 16, 64L << 20, 1L << 30);

    /// <summary>Frames, and bytes, waiting to be written to one slow client before it is refused with SendQueueOverflow.</summary>
    public int MaxQueuedFrames { get; init; } = 8192;
    public long MaxQueuedBytes { get; init; } = 4 * 1024 * 1024;

    /// <summary>
    /// Folder of the server's own files (the social database, social.db). Null: a folder of its own under the
    /// system's temporary folder, removed when the server stops (tests, tools); the command line always names one.
    /// </summary>
    public string? DataDirectory { get; init; }
    /// <summary>A PostgreSQL connection string ("Host=...;Database=...;Username=..."); then accounts live there, not in SQLite.</summary>
    public string? SocialDatabase { get; init; }
    /// <summary>A presence connection that sends nothing (pings included) for this long is closed and shows offline.</summary>
    public TimeSpan PresenceSilenceLimit { get; init; } = TimeSpan.FromSeconds(15);
    /// <summary>Frames, and bytes, waiting to be written to one presence client before it is dropped as not reading.</summary>
    public int PresenceMaxQueuedFrames { get; init; } = 4096;
    public long PresenceMaxQueuedBytes { get; init; } = 1024 * 1024;
    /// <summary>Per-connection presence frame budget (pings are free): burst size and steady rate.</summary>
    public double PresenceRateBurst { get; init; } = 60;
    public double PresenceRatePerSecond { get; init; } = 20;

    /// <summary>Accounts one remote address may create at once, and the time that earns it one more (across the cluster).</summary>
    public double AccountCreationBurstPerAddress { get; init; } = 5;
    public TimeSpan AccountCreationRefillPerAddress { get; init; } = TimeSpan.FromMinutes(2);
    /// <summary>Live access tokens per account; a log-in past it ends the oldest (and its presence connection).</summary>
    public int MaxTokensPerAccount { get; init; } = 10;
    /// <summary>A friend invitation not answered within this long is gone.</summary>
    public TimeSpan InvitationLifetime { get; init; } = TimeSpan.FromDays(30);
    /// <summary>Invitations in one answer of GET /social/invitations at most (the default page size is this too).</summary>
    public int MaxInvitationsPerPage { get; init; } = 50;

    /// <summary>Uploaded pictures decoded at once, and the memory they may take together (counted by what each unpacks to).</summary>
    public int PictureDecodeConcurrency { get; init; } = Math.Clamp(Environment.ProcessorCount / 4, 1, 4);
    public long PictureDecodeBudgetBytes { get; init; } = 256L * 1024 * 1024;
    /// <summary>How long an upload may wait for its turn before it is answered "busy" (503).</summary>
    public TimeSpan PictureDecodeWait { get; init; } = TimeSpan.FromSeconds(10);

    /// <summary>
    /// Resident memory this far above the size at start, checked every <see cref="MemoryTrimInterval"/>, has a
    /// compacting collection give the free part back to the system (after a flood the collector would keep it).
    /// </summary>
    public long MemoryTrimAbove { get; init; } = 256L * 1024 * 1024;
    public TimeSpan MemoryTrimInterval { get; init; } = TimeSpan.FromSeconds(10);

    /// <summary>After the server's close frame, how long a client has to close its side before its socket is dropped.</summary>
    public TimeSpan CloseGrace { get; init; } = TimeSpan.FromSeconds(3);
}
