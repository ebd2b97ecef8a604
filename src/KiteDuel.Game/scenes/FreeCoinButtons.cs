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
/// The home scene's free rewards: the wheel corner (the wheel's button with its spin notice and the video for a
/// spin), the free-coin video of the home canvas, free button 1 on the kite and reel inventory, free button 2 on
/// level select, and the pop-up a payout shows. Locked buttons carry their countdown. Call after the home
/// screen's canvases are built; a canvas the scene does not have gets no button.
/// </summary>
public static class FreeCoinButtons
{
    public const string WheelCanvas = "FortuneWheel_Can";
    private static readonly Color Video = new(230, 126, 34);
    private static readonly Color Wheel = new(142, 68, 173);
    private static readonly Color Pill = new(8, 12, 28, 225);

    public static FreeCoin_Enable_Disable Build(Scene scene, HomeScreen home)
    {
        var buttons = home.GameObject.AddComponent<FreeCoin_Enable_Disable>();
        if (home.HomeScreen_Can is { } homeCanvas)
        {
            WheelCorner(homeCanvas, buttons);
            var coins = VideoButton(homeCanvas, "BT_FreeCoin_Video", MiddleRight, new(-250, 40), "+100 COINS", "+100 KOIN",
                home.WatchVideo_TO_FreeCoin, out _);
            coins.Rect.Pivot = new(0.5f, 0.5f);
        }
        if (home.LevelSelect_Can is { } levels)
        {
            buttons.BT_FreeCoin_2 = VideoButton(levels, "BT_FreeCoin_2", TopRight, new(-30, -24), "+100 COINS", "+100 KOIN",
                home.WatchVideo_TO_FreeCoin_LevelSlect, out buttons.freecoinTime_obj_2, timer: 2);
        }
        if (home.KiteSelect_Can is { } inventory)
        {
            buttons.BT_FreeCoin_1 = VideoButton(inventory, "BT_FreeCoin_1", BottomLeft, new(40, 56), "+100 COINS", "+100 KOIN",
                home.WatchVideo_TO_FreeCoin_KiteSelect, out buttons.freecoinTime_obj_1, timer: 1, height: 118);
        }
        RewardPopup(scene, home);
        return buttons;
    }

    /// <summary>The wheel's button, its notice of a waiting spin, and the video for one more spin under it.</summary>
    private static void WheelCorner(GameObject canvas, FreeCoin_Enable_Disable buttons)
    {
        var world = canvas.World;
        var spin = CreateButton(canvas, "Spin_BT", MiddleLeft, new(250, 150), new(300, 250), Wheel, null, null, () => OpenWheel(world));
        spin.Rect.Pivot = new(0.5f, 0.5f);
        Picture(spin.GameObject, "Spin_BT_Icon", RewardArt.Wheel(), Center, new(0, 30), new(150, 150));
        var caption = Label(spin.GameObject, "Spin_BT_TXT", "", 40, BottomCenter, new(0, 14), new(280, 56));
        Lauguage_script.Attach(caption, "FREE SPIN", "PUTARAN GRATIS");
        buttons.Spin_BT = spin.GameObject;

        var notice = Picture(spin.GameObject, "Spin_Notify_Obj", UiArt.Circle(), TopRight, new(-4, -4), new(78, 78), Rose);
        notice.PreserveAspect = false;
        var count = Label(notice.GameObject, "TOTAL_SPIN_NOTIFY_TXT", "", 44, Center, Vector2.Zero, new(70, 64));
        notice.GameObject.AddComponent<SpinCount>().Label = count;
        buttons.Spin_Notify_Obj = notice.GameObject;

        buttons.BT_FreeCoin_3 = VideoButton(canvas, "BT_FreeCoin_3", MiddleLeft, new(250, -80), "+1 SPIN", "+1 PUTARAN",
            () => world.FindBehaviour<HomeScreen>()?.WatchVideo_TO_FreeSpin(), out buttons.freecoinTime_obj_3, timer: 3);
        buttons.BT_FreeCoin_3.Rect.Pivot = new(0.5f, 0.5f);
    }

    private static void OpenWheel(World world)
    {
        world.Single<Sound_Manager>()?.Alert_Open_Sound();
        if (world.Find(WheelCanvas) is { } wheel) wheel.SetActive(true);
        else world.Log("home: no fortune wheel in this scene");
    }

    /// <summary>
    /// A video button: the play picture, "WATCH VIDEO" over the reward, and (for a free button with a lock) the
    /// countdown pill that shows while it is locked.
    /// </summary>
    private static Button VideoButton(GameObject parent, string name, Vector2 anchor, Vector2 at, string english, string indonesian,
        Action onClick, out GameObject? countdown, int timer = 0, float height = 140)
    {
        var b = CreateButton(parent, name, anchor, at, new(400, height), Video, null, null, onClick);
        var icon = Picture(b.GameObject, name + "_Icon", RewardArt.Video(), MiddleLeft, new(16, 0), new(92, 92));
        icon.Rect.Pivot = new(0, 0.5f);
        var watch = Label(b.GameObject, name + "_Watch_TXT", "", 28, MiddleRight, new(-16, height * 0.2f), new(270, 40), TextAnchor.MiddleCenter, Cream);
        watch.Rect.Pivot = new(1, 0.5f);
        Lauguage_script.Attach(watch, "WATCH VIDEO", "TONTON VIDEO");
        var reward = Label(b.GameObject, name + "_TXT", "", 44, MiddleRight, new(-16, -height * 0.14f), new(270, 58), TextAnchor.MiddleCenter, Color.White);
        reward.Rect.Pivot = new(1, 0.5f);
        Lauguage_script.Attach(reward, english, indonesian);
        if (timer > 0) b.GameObject.AddComponent<ButtonPulse>();

        countdown = null;
        if (timer == 0) return b;
        var pill = Panel(b.GameObject, "FreeCoin_Time_Obj_" + timer, BottomCenter, new(0, -40), new(250, 62), Pill);
        Picture(pill.GameObject, "FreeCoin_Time_Lock_" + timer, HomeScreenArt.Icon("lock"), MiddleLeft, new(34, 0), new(44, 44), Gold);
        var label = Label(pill.GameObject, "FreeCoin_TIMER_TXT" + timer, "", 40, MiddleRight, new(-18, 0), new(170, 56), TextAnchor.MiddleCenter, Gold);
        label.Rect.Pivot = new(1, 0.5f);
        label.GameObject.AddComponent<Enable_Time_Lbl>();
        pill.GameObject.SetActive(false);
        countdown = pill.GameObject;
        return b;
    }

    /// <summary>The payout's pop-up: coins around the caption; the home screen shows it for a moment.</summary>
    private static void RewardPopup(Scene scene, HomeScreen home)
    {
        var canvas = CreateCanvas(scene, "FreeCoin_Reward_Can", 45);
        var popup = Panel(canvas, "FreeCoin_Reward_Popup", Center, new(0, 120), new(560, 220), new Color(40, 28, 90)); // opaque: the title beneath does not show through
        for (int i = 0; i < 6; i++)
        {
            float a = i * MathF.Tau / 6 + 0.3f;
            Picture(popup.GameObject, "FreeCoin_Reward_Coin_" + i, UiArt.Icon("coin"), Center, new(MathF.Cos(a) * 230, MathF.Sin(a) * 80),
                new(64, 64), Gold);
        }
        home.FreeCoin_Reward_TXT = Label(popup.GameObject, "FreeCoin_Reward_TXT", "", 96, Center, Vector2.Zero, new(420, 130),
            TextAnchor.MiddleCenter, Gold);
        popup.GameObject.AddComponent<ButtonPulse>().Play();
        popup.RaycastTarget = false;
        popup.GameObject.SetActive(false);
        home.FreeCoin_Reward_Popup = popup.GameObject;
    }

    /// <summary>The number of waiting spins on the wheel button's notice.</summary>
    public sealed class SpinCount : Behaviour
    {
        public Text? Label;

        protected override void LateUpdate()
        {
            if (Label != null) Label.Content = World.Store.Get(SavedKeys.TOTAL_SPIN).ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
    }
}
