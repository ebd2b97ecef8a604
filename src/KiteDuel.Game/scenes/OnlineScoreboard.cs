/*
 * Builds the online match's panels in code and wires them to the objects that run them. Build
 * fills fields on the Playarea controller, the end scoreboard and the spawner, and adds the helper
 * components to the board's own GameObject. It hands the play-again part to Rematch, which draws
 * its dialogs with Name and Sentence. Dialogs come from PlayAreaPanels.Dialog and start hidden;
 * nothing here opens one, so that is left to the components holding the references. Two canvases
 * are used, one above the play area's panels and one below them.
 */
using System.Numerics;
using KiteDuel.Engine.Core;
using KiteDuel.Engine.Rendering;
using KiteDuel.Engine.UI;
using KiteDuel.Game.Art;
using KiteDuel.Game.Flight;
using KiteDuel.Game.Foundation;
using KiteDuel.Game.Match;
using KiteDuel.Game.Online;
using static KiteDuel.Game.Scenes.Ui;

namespace KiteDuel.Game.Scenes;

/// <summary>The online match's panels: the end scoreboard (the two columns of a room match and the way home), the departure notice and the no-internet panel.</summary>
public static class OnlineScoreboard
{
    /// <summary>
    /// Expects a controller, board and spawner that already exist, since it writes the finished
    /// panels into their fields and passes board methods as button actions.
    /// </summary>
    public static void Build(Scene scene, Playarea controller, OnlineEndScoreboard board, Player_Spawner spawner)
    {
        // Order 21 puts these dialogs over the play area's own panels, which PlayAreaPanels builds
        // on a canvas of order 20.
        var canvas = CreateCanvas(scene, "Online_Panels", 21);
        // Back goes home, as the board's HOME does (the offline end card's rule).
        var root = PlayAreaPanels.Dialog(canvas, "Online_Scoreboard_Can", new(1500, 980), out var card, board.BT_Home);
        var title = PlayAreaPanels.Title(card, "Online_Scoreboard_Title", "MATCH OVER");
        Lauguage_script.Attach(title, "MATCH OVER", "PERTANDINGAN SELESAI");
        // The two glows are made before the columns at the same x of -360 and 360, so that each
        // column is drawn over its glow.
        controller.ScorePart1 = OfflineRoomScoreboard.Highlight(card, "ScorePart1", -360);
        controller.ScorePart2 = OfflineRoomScoreboard.Highlight(card, "ScorePart2", 360);
        board.GameOverPanel1 = OfflineRoomScoreboard.Column(card, "Player1", -360);
        board.GameOverPanel2 = OfflineRoomScoreboard.Column(card, "Player2", 360);
        // VS is centred at 60 and 120 tall, so it spans 0 to 120; the tie label below spans -140
        // to -40, which lets both show at once.
        var versus = Label(card, "Online_Versus_TXT", "VS", 90, Center, new(0, 60), new(200, 120), TextAnchor.MiddleCenter, Saffron);
        versus.Outline = new Color(70, 24, 0, 235);
        var tie = Label(card, "Online_Tie_Img", "TIE!", 70, Center, new(0, -90), new(150, 100), TextAnchor.MiddleCenter, Gold); // as wide as the gap between the two glows
        Lauguage_script.Attach(tie, "TIE!", "SERI!");
        // Hidden until a draw is shown. The board gets the GameObject rather than the text, as the
        // switch is on the object.
        tie.GameObject.SetActive(false);
        board.Tie_Img = tie.GameObject;
        board.Medals = MatchArt.Medals();
        // Why, in figures: both tap speeds of the last duel, as whichever client decided it saw them.
        var duel = Label(card, "Online_Duel_TXT", "", 34, BottomCenter, new(0, 158), new(1400, 48), TextAnchor.MiddleCenter, Gold);
        // The text is made anew each frame while the scoreboard is shown, so a decision that
        // arrives late still appears; with no decision the line is blank.
        root.AddComponent<LiveText>().Bind(duel, w => MatchSession.Of(w).LastDecision is { } d ? GameTexts.DuelDecided(w, d) : "");
        var home = CreateButton(card, "BT_Online_Home", BottomCenter, new(300, 40), new(400, 110), Rose, "HOME", null, board.BT_Home, 40);
        OfflineRoomScoreboard.Words(home, "HOME", "BERANDA");
        // The scope comes from the backdrop that Dialog puts on its root, hence the "!". HOME is
        // the focused button, not PLAY AGAIN.
        root.GetComponent<FocusScope>()!.DefaultFocus = home;
        // Called once the scoreboard exists: its button goes on this card, and its dialogs become
        // later siblings on the canvas, so they open over the scoreboard.
        Rematch(canvas, card, board.GameObject.AddComponent<OnlineRematch>());
        board.Scoreboard_Can = root;

        // The component sits on the board's object, not on the notice, because the notice starts
        // inactive and a component on it would not be updated.
        var departure = board.GameObject.AddComponent<OnlineDeparture>();
        var leaving = Panel(canvas, "LeavingBg", TopCenter, new(0, -300), new(860, 170), new Color(192, 57, 43, 230));
        departure.leavingTxt = Label(leaving.GameObject, "Leaving_TXT", "", 44, Center, new(0, 0), new(820, 150));
        departure.LeavingBg = leaving.GameObject;
        leaving.GameObject.SetActive(false);

        // Under the play area's dialogs (the first visit's how-to covers it), over the flight controls.
        var waitCanvas = CreateCanvas(scene, "Online_Wait_Can", 16);
        // The spawner and the pause relay both get this one panel, so hiding it through one hides
        // it for the other too.
        var wait = Panel(waitCanvas, "waitBg", TopCenter, new(0, -300), new(860, 130), new Color(20, 40, 90, 230));
        var waitText = Label(wait.GameObject, "waitBg_TXT", "", 44, Center, Vector2.Zero, new(820, 110));
        Lauguage_script.Attach(waitText, "The other player stepped away. Please wait…", "Pemain lain sedang pergi. Harap tunggu…");
        // This sentence has the same rectangle as the one above, so showing both would print one
        // over the other. The spawner holds each as its own object so they can be switched apart.
        var startText = Label(wait.GameObject, "waitBg_Start_TXT", "", 44, Center, Vector2.Zero, new(820, 110));
        Lauguage_script.Attach(startText, "Waiting for the other player… the match starts soon", "Menunggu pemain lain… pertandingan segera dimulai");
        board.GameObject.AddComponent<OnlinePauseRelay>().waitBg = wait.GameObject;
        spawner.waitBg = wait.GameObject;
        spawner.StartWait_TXT = startText.GameObject;
        spawner.Away_TXT = waitText.GameObject;

        // No back action is passed, so Escape or B does nothing on this card and HOME is the way
        // out of it by hand.
        var lost = PlayAreaPanels.Dialog(canvas, "Online_No_Internet_Can", new(1000, 460), out var lostCard);
        var lostTitle = PlayAreaPanels.Title(lostCard, "Online_No_Internet_Title", "NO INTERNET");
        Lauguage_script.Attach(lostTitle, "NO INTERNET", "TIDAK ADA INTERNET");
        var lostBody = Label(lostCard, "Online_No_Internet_Body", "", 40, Center, new(0, 20), new(900, 160));
        Lauguage_script.Attach(lostBody, "The connection to the room is lost. Waiting for it to come back…",
            "Koneksi ke kamar terputus. Menunggu koneksi kembali…");
        var lostHome = CreateButton(lostCard, "BT_Online_No_Internet_Home", BottomCenter, new(0, 40), new(400, 110), Rose, "HOME", null, board.BT_Home, 40);
        OfflineRoomScoreboard.Words(lostHome, "HOME", "BERANDA");
        lost.GetComponent<FocusScope>()!.DefaultFocus = lostHome;
        // InternetEvent and OnlineConnectionLoss share this single card. A change to when one of
        // them shows or hides it must allow for the other.
        board.GameObject.AddComponent<InternetEvent>().NO_Internet_Can_Obj = lost;
        board.GameObject.AddComponent<OnlineConnectionLoss>().NO_Internet_Can_Obj = lost;
        board.GameObject.AddComponent<OnlineExit>();
    }

    /// <summary>The play-again button, the question to the other player, the refusal and the wait for an answer.</summary>
    private static void Rematch(GameObject canvas, GameObject card, OnlineRematch rematch)
    {
        // Placed at -300 against HOME at 300, both 400 wide, which leaves 200 between them on the
        // scoreboard card.
        var again = CreateButton(card, "BT_Online_PlayAgain", BottomCenter, new(-300, 40), new(400, 110), Leaf, "PLAY AGAIN", null, rematch.WaitForConfirmation, 40);
        OfflineRoomScoreboard.Words(again, "PLAY AGAIN", "MAIN LAGI");
        rematch.againPlayBt = again;

        // Back on the question answers no; back on the refusal closes it, as its OK does.
        rematch.messagePopUp = PlayAreaPanels.Dialog(canvas, "Online_PlayAgain_Request", new(1000, 460), out var ask,
            () => rematch.getConfirmationFromPlayer(false));
        rematch.RequesterName = Name(ask, "Online_PlayAgain_Requester");
        Sentence(ask, "Online_PlayAgain_Request_TXT", "WANTS TO PLAY AGAIN ARE YOU INTERESTED ?", "INGIN BERMAIN LAGI APAKAH ANDA TERTARIK?");
        var yes = CreateButton(ask, "BT_PlayAgain_Yes", BottomCenter, new(-220, 40), new(360, 110), Leaf, "YES", null, () => rematch.getConfirmationFromPlayer(true), 40);
        OfflineRoomScoreboard.Words(yes, "YES", "YA");
        var no = CreateButton(ask, "BT_PlayAgain_No", BottomCenter, new(220, 40), new(360, 110), Rose, "NO", null, () => rematch.getConfirmationFromPlayer(false), 40);
        OfflineRoomScoreboard.Words(no, "NO", "TIDAK");
        // Enter on a freshly opened question means YES, while Escape or B means NO through the
        // back action.
        rematch.messagePopUp.GetComponent<FocusScope>()!.DefaultFocus = yes;

        // The field is still null while this call runs. The lambda reads it when pressed, by which
        // time the dialog has been assigned.
        rematch.requestDenied = PlayAreaPanels.Dialog(canvas, "Online_PlayAgain_Denied", new(1000, 420), out var denied,
            () => rematch.requestDenied!.SetActive(false));
        rematch.DeniedName = Name(denied, "Online_PlayAgain_Denied_Name");
        Sentence(denied, "Online_PlayAgain_Denied_TXT", "DOES NOT WANTS TO PLAY AGAIN", "TIDAK MAU MAIN LAGI");
        var ok = CreateButton(denied, "BT_PlayAgain_Denied_OK", BottomCenter, new(0, 40), new(360, 110), Sky, "OK", null, () => rematch.requestDenied!.SetActive(false), 40);
        OfflineRoomScoreboard.Words(ok, "OK", "OK");
        rematch.requestDenied.GetComponent<FocusScope>()!.DefaultFocus = ok;

        // This card has no button and no back action, so the player can't close it; whoever shows
        // it through WaitingForRequest must also hide it.
        rematch.WaitingForRequest = PlayAreaPanels.Dialog(canvas, "Online_PlayAgain_Waiting", new(900, 360), out var wait);
        // The sentence ends in "from", so here it stands above the name (70 over -30). On the
        // other two cards the name comes first, at 90, with the sentence at -10.
        Sentence(wait, "Online_PlayAgain_Waiting_TXT", "WAITING FOR AN ANSWER FROM", "MENUNGGU JAWABAN DARI", y: 70);
        rematch.WaitingName = Name(wait, "Online_PlayAgain_Waiting_Name", y: -30);
    }

    /// <summary>A player's name in red, shown as typed (markup in a name is not obeyed).</summary>
    private static Text Name(GameObject card, string name, float y = 90)
    {
        // Made empty; the caller keeps the returned Text in a field of OnlineRematch so the name
        // can be filled in later.
        var t = Label(card, name, "", 52, Center, new(0, y), new(900, 80), TextAnchor.MiddleCenter, new Color(255, 0, 0));
        t.RichTextEnabled = false;
        return t;
    }

    /// <summary>
    /// A line in both languages: "id" is the Indonesian wording, not an identifier. The label
    /// starts in English and Attach gives it both texts.
    /// </summary>
    private static void Sentence(GameObject card, string name, string en, string id, float y = -10)
    {
        var t = Label(card, name, en, 40, Center, new(0, y), new(920, 110));
        Lauguage_script.Attach(t, en, id);
    }
}
