using System.Numerics;
using KiteDuel.Engine.Rendering;

namespace KiteDuel.Engine.UI;

/// <summary>A run placed on the canvas: <see cref="TopLeft"/> is its top-left corner in canvas pixels (y up).</summary>
public readonly record struct PlacedRun(string Text, float Size, Color Color, Vector2 TopLeft);

/// <summary>
/// Lays rich text out inside a rectangle: greedy word wrap, line heights from the largest size on the line,
/// the nine alignments, and optional shrink-to-fit. Pure, so it is the same with and without a window.
/// </summary>
public static class TextLayout
{
    public const float LineSpacing = 1.12f;

    /// <summary>
    /// Shrinking to fit stops here: 21 canvas pixels are 14 screen pixels at 1280x720, the smallest text a
    /// player should have to read. A text asked for smaller keeps its own size.
    /// </summary>
    public const float SmallestFitSize = 21f;

    private static float MinScale(Text text) =>
        text.FontSize <= SmallestFitSize ? 1f : MathF.Max(0.5f, SmallestFitSize / text.FontSize);

    public static List<PlacedRun> Layout(Text text, Rect rect, ITextMeasurer measurer)
    {
        // Text inside a scaled control grows with it (the absolute value: a mirrored label is not drawn mirrored).
        var nested = text.Rect.CanvasScale;
        float grown = MathF.Min(MathF.Abs(nested.X), MathF.Abs(nested.Y));
        float scale = 1f;
        List<List<PlacedRun>> lines;
        Vector2 size;
        while (true)
        {
            var runs = RichText.Parse(text.Content, text.FontSize * grown * scale, text.Color, text.RichTextEnabled);
            lines = Wrap(runs, text.Wrap ? rect.Width : float.MaxValue, measurer, out size);
            if (!text.BestFit || (size.X <= rect.Width + 0.5f && size.Y <= rect.Height + 0.5f) || scale <= MinScale(text)) break;
            scale = MathF.Max(MinScale(text), scale * 0.9f);
        }
        if (text.Ellipsis && !text.RichTextEnabled && !text.Wrap && size.X > rect.Width + 0.5f)
            lines = Wrap([Cut(text, text.FontSize * grown * scale, rect.Width, measurer)], float.MaxValue, measurer, out size);
        return Align(lines, size, rect, text.Alignment, measurer);
    }

    public const string EllipsisMark = "…";

    /// <summary>The longest start of the text (whole characters, never half a surrogate pair) that fits with "…" after it.</summary>
    private static TextRun Cut(Text text, float size, float width, ITextMeasurer m)
    {
        string s = text.Content.Replace('\n', ' ').Replace("\r", "");
        var starts = System.Globalization.StringInfo.ParseCombiningCharacters(s);
        int lo = 0, hi = starts.Length; // the number of whole characters kept
        while (lo < hi)
        {
            int mid = (lo + hi + 1) / 2;
            string tried = (mid < starts.Length ? s[..starts[mid]] : s).TrimEnd() + EllipsisMark;
            if (m.Measure(tried, size).X <= width) lo = mid;
            else hi = mid - 1;
        }
        string kept = (lo < starts.Length ? s[..starts[lo]] : s).TrimEnd();
        return new TextRun(kept + EllipsisMark, size, text.Color);
    }

    private static List<List<PlacedRun>> Wrap(List<TextRun> runs, float maxWidth, ITextMeasurer m, out Vector2 total)
    {
        var lines = new List<List<PlacedRun>> { new() };
        float x = 0;
        foreach (var run in runs)
        {
            foreach (var piece in Pieces(run.Text))
            {
                if (piece == "\n") { lines.Add(new()); x = 0; continue; }
                float w = m.Measure(piece, run.Size).X;
                bool isSpace = piece.Trim().Length == 0;
                if (x > 0 && x + w > maxWidth && !isSpace) { lines.Add(new()); x = 0; }
                if (x == 0 && isSpace && lines[^1].Count > 0) continue; // no leading space on a wrapped line
                lines[^1].Add(new PlacedRun(piece, run.Size, run.Color, new Vector2(x, 0)));
                x += w;
            }
        }
        float width = 0, height = 0;
        foreach (var line in lines)
        {
            width = MathF.Max(width, LineWidth(line, m));
            height += LineHeight(line);
        }
        total = new Vector2(width, height);
        return lines;
    }

    /// <summary>Words, runs of spaces and newlines, in order.</summary>
    private static IEnumerable<string> Pieces(string s)
    {
        int i = 0;
        while (i < s.Length)
        {
            if (s[i] == '\n') { yield return "\n"; i++; continue; }
            if (s[i] == '\r') { i++; continue; }
            int j = i;
            bool space = s[i] == ' ';
            while (j < s.Length && s[j] != '\n' && s[j] != '\r' && (s[j] == ' ') == space) j++;
            yield return s[i..j];
            i = j;
        }
    }

    private static float LineWidth(List<PlacedRun> line, ITextMeasurer m)
    {
        if (line.Count == 0) return 0;
        // Trailing spaces do not count towards alignment.
        int end = line.Count;
        while (end > 0 && line[end - 1].Text.Trim().Length == 0) end--;
        if (end == 0) return 0;
        var l = line[end - 1];
        return l.TopLeft.X + m.Measure(l.Text, l.Size).X;
    }

    private static float LineHeight(List<PlacedRun> line)
    {
        float h = 0;
        foreach (var r in line) h = MathF.Max(h, r.Size);
        return (h == 0 ? 20 : h) * LineSpacing;
    }

    private static List<PlacedRun> Align(List<List<PlacedRun>> lines, Vector2 size, Rect rect, TextAnchor a, ITextMeasurer m)
    {
        int col = (int)a % 3, row = (int)a / 3;
        float top = row switch
        {
            0 => rect.Y + rect.Height,
            1 => rect.Y + (rect.Height + size.Y) / 2,
            _ => rect.Y + size.Y,
        };
        var placed = new List<PlacedRun>();
        float y = top;
        foreach (var line in lines)
        {
            float lh = LineHeight(line);
            float lw = LineWidth(line, m);
            float x0 = col switch { 0 => rect.X, 1 => rect.X + (rect.Width - lw) / 2, _ => rect.X + rect.Width - lw };
            foreach (var r in line)
            {
                // Smaller runs sit on the line's baseline, as a text engine would place them.
                float drop = (lh / LineSpacing - r.Size) * 0.8f;
                placed.Add(r with { TopLeft = new Vector2(x0 + r.TopLeft.X, y - (lh - lh / LineSpacing) / 2 - drop) });
            }
            y -= lh;
        }
        return placed;
    }
}
