/*
 * Exercises the account card and the friend list against an in-memory service that records each
 * call as a line of text. A test opens the dialog, types or drops something, presses a button,
 * then runs a short time so that the reply can arrive before it reads the message and the call
 * list. Setting the fake's Manage status or its Friends text before the press decides what the
 * service answers. Checks the game makes by itself are read without running, since they answer at
 * once.
 */
using KiteDuel.Engine.UI;
using KiteDuel.Game.Social;
using KiteDuel.Net.Social;

namespace KiteDuel.Game.Tests.Social;

/// <summary>The account card and the friends menu's REMOVE, with a service in memory.</summary>
public class AccountDialogTests
{
    private const string Bilal = "00000000000000b2";

    /// <summary>
    /// Opens the dialog through its menu button and clears the recorded calls, so the call lists
    /// compared later hold only what the test itself caused.
    /// </summary>
    private static (SocialGame Game, AccountDialog Dialog) Opened()
    {
        var game = SocialGame.LoggedIn();
        game.World.Find("BT_FB_Account")!.GetComponent<Button>()!.Click();
        var dialog = AccountDialog.Live(game.World)!;
        Assert.True(dialog.IsOpen);
        game.Accounts.Calls.Clear();
        return (game, dialog);
    }

    [Fact]
    public void A_png_dropped_on_the_window_becomes_the_picture_and_a_file_the_service_would_refuse_is_refused_here()
    {
        var (game, dialog) = Opened();
        using var _ = game;
        string file = Path.Combine(game.DataDir, "face.png");
        File.WriteAllBytes(file, Server.Tests.Social.PngVariants.Make(8, 8, colourType: 3, depth: 8, interlaced: false));
        game.Drop(file);
        game.Run(0.05f);
        // The upload is recorded with its size in bytes, followed by a fresh read of the player's
        // own picture; Take(2) leaves any later calls out of the check.
        Assert.Equal(["picture " + new FileInfo(file).Length, "graph " + GraphPaths.MyPicture], game.Accounts.Calls.Take(2));
        Assert.Equal("Your picture is changed.", dialog.Message!.Content);

        game.Accounts.Calls.Clear();
        // The name still ends in .png but the content does not begin like a PNG, so the refusal
        // must come from the bytes, before any call is made. The message follows the language set
        // on the next line.
        File.WriteAllText(file, "GIF89a");
        game.World.Store.SetInt("SELECTED_LAUNGUAGE", 1);
        game.Drop(file);
        Assert.Empty(game.Accounts.Calls);
        Assert.Equal("Berkas itu bukan gambar PNG.", dialog.Message.Content);

        game.Accounts.Manage = SocialStatus.Unavailable; // typed path, and a service whose storage is full
        game.World.Store.SetInt("SELECTED_LAUNGUAGE", 0);
        File.WriteAllBytes(file, Server.Tests.Social.PngVariants.Make(8, 8, 0, 8, false));
        dialog.PictureInput!.Text = file;
        dialog.BT_ChangePicture();
        game.Run(0.05f);
        Assert.Equal("The game's service cannot do that now: The service says no.", dialog.Message.Content);
    }

    [Fact]
    public void The_password_changes_only_with_the_current_one_and_neither_stays_typed_after_closing()
    {
        var (game, dialog) = Opened();
        using var _ = game;
        dialog.NewPassword!.TypeText("new-pass-1");
        // With no current password typed, the dialog answers by itself; the call list below
        // confirms that nothing was sent for this press.
        dialog.BT_ChangePassword();
        Assert.Equal("Type your current password first.", dialog.Message!.Content);
        dialog.CurrentPassword!.TypeText("old-pass-1");
        // A refusal must leave both fields typed: the next press sends the same pair without
        // retyping, hence the two equal calls below. Only the success empties them.
        game.Accounts.Manage = SocialStatus.Unauthorized;
        dialog.BT_ChangePassword();
        game.Run(0.05f);
        Assert.Equal("That is not your current password.", dialog.Message.Content);
        game.Accounts.Manage = SocialStatus.Ok;
        dialog.BT_ChangePassword();
        game.Run(0.05f);
        Assert.Equal("Your password is changed. Other devices must log in again.", dialog.Message.Content);
        Assert.Equal(["password old-pass-1 new-pass-1", "password old-pass-1 new-pass-1"], game.Accounts.Calls);
        Assert.Equal(("", ""), (dialog.CurrentPassword.Text, dialog.NewPassword.Text));

        // Typed but never sent, so this field can only have been emptied by closing.
        dialog.DeletePassword!.TypeText("typed");
        dialog.BT_Close();
        Assert.Equal("", dialog.DeletePassword.Text);
    }

    [Fact]
    public void A_sent_invitation_is_listed_and_withdrawn()
    {
        using var game = SocialGame.LoggedIn();
        // The invitation goes from Asha, the logged-in player, to Bilal, and must be in the fake
        // before Open, which fetches the list.
        game.Accounts.Sent.Add(new FriendInvitation("00000000000000e5", FakeAccounts.AsId, "Asha", Bilal, "Bilal"));
        var dialog = AccountDialog.Live(game.World)!;
        dialog.Open();
        game.Run(0.05f);
        Assert.Equal("Bilal", game.World.Find("Account_Sent_1_Name")!.GetComponent<Engine.UI.Text>()!.Content);
        Assert.False(game.World.Find("No_Sent_TXT")!.ActiveSelf);
        game.World.Find("Account_Sent_1_Withdraw")!.GetComponent<Button>()!.Click();
        game.Run(0.05f);
        Assert.Contains("withdraw 00000000000000e5", game.Accounts.Calls);
        // The row, the dialog's list and the message must agree after the withdrawal; the row
        // object is only hidden, so it can still be found by name.
        Assert.Empty(dialog.SentInvitations);
        Assert.False(game.World.Find("Account_Sent_1")!.ActiveSelf);
        Assert.Equal("Invitation to Bilal withdrawn.", dialog.Message!.Content);
    }

    [Fact]
    public void Deleting_needs_the_password_and_leaves_a_guest_with_no_token_and_no_logout_to_send()
    {
        var (game, dialog) = Opened();
        using var _ = game;
        dialog.BT_DeleteAccount();
        Assert.Equal("Type your password to delete the account.", dialog.Message!.Content);
        dialog.DeletePassword!.TypeText("secret1");
        dialog.BT_DeleteAccount();
        game.Run(0.05f);
        // Deletion is the only call: the usual logout is not sent after it, and no pending-logout
        // file may be left that asks for one later.
        Assert.Equal(["delete secret1"], game.Accounts.Calls);
        Assert.False(dialog.IsOpen);
        Assert.False(game.Manager.LoggedIn);
        Assert.False(game.Sdk.IsLoggedIn);
        Assert.False(File.Exists(game.Tokens.Path));
        Assert.False(File.Exists(Path.Combine(game.DataDir, TokenFile.PendingLogoutName)));
        // The store and the menu must fall back together: the saved login type is Guest, and the
        // login button replaces the account button.
        Assert.Equal("Guest", game.World.Store.GetString("LoggedType"));
        Assert.True(game.World.Find("BT_FB_Login")!.ActiveSelf);
        Assert.False(game.World.Find("BT_FB_Account")!.ActiveSelf);
        Assert.Equal("disconnect", game.Presence.Sent[^1]);
    }

    [Fact]
    public void Removing_a_friend_asks_once_then_ends_it_and_a_friendship_ended_elsewhere_reloads_the_list()
    {
        using var game = SocialGame.LoggedIn("{\"data\":[{\"name\":\"Bilal\",\"id\":\"" + Bilal + "\"}]}");
        var list = Facebook_Friend_List.Live(game.World)!;
        list.getFriends_PlayingThisGame();
        var remove = game.World.Find("Friend_1_Remove")!.GetComponent<Button>()!;
        // The first click only changes the caption to ask; the second click on the same button
        // sends the removal.
        remove.Click();
        Assert.Equal("SURE?", game.World.Find("Friend_1_Remove_TXT")!.GetComponent<Engine.UI.Text>()!.Content);
        Assert.DoesNotContain(game.Accounts.Calls, c => c.StartsWith("unfriend", StringComparison.Ordinal));
        // The fake's list is emptied before the confirming click, so a reload after the removal
        // sees what a real service would then return.
        game.Accounts.Friends = "{\"data\":[]}";
        remove.Click();
        game.Run(0.05f);
        Assert.Contains("unfriend " + Bilal, game.Accounts.Calls);
        Assert.Empty(list.FriendIds);

        // Puts the friendship back on the service first, because FriendAdded takes only an id and
        // the row comes from the reloaded list.
        game.Accounts.Friends = "{\"data\":[{\"name\":\"Bilal\",\"id\":\"" + Bilal + "\"}]}";
        list.FriendAdded(Bilal);
        game.Run(0.05f);
        Assert.Equal([Bilal], list.FriendIds);
        game.Accounts.Friends = "{\"data\":[]}";
        // No button is pressed here: the presence message alone must make the list reload, and the
        // fake already answers with no friends.
        game.Presence.Unfriended(Bilal); // Bilal removed Asha, or deleted his account
        game.Run(0.05f);
        Assert.Empty(list.FriendIds);
    }
}
