using System.Globalization;
using System.Text;

namespace KiteDuel.Engine.Storage;

/// <summary>Escaping of keys and texts in the saved file, so that any .NET string survives a round trip.</summary>
/// Written as "\\", "\t", "\n", "\r", and "\uXXXX" for the other control characters and for lone surrogates
/// (which UTF-8 cannot carry). Everything else is written as it is.
internal static class ValueEscaping
{
    public static void Append(StringBuilder sb, string text)
    {
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            switch (c)
            {
                case '\\': sb.Append(@"\\"); continue;
                case '\t': sb.Append(@"\t"); continue;
                case '\n': sb.Append(@"\n"); continue;
                case '\r': sb.Append(@"\r"); continue;
            }

            if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                sb.Append(c).Append(text[i + 1]);
                i++;
            }
            else if (c < ' ' || c == '\u007f' || char.IsSurrogate(c))
            {
                sb.Append(@"\u").Append(((int)c).ToString("x4", CultureInfo.InvariantCulture));
            }
            else
            {
                sb.Append(c);
            }
        }
    }

    public static bool TryUnescape(ReadOnlySpan<char> escaped, out string text)
    {
        if (escaped.IndexOf('\\') < 0)
        {
            text = new string(escaped);
            return true;
        }

        var sb = new StringBuilder(escaped.Length);
        for (int i = 0; i < escaped.Length; i++)
        {
            char c = escaped[i];
            if (c != '\\')
            {
                sb.Append(c);
                continue;
            }
            if (++i >= escaped.Length)
            {
                text = ""; // a dangling escape
                return false;
            }
            switch (escaped[i])
            {
                case '\\': sb.Append('\\'); break;
                case 't': sb.Append('\t'); break;
                case 'n': sb.Append('\n'); break;
                case 'r': sb.Append('\r'); break;
                case 'u' when i + 4 < escaped.Length
                    && ushort.TryParse(escaped.Slice(i + 1, 4), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out ushort code):
                    sb.Append((char)code);
                    i += 4;
                    break;
                default:
                    text = "";
                    return false;
            }
        }
        text = sb.ToString();
        return true;
    }
}
