/*
 * Takes the lock on a temporary folder, tries to take it again while it is held, and takes it over
 * from files that a dead process left behind. Both cases run in this one process, so the expected
 * owner is the current process id.
 */
using KiteDuel.Engine.Storage;

namespace KiteDuel.Engine.Tests.Storage;

public class DataFolderLockTests
{
    [Fact]
    public void A_held_folder_is_refused_with_its_owner_and_free_again_once_let_go()
    {
        using var folder = new TempFolder();
        var first = DataFolderLock.TryAcquire(folder.Path, out var none);
        Assert.NotNull(first);
        Assert.Null(none);
        Assert.Null(first!.RecoveredFrom);

        Assert.Null(DataFolderLock.TryAcquire(folder.Path, out var owner));
        Assert.Equal(Environment.ProcessId, owner);

        first.Dispose();
        // Letting go removes the owner file, so the next holder has no dead owner to report.
        Assert.False(File.Exists(folder.File(DataFolderLock.OwnerFileName)));
        using var again = DataFolderLock.TryAcquire(folder.Path, out _);
        Assert.NotNull(again);
    }

    [Fact]
    public void A_lock_left_by_a_process_that_died_is_taken_over_and_says_whose_it_was()
    {
        using var folder = new TempFolder();
        // What a killed game leaves: both files, and no process holding the lock.
        File.WriteAllText(folder.File(DataFolderLock.FileName), "4242\n");
        File.WriteAllText(folder.File(DataFolderLock.OwnerFileName), "4242\n");
        using var taken = DataFolderLock.TryAcquire(folder.Path, out var owner);
        Assert.NotNull(taken);
        Assert.Null(owner);
        // The old id comes back through RecoveredFrom, not through owner, which is only set when
        // the lock is refused.
        Assert.Equal(4242, taken!.RecoveredFrom);
        Assert.Equal(Environment.ProcessId, DataFolderLock.ReadOwner(folder.Path));
    }
}
