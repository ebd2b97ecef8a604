using System.Numerics;
using KiteDuel.Engine.Core;
using KiteDuel.Engine.Rendering;
using KiteDuel.Engine.UI;
using KiteDuel.Game.Art;
using KiteDuel.Game.Flight;
using KiteDuel.Game.Foundation;
using static KiteDuel.Game.Scenes.Ui;
using Id = KiteDuel.Game.Flight.ItemDrag.ButtonId;

namespace KiteDuel.Game.Scenes;

/// <summary>
/// The control layout editor "Control_POS_Change_Can", a canvas of its own: the flight controls over a dimmed
/// picture of a match, to be dragged and resized, with RESET and DONE. Any screen can open it; in a match it
/// also carries the places and sizes over to the real controls (<see cref="AllButtons"/>).
/// </summary>
public static class LayoutEditorCanvas
{
    public const string RootName = "Control_POS_Change_Can";
    /// <summary>Above the match panels and the settings panel it is opened from.</summary>
    public const int SortOrder = 40;

    /// <summary>One editable control: its identity, the name of the matching control in play, and its built place.</summary>
    public sealed record Slot(Id Id, string PlayName, Vector2 Anchor, Vector2 Pivot, Vector2 Position, Vector2 Size);

    /// <summary>
    /// The controls a player may move, where the flight interface puts them. In a match the editor takes the places
    /// from the interface itself; these are used where no match is built (the home screen).
    /// </summary>
    public static readonly IReadOnlyList<Slot> Slots =
    [
        new(Id.Joystick, "Joystick", BottomLeft, Center, new(250, 250), new(330, 330)),
        new(Id.Dhil, "Dhil", BottomRight, BottomRight, new(-200, 330), new(290, 170)),
        new(Id.Khecho, "Khecho", BottomRight, BottomRight, new(-200, 130), new(290, 170)),
        new(Id.Left, "Left", BottomRight, Center, new(-347, 720), new(124, 124)),
        new(Id.Right, "Right", BottomRight, Center, new(-83, 720), new(124, 124)),
        new(Id.Reset, "Reset", TopLeft, TopLeft, new(28, -180), new(250, 84)),
        new(Id.Score, "Score", TopCenter, TopCenter, new(0, -28), new(330, 132)),
    ];

    /// <summary>The editor's own object name for a control ("Edit_Dhil"), apart from the control in play.</summary>
    public static string EditName(Id id) => "Edit_" + id;

    /// <summary>Builds the hidden editor on its own canvas, for a screen with no flight controls; returns the canvas.</summary>
    public static GameObject Build(Scene scene) => Build(scene, []);

    /// <summary>
    /// Builds the hidden editor; the controls found by name under <paramref name="playCanvases"/> are the ones
    /// used in play: the editor starts from their places and hands every edit back to them.
    /// </summary>
    public static GameObject Build(Scene scene, IReadOnlyList<GameObject> playCanvases)
    {
        var root = CreateCanvas(scene, RootName, SortOrder);
        MatchPicture(root);
        var card = InstructionCard(root);
        var editable = new List<ItemDrag>();
        var inPlay = new List<RectTransform?>();
        foreach (var slot in Slots)
        {
            var play = FindControl(playCanvases, slot.PlayName);
            editable.Add(EditableControl(root, slot, play));
            inPlay.Add(play);
        }
        var all = root.AddComponent(new AllButtons { allBt = editable, Gameplay_allBt = inPlay });
        // The buttons come last, so they are drawn over a control dragged onto them and still take the touch.
        var buttons = Node(root, "Layout_Buttons", Center, card.Position + new Vector2(0, -card.Size.Y / 2 + 70), new(700, 110));
        // Not "RESET": the kite's reset button stands among the controls being placed.
        var reset = CreateButton(buttons, "BT_Layout_Reset", MiddleLeft, Vector2.Zero, new(320, 100), Rose, "DEFAULT LAYOUT", "reset", all.ResetPosition, 34);
        Bilingual(reset, "DEFAULT LAYOUT", "TATA LETAK AWAL");
        void Close() => root.SetActive(false);
        Bilingual(CreateButton(buttons, "BT_Layout_Done", MiddleRight, Vector2.Zero, new(320, 100), Leaf, "DONE", null, Close, 44), "DONE", "SELESAI");
        KeyboardAndPad(root, editable, reset, Close);
        root.SetActive(false);
        return root;
    }

    /// <summary>
    /// The editor worked without a mouse: a focus scope, so no key reaches the kite behind it; Escape or B closes
    /// it as DONE does; arrows or the d-pad move the focused control; Enter or A hands the focus to the next
    /// control, and after the last one to RESET (from the buttons the arrows move the focus again).
    /// </summary>
    private static void KeyboardAndPad(GameObject root, List<ItemDrag> controls, Button reset, Action close)
    {
        var scope = root.AddComponent<FocusScope>();
        scope.Modal = true; // it opens over the settings dialog it was called from
        scope.Back = close;
        scope.DefaultFocus = controls.Count > 0 ? controls[0] : reset;
        for (int i = 0; i < controls.Count; i++)
            controls[i].NextFocus = i + 1 < controls.Count ? controls[i + 1] : reset;
    }

    /// <summary>Shows the editor of the active scene, building one first when the scene has none.</summary>
    public static GameObject? Open(World world)
    {
        var scene = world.Scenes.Active;
        if (scene == null) return null;
        GameObject? root = null;
        foreach (var o in scene.Objects)
            if (o.Name == RootName && !o.IsDestroyed && o.Transform.Parent == null) { root = o; break; }
        root ??= Build(scene);
        root.SetActive(true);
        return root;
    }

    /// <summary>A label that shows the player's language each time the editor opens.</summary>
    private static void Bilingual(Text label, string english, string indonesian) => Lauguage_script.Attach(label, english, indonesian);

    /// <summary>The same for a button's caption.</summary>
    private static void Bilingual(Button button, string english, string indonesian) =>
        Bilingual(button.GameObject.Transform.Find(button.Name + "_TXT")!.GameObject.GetComponent<Text>()!, english, indonesian);

    private static RectTransform? FindControl(IReadOnlyList<GameObject> canvases, string name)
    {
        foreach (var canvas in canvases)
            if (canvas.Transform.Find(name) is { } t && t.GameObject.GetComponent<RectTransform>() is { } r) return r;
        return null;
    }

    // ---- the editable controls ----

    private static ItemDrag EditableControl(GameObject root, Slot slot, RectTransform? play)
    {
        var node = Node(root, EditName(slot.Id), slot.Anchor, slot.Position, slot.Size, slot.Pivot);
        var rect = node.GetComponent<RectTransform>()!;
        if (play != null) ItemDrag.MoveTo(rect, play.PivotPosition); // the match's own layout is the one to edit
        var hit = node.AddComponent<Image>();
        hit.Color = new Color(0, 0, 0, 0); // the whole control takes the touch, whatever its face is
        var face = Face(node, slot);
        // Added last: the control is placed and dressed when it looks up its saved place and size.
        return node.AddComponent(new ItemDrag { btId = slot.Id, TargetGraphic = face });
    }

    /// <summary>The look of a control, the same as in play but with nothing to press.</summary>
    private static Graphic Face(GameObject node, Slot slot)
    {
        switch (slot.Id)
        {
            case Id.Joystick:
                var stick = Picture(node, "Edit_Joystick_Base", UiArt.JoystickBase(), Center, Vector2.Zero, slot.Size, new Color(255, 255, 255, 230));
                Picture(stick.GameObject, "Edit_Joystick_Knob", UiArt.JoystickKnob(), Center, Vector2.Zero, new(150, 150));
                return stick;
            case Id.Score:
                var score = Panel(node, "Edit_Score_Panel", Center, Vector2.Zero, slot.Size);
                score.RaycastTarget = false;
                Picture(score.GameObject, "Edit_Score_Icon", UiArt.Icon("star"), MiddleLeft, new(60, 0), new(72, 72), Gold).Rect.Pivot = Center;
                var caption = Label(score.GameObject, "Edit_Score_Caption", "KITES CUT", 28, TopCenter, new(40, -8), new(240, 34), TextAnchor.UpperCenter, SoftBlue);
                Bilingual(caption, "KITES CUT", "LAYANG PUTUS"); // as the match's own read-out says it
                Label(score.GameObject, "Edit_Score_Value", "0/3", 66, BottomCenter, new(40, 10), new(230, 84));
                return score;
            default:
                var (colour, text, icon, size) = slot.Id switch
                {
                    Id.Dhil => (new Color(38, 166, 91), "DHIL", "up", 44f),
                    Id.Khecho => (new Color(230, 126, 34), "KHECH", "down", 44f),
                    Id.Left => (RollBlue, null, "left", 38f),
                    Id.Right => (RollBlue, null, "right", 38f),
                    _ => (new Color(192, 57, 43), "RESET", (string?)null, 32f),
                };
                var look = CreateButton(node, EditName(slot.Id) + "_Face", Center, Vector2.Zero, slot.Size, colour, text, icon, null, size);
                if (slot.Id == Id.Reset) Bilingual(look, "RESET", "ATUR ULANG");
                if (slot.Id == Id.Dhil) Bilingual(look, "DHIL", "ULUR"); // the names the match's buttons carry
                if (slot.Id == Id.Khecho) Bilingual(look, "KHECH", "TARIK");
                look.Enabled = false; // a picture of the button: the drag is the editor's
                look.TargetGraphic!.RaycastTarget = false;
                return look.TargetGraphic;
        }
    }

    private static readonly Color RollBlue = new(41, 128, 185);
    private static readonly Color SoftBlue = new(190, 214, 255);

    // ---- what lies behind the controls ----

    /// <summary>
    /// A painted match (sky, the city, a kite on its string) under a dark veil, with faint outlines of the parts of
    /// the flight interface that stay where they are, so the player sees what the controls will sit beside.
    /// </summary>
    private static void MatchPicture(GameObject root)
    {
        var picture = Node(root, "Layout_Match_Picture", Center, Vector2.Zero, new(Canvas.ReferenceWidth, Canvas.ReferenceHeight)).AddComponent<Image>();
        picture.Texture = LayoutArt.MatchScene();
        var veil = Node(root, "Layout_Veil", Center, Vector2.Zero, new(Canvas.ReferenceWidth, Canvas.ReferenceHeight)).AddComponent<Image>();
        veil.Color = new Color(6, 10, 26, 150); // also keeps touches from the screen beneath

        Ghost(root, "Layout_Ghost_String", TopLeft, new(28, -28), new(430, 132), ("STRING", "BENANG"));
        Ghost(root, "Layout_Ghost_Speed", TopLeft, new(28, -290), new(250, 270), ("TAP SPEED", "KECEPATAN"));
        Ghost(root, "Layout_Ghost_Wind", TopRight, new(-28, -28), new(330, 96), ("WIND", "ANGIN"));
        Ghost(root, "Layout_Ghost_Pause", TopRight, new(-388, -28), new(112, 96), null);
        Ghost(root, "Layout_Ghost_Rolls", BottomRight, new(-215, 720), new(124, 388), null, Center);
        Ghost(root, "Layout_Ghost_Tests", BottomCenter, new(0, 40), new(760, 80), null);
    }

    private static void Ghost(GameObject root, string name, Vector2 anchor, Vector2 position, Vector2 size, (string English, string Indonesian)? caption, Vector2? pivot = null)
    {
        var panel = Panel(root, name, anchor, position, size, new Color(200, 214, 255, 46), pivot);
        panel.RaycastTarget = false;
        if (caption is { } c)
            Bilingual(Label(panel.GameObject, name + "_TXT", c.English, 28, TopCenter, new(0, -10), new(size.X - 30, 34), TextAnchor.UpperCenter, new Color(220, 230, 255, 150)),
                c.English, c.Indonesian);
    }

    private static (Vector2 Position, Vector2 Size) InstructionCard(GameObject root)
    {
        // Its bottom edge, and the buttons on it, stay where players know them; the card grows upwards, to just
        // under the score.
        var position = new Vector2(0, 80);
        var size = new Vector2(940, 600); // the hints, 900 wide, with a margin each side
        var card = Panel(root, "Layout_Card", Center, position, size, new Color(24, 36, 72, 225));
        card.RaycastTarget = false; // a control dragged over the card can still be picked up
        var c = card.GameObject;
        var title = Label(c, "Layout_Title_TXT", "CONTROLS LAYOUT", 64, TopCenter, new(0, -26), new(820, 80), TextAnchor.MiddleCenter, Gold);
        Bilingual(title, "CONTROLS LAYOUT", "TATA LETAK KONTROL");
        (string English, string Indonesian)[] hints =
        [
            ("Drag a control to move it.", "Seret kontrol untuk memindahkannya."),
            ("Mouse wheel over a control makes it bigger or smaller (pinch on a touch screen).",
                "Putar roda mouse di atas kontrol untuk memperbesar atau memperkecilnya (cubit di layar sentuh)."),
            ("Double-tap to give every control its normal size.", "Ketuk dua kali untuk mengembalikan ukuran normal semua kontrol."),
            ("Arrow keys or the d-pad move the framed control, Enter or A picks the next one, Esc or B is DONE.",
                "Tombol panah atau d-pad menggeser kontrol berbingkai, Enter atau A memilih berikutnya, Esc atau B untuk SELESAI."),
        ];
        float[] heights = [50, 90, 90, 90];
        float y = -116;
        for (int i = 0; i < hints.Length; i++)
        {
            var hint = Label(c, $"Layout_Hint_{i}_TXT", hints[i].English, 32, TopCenter, new(0, y), new(900, heights[i]), TextAnchor.MiddleCenter, Cream);
            Bilingual(hint, hints[i].English, hints[i].Indonesian);
            y -= heights[i] + 12;
        }
        return (position, size);
    }
}
