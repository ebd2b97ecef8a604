using System.Globalization;
using KiteDuel.Engine.Storage;

namespace KiteDuel.Game.Foundation;

/// <summary>
/// The mends of the saved player state by the key declarations of <see cref="SavedKeys"/>. <see cref="Normalize"/> runs
/// on every start and every home start: a value of the wrong kind is converted (or dropped when it cannot be), a
/// count outside its range is brought to the nearest end of it (a choice back to its seed), and an absent index whose reading (0) is outside
/// its range gets its seed; each fix is written back, so a hand-edited or damaged save never breaks a screen.
/// </summary>
public static class SavedKeyTable
{
    /// <summary>Brings every saved value to its kind and range and writes the fixes back; returns one line per fix.</summary>
    public static IReadOnlyList<string> Normalize(KeyValueStore store)
    {
        ArgumentNullException.ThrowIfNull(store);
        var fixes = new List<string>();
        foreach (var rule in SavedKeys.All)
        {
            object? raw = store.GetRaw(rule.Name);
            if (raw == null)
            {
                if (rule.Seed is { } seed && rule.HasRange && !InRange(rule, 0))
                {
                    Write(store, rule, seed);
                    fixes.Add($"{rule.Name}: absent, set to {Show(seed)}");
                }
                continue;
            }
            if (!TryNumber(rule, raw, out double value, out string? text))
            {
                if (rule.Kind == SavedKind.Text) { store.SetString(rule.Name, text!); fixes.Add($"{rule.Name}: {Show(raw)} kept as text"); }
                else { store.DeleteKey(rule.Name); fixes.Add($"{rule.Name}: {Show(raw)} is not a number, removed"); }
                continue;
            }
            if (rule.Kind == SavedKind.Text) continue;
            double fixedValue = Clamp(rule, value);
            bool sameKind = rule.Kind == SavedKind.Int ? raw is int : raw is float;
            if (sameKind && fixedValue.Equals(value)) continue;
            Write(store, rule, fixedValue);
            fixes.Add($"{rule.Name}: {Show(raw)} set to {Show(fixedValue)}");
        }
        return fixes;
    }

    private static bool InRange(SavedKey rule, double v) => (rule.Min is not { } lo || v >= lo) && (rule.Max is not { } hi || v <= hi);

    private static double Clamp(SavedKey rule, double v)
    {
        if (double.IsNaN(v) || (rule.Choice && rule.Seed is { } seed && !InRange(rule, v))) return rule.Seed ?? rule.Min ?? 0;
        if (rule.Kind == SavedKind.Int) v = Math.Round(Math.Clamp(v, int.MinValue, int.MaxValue));
        if (rule.Min is { } lo && v < lo) v = lo;
        if (rule.Max is { } hi && v > hi) v = hi;
        if (rule.Kind == SavedKind.Float && double.IsInfinity(v)) v = v > 0 ? float.MaxValue : float.MinValue;
        return v;
    }

    /// <summary>The value as a number for a numeric rule (text that reads as one counts), or as text for a text rule.</summary>
    private static bool TryNumber(SavedKey rule, object raw, out double value, out string? text)
    {
        value = 0;
        text = null;
        if (rule.Kind == SavedKind.Text)
        {
            text = raw as string ?? Show(raw);
            return raw is string;
        }
        switch (raw)
        {
            case int i: value = i; return true;
            case float f: value = f; return true;
            case string s when double.TryParse(s.Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out double d): value = d; return true;
            default: return false;
        }
    }

    private static void Write(KeyValueStore store, SavedKey rule, double v)
    {
        if (rule.Kind == SavedKind.Int) store.SetInt(rule.Name, (int)v);
        else store.SetFloat(rule.Name, (float)v);
    }

    private static string Show(object v) => v switch
    {
        string s => "\"" + s + "\"",
        IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
        _ => v.ToString() ?? "",
    };
}
