namespace KiteDuel.Game.Tests.EndToEnd;

/// <summary>Two real games and a real room service with its account service: friends, presence and a challenge.</summary>
public partial class OnlineEndToEndTests
{
    /// <summary>
    /// The value has to be a JSON boolean; a missing value or another type throws here instead of
    /// counting as false.
    /// </summary>
    private static bool Flag(GameProcess g, string type, string field) =>
        g.Ok(new { cmd = "get", type, field })["value"]!.GetValue<bool>();

    /// <summary>
    /// Goes through Send and checks ok itself, so a reply with ok = false means not shown and its
    /// active value is not read. That lets Until poll for an object that has yet to appear.
    /// </summary>
    private static bool Shown(GameProcess g, string obj) =>
        g.Send(new { cmd = "active", @object = obj }) is var a && a["ok"]!.GetValue<bool>() && a["active"]!.GetValue<bool>();

    private static void Type(GameProcess g, string box, string text) =>
        g.Ok(new { cmd = "invoke", @object = box, method = "TypeText", args = new[] { text } });

    private static void Click(GameProcess g, string button) => g.Ok(new { cmd = "click", @object = button });

    /// <summary>Makes an account in the game's own login dialog.</summary>
    private static void CreateAccount(GameProcess g, string name, string password) => EnterAccount(g, name, password, "BT_Social_Create");

    /// <summary>Logs in to an account in the game's own login dialog.</summary>
    private static void LogIn(GameProcess g, string name, string password) => EnterAccount(g, name, password, "BT_Social_LogIn");

    private static void EnterAccount(GameProcess g, string name, string password, string button)
    {
        Click(g, "BT_FB_Login");
        Type(g, "Social_Name_Input", name);
        Type(g, "Social_Password_Input", password);
        Click(g, button);
        Until(() => Flag(g, "Facebook_Manager", "LoggedIn") && TextOrNull(g, "PlayerName_TXT") == name, name + " is logged in", g);
    }

    /// <summary>
    /// Starts a new process on the old one's data folder, which is how the saved login and prefs
    /// carry over. Callers dispose the old game first, so two processes do not share the folder;
    /// this relies on Dispose leaving the folder in place.
    /// </summary>
    private static GameProcess Restarted(Uri server, GameProcess old, int seed)
    {
        var game = GameProcess.Start(seed: seed, dataDir: old.DataDir, extra: ["--server", server.ToString()]);
        game.Until("HomeScreen");
        game.Run(2.5);
        game.SkipSponsor();
        return game;
    }

    [Fact]
    public void Friends_see_each_other_online_a_challenge_brings_both_into_the_match_and_logout_shows_offline()
    {
        using var server = new RoomServer();
        string asha = "Asha" + Random.Shared.Next(1000, 9999), bilal = "Bilal" + Random.Shared.Next(1000, 9999);
        var a = Player(server.Address, 3, "Asha");
        var b = Player(server.Address, 4, "Bilal");
        try
        {
            CreateAccount(a, asha, "kites4ever");
            CreateAccount(b, bilal, "manja-line");
            Assert.False(Shown(a, "Login_Selection_Can")); // the first start's login choice is answered by logging in

            // Asha finds Bilal by the start of his name and invites him; he accepts.
            Click(a, "BT_FB_Invites");
            Type(a, "Invite_Search_Input", bilal[..3]);
            Until(() => TextOrNull(a, "Invite_Result_1_TXT") == bilal, "Bilal is found", a);
            Click(a, "Invite_Result_1");
            Click(a, "BT_Invite_Send");
            Until(() => TextOrNull(a, "Invite_Message") == "Invitation sent to " + bilal + ".", "the invitation is sent", a);
            Click(a, "BT_Invite_Close");
            Click(b, "BT_FB_Invites");
            Until(() => TextOrNull(b, "Invite_Incoming_1_Name") == asha && Shown(b, "Invite_Incoming_1"), "the invitation arrives", b);
            Click(b, "Invite_Incoming_1_Accept");
            Until(() => TextOrNull(b, "Invite_Message") == asha + " is your friend now.", "accepted", a, b);
            Click(b, "BT_Invite_Close");

            // Asha's friends path: a private room, and the menu where Bilal is ONLINE; she challenges him.
            Click(a, "BT_HomeScreen_Play");
            Click(a, "BT_M_Mode_FB_Login");
            Until(() => Shown(a, "Friends_Menu_Can") && TextOrNull(a, "Friend_1_Name") == bilal && TextOrNull(a, "Friend_1_Status") == "ONLINE",
                "Bilal is online in Asha's menu", a, b);
            Until(() => TextOrNull(b, "Friend_1_Status") == "ONLINE", "Asha is online to Bilal", a, b);
            Assert.False(Shown(a, "RoomCode_Obj")); // the code goes with the challenge, not on screen
            Click(a, "Friend_1_Challenge");
            Until(() => Shown(b, "Challenge_Can"), "the challenge arrives", a, b);
            Assert.Equal(asha + " Invite you to private room.", b.Text("Challenge_Message_TXT"));
            Click(b, "BT_Challenge_Accept");
            Until(() => TextOrNull(a, "Player_Row_2_Name") == bilal && TextOrNull(b, "Player_Row_1_Name") == asha, "both in the lobby", a, b);
            Assert.True(Shown(b, "Private_Room_BG"));
            Assert.Equal(1, b.Ok(new { cmd = "pref", get = "ONLINE_MODE" })["value"]!.GetValue<int>());
            Until(() => a.Scene == "PlayArea_IND_Online" && b.Scene == "PlayArea_IND_Online", "both reach the match", a, b);
            Assert.Equal(0, a.Quit());
            Assert.Equal(0, b.Quit());

            // Restarted, both are still logged in. Bilal challenges Asha and leaves the room before she answers.
            b.Dispose();
            b = Restarted(server.Address, b, 4);
            Until(() => Flag(b, "Facebook_Manager", "LoggedIn") && TextOrNull(b, "PlayerName_TXT") == bilal, "Bilal is still logged in", b);
            a.Dispose();
            a = Restarted(server.Address, a, 3);
            Until(() => Flag(a, "Facebook_Manager", "LoggedIn") && TextOrNull(a, "PlayerName_TXT") == asha, "Asha is still logged in", a);
            // Asha waits in a room of her own: a challenge accepted there keeps her where she is.
            Click(a, "BT_HomeScreen_Play");
            Click(a, "BT_M_Mode_FB_Login");
            Until(() => Flag(a, "MatchNetworkManager", "Is_Room_Found"), "Asha's own room", a);
            string ownRoom = a.Ok(new { cmd = "pref", get = "CURRENT_ROOM_CODE" })["value"]!.GetValue<string>();
            Click(b, "BT_HomeScreen_Play");
            Click(b, "BT_M_Mode_FB_Login");
            Until(() => Shown(b, "Friends_Menu_Can") && TextOrNull(b, "Friend_1_Status") == "ONLINE", "Asha is online again", a, b);
            Click(b, "Friend_1_Challenge");
            Until(() => Shown(a, "Challenge_Can"), "the challenge reaches Asha in her room", a, b);
            Click(a, "BT_Challenge_Accept");
            Until(() => Shown(a, "Valid_Info_Dialog"), "the expired text in her room", a, b);
            Assert.Equal("Your Friend's challenge has expired!", a.Text("Valid_Info_Dialog_Body"));
            a.Run(0.5);
            Assert.Equal(ownRoom, a.Ok(new { cmd = "pref", get = "CURRENT_ROOM_CODE" })["value"]!.GetValue<string>());
            Assert.True(Flag(a, "MatchNetworkManager", "Is_Room_Found"));
            Assert.Null(TextOrNull(a, "Player_Row_2_Name"));
            Click(a, "Valid_Info_Dialog_OK");
            a.Ok(new { cmd = "invoke", type = "MatchNetworkManager", method = "OnLeaveGameButtonClicked" });
            a.Ok(new { cmd = "invoke", type = "Facebook_Friend_List", method = "BT_Close_Friends" });

            // Bilal challenges again and leaves his room before she answers: the room is gone.
            b.Ok(new { cmd = "invoke", type = "MatchNetworkManager", method = "BT_Open_Friends" });
            Until(() => TextOrNull(b, "Friend_1_Status") == "ONLINE", "the menu again", a, b);
            Click(b, "Friend_1_Challenge");
            Until(() => Shown(a, "Challenge_Can"), "the second challenge arrives", a, b);
            b.Ok(new { cmd = "invoke", type = "MatchNetworkManager", method = "OnLeaveGameButtonClicked" });
            b.Run(0.5);
            Click(a, "BT_Challenge_Accept");
            Until(() => TextOrNull(a, "Valid_Info_Dialog_Body") == "Your Friend's challenge has expired!" && Shown(a, "Valid_Info_Dialog"),
                "the expired challenge is said", a, b);
            Assert.Null(TextOrNull(a, "Player_Row_2_Name")); // not in Bilal's room, nor in any

            // Asha logs out: offline to Bilal, a guest name of her own, and the next start is a guest's.
            Click(a, "Valid_Info_Dialog_OK");
            Click(a, "BT_ModeSelect_Back");
            Click(a, "BT_FB_Logout");
            Until(() => TextOrNull(b, "Friend_1_Status") == "OFFLINE", "Asha is offline to Bilal", a, b);
            Assert.Matches("^Guest[0-9]{3}$", a.Text("PlayerName_TXT"));
            Assert.Equal("Guest", a.Ok(new { cmd = "pref", get = "LoggedType" })["value"]!.GetValue<string>());
            Assert.False(File.Exists(Path.Combine(a.DataDir, "account.token")));
            Assert.Equal(0, a.Quit());
            Assert.Equal(0, b.Quit());
        }
        finally
        {
            a.Dispose();
            b.Dispose();
        }
    }
}
