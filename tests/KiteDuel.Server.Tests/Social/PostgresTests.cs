using KiteDuel.Net.Social;
using KiteDuel.Server.Hosting;
using KiteDuel.Server.Social.Storage;
using KiteDuel.Server.Tests.Support;
using Npgsql;

namespace KiteDuel.Server.Tests.Social;

/// <summary>Runs only where a PostgreSQL is given (scripts/test.sh starts one); says why it is skipped otherwise.</summary>
public sealed class PostgresFactAttribute : FactAttribute
{
    public const string Variable = "KITEDUEL_TEST_POSTGRES";

    public PostgresFactAttribute()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable(Variable)))
            Skip = $"No PostgreSQL for this run: {Variable} is not set. scripts/test.sh starts one (Debian package postgresql).";
    }
}

/// <summary>The social service on PostgreSQL, as a cluster of servers would share it: each test gets a database of its own.</summary>
public sealed class PostgresTests : IAsyncLifetime
{
    private readonly string _admin = Environment.GetEnvironmentVariable(PostgresFactAttribute.Variable) ?? "";
    private readonly string _database = "kiteduel_test_" + Guid.NewGuid().ToString("N")[..12];
    private string ConnectionString => new NpgsqlConnectionStringBuilder(_admin) { Database = _database }.ToString();

    public async Task InitializeAsync()
    {
        if (_admin.Length == 0) return;
        await using var admin = new NpgsqlConnection(_admin);
        await admin.OpenAsync();
        // A name can't be a parameter; this one is made here from hex digits.
        await using var create = new NpgsqlCommand($"CREATE DATABASE {_database}", admin);
        await create.ExecuteNonQueryAsync();
    }

    public async Task DisposeAsync()
    {
        if (_admin.Length == 0) return;
        NpgsqlConnection.ClearAllPools();
        await using var admin = new NpgsqlConnection(_admin);
        await admin.OpenAsync();
        await using var drop = new NpgsqlCommand($"DROP DATABASE IF EXISTS {_database} WITH (FORCE)", admin);
        await drop.ExecuteNonQueryAsync();
    }

    [PostgresFact]
    public async Task Two_servers_share_accounts_friends_and_presence_through_one_PostgreSQL()
    {
        var options = ServerFixture.TestOptions with { SocialDatabase = ConnectionString };
        // Started together, the two race to migrate; the lock lets one do it and the other find it done.
        var starting = new[] { KiteDuelServer.StartAsync(options), KiteDuelServer.StartAsync(options with { ClusterId = options.ClusterId + "b" }) };
        await using var first = await starting[0];
        await using var second = await starting[1];
        Assert.Equal(SqlDialect.Postgres, first.SocialDatabase.Dialect);

        using var ashaAccount = await SocialKit.NewAccountAsync(first.Address, "Asha");
        var (a, asha) = ashaAccount;
        using var b = new SocialClient(second.Address);
        var bilal = (await b.CreateAccountAsync(SocialKit.UniqueName("Bilal"), SocialKit.Password, null)).Value!;
        Assert.Equal(SocialStatus.Conflict, (await b.CreateAccountAsync(asha.DisplayName.ToUpperInvariant(), SocialKit.Password, null)).Status);
        using var asOnSecond = new SocialClient(second.Address);
        Assert.Equal(asha.UserId, (await asOnSecond.LogInAsync(asha.DisplayName, SocialKit.Password)).Value!.UserId);
        await SocialKit.MakeFriendsAsync(a, bilal, b);
        Assert.Contains(bilal.UserId, (await asOnSecond.GraphTextAsync(GraphPaths.MyFriends)).Value);
        Assert.Equal(92, BigGustave.Png.Open(new MemoryStream((await a.GraphImageAsync(GraphPaths.SmallPicture(bilal.UserId))).Value!)).Width);

        // Presence on one server (the two are separate clusters here, so presence stays within each).
        using var ashaOnline = new PresenceClient(first.Address);
        using var bilalOnline = new PresenceClient(first.Address);
        var seen = new List<string>();
        ashaOnline.StatusUpdated += (id, s) => seen.Add($"{id} {s}");
        ashaOnline.Connect(asha.UserId, asha.AccessToken);
        bilalOnline.Connect(bilal.UserId, bilal.AccessToken);
        ashaOnline.AddFriends([bilal.UserId]);
        bilalOnline.SetStatus(2);
        await Wait.UntilAsync(() => seen.Contains($"{bilal.UserId} 2"), "Bilal online", () => { ashaOnline.Service(); bilalOnline.Service(); });

        Assert.True((await b.LogOutAsync()).Ok);
        b.AccessToken = bilal.AccessToken;
        Assert.Equal(SocialStatus.Unauthorized, (await b.WhoAmIAsync()).Status);

        await using var db = new NpgsqlConnection(ConnectionString);
        await db.OpenAsync();
        await using (var version = new NpgsqlCommand("SELECT version FROM schema_version", db))
            Assert.Equal(Migrations.Latest, Convert.ToInt32(await version.ExecuteScalarAsync()));
        // No secret in the clear: the stored strings of every table, as text.
        await using var dump = new NpgsqlCommand(
            "SELECT string_agg(t::text, ' ') FROM (SELECT u::text AS t FROM users u UNION ALL SELECT k::text FROM tokens k) x", db);
        var text = (string)(await dump.ExecuteScalarAsync())!;
        Assert.Contains(asha.UserId, text);
        Assert.DoesNotContain(SocialKit.Password, text);
        Assert.DoesNotContain(asha.AccessToken, text);
    }
}
