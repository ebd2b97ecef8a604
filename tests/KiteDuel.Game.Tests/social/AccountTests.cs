using System.Text.RegularExpressions;
using KiteDuel.Engine.UI;
using KiteDuel.Game.Home;
using KiteDuel.Game.Online;
using KiteDuel.Game.Social;
using KiteDuel.Net.Social;

namespace KiteDuel.Game.Tests.Social;

/// <summary>Logging in, a login kept for the next start, and logging out, on the home screen with a service in memory.</summary>
public class AccountTests
{
    private static string FbId() => RoomService.Existing!.LocalPlayer.GetFbId();

    [Theory]
    [InlineData(SocialStatus.Ok, true, true)]
    [InlineData(SocialStatus.Unauthorized, false, false)] // revoked or expired: forgotten, and the player is a guest
    [InlineData(SocialStatus.Unreachable, false, true)]   // the service is away: kept for the next start
    public void A_saved_login_counts_only_when_the_service_confirms_it(SocialStatus whoAmI, bool loggedIn, bool fileKept)
    {
        using var game = new SocialGame(s => s.SetString("LoggedType", "Facebook"));
        game.Tokens.Save(FakeAccounts.Token);
        game.Accounts.WhoAmI = whoAmI;
        game.Open();

        Assert.Equal("whoami " + FakeAccounts.Token, game.Accounts.Calls[0]);
        Assert.Equal(loggedIn, game.Manager.LoggedIn);
        Assert.Equal(fileKept, File.Exists(game.Tokens.Path));
        Assert.Equal(!loggedIn, game.World.Find("BT_FB_Login")!.ActiveSelf);
        if (loggedIn)
        {
            Assert.Equal("Asha", game.World.Store.GetString("MAIN_Player_NAME"));
            Assert.Equal(FakeAccounts.AsId, FbId());
            Assert.Equal("connect " + FakeAccounts.AsId + " " + FakeAccounts.Token, game.Presence.Sent[0]);
            Assert.Contains("status 2", game.Presence.Sent);
        }
        else
        {
            Assert.Equal("Flyer", game.World.Store.GetString("MAIN_Player_NAME"));
            Assert.Empty(game.Presences); // a guest never connects to presence
            game.World.FindBehaviour<MatchNetworkManager>()!.FB_Login_Online("Flyer");
            Assert.Equal("", FbId());
        }
    }

    [Theory]
    // The name box takes Latin-1 only; of what it takes, these are still not names.
    [InlineData("Asha\u00AD", "invisible")]           // a soft hyphen draws nothing
    [InlineData("Jo\u00B4", "Latin letters")]         // a lone accent sign: its plain form is an accent on a space
    [InlineData("   ", "1 to 24 characters")]
    public void A_new_name_the_service_would_refuse_is_refused_on_the_card_for_the_same_reason(string name, string said)
    {
        using var game = new SocialGame().Open();
        game.Manager.FBLogin();
        var dialog = game.World.FindBehaviour<SocialLoginDialog>()!;
        dialog.NameInput!.TypeText(name);
        dialog.PasswordInput!.TypeText("secret1");
        Assert.NotEqual(NameProblem.None, DisplayNames.Check(dialog.NameInput.Text, out _)); // the field kept what was typed
        dialog.BT_CreateAccount();
        Assert.Empty(game.Accounts.Calls);
        Assert.Contains(said, dialog.Message!.Content);
    }

    [Fact]
    public void Every_character_a_name_may_hold_is_in_the_game_s_font()
    {
        var font = KiteDuel.Engine.Rendering.FontRepertoire.Codepoints.ToHashSet();
        var missing = Enumerable.Range(0, 0x10000).Where(c => DisplayNames.IsDrawable((char)c) && !font.Contains(c)).ToList();
        Assert.Empty(missing);
    }

    [Fact]
    public void The_login_dialog_holds_the_game_and_the_token_it_brings_is_private_until_logout_takes_everything_back()
    {
        using var game = new SocialGame().Open();
        game.Manager.FBLogin();
        var dialog = game.World.FindBehaviour<SocialLoginDialog>()!;
        Assert.True(dialog.IsOpen);
        Assert.Equal(0, game.World.Time.TimeScale);

        dialog.NameInput!.TypeText("Asha");
        dialog.PasswordInput!.TypeText("short");
        dialog.BT_CreateAccount();
        Assert.Empty(game.Accounts.Calls); // refused on the card, nothing sent
        Assert.Contains("6 characters", dialog.Message!.Content);
        Assert.Equal("*****", dialog.PasswordInput.TextComponent!.Content);

        dialog.PasswordInput.TypeText("1");
        dialog.BT_CreateAccount();
        game.Run(0.1f);
        Assert.Equal("create Asha short1 0", game.Accounts.Calls[0]);
        Assert.False(dialog.IsOpen);
        Assert.Equal(1, game.World.Time.TimeScale);
        Assert.Equal("", dialog.PasswordInput.Text);
        Assert.True(game.Manager.LoggedIn);
        Assert.Equal("Facebook", game.World.Store.GetString("LoggedType"));
        Assert.Equal(FakeAccounts.Token, File.ReadAllText(game.Tokens.Path));
        if (!OperatingSystem.IsWindows())
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(game.Tokens.Path));
        Assert.True(game.World.Find("BT_FB_Logout")!.ActiveSelf);
        Assert.Equal(FakeAccounts.AsId, FbId());

        var presence = game.Presence;
        game.Manager.FBLogout();
        game.Run(0.1f);
        Assert.Contains("logout " + FakeAccounts.Token, game.Accounts.Calls);
        Assert.False(File.Exists(game.Tokens.Path));
        Assert.Equal("disconnect", presence.Sent[^1]);
        Assert.Equal("Guest", game.World.Store.GetString("LoggedType"));
        var name = game.World.Store.GetString("MAIN_Player_NAME");
        Assert.Matches(new Regex("^Guest[0-9]{3}$"), name);
        Assert.InRange(int.Parse(name[5..]), 200, 998);
        Assert.Equal(name, RoomService.Existing!.NickName);
        Assert.Equal("", FbId());
        Assert.True(game.World.Find("BT_FB_Login")!.ActiveSelf);
        game.Manager.FBLogout(); // logged out already: nothing more happens
        Assert.Single(game.Accounts.Calls, c => c.StartsWith("logout", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(SocialStatus.Unauthorized, "Wrong name or password.")]
    [InlineData(SocialStatus.Conflict, "That name is taken. Try another one.")]
    [InlineData(SocialStatus.Unreachable, "The game's service cannot be reached. Try again later.")]
    public void A_refused_login_is_said_on_the_card_and_keeps_the_dialog_open(SocialStatus answer, string message)
    {
        using var game = new SocialGame().Open();
        game.Accounts.LogIn = answer;
        game.Manager.FBLogin();
        var dialog = game.World.FindBehaviour<SocialLoginDialog>()!;
        dialog.NameInput!.TypeText("Asha");
        dialog.PasswordInput!.TypeText("secret1");
        dialog.BT_LogIn();
        game.Run(0.1f);
        Assert.True(dialog.IsOpen);
        Assert.Equal(message, dialog.Message!.Content);
        Assert.False(game.Manager.LoggedIn);
        Assert.False(File.Exists(game.Tokens.Path));

        dialog.BT_Cancel();
        Assert.Equal(1, game.World.Time.TimeScale);
        Assert.Equal("", game.World.Store.GetString("LoggedType"));
    }

    [Fact]
    public void A_chosen_picture_must_be_a_png_and_goes_with_the_new_account()
    {
        using var game = new SocialGame().Open();
        game.Manager.FBLogin();
        var dialog = game.World.FindBehaviour<SocialLoginDialog>()!;
        dialog.NameInput!.TypeText("Asha");
        dialog.PasswordInput!.TypeText("secret1");
        string notPng = Path.Combine(game.DataDir, "face.png");
        File.WriteAllText(notPng, "hello");
        dialog.PictureInput!.Text = notPng;
        dialog.BT_CreateAccount();
        Assert.Equal("That file is not a PNG picture.", dialog.Message!.Content);
        Assert.Empty(game.Accounts.Calls);

        var png = Engine.Rendering.PngWriter.Encode(2, 2, new byte[16]);
        File.WriteAllBytes(notPng, png);
        dialog.BT_CreateAccount();
        game.Run(0.1f);
        Assert.Equal($"create Asha secret1 {png.Length}", game.Accounts.Calls[0]);
    }
}
