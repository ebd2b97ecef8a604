/*
 * Runs the service with a test certificate and checks that its endpoints work encrypted and that
 * the log warns when they are exposed without encryption. The first test starts a server in the
 * test process and goes through rooms, accounts and presence in turn; the account created in the
 * middle supplies the token and id that the presence hello needs. The second starts separate
 * server processes, because it judges their printed output, and looks for the line marked [5001]
 * under three combinations of bind address and certificate.
 */
using System.Net.Http.Headers;
using System.Net.Http.Json;
using System.Net.WebSockets;
using System.Text;
using System.Text.Json;
using KiteDuel.Net.Protocol;
using KiteDuel.Net.Social;
using KiteDuel.Server.Hosting;
using KiteDuel.Server.Tests.Social;
using KiteDuel.Server.Tests.Support;
using KiteDuel.Tests.Shared;

namespace KiteDuel.Server.Tests.Exposure;

/// <summary>With a certificate, the one port serves rooms, accounts and presence over TLS only.</summary>
public sealed class TlsTests
{
    [Fact]
    public async Task Rooms_accounts_and_presence_are_served_over_tls_on_one_port()
    {
        using var certificate = new TestCertificate();
        await using var server = await KiteDuelServer.StartAsync(ServerFixture.TestOptions with
        {
            TlsCertificate = certificate.CertificateFile, TlsKey = certificate.KeyFile,
        });
        Assert.Equal("wss", server.Address.Scheme);

        // Rooms: a hello over wss:// is welcomed.
        using (var rooms = new ClientWebSocket())
        {
            // The callback's answer replaces the normal verdict, so chain or name errors do not
            // matter and certificate.IsThis alone decides.
            rooms.Options.RemoteCertificateValidationCallback = (_, presented, _, _) => certificate.IsThis(presented);
            await rooms.ConnectAsync(server.Address, CancellationToken.None);
            await rooms.SendAsync(FrameCodec.Encode(new Hello(ProtocolConstants.ProtocolVersion, "tls", "A")), WebSocketMessageType.Binary, true, CancellationToken.None);
            var buffer = new byte[4096];
            var got = await rooms.ReceiveAsync(buffer, CancellationToken.None);
            // Only the first got.Count bytes belong to the frame; the rest of the buffer is still
            // zero. The frame came from the server, hence fromClient: false.
            Assert.IsType<Welcome>(FrameCodec.Decode(buffer.AsMemory(0, got.Count), fromClient: false).Message);
        }

        // Accounts: https:// on the same port, and the picture address it hands out is https:// too.
        using var handler = new HttpClientHandler { ServerCertificateCustomValidationCallback = (_, presented, _, _) => certificate.IsThis(presented) };
        using var http = new HttpClient(handler) { BaseAddress = new Uri($"https://127.0.0.1:{server.Port}") };
        using var created = await http.PostAsJsonAsync(SocialWire.Accounts, new SocialWire.AccountRequest(SocialKit.UniqueName("Tls"), SocialKit.Password));
        Assert.Equal(System.Net.HttpStatusCode.Created, created.StatusCode);
        var session = (await created.Content.ReadFromJsonAsync<SocialWire.SessionBody>())!;
        using var ask = new HttpRequestMessage(HttpMethod.Get, "/graph" + GraphPaths.MyPicture);
        // The token comes from the account just created, so no separate sign-in is needed.
        ask.Headers.Authorization = new AuthenticationHeaderValue("Bearer", session.Token);
        var picture = JsonDocument.Parse(await (await http.SendAsync(ask)).Content.ReadAsStringAsync()).RootElement;
        // The scheme matters here: an http address would point at a port that answers only TLS.
        Assert.StartsWith($"https://127.0.0.1:{server.Port}/", picture.GetProperty("picture").GetProperty("data").GetProperty("url").GetString());

        // Presence: wss:// on the same port.
        using (var presence = new ClientWebSocket())
        {
            presence.Options.RemoteCertificateValidationCallback = (_, presented, _, _) => certificate.IsThis(presented);
            await presence.ConnectAsync(new UriBuilder(server.Address) { Path = PresenceFrame.Path }.Uri, CancellationToken.None);
            // Presence speaks JSON in text messages, while the rooms socket above uses binary
            // frames.
            var hello = JsonSerializer.SerializeToUtf8Bytes(new { type = "hello", user = session.Id, token = session.Token });
            await presence.SendAsync(hello, WebSocketMessageType.Text, true, CancellationToken.None);
            var buffer = new byte[4096];
            var got = await presence.ReceiveAsync(buffer, CancellationToken.None);
            Assert.Contains("\"welcome\"", Encoding.UTF8.GetString(buffer, 0, got.Count));
        }

        // Nothing is served in the clear on that port.
        using var plain = new ClientWebSocket();
        // Only the scheme changes, so the plain handshake goes to the very port that just served
        // TLS, and it must fail.
        await Assert.ThrowsAnyAsync<WebSocketException>(() => plain.ConnectAsync(new UriBuilder(server.Address) { Scheme = "ws" }.Uri, CancellationToken.None));
    }

    [Fact]
    public async Task A_service_open_to_the_network_without_tls_says_so_at_start()
    {
        using var certificate = new TestCertificate();
        // Starts a server with the extra arguments, waits until it is known to have passed its
        // start, and returns all it has printed. The output is read before the process is disposed
        // on leaving the method.
        async Task<string> StartedOutputAsync(params string[] extra)
        {
            var port = FreePort.Find();
            await using var server = ChildProcess.Start(ServerProcess.Dotnet,
                [ServerProcess.Dll, "--port", port.ToString(), "--data-dir", ServerProcess.ScratchData(), .. extra]);
            await server.WaitForLineAsync("listening on", "kiteduel-server");
            // The log keeps its order: once the account's line is out, any line of the start is out too.
            var tls = extra.Contains("--tls-cert");
            using var handler = new HttpClientHandler { ServerCertificateCustomValidationCallback = (_, presented, _, _) => certificate.IsThis(presented) };
            using var http = new HttpClient(handler) { BaseAddress = new Uri($"{(tls ? "https" : "http")}://127.0.0.1:{port}") };
            // The account is created only to make the server write a later log line, awaited
            // below. Without that wait, a missing [5001] could just mean the line had not arrived
            // yet.
            using var created = await http.PostAsJsonAsync(SocialWire.Accounts, new SocialWire.AccountRequest(SocialKit.UniqueName("Log"), SocialKit.Password));
            await server.WaitForLineAsync("[3001]", "kiteduel-server");
            return server.Output;
        }
        // The three runs differ in one condition at a time: open without TLS warns, open with TLS
        // does not, and loopback without TLS does not.
        Assert.Contains("[5001]", await StartedOutputAsync("--bind", "0.0.0.0"));
        var secured = await StartedOutputAsync("--bind", "0.0.0.0", "--tls-cert", certificate.CertificateFile, "--tls-key", certificate.KeyFile);
        Assert.Contains("listening on wss://", secured);
        Assert.DoesNotContain("[5001]", secured);
        Assert.DoesNotContain("[5001]", await StartedOutputAsync("--bind", "127.0.0.1"));
    }
}
