namespace KiteDuel.Game.Tests.EndToEnd;

/// <summary>The shop's strip of kites and reels by mouse and keyboard, as a desktop player reaches for it.</summary>
public class ShopStripEndToEndTests
{
    /// <summary>Where the strip stands (or is sliding to): its left edge, 0 at the first box, a box every 450.</summary>
    private static float StripLeft(GameProcess g) => g.Ok(new { cmd = "get", type = "Kite_Buy_Select", field = "lft_riht" })["value"]!.GetValue<float>();

    [Fact]
    public void The_strip_scrolls_by_the_wheel_and_by_a_drag_and_right_from_play_is_next()
    {
        using var g = GameProcess.Start();
        g.Until("HomeScreen");
        g.Run(0.3);
        HomeEndToEndTests.EnterName(g, "Asha");
        g.Ok(new { cmd = "click", @object = "BT_Inventory_KiteReel" });
        g.Run(1.5);

        // Keyboard: PLAY has the focus; Right is NEXT beside it, on the kites' page and on the reels' page (DONE).
        foreach (int page in new[] { 0, 1 })
        {
            g.Ok(new { cmd = "invoke", type = "HomeScreen", method = "ChangePanel", args = new object[] { page } });
            g.Run(1.2);
            Assert.Equal((string?)"BT_KiteSelect_NEXT", g.Ok(new { cmd = "focus" })["focus"]?.GetValue<string>());
            g.Key("Right");
            Assert.Equal((string?)"BT_Quick_Mode", g.Ok(new { cmd = "focus" })["focus"]?.GetValue<string>());
            g.Key("Left");
        }
        Assert.Equal("DONE", g.Text("BT_Quick_Mode_TXT"));

        var r = g.Ok(new { cmd = "find", @object = "Kite_Panel_Window" })["rect"]!.AsArray();
        float cx = r[0]!.GetValue<float>() + r[2]!.GetValue<float>() / 2, cy = r[1]!.GetValue<float>() + r[3]!.GetValue<float>() / 2;
        float start = StripLeft(g);
        Assert.Equal(0, start);

        // The wheel turned towards the player pages on by a box; turned away, back.
        g.Ok(new { cmd = "scroll", x = cx, y = cy, amount = -1 });
        g.Run(1);
        Assert.Equal(start - 450, StripLeft(g), 0);
        g.Ok(new { cmd = "scroll", x = cx, y = cy, amount = 1 });
        g.Run(1);
        Assert.Equal(start, StripLeft(g), 0);

        // A drag to the left slides the strip on and settles it on a box; the box it began on is not pressed.
        string kite = g.Ok(new { cmd = "pref", get = "Selected_Kite_MODE_1" })["value"]?.ToJsonString() ?? "null";
        g.Ok(new { cmd = "touch", phase = "began", x = cx + 300, y = cy });
        foreach (float x in new[] { cx + 200, cx, cx - 200, cx - 400 }) g.Ok(new { cmd = "touch", phase = "moved", x, y = cy });
        g.Ok(new { cmd = "touch", phase = "ended", x = cx - 400, y = cy });
        g.Run(1);
        Assert.Equal(start - 2 * 450, StripLeft(g), 0);
        Assert.False(KeyboardPlay.Active(g, "Buy_Confirm_Can"), "the drag pressed a box");
        Assert.Equal(kite, g.Ok(new { cmd = "pref", get = "Selected_Kite_MODE_1" })["value"]?.ToJsonString() ?? "null");

        Assert.Equal(0, g.Quit());
    }
}
