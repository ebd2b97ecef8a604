using KiteDuel.Engine.Storage;

namespace KiteDuel.Engine.Tests.Storage;

/// <summary>Saves written by the store's writer thread: off the caller's thread, one at a time, newest last.</summary>
public class BackgroundSaveTests
{
    /// <summary>A write that waits at a gate before it goes to the disk, and remembers what it wrote and how many ran at once.</summary>
    private sealed class GatedDisk(string folder) : IDisposable
    {
        private int _running;
        public ManualResetEventSlim Gate { get; } = new(false);
        public SemaphoreSlim Entered { get; } = new(0);
        public List<int> Rounds { get; } = [];
        public int MostAtOnce { get; private set; }

        public void Write(byte[] contents)
        {
            int now = Interlocked.Increment(ref _running);
            lock (Rounds) MostAtOnce = System.Math.Max(MostAtOnce, now);
            Entered.Release();
            Gate.Wait();
            lock (Rounds) Rounds.Add((int)KeyValueStore.Decode(contents)["round"]);
            StoreFiles.WriteAtomically(folder, KeyValueStore.FileName, contents);
            Interlocked.Decrement(ref _running);
        }

        public void Dispose()
        {
            Gate.Set();
            Gate.Dispose();
            Entered.Dispose();
        }
    }

    [Fact]
    public void ABackgroundSaveReturnsBeforeTheDiskAndDisposeWaitsForIt()
    {
        using var folder = new TempFolder();
        using var disk = new GatedDisk(folder.Path);
        var store = new KeyValueStore(folder.Path, null, disk.Write);
        store.SetInt("round", 1);
        store.Tick(0);
        store.Tick(KeyValueStore.AutoSaveDelaySeconds); // the automatic save goes to the writer
        Assert.True(disk.Entered.Wait(TimeSpan.FromSeconds(10)));
        Assert.True(store.IsDirty); // still on its way
        Assert.False(File.Exists(folder.File(KeyValueStore.FileName)));

        // Quitting saves what came since and must not let go before both are on the disk.
        store.SetInt("round", 2);
        var quitting = new Thread(store.Dispose);
        quitting.Start();
        Assert.False(quitting.Join(TimeSpan.FromMilliseconds(200)));
        disk.Gate.Set();
        Assert.True(quitting.Join(TimeSpan.FromSeconds(10)));
        Assert.Equal(2, new KeyValueStore(folder.Path).GetInt("round"));
    }

    [Fact]
    public void SavesReachTheDiskInOrderOneAtATimeAndTheNewestWins()
    {
        using var folder = new TempFolder();
        using var disk = new GatedDisk(folder.Path);
        var store = new KeyValueStore(folder.Path, null, disk.Write);
        store.SetInt("round", 1);
        store.SaveInBackground();
        Assert.True(disk.Entered.Wait(TimeSpan.FromSeconds(10))); // round 1 is being written
        for (int round = 2; round <= 5; round++)
        {
            store.SetInt("round", round);
            store.SaveInBackground(); // each one replaces the one still waiting its turn
        }
        // A later write in memory never leaks into a snapshot already handed over.
        store.SetInt("round", 6);
        disk.Gate.Set();
        store.WaitForWrites();

        Assert.Equal([1, 5], disk.Rounds);
        Assert.Equal(1, disk.MostAtOnce);
        Assert.True(store.IsDirty);
        Assert.Equal(5, new KeyValueStore(folder.Path).GetInt("round"));
        store.Save();
        Assert.Equal([1, 5, 6], disk.Rounds);
        Assert.Equal(6, new KeyValueStore(folder.Path).GetInt("round"));
    }

    [Fact]
    public void AFailedBackgroundSaveIsReportedOnTheCallersThreadAndKeptForTheRetry()
    {
        using var folder = new TempFolder();
        var logs = new List<string>();
        int caller = Environment.CurrentManagedThreadId;
        var store = new KeyValueStore(folder.Path, line =>
        {
            Assert.Equal(caller, Environment.CurrentManagedThreadId);
            logs.Add(line);
        });
        Directory.CreateDirectory(folder.File(KeyValueStore.FileName + ".tmp")); // every write fails

        store.SetInt("coins", 10);
        store.SaveInBackground();
        store.WaitForWrites();
        Assert.True(store.IsDirty);
        Assert.StartsWith("saved state: cannot save to ", Assert.Single(logs));

        Directory.Delete(folder.File(KeyValueStore.FileName + ".tmp"));
        store.Tick(KeyValueStore.RetryDelaySeconds);
        store.WaitForWrites();
        Assert.False(store.IsDirty);
        Assert.Equal("saved state: saving works again", logs[^1]);
        Assert.Equal(10, new KeyValueStore(folder.Path).GetInt("coins"));
    }
}
