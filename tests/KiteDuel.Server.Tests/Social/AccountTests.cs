/*
 * Exercises accounts and login tokens through the client, through plain HTTP and directly in the
 * SQLite database behind the server. The first class mostly uses the shared server, whose database
 * file it also opens to age a token and to search the raw bytes for secrets. The tests that
 * provoke the login brake start servers of their own, because failures are counted per address and
 * would otherwise spill into other tests. The second class gives each test a temporary data
 * folder, to check what survives a restart and who may read the files. Pooled SQLite connections
 * are cleared before such a folder is deleted.
 */
using System.Net;
using System.Net.Http.Json;
using System.Text;
using System.Text.Json;
using KiteDuel.Net.Social;
using KiteDuel.Server.Tests.Support;
using Microsoft.Data.Sqlite;

namespace KiteDuel.Server.Tests.Social;

[Collection(ServerCollection.Name)]
public sealed class AccountTests(ServerFixture fixture)
{
    /// <summary>
    /// Follows one account through two clients, so that each holds its own token and the effect of
    /// logging out can be seen on both.
    /// </summary>
    [Fact]
    public async Task Create_log_in_who_am_i_and_log_out()
    {
        // The database is shared with other tests, and names must be unique in it, so a fixed name
        // could already be taken.
        var name = SocialKit.UniqueName("Asha");
        using var client = new SocialClient(fixture.Address);
        // The name is sent with spaces around it and must come back without them.
        var created = await client.CreateAccountAsync("  " + name + " ", SocialKit.Password, null);
        Assert.True(created.Ok, created.Message);
        Assert.Equal(name, created.Value!.DisplayName);
        Assert.True(SocialIds.IsWellFormed(created.Value.UserId));
        // A token lasts 30 days. The tenth of a day on either side, 2.4 hours, absorbs the time
        // between the server's clock reading and this one.
        Assert.InRange(created.Value.ExpiresAt - DateTimeOffset.UtcNow, TimeSpan.FromDays(29.9), TimeSpan.FromDays(30.1));

        // The same name in another case is taken.
        Assert.Equal(SocialStatus.Conflict, (await client.CreateAccountAsync(name.ToUpperInvariant(), SocialKit.Password, null)).Status);

        using var other = new SocialClient(fixture.Address);
        Assert.Equal(SocialStatus.Unauthorized, (await other.LogInAsync(name, "wrong-password")).Status);
        // Logging in ignores case as well, yet the answers below still show the name as it was
        // first written.
        var login = await other.LogInAsync(name.ToLowerInvariant(), SocialKit.Password);
        Assert.True(login.Ok, login.Message);
        Assert.Equal(created.Value.UserId, login.Value!.UserId);
        Assert.NotEqual(created.Value.AccessToken, login.Value.AccessToken);

        var me = await other.WhoAmIAsync();
        Assert.Equal((created.Value.UserId, name), (me.Value!.UserId, me.Value.DisplayName));
        var graphName = await other.GraphTextAsync(GraphPaths.MyName);
        Assert.Equal($"{{\"name\":\"{name}\",\"id\":\"{created.Value.UserId}\"}}", graphName.Value);

        // The token is saved and set again after the logout, so the refusal comes from the server
        // having ended it and not from a client that sends none.
        var token = other.AccessToken!;
        Assert.True((await other.LogOutAsync()).Ok);
        other.AccessToken = token;
        Assert.Equal(SocialStatus.Unauthorized, (await other.WhoAmIAsync()).Status);
        // Ending one token leaves the account's other tokens alone.
        Assert.True((await client.WhoAmIAsync()).Ok);
    }

    [Fact]
    public async Task Guessed_malformed_and_expired_tokens_are_refused()
    {
        using var sessionAccount = await SocialKit.NewAccountAsync(fixture.Address);
        var (client, session) = sessionAccount;
        // Four shapes of bad token: one made up in the URL-safe Base64 alphabet, one far too
        // short, an empty one, and the real one with a character added. The last shows that a
        // matching beginning is not enough.
        foreach (var token in new[] { Convert.ToBase64String(new byte[32]).TrimEnd('=').Replace('+', '-').Replace('/', '_'), "abc", "", session.AccessToken + "x" })
        {
            client.AccessToken = token;
            Assert.Equal(SocialStatus.Unauthorized, (await client.WhoAmIAsync()).Status);
        }

        // Age the token in the database: from then on it is refused like a guessed one.
        await using (var db = new SqliteConnection($"Data Source={DatabasePath}"))
        {
            await db.OpenAsync();
            await using var age = db.CreateCommand();
            age.CommandText = "UPDATE tokens SET expires_at = 1 WHERE user_id = @id";
            age.Parameters.AddWithValue("@id", session.UserId);
            // Exactly one row must change. Zero would mean the token was not aged, and the refusal
            // below would prove nothing.
            Assert.Equal(1, await age.ExecuteNonQueryAsync());
        }
        // The loop above left a bad token on the client. With the real one back, its age is the
        // only reason left for a refusal.
        client.AccessToken = session.AccessToken;
        Assert.Equal(SocialStatus.Unauthorized, (await client.WhoAmIAsync()).Status);
        Assert.Equal(SocialStatus.Unauthorized, (await client.GraphTextAsync(GraphPaths.MyName)).Status);
    }

    [Fact]
    public async Task The_database_holds_no_password_or_token_in_the_clear()
    {
        // The password is long and distinctive, so finding it in the file could not be a
        // coincidence.
        const string password = "a-password-nobody-else-uses-4471";
        using var client = new SocialClient(fixture.Address);
        var created = await client.CreateAccountAsync(SocialKit.UniqueName("Secret"), password, null);
        var login = await client.LogInAsync(created.Value!.DisplayName, password);
        // Closes this process's idle pooled connections before the files are read.
        SqliteConnection.ClearAllPools();
        // The write-ahead log is read too: recent rows may be there rather than in the main file.
        var bytes = new List<byte>();
        foreach (var file in new[] { DatabasePath, DatabasePath + "-wal" })
            if (File.Exists(file))
            {
                // The server may still have the file open for writing, so the sharing flags must
                // allow that; a stricter mode could fail to open it on Windows.
                await using var read = new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
                var buffer = new byte[read.Length];
                await read.ReadExactlyAsync(buffer);
                bytes.AddRange(buffer);
            }
        // Latin-1 turns each byte into exactly one character, so binary pages pass through
        // unharmed and ASCII text inside them can still be found.
        var text = Encoding.Latin1.GetString(bytes.ToArray());
        Assert.Contains(created.Value.UserId, text); // the reading works: the account is in there
        Assert.DoesNotContain(password, text);
        // Base64 is only another spelling of the password, so storing it that way would count as
        // storing it in the clear.
        Assert.DoesNotContain(Convert.ToBase64String(Encoding.UTF8.GetBytes(password)), text);
        Assert.DoesNotContain(created.Value.AccessToken, text);
        Assert.DoesNotContain(login.Value!.AccessToken, text);
    }

    /// <summary>
    /// Logs in over plain HTTP because the brake tests need the status code, the JSON body and the
    /// Retry-After header side by side. RetryAfter is null when the header is missing or gives a
    /// date instead of a number of seconds.
    /// </summary>
    private static async Task<(HttpStatusCode Code, JsonElement Body, string? RetryAfter)> LogInAsync(HttpClient http, string name, string password)
    {
        using var response = await http.PostAsJsonAsync(SocialWire.LogIn, new SocialWire.AccountRequest(name, password));
        // Clone detaches the element from its JsonDocument, so the caller can read it without
        // keeping the document.
        var body = JsonDocument.Parse(await response.Content.ReadAsStringAsync()).RootElement.Clone();
        return (response.StatusCode, body, response.Headers.RetryAfter?.Delta?.TotalSeconds.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    /// <summary>
    /// The sibling account shares the guesser's address, which separates a brake on the account
    /// from a brake on the address.
    /// </summary>
    [Fact]
    public async Task A_guesser_against_one_account_brakes_that_account_alone()
    {
        // The brake counts per address across the whole server, so this test has a server of its own, with its defaults.
        await using var server = await Hosting.KiteDuelServer.StartAsync(ServerFixture.TestOptions);
        using var accounts = await SocialKit.NewAccountsAsync(server.Address, "Victim", "Sibling");
        var (victim, sibling) = (accounts[0].Session.DisplayName, accounts[1].Session.DisplayName);
        using var http = new HttpClient { BaseAddress = accounts[0].Client.BaseAddress };

        var answers = new List<HttpStatusCode>();
        for (var i = 0; i < 25; i++) answers.Add((await LogInAsync(http, victim, "guess-" + i)).Code);
        // The order matters as well as the counts: guesses 1 to 10 are judged and refused as
        // wrong, and guesses 11 to 25 are turned away by the brake, 25 in all.
        Assert.Equal(Enumerable.Repeat(HttpStatusCode.Unauthorized, 10).Concat(Enumerable.Repeat(HttpStatusCode.TooManyRequests, 15)), answers);

        // Even the right password waits now, and is told for how long, in the body and the header alike.
        var (code, body, retryAfter) = await LogInAsync(http, victim, SocialKit.Password);
        Assert.Equal(HttpStatusCode.TooManyRequests, code);
        var seconds = body.GetProperty("retryAfter").GetInt32();
        Assert.InRange(seconds, 1, 3600);
        // Header and body must agree to the second, since a client may rely on either.
        Assert.Equal(seconds.ToString(System.Globalization.CultureInfo.InvariantCulture), retryAfter);
        Assert.Equal($"Too many tries: wait {seconds} seconds.", body.GetProperty("error").GetString());

        // Another player behind the same address is not locked out, however the guesser goes on.
        Assert.Equal(HttpStatusCode.OK, (await LogInAsync(http, sibling, SocialKit.Password)).Code);
        // One mistake does not trip the sibling's own brake: the correct login right after it
        // still succeeds.
        Assert.Equal(HttpStatusCode.Unauthorized, (await LogInAsync(http, sibling, "one-typo")).Code);
        Assert.Equal(HttpStatusCode.OK, (await LogInAsync(http, sibling, SocialKit.Password)).Code);
    }

    /// <summary>
    /// Each name is guessed only once, so no single account comes near the ten failures allowed in
    /// the test above; only the total for the address can trigger the brake.
    /// </summary>
    [Fact]
    public async Task Guessing_across_many_names_meets_the_address_s_ceiling()
    {
        // The ceiling is lowered to 6 so that six failures reach it and the seventh attempt is the
        // first to be braked.
        await using var server = await Hosting.KiteDuelServer.StartAsync(ServerFixture.TestOptions with { LogInFailuresPerAddress = 6 });
        using var sibling = await SocialKit.NewAccountAsync(server.Address, "Sibling");
        using var http = new HttpClient { BaseAddress = sibling.Client.BaseAddress };
        for (var i = 0; i < 6; i++) Assert.Equal(HttpStatusCode.Unauthorized, (await LogInAsync(http, "nobody" + i, "guess")).Code);
        // The sibling's account has no failures and the password is right, so the refusal can only
        // come from the address.
        var braked = await LogInAsync(http, sibling.Session.DisplayName, SocialKit.Password);
        Assert.Equal(HttpStatusCode.TooManyRequests, braked.Code);
        Assert.True(braked.Body.GetProperty("retryAfter").GetInt32() >= 1);
    }

    /// <summary>
    /// The path of the shared server's database. The null-forgiving mark relies on that server
    /// keeping its data in a file.
    /// </summary>
    private string DatabasePath => fixture.Server.SocialDatabase.FilePath!;
}

/// <summary>
/// These tests own their data folders, so they stand outside the shared server's collection.
/// </summary>
public sealed class AccountStorageTests
{
    [Fact]
    public async Task Accounts_and_tokens_outlive_a_restart_of_the_server_on_the_same_data_folder()
    {
        var folder = Directory.CreateTempSubdirectory("kiteduel-social-").FullName;
        try
        {
            // Both starts use the same options, so the port is found once here and the second
            // server takes it over from the first.
            var options = ServerFixture.TestOptions with { DataDirectory = folder, Port = Hosting.FreePort.Find() };
            AccountSession session;
            // The first server is fully disposed at the end of this block, before the second one
            // opens the same folder and port. Only the session is carried across.
            await using (var server = await Hosting.KiteDuelServer.StartAsync(options))
            {
                using var made = await SocialKit.NewAccountAsync(server.Address);
                session = made.Session;
            }
            await using (var again = await Hosting.KiteDuelServer.StartAsync(options))
            {
                // The client never logs in again: it presents the token issued before the restart,
                // so both the account and the token must have been read back from disk.
                using var client = new SocialClient(again.Address) { AccessToken = session.AccessToken };
                var me = await client.WhoAmIAsync();
                Assert.Equal(session.UserId, me.Value?.UserId);
                Assert.Equal(Path.Combine(folder, "social.db"), again.SocialDatabase.FilePath);
            }
        }
        finally
        {
            // Pooled connections can keep the database file open after the server is gone, and on
            // Windows an open file would make the delete fail.
            SqliteConnection.ClearAllPools();
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>
    /// Unix file modes do not exist on Windows, hence the platform mark.
    /// </summary>
    [Fact]
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public async Task The_data_folder_and_the_database_are_readable_by_their_owner_alone()
    {
        var parent = Directory.CreateTempSubdirectory("kiteduel-social-").FullName;
        // The server is given a subfolder that does not exist yet, so the mode checked is the one
        // it sets itself. The temporary parent is already private to its owner on Unix and would
        // prove nothing.
        var folder = Path.Combine(parent, "data");
        try
        {
            await using (var server = await Hosting.KiteDuelServer.StartAsync(ServerFixture.TestOptions with { DataDirectory = folder }))
            {
                using var made = await SocialKit.NewAccountAsync(server.Address);
                // Read, write and execute for the owner and nothing for anyone else, 0700; the
                // files inside must be 0600.
                Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute, File.GetUnixFileMode(folder));
                var files = Directory.GetFiles(folder);
                // The journal files come and go with SQLite's checkpoints; whichever are there are checked too.
                Assert.Contains(Path.Combine(folder, "social.db"), files);
                foreach (var file in files)
                {
                    UnixFileMode mode;
                    // A journal may vanish between the listing and this call, and is then skipped.
                    // The main database gets no such pardon: if it is missing, the exception fails
                    // the test.
                    try { mode = File.GetUnixFileMode(file); }
                    catch (FileNotFoundException) when (file != Path.Combine(folder, "social.db")) { continue; } // a journal checkpointed away
                    // The file name is paired with the mode so that a failure says which file was
                    // wrong.
                    Assert.Equal((file, UnixFileMode.UserRead | UnixFileMode.UserWrite), (file, mode));
                }
            }
        }
        finally
        {
            SqliteConnection.ClearAllPools();
            // Deleting the parent takes the data folder with it, even when the server failed
            // before creating one.
            Directory.Delete(parent, recursive: true);
        }
    }
}
