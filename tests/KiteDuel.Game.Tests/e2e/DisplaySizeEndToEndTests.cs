using System.Text.Json.Nodes;

namespace KiteDuel.Game.Tests.EndToEnd;

/// <summary>
/// The match screen in a real 1024x768 window, for a player whose controls layout is saved (the layout editor
/// saves every control's place): the same layout whether the saved display choice or --width and --height set
/// the size, with RESET above the tap speeds and KITES CUT at the top.
/// </summary>
public class DisplaySizeEndToEndTests
{
    private static readonly string[] Widgets = ["Reset", "Score", "SpeedPanel"];

    [Fact]
    public void A_saved_1024x768_choice_lays_the_match_out_as_the_command_line_size_does()
    {
        Assert.True(GameProcess.HasDisplay, "window tests need a display: run them under xvfb-run (scripts/test.sh does)");
        var bySavedChoice = Layout(savedChoice: true);
        var byCommandLine = Layout(savedChoice: false);
        foreach (var w in Widgets) Assert.True(bySavedChoice[w] == byCommandLine[w], $"{w}: {bySavedChoice[w]} by the saved choice, {byCommandLine[w]} by the command line");

        var (reset, speeds, score) = (bySavedChoice["Reset"], bySavedChoice["SpeedPanel"], bySavedChoice["Score"]);
        Assert.True(reset.Bottom >= speeds.Top, $"RESET {reset} runs into the tap speeds {speeds}");
        Assert.True(score.Top >= 1440 - 40, $"KITES CUT {score} is not at the top of the 1920x1440 canvas");
    }

    private readonly record struct Box(float Left, float Bottom, float Width, float Height)
    {
        public float Top => Bottom + Height;
    }

    private static Dictionary<string, Box> Layout(bool savedChoice)
    {
        var data = Path.Combine(Path.GetTempPath(), "kiteduel-display-" + Guid.NewGuid().ToString("N"));
        using (var prepare = GameProcess.Start(dataDir: data))
        {
            prepare.Until("HomeScreen", 20);
            prepare.Run(0.5); // past the first start's one-time tidy of the saved state
            if (savedChoice)
                foreach (var (key, value) in new[] { ("DISPLAY_WIDTH", 1024), ("DISPLAY_HEIGHT", 768), ("DISPLAY_FULLSCREEN", 0), ("DISPLAY_VSYNC", 1) })
                    prepare.Ok(new { cmd = "pref", set = key, @int = value });
            prepare.Ok(new { cmd = "pref", set = "FirstTime_Tutorial_Open", @int = 100 });
            // The layout editor's RESET saves every control's place.
            prepare.Ok(new { cmd = "invoke", type = "HomeScreen", method = "BT_Control_Layout" });
            prepare.Ok(new { cmd = "click", @object = "BT_Layout_Reset" });
            Assert.Equal(0, prepare.Quit());
        }
        using var game = GameProcess.Start(headless: false, dataDir: data, extra: savedChoice ? [] : ["--width", "1024", "--height", "768"]);
        game.Restart(1); // through the play area's own restart, as a player's next match is built
        var boxes = new Dictionary<string, Box>();
        foreach (var w in Widgets)
        {
            var r = game.Ok(new { cmd = "find", @object = w })["rect"]!.AsArray().Select(v => v!.GetValue<float>()).ToArray();
            boxes[w] = new Box(r[0], r[1], r[2], r[3]);
        }
        Assert.Equal(0, game.Quit());
        return boxes;
    }
}
