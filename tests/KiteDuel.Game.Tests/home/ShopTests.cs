/*
 * Checks the shop's rules by calling Kite_Buy_Select's handlers or tapping widgets, then reading
 * the store, the visible objects and the log. Each test builds its own ShopFixture, whose
 * in-memory store is seeded before the scene loads, so no balance or selection carries over
 * between tests. Frames must run after most changes, because highlights, pictures and the sliding
 * strip catch up during frames and not at the moment of the call. The tests cover buying, the
 * strip, switching sets, languages, dialogs, reward pictures and the painting of textures.
 */
using KiteDuel.Engine.UI;
using KiteDuel.Game.Art;
using KiteDuel.Game.Foundation;
using KiteDuel.Game.Home;

namespace KiteDuel.Game.Tests.Shop;

/// <summary>
/// Fixture settings are written as NAME=number pairs separated by commas. They are applied after
/// the seeded defaults and so replace them: TOTAL_COIN=299 overrides the 500 coins. Values must be
/// whole numbers, since each is parsed as an int.
/// </summary>
public class ShopTests
{
    /// <summary>
    /// The rows sit on both sides of a price: kite 3 costs 300, so 300 coins buy it and 299 do not.
    /// Both pages are covered because they have separate price lists and store keys.
    /// </summary>
    public static TheoryData<string, int, int, bool> PurchaseCases => new()
    {
        // page, item, coins before, bought
        { "Kite", 3, 500, true },
        { "Kite", 3, 300, true },    // a price equal to the balance buys and leaves nothing
        { "Kite", 3, 299, false },
        { "Reel", 2, 150, true },
        { "Reel", 15, 2799, false },
        { "Kite", 15, 3500, true },
    };

    [Theory, MemberData(nameof(PurchaseCases))]
    public void Pressing_a_locked_box_asks_first_and_buys_only_what_the_balance_covers(string page, int item, int coins, bool bought)
    {
        var f = new ShopFixture($"TOTAL_COIN={coins}");
        bool kite = page == "Kite";
        // Items count from 1 and the price arrays from 0, so item 3 reads index 2.
        int price = (kite ? ShopPrices.Kites : ShopPrices.Reels)[item - 1];
        // The two keys differ in case: kite 3 gives KITE_3_MODE_1_BUY for ownership but
        // Selected_Kite_MODE_1 for the selection.
        string key = $"{page.ToUpperInvariant()}_{item}_MODE_1_BUY", selected = $"Selected_{page}_MODE_1";
        if (!kite) f.Tap("ReelBtn");
        f.Frames(30);
        f.Shop.Selected_Kite_Reel_Animation();
        if (kite) f.Shop.BT_Kite_Select(item); else f.Shop.BT_Reel_Select(item);

        Assert.Equal(bought, f.Shown("Buy_Confirm_Can"));
        Assert.Equal(!bought, f.Shown("Not_EnoughCoin_Can"));
        // Confirming anyway (the not-enough dialog has no buy button, but the handler is public) changes nothing.
        f.Shop.BT_Kite_BUY_YES();
        f.Frames(2);
        // With 500 coins and kite 3 this expects 500 - 300 = 200; a refused purchase must leave
        // the balance as it was.
        Assert.Equal(bought ? coins - price : coins, f.Pref("TOTAL_COIN"));
        Assert.Equal(bought ? 1 : 0, f.Pref(key));
        // A purchase also selects the item; otherwise the seeded selection, item 1, remains.
        Assert.Equal(bought ? item : 1, f.Pref(selected));
        // Holds in both cases: confirming closes the dialog, and a refused press never opened it.
        Assert.False(f.Shown("Buy_Confirm_Can"));
        Assert.Equal(!bought, f.Shown($"{page}_Buy_BTN_{item}"));
        Assert.Equal(bought, f.Shown($"Purchased{page}_TXT_Obj_{item}"));
        Assert.Equal(bought, f.Shown($"Selected{page}_Obj_{item}"));
        Assert.Equal(bought, f.Shown("Buy_Obj_Particle"));
    }

    /// <summary>
    /// The balance and ownership are checked again at the moment of confirming, not just when the
    /// dialog opens. Without that, a balance that changed in between, or a second confirmation,
    /// would charge the player wrongly.
    /// </summary>
    [Fact]
    public void Confirming_changes_nothing_once_the_item_is_owned_or_the_balance_has_dropped()
    {
        var f = new ShopFixture();
        f.Shop.BT_Kite_Select(4);              // 400 of 500: the confirmation opens
        f.World.Store.SetInt("TOTAL_COIN", 399); // and the balance drops before the player confirms
        f.Tap("BT_Kite_BUY_YES");
        Assert.Equal(399, f.Pref("TOTAL_COIN"));
        Assert.Equal(0, f.Pref("KITE_4_MODE_1_BUY"));

        f.World.Store.SetInt("TOTAL_COIN", 5000);
        f.Shop.BT_Kite_Select(4);
        f.Tap("BT_Kite_BUY_YES");
        // 5000 - 400 for kite 4; the second confirmation below must leave this figure alone.
        Assert.Equal(4600, f.Pref("TOTAL_COIN"));
        // Set directly because pressing an owned box selects it without asking; this puts the
        // confirm handler in front of an item that is already bought.
        f.Shop.Kite_Index = 4;                 // the same item again: already owned
        f.Shop.BT_Kite_BUY_YES();
        Assert.Equal(4600, f.Pref("TOTAL_COIN"));
        // The first kite is owned from the start: pressing it selects it and opens no dialog.
        f.Shop.BT_Kite_Select(1);
        // Buying kite 4 had made it the selection, so reading 1 here shows that the press really
        // moved it back.
        Assert.Equal(1, f.Pref("Selected_Kite_MODE_1"));
        Assert.False(f.Shown("Buy_Confirm_Can") || f.Shown("Not_EnoughCoin_Can"));
    }

    /// <summary>
    /// The offsets from item 3 on fit -250 - 450 × (item - 3): item 8 gives -2500 and item 13 gives
    /// -4750. Item 14 would give -5200, so it stops at the strip's end, -5150, as item 15 does;
    /// items 1 and 2 stay at the start.
    /// </summary>
    [Theory]
    [InlineData(1, 0f)]
    [InlineData(2, 0f)]
    [InlineData(3, -250f)]
    [InlineData(8, -2500f)]
    [InlineData(13, -4750f)]
    [InlineData(14, -5150f)]
    [InlineData(15, -5150f)]
    [InlineData(0, 0f)]     // stored numbers outside 1..15 leave the strip at its start
    [InlineData(99, 0f)]
    public void The_strip_slides_to_the_offset_of_the_selected_item(int selected, float offset)
    {
        // The selection is stored as given, but the ownership key is clamped to a real item: 0
        // marks kite 1 as owned and 99 marks kite 15.
        var f = new ShopFixture($"Selected_Kite_MODE_1={selected},KITE_{Math.Clamp(selected, 1, 15)}_MODE_1_BUY=1");
        f.Shop.Selected_Kite_Reel_Animation();
        // Three seconds of frames let the slide finish; isnextpress is false again once it has.
        f.Frames(180);
        var strip = f.Shop.Kite_Panel_Scroll!;
        Assert.False(f.Shop.isnextpress);
        Assert.InRange(Kite_Buy_Select.StripOffset(strip), offset - 10, offset + 10);
        // Stopped: the right edge sits exactly the strip's travel beyond the target.
        Assert.Equal(offset + Kite_Buy_Select.StripTravel, Kite_Buy_Select.StripOffset(strip) + strip.SizeDelta.X, 0.01f);
    }

    [Fact]
    public void The_highlight_follows_the_selection_and_an_unusable_stored_number_falls_back_to_the_first()
    {
        var f = new ShopFixture("KITE_6_MODE_1_BUY=1");
        // Both pages were highlighted in the same first frame: the reel page's redraw keeps the kite page's look.
        Assert.Same(ShopArt.NormalBox(), f.Object("Kite_BTN_Obj_1").GetComponent<Image>()!.Texture);
        Assert.Same(ShopArt.NormalBox(), f.Object("Reel_BTN_Obj_1").GetComponent<Image>()!.Texture);
        f.Shop.BT_Kite_Select(6);
        f.Frames(2);
        // Collects the number of every box whose highlight is visible, so comparing with a single
        // entry also proves that no second box is lit.
        string[] Highlighted() => [.. Enumerable.Range(1, 15).Where(i => f.Shown($"SelectedKite_Obj_{i}")).Select(i => i.ToString())];
        Assert.Equal(["6"], Highlighted());
        // The selected box is drawn 3% larger, and the one that lost the selection must return to
        // its normal size; both are compared to three decimals.
        Assert.Equal(1.03f, f.Object("Kite_BTN_Obj_6").Transform.LocalScale.X, 3);
        Assert.Equal(1f, f.Object("Kite_BTN_Obj_1").Transform.LocalScale.X, 3);
        // The highlighted box keeps the plain look; other owned boxes show the owned one.
        Assert.Same(ShopArt.NormalBox(), f.Object("Kite_BTN_Obj_6").GetComponent<Image>()!.Texture);
        Assert.Same(ShopArt.PurchasedBox(), f.Object("Kite_BTN_Obj_1").GetComponent<Image>()!.Texture);
        Assert.Same(ShopArt.NormalBox(), f.Object("Kite_BTN_Obj_2").GetComponent<Image>()!.Texture);

        // Written straight to the store while the shop is open, with no handler called: the
        // highlight follows the stored number within two frames. 0 and 16 lie just outside the
        // range of 1 to 15.
        foreach (int stored in new[] { 0, 16, -3 })
        {
            f.World.Store.SetInt("Selected_Kite_MODE_1", stored);
            f.Frames(2);
            Assert.Equal(["1"], Highlighted());
        }
        Assert.DoesNotContain(f.Log, l => l.Contains("exception", StringComparison.OrdinalIgnoreCase));
    }

    [Fact]
    public void A_country_change_shows_the_other_sets_pictures_ownership_and_selection_even_with_the_same_number_chosen()
    {
        // Kite 5 owned in set 1 only; kite 1 and reel 1 chosen in both sets, so no highlight goes stale by itself.
        var f = new ShopFixture("KITE_5_MODE_1_BUY=1");
        f.Frames(2);
        // Picture arrays count from 0, so index 4 holds kite 5. Assert.Same compares instances,
        // which relies on ShopArt returning the same texture for the same set and number.
        Assert.Same(ShopArt.Kite(1, 5), f.Shop.Kite_Img[4]!.Texture);
        Assert.Same(ShopArt.Reel(1, 7), f.Shop.Reel_RawImg[6]!.Texture);
        Assert.False(f.Shown("Kite_Buy_BTN_5"));

        // The set changes while the canvas is hidden, so reopening it has to refresh pictures,
        // locks and selection together.
        f.Canvas.SetActive(false);
        f.World.Store.SetInt("IND_PAK_MODE_SELECT", 2);
        f.World.Store.SetInt("REEL_3_MODE_2_BUY", 1);
        f.Canvas.SetActive(true);
        f.Shop.Selected_Kite_Reel_Animation(); // the home screen's page switch runs this on every opening
        f.Frames(180);
        for (int i = 0; i < 15; i++)
        {
            Assert.Same(ShopArt.Kite(2, i + 1), f.Shop.Kite_Img[i]!.Texture);
            Assert.Same(ShopArt.Reel(2, i + 1), f.Shop.Reel_RawImg[i]!.Texture);
        }
        // Ownership is stored per set: kite 5, bought in set 1, is locked again here, while reel
        // 3, owned in set 2, has lost its buy button.
        Assert.True(f.Shown("Kite_Buy_BTN_5"));
        Assert.False(f.Shown("Reel_Buy_BTN_3"));
        Assert.True(f.Shown("SelectedKite_Obj_1"));
        Assert.InRange(Kite_Buy_Select.StripOffset(f.Shop.Kite_Panel_Scroll!), -10, 10);
    }

    [Fact]
    public void The_browse_arrows_move_the_strip_a_box_at_a_time_within_its_ends()
    {
        var f = new ShopFixture();
        // Runs three seconds of frames before reading, so that the result is the resting place and
        // not a point on the way.
        float Settled() { f.Frames(180); return Kite_Buy_Select.StripOffset(f.Shop.Kite_Panel_Scroll!); }
        f.Tap("Kite_Strip_Left");
        Assert.InRange(Settled(), -10, 10);
        // The taps follow one another without waiting for the strip to settle, and each must still
        // count: 3 × 450 = 1350.
        for (int i = 0; i < 3; i++) f.Tap("Kite_Strip_Right");
        Assert.InRange(Settled(), -1350 - 10, -1350 + 10);
        // Twenty more steps would reach -10350; the strip has to stop at -5150.
        for (int i = 0; i < 20; i++) f.Tap("Kite_Strip_Right");
        Assert.InRange(Settled(), -5150 - 10, -5150 + 10);
    }

    [Fact]
    public void The_navigation_buttons_call_the_home_screen_and_do_nothing_without_one()
    {
        var f = new ShopFixture();
        // The order matters: ReelBtn brings the reel page forward before KiteBtn is tapped to
        // return, which gives ChangePanel(1) and then ChangePanel(0).
        foreach (var name in new[] { "BT_KiteSelect_Back", "BT_Quick_Mode", "BT_KiteSelect_NEXT", "ReelBtn", "KiteBtn" }) f.Tap(name);
        Assert.Equal(["BT_KiteSelect_Back", "BT_Quick_Mode", "BT_KiteSelect_NEXT", "ChangePanel(1)", "ChangePanel(0)"], f.Home!.Calls);

        // With no home screen in the scene, a press must end in a log line and not in a failure.
        var alone = new ShopFixture(withHome: false);
        alone.Tap("BT_KiteSelect_NEXT");
        Assert.Contains(alone.Log, l => l.Contains("no home screen for BT_KiteSelect_NEXT", StringComparison.Ordinal));
    }

    [Fact]
    public void The_next_button_reads_for_the_page_in_front_and_every_label_has_both_languages()
    {
        var f = new ShopFixture();
        Assert.Equal("NEXT", f.Object("BT_Quick_Mode_TXT").GetComponent<Text>()!.Content);
        f.Tap("ReelBtn");
        f.Frames(1);
        Assert.Equal("DONE", f.Object("BT_Quick_Mode_TXT").GetComponent<Text>()!.Content);

        // A stored language of 1 selects the Indonesian texts; the fixture above has no such key
        // and shows English.
        var id = new ShopFixture("SELECTED_LAUNGUAGE=1");
        Assert.Equal("LANJUT", id.Object("BT_Quick_Mode_TXT").GetComponent<Text>()!.Content);
        Assert.Equal("LAYANGAN 7", id.Object("Kite_Name_TXT_7").GetComponent<Text>()!.Content);
        // Numbers (prices, the balance) are the same in both languages; every other label carries both texts.
        var texts = id.Canvas.GetComponentsInChildren<Text>(includeInactive: true).ToList();
        // Lists the names of labels that have neither a translation script nor purely numeric
        // content, so a failure says which label to mend. An empty label counts as numeric,
        // because All is true for an empty string.
        var untranslated = texts.Where(t => t.GameObject.GetComponent<Lauguage_script>() == null && !t.Content.All(char.IsDigit)).Select(t => t.Name);
        Assert.Empty(untranslated);
        // Both texts must be filled in and differ, except for a label whose English text is OK,
        // which may read the same in both languages.
        Assert.All(texts.Select(t => t.GameObject.GetComponent<Lauguage_script>()).OfType<Lauguage_script>(),
            s => Assert.True(s.Str_English.Length > 0 && s.Str_Indonesian.Length > 0 && s.Str_English != s.Str_Indonesian || s.Str_English == "OK"));
    }

    [Fact]
    public void The_dialogs_name_the_item_its_price_and_what_is_missing()
    {
        var f = new ShopFixture("TOTAL_COIN=120");
        // Reel 4 costs 350 and the balance is 120, so 230 coins are missing. The handler is called
        // with the kite page still in front, and the dialog must still speak of a reel.
        f.Shop.BT_Reel_Select(4);
        Assert.Contains("Reel 4 costs 350 coins", f.Object("Not_EnoughCoin_TXT").GetComponent<Text>()!.Content);
        // The angle brackets show that the missing amount stands between markup tags in the
        // label's raw content.
        Assert.Contains(">230<", f.Object("Not_EnoughCoin_TXT").GetComponent<Text>()!.Content);
        Assert.Same(ShopArt.Reel(1, 4), f.Object("Not_EnoughCoin_IMG").GetComponent<Image>()!.Texture);
        f.Tap("BT_Not_EnoughCoin_OK");
        Assert.False(f.Shown("Not_EnoughCoin_Can"));
        f.World.Store.SetInt("TOTAL_COIN", 9000);
        f.Shop.BT_Kite_Select(12);
        Assert.Equal("BUY THIS KITE?", f.Object("Buy_Confirm_Can_Title_TXT").GetComponent<Text>()!.Content);
        Assert.Contains("Kite 12 for", f.Object("Buy_Confirm_TXT").GetComponent<Text>()!.Content);
        f.Tap("BT_Buy_Cancel");
        Assert.False(f.Shown("Buy_Confirm_Can"));
        Assert.Equal(9000, f.Pref("TOTAL_COIN"));
    }

    /// <summary>
    /// Level n unlocks kite n + 1, so level 14 gives kite 15. Level 15 would need a kite 16 and
    /// level -1 a kite 0, and neither exists.
    /// </summary>
    public static TheoryData<int, int, int> RewardCases => new()
    {
        // set, LVL_NO, kite shown (0: the picture is left as the scene gave it)
        { 1, 1, 2 },
        { 2, 4, 5 },
        { 1, 14, 15 },
        { 1, 15, 0 },  // after the last level there is no next kite
        { 1, -1, 0 },
        { 3, 2, 0 },   // an unknown set leaves the picture alone
    };

    [Theory, MemberData(nameof(RewardCases))]
    public void The_reward_picture_shows_the_kite_the_level_unlocks(int set, int level, int kite)
    {
        var f = new ShopFixture($"IND_PAK_MODE_SELECT={set},LVL_NO={level}");
        var scene = f.World.Scenes.Active!;
        var canvas = scene.Create("RewardCanvas");
        canvas.AddComponent<Canvas>();
        var picture = scene.Create("Reward", canvas.Transform).AddComponent<Image>();
        // A reel picture serves as the starting texture because it cannot be mistaken for a kite:
        // finding the same instance afterwards proves that the picture was left alone.
        var given = ShopArt.Reel(1, 1);
        picture.Texture = given;
        // The component gets both sets' pictures before the first frame runs, since it chooses one
        // during that frame.
        var reward = picture.GameObject.AddComponent<NEW_Reward_Kite_Reel>();
        (reward.Kite_Texture_Img_India, reward.Kite_Texture_Img_Pakistan) = (ShopArt.Kites(1), ShopArt.Kites(2));
        f.Frames(1);
        Assert.Same(kite == 0 ? given : ShopArt.Kite(set, kite), picture.Texture);
    }

    [Fact]
    public void Pictures_are_painted_over_the_first_frames_active_set_first_and_completed_when_the_shop_opens()
    {
        // A hidden fixture runs no frames of its own, so the count below starts from zero
        // pictures.
        var f = new ShopFixture("IND_PAK_MODE_SELECT=2", shown: false);
        var shop = f.Shop;
        int Painted(Engine.Rendering.Texture?[] pictures) => pictures.Count(p => p != null);
        Assert.Equal(0, Painted(shop.Kite_Texture_Img_Pakistan) + Painted(shop.Kite_Texture_Img_India));
        // Painting goes on while the canvas is hidden. Thirty frames are enough for the 15 kites
        // and 15 reels of the active set, with no kite of the other set begun.
        f.Frames(30);
        Assert.Equal(15, Painted(shop.Kite_Texture_Img_Pakistan));
        Assert.Equal(15, Painted(shop.Reel_Texture_Img_China));
        Assert.Equal(0, Painted(shop.Kite_Texture_Img_India));
        f.Canvas.SetActive(true);
        // One frame after opening, all 30 pictures of the other set must be there too, without
        // waiting for the gradual painting.
        f.Frames(1);
        Assert.Equal(30, Painted(shop.Kite_Texture_Img_India) + Painted(shop.Reel_Texture_Img_India));
        Assert.Same(ShopArt.Kite(2, 9), shop.Kite_Img[8]!.Texture);
        Assert.Same(ShopArt.Kite(1, 9), shop.Kite_Texture_Img_India[8]);
    }

    [Fact]
    public void Bad_presses_are_ignored_with_a_log_line()
    {
        var f = new ShopFixture();
        // 0 and 16 are the nearest numbers outside the range of 1 to 15. Neither may move the
        // index, open a dialog or spend coins.
        f.Shop.BT_Kite_Select(0);
        f.Shop.BT_Reel_Select(16);
        Assert.Equal(1, f.Shop.Kite_Index);
        Assert.Equal(500, f.Pref("TOTAL_COIN"));
        Assert.Contains(f.Log, l => l.Contains("no reel 16", StringComparison.Ordinal));
        Assert.False(f.Shown("Buy_Confirm_Can") || f.Shown("Not_EnoughCoin_Can"));
    }
}
