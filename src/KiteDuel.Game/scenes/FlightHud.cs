using System.Numerics;
using KiteDuel.Engine.Core;
using KiteDuel.Engine.Rendering;
using KiteDuel.Engine.UI;
using KiteDuel.Game.Art;
using KiteDuel.Game.Flight;
using static KiteDuel.Game.Scenes.Ui;

namespace KiteDuel.Game.Scenes;

/// <summary>
/// The flight interface on the 1920x1080 canvas: string length, tap speeds, cut count, health bar, wind,
/// the joystick, the let-out and pull buttons with their keys, the roll buttons, and (for developers) the rig's
/// test buttons. Object names are
/// the control names the layout editor and the saved keys use ("Dhil", "Khecho", "Joystick", ...).
/// </summary>
public static class FlightHud
{
    /// <summary>Builds the read-outs canvas ("Playarea_Can") and the touch-controls canvas ("Joystic_Can").</summary>
    public static (GameObject Info, GameObject Controls) Build(Scene scene, PlayerRig rig)
    {
        var cam = rig.Camera;
        var kite = rig.Flight;
        var hud = CreateCanvas(scene, "Playarea_Can", 10);
        var controls = CreateCanvas(scene, "Joystic_Can", 11);

        // String length, top left.
        var distPanel = Panel(hud, "DistancePanel", TopLeft, new(28, -28), new(430, 132));
        Picture(distPanel.GameObject, "DistanceIcon", UiArt.Icon("kite"), MiddleLeft, new(62, 0), new(84, 84), Gold).Rect.Pivot = new(0.5f, 0.5f);
        Label(distPanel.GameObject, "DistanceCaption", "STRING", 28, TopLeft, new(122, -12), new(280, 34), TextAnchor.UpperLeft, new Color(190, 214, 255)).Indonesian("BENANG");
        cam.Distance_TXT = Label(distPanel.GameObject, "Distance_TXT", "0<size=40> MTR</size>", 64, BottomLeft, new(122, 12), new(296, 80), TextAnchor.LowerLeft);

        // Cut count, top centre, with the health bar shown under it while strings are crossed.
        var score = Panel(hud, "Score", TopCenter, new(0, -28), new(330, 132));
        Picture(score.GameObject, "ScoreIcon", UiArt.Icon("star"), MiddleLeft, new(60, 0), new(72, 72), Gold).Rect.Pivot = new(0.5f, 0.5f);
        Label(score.GameObject, "ScoreCaption", "KITES CUT", 28, TopCenter, new(40, -8), new(240, 34), TextAnchor.UpperCenter, new Color(190, 214, 255)).Indonesian("LAYANG PUTUS");
        cam.Total_Cut_Value_TXT = Label(score.GameObject, "Total_Cut_Value_TXT", "0/3", 66, BottomCenter, new(40, 10), new(230, 84));

        // The duel bar under it while strings are crossed, the arrows to kites out of view, the cut banner.
        DuelBar.Build(hud, cam);
        var banner = CutBanner.Build(scene);
        KiteMarkers.Build(banner.GameObject, cam);
        Match.FirstDuelCoach.Build(banner.GameObject, cam);

        // Tap speeds and the three flight-state lights, left side.
        var speeds = Panel(hud, "SpeedPanel", TopLeft, new(28, -290), new(250, 270));
        var mid = new Vector2(0.5f, 0.5f);
        Label(speeds.GameObject, "SpeedCaption", "TAP SPEED", 28, TopCenter, new(0, -10), new(240, 34), TextAnchor.UpperCenter, new Color(190, 214, 255)).Indonesian("LAJU KETUK");
        Node(speeds.GameObject, "DhilSpeed", TopLeft, new(20, -52), new(210, 72));
        Picture(speeds.GameObject.Transform.Find("DhilSpeed")!.GameObject, "DhilSpeedIcon", UiArt.Icon("up"), MiddleLeft, new(36, 0), new(60, 60), Leaf).Rect.Pivot = mid;
        cam.SwipeUP_Speed_TXT = Label(speeds.GameObject.Transform.Find("DhilSpeed")!.GameObject, "SwipeUP_Speed_TXT", "0", 60, MiddleRight, new(-8, 0), new(130, 70), TextAnchor.MiddleRight);
        Node(speeds.GameObject, "KhechSpeed", TopLeft, new(20, -128), new(210, 72));
        Picture(speeds.GameObject.Transform.Find("KhechSpeed")!.GameObject, "KhechSpeedIcon", UiArt.Icon("down"), MiddleLeft, new(36, 0), new(60, 60), Saffron).Rect.Pivot = mid;
        cam.SwipeDown_Speed_TXT = Label(speeds.GameObject.Transform.Find("KhechSpeed")!.GameObject, "SwipeDown_Speed_TXT", "0", 60, MiddleRight, new(-8, 0), new(130, 70), TextAnchor.MiddleRight);
        var lights = Node(speeds.GameObject, "KiteSpeed", BottomCenter, new(0, 16), new(220, 52));
        string[] names = ["KiteSpeed_Dhil", "KiteSpeed_Khech", "KiteSpeed_Idle"];
        string[] captions = ["OUT", "IN", "HOLD"];
        string[] captionsId = ["ULUR", "TARIK", "TAHAN"];
        Color[] colours = [Leaf, Saffron, Sky];
        for (int i = 0; i < 3; i++)
        {
            var light = Panel(lights, names[i], Center, Vector2.Zero, new(200, 52), colours[i], mid);
            light.RaycastTarget = false;
            var lit = Label(light.GameObject, names[i] + "_TXT", captions[i], 34, Center, Vector2.Zero, new(190, 46), TextAnchor.MiddleCenter, CaptionInk.On(colours[i], Color.White)).Indonesian(captionsId[i]);
            if (lit.Color == Ink) lit.Outline = null;
            light.GameObject.SetActive(i == 2);
            cam.Kite_Speed_Obj[i] = light.GameObject;
        }

        // Wind, top right.
        var wind = Panel(hud, "WindPanel", TopRight, new(-28, -28), new(330, 96));
        var arrow = Picture(wind.GameObject, "Wind_Arrow", UiArt.Icon("wind"), MiddleLeft, new(58, 0), new(70, 70), new Color(190, 230, 255));
        arrow.Rect.Pivot = mid;
        var windText = Label(wind.GameObject, "Wind_TXT", "0.00 KM/H", 44, MiddleRight, new(-20, 0), new(220, 70), TextAnchor.MiddleRight);
        windText.GameObject.AddComponent<Wind_Script>().Wind_Arrow = arrow.GameObject;

        // Joystick, bottom left.
        var joy = Node(controls, "Joystick", BottomLeft, new(250, 250), new(330, 330), new(0.5f, 0.5f));
        var joyImage = joy.AddComponent<Image>();
        joyImage.Texture = UiArt.JoystickBase(); joyImage.Color = new Color(255, 255, 255, 210);
        var handle = Node(joy, "JoystickHandle", Center, Vector2.Zero, new(150, 150));
        var knob = handle.AddComponent<Image>();
        knob.Texture = UiArt.JoystickKnob(); knob.RaycastTarget = false;
        var stick = joy.AddComponent<VirtualJoystick>();
        stick.Handle = handle.GetComponent<RectTransform>();
        stick.Radius = 110;
        cam.joystick = handle;
        cam.M_Joystic = joy;

        // Let out and pull, bottom right.
        // KHECH reels string in as a downward swipe does.
        var dhil = CreateButton(controls, "Dhil", BottomRight, new(-200, 330), new(290, 170), new Color(38, 166, 91), "DHIL", "up", cam.BT_DHIL_Button, 44).Indonesian("ULUR");
        var khech = CreateButton(controls, "Khecho", BottomRight, new(-200, 130), new(290, 170), new Color(230, 126, 34), "KHECH", "down", cam.PullIn, 44).Indonesian("TARIK");
        KeyGlyph.Attach(dhil, RigControls.LetOut);
        KeyGlyph.Attach(khech, RigControls.PullIn);

        // Fixed rolls and steady, in a cross beside them.
        var roll = Node(controls, "Rolls", BottomRight, new(-215, 720), new(390, 390), mid); // clear of DHIL's key cap below
        var rollColour = new Color(41, 128, 185);
        KeyGlyph.Attach(CreateButton(roll, "Left", Center, new(-132, 0), new(124, 124), rollColour, null, "left", kite.BT_LeftThumka), RigControls.RollLeft, inside: true);
        KeyGlyph.Attach(CreateButton(roll, "Right", Center, new(132, 0), new(124, 124), rollColour, null, "right", kite.BT_RightThumka), RigControls.RollRight, inside: true);
        KeyGlyph.Attach(CreateButton(roll, "Up_Thumka", Center, new(0, 132), new(124, 124), rollColour, null, "up", kite.BT_Up_Thumka), RigControls.RollUp, inside: true);
        KeyGlyph.Attach(CreateButton(roll, "Down_Thumka", Center, new(0, -132), new(124, 124), rollColour, null, "down", kite.BT_Down_Thumka), RigControls.RollDown, inside: true);
        KeyGlyph.Attach(CreateButton(roll, "Sthir", Center, Vector2.Zero, new(124, 124), new Color(142, 68, 173), "STHIR", null, kite.BT_Sthir, 28).Indonesian("TAHAN"), RigControls.Steady, inside: true);

        // Reset under the distance panel.
        KeyGlyph.Attach(CreateButton(controls, "Reset", TopLeft, new(28, -180), new(250, 84), new Color(192, 57, 43), "RESET", null, cam.BT_RESET_Button, 32).Indonesian("ATUR ULANG"), RigControls.Reset);
        rig.Rig.AddComponent<RigKeys>().Rig = cam;

        if (Platform.GameSettings.Of(scene.World).DeveloperMode) DeveloperButtons(controls, cam);
        // The player's saved layout: the editor moves and sizes these controls where they were left.
        LayoutEditorCanvas.Build(scene, [hud, controls]);
        return (hud, controls);
    }

    /// <summary>
    /// The rig's test buttons (next kite, next reel, restart, hold-to-rotate), only for developers (--dev):
    /// they reload the match and hand out kites a player must earn. The driver reaches the handlers anyway.
    /// </summary>
    private static void DeveloperButtons(GameObject controls, Player_Camera cam)
    {
        var tests = Node(controls, "TestButtons", BottomCenter, new(0, 40), new(760, 80));
        var testColour = new Color(60, 70, 100, 220);
        CreateButton(tests, "BT_Kite_Inc", MiddleLeft, new(70, 0), new(140, 70), testColour, "KITE +", null, cam.BT_Kite_Inc, 26).Indonesian("LAYANG +");
        CreateButton(tests, "BT_Reel_Inc", MiddleLeft, new(225, 0), new(140, 70), testColour, "REEL +", null, cam.BT_Reel_Inc, 26).Indonesian("KELOS +");
        CreateButton(tests, "BT_Restart", MiddleLeft, new(380, 0), new(140, 70), testColour, "RESTART", null, cam.BT_Restart, 26).Indonesian("ULANG");
        var rotL = CreateButton(tests, "EVE_Rotate_Left", MiddleLeft, new(535, 0), new(140, 70), testColour, "SPIN L", null, null, 26).Indonesian("PUTAR KI");
        rotL.PressStarted += cam.EVE_Rotate_Left; rotL.PressEnded += cam.EVE_Rotate_Left_STOP;
        var rotR = CreateButton(tests, "EVE_Rotate_Right", MiddleLeft, new(690, 0), new(140, 70), testColour, "SPIN R", null, null, 26).Indonesian("PUTAR KA");
        rotR.PressStarted += cam.EVE_Rotate_Right; rotR.PressEnded += cam.EVE_Rotate_Right_STOP;
    }
}
