/*
 * Builds the fortune wheel's canvas and connects its widgets to two components.
 * FortuneWheelManager sits on the canvas root and receives the disc, buttons, captions, coins and
 * reward card that it works with during a turn. FortuneWheelStatus sits on the side column and
 * copies the saved balance, spin count and video lock to the widgets in each LateUpdate, so
 * nothing has to notify it of a change. Build makes the card and disc, calls BuildSide and
 * BuildRewardCard to fill in the rest, and hides the root last.
 */
using System.Globalization;
using System.Numerics;
using KiteDuel.Engine.Core;
using KiteDuel.Engine.Rendering;
using KiteDuel.Engine.UI;
using KiteDuel.Game.Art;
using KiteDuel.Game.Foundation;
using KiteDuel.Game.Home;
using KiteDuel.Game.Match;
using KiteDuel.Game.Services;
using static KiteDuel.Game.Scenes.Ui;

namespace KiteDuel.Game.Scenes;

/// <summary>
/// The fortune wheel dialog: the disc under its pointer, the coin balance and free spins, the spin button, a
/// video button for one more spin, the award caption and the won-kite-or-reel card. Built hidden; showing the
/// returned object opens it.
/// </summary>
public static class FortuneWheelCanvas
{
    /// <summary>
    /// FreeCoinButtons.WheelCanvas holds the same text and OpenWheel finds the canvas by it, so the
    /// two constants must change together.
    /// </summary>
    public const string Name = "FortuneWheel_Can";
    /// <summary>
    /// Lies between the home dialogs' canvas at 30 and the free-coin pop-up's canvas at 45.
    /// </summary>
    public const int SortOrder = 40;
    private static readonly Color Card = DialogCard;
    private static readonly Color Caption = new(190, 214, 255);

    /// <summary>
    /// Returns the canvas root, which is the object to show and hide; the dialog inside it is
    /// switched on once here and then left on.
    /// </summary>
    public static GameObject Build(Scene scene)
    {
        var root = CreateCanvas(scene, Name, SortOrder);
        Dialog(root, "FortuneWheel", new(1560, 940), Card, out var card, 190).SetActive(true);
        var title = Label(card, "FortuneWheel_Title_TXT", "", 70, TopRight, new(-170, -30), new(760, 96), TextAnchor.MiddleCenter, Gold);
        Lauguage_script.Attach(title, "FORTUNE WHEEL", "RODA KEBERUNTUNGAN");
        Themed(title, Saffron, new Color(120, 220, 140));

        var wheel = root.AddComponent<FortuneWheelManager>();
        var disc = Picture(card, "Wheel_Circle", WheelArt.Disc(), MiddleLeft, new(440, -40), new(720, 720));
        // A centred pivot makes the disc turn about its own middle, and makes (440, -40) the
        // position of its centre.
        disc.Rect.Pivot = new(0.5f, 0.5f);
        wheel.Circle = disc.GameObject;
        // Shares the disc's x of 440. The disc's top edge is at -40 + 360 = 320 and the pointer
        // reaches down to 340 - 56 = 284, so it overlaps the rim by 36.
        var pointer = Picture(card, "Wheel_Pointer", WheelArt.Pointer(), MiddleLeft, new(440, 340), new(84, 112));
        pointer.Rect.Pivot = new(0.5f, 0.5f);

        BuildSide(card, wheel);
        BuildRewardCard(root, wheel);
        // Closing hides only the root. The objects and their wiring stay, so the next opening just
        // shows them again.
        wheel.close_BT = CreateButton(card, "FortuneWheel_Close_BT", TopRight, new(-24, -24), new(100, 100), Rose, "X", null, () =>
        {
            root.World.Single<Sound_Manager>()?.BT_CLICK_Sound();
            root.SetActive(false);
        }, 56);
        root.SetActive(false);
        return root;
    }

    /// <summary>
    /// Gives a text one colour for each set through IND_PAK_UI. Both colours are in place before
    /// DetectWidgets is called.
    /// </summary>
    private static void Themed(Text text, Color india, Color pakistan)
    {
        var theme = text.GameObject.AddComponent<IND_PAK_UI>();
        theme.Color_For_IND = india;
        theme.Color_For_PAK = pakistan;
        theme.DetectWidgets();
    }

    /// <summary>
    /// Fills the column beside the disc. Widgets that show saved state go to the status component,
    /// and those that take part in a turn go to the wheel manager.
    /// </summary>
    private static void BuildSide(GameObject card, FortuneWheelManager wheel)
    {
        var side = Node(card, "FortuneWheel_Side", MiddleRight, new(-60, -60), new(640, 760));
        var status = side.AddComponent<FortuneWheelStatus>();

        var coins = Panel(side, "Wheel_Coins", TopCenter, new(0, 0), new(600, 120));
        Picture(coins.GameObject, "Wheel_Coins_Icon", UiArt.Icon("coin"), MiddleLeft, new(28, 0), new(84, 84), Gold);
        status.Balance = Label(coins.GameObject, "Wheel_TotalCoin_TXT", "0", 64, MiddleLeft, new(136, 0), new(440, 100), TextAnchor.MiddleLeft, Color.White);

        var spins = Panel(side, "Wheel_Spins", TopCenter, new(0, -140), new(600, 110));
        var spinCaption = Label(spins.GameObject, "Wheel_Spins_Caption_TXT", "", 40, MiddleLeft, new(30, 0), new(380, 90), TextAnchor.MiddleLeft, Caption);
        Lauguage_script.Attach(spinCaption, "FREE SPINS", "PUTARAN GRATIS");
        status.Spins = Label(spins.GameObject, "Wheel_TotalSpin_TXT", "0", 62, MiddleRight, new(-30, 0), new(160, 90), TextAnchor.MiddleRight, Gold);

        // This label and the consolation text start hidden; the manager holds the references
        // through which they can be shown.
        wheel.CoinsDeltaText = Label(side, "CoinsDelta_TXT", "", 110, TopCenter, new(0, -270), new(600, 130), TextAnchor.MiddleCenter, Gold);
        wheel.CoinsDeltaText.GameObject.SetActive(false);
        wheel.Consolation_TXT = Label(side, "Consolation_TXT", "", 40, TopCenter, new(0, -390), new(600, 70), TextAnchor.MiddleCenter, Caption);
        wheel.Consolation_TXT.GameObject.SetActive(false);

        // The handler passes on each click without looking at the spin count, so any such check
        // belongs in TurnWheel. The notice below only informs the player.
        var turn = CreateButton(side, "TurnButton", BottomCenter, new(0, 170), new(520, 140), Leaf, "", null, () =>
        {
            wheel.World.Single<Sound_Manager>()?.BT_CLICK_Sound();
            wheel.TurnWheel();
        }, 64);
        // Relies on CreateButton naming the caption child after the button with _TXT added. If the
        // button is renamed, this string must follow, or Find returns nothing and the build throws
        // here.
        Lauguage_script.Attach(turn.GameObject.Transform.Find("TurnButton_TXT")!.GameObject.GetComponent<Text>()!, "SPIN", "PUTAR");
        turn.GameObject.AddComponent<Scalling>();
        wheel.TurnButton = turn;

        var noSpin = Label(side, "NoSpin_TXT", "", 34, BottomCenter, new(0, 312), new(600, 52));
        Lauguage_script.Attach(noSpin, "No free spins left", "Putaran gratis habis");
        noSpin.GameObject.AddComponent<Image_Open_Close>().TXT = true;
        noSpin.GameObject.GetComponent<Image_Open_Close>()!.RAW_IMG = false;
        status.NoSpin = noSpin.GameObject;

        // The same video and lock as the home screen's free button 3, offered where the spins are spent.
        var video = CreateButton(side, "Wheel_Video_BT", BottomCenter, new(0, 20), new(600, 120), Sky, "", null, () => WatchVideoForSpin(side.World), 40);
        Lauguage_script.Attach(video.GameObject.Transform.Find("Wheel_Video_BT_TXT")!.GameObject.GetComponent<Text>()!,
            "WATCH VIDEO: +1 SPIN", "TONTON VIDEO: +1 PUTARAN");
        status.Video = video;
        // Shows the time left on the lock; FortuneWheelStatus rewrites it from the same saved
        // value that enables the button.
        status.VideoLock = Label(video.GameObject, "Wheel_Video_TIMER_TXT", "", 30, BottomRight, new(-18, 4), new(130, 40), TextAnchor.LowerRight, Gold);

        wheel.Get_REWARD_Anim = Label(side, "Wheel_Reward_Anim_TXT", "", 72, TopCenter, new(0, -20), new(600, 100), TextAnchor.MiddleCenter, Gold);
        wheel.Get_REWARD_Anim.GameObject.AddComponent<CaptionRise>();
        wheel.Get_REWARD_Anim.GameObject.SetActive(false);
        var burst = Node(side, "Wheel_Coin_Particle", TopCenter, new(-200, -60), new(10, 10));
        wheel.Coin_Particle = burst.AddComponent<CoinBurst>();
        // The number of flying coins is set only here, since the loop follows the array's length.
        // They are made once, hidden, and handed to CoinBurst together.
        var coinsFlying = new Image[12];
        for (int i = 0; i < coinsFlying.Length; i++)
        {
            coinsFlying[i] = Picture(burst, $"Wheel_Coin_{i}", UiArt.Icon("coin"), Center, Vector2.Zero, new(54, 54), Gold);
            coinsFlying[i].GameObject.SetActive(false);
        }
        wheel.Coin_Particle.Coins = coinsFlying;
    }

    /// <summary>A rewarded video for one more spin: the home screen pays it out when the video is watched to the end.</summary>
    private static void WatchVideoForSpin(World world)
    {
        world.Single<Sound_Manager>()?.BT_CLICK_Sound();
        // If the home screen takes the call, it runs the whole request and the fallback below is
        // skipped.
        if (SceneHooks.Run<HomeScreen>(world, home => home.WatchVideo_TO_FreeSpin())) return;
        // Saved before the video is requested, so that code reading this key during the video
        // finds this request and not an earlier one.
        world.Store.Set(SavedKeys.VIDEO_REWARD_CLICK, 2);
        world.Single<VideoAdsManager>()?.ShowRewardedVideo();
    }

    private static void BuildRewardCard(GameObject root, FortuneWheelManager wheel)
    {
        // Parent of both backdrop and card, so hiding this one node removes the dim and gives
        // touches back to the wheel.
        var can = Node(root, "Kite_Reel_Reward_Can", Center, Vector2.Zero, Vector2.Zero);
        ModalBackdrop(can, DialogDim with { A = 90 }); // light: the wheel's pointer on the sector that paid stays in view
        // Beside the wheel, so the pointer can still be seen on the sector that paid.
        var card = Panel(can, "Kite_Reel_Reward_Card", Center, new(400, -30), new(700, 720), new Color(40, 28, 90)).GameObject;
        // Starts without a texture. Its caption is a child, as is the reel's below, so showing one
        // picture brings up only the matching words.
        var kite = Picture(card, "Kite_Img", null, Center, new(0, 30), new(420, 420));
        var kiteCaption = Label(kite.GameObject, "Kite_Img_TXT", "", 64, TopCenter, new(0, 120), new(660, 90), TextAnchor.MiddleCenter, Gold);
        Lauguage_script.Attach(kiteCaption, "NEW KITE!", "LAYANGAN BARU!");
        var reel = Picture(card, "Reel_Img", null, Center, new(0, 30), new(420, 420));
        var reelCaption = Label(reel.GameObject, "Reel_Img_TXT", "", 64, TopCenter, new(0, 120), new(660, 90), TextAnchor.MiddleCenter, Gold);
        Lauguage_script.Attach(reelCaption, "NEW REEL!", "GULUNGAN BARU!");
        kite.PreserveAspect = reel.PreserveAspect = true;
        // Collecting only closes the card; no award is granted or saved in this handler.
        var collect = CreateButton(card, "Kite_Reel_Collect_BT", BottomCenter, new(0, 40), new(420, 110), Leaf, "", null, () =>
        {
            can.World.Single<Sound_Manager>()?.BT_CLICK_Sound();
            can.SetActive(false);
        }, 52);
        Lauguage_script.Attach(collect.GameObject.Transform.Find("Kite_Reel_Collect_BT_TXT")!.GameObject.GetComponent<Text>()!, "COLLECT", "AMBIL");
        wheel.Kite_Reel_Reward_Can = can;
        wheel.Kite_Img = kite;
        wheel.Reel_Img = reel;
        // Each picture holds fifteen slots per set, painted when an item is first won.
        foreach (var image in new[] { kite, reel })
        {
            // The same component serves both pictures, so the reel's textures also live in the
            // fields named Kite_Texture. Each picture gets its own two arrays, with valid indexes
            // 0 to 14.
            var pictures = image.GameObject.AddComponent<NEW_Reward_Kite_Reel>();
            pictures.Kite_Texture_Img_India = new Texture?[15];
            pictures.Kite_Texture_Img_Pakistan = new Texture?[15];
        }
        // Hidden separately from the root, so opening the wheel does not bring up an empty reward
        // card.
        can.SetActive(false);
    }
}

/// <summary>Keeps the wheel's balance, spin count, no-spin notice and video button in step with the saved state.</summary>
public sealed class FortuneWheelStatus : Behaviour
{
    /// <summary>
    /// Assigned by BuildSide after the component is added. Each may be null, and LateUpdate then
    /// skips that widget and still updates the others.
    /// </summary>
    public Text? Balance, Spins, VideoLock;
    public GameObject? NoSpin;
    public Button? Video;

    protected override void LateUpdate()
    {
        var store = World.Store;
        int spins = store.Get(SavedKeys.TOTAL_SPIN);
        // The invariant culture keeps the grouping the same on every device: 12500 shows as
        // 12,500.
        if (Balance != null) Balance.Content = store.Get(SavedKeys.TOTAL_COIN).ToString("N0", CultureInfo.InvariantCulture);
        if (Spins != null) Spins.Content = spins.ToString(CultureInfo.InvariantCulture);
        // Shown at zero spins or below, hidden from one spin up.
        NoSpin?.SetActive(spins <= 0);
        float lockLeft = store.Get(SavedKeys.FREECOIN_ENABLE_TIME_3);
        // The video can be pressed once the remaining time reaches zero; with 0.5 left it is still
        // locked.
        if (Video != null) Video.Interactable = lockLeft <= 0;
        if (VideoLock != null) VideoLock.Content = Enable_Time_Lbl.Format(lockLeft);
    }
}
