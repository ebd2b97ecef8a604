using System.Runtime.ExceptionServices;

namespace KiteDuel.Engine.Storage;

/// <summary>
/// Writes a store's snapshots to its file on a thread of its own, so that the flush to the disk (a few
/// milliseconds, sometimes far more) never holds up a frame. One write at a time, in the order the snapshots
/// were handed over; a snapshot handed over while an older one still waits its turn replaces it, since only the
/// newest state matters. What became of every write is kept for the owner to collect on its own thread.
/// </summary>
internal sealed class StoreWriter
{
    /// <summary>The thread ends after this long with nothing to write, and a new one starts with the next snapshot.</summary>
    private const int IdleMilliseconds = 2000;

    /// <summary>What became of one snapshot: written (Error null), or the failure.</summary>
    /// A class, not a struct: lists of it then share the runtime's ready-made code instead of compiling their
    /// own on the game's thread at the first save.
    public sealed record Outcome(long Generation, ExceptionDispatchInfo? Error);

    private readonly object _gate = new();
    private readonly Action<byte[]> _write;
    private readonly Queue<Outcome> _outcomes = new();
    private Dictionary<string, object>? _waiting;
    private long _waitingGeneration;
    private bool _writing;
    private bool _threadAlive;

    /// <param name="write">Puts the encoded state on the disk (the crash-safe replace of the file); throws on failure.</param>
    public StoreWriter(Action<byte[]> write)
    {
        _write = write;
    }

    /// <summary>Hands over a snapshot the caller no longer changes; returns at once.</summary>
    public void Submit(Dictionary<string, object> snapshot, long generation)
    {
        lock (_gate)
        {
            _waiting = snapshot;
            _waitingGeneration = generation;
            if (_threadAlive)
            {
                Monitor.PulseAll(_gate);
                return;
            }
            _threadAlive = true;
        }
        // A background thread: a process that ends without a clean exit is killed as it would be mid-save on
        // the main thread, and the file's replace is safe against that.
        new Thread(Run) { IsBackground = true, Name = "saved-state writer" }.Start();
    }

    /// <summary>Blocks until every snapshot handed over so far has been written or has failed.</summary>
    public void WaitUntilIdle()
    {
        lock (_gate)
            while (_waiting is not null || _writing)
                Monitor.Wait(_gate);
    }

    /// <summary>The outcomes since the last call, oldest first.</summary>
    public void Collect(List<Outcome> into)
    {
        lock (_gate)
            while (_outcomes.TryDequeue(out var o))
                into.Add(o);
    }

    private void Run()
    {
        while (true)
        {
            Dictionary<string, object> snapshot;
            long generation;
            lock (_gate)
            {
                while (_waiting is null)
                {
                    if (!Monitor.Wait(_gate, IdleMilliseconds) && _waiting is null)
                    {
                        _threadAlive = false;
                        return;
                    }
                }
                snapshot = _waiting;
                generation = _waitingGeneration;
                _waiting = null;
                _writing = true;
            }

            ExceptionDispatchInfo? error = null;
            try
            {
                _write(KeyValueStore.Encode(snapshot));
            }
            catch (Exception e)
            {
                // Reported on the owner's thread, where a failure was always reported; nothing escapes here.
                error = ExceptionDispatchInfo.Capture(e);
            }

            lock (_gate)
            {
                _writing = false;
                _outcomes.Enqueue(new Outcome(generation, error));
                Monitor.PulseAll(_gate);
            }
        }
    }
}
