namespace KiteDuel.Server.Gateway;

/// <summary>
/// Items for one destination, sent in batches with a few batches in flight at a time: while they travel, the next
/// gathers, so a quiet link sends each item at once and a busy one sends few large messages. Batches leave in the
/// order the items were posted but may be handled out of order; every item carries its own sequence number and the
/// receiver puts them back in order. Thread-safe.
/// </summary>
internal sealed class BatchPipe<T>(Func<T[], Task> send, Func<T, int> weight, Action<Exception> onFailure)
{
    /// <summary>Items waiting beyond this are refused: the destination is gone or far behind.</summary>
    public const int MaxWaiting = 200_000;
    private const int MaxBatchItems = 2048;
    private const int MaxBatchWeight = 1 << 20;
    private const int MaxInFlight = 4;

    private readonly Lock _lock = new();
    private readonly Queue<T> _waiting = new();
    private int _senders;

    /// <summary>False when the pipe is full and the item was not taken.</summary>
    public bool Post(T item)
    {
        lock (_lock)
        {
            if (_waiting.Count >= MaxWaiting) return false;
            _waiting.Enqueue(item);
            // A new sender starts only when those running are all waiting on a batch (or none runs).
            if (_senders >= MaxInFlight || _senders >= _waiting.Count) return true;
            _senders++;
        }
        // Off the caller's thread: the caller may be inside a grain turn or holding a room's lock.
        ThreadPool.UnsafeQueueUserWorkItem(static pipe => _ = pipe.PumpAsync(), this, preferLocal: false);
        return true;
    }

    private async Task PumpAsync()
    {
        while (true)
        {
            T[] batch;
            lock (_lock)
            {
                if (_waiting.Count == 0)
                {
                    _senders--;
                    return;
                }
                batch = Take();
            }
            try
            {
                await send(batch).ConfigureAwait(false);
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                onFailure(e);
            }
        }
    }

    private T[] Take()
    {
        var batch = new List<T>(Math.Min(_waiting.Count, MaxBatchItems));
        var total = 0;
        while (_waiting.Count > 0 && batch.Count < MaxBatchItems && (batch.Count == 0 || total + weight(_waiting.Peek()) <= MaxBatchWeight))
        {
            var item = _waiting.Dequeue();
            total += weight(item);
            batch.Add(item);
        }
        return batch.ToArray();
    }
}
