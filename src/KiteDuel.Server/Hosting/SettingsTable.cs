using System.Collections;
using System.ComponentModel.DataAnnotations;
using System.Globalization;
using System.Net;
using System.Reflection;
using System.Text;
using System.Text.Json;
using System.Text.RegularExpressions;

namespace KiteDuel.Server.Hosting;

/// <summary>
/// Every <see cref="ServerOptions"/> property is a setting, found by reflection, so one added to the record is
/// settable at once by the command line (--name VALUE), the environment (KITEDUEL_NAME) and a JSON settings file
/// ("name": value), and is listed by --help. Later sources win: defaults, the file, the environment, the command line.
/// </summary>
public static partial class SettingsTable
{
    public const string EnvironmentPrefix = "KITEDUEL_";

    public sealed record Setting(PropertyInfo Property, string Name, string Placeholder, string Help)
    {
        public string Flag => "--" + Name;
        public string Environment => EnvironmentPrefix + Name.Replace('-', '_').ToUpperInvariant();
        public Type ValueType => Nullable.GetUnderlyingType(Property.PropertyType) ?? Property.PropertyType;
        public bool IsList => ValueType == typeof(string[]);
    }

    public static readonly IReadOnlyList<Setting> Settings = typeof(ServerOptions)
        .GetProperties(BindingFlags.Public | BindingFlags.Instance)
        .Where(p => p.CanWrite)
        .Select(Describe)
        .ToArray();

    private static Setting Describe(PropertyInfo property)
    {
        var attribute = property.GetCustomAttribute<SettingAttribute>();
        var name = attribute?.Name ?? Kebab().Replace(property.Name, "-$1").ToLowerInvariant();
        var type = Nullable.GetUnderlyingType(property.PropertyType) ?? property.PropertyType;
        if (!IsSupported(type)) throw new InvalidOperationException($"ServerOptions.{property.Name}: no setting reads a {type.Name}.");
        var placeholder = attribute?.Placeholder ?? PlaceholderOf(type);
        return new Setting(property, name, placeholder, attribute?.Help ?? Words().Replace(property.Name, " $1").ToLowerInvariant());
    }

    [GeneratedRegex("(?<!^)([A-Z])")]
    private static partial Regex Kebab();

    [GeneratedRegex("(?<!^)([A-Z])")]
    private static partial Regex Words();

    private static bool IsSupported(Type t) =>
        t == typeof(string) || t == typeof(int) || t == typeof(long) || t == typeof(double) || t == typeof(bool)
        || t == typeof(TimeSpan) || t == typeof(IPAddress) || t == typeof(Uri) || t == typeof(string[]) || t.IsEnum;

    private static string PlaceholderOf(Type t) =>
        t == typeof(TimeSpan) ? "SECONDS"
        : t == typeof(bool) ? "on|off"
        : t == typeof(IPAddress) ? "ADDRESS"
        : t == typeof(Uri) ? "URL"
        : t == typeof(string[]) ? "A,B,..."
        : t.IsEnum ? string.Join('|', Enum.GetNames(t).Select(n => n.ToLowerInvariant()))
        : t == typeof(string) ? "TEXT" : "N";

    public static Setting? Find(string name) => Settings.FirstOrDefault(s => s.Name == name);

    /// <summary>Sets one setting from its text on a record being built; a list's text is comma-separated.</summary>
    public static void Apply(ServerOptions target, Setting setting, string text, string source, bool appendList = false)
    {
        object? value;
        if (setting.IsList)
        {
            var items = text.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
            value = appendList ? [.. (string[])setting.Property.GetValue(target)!, .. items] : items;
        }
        else value = Parse(setting, text, source);
        setting.Property.SetValue(target, value);
    }

    private static object Parse(Setting setting, string text, string source)
    {
        var t = setting.ValueType;
        string Bad(string what) => $"{source}: '{text}' is not {what}.";
        object value;
        if (t == typeof(string)) value = text.Length > 0 ? text : throw new UsageException($"{source} needs a value.");
        else if (t == typeof(int))
            value = int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var i) ? i : throw new UsageException(Bad("a whole number"));
        else if (t == typeof(long))
            value = long.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var l) ? l : throw new UsageException(Bad("a whole number"));
        else if (t == typeof(double) || t == typeof(TimeSpan))
        {
            if (!double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var d) || !double.IsFinite(d))
                throw new UsageException(Bad("a number"));
            value = t == typeof(double) ? d : TimeSpan.FromSeconds(d);
        }
        else if (t == typeof(bool))
            value = text.ToLowerInvariant() switch
            {
                "on" or "true" or "yes" or "1" => true,
                "off" or "false" or "no" or "0" => false,
                _ => throw new UsageException(Bad("'on' or 'off'")),
            };
        else if (t == typeof(IPAddress)) value = IPAddress.TryParse(text, out var a) ? a : throw new UsageException(Bad("an IP address"));
        else if (t == typeof(Uri)) value = Uri.TryCreate(text, UriKind.Absolute, out var u) ? u : throw new UsageException(Bad("an absolute address"));
        else if (t.IsEnum && !text.All(char.IsAsciiDigit) && Enum.TryParse(t, text, ignoreCase: true, out var e)) value = e!;
        else throw new UsageException(Bad(PlaceholderOf(t)));
        CheckRange(setting, value, text, source);
        return value;
    }

    private static void CheckRange(Setting setting, object value, string text, string source)
    {
        if (setting.Property.GetCustomAttribute<RangeAttribute>() is not { } range) return;
        var number = value switch
        {
            int i => i,
            long l => l,
            double d => d,
            TimeSpan s => s.TotalSeconds,
            _ => double.NaN,
        };
        var (min, max) = (Convert.ToDouble(range.Minimum, CultureInfo.InvariantCulture), Convert.ToDouble(range.Maximum, CultureInfo.InvariantCulture));
        if (!(number >= min && number <= max))
            throw new UsageException($"{source}: '{text}' is outside {Format(range.Minimum)} to {Format(range.Maximum)}.");
    }

    /// <summary>The settings a JSON file gives: an object whose keys are setting names.</summary>
    public static void ApplyFile(ServerOptions target, string path)
    {
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(File.ReadAllBytes(path), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            throw new UsageException($"settings file {path}: {e.Message}");
        }
        using (document)
        {
            if (document.RootElement.ValueKind != JsonValueKind.Object) throw new UsageException($"settings file {path}: not a JSON object.");
            foreach (var property in document.RootElement.EnumerateObject())
            {
                var source = $"{path}: \"{property.Name}\"";
                var setting = Find(property.Name) ?? throw new UsageException($"{source} is not a setting (see --help).");
                var text = property.Value.ValueKind switch
                {
                    JsonValueKind.String => property.Value.GetString()!,
                    JsonValueKind.Number => property.Value.GetRawText(),
                    JsonValueKind.True => "on",
                    JsonValueKind.False => "off",
                    JsonValueKind.Array when setting.IsList && property.Value.EnumerateArray().All(v => v.ValueKind == JsonValueKind.String)
                        => string.Join(',', property.Value.EnumerateArray().Select(v => v.GetString())),
                    _ => throw new UsageException($"{source} has a value of the wrong kind."),
                };
                Apply(target, setting, text, source);
            }
        }
    }

    /// <summary>The settings the environment gives; other KITEDUEL_ variables (the game's own) are left alone.</summary>
    public static void ApplyEnvironment(ServerOptions target, IDictionary environment)
    {
        foreach (var setting in Settings)
            if (environment[setting.Environment] is string text)
                Apply(target, setting, text, setting.Environment);
    }

    /// <summary>Each setting's three names, what it is and its default, for --help.</summary>
    public static string Help()
    {
        var defaults = new ServerOptions();
        var text = new StringBuilder();
        foreach (var s in Settings)
        {
            text.Append(($"  {s.Flag} {s.Placeholder}").PadRight(44));
            text.Append(CultureInfo.InvariantCulture, $" {s.Environment}\n");
            text.Append(CultureInfo.InvariantCulture, $"      {s.Help} (default: {Format(s.Property.GetValue(defaults))})\n");
        }
        return text.ToString();
    }

    public static string Format(object? value) => value switch
    {
        null => "none",
        TimeSpan t => t.TotalSeconds.ToString(CultureInfo.InvariantCulture) + " s",
        bool b => b ? "on" : "off",
        string[] list => list.Length == 0 ? "none" : string.Join(',', list),
        Enum e => e.ToString().ToLowerInvariant(),
        IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
        _ => value.ToString() ?? "",
    };
}
