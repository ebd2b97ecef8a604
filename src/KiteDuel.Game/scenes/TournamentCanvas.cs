/*
 * Builds the tournament canvas once, in code, and wires it to the Daily_Weekly_Ranking component
 * on its root. Build creates that component first, and the helpers then write the labels, buttons
 * and dialogs they make into its fields and arrays, so the component can reach them without
 * searching by name. Where a field or array is kept per tournament, the daily and weekly variants
 * of one helper fill it, and in the two-slot arrays 0 is daily and 1 is weekly. Winner names,
 * player names, cut counts and ranks start as empty labels here; no tournament data is read while
 * building.
 */
using System.Numerics;
using KiteDuel.Engine.Core;
using KiteDuel.Engine.Rendering;
using KiteDuel.Engine.UI;
using KiteDuel.Game.Art;
using KiteDuel.Game.Foundation;
using KiteDuel.Game.Home;
using static KiteDuel.Game.Scenes.Ui;

namespace KiteDuel.Game.Scenes;

/// <summary>
/// The tournament screens: a hub with the countdown, the daily and weekly tournament buttons, yesterday's and
/// last week's winners with their claim buttons and the login state; the two ranking tables; and the login,
/// no-internet and try-again dialogs. Built hidden; showing the returned object opens the hub.
/// </summary>
public static class TournamentCanvas
{
    public const string Name = "Tournament_Can";
    public const int SortOrder = 40;
    private static readonly Color Card = DialogCard;
    private static readonly Color Caption = new(190, 214, 255);
    /// <summary>
    /// Alpha 18 of 255 is about 7 percent, so a row only slightly lightens the opaque card behind
    /// it.
    /// </summary>
    private static readonly Color RowTint = new(255, 255, 255, 18);

    /// <summary>
    /// Order matters: the ranking component must exist before Side, Login, Table and Notice run,
    /// because their results are stored in it and the tournament buttons bind to its methods. Call
    /// it once per canvas wanted, since each call creates a whole new object tree in the scene.
    /// </summary>
    public static GameObject Build(Scene scene)
    {
        var root = CreateCanvas(scene, Name, SortOrder);
        root.AddComponent<CallingScript>();
        root.AddComponent<LeaderBoad_Achievement_Manage>();
        var ranking = root.AddComponent<Daily_Weekly_Ranking>();

        var hub = Dialog(root, "Tournament_Hub", new(1500, 900), Card, out var card, 190);
        // Dialog returns its root switched off. The hub is switched on here because its visibility
        // follows the canvas root: showing the root must show the hub without a second call.
        hub.SetActive(true);
        Title(card, "Tournament_Title_TXT", "TOURNAMENTS", "TURNAMEN");
        var countdown = Label(card, "Event_Timer_TXT", "", 38, TopCenter, new(0, -128), new(1200, 56), TextAnchor.MiddleCenter, Caption);
        countdown.GameObject.AddComponent<Event_Timer>().timerLabel = countdown;

        Side(card, ranking, daily: true);
        Side(card, ranking, daily: false);
        Login(root, card, ranking);

        // Hides the whole canvas rather than just the hub. Hiding only the hub would leave it off
        // the next time the root is shown, and the canvas would open empty.
        CreateButton(card, "Tournament_Close_BT", TopRight, new(-24, -24), new(100, 100), Rose, "X", null, () =>
        {
            root.World.Single<Sound_Manager>()?.BT_CLICK_Sound();
            root.SetActive(false);
        }, 56);

        ranking.Daily_Can = Table(root, ranking, daily: true);
        ranking.Weekly_Can = Table(root, ranking, daily: false);
        ranking.No_Internet_Can = Notice(root, "Tournament_No_Internet_Can", // the home screen has a No_Internet_Can of its own
            "NO INTERNET", "TIDAK ADA INTERNET",
            "Connect to the internet to see the tournaments.", "Sambungkan ke internet untuk melihat turnamen.");
        ranking.TryAginSomeTime_Can = Notice(root, "TryAginSomeTime_Can", "TRY AGAIN LATER", "COBA LAGI NANTI",
            "The tournament tables are not available right now. Please try again some time.",
            "Tabel turnamen belum tersedia saat ini. Silakan coba lagi nanti.");
        root.SetActive(false);
        return root;
    }

    /// <summary>
    /// The label starts empty and both wordings go to Lauguage_script. Gold is only the colour it
    /// is created with; IND_PAK_UI receives two more, and DetectWidgets is called after the label
    /// and both colours are in place.
    /// </summary>
    private static Text Title(GameObject card, string name, string english, string indonesian)
    {
        var t = Label(card, name, "", 70, TopCenter, new(0, -30), new(1000, 96), TextAnchor.MiddleCenter, Gold);
        Lauguage_script.Attach(t, english, indonesian);
        var theme = t.GameObject.AddComponent<IND_PAK_UI>();
        theme.Color_For_IND = Saffron;
        theme.Color_For_PAK = new Color(120, 220, 140);
        theme.DetectWidgets();
        return t;
    }

    /// <summary>
    /// For fixed wording in two languages. Text that is filled in later, such as names and counts,
    /// uses Label directly, so no language pair is attached to it.
    /// </summary>
    private static Text Caption2(GameObject parent, string name, string english, string indonesian, float size, Vector2 anchor, Vector2 at, Vector2 box, Color colour)
    {
        var t = Label(parent, name, "", size, anchor, at, box, TextAnchor.MiddleCenter, colour);
        Lauguage_script.Attach(t, english, indonesian);
        return t;
    }

    /// <summary>
    /// Relies on CreateButton naming the caption child after the button plus "_TXT", and on that
    /// child existing. CreateButton makes it only for a non-null caption, which is why the callers
    /// pass "" and not null; with null the lookup would find no child and this would throw.
    /// </summary>
    private static Text ButtonText(Button b) => b.GameObject.Transform.Find(b.GameObject.Name + "_TXT")!.GameObject.GetComponent<Text>()!;

    /// <summary>One tournament's column on the hub: its button, its table button and its last winner.</summary>
    private static void Side(GameObject card, Daily_Weekly_Ranking r, bool daily)
    {
        // Slot of this tournament in the component's paired arrays. Table uses the same numbering
        // for its rank box, so the two must change together.
        int i = daily ? 0 : 1;
        // The columns stand 720 apart (-360 and 360) and are 640 wide, which leaves a gap of 80
        // between them.
        var column = Node(card, daily ? "Daily_Column" : "Weekly_Column", Center, new(daily ? -360 : 360, -40), new(640, 560));
        var open = CreateButton(column, daily ? "BT_DailyTounament" : "BT_WeeklyTounament", TopCenter, Vector2.Zero, new(600, 150),
            daily ? Saffron : Sky, "", null, daily ? r.BT_DailyTounament : r.BT_WeeklyTounament, 50);
        Lauguage_script.Attach(ButtonText(open), daily ? "DAILY TOURNAMENT" : "WEEKLY TOURNAMENT", daily ? "TURNAMEN HARIAN" : "TURNAMEN MINGGUAN");
        // Runs the same handler as the large button above it; only the look and the caption
        // differ.
        var table = CreateButton(column, daily ? "Server_Data_BTN_Daily" : "Server_Data_BTN_Weekly", TopCenter, new(0, -170), new(380, 80),
            new Color(52, 73, 120), "", null, daily ? r.BT_DailyTounament : r.BT_WeeklyTounament, 34);
        Lauguage_script.Attach(ButtonText(table), "SEE RANKING", "LIHAT PERINGKAT");
        r.Server_Data_BTN_Obj[i] = table.GameObject;

        var winnerBox = Panel(column, daily ? "Server_Winner_Daily" : "Server_Winner_Weekly", TopCenter, new(0, -280), new(600, 250), PanelTint);
        Caption2(winnerBox.GameObject, winnerBox.GameObject.Name + "_Caption", daily ? "YESTERDAY'S WINNER" : "LAST WEEK'S WINNER",
            daily ? "PEMENANG KEMARIN" : "PEMENANG MINGGU LALU", 34, TopCenter, new(0, -14), new(560, 50), Caption);
        Picture(winnerBox.GameObject, winnerBox.GameObject.Name + "_Medal", UiArt.Icon("star"), MiddleLeft, new(30, -10), new(80, 80), Gold);
        var name = Label(winnerBox.GameObject, daily ? "YesterDay_Winner_TXT" : "LastWeek_Winner_TXT", "", 56, MiddleLeft, new(130, -10), new(440, 80),
            TextAnchor.MiddleLeft, Color.White);
        if (daily) r.YesterDay_Winner_TXT = name; else r.LastWeek_Winner_TXT = name;
        // The account screen is looked up at each press, not while building, so it may be created
        // after this canvas. If none is found, the press does nothing.
        var claim = CreateButton(winnerBox.GameObject, daily ? "ClaimBT_Daily" : "ClaimBT_Weekly", BottomCenter, new(0, 14), new(300, 70), Leaf, "", null,
            () => r.World.FindBehaviour<Social.Get_UserDetail>()?.Open(), 34);
        Lauguage_script.Attach(ButtonText(claim), "CLAIM", "KLAIM");
        // Starts hidden, so no prize is offered until something switches it on through the array
        // slot filled below.
        claim.GameObject.SetActive(false);
        r.ClaimBT_Obj_DailyWeekly[i] = claim.GameObject;
        r.Server_Winner_Data_BTN_Obj[i] = winnerBox.GameObject;
    }

    /// <summary>The login strip at the foot of the hub and the login dialog it opens.</summary>
    private static void Login(GameObject root, GameObject card, Daily_Weekly_Ranking r)
    {
        var strip = Node(card, "Login_Strip", BottomCenter, new(0, 30), new(1300, 110));
        // Slot 0 is the guest picture and slot 1 the player picture. Both have the same position
        // and size, so they overlap exactly when both are active.
        r.Login_Profile_Img[0] = Picture(strip, "Login_Guest_Img", UiArt.Icon("heart"), MiddleLeft, new(0, 0), new(96, 96), Caption).GameObject;
        r.Login_Profile_Img[1] = Picture(strip, "Login_Player_Img", UiArt.Icon("kite"), MiddleLeft, new(0, 0), new(96, 96), Gold).GameObject;
        r.Login_Reward_TXT = Label(strip, "Login_Reward_TXT", "", 40, MiddleLeft, new(120, 0), new(760, 90), TextAnchor.MiddleLeft, Color.White);

        // Parented to the canvas root, not to the hub's card, so it is a sibling of the hub and
        // its backdrop is not a child of the card.
        var dialog = Dialog(root, "Login_Can", new(980, 520), Card, out var box);
        Title(box, "Login_Title_TXT", "LOG IN", "MASUK");
        Caption2(box, "Login_Info_TXT", "Log in to take part in the tournaments.",
            "Masuk untuk ikut turnamen.", 40, Center, new(0, 20), new(880, 160), Color.White);
        var close = CreateButton(box, "Login_DialogClose_BT", BottomCenter, new(0, 40), new(320, 100), Leaf, "OK", null, () =>
        {
            dialog.World.Single<Sound_Manager>()?.BT_CLICK_Sound();
            dialog.SetActive(false);
        }, 48);
        r.Login_Can = dialog;
        r.Login_DialogClose_BT = close.GameObject;
        // The game's own login dialog; without one (no account screens in this scene) the note says what logging in is for.
        var login = CreateButton(strip, "Login_Required_BTN", MiddleRight, Vector2.Zero, new(340, 100), Sky, "", null, () =>
        {
            r.World.Single<Sound_Manager>()?.BT_CLICK_Sound();
            // Evaluated at each press, so the choice follows what is present in the world at that
            // moment and not what was there at build time.
            if (Social.Facebook_Manager.Live(r.World) is { } social) social.FBLogin();
            else dialog.SetActive(true);
        }, 44);
        Lauguage_script.Attach(ButtonText(login), "LOG IN", "MASUK");
        r.Login_Required_BTN_Obj[0] = login.GameObject;
    }

    /// <summary>A ranking table: ten rows and the player's own row 11, each with its highlight, and the player's-rank box.</summary>
    private static GameObject Table(GameObject root, Daily_Weekly_Ranking r, bool daily)
    {
        string prefix = daily ? "Daily" : "Weekly";
        var can = Dialog(root, daily ? "Daily_Can" : "Weekly_Can", new(1240, 1000), Card, out var card, 200);
        Title(card, prefix + "_Title_TXT", daily ? "DAILY TOURNAMENT" : "WEEKLY TOURNAMENT", daily ? "TURNAMEN HARIAN" : "TURNAMEN MINGGUAN");
        var header = Node(card, prefix + "_Header", TopCenter, new(0, -126), new(1000, 50));
        Caption2(header, prefix + "_Header_Rank", "RANK", "PERINGKAT", 30, MiddleLeft, new(0, 0), new(180, 46), Caption);
        Caption2(header, prefix + "_Header_Name", "PLAYER", "PEMAIN", 30, MiddleLeft, new(200, 0), new(520, 46), Caption);
        Caption2(header, prefix + "_Header_Cut", "KITES CUT", "LAYANGAN PUTUS", 30, MiddleRight, new(0, 0), new(290, 46), Caption);
        // These are references to the component's own arrays, so the writes in the loop below fill
        // the component directly. Each must already have room for Rows entries.
        var names = daily ? r.Daily_PlayerName_TXT : r.Weekly_PlayerName_TXT;
        var cuts = daily ? r.Daily_CUT_TXT : r.Weekly_CUT_TXT;
        var highlights = daily ? r.Daily_User_Rank_Obj : r.Weekly_User_Rank_Obj;
        for (int i = 0; i < Daily_Weekly_Ranking.Rows; i++)
        {
            // The last index is the player's own row. It gets a "YOU" caption in place of a rank
            // number, as its position in the list is not a rank.
            bool own = i == Daily_Weekly_Ranking.Rows - 1;
            // Rows are 54 high at a pitch of 60, leaving 6 between them; the own row drops 16
            // more, leaving 22. With eleven rows, i = 0 sits at -180, i = 9 at -720 and i = 10 at
            // -180 - 600 - 16 = -796.
            var row = Panel(card, $"{prefix}_Row_{i + 1}", TopCenter, new(0, -180 - i * 60 - (own ? 16 : 0)), new(1040, 54), RowTint);
            var glow = Panel(row.GameObject, $"{prefix}_User_Rank_{i + 1}", Center, Vector2.Zero, new(1040, 54), new Color(255, 204, 0, 90));
            // Hidden until a row is to be marked; the component switches it through the highlights
            // array.
            glow.GameObject.SetActive(false);
            highlights[i] = glow.GameObject;
            // The i < 3 test also guards the three-entry array: rows 0, 1 and 2 take gold, silver
            // and bronze tones, and from row 3 on the number is white.
            var medal = i < 3 ? new[] { Gold, new Color(200, 210, 222), new Color(215, 140, 70) }[i] : Color.White;
            if (!own) Label(row.GameObject, $"{prefix}_Rank_{i + 1}", $"{i + 1}", 36, MiddleLeft, new(24, 0), new(140, 54), TextAnchor.MiddleCenter, medal);
            else Caption2(row.GameObject, $"{prefix}_Rank_You", "YOU", "KAMU", 32, MiddleLeft, new(24, 0), new(140, 54), Gold);
            // The array keeps what Fitted returns for the label, so later name changes go through
            // that object; the cut count below is stored as the plain label.
            names[i] = Social.PlayerNames.Fitted(Label(row.GameObject, $"{prefix}_PlayerName_TXT_{i + 1}", "", 36, MiddleLeft, new(220, 0), new(520, 54), TextAnchor.MiddleLeft, Color.White));
            cuts[i] = Label(row.GameObject, $"{prefix}_CUT_TXT_{i + 1}", "", 36, MiddleRight, new(-40, 0), new(200, 54), TextAnchor.MiddleRight, Gold);
        }
        int box = daily ? 0 : 1;
        var rankBox = Panel(card, prefix + "_Last_Rank_Obj", BottomLeft, new(60, 36), new(420, 70), new Color(255, 153, 51, 220));
        Caption2(rankBox.GameObject, prefix + "_Last_Rank_Caption", "YOUR RANK", "PERINGKATMU", 32, MiddleLeft, new(20, 0), new(250, 60), Ink);
        r.Last_Rank_TXT_DailyWeekly[box] = Label(rankBox.GameObject, prefix + "_Last_Rank_TXT", "", 44, MiddleRight, new(-20, 0), new(130, 60), TextAnchor.MiddleRight, Color.White);
        // Box and number start hidden and empty. The number label and the box are stored
        // separately, so filling the text does not by itself show the box.
        rankBox.GameObject.SetActive(false);
        r.Last_Rank_Obj_DailyWeekly[box] = rankBox.GameObject;
        // Closes only this table. The hub was never switched off by this code, so it is what
        // remains on the canvas.
        var close = CreateButton(card, prefix + "_Close_BT", BottomRight, new(-60, 30), new(300, 84), Leaf, "", null, () =>
        {
            can.World.Single<Sound_Manager>()?.BT_CLICK_Sound();
            can.SetActive(false);
        }, 40);
        Lauguage_script.Attach(ButtonText(close), "CLOSE", "TUTUP");
        return can;
    }

    /// <summary>
    /// Returns the dialog hidden, as Dialog leaves it, and the caller must keep the reference in
    /// order to show it. The OK button only hides it again: it triggers no retry and leaves the
    /// other screens as they are.
    /// </summary>
    private static GameObject Notice(GameObject root, string name, string titleEn, string titleId, string textEn, string textId)
    {
        var dialog = Dialog(root, name, new(1000, 540), Card, out var card);
        Title(card, name + "_Title_TXT", titleEn, titleId);
        Caption2(card, name + "_TXT", textEn, textId, 42, Center, new(0, 20), new(900, 180), Color.White);
        CreateButton(card, name + "_OK_BT", BottomCenter, new(0, 40), new(320, 100), Leaf, "OK", null, () =>
        {
            dialog.World.Single<Sound_Manager>()?.BT_CLICK_Sound();
            dialog.SetActive(false);
        }, 48);
        return dialog;
    }
}
