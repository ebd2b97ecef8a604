namespace KiteDuel.Game.Tests.EndToEnd;

/// <summary>Where a start's random draws come from: its own entropy on a normal start, the seed when one is named.</summary>
public partial class OnlineEndToEndTests
{
    [Fact]
    public void Normal_starts_draw_different_private_codes_and_a_named_seed_repeats_its_draws()
    {
        using var server = new RoomServer();
        var codes = new List<string>();
        foreach (var name in new[] { "Asha", "Bilal", "Chandni" })
        {
            using var game = Player(server.Address, seed: null, name);
            OpenCodePanel(game);
            Until(() => Flag(game, "MatchNetworkManager", "IsConnected"), "connected", game);
            Click(game, "BT_Create_PrivateRoom");
            Until(() => RoomFound(game) && (TextOrNull(game, "RoomCode_TXT") ?? "").Length == 4, "the room and its code", game);
            codes.Add(game.Text("RoomCode_TXT"));
            Assert.Equal(0, game.Quit());
        }
        Assert.Equal(3, codes.Distinct().Count());

        // The same seed twice: the same placeholder rooms, scenery proposal and ping, though the codes stay secret.
        var draws = new List<string>();
        foreach (var _ in new[] { 1, 2 })
        {
            using var game = GameProcess.Start(seed: 77);
            game.Until("HomeScreen");
            draws.Add(string.Join("|", new[] { "Envi_Random_Val", "serverPing" }
                .Select(f => game.Ok(new { cmd = "get", type = "MatchNetworkManager", field = f })["value"]!.ToJsonString())
                .Append(game.Ok(new { cmd = "get", type = "RoomListEntryPrefab", field = "roomName" })["value"]!.ToJsonString())));
            Assert.Equal(0, game.Quit());
        }
        Assert.Equal(draws[0], draws[1]);
    }
}
