using System.Numerics;
using KiteDuel.Engine.Audio;
using KiteDuel.Engine.Core;
using KiteDuel.Engine.Rendering;
using KiteDuel.Engine.UI;
using KiteDuel.Game.Art;
using KiteDuel.Game.Foundation;
using KiteDuel.Game.Platform;
using static KiteDuel.Game.Scenes.Ui;

namespace KiteDuel.Game.Scenes;

/// <summary>Which screen a settings panel sits on; the two differ in a few rules.</summary>
public enum SettingsScreen { Home, PlayArea }

/// <summary>
/// The sound settings panel "Setting_Can": switches for sound, music and vibration, sliders for the music,
/// tap-sound and game-sound volumes with an on/off button beside each, and the rules that tie them to the
/// saved entries and the audio manager. The same panel serves the home screen and the play area; where the
/// two behave differently, <see cref="Screen"/> decides. The on/off entries are inverted: 0 = on.
/// Every widget is optional, so the audio side of the rules also runs where no panel was built.
/// </summary>
public sealed class SettingsPanel
{
    public const string RootName = "Setting_Can";

    public SettingsPanel(World world, SettingsScreen screen)
    {
        World = world;
        Screen = screen;
    }

    public World World { get; }
    public SettingsScreen Screen { get; }

    public GameObject? Setting_Can;

    // The three switches and their pictures.
    public Image? Sound, Music, Vibrate;
    public Texture? Sound_ON, Sound_OFF, Music_ON, Music_OFF, Vibrate_ON, Vibrate_OFF;

    public Slider? Music_Slider, TapSound_Slider, Game_Sound_Slider;

    // The on/off buttons beside the sliders and their pictures.
    public Image? BG_Music_BT, Tap_Sound_BT, GameplaySound_BT;
    public Texture? Button_ON_img, Button_OFF_img;

    public GameObject? Music_ON_TXT_Obj, Music_OFF_TXT_Obj, TAPSOUND_ON_TXT_Obj, TAPSOUND_OFF_TXT_Obj;
    public GameObject? Sound_ON_TXT_Obj, Sound_OFF_TXT_Obj, Vibrate_ON_TXT_Obj, Vibrate_OFF_TXT_Obj;

    /// <summary>
    /// The volume rows under the switches. The tap-sound and game-sound rows belong to the SOUND switch: while
    /// it is off they are dimmed and take no input, as nothing they set can be heard then. The music row stays
    /// live with music off: it sets the volume the music comes back at.
    /// </summary>
    public VolumeRow? Music_Row, TapSound_Row, GameSound_Row;

    private Foundation.Sound_Manager? Manager => World.Single<Foundation.Sound_Manager>();

    // ---- applying the saved settings ----

    /// <summary>Shows the saved settings on the panel and applies them to the audio.</summary>
    public void CheckSound_Music()
    {
        var sm = Manager;
        // The player's on/off choice stands until the player changes it: showing the settings never resets it.
        Show(Sound, World.Store.Get(SavedKeys.SOUND) == 1 ? Sound_OFF : Sound_ON);
        if (World.Store.Get(SavedKeys.MUSIC) == 1)
        {
            Show(Music, Music_OFF);
            sm?.BG_Stop();
            if (Screen == SettingsScreen.PlayArea) sm?.SilencePlayareaMusic();
        }
        else
        {
            Show(Music, Music_ON);
            if (Screen == SettingsScreen.Home) sm?.BG_Play();
            else sm?.PlayareaBG_Sound();
        }
        AudioSystem.Of(World).ListenerVolume = World.Store.Get(SavedKeys.SOUND_VOLUME);
        // Showing the saved values is not a change by the player: the sliders move without running their rules.
        Music_Slider?.SetValueWithoutNotify(World.Store.Get(SavedKeys.MUSIC_VOLUME));
        TapSound_Slider?.SetValueWithoutNotify(World.Store.Get(SavedKeys.TAP_SOUND_VOLUME));
        Game_Sound_Slider?.SetValueWithoutNotify(World.Store.Get(SavedKeys.SOUND_VOLUME));
        if (Screen == SettingsScreen.Home) sm?.SetTapVolume(World.Store.Get(SavedKeys.TAP_SOUND_VOLUME), withCoinSound: true);
        RefreshSliderButtons();
        RefreshVibrate();
        RefreshRows();
    }

    // ---- switches ----

    public void Sound_BT()
    {
        Manager?.BT_CLICK_Sound();
        var store = World.Store;
        bool turnOff = Screen == SettingsScreen.Home
            ? World.Store.Get(SavedKeys.SOUND) == 0
            // In the play area the switch only turns off while the game sound volume is above zero.
            : World.Store.Get(SavedKeys.SOUND) == 0 && World.Store.Get(SavedKeys.SOUND_VOLUME) > 0;
        store.Set(SavedKeys.SOUND, turnOff ? 1 : 0);
        Show(Sound, turnOff ? Sound_OFF : Sound_ON);
        RefreshRows();
    }

    public void Music_BT()
    {
        Manager?.BT_CLICK_Sound();
        var store = World.Store;
        var sm = Manager;
        if (Screen == SettingsScreen.Home)
        {
            bool on = World.Store.Get(SavedKeys.MUSIC) == 1;
            store.Set(SavedKeys.MUSIC, on ? 0 : 1);
            Show(Music, on ? Music_ON : Music_OFF);
            if (on) sm?.BG_Play(); else sm?.BG_Stop();
            return;
        }
        if (World.Store.Get(SavedKeys.MUSIC) == 0 && World.Store.Get(SavedKeys.MUSIC_VOLUME) > 0)
        {
            store.Set(SavedKeys.MUSIC, 1);
            Show(Music, Music_OFF);
            sm?.BG_Stop();
            sm?.SilencePlayareaMusic();
        }
        else
        {
            store.Set(SavedKeys.MUSIC, 0);
            Show(Music, Music_ON);
            sm?.PlayareaBG_Sound();
        }
    }

    public void Vibrate_BT()
    {
        Manager?.BT_CLICK_Sound();
        var store = World.Store;
        if (World.Store.Get(SavedKeys.VIBRATE) == 1)
        {
            store.Set(SavedKeys.VIBRATE, 0);
            Show(Vibrate, Vibrate_ON);
            if (World.Single<Vibration>() is { } v) v.Vibrate();
        }
        else
        {
            store.Set(SavedKeys.VIBRATE, 1);
            Show(Vibrate, Vibrate_OFF);
        }
        RefreshVibrate();
    }

    // ---- sliders ----

    /// <summary>The game sound slider: the saved value and the listener volume.</summary>
    public void BT_Sound_Slider_Value_Set()
    {
        float v = Game_Sound_Slider?.Value ?? World.Store.Get(SavedKeys.SOUND_VOLUME);
        World.Store.Set(SavedKeys.SOUND_VOLUME, v);
        AudioSystem.Of(World).ListenerVolume = v;
        RefreshSliderButton(Game_Sound_Slider, GameplaySound_BT, Sound_ON_TXT_Obj, Sound_OFF_TXT_Obj);
    }

    /// <summary>The music slider: the saved value, and the music sources of this screen while music is on.</summary>
    public void BT_Music_Slider_Value_Set()
    {
        float v = Music_Slider?.Value ?? World.Store.Get(SavedKeys.MUSIC_VOLUME);
        World.Store.Set(SavedKeys.MUSIC_VOLUME, v);
        // With music switched off the sources stay silent: the slider only sets the volume music will come back at.
        if (Manager is { } sm && World.Store.Get(SavedKeys.MUSIC) == 0)
        {
            if (Screen == SettingsScreen.Home) sm.SetHomeMusicVolume(v);
            else sm.SetPlayareaMusicVolume(v);
        }
        RefreshSliderButton(Music_Slider, BG_Music_BT, Music_ON_TXT_Obj, Music_OFF_TXT_Obj);
    }

    /// <summary>The tap-sound slider: the saved value and the button sounds (on the home screen the coin sound too).</summary>
    public void BT_TapSound_Slider_Value_Set()
    {
        float v = TapSound_Slider?.Value ?? World.Store.Get(SavedKeys.TAP_SOUND_VOLUME);
        World.Store.Set(SavedKeys.TAP_SOUND_VOLUME, v);
        Manager?.SetTapVolume(v, withCoinSound: Screen == SettingsScreen.Home);
        RefreshSliderButton(TapSound_Slider, Tap_Sound_BT, TAPSOUND_ON_TXT_Obj, TAPSOUND_OFF_TXT_Obj);
    }

    public void BT_Music_Button_OnOff() => FlipSlider(Music_Slider, SavedKeys.MUSIC_VOLUME, BT_Music_Slider_Value_Set);
    public void BT_TapSound_Button_OnOff() => FlipSlider(TapSound_Slider, SavedKeys.TAP_SOUND_VOLUME, BT_TapSound_Slider_Value_Set);
    public void BT_GameSound_Button_OnOff() => FlipSlider(Game_Sound_Slider, SavedKeys.SOUND_VOLUME, BT_Sound_Slider_Value_Set);

    /// <summary>
    /// A slider's button: down to 0 from any value above it, otherwise all the way up (not back to the value it
    /// had before); then the slider's rule. The slider and its percentage show the full volume it now has.
    /// </summary>
    private void FlipSlider(Slider? slider, SavedKey<float> key, Action apply)
    {
        float now = slider?.Value ?? World.Store.Get(key);
        float next = now > 0 ? 0f : 1f;
        if (slider != null) slider.SetValueWithoutNotify(next);
        else World.Store.Set(key, next);
        apply();
    }

    /// <summary>The click of the settings buttons (the play area's button sound).</summary>
    public void BT_ButtonSound() => Manager?.BT_CLICK_Sound();

    /// <summary>The dialog-open sound (the home screen's alert sound).</summary>
    public void BT_Alert_Sound() => Manager?.Alert_Open_Sound();

    // ---- pictures ----

    private void RefreshSliderButtons()
    {
        RefreshSliderButton(Music_Slider, BG_Music_BT, Music_ON_TXT_Obj, Music_OFF_TXT_Obj);
        RefreshSliderButton(TapSound_Slider, Tap_Sound_BT, TAPSOUND_ON_TXT_Obj, TAPSOUND_OFF_TXT_Obj);
        RefreshSliderButton(Game_Sound_Slider, GameplaySound_BT, Sound_ON_TXT_Obj, Sound_OFF_TXT_Obj);
    }

    private void RefreshSliderButton(Slider? slider, Image? button, GameObject? onText, GameObject? offText)
    {
        if (slider == null) return;
        bool on = slider.Value > 0;
        Show(button, on ? Button_ON_img : Button_OFF_img);
        onText?.SetActive(on);
        offText?.SetActive(!on);
        RowOf(slider)?.ShowValue(slider.Value);
    }

    private VolumeRow? RowOf(Slider slider) =>
        Music_Row?.Slider == slider ? Music_Row : TapSound_Row?.Slider == slider ? TapSound_Row : GameSound_Row?.Slider == slider ? GameSound_Row : null;

    /// <summary>The sound rows live or dimmed, after the SOUND switch.</summary>
    private void RefreshRows()
    {
        bool sound = World.Store.Get(SavedKeys.SOUND) != 1;
        TapSound_Row?.SetLive(sound);
        GameSound_Row?.SetLive(sound);
    }

    private void RefreshVibrate()
    {
        bool on = World.Store.Get(SavedKeys.VIBRATE) != 1;
        Show(Vibrate, on ? Vibrate_ON : Vibrate_OFF);
        Vibrate_ON_TXT_Obj?.SetActive(on);
        Vibrate_OFF_TXT_Obj?.SetActive(!on);
    }

    private static void Show(Image? image, Texture? texture)
    {
        if (image != null && texture != null) image.Texture = texture;
    }

    // ---- the panel ----

    private static readonly Color Card = DialogCard;
    private static readonly Color Row = new(38, 54, 100, 230);
    private static readonly Color Track = new(12, 18, 40, 230);
    private static readonly Color OnGreen = new(46, 184, 92);
    private static readonly Color OffGrey = new(120, 128, 150);

    /// <summary>
    /// Builds the hidden panel "Setting_Can" on <paramref name="canvas"/>, wired to its own rules, and returns it.
    /// Widgets carry the names of the fields above; the close button "BT_Setting_Close" hides the panel.
    /// </summary>
    public static SettingsPanel Build(GameObject canvas, SettingsScreen screen)
    {
        var panel = new SettingsPanel(canvas.World, screen);
        var root = Node(canvas, RootName, Center, Vector2.Zero, Vector2.Zero);
        var scope = ModalBackdrop(root, DialogDim); // keyboard and pad: Escape or B closes it, as DONE does
        panel.Setting_Can = root;
        var card = Panel(root, "Setting_Card", Center, Vector2.Zero, new(1160, 960), Card).GameObject;
        Label(card, "Setting_Title", "SETTINGS", 76, TopCenter, new(0, -36), new(900, 100), TextAnchor.MiddleCenter, Gold).Indonesian("PENGATURAN");

        BuildControls(panel, card, -150);

        void Close()
        {
            panel.Manager?.BT_CLICK_Sound();
            root.SetActive(false);
        }
        var done = CreateButton(card, "BT_Setting_Close", BottomCenter, new(0, 40), new(380, 100), Leaf, "DONE", null, Close, 46).Indonesian("SELESAI");
        scope.Back = Close;
        scope.DefaultFocus = done;
        CreateButton(card, "BT_Controls_Layout", BottomLeft, new(40, 40), new(320, 100), Sky, "CONTROLS LAYOUT", null, () =>
        {
            panel.Manager?.BT_CLICK_Sound();
            LayoutEditorCanvas.Open(canvas.World);
        }, 34);
        Lauguage_script.Attach(card.Transform.Find("BT_Controls_Layout_TXT")!.GameObject.GetComponent<Text>()!, "CONTROLS LAYOUT", "TATA LETAK KONTROL");
        root.SetActive(false);
        return panel;
    }

    /// <summary>
    /// Puts the switches and the volume rows on <paramref name="card"/>, the top of the switches
    /// <paramref name="top"/> pixels from its top edge, wired to <paramref name="panel"/>'s rules. The home
    /// screen's settings dialog puts the same controls on its sound tab.
    /// </summary>
    public static void BuildControls(SettingsPanel panel, GameObject card, float top)
    {
        panel.Sound_ON = SwitchArt("sound", true); panel.Sound_OFF = SwitchArt("sound", false);
        panel.Music_ON = SwitchArt("music", true); panel.Music_OFF = SwitchArt("music", false);
        panel.Vibrate_ON = SwitchArt("vibrate", true); panel.Vibrate_OFF = SwitchArt("vibrate", false);
        panel.Button_ON_img = PillArt(true); panel.Button_OFF_img = PillArt(false);

        panel.Sound = Switch(card, "Sound", "SOUND", "SUARA", -300, top, panel.Sound_ON, panel.Sound_BT);
        panel.Music = Switch(card, "Music", "MUSIC", "MUSIK", 0, top, panel.Music_ON, panel.Music_BT);
        panel.Vibrate = Switch(card, "Vibrate", "VIBRATE", "GETAR", 300, top, panel.Vibrate_ON, panel.Vibrate_BT);
        panel.Vibrate_ON_TXT_Obj = OnOffText(panel.Vibrate.GameObject, "Vibrate_ON_TXT_Obj", "ON", OnGreen);
        panel.Vibrate_OFF_TXT_Obj = OnOffText(panel.Vibrate.GameObject, "Vibrate_OFF_TXT_Obj", "OFF", SoftRed);

        // The MUSIC switch turns the music on and off; the row under it is that music's volume, so it is not
        // named a second "MUSIC".
        panel.Music_Row = SliderRow(card, "Music", "MUSIC VOLUME", "VOLUME MUSIK", top - 260, "Music_Slider", "BG_Music_BT", "Music_ON_TXT_Obj", "Music_OFF_TXT_Obj",
            panel.BT_Music_Slider_Value_Set, panel.BT_Music_Button_OnOff, panel.Button_ON_img);
        (panel.Music_Slider, panel.BG_Music_BT, panel.Music_ON_TXT_Obj, panel.Music_OFF_TXT_Obj) = panel.Music_Row.Parts;
        panel.TapSound_Row = SliderRow(card, "TapSound", "TAP SOUND", "SUARA KETUK", top - 375, "TapSound_Slider", "Tap_Sound_BT", "TAPSOUND_ON_TXT_Obj", "TAPSOUND_OFF_TXT_Obj",
            panel.BT_TapSound_Slider_Value_Set, panel.BT_TapSound_Button_OnOff, panel.Button_ON_img);
        (panel.TapSound_Slider, panel.Tap_Sound_BT, panel.TAPSOUND_ON_TXT_Obj, panel.TAPSOUND_OFF_TXT_Obj) = panel.TapSound_Row.Parts;
        panel.GameSound_Row = SliderRow(card, "GameSound", "GAME SOUND", "SUARA GAME", top - 490, "Game_Sound_Slider", "GameplaySound_BT", "Sound_ON_TXT_Obj", "Sound_OFF_TXT_Obj",
            panel.BT_Sound_Slider_Value_Set, panel.BT_GameSound_Button_OnOff, panel.Button_ON_img);
        (panel.Game_Sound_Slider, panel.GameplaySound_BT, panel.Sound_ON_TXT_Obj, panel.Sound_OFF_TXT_Obj) = panel.GameSound_Row.Parts;
    }

    /// <summary>A round switch with its picture and caption; a press runs <paramref name="onClick"/>.</summary>
    private static Image Switch(GameObject card, string name, string caption, string captionIndonesian, float x, float top, Texture picture, Action onClick)
    {
        var node = Node(card, name, TopCenter, new(x, top), new(190, 190), new Vector2(0.5f, 1));
        var img = node.AddComponent<Image>();
        img.Texture = picture;
        img.PreserveAspect = true;
        var b = node.AddComponent<Button>();
        b.TargetGraphic = img;
        b.Clicked += onClick;
        var label = Label(card, name + "_Caption", caption, 40, TopCenter, new(x, top - 200), new(260, 50), TextAnchor.MiddleCenter, Caption);
        Lauguage_script.Attach(label, caption, captionIndonesian);
        return img;
    }

    private static readonly Color Caption = new(190, 214, 255);

    private static string OnOffIndonesian(string english) => english == "ON" ? "NYALA" : "MATI";

    private static GameObject OnOffText(GameObject parent, string name, string text, Color color)
    {
        // On a dark tag inside the switch's corner, not hanging past its edge where the focus ring would cover it.
        var tag = Panel(parent, name, BottomRight, new(-58, 28), new(128, 48), new Color(12, 18, 40, 235));
        tag.RaycastTarget = false;
        var t = Label(tag.GameObject, name + "_Label", text, 34, Center, Vector2.Zero, new(120, 44), TextAnchor.MiddleCenter, color);
        Lauguage_script.Attach(t, text, OnOffIndonesian(text));
        return tag.GameObject;
    }

    /// <summary>One volume row: caption, slider with a fill and a handle, its percentage, and the on/off button with its two captions.</summary>
    private static VolumeRow SliderRow(GameObject card, string prefix, string caption, string captionIndonesian, float y,
        string sliderName, string buttonName, string onName, string offName, Action changed, Action flip, Texture buttonPicture)
    {
        var row = Panel(card, prefix + "_Row", TopCenter, new(0, y), new(1060, 104), Row, new Vector2(0.5f, 1)).GameObject;
        var label = Label(row, prefix + "_Caption", caption, 36, MiddleLeft, new(36, 0), new(290, 60), TextAnchor.MiddleLeft, Cream);
        label.BestFit = true;
        Lauguage_script.Attach(label, caption, captionIndonesian);

        var track = Panel(row, sliderName, MiddleLeft, new(340, 0), new(300, 34), Track, new Vector2(0, 0.5f));
        var slider = track.GameObject.AddComponent<Slider>();
        slider.TargetGraphic = track;
        var fill = Ui.Node(track.GameObject, sliderName + "_Fill", Center, Vector2.Zero, new(292, 26));
        var fillImg = fill.AddComponent<Image>();
        fillImg.Texture = UiArt.HealthBarFill();
        fillImg.Color = Saffron;
        fillImg.RaycastTarget = false;
        slider.Fill = fillImg;
        var handle = Ui.Node(track.GameObject, sliderName + "_Handle", Center, Vector2.Zero, new(64, 64));
        var handleImg = handle.AddComponent<Image>();
        handleImg.Texture = UiArt.JoystickKnob();
        handleImg.RaycastTarget = false;
        slider.Handle = handle.GetComponent<RectTransform>();
        slider.ValueChanged += _ => changed();
        var percent = Label(row, sliderName + "_Value_TXT", "", 30, MiddleLeft, new(660, 0), new(96, 50), TextAnchor.MiddleCenter, Cream);

        var btnNode = Ui.Node(row, buttonName, MiddleRight, new(-40, 0), new(170, 80), new Vector2(1, 0.5f));
        var btnImg = btnNode.AddComponent<Image>();
        btnImg.Texture = buttonPicture;
        var btn = btnNode.AddComponent<Button>();
        btn.TargetGraphic = btnImg;
        btn.Clicked += flip;
        var onLabel = Label(row, onName, "ON", 32, MiddleRight, new(-210, 0), new(110, 50), TextAnchor.MiddleCenter, OnGreen);
        var offLabel = Label(row, offName, "OFF", 32, MiddleRight, new(-210, 0), new(110, 50), TextAnchor.MiddleCenter, SoftRed);
        Lauguage_script.Attach(onLabel, "ON", OnOffIndonesian("ON"));
        Lauguage_script.Attach(offLabel, "OFF", OnOffIndonesian("OFF"));
        // Drawn over the whole row while its switch is off: dims it and keeps touches off it.
        var veil = Node(row, prefix + "_Row_Dim", Center, Vector2.Zero, Vector2.Zero);
        veil.GetComponent<RectTransform>()!.Stretch();
        veil.AddComponent<Image>().Color = new Color(Row.R, Row.G, Row.B, 185);
        veil.SetActive(false);
        return new VolumeRow(row, slider, btnImg, btn, onLabel.GameObject, offLabel.GameObject, percent, veil);
    }

    /// <summary>The widgets of one volume row, and its two states: live, or dimmed while its switch is off.</summary>
    public sealed record VolumeRow(GameObject Root, Slider Slider, Image Button, Button Press, GameObject OnText, GameObject OffText, Text Percent, GameObject Dim)
    {
        public (Slider, Image, GameObject, GameObject) Parts => (Slider, Button, OnText, OffText);

        public bool Live => !Dim.ActiveSelf;

        public void SetLive(bool live)
        {
            Dim.SetActive(!live);
            Slider.Interactable = live;
            Press.Interactable = live;
        }

        /// <summary>The value the slider really has, as a whole percentage.</summary>
        public void ShowValue(float value) =>
            Percent.Content = MathF.Round(Math.Clamp(value, 0f, 1f) * 100f).ToString(System.Globalization.CultureInfo.InvariantCulture) + "%";
    }

    // ---- pictures of the switches ----

    /// <summary>Every switch picture, each a job that paints it into the art cache.</summary>
    internal static IEnumerable<Action> Pictures() =>
    [
        .. new[] { "sound", "music", "vibrate" }.SelectMany(kind => new Action[] { () => SwitchArt(kind, true), () => SwitchArt(kind, false) }),
        () => PillArt(true), () => PillArt(false),
    ];

    private static Texture SwitchArt(string kind, bool on) => ArtCache.Get($"ui.settings.{kind}.{(on ? "on" : "off")}", () =>
    {
        var p = Painter.Create($"settings_{kind}_{(on ? "on" : "off")}", 128, 128);
        var c = new Vector2(64, 64);
        var disc = on ? OnGreen : OffGrey;
        p.Circle(c, 62, new Color(0, 0, 0, 70));
        p.Circle(c - new Vector2(0, 2), 58, disc);
        p.Ring(c - new Vector2(0, 2), 55, 3, new Color(255, 255, 255, 120));
        var w = Color.White;
        switch (kind)
        {
            case "sound":
                p.RoundedRect(30, 50, 18, 26, 3, w);
                p.Polygon([new(44, 50), new(66, 32), new(66, 94), new(44, 76)], w);
                if (on)
                {
                    p.Arc(new Vector2(66, 63), 16, 6, -0.9f, 1.8f, w);
                    p.Arc(new Vector2(66, 63), 28, 6, -0.9f, 1.8f, w);
                }
                break;
            case "music":
                p.Ellipse(new Vector2(44, 86), 12, 9, w, -0.4f);
                p.Ellipse(new Vector2(84, 78), 12, 9, w, -0.4f);
                p.Line(new Vector2(54, 84), new Vector2(54, 36), 6, w);
                p.Line(new Vector2(94, 76), new Vector2(94, 28), 6, w);
                p.Polygon([new(52, 34), new(96, 24), new(96, 38), new(52, 48)], w);
                break;
            default: // vibrate: a phone with buzz marks
                p.RoundedRect(46, 28, 36, 70, 8, w);
                p.Erasing = true;
                p.RoundedRect(51, 36, 26, 50, 3, w);
                p.Erasing = false;
                p.Circle(new Vector2(64, 92), 2.5f, w);
                if (on)
                    foreach (float s in new[] { -1f, 1f })
                    {
                        p.Line(new Vector2(64 + s * 28, 44), new Vector2(64 + s * 28, 82), 5, w);
                        p.Line(new Vector2(64 + s * 38, 52), new Vector2(64 + s * 38, 74), 5, w);
                    }
                break;
        }
        if (!on) p.Line(new Vector2(32, 32), new Vector2(96, 96), 9, new Color(231, 76, 60));
        return p.Target;
    });

    private static Texture PillArt(bool on) => ArtCache.Get($"ui.settings.pill.{(on ? "on" : "off")}", () =>
    {
        var p = Painter.Create($"settings_pill_{(on ? "on" : "off")}", 170, 80);
        p.RoundedRect(2, 4, 166, 74, 37, new Color(0, 0, 0, 70));
        p.RoundedRect(2, 2, 166, 72, 36, on ? OnGreen : OffGrey);
        p.Circle(new Vector2(on ? 130 : 40, 38), 29, Color.White);
        return p.Target;
    });
}
