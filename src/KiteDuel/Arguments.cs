/*
 * Turns the command-line words into one immutable record, or throws an ArgumentException whose
 * message names the word at fault. Parse walks the words from left to right and replaces its
 * record with a changed copy at each step, so a repeated option keeps its last value. Order
 * matters: the bench and icon commands count only as the first word, and they unlock options that
 * are unknown without them. Each option's text passes through a small checking helper before it is
 * stored, so a record that Parse returns holds only values within the accepted ranges.
 */
using System.Globalization;
using KiteDuel.Game.Platform;

namespace KiteDuel;

/// <summary>The command line, checked; anything wrong becomes a clear message and a non-zero exit.</summary>
public sealed record Arguments
{
    /// <summary>
    /// This text is separate from the switch in Parse, so a changed option, range or default has to
    /// be edited in both. The --quality and --bench-probe options, which the bench passes to its
    /// own child processes, are not listed.
    /// </summary>
    public const string Usage = """
        usage: kiteduel [options]          play in a window
               kiteduel bench [--quick]    measure frame rate, start-up, headless speed and memory
               kiteduel bench --startup    measure start-up alone, with where its time goes
               kiteduel icon --out DIR     write the game's icon (PNGs at every size and a .ico) into DIR

        options:
          --headless           run without a window (no drawing, no sound) at a fixed frame time
          --driver             take JSON commands on standard input, answer on standard output
          --seed N             seed of the random generator, for a run that repeats exactly
                               (default: drawn from the system's entropy; the bench uses 1)
          --data-dir DIR       where the saved state lives (default: the user's data folder, or KITEDUEL_DATA)
          --scene NAME         the first scene (default: Loading, on its way to the home screen)
          --width W            window width in pixels (default 1280)
          --height H           window height in pixels (default 720)
          --fullscreen         fill the screen (borderless, at the monitor's own size)
                               (without --width, --height or --fullscreen the settings' display choice applies)
          --dev                developer aids: the rig's test buttons in the flight interface
          --verbose            every log line on the console too (they always go to kiteduel.log in the data folder)
          --seconds S          stop after S seconds of game time
          --frame-time S       fixed seconds per frame in headless and driven runs (default 1/60)
          --server URL         the room service for online play, e.g. ws://192.168.1.20:7350/ws
                               (default: this machine's, started inside the game when none answers)
          --version            the release number
          --help               this text
        """;

    public bool Bench { get; init; }
    /// <summary>
    /// Cuts the full bench to one run per figure and shorter probes. It has no effect together with
    /// BenchStartup, which Bench.Run looks at first.
    /// </summary>
    public bool BenchQuick { get; init; }
    public bool BenchStartup { get; init; }
    public bool Headless { get; init; }
    public bool Driver { get; init; }
    /// <summary>The random generator's seed; null draws one from the system's entropy.</summary>
    public int? Seed { get; init; }
    /// <summary>What the command line says about the game's settings (data folder, window, server, ...); the rest comes from the saved state.</summary>
    public CommandLineSettings Settings { get; init; } = new();
    /// <summary>The first scene; null opens the loading scene on its way to the home screen.</summary>
    public string? Scene { get; init; }
    /// <summary>Every log line on the console too, not only in the data folder's log file.</summary>
    public bool Verbose { get; init; }
    /// <summary>
    /// Null lets the reader pick its own length: the bench probes fall back to 120 s headless, 60 s
    /// of play and 10 s for frame rates.
    /// </summary>
    public double? Seconds { get; init; }
    /// <summary>
    /// The headless probe divides by this to get its frame count, so 120 s at 1/60 gives about 7200
    /// frames. Parse accepts 0.001 to 1, which keeps zero out.
    /// </summary>
    public double FrameTime { get; init; } = 1 / 60.0;
    /// <summary>
    /// Only a flag: parsing goes on after it, so a bad word later in the line still throws.
    /// </summary>
    public bool Help { get; init; }
    public bool Version { get; init; }
    /// <summary>`icon --out DIR`: the folder the icon files go to.</summary>
    public string? IconFolder { get; init; }
    public bool Icon { get; init; }
    /// <summary>Internal: a bench child process measuring one thing.</summary>
    public string? BenchProbe { get; init; }

    public static Arguments Parse(IReadOnlyList<string> args)
    {
        var a = new Arguments();
        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i];
            // Takes the next word and moves the loop's own index past it, so call it once per
            // option. A following word that starts with two dashes counts as a missing value:
            // "--seed --dev" fails, while "--seed -5" works.
            string Value()
            {
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                    throw new ArgumentException($"{arg} needs a value");
                return args[++i];
            }
            // Settings is copied from the current record's Settings, not built anew, so "--width
            // 1600 --height 900" keeps both.
            a = arg switch
            {
                "bench" when i == 0 => a with { Bench = true },
                "icon" when i == 0 => a with { Icon = true },
                "--out" when a.Icon => a with { IconFolder = NonEmpty(arg, Value()) },
                "--quick" when a.Bench => a with { BenchQuick = true },
                "--startup" when a.Bench => a with { BenchStartup = true },
                "--headless" => a with { Headless = true },
                "--driver" => a with { Driver = true },
                "--fullscreen" => a with { Settings = a.Settings with { Fullscreen = true } },
                "--dev" => a with { Settings = a.Settings with { Dev = true } },
                "--verbose" => a with { Verbose = true },
                "--help" or "-h" => a with { Help = true },
                "--version" => a with { Version = true },
                "--seed" => a with { Seed = Int(arg, Value(), int.MinValue, int.MaxValue) },
                "--data-dir" => a with { Settings = a.Settings with { DataDir = NonEmpty(arg, Value()) } },
                "--scene" => a with { Scene = NonEmpty(arg, Value()) },
                "--width" => a with { Settings = a.Settings with { Width = Int(arg, Value(), DisplayChoice.MinWidth, DisplayChoice.MaxSide) } },
                "--height" => a with { Settings = a.Settings with { Height = Int(arg, Value(), DisplayChoice.MinHeight, DisplayChoice.MaxSide) } },
                "--seconds" => a with { Seconds = Double(arg, Value(), 0, 1e7) },
                "--frame-time" => a with { FrameTime = Double(arg, Value(), 0.001, 1) },
                "--server" => a with { Settings = a.Settings with { Server = WebSocketAddress(arg, Value()) } },
                "--bench-probe" => a with { BenchProbe = NonEmpty(arg, Value()) },
                "--quality" when a.Bench => a with { Settings = a.Settings with { Quality = Quality(arg, Value()) } },
                _ => throw new ArgumentException($"unknown argument '{arg}'"),
            };
        }
        // Checked after the loop because --out can stand anywhere after icon.
        if (a.Icon && a.IconFolder == null) throw new ArgumentException("icon needs --out DIR");
        return a;
    }

    private static Uri WebSocketAddress(string name, string v) =>
        Uri.TryCreate(v, UriKind.Absolute, out var u) && u.Scheme is "ws" or "wss"
            ? u
            : throw new ArgumentException($"{name} needs a WebSocket address such as ws://127.0.0.1:7350/ws, not '{v}'");

    /// <summary>
    /// Enum.TryParse also accepts numbers, so "1" would pass as a quality without the int.TryParse
    /// test; IsDefined refuses values that match no named member.
    /// </summary>
    private static QualitySetting Quality(string name, string v) =>
        Enum.TryParse<QualitySetting>(v, ignoreCase: true, out var q) && Enum.IsDefined(q) && !int.TryParse(v, out _)
            ? q : throw new ArgumentException($"{name} wants high, medium, low or auto, not '{v}'");

    /// <summary>
    /// Both bounds are inclusive, and a number too large for an int fails in TryParse with the same
    /// message.
    /// </summary>
    private static int Int(string name, string v, int min, int max) =>
        int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) && n >= min && n <= max
            ? n : throw new ArgumentException($"{name} wants a whole number from {min} to {max}, not '{v}'");

    /// <summary>
    /// The invariant culture keeps the point as decimal separator on every machine. "NaN" parses
    /// but fails both comparisons, and infinity exceeds the maximum, so neither gets through.
    /// </summary>
    private static double Double(string name, string v, double min, double max) =>
        double.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out var n) && n >= min && n <= max
            ? n : throw new ArgumentException($"{name} wants a number from {min} to {max}, not '{v}'");

    /// <summary>
    /// Needed because an empty quoted argument is still a word, which Value returns like any other.
    /// </summary>
    private static string NonEmpty(string name, string v) =>
        v.Length > 0 ? v : throw new ArgumentException($"{name} wants a value");
}
