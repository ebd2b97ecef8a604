/*
 * Tests the friends menu, challenges and invitations on a logged-in SocialGame, with the service
 * and the presence link replaced by fakes. Friends come from a fetched JSON list, while online
 * states, messages and invitations arrive over presence at moments the test chooses, so either can
 * come before the other. Several tests hold an answer back, through FriendsGate or Searches, to
 * fix that order. Results are read from named objects in the world and from the calls the fakes
 * recorded.
 */
using KiteDuel.Game.Social;
using KiteDuel.Net.Social;

namespace KiteDuel.Game.Tests.Social;

/// <summary>The friends menu with presence, challenges received, and the pictures asked for other players.</summary>
public class FriendsTests
{
    private const string Bilal = "00000000000000b2", Chen = "00000000000000c3";
    /// <summary>
    /// The third entry has a name but no id: nothing could be sent to such a friend, so the list
    /// has to skip it.
    /// </summary>
    private const string TwoFriends = "{\"data\":[{\"name\":\"Bilal\",\"id\":\"" + Bilal + "\"},{\"name\":\"Chen\",\"id\":\"" + Chen + "\"},{\"name\":\"no id\"}]}";

    /// <summary>
    /// Finds a row's part by name, \"Friend_1\" giving \"Friend_1_Status\". A missing object
    /// throws, which fails the test.
    /// </summary>
    private static string Status(SocialGame g, string row) => g.World.Find(row + "_Status")!.GetComponent<Engine.UI.Text>()!.Content;
    private static bool CanChallenge(SocialGame g, string row) => g.World.Find(row + "_Challenge")!.GetComponent<Engine.UI.Button>()!.Interactable;

    [Fact]
    public void A_friend_heard_online_before_the_rows_exist_is_online_on_arrival_and_only_0_and_2_change_a_row()
    {
        // With holdFriends the fetch stays unanswered until the gate is set, so Bilal's status
        // arrives while there is no row to show it on.
        using var game = SocialGame.LoggedIn(TwoFriends, holdFriends: true);
        game.Presence.Status(Bilal, 2);
        game.Accounts.FriendsGate!.SetResult(new SocialResult<string>(SocialStatus.Ok, "", TwoFriends));
        game.Run(0.1f);

        var list = Facebook_Friend_List.Live(game.World)!;
        Assert.Equal([Bilal, Chen], list.FriendIds); // the entry without an id makes no row
        Assert.Contains("friends " + Bilal + "," + Chen, game.Presence.Sent);
        Assert.Equal(("ONLINE", true), (Status(game, "Friend_1"), CanChallenge(game, "Friend_1")));
        Assert.Equal(("OFFLINE", false), (Status(game, "Friend_2"), CanChallenge(game, "Friend_2")));

        // The order matters, since each status acts on the state left by the one before. 1 and 7
        // leave the row offline and 2 turns it online; -2 then comes while it is online, to show
        // that it does not switch it off, and 0 does.
        foreach (var (status, expected) in new[] { (1, "OFFLINE"), (7, "OFFLINE"), (2, "ONLINE"), (-2, "ONLINE"), (0, "OFFLINE") })
        {
            game.Presence.Status(Chen, status);
            Assert.Equal(expected, Status(game, "Friend_2"));
            Assert.Equal(expected == "ONLINE", CanChallenge(game, "Friend_2"));
        }
        // Statuses are kept as text, and the last one that counted was 0.
        Assert.Equal("0", list.StatusOf(Chen));
        Assert.Equal(FriendEntryScript.OnlineColor, game.World.Find("Friend_1_Light")!.GetComponent<Engine.UI.Image>()!.Color);
    }

    [Fact]
    public void A_reload_asked_for_while_the_list_is_on_its_way_is_fetched_after_it()
    {
        using var game = SocialGame.LoggedIn(holdFriends: true);
        var list = Facebook_Friend_List.Live(game.World)!;
        // Keeps the first gate and puts a new one in its place, so the two fetches can be answered
        // separately.
        var first = game.Accounts.FriendsGate!;
        game.Accounts.FriendsGate = new();
        // Two friends are added during one fetch. The answer on its way may have been made before
        // either of them, so it cannot be relied on, but a single further fetch covers both.
        list.FriendAdded(Bilal); // an invitation accepted while the first fetch is on its way
        list.FriendAdded(Chen);
        Assert.Single(game.Accounts.Calls, c => c == "graph " + GraphPaths.MyFriends);
        first.SetResult(new SocialResult<string>(SocialStatus.Ok, "", "{\"data\":[]}"));
        game.Run(0.05f);
        // The first answer was an empty list; without this second fetch the menu would go on
        // showing no friends.
        Assert.Equal(2, game.Accounts.Calls.Count(c => c == "graph " + GraphPaths.MyFriends)); // one more, not one per ask
        game.Accounts.FriendsGate.SetResult(new SocialResult<string>(SocialStatus.Ok, "", TwoFriends));
        game.Run(0.05f);
        Assert.Equal([Bilal, Chen], list.FriendIds);
    }

    /// <summary>
    /// The service lets one game at a time hold an account's presence. The displaced game hears
    /// nothing more about its friends, so it must show them as unknown and must not offer
    /// challenges based on old states.
    /// </summary>
    [Fact]
    public void Signed_in_on_another_device_the_game_is_told_and_shows_friends_unknown_until_it_takes_the_account_back()
    {
        using var game = SocialGame.LoggedIn(TwoFriends);
        game.Presence.Status(Bilal, 2);
        var list = Facebook_Friend_List.Live(game.World)!;
        list.getFriends_PlayingThisGame();
        Assert.Equal(("ONLINE", true), (Status(game, "Friend_1"), CanChallenge(game, "Friend_1")));

        var first = game.Presence;
        first.Refuse("The hello was not understood."); // another refusal is not this
        Assert.False(game.World.Find("Elsewhere_Can")!.ActiveSelf);
        first.Refuse(Net.Social.PresenceFrame.ConnectedElsewhere);
        Assert.True(game.World.Find("Elsewhere_Can")!.ActiveSelf);
        Assert.Equal(("UNKNOWN", false), (Status(game, "Friend_1"), CanChallenge(game, "Friend_1")));
        Assert.Equal(("UNKNOWN", false), (Status(game, "Friend_2"), CanChallenge(game, "Friend_2")));
        Assert.True(game.World.Find("BT_Friends_TakeBack")!.ActiveSelf);
        Assert.Single(game.Presences); // no reconnecting by itself: that would take the account from the other game
        // Showing the menu again redraws its rows, which would bring back Bilal's earlier ONLINE
        // if the old statuses had been kept.
        list.ShowMenu();
        Assert.Equal("UNKNOWN", Status(game, "Friend_1")); // what was heard before is not shown again

        // Closing the notice does not take the account back; the button in the friends menu still
        // offers that.
        game.World.Find("BT_Elsewhere_OK")!.GetComponent<Engine.UI.Button>()!.Click();
        game.World.Find("BT_Friends_TakeBack")!.GetComponent<Engine.UI.Button>()!.Click();
        Assert.Equal(2, game.Presences.Count);
        Assert.Equal("connect " + FakeAccounts.AsId + " " + FakeAccounts.Token, game.Presence.Sent[0]);
        Assert.Contains("friends " + Bilal + "," + Chen, game.Presence.Sent);
        Assert.False(game.World.Find("BT_Friends_TakeBack")!.ActiveSelf);
        // A new link starts with nothing heard, so Bilal is offline until his status arrives
        // again, neither unknown nor online from before.
        Assert.Equal("OFFLINE", Status(game, "Friend_1"));
        game.Presence.Status(Bilal, 2);
        Assert.Equal(("ONLINE", true), (Status(game, "Friend_1"), CanChallenge(game, "Friend_1")));

        // A new password set on the other device ends this login: a guest, told so, with no token kept.
        game.Presence.Refuse(Net.Social.PresenceFrame.LoggedOut);
        Assert.False(game.Manager.LoggedIn);
        Assert.False(File.Exists(game.Tokens.Path));
        Assert.Contains("Your login ended on another device: log in again.", game.World.FindBehaviour<KiteDuel.Game.Platform.Toasts>()!.Shown);
    }

    /// <summary>
    /// Builds a list of n friends with distinct ids: number 1 is Friend01 with an id ending in 11,
    /// and number 9 is Friend09 with one ending in 19, in hexadecimal.
    /// </summary>
    private static string Many(int n) => "{\"data\":[" + string.Join(",", Enumerable.Range(1, n).Select(i =>
        $"{{\"name\":\"Friend{i:00}\",\"id\":\"00000000000000{i + 0x10:x2}\"}}")) + "]}";

    [Fact]
    public void Beyond_six_friends_the_focus_scrolls_the_list_and_a_bar_and_a_mark_say_more_are_below()
    {
        // Nine friends with six rows in view leave three below.
        using var game = SocialGame.LoggedIn(Many(9));
        var list = Facebook_Friend_List.Live(game.World)!;
        list.getFriends_PlayingThisGame();
        game.Run(0.05f);
        var scroll = list.Scroll!;
        Assert.True(game.World.Find("Friends_ScrollBar")!.ActiveSelf);
        Assert.Equal("+3 MORE BELOW", game.World.Find("Friends_More_Below")!.GetComponent<Engine.UI.Text>()!.Content);

        var focus = game.World.Service<Engine.UI.UiSystem>()!.Focus;
        Assert.True(focus.Focus(game.World.Find("Friend_6_Remove")!.GetComponent<Engine.UI.Button>()!));
        game.Run(0.05f);
        // The sixth row is already in view, so focusing it must not scroll. First counts from 0
        // and is the index of the top row shown.
        Assert.Equal(0, scroll.First);
        game.Tap(Engine.Input.Key.Down); // from the last row shown to the seventh, which scrolls into view
        game.Run(0.05f);
        Assert.Equal("Friend_7_Remove", focus.Focused!.Name);
        // The view now holds friends 2 to 7, which leaves two of the nine below.
        Assert.Equal(1, scroll.First);
        Assert.Equal("+2 MORE BELOW", game.World.Find("Friends_More_Below")!.GetComponent<Engine.UI.Text>()!.Content);
        // Two presses reach the ninth friend and the other two find no further row. The view must
        // stop at 3, showing friends 4 to 9, with nothing left below.
        for (int i = 0; i < 4; i++) game.Tap(Engine.Input.Key.Down);
        game.Run(0.05f);
        Assert.Equal(3, scroll.First);
        Assert.False(game.World.Find("Friends_More_Below")!.ActiveSelf);
        // The limit of 20 presses makes a stuck focus fail at the check below instead of looping
        // for ever.
        for (int i = 0; i < 20 && focus.Focused!.Name != "Friend_1_Remove"; i++) game.Tap(Engine.Input.Key.Up);
        game.Run(0.05f);
        Assert.Equal("Friend_1_Remove", focus.Focused!.Name);
        Assert.Equal(0, scroll.First);
    }

    [Fact]
    public void An_invitation_rows_accept_and_decline_never_overlap()
    {
        using var game = SocialGame.LoggedIn();
        game.Presence.Invited(new FriendInvitation("00000000000000e5", Bilal, "Bilal", FakeAccounts.AsId, "Asha"));
        game.Manager.FB_Invite_Friends_App_User();
        game.Run(0.05f);
        var accept = game.World.Find("Invite_Incoming_1_Accept")!.GetComponent<Engine.UI.RectTransform>()!.WorldRect;
        var decline = game.World.Find("Invite_Incoming_1_Decline")!.GetComponent<Engine.UI.RectTransform>()!.WorldRect;
        var row = game.World.Find("Invite_Incoming_1")!.GetComponent<Engine.UI.RectTransform>()!.WorldRect;
        // The comparison is strict, so buttons that merely touch fail as well. The next check
        // keeps both of them inside the row.
        Assert.True(accept.Max.X < decline.Min.X, $"{accept} and {decline}");
        Assert.True(accept.Min.X >= row.Min.X && decline.Max.X <= row.Max.X);
    }

    [Fact]
    public void A_challenge_is_shown_only_from_a_friend_under_the_name_the_friends_list_gives()
    {
        using var game = SocialGame.LoggedIn(TwoFriends);
        var dialog = ChallengeChatListener.Live(game.World)!;
        // The name inside a message is whatever its sender wrote, so only the sender's id can tell
        // whether it comes from a friend.
        game.Presence.Message("00000000000000d4", FakeAccounts.AsId, "INVITE_TO_PLAY_PRIVATE;Bilal;4821"); // a stranger using a friend's name
        Assert.False(dialog.Root!.ActiveSelf);

        game.Presence.Message(Bilal, FakeAccounts.AsId, "INVITE_TO_PLAY_PRIVATE;The Boss;4821");
        Assert.True(dialog.Root.ActiveSelf);
        // The message said \"The Boss\", but the dialog uses the name the friends list has for
        // that id.
        Assert.Equal("Bilal Invite you to private room.", dialog.text!.Content);
        Assert.Equal(("4821", "invited"), (dialog.roomName, dialog.type));
        Assert.True(game.World.Find("BT_Challenge_Accept")!.ActiveSelf);
        Assert.False(game.World.Find("BT_Challenge_OK")!.ActiveSelf);

        game.World.Store.SetInt("SELECTED_LAUNGUAGE", 1);
        // Sent while the first challenge is still unanswered: the text and the room code must
        // change together, or accepting would lead to the other friend's room.
        game.Presence.Message(Chen, FakeAccounts.AsId, "INVITE_TO_PLAY_PRIVATE;Chen;7310");
        Assert.Equal(("Chen Mengundang Anda ke kamar pribadi.", "7310"), (dialog.text.Content, dialog.roomName)); // the newer one replaces it
    }

    /// <summary>
    /// A null name means that the whole message is dropped. Extra fields at the end are ignored,
    /// but the third must be the code: in \"Red;Kite;4821\" it is \"Kite\", so that one is refused.
    /// 0999 is refused although it has four digits, and 48210 because it has five.
    /// </summary>
    [Theory]
    [InlineData(Bilal, "INVITE_TO_PLAY_PRIVATE;Bilal;4821", "Bilal", "4821")]
    [InlineData(Bilal, "INVITE_TO_PLAY_PRIVATE;Bilal;4821;extra", "Bilal", "4821")]
    [InlineData(FakeAccounts.AsId, "INVITE_TO_PLAY_PRIVATE;Asha;4821", null, null)] // the service's echo of our own
    [InlineData(Bilal, "HELLO;Bilal;4821", null, null)]
    [InlineData(Bilal, "INVITE_TO_PLAY_PRIVATE;4821", null, null)]                   // fewer than three fields
    [InlineData(Bilal, "INVITE_TO_PLAY_PRIVATE;Red;Kite;4821", null, null)]          // a name with ";" pushes the code out
    [InlineData(Bilal, "INVITE_TO_PLAY_PRIVATE;Bilal;0999", null, null)]
    [InlineData(Bilal, "INVITE_TO_PLAY_PRIVATE;Bilal;48210", null, null)]
    [InlineData(Bilal, "INVITE_TO_PLAY_PRIVATE;Bilal;４８２１", null, null)]           // digits, but not ASCII ones
    [InlineData("00000000000000d4", "INVITE_TO_PLAY_PRIVATE;Bilal;4821", null, null)] // not a friend
    public void A_received_challenge_is_read_only_when_it_is_sound(string sender, string text, string? name, string? code)
    {
        // The player's own id is in this table on purpose: the echo then has a known name and can
        // only be refused for coming from the player. An unknown id gives null, which means not a
        // friend.
        var friends = new Dictionary<string, string> { [Bilal] = "Bilal", [FakeAccounts.AsId] = "Asha" };
        var read = ChallengeMessage.Read(sender, FakeAccounts.AsId, text, id => friends.GetValueOrDefault(id));
        Assert.Equal(name == null ? null : (name, code!), read);
    }

    [Fact]
    public void A_sent_challenge_carries_the_last_social_room_code_and_a_name_without_separators()
    {
        // The receiver splits the text at semicolons, so one inside the name would move the code
        // out of the third field.
        Assert.Equal("INVITE_TO_PLAY_PRIVATE;RedKite;4821", ChallengeMessage.Compose("Red;Kite", "4821"));
        using var game = SocialGame.LoggedIn(TwoFriends);
        // Bilal has to be online first, since an offline friend's challenge button cannot be used.
        game.Presence.Status(Bilal, 2);
        // The click reads the code from the store, so 5150 must turn up in the message sent.
        game.World.Store.SetString("CURRENT_ROOM_CODE", "5150");
        var list = Facebook_Friend_List.Live(game.World)!;
        list.getFriends_PlayingThisGame();
        Assert.True(list.friendsMenu!.ActiveSelf);
        game.World.Find("Friend_1_Challenge")!.GetComponent<Engine.UI.Button>()!.Click();
        Assert.Equal("message " + Bilal + " INVITE_TO_PLAY_PRIVATE;Asha;5150", game.Presence.Sent[^1]);
        // The button goes dead once the challenge is sent, which stops the same friend from being
        // asked again straight away.
        Assert.False(CanChallenge(game, "Friend_1"));
        Assert.False(list.friendsMenu.ActiveSelf); // the challenger waits in the lobby
    }

    [Fact]
    public void With_friends_before_the_room_service_answers_the_lobby_says_it_is_connecting_and_offers_no_old_room_code()
    {
        // No room service address in tests: the room service never answers here, as on a start still connecting.
        using var game = SocialGame.LoggedIn(TwoFriends);
        game.Presence.Status(Bilal, 2);
        game.World.Store.SetString("CURRENT_ROOM_CODE", "5150"); // the room of an earlier visit
        var manager = game.World.FindBehaviour<KiteDuel.Game.Online.MatchNetworkManager>()!;
        manager.Room_Create_Code_FB_Login();
        game.Run(0.5f);

        Assert.True(manager.PlayerList_Panel!.ActiveSelf);
        Assert.True(manager.Private_Room_BG!.ActiveSelf);
        Assert.Equal("CONNECTING…", manager.Wait_Info_TXT!.Content);
        Assert.False(game.World.Find("Valid_Info_Dialog")!.ActiveSelf); // not turned away to try again
        // The friends menu must stay shut for now: a challenge takes its code from the store,
        // which still holds 5150, and would call a friend to the room of the earlier visit.
        Assert.False(Facebook_Friend_List.Live(game.World)!.friendsMenu!.ActiveSelf);
        Assert.False(manager.FB_Friend_BT_Obj!.ActiveSelf);
        Assert.False(manager.Is_Room_Found);

        manager.OnLeaveGameButtonClicked(); // given up before it connects: nothing is made later
        game.Run(0.5f);
        Assert.False(manager.PlayerList_Panel.ActiveSelf);
        Assert.False(Facebook_Friend_List.Live(game.World)!.friendsMenu!.ActiveSelf);
        // Leaving early neither clears nor replaces the stored code, which also shows that no new
        // room was made.
        Assert.Equal("5150", game.World.Store.GetString("CURRENT_ROOM_CODE"));
    }

    /// <summary>
    /// The id becomes part of the request's path, so \"../me/friends\" or an added query would ask
    /// for something else entirely. The accepted one is written in lowercase hexadecimal, and its
    /// uppercase twin is refused.
    /// </summary>
    [Theory]
    [InlineData("0", false)]                       // a player who never published an id
    [InlineData("../me/friends", false)]
    [InlineData("00000000000000B2", false)]
    [InlineData("00000000000000b2?x=1", false)]
    [InlineData(Bilal, true)]
    public void Another_players_picture_is_asked_for_only_with_a_well_formed_id(string id, bool asked)
    {
        using var game = SocialGame.LoggedIn();
        // Logging in made calls of its own; clearing them lets the check below compare the
        // complete list.
        game.Accounts.Calls.Clear();
        game.World.Single<Get_FB_Profile>()!.loadImageFBID(id);
        game.Run(0.05f);
        Assert.Equal(asked ? ["image /" + id + "/picture?type=square&height=92&width=92"] : [], game.Accounts.Calls);
    }

    /// <summary>
    /// The rows lie on both sides of the limit: nine digits keep the form open and ten close it.
    /// </summary>
    [Theory]
    [InlineData("123456789", true)]
    [InlineData("1234567890", false)]
    public void The_prize_form_closes_on_a_long_enough_number_and_says_the_details_stay_on_this_computer(string mobile, bool stillOpen)
    {
        using var game = new SocialGame().Open();
        var form = game.World.FindBehaviour<Get_UserDetail>()!;
        form.Open();
        form.Mobile_NO!.TypeText(mobile);
        form.Address!.TypeText("12 Kite Lane");
        form.WinnerDataUpload();
        Assert.Equal(stillOpen, form.UserDetail_Can!.ActiveSelf);
        // The details are stored in both cases, even when the number is too short and the form
        // stays open.
        Assert.Equal((mobile, "12 Kite Lane"), (game.World.Store.GetString("User_Mobile_Store"), game.World.Store.GetString("User_Address_Store")));
        if (!stillOpen) Assert.Equal("Your details are saved on this computer.", game.World.Single<KiteDuel.Game.Home.HomeScreen>()!.Valid_info_TXT!.Content);
    }
}

/// <summary>The pick-a-player invitation dialog.</summary>
public class FriendInviteTests
{
    /// <summary>
    /// Builds a successful search answer from pairs of id and name, in the order given.
    /// </summary>
    private static SocialResult<IReadOnlyList<PlayerSummary>> Players(params (string Id, string Name)[] found) =>
        new(SocialStatus.Ok, "", found.Select(f => new PlayerSummary(f.Id, f.Name)).ToArray());

    [Fact]
    public void Only_the_answer_to_the_latest_name_is_shown_without_the_player_and_the_pick_is_invited()
    {
        using var game = SocialGame.LoggedIn();
        var dialog = FriendInviteDialog.Live(game.World)!;
        game.Manager.FB_Invite_Friends_App_User();
        Assert.True(dialog.Root!.ActiveSelf);
        // Each change of the text starts a search of its own, kept under the text typed so far:
        // first \"B\", then \"Bi\". The test completes them by hand and so decides which answer
        // comes last.
        dialog.SearchInput!.TypeText("B");
        dialog.SearchInput.TypeText("i");
        game.Accounts.Searches["Bi"].SetResult(Players(("00000000000000b2", "Bilal"), (FakeAccounts.AsId, "Bia (me)")));
        game.Accounts.Searches["B"].SetResult(Players(("00000000000000b9", "Bob")));  // the older question answers last
        game.Run(0.05f);
        // Bob belongs to the outdated search and Bia has the player's own id, so Bilal is the only
        // one left to invite.
        Assert.Equal(["Bilal"], dialog.Found.Select(p => p.DisplayName));
        Assert.True(game.World.Find("Invite_Result_1")!.ActiveSelf);
        Assert.False(game.World.Find("Invite_Result_2")!.ActiveSelf);

        dialog.BT_Invite();
        // Search results alone are no choice: until a row is clicked, the button sends nothing and
        // asks for a pick.
        Assert.Equal("Pick a player first.", dialog.Message!.Content);
        game.World.Find("Invite_Result_1")!.GetComponent<Engine.UI.Button>()!.Click();
        dialog.BT_Invite();
        game.Run(0.05f);
        Assert.Contains("invite 00000000000000b2", game.Accounts.Calls);
        Assert.Equal("Invitation sent to Bilal.", dialog.Message.Content);
    }

    [Fact]
    public void An_invitation_that_arrives_is_listed_and_noted_and_accepting_it_fetches_the_friends_again()
    {
        using var game = SocialGame.LoggedIn();
        var dialog = FriendInviteDialog.Live(game.World)!;
        // Arrives while the dialog is still closed: the row has to be filled already and a toast
        // has to tell the player.
        game.Presence.Invited(new FriendInvitation("00000000000000e5", "00000000000000b2", "Bilal", FakeAccounts.AsId, "Asha"));
        Assert.Equal("Bilal", game.World.Find("Invite_Incoming_1_Name")!.GetComponent<Engine.UI.Text>()!.Content);
        Assert.Contains("Bilal wants to be your friend!", game.World.FindBehaviour<KiteDuel.Game.Platform.Toasts>()!.Shown);

        game.Manager.FB_Invite_Friends_App_User();
        game.Accounts.Calls.Clear();
        game.World.Find("Invite_Incoming_1_Accept")!.GetComponent<Engine.UI.Button>()!.Click();
        game.Run(0.05f);
        // The order is part of the rule: friends fetched before the answer had reached the service
        // could come back without Bilal. The list was cleared before the click, so these two are
        // the only calls it caused.
        Assert.Equal(["answer 00000000000000e5 True", "graph " + GraphPaths.MyFriends], game.Accounts.Calls);
        Assert.Empty(dialog.Pending);
        Assert.Equal("Bilal is your friend now.", dialog.Message!.Content);
    }
}
