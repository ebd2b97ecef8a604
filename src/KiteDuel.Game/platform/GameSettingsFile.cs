using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace KiteDuel.Game.Platform;

/// <summary>
/// The game's settings file, "settings.json" beside the saved state: the things a player or an operator may
/// want to change by hand. Today it holds how often a sponsor card may interrupt play. A missing file is
/// written with the defaults so there is something to edit; a value that cannot be used is reported in the
/// log and its default used, and the file is left as it was.
/// </summary>
public sealed record GameSettingsFile
{
    public const string FileName = "settings.json";
    public const string SponsorMinutesKey = "sponsorCardMinutes";

    /// <summary>Minutes of play between two sponsor cards the game shows on its own (not the ones a player asks for).</summary>
    public double SponsorCardMinutes { get; init; } = 3;

    public static readonly GameSettingsFile Defaults = new();

    /// <summary>Reads the file in <paramref name="directory"/> (no directory: the defaults, nothing written).</summary>
    public static GameSettingsFile Load(string? directory, Action<string> log)
    {
        if (directory == null) return Defaults;
        string path = Path.Combine(directory, FileName);
        try
        {
            if (!File.Exists(path))
            {
                File.WriteAllText(path, Defaults.ToJson());
                return Defaults;
            }
            return Parse(File.ReadAllText(path), log, path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log($"Settings: cannot use {path} ({e.Message}); the defaults apply");
            return Defaults;
        }
    }

    /// <summary>The settings in <paramref name="json"/>; anything unusable keeps its default and is logged.</summary>
    public static GameSettingsFile Parse(string json, Action<string> log, string source = FileName)
    {
        JsonNode? root;
        try { root = JsonNode.Parse(json); }
        catch (JsonException e)
        {
            log($"Settings: {source} is not JSON ({e.Message}); the defaults apply");
            return Defaults;
        }
        if (root is not JsonObject obj)
        {
            log($"Settings: {source} should hold one JSON object; the defaults apply");
            return Defaults;
        }
        var settings = Defaults;
        if (obj[SponsorMinutesKey] is { } node)
        {
            if (node is JsonValue v && v.TryGetValue(out double minutes) && double.IsFinite(minutes) && minutes >= 0 && minutes <= 1440)
                settings = settings with { SponsorCardMinutes = minutes };
            else
                log($"Settings: {SponsorMinutesKey} in {source} wants minutes from 0 to 1440, not {node.ToJsonString()}; " +
                    $"{Defaults.SponsorCardMinutes.ToString(CultureInfo.InvariantCulture)} applies");
        }
        return settings;
    }

    public string ToJson() => new JsonObject { [SponsorMinutesKey] = SponsorCardMinutes }.ToJsonString(new JsonSerializerOptions { WriteIndented = true }) + "\n";
}
