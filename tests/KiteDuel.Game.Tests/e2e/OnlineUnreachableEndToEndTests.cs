namespace KiteDuel.Game.Tests.EndToEnd;

/// <summary>With the game's room service down, every online press gives up after a while and says what failed.</summary>
public partial class OnlineEndToEndTests
{
    private const string ServiceDown = "The game's online service cannot be reached. Please try again later.";
    private const string ServiceDownIndonesian = "Layanan daring game tidak dapat dihubungi. Silakan coba lagi nanti.";

    [Fact]
    public void With_the_service_down_each_online_press_gives_up_saying_the_service_cannot_be_reached()
    {
        // Three games, one press each, all waiting at once on a service that never answers.
        var nowhere = new Uri($"ws://127.0.0.1:{RoomServer.FreePort()}/ws");
        using var privateRoom = Player(nowhere, 81, "Asha");
        using var online = Player(nowhere, 82, "Bilal");
        using var rooms = Player(nowhere, 83, "Chandni");
        string Notice(GameProcess g) => TextOrNull(g, "Valid_Info_Dialog_Body") ?? "";

        // Private room, then create: the lobby says it is connecting.
        OpenCodePanel(privateRoom);
        Click(privateRoom, "BT_Create_PrivateRoom");
        // Online, in Indonesian: the network is fine, only the service is down, so no no-internet notice.
        online.Ok(new { cmd = "pref", set = "SELECTED_LAUNGUAGE", @int = 1 });
        online.Ok(new { cmd = "invoke", type = "HomeScreen", method = "BT_M_Mode_Online" });
        Assert.False(Shown(online, "No_Internet_Can"));
        // The room list.
        rooms.Ok(new { cmd = "invoke", type = "HomeScreen", method = "BT_M_Mode_Rooms" });
        foreach (var g in new[] { privateRoom, online }) g.Run(0.5);
        Assert.Equal("CONNECTING…", privateRoom.Text("Wait_Info_TXT"));
        Assert.StartsWith("MENYAMBUNGKAN…", online.Text("Wait_Info_TXT"));

        // Each gives up and says why: the private room back on its code panel, the online search without an
        // offline room standing in, the list with the reason in its status line.
        Until(() => Shown(privateRoom, "Valid_Info_Dialog") && Shown(online, "Valid_Info_Dialog")
                    && TextOrNull(rooms, "RoomList_Status_TXT") == ServiceDown, "every press gives up", privateRoom, online, rooms);
        Assert.Equal(ServiceDown, Notice(privateRoom));
        Assert.True(Shown(privateRoom, "Create_Join_WithCode_Can"));
        Assert.False(Shown(privateRoom, "PlayerList_Panel"));
        Assert.Equal(ServiceDownIndonesian, Notice(online));
        Assert.False(Shown(online, "PlayerList_Panel"));
        Assert.Equal("HomeScreen", online.Scene);
        foreach (var g in new[] { privateRoom, online, rooms }) Assert.Equal(0, g.Quit());
    }
}
