using KiteDuel.Tests.Shared;

namespace KiteDuel.Game.Tests.EndToEnd;

/// <summary>The game against a service that speaks TLS only: accounts over https://, rooms over wss://.</summary>
public partial class OnlineEndToEndTests
{
    [Fact]
    public void A_game_given_a_wss_address_logs_in_and_finds_a_room_over_tls()
    {
        using var certificate = new TestCertificate();
        using var server = new RoomServer(RoomServer.FreePort(), null, "--tls-cert", certificate.CertificateFile, "--tls-key", certificate.KeyFile);
        Assert.Equal("wss", server.Address.Scheme);
        // The machine trusts the test's certificate as it would a real one: through the system's certificate file.
        using var game = Player(3, "Asha", ["--server", server.Address.ToString()], environment:
            new Dictionary<string, string> { ["SSL_CERT_FILE"] = certificate.CertificateFile });

        CreateAccount(game, "Tls" + Random.Shared.Next(1000, 9999), "kites4ever");
        game.Ok(new { cmd = "invoke", type = "MatchNetworkManager", method = "SkipUserName" });
        Until(() => game.Ok(new { cmd = "get", type = "MatchNetworkManager", field = "Is_Room_Found" })["value"]!.GetValue<bool>(), "a room over wss://", game);
        Assert.Equal(0, game.Quit());
    }
}
