/*
 * Checks accounts by running whole games against a live room service and watching their screens
 * from outside. Each test makes an account through a game's own dialog under a random name, then
 * polls with Until, since answers cross a real connection and arrive some time after the click.
 * What outlives a game is its data folder with account.token, so a restart has to reuse the
 * folder, and the service's address with it. Where a test restarts the service as well, the
 * service keeps its own port and folder for the same reason.
 */
namespace KiteDuel.Game.Tests.EndToEnd;

/// <summary>Accounts on the default setup, where the game starts its own service: a login that survives a restart.</summary>
public partial class OnlineEndToEndTests
{
    /// <summary>A game of the default setup (no server named) whose own service goes on a free port, in this data folder.</summary>
    private static GameProcess DefaultSetupGame(int port, string dataDir, int seed)
    {
        // The service's own data goes beside the game's, in the test's folder, never the user's.
        var game = GameProcess.StartDefaultSetup(port, Path.Combine(dataDir, "service"), seed, dataDir);
        // Waits for the home screen because callers send commands as soon as they get the game
        // back.
        game.Until("HomeScreen");
        return game;
    }

    /// <summary>
    /// Both starts share one port and one data folder. The folder carries the token across, so a
    /// fresh one would start the second game as a guest.
    /// </summary>
    [Fact]
    public void On_the_default_setup_a_new_account_is_logged_in_again_at_the_next_start_without_typing()
    {
        int port = RoomServer.FreePort();
        string dataDir = Path.Combine(Path.GetTempPath(), "kiteduel-e2e-default-" + Guid.NewGuid().ToString("N"));
        // The upper bound of Next is exclusive, so the number runs from 1000 to 9998 and the name
        // is eight characters long.
        string name = "Dewi" + Random.Shared.Next(1000, 9999);
        var game = DefaultSetupGame(port, dataDir, 5);
        try
        {
            game.Ok(new { cmd = "pref", set = "MAIN_Player_NAME", @string = "Flyer" });
            game.Run(2.5);
            game.SkipSponsor();
            CreateAccount(game, name, "layang-layang");
            // The first game must be gone before the second starts, because both use the same port
            // and folder.
            Assert.Equal(0, game.Quit());
            game.Dispose();

            game = DefaultSetupGame(port, dataDir, 5);
            // The name alone would prove little, as the store may still hold it from the first
            // run; the flag shows that the login itself was taken up again.
            Until(() => Flag(game, "Facebook_Manager", "LoggedIn") && TextOrNull(game, "PlayerName_TXT") == name, name + " is logged in again", game);
            Assert.True(File.Exists(Path.Combine(dataDir, "account.token")));
            Assert.Equal(0, game.Quit());
        }
        finally
        {
            game.Dispose();
            // A folder that is still locked or already gone raises an IOException, which must not
            // hide the test's own result. Other exceptions still surface.
            try { Directory.Delete(dataDir, recursive: true); } catch (IOException) { }
        }
    }

    /// <summary>
    /// The port and the server's folder are chosen here so that the service can be stopped and
    /// started again as the same one, with its accounts intact.
    /// </summary>
    [Fact]
    public void A_game_started_while_its_server_is_down_logs_in_by_itself_once_the_server_is_back()
    {
        int port = RoomServer.FreePort();
        string serverData = Path.Combine(Path.GetTempPath(), "kiteduel-e2e-server-" + Guid.NewGuid().ToString("N"));
        string name = "Putu" + Random.Shared.Next(1000, 9999);
        var address = new Uri($"ws://127.0.0.1:{port}/ws");
        try
        {
            GameProcess game;
            using (new RoomServer(port, serverData))
            {
                game = Player(address, 10, "Flyer");
                CreateAccount(game, name, "layangan-3");
                Assert.Equal(0, game.Quit());
                game.Dispose();
            }
            game = Restarted(address, game, 10); // the server is down: a guest, the login neither taken nor dropped
            using (game)
            {
                Assert.False(Flag(game, "Facebook_Manager", "LoggedIn"));
                Assert.True(File.Exists(Path.Combine(game.DataDir, "account.token")));
                using var back = new RoomServer(port, serverData);
                // Nothing is clicked between the server's return and this wait, so only the game's
                // own retry can log it in.
                Until(() => Flag(game, "Facebook_Manager", "LoggedIn") && TextOrNull(game, "PlayerName_TXT") == name, "logged in once the server is back", game);
                Assert.Equal(0, game.Quit());
            }
        }
        finally
        {
            try { Directory.Delete(serverData, recursive: true); } catch (IOException) { }
        }
    }

    [Fact]
    public void One_account_in_two_games_the_first_is_told_it_signed_in_elsewhere_and_taking_it_back_tells_the_second()
    {
        using var server = new RoomServer();
        string name = "Ketut" + Random.Shared.Next(1000, 9999);
        using var first = Player(server.Address, 6, "One");
        using var second = Player(server.Address, 7, "Two");
        CreateAccount(first, name, "benang-gelas");
        // Without this check the wait below could pass on a notice that was showing from the
        // start.
        Assert.False(Shown(first, "Elsewhere_Can"));
        LogIn(second, name, "benang-gelas");
        Until(() => Shown(first, "Elsewhere_Can"), "the first game is told", first, second);
        Assert.Equal("SIGNED IN ON ANOTHER DEVICE", first.Text("Elsewhere_Can_Title"));
        Assert.True(Flag(first, "Chat_Status_Manager", "SignedInElsewhere"));
        Assert.False(Shown(second, "Elsewhere_Can"));

        Click(first, "BT_Elsewhere_TakeBack");
        Until(() => Shown(second, "Elsewhere_Can"), "the second game is told in turn", first, second);
        Assert.False(Flag(first, "Chat_Status_Manager", "SignedInElsewhere"));
        Assert.True(Flag(first, "Facebook_Manager", "LoggedIn"));
    }

    [Fact]
    public async Task A_dropped_png_becomes_the_picture_and_a_deleted_account_leaves_its_friend_frees_its_name_and_ends_its_token()
    {
        using var server = new RoomServer();
        string asha = "Made" + Random.Shared.Next(1000, 9999), bilal = "Nyoman" + Random.Shared.Next(1000, 9999);
        using var a = Player(server.Address, 8, "One");
        using var b = Player(server.Address, 9, "Two");
        CreateAccount(a, asha, "layangan-1");
        CreateAccount(b, bilal, "layangan-2");
        // The token from the game's folder lets a second client act as Asha beside her running
        // game, without another login.
        string ashaToken = File.ReadAllText(Path.Combine(a.DataDir, "account.token"));
        using var asAsha = new Net.Social.SocialClient(server.Address) { AccessToken = ashaToken };
        string ashaId = (await asAsha.WhoAmIAsync()).Value!.UserId;
        using (var asBilal = new Net.Social.SocialClient(server.Address))
        {
            // The friendship is made through the service directly: the menus that make one are tested elsewhere.
            Assert.True((await asBilal.LogInAsync(bilal, "layangan-2")).Ok);
            Assert.True((await asBilal.InviteFriendAsync(ashaId)).Ok);
            // Single fails on no invitation as well as on two, and hands back the one it found.
            var invitation = Assert.Single((await asAsha.PendingInvitationsAsync()).Value!);
            Assert.True((await asAsha.AnswerInvitationAsync(invitation.InvitationId, true)).Ok);
        }
        Click(b, "BT_HomeScreen_Play");
        Click(b, "BT_M_Mode_FB_Login");
        Until(() => TextOrNull(b, "Friend_1_Name") == asha, "Asha is Bilal's friend", a, b);

        // A PNG dropped on Asha's window while her account card is open is her picture on the service.
        string png = Path.Combine(a.DataDir, "red.png");
        var red = new byte[16 * 16 * 4];
        // Four bytes make a pixel: red becomes 230, alpha 255, and green and blue stay 0.
        for (int i = 0; i < red.Length; i += 4) (red[i], red[i + 3]) = (230, 255);
        File.WriteAllBytes(png, Engine.Rendering.PngWriter.Encode(16, 16, red));
        Click(a, "BT_FB_Account");
        a.Ok(new { cmd = "drop", paths = new[] { png } });
        Until(() => TextOrNull(a, "Account_Message") == "Your picture is changed.", "the picture is changed", a);
        var stored = (await asAsha.GraphImageAsync(Net.Social.GraphPaths.SmallPicture(ashaId))).Value!;
        // The small picture is 92 by 92, so 46,46 is its middle. The 16 by 16 source has no such
        // pixel, so this also shows that the picture was enlarged.
        var middle = Engine.Rendering.PngReader.Read(stored, "stored")[46, 46];
        Assert.Equal((230, 0, 0), (middle.R, middle.G, middle.B));

        // Asha deletes her account: Bilal's menu loses her, her name is free, her token opens nothing.
        Type(a, "Account_Delete_Password", "layangan-1");
        Click(a, "BT_Account_Delete");
        Until(() => !Flag(a, "Facebook_Manager", "LoggedIn"), "Asha is a guest", a);
        Assert.False(File.Exists(Path.Combine(a.DataDir, "account.token")));
        Until(() => TextOrNull(b, "Friend_1_Name") == null, "Bilal's list loses Asha", a, b);
        // This client still holds the old token in memory, so the refusal comes from the service
        // and not from the deleted file.
        Assert.Equal(Net.Social.SocialStatus.Unauthorized, (await asAsha.WhoAmIAsync()).Status);
        using var again = new Net.Social.SocialClient(server.Address);
        // A name still in use would be answered with Conflict, so Ok shows that it was freed.
        Assert.True((await again.CreateAccountAsync(asha, "another-pass", null)).Ok);
    }
}
