using System.Globalization;
using System.Numerics;
using KiteDuel.Engine.Core;
using KiteDuel.Engine.Rendering;
using KiteDuel.Engine.UI;
using KiteDuel.Game.Art;
using KiteDuel.Game.Flight;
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
    private static readonly Color Backdrop = new(8, 12, 28, 170);
    private static readonly Color Card = new(24, 36, 72, 240);
    private static readonly Color Caption = new(190, 214, 255);

    public static Playarea Build(Scene scene, PlayerRig rig, GameObject info, GameObject controls, GameObject[] setUps)
    {
        var store = scene.World.Store;
        var controller = scene.Create("Playarea").AddComponent<Playarea>();
        controller.Playarea_Can = info;
        controller.Joystic_Can = controls;
        controller.QuickMode_LVL_Obj = setUps;
        var panels = CreateCanvas(scene, "Panels", 20);

        BuildLevelReadouts(controller, info);
        CreateButton(info, "BT_Pause", TopRight, new(-388, -28), new(112, 96), new Color(52, 73, 120), null, "pause", controller.BT_Pause);

        controller.Info_Can = ObjectiveDialog(panels, controller, store);
        controller.Pause_Can = PauseMenu(panels, controller);
        controller.LVL_Complete_Can = LevelComplete(panels, controller);
        controller.LVL_Failed_Can_QuickMode = EndPanel(panels, controller, store);
        controller.RateUS_Can = RateUs(panels, controller);
        controller.Reward_Collect_Can = Reward(panels, controller, store);
        controller.Respawning_Wait_Dialog = Respawning(panels, controller);
        controller.Tutorial_Obj = Tutorial(panels, controller);
        controller.Gameover_Camera_Obj = EndCamera(scene, rig);
        controller.sceenShotImage = ScreenshotThumbnail(panels);
        return controller;
    }

    internal static GameObject Dialog(GameObject canvas, string name, Vector2 size, out GameObject card)
    {
        var root = Node(canvas, name, Center, Vector2.Zero, new(1920, 1080));
        var dim = root.AddComponent<Image>();
        dim.Color = Backdrop; // also keeps touches away from the game beneath
        card = Panel(root, name + "_Card", Center, Vector2.Zero, size, Card).GameObject;
        root.SetActive(false);
        return root;
    }

    internal static Text Title(GameObject card, string name, string text, float y = -40) =>
        Label(card, name, text, 76, TopCenter, new(0, y), new(card.GetComponent<RectTransform>()!.SizeDelta.X - 60, 100), TextAnchor.MiddleCenter, Gold);

    private static void BuildLevelReadouts(Playarea c, GameObject info)
    {
        var level = Panel(info, "Level_NO_For_LVL", TopCenter, new(-330, -28), new(300, 132));
        var levelText = Label(level.GameObject, "Level_NO_TXT", "LEVEL 1", 40, TopCenter, new(0, -10), new(280, 52));
        var lives = Node(level.GameObject, "KiteLife_Obj_For_LVL", BottomCenter, new(0, 10), new(280, 66));
        c.KiteLife_Obj_For_LVL = lives;
        c.KiteLife_ON = UiArt.Icon("kite");
        c.KiteLife_Off = Faded(UiArt.Icon("kite"));
        var icons = new List<Image>();
        for (int i = 0; i < 3; i++)
            icons.Add(Picture(lives, $"KiteLife_{i}", c.KiteLife_ON, MiddleLeft, new(36 + i * 58, 0), new(54, 54), Gold));
        foreach (var icon in icons) icon.Rect.Pivot = new(0.5f, 0.5f);
        c.KiteLife = icons.ToArray();
        c.Kite_Life_TXT = Label(lives, "Kite_Life_TXT", "1 KITE REMAINING", 22, MiddleRight, new(-4, 0), new(104, 60), TextAnchor.MiddleRight, Caption);
        c.Level_NO_For_LVL = level.GameObject;
        level.GameObject.AddComponent<LiveText>().Bind(levelText, w => "LEVEL " + w.Store.GetInt("LVL_NO").ToString(CultureInfo.InvariantCulture));

        var timer = Panel(info, "Timer_Obj_For_LVL", TopCenter, new(300, -28), new(230, 132));
        Label(timer.GameObject, "TimerCaption", "TIME", 26, TopCenter, new(0, -10), new(210, 32), TextAnchor.UpperCenter, Caption);
        c.Timer_TXT = Label(timer.GameObject, "Timer_TXT", "00:00", 62, BottomCenter, new(0, 10), new(210, 84));
        c.Timer_Obj_For_LVL = timer.GameObject;
    }

    /// <summary>A dimmed copy of an icon, for a life already spent.</summary>
    private static Texture Faded(Texture t) => ArtCache.Get(t.Name + ".faded", () =>
    {
        var f = new Texture(t.Name + " faded", t.Width, t.Height);
        for (int i = 0; i < t.Rgba.Length; i += 4)
        {
            byte grey = (byte)((t.Rgba[i] + t.Rgba[i + 1] + t.Rgba[i + 2]) / 3);
            f.Rgba[i] = f.Rgba[i + 1] = f.Rgba[i + 2] = (byte)(grey * 0.45f);
            f.Rgba[i + 3] = (byte)(t.Rgba[i + 3] * 0.55f);
        }
        return f;
    });

    private static GameObject ObjectiveDialog(GameObject canvas, Playarea c, KiteDuel.Engine.Storage.KeyValueStore store)
    {
        var root = Dialog(canvas, "Info_Can", new(980, 620), out var card);
        var title = Title(card, "Objective_Title_TXT", "LEVEL 1");
        var goal = Label(card, "Objective_TXT", "", 46, Center, new(0, 60), new(900, 140));
        var lives = Node(card, "KiteLife_Info", Center, new(0, -60), new(400, 80));
        var icons = new List<Image>();
        for (int i = 0; i < 3; i++)
        {
            var img = Picture(lives, $"KiteLife_Info_{i}", c.KiteLife_ON, Center, new(-90 + i * 90, 0), new(74, 74), Gold);
            icons.Add(img);
        }
        c.KiteLife_Info_Dialog = icons.ToArray();
        CreateButton(card, "BT_Info_Dialog_OK", BottomCenter, new(0, 50), new(360, 110), new Color(38, 166, 91), "PLAY", null, c.BT_Info_Dialog_OK, 50);
        root.AddComponent<LiveText>().Bind(title, w => "LEVEL " + w.Store.GetInt("LVL_NO").ToString(CultureInfo.InvariantCulture));
        root.AddComponent<LiveText>().Bind(goal, w =>
        {
            int target = Player_Camera.Kite_LVL_Target;
            return $"Cut <color=#FFCC00>{target}</color> {(target == 1 ? "kite" : "kites")} in " +
                   Playarea.ClockText(MathF.Floor(Playarea.timeLeft / 60f), Playarea.timeLeft % 60f);
        });
        return root;
    }

    private static GameObject PauseMenu(GameObject canvas, Playarea c)
    {
        var root = Dialog(canvas, "Pause_Can", new(720, 700), out var card);
        Title(card, "Pause_Title_TXT", "PAUSED");
        CreateButton(card, "BT_Resume", TopCenter, new(0, -170), new(480, 110), new Color(38, 166, 91), "RESUME", null, c.BT_Resume, 46);
        CreateButton(card, "BT_Restart_Pause", TopCenter, new(0, -300), new(480, 110), new Color(41, 128, 185), "RESTART", null, c.BT_Restart, 46);
        CreateButton(card, "BT_Settings", TopCenter, new(0, -430), new(480, 110), new Color(142, 68, 173), "SETTINGS", null, () => ShowSettings(c), 46);
        CreateButton(card, "BT_Home_Pause", TopCenter, new(0, -560), new(480, 110), new Color(192, 57, 43), "HOME", null, c.BT_Home, 46);
        return root;
    }

    private static void ShowSettings(Playarea c) => c.World.Find("Setting_Can")?.SetActive(true);

    private static GameObject LevelComplete(GameObject canvas, Playarea c)
    {
        var root = Dialog(canvas, "LVL_Complete_Can", new(1000, 760), out var card);
        Title(card, "Complete_Title_TXT", "LEVEL COMPLETE!");
        for (int i = 0; i < 3; i++)
            Picture(card, $"Complete_Star_{i}", UiArt.Icon("star"), TopCenter, new(-150 + i * 150, -150 - (i == 1 ? 0 : 24)), new(i == 1 ? 140 : 110, i == 1 ? 140 : 110), Gold);
        var stats = Label(card, "Complete_Stats_TXT", "", 46, Center, new(0, 10), new(900, 140));
        root.AddComponent<LiveText>().Bind(stats, _ =>
            $"KITES CUT  <color=#FFCC00>{Player_Camera.TotalKite_Cutting}</color>\nCOINS  <color=#FFCC00>+{Playarea.LVL_Earn_Coin}</color>");
        ScreenshotRow(card, c, -120, "Complete");
        CreateButton(card, "BT_Next", BottomCenter, new(280, 50), new(280, 110), new Color(38, 166, 91), "NEXT", null, c.BT_Next, 46);
        CreateButton(card, "BT_Restart_Complete", BottomCenter, new(0, 50), new(240, 110), new Color(41, 128, 185), "RETRY", null, c.BT_Restart, 42);
        CreateButton(card, "BT_Home_LevelSelect", BottomCenter, new(-280, 50), new(280, 110), new Color(192, 57, 43), "LEVELS", null, c.BT_Home_LevelSelect_Screen, 42);
        return root;
    }

    private static GameObject EndPanel(GameObject canvas, Playarea c, KiteDuel.Engine.Storage.KeyValueStore store)
    {
        var root = Dialog(canvas, "LVL_Failed_Can_QuickMode", new(1000, 800), out var card);
        var title = Title(card, "End_Title_TXT", "GAME OVER");
        root.AddComponent<LiveText>().Bind(title, w =>
            w.Store.GetInt("MODE_SELECT") == 2 ? (Playarea.timeLeft <= 0 ? "TIME UP!" : "LEVEL FAILED") : "GAME OVER");
        var stats = Label(card, "End_Stats_TXT", "", 44, TopCenter, new(0, -150), new(900, 200));
        root.AddComponent<LiveText>().Bind(stats, w =>
            $"KITES CUT  <color=#FFCC00>{Player_Camera.TotalKite_Cutting}</color>\nCOINS  <color=#FFCC00>+{Playarea.LVL_Earn_Coin}</color>\nBEST  <color=#FFCC00>{w.Store.GetInt("Mode_1_HighScore")}</color>");
        c.LVL_Fail_WatchVideo_BT = CreateButton(card, "LVL_Fail_WatchVideo_BT", Center, new(0, -40), new(620, 110), new Color(230, 126, 34),
            "WATCH A VIDEO TO FLY AGAIN", null, c.BT_WatchVideo_To_Life, 36);
        ScreenshotRow(card, c, -160, "End");
        CreateButton(card, "BT_Restart_End", BottomCenter, new(170, 50), new(300, 110), new Color(38, 166, 91), "PLAY AGAIN", null, c.BT_Restart, 40);
        c.Home_Button = CreateButton(card, "BT_Home", BottomCenter, new(-170, 50), new(300, 110), new Color(192, 57, 43), "HOME", null, c.BT_Home, 40).GameObject;
        return root;
    }

    /// <summary>Screenshot and share buttons with the thumbnail the screenshot fills.</summary>
    private static void ScreenshotRow(GameObject card, Playarea c, float y, string panel)
    {
        CreateButton(card, "BT_ScreenShot_" + panel, Center, new(-160, y), new(280, 80), new Color(52, 73, 120), "SCREENSHOT", null, c.ScreenShot, 30);
        CreateButton(card, "BT_Share_" + panel, Center, new(160, y), new(280, 80), new Color(52, 73, 120), "SHARE", null, c.ShareScreenShot, 30);
    }

    /// <summary>The last screenshot, framed beside whichever end panel took it.</summary>
    private static Image ScreenshotThumbnail(GameObject canvas)
    {
        var frame = Panel(canvas, "ScreenshotFrame", MiddleRight, new(-30, 0), new(400, 250), new Color(255, 255, 255, 235), new(1, 0.5f));
        frame.RaycastTarget = false;
        var thumb = Picture(canvas, "sceenShotImage", null, MiddleRight, new(-42, 0), new(376, 212), Color.White);
        thumb.Rect.Pivot = new(1, 0.5f);
        thumb.PreserveAspect = false;
        thumb.GameObject.SetActive(false);
        canvas.AddComponent<FrameFollowsPicture>().Bind(frame.GameObject, thumb.GameObject);
        return thumb;
    }

    private static GameObject RateUs(GameObject canvas, Playarea c)
    {
        var root = Dialog(canvas, "RateUS_Can", new(860, 560), out var card);
        Title(card, "RateUs_Title_TXT", "ENJOYING THE DUELS?");
        for (int i = 0; i < 5; i++) Picture(card, $"RateUs_Star_{i}", UiArt.Icon("star"), TopCenter, new(-200 + i * 100, -170), new(84, 84), Gold);
        Label(card, "RateUs_TXT", "Give us five stars and tell your friends!", 38, Center, new(0, -40), new(780, 80), TextAnchor.MiddleCenter, Caption);
        var links = root.AddComponent<RateUS_Share>();
        CreateButton(card, "BT_Rate", BottomCenter, new(250, 50), new(240, 110), new Color(38, 166, 91), "RATE", null, () => { links.User_RateUS_Click(); c.BT_Close_RateUs(); }, 44);
        CreateButton(card, "BT_Share_Game", BottomCenter, new(0, 50), new(240, 110), new Color(41, 128, 185), "SHARE", null, links.User_Share_TextURL, 44);
        CreateButton(card, "BT_Later", BottomCenter, new(-250, 50), new(240, 110), new Color(120, 120, 140), "LATER", null, c.BT_Close_RateUs, 44);
        return root;
    }

    private static GameObject Reward(GameObject canvas, Playarea c, KiteDuel.Engine.Storage.KeyValueStore store)
    {
        var root = Dialog(canvas, "Reward_Collect_Can", new(820, 720), out var card);
        Title(card, "Reward_Title_TXT", "NEW KITE UNLOCKED!");
        int set = store.GetInt("IND_PAK_MODE_SELECT") == 2 ? 2 : 1;
        int next = Math.Clamp(store.GetInt("LVL_NO") + 1, 1, 15);
        var picture = Picture(card, "Reward_Kite_IMG", ShopArt.Kite(set, next), Center, new(0, 30), new(300, 300));
        picture.PreserveAspect = true;
        // The country set can't change during a match: only the active set's pictures are painted.
        var reward = picture.GameObject.AddComponent<Home.NEW_Reward_Kite_Reel>();
        if (set == 1) reward.Kite_Texture_Img_India = ShopArt.Kites(1); else reward.Kite_Texture_Img_Pakistan = ShopArt.Kites(2);
        Label(card, "Reward_TXT", $"Kite {next} is yours to fly in the next level", 34, Center, new(0, -160), new(760, 60), TextAnchor.MiddleCenter, Caption);
        CreateButton(card, "BT_Collect", BottomCenter, new(0, 50), new(360, 110), new Color(38, 166, 91), "COLLECT", null, c.BT_Collect_Reward, 46);
        return root;
    }

    private static GameObject Respawning(GameObject canvas, Playarea c)
    {
        var root = Panel(canvas, "Respawning_Wait_Dialog", TopCenter, new(0, -200), new(760, 120), new Color(192, 57, 43, 230)).GameObject;
        c.Respawning_info_TXT = Label(root, "Respawning_info_TXT", "", 44, Center, Vector2.Zero, new(720, 100));
        root.SetActive(false);
        return root;
    }

    private static GameObject Tutorial(GameObject canvas, Playarea c)
    {
        var root = Dialog(canvas, "Tutorial_Obj", new(1240, 760), out var card);
        Title(card, "Tutorial_Title_TXT", "HOW TO FLY");
        (string Icon, string Text)[] tips =
        [
            ("up", "Swipe up or press <color=#2ECC71>DHIL</color> to let string out"),
            ("down", "Swipe down or press <color=#F39C12>KHECH</color> to pull it in"),
            ("kite", "Drag the joystick to tug your kite"),
            ("star", "When strings cross, tap fast: the faster kite cuts!"),
        ];
        for (int i = 0; i < tips.Length; i++)
        {
            var row = Node(card, $"Tutorial_Tip_{i}", TopCenter, new(0, -150 - i * 110), new(1120, 96));
            Picture(row, $"Tutorial_Tip_{i}_Icon", UiArt.Icon(tips[i].Icon), MiddleLeft, new(20, 0), new(80, 80), Gold);
            Label(row, $"Tutorial_Tip_{i}_TXT", tips[i].Text, 40, MiddleLeft, new(120, 0), new(980, 90), TextAnchor.MiddleLeft);
        }
        CreateButton(card, "BT_Tutorial_OK", BottomCenter, new(0, 40), new(360, 100), new Color(38, 166, 91), "GOT IT", null, c.BT_Close_Tutorial, 46);
        return root;
    }

    private static GameObject EndCamera(Scene scene, PlayerRig rig)
    {
        var go = scene.Create("Gameover_Camera_Obj");
        go.Transform.Position = PlayerRig.EyePosition + new Vector3(0, 3, -4);
        var cam = go.AddComponent<Camera>();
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
    private GameObject? _frame, _picture;

    public void Bind(GameObject frame, GameObject picture) { _frame = frame; _picture = picture; }

    protected override void LateUpdate()
    {
        if (_frame != null && _picture != null && _frame.ActiveSelf != _picture.ActiveSelf) _frame.SetActive(_picture.ActiveSelf);
    }
}

/// <summary>Keeps a text in step with the game's state while its panel is shown.</summary>
public sealed class LiveText : Behaviour
{
    private readonly List<(Text Text, Func<World, string> Make)> _bindings = new();

    public LiveText Bind(Text text, Func<World, string> make) { _bindings.Add((text, make)); return this; }

    protected override void LateUpdate()
    {
        foreach (var (text, make) in _bindings) text.Content = make(World);
    }
}
