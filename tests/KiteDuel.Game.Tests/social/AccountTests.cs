/*
 * Tests login, the saved token and logout by driving the home screen and its login dialog against
 * fakes held in memory. A SocialGame takes stored settings before Open, and a token saved before
 * Open is what the start finds. The test sets the status that game.Accounts will answer with, and
 * reads from its Calls, and from Sent on the presence link, what the game asked for and in which
 * order. Answers take effect as game time passes, so most checks that depend on one come after
 * Run.
 */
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
    /// <summary>
    /// Reads the id that the room service holds for the local player; an empty string means a
    /// guest. It throws if the world has no room service yet.
    /// </summary>
    private static string FbId(SocialGame game) => RoomService.Existing(game.World)!.LocalPlayer.GetFbId();

    /// <summary>
    /// The two expectations are separate because an unreachable service splits them: the player is
    /// a guest for now, yet the token stays on disk. Only a clear refusal deletes it.
    /// </summary>
    [Theory]
    [InlineData(SocialStatus.Ok, true, true)]
    [InlineData(SocialStatus.Unauthorized, false, false)] // revoked or expired: forgotten, and the player is a guest
    [InlineData(SocialStatus.Unreachable, false, true)]   // the service is away: kept, and asked about again
    public void A_saved_login_counts_only_when_the_service_confirms_it(SocialStatus whoAmI, bool loggedIn, bool fileKept)
    {
        using var game = new SocialGame(s => s.SetString("LoggedType", "Facebook"));
        // The token has to be on disk before Open, since the start decides there whether to ask
        // the service about it.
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
            Assert.Equal(FakeAccounts.AsId, FbId(game));
            // The connect message must come first on the link, as it names the account that later
            // messages belong to. Status 2 is the one a friend's row shows as online.
            Assert.Equal("connect " + FakeAccounts.AsId + " " + FakeAccounts.Token, game.Presence.Sent[0]);
            Assert.Contains("status 2", game.Presence.Sent);
        }
        else
        {
            Assert.Equal("Flyer", game.World.Store.GetString("MAIN_Player_NAME"));
            Assert.Empty(game.Presences); // a guest never connects to presence
            // Calls the online login step directly, as a guest would reach it, to show that no
            // account id gets out even then.
            game.World.FindBehaviour<MatchNetworkManager>()!.FB_Login_Online("Flyer");
            Assert.Equal("", FbId(game));
        }
    }

    /// <summary>
    /// Each row gives a name and a piece of the message expected on the card, so a refusal for the
    /// wrong reason fails too.
    /// </summary>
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
        // Guards the test itself. Had the box dropped the soft hyphen, the name would be plain
        // \"Asha\", which is valid, and the refusal below would be tested with nothing to refuse.
        Assert.NotEqual(NameProblem.None, DisplayNames.Check(dialog.NameInput.Text, out _)); // the field kept what was typed
        dialog.BT_CreateAccount();
        Assert.Empty(game.Accounts.Calls);
        Assert.Contains(said, dialog.Message!.Content);
    }

    [Fact]
    public void Every_character_a_name_may_hold_is_in_the_game_s_font()
    {
        var font = KiteDuel.Engine.Rendering.FontGlyphs.Codepoints.ToHashSet();
        // Runs through the 65536 values a char can have, so the cast loses nothing. Gathering the
        // misses in a list lets a failure show which characters lack a glyph.
        var missing = Enumerable.Range(0, 0x10000).Where(c => DisplayNames.IsDrawable((char)c) && !font.Contains(c)).ToList();
        Assert.Empty(missing);
    }

    [Fact]
    public void A_saved_login_the_service_could_not_check_is_asked_about_again_and_shown_once_confirmed()
    {
        using var game = new SocialGame(s => s.SetString("LoggedType", "Facebook"));
        game.Tokens.Save(FakeAccounts.Token);
        game.Accounts.WhoAmI = SocialStatus.Unreachable;
        game.Open();
        Assert.False(game.Manager.LoggedIn);
        Assert.True(game.Sdk.CheckingSavedLogin);
        // Two seconds hold the first question and its retries. Fewer than three would mean the
        // game gave up, and more than five that the pause between tries does not hold it back.
        game.Run(2f); // still silent: asked again, a little later each time, and kept
        int asked = game.Accounts.Calls.Count(c => c == "whoami " + FakeAccounts.Token);
        Assert.InRange(asked, 3, 5);
        Assert.True(File.Exists(game.Tokens.Path));
        Assert.Empty(game.Presences);

        game.Accounts.WhoAmI = SocialStatus.Ok; // the service is up now
        // The pause has grown by now, so the run is long enough to reach the next try after the
        // service comes back.
        game.Run(12f);
        Assert.True(game.Manager.LoggedIn);
        Assert.False(game.Sdk.CheckingSavedLogin);
        Assert.Equal("Asha", game.World.Store.GetString("MAIN_Player_NAME"));
        Assert.False(game.World.Find("BT_FB_Login")!.ActiveSelf);
        Assert.Equal("connect " + FakeAccounts.AsId + " " + FakeAccounts.Token, game.Presence.Sent[0]);
        // Counts whoami calls by prefix, whatever token they carry, so the second run would reveal
        // a question asked with another token too.
        int total = game.Accounts.Calls.Count(c => c.StartsWith("whoami", StringComparison.Ordinal));
        game.Run(12f);
        Assert.Equal(total, game.Accounts.Calls.Count(c => c.StartsWith("whoami", StringComparison.Ordinal))); // confirmed: no more asking
    }

    /// <summary>
    /// A logout takes effect for the player at once, even when the service cannot hear it. The
    /// token then moves from the login file to a pending file, so that it can still be ended later
    /// but no longer logs anyone in.
    /// </summary>
    [Fact]
    public void A_logout_the_service_did_not_hear_is_kept_and_sent_when_it_answers_in_this_run_or_the_next()
    {
        using (var game = SocialGame.LoggedIn())
        {
            game.Accounts.LogOut = SocialStatus.Unreachable;
            game.Manager.FBLogout();
            game.Run(1f);
            Assert.False(game.Manager.LoggedIn);
            Assert.False(File.Exists(game.Tokens.Path));
            string pending = Path.Combine(game.DataDir, TokenFile.PendingLogoutName);
            Assert.Equal(FakeAccounts.Token, File.ReadAllText(pending));
            // At least two calls within a second: the logout itself and one retry or more.
            Assert.True(game.Accounts.Calls.Count(c => c == "logout " + FakeAccounts.Token) >= 2); // tried again

            game.Accounts.LogOut = SocialStatus.Ok;
            game.Run(12f);
            Assert.False(File.Exists(pending));
            int sent = game.Accounts.Calls.Count(c => c.StartsWith("logout", StringComparison.Ordinal));
            // A second long run after the success must add no call, which shows that the retrying
            // stops once the pending file is gone.
            game.Run(12f);
            Assert.Equal(sent, game.Accounts.Calls.Count(c => c.StartsWith("logout", StringComparison.Ordinal)));
        }

        // A game that quit with the logout still unsent ends the token at its next start, and starts as a guest.
        using var next = new SocialGame(s => s.SetString("LoggedType", "Guest"));
        // Saved before Open, as if left by an earlier run. Its text differs from the usual fake
        // token, so the call below can only have come from this file.
        new TokenFile(Path.Combine(next.DataDir, TokenFile.PendingLogoutName)).Save("older-token");
        next.Open();
        // The whole list is compared: with no saved login there must be no whoami beside the
        // logout.
        Assert.Equal(["logout older-token"], next.Accounts.Calls);
        Assert.False(File.Exists(Path.Combine(next.DataDir, TokenFile.PendingLogoutName)));
        Assert.False(next.Manager.LoggedIn);
    }

    [Fact]
    public void The_login_dialog_holds_the_game_and_the_token_it_brings_is_private_until_logout_takes_everything_back()
    {
        using var game = new SocialGame().Open();
        game.Manager.FBLogin();
        var dialog = game.World.FindBehaviour<SocialLoginDialog>()!;
        Assert.True(dialog.IsOpen);
        // A time scale of 0 pauses the game behind the dialog; closing it has to bring back 1, or
        // the game would stay frozen.
        Assert.Equal(0, game.World.Time.TimeScale);

        dialog.NameInput!.TypeText("Asha");
        // Five characters, one below the minimum of six.
        dialog.PasswordInput!.TypeText("short");
        dialog.BT_CreateAccount();
        Assert.Empty(game.Accounts.Calls); // refused on the card, nothing sent
        Assert.Contains("6 characters", dialog.Message!.Content);
        Assert.Equal("*****", dialog.PasswordInput.TextComponent!.Content);

        // TypeText adds to what is there, so the password becomes \"short1\" with exactly six
        // characters, the shortest one accepted.
        dialog.PasswordInput.TypeText("1");
        dialog.BT_CreateAccount();
        game.Run(0.1f);
        // The last number is the picture's size in bytes, 0 when none was chosen.
        Assert.Equal("create Asha short1 0", game.Accounts.Calls[0]);
        Assert.False(dialog.IsOpen);
        Assert.Equal(1, game.World.Time.TimeScale);
        Assert.Equal("", dialog.PasswordInput.Text);
        Assert.True(game.Manager.LoggedIn);
        Assert.Equal("Facebook", game.World.Store.GetString("LoggedType"));
        Assert.Equal(FakeAccounts.Token, File.ReadAllText(game.Tokens.Path));
        // Unix file modes do not exist on Windows, where reading one throws. Elsewhere the token
        // may be read and written by its owner and by nobody else.
        if (!OperatingSystem.IsWindows())
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(game.Tokens.Path));
        Assert.True(game.World.Find("BT_FB_Logout")!.ActiveSelf);
        Assert.Equal(FakeAccounts.AsId, FbId(game));

        // Keeps hold of the link that was open before the logout, so the check below looks for the
        // disconnect on that same one.
        var presence = game.Presence;
        game.Manager.FBLogout();
        game.Run(0.1f);
        Assert.Contains("logout " + FakeAccounts.Token, game.Accounts.Calls);
        Assert.False(File.Exists(game.Tokens.Path));
        Assert.Equal("disconnect", presence.Sent[^1]);
        Assert.Equal("Guest", game.World.Store.GetString("LoggedType"));
        var name = game.World.Store.GetString("MAIN_Player_NAME");
        Assert.Matches(new Regex("^Guest[0-9]{3}$"), name);
        // Skips the five letters of \"Guest\" and reads the three digits after them; both bounds
        // are allowed values.
        Assert.InRange(int.Parse(name[5..]), 200, 998);
        // The room service has its own copy of the name, which must change with the stored one, or
        // other players would still see the account's name.
        Assert.Equal(name, RoomService.Existing(game.World)!.NickName);
        Assert.Equal("", FbId(game));
        Assert.True(game.World.Find("BT_FB_Login")!.ActiveSelf);
        game.Manager.FBLogout(); // logged out already: nothing more happens
        Assert.Single(game.Accounts.Calls, c => c.StartsWith("logout", StringComparison.Ordinal));
    }

    [Fact]
    public void The_first_login_on_this_save_pays_500_coins_once_and_says_so()
    {
        using var game = new SocialGame(s => s.SetInt("TOTAL_COIN", 1000)).Open();
        // Opens the dialog, fills it and lets the answer arrive. It returns the dialog because a
        // refused login leaves it open and the caller has to close it.
        SocialLoginDialog TryLogIn(string password)
        {
            game.Manager.FBLogin();
            var dialog = game.World.FindBehaviour<SocialLoginDialog>()!;
            dialog.NameInput!.TypeText("Asha");
            dialog.PasswordInput!.TypeText(password);
            dialog.BT_LogIn();
            game.Run(0.1f);
            return dialog;
        }
        void LogIn()
        {
            TryLogIn("secret1");
            Assert.True(game.Manager.LoggedIn);
        }

        // The refusal comes first, while the reward is still unpaid: a payment tied to the attempt
        // instead of the success would show up here as 1500.
        game.Accounts.LogIn = SocialStatus.Unauthorized; // a refused login pays nothing
        var refused = TryLogIn("wrong11");
        Assert.Equal(1000, game.World.Store.GetInt("TOTAL_COIN"));
        refused.BT_Cancel();
        game.Accounts.LogIn = SocialStatus.Ok;

        LogIn();
        Assert.Equal(1500, game.World.Store.GetInt("TOTAL_COIN"));
        Assert.Equal(100, game.World.Store.GetInt("OneTimeLogin_Reward"));
        Assert.Contains("+500 coins for logging in!", game.World.Single<Platform.Toasts>()!.Shown);
        // A second store opened on the same folder reads what is on disk; the game's own store
        // would show 1500 even if it had not been saved.
        using (var saved = new KiteDuel.Engine.Storage.KeyValueStore(game.DataDir))
            Assert.Equal(1500, saved.GetInt("TOTAL_COIN")); // saved with the login

        // Logs out and in again on the same save: the total stays at 1500, where a second payment
        // would make it 2000.
        game.Manager.FBLogout();
        game.Run(0.1f);
        LogIn();
        Assert.Equal(1500, game.World.Store.GetInt("TOTAL_COIN"));
    }

    /// <summary>
    /// The same refusal path serves the three answers; only the sentence on the card depends on the
    /// status.
    /// </summary>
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
        // Cancelling records no choice at all: the login type stays empty and does not become
        // \"Guest\".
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
        // The name ends in .png but the content is plain text, so the refusal has to come from
        // reading the file and not from its extension.
        string notPng = Path.Combine(game.DataDir, "face.png");
        File.WriteAllText(notPng, "hello");
        dialog.PictureInput!.Text = notPng;
        dialog.BT_CreateAccount();
        Assert.Equal("That file is not a PNG picture.", dialog.Message!.Content);
        Assert.Empty(game.Accounts.Calls);

        // Pictures the service takes are taken here too: an interlaced 16-bit one, say, dropped onto the window.
        var png = Server.Tests.Social.PngVariants.Make(9, 7, colourType: 6, depth: 16, interlaced: true);
        File.WriteAllBytes(notPng, png);
        // Emptied first, so that the path found in the box afterwards must have come from the
        // drop.
        dialog.PictureInput.Text = "";
        game.Drop(notPng);
        Assert.Equal(notPng, dialog.PictureInput.Text);
        Assert.Equal("Picture for the new account: face.png", dialog.Message.Content);
        dialog.BT_CreateAccount();
        game.Run(0.1f);
        // The size sent equals the size of the file on disk, and the click that was refused
        // earlier left no call before this one.
        Assert.Equal($"create Asha secret1 {png.Length}", game.Accounts.Calls[0]);
    }

    /// <summary>The service's refusals against what the dialog says, in English and Indonesian.</summary>
    public static TheoryData<string, SocialStatus, string, int, string, string> Refusals => new()
    {
        { "lock", SocialStatus.TooManyTries, "Too many failed log-ins from this address.", 42,
            "Too many tries: wait 42 seconds.", "Terlalu banyak percobaan: tunggu 42 detik." },
        { "taken name", SocialStatus.Conflict, "That display name is taken.", 0,
            "That name is taken. Try another one.", "Nama itu sudah dipakai. Coba yang lain." },
        { "bad picture", SocialStatus.Invalid, "That PNG picture is damaged.", 0, "That PNG picture is damaged.", "Gambar PNG itu rusak." },
        { "picture too big", SocialStatus.TooLarge, "A picture may be at most 2048x2048 pixels.", 0,
            "A picture may be at most 2048x2048 pixels.", "Gambar paling besar 2048x2048 piksel." },
        { "other refusal", SocialStatus.Invalid, "A display name cannot hold control characters.", 0,
            "A display name cannot hold control characters.", "Layanan menolak: A display name cannot hold control characters." },
        { "service down", SocialStatus.Unreachable, "The social service does not answer: Connection refused", 0,
            "The game's service cannot be reached. Try again later.", "Layanan game tidak dapat dihubungi. Coba lagi nanti." },
        { "disk full", SocialStatus.Unavailable, "The service's storage is full.", 0,
            "The game's service cannot do that now: The service's storage is full.",
            "Layanan game tidak dapat melakukannya sekarang: The service's storage is full." },
        { "wrong password", SocialStatus.Unauthorized, "That name and password do not match an account.", 0,
            "Wrong name or password.", "Nama atau kata sandi salah." },
        { "lock said as 401", SocialStatus.Unauthorized, "Too many failed log-ins from this address. Wait a minute and try again.", 0,
            "Too many failed log-ins from this address. Wait a minute and try again.",
            "Terlalu banyak gagal masuk dari alamat ini. Tunggu semenit lalu coba lagi." },
    };

    /// <summary>
    /// A known refusal gets its own sentence in each language. For other Invalid answers English
    /// repeats the service's text, and Indonesian puts \"Layanan menolak:\" before it. The status
    /// alone does not settle the wording: Unauthorized usually means a wrong password, but the lock
    /// text sent with that same status must be shown as a lock.
    /// </summary>
    [Theory]
    [MemberData(nameof(Refusals))]
    public void The_dialog_says_the_services_own_reason_for_a_refused_new_account_in_both_languages(string what, SocialStatus status,
        string serviceSays, int retryAfter, string english, string indonesian)
    {
        using var game = new SocialGame().Open();
        // Replaces the whole answer and not just its status, because the dialog also uses the
        // service's text and, for a lock, the seconds to wait: 42 here turns into \"wait 42
        // seconds\".
        game.Accounts.Refusal = new SocialResult<AccountSession>(status, serviceSays, null) { RetryAfterSeconds = retryAfter };
        game.Manager.FBLogin();
        var dialog = game.World.FindBehaviour<SocialLoginDialog>()!;
        dialog.NameInput!.TypeText("Asha");
        dialog.PasswordInput!.TypeText("secret1");
        dialog.BT_CreateAccount();
        game.Run(0.1f);
        // The row's short name goes into the failure message, which tells at once which refusal
        // was worded differently.
        Assert.True(dialog.Message!.Content == english, what + ": " + dialog.Message.Content);
        // Language 1 is Indonesian. The dialog stays open with its fields filled, so a second
        // click brings the same refusal in the new language.
        game.World.Store.SetInt("SELECTED_LAUNGUAGE", 1);
        dialog.BT_CreateAccount();
        game.Run(0.1f);
        Assert.True(dialog.Message.Content == indonesian, what + ": " + dialog.Message.Content);
        Assert.True(dialog.IsOpen);
    }
}
