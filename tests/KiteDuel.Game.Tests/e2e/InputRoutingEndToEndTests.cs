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
        Assert.Equal(0, g.Quit());
    }

    /// <summary>Points at the middle of a widget (its canvas rectangle mapped into the 16:9 window) and taps there.</summary>
    internal static void TapOn(GameProcess g, string obj)
    {
        var r = g.Ok(new { cmd = "find", @object = obj })["rect"]!.AsArray();
        float scale = Height / 1080f;
        float cx = r[0]!.GetValue<float>() + r[2]!.GetValue<float>() / 2, cy = r[1]!.GetValue<float>() + r[3]!.GetValue<float>() / 2;
        XPointer.MoveTo(g.ProcessId, (int)(cx * scale), (int)((1080 - cy) * scale));
        g.Ok(new { cmd = "frames", n = 2 }); // the pointer is over the button before the tap
        XPointer.Tap();
        g.Ok(new { cmd = "frames", n = 2 });
    }
}
