using KiteDuel.Net.Social;

namespace KiteDuel.Game.Social;

/// <summary>
/// A picture the player chose by its path (typed, or a file dropped on the window), checked by the service's own
/// rules before it is sent, so a picture the service takes is never refused here, nor one it refuses sent.
/// </summary>
public static class PictureFile
{
    /// <summary>The file's bytes, or false with what to say.</summary>
    public static bool TryRead(string path, out byte[]? png, out RefusalWords.Words problem)
    {
        png = null;
        problem = default;
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists)
            {
                problem = new("No picture file at that path.", "Tidak ada berkas gambar di jalur itu.");
                return false;
            }
            if (info.Length > AccountRules.MaxUploadBytes)
            {
                problem = RefusalWords.Service($"A picture may be at most {AccountRules.MaxUploadBytes / 1024} KB.");
                return false;
            }
            var bytes = File.ReadAllBytes(path);
            if (PngLimits.Problem(bytes) is { } refused)
            {
                problem = RefusalWords.Service(refused);
                return false;
            }
            png = bytes;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            problem = new("That picture cannot be read.", "Gambar itu tidak dapat dibaca.");
            return false;
        }
    }
}
