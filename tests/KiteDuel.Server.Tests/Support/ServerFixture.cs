using System.Net;
using KiteDuel.Server.Hosting;

namespace KiteDuel.Server.Tests.Support;

/// <summary>One real server on a free loopback port, shared by the tests of a collection.</summary>
public sealed class ServerFixture : IAsyncLifetime
{
    public KiteDuelServer Server { get; private set; } = null!;
    public Uri Address => Server.Address;

    /// <summary>Limits small enough for tests to reach quickly.</summary>
    public static ServerOptions TestOptions => new()
    {
        Port = 0,
        Bind = IPAddress.Loopback,
        ClusterId = "test-" + Guid.NewGuid().ToString("N")[..8],
        // Every test's accounts come from loopback; the per-address creation budget has its own test.
        AccountCreationBurstPerAddress = 10_000,
        // Every test's clients come from loopback too; the connection caps have their own tests.
        MaxConnectionsPerAddress = 10_000,
    };

    public async Task InitializeAsync() => Server = await KiteDuelServer.StartAsync(TestOptions);

    public async Task DisposeAsync() => await Server.DisposeAsync();
}

[CollectionDefinition(Name)]
public sealed class ServerCollection : ICollectionFixture<ServerFixture>
{
    public const string Name = "shared server";
}
