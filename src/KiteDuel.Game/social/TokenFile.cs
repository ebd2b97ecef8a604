using System.Text;

namespace KiteDuel.Game.Social;

/// <summary>
/// The access token of the logged-in account, in a file of its own in the data folder. Only the user may read it
/// (0600 on Unix, set when the file is created, so it is never readable by others even for a moment), and it is
/// replaced atomically: a new token goes to a temporary file that is flushed and renamed over the old one, so a
/// killed game leaves either the old token or the new one, never half of one.
/// </summary>
public sealed class TokenFile(string path)
{
    public const string FileName = "account.token";
    /// <summary>A token is short; a file much larger than one is not ours.</summary>
    public const int MaxLength = 512;

    public string Path { get; } = path;

    /// <summary>A token logged out while the service did not answer, kept until the service ends it.</summary>
    public const string PendingLogoutName = "account.logout";

    /// <summary>The token file of a data folder; a game without one (saved state in memory) keeps no token.</summary>
    public static TokenFile? In(string? dataDirectory) =>
        dataDirectory == null ? null : new(System.IO.Path.Combine(dataDirectory, FileName));

    /// <summary>The file of a logout still to be sent, in a data folder.</summary>
    public static TokenFile? PendingLogoutIn(string? dataDirectory) =>
        dataDirectory == null ? null : new(System.IO.Path.Combine(dataDirectory, PendingLogoutName));

    /// <summary>The saved token, or null when there is none or the file holds no sensible token.</summary>
    public string? Load()
    {
        try
        {
            var info = new FileInfo(Path);
            if (!info.Exists || info.Length > MaxLength) return null;
            string token = File.ReadAllText(Path, Encoding.ASCII).Trim();
            return token.Length > 0 && token.All(IsTokenChar) ? token : null;
        }
        catch (IOException) { return null; }
        catch (UnauthorizedAccessException) { return null; }
    }

    public void Save(string token)
    {
        if (token.Length == 0 || token.Length > MaxLength || !token.All(IsTokenChar))
            throw new ArgumentException("not an access token", nameof(token));
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(Path)!);
        string temp = Path + ".tmp";
        var options = new FileStreamOptions { Mode = FileMode.Create, Access = FileAccess.Write, Share = FileShare.None };
        if (!OperatingSystem.IsWindows()) options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        using (var stream = new FileStream(temp, options))
        {
            // A temporary file left by an older run keeps its old mode on Create: narrow it before writing.
            if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(stream.SafeFileHandle, UnixFileMode.UserRead | UnixFileMode.UserWrite);
            stream.Write(Encoding.ASCII.GetBytes(token));
            stream.Flush(flushToDisk: true);
        }
        File.Move(temp, Path, overwrite: true);
    }

    public void Delete()
    {
        try { File.Delete(Path); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }

    // Tokens are base64url text; anything else in the file is damage.
    private static bool IsTokenChar(char c) => char.IsAsciiLetterOrDigit(c) || c is '-' or '_' or '=' or '.';
}
