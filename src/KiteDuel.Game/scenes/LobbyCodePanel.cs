/*
 * Builds the private-room controls in one pass: a dialog on the canvas for making or joining a
 * room, and two small panels inside the lobby, one for the room code and one marking the room as
 * private. It keeps no state of its own: widgets needed later are handed to the
 * MatchNetworkManager through its fields, and the create, join and share buttons call back into
 * that manager. LobbyPanel.Build calls it once the manager and the lobby panel exist, then hides
 * the lobby, so the inner panels need their parent active as well as themselves to be seen.
 */
using System.Numerics;
using KiteDuel.Engine.Core;
using KiteDuel.Engine.Rendering;
using KiteDuel.Engine.UI;
using KiteDuel.Game.Foundation;
using KiteDuel.Game.Online;
using static KiteDuel.Game.Scenes.Ui;

namespace KiteDuel.Game.Scenes;

/// <summary>The private room's panels: make a room or type a friend's code, and the code shown in the lobby to share.</summary>
public static class LobbyCodePanel
{
    public static void Build(GameObject canvas, GameObject lobby, MatchNetworkManager manager)
    {
        // Declared ahead of the Dialog call because the back action passed to it captures this
        // variable. The action reads root when it runs, not when it is made, so it must not be
        // invoked before the assignment is done.
        GameObject? root = null;
        root = PlayAreaPanels.Dialog(canvas, "Create_Join_WithCode_Can", new(1000, 760), out var card, () => root!.SetActive(false)); // back closes it, as X does
        var title = PlayAreaPanels.Title(card, "PrivateRoom_Title", "PRIVATE ROOM");
        Lauguage_script.Attach(title, "PRIVATE ROOM", "KAMAR PRIBADI");
        CreateButton(card, "BT_PrivateRoom_Close", TopRight, new(-20, -20), new(100, 100), Rose, "X", null, () => root.SetActive(false), 50);

        var create = CreateButton(card, "BT_Create_PrivateRoom", TopCenter, new(0, -170), new(620, 120), Leaf, "CREATE A ROOM", null, manager.Room_Create_Code_2, 44);
        OfflineRoomScoreboard.Words(create, "CREATE A ROOM", "BUAT KAMAR");
        var or = Label(card, "PrivateRoom_Or_TXT", "OR JOIN A FRIEND'S ROOM", 36, TopCenter, new(0, -320), new(900, 60), TextAnchor.MiddleCenter, Cream);
        Lauguage_script.Attach(or, "OR JOIN A FRIEND'S ROOM", "ATAU GABUNG KAMAR TEMAN");

        // The field is given the same handler as the JOIN button below, so a change to how joining
        // works belongs in the manager's method, not here.
        var field = HomeScreenScene.NameField(card, "RoomCode_NameInput", -400, manager.BT_JoinRoom_WithCode, 420);
        field.CharacterLimit = 4;
        // Takes only 0 to 9; char.IsDigit would also let through digits of other scripts. The
        // limit of four is an upper bound, so it does not by itself ensure a full code.
        field.Accepts = char.IsAsciiDigit;
        if (field.Placeholder != null) Lauguage_script.Attach(field.Placeholder, "4-digit code", "kode 4 angka");
        manager.RoomCode_NameInput = field;
        manager.Button_JoinRoom_Obj = CreateButton(card, "Button_JoinRoom_Obj", TopCenter, new(0, -560), new(420, 120), Sky, "JOIN", null, manager.BT_JoinRoom_WithCode, 44);
        OfflineRoomScoreboard.Words(manager.Button_JoinRoom_Obj, "JOIN", "GABUNG");
        manager.Create_Join_WithCode_Can = root;

        // In the lobby: the code to pass on, beside a share button; and a badge that says the room is private.
        var code = Panel(lobby, "RoomCode_Obj", BottomRight, new(-30, 20), new(420, 200), new Color(24, 36, 72, 235));
        var caption = Label(code.GameObject, "RoomCode_Caption", "ROOM CODE", 32, TopCenter, new(0, -10), new(380, 44), TextAnchor.MiddleCenter, Cream);
        Lauguage_script.Attach(caption, "ROOM CODE", "KODE KAMAR");
        manager.RoomCode_TXT = Label(code.GameObject, "RoomCode_TXT", "", 72, TopCenter, new(0, -50), new(380, 84), TextAnchor.MiddleCenter, Gold);
        // With markup off, the code is shown character for character.
        manager.RoomCode_TXT.RichTextEnabled = false;
        var share = CreateButton(code.GameObject, "BT_Share_RoomCode", BottomCenter, new(0, 10), new(240, 60), Saffron, "SHARE", null, manager.shareApp_With_RoomCode, 30);
        OfflineRoomScoreboard.Words(share, "SHARE", "BAGIKAN");
        // Starts hidden with an empty code; the manager gets the object and its text separately,
        // so showing the panel and filling it are two steps.
        code.GameObject.SetActive(false);
        manager.RoomCode_Obj = code.GameObject;

        var badge = Panel(lobby, "Private_Room_BG", TopCenter, new(0, -150), new(280, 60), new Color(142, 68, 173, 235));
        var badgeText = Label(badge.GameObject, "Private_Room_TXT", "PRIVATE ROOM", 34, Center, Vector2.Zero, new(260, 52));
        Lauguage_script.Attach(badgeText, "PRIVATE ROOM", "KAMAR PRIBADI");
        badge.GameObject.SetActive(false);
        manager.Private_Room_BG = badge.GameObject;
    }
}
