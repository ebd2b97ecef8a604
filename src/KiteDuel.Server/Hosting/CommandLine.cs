/*
 * Turns the process arguments into one command and its exit code. RunAsync looks at the first
 * argument to choose the load test, echo, forward, backup or version command, and treats anything
 * else as a request to serve. Serve, echo and forward share ParseServe, which layers settings
 * file, environment and arguments into one ServerOptions and then checks the settings against each
 * other. Mistakes in the arguments travel up as UsageException, so the parsing helpers throw and
 * RunAsync alone turns that into text and a code.
 */
using System.Globalization;
using System.Net;
using KiteDuel.Server.Load;

namespace KiteDuel.Server.Hosting;

/// <summary>The kiteduel-server command line: serve (the default), loadtest, and the echo and bare relay baselines the load tool measures against.</summary>
public static class CommandLine
{
    public const string SettingsFileVariable = SettingsTable.EnvironmentPrefix + "SETTINGS";

    /// <summary>
    /// The settings list is generated from SettingsTable at each read, so it follows the table,
    /// while the commands above it are written by hand and must be kept in step with RunAsync.
    /// </summary>
    public static string Usage => """
        kiteduel-server [--settings FILE.json] [--SETTING VALUE ...]   serve rooms and accounts
        kiteduel-server backup --to FILE [--data-dir FOLDER]   copy the social database safely while the service runs
        kiteduel-server --version              the release number
        kiteduel-server loadtest [--help]      measure this server against a plain WebSocket echo server
        kiteduel-server echo [--port N] [--bind ADDRESS]
        kiteduel-server forward [--port N] [--bind ADDRESS]   bare relay: sends a frame to the connection of the same ?pair=

        Every setting can be given on the command line (--name VALUE), in the environment (KITEDUEL_NAME) or in a JSON
        settings file ({"name": VALUE}; --settings FILE or KITEDUEL_SETTINGS); the command line wins over the
        environment, which wins over the file. Times are in seconds; lists are separated by commas (a JSON array in the file).
        --rate-limit N is short for --rate-per-second N --rate-burst 2N.

        Settings:
        """ + "\n" + SettingsTable.Help();

    /// <summary>
    /// Exit codes: 0 for success, 1 when a valid command fails on a startup or database error, 2
    /// for wrong usage, which also prints the help. Other exception types pass through to the
    /// caller.
    /// </summary>
    public static async Task<int> RunAsync(string[] args)
    {
        try
        {
            // Tested before the general --help check below, so "loadtest --help" reaches the load
            // tool with its own arguments.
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
            // Matches at any position, so "--port 5000 --help" prints the usage and starts
            // nothing.
            if (args.Contains("--help") || args.Contains("-h"))
            {
                Console.WriteLine(Usage);
                return 0;
            }
            return await ServeAsync(ParseServe(args));
        }
        catch (Exception e) when (e is Social.SocialDatabaseException or StartupException)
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
            // Moves i onto the value, so the loop's own i++ then lands on the next option. When
            // nothing follows, i has not moved and the message still names the option.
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
        // Filled in only when serving: ParseServe leaves the folder null if no source named one,
        // so echo and forward never resolve a default.
        if (options.DataDirectory is null) options = options with { DataDirectory = DefaultDataDirectory() };
        await using var server = await KiteDuelServer.StartAsync(options, consoleLogging: true);
        // Tests and scripts wait for this line before connecting.
        Console.WriteLine($"kiteduel-server listening on {server.Address} ({options.Clustering} clustering)");
        await server.WaitForShutdownAsync();
        return 0;
    }

    /// <summary>The options of a serve command: the settings file, then the environment, then the arguments.</summary>
    public static ServerOptions ParseServe(string[] args, System.Collections.IDictionary? environment = null)
    {
        // A caller may pass its own table instead of the process environment, which keeps the
        // result independent of the machine.
        environment ??= Environment.GetEnvironmentVariables();
        var options = new ServerOptions();
        // Looked up ahead of the main loop because the file has the lowest precedence and must be
        // applied before the environment and the other arguments.
        var file = SettingsFileOf(args) ?? environment[SettingsFileVariable] as string;
        if (file is not null) SettingsTable.ApplyFile(options, file);
        SettingsTable.ApplyEnvironment(options, environment);
        var listsNamed = new HashSet<string>();
        for (var i = 0; i < args.Length; i++)
        {
            var flag = args[i];
            string Value() => i + 1 < args.Length ? args[++i] : throw new UsageException(flag + " needs a value.");
            if (flag == "--settings")
            {
                // Already read by SettingsFileOf; the value is consumed here so that the file name
                // is not taken for an option.
                Value();
                continue;
            }
            if (flag == "--rate-limit")
            {
                var rate = ParsePositive(Value());
                // Arguments apply in order: "--rate-limit 50" sets 50 and 100, and a later
                // "--rate-burst 80" still lowers the burst to 80.
                options = options with { RatePerSecond = rate, RateBurst = 2 * rate };
                continue;
            }
            var setting = flag.StartsWith("--", StringComparison.Ordinal) ? SettingsTable.Find(flag[2..]) : null;
            if (setting is null) throw new UsageException("unknown option " + flag);
            // A list named on the command line replaces what the file or environment said; naming it again adds to it.
            SettingsTable.Apply(options, setting, Value(), flag, appendList: !listsNamed.Add(setting.Name));
        }
        // Runs last because a pair may come from different sources, such as clustering from an
        // argument and the Redis address from the environment.
        Check(options);
        return options;
    }

    /// <summary>
    /// The last --settings wins; null means the option is absent, and one at the very end without a
    /// value throws.
    /// </summary>
    private static string? SettingsFileOf(string[] args)
    {
        var at = Array.LastIndexOf(args, "--settings");
        return at < 0 ? null : at + 1 < args.Length ? args[at + 1] : throw new UsageException("--settings needs a value.");
    }

    /// <summary>Rules between settings, and the ones a plain type does not say.</summary>
    private static void Check(ServerOptions options)
    {
        if (options.Clustering == ClusteringMode.Redis && string.IsNullOrWhiteSpace(options.RedisAddress))
            throw new UsageException("--clustering redis needs --redis HOST:PORT.");
        if (options.PublicAddress is { } address && address.Scheme is not ("ws" or "wss"))
            throw new UsageException($"'{address}' is not a ws:// or wss:// address.");
        // True when exactly one of the two is set; both or neither passes.
        if ((options.TlsCertificate is null) != (options.TlsKey is null))
            throw new UsageException("TLS needs both --tls-cert and --tls-key.");
    }

    /// <summary>
    /// The Create option makes the base folder if it is missing; without it GetFolderPath would
    /// return an empty string and the result would be a relative path. The kiteduel-server
    /// subfolder is only named here, not created.
    /// </summary>
    public static string DefaultDataDirectory() =>
        Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create),
            "kiteduel-server");

    /// <summary>
    /// Invariant culture makes "0.5" mean the same on every machine, and a comma is refused. Zero,
    /// negatives and NaN fail the comparison.
    /// </summary>
    private static double ParsePositive(string text) =>
        double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var value) && value > 0
            ? value
            : throw new UsageException($"'{text}' is not a positive number.");
}

/// <summary>
/// For mistakes the user can correct by reading the help: RunAsync prints the message with the full
/// usage, so the text should make sense after the program's name.
/// </summary>
public sealed class UsageException(string message) : Exception(message);
