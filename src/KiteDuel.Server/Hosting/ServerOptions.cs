using System.ComponentModel.DataAnnotations;
using System.Net;

namespace KiteDuel.Server.Hosting;

public enum ClusteringMode
{
    /// <summary>One process on its own; the default and what the game embeds.</summary>
    Localhost,
    /// <summary>Several processes that find each other through a Redis server.</summary>
    Redis,
}

/// <summary>
/// Everything a server process can be told. Every property is a setting of the command line, the environment and the
/// settings file (see <see cref="SettingsTable"/>); <see cref="SettingAttribute"/> names and explains it for --help.
/// </summary>
public sealed record ServerOptions
{
    public const int DefaultPort = 7350;

    /// <summary>WebSocket port; 0 picks a free one (read it back from <see cref="KiteDuelServer.Port"/>).</summary>
    [Setting("WebSocket and HTTP port; 0 picks a free one"), Range(0, 65535)]
    public int Port { get; init; } = DefaultPort;
    [Setting("address to listen on (0.0.0.0: every interface)")]
    public IPAddress Bind { get; init; } = IPAddress.Loopback;

    /// <summary>
    /// PEM certificate (its chain after it) and PEM private key: the port then serves https:// and wss:// only, so
    /// passwords and tokens cross the network encrypted. Both or neither.
    /// </summary>
    [Setting("PEM certificate for TLS (https:// and wss:// on the port); needs --tls-key", Name = "tls-cert", Placeholder = "FILE")]
    public string? TlsCertificate { get; init; }
    [Setting("PEM private key of the TLS certificate", Name = "tls-key", Placeholder = "FILE")]
    public string? TlsKey { get; init; }

    public bool UsesTls => TlsCertificate is not null;

    [Setting("localhost: one process; redis: a cluster that meets through Redis")]
    public ClusteringMode Clustering { get; init; } = ClusteringMode.Localhost;
    /// <summary>Redis connection string, for example "127.0.0.1:6379".</summary>
    [Setting("the Redis server of a cluster", Name = "redis", Placeholder = "HOST:PORT")]
    public string? RedisAddress { get; init; }
    [Setting("name of the cluster; processes with the same Redis and id form one", Placeholder = "ID")]
    public string ClusterId { get; init; } = "kiteduel";
    /// <summary>Port for silo-to-silo traffic; 0 picks a free one.</summary>
    [Setting("port for traffic between the processes of a cluster; 0 picks a free one"), Range(0, 65535)]
    public int SiloPort { get; init; }
    /// <summary>Address other silos reach this one at.</summary>
    [Setting("address the other processes of a cluster reach this one at")]
    public IPAddress SiloAddress { get; init; } = IPAddress.Loopback;

    /// <summary>
    /// The WebSocket address players reach this process at, for sending joiners of a room hosted here from the other
    /// processes of the cluster; when unset, the bound address (if it is a particular one).
    /// </summary>
    [Setting("the WebSocket address players reach this process at (ws:// or wss://): redirects and picture addresses", Placeholder = "ws://HOST:PORT/ws")]
    public Uri? PublicAddress { get; init; }
    /// <summary>
    /// Cluster membership (Redis clustering): how long a probe of another process may go unanswered (three missed
    /// by two processes declare it dead), and how often each process rereads the membership table.
    /// </summary>
[Setting("how long a probe of another cluster process may go unanswered (three missed by two processes declare it dead)")]
    public TimeSpan MembershipProbeTimeout { get; init; } = TimeSpan.FromSeconds(2);
[Setting("how often each cluster process rereads the membership table")]
    public TimeSpan MembershipTableRefresh { get; init; } = TimeSpan.FromSeconds(2);

    /// <summary>
    /// Web page origins ("https://kites.example") whose scripts may open the room and presence WebSockets. A browser
    /// names the page's origin on every WebSocket it opens; native clients send none and are always let in.
    /// </summary>
    [Setting("web page origins whose scripts may open the WebSockets (repeat, or separate with commas)", Name = "allow-origin", Placeholder = "ORIGIN")]
    public string[] AllowedOrigins { get; init; } = [];
    /// <summary>Joiners of a room hosted on another process are sent there (off: they are served across processes).</summary>
    [Setting("send joiners of a room hosted on another process there")]
    public bool RedirectJoins { get; init; } = true;

    /// <summary>
    /// WebSockets (rooms and presence together) one remote address may hold open, and the whole process; past them a
    /// new one is refused before it is accepted (429 and 503). The total defaults to what the open-file limit and the
    /// memory allow (<see cref="ConnectionCaps.DefaultTotal"/>).
    /// </summary>
[Setting("WebSockets (rooms and presence) one remote address may hold open; past it: 429")]
    public int MaxConnectionsPerAddress { get; init; } = 64;
[Setting("WebSockets the process holds open in all; past it: 503 (default from the open-file limit and memory)")]
    public int MaxConnections { get; init; } = ConnectionCaps.DefaultTotal();

    /// <summary>A connection that sends nothing (pings included) for this long is dropped and leaves its room.</summary>
    [Setting("a connection silent this long is dropped"), Range(0.001, 86400)]
    public TimeSpan PingTimeout { get; init; } = TimeSpan.FromSeconds(10);
    /// <summary>Time allowed between opening the WebSocket and the hello.</summary>
    [Setting("time allowed between opening the WebSocket and its hello"), Range(0.001, 86400)]
    public TimeSpan HandshakeTimeout { get; init; } = TimeSpan.FromSeconds(10);

    /// <summary>Per-connection message budget: burst size and steady rate. Pings are not counted.</summary>
    [Setting("requests a connection may send at once (--rate-limit N sets this to 2N)"), Range(1, 1e9)]
    public double RateBurst { get; init; } = 200;
    [Setting("requests a connection may send per second, pings free (--rate-limit N sets this to N)"), Range(0.001, 1e9)]
    public double RatePerSecond { get; init; } = 100;
    /// <summary>Refused messages within <see cref="RateStrikeWindow"/> after which the connection is closed.</summary>
    [Setting("refused requests within the strike window after which the connection is closed"), Range(1, int.MaxValue)]
    public int RateStrikesToDisconnect { get; init; } = 50;
    [Setting("the window the rate strikes are counted in"), Range(0.001, 86400)]
    public TimeSpan RateStrikeWindow { get; init; } = TimeSpan.FromSeconds(10);

    /// <summary>Failed joins by name: a connection may fail this many at once, then one per the given period.</summary>
    [Setting("failed joins by name a connection may make at once"), Range(1, 1e9)]
    public double JoinFailureBurstPerConnection { get; init; } = 5;
    [Setting("after those, one more failed join per this long"), Range(0.001, 86400)]
    public TimeSpan JoinFailureRefillPerConnection { get; init; } = TimeSpan.FromSeconds(10);
    /// <summary>
    /// Failed joins by name per remote address, across the cluster: a decaying count (halving every half-life) up to
    /// which every join is tried; above it, connections without a failure share one try per refill period.
    /// </summary>
    [Setting("failed joins by name per remote address (decaying count) up to which every join is tried"), Range(1, 1e9)]
    public double JoinFailureBurstPerAddress { get; init; } = 20;
    [Setting("above it, clean connections of that address share one try per this long"), Range(0.001, 86400)]
    public TimeSpan JoinFailureRefillPerAddress { get; init; } = TimeSpan.FromSeconds(2);
    [Setting("the failed-join count halves in this time"), Range(0.001, 86400)]
    public TimeSpan JoinFailureHalfLife { get; init; } = TimeSpan.FromMinutes(1);

    /// <summary>
    /// Failed log-ins: per account from one remote address, and per address over all accounts, as decaying counts
    /// that halve every half-life. At its limit a count refuses log-ins (429, with the wait) until it has decayed.
    /// </summary>
    [Setting("failed log-ins to one account from one address before that account is braked there"), Range(1, 1e9)]
    public double LogInFailuresPerAccount { get; init; } = 10;
    [Setting("failed log-ins from one address, all accounts together, before the address is braked"), Range(1, 1e9)]
    public double LogInFailuresPerAddress { get; init; } = 200;
    [Setting("the failed log-in counts halve in this time"), Range(0.001, 86400)]
    public TimeSpan LogInFailureHalfLife { get; init; } = TimeSpan.FromMinutes(1);

    /// <summary>
    /// Bytes of replay log all rooms of the process keep together (each room also has its own 1 MiB cap): by default
    /// a sixteenth of the memory the process may use, between 64 MiB and 1 GiB.
    /// </summary>
[Setting("bytes of replay log all rooms of the process keep together (default: a sixteenth of memory, 64 MiB-1 GiB)")]
    public long ReplayLogBudgetBytes { get; init; } =
        Math.Clamp(GC.GetGCMemoryInfo().TotalAvailableMemoryBytes / 16, 64L << 20, 1L << 30);

    /// <summary>Frames, and bytes, waiting to be written to one slow client before it is refused with SendQueueOverflow.</summary>
    [Setting("frames waiting for a slow client before it is dropped"), Range(1, int.MaxValue)]
    public int MaxQueuedFrames { get; init; } = 8192;
    [Setting("bytes waiting for a slow client before it is dropped"), Range(1, long.MaxValue)]
    public long MaxQueuedBytes { get; init; } = 4 * 1024 * 1024;

    /// <summary>
    /// Folder of the server's own files (the social database, social.db). Null: a folder of its own under the
    /// system's temporary folder, removed when the server stops (tests, tools); the command line always names one.
    /// </summary>
    [Setting("folder of the server's own files (social.db); default: kiteduel-server in the user's local data folder", Name = "data-dir", Placeholder = "FOLDER")]
    public string? DataDirectory { get; init; }
    /// <summary>A PostgreSQL connection string ("Host=...;Database=...;Username=..."); then accounts live there, not in SQLite.</summary>
    [Setting("a PostgreSQL connection string for accounts, shared by a cluster", Name = "social-db", Placeholder = "CONNECTION_STRING")]
    public string? SocialDatabase { get; init; }
    /// <summary>A presence connection that sends nothing (pings included) for this long is closed and shows offline.</summary>
    [Setting("a presence connection silent this long is closed and shows offline"), Range(0.001, 86400)]
    public TimeSpan PresenceSilenceLimit { get; init; } = TimeSpan.FromSeconds(15);
    /// <summary>Frames, and bytes, waiting to be written to one presence client before it is dropped as not reading.</summary>
[Setting("frames waiting for one presence client before it is dropped as not reading")]
    public int PresenceMaxQueuedFrames { get; init; } = 4096;
[Setting("bytes waiting for one presence client before it is dropped as not reading")]
    public long PresenceMaxQueuedBytes { get; init; } = 1024 * 1024;
    /// <summary>Per-connection presence frame budget (pings are free): burst size and steady rate.</summary>
[Setting("presence frames one connection may send at once (pings are free)")]
    public double PresenceRateBurst { get; init; } = 60;
[Setting("presence frames one connection may send per second, steadily")]
    public double PresenceRatePerSecond { get; init; } = 20;

    /// <summary>Accounts one remote address may create at once, and the time that earns it one more (across the cluster).</summary>
[Setting("accounts one remote address may create at once (across the cluster)")]
    public double AccountCreationBurstPerAddress { get; init; } = 5;
[Setting("time that earns an address one more account creation")]
    public TimeSpan AccountCreationRefillPerAddress { get; init; } = TimeSpan.FromMinutes(2);
    /// <summary>Live access tokens per account; a log-in past it ends the oldest (and its presence connection).</summary>
[Setting("live access tokens per account; a log-in past it ends the oldest")]
    public int MaxTokensPerAccount { get; init; } = 10;
    /// <summary>A friend invitation not answered within this long is gone.</summary>
[Setting("how long an unanswered friend invitation lasts")]
    public TimeSpan InvitationLifetime { get; init; } = TimeSpan.FromDays(30);
    /// <summary>Invitations in one answer of GET /social/invitations at most (the default page size is this too).</summary>
[Setting("friend invitations in one page of GET /social/invitations")]
    public int MaxInvitationsPerPage { get; init; } = 50;

    /// <summary>Uploaded pictures decoded at once, and the memory they may take together (counted by what each unpacks to).</summary>
[Setting("uploaded pictures decoded at once")]
    public int PictureDecodeConcurrency { get; init; } = Math.Clamp(Environment.ProcessorCount / 4, 1, 4);
[Setting("memory the pictures being decoded may take together, by what they unpack to")]
    public long PictureDecodeBudgetBytes { get; init; } = 256L * 1024 * 1024;
    /// <summary>How long an upload may wait for its turn before it is answered "busy" (503).</summary>
[Setting("how long an upload may wait for its turn to be decoded before it is answered busy (503)")]
    public TimeSpan PictureDecodeWait { get; init; } = TimeSpan.FromSeconds(10);

    /// <summary>
    /// Resident memory this far above the size at start, checked every <see cref="MemoryTrimInterval"/>, has a
    /// compacting collection give the free part back to the system (after a flood the collector would keep it).
    /// </summary>
[Setting("resident bytes above the size at start past which free memory is given back to the system")]
    public long MemoryTrimAbove { get; init; } = 256L * 1024 * 1024;
[Setting("how often the resident size is checked against memory-trim-above")]
    public TimeSpan MemoryTrimInterval { get; init; } = TimeSpan.FromSeconds(10);

    /// <summary>After the server's close frame, how long a client has to close its side before its socket is dropped.</summary>
    [Setting("after the server's close frame, time a client has to close its side"), Range(0, 3600)]
    public TimeSpan CloseGrace { get; init; } = TimeSpan.FromSeconds(3);
}
