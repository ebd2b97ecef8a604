/*
 * Builds the end-of-match card of a room and the card shown while a play-again request is pending,
 * both on one canvas. Build lays out two mirrored halves with Highlight and Column, then stores
 * the parts in the Playarea controller and the Offline_Room_Manager, which must both exist by
 * then. Results are not filled in here: texts start blank or at zero, and glows and winner badges
 * start hidden. The waiting card is the exception, as it composes its own text from the saved
 * opponent name and the room's countdown.
 */
using System.Numerics;
using KiteDuel.Engine.Core;
using KiteDuel.Engine.Rendering;
using KiteDuel.Engine.UI;
using KiteDuel.Game.Art;
using KiteDuel.Game.Foundation;
using KiteDuel.Game.Match;
using static KiteDuel.Game.Scenes.Ui;

namespace KiteDuel.Game.Scenes;

/// <summary>
/// The room's end scoreboard: the player's column on the left, the opponent's on the right, each with avatar, flag,
/// name, medal, result, kites cut and coins, a glow behind the winner, and the play-again, play-with-others and home
/// buttons; plus the card that waits for the opponent's answer to a play-again request.
/// </summary>
public static class OfflineRoomScoreboard
{
    /// <summary>
    /// Alpha 90 of 255, about a third opaque, so the card shows through the glow.
    /// </summary>
    private static readonly Color Glow = new(255, 204, 0, 90);

    public static void Build(Scene scene, Playarea controller, Offline_Room_Manager room)
    {
        var canvas = CreateCanvas(scene, "Room_Panels", 21);
        // Back goes home, as the card's HOME does.
        var root = PlayAreaPanels.Dialog(canvas, "Room_Scoreboard_Can", new(1500, 900), out var card, controller.BT_Home);
        var title = PlayAreaPanels.Title(card, "Room_Scoreboard_Title", "MATCH OVER");
        Lauguage_script.Attach(title, "MATCH OVER", "PERTANDINGAN SELESAI");

        // The glows are made before the columns and share their x, so each lies behind its column.
        // At 560 wide and centred on -360 and 360, their inner edges fall at -80 and 80, which
        // leaves 160 for the 150 wide TIE! label.
        controller.ScorePart1 = Highlight(card, "ScorePart1", -360);
        controller.ScorePart2 = Highlight(card, "ScorePart2", 360);
        room.GameOverPanel1 = Column(card, "Player1", -360);
        room.GameOverPanel2 = Column(card, "Player2", 360);
        var versus = Label(card, "Room_Versus_TXT", "VS", 90, Center, new(0, 60), new(200, 120), TextAnchor.MiddleCenter, Saffron);
        versus.Outline = new Color(70, 24, 0, 235);
        var tie = Label(card, "Tie_Img", "TIE!", 70, Center, new(0, -90), new(150, 100), TextAnchor.MiddleCenter, Gold); // as wide as the gap between the two glows
        Lauguage_script.Attach(tie, "TIE!", "SERI!");
        room.Tie_Img = tie.GameObject;

        room.WaitingForRequest = WaitingCard(canvas, room, scene.World);
        // The three buttons span -640 to -240, -220 to 220 and 240 to 640, with gaps of 20;
        // widening one means moving its neighbours.
        var again = CreateButton(card, "BT_PlayAgain", BottomCenter, new(-440, 40), new(400, 110), Leaf, "PLAY AGAIN", null, () =>
        {
            // The card is looked up at click time and may be null, in which case the request still
            // goes ahead without it.
            room.WaitingForRequest?.SetActive(true);
            room.WaitForConfirmation();
        }, 40);
        Words(again, "PLAY AGAIN", "MAIN LAGI");
        var others = CreateButton(card, "BT_PlayWithOthers", BottomCenter, new(0, 40), new(440, 110), Sky, "PLAY WITH OTHERS", null, room.PlayWithOthers, 36);
        Words(others, "PLAY WITH OTHERS", "MAIN DENGAN LAINNYA");
        var home = CreateButton(card, "BT_Room_Home", BottomCenter, new(440, 40), new(400, 110), Rose, "HOME", null, controller.BT_Home, 40);
        Words(home, "HOME", "BERANDA");
        controller.PlayAgain_Button = again.GameObject;
        controller.PlayWithOther_Button = others.GameObject;
        controller.Home_Button = home.GameObject;
        // Points the controller's end-panel field at this scoreboard, so code that opens the panel
        // through that field gets the room's card.
        controller.LVL_Failed_Can_QuickMode = root;
    }

    /// <summary>Gives a button's caption its two texts.</summary>
    internal static void Words(Button button, string en, string id)
    {
        // Looks at direct children only and stops at the first one with a Text, so a second text
        // would keep its wording. A button without a caption is left as it is, with no error.
        foreach (var child in button.Transform.Children)
            if (child.GameObject.GetComponent<Text>() is { } caption) { Lauguage_script.Attach(caption, en, id); return; }
    }

    /// <summary>
    /// The height of 580 reaches 290 above the centre of a card whose top is at 450, leaving 160
    /// for the title. Starts hidden and takes no pointer input.
    /// </summary>
    internal static GameObject Highlight(GameObject card, string name, float x)
    {
        // Below the card's title: the winner's glow never covers MATCH OVER.
        var glow = Panel(card, name, Center, new(x, 0), new(560, 580), Glow);
        glow.RaycastTarget = false;
        glow.GameObject.SetActive(false);
        return glow.GameObject;
    }

    /// <summary>
    /// Makes one player's half, centred on x, and returns the references needed to fill it. Offsets
    /// run down from the column's top: avatar frame 10 to 240, name 250 to 320, status 322 to 392,
    /// the two stats from 410 and 480, badge 550 to 614, just inside the height of 620. A taller
    /// row therefore means shifting those below it. The name prefix keeps the objects of the two
    /// columns distinct.
    /// </summary>
    internal static GameOverPanel Column(GameObject card, string name, float x)
    {
        var col = Node(card, name + "_Column", Center, new(x, 20), new(520, 620));
        var c = new GameOverPanel();
        var frame = Panel(col, name + "_AvatarFrame", TopCenter, new(0, -10), new(230, 230), new Color(255, 255, 255, 230));
        frame.RaycastTarget = false;
        c.Selected_Avtar_IMG = Picture(frame.GameObject, name + "_Avatar", null, Center, Vector2.Zero, new(210, 210));
        c.flag = Picture(col, name + "_Flag", null, TopCenter, new(-150, -180), new(96, 64));
        // The shine is attached but switched off, here and on the medal, so neither plays until
        // something enables it.
        c.flag.GameObject.AddComponent<ShineEffect>().Enabled = false;
        c.medal = Picture(col, name + "_Medal", null, TopCenter, new(160, -150), new(100, 125));
        c.medal.GameObject.AddComponent<ShineEffect>().Enabled = false;
        c.playerName = Social.PlayerNames.Fitted(Label(col, name + "_Name", "", 50, TopCenter, new(0, -250), new(500, 70)));
        c.playerName.RichTextEnabled = false; // a name is shown as typed
        c.status = Label(col, name + "_Status", "", 56, TopCenter, new(0, -322), new(500, 70), TextAnchor.MiddleCenter, Gold);
        Stat(col, name + "_Kites", "KITES CUT", "LAYANG DIPOTONG", -410, out c.cutKite);
        Stat(col, name + "_Coins", "COINS", "KOIN", -480, out c.coinEarned);
        var badge = Panel(col, name + "_Winner_Img", TopCenter, new(0, -550), new(300, 64), Saffron);
        var badgeText = Label(badge.GameObject, name + "_Winner_TXT", "WINNER", 40, Center, Vector2.Zero, new(280, 56), TextAnchor.MiddleCenter, Ink);
        badgeText.Outline = null;
        Lauguage_script.Attach(badgeText, "WINNER", "PEMENANG");
        c.Winner_Img = badge.GameObject;
        badge.GameObject.SetActive(false);
        return c;
    }

    /// <summary>
    /// Lays out one caption and number at height y. The caption spans -250 to 70 and the value 90
    /// to 250, so both fit the 520 wide column without touching. Only the caption gets two
    /// languages; the value label goes out to the caller, to be overwritten with the real count.
    /// </summary>
    private static void Stat(GameObject col, string name, string en, string id, float y, out Text? value)
    {
        var caption = Label(col, name + "_Caption", en, 36, TopCenter, new(-90, y), new(320, 56), TextAnchor.MiddleLeft, new Color(190, 214, 255));
        Lauguage_script.Attach(caption, en, id);
        value = Label(col, name + "_Value", "0", 48, TopCenter, new(170, y), new(160, 60), TextAnchor.MiddleRight, Gold);
    }

    /// <summary>
    /// Unlike the scoreboard, this dialog is given no back action.
    /// </summary>
    private static GameObject WaitingCard(GameObject canvas, Offline_Room_Manager room, World world)
    {
        var root = PlayAreaPanels.Dialog(canvas, "WaitingForRequest", new(900, 360), out var card);
        var text = Label(card, "WaitingForRequest_TXT", "", 44, Center, new(0, 20), new(840, 220));
        // The text comes from a delegate that reads the language, name and countdown anew at each
        // call, so nothing has to push updates to the label. Rounding up makes 4.2 show as 5 and
        // keeps at least 1 on screen while any time is left. The label needs rich text on for the
        // colour tag around the name.
        root.AddComponent<LiveText>().Bind(text, w =>
            Lauguage_script.Pick(w, "WAITING FOR ", "MENUNGGU JAWABAN ") + "<color=#FFCC00>" + w.Store.Get(SavedKeys.OFFLINE_AI_NAME) + "</color>"
            + Lauguage_script.Pick(w, "\nTO ANSWER…  ", "\n…  ") + MathF.Ceiling(room.waitForConfirmation).ToString(System.Globalization.CultureInfo.InvariantCulture));
        return root;
    }
}
