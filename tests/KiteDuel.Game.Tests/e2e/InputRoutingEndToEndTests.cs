namespace KiteDuel.Game.Tests.EndToEnd;

/// <summary>How presses reach the game in a real window: clicks of any length, and keys between flight and cards.</summary>
public class InputRoutingEndToEndTests
{
    private const int Width = 1280, Height = 720;

    /// <summary>
    /// A touchpad tap reaches the window as a press and its release together, inside one frame: each one is a
    /// click on the card button under the pointer (the how-to's GOT IT, the objective's PLAY, the pause menu's
    /// RESUME, six times over).
    /// </summary>
    [Fact]
    public void A_press_and_release_inside_one_frame_is_a_click()
    {
        Assert.True(GameProcess.HasDisplay, "window tests need a display: run them under xvfb-run (scripts/test.sh does)");
        using var g = GameProcess.Start(headless: false, scene: "PlayArea", extra: ["--width", $"{Width}", "--height", $"{Height}"]);
        g.Run(0.5);
        foreach (var (card, button) in new[] { ("Tutorial_Obj", "BT_Tutorial_OK"), ("Info_Can", "BT_Info_Dialog_OK") })
        {
            Assert.True(KeyboardPlay.Active(g, card), card);
            TapOn(g, button);
            Assert.False(KeyboardPlay.Active(g, card), $"the tap on {button} did not close {card}");
        }
        for (int i = 0; i < 6; i++)
        {
            g.SkipSponsor();
            g.Key("Escape");
            Assert.True(KeyboardPlay.Active(g, "Pause_Can"));
            TapOn(g, "BT_Resume");
            Assert.False(KeyboardPlay.Active(g, "Pause_Can"), $"tap {i + 1} on RESUME was lost");
        }

        // Each press on DHIL counts once: three slow clicks (press, frames, release) and three taps, 1.5 each.
        g.SkipSponsor();
        g.Run(0.6);
        Assert.Equal(10f, g.Static("FlyingKite.Val_Dhil"));
        for (int i = 0; i < 3; i++)
        {
            PointAt(g, "Dhil");
            XPointer.Button(down: true);
            g.Ok(new { cmd = "frames", n = 3 });
            XPointer.Button(down: false);
            g.Ok(new { cmd = "frames", n = 3 });
        }
        for (int i = 0; i < 3; i++) TapOn(g, "Dhil");
        Assert.Equal(19f, g.Static("FlyingKite.Val_Dhil"));
        Assert.Equal(0, g.Quit());
    }

    /// <summary>
    /// Space is STHIR in flight and presses a card's focused button. A player tapping Space through a won level
    /// presses nothing on the result cards that open meanwhile (LEVEL COMPLETE, then NEW KITE on it); after a
    /// pause the top card takes the keys, and only it: Up on the reward card leaves the focus of the card
    /// beneath where it was, and Space then collects the reward and leaves LEVEL COMPLETE up with NEXT focused.
    /// </summary>
    [Fact]
    public void Keys_of_the_flight_do_not_press_the_cards_that_open_under_them_and_only_the_top_card_takes_keys()
    {
        using var g = GameProcess.Start();
        g.Restart(2, level: 1);
        g.Key("Enter"); // the objective's PLAY
        Assert.False(KeyboardPlay.Active(g, "Info_Can"));
        Assert.True(g.CrossStrings(), "no crossing");
        g.TapThroughCrossing();
        Assert.Equal(1, g.Static("Player_Camera.TotalKite_Cutting"));
        // Tapping STHIR on, about eight times a second, while the result cards come up.
        for (int i = 0; i < 40 && !KeyboardPlay.Active(g, "Reward_Collect_Can"); i++) { g.Key("Space"); g.Run(0.12); }
        for (int i = 0; i < 6; i++) { g.Key("Space"); g.Run(0.12); }
        Assert.Equal("PlayArea", g.Scene);
        Assert.True(KeyboardPlay.Active(g, "LVL_Complete_Can"), "a tap pressed NEXT or another way out");
        Assert.True(KeyboardPlay.Active(g, "Reward_Collect_Can"), "a tap pressed COLLECT");
        g.Run(0.4); // the player stops and reads
        Assert.Equal("Reward_Collect_Can", Focus(g).Scope);
        g.Key("Up");
        g.Key("Space");
        Assert.False(KeyboardPlay.Active(g, "Reward_Collect_Can"), "Space after a pause collects the reward");
        Assert.Equal(("LVL_Complete_Can", "BT_Next"), Focus(g));
        Assert.Equal(0, g.Quit());
    }

    private static (string? Scope, string? Focus) Focus(GameProcess g)
    {
        var a = g.Ok(new { cmd = "focus" });
        return (a["scope"]?.GetValue<string>(), a["focus"]?.GetValue<string>());
    }

    /// <summary>Points at the middle of a widget (its canvas rectangle mapped into the 16:9 window) and taps there.</summary>
    internal static void TapOn(GameProcess g, string obj)
    {
        PointAt(g, obj);
        XPointer.Tap();
        g.Ok(new { cmd = "frames", n = 2 });
    }

    private static void PointAt(GameProcess g, string obj)
    {
        var r = g.Ok(new { cmd = "find", @object = obj })["rect"]!.AsArray();
        float scale = Height / 1080f;
        float cx = r[0]!.GetValue<float>() + r[2]!.GetValue<float>() / 2, cy = r[1]!.GetValue<float>() + r[3]!.GetValue<float>() / 2;
        XPointer.MoveTo(g.ProcessId, (int)(cx * scale), (int)((1080 - cy) * scale));
        g.Ok(new { cmd = "frames", n = 2 }); // the pointer is over the button before it is pressed
    }
}
