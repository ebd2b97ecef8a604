namespace KiteDuel.Game.Tests.EndToEnd;

/// <summary>Accounts on the default setup, where the game starts its own service: a login that survives a restart.</summary>
public partial class OnlineEndToEndTests
{
    /// <summary>A game of the default setup (no server named) whose own service goes on a free port, in this data folder.</summary>
    private static GameProcess DefaultSetupGame(int port, string dataDir, int seed)
    {
        var game = GameProcess.Start(new Dictionary<string, string> { ["KITEDUEL_LOCAL_PORT"] = port.ToString() }, seed: seed, dataDir: dataDir);
        game.Until("HomeScreen");
        return game;
    }

    [Fact]
    public void On_the_default_setup_a_new_account_is_logged_in_again_at_the_next_start_without_typing()
    {
        int port = RoomServer.FreePort();
        string dataDir = Path.Combine(Path.GetTempPath(), "kiteduel-e2e-default-" + Guid.NewGuid().ToString("N"));
        string name = "Dewi" + Random.Shared.Next(1000, 9999);
        var game = DefaultSetupGame(port, dataDir, 5);
        try
        {
            game.Ok(new { cmd = "pref", set = "MAIN_Player_NAME", @string = "Flyer" });
            game.Run(2.5);
            game.SkipSponsor();
            CreateAccount(game, name, "layang-layang");
            Assert.Equal(0, game.Quit());
            game.Dispose();

            game = DefaultSetupGame(port, dataDir, 5);
            Until(() => Flag(game, "Facebook_Manager", "LoggedIn") && TextOrNull(game, "PlayerName_TXT") == name, name + " is logged in again", game);
            Assert.True(File.Exists(Path.Combine(dataDir, "account.token")));
            Assert.Equal(0, game.Quit());
        }
        finally
        {
            game.Dispose();
            try { Directory.Delete(dataDir, recursive: true); } catch (IOException) { }
        }
    }

    private static void LogIn(GameProcess g, string name, string password)
    {
        Click(g, "BT_FB_Login");
        Type(g, "Social_Name_Input", name);
        Type(g, "Social_Password_Input", password);
        Click(g, "BT_Social_LogIn");
        Until(() => Flag(g, "Facebook_Manager", "LoggedIn") && TextOrNull(g, "PlayerName_TXT") == name, name + " is logged in", g);
    }

    [Fact]
    public void One_account_in_two_games_the_first_is_told_it_signed_in_elsewhere_and_taking_it_back_tells_the_second()
    {
        using var server = new RoomServer();
        string name = "Ketut" + Random.Shared.Next(1000, 9999);
        using var first = Player(server.Address, 6, "One");
        using var second = Player(server.Address, 7, "Two");
        CreateAccount(first, name, "benang-gelas");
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
}
