/*
 * Builds the room panel once, hidden, and hands its pieces to the MatchNetworkManager, whose
 * methods the controls call. Build makes the two tab buttons and the two cards; JoinTab gives the
 * manager a factory for room rows, while CreateTab sends the typed name, match length and ping
 * limit to it. The manager's lists of player counts, minutes and pings are read during the build,
 * so they must be filled beforehand. Positions are offsets from a parent's anchor, and the shared
 * constants keep headers, rows and dropdown lists lined up.
 */
using System.Globalization;
using System.Numerics;
using KiteDuel.Engine.Core;
using KiteDuel.Engine.Rendering;
using KiteDuel.Engine.UI;
using KiteDuel.Game.Art;
using KiteDuel.Game.Foundation;
using KiteDuel.Game.Home;
using KiteDuel.Game.Online;
using static KiteDuel.Game.Scenes.Ui;

namespace KiteDuel.Game.Scenes;

/// <summary>
/// The room panel over the home screen: a tab with the list of public rooms (name, players, minutes, ping) and a
/// tab to make a named room with its match length and ping limit.
/// </summary>
public static class RoomListPanel
{
    private static readonly Color RowFill = new(36, 54, 104, 245);
    private static readonly Color CardFill = new(18, 28, 58, 225);
    private static readonly Color HeaderInk = new(190, 214, 255);
    private static readonly Vector2 RowSize = new(1320, 88);
    /// <summary>
    /// CardY drops both cards below the tabs, and is added again wherever something outside a card
    /// must line up with it. ListX shifts the list left: its right edge falls at -50 + 660 = 610 of
    /// the card's half width of 760, which leaves room for the scroll buttons.
    /// </summary>
    private const float CardY = -120, ListX = -50;
    // Column centres across a row, from its middle.
    private static readonly float[] Columns = [-260, 140, 340, 540];

    public static void Build(GameObject canvas, MatchNetworkManager manager)
    {
        var panel = Node(canvas, "CreateJoin_Panel", Center, Vector2.Zero, Vector2.Zero);
        panel.GetComponent<RectTransform>()!.Stretch(); // the whole window, however wide
        panel.AddComponent<Image>().Texture = SceneryArt.SkyGradient();
        HomeScreenScene.ScreenTitle(panel, "RoomPanel_Title", "ONLINE ROOMS", "KAMAR DARING");
        // Shared by the back button and the focus scope's Back, so both ways out also leave the
        // lobby.
        void Close() => ClosePanel(panel, manager);
        HomeScreenScene.BackButton(panel, "BT_RoomPanel_Back", Close);

        manager.BT_Join_Tab = Tab(panel, "BT_Join_Room", -270, "JOIN A ROOM", "GABUNG KAMAR", manager.BT_Join_Room);
        manager.BT_Create_Tab = Tab(panel, "BT_Create_Room", 270, "CREATE A ROOM", "BUAT KAMAR", manager.BT_Create_Room);
        manager.Join_Panel = JoinTab(panel, manager);
        // Made before the create tab because its dropdowns need the overlay as the parent for
        // their lists.
        var overlay = Node(panel, "RoomPanel_Overlay", Center, Vector2.Zero, Vector2.Zero);
        overlay.GetComponent<RectTransform>()!.Stretch();
        manager.Create_Panel = CreateTab(panel, overlay, manager);
        // The dropdowns' lists lie over everything else of the panel.
        overlay.Transform.SetParent(null, false);
        // Attaching it again puts the overlay after Create_Panel among the children, so the opened
        // lists are drawn over that card.
        overlay.Transform.SetParent(panel.Transform, false);

        var scope = panel.AddComponent<FocusScope>();
        scope.Back = Close;
        scope.DefaultFocus = manager.BT_Join_Tab;
        manager.CreateJoin_Panel = panel;
        // Hidden once all is wired. As built, the join card is active and the create card is not,
        // so showing the panel shows the room list.
        panel.SetActive(false);
    }

    /// <summary>
    /// Hides the panel in every case, but leaves the lobby only when in one and not in a room, so
    /// closing never takes a player out of a joined room. With no service the pattern fails and
    /// nothing more happens.
    /// </summary>
    private static void ClosePanel(GameObject panel, MatchNetworkManager manager)
    {
        panel.SetActive(false);
        if (manager.Service is { InLobby: true, InRoom: false } s) s.LeaveLobby();
    }

    private static Button Tab(GameObject panel, string name, float x, string en, string id, Action onClick)
    {
        var tab = CreateButton(panel, name, TopCenter, new(x, -180), new(500, 100), Saffron, en, null, onClick, 46);
        OfflineRoomScoreboard.Words(tab, en, id);
        return tab;
    }

    private static GameObject JoinTab(GameObject panel, MatchNetworkManager manager)
    {
        var card = Panel(panel, "Join_Panel", Center, new(0, CardY), new(1520, 700), CardFill).GameObject;
        Header(card, 0, "ROOM", "KAMAR");
        Header(card, 1, "PLAYERS", "PEMAIN");
        Header(card, 2, "TIME", "WAKTU");
        Header(card, 3, "PING", "PING");

        // 500 units high: five rows of 88 fit with 12 to spare for each. The mask cuts off
        // whatever lies outside.
        var window = Node(card, "RoomList_Window", TopCenter, new(ListX, -100), new(RowSize.X, 5 * 100), new Vector2(0.5f, 1));
        window.AddComponent<RectMask>();
        // Zero height with its pivot at the top, so rows hang down from the window's upper edge.
        var content = Node(window, "RoomList_Content", TopCenter, Vector2.Zero, new(RowSize.X, 0), new Vector2(0.5f, 1));
        // Each call builds a new row under this list's content; the manager needs to know only the
        // room's name.
        manager.RoomRow_Template = roomName => Row(content, roomName);

        var view = card.AddComponent<RoomListView>();
        view.Manager = manager;
        view.Window = window.GetComponent<RectTransform>();
        // Neither scroll button gets a click action here; they are handed to the view.
        view.Up = CreateButton(card, "BT_RoomList_Up", TopRight, new(-40, -150), new(90, 90), HomeScreenScene.Navy, null, "up");
        view.Down = CreateButton(card, "BT_RoomList_Down", BottomRight, new(-40, 60), new(90, 90), HomeScreenScene.Navy, null, "down");
        // Below the list: what it waits for while connecting, else how it works.
        view.Status = Label(card, "RoomList_Status_TXT", "", 34, BottomCenter, new(ListX, 24), new(1300, 50), TextAnchor.MiddleCenter, HeaderInk);
        view.Hint = ("Pick a room to join it. A full room starts a match against the computer.",
            "Pilih kamar untuk bergabung. Kamar yang penuh memulai pertandingan melawan komputer.");
        return card;
    }

    private static void Header(GameObject card, int column, string en, string id)
    {
        var align = column == 0 ? TextAnchor.MiddleLeft : TextAnchor.MiddleCenter;
        // Headers sit on the card, so they add ListX; cells sit in rows that the window has
        // already shifted. PLAYERS lands at -50 + 140 = 90. Widths and alignment match those of
        // the cells below.
        var label = Label(card, "RoomList_Header_" + (column + 1), en, 34, TopCenter, new(ListX + Columns[column], -30), new(column == 0 ? 560 : 200, 50), align, HeaderInk);
        Lauguage_script.Attach(label, en, id);
    }

    /// <summary>One room's row: a button across the list with the room's four values.</summary>
    public static RoomListEntryPrefab Row(GameObject content, string roomName)
    {
        // The room's name goes into the object's name only: the cells start empty and the button
        // has no action yet. Every row starts at the content's top, so rows overlap until they are
        // placed.
        var button = CreateButton(content, "Room_Row_" + roomName, TopCenter, Vector2.Zero, RowSize, RowFill);
        // With the pivot on the top edge, a row's offset is the distance from the content's top to
        // the row's own top.
        button.Rect.Pivot = new(0.5f, 1);
        var row = button.GameObject.AddComponent<RoomListEntryPrefab>();
        row.joinRoomButton = button;
        Picture(button.GameObject, button.Name + "_Icon", HomeScreenArt.Icon("globe"), MiddleLeft, new(56, 0), new(56, 56));
        row.roomNameText = Cell(button, "_Name", 0, TextAnchor.MiddleLeft, Color.White, 560);
        row.PlayersNumber = Cell(button, "_Players", 1, TextAnchor.MiddleCenter, Cream, 200);
        row.TimeText = Cell(button, "_Time", 2, TextAnchor.MiddleCenter, Gold, 200);
        row.maxPing = Cell(button, "_Ping", 3, TextAnchor.MiddleCenter, new Color(120, 230, 140), 200);
        return row;
    }

    private static Text Cell(Button row, string suffix, int column, TextAnchor align, Color ink, float width) =>
        Label(row.GameObject, row.Name + suffix, "", 42, Center, new(Columns[column], 0), new(width, 64), align, ink);

    private static GameObject CreateTab(GameObject panel, GameObject overlay, MatchNetworkManager manager)
    {
        var card = Panel(panel, "Create_Panel", Center, new(0, CardY), new(1200, 700), CardFill).GameObject;
        Caption(card, "CreateRoom_Name_Caption", 240, "ROOM NAME", "NAMA KAMAR");
        // Submitting the name runs the same handler as the CREATE ROOM button.
        var field = HomeScreenScene.NameField(card, "RoomName_Input", -70, manager.OnCreateRoomButtonClicked, 640);
        field.CharacterLimit = MatchNetworkManager.RoomNameLength;
        // Replaces the position NameField gave it, to put the field in the column at x = 160 with
        // the other controls.
        field.GetComponent<RectTransform>()!.AnchoredPosition = new(160, -55);
        if (field.Placeholder != null) Lauguage_script.Attach(field.Placeholder, "Type a room name…", "Ketik nama kamar…");
        manager.RoomName_Input = field;

        // The match is built for two: the player count is shown, not chosen.
        Caption(card, "CreateRoom_Players_Caption", 110, "PLAYERS", "PEMAIN");
        var players = Panel(card, "playerSelect", Center, new(160, 110), new(640, 100), new Color(8, 14, 34, 160));
        var count = Label(players.GameObject, "playerSelect_Label", "", 46, MiddleLeft, new(30, 0), new(560, 70), TextAnchor.MiddleLeft, Cream);
        // Pivot on the left edge, so the 30 is the gap before the text rather than the place of
        // its middle.
        count.Rect.Pivot = new(0, 0.5f);
        // Needs at least one entry in the list; an empty one would throw here.
        string two = manager.selectPlayerList[0].ToString(CultureInfo.InvariantCulture);
        Lauguage_script.Attach(count, two + " PLAYERS", two + " PEMAIN");

        Caption(card, "CreateRoom_Time_Caption", -20, "MATCH LENGTH", "LAMA PERTANDINGAN");
        var minutes = manager.selectTimeList.Select(m => Words(m, " MINUTES", " MENIT")).ToArray();
        // Two positions: the first places the control on the card, the second its list on the
        // overlay. The overlay is centred on the panel and the card lies 120 lower, so -20 on the
        // card becomes -140 there. Move both together.
        var time = OptionDropdown.Build(card, overlay, "TimeDrop", new(160, -20), new(160, CardY - 20), new(640, 100), minutes);
        time.ValueChanged += manager.SetTimeChoice;

        Caption(card, "CreateRoom_Ping_Caption", -150, "PING LIMIT", "BATAS PING");
        var pings = manager.selectPingList.Select(p => Words(p, " Ms", " Ms")).ToArray();
        var ping = OptionDropdown.Build(card, overlay, "pingDrop", new(160, -150), new(160, CardY - 150), new(640, 100), pings);
        ping.ValueChanged += manager.SetPingChoice;

        var create = CreateButton(card, "BT_CreateRoom_Confirm", BottomCenter, new(0, 30), new(560, 120), Leaf, "CREATE ROOM", null, manager.OnCreateRoomButtonClicked, 48);
        OfflineRoomScoreboard.Words(create, "CREATE ROOM", "BUAT KAMAR");
        card.SetActive(false);
        return card;
    }

    /// <summary>
    /// The suffixes bring their own leading space: 5 with " MINUTES" and " MENIT" gives "5 MINUTES"
    /// and "5 MENIT".
    /// </summary>
    private static (string, string) Words(int n, string en, string id)
    {
        string number = n.ToString(CultureInfo.InvariantCulture);
        return (number + en, number + id);
    }

    private static void Caption(GameObject card, string name, float y, string en, string id)
    {
        // Spans x from -560 to -180, right-aligned, which leaves 20 units before the 640-wide
        // controls that start at -160.
        var label = Label(card, name, en, 38, Center, new(-370, y), new(380, 80), TextAnchor.MiddleRight, HeaderInk);
        Lauguage_script.Attach(label, en, id);
    }
}
