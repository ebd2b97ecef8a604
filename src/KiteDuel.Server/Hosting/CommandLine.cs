using System.Globalization;
using System.Net;
using KiteDuel.Server.Load;

namespace KiteDuel.Server.Hosting;

/// <summary>The kiteduel-server command line: serve (the default), loadtest, and the echo and bare relay baselines the load tool measures against.</summary>
public static class CommandLine
{
    public const string Usage = """
        kiteduel-server [--port N] [--bind ADDRESS] [--clustering localhost|redis] [--redis HOST:PORT]
                        [--silo-port N] [--silo-address ADDRESS] [--cluster-id ID] [--ping-timeout SECONDS]
                        [--rate-limit MESSAGES_PER_SECOND] [--public-address ws://HOST:PORT/ws] [--redirect-joins on|off]
                        [--data-dir FOLDER] [--social-db POSTGRES_CONNECTION_STRING]
        kiteduel-server backup --to FILE [--data-dir FOLDER]   copy the social database safely while the service runs
        kiteduel-server --version              the release number
        kiteduel-server loadtest [--help]      measure this server against a plain WebSocket echo server
        kiteduel-server echo [--port N] [--bind ADDRESS]
        kiteduel-server forward [--port N] [--bind ADDRESS]   bare relay: sends a frame to the connection of the same ?pair=
        Accounts and friends live in FOLDER/social.db (default FOLDER: kiteduel-server in the user's local data
        folder), or in PostgreSQL when --social-db names one, which every server of a cluster then shares.
        """;

    public static async Task<int> RunAsync(string[] args)
    {
        try
        {
            if (args.Length > 0 && args[0] == "loadtest") return await LoadTest.RunAsync(args[1..]);
            Load.GcReport.StartIfAsked();
            if (args.Length > 0 && args[0] == "echo") return await EchoServer.RunAsync(ParseServe(args[1..]));
            if (args.Length > 0 && args[0] == "forward") return await ForwardServer.RunAsync(ParseServe(args[1..]));
            if (args.Length > 0 && args[0] == "backup") return Backup(args[1..]);
            if (args.Length > 0 && args[0] == "--version")
            {
                Console.WriteLine($"kiteduel-server {KiteDuel.Net.ProductVersion.Current}");
                return 0;
            }
            if (args.Contains("--help") || args.Contains("-h"))
            {
                Console.WriteLine(Usage);
                return 0;
            }
            return await ServeAsync(ParseServe(args));
        }
        catch (Social.SocialDatabaseException e)
        {
            Console.Error.WriteLine("kiteduel-server: " + e.Message);
            return 1;
        }
        catch (UsageException e)
        {
            Console.Error.WriteLine("kiteduel-server: " + e.Message);
            Console.Error.WriteLine(Usage);
            return 2;
        }
    }

    /// <summary>Copies FOLDER/social.db to the file named by --to (see <see cref="Social.Storage.SocialBackup"/>).</summary>
    private static int Backup(string[] args)
    {
        string? to = null, folder = null;
        for (var i = 0; i < args.Length; i++)
        {
            string Value() => i + 1 < args.Length ? args[++i] : throw new UsageException(args[i] + " needs a value.");
            switch (args[i])
            {
                case "--to": to = Value(); break;
                case "--data-dir": folder = Value(); break;
                case "--social-db": throw new UsageException("backup copies the SQLite database; back up PostgreSQL with its own tools (pg_dump).");
                default: throw new UsageException($"unknown backup option '{args[i]}'.");
            }
        }
        if (string.IsNullOrEmpty(to)) throw new UsageException("backup needs --to FILE.");
        var source = Path.Combine(folder ?? DefaultDataDirectory(), Social.SocialHosting.DatabaseFile);
        try
        {
            var result = Social.Storage.SocialBackup.Run(source, to);
            Console.WriteLine($"backed up {source} to {result.File}: {result.Accounts} accounts, schema version {result.SchemaVersion}");
            return 0;
        }
        catch (IOException e)
        {
            Console.Error.WriteLine("kiteduel-server: " + e.Message);
            return 1;
        }
    }

    private static async Task<int> ServeAsync(ServerOptions options)
    {
        if (options.DataDirectory is null) options = options with { DataDirectory = DefaultDataDirectory() };
        await using var server = await KiteDuelServer.StartAsync(options, consoleLogging: true);
        // Tests and scripts wait for this line before connecting.
        Console.WriteLine($"kiteduel-server listening on {server.Address} ({options.Clustering} clustering)");
        await server.WaitForShutdownAsync();
        return 0;
    }

    public static ServerOptions ParseServe(string[] args)
    {
        var options = new ServerOptions();
        for (var i = 0; i < args.Length; i++)
        {
            string Value() => i + 1 < args.Length ? args[++i] : throw new UsageException(args[i] + " needs a value.");
            options = args[i] switch
            {
                "--port" => options with { Port = ParsePort(Value()) },
                "--bind" => options with { Bind = ParseAddress(Value()) },
                "--clustering" => options with { Clustering = ParseClustering(Value()) },
                "--redis" => options with { RedisAddress = Value() },
                "--silo-port" => options with { SiloPort = ParsePort(Value()) },
                "--silo-address" => options with { SiloAddress = ParseAddress(Value()) },
                "--cluster-id" => options with { ClusterId = Value() },
                "--ping-timeout" => options with { PingTimeout = TimeSpan.FromSeconds(ParsePositive(Value())) },
                "--data-dir" => options with { DataDirectory = Value() },
                "--social-db" => options with { SocialDatabase = Value() },
                "--rate-limit" => ParsePositive(Value()) is var rate ? options with { RatePerSecond = rate, RateBurst = 2 * rate } : options,
                "--public-address" => options with { PublicAddress = ParseWebSocketAddress(Value()) },
                "--redirect-joins" => options with { RedirectJoins = ParseOnOff(Value()) },
                _ => throw new UsageException("unknown option " + args[i]),
            };
        }
        if (options.Clustering == ClusteringMode.Redis && string.IsNullOrWhiteSpace(options.RedisAddress))
            throw new UsageException("--clustering redis needs --redis HOST:PORT.");
        return options;
    }

    public static string DefaultDataDirectory() =>
        Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create),
            "kiteduel-server");

    private static int ParsePort(string text) =>
        int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var port) && port is >= 0 and <= 65535
            ? port
            : throw new UsageException($"'{text}' is not a port number.");

    private static IPAddress ParseAddress(string text) =>
        IPAddress.TryParse(text, out var address) ? address : throw new UsageException($"'{text}' is not an IP address.");

    private static Uri ParseWebSocketAddress(string text) =>
        Uri.TryCreate(text, UriKind.Absolute, out var uri) && uri.Scheme is "ws" or "wss"
            ? uri
            : throw new UsageException($"'{text}' is not a ws:// or wss:// address.");

    private static bool ParseOnOff(string text) => text switch
    {
        "on" => true,
        "off" => false,
        _ => throw new UsageException($"'{text}' is neither 'on' nor 'off'."),
    };

    private static ClusteringMode ParseClustering(string text) => text switch
    {
        "localhost" => ClusteringMode.Localhost,
        "redis" => ClusteringMode.Redis,
        _ => throw new UsageException($"clustering is 'localhost' or 'redis', not '{text}'."),
    };

    private static double ParsePositive(string text) =>
        double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var value) && value > 0
            ? value
            : throw new UsageException($"'{text}' is not a positive number.");
}

public sealed class UsageException(string message) : Exception(message);
