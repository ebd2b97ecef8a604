using System.Globalization;
using System.Numerics;
using KiteDuel.Engine.Core;
using KiteDuel.Engine.Rendering;
using KiteDuel.Engine.UI;
using KiteDuel.Game.Art;
using KiteDuel.Game.Foundation;
using KiteDuel.Game.Home;
using KiteDuel.Game.Match;
using static KiteDuel.Game.Scenes.Ui;

namespace KiteDuel.Game.Scenes;

/// <summary>Level select: the sliding strip of fifteen level buttons with their locks and the chosen level's frame.</summary>
public static partial class HomeScreenScene
{
    private static readonly Color LevelFace = new(30, 100, 180);
    private static readonly Color LockShade = new(10, 14, 30, 200);
    private const float StripMargin = 210;

    private static GameObject LevelCanvas(Scene scene, HomeScreen home)
    {
        var canvas = CreateCanvas(scene, "LevelSelect_Can", 10);
        ScreenTitle(canvas, "LevelSelect_Title", "SELECT LEVEL", "PILIH LEVEL");
        BackButton(canvas, "BT_LVLSelect_Back", home.BT_LVLSelect_Back);

        // The strip reaches 2850 pixels past the screen's width and slides left as the levels go up.
        var viewport = Node(canvas, "Level_Viewport", Center, new(0, 40), new(Engine.UI.Canvas.ReferenceWidth, 460));
        var strip = Node(viewport, "Level_Panel", Center, Vector2.Zero, Vector2.One).GetComponent<RectTransform>()!;
        strip.AnchorMin = Vector2.Zero;
        strip.AnchorMax = Vector2.One;
        strip.Pivot = new(0.5f, 0.5f);
        strip.OffsetMin = Vector2.Zero;
        strip.OffsetMax = new Vector2(HomeScreen.StripReach, 0);
        home.Level_Panel = strip;

        for (int i = 0; i < HomeScreen.LevelCount; i++)
            LevelButton(strip.GameObject, home, i + 1);

        CreateButton(canvas, "BT_Strip_Prev", BottomCenter, new(-440, 60), new(150, 150), Navy, null, "left", () => home.BT_Strip_Page(-1));
        CreateButton(canvas, "BT_Strip_Next", BottomCenter, new(440, 60), new(150, 150), Navy, null, "right", () => home.BT_Strip_Page(1));

        var level = Label(canvas, "LVL_NO_TXT", "", 52, BottomCenter, new(0, 262), new(600, 70), TextAnchor.MiddleCenter, Gold); // clear of PLAY and its focus ring
        home.Status_Labels.Add(level);
        var play = CreateButton(canvas, "BT_LVLSelect_NEXT", BottomCenter, new(0, 60), new(520, 150), Saffron, "PLAY", null, home.BT_LVLSelect_NEXT, 80);
        Bilingual(play, "PLAY", "MAIN");
        canvas.SetActive(false);
        return canvas;
    }

    private static void LevelButton(GameObject strip, HomeScreen home, int n)
    {
        // Spread from a margin at the strip's left end to the same margin at its right end, so the first and the
        // last level, enlarged when chosen, stay clear of the screen's edges.
        float stripWidth = Engine.UI.Canvas.ReferenceWidth + HomeScreen.StripReach;
        float x = StripMargin + (n - 1) * (stripWidth - 2 * StripMargin) / (HomeScreen.LevelCount - 1);
        var anchor = new Vector2(x / stripWidth, 0.5f);
        var button = CreateButton(strip, "LVL_" + n.ToString(CultureInfo.InvariantCulture), anchor, Vector2.Zero, new(250, 330), LevelFace, null, null,
            () => home.BT_LEVEL_Select(n));
        button.Rect.Pivot = new(0.5f, 0.5f);
        var face = button.GameObject;
        Picture(face, face.Name + "_Star", UiArt.Icon("star"), TopCenter, new(0, -22), new(70, 70), Gold).Rect.Pivot = new(0.5f, 1);
        Label(face, face.Name + "_TXT", n.ToString(CultureInfo.InvariantCulture), 120, Center, new(0, 10), new(220, 140));
        var level = LevelTable.For(n);
        var cuts = Label(face, face.Name + "_Target", "", 30, BottomCenter, new(0, 62), new(230, 40), TextAnchor.MiddleCenter, Cream);
        string count = level.CutTarget.ToString(CultureInfo.InvariantCulture);
        Lauguage_script.Attach(cuts, "CUT " + count, "POTONG " + count);
        int seconds = (int)level.Seconds;
        Label(face, face.Name + "_Time", $"{seconds / 60}:{seconds % 60:00}", 30, BottomCenter, new(0, 22), new(230, 40), TextAnchor.MiddleCenter, Cream);

        var frame = Picture(face, "SelectedLvl_" + n.ToString(CultureInfo.InvariantCulture), HomeScreenArt.Frame(), Center, Vector2.Zero, new(284, 364), Gold);
        frame.PreserveAspect = false;
        frame.GameObject.SetActive(false);

        // A locked card keeps its target and time readable: the shade and its lock cover only the number above them,
        // while the whole card still takes the press that says how to unlock it.
        var lockShade = Panel(face, "Lock_" + n.ToString(CultureInfo.InvariantCulture), Center, Vector2.Zero, new(250, 330), Color.Clear);
        var lockButton = lockShade.GameObject.AddComponent<Button>();
        lockButton.TargetGraphic = lockShade;
        lockButton.Clicked += home.BT_Lock_Level_Info_NOTIFICATION;
        var cover = Panel(lockShade.GameObject, "Lock_Cover_" + n.ToString(CultureInfo.InvariantCulture), TopCenter, Vector2.Zero, new(250, 236), LockShade);
        cover.RaycastTarget = false;
        Picture(cover.GameObject, "Lock_Icon_" + n.ToString(CultureInfo.InvariantCulture), HomeScreenArt.Icon("lock"), Center, new(0, -6), new(120, 120), Gold);

        home.LVL_BTN[n - 1] = button;
        home.Lock_Obj[n - 1] = lockShade.GameObject;
        home.SelectedLvl_Obj[n - 1] = frame.GameObject;
    }
}
