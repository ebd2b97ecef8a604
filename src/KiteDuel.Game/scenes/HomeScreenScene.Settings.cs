using System.Numerics;
using KiteDuel.Engine.Core;
using KiteDuel.Engine.Rendering;
using KiteDuel.Engine.UI;
using KiteDuel.Game.Foundation;
using KiteDuel.Game.Home;
using static KiteDuel.Game.Scenes.Ui;

namespace KiteDuel.Game.Scenes;

/// <summary>
/// The settings dialog: a row of tabs over one page area. Each tab is one line of <see cref="SettingsTabPages"/>:
/// its object name, its caption in both languages and the builder of its page, so a new tab slots in there.
/// </summary>
public static partial class HomeScreenScene
{
    /// <summary>Size of a tab's page, inside the dialog's card under the tab row.</summary>
    public static readonly Vector2 SettingsPageSize = new(1460, 770);

    /// <summary>The dialog's tabs in order (tab 1 first): object name, English and Indonesian caption, page builder.</summary>
    public static readonly IReadOnlyList<(string Name, string English, string Indonesian, Action<GameObject, HomeScreen> Build)> SettingsTabPages =
    [
        ("Setting_Tab_Profile", "PROFILE", "PROFIL", ProfilePage),
        ("Setting_Tab_Sound", "SOUND", "SUARA", SoundPage),
        ("Setting_Tab_Controls", "CONTROLS", "KONTROL", ControlsPage),
        ("Setting_Tab_Display", "DISPLAY", "TAMPILAN", (page, _) => DisplayTab.Build(page)),
    ];

    private static GameObject SettingsDialog(GameObject canvas, HomeScreen home)
    {
        var root = PlayAreaPanels.Dialog(canvas, "Setting_Dialog_Obj", new(1540, 1000), out var card);
        var tabs = new SettingsTabs();
        float tabWidth = MathF.Min(340, (SettingsPageSize.X - 220) / SettingsTabPages.Count - 16);
        for (int i = 0; i < SettingsTabPages.Count; i++)
        {
            var (name, en, id, build) = SettingsTabPages[i];
            int tab = i + 1;
            float x = 40 + i * (tabWidth + 16);
            var button = CreateButton(card, name, TopLeft, new(x, -30), new(tabWidth, 104), Navy, en, null,
                () => { home.BT_ButtonSound(); home.BT_SET_Setting_ID_SET(tab); }, 44);
            Bilingual(button, en, id);
            var page = Node(card, name + "_Page", TopCenter, new(0, -150), SettingsPageSize, new Vector2(0.5f, 1));
            build(page, home);
            tabs.Add(button, page);
        }
        IconButton(card, "BT_Setting_Back", TopRight, new(-30, -30), new(120, 104), Brick, HomeScreenArt.Icon("close"), null, null,
            home.BT_Setting_Back_OnSavePlayerName);
        tabs.Select(1); // one page at a time from the start, not all four laid over each other
        home.Settings_Tabs = tabs;
        root.AddComponent<SettingsNameKeeper>().Home = home;
        return root;
    }

    private static void ProfilePage(GameObject page, HomeScreen home)
    {
        var nameCaption = Label(page, "Setting_Name_Caption", "", 40, TopLeft, new(60, -10), new(420, 60), TextAnchor.MiddleLeft, Caption);
        Lauguage_script.Attach(nameCaption, "YOUR NAME", "NAMAMU");
        var field = NameField(page, "PlayerNameInput_SettingDialog", -70, home.KeepSettingsName, 700);
        field.Rect.AnchorMin = field.Rect.AnchorMax = TopLeft;
        field.Rect.Pivot = TopLeft;
        field.Rect.AnchoredPosition = new(60, -70);
        home.PlayerNameInput_SettingDialog = field;

        var layout = CreateButton(page, "BT_Control_Layout", TopRight, new(-60, -70), new(560, 110), Plum, "CONTROL LAYOUT", null, home.BT_Control_Layout, 40);
        Bilingual(layout, "CONTROL LAYOUT", "TATA LETAK KONTROL");
        // Hidden while the one-time rating reward is taken (every home start marks it so); its handler comes with the rewards.
        var rate = CreateButton(page, "Setting_RATEUS_BT_Freecoin", TopRight, new(-60, -188), new(560, 80), Leaf, "RATE FOR COINS", null,
            () => Services.SceneHooks.Run<HomeScreen>(page.World, home => home.BT_RateReward_Settingscreen()), 40);
        Bilingual(rate, "RATE FOR COINS", "NILAI UNTUK KOIN");
        home.Setting_RATEUS_BT_Freecoin = rate.GameObject;

        var faces = Label(page, "Setting_Avatar_Caption", "", 40, TopLeft, new(60, -210), new(600, 60), TextAnchor.MiddleLeft, Caption);
        Lauguage_script.Attach(faces, "YOUR FACE", "WAJAHMU");
        AvatarRow(page, home, "Setting_Avtar_BT_", -280, 136);

        var country = Label(page, "Setting_Country_Caption", "", 40, TopLeft, new(60, -460), new(1300, 60), TextAnchor.MiddleLeft, Caption);
        Lauguage_script.Attach(country, "COLLECTION (CHANGING IT STARTS OVER)", "KOLEKSI (MENGGANTINYA MEMULAI DARI AWAL)");
        var india = CountryButton(page, "BT_Country_IND", -200, 1, () => home.BT_Country_Change_ID(1), -530, 0.62f);
        var pakistan = CountryButton(page, "BT_Country_PAK", 200, 2, () => home.BT_Country_Change_ID(2), -530, 0.62f);
        home.Tick_On_Off = [HomeScreenArt.TickBadge(false), HomeScreenArt.TickBadge(true)];
        home.Ind_Tick = CountryTick(india.GameObject, "Ind_Tick");
        home.Pak_Tick = CountryTick(pakistan.GameObject, "Pak_Tick");
    }

    private static Image CountryTick(GameObject button, string name)
    {
        var tick = Picture(button, name, HomeScreenArt.TickBadge(false), TopRight, new(-12, -12), new(64, 64));
        tick.Rect.Pivot = new(1, 1);
        return tick;
    }

    private static void SoundPage(GameObject page, HomeScreen home)
    {
        var audio = new SettingsPanel(page.World, SettingsScreen.Home) { Setting_Can = page };
        SettingsPanel.BuildControls(audio, page, -20);
        home.Audio = audio;
    }

    /// <summary>The controls tab wants more height than a page has: it is laid out at its own size and scaled to fit.</summary>
    private static void ControlsPage(GameObject page, HomeScreen home)
    {
        float wanted = ControlsTab.RowHeight * (Flight.RigControls.Actions.Length + 1) + 200;
        var host = Node(page, "Controls_Host", TopCenter, Vector2.Zero, new(1000, wanted), new Vector2(0.5f, 1));
        float scale = MathF.Min(1, SettingsPageSize.Y / wanted);
        host.Transform.LocalScale = new Vector3(scale, scale, 1);
        ControlsTab.Build(host);
    }
}
