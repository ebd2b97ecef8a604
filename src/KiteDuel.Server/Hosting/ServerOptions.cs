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
    /// Web page origins ("https://kites.example") whose scripts may open the room and presence WebSockets. A browser
    /// names the page's origin on every WebSocket it opens; native clients send none and are always let in.
    /// </summary>
    public string[] AllowedOrigins { get; init; } = [];
    /// <summary>Joiners of a room hosted on another process are sent there (off: they are served across processes).</summary>
    public bool RedirectJoins { get; init; } = true;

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

    /// <summary>After the server's close frame, how long a client has to close its side before its socket is dropped.</summary>
    public TimeSpan CloseGrace { get; init; } = TimeSpan.FromSeconds(3);
}
