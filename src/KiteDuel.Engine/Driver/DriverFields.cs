using System.Text.Json;

namespace KiteDuel.Engine.Driver;

/// <summary>
/// Reads the fields of a driver command, each checked for its JSON kind and range, so a malformed field
/// becomes a <see cref="DriverException"/> naming it before the command does anything.
/// </summary>
public static class DriverFields
{
    /// <summary>A required text field.</summary>
    public static string Text(JsonElement cmd, string name) =>
        cmd.TryGetProperty(name, out var v) ? TextValue(v, $"\"{name}\"") : throw new DriverException($"missing text field \"{name}\"");

    /// <summary>A text field that may be left out.</summary>
    public static string Text(JsonElement cmd, string name, string absent) =>
        cmd.TryGetProperty(name, out var v) ? TextValue(v, $"\"{name}\"") : absent;

    /// <summary>A required number that fits a float (finite, at most about 3.4e38 either way).</summary>
    public static double Number(JsonElement cmd, string name) =>
        cmd.TryGetProperty(name, out var v) ? NumberValue(v, $"\"{name}\"") : throw new DriverException($"missing number field \"{name}\"");

    /// <summary>A number field that may be left out.</summary>
    public static double Number(JsonElement cmd, string name, double absent) =>
        cmd.TryGetProperty(name, out var v) ? NumberValue(v, $"\"{name}\"") : absent;

    /// <summary>A whole number from <paramref name="min"/> to <paramref name="max"/>; <paramref name="absent"/> when left out, required when that is null.</summary>
    public static int Whole(JsonElement cmd, string name, int min, int max, int? absent = null)
    {
        if (!cmd.TryGetProperty(name, out var v))
            return absent ?? throw new DriverException($"missing number field \"{name}\"");
        int n = WholeValue(v, $"\"{name}\"");
        if (n < min || n > max) throw new DriverException($"\"{name}\" must be between {min} and {max}");
        return n;
    }

    /// <summary>A field naming one of <typeparamref name="T"/>'s values by its name (never by number).</summary>
    public static T Name<T>(JsonElement cmd, string name, string what) where T : struct, Enum
    {
        string text = Text(cmd, name);
        return (T)DriverValues.EnumByName(typeof(T), text, $"unknown {what} '{text}' (known: {string.Join(", ", Enum.GetNames<T>())})");
    }

    public static string TextValue(JsonElement v, string what)
    {
        if (v.ValueKind != JsonValueKind.String) throw new DriverException($"{what} must be text, not {KindOf(v)}");
        try { return v.GetString()!; }
        catch (InvalidOperationException) { throw new DriverException($"{what} is not valid text (a lone surrogate escape)"); }
    }

    public static double NumberValue(JsonElement v, string what)
    {
        if (v.ValueKind != JsonValueKind.Number) throw new DriverException($"{what} must be a number, not {KindOf(v)}");
        if (!v.TryGetDouble(out var d) || !double.IsFinite(d) || Math.Abs(d) > float.MaxValue)
            throw new DriverException($"{what}: {Short(v)} is out of range (at most {float.MaxValue:R} either way)");
        return d;
    }

    public static int WholeValue(JsonElement v, string what)
    {
        if (v.ValueKind != JsonValueKind.Number) throw new DriverException($"{what} must be a whole number, not {KindOf(v)}");
        return v.TryGetInt32(out var n) ? n : throw new DriverException($"{what}: {Short(v)} is not a whole number from {int.MinValue} to {int.MaxValue}");
    }

    /// <summary>The JSON kind of a value, as an error message names it.</summary>
    public static string KindOf(JsonElement v) => v.ValueKind switch
    {
        JsonValueKind.String => $"text ({Short(v)})",
        JsonValueKind.Number => $"a number ({Short(v)})",
        JsonValueKind.True or JsonValueKind.False => $"a boolean ({v.GetRawText()})",
        JsonValueKind.Array => "an array",
        JsonValueKind.Object => "an object",
        JsonValueKind.Null => "null",
        _ => "nothing",
    };

    /// <summary>A value's JSON text, cut short for an error message.</summary>
    public static string Short(JsonElement v)
    {
        var raw = v.GetRawText();
        return raw.Length <= 40 ? raw : raw[..37] + "...";
    }
}
