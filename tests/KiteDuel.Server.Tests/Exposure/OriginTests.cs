/*
 * Starts real servers in the test process and checks two things a web page could try to influence:
 * the Origin header on a WebSocket and the Host header on a picture request. OpensAsync reduces a
 * connection attempt to true or false, and the first test runs it over both socket endpoints with
 * different origins. The second test sends a forged Host to two servers, one with a public address
 * and one without, and compares the picture address each returns.
 */
using System.Net.Http.Headers;
using System.Net.WebSockets;
using System.Text.Json;
using KiteDuel.Net.Social;
using KiteDuel.Server.Hosting;
using KiteDuel.Server.Tests.Social;
using KiteDuel.Server.Tests.Support;

namespace KiteDuel.Server.Tests.Exposure;

/// <summary>
/// A web page the player opens must not reach the service of a running game: browsers name the page's origin on
/// every WebSocket, native clients name none. Addresses the service hands out come from its own settings.
/// </summary>
public sealed class OriginTests
{
    /// <summary>
    /// A null origin sends no header at all, unlike the text "null". Only a WebSocketException
    /// counts as a refusal; any other failure surfaces and fails the test.
    /// </summary>
    private static async Task<bool> OpensAsync(Uri address, string? origin)
    {
        using var socket = new ClientWebSocket();
        if (origin is not null) socket.Options.SetRequestHeader("Origin", origin);
        try
        {
            await socket.ConnectAsync(address, CancellationToken.None);
            return true;
        }
        catch (WebSocketException)
        {
            return false;
        }
    }

    [Fact]
    public async Task Browser_origins_reach_the_sockets_only_when_listed()
    {
        await using var server = await KiteDuelServer.StartAsync(ServerFixture.TestOptions with { AllowedOrigins = ["https://kites.example"] });
        var rooms = server.Address;
        var presence = new UriBuilder(rooms) { Path = PresenceFrame.Path }.Uri;
        // Other letter case and a trailing slash still reach the rooms endpoint, so the origin
        // check must cover each spelling that routing accepts.
        var spelledOtherwise = new UriBuilder(rooms) { Path = "/WS/" }.Uri;
        Assert.True(await OpensAsync(spelledOtherwise, null), "the same endpoint under another spelling");
        Assert.False(await OpensAsync(spelledOtherwise, "https://evil.example"), "another spelling from another page");
        foreach (var socket in new[] { rooms, presence })
        {
            Assert.True(await OpensAsync(socket, null), $"{socket} without an origin (a native client)");
            Assert.True(await OpensAsync(socket, "https://kites.example"), $"{socket} from the listed origin");
            Assert.False(await OpensAsync(socket, "https://evil.example"), $"{socket} from another page");
            // Browsers send the literal text "null" for pages with an opaque origin, so it must
            // not be taken for a missing header.
            Assert.False(await OpensAsync(socket, "null"), $"{socket} from a local file");
            // This host begins with the listed origin, so a prefix comparison would wrongly let it
            // in.
            Assert.False(await OpensAsync(socket, "https://kites.example.evil.example"), $"{socket} from a look-alike");
        }
    }

    [Fact]
    public async Task Picture_addresses_come_from_the_service_s_own_address_not_the_request_s_host()
    {
        await using var local = await KiteDuelServer.StartAsync(ServerFixture.TestOptions);
        await using var named = await KiteDuelServer.StartAsync(ServerFixture.TestOptions with { PublicAddress = new Uri("wss://kites.example:7443/ws") });
        // Without a public address the loopback address and the real port are expected. With one,
        // wss becomes https, host and port stay, and the /ws path is dropped.
        foreach (var (server, expected) in new[] { (local, $"http://127.0.0.1:{local.Port}"), (named, "https://kites.example:7443") })
        {
            using var account = await SocialKit.NewAccountAsync(server.Address);
            using var http = new HttpClient { BaseAddress = account.Client.BaseAddress };
            using var request = new HttpRequestMessage(HttpMethod.Get, "/graph" + GraphPaths.MyPicture);
            request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", account.Session.AccessToken);
            // Only the header changes; the connection still goes to BaseAddress. If the service
            // built addresses from the request, this name would appear in the result.
            request.Headers.Host = "evil.example:666";
            using var response = await http.SendAsync(request);
            var url = JsonDocument.Parse(await response.Content.ReadAsStringAsync()).RootElement
                .GetProperty("picture").GetProperty("data").GetProperty("url").GetString();
            Assert.Equal($"{expected}/social/pictures/{account.Session.UserId}.png", url);
            // The client asks its own service for it, whatever name the service gave itself.
            var picture = await account.Client.GraphImageAsync(url!);
            Assert.True(picture.Ok, picture.Message);
        }
    }
}
