/*
 * Builds a hidden shop canvas in code and wires it to one Kite_Buy_Select component, which serves
 * as the shared state. Build creates that component and its textures first, because the page and
 * dialog helpers read them and store the widgets they make back into its fields. Presses then take
 * two routes: item, arrow and purchase buttons call the shop component directly, while back, tab,
 * play and next go through Home to whichever IShopHost is live. The small behaviours at the end
 * are not called by the buttons; they watch scale, active state or being enabled, and update
 * colours and text from that.
 */
using System.Globalization;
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

/// <summary>
/// The home screen's kite and reel inventory: a backdrop, two tab buttons, the coin balance, a page of fifteen
/// kite boxes and a page of fifteen reel boxes (each a sliding strip), the buy and not-enough-coins dialogs and
/// the purchase effect, all driven by <see cref="Kite_Buy_Select"/> on the canvas. The navigation buttons call
/// the home screen's handlers by name, so the canvas stands on its own in any scene.
/// </summary>
public static class InventoryCanvas
{
    public const string CanvasName = "KiteSelect_Can";
    public const int SortOrder = 5;

    // Boxes: 380 wide every 450 along the strip, inside a 1600-wide window that shows three and a half of them.
    private static readonly Vector2 BoxSize = new(380, 560);
    /// <summary>
    /// FirstBox is the centre of the first box: a 35 margin plus half the 380 width, so 225. Box i
    /// is centred at 225 + 450 * i, which puts the second at 675 and leaves a gap of 70 between
    /// neighbours. The 35 margin is half that gap. Changing BoxSize means revising the 190 here as
    /// well.
    /// </summary>
    private const float BoxPitch = 450, FirstBox = 35 + 190;
    private static readonly Vector2 WindowSize = new(1600, 720);
    private const float WindowY = -60;

    private static readonly Color Card = new(28, 40, 86);
    private static readonly Color Caption = new(200, 220, 255);
    private static readonly Color BuyGreen = new(39, 174, 96);
    private static readonly Color TabChosen = new(255, 153, 51), TabIdle = new(64, 84, 140);

    /// <summary>Builds the inventory in <paramref name="scene"/>, hidden; the home screen shows it.</summary>
    public static GameObject Build(Scene scene)
    {
        // The root stays active while everything is assembled and is switched off only at the end,
        // so callers receive a complete but hidden canvas.
        var root = CreateCanvas(scene, CanvasName, SortOrder);
        // The item pictures are painted over the home screen's first frames, and completed when the shop opens.
        var pictures = root.AddComponent<ShopPicturesOnShow>();
        var shop = root.AddComponent<Kite_Buy_Select>();
        shop.NormalBox_BG = ShopArt.NormalBox();
        shop.PurchasedBox_BG = ShopArt.PurchasedBox();
        // The four picture arrays start with null entries, one per item. The item images are
        // likewise created without a texture, so nothing below may assume that a picture exists
        // yet.
        shop.Kite_Texture_Img_India = new Texture?[Kite_Buy_Select.Items];
        shop.Kite_Texture_Img_Pakistan = new Texture?[Kite_Buy_Select.Items];
        shop.Reel_Texture_Img_India = new Texture?[Kite_Buy_Select.Items];
        shop.Reel_Texture_Img_China = new Texture?[Kite_Buy_Select.Items];
        // The painter sits on its own scene object, not under the canvas root. Deactivating the
        // root at the end of Build therefore doesn't deactivate the painter, which has to work
        // while the shop is still hidden. ShopPicturesOnShow lives on the root and holds a
        // reference to it.
        var painter = scene.Create("KiteSelect_Pictures").AddComponent<ShopPicturePainter>();
        painter.Shop = shop;
        pictures.Painter = painter;
        // This has to be filled before the backdrop is made, since the backdrop takes entry 0 as
        // its starting texture. That matches the kites page being the one shown first.
        shop.Kite_REEL_SELECTED_BG = [ShopArt.PageBackdrop(1), ShopArt.PageBackdrop(2)];

        var backdropNode = Node(root, "Kite_REEL_BG", Center, Vector2.Zero, Vector2.Zero);
        backdropNode.GetComponent<RectTransform>()!.Stretch(); // the whole window, however wide
        var backdrop = backdropNode.AddComponent<Image>();
        backdrop.Texture = shop.Kite_REEL_SELECTED_BG[0];
        shop.Kite_REEL_BG = backdrop;

        // Both pages need NormalBox_BG, set above, because each box copies it into its image. The
        // kites page is kept for Footer, whose caption watches it.
        var kites = Page(root, shop, kite: true);
        var reels = Page(root, shop, kite: false);
        // The reels page starts both inactive and at zero scale, the counterpart of the reel tab
        // starting unchosen. Whatever reveals it must undo both, or it stays invisible.
        reels.SetActive(false);
        reels.Transform.LocalScale = Vector3.Zero;

        Header(root);
        Footer(root, kites);
        shop.Buy_Confirm_Can = BuyDialog(root, shop);
        shop.Not_EnoughCoin_Can = NotEnoughDialog(root, shop);
        shop.Buy_Obj_Particle = Burst(root);
        root.SetActive(false);
        return root;
    }

    // ---------------------------------------------------------------- top and bottom bars

    private static void Header(GameObject root)
    {
        // The nameof argument is used only for the log message when no home screen answers; the
        // lambda is what actually runs. The same pairing is used for every navigation button here,
        // so keep the two in step when renaming.
        CreateButton(root, "BT_KiteSelect_Back", TopLeft, new(30, -28), new(140, 112), new Color(52, 73, 120), null, "left",
            () => Home(root, nameof(IShopHost.BT_KiteSelect_Back), home => home.BT_KiteSelect_Back()));

        // The last numbers are the page indexes given to ChangePanel: 0 for kites, 1 for reels.
        // With centres at -210 and 210 and a width of 400, full-size tabs leave 20 between them.
        // Exactly one tab should start chosen, and it must agree with the page that Build leaves
        // active.
        Tab(root, "KiteBtn", new(-210, -28), "KITES", "LAYANGAN", [ShopArt.Kite(1, 1), ShopArt.Kite(2, 1)], 0, chosen: true);
        Tab(root, "ReelBtn", new(210, -28), "REELS", "GULUNGAN", [ShopArt.Reel(1, 1), ShopArt.Reel(2, 1)], 1, chosen: false);

        var coins = Panel(root, "Coin_Panel", TopRight, new(-30, -28), new(330, 112), new Color(18, 28, 58, 200));
        Picture(coins.GameObject, "Coin_Icon", UiArt.Icon("coin"), MiddleLeft, new(18, 0), new(76, 76), Gold).Rect.Pivot = new(0, 0.5f);
        var balance = Label(coins.GameObject, "TOTAL_COIN_TXT", "0", 52, MiddleRight, new(-22, 0), new(210, 90), TextAnchor.MiddleRight, Gold);
        // The balance is supplied as a function of the world, not as a value, so it comes from the
        // store when LiveText evaluates it and a purchase needs no code here to update the label.
        // The "0" above is only the starting text.
        coins.GameObject.AddComponent<LiveText>().Bind(balance, w => w.Store.Get(SavedKeys.TOTAL_COIN).ToString(CultureInfo.InvariantCulture));
    }

    private static void Tab(GameObject root, string name, Vector2 at, string english, string indonesian, Texture[] icons, int page, bool chosen)
    {
        var b = CreateButton(root, name, TopCenter, at, new(400, 112), chosen ? TabChosen : TabIdle, null, null,
            () => Home(root, nameof(IShopHost.ChangePanel), home => home.ChangePanel(page)));
        // Scale is the signal for which tab is chosen: TabLook compares it with 0.999. An idle tab
        // at 0.85 is drawn 340 wide instead of 400.
        b.GameObject.Transform.LocalScale = new Vector3(chosen ? 1f : 0.85f);
        // The tab's own size changes with the page, its contents don't: they fit the smaller size too.
        var icon = Picture(b.GameObject, name + "_Icon", icons[0], MiddleLeft, new(14, 0), new(80, 80));
        icon.Rect.Pivot = new(0, 0.5f);
        Themed(icon.GameObject, icons);
        var label = Label(b.GameObject, name + "_TXT", english, 46, MiddleRight, new(-14, 0), new(220, 90), TextAnchor.MiddleCenter);
        Lauguage_script.Attach(label, english, indonesian);
        // From here on TabLook owns the colour, so the one passed to CreateButton matters only
        // until its first LateUpdate. Setting the image colour from elsewhere would be
        // overwritten.
        b.GameObject.AddComponent<TabLook>().Colours = (TabChosen, TabIdle);
    }

    private static void Footer(GameObject root, GameObject kitePage)
    {
        var hint = Label(root, "KiteSelect_Hint_TXT", "", 34, TopCenter, new(0, -172), new(1500, 56), TextAnchor.MiddleCenter, Caption);
        Lauguage_script.Attach(hint, "Tap an item you own to use it. Locked ones are bought with coins.",
            "Ketuk barang milikmu untuk memakainya. Yang terkunci dibeli dengan koin.");
        var theme = hint.GameObject.AddComponent<IND_PAK_UI>();
        (theme.Color_For_IND, theme.Color_For_PAK) = (new Color(255, 226, 180), new Color(190, 242, 216));
        // Called once the label exists and both colours are assigned, so the component has its
        // widget and its values together. Themed follows the same order with sprites.
        theme.DetectWidgets();

        var play = CreateButton(root, "BT_KiteSelect_NEXT", BottomCenter, new(0, 26), new(420, 118), Saffron, "PLAY", null,
            () => Home(root, nameof(IShopHost.BT_KiteSelect_NEXT), home => home.BT_KiteSelect_NEXT()), 54);
        Lauguage_script.Attach(play.GameObject.GetComponentInChildren<Text>(includeInactive: true)!, "PLAY", "MAIN");

        var next = CreateButton(root, "BT_Quick_Mode", BottomRight, new(-40, 26), new(340, 118), BuyGreen, "NEXT", null,
            () => Home(root, nameof(IShopHost.BT_Quick_Mode), home => home.BT_Quick_Mode()), 48);
        // Right from PLAY is NEXT (DONE on the reels' page) beside it, not a box's price above.
        play.Neighbour = d => d.X > 0 && d.Y == 0 ? next : null;
        // Each button's rule refers to the other, so both must exist before either is set. Only a
        // purely horizontal move matches: (1, 0) on PLAY gives NEXT and (-1, 0) on NEXT gives
        // PLAY, while a diagonal or vertical move returns null.
        next.Neighbour = d => d.X < 0 && d.Y == 0 ? play : null;
        // One button serves both pages, and its caption follows the state of the kites page alone:
        // NEXT while that page is shown, DONE in every other case, including while it is still
        // growing to full size.
        next.GameObject.AddComponent<PageCaption>().Bind(next.GameObject.GetComponentInChildren<Text>(includeInactive: true)!, kitePage,
            ("NEXT", "LANJUT"), ("DONE", "SELESAI"));
    }

    /// <summary>Calls a handler of the live home screen; without one (a scene of its own) the button does nothing.</summary>
    private static void Home(GameObject root, string button, Action<IShopHost> handler)
    {
        // Run returns false when there is no live host to receive the handler. That is logged and
        // not thrown, which lets the canvas be opened by itself.
        if (!SceneHooks.Run(root.World, handler)) root.World.Log($"inventory: no home screen for {button}");
    }

    private static void Themed(GameObject go, Texture[] pictures)
    {
        // The sprite array is copied into the component, so the caller's array isn't shared. In
        // Tab it holds two variants of the same icon, and the image starts on the first.
        var theme = go.AddComponent<IND_PAK_UI>();
        theme.All_Sprite = [.. pictures];
        theme.DetectWidgets();
    }

    // ---------------------------------------------------------------- pages and boxes

    private static GameObject Page(GameObject root, Kite_Buy_Select shop, bool kite)
    {
        string prefix = kite ? "Kite" : "Reel";
        var page = Node(root, kite ? "KitePanel" : "ReelPanel", Center, Vector2.Zero, new(1920, 1080));
        var window = Node(page, prefix + "_Panel_Window", Center, new(0, WindowY), WindowSize);
        // The strip is far wider than the window, so without the mask the boxes outside it would
        // be drawn across the arrows and the rest of the screen.
        window.AddComponent<RectMask>();
        var scroller = window.AddComponent<StripScroller>();
        scroller.Shop = shop;
        var strip = page.Scene.Create(prefix + "_Panel_Scroll", window.Transform).AddComponent<RectTransform>();
        strip.AnchorMin = Vector2.Zero;
        strip.AnchorMax = Vector2.One;
        // With the pivot on the left edge, the strip's X position is the offset of that edge from
        // the window's left side. Zero therefore shows the first box, and scrolling towards later
        // boxes means negative X.
        strip.Pivot = new(0, 0.5f);
        strip.AnchoredPosition = Vector2.Zero;
        // The anchors already span the 1600 window, so this adds StripTravel to that width. With
        // fifteen boxes the last right edge lies at 225 + 14 * 450 + 190 = 6715, so a change to
        // the box spacing has to be matched in StripTravel.
        strip.SizeDelta = new(Kite_Buy_Select.StripTravel, 0);
        // The shop keeps a separate strip for each page, while both pairs of arrows call the same
        // ScrollStrip with only a direction. The shop component has to work out which strip is
        // meant.
        if (kite) shop.Kite_Panel_Scroll = strip; else shop.Reel_Panel_Scroll = strip;

        for (int i = 0; i < Kite_Buy_Select.Items; i++) Box(strip.GameObject, shop, kite, i);

        // The arrows belong to the page, not the masked window, so they aren't clipped. The window
        // leaves (1920 - 1600) / 2 = 160 on each side, and an arrow takes 30 + 110 = 140 of it.
        CreateButton(page, prefix + "_Strip_Left", MiddleLeft, new(30, WindowY), new(110, 150), new Color(52, 73, 120, 230), null, "left",
            () => shop.ScrollStrip(-1));
        CreateButton(page, prefix + "_Strip_Right", MiddleRight, new(-30, WindowY), new(110, 150), new Color(52, 73, 120, 230), null, "right",
            () => shop.ScrollStrip(1));
        return page;
    }

    private static void Box(GameObject strip, Kite_Buy_Select shop, bool kite, int i)
    {
        string prefix = kite ? "Kite" : "Reel";
        // Two numberings run side by side: object names, captions and the select handlers use 1 to
        // Items, while the shop's arrays use i from 0. The first kite is Kite_BTN_Obj_1 on screen
        // and Kite_BTN_Obj[0] in the shop.
        int number = i + 1;
        var box = Panel(strip, $"{prefix}_BTN_Obj_{number}", MiddleLeft, new(FirstBox + i * BoxPitch, 0), BoxSize, Color.White, new(0.5f, 0.5f));
        box.Texture = shop.NormalBox_BG;
        box.SliceBorder = 40;
        box.SliceScale = 1f;
        var button = box.GameObject.AddComponent<Button>();
        button.TargetGraphic = box;
        // The box and its price button call the same handler with the same number, so the shop
        // component decides whether a press selects an owned item or starts a purchase. number is
        // local to this call, so each lambda keeps its own value.
        button.Clicked += () => { if (kite) shop.BT_Kite_Select(number); else shop.BT_Reel_Select(number); };

        var name = Label(box.GameObject, $"{prefix}_Name_TXT_{number}", "", 40, TopCenter, new(0, -30), new(340, 60), TextAnchor.MiddleCenter);
        Lauguage_script.Attach(name, $"{(kite ? "KITE" : "REEL")} {number}", $"{(kite ? "LAYANGAN" : "GULUNGAN")} {number}");

        var picture = Picture(box.GameObject, $"{prefix}_Img_{number}", null, Center, new(0, 20), kite ? new(300, 340) : new(320, 320));
        picture.PreserveAspect = true;
        // The shop's widget arrays aren't created in this class, so they must already exist with
        // at least Items entries when the pages are built. The other array assignments in this
        // method rely on the same rule.
        if (kite) shop.Kite_Img[i] = picture; else shop.Reel_RawImg[i] = picture;

        // Locked: a price button with a padlock in the corner. Owned: a green tag with a tick.
        var buy = CreateButton(box.GameObject, $"{prefix}_Buy_BTN_{number}", BottomCenter, new(0, 26), new(300, 100), Gold, null, null,
            () => { if (kite) shop.BT_Kite_Select(number); else shop.BT_Reel_Select(number); });
        Picture(buy.GameObject, $"{prefix}_Buy_Coin_{number}", UiArt.Icon("coin"), MiddleLeft, new(24, 0), new(64, 64), new Color(176, 96, 0)).Rect.Pivot = new(0, 0.5f);
        var price = Label(buy.GameObject, $"{prefix}_Buy_Value_TXT_{number}", "", 50, MiddleRight, new(-24, 0), new(190, 86), TextAnchor.MiddleCenter, Ink);
        price.Outline = null;
        if (kite) { shop.Kite_Buy_Value_TXT[i] = price; shop.Kite_Buy_BTN[i] = buy.GameObject; }
        else { shop.Reel_Buy_Value_TXT[i] = price; shop.Reel_Buy_BTN[i] = buy.GameObject; }
        // The padlock is a child of the price button, so hiding the button hides it too. Its
        // offset is measured from the button's top right corner, hence the large Y: the button's
        // top is 26 + 100 = 126 above the box's bottom, and 294 more puts the padlock's centre at
        // 420 of 560, over the upper right of the picture.
        var padlock = Panel(buy.GameObject, $"{prefix}_Lock_{number}", TopRight, new(-5, 294), new(76, 76), new Color(20, 24, 40, 220), new(0.5f, 0.5f));
        padlock.RaycastTarget = false;
        Picture(padlock.GameObject, $"{prefix}_Lock_Icon_{number}", ShopArt.Lock(), Center, Vector2.Zero, new(52, 52), Gold);

        var owned = Panel(box.GameObject, $"Purchased{prefix}_TXT_Obj_{number}", BottomCenter, new(0, 26), new(300, 100), new Color(14, 80, 44, 210));
        // The tag lies over the box, so it lets presses through to the box's own button. The
        // selected frame and its ribbon do the same; otherwise an owned item couldn't be picked by
        // pressing on them.
        owned.RaycastTarget = false;
        Picture(owned.GameObject, $"Purchased{prefix}_Tick_{number}", ShopArt.Tick(), MiddleLeft, new(22, 0), new(62, 62), new Color(160, 255, 190)).Rect.Pivot = new(0, 0.5f);
        var ownedText = Label(owned.GameObject, $"Purchased{prefix}_Caption_{number}", "", 40, MiddleRight, new(-16, 0), new(200, 80), TextAnchor.MiddleCenter);
        Lauguage_script.Attach(ownedText, "OWNED", "DIMILIKI");
        // The tag occupies the same place as the price button, so only one of the two should be
        // visible. Boxes start in the locked look, and the shop component switches them through
        // the references stored here.
        owned.GameObject.SetActive(false);
        if (kite) shop.PurchasedKite_TXT_Obj[i] = owned.GameObject; else shop.PurchasedReel_TXT_Obj[i] = owned.GameObject;

        // The gold frame of the selected box, with its "in use" ribbon across the top edge.
        var frame = Node(box.GameObject, $"Selected{prefix}_Obj_{number}", Center, Vector2.Zero, BoxSize + new Vector2(28, 28));
        var glow = frame.AddComponent<Image>();
        glow.Texture = ShopArt.SelectedFrame();
        glow.SliceBorder = 44;
        glow.RaycastTarget = false;
        var ribbon = Panel(frame, $"Selected{prefix}_Ribbon_{number}", TopCenter, new(0, 0), new(240, 56), Gold, new(0.5f, 0.5f));
        ribbon.RaycastTarget = false;
        var inUse = Label(ribbon.GameObject, $"Selected{prefix}_TXT_{number}", "", 34, Center, Vector2.Zero, new(224, 50), TextAnchor.MiddleCenter, Ink);
        inUse.Outline = null;
        Lauguage_script.Attach(inUse, "IN USE", "DIPAKAI");
        frame.SetActive(false);
        if (kite) shop.SelectedKite_Obj[i] = frame; else shop.SelectedReel_Obj[i] = frame;
        box.GameObject.AddComponent<ShopBoxShine>().Glow = glow;
        // The shine starts disabled, just as the frame it works on starts hidden, so a new box
        // shows no selection effect.
        box.GameObject.GetComponent<ShopBoxShine>()!.Enabled = false;
        if (kite) shop.Kite_BTN_Obj[i] = box.GameObject; else shop.Reel_BTN_Obj[i] = box.GameObject;
    }

    // ---------------------------------------------------------------- dialogs and the purchase effect

    private static GameObject Dialog(GameObject root, string name, string english, string indonesian, Color titleColour, out GameObject card)
    {
        // Returned hidden, with the card handed back so the caller can add its own content. Child
        // names are built from the dialog's name, and BuyDialog relies on that to find the title
        // again.
        var dialog = Node(root, name, Center, Vector2.Zero, Vector2.Zero);
        ModalBackdrop(dialog, DialogDim);
        card = Panel(dialog, name + "_Card", Center, Vector2.Zero, new(980, 640), Card).GameObject;
        var title = Label(card, name + "_Title_TXT", "", 68, TopCenter, new(0, -34), new(920, 96), TextAnchor.MiddleCenter, titleColour);
        Lauguage_script.Attach(title, english, indonesian);
        dialog.SetActive(false);
        return dialog;
    }

    private static GameObject BuyDialog(GameObject root, Kite_Buy_Select shop)
    {
        var dialog = Dialog(root, "Buy_Confirm_Can", "BUY THIS KITE?", "BELI LAYANGAN INI?", Gold, out var card);
        var picture = Picture(card, "Buy_Confirm_IMG", null, Center, new(0, 40), new(260, 260));
        picture.PreserveAspect = true;
        var message = Label(card, "Buy_Confirm_TXT", "", 40, Center, new(0, -130), new(900, 64), TextAnchor.MiddleCenter, Caption);
        // This one confirm button covers kites and reels alike, as the dialog is retitled for
        // whichever was pressed. The shop component must know the item itself, since no number is
        // passed.
        CreateButton(card, "BT_Kite_BUY_YES", BottomCenter, new(190, 40), new(320, 112), BuyGreen, "BUY", null, shop.BT_Kite_BUY_YES, 50);
        CreateButton(card, "BT_Buy_Cancel", BottomCenter, new(-190, 40), new(320, 112), new Color(120, 120, 140), "CANCEL", null,
            () => { shop.BT_ButtonClick_Sound(); dialog.SetActive(false); }, 50);
        Bilingual(card, "BT_Kite_BUY_YES", "BUY", "BELI");
        Bilingual(card, "BT_Buy_Cancel", "CANCEL", "BATAL");
        // The title is looked up by the name Dialog gave it, and First throws if the two stop
        // matching. Inactive objects have to be included because the dialog is already hidden. It
        // is passed in because this title changes between kite and reel.
        dialog.AddComponent<ShopDialogText>().Bind(shop, picture, message, enough: true,
            card.GetComponentsInChildren<Text>(includeInactive: true).First(t => t.Name == "Buy_Confirm_Can_Title_TXT"));
        return dialog;
    }

    private static GameObject NotEnoughDialog(GameObject root, Kite_Buy_Select shop)
    {
        var dialog = Dialog(root, "Not_EnoughCoin_Can", "NOT ENOUGH COINS", "KOIN TIDAK CUKUP", SoftRed, out var card);
        var picture = Picture(card, "Not_EnoughCoin_IMG", null, Center, new(0, 80), new(200, 200));
        picture.PreserveAspect = true;
        var message = Label(card, "Not_EnoughCoin_TXT", "", 38, Center, new(0, -100), new(900, 110), TextAnchor.MiddleCenter, Caption);
        CreateButton(card, "BT_Not_EnoughCoin_OK", BottomCenter, new(0, 40), new(320, 112), Sky, "OK", null,
            () => { shop.BT_ButtonClick_Sound(); dialog.SetActive(false); }, 50);
        Bilingual(card, "BT_Not_EnoughCoin_OK", "OK", "OKE");
        // No title is passed, since "not enough coins" reads the same for kites and reels.
        dialog.AddComponent<ShopDialogText>().Bind(shop, picture, message, enough: false);
        return dialog;
    }

    private static void Bilingual(GameObject card, string button, string english, string indonesian)
    {
        // Searches only the card's direct children and throws if the name is absent, so the button
        // must be created on this card before the call.
        var label = card.Transform.Children.Select(c => c.GameObject).First(c => c.Name == button).GetComponentInChildren<Text>(includeInactive: true)!;
        Lauguage_script.Attach(label, english, indonesian);
    }

    private static ShopBurst Burst(GameObject root)
    {
        var go = Node(root, "Buy_Obj_Particle", Center, Vector2.Zero, new(10, 10));
        var burst = go.AddComponent<ShopBurst>();
        Color[] colours = [Gold, Saffron, Rose, Leaf, Sky, new(214, 36, 159)];
        // Eighteen sparks over six colours use each colour three times. Sizes alternate with i,
        // and six is even, so a colour keeps one size: Gold (0, 6, 12) is 64, Saffron (1, 7, 13)
        // is 44. All start at the centre, and ShopBurst holds them for the effect.
        burst.Sparks = [.. Enumerable.Range(0, 18).Select(i =>
            Picture(go, $"Buy_Spark_{i}", UiArt.Icon("star"), Center, Vector2.Zero, new(i % 2 == 0 ? 64 : 44), colours[i % colours.Length]))];
        burst.Picture = Picture(go, "Buy_Picture", null, Center, Vector2.Zero, new(360, 360));
        burst.Picture.PreserveAspect = true;
        go.SetActive(false);
        return burst;
    }
}

/// <summary>A tab button looks chosen while it is at full size: the home screen grows the chosen tab and shrinks the other.</summary>
public sealed class TabLook : Behaviour
{
    public (Color Chosen, Color Idle) Colours;

    /// <summary>
    /// Runs late in the frame so that it sees the scale after ordinary updates have changed it. The
    /// 0.999 limit accepts a growing tab that ends a rounding error short of 1.
    /// </summary>
    protected override void LateUpdate()
    {
        if (GameObject.GetComponent<Image>() is { } image)
            image.Color = GameObject.Transform.LocalScale.X >= 0.999f ? Colours.Chosen : Colours.Idle;
    }
}

/// <summary>A caption that reads one way while a page is shown and another way otherwise.</summary>
public sealed class PageCaption : Behaviour
{
    private Text? _label;
    private GameObject? _page;
    private (string English, string Indonesian) _shown, _hidden;
    /// <summary>
    /// Null means the caption has not been applied yet. It equals neither true nor false, so the
    /// next check is certain to write the text.
    /// </summary>
    private bool? _wasShown;

    public void Bind(Text label, GameObject page, (string, string) whileShown, (string, string) otherwise)
    {
        (_label, _page, _shown, _hidden) = (label, page, whileShown, otherwise);
        _wasShown = null;
        // Applies the caption at once, so the button never waits a frame with the text it was
        // created with.
        LateUpdate();
    }

    /// <summary>
    /// Forgetting the last state makes the caption be written again after each enable, even if the
    /// page hasn't changed meanwhile.
    /// </summary>
    protected override void OnEnable() => _wasShown = null;

    protected override void LateUpdate()
    {
        if (_label == null || _page == null) return;
        // ActiveSelf is the page's own flag, so hiding the whole canvas doesn't count as leaving
        // the page. The scale is needed as well, because a page can be active while shrunk.
        bool shown = _page.ActiveSelf && _page.Transform.LocalScale.X >= 0.999f;
        // Without this exit the language texts would be attached again every frame.
        if (shown == _wasShown) return;
        _wasShown = shown;
        var (english, indonesian) = shown ? _shown : _hidden;
        Lauguage_script.Attach(_label, english, indonesian);
    }
}

/// <summary>Fills a shop dialog, each time it opens, with the item last pressed, its price and the balance.</summary>
public sealed class ShopDialogText : Behaviour
{
    private Kite_Buy_Select? _shop;
    private Image? _picture;
    private Text? _message, _title;
    private bool _enough;

    public void Bind(Kite_Buy_Select shop, Image picture, Text message, bool enough, Text? title = null) =>
        (_shop, _picture, _message, _enough, _title) = (shop, picture, message, enough, title);

    protected override void OnEnable()
    {
        // Covers being enabled before Bind has supplied the widgets; the dialog is then left as it
        // was.
        if (_shop == null || _picture == null || _message == null) return;
        // Click_Index 1 means a kite, and any other value is treated as a reel. This and the
        // matching item index must be set before the dialog is activated, because they are read
        // only at that moment.
        bool kite = _shop.Click_Index == 1;
        int number = kite ? _shop.Kite_Index : _shop.Reel_Index;
        int price = _shop.Price(kite, number);
        // The saved mode is passed along so that the picture is the variant for that mode, read
        // afresh at each opening.
        _picture.Texture = _shop.Picture(kite, number, World.Store.Get(SavedKeys.IND_PAK_MODE_SELECT));
        string en = kite ? $"Kite {number}" : $"Reel {number}", id = kite ? $"Layangan {number}" : $"Gulungan {number}";
        string cost = price.ToString(CultureInfo.InvariantCulture);
        if (_enough)
        {
            if (_title != null)
                Lauguage_script.Attach(_title, kite ? "BUY THIS KITE?" : "BUY THIS REEL?", kite ? "BELI LAYANGAN INI?" : "BELI GULUNGAN INI?");
            Lauguage_script.Attach(_message, $"{en} for <color=#FFCC00>{cost}</color> coins",
                $"{id} seharga <color=#FFCC00>{cost}</color> koin");
            return;
        }
        // The shortfall is kept from going negative: a price of 500 with 320 coins gives 180, and
        // with 600 coins gives 0. It is worked out once per opening, so a balance that changes
        // while the dialog is up isn't reflected.
        string missing = Math.Max(0, price - World.Store.Get(SavedKeys.TOTAL_COIN)).ToString(CultureInfo.InvariantCulture);
        Lauguage_script.Attach(_message,
            $"{en} costs {cost} coins: you need <color=#FFCC00>{missing}</color> more.\nCut kites in matches to earn 10 coins each.",
            $"{id} seharga {cost} koin: kamu butuh <color=#FFCC00>{missing}</color> lagi.\nPutus layangan lawan untuk 10 koin per layangan.");
    }
}
