/*
 * Builds the social screens in code when Build is called for a scene. Build makes the
 * Facebook_Manager and one behaviour for each dialog, then a builder method per screen creates the
 * widgets, wires them to that behaviour's methods and stores the references in its fields. Card,
 * Words, Press and Box are the helpers these builders share, so colours and the English and
 * Indonesian texts are handled in one place. The builders hold no state of their own: after Build,
 * showing, hiding and filling the screens is up to the behaviours. Widgets that must start hidden
 * are switched off as they are built.
 */
using System.Numerics;
using KiteDuel.Engine.Core;
using KiteDuel.Engine.Rendering;
using KiteDuel.Engine.UI;
using KiteDuel.Game.Foundation;
using KiteDuel.Game.Home;
using KiteDuel.Game.Online;
using KiteDuel.Game.Scenes;
using static KiteDuel.Game.Scenes.Ui;

namespace KiteDuel.Game.Social;

/// <summary>
/// The home screen's account screens: the login dialog, friend invitations, the friends menu over the lobby, a
/// friend's challenge and the prize-claim form, plus the account buttons on the home canvas and in the lobby.
/// </summary>
public static partial class SocialScreens
{
    // Opaque: these cards often open over another dialog, whose buttons would show through a see-through card.
    private static readonly Color CardColor = new(24, 36, 72, 255);
    private static readonly Color Navy = new(52, 73, 120);
    private static readonly Color Field = new(8, 14, 34, 235);
    private static readonly Color Caption = new(190, 214, 255);

    /// <summary>
    /// The home screen and the lobby must be built first: the buttons go onto HomeScreen_Can, the
    /// login choice card and PlayerList_Panel, and where one of these is missing its buttons are
    /// left out without an error.
    /// </summary>
    public static void Build(Scene scene, HomeScreen home, MatchNetworkManager manager)
    {
        Get_FB_Profile.Ensure(scene.World);
        var social = scene.Create("Facebook_Manager").AddComponent<Facebook_Manager>();
        // Above the tournament and wheel screens, whose buttons open the login dialog too.
        var canvas = CreateCanvas(scene, "Social_Can", 50);
        // The behaviours sit on an object of their own, not on the cards they show and hide.
        // SocialLoginDialog depends on this: its Update must still run after its card was hidden
        // from elsewhere, to notice that and finish as a cancel.
        var dialogs = scene.Create("Social_Dialogs");
        LoginDialog(canvas, dialogs.AddComponent<SocialLoginDialog>());
        InviteDialog(canvas, dialogs.AddComponent<FriendInviteDialog>());
        ChallengeDialog(canvas, dialogs.AddComponent<ChallengeChatListener>());
        PrizeForm(canvas, dialogs.AddComponent<Get_UserDetail>());
        ElsewhereNotice(canvas, dialogs.AddComponent<SignedInElsewhereNotice>());
        AccountCard(canvas, dialogs.AddComponent<AccountDialog>());
        // The friends menu has its own canvas at 16, below Social_Can at 50, so a login,
        // invitation or challenge card that opens over the menu is drawn on top of it.
        FriendsMenu(CreateCanvas(scene, "Friends_Can", 16), dialogs.AddComponent<Facebook_Friend_List>(), social);
        AccountButtons(home, social);
        LobbyFriendsButton(scene.World, manager);
    }

    /// <summary>
    /// Returns the root, which a dialog switches on and off, and gives out the card inside it,
    /// which is the parent for the content. The back action is the one Dialog receives for leaving
    /// the screen, so callers pass the method that closes or refuses. The card must carry an Image,
    /// or setting the colour fails.
    /// </summary>
    private static GameObject Card(GameObject canvas, string name, Vector2 size, string titleEn, string titleId, Action back, out GameObject card)
    {
        var root = PlayAreaPanels.Dialog(canvas, name, size, out card, back);
        card.GetComponent<Image>()!.Color = CardColor;
        Lauguage_script.Attach(PlayAreaPanels.Title(card, name + "_Title", titleEn), titleEn, titleId);
        return root;
    }

    /// <summary>
    /// For fixed texts: both languages are attached to the label. Messages that change while the
    /// game runs use a plain Label instead, as the login message does, whose dialog picks the
    /// language itself. A null colour means Caption, since a Color cannot be a constant default.
    /// </summary>
    private static Text Words(GameObject parent, string name, string en, string id, float size, Vector2 anchor, Vector2 at, Vector2 box,
        TextAnchor align = TextAnchor.MiddleCenter, Color? color = null)
    {
        var t = Label(parent, name, en, size, anchor, at, box, align, color ?? Caption);
        Lauguage_script.Attach(t, en, id);
        return t;
    }

    /// <summary>
    /// The button is made with the English caption, then Bilingual gives it both. Buttons whose
    /// caption is a player's name or an X call CreateButton directly, as there is nothing to
    /// translate.
    /// </summary>
    private static Button Press(GameObject parent, string name, Vector2 anchor, Vector2 at, Vector2 size, Color fill, string en, string id, Action click, float font = 40)
    {
        var b = CreateButton(parent, name, anchor, at, size, fill, en, null, click, font);
        HomeScreenScene.Bilingual(b, en, id);
        return b;
    }

    /// <summary>
    /// Reuses the home screen's name field and then sets this box's own length limit and hint. A
    /// null submit leaves the box without an action of its own; pass one on the last box of a form,
    /// so that submitting there does the same as the button.
    /// </summary>
    private static InputField Box(GameObject card, string name, float y, int limit, string hintEn, string hintId, Action? submit = null, float width = 860)
    {
        var field = HomeScreenScene.NameField(card, name, y, submit, width);
        field.CharacterLimit = limit;
        if (field.Placeholder != null) Lauguage_script.Attach(field.Placeholder, hintEn, hintId);
        return field;
    }

    // ---- login ----

    private static void LoginDialog(GameObject canvas, SocialLoginDialog d)
    {
        var root = Card(canvas, "Social_Login_Can", new(1200, 940), "LOG IN", "MASUK", d.BT_Cancel, out var card);
        Words(card, "Social_Login_Info", "Log in to see your friends, who is online, and to challenge them.",
            "Masuk untuk melihat temanmu, siapa yang daring, dan menantang mereka.", 36, TopCenter, new(0, -130), new(1080, 60));
        d.NameInput = Box(card, "Social_Name_Input", -200, SocialLoginDialog.LongestName, "Your name", "Namamu");
        // The filter can write its reason into Message, which is only created further down; Say
        // checks for null, so this order does no harm.
        d.NameInput.Accepts = d.AcceptsNameCharacter;
        // Submitting the password logs in. Creating an account needs its own button, so a mistyped
        // name does not make a new account by way of this box.
        d.PasswordInput = Box(card, "Social_Password_Input", -330, SocialLoginDialog.LongestPassword, "Password (6 or more characters)", "Kata sandi (6 karakter atau lebih)", d.BT_LogIn);
        d.PasswordInput.MaskCharacter = '*';
        Words(card, "Social_Picture_Caption", "New account: your picture (optional): drop a PNG file on the window, or type its path",
            "Akun baru: gambarmu (boleh kosong): jatuhkan berkas PNG ke jendela, atau ketik jalurnya", 32, TopCenter, new(0, -450), new(1080, 68));
        // Read only by CREATE ACCOUNT; a path typed here is ignored when logging in. A file
        // dropped on the window replaces this text.
        d.PictureInput = Box(card, "Social_Picture_Input", -520, 260, "Leave empty for a painted picture", "Kosongkan untuk gambar lukisan");
        d.Message = Label(card, "Social_Login_Message", "", 36, TopCenter, new(0, -650), new(1080, 60), TextAnchor.MiddleCenter, Gold);
        // The message can hold the name of a dropped file, so markup in it must be shown as plain
        // characters.
        d.Message.RichTextEnabled = false;
        d.LogInButton = Press(card, "BT_Social_LogIn", BottomCenter, new(-390, 46), new(340, 110), Leaf, "LOG IN", "MASUK", d.BT_LogIn);
        d.CreateButton = Press(card, "BT_Social_Create", BottomCenter, new(0, 46), new(400, 110), Saffron, "CREATE ACCOUNT", "BUAT AKUN", d.BT_CreateAccount, 36);
        Press(card, "BT_Social_Cancel", BottomCenter, new(390, 46), new(300, 110), Navy, "CANCEL", "BATAL", d.BT_Cancel);
        root.GetComponent<FocusScope>()!.DefaultFocus = d.NameInput;
        // IsOpen looks at this root, so until it is set the dialog counts as closed and Open has
        // nothing to show.
        d.Root = root;
    }

    // ---- friend invitations ----

    public const int ResultRows = 5, IncomingRows = 4;

    private static void InviteDialog(GameObject canvas, FriendInviteDialog d)
    {
        var root = Card(canvas, "Social_Invite_Can", new(1640, 960), "INVITE A FRIEND", "UNDANG TEMAN", d.BT_Close, out var card);
        CreateButton(card, "BT_Invite_Close", TopRight, new(-20, -20), new(100, 100), Rose, "X", null, d.BT_Close, 50);
        var left = Node(card, "Invite_Find", TopLeft, new(40, -140), new(860, 780), new Vector2(0, 1));
        d.SearchInput = Box(left, "Invite_Search_Input", 0, SocialLoginDialog.LongestName, "Type a name…", "Ketik nama…");
        // Each result is 84 high with a step of 96. The fifth begins at 130 + 4 * 96 = 514 and
        // ends at 598, just above the message at 620; a sixth would end at 694 and cover it.
        for (int i = 0; i < ResultRows; i++)
        {
            var b = CreateButton(left, "Invite_Result_" + (i + 1), TopCenter, new(0, -130 - i * 96), new(860, 84), Navy, "", null, null, 38);
            // With the pivot on the top edge, the y given above is where the button begins, not
            // its middle.
            b.Rect.Pivot = new(0.5f, 1);
            // Finds the caption that CreateButton put among the button's children, even though it
            // is empty here, and fits it for player names. First throws if no child has a Text, so
            // a change in how buttons are built shows up at once.
            var label = PlayerNames.Fitted(b.GameObject.Transform.Children.Select(c => c.GameObject.GetComponent<Text>()).First(t => t != null)!);
            d.Results.Add((b, label));
        }
        d.Message = Label(left, "Invite_Message", "", 34, TopCenter, new(0, -620), new(860, 60), TextAnchor.MiddleCenter, Gold);
        d.Message.RichTextEnabled = false;
        Press(left, "BT_Invite_Send", TopCenter, new(0, -690), new(420, 100), Leaf, "INVITE", "UNDANG", d.BT_Invite);

        var right = Panel(card, "Invite_Incoming", TopRight, new(-40, -140), new(640, 780), new Color(8, 14, 34, 150), new Vector2(1, 1));
        Words(right.GameObject, "Invite_Incoming_Title", "INVITATIONS TO YOU", "UNDANGAN UNTUKMU", 38, TopCenter, new(0, -20), new(600, 60), color: Gold);
        // Shares its place with the first incoming row, which begins at 100, so it belongs on
        // screen only while the rows are hidden.
        d.No_Invitations_Obj = Words(right.GameObject, "No_Invitations_TXT", "No invitations yet.", "Belum ada undangan.", 34, TopCenter,
            new(0, -120), new(600, 60)).GameObject;
        // Rows are 130 high with a step of 150. The fourth begins at 550 and ends at 680 in a
        // panel 780 high; a fifth would end at 830, outside it.
        for (int i = 0; i < IncomingRows; i++)
        {
            string n = "Invite_Incoming_" + (i + 1);
            var row = Panel(right.GameObject, n, TopCenter, new(0, -100 - i * 150), new(600, 130), new Color(52, 73, 120, 230), new Vector2(0.5f, 1));
            var label = PlayerNames.Fitted(Label(row.GameObject, n + "_Name", "", 38, TopLeft, new(20, -10), new(560, 56), TextAnchor.MiddleLeft, Color.White));
            label.Rect.Pivot = new(0, 1);
            // Each button takes its own side of the row, with a gap between them: they never meet.
            var accept = Press(row.GameObject, n + "_Accept", BottomLeft, new(20, 12), new(260, 60), Leaf, "ACCEPT", "TERIMA", () => { }, 30);
            var decline = Press(row.GameObject, n + "_Decline", BottomRight, new(-20, 12), new(260, 60), Rose, "DECLINE", "TOLAK", () => { }, 30);
            // Both buttons are built with empty actions and handed over with their row, so the
            // dialog can bind them to the invitation the row shows.
            d.Incoming.Add((row.GameObject, label, accept, decline));
        }
        root.GetComponent<FocusScope>()!.DefaultFocus = d.SearchInput;
        d.Root = root;
    }

    // ---- a friend's challenge ----

    private static void ChallengeDialog(GameObject canvas, ChallengeChatListener c)
    {
        // Leaving by the back action is passed as BT_Reject, so it answers the challenge with a
        // refusal rather than leaving it open.
        var root = Card(canvas, "Challenge_Can", new(1100, 560), "CHALLENGE!", "TANTANGAN!", c.BT_Reject, out var card);
        c.text = Label(card, "Challenge_Message_TXT", "", 46, TopCenter, new(0, -170), new(1000, 180), TextAnchor.MiddleCenter, Cream);
        c.text.RichTextEnabled = false; // it holds the friend's name
        c.text.BestFit = true;
        c.rejectButton = Press(card, "BT_Challenge_Reject", BottomCenter, new(-230, 46), new(380, 110), Rose, "REJECT", "TOLAK", c.BT_Reject).GameObject;
        c.acceptButton = Press(card, "BT_Challenge_Accept", BottomCenter, new(230, 46), new(380, 110), Leaf, "ACCEPT", "TERIMA", c.BT_Accept).GameObject;
        // OK stands in the middle and would overlap both other buttons, so it is an alternative to
        // the pair and starts hidden. It runs the same method as REJECT.
        c.okButton = Press(card, "BT_Challenge_OK", BottomCenter, new(0, 46), new(320, 110), Leaf, "OK", "OK", c.BT_Reject).GameObject;
        c.okButton.SetActive(false);
        // The listener keeps its buttons as GameObjects, so the Button has to be fetched again to
        // serve as the default focus.
        root.GetComponent<FocusScope>()!.DefaultFocus = c.acceptButton.GetComponent<Button>();
        c.Root = root;
    }

    // ---- the account signed in on another device ----

    private static void ElsewhereNotice(GameObject canvas, SignedInElsewhereNotice n)
    {
        var root = Card(canvas, "Elsewhere_Can", new(1100, 600), "SIGNED IN ON ANOTHER DEVICE", "MASUK DI PERANGKAT LAIN", n.BT_Close, out var card);
        Words(card, "Elsewhere_Info", "Your account is now online in another game. Here you do not see your friends' status and cannot challenge them until you take it back.",
            "Akunmu sekarang daring di game lain. Di sini kamu tidak melihat status temanmu dan tidak bisa menantang mereka sampai kamu mengambilnya kembali.",
            36, TopCenter, new(0, -150), new(1000, 220));
        var take = Press(card, "BT_Elsewhere_TakeBack", BottomCenter, new(-230, 46), new(420, 110), Leaf, "TAKE IT BACK", "AMBIL KEMBALI", n.BT_TakeBack, 36);
        // OK only closes the notice, as the back action does; just TAKE IT BACK, which has the
        // default focus, asks for the account again.
        Press(card, "BT_Elsewhere_OK", BottomCenter, new(230, 46), new(380, 110), Navy, "OK", "OK", n.BT_Close);
        root.GetComponent<FocusScope>()!.DefaultFocus = take;
        n.Root = root;
    }

    // ---- the prize-claim form ----

    private static void PrizeForm(GameObject canvas, Get_UserDetail u)
    {
        var root = Card(canvas, "UserDetail_Can", new(1200, 820), "CLAIM YOUR PRIZE", "KLAIM HADIAHMU", u.BT_Close, out var card);
        Words(card, "UserDetail_Info", "Leave an address and a mobile number for your prize. They are kept on this computer.",
            "Tinggalkan alamat dan nomor ponsel untuk hadiahmu. Data disimpan di komputer ini.", 36, TopCenter, new(0, -130), new(1100, 110));
        u.Address = Box(card, "Address_Input", -260, 120, "Address", "Alamat");
        u.Mobile_NO = Box(card, "Mobile_NO_Input", -400, 16, "Mobile number", "Nomor ponsel", u.WinnerDataUpload);
        // Judges one character at a time: "+", a space, "-" and the digits 0 to 9 pass, while
        // letters, brackets and digits of other scripts do not. The order is not checked, so "--+"
        // can be typed.
        u.Mobile_NO.Accepts = c => char.IsAsciiDigit(c) || c is '+' or ' ' or '-';
        Press(card, "BT_UserDetail_Cancel", BottomCenter, new(-230, 46), new(380, 110), Navy, "CANCEL", "BATAL", u.BT_Close);
        Press(card, "BT_UserDetail_Submit", BottomCenter, new(230, 46), new(380, 110), Leaf, "SAVE", "SIMPAN", u.WinnerDataUpload);
        u.UserDetail_Can = root;
    }

    // ---- the friends menu ----

    private static void FriendsMenu(GameObject canvas, Facebook_Friend_List f, Facebook_Manager social)
    {
        var root = Card(canvas, "Friends_Menu_Can", new(1240, 1000), "FRIENDS", "TEMAN", f.BT_Close_Friends, out var card);
        CreateButton(card, "BT_Friends_Close", TopRight, new(-20, -20), new(100, 100), Rose, "X", null, f.BT_Close_Friends, 50);
        // The window is a whole number of rows high, so no row is cut in half while the list rests
        // on a row boundary. The track, the thumb and the label below take their size or place
        // from it too.
        float window = Facebook_Friend_List.VisibleRows * Facebook_Friend_List.RowPitch;
        var viewport = Node(card, "Friends_Window", TopCenter, new(0, -140), new(1140, window), new Vector2(0.5f, 1));
        viewport.AddComponent<RectMask>();
        // A child of the masked viewport, so rows beyond the window are clipped. Its pivot is on
        // the top edge: it grows downwards, and moving it up brings later rows into view.
        f.list = Node(viewport, "Friends_List", TopCenter, Vector2.Zero, new(1140, Facebook_Friend_List.RowPitch), new Vector2(0.5f, 1));
        var scroll = f.list.AddComponent<FriendListScroll>();
        scroll.Visible = Facebook_Friend_List.VisibleRows;
        scroll.Pitch = Facebook_Friend_List.RowPitch;
        var track = Panel(card, "Friends_ScrollBar", TopRight, new(-20, -140), new(18, window), new Color(8, 14, 34, 200), new Vector2(1, 1));
        // Track and thumb only show the position; with RaycastTarget off they do not catch the
        // pointer.
        track.RaycastTarget = false;
        var thumb = Panel(track.GameObject, "Friends_ScrollThumb", TopCenter, Vector2.Zero, new(18, window), Gold, new Vector2(0.5f, 1));
        thumb.RaycastTarget = false;
        scroll.Track = track.GameObject;
        scroll.Thumb = thumb.Rect;
        scroll.MoreBelow = Label(card, "Friends_More_Below", "", 30, TopCenter, new(0, -140 - window - 4), new(700, 44), TextAnchor.MiddleCenter, Gold);
        scroll.MoreBelow.RichTextEnabled = false;
        // The track and the label below start hidden, so an empty or short list shows no sign of
        // scrolling.
        track.GameObject.SetActive(false);
        scroll.MoreBelow.GameObject.SetActive(false);
        f.Scroll = scroll;
        f.No_Friend_Msg_Obj = Words(card, "No_Friend_Msg_Obj", "No friends here yet. Invite a player to be your friend!",
            "Belum ada teman. Undang pemain untuk jadi temanmu!", 40, Center, new(0, 40), new(1100, 120), color: Cream).GameObject;
        Press(card, "BT_Friends_Add", BottomCenter, new(0, 40), new(440, 100), Saffron, "ADD A FRIEND", "TAMBAH TEMAN", social.FB_Invite_Friends_App_User);
        // The status manager is looked up when the button is pressed, not while building, so the
        // press uses the one alive then and does nothing if there is none.
        f.TakeBack_Button = Press(card, "BT_Friends_TakeBack", BottomRight, new(-40, 40), new(320, 100), Leaf, "TAKE IT BACK", "AMBIL KEMBALI",
            () => Chat_Status_Manager.Live(f.World)?.TakeBack(), 30).GameObject;
        f.TakeBack_Button.SetActive(false);
        f.friendsMenu = root;
        // Stores the method itself, not a finished row: the list can call it for as many rows as
        // it needs.
        f.Row_Template = FriendRow;
    }

    /// <summary>One friend: picture, name, the status light and word, and the challenge button.</summary>
    public static FriendEntryScript FriendRow(GameObject parent, string name)
    {
        // Placed at zero, so the caller has to move it to its slot. The name is the prefix for the
        // parts: "Row_1" gives "Row_1_Name", "Row_1_Status" and "Row_1_Challenge", so two rows
        // need different names to be told apart.
        var row = Panel(parent, name, TopCenter, Vector2.Zero, new(1140, 100), new Color(52, 73, 120, 230), new Vector2(0.5f, 1));
        var entry = row.GameObject.AddComponent<FriendEntryScript>();
        var frame = Node(row.GameObject, "Avatar", MiddleLeft, new(20, 0), new(84, 84));
        entry.FriendAvatar = Picture(frame, "FriendAvatar", Art.AvatarArt.Avatar(1, 1), Center, Vector2.Zero, new(84, 84));
        // Across the 1140 of the row, the name takes 124 to 464, the status word 524 to 674,
        // REMOVE 686 to 856 and CHALLENGE 870 to 1120. Only 12 and 14 are left between the last
        // three, so widening one means moving its neighbours.
        entry.FriendName = PlayerNames.Fitted(Label(row.GameObject, "FriendName", "", 42, MiddleLeft, new(124, 0), new(340, 80), TextAnchor.MiddleLeft, Color.White));
        entry.FriendName.Rect.Pivot = new(0, 0.5f);
        entry.FriendName.GameObject.Name = name + "_Name"; // the driver finds a row's parts by these names
        entry.statusIndicator = Node(row.GameObject, name + "_Light", MiddleLeft, new(480, 0), new(34, 34)).AddComponent<Image>();
        entry.statusIndicator.RaycastTarget = false;
        entry.statusIndicatorText = Label(row.GameObject, name + "_Status", "OFFLINE", 34, MiddleLeft, new(524, 0), new(150, 60), TextAnchor.MiddleLeft, Color.White);
        entry.statusIndicatorText.Rect.Pivot = new(0, 0.5f);
        entry.statusIndicatorText.BestFit = true; // UNKNOWN and TAK TAHU are wider than OFFLINE
        entry.statusIndicatorText.Wrap = false;
        entry.InviteFriendButton = CreateButton(row.GameObject, "InviteFriendButton", MiddleRight, new(-20, 0), new(250, 76), Saffron, "CHALLENGE", null, null, 32);
        entry.InviteFriendButton.Rect.Pivot = new(1, 0.5f);
        entry.InviteFriendButton.GameObject.Name = name + "_Challenge";
        HomeScreenScene.Bilingual(entry.InviteFriendButton, "CHALLENGE", "TANTANG");
        entry.RemoveButton = CreateButton(row.GameObject, name + "_Remove", MiddleRight, new(-284, 0), new(170, 76), Rose, "REMOVE", null, null, 30);
        entry.RemoveButton.Rect.Pivot = new(1, 0.5f);
        // Kept so that the entry can change the button's wording without searching for its
        // caption.
        entry.RemoveLabel = entry.RemoveButton.GameObject.Transform.Children.Select(c => c.GameObject.GetComponent<Text>()).First(t => t != null);
        return entry;
    }

    // ---- buttons on the home canvas and in the lobby ----

    private static void AccountButtons(HomeScreen home, Facebook_Manager social)
    {
        // Without a home canvas the method stops here, so the login choice further down gets no
        // LOG IN button either.
        if (home.HomeScreen_Can is not { } canvas) return;
        social.Account_Button = Press(canvas, "BT_FB_Account", TopLeft, new(30, -192), new(620, 64), Navy, "MY ACCOUNT", "AKUNKU",
            () => AccountDialog.Live(social.World)?.Open(), 32).GameObject;
        social.Account_Button.SetActive(false);
        // LOG IN and LOG OUT have the same place and size, so only one may be visible. The
        // starting state is logged out: LOG IN shows, while LOG OUT, FRIENDS and MY ACCOUNT are
        // hidden.
        social.Login_Button = Press(canvas, "BT_FB_Login", TopLeft, new(680, -60), new(280, 90), Ui.Sky, "LOG IN", "MASUK", social.FBLogin, 34).GameObject;
        social.Logout_Button = Press(canvas, "BT_FB_Logout", TopLeft, new(680, -60), new(280, 90), Navy, "LOG OUT", "KELUAR", social.FBLogout, 34).GameObject;
        social.Invites_Button = Press(canvas, "BT_FB_Invites", TopLeft, new(980, -60), new(280, 90), Saffron, "FRIENDS", "TEMAN", social.FB_Invite_Friends_App_User, 34).GameObject;
        social.Logout_Button.SetActive(false);
        social.Invites_Button.SetActive(false);
        // On the first start's login choice, logging in is the other way in besides playing as a guest.
        if (home.Login_Selection_Can?.Transform.Find("Login_Selection_Can_Card")?.GameObject is { } choice)
        {
            // Makes room by moving the guest button left: 420 wide around -230 it spans -440 to
            // -20, and LOG IN spans 20 to 440. If the guest button is not found, LOG IN is still
            // added.
            if (choice.Transform.Find("BT_Guest_Login")?.GameObject.GetComponent<RectTransform>() is { } guest)
            {
                guest.AnchoredPosition = new(-230, 46);
                guest.SizeDelta = new(420, 110);
                // The caption narrows with its button, so a long Indonesian one shrinks inside it.
                if (guest.Transform.Find("BT_Guest_Login_TXT")?.GameObject.GetComponent<RectTransform>() is { } caption)
                    caption.SizeDelta = new(420 * 0.9f, caption.SizeDelta.Y);
            }
            social.FACEBOOK_IMG = Press(choice, "BT_Login_Selection_FB", BottomCenter, new(230, 46), new(420, 110), Ui.Sky, "LOG IN", "MASUK", social.FBLogin, 44).GameObject;
        }
    }

    /// <summary>
    /// The button starts hidden and is handed to the manager, which holds the reference needed to
    /// show it. Without a player list panel, FB_Friend_BT_Obj is not set here.
    /// </summary>
    private static void LobbyFriendsButton(World world, MatchNetworkManager manager)
    {
        if (manager.PlayerList_Panel is not { } panel) return;
        var b = Press(panel, "FB_Friend_BT_Obj", TopRight, new(-30, -30), new(300, 110), Saffron, "FRIENDS", "TEMAN", manager.BT_Open_Friends, 40);
        b.GameObject.SetActive(false);
        manager.FB_Friend_BT_Obj = b.GameObject;
    }
}
