/*
 * Splits marked-up text into runs that share one size and colour. Parse copies characters into a
 * buffer and hands each candidate tag to TryApply, which checks it, flushes the buffer under the
 * style in force so far, and then changes that style. Opening tags push the old value on a stack
 * and closing tags pop it. Sizes and colours have separate stacks, so the two kinds of tag may
 * overlap without being properly nested.
 */
using System.Globalization;
using KiteDuel.Engine.Rendering;

namespace KiteDuel.Engine.UI;

/// <summary>One stretch of text with a single size and colour.</summary>
public readonly record struct TextRun(string Text, float Size, Color Color);

/// <summary>
/// Parses the interface's rich text: &lt;size=N&gt; and &lt;color=name|#rrggbb[aa]&gt; with their closing
/// tags, nested. Anything else that looks like a tag (unknown names, bad values, a closing tag with nothing
/// open) is shown as the text it is.
/// </summary>
public static class RichText
{
    private static readonly Dictionary<string, Color> Named = new(StringComparer.OrdinalIgnoreCase)
    {
        ["black"] = new(0, 0, 0), ["blue"] = new(0, 0, 255), ["green"] = new(0, 128, 0), ["red"] = new(255, 0, 0),
        ["white"] = new(255, 255, 255), ["yellow"] = new(255, 255, 0), ["orange"] = new(255, 165, 0),
        ["grey"] = new(128, 128, 128), ["gray"] = new(128, 128, 128), ["cyan"] = new(0, 255, 255),
        ["magenta"] = new(255, 0, 255), ["lime"] = new(0, 255, 0), ["brown"] = new(165, 42, 42),
        ["purple"] = new(128, 0, 128), ["navy"] = new(0, 0, 128), ["maroon"] = new(128, 0, 0),
        ["olive"] = new(128, 128, 0), ["teal"] = new(0, 128, 128), ["silver"] = new(192, 192, 192),
        ["aqua"] = new(0, 255, 255), ["darkblue"] = new(0, 0, 160), ["lightblue"] = new(173, 216, 230),
    };

    public static List<TextRun> Parse(string text, float baseSize, Color baseColor, bool enabled = true)
    {
        var runs = new List<TextRun>();
        // With markup off, the result is one run even for empty text; with it on, empty text gives
        // an empty list.
        if (!enabled) { runs.Add(new TextRun(text, baseSize, baseColor)); return runs; }
        var sizes = new Stack<float>(); var colors = new Stack<Color>();
        var sb = new System.Text.StringBuilder();
        float size = baseSize; var color = baseColor;
        int i = 0;
        while (i < text.Length)
        {
            if (text[i] == '<')
            {
                int close = text.IndexOf('>', i + 1);
                if (close > i)
                {
                    string tag = text.Substring(i + 1, close - i - 1);
                    if (TryApply(tag, sizes, colors, ref size, ref color, baseSize, baseColor, sb, runs))
                    {
                        i = close + 1;
                        continue;
                    }
                }
            }
            // A refused tag loses just its '<' here, and scanning resumes at the next character.
            // In "<b<size=30>" the first candidate "b<size=30" fails, "<b" becomes text, and the
            // inner tag still applies.
            sb.Append(text[i]);
            i++;
        }
        Flush(sb, runs, size, color);
        return runs;
    }

    private static bool TryApply(string tag, Stack<float> sizes, Stack<Color> colors, ref float size, ref Color color,
        float baseSize, Color baseColor, System.Text.StringBuilder sb, List<TextRun> runs)
    {
        if (tag == "/size")
        {
            // Refusing before the flush leaves the buffer whole, so the literal tag joins the text
            // around it in one run.
            if (sizes.Count == 0) return false;
            Flush(sb, runs, size, color);
            size = sizes.Pop();
            return true;
        }
        if (tag == "/color")
        {
            if (colors.Count == 0) return false;
            Flush(sb, runs, size, color);
            color = colors.Pop();
            return true;
        }
        if (tag.StartsWith("size=", StringComparison.Ordinal))
        {
            var v = tag[5..].Trim('"');
            // The invariant culture keeps "1.5" meaning the same on every system locale. Zero,
            // negative and unparsable sizes are refused.
            if (!float.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out var s) || s <= 0) return false;
            Flush(sb, runs, size, color);
            sizes.Push(size);
            size = s;
            return true;
        }
        if (tag.StartsWith("color=", StringComparison.Ordinal))
        {
            var v = tag[6..].Trim('"');
            // Colour names ignore case, but the tag itself does not: "<color=RED>" works, while
            // "<Color=red>" stays text.
            Color? c = v.StartsWith('#') ? Color.ParseHex(v) : Named.TryGetValue(v, out var named) ? named : null;
            if (c is null) return false;
            Flush(sb, runs, size, color);
            colors.Push(color);
            color = c.Value;
            return true;
        }
        return false;
    }

    private static void Flush(System.Text.StringBuilder sb, List<TextRun> runs, float size, Color color)
    {
        // Adjacent tags leave nothing between them, and this keeps empty runs out of the list.
        if (sb.Length == 0) return;
        runs.Add(new TextRun(sb.ToString(), size, color));
        sb.Clear();
    }
}
