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

    private static string RepoRoot()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "KiteDuel.sln"))) dir = dir.Parent;
        return dir?.FullName ?? throw new InvalidOperationException("cannot find the repository root");
    }
}
