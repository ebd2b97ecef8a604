using System.Net;
using System.Net.Http.Json;
using KiteDuel.Net.Social;
using KiteDuel.Server.Tests.Support;
using Xunit.Abstractions;

namespace KiteDuel.Server.Tests.Social;

/// <summary>Floods of large legal pictures against a server process of its own: its memory stays within the budget and comes back.</summary>
[Collection(RunsAloneCollection.Name)]
public sealed class PictureFloodTests(ITestOutputHelper output)
{
    /// <summary>The documented ceiling: resident memory over the size before the flood, with the default decode budget.</summary>
    private const long CeilingAboveIdle = 400L << 20;
    /// <summary>Back near idle once the flood is over (what the trimmer aims for).</summary>
    private const long SettledAboveIdle = 160L << 20;

    [Fact]
    public async Task Floods_of_large_pictures_stay_within_the_decode_budget_and_memory_comes_back()
    {
        await using var server = await ServerRun.StartAsync("--memory-trim-interval", "1");
        using var owner = await SocialKit.NewAccountAsync(server.Http, "Owner");
        var png = Server.Social.Load.LargePicture.Png();
        Assert.True((await owner.Client.SetPictureAsync(png)).Ok, "the picture is legal");
        await Task.Delay(1500); // let the first decode's memory be given back before measuring idle
        var idle = server.Process.ResidentBytes();

        using var http = new HttpClient { BaseAddress = server.Http };
        var statuses = new System.Collections.Concurrent.ConcurrentBag<HttpStatusCode>();
        async Task Flood(int count, int parallel, Func<Task<HttpResponseMessage>> send) =>
            await Parallel.ForEachAsync(Enumerable.Range(0, count), new ParallelOptions { MaxDegreeOfParallelism = parallel }, async (_, _) =>
            {
                using var answer = await send();
                statuses.Add(answer.StatusCode);
            });

        // Unauthenticated creations under a taken name, each carrying the picture: refused before any decoding
        // (as taken, or as over the address's creation budget when many are in flight at once).
        var body = new SocialWire.AccountRequest(owner.Session.DisplayName, SocialKit.Password, Convert.ToBase64String(png));
        var creating = await server.PeakDuringAsync(() => Flood(60, 12, () => http.PostAsJsonAsync(SocialWire.Accounts, body)));
        Assert.All(statuses, s => Assert.Contains(s, new[] { HttpStatusCode.Conflict, HttpStatusCode.TooManyRequests }));
        Assert.Contains(HttpStatusCode.Conflict, statuses);

        // Picture changes that all need decoding: they take turns within the budget, or are told the server is busy.
        statuses.Clear();
        var changing = await server.PeakDuringAsync(() => Flood(30, 10, () =>
        {
            var put = new HttpRequestMessage(HttpMethod.Put, SocialWire.MyPicture) { Content = new ByteArrayContent(png) };
            put.Headers.Authorization = new("Bearer", owner.Session.AccessToken);
            return http.SendAsync(put);
        }));
        Assert.All(statuses, s => Assert.Contains(s, new[] { HttpStatusCode.NoContent, HttpStatusCode.ServiceUnavailable }));
        Assert.Contains(HttpStatusCode.NoContent, statuses);
        Assert.False(server.Process.HasExited, server.Process.Output);
        Assert.True((await owner.Client.WhoAmIAsync()).Ok, "the server still serves");

        await Wait.UntilAsync(() => server.Process.ResidentBytes() - idle < SettledAboveIdle, "memory to come back near idle",
            ceiling: TimeSpan.FromSeconds(30));
        output.WriteLine($"idle {idle >> 20} MB, peak creating {creating >> 20} MB, peak changing pictures {changing >> 20} MB, " +
                         $"after {server.Process.ResidentBytes() >> 20} MB");
        Assert.True(creating - idle < CeilingAboveIdle, $"creating: {(creating - idle) >> 20} MB over idle");
        Assert.True(changing - idle < CeilingAboveIdle, $"changing pictures: {(changing - idle) >> 20} MB over idle");
    }
}
