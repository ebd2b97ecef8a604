/*
 * Builds the home screen's dialogs on one shared canvas and stores their roots in HomeScreen
 * fields, through which they are reached later. BuildDialogs calls a builder for each dialog, and
 * the builders share TitledDialog, Body and DialogButton for the card, its bilingual text and its
 * buttons. A click either goes to a HomeScreen handler or hides the dialog's own root.
 * CountryButton, NameField and AvatarRow are internal, so other screens in the assembly can use
 * the same controls.
 */
using System.Numerics;
using KiteDuel.Engine.Core;
using KiteDuel.Engine.Rendering;
using KiteDuel.Engine.UI;
using KiteDuel.Game.Art;
using KiteDuel.Game.Foundation;
using KiteDuel.Game.Home;
using KiteDuel.Game.Services;
using static KiteDuel.Game.Scenes.Ui;

namespace KiteDuel.Game.Scenes;

/// <summary>The home screen's dialogs, each a card on a dim that keeps touches off the menus beneath.</summary>
public static partial class HomeScreenScene
{
    /// <summary>
    /// NameField sets this as the character limit of each box it builds, so changing it changes
    /// them together.
    /// </summary>
    public const int NameLimit = 12;

    /// <summary>
    /// Must run before anything uses these HomeScreen fields, since this is where they are
    /// assigned.
    /// </summary>
    private static void BuildDialogs(Scene scene, HomeScreen home)
    {
        var canvas = CreateCanvas(scene, "Home_Dialogs", 30);
        home.Setting_Dialog_Obj = SettingsDialog(canvas, home);
        home.Login_EnterName_Can = NameEntry(canvas, home);
        home.Login_Selection_Can = LoginChoice(canvas, home);
        home.FirstTime_Country_Can = FirstCountry(canvas, home);
        home.RateUS_Can = RateUs(canvas, home, scene.World);
        (home.No_Internet_Can, _) = Notice(canvas, "No_Internet_Can", "NO INTERNET", "TIDAK ADA INTERNET",
            "Online play needs a connection. Check your network and try again.",
            "Main daring butuh koneksi. Periksa jaringanmu lalu coba lagi.");
        home.LostAllData_Can = LoseAllData(canvas, home);
        home.Exit_Can = Exit(canvas, home);
        (home.Valid_Info_Dialog, home.Valid_info_TXT) = Notice(canvas, "Valid_Info_Dialog", "NOTICE", "PEMBERITAHUAN", "", "");
        // The notice's text is written by whoever shows it, in the language of that moment.
        if (home.Valid_info_TXT.GetComponent<Lauguage_script>() is { } fixedText) fixedText.Enabled = false;
    }

    /// <summary>
    /// Returns the root, which is what callers show and hide, and gives out the card, which is the
    /// parent for the dialog's content. Object names derive from the dialog's name, so that name
    /// should be unique on the canvas.
    /// </summary>
    private static GameObject TitledDialog(GameObject canvas, string name, Vector2 size, string titleEn, string titleId, out GameObject card)
    {
        var root = PlayAreaPanels.Dialog(canvas, name, size, out card);
        var title = PlayAreaPanels.Title(card, name + "_Title", titleEn);
        Lauguage_script.Attach(title, titleEn, titleId);
        return root;
    }

    /// <summary>
    /// Adds bilingual text with a margin of 50 on each side: a card 1000 wide gives a text 900
    /// wide. The y offset is measured from the card's top, so negative values go down. The card
    /// must have a RectTransform.
    /// </summary>
    private static Text Body(GameObject card, string name, string en, string id, float y, float height = 170)
    {
        float width = card.GetComponent<RectTransform>()!.SizeDelta.X - 100;
        var body = Label(card, name, en, 44, TopCenter, new(0, y), new(width, height), TextAnchor.MiddleCenter, Cream);
        Lauguage_script.Attach(body, en, id);
        return body;
    }

    /// <summary>
    /// Places a button on the card's bottom row, with x measured from the middle. Two buttons of
    /// the default width 340 at -220 and 220 leave a gap of 100; a lone button uses 0.
    /// </summary>
    private static Button DialogButton(GameObject card, string name, float x, Color fill, string en, string id, Action onClick, float width = 340)
    {
        var b = CreateButton(card, name, BottomCenter, new(x, 46), new(width, 110), fill, en, null, onClick, 44);
        Bilingual(b, en, id);
        return b;
    }

    /// <summary>A notice with one OK button that closes it.</summary>
    private static (GameObject, Text) Notice(GameObject canvas, string name, string titleEn, string titleId, string en, string id)
    {
        var root = TitledDialog(canvas, name, new(1000, 520), titleEn, titleId, out var card);
        var body = Body(card, name + "_Body", en, id, -150, 200);
        DialogButton(card, name + "_OK", 0, Leaf, "OK", "OK", () =>
        {
            // A notice is built without a HomeScreen, so the click sound comes from the world's
            // Sound_Manager instead of BT_ButtonSound.
            root.World.Single<Sound_Manager>()?.BT_CLICK_Sound();
            root.SetActive(false);
        });
        // The body is returned as well, so a caller can keep it and change the message, as
        // BuildDialogs does for the Valid_Info dialog.
        return (root, body);
    }

    /// <summary>
    /// STAY closes the dialog here; QUIT goes straight to HomeScreen.Quit.
    /// </summary>
    private static GameObject Exit(GameObject canvas, HomeScreen home)
    {
        var root = TitledDialog(canvas, "Exit_Can", new(1000, 500), "LEAVING ALREADY?", "SUDAH MAU PERGI?", out var card);
        Body(card, "Exit_Body", "The sky will be waiting for your kite.", "Langit akan menunggu layanganmu.", -150);
        DialogButton(card, "BT_Exit_No", -200, Navy, "STAY", "TETAP", () => { home.BT_ButtonSound(); root.SetActive(false); });
        DialogButton(card, "BT_Exit_Yes", 200, Brick, "QUIT", "KELUAR", home.Quit);
        return root;
    }

    /// <summary>
    /// Both answers go to HomeScreen handlers and neither button hides the root here, so closing
    /// the dialog is left to those handlers.
    /// </summary>
    private static GameObject LoseAllData(GameObject canvas, HomeScreen home)
    {
        var root = TitledDialog(canvas, "LostAllData_Can", new(1100, 560), "START OVER?", "MULAI DARI AWAL?", out var card);
        Body(card, "LostAllData_Body", "A new collection starts from scratch: coins, kites, reels and levels go back to the start.",
            "Koleksi baru dimulai dari nol: koin, layangan, gulungan, dan level kembali ke awal.", -150, 220);
        DialogButton(card, "BT_LostAllData_No", -220, Navy, "CANCEL", "BATAL", home.BT_LostAllData_Cancel);
        DialogButton(card, "BT_LostAllData_Yes", 220, Brick, "START OVER", "MULAI ULANG", home.BT__LostAllDATA);
        return root;
    }

    private static GameObject RateUs(GameObject canvas, HomeScreen home, World world)
    {
        var root = TitledDialog(canvas, "RateUS_Can", new(1000, 560), "ENJOYING THE SKY?", "SUKA BERMAIN?", out var card);
        // Centred on the card: i - 2 runs from -2 to 2, giving x from -220 to 220. The stars are
        // plain pictures with no click handler, so no rating is read from them.
        for (int i = 0; i < 5; i++)
            Picture(card, $"RateUS_Star_{i}", UiArt.Icon("star"), TopCenter, new((i - 2) * 110, -170), new(96, 96), Gold);
        Body(card, "RateUS_Body", "Give us five stars and tell your friends!", "Beri kami lima bintang dan ajak temanmu!", -280, 110);
        DialogButton(card, "BT_Rate_Later", -220, Navy, "LATER", "NANTI", () => { home.BT_ButtonSound(); root.SetActive(false); });
        DialogButton(card, "BT_Rate_Now", 220, Leaf, "RATE NOW", "NILAI SEKARANG", () =>
        {
            // Looked up at the click and not while building. If the scene has no RateUS_Share, the
            // button just closes the dialog.
            world.FindBehaviour<RateUS_Share>()?.User_RateUS_Click();
            root.SetActive(false);
        });
        return root;
    }

    /// <summary>
    /// Offers no cancel button, so the player leaves by choosing. The set number, 1 or 2, goes to
    /// FirstTime_Mode_Value.
    /// </summary>
    private static GameObject FirstCountry(GameObject canvas, HomeScreen home)
    {
        var root = TitledDialog(canvas, "FirstTime_Country_Can", new(1200, 640), "CHOOSE YOUR COLLECTION", "PILIH KOLEKSIMU", out var card);
        CountryButton(card, "BT_FirstTime_IND", -250, 1, () => home.FirstTime_Mode_Value(1));
        CountryButton(card, "BT_FirstTime_PAK", 250, 2, () => home.FirstTime_Mode_Value(2));
        root.SetActive(false);
        return root;
    }

    /// <summary>A big flag button with the country's name under it.</summary>
    internal static Button CountryButton(GameObject card, string name, float x, int set, Action onClick, float y = -170, float scale = 1f)
    {
        // The scale applies to the button's size and everything inside it but not to x and y,
        // which the caller must adjust. A scale of 0.5 gives a button of 200 by 165.
        var b = CreateButton(card, name, TopCenter, new(x, y), new Vector2(400, 330) * scale, Navy, null, null, onClick);
        // With the pivot at the top middle, y is the distance to the button's top edge and x is
        // its centre.
        b.Rect.Pivot = new(0.5f, 1);
        Picture(b.GameObject, name + "_Flag", FlagArt.Flag(set), TopCenter, new(0, -30 * scale), new Vector2(300, 200) * scale).Rect.Pivot = new(0.5f, 1);
        // Only set 1 is captioned INDIA; any other number gets PAKISTAN, so a third set would need
        // its own case here.
        Label(b.GameObject, name + "_TXT", set == 1 ? "INDIA" : "PAKISTAN", 48 * scale, BottomCenter, new(0, 20 * scale), new Vector2(360, 70) * scale);
        return b;
    }

    /// <summary>
    /// The only button is the guest login, and its handler decides what follows; nothing here
    /// closes the dialog.
    /// </summary>
    private static GameObject LoginChoice(GameObject canvas, HomeScreen home)
    {
        var root = TitledDialog(canvas, "Login_Selection_Can", new(1000, 620), "WELCOME, FLYER!", "SELAMAT DATANG!", out var card);
        Picture(card, "Login_Kite", HomeScreenArt.KiteSticker(1, 2), TopCenter, new(0, -140), new(150, 150));
        Body(card, "Login_Body", "Play as a guest and pick your name and face.", "Main sebagai tamu, lalu pilih nama dan wajahmu.", -300, 130);
        DialogButton(card, "BT_Guest_Login", 0, Saffron, "PLAY AS GUEST", "MAIN SEBAGAI TAMU", home.BT_Guest_Login, 560);
        root.SetActive(false);
        return root;
    }

    private static GameObject NameEntry(GameObject canvas, HomeScreen home)
    {
        var root = TitledDialog(canvas, "Login_EnterName_Can", new(1400, 820), "WHAT'S YOUR NAME?", "SIAPA NAMAMU?", out var card);
        // Enter in the box and the LET'S FLY button call the same handler, so both ways of
        // confirming behave alike. HomeScreen keeps the field so that it can reach the typed name.
        home.PlayerNameInput = NameField(card, "PlayerNameInput", -150, home.OnLoginButtonClicked);
        var pick = Label(card, "Avatar_Caption", "", 40, TopCenter, new(0, -290), new(1200, 56), TextAnchor.MiddleCenter, Caption);
        Lauguage_script.Attach(pick, "PICK YOUR FACE", "PILIH WAJAHMU");
        AvatarRow(card, home, "Avtar_BT_", -360);
        DialogButton(card, "BT_Login_OK", 0, Leaf, "LET'S FLY", "AYO TERBANG", home.OnLoginButtonClicked, 420);
        root.SetActive(false);
        return root;
    }

    /// <summary>A name box: the text, a placeholder, a caret; Enter confirms.</summary>
    internal static InputField NameField(GameObject card, string name, float y, Action? submit, float width = 760)
    {
        var box = Panel(card, name, TopCenter, new(0, y), new(width, 110), new Color(8, 14, 34, 235));
        box.Rect.Pivot = new(0.5f, 1);
        var text = Label(box.GameObject, name + "_Text", "", 52, MiddleLeft, new(36, 0), new(width - 72, 80), TextAnchor.MiddleLeft, Color.White);
        // Keeps the typed text at size 52 however long it gets, in proportion to the caret's fixed
        // height of 58.
        text.BestFit = false;
        text.Rect.Pivot = new(0, 0.5f);
        // Has the same position and size as the text, so the hint stands where the typing will
        // begin.
        var hint = Label(box.GameObject, name + "_Placeholder", "", 46, MiddleLeft, new(36, 0), new(width - 72, 80), TextAnchor.MiddleLeft, Steel);
        hint.Rect.Pivot = new(0, 0.5f);
        Lauguage_script.Attach(hint, "Type your name…", "Ketik namamu…");
        // A child of the text and not of the box, so its position is measured from the left edge
        // where the letters start.
        var caret = Node(text.GameObject, name + "_Caret", MiddleLeft, Vector2.Zero, new(5, 58)).AddComponent<Image>();
        caret.Color = Gold;
        // Lets a touch on the caret fall through to the box.
        caret.RaycastTarget = false;
        var field = box.GameObject.AddComponent<InputField>();
        field.TargetGraphic = box;
        field.TextComponent = text;
        field.Placeholder = hint;
        field.Caret = caret;
        field.CharacterLimit = NameLimit;
        // The event's argument is dropped, so a handler that needs the name must read it from the
        // field.
        if (submit != null) field.Submitted += _ => submit();
        return field;
    }

    /// <summary>The eight avatars of the set as buttons, each with the marker shown on the chosen one.</summary>
    internal static void AvatarRow(GameObject card, HomeScreen home, string prefix, float y, float size = 130)
    {
        // Avatars are numbered from 1, and that number picks the face, names the nodes and goes to
        // HomeScreen.
        for (int n = 1; n <= HomeScreen.AvatarCount; n++)
        {
            // A copy for the click handler; the loop variable itself would have moved past the
            // last avatar by the time of a click.
            int number = n;
            // 4.5 is the middle of 1 to 8, which centres a row of eight. At size 130 the step is
            // 154, so x runs from -539 to 539. A different AvatarCount needs a new middle, (count
            // + 1) / 2.
            float x = (n - 4.5f) * (size + 24);
            var node = Node(card, prefix + n, TopCenter, new(x, y), new(size, size), new Vector2(0.5f, 1));
            var face = node.AddComponent<Image>();
            face.Texture = AvatarArt.Avatar(1, n);
            var b = node.AddComponent<Button>();
            b.TargetGraphic = face;
            b.Clicked += () => { home.BT_ButtonSound(); home.BT_Avtar_Index_SET(number); };
            var marker = Picture(node, prefix + n + "_Selected", HomeScreenArt.Ring(), Center, Vector2.Zero, new(size + 12, size + 12), Gold);
            marker.GameObject.SetActive(false);
            // Appends without clearing, so each row built adds its own pairs. Avatar n is at index
            // n - 1 only within the first row; later rows follow after it.
            home.Avatar_Pickers.Add((b, marker.GameObject));
        }
    }
}
