/*
 * Measures interface boxes in a real window before and after the scale changes, then again in a
 * second process on the same data folder. The first game measures the speed panel in a match, goes
 * home, measures the 150% button around its own click, and starts another match to measure the
 * panel again. It has to quit before the second game starts, which never sets the scale itself and
 * so can only get it from the saved data.
 */
namespace KiteDuel.Game.Tests.EndToEnd;

/// <summary>
/// UI SCALE in a real 800x600 window: pressing 150% in the DISPLAY tab enlarges the settings card at once, the
/// match's tap speed panel is drawn larger too, and the next start opens with the same sizes.
/// </summary>
public class UiScaleEndToEndTests
{
    /// <summary>
    /// A record struct compares by value, so the final Assert.Equal checks all four numbers of the
    /// panel's box at once.
    /// </summary>
    private readonly record struct Box(float Left, float Bottom, float Width, float Height);

    private static Box Find(GameProcess game, string name)
    {
        var r = game.Ok(new { cmd = "find", @object = name })["rect"]!.AsArray().Select(v => v!.GetValue<float>()).ToArray();
        return new Box(r[0], r[1], r[2], r[3]);
    }

    private static void OpenDisplayTab(GameProcess game)
    {
        game.Ok(new { cmd = "invoke", type = "HomeScreen", method = "BT_Setting_Open" });
        game.Ok(new { cmd = "invoke", type = "HomeScreen", method = "BT_SET_Setting_ID_SET", args = new[] { 4 } });
        game.Run(0.5); // past the card's opening
    }

    [Fact]
    public void Choosing_150_percent_enlarges_the_settings_card_and_the_match_at_once_and_at_the_next_start()
    {
        Assert.True(GameProcess.HasDisplay, "window tests need a display: run them under xvfb-run (scripts/test.sh does)");
        var data = Path.Combine(Path.GetTempPath(), "kiteduel-uiscale-" + Guid.NewGuid().ToString("N"));
        string[] window = ["--width", "800", "--height", "600"];
        // Declared outside the using block so that the comparisons can run after the first game
        // has quit.
        Box builtButton, grownButton, builtSpeeds, grownSpeeds;
        using (var game = GameProcess.Start(headless: false, dataDir: data, extra: window))
        {
            game.Restart(1);
            // Taken before anything touches the scale, in a new data folder, so it is the size at
            // the default setting.
            builtSpeeds = Find(game, "SpeedPanel");
            game.Ok(new { cmd = "invoke", type = "Playarea", method = "BT_Home" });
            game.Until("HomeScreen", 20);
            game.Run(0.5);
            OpenDisplayTab(game);
            builtButton = Find(game, "BT_Display_UiScale_150");
            game.Ok(new { cmd = "click", @object = "BT_Display_UiScale_150" });
            game.Run(0.2);
            grownButton = Find(game, "BT_Display_UiScale_150");
            game.Key("Escape");
            game.Run(0.3);
            game.Restart(1);
            grownSpeeds = Find(game, "SpeedPanel");
            Assert.Equal(0, game.Quit());
        }
        // A lower bound, not the exact ratio: a button 200 wide must come out wider than 220,
        // while a full 150% would be 300.
        Assert.True(grownButton.Width > builtButton.Width * 1.1f, $"the 150% button is {builtButton} at 100% and {grownButton} at 150%");
        // On the 1920x1440 canvas of a 4:3 window: still inside it.
        Assert.True(grownButton.Left >= 0 && grownButton.Left + grownButton.Width <= 1920, $"{grownButton} runs off the window");
        Assert.True(grownSpeeds.Width > builtSpeeds.Width * 1.05f, $"the tap speed panel is {builtSpeeds} at 100% and {grownSpeeds} at 150%");

        using var next = GameProcess.Start(headless: false, dataDir: data, extra: window);
        next.Restart(1);
        Assert.Equal(grownSpeeds, Find(next, "SpeedPanel"));
        Assert.Equal(0, next.Quit());
    }
}
