using System.Globalization;
using KiteDuel.Engine.Storage;

namespace KiteDuel;

/// <summary>
/// Which data folder this process plays in. The asked-for folder when no other game has it; when one does, a
/// guest profile folder inside it ("guest-profile", then "guest-profile-2" …), so two windows never write one
/// save over the other. Null with a reason when neither can be had.
/// </summary>
public sealed record DataFolderClaim(DataFolderLock Lock, string Asked, int? BusyOwner)
{
    public const string GuestFolderName = "guest-profile";
    public const int GuestFolders = 9;

    /// <summary>The folder the game plays in.</summary>
    public string Folder => Lock.Directory;

    /// <summary>True when the asked-for folder was another game's and this one plays as a guest.</summary>
    public bool AsGuest => BusyOwner != null || !string.Equals(Folder, Path.GetFullPath(Asked), StringComparison.Ordinal);

    public static DataFolderClaim? Take(string asked, Action<string> log, out string? problem)
    {
        problem = null;
        string dir = Path.GetFullPath(asked);
        try
        {
            if (DataFolderLock.TryAcquire(dir, out int? owner) is { } mine)
            {
                if (mine.RecoveredFrom is { } dead) log($"data folder: took over the lock left by process {dead}, which ended without letting go");
                return new DataFolderClaim(mine, dir, null);
            }
            string who = owner is { } pid ? "process " + pid.ToString(CultureInfo.InvariantCulture) : "another process";
            for (int n = 1; n <= GuestFolders; n++)
            {
                string guest = Path.Combine(dir, n == 1 ? GuestFolderName : GuestFolderName + "-" + n.ToString(CultureInfo.InvariantCulture));
                if (DataFolderLock.TryAcquire(guest, out _) is not { } guestLock) continue;
                log($"data folder: {dir} is in use by {who}; this game plays with the guest profile in {guest}");
                return new DataFolderClaim(guestLock, dir, owner ?? 0);
            }
            problem = $"the data folder {dir} is in use by {who}, and so are its guest profiles; close one of the other games, " +
                      "or start this one with its own --data-dir";
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = $"cannot use the data folder {dir}: {e.Message}";
            return null;
        }
    }
}
