using System.Diagnostics;

namespace KiteDuel.Game.Tests.EndToEnd;

/// <summary>
/// A player's console stays quiet: the game's own lines go to kiteduel.log in the data folder, and to the
/// console as well only with --verbose.
/// </summary>
public class ConsoleEndToEndTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task Debug_lines_go_to_the_log_file_and_to_the_console_only_when_verbose(bool verbose)
    {
        var data = Path.Combine(Path.GetTempPath(), "kiteduel-console-" + Guid.NewGuid().ToString("N"));
        var psi = new ProcessStartInfo(GameProcess.ExecutablePath) { RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var a in (string[])["--headless", "--seconds", "2", "--data-dir", data, .. verbose ? ["--verbose"] : Array.Empty<string>()])
            psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var output = p.StandardOutput.ReadToEndAsync();
        string console = await p.StandardError.ReadToEndAsync() + await output;
        Assert.True(p.WaitForExit(30000));
        Assert.Equal(0, p.ExitCode);

        string log = File.ReadAllText(Path.Combine(data, "kiteduel.log"));
        Assert.Contains("Current Day :", log); // the home screen's start
        if (verbose) Assert.Contains("Current Day :", console);
        else Assert.Equal("", console.Trim());
    }
}
