namespace KiteDuel.Game.Tests.EndToEnd;

/// <summary>With the game's room service down, every online press gives up after a while and says what failed.</summary>
public partial class OnlineEndToEndTests
{
    private const string ServiceDown = "The game's online service cannot be reached. Please try again later.";
    private const string ServiceDownIndonesian = "Layanan daring game tidak dapat dihubungi. Silakan coba lagi nanti.";

    [Fact]
    public void With_the_service_down_each_online_press_gives_up_saying_the_service_cannot_be_reached()
    {
        using var game = Player(new Uri($"ws://127.0.0.1:{RoomServer.FreePort()}/ws"), 81, "Asha");
        string Notice() => TextOrNull(game, "Valid_Info_Dialog_Body") ?? "";

        // Private room, then create: the lobby says it connects, then gives up and the code panel is back.
        OpenCodePanel(game);
        Click(game, "BT_Create_PrivateRoom");
        game.Run(1);
        Assert.Equal("CONNECTING…", game.Text("Wait_Info_TXT"));
        game.Run(10);
        Assert.True(Shown(game, "Valid_Info_Dialog"));
        Assert.Equal(ServiceDown, Notice());
        Assert.True(Shown(game, "Create_Join_WithCode_Can"));
        Assert.False(Shown(game, "PlayerList_Panel"));
        game.Ok(new { cmd = "invoke", type = "HomeScreen", method = "BT_Info_Close" });

        // Online, in Indonesian: no offline room stands in for the service; the lobby closes and says why.
        game.Ok(new { cmd = "pref", set = "SELECTED_LAUNGUAGE", @int = 1 });
        game.Ok(new { cmd = "invoke", type = "HomeScreen", method = "BT_M_Mode_Online" });
        Assert.False(Shown(game, "No_Internet_Can")); // the network is fine: only the service is down
        game.Run(11);
        Assert.Equal("HomeScreen", game.Scene);
        Assert.False(Shown(game, "PlayerList_Panel"));
        Assert.Equal(ServiceDownIndonesian, Notice());
        game.Ok(new { cmd = "invoke", type = "HomeScreen", method = "BT_Info_Close" });

        // The room list says it too, rather than connecting for ever.
        game.Ok(new { cmd = "pref", set = "SELECTED_LAUNGUAGE", @int = 0 });
        game.Ok(new { cmd = "invoke", type = "HomeScreen", method = "BT_M_Mode_Rooms" });
        game.Run(11);
        Assert.Equal(ServiceDown, game.Text("RoomList_Status_TXT"));
        Assert.Equal(0, game.Quit());
    }
}
