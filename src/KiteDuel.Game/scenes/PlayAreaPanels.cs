/*
 * Builds the play area's controller and the panels it shows, all in code. Build creates the
 * Playarea component, then calls one helper per panel; each helper lays out its card, passes
 * controller methods as button actions and returns the object that Build stores in a controller
 * field. The panels share the Dialog, Focused, Title and row helpers, and dialogs start hidden.
 * Order matters in places: the level read-outs set the life icons that the objective dialog
 * reuses, and later siblings lie over earlier ones. Two small behaviours at the end keep texts and
 * the screenshot's frame up to date each frame.
 */
using System.Numerics;
using KiteDuel.Engine.Core;
using KiteDuel.Engine.Input;
using KiteDuel.Engine.Rendering;
using KiteDuel.Engine.UI;
using KiteDuel.Game.Art;
using KiteDuel.Game.Flight;
using KiteDuel.Game.Foundation;
using KiteDuel.Game.Match;
using KiteDuel.Game.Services;
using static KiteDuel.Game.Scenes.Ui;

namespace KiteDuel.Game.Scenes;

/// <summary>
/// The play area's controller and its panels: the level objective, pause, level complete, the end panel,
/// rate-us, the new-kite reward, the respawn countdown, the first-visit tutorial, the level read-outs on the
/// interface and the end-of-match camera. Every panel is a finished card on a dimmed backdrop.
/// </summary>
public static class PlayAreaPanels
{
    private static readonly Color Card = DialogCard;
    /// <summary>
    /// Pale blue for captions and plain sentences, so that the gold figures and titles stand out
    /// beside them.
    /// </summary>
    private static readonly Color Caption = new(190, 214, 255);

    /// <summary>
    /// The interface (info), the controls and the set-ups must be built before this call, as they
    /// are only stored or added to here. The returned controller is complete apart from what other
    /// builders, such as the online scoreboard, add to it.
    /// </summary>
    public static Playarea Build(Scene scene, PlayerRig rig, GameObject info, GameObject controls, GameObject[] setUps)
    {
        var store = scene.World.Store;
        var controller = scene.Create("Playarea").AddComponent<Playarea>();
        controller.Playarea_Can = info;
        controller.Joystic_Can = controls;
        // Looked up by name among the objects made so far, so the layout editor must be built
        // before this call; otherwise the field is null.
        controller.Control_POS_Change_Can = scene.Objects.FirstOrDefault(o => o.Name == LayoutEditorCanvas.RootName);
        controller.QuickMode_LVL_Obj = setUps;
        // Order 20 lies over the online waiting notice (16) and under the online dialogs (21).
        var panels = CreateCanvas(scene, "Panels", 20);

        // Must run before ObjectiveDialog, which draws its three kites with the KiteLife_ON
        // texture set in here.
        BuildLevelReadouts(controller, info);
        KeyGlyph.Attach(CreateButton(info, "BT_Pause", TopRight, new(-388, -28), new(112, 96), new Color(52, 73, 120), null, "pause", controller.BT_Pause),
            RigControls.Pause, inside: true);

        controller.Info_Can = ObjectiveDialog(panels, controller, store);
        controller.Pause_Can = PauseMenu(panels, controller);
        controller.LVL_Complete_Can = LevelComplete(panels, controller);
        controller.LVL_Failed_Can_QuickMode = EndPanel(panels, controller, store);
        controller.RateUS_Can = RateUs(panels, controller);
        // The reward's kite is chosen from the store during this call, so the level number must
        // already be the one about to be played.
        controller.Reward_Collect_Can = Reward(panels, controller, store);
        controller.Respawning_Wait_Dialog = Respawning(panels, controller);
        controller.Tutorial_Obj = Tutorial(panels, controller);
        controller.Gameover_Camera_Obj = EndCamera(scene, rig);
        // Made last on the canvas so that the thumbnail lies over the dialogs built before it.
        controller.sceenShotImage = ScreenshotThumbnail(panels);
        return controller;
    }

    /// <summary>
    /// A card on a dim that covers the whole window. Keyboard and gamepad players work it through its focus
    /// scope: <paramref name="back"/> is what Escape or B does on it (nothing when null).
    /// </summary>
    internal static GameObject Dialog(GameObject canvas, string name, Vector2 size, out GameObject card, Action? back = null)
    {
        // A node of no size at the centre. The backdrop covers the window and the card is centred
        // on it, so neither depends on the root's size.
        var root = Node(canvas, name, Center, Vector2.Zero, Vector2.Zero);
        var scope = ModalBackdrop(root, DialogDim);
        card = Panel(root, name + "_Card", Center, Vector2.Zero, size, Card).GameObject;
        // Set once here, so an action that needs something built later must read it when it runs,
        // as the leave card does with its root.
        scope.Back = back;
        // Hidden before the caller adds its contents. Components put on the root, such as
        // LiveText, therefore start work when the dialog is first shown.
        root.SetActive(false);
        return root;
    }

    /// <summary>The button a keyboard player finds focused when the card opens.</summary>
    private static Button Focused(GameObject root, Button b)
    {
        // Works for roots made by Dialog, whose backdrop supplies the scope. A second call on the
        // same root replaces the first button.
        root.GetComponent<FocusScope>()!.DefaultFocus = b;
        // Handing the button back lets a caller wrap the CreateButton call and still use or store
        // the result.
        return b;
    }

    /// <summary>
    /// The width follows the card, less 30 on each side: a card 980 wide gets a title 920 wide.
    /// Returns the text so that a translation can be attached.
    /// </summary>
    internal static Text Title(GameObject card, string name, string text, float y = -40) =>
        Label(card, name, text, 76, TopCenter, new(0, y), new(card.GetComponent<RectTransform>()!.SizeDelta.X - 60, 100), TextAnchor.MiddleCenter, Gold);

    /// <summary>
    /// The read-outs go on the interface, not on the panel canvas. The controller gets references
    /// to the life icons, the timer and the two panels, while the level number is found by its
    /// label's name.
    /// </summary>
    private static void BuildLevelReadouts(Playarea c, GameObject info)
    {
        var level = Panel(info, "Level_NO_For_LVL", TopCenter, new(-340, -28), new(320, 132));
        // Labels named as status labels ("LVL_NO_TXT", "KiteCut_TXT", ...) are kept current by TEXT_Update_LBL.
        Label(level.GameObject, "LVL_NO_TXT", "", 40, TopCenter, new(0, -10), new(300, 52));
        var lives = Node(level.GameObject, "KiteLife_Obj_For_LVL", BottomCenter, new(0, 10), new(300, 66));
        c.KiteLife_Obj_For_LVL = lives;
        // One texture for a life still held and a faded one for a life spent; the three icons
        // start with the full one.
        c.KiteLife_ON = UiArt.Icon("kite");
        c.KiteLife_Off = Faded(UiArt.Icon("kite"));
        var icons = new List<Image>();
        for (int i = 0; i < 3; i++)
            icons.Add(Picture(lives, $"KiteLife_{i}", c.KiteLife_ON, MiddleLeft, new(28 + i * 44, 0), new(44, 44), Gold));
        // With the pivot in the middle, x is each icon's centre. The centres are 28, 72 and 116
        // and the icons 44 wide, so the row runs from 6 to 138 without gaps or overlaps.
        foreach (var icon in icons) icon.Rect.Pivot = new(0.5f, 0.5f);
        c.KiteLife = icons.ToArray();
        // The wording for one life is just the starting text; the label is stored so that it can
        // be changed during the match.
        c.Kite_Life_TXT = Label(lives, "Kite_Life_TXT", GameTexts.Lives(c.World, 1), 28, MiddleRight, new(-6, 0), new(150, 62), TextAnchor.MiddleRight, Caption);
        c.Level_NO_For_LVL = level.GameObject;

        var timer = Panel(info, "Timer_Obj_For_LVL", TopCenter, new(300, -28), new(230, 132));
        Label(timer.GameObject, "TimerCaption", "TIME", 28, TopCenter, new(0, -8), new(210, 34), TextAnchor.UpperCenter, Caption).Indonesian("WAKTU");
        c.Timer_TXT = Label(timer.GameObject, "Timer_TXT", "00:00", 62, BottomCenter, new(0, 10), new(210, 84));
        c.Timer_Obj_For_LVL = timer.GameObject;
    }

    /// <summary>A dimmed copy of an icon, for a life already spent.</summary>
    private static Texture Faded(Texture t) => ArtCache.Get(t.Name + ".faded", () =>
    {
        // A new texture, because writing into the given one would also dim the full icon that the
        // life row uses.
        var f = new Texture(t.Name + " faded", t.Width, t.Height);
        for (int i = 0; i < t.Rgba.Length; i += 4)
        {
            // The average of red, green and blue, summed as int so that it can't overflow a byte.
            // An opaque white pixel gives 255, then 255 * 0.45 = 114 for each colour and 255 *
            // 0.55 = 140 for alpha, both cut down to whole numbers.
            byte grey = (byte)((t.Rgba[i] + t.Rgba[i + 1] + t.Rgba[i + 2]) / 3);
            f.Rgba[i] = f.Rgba[i + 1] = f.Rgba[i + 2] = (byte)(grey * 0.45f);
            f.Rgba[i + 3] = (byte)(t.Rgba[i + 3] * 0.55f);
        }
        return f;
    });

    /// <summary>
    /// Shown before play starts. It needs c.KiteLife_ON, so BuildLevelReadouts has to come first.
    /// </summary>
    private static GameObject ObjectiveDialog(GameObject canvas, Playarea c, KiteDuel.Engine.Storage.KeyValueStore store)
    {
        var root = Dialog(canvas, "Info_Can", new(980, 660), out var card, c.BT_Home_LevelSelect_Screen); // back: to the levels, before the match begins
        // Left empty, and nothing in this class writes it or keeps a reference, so the label's
        // name is what ties it to its text.
        Title(card, "Challenge_NO_TXT", "");
        Goal(card, -160, "Objective_Target", "GOAL", "TARGET", "Kite_Target_Info");
        Goal(card, -270, "Objective_Time", "TIME", "WAKTU", "Time_Target_Info");
        var lives = Node(card, "KiteLife_Info", TopCenter, new(0, -385), new(400, 80));
        var icons = new List<Image>();
        for (int i = 0; i < 3; i++)
        {
            // Centres at -90, 0 and 90 with a width of 74 leave 16 between the kites.
            var img = Picture(lives, $"KiteLife_Info_{i}", c.KiteLife_ON, Center, new(-90 + i * 90, 0), new(74, 74), Gold);
            icons.Add(img);
        }
        c.KiteLife_Info_Dialog = icons.ToArray();
        // PLAY has the focus, so Enter starts the level while Escape or B leaves for the level
        // list.
        Focused(root, CreateButton(card, "BT_Info_Dialog_OK", BottomCenter, new(0, 50), new(360, 110), new Color(38, 166, 91), "PLAY", null, c.BT_Info_Dialog_OK, 50).Indonesian("MAIN"));
        return root;
    }

    /// <summary>A row of the objective: a caption and the status label (named <paramref name="status"/>) beside it.</summary>
    private static void Goal(GameObject card, float y, string name, string english, string indonesian, string status)
    {
        var row = Panel(card, name, TopCenter, new(0, y), new(760, 96), new Color(38, 54, 100, 230)).GameObject;
        Label(row, name + "_Caption", english, 34, MiddleLeft, new(30, 0), new(200, 60), TextAnchor.MiddleLeft, Caption).Indonesian(indonesian);
        // The label takes the bare status name, without the row's prefix, because status labels
        // are recognised by name. Renaming it would cut it off from its updates.
        Label(row, status, "", 64, MiddleRight, new(-30, 0), new(500, 84), TextAnchor.MiddleRight, Gold);
    }

    /// <summary>A result line: caption on the left, the status label with the figure on the right.</summary>
    private static GameObject StatRow(GameObject card, float y, string name, string english, string indonesian, string status)
    {
        // The row is returned so a caller can switch the caption and figure off together, as the
        // end panel does.
        var row = Node(card, name, TopCenter, new(0, y), new(800, 70));
        // Caption 420 and figure 370 add up to 790 of the row's 800, so long words on the left
        // don't run into the figure.
        Label(row, name + "_Caption", english, 40, MiddleLeft, Vector2.Zero, new(420, 60), TextAnchor.MiddleLeft, Caption).Indonesian(indonesian);
        // Tall enough for the clock's "<size=60>min</size>", which does not shrink with the rest.
        Label(row, status, "", 56, MiddleRight, Vector2.Zero, new(370, 70), TextAnchor.MiddleRight, Gold);
        return row;
    }

    /// <summary>
    /// Builds three cards: the menu itself, then the controls card and the leave question. The last
    /// two are made later on the same canvas, so they open over the menu, which stays active
    /// beneath them.
    /// </summary>
    private static GameObject PauseMenu(GameObject canvas, Playarea c)
    {
        var root = Dialog(canvas, "Pause_Can", new(720, 820), out var card, c.BT_Resume);
        Title(card, "Pause_Title_TXT", "PAUSED").Indonesian("JEDA");
        // The five buttons are 120 apart and 104 tall, leaving 16 between them; a sixth would need
        // a taller card.
        Focused(root, CreateButton(card, "BT_Resume", TopCenter, new(0, -160), new(480, 104), new Color(38, 166, 91), "RESUME", null, c.BT_Resume, 46).Indonesian("LANJUTKAN"));
        CreateButton(card, "BT_Restart_Pause", TopCenter, new(0, -280), new(480, 104), new Color(41, 128, 185), "RESTART", null, c.BT_Restart, 46).Indonesian("ULANGI");
        CreateButton(card, "BT_Settings", TopCenter, new(0, -400), new(480, 104), new Color(142, 68, 173), "SETTINGS", null, () => ShowSettings(c), 46).Indonesian("PENGATURAN");
        // No field holds this card; the CONTROLS button's lambda is the one reference that opens
        // it.
        var controls = ControlsDialog(canvas);
        CreateButton(card, "BT_Controls", TopCenter, new(0, -520), new(480, 104), new Color(52, 73, 120), "CONTROLS", null, () => controls.SetActive(true), 46).Indonesian("KONTROL");
        c.Leave_Confirm_Can = LeaveConfirm(canvas, c);
        // HOME here calls BT_Home_FromPause, not BT_Home. The direct way home is the LEAVE button
        // of the confirm card stored just above.
        CreateButton(card, "BT_Home_Pause", TopCenter, new(0, -640), new(480, 104), new Color(192, 57, 43), "HOME", null, c.BT_Home_FromPause, 46).Indonesian("BERANDA");
        return root;
    }

    /// <summary>Leaving a level or a quick match before its end pays nothing for the kites cut: the player is told first.</summary>
    private static GameObject LeaveConfirm(GameObject canvas, Playarea c)
    {
        // Declared on its own line first, since the back lambda uses root before Dialog has
        // returned it. The lambda reads the variable when pressed, when it is set.
        GameObject? root = null;
        root = Dialog(canvas, "Leave_Confirm_Can", new(900, 520), out var card, () => root!.SetActive(false));
        Title(card, "Leave_Title_TXT", "LEAVE THE MATCH?").Indonesian("KELUAR DARI PERTANDINGAN?");
        var body = Label(card, "Leave_Body_TXT", "", 38, Center, new(0, 10), new(820, 150), TextAnchor.MiddleCenter, Caption);
        // The count of kites cut is read again each frame while the card is shown, so the warning
        // matches the match as it stands and not as it was at build time.
        root.AddComponent<LiveText>().Bind(body, w => GameTexts.LeaveUnpaid(w, MatchSession.Of(w).Rig.Cuts));
        // STAY has the focus, so an Enter pressed by mistake keeps the player in the match.
        Focused(root, CreateButton(card, "BT_Leave_Stay", BottomCenter, new(-200, 50), new(320, 110), new Color(38, 166, 91), "STAY", null,
            () => root.SetActive(false), 44).Indonesian("TETAP"));
        CreateButton(card, "BT_Leave_Confirm", BottomCenter, new(200, 50), new(320, 110), new Color(192, 57, 43), "LEAVE", null, c.BT_Home, 44)
            .Indonesian("KELUAR");
        return root;
    }

    /// <summary>The keys and pad buttons of the rig, rebound and saved (the controls tab on a card of its own).</summary>
    private static GameObject ControlsDialog(GameObject canvas)
    {
        // Split from the assignment for the same reason as in LeaveConfirm: the back action closes
        // over root.
        GameObject? root = null;
        root = Dialog(canvas, "Controls_Can", new(1400, 1030), out var card, () => root!.SetActive(false));
        Title(card, "Controls_Title_TXT", "CONTROLS", -24).Indonesian("KONTROL");
        var body = Node(card, "Controls_Body", Center, Vector2.Zero, Vector2.Zero);
        var rect = body.GetComponent<RectTransform>()!;
        // Anchored to all four corners, the body takes the card's size plus SizeDelta: 1030 - 130
        // = 900 tall. Moving it down by 65 then spans -515 to 385, which leaves the top 130 for
        // the title and meets the card's bottom edge.
        rect.AnchorMin = Vector2.Zero; rect.AnchorMax = Vector2.One;
        rect.SizeDelta = new(0, -130); rect.AnchoredPosition = new(0, -65);
        ControlsTab.Build(body);
        // Made after the tab so that it lies over it. DONE just hides the card; it neither saves
        // nor undoes anything.
        CreateButton(card, "BT_Controls_Done", BottomRight, new(-40, 24), new(220, 80), new Color(38, 166, 91), "DONE", null, () => root.SetActive(false), 34).Indonesian("SELESAI");
        return root;
    }

    /// <summary>
    /// Searched for at each press, so the settings canvas may be built after this menu. If there is
    /// none, the button does nothing.
    /// </summary>
    private static void ShowSettings(Playarea c) => c.World.Find("Setting_Can")?.SetActive(true);

    /// <summary>
    /// NEXT has the focus, while Escape or B goes to the level list. The same status names,
    /// KiteCut_TXT and EarnCoin_TXT, are used again on the end panel, so a label's name is not
    /// unique on this canvas.
    /// </summary>
    private static GameObject LevelComplete(GameObject canvas, Playarea c)
    {
        var root = Dialog(canvas, "LVL_Complete_Can", new(1000, 760), out var card, c.BT_Home_LevelSelect_Screen); // back: to the levels, as LEVELS
        Title(card, "Complete_Title_TXT", "LEVEL COMPLETE!").Indonesian("LEVEL SELESAI!");
        // What the level gave: the cuts against the target and the coins they paid (no star rating: the game has none).
        Picture(card, "Complete_Kite_IMG", UiArt.Icon("kite"), TopCenter, new(0, -150), new(140, 140), Gold);
        StatRow(card, -300, "Complete_KiteCut", "KITES CUT", "LAYANG PUTUS", "KiteCut_TXT");
        StatRow(card, -370, "Complete_EarnCoin", "COINS EARNED", "KOIN DIDAPAT", "EarnCoin_TXT");
        ScreenshotRow(card, c, -120, "Complete");
        // NEXT and LEVELS are 280 wide at 280 and -280, and RETRY is 240 wide in the middle, which
        // leaves 20 between neighbours.
        Focused(root, CreateButton(card, "BT_Next", BottomCenter, new(280, 50), new(280, 110), new Color(38, 166, 91), "NEXT", null, c.BT_Next, 46).Indonesian("LANJUT"));
        CreateButton(card, "BT_Restart_Complete", BottomCenter, new(0, 50), new(240, 110), new Color(41, 128, 185), "RETRY", null, c.BT_Restart, 42).Indonesian("ULANGI");
        CreateButton(card, "BT_Home_LevelSelect", BottomCenter, new(-280, 50), new(280, 110), new Color(192, 57, 43), "LEVELS", null, c.BT_Home_LevelSelect_Screen, 42).Indonesian("LEVEL");
        return root;
    }

    /// <summary>
    /// One panel serves levels, quick matches and offline rooms. Its title, reason and duel line
    /// are worked out live, but the choice of stat rows is made once, from the store, when the
    /// scene is built.
    /// </summary>
    private static GameObject EndPanel(GameObject canvas, Playarea c, KiteDuel.Engine.Storage.KeyValueStore store)
    {
        // Back goes home, as HOME does, where that button is offered.
        var root = Dialog(canvas, "LVL_Failed_Can_QuickMode", new(1000, 900), out var card, () => { if (c.Home_Button is { ActiveInHierarchy: true }) c.BT_Home(); });
        var title = Title(card, "End_Title_TXT", "GAME OVER");
        // "GAME OVER" is just the starting text. Mode and time left are read again each frame,
        // because neither the clock nor the outcome is known when the panel is built.
        root.AddComponent<LiveText>().Bind(title, w => GameTexts.EndTitle(w, w.Store.Get(SavedKeys.MODE_SELECT) == 2, MatchSession.Of(w).Flags.TimeLeft <= 0));
        var reason = Label(card, "End_Reason_TXT", "", 40, TopCenter, new(0, -130), new(900, 54), TextAnchor.MiddleCenter, Caption);
        // The reason comes from the controller's EndReason, so that field decides what is shown
        // here, and a value without a sentence leaves the line blank.
        root.AddComponent<LiveText>().Bind(reason, w => EndReasonText(w, c.EndReason));
        // Why, in figures: both tap speeds at the moment the last duel was decided.
        var duel = Label(card, "End_Duel_TXT", "", 34, TopCenter, new(0, -182), new(900, 46), TextAnchor.MiddleCenter, Gold);
        // LastDecision is null until a duel has been decided, and the line is then empty.
        root.AddComponent<LiveText>().Bind(duel, w => MatchSession.Of(w).LastDecision is { } d ? GameTexts.DuelDecided(w, d) : "");
        // Only what means something: the played time where a clock runs (levels, offline rooms), the best in quick mode.
        bool clock = store.Get(SavedKeys.MODE_SELECT) == 2 || store.Get(SavedKeys.OFFLINE_ROOM_JOIN) == 1;
        StatRow(card, -250, "End_KiteCut", "KITES CUT", "LAYANG PUTUS", "KiteCut_TXT");
        StatRow(card, -320, "End_EarnCoin", "COINS EARNED", "KOIN DIDAPAT", "EarnCoin_TXT");
        // This row and the next share the place at -390, and opposite flags keep exactly one on.
        // With MODE_SELECT at 2, TIME PLAYED shows and BEST is off; with neither a level nor an
        // offline room, it is the other way round.
        StatRow(card, -390, "End_TotalTime", "TIME PLAYED", "LAMA BERMAIN", "TotalTime_TXT").SetActive(clock);
        StatRow(card, -390, "End_HighScore", "BEST", "TERBAIK", "HighScore_TXT").SetActive(!clock);
        // Kept in a field so that the controller can reach the offer apart from the rest of the
        // panel.
        c.LVL_Fail_WatchVideo_BT = CreateButton(card, "LVL_Fail_WatchVideo_BT", Center, new(0, -75), new(620, 96), new Color(230, 126, 34),
            "WATCH A VIDEO TO FLY AGAIN", null, c.BT_WatchVideo_To_Life, 36).Indonesian("TONTON VIDEO UNTUK TERBANG LAGI");
        ScreenshotRow(card, c, -185, "End"); // the rows above, the video button, then these: each clear of the next
        Focused(root, CreateButton(card, "BT_Restart_End", BottomCenter, new(170, 50), new(300, 110), new Color(38, 166, 91), "PLAY AGAIN", null, c.BT_Restart, 40).Indonesian("MAIN LAGI"));
        // The panel's back action reads this field when pressed, so it may be set after Dialog was
        // called. While the button is hidden, Escape or B does nothing.
        c.Home_Button = CreateButton(card, "BT_Home", BottomCenter, new(-170, 50), new(300, 110), new Color(192, 57, 43), "HOME", null, c.BT_Home, 40).Indonesian("BERANDA").GameObject;
        return root;
    }

    /// <summary>Why the match ended, in the player's language.</summary>
    private static string EndReasonText(World w, Playarea.MatchEnd why)
    {
        // 0 means English; any other stored value gives the Indonesian sentence.
        bool en = w.Store.Get(SavedKeys.SELECTED_LAUNGUAGE) == 0;
        return why switch
        {
            Playarea.MatchEnd.KiteLost => en ? "Your kite was cut and no kites were left." : "Layanganmu putus dan tidak ada layangan tersisa.",
            Playarea.MatchEnd.TimeUp => en ? "Time ran out before you reached the target." : "Waktu habis sebelum target tercapai.",
            _ => "",
        };
    }

    /// <summary>Screenshot and share buttons with the thumbnail the screenshot fills.</summary>
    private static void ScreenshotRow(GameObject card, Playarea c, float y, string panel)
    {
        // The panel's name is added to both button names, so the pairs on the two cards can be
        // told apart. Both pairs call the same controller methods.
        CreateButton(card, "BT_ScreenShot_" + panel, Center, new(-160, y), new(280, 80), new Color(52, 73, 120), "SCREENSHOT", null, c.ScreenShot, 30).Indonesian("TANGKAP LAYAR");
        CreateButton(card, "BT_Share_" + panel, Center, new(160, y), new(280, 80), new Color(52, 73, 120), "SHARE", null, c.ShareScreenShot, 30).Indonesian("BAGIKAN");
    }

    /// <summary>The last screenshot, framed beside whichever end panel took it.</summary>
    private static Image ScreenshotThumbnail(GameObject canvas)
    {
        // The frame is 400 by 250 with its right edge at -30 and the picture 376 by 212 at -42, so
        // the border is 12 at the sides and 19 above and below.
        var frame = Panel(canvas, "ScreenshotFrame", MiddleRight, new(-30, 0), new(400, 250), new Color(255, 255, 255, 235), new(1, 0.5f));
        // Lets clicks pass through the frame, which lies over the dialogs.
        frame.RaycastTarget = false;
        var thumb = Picture(canvas, "sceenShotImage", null, MiddleRight, new(-42, 0), new(376, 212), Color.White);
        thumb.Rect.Pivot = new(1, 0.5f);
        // The picture fills its rectangle exactly, so a screenshot of another shape is stretched
        // rather than leaving part of the frame empty.
        thumb.PreserveAspect = false;
        thumb.GameObject.SetActive(false);
        // The follower sits on the canvas, since on the frame it would stop running once it had
        // hidden the frame. The picture starts hidden, so the first LateUpdate hides the frame
        // too.
        canvas.AddComponent<FrameFollowsPicture>().Bind(frame.GameObject, thumb.GameObject);
        return thumb;
    }

    private static GameObject RateUs(GameObject canvas, Playarea c)
    {
        var root = Dialog(canvas, "RateUS_Can", new(860, 560), out var card, c.BT_Close_RateUs);
        Title(card, "RateUs_Title_TXT", "ENJOYING THE DUELS?").Indonesian("SUKA DUEL LAYANGAN?");
        // The stars are pictures without a click action; RATE below is what opens the rating.
        for (int i = 0; i < 5; i++) Picture(card, $"RateUs_Star_{i}", UiArt.Icon("star"), TopCenter, new(-200 + i * 100, -170), new(84, 84), Gold);
        Label(card, "RateUs_TXT", "Give us five stars and tell your friends!", 38, Center, new(0, -40), new(780, 80), TextAnchor.MiddleCenter, Caption)
            .Indonesian("Beri kami lima bintang dan ajak teman-temanmu!");
        var links = root.AddComponent<RateUS_Share>();
        // Rating also closes the card, while SHARE leaves it open so the player can still rate
        // afterwards.
        CreateButton(card, "BT_Rate", BottomCenter, new(250, 50), new(240, 110), new Color(38, 166, 91), "RATE", null, () => { links.User_RateUS_Click(); c.BT_Close_RateUs(); }, 44).Indonesian("NILAI");
        CreateButton(card, "BT_Share_Game", BottomCenter, new(0, 50), new(240, 110), new Color(41, 128, 185), "SHARE", null, links.User_Share_TextURL, 44).Indonesian("BAGIKAN");
        CreateButton(card, "BT_Later", BottomCenter, new(-250, 50), new(240, 110), new Color(120, 120, 140), "LATER", null, c.BT_Close_RateUs, 44).Indonesian("NANTI");
        return root;
    }

    /// <summary>
    /// Everything shown is fixed while the scene is built, from the country set and level number in
    /// the store. Back collects, as the button does, so the card has no way out that skips
    /// BT_Collect_Reward.
    /// </summary>
    private static GameObject Reward(GameObject canvas, Playarea c, KiteDuel.Engine.Storage.KeyValueStore store)
    {
        var root = Dialog(canvas, "Reward_Collect_Can", new(820, 720), out var card, c.BT_Collect_Reward);
        // What is true: the next level is flown with its own kite; owning it for every match is the shop's business.
        Title(card, "Reward_Title_TXT", "A NEW KITE TO FLY!").Indonesian("LAYANGAN BARU UNTUKMU!");
        // Only a stored 2 picks the second set; a missing or unexpected value falls back to the
        // first.
        int set = store.Get(SavedKeys.IND_PAK_MODE_SELECT) == 2 ? 2 : 1;
        // The kite of the level after this one, held to 1 to 15: level 4 gives 5, and level 15
        // gives 16, which is cut back to 15.
        int next = Math.Clamp(store.Get(SavedKeys.LVL_NO) + 1, 1, 15);
        var picture = Picture(card, "Reward_Kite_IMG", ShopArt.Kite(set, next), Center, new(0, 60), new(260, 260));
        picture.PreserveAspect = true;
        // The country set can't change during a match: only the active set's pictures are painted.
        var reward = picture.GameObject.AddComponent<Home.NEW_Reward_Kite_Reel>();
        // Just the array of the active set is filled; the other is left as the component made it.
        if (set == 1) reward.Kite_Texture_Img_India = ShopArt.Kites(1); else reward.Kite_Texture_Img_Pakistan = ShopArt.Kites(2);
        // Uses the same number as the picture, so words and kite agree. It is written once, not
        // through LiveText.
        Label(card, "Reward_TXT", GameTexts.RewardKite(c.World, next), 34, Center, new(0, -128), new(760, 90), TextAnchor.MiddleCenter, Caption);
        CreateButton(card, "BT_Collect", BottomCenter, new(0, 50), new(360, 110), new Color(38, 166, 91), "COLLECT", null, c.BT_Collect_Reward, 46).Indonesian("AMBIL");
        return root;
    }

    /// <summary>
    /// A plain strip instead of a Dialog: it has no backdrop and no focus scope, so the sky stays
    /// visible and it takes no keyboard focus. The controller fills in the text.
    /// </summary>
    private static GameObject Respawning(GameObject canvas, Playarea c)
    {
        var root = Panel(canvas, "Respawning_Wait_Dialog", TopCenter, new(0, -200), new(760, 120), new Color(192, 57, 43, 230)).GameObject;
        c.Respawning_info_TXT = Label(root, "Respawning_info_TXT", "", 44, Center, Vector2.Zero, new(720, 100));
        root.SetActive(false);
        return root;
    }

    /// <summary>
    /// The how-to panel of a first visit: each way to fly with its touch gesture and its keys and pad buttons,
    /// named from the binding table as it stands.
    /// </summary>
    private static GameObject Tutorial(GameObject canvas, Playarea c)
    {
        var root = Dialog(canvas, "Tutorial_Obj", new(1500, 900), out var card, c.BT_Close_Tutorial);
        Title(card, "Tutorial_Title_TXT", "HOW TO FLY").Indonesian("CARA TERBANG");
        // The keys are the bindings as they stand when the scene is built: the panel opens only then, on a first visit.
        var tips = TutorialTips(c.World);
        // Rows start at -140 and are 104 apart, 96 tall. The six tips put the last at -140 - 5 *
        // 104 = -660; a further tip would come close to the button.
        for (int i = 0; i < tips.Length; i++)
        {
            var row = Node(card, $"Tutorial_Tip_{i}", TopCenter, new(0, -140 - i * 104), new(1400, 96));
            Picture(row, $"Tutorial_Tip_{i}_Icon", UiArt.Icon(tips[i].Icon), MiddleLeft, new(20, 0), new(76, 76), Gold);
            var tip = Label(row, $"Tutorial_Tip_{i}_TXT", tips[i].English, 38, MiddleLeft, new(116, 0), new(1270, 92), TextAnchor.MiddleLeft)
                .Indonesian(tips[i].Indonesian);
            tip.GameObject.AddComponent<AutoType>(); // every tip types itself out as the panel opens
        }
        // The caption's "ENTER" holds because this button is made the focused one just below.
        var ok = CreateButton(card, "BT_Tutorial_OK", BottomCenter, new(0, 36), new(420, 100), new Color(38, 166, 91), "GOT IT  (ENTER)", null, c.BT_Close_Tutorial, 42)
            .Indonesian("MENGERTI  (ENTER)");
        Focused(root, ok);
        return root;
    }

    /// <summary>The keys of several actions, "W A S D".</summary>
    private static string Keys(World w, params string[] actions)
    {
        // Keys come out in the order the actions are given. An action without a key shows as "?",
        // so with the second of four unbound the result looks like "W ? S D".
        var b = RigControls.Of(w);
        return string.Join(" ", actions.Select(a => b.KeyOf(a) is { } key ? KeyNames.Of(key) : "?"));
    }

    /// <summary>
    /// Returns the icon name and both wordings for each row. The keys are put into the strings
    /// here, so a rebinding made later does not change a panel already built.
    /// </summary>
    private static (string Icon, string English, string Indonesian)[] TutorialTips(World w)
    {
        // Names for a single action, in the gold used for keys throughout the tips. The groups
        // below go through Keys instead, which lists just the keyboard keys.
        string K(string action) => "<color=#FFCC00>" + RigControls.Names(w, action) + "</color>";
        // Up, left, down, right is the order in which a W A S D cluster is usually read; the rolls
        // below go left, right, up, down.
        string tug = Keys(w, RigControls.TugUp, RigControls.TugLeft, RigControls.TugDown, RigControls.TugRight);
        string rolls = Keys(w, RigControls.RollLeft, RigControls.RollRight, RigControls.RollUp, RigControls.RollDown);
        // Each tip names the same actions in both languages, so a change to one wording's keys has
        // to be made in the other as well.
        return
        [
            ("up", $"Swipe up, press <color=#2ECC71>DHIL</color> or {K(RigControls.LetOut)} to let string out",
                $"Geser ke atas, tekan <color=#2ECC71>ULUR</color> atau {K(RigControls.LetOut)} untuk mengulur benang"),
            ("down", $"Swipe down, press <color=#F39C12>KHECH</color> or {K(RigControls.PullIn)} to pull it in",
                $"Geser ke bawah, tekan <color=#F39C12>TARIK</color> atau {K(RigControls.PullIn)} untuk menarik benang"),
            ("kite", $"Drag the joystick, hold <color=#FFCC00>{tug}</color> or the left stick to tug your kite",
                $"Seret joystick, tahan <color=#FFCC00>{tug}</color> atau stik kiri untuk menyentak layanganmu"),
            ("left", $"Fixed rolls: <color=#FFCC00>{rolls}</color> or the d-pad   STHIR: {K(RigControls.Steady)}",
                $"Putaran tetap: <color=#FFCC00>{rolls}</color> atau d-pad   TAHAN: {K(RigControls.Steady)}"),
            ("star", $"When strings cross, tap {K(RigControls.LetOut)} or {K(RigControls.PullIn)} fast: the faster kite cuts!",
                $"Saat benang bersilang, ketuk {K(RigControls.LetOut)} atau {K(RigControls.PullIn)} cepat: yang tercepat memutus!"),
            ("pause", $"Reset the kite: {K(RigControls.Reset)}     Pause: {K(RigControls.Pause)} or <color=#FFCC00>ESC / B</color>",
                $"Atur ulang layangan: {K(RigControls.Reset)}     Jeda: {K(RigControls.Pause)} atau <color=#FFCC00>ESC / B</color>"),
        ];
    }

    /// <summary>
    /// Makes the end-of-match view ready but not in use. The rig's kite must already exist, since
    /// its transform is taken as the orbit's target.
    /// </summary>
    private static GameObject EndCamera(Scene scene, PlayerRig rig)
    {
        var go = scene.Create("Gameover_Camera_Obj");
        // Three units above the player's eye and four back along z.
        go.Transform.Position = PlayerRig.EyePosition + new Vector3(0, 3, -4);
        var cam = go.AddComponent<Camera>();
        // Just the Camera component is off; the object stays active, so enabling the component is
        // what brings up the view.
        cam.Enabled = false;
        cam.Depth = 10;
        cam.FieldOfView = 55;
        cam.Far = 2400;
        go.AddComponent<OrbitAroundCamera>().target = rig.Kite.Transform;
        return go;
    }
}

/// <summary>The screenshot's frame comes and goes with the picture in it.</summary>
public sealed class FrameFollowsPicture : Behaviour
{
    /// <summary>
    /// Both are null until Bind is called, and LateUpdate does nothing before that.
    /// </summary>
    private GameObject? _frame, _picture;

    public void Bind(GameObject frame, GameObject picture) { _frame = frame; _picture = picture; }

    protected override void LateUpdate()
    {
        // Compares first, so SetActive is called when the two differ and not every frame. The
        // picture leads: switching the frame by hand is undone at the next LateUpdate.
        if (_frame != null && _picture != null && _frame.ActiveSelf != _picture.ActiveSelf) _frame.SetActive(_picture.ActiveSelf);
    }
}

/// <summary>Keeps a text in step with the game's state while its panel is shown.</summary>
public sealed class LiveText : Behaviour
{
    /// <summary>
    /// Texts with the function that makes each one, run in the order added. There is no removal: a
    /// binding lasts as long as the component.
    /// </summary>
    private readonly List<(Text Text, Func<World, string> Make)> _bindings = new();

    /// <summary>
    /// Returns the component so that several texts can be bound in a chain. If one text is bound
    /// twice, the later function has the last word each frame.
    /// </summary>
    public LiveText Bind(Text text, Func<World, string> make) { _bindings.Add((text, make)); return this; }

    protected override void LateUpdate()
    {
        // Each function runs every frame while the panel is active, so it should be cheap and
        // change nothing. Text written to a bound label from elsewhere is overwritten here.
        foreach (var (text, make) in _bindings) text.Content = make(World);
    }
}
