/*
 * Exercises how server settings are read and how a failed start is reported. Most tests call
 * CommandLine.ParseServe with an argument array and a Hashtable in the role of the environment,
 * then compare the returned ServerOptions or expect a UsageException. The broad round trip takes
 * its cases from SettingsTable.Settings: Sample picks a non-default value for each setting, and
 * the same samples go in by flag, variable and settings file. The last tests call RunAsync and
 * check its exit code, 2 for bad usage and 1 for an unreadable certificate. Temporary files get a
 * random name or folder and are deleted in finally blocks.
 */
using System.Collections;
using System.Globalization;
using System.Net;
using System.Text.Json;
using KiteDuel.Server.Hosting;

namespace KiteDuel.Server.Tests;

public sealed class CommandLineTests
{
    [Fact]
    public void Options_reach_the_server_settings()
    {
        var options = CommandLine.ParseServe(
            ["--port", "9000", "--bind", "0.0.0.0", "--clustering", "redis", "--redis", "127.0.0.1:6379", "--silo-port", "11112",
             "--cluster-id", "kd", "--ping-timeout", "2.5", "--rate-limit", "50", "--data-dir", "/srv/kd", "--social-db", "Host=db;Database=kd",
             "--allow-origin", "https://a.example", "--allow-origin", "https://b.example,https://c.example"], new Hashtable());
        Assert.Equal(9000, options.Port);
        Assert.Equal(IPAddress.Any, options.Bind);
        Assert.Equal(ClusteringMode.Redis, options.Clustering);
        Assert.Equal("127.0.0.1:6379", options.RedisAddress);
        Assert.Equal(11112, options.SiloPort);
        Assert.Equal("kd", options.ClusterId);
        Assert.Equal(TimeSpan.FromSeconds(2.5), options.PingTimeout);
        // The arguments give a rate but no burst, and a burst of 100 is expected beside the rate
        // of 50.
        Assert.Equal((50.0, 100.0), (options.RatePerSecond, options.RateBurst));
        Assert.Equal(("/srv/kd", "Host=db;Database=kd"), (options.DataDirectory, options.SocialDatabase));
        // A repeated flag adds to the list and a comma splits one value, so one origin plus a pair
        // gives three, in the order given.
        Assert.Equal(["https://a.example", "https://b.example", "https://c.example"], options.AllowedOrigins);

        var defaults = CommandLine.ParseServe([], new Hashtable());
        Assert.Equal((ServerOptions.DefaultPort, IPAddress.Loopback, ClusteringMode.Localhost), (defaults.Port, defaults.Bind, defaults.Clustering));
    }

    /// <summary>A value of the setting's kind that is not its default, as text and as the value it should become.</summary>
    private static (string Text, object Value) Sample(SettingsTable.Setting setting, object? byDefault)
    {
        var t = setting.ValueType;
        if (t == typeof(bool)) return ((bool)byDefault! ? "off" : "on", !(bool)byDefault!);
        // The value is 1 unless the default is already 1, then 2. A route that dropped the setting
        // would leave the default behind, and the comparison would notice.
        if (t == typeof(int)) return Number((int)byDefault! == 1 ? 2 : 1, n => (int)n);
        if (t == typeof(long)) return Number((long)byDefault! == 1 ? 2 : 1, n => (long)n);
        if (t == typeof(double)) return Number((double)byDefault! == 1.5 ? 2.5 : 1.5, n => n);
        if (t == typeof(TimeSpan)) return Number(((TimeSpan)byDefault!).TotalSeconds == 1.5 ? 2.5 : 1.5, n => TimeSpan.FromSeconds(n));
        if (t == typeof(IPAddress)) return ("10.1.2.3", IPAddress.Parse("10.1.2.3"));
        if (t == typeof(Uri)) return ("wss://kites.example:7443/ws", new Uri("wss://kites.example:7443/ws"));
        if (t == typeof(string[])) return ("https://a.example,https://b.example", new[] { "https://a.example", "https://b.example" });
        if (t == typeof(string)) return ("sample-" + setting.Name, "sample-" + setting.Name);
        if (t.IsEnum)
        {
            // The first member that differs from the default is taken, and its name is lowercased
            // below because that is how modes are typed, as in "redis" for ClusteringMode.Redis.
            var other = Enum.GetValues(t).Cast<object>().First(v => !v.Equals(byDefault));
            return (other.ToString()!.ToLowerInvariant(), other);
        }
        // A setting of a new type fails here until a sample is added for it, so it cannot go
        // untested unnoticed.
        throw new InvalidOperationException("No sample for " + t);

        static (string, object) Number(double n, Func<double, object> make) => (n.ToString(CultureInfo.InvariantCulture), make(n));
    }

    [Fact]
    public void Every_setting_is_reachable_by_the_command_line_the_environment_and_the_settings_file()
    {
        var defaults = new ServerOptions();
        // The defaults come from a fresh ServerOptions. All settings are later given together, so
        // one that depends on another, as redis clustering does on an address, finds its partner
        // present.
        var samples = SettingsTable.Settings.Select(s => (Setting: s, Sample: Sample(s, s.Property.GetValue(defaults)))).ToArray();
        var file = Path.Combine(Path.GetTempPath(), "kiteduel-settings-" + Guid.NewGuid().ToString("N") + ".json");
        try
        {
            // Lists become JSON arrays and everything else a JSON string, numbers included, so the
            // file reader has to accept "1" for an int. The precedence test below covers bare JSON
            // numbers.
            File.WriteAllText(file, JsonSerializer.Serialize(samples.ToDictionary(s => s.Setting.Name, s => s.Setting.IsList
                ? (object)((string[])s.Sample.Value)
                : s.Sample.Text)));
            var routes = new (string Route, ServerOptions Options)[]
            {
                ("command line", CommandLine.ParseServe(samples.SelectMany(s => new[] { s.Setting.Flag, s.Sample.Text }).ToArray(), new Hashtable())),
                ("environment", CommandLine.ParseServe([], new Hashtable(samples.ToDictionary(s => s.Setting.Environment, s => s.Sample.Text)))),
                ("settings file", CommandLine.ParseServe(["--settings", file], new Hashtable())),
                ("settings file named in the environment", CommandLine.ParseServe([], new Hashtable { [CommandLine.SettingsFileVariable] = file })),
            };
            foreach (var (route, options) in routes)
            foreach (var (setting, (text, value)) in samples)
            {
                var got = setting.Property.GetValue(options);
                // Arrays compare by reference under Equals, so lists are compared element by
                // element.
                Assert.True(value is string[] list ? list.SequenceEqual((string[])got!) : value.Equals(got),
                    $"{setting.Name} by {route}: {text} gave {SettingsTable.Format(got)}");
            }
        }
        finally
        {
            File.Delete(file);
        }
        var help = CommandLine.Usage;
        // The trailing space stops a longer flag from vouching for a shorter one:
        // --max-connections would otherwise be found inside --max-connections-per-address.
        Assert.All(SettingsTable.Settings, s => Assert.Contains(s.Flag + " ", help));
        Assert.All(SettingsTable.Settings, s => Assert.Contains(s.Environment, help));
    }

    [Fact]
    public void The_command_line_wins_over_the_environment_which_wins_over_the_file()
    {
        var file = Path.Combine(Path.GetTempPath(), "kiteduel-settings-" + Guid.NewGuid().ToString("N") + ".json");
        try
        {
            File.WriteAllText(file, """{ "port": 1001, "cluster-id": "from-file", "ping-timeout": 3 }""");
            // The port is set in all three places, the cluster id in two and the ping timeout only
            // in the file, so each level has one value to win. KITEDUEL_LOCAL_PORT holds text that
            // is no number, and parsing must still succeed with it present.
            var environment = new Hashtable { ["KITEDUEL_PORT"] = "1002", ["KITEDUEL_CLUSTER_ID"] = "from-environment", ["KITEDUEL_LOCAL_PORT"] = "x" };
            var options = CommandLine.ParseServe(["--settings", file, "--port", "1003"], environment);
            Assert.Equal((1003, "from-environment", TimeSpan.FromSeconds(3)), (options.Port, options.ClusterId, options.PingTimeout));
        }
        finally
        {
            File.Delete(file);
        }
    }

    /// <summary>
    /// Each row holds the arguments and the text of a settings file, or null for no file. Some rows
    /// are wrong in themselves, like port 70000, which is above 65535; "--clustering redis" is
    /// wrong only because no Redis address comes with it.
    /// </summary>
    public static TheoryData<string[], string?> BadArguments => new()
    {
        { new[] { "--port", "70000" }, null },
        { new[] { "--port" }, null },
        { new[] { "--bind", "localhost-ish" }, null },
        { new[] { "--clustering", "zookeeper" }, null },
        { new[] { "--clustering", "redis" }, null },
        { new[] { "--ping-timeout", "0" }, null },
        { new[] { "--redirect-joins", "maybe" }, null },
        { new[] { "--public-address", "http://kites.example/ws" }, null },
        { new[] { "--frobnicate" }, null },
        { [], "{ \"frobnicate\": 1 }" },
        { [], "{ \"port\": [1] }" },
        { [], "not json" },
    };

    [Theory]
    [MemberData(nameof(BadArguments))]
    public void Bad_arguments_and_settings_files_are_usage_errors(string[] args, string? settingsFile)
    {
        var file = Path.Combine(Path.GetTempPath(), "kiteduel-settings-" + Guid.NewGuid().ToString("N") + ".json");
        try
        {
            if (settingsFile is not null) File.WriteAllText(file, settingsFile);
            // The file is named through the environment, so the row's arguments reach the parser
            // unchanged.
            var environment = settingsFile is null ? new Hashtable() : new Hashtable { [CommandLine.SettingsFileVariable] = file };
            Assert.Throws<UsageException>(() => CommandLine.ParseServe(args, environment));
        }
        finally
        {
            // File.Delete does not throw when the file is absent, so rows that wrote none pass
            // through here too.
            File.Delete(file);
        }
    }

    [Fact]
    public void A_bad_environment_value_is_a_usage_error_naming_the_variable() =>
        Assert.Contains("KITEDUEL_PORT", Assert.Throws<UsageException>(() => CommandLine.ParseServe([], new Hashtable { ["KITEDUEL_PORT"] = "seven" })).Message);

    [Fact]
    public async Task Usage_errors_exit_with_2_without_starting_anything()
    {
        // RunAsync has to turn the usage error into a return value; an exception escaping it would
        // fail the test. The second call gives a certificate without its key.
        Assert.Equal(2, await CommandLine.RunAsync(["--clustering", "redis"]));
        Assert.Equal(2, await CommandLine.RunAsync(["--tls-cert", "cert.pem"]));
    }

    [Fact]
    public async Task A_certificate_that_cannot_be_read_stops_the_start_with_1()
    {
        var folder = Directory.CreateTempSubdirectory("kiteduel-tls-bad-").FullName;
        try
        {
            var notPem = Path.Combine(folder, "cert.pem");
            File.WriteAllText(notPem, "not a certificate");
            // Both TLS options are present, so the usage check passes and the failure comes from
            // reading the file, hence 1 and not 2. Port 0 leaves the choice of port to the system.
            Assert.Equal(1, await CommandLine.RunAsync(["--port", "0", "--data-dir", folder, "--tls-cert", notPem, "--tls-key", notPem]));
            // Here the certificate file does not exist at all, which must end the same way as one
            // with unusable content.
            Assert.Equal(1, await CommandLine.RunAsync(["--port", "0", "--data-dir", folder, "--tls-cert", Path.Combine(folder, "missing.pem"), "--tls-key", notPem]));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
