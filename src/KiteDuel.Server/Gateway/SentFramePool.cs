namespace KiteDuel.Server.Gateway;

/// <summary>
/// Arrays of exact length for small events that have one recipient and are free again once written to its socket:
/// a room of two relays its calls and positions this way, and at full load their arrays were most of the server's
/// garbage. Each thread keeps its own few per length (the relay usually writes on the thread that made the event), so
/// taking and giving back need no lock; an empty shelf means a new array, a full one lets the array go to the
/// collector.
/// </summary>
internal static class SentFramePool
{
    public const int MaxLength = 256;
    private const int PerLength = 64;

    [ThreadStatic] private static byte[]?[]?[]? t_shelves;
    [ThreadStatic] private static int[]? t_counts;

    public static byte[] Rent(int length)
    {
        if (length <= MaxLength && t_counts is { } counts && counts[length] > 0)
        {
            var shelf = t_shelves![length]!;
            var index = --counts[length];
            var frame = shelf[index]!;
            shelf[index] = null;
            return frame;
        }
        return new byte[length];
    }

    public static void Return(byte[] frame)
    {
        var length = frame.Length;
        if (length > MaxLength) return;
        var counts = t_counts ??= new int[MaxLength + 1];
        if (counts[length] == PerLength) return;
        var shelves = t_shelves ??= new byte[]?[]?[MaxLength + 1];
        var shelf = shelves[length] ??= new byte[]?[PerLength];
        shelf[counts[length]++] = frame;
    }
}
