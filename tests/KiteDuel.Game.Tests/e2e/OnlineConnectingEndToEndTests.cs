namespace KiteDuel.Game.Tests.EndToEnd;

/// <summary>Online presses made before the room service answers wait for it in the lobby, and are carried out once it does.</summary>
public partial class OnlineEndToEndTests
{
    private static bool RoomFound(GameProcess g) => Flag(g, "MatchNetworkManager", "Is_Room_Found");

    private static void OpenCodePanel(GameProcess g) => g.Ok(new { cmd = "invoke", type = "HomeScreen", method = "BT_M_Mode_PrivateRoom" });

    private static void AcceptChallengeTo(GameProcess g, string code)
    {
        g.Ok(new { cmd = "invoke", type = "ChallengeChatListener", method = "showInvitationDialog", args = new object[] { "invited", "Bilal", code, 0 } });
        Click(g, "BT_Challenge_Accept");
    }

    /// <summary>Each press, made while nothing answers at the game's service address, and what shows it was carried out once the service is up.</summary>
    private static readonly Dictionary<string, (Action<GameProcess> press, Func<GameProcess, bool> done)> HeldPresses = new()
    {
        ["private create"] = (g => { OpenCodePanel(g); Click(g, "BT_Create_PrivateRoom"); },
            g => RoomFound(g) && (TextOrNull(g, "RoomCode_TXT") ?? "").Length == 4 && Shown(g, "RoomCode_Obj")),
        // A code that names no room: asked once connected, refused by the service, and back on the code panel.
        ["private join"] = (g => { OpenCodePanel(g); g.Ok(new { cmd = "set", @object = "RoomCode_NameInput", field = "Text", value = "4821" }); Click(g, "Button_JoinRoom_Obj"); },
            g => Shown(g, "Valid_Info_Dialog") && Shown(g, "Create_Join_WithCode_Can") && !Shown(g, "PlayerList_Panel")),
        ["named create"] = (g =>
            {
                g.Ok(new { cmd = "invoke", type = "HomeScreen", method = "BT_HomeScreen_Play" });
                Click(g, "BT_M_Mode_Rooms");
                Click(g, "BT_Create_Room");
                g.Ok(new { cmd = "set", @object = "RoomName_Input", field = "Text", value = "Kites at Dawn" });
                Click(g, "BT_CreateRoom_Confirm");
            },
            g => RoomFound(g) && !Shown(g, "CreateJoin_Panel")),
        // The friend's room is gone: the join is asked once connected and the challenge has expired.
        ["challenge"] = (g => AcceptChallengeTo(g, "4821"),
            g => TextOrNull(g, "Valid_Info_Dialog_Body") == "Your Friend's challenge has expired!" && Shown(g, "Valid_Info_Dialog") && !Shown(g, "PlayerList_Panel")),
        // The newer press replaces the held one: only the room is made, the challenge is never asked.
        ["challenge, then private create"] = (g => { AcceptChallengeTo(g, "4821"); g.Ok(new { cmd = "invoke", type = "MatchNetworkManager", method = "Room_Create_Code_2" }); },
            g => RoomFound(g) && Shown(g, "RoomCode_Obj") && !Shown(g, "Valid_Info_Dialog")),
    };

    [Theory]
    [InlineData("private create")]
    [InlineData("private join")]
    [InlineData("named create")]
    [InlineData("challenge")]
    [InlineData("challenge, then private create")]
    [InlineData("private create, then left")]
    public void A_press_made_before_the_room_service_answers_waits_in_the_lobby_and_is_carried_out_once_it_does(string press)
    {
        int port = RoomServer.FreePort();
        bool left = press.EndsWith(", then left", StringComparison.Ordinal);
        var (act, done) = HeldPresses[left ? press[..^", then left".Length] : press];
        using var game = Player(new Uri($"ws://127.0.0.1:{port}/ws"), 71, "Asha");

        act(game);
        game.Run(0.5);
        Assert.True(Shown(game, "PlayerList_Panel"));
        Assert.Equal("CONNECTING…", game.Text("Wait_Info_TXT"));
        Assert.False(Shown(game, "Valid_Info_Dialog")); // not turned away to try again
        Assert.False(RoomFound(game));
        if (left) Click(game, "BT_Lobby_Back");

        using var server = new RoomServer(port);
        if (left)
        {
            // Given up before it connected: once connected nothing is made.
            Until(() => Flag(game, "MatchNetworkManager", "IsConnected"), "connected", game);
            game.Run(1.0);
            Assert.False(RoomFound(game));
            Assert.False(Shown(game, "PlayerList_Panel"));
        }
        else Until(() => done(game), "the press is carried out: " + press, game);
        Assert.Equal(0, game.Quit());
    }
}
