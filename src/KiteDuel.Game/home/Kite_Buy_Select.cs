using System.Globalization;
using KiteDuel.Engine.Core;
using KiteDuel.Engine.Rendering;
using KiteDuel.Engine.UI;
using KiteDuel.Game.Foundation;
using KiteDuel.Game.Services;

namespace KiteDuel.Game.Home;

/// <summary>What each kite and reel costs, in coins; the same for both country sets. Item 1 comes free.</summary>
public static class ShopPrices
{
    public static readonly IReadOnlyList<int> Kites = [0, 200, 300, 400, 500, 650, 800, 1000, 1200, 1500, 1800, 2200, 2600, 3000, 3500];
    public static readonly IReadOnlyList<int> Reels = [0, 150, 250, 350, 450, 550, 700, 850, 1000, 1200, 1400, 1700, 2000, 2400, 2800];
}

/// <summary>
/// The kite and reel shop on the inventory canvas: two strips of fifteen boxes for the active country set.
/// It shows what is owned, selects an owned item, buys a locked one after a confirmation, and slides the strip
/// of the page in front to the selected item.
/// </summary>
public sealed class Kite_Buy_Select : Behaviour
{
    public const int Items = 15;
    /// <summary>How far the strip travels from its first box to its last.</summary>
    public const float StripTravel = 5150f;

    public GameObject?[] Kite_BTN_Obj = new GameObject?[Items], Reel_BTN_Obj = new GameObject?[Items];
    public GameObject?[] SelectedKite_Obj = new GameObject?[Items], SelectedReel_Obj = new GameObject?[Items];
    public int[] Kite_Buy_Value = [.. ShopPrices.Kites], Reel_Buy_Value = [.. ShopPrices.Reels];
    public Text?[] Kite_Buy_Value_TXT = new Text?[Items], Reel_Buy_Value_TXT = new Text?[Items];
    public GameObject?[] Kite_Buy_BTN = new GameObject?[Items], Reel_Buy_BTN = new GameObject?[Items];
    // The "owned" tags of the boxes, shown where the buy button was once an item is bought.
    public GameObject?[] PurchasedKite_TXT_Obj = new GameObject?[Items], PurchasedReel_TXT_Obj = new GameObject?[Items];
    public GameObject? Buy_Confirm_Can, Not_EnoughCoin_Can;
    public Image?[] Kite_Img = new Image?[Items];
    public Texture?[] Kite_Texture_Img_India = [], Kite_Texture_Img_Pakistan = [];
    public Texture?[] Reel_IMG = [];
    public Image?[] Reel_RawImg = new Image?[Items];
    public Texture?[] Reel_Texture_Img_India = [], Reel_Texture_Img_China = [];
    public int Kite_Index = 1, Reel_Index = 1;
    public int Click_Index = 1;
    public ShopBurst? Buy_Obj_Particle;
    public Material buy_Matirial = new("shop_buy", Color.White);
    public RectTransform? Kite_Panel_Scroll, Reel_Panel_Scroll;
    public float lft_riht;
    public float xx = 1, yy = 80;
    public bool isBackPressed;
    public bool isnextpress;
    public int Kite_reel_Scroll_Index = 1;
    public Texture? NormalBox_BG, PurchasedBox_BG;
    public Image? Kite_REEL_BG;
    public Texture?[] Kite_REEL_SELECTED_BG = new Texture?[2];

    // Target left offset of the strip for each selected number 1..15.
    private static readonly float[] StripOffsets =
        [0, 0, -250, -700, -1150, -1600, -2050, -2500, -2950, -3400, -3850, -4300, -4750, -5150, -5150];

    private const float BoxPitch = 450f;
    private const float SelectedScale = 1.03f;

    // The set whose pictures and ownership the boxes show; a country change while the shop is hidden redraws them.
    private int _drawnSet = int.MinValue;

    private int Set => World.Store.Get(SavedKeys.IND_PAK_MODE_SELECT);

    protected override void Start()
    {
        for (int i = 0; i < Items; i++)
        {
            SetPrice(Kite_Buy_Value_TXT, Kite_Buy_Value, i);
            SetPrice(Reel_Buy_Value_TXT, Reel_Buy_Value, i);
        }
        PutPictures();
        check_Buy_Or_Not();
    }

    private static void SetPrice(Text?[] labels, int[] prices, int i)
    {
        if (i < labels.Length && labels[i] is { } label && i < prices.Length)
            label.Content = prices[i].ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>Puts the active set's kite and reel pictures into the boxes; any set other than 1 and 2 leaves them.</summary>
    private void PutPictures()
    {
        int m = Set;
        if (m == 2) { Fill(Kite_Img, Kite_Texture_Img_Pakistan); Fill(Reel_RawImg, Reel_Texture_Img_China); }
        else if (m == 1) { Fill(Kite_Img, Kite_Texture_Img_India); Fill(Reel_RawImg, Reel_Texture_Img_India); }
        _drawnSet = m;
    }

    private static void Fill(Image?[] images, Texture?[] pictures)
    {
        for (int i = 0; i < images.Length && i < pictures.Length; i++)
            if (images[i] is { } image) image.Texture = pictures[i];
    }

    /// <summary>Redraws every box: owned ones lose their buy button and take the owned background.</summary>
    public void check_Buy_Or_Not()
    {
        int m = Set;
        Redraw(Kite_BTN_Obj, Kite_Buy_BTN, PurchasedKite_TXT_Obj, SelectedKite_Obj, k => SavedKeys.KiteBuy(k, m));
        Redraw(Reel_BTN_Obj, Reel_Buy_BTN, PurchasedReel_TXT_Obj, SelectedReel_Obj, r => SavedKeys.ReelBuy(r, m));
        PutPictures();
    }

    // The highlighted box keeps the plain background under its frame through every redraw, so the reel page's
    // redraw can't undo the kite page's highlight (or the other way round).
    private void Redraw(GameObject?[] boxes, GameObject?[] buyButtons, GameObject?[] ownedTags, GameObject?[] frames, Func<int, SavedKey<int>> key)
    {
        for (int i = 0; i < boxes.Length; i++)
        {
            bool owned = World.Store.Get(key(i + 1)) == 1;
            bool highlighted = i < frames.Length && frames[i] is { ActiveSelf: true };
            if (i < buyButtons.Length) buyButtons[i]?.SetActive(!owned);
            if (i < ownedTags.Length) ownedTags[i]?.SetActive(owned);
            SetBackground(boxes[i], owned && !highlighted ? PurchasedBox_BG : NormalBox_BG);
        }
    }

    private static void SetBackground(GameObject? box, Texture? background)
    {
        if (box?.GetComponent<Image>() is { } image) image.Texture = background;
    }

    // ---------------------------------------------------------------- presses

    public void BT_Kite_Select(int val) => Press(val, kite: true);

    public void BT_Reel_Select(int val) => Press(val, kite: false);

    private void Press(int val, bool kite)
    {
        BT_ButtonClick_Sound();
        if (val < 1 || val > Items)
        {
            World.Log($"shop: no {(kite ? "kite" : "reel")} {val}; press ignored");
            return;
        }
        if (kite) { Kite_Index = val; Click_Index = 1; }
        else { Reel_Index = val; Click_Index = 2; }
        int m = Set;
        var store = World.Store;
        if (store.Get(OwnedKey(kite, val, m)) == 1)
        {
            store.Set(kite ? SavedKeys.SelectedKite(m) : SavedKeys.SelectedReel(m), val);
            Selected_Kite_Reel_Animation();
            return;
        }
        var dialog = store.Get(SavedKeys.TOTAL_COIN) < Price(kite, val) ? Not_EnoughCoin_Can : Buy_Confirm_Can;
        dialog?.SetActive(true);
        World.Single<Ads_Manager>()?.Show_Native_ADS_AllDialog();
    }

    private static SavedKey<int> OwnedKey(bool kite, int number, int set) => kite ? SavedKeys.KiteBuy(number, set) : SavedKeys.ReelBuy(number, set);

    /// <summary>The price of item <paramref name="number"/> (1..15) of a page.</summary>
    public int Price(bool kite, int number)
    {
        var prices = kite ? Kite_Buy_Value : Reel_Buy_Value;
        return number >= 1 && number <= prices.Length ? prices[number - 1] : int.MaxValue;
    }

    /// <summary>Buys the item last pressed on the page last pressed, if it is still locked and still affordable.</summary>
    public void BT_Kite_BUY_YES()
    {
        if (Click_Index is 1 or 2)
        {
            bool kite = Click_Index == 1;
            int i = kite ? Kite_Index : Reel_Index;
            int m = Set;
            var store = World.Store;
            var key = OwnedKey(kite, i, m);
            int price = Price(kite, i);
            if (i >= 1 && i <= Items && store.Get(key) == 0 && Wallet.TrySpend(store, price))
            {
                if (World.Single<Sound_Manager>() is { } sound) sound.BT_BUY_CLICK_Sound();
                Buy_Confirm_Can?.SetActive(false);
                store.Set(key, 1);
                buy_Matirial.Texture = Picture(kite, i, m);
                Buy_Obj_Particle?.Play(buy_Matirial.Texture);
                check_Buy_Or_Not();
                store.Set(kite ? SavedKeys.SelectedKite(m) : SavedKeys.SelectedReel(m), i);
                Selected_Kite_Reel_Animation();
            }
        }
        SceneHooks.Run<FreeCoin_Enable_Disable>(World, coins => coins.Check_All_Kite_Reel_Purchased_OR_NOT());
    }

    /// <summary>The picture of an item of a set, or null when the set has none.</summary>
    public Texture? Picture(bool kite, int number, int set)
    {
        var pictures = (kite, set) switch
        {
            (true, 1) => Kite_Texture_Img_India,
            (true, 2) => Kite_Texture_Img_Pakistan,
            (false, 1) => Reel_Texture_Img_India,
            (false, 2) => Reel_Texture_Img_China,
            _ => [],
        };
        return number >= 1 && number <= pictures.Length ? pictures[number - 1] : null;
    }

    /// <summary>The selected kite (or reel) of the active set; a stored number outside 1..15 counts as the first.</summary>
    public int Selected(bool kite)
    {
        int s = World.Store.Get(kite ? SavedKeys.SelectedKite(Set) : SavedKeys.SelectedReel(Set));
        return s >= 1 && s <= Items ? s : 1;
    }

    /// <summary>Slides the strip of the page in front so that its selected item comes into view.</summary>
    public void Selected_Kite_Reel_Animation()
    {
        int s = World.Store.Get(Kite_reel_Scroll_Index == 1 ? SavedKeys.SelectedKite(Set) : SavedKeys.SelectedReel(Set));
        SlideTo(s >= 1 && s <= Items ? StripOffsets[s - 1] : 0);
    }

    /// <summary>Browses the strip in front one box to the left (−1) or right (+1), within its ends.</summary>
    public void ScrollStrip(int direction)
    {
        BT_ButtonClick_Sound();
        float from = isnextpress ? lft_riht : Front is { } strip ? LeftOffset(strip) : 0;
        SlideTo(Snap(from - Math.Sign(direction) * BoxPitch));
    }

    /// <summary>The nearest box's place for a left edge, within the strip's travel (its end a place of its own).</summary>
    private static float Snap(float left)
    {
        float target = Math.Clamp(MathF.Round(left / BoxPitch) * BoxPitch, -StripTravel, 0);
        return target < -StripTravel + BoxPitch / 2 ? -StripTravel : target;
    }

    /// <summary>Where the front strip's left edge is now.</summary>
    public float StripLeft => Front is { } s ? LeftOffset(s) : 0;

    /// <summary>A drag of the strip: its left edge follows the finger at once, within its travel.</summary>
    public void DragStripTo(float left)
    {
        isnextpress = false;
        lft_riht = Math.Clamp(left, -StripTravel, 0);
        foreach (var strip in new[] { Kite_Panel_Scroll, Reel_Panel_Scroll })
            if (strip != null) SetOffsets(strip, lft_riht, lft_riht + StripTravel);
    }

    /// <summary>The drag let go: the strip settles on the nearest box.</summary>
    public void SettleStrip() => SlideTo(Snap(lft_riht));

    private void SlideTo(float target)
    {
        isnextpress = true;
        lft_riht = target;
        if (Kite_Panel_Scroll != null) SetRightOffset(Kite_Panel_Scroll, target + StripTravel);
        if (Reel_Panel_Scroll != null) SetRightOffset(Reel_Panel_Scroll, target + StripTravel);
    }

    private RectTransform? Front => Kite_reel_Scroll_Index == 1 ? Kite_Panel_Scroll : Reel_Panel_Scroll;

    // ---------------------------------------------------------------- every frame

    protected override void Update()
    {
        if (isnextpress && Front is { } strip)
        {
            if (MathF.Abs(LeftOffset(strip) - lft_riht) <= 10)
            {
                isnextpress = false;
                SetRightOffset(strip, lft_riht + StripTravel);
            }
            SetLeftOffset(strip, float.Lerp(LeftOffset(strip), lft_riht, Math.Min(1f, 10 * World.Time.DeltaTime)));
        }

        // The selection keys differ per set, but the same number may be chosen in both: a set change redraws too.
        bool setChanged = Set != _drawnSet;
        if (setChanged) check_Buy_Or_Not();
        Highlight(SelectedKite_Obj, Kite_BTN_Obj, Selected(kite: true), setChanged);
        Highlight(SelectedReel_Obj, Reel_BTN_Obj, Selected(kite: false), setChanged);

        int page = Kite_reel_Scroll_Index - 1;
        if (Kite_REEL_BG != null && page >= 0 && page < Kite_REEL_SELECTED_BG.Length) Kite_REEL_BG.Texture = Kite_REEL_SELECTED_BG[page];
    }

    private void Highlight(GameObject?[] frames, GameObject?[] boxes, int k, bool force)
    {
        if (k > frames.Length || frames[k - 1] is not { } frame || frame.ActiveSelf && !force) return;
        foreach (var f in frames) f?.SetActive(false);
        foreach (var box in boxes) SetBoxLook(box, 1f, shine: false);
        check_Buy_Or_Not();
        if (k <= boxes.Length)
        {
            SetBackground(boxes[k - 1], NormalBox_BG);
            SetBoxLook(boxes[k - 1], SelectedScale, shine: true);
        }
        frame.SetActive(true);
    }

    private static void SetBoxLook(GameObject? box, float scale, bool shine)
    {
        if (box == null) return;
        box.Transform.LocalScale = new System.Numerics.Vector3(scale);
        if (box.GetComponent<ShopBoxShine>() is { } glow) glow.Enabled = shine;
    }

    // Offsets of a strip stretched across its window, as distances of its left and right edges from the window's.
    private static float LeftOffset(RectTransform r) => r.AnchoredPosition.X - r.SizeDelta.X * r.Pivot.X;

    private static float RightOffset(RectTransform r) => r.AnchoredPosition.X + r.SizeDelta.X * (1 - r.Pivot.X);

    private static void SetOffsets(RectTransform r, float left, float right)
    {
        r.SizeDelta = r.SizeDelta with { X = right - left };
        r.AnchoredPosition = r.AnchoredPosition with { X = left + (right - left) * r.Pivot.X };
    }

    private static void SetLeftOffset(RectTransform r, float left) => SetOffsets(r, left, RightOffset(r));

    private static void SetRightOffset(RectTransform r, float right) => SetOffsets(r, LeftOffset(r), right);

    /// <summary>The strip's current left offset (0 with its first box at the start, −5150 at its end).</summary>
    public static float StripOffset(RectTransform strip) => LeftOffset(strip);

    // ---------------------------------------------------------------- other buttons

    /// <summary>A button for 500 coins at once.</summary>
    public void WatchVideo_TO_FreeCoin()
    {
        BT_ButtonClick_Sound();
        Wallet.AddCoins(World.Store, 500);
    }

    public void BT_ShowNativeADS_KiteReelScreen()
    {
        if (World.Single<Ads_Manager>() is not { } ads) return;
        if (Click_Index == 1) ads.Show_Native_ADS_KiteSelect(); else ads.Show_Native_ADS_ReelSelect();
    }

    public void BT_ButtonClick_Sound() => World.Single<Sound_Manager>()?.BT_CLICK_Sound();

    public void BT_Alert_Sound() => World.Single<Sound_Manager>()?.Alert_Open_Sound();
}
