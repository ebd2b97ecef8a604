using System.Text.Json;

namespace KiteDuel.Game.Social;

/// <summary>Reads the few shapes of the account service's graph answers; anything else reads as nothing.</summary>
public static class GraphJson
{
    /// <summary>A string field of a JSON object, or null.</summary>
    public static string? Field(string? json, string name) =>
        Parse(json, root => root.ValueKind == JsonValueKind.Object && root.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.String
            ? v.GetString() : null);

    /// <summary>Whether the answer is a JSON object at all.</summary>
    public static bool IsObject(string? json) => Parse(json, root => root.ValueKind == JsonValueKind.Object ? "" : null) != null;

    /// <summary>picture.data.url of a picture answer, or null.</summary>
    public static string? PictureUrl(string? json) => Parse(json, root =>
        root.ValueKind == JsonValueKind.Object
        && root.TryGetProperty("picture", out var p) && p.ValueKind == JsonValueKind.Object
        && p.TryGetProperty("data", out var d) && d.ValueKind == JsonValueKind.Object
        && d.TryGetProperty("url", out var u) && u.ValueKind == JsonValueKind.String ? u.GetString() : null);

    /// <summary>The friends of a "data" list, in order (entries without a string name and id are passed over); null when there is no list.</summary>
    public static List<(string Name, string Id)>? Friends(string? json) => Parse(json, root =>
    {
        if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("data", out var data) || data.ValueKind != JsonValueKind.Array) return null;
        var list = new List<(string, string)>();
        foreach (var e in data.EnumerateArray())
            if (e.ValueKind == JsonValueKind.Object
                && e.TryGetProperty("name", out var n) && n.ValueKind == JsonValueKind.String
                && e.TryGetProperty("id", out var i) && i.ValueKind == JsonValueKind.String)
                list.Add((n.GetString()!, i.GetString()!));
        return list;
    });

    private static T? Parse<T>(string? json, Func<JsonElement, T?> read) where T : class
    {
        if (string.IsNullOrEmpty(json)) return null;
        try
        {
            using var doc = JsonDocument.Parse(json);
            return read(doc.RootElement);
        }
        catch (JsonException) { return null; }
    }
}
