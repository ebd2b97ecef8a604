using System.Numerics;
using KiteDuel.Engine.Core;
using KiteDuel.Engine.Rendering;
using KiteDuel.Engine.UI;
using KiteDuel.Game.Art;
using KiteDuel.Game.Foundation;
using KiteDuel.Game.Home;
using static KiteDuel.Game.Scenes.Ui;

namespace KiteDuel.Game.Scenes;

/// <summary>
/// The scene "HomeScreen": the rooftop under an open sky with kites in it, and over it the home canvas, the mode
/// choice, level select, the kite and reel inventory (the shop's own canvas) and the dialogs.
/// </summary>
public static partial class HomeScreenScene
{
    internal static readonly Color Card = DialogCard;
    internal static readonly Color Caption = new(190, 214, 255);
    internal static readonly Color Navy = new(52, 73, 120);
    internal static readonly Color Plum = new(142, 68, 173);
    internal static readonly Color Brick = new(192, 57, 43);
    internal static readonly Color Steel = new(120, 128, 150);

    public static void Build(Scene scene)
    {
        var world = scene.World;
        // The screen's pictures are painted side by side before the build uses them; each is cached, so the
        // build then only picks them up. Most are ready by then, painted ahead from the start of the process.
        Parallel.Invoke([.. Pictures(KiteSet(world.Store))]);
        PlayAreaScene.EnsureAudioManager(world);
        // The presence-chat client comes first: its capture runs before the home screen's start restores it.
        scene.Create("Chat_Status_Manager").AddComponent<Chat_Status_Manager>();
        BuildBackdrop(scene);

        var home = scene.Create("HomeScreen").AddComponent<HomeScreen>();
        home.Tournament_Can = TournamentCanvas.Build(scene);
        home.HomeScreen_Can = HomeCanvas(scene, home);
        home.ModeSelect_Can = ModeCanvas(scene, home);
        home.LevelSelect_Can = LevelCanvas(scene, home);
        home.KiteSelect_Can = InventoryCanvas.Build(scene);
        BuildDialogs(scene, home);
        FreeCoinButtons.Build(scene, home);
        // The shop's dialogs were built before the free-coin button joined the shop: put them back on top, so
        // their dim covers that button too.
        if (home.KiteSelect_Can?.GetComponent<Kite_Buy_Select>() is { } shop)
            foreach (var dialog in new[] { shop.Buy_Confirm_Can, shop.Not_EnoughCoin_Can })
                if (dialog != null) { var parent = dialog.Transform.Parent; dialog.Transform.SetParent(null, false); dialog.Transform.SetParent(parent, false); }
        Social.SocialScreens.Build(scene, home, LobbyPanel.Build(scene));
        var wheel = FortuneWheelCanvas.Build(scene);

        var back = home.GameObject.AddComponent<BACK_PRESSED>();
        back.Exit_Can = home.Exit_Can;
        back.HomeScreen_Can = home.HomeScreen_Can;
        back.Kite_Can = home.KiteSelect_Can;
        back.Level_Can = home.LevelSelect_Can;
        back.Level_Back = home.BT_LVLSelect_Back;
        back.Kite_Back = home.BT_KiteSelect_Back;
        back.All_Dialog_Obj =
        [
            home.Valid_Info_Dialog, home.LostAllData_Can, home.No_Internet_Can, home.RateUS_Can,
            home.Login_Selection_Can, home.Login_EnterName_Can, home.Setting_Dialog_Obj, home.FirstTime_Country_Can,
            // The wheel and the tournament screens lie over the home canvas like dialogs: back closes them.
            wheel, home.Tournament_Can,
        ];
        WireFocus(home, back, wheel);
    }

    /// <summary>The collection whose kites hang in the home screen's sky.</summary>
    internal static int KiteSet(KiteDuel.Engine.Storage.KeyValueStore store) => store.Get(SavedKeys.IND_PAK_MODE_SELECT) == 2 ? 2 : 1;

    /// <summary>
    /// Everything the home screen paints while it is built (portraits and flags of both sets, the glyphs, the
    /// scenery, the shop's frames), each a job that paints one picture or mesh into the art cache, the slowest
    /// first.
    /// </summary>
    internal static IEnumerable<Action> Pictures(int set) =>
    [
        () => AvatarArt.Avatars(set), () => AvatarArt.Avatars(3 - set), () => WheelArt.Disc(), () => FlagArt.Flag(1), () => FlagArt.Flag(2),
        () => ShopArt.Kite(1, 1), () => ShopArt.Kite(2, 1), () => ShopArt.Reel(1, 1), () => ShopArt.Reel(2, 1),
        .. HomeScreenArt.Names.Select(n => (Action)(() => HomeScreenArt.Icon(n))),
        () => HomeScreenArt.Frame(), () => HomeScreenArt.Ring(), () => HomeScreenArt.TickBadge(true), () => HomeScreenArt.TickBadge(false),
        () => HomeScreenArt.KiteSticker(1, 2), () => KiteArt.KiteMesh(), () => KiteArt.ExtraSpinnerMesh(), () => KiteBuilder.SpinnerMaterial(),
        .. SkyKites.Select(k => (Action)(() => KiteArt.KiteMaterial(set, k.Kite))),
        .. Scenery.Pictures(),
        () => ShopArt.NormalBox(), () => ShopArt.PurchasedBox(), () => ShopArt.PageBackdrop(1), () => ShopArt.PageBackdrop(2),
        () => ShopArt.Lock(), () => ShopArt.Tick(), () => ShopArt.SelectedFrame(),
        () => UiArt.Icon("left"), () => UiArt.Icon("right"), () => UiArt.JoystickKnob(), () => WheelArt.Pointer(),
        () => RewardArt.Wheel(), () => RewardArt.Video(),
        .. SettingsPanel.Pictures(),
    ];

    /// <summary>Kites of the chosen collection that hang in the wind to either side of the menu.</summary>
    private static readonly (int Kite, Vector3 At, float Phase)[] SkyKites =
    [
        (1, new(-15, 4, 20), 0f), (6, new(13, 4, 19), 1.7f), (11, new(-22, 16, 34), 3.1f), (4, new(30, 24, 36), 4.4f),
    ];

    // ---- the sky behind the menus ----

    private static void BuildBackdrop(Scene scene)
    {
        Scenery.Build(scene);
        var cam = scene.Create("Home_Camera");
        cam.Transform.Position = PlayerRig.EyePosition;
        var camera = cam.AddComponent<Camera>();
        camera.FieldOfView = 60;
        camera.Far = 2400;
        var view = cam.AddComponent<HomeSkyCamera>();

        // Kites of the chosen collection hang in the wind to either side of the menu, placed in the view's own
        // frame (x right, y up, z ahead) and turned with it.
        int set = KiteSet(scene.World.Store);
        var heading = Quaternion.CreateFromAxisAngle(Vector3.UnitY, view.Heading * MathF.PI / 180);
        foreach (var (k, at, phase) in SkyKites)
        {
            var parts = KiteBuilder.Build(scene, $"Home_Kite_{k}", $"Home_Kite_{k}_Bridle", null, KiteArt.KiteMaterial(set, k));
            var where = PlayerRig.EyePosition + Vector3.Transform(at, heading);
            parts.Kite.Transform.Position = where;
            parts.Kite.Transform.LocalScale = new Vector3(1.5f);
            var drift = parts.Kite.AddComponent<HomeSkyKite>();
            drift.Home = where;
            drift.Phase = phase;
            drift.Yaw = view.Heading;
        }
    }

    // ---- the home canvas ----

    private static GameObject HomeCanvas(Scene scene, HomeScreen home)
    {
        var canvas = CreateCanvas(scene, "HomeScreen_Can", 10);
        ProfileCard(canvas, home);
        CoinCard(canvas, home);
        IconButton(canvas, "BT_Setting", TopRight, new(-30, -30), new(130, 130), Navy, HomeScreenArt.Icon("gear"), null, null, home.BT_Setting_Open);

        var logo = Label(canvas, "Home_Title", "KITE DUEL", 170, Center, new(0, 250), new(1300, 210), TextAnchor.MiddleCenter, Gold);
        logo.Outline = new Color(70, 24, 0, 235);
        var themed = logo.GameObject.AddComponent<IND_PAK_UI>();
        themed.Color_For_IND = Gold;
        themed.Color_For_PAK = new Color(120, 230, 140);
        themed.DetectWidgets();
        var tagline = Label(canvas, "Home_Tagline", "", 44, Center, new(0, 120), new(1200, 64), TextAnchor.MiddleCenter, Cream);
        Lauguage_script.Attach(tagline, "Rule the rooftops. Cut every kite in the sky!", "Kuasai atap. Potong semua layangan di langit!");

        var play = CreateButton(canvas, "BT_HomeScreen_Play", Center, new(0, -60), new(620, 190), Saffron, "PLAY", null, home.BT_HomeScreen_Play, 96);
        Bilingual(play, "PLAY", "MAIN");
        var shop = CreateButton(canvas, "BT_Inventory_KiteReel", Center, new(0, -250), new(620, 120), Plum, "KITES & REELS", null, home.BT_Inventory_KiteReel, 50);
        Bilingual(shop, "KITES & REELS", "LAYANGAN & GULUNGAN");

        var more = CreateButton(canvas, "Extra_Moregame_Button", TopRight, new(-30, -300), new(300, 90), Leaf, "MORE GAMES", null,
            () => scene.World.FindBehaviour<Services.RateUS_Share>()?.EXtra_MoreGame_Link_Open(), 36);
        Bilingual(more, "MORE GAMES", "GAME LAINNYA");
        home.Extra_Moregame_Button = more.GameObject;

        BottomBar(canvas, home);
        LanguageChooser(canvas, home);
        home.UI_Obj = [.. home.UI_Obj, themed];
        return canvas;
    }

    private static void ProfileCard(GameObject canvas, HomeScreen home)
    {
        var card = CreateButton(canvas, "Home_Profile", TopLeft, new(30, -30), new(620, 150), PanelTint, null, null, () =>
        {
            home.Setting_Dialog_ID = 1;
            home.BT_Setting_Open();
        });
        var avatar = Picture(card.GameObject, "Home_Avatar", AvatarArt.Avatar(1, 3), MiddleLeft, new(82, 0), new(124, 124));
        avatar.Rect.Pivot = new(0.5f, 0.5f);
        var holder = avatar.GameObject.AddComponent<Selected_Avtar_IMG>();
        holder.All_Avtar_Image = AvatarArt.Avatars(1);
        holder.All_Avtar_Image_China = AvatarArt.Avatars(2);
        home.Player_Avatar_Pictures.Add(holder);
        Picture(avatar.GameObject, "Home_Avatar_Ring", HomeScreenArt.Ring(), Center, Vector2.Zero, new(132, 132), Gold);

        var name = Social.PlayerNames.Fitted(Label(card.GameObject, "PlayerName_TXT", "", 46, TopLeft, new(164, -18), new(430, 60), TextAnchor.MiddleLeft, Color.White));
        home.Player_Name_Labels.Add(name);
        var flags = Node(card.GameObject, "Home_Flags", BottomLeft, new(164, 20), new(84, 56));
        var flag = flags.AddComponent<Selected_Country_Flag>();
        flag.Ind_Pak_Flag = [FlagPicture(flags, 1), FlagPicture(flags, 2)];
        home.Country_Flags.Add(flag);
        var country = Label(card.GameObject, "ModeName_TXT", "", 36, BottomLeft, new(262, 20), new(330, 56), TextAnchor.MiddleLeft, Gold);
        home.Status_Labels.Add(country);
    }

    internal static GameObject FlagPicture(GameObject parent, int set)
    {
        var f = Picture(parent, set == 1 ? "Flag_IND" : "Flag_PAK", FlagArt.Flag(set), Center, Vector2.Zero, parent.GetComponent<RectTransform>()!.SizeDelta);
        return f.GameObject;
    }

    private static void CoinCard(GameObject canvas, HomeScreen home)
    {
        var card = Panel(canvas, "Home_Coins", TopRight, new(-190, -40), new(400, 110));
        Picture(card.GameObject, "Home_Coin_Icon", UiArt.Icon("coin"), MiddleLeft, new(20, 0), new(86, 86), Gold).Rect.Pivot = new(0, 0.5f);
        var coins = Label(card.GameObject, "TotalCoin_TXT", "", 56, MiddleRight, new(-26, 0), new(270, 80), TextAnchor.MiddleRight, Gold);
        home.Status_Labels.Add(coins);
    }

    private static void BottomBar(GameObject canvas, HomeScreen home)
    {
        var bar = Panel(canvas, "Home_BottomBar", BottomCenter, new(0, 24), new(1420, 150));
        var items = new (string Name, string En, string Id, Texture Icon, Color Fill, Action Click)[]
        {
            ("BT_Shop", "SHOP", "TOKO", HomeScreenArt.Icon("bag"), Plum, home.BT_Inventory_KiteReel),
            ("BT_Missions", "LEVELS", "LEVEL", UiArt.Icon("star"), Leaf, home.BT_Tournament_Mode),
            ("BT_Language", "LANGUAGE", "BAHASA", HomeScreenArt.Icon("globe"), Sky, home.Language_Main_BT),
            ("BT_Tournament", "TOURNEY", "TURNAMEN", UiArt.Icon("kite"), Saffron, () => { home.BT_Alert_Sound(); home.Tournament_Can?.SetActive(true); }),
            ("BT_RateUs", "RATE US", "NILAI KAMI", UiArt.Icon("heart"), Rose, () => { home.BT_Alert_Sound(); home.RateUS_Can?.SetActive(true); }),
            ("BT_Exit", "EXIT", "KELUAR", HomeScreenArt.Icon("power"), Brick, () => { home.BT_Alert_Sound(); home.Exit_Can?.SetActive(true); }),
        };
        for (int i = 0; i < items.Length; i++)
        {
            var (name, en, id, icon, fill, click) = items[i];
            float x = (i - (items.Length - 1) / 2f) * 232;
            var b = IconButton(bar.GameObject, name, Center, new(x, 0), new(216, 126), fill, icon, en, id, click, 30);
            if (name == "BT_Shop") home.Selected_Shop_BTN = Highlight(b.GameObject);
            if (name == "BT_Missions") home.Selected_Mission_BTN = Highlight(b.GameObject);
        }
    }

    private static GameObject Highlight(GameObject button)
    {
        var frame = Picture(button, button.Name + "_Selected", HomeScreenArt.Frame(), Center, Vector2.Zero,
            button.GetComponent<RectTransform>()!.SizeDelta + new Vector2(16, 16), Gold);
        frame.PreserveAspect = false;
        frame.GameObject.SetActive(false);
        return frame.GameObject;
    }

    private static void LanguageChooser(GameObject canvas, HomeScreen home)
    {
        // Over a dim of its own, so the menu beneath stays out of the way until a language is picked.
        var root = Node(canvas, "Language_MAIN_OBJ", Center, Vector2.Zero, Vector2.Zero);
        ModalBackdrop(root, DialogDim);
        var dim = root.GetComponent<Image>()!;
        var closer = root.AddComponent<Button>(); // a press beside the card closes the chooser
        closer.TargetGraphic = dim;
        closer.Navigable = false; // the keyboard closes it with Escape instead
        closer.Clicked += home.Language_Main_BT;
        var popup = Panel(root, "Language_Card", BottomCenter, new(0, 190), new(620, 300), Card);
        var title = Label(popup.GameObject, "Language_Title", "", 44, TopCenter, new(0, -20), new(560, 60), TextAnchor.MiddleCenter, Gold);
        Lauguage_script.Attach(title, "CHOOSE LANGUAGE", "PILIH BAHASA");
        var eng = CreateButton(popup.GameObject, "BT_Language_ENG", TopCenter, new(0, -96), new(540, 84), Navy, "ENGLISH", null, () => home.Select_Language(0), 38);
        var ind = CreateButton(popup.GameObject, "BT_Language_IND", TopCenter, new(0, -192), new(540, 84), Navy, "BAHASA INDONESIA", null, () => home.Select_Language(1), 38);
        home.Selected_ENG = Tick(eng.GameObject, "Selected_ENG");
        home.Selected_Indonesia = Tick(ind.GameObject, "Selected_Indonesia");
        home.Language_MAIN_OBJ = root;
        root.SetActive(false);
    }

    internal static GameObject Tick(GameObject parent, string name)
    {
        var t = Picture(parent, name, HomeScreenArt.Icon("tick"), MiddleRight, new(-16, 0), new(60, 60), Leaf);
        t.Rect.Pivot = new(1, 0.5f);
        return t.GameObject;
    }

    /// <summary>A button with a picture of our own and, below it, an optional caption in both languages.</summary>
    internal static Button IconButton(GameObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Color fill,
        Texture icon, string? english, string? indonesian, Action onClick, float fontSize = 34)
    {
        var b = CreateButton(parent, name, anchor, position, size, fill, null, null, onClick);
        float iconSize = MathF.Min(size.X, size.Y) * (english == null ? 0.62f : 0.5f);
        var iconAt = english == null ? Vector2.Zero : new Vector2(0, size.Y * 0.14f);
        Picture(b.GameObject, name + "_Icon", icon, Center, iconAt, new Vector2(iconSize));
        if (english != null)
        {
            var caption = Label(b.GameObject, name + "_TXT", english, fontSize, Center, new(0, -size.Y * 0.27f), new(size.X * 0.96f, size.Y * 0.36f));
            Lauguage_script.Attach(caption, english, indonesian ?? english);
        }
        return b;
    }

    /// <summary>Gives a button's caption its two texts.</summary>
    internal static void Bilingual(Button button, string english, string indonesian)
    {
        if (button.GameObject.Transform.Children.Select(c => c.GameObject.GetComponent<Text>()).FirstOrDefault(t => t != null) is { } caption)
            Lauguage_script.Attach(caption, english, indonesian);
    }
}
