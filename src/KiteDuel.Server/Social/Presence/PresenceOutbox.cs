using System.Collections.Concurrent;
using System.Net.WebSockets;

namespace KiteDuel.Server.Social.Presence;

/// <summary>
/// What one presence connection still has to be sent, written by one pump at a time so nobody else ever waits on the
/// socket: the reader queues its pongs and errors, grains queue their pushes, and each returns at once. A client that
/// lets more than the caps pile up is not reading, and the queue refuses everything from then on.
/// </summary>
internal sealed class PresenceOutbox(WebSocket socket, int maxFrames, long maxBytes)
{
    /// <summary>A frame to write; <paramref name="Written"/> runs once it was handed to the socket, <paramref name="Lost"/> if it never was.</summary>
    public sealed record Item(byte[] Frame, Action? Written = null, Action? Lost = null);

    private readonly ConcurrentQueue<Item> _queue = new();
    private readonly TaskCompletionSource _idle = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private int _pumping;
    private int _frames;
    private long _bytes;
    private int _overflowed;
    private int _closed;

    /// <summary>Set once the caps were passed; the session then ends the connection as one that does not read.</summary>
    public bool Overflowed => Volatile.Read(ref _overflowed) != 0;

    /// <summary>Raised once, on the first refused frame.</summary>
    public event Action? Overflow;

    /// <summary>False when the frame was not taken (the queue is full or closed); its <see cref="Item.Lost"/> has run.</summary>
    public bool Send(Item item)
    {
        if (Volatile.Read(ref _closed) != 0 || Overflowed)
        {
            item.Lost?.Invoke();
            return false;
        }
        if (Interlocked.Increment(ref _frames) > maxFrames || Interlocked.Add(ref _bytes, item.Frame.Length) > maxBytes)
        {
            Interlocked.Decrement(ref _frames);
            Interlocked.Add(ref _bytes, -item.Frame.Length);
            item.Lost?.Invoke();
            if (Interlocked.Exchange(ref _overflowed, 1) == 0) Overflow?.Invoke();
            return false;
        }
        _queue.Enqueue(item);
        if (Interlocked.CompareExchange(ref _pumping, 1, 0) == 0) _ = PumpAsync();
        return true;
    }

    public bool Send(byte[] frame) => Send(new Item(frame));

    /// <summary>Takes no more frames; what waits is still written. Completes when nothing is left to write, or after <paramref name="grace"/>.</summary>
    public async Task DrainAsync(TimeSpan grace)
    {
        Volatile.Write(ref _closed, 1);
        if (Interlocked.CompareExchange(ref _pumping, 1, 0) == 0) _ = PumpAsync();
        await Task.WhenAny(_idle.Task, Task.Delay(grace));
    }

    /// <summary>Everything still waiting is lost (the socket is being dropped).</summary>
    public void Abandon()
    {
        Volatile.Write(ref _closed, 1);
        while (_queue.TryDequeue(out var item)) item.Lost?.Invoke();
    }

    private async Task PumpAsync()
    {
        while (true)
        {
            while (_queue.TryDequeue(out var item))
            {
                var written = false;
                if (!Overflowed && socket.State == WebSocketState.Open)
                {
                    try
                    {
                        await socket.SendAsync(item.Frame, WebSocketMessageType.Text, true, CancellationToken.None).ConfigureAwait(false);
                        written = true;
                    }
                    catch (Exception e) when (e is WebSocketException or IOException or ObjectDisposedException or OperationCanceledException)
                    {
                    }
                }
                Interlocked.Decrement(ref _frames);
                Interlocked.Add(ref _bytes, -item.Frame.Length);
                if (written) item.Written?.Invoke();
                else item.Lost?.Invoke();
            }
            Volatile.Write(ref _pumping, 0);
            // A frame queued between the last dequeue and the release would otherwise wait for the next one.
            if (_queue.IsEmpty || Interlocked.CompareExchange(ref _pumping, 1, 0) != 0)
            {
                if (Volatile.Read(ref _closed) != 0 && _queue.IsEmpty) _idle.TrySetResult();
                return;
            }
        }
    }
}
