namespace KiteDuel.Game.Tests.EndToEnd;

/// <summary>The game in a real window (Xvfb in CI): it draws, and the screenshot script produces a picture.</summary>
public class WindowEndToEndTests
{
    [Fact]
    public void The_flight_screenshot_script_draws_a_full_colourful_frame()
    {
        Assert.True(GameProcess.HasDisplay, "window tests need a display: run them under xvfb-run (scripts/test.sh does)");
        var script = Path.Combine(RepoRoot(), "tests", "scripts", "flight-screenshot.jsonl");
        var shot = Path.Combine(Path.GetTempPath(), $"kiteduel-flight-{Guid.NewGuid():N}.png");
        using var game = GameProcess.Start(headless: false, seed: 7, extra: ["--width", "1280", "--height", "720"]);
        foreach (var line in File.ReadLines(script))
        {
            if (string.IsNullOrWhiteSpace(line)) continue;
            var command = line.Replace("flight.png", shot.Replace("\\", "/"));
            if (command.Contains("\"quit\"")) break;
            game.Ok(command);
        }
        Assert.Equal(0, game.Quit());
        var png = PngPixels.Read(shot);
        Assert.Equal((1280, 720), (png.Width, png.Height));
        // A finished frame is colourful: many distinct colours, and above the kite, just under the read-outs,
        // the sky (blue above the haze at every time of day), nothing blank.
        Assert.True(png.DistinctColours > 2000, $"only {png.DistinctColours} colours");
        var sky = png.Pixel(640, 114);
        Assert.True(sky.B > sky.R && sky.B > 120, $"the sky near the top is {sky}");
    }

    /// <summary>
    /// The first duel of a new player in the real window, with key presses only, or gamepad buttons only (read by
    /// the window's input layer together with the real pad): how-to closed, string let out and pulled in, a
    /// crossing, the duel won, the cut banner on screen. Pictures of the steps are kept in KITEDUEL_SHOTS when
    /// that is set.
    /// </summary>
    [Theory]
    [InlineData("keys")]
    [InlineData("pad")]
    public void A_new_player_wins_a_first_duel_in_the_window_with_one_kind_of_input_only(string hands)
    {
        Assert.True(GameProcess.HasDisplay, "window tests need a display: run them under xvfb-run (scripts/test.sh does)");
        string dir = Environment.GetEnvironmentVariable("KITEDUEL_SHOTS") ?? Path.Combine(Path.GetTempPath(), $"kiteduel-{hands}-{Guid.NewGuid():N}");
        Directory.CreateDirectory(dir);
        using var game = GameProcess.Start(headless: false, seed: DesktopPlayEndToEndTests.KeyboardSeed, scene: "PlayArea", extra: ["--width", "1280", "--height", "720"]);
        var shots = new List<string>();
        var o = KeyboardPlay.WinFirstDuel(game, hands: hands == "pad" ? KeyboardPlay.Pad : KeyboardPlay.Keys, shot: name =>
        {
            var path = Path.Combine(dir, $"{hands}-{name}-1280.png");
            game.Ok(new { cmd = "screenshot", path });
            shots.Add(path);
        });
        Assert.True(o.PulledIn < o.LetOut - 2 && o.Crossed && o.Cuts == 1 && o.Banner, o.ToString());
        Assert.Equal(0, game.Quit());
        // The banner is drawn: its dark green plate sits below the middle of the picture, over the roofs.
        var banner = PngPixels.Read(shots[^1]);
        var plate = banner.Pixel(640, 527);
        Assert.True(plate.G > plate.R && plate.G > plate.B, $"no banner plate below the middle: {plate}");
    }

    private static string RepoRoot()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "KiteDuel.sln"))) dir = dir.Parent;
        return dir?.FullName ?? throw new InvalidOperationException("cannot find the repository root");
    }
}
