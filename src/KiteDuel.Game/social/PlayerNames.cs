using KiteDuel.Engine.Rendering;
using KiteDuel.Engine.UI;
using KiteDuel.Net.Social;

namespace KiteDuel.Game.Social;

/// <summary>
/// Players' names as the game checks and shows them. The length and the other rules are the account service's own
/// (<see cref="AccountRules"/> in the shared client library), so the game and the service never disagree; the game
/// adds only that its font must be able to draw every letter. Another player's name is always shown as plain text
/// (never read as markup) and fitted to its place: shrunk, then cut with "…".
/// </summary>
public static class PlayerNames
{
    public static int MaxLength => AccountRules.MaxNameLength;

    /// <summary>Why this name cannot be an account's, in both languages, or null when it can.</summary>
    public static RefusalWords.Words? Problem(string name)
    {
        if (Unshowable(name) is { } words) return words;
        if (AccountRules.CleanName(name, out var problem) is null)
            return problem.Contains("at most", StringComparison.Ordinal) || problem.StartsWith("Type", StringComparison.Ordinal)
                ? new($"Type a name of 1 to {MaxLength} characters.", $"Ketik nama 1 sampai {MaxLength} karakter.")
                : RefusalWords.Service(problem);
        return null;
    }

    /// <summary>
    /// The refusal of a letter the game's font cannot draw, or null when all can be drawn. The letter itself is not
    /// quoted: it is the one thing the card could not show.
    /// </summary>
    public static RefusalWords.Words? Unshowable(string text) => FontGlyphs.FirstMissing(text) is not null
        ? new("The game cannot show that letter: please use Latin letters, digits and common signs.",
            "Game tidak dapat menampilkan huruf itu: gunakan huruf Latin, angka, dan tanda umum.")
        : null;

    /// <summary>Makes a label show any name in its place: plain text on one line, shrunk to fit, then cut with "…".</summary>
    public static Text Fitted(Text label)
    {
        label.RichTextEnabled = false;
        label.Wrap = false;
        label.BestFit = true;
        label.Ellipsis = true;
        return label;
    }
}
