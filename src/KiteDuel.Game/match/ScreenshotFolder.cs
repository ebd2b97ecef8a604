using System.Globalization;
using System.Text.RegularExpressions;

namespace KiteDuel.Game.Match;

/// <summary>
/// Where the end panel's pictures go: a folder of the game's own, "screenshots" inside the data folder, or a
/// private temporary folder of this process when the saved state lives only in memory. A list beside the
/// pictures names every file the game wrote there; only those, still unchanged, are ever removed, so a picture
/// the player put in the folder (or anywhere else) is never touched.
/// </summary>
public sealed partial class ScreenshotFolder
{
    public const string FolderName = "screenshots";
    /// <summary>The list of pictures the game wrote: a line each with the file's name, size and last write time.</summary>
    public const string WrittenListName = "written.txt";

    private static readonly Lazy<string> PrivateTemp = new(() => Directory.CreateTempSubdirectory("kiteduel-screenshots-").FullName);

    private readonly Action<string> _log;

    public ScreenshotFolder(string? dataDirectory, Action<string> log)
    {
        Location = dataDirectory != null ? Path.Combine(dataDirectory, FolderName) : PrivateTemp.Value;
        _log = log;
    }

    public string Location { get; }

    private string WrittenList => Path.Combine(Location, WrittenListName);

    /// <summary>The full path of a picture in this folder; any folder part of <paramref name="name"/> is dropped.</summary>
    public string PathOf(string name) => Path.Combine(Location, Path.GetFileName(name));

    /// <summary>Makes the folder, and picks a picture name "Photo_N.png" (N from <paramref name="roll"/>) that no file in it has yet.</summary>
    public string NewName(Func<int> roll)
    {
        try { Directory.CreateDirectory(Location); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { _log($"screenshot: cannot make {Location}: {e.Message}"); }
        for (int attempt = 0; attempt < 20; attempt++)
        {
            string name = "Photo_" + roll() + ".png";
            if (!File.Exists(PathOf(name))) return name;
        }
        // A crowded folder: the first free number, so a picture never overwrites a file.
        for (int n = 0; ; n++)
            if (!File.Exists(PathOf("Photo_" + n + ".png"))) return "Photo_" + n + ".png";
    }

    /// <summary>Notes a picture the game has just written (its name, size and time), so a later clear-out may remove it.</summary>
    public void Written(string name)
    {
        try
        {
            var file = new FileInfo(PathOf(name));
            if (!file.Exists) return;
            File.AppendAllLines(WrittenList, [Entry(file)]);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log($"screenshot: cannot note {name}: {e.Message}");
        }
    }

    private static string Entry(FileInfo file) =>
        string.Join(' ', file.Name, file.Length.ToString(CultureInfo.InvariantCulture), file.LastWriteTimeUtc.Ticks.ToString(CultureInfo.InvariantCulture));

    /// <summary>
    /// Removes every picture the game wrote here before and that is still as the game left it; returns how many went.
    /// A listed file that has since changed is someone else's now and stays.
    /// </summary>
    public int RemoveWritten()
    {
        if (!File.Exists(WrittenList)) return 0;
        int removed = 0;
        var keep = new List<string>();
        try
        {
            foreach (var line in File.ReadAllLines(WrittenList))
            {
                var parts = line.Split(' ');
                // Only names of the game's own form, in this folder: an edited list cannot reach other files.
                if (parts.Length != 3 || !OwnPicture().IsMatch(parts[0])) continue;
                var file = new FileInfo(PathOf(parts[0]));
                if (!file.Exists || Entry(file) != line) continue;
                try { file.Delete(); removed++; }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    _log($"screenshot: cannot remove {parts[0]}: {e.Message}");
                    keep.Add(line);
                }
            }
            File.WriteAllLines(WrittenList, keep);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log($"screenshot: cannot clear old pictures: {e.Message}");
        }
        return removed;
    }

    [GeneratedRegex(@"^Photo_\d{1,9}\.png$")]
    private static partial Regex OwnPicture();
}
