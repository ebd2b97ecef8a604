/*
 * Feeds argument arrays to the command line parser and checks the resulting settings, the
 * defaults, and the refusal of bad input. Parsing is tested directly through ParseServe, which
 * throws on bad input; one test goes through RunAsync, where the same kind of mistake comes back
 * as an exit code.
 */
using System.Net;
using KiteDuel.Server.Hosting;

namespace KiteDuel.Server.Tests;

public sealed class CommandLineTests
{
    [Fact]
    public void Options_reach_the_server_settings()
    {
        var options = CommandLine.ParseServe(
            ["--port", "9000", "--bind", "0.0.0.0", "--clustering", "redis", "--redis", "127.0.0.1:6379", "--silo-port", "11112",
             "--cluster-id", "kd", "--ping-timeout", "2.5", "--rate-limit", "50", "--data-dir", "/srv/kd", "--social-db", "Host=db;Database=kd"]);
        Assert.Equal(9000, options.Port);
        Assert.Equal(IPAddress.Any, options.Bind);
        Assert.Equal(ClusteringMode.Redis, options.Clustering);
        Assert.Equal("127.0.0.1:6379", options.RedisAddress);
        Assert.Equal(11112, options.SiloPort);
        Assert.Equal("kd", options.ClusterId);
        Assert.Equal(TimeSpan.FromSeconds(2.5), options.PingTimeout);
        // Only the rate is given; the burst follows as twice that, so 50 per second allows 100.
        Assert.Equal((50.0, 100.0), (options.RatePerSecond, options.RateBurst));
        Assert.Equal(("/srv/kd", "Host=db;Database=kd"), (options.DataDirectory, options.SocialDatabase));

        var defaults = CommandLine.ParseServe([]);
        Assert.Equal((ServerOptions.DefaultPort, IPAddress.Loopback, ClusteringMode.Localhost), (defaults.Port, defaults.Bind, defaults.Clustering));
    }

    /// <summary>
    /// Each row is one whole command line. Port 70000 exceeds 65535, the second row lacks its
    /// value, and redis clustering is refused without a --redis address.
    /// </summary>
    public static TheoryData<string[]> BadArguments => new()
    {
        new[] { "--port", "70000" },
        new[] { "--port" },
        new[] { "--bind", "localhost-ish" },
        new[] { "--clustering", "zookeeper" },
        new[] { "--clustering", "redis" },
        new[] { "--ping-timeout", "0" },
        new[] { "--frobnicate" },
    };

    /// <summary>
    /// Assert.Throws matches the exact type, so a FormatException escaping from number parsing
    /// would fail here.
    /// </summary>
    [Theory]
    [MemberData(nameof(BadArguments))]
    public void Bad_arguments_are_usage_errors(string[] args) =>
        Assert.Throws<UsageException>(() => CommandLine.ParseServe(args));

    [Fact]
    public async Task Usage_errors_exit_with_2_without_starting_anything() =>
        Assert.Equal(2, await CommandLine.RunAsync(["--clustering", "redis"]));
}
