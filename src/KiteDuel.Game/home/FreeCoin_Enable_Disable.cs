using KiteDuel.Engine.Core;
using KiteDuel.Engine.UI;
using KiteDuel.Game.Foundation;

namespace KiteDuel.Game.Home;

/// <summary>
/// Keeps the home screen's free buttons in step with their locks: a free button can be pressed and pulses, a
/// locked one cannot and shows its countdown. Also shows the notice that a free spin waits, and lets the wheel
/// open only while the active collection still has a kite or a reel to win. Every reference is optional; one
/// left unset is looked up by its object name when the screen starts, and skipped when the scene has none.
/// </summary>
public sealed class FreeCoin_Enable_Disable : Behaviour
{
    public Button? BT_FreeCoin_1, BT_FreeCoin_2, BT_FreeCoin_3;
    public GameObject? freecoinTime_obj_1, freecoinTime_obj_2, freecoinTime_obj_3;
    public GameObject? Spin_Notify_Obj;
    /// <summary>Owned kites and reels of the active collection.</summary>
    public int TEMP_Kite, TEMP_Reel;
    public GameObject? Spin_BT;

    protected override void Start()
    {
        BT_FreeCoin_1 ??= FindButton("BT_FreeCoin_1");
        BT_FreeCoin_2 ??= FindButton("BT_FreeCoin_2");
        BT_FreeCoin_3 ??= FindButton("BT_FreeCoin_3");
        freecoinTime_obj_1 ??= World.Find("FreeCoin_TIMER_TXT1");
        freecoinTime_obj_2 ??= World.Find("FreeCoin_TIMER_TXT2");
        freecoinTime_obj_3 ??= World.Find("FreeCoin_TIMER_TXT3");
        Spin_Notify_Obj ??= World.Find("Spin_Notify_Obj");
        Spin_BT ??= World.Find("Spin_BT");
        // A countdown label that another screen's builder made (a dialog of its own with a free button) gets
        // its ticking here; the label's name says which lock it shows.
        foreach (var label in World.AllObjects().ToArray())
            if (Enable_Time_Lbl.KeyFor(label.Name) != null && label.GetComponent<Text>() != null && label.GetComponent<Enable_Time_Lbl>() == null)
                label.AddComponent<Enable_Time_Lbl>();
        Check_All_Kite_Reel_Purchased_OR_NOT();
    }

    private Button? FindButton(string name) => World.Find(name)?.GetComponent<Button>();

    protected override void Update()
    {
        var store = World.Store;
        Show(BT_FreeCoin_1, freecoinTime_obj_1, store.Get(SavedKeys.FREECOIN_ENABLE_TIME));
        Show(BT_FreeCoin_2, freecoinTime_obj_2, store.Get(SavedKeys.FREECOIN_ENABLE_TIME_2));
        Show(BT_FreeCoin_3, freecoinTime_obj_3, store.Get(SavedKeys.FREECOIN_ENABLE_TIME_3));
        Spin_Notify_Obj?.SetActive(SpinNoticeShown(store.Get(SavedKeys.TOTAL_SPIN), TEMP_Kite, TEMP_Reel));
    }

    /// <summary>A free button (lock at 0) can be pressed and pulses; a locked one shows its countdown instead.</summary>
    private static void Show(Button? button, GameObject? countdown, float lockLeft)
    {
        bool free = !(lockLeft > 0);
        if (button != null)
        {
            button.Interactable = free;
            if (button.GameObject.GetComponent<ButtonPulse>() is { } pulse)
            {
                if (free) pulse.Play();
                else pulse.Kill();
            }
        }
        countdown?.SetActive(!free);
    }

    /// <summary>The notice shows while a spin waits and both kites and reels are still to be won.</summary>
    public static bool SpinNoticeShown(int spins, int ownedKites, int ownedReels) =>
        spins >= 1 && ownedKites <= SavedKeys.ItemsPerSet - 1 && ownedReels <= SavedKeys.ItemsPerSet - 1;

    /// <summary>The wheel opens while either kites or reels are still to be won.</summary>
    public static bool WheelOpens(int ownedKites, int ownedReels) =>
        ownedKites < SavedKeys.ItemsPerSet || ownedReels < SavedKeys.ItemsPerSet;

    /// <summary>Counts the owned kites and reels of the active collection; after a change of collection, a purchase or a wheel prize.</summary>
    public void Check_All_Kite_Reel_Purchased_OR_NOT()
    {
        var store = World.Store;
        int set = store.Get(SavedKeys.IND_PAK_MODE_SELECT);
        TEMP_Kite = 0;
        TEMP_Reel = 0;
        for (int k = 1; k <= SavedKeys.ItemsPerSet; k++)
        {
            if (store.Get(SavedKeys.KiteBuy(k, set)) == 1) TEMP_Kite++;
            if (store.Get(SavedKeys.ReelBuy(k, set)) == 1) TEMP_Reel++;
        }
        if (Spin_BT?.GetComponent<Button>() is { } wheel) wheel.Interactable = WheelOpens(TEMP_Kite, TEMP_Reel);
    }
}
