/*
 * Runs pairs of real game processes that meet through rooms: on a service one game hosts itself,
 * by a click in the room list, by keys alone, and against a room name the service turns down. The
 * tests send commands to a game with Ok or Key and then poll with Until, because what one player
 * does reaches the other over the network some time later. Told wraps some of these waits so that
 * a timeout reports both scenes and both logs. The using declarations dispose in reverse order, so
 * the games go before the RoomServer they talk to.
 */
namespace KiteDuel.Game.Tests.EndToEnd;

/// <summary>Two real games meet through the room list, and with no server named at all.</summary>
public partial class OnlineEndToEndTests
{
    [Fact]
    public void With_no_server_named_the_first_game_starts_the_room_service_and_the_second_finds_it()
    {
        // Both games get the same address and the test starts no RoomServer on it, so a room can
        // only come from a service that one of the games runs.
        string address = $"ws://127.0.0.1:{RoomServer.FreePort()}/ws";
        using var asha = PlayerWithSavedAddress(address, 51, "Asha");
        using var bilal = PlayerWithSavedAddress(address, 52, "Bilal");

        asha.Ok(new { cmd = "invoke", type = "HomeScreen", method = "BT_M_Mode_Online" });
        // Bilal may press ONLINE only after this wait. Asha's room proves that her service
        // answers, and the log checks on Bilal below rest on that order.
        Told(() => Until(() => asha.Ok(new { cmd = "get", type = "MatchNetworkManager", field = "Is_Room_Found" })["value"]!.GetValue<bool>(),
            "the first game has a room on its own service", asha), asha, bilal);
        Assert.Contains("room service started in the game", asha.Log);

        bilal.Ok(new { cmd = "invoke", type = "HomeScreen", method = "BT_M_Mode_Online" });
        Told(() => Until(() => asha.Scene == Match && bilal.Scene == Match, "both in the match", asha, bilal), asha, bilal);
        // The two log checks belong together: Bilal found a running service, and he did not start
        // a second one.
        Assert.Contains("a room service already answers", bilal.Log);
        Assert.DoesNotContain("room service started in the game", bilal.Log);
        // Bilal leaves first because the service lives in Asha's process and would end with it
        // while he was still connected.
        Assert.Equal(0, bilal.Quit());
        Assert.Equal(0, asha.Quit());
    }

    [Fact]
    public void A_named_room_made_on_one_game_is_listed_on_the_other_and_joined_from_the_list_into_its_match_length()
    {
        using var server = new RoomServer();
        using var asha = Player(server.Address, 61, "Asha");
        using var bilal = Player(server.Address, 62, "Bilal");
        foreach (var g in new[] { asha, bilal })
        {
            g.Ok(new { cmd = "invoke", type = "HomeScreen", method = "BT_HomeScreen_Play" });
            g.Ok(new { cmd = "click", @object = "BT_M_Mode_Rooms" });
            Assert.True(g.Ok(new { cmd = "active", @object = "CreateJoin_Panel" })["active"]!.GetValue<bool>());
        }
        // Both have read the lobby before the room exists, so the row Bilal sees later must have
        // reached a list that was already open.
        Until(() => asha.Text("RoomList_Status_TXT").StartsWith("Pick a room", StringComparison.Ordinal)
                    && bilal.Text("RoomList_Status_TXT").StartsWith("Pick a room", StringComparison.Ordinal), "both read the lobby", asha, bilal);

        // Asha makes "Kites at Dawn" for five minutes, by mouse on the create tab.
        asha.Ok(new { cmd = "click", @object = "BT_Create_Room" });
        asha.Ok(new { cmd = "set", @object = "RoomName_Input", field = "Text", value = "Kites at Dawn" });
        asha.Ok(new { cmd = "click", @object = "TimeDrop" });
        // The choice made here is followed to the end: the label says 5 MINUTES, Bilal's row says
        // 5, and his match clock says 300.
        asha.Ok(new { cmd = "click", @object = "TimeDrop_Option_3" });
        Assert.Equal("5 MINUTES", asha.Text("TimeDrop_Label"));
        asha.Ok(new { cmd = "click", @object = "BT_CreateRoom_Confirm" });
        Until(() => asha.Ok(new { cmd = "get", type = "MatchNetworkManager", field = "Is_Room_Found" })["value"]!.GetValue<bool>(), "Asha's room", asha);
        Assert.False(asha.Ok(new { cmd = "active", @object = "CreateJoin_Panel" })["active"]!.GetValue<bool>());

        // Bilal's list shows it with its values, and a click joins it.
        const string row = "Room_Row_Kites at Dawn";
        // The row's objects are named after the room and are not there until the listing arrives,
        // so the wait reads them with TextOrNull, which can give null meanwhile.
        Until(() => TextOrNull(bilal, row + "_Time") == "5 <size=25>min</size>", "the room in Bilal's list", asha, bilal);
        Assert.Equal("1 / 2", bilal.Text(row + "_Players"));
        bilal.Ok(new { cmd = "click", @object = row });
        // Rows follow the order of entry: Asha made the room and is row 1, Bilal joined and is row
        // 2. Each game is asked for the other player's row.
        Until(() => TextOrNull(asha, "Player_Row_2_Name") == "Bilal" && TextOrNull(bilal, "Player_Row_1_Name") == "Asha", "both in the room", asha, bilal);

        Told(() => Until(() => asha.Scene == Match && bilal.Scene == Match, "both in the match", asha, bilal), asha, bilal);
        Until(() => Found(asha, "Online_Player_2") && Found(bilal, "Online_Player_1"), "each sees the other's rig", asha, bilal);
        foreach (var g in new[] { asha, bilal }) g.Key("Enter"); // the first visit's how-to panel
        // The countdown is read only once both clocks are assigned, so that the check sees the
        // room's length and not a value from before the start.
        Until(() => Clock<bool>(asha, "isTimeAssign") && Clock<bool>(bilal, "isTimeAssign"), "both clocks started", asha, bilal);
        // Five minutes are 5 x 60 = 300 seconds. Bilal never chose a length himself, so the value
        // must have come with the room he joined.
        Assert.Equal(300, Clock<float>(bilal, "Countdown"));
        Assert.Equal(0, asha.Quit());
        Assert.Equal(0, bilal.Quit());
    }

    [Fact]
    public void With_keys_alone_one_makes_a_ten_minute_room_and_the_other_joins_it_from_the_list()
    {
        using var server = new RoomServer();
        using var asha = Player(server.Address, 71, "Asha");
        using var bilal = Player(server.Address, 72, "Bilal");
        // Runs the game for 0.2 seconds after each key, so that a panel or focus change is in
        // place before the next key acts on it.
        void Tap(GameProcess g, params string[] keys)
        {
            foreach (var k in keys)
            {
                g.Key(k);
                g.Run(0.2);
            }
        }
        bool Active(GameProcess g, string obj) => g.Ok(new { cmd = "active", @object = obj })["active"]!.GetValue<bool>();

        // The first visit: PLAY AS GUEST, the name typed, PLAY. On the mode choice LEVELS has the focus: over to
        // ONLINE, down to PRIVATE ROOM, left to ROOMS.
        foreach (var (g, name) in new[] { (asha, "ASHA"), (bilal, "BILAL") })
        {
            g.Ok(new { cmd = "pref", set = "MAIN_Player_NAME", @string = "" }); // a first visit has no name yet
            Tap(g, "Enter");
            // The name becomes one key per letter: "ASHA" sends A, S, H, A and then Enter twice,
            // which must end on the mode choice.
            Tap(g, [.. name.Select(c => c.ToString()), "Enter", "Enter"]);
            Assert.True(Active(g, "ModeSelect_Can"));
            Tap(g, "Right", "Right", "Down", "Left", "Enter");
            Assert.True(Active(g, "CreateJoin_Panel"));
        }
        Until(() => bilal.Ok(new { cmd = "get", type = "MatchNetworkManager", field = "IsConnected" })["value"]!.GetValue<bool>(), "connected", asha, bilal);

        // Bilal: the create tab, a typed name, ten minutes from the length's list, then CREATE ROOM.
        Tap(bilal, "Right", "Enter", "Down");
        // Letter keys type in lower case, so D, A, W, N name the room "dawn", and Asha's list is
        // searched for Room_Row_dawn_Time.
        Tap(bilal, "D", "A", "W", "N", "Down", "Enter");
        Assert.True(Active(bilal, "TimeDrop_List"));
        Tap(bilal, "Down", "Down", "Down", "Enter");
        Assert.False(Active(bilal, "TimeDrop_List"));
        Assert.Equal("10 MINUTES", bilal.Text("TimeDrop_Label"));
        Tap(bilal, "Down", "Down", "Enter");
        Until(() => bilal.Ok(new { cmd = "get", type = "MatchNetworkManager", field = "Is_Room_Found" })["value"]!.GetValue<bool>(), "Bilal's room", bilal);

        // Asha: down from the list's tab to its first row, the open room, and in.
        Until(() => TextOrNull(asha, "Room_Row_dawn_Time") == "10 <size=25>min</size>", "the room in Asha's list", asha, bilal);
        Tap(asha, "Down", "Enter");
        // Bilal made this room, so he is row 1 and Asha row 2. Both names are in lower case
        // because they were typed by key.
        Until(() => TextOrNull(asha, "Player_Row_1_Name") == "bilal" && TextOrNull(bilal, "Player_Row_2_Name") == "asha", "both in dawn", asha, bilal);
        Assert.Equal(0, asha.Quit());
        Assert.Equal(0, bilal.Quit());
    }

    [Fact]
    public void A_named_room_the_service_refuses_says_so_and_leaves_the_player_on_the_create_tab()
    {
        using var server = new RoomServer();
        using var asha = Player(server.Address, 91, "Asha");
        using var bilal = Player(server.Address, 92, "Bilal");

        // Asha's private room is not listed, so Bilal's list cannot know its name; only the service can.
        asha.Ok(new { cmd = "invoke", type = "HomeScreen", method = "BT_M_Mode_PrivateRoom" });
        Until(() => asha.Ok(new { cmd = "get", type = "MatchNetworkManager", field = "IsConnected" })["value"]!.GetValue<bool>(), "connected", asha);
        asha.Ok(new { cmd = "click", @object = "BT_Create_PrivateRoom" });
        Until(() => (TextOrNull(asha, "RoomCode_TXT") ?? "").Length == 4, "Asha's code", asha);
        // The code doubles as the private room's name on the service, which is what makes it a
        // taken name when Bilal enters it.
        string code = asha.Text("RoomCode_TXT");

        bilal.Ok(new { cmd = "invoke", type = "HomeScreen", method = "BT_HomeScreen_Play" });
        bilal.Ok(new { cmd = "click", @object = "BT_M_Mode_Rooms" });
        // Without a connection the confirm click could not bring the service's answer, which is
        // the refusal this test is after.
        Until(() => bilal.Ok(new { cmd = "get", type = "MatchNetworkManager", field = "IsConnected" })["value"]!.GetValue<bool>(), "connected", bilal);
        bilal.Ok(new { cmd = "click", @object = "BT_Create_Room" });
        bilal.Ok(new { cmd = "set", @object = "RoomName_Input", field = "Text", value = code });
        bilal.Ok(new { cmd = "click", @object = "BT_CreateRoom_Confirm" });
        // The player list opens on the click itself, before the service has answered. Checking it
        // here shows that the refusal below really closes it and brings the create tab back.
        Assert.True(bilal.Ok(new { cmd = "active", @object = "PlayerList_Panel" })["active"]!.GetValue<bool>());

        Until(() => bilal.Ok(new { cmd = "active", @object = "Valid_Info_Dialog" })["active"]!.GetValue<bool>(), "the refusal", bilal);
        Assert.Equal("ENTERED ROOM NAME IS ALREADY EXITS", bilal.Text("Valid_Info_Dialog_Body"));
        Assert.False(bilal.Ok(new { cmd = "active", @object = "PlayerList_Panel" })["active"]!.GetValue<bool>());
        Assert.True(bilal.Ok(new { cmd = "active", @object = "Create_Panel" })["active"]!.GetValue<bool>());
        Assert.Equal(code, bilal.Text("RoomName_Input_Text")); // the typed name is kept, to change and try again
        Assert.Equal(0, asha.Quit());
        Assert.Equal(0, bilal.Quit());
    }
}
