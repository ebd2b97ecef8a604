using System.Text;
using System.Text.RegularExpressions;
using KiteDuel.Game.Foundation;

namespace KiteDuel.Game.Tests.Foundation;

/// <summary>
/// The game reads and writes its saved state only through the declarations in SavedKeys: no source file of the
/// game or the executable spells a key or calls the store's string-keyed methods, outside the key files.
/// </summary>
public partial class SavedKeyLiteralTests
{
    private static readonly string[] KeyFiles = ["SavedKeys.cs", "SavedKeyTable.cs", "SavedKey.cs"];

    // Key spellings that are also object names or on-screen words ("SOUND" is the audio object and a tab title).
    private static readonly HashSet<string> AlsoWords = ["SOUND", "MUSIC", "VIBRATE"];

    [Fact]
    public void No_saved_key_is_spelt_out_or_used_by_its_text_outside_the_key_table()
    {
        var declared = SavedKeys.All.Select(k => k.Name).ToHashSet(StringComparer.Ordinal);
        var found = new List<string>();
        foreach (string file in SourceFiles())
        {
            string[] lines = WithoutComments(File.ReadAllText(file)).Split('\n');
            for (int i = 0; i < lines.Length; i++)
            {
                string line = lines[i];
                bool stringKeyed = StringKeyedCall().IsMatch(line);
                bool spelt = Literal().Matches(line).Any(m =>
                    (declared.Contains(m.Groups[1].Value) && !AlsoWords.Contains(m.Groups[1].Value)) || FamilyText().IsMatch(m.Groups[1].Value));
                if (stringKeyed || spelt)
                    found.Add($"{Path.GetRelativePath(Root, file)}:{i + 1}: {line.Trim()}");
            }
        }
        Assert.True(found.Count == 0, "read or write saved keys through SavedKeys (store.Get(SavedKeys.X)):\n" + string.Join('\n', found));
    }

    [Fact]
    public void The_scan_sees_each_way_of_spelling_a_key()
    {
        string[] faults =
        [
            "int c = store.GetInt(\"TOTAL_COIN\");",
            "World.Store.SetFloat(key, 1f);",
            "s.GetInt(\"SOMETHING_NEW\")",
            "store.SetInt($\"KITE_{k}_MODE_{m}_BUY\", 1);",
            "const string Key = \"LVL_NO\";",
        ];
        var declared = SavedKeys.All.Select(k => k.Name).ToHashSet(StringComparer.Ordinal);
        Assert.All(faults, f => Assert.True(StringKeyedCall().IsMatch(f)
            || Literal().Matches(f).Any(m => declared.Contains(m.Groups[1].Value) || FamilyText().IsMatch(m.Groups[1].Value)), f));
        Assert.DoesNotMatch(Literal(), WithoutComments("// the coins (\"TOTAL_COIN\")\nint x = 1; /* \"LVL_NO\" */ var u = \"ws://a\"; // \"LVL_NO\""));
        Assert.DoesNotMatch(StringKeyedCall(), "var name = element.GetString();");
    }

    private static string Root { get; } = FindRoot();

    private static IEnumerable<string> SourceFiles() =>
        new[] { "src/KiteDuel.Game", "src/KiteDuel" }
            .SelectMany(d => Directory.EnumerateFiles(Path.Combine(Root, d), "*.cs", d == "src/KiteDuel" ? SearchOption.TopDirectoryOnly : SearchOption.AllDirectories))
            .Where(f => !f.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}", StringComparison.Ordinal))
            .Where(f => !KeyFiles.Contains(Path.GetFileName(f)));

    private static string FindRoot()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "KiteDuel.sln"))) dir = dir.Parent;
        return dir?.FullName ?? throw new InvalidOperationException("cannot find the repository root");
    }

    /// <summary>The source with its comments blanked out (line breaks kept); strings and chars are copied as they are.</summary>
    private static string WithoutComments(string source)
    {
        var code = new StringBuilder(source.Length);
        int i = 0;
        while (i < source.Length)
        {
            char c = source[i];
            int end;
            if (c is '"' or '\'')
            {
                bool verbatim = i > 0 && source[i - 1] == '@';
                end = i + 1;
                while (end < source.Length && source[end] != c && source[end] != '\n')
                    end += !verbatim && source[end] == '\\' ? 2 : 1;
                end = Math.Min(end + 1, source.Length);
                code.Append(source, i, end - i);
            }
            else if (source.AsSpan(i).StartsWith("//"))
            {
                end = source.IndexOf('\n', i) is var n and >= 0 ? n : source.Length;
                code.Append(' ', end - i);
            }
            else if (source.AsSpan(i).StartsWith("/*"))
            {
                end = source.IndexOf("*/", i + 2, StringComparison.Ordinal) is var n and >= 0 ? n + 2 : source.Length;
                foreach (char skipped in source.AsSpan(i, end - i)) code.Append(skipped == '\n' ? '\n' : ' ');
            }
            else
            {
                code.Append(c);
                end = i + 1;
            }
            i = end;
        }
        return code.ToString();
    }

    // A string-keyed store call: on anything named like the store, or with a key text as its first argument.
    [GeneratedRegex(@"(\b\w*[sS]tore\s*\??\.\s*(GetInt|GetFloat|GetString|SetInt|SetFloat|SetString|HasKey|DeleteKey)\s*\()|(\.\s*(GetInt|GetFloat|GetString|SetInt|SetFloat|SetString|HasKey|DeleteKey)\s*\(\s*[$@]*"")")]
    private static partial Regex StringKeyedCall();

    [GeneratedRegex(@"[$@]*""([A-Za-z_0-9{}]+)""")]
    private static partial Regex Literal();

    // The text of a per-item, per-set or per-slot key, whole or as the start of a built one.
    [GeneratedRegex(@"^((KITE|REEL)_(\d+|\{\w*\})_MODE_|Selected_(Kite|Reel)_MODE_|MATCH_RESULT_)")]
    private static partial Regex FamilyText();
}
