using KiteDuel.Net.Social;
using KiteDuel.Server.Hosting;

namespace KiteDuel.Server.Social.Pictures;

/// <summary>
/// Decodes uploads a few at a time within a memory budget counted by what each unpacks to, so a flood of large
/// pictures queues instead of taking the process's memory. Checks that cost nothing (size, header, the inflate
/// ceiling) come first and take no share of the budget. An upload that waits too long is answered "busy".
/// </summary>
public sealed class PictureDecoder(ServerOptions options)
{
    private readonly SemaphoreSlim _slots = new(options.PictureDecodeConcurrency);
    // One waiter at a time for the budget, in arrival order, so a big picture is not starved by small ones.
    private readonly SemaphoreSlim _turnstile = new(1, 1);
    private readonly Lock _lock = new();
    private long _free = options.PictureDecodeBudgetBytes;
    private TaskCompletionSource _released = NewSignal();

    private const long LargeDecode = 32L << 20;

    private static TaskCompletionSource NewSignal() => new(TaskCreationOptions.RunContinuationsAsynchronously);

    /// <summary>Memory reserved by decodes running now; for tests and the load tool.</summary>
    public long InUse
    {
        get
        {
            lock (_lock) return options.PictureDecodeBudgetBytes - _free;
        }
    }

    /// <summary>The upload re-encoded as the service stores it, or why it is refused (Unreachable: busy, try again).</summary>
    public async Task<Outcome<byte[]>> ReencodeAsync(byte[] upload, CancellationToken ct = default)
    {
        if (PictureCodec.Check(upload, out var need) is { } refused) return refused;
        if (need > options.PictureDecodeBudgetBytes)
            return Outcome<byte[]>.Fail(SocialStatus.TooLarge, "That picture unpacks to more than the server decodes at once.");
        using var deadline = CancellationTokenSource.CreateLinkedTokenSource(ct);
        deadline.CancelAfter(options.PictureDecodeWait);
        try
        {
            await _slots.WaitAsync(deadline.Token);
        }
        catch (OperationCanceledException)
        {
            return Busy;
        }
        try
        {
            if (!await ReserveAsync(need, deadline.Token)) return Busy;
            try
            {
                // Off the request's thread: decoding a large picture is a few hundred milliseconds of CPU.
                return await Task.Run(() => PictureCodec.DecodeChecked(upload), CancellationToken.None);
            }
            finally
            {
                Release(need);
                // What a large decode allocated is garbage now; collecting it in the background keeps the process
                // near its working size instead of letting a flood's garbage pile up to the collector's budgets.
                if (need >= LargeDecode) GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: false);
            }
        }
        finally
        {
            _slots.Release();
        }
    }

    private static Outcome<byte[]> Busy =>
        Outcome<byte[]>.Fail(SocialStatus.Unreachable, "The server is busy with other pictures; try again in a moment.");

    private async Task<bool> ReserveAsync(long need, CancellationToken ct)
    {
        try
        {
            await _turnstile.WaitAsync(ct);
        }
        catch (OperationCanceledException)
        {
            return false;
        }
        try
        {
            while (true)
            {
                Task released;
                lock (_lock)
                {
                    if (_free >= need)
                    {
                        _free -= need;
                        return true;
                    }
                    released = _released.Task;
                }
                try
                {
                    await released.WaitAsync(ct);
                }
                catch (OperationCanceledException)
                {
                    return false;
                }
            }
        }
        finally
        {
            _turnstile.Release();
        }
    }

    private void Release(long bytes)
    {
        TaskCompletionSource signal;
        lock (_lock)
        {
            _free += bytes;
            signal = _released;
            _released = NewSignal();
        }
        signal.TrySetResult();
    }
}
