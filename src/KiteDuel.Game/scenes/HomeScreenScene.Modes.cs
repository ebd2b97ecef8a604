/*
 * Builds the mode choice as a canvas of three large cards with three smaller online buttons
 * beneath the last one. Build creates the HomeScreen first, because the presses are bound to its
 * methods here, and then keeps the returned canvas in ModeSelect_Can. ModeCard lays out one card,
 * while ScreenTitle and BackButton give the canvas its heading and way back, as they also do for
 * level select.
 */
using System.Numerics;
using KiteDuel.Engine.Core;
using KiteDuel.Engine.Rendering;
using KiteDuel.Engine.UI;
using KiteDuel.Game.Art;
using KiteDuel.Game.Foundation;
using KiteDuel.Game.Home;
using static KiteDuel.Game.Scenes.Ui;

namespace KiteDuel.Game.Scenes;

/// <summary>The mode choice: levels, quick play and online, with the private room and friends below online.</summary>
public static partial class HomeScreenScene
{
    private static GameObject ModeCanvas(Scene scene, HomeScreen home)
    {
        var canvas = CreateCanvas(scene, "ModeSelect_Can", 10);
        ScreenTitle(canvas, "ModeSelect_Title", "CHOOSE YOUR GAME", "PILIH PERMAINANMU");
        BackButton(canvas, "BT_ModeSelect_Back", home.BT_ModeSelect_Back);

        // WireFocus finds this card by its object name to give it the first focus, so a rename
        // here must be made there too.
        ModeCard(canvas, "BT_Tournament_Mode", -560, Leaf, UiArt.Icon("star"), "LEVELS", "LEVEL",
            "Fifteen rooftops, each with a target to cut in time.", "Lima belas atap, masing-masing dengan target potong tepat waktu.",
            home.BT_Tournament_Mode);
        ModeCard(canvas, "BT_Classic_Mode", 0, Saffron, UiArt.Icon("kite"), "QUICK PLAY", "MAIN CEPAT",
            "Cut kite after kite until your lives run out.", "Potong layangan demi layangan sampai nyawamu habis.",
            home.BT_Classic_Mode);
        ModeCard(canvas, "BT_M_Mode_Online", 560, Sky, HomeScreenArt.Icon("globe"), "ONLINE", "DARING",
            "Duel a real player from anywhere.", "Bertanding dengan pemain sungguhan dari mana saja.",
            home.BT_M_Mode_Online);
        // The three small buttons centre on the online card's x of 560, at 265 to either side;
        // being 250 wide, they leave gaps of 15.
        IconButton(canvas, "BT_M_Mode_Rooms", Center, new(295, -390), new(250, 120), Navy, HomeScreenArt.Icon("globe"),
            "ROOMS", "DAFTAR KAMAR", home.BT_M_Mode_Rooms, 28);
        IconButton(canvas, "BT_M_Mode_PrivateRoom", Center, new(560, -390), new(250, 120), Navy, HomeScreenArt.Icon("key"),
            "PRIVATE ROOM", "KAMAR PRIBADI", home.BT_M_Mode_PrivateRoom, 28);
        IconButton(canvas, "BT_M_Mode_FB_Login", Center, new(825, -390), new(250, 120), Navy, HomeScreenArt.Icon("friends"),
            "WITH FRIENDS", "DENGAN TEMAN", home.BT_M_Mode_FB_Login, 28);
        // Starts hidden, since it shares order 10 with the home canvas, which is left active.
        canvas.SetActive(false);
        return canvas;
    }

    /// <summary>
    /// Here id is the Indonesian title, not an identifier; name is the prefix that keeps the child
    /// objects' names distinct between cards.
    /// </summary>
    private static void ModeCard(GameObject canvas, string name, float x, Color fill, Texture icon, string en, string id,
        string blurbEn, string blurbId, Action onClick)
    {
        var card = CreateButton(canvas, name, Center, new(x, 20), new(500, 560), fill, null, null, onClick);
        // The glow is made before the icon so that it lies behind it. With both pivots at the top
        // edge their centres meet 165 below the card's top: 40 + 250 / 2 and 75 + 180 / 2.
        Picture(card.GameObject, name + "_Glow", UiArt.Circle(), TopCenter, new(0, -40), new(250, 250), new Color(255, 255, 255, 60))
            .Rect.Pivot = new(0.5f, 1);
        Picture(card.GameObject, name + "_Icon", icon, TopCenter, new(0, -75), new(180, 180)).Rect.Pivot = new(0.5f, 1);
        var title = Label(card.GameObject, name + "_TXT", en, 72, Center, new(0, -70), new(460, 90));
        Lauguage_script.Attach(title, en, id);
        var blurb = Label(card.GameObject, name + "_Info", blurbEn, 34, BottomCenter, new(0, 40), new(440, 130), TextAnchor.MiddleCenter, Cream);
        Lauguage_script.Attach(blurb, blurbEn, blurbId);
    }

    /// <summary>
    /// The label takes the plain name and its banner the suffixed one.
    /// </summary>
    internal static void ScreenTitle(GameObject canvas, string name, string en, string id)
    {
        var banner = Panel(canvas, name + "_Banner", TopCenter, new(0, -30), new(1000, 130));
        var title = Label(banner.GameObject, name, en, 80, Center, Vector2.Zero, new(940, 110), TextAnchor.MiddleCenter, Gold);
        Lauguage_script.Attach(title, en, id);
    }

    internal static void BackButton(GameObject canvas, string name, Action onClick) =>
        CreateButton(canvas, name, TopLeft, new(30, -30), new(150, 130), Navy, null, "left", onClick);
}
