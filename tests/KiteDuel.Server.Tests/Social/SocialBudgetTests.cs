using System.Net;
using System.Net.Http.Json;
using System.Text.Json;
using KiteDuel.Net.Social;
using KiteDuel.Server.Hosting;
using KiteDuel.Server.Tests.Support;

namespace KiteDuel.Server.Tests.Social;

/// <summary>What one address or account can make the social service keep: new accounts, invitations, live tokens.</summary>
public sealed class SocialBudgetTests
{
    [Fact]
    public async Task One_address_creates_only_its_budget_of_accounts_even_in_parallel_and_refusals_cost_nothing()
    {
        await using var server = await KiteDuelServer.StartAsync(ServerFixture.TestOptions with
        {
            AccountCreationBurstPerAddress = 3,
            AccountCreationRefillPerAddress = TimeSpan.FromHours(1),
        });
        using var http = new HttpClient { BaseAddress = new Uri($"http://127.0.0.1:{server.Port}") };
        var first = SocialKit.UniqueName("First");
        Assert.Equal(HttpStatusCode.Created, (await http.PostAsJsonAsync(SocialWire.Accounts, new SocialWire.AccountRequest(first, SocialKit.Password, null))).StatusCode);
        // A taken name and a bad password are refused before they count.
        foreach (var (name, password) in new[] { (first, SocialKit.Password), (SocialKit.UniqueName("Short"), "abc") })
            Assert.NotEqual(HttpStatusCode.Created, (await http.PostAsJsonAsync(SocialWire.Accounts, new SocialWire.AccountRequest(name, password, null))).StatusCode);

        var answers = await Task.WhenAll(Enumerable.Range(0, 20).Select(i =>
            http.PostAsJsonAsync(SocialWire.Accounts, new SocialWire.AccountRequest(SocialKit.UniqueName("Flood"), SocialKit.Password, null))));
        Assert.Equal(2, answers.Count(a => a.StatusCode == HttpStatusCode.Created));
        var refused = answers.Where(a => a.StatusCode != HttpStatusCode.Created).ToArray();
        Assert.All(refused, a => Assert.Equal(HttpStatusCode.TooManyRequests, a.StatusCode));
        Assert.True(refused[0].Headers.RetryAfter?.Delta > TimeSpan.Zero, "Retry-After says how long to wait");
        Assert.Contains("Too many new accounts", (await refused[0].Content.ReadFromJsonAsync<SocialWire.ErrorBody>())!.Error);
        // Logging in is not creating: the first account still gets in.
        using var client = new SocialClient(new Uri($"http://127.0.0.1:{server.Port}"));
        Assert.True((await client.LogInAsync(first, SocialKit.Password)).Ok);
    }

    [Fact]
    public async Task Invitations_come_a_page_at_a_time_and_expire()
    {
        await using var server = await KiteDuelServer.StartAsync(ServerFixture.TestOptions with
        {
            MaxInvitationsPerPage = 3,
            InvitationLifetime = TimeSpan.FromSeconds(3),
        });
        var address = new Uri($"http://127.0.0.1:{server.Port}");
        using var players = await SocialKit.NewAccountsAsync(address, "Host", "A", "B", "C", "D", "E", "F", "G");
        var host = players[0];
        for (var i = 1; i <= 7; i++) Assert.True((await players[i].Client.InviteFriendAsync(host.Session.UserId)).Ok);

        using var http = new HttpClient { BaseAddress = address };
        http.DefaultRequestHeaders.Authorization = new("Bearer", host.Session.AccessToken);
        async Task<(HttpStatusCode Code, string[] From, string? Next)> PageAsync(string query)
        {
            using var answer = await http.GetAsync(SocialWire.Invitations + query);
            if (!answer.IsSuccessStatusCode) return (answer.StatusCode, [], null);
            var json = JsonDocument.Parse(await answer.Content.ReadAsStringAsync()).RootElement;
            var from = json.GetProperty("data").EnumerateArray().Select(i => i.GetProperty("fromId").GetString()!).ToArray();
            return (answer.StatusCode, from, json.TryGetProperty("next", out var next) ? next.GetString() : null);
        }

        var seen = new List<string>();
        var pageSizes = new List<int>();
        var query = "";
        while (true)
        {
            var (code, from, next) = await PageAsync(query);
            Assert.Equal(HttpStatusCode.OK, code);
            seen.AddRange(from);
            pageSizes.Add(from.Length);
            if (next is null) break;
            query = "?after=" + Uri.EscapeDataString(next);
        }
        Assert.Equal([3, 3, 1], pageSizes);
        Assert.Equal(Enumerable.Range(1, 7).Select(i => players[i].Session.UserId), seen);
        Assert.Single((await PageAsync("?limit=1")).From);
        foreach (var bad in new[] { "?limit=0", "?limit=4", "?after=nonsense" }) Assert.Equal(HttpStatusCode.BadRequest, (await PageAsync(bad)).Code);

        // Unanswered for the lifetime, they are gone: not listed, not answerable, and no bar to a new invitation.
        var old = (await host.Client.PendingInvitationsAsync()).Value![0];
        await Wait.UntilAsync(() => PageAsync("").Result.From.Length == 0, "the invitations to expire");
        Assert.Equal(SocialStatus.NotFound, (await host.Client.AnswerInvitationAsync(old.InvitationId, accept: true)).Status);
        Assert.True((await players[1].Client.InviteFriendAsync(host.Session.UserId)).Ok);
    }

    [Fact]
    public async Task Log_ins_past_the_token_cap_end_the_oldest_token_and_its_presence()
    {
        await using var server = await KiteDuelServer.StartAsync(ServerFixture.TestOptions with { MaxTokensPerAccount = 3 });
        var address = new Uri($"http://127.0.0.1:{server.Port}");
        using var account = await SocialKit.NewAccountAsync(address, "Many");
        using var presence = await PresenceWatcher.OnlineAsync(address, account.Session);
        var clients = new List<SocialClient>();
        for (var i = 0; i < 3; i++)
        {
            var client = new SocialClient(address);
            Assert.True((await client.LogInAsync(account.Session.DisplayName, SocialKit.Password)).Ok);
            clients.Add(client);
        }
        // The token made at creation was the oldest of four: it ended, with its presence connection.
        Assert.Equal(SocialStatus.Unauthorized, (await account.Client.WhoAmIAsync()).Status);
        await Wait.UntilAsync(() => presence.Seen.Any(s => s.StartsWith("refused", StringComparison.Ordinal)), "the presence connection to end",
            presence.Client.Service);
        foreach (var client in clients)
        {
            Assert.True((await client.WhoAmIAsync()).Ok);
            client.Dispose();
        }
    }
}
