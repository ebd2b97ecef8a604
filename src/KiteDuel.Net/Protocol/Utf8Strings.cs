using System.Buffers;
using System.Text.Unicode;
using MessagePack;

namespace KiteDuel.Net.Protocol;

/// <summary>Checks every str in a MessagePack frame, at any depth, for well-formed UTF-8.</summary>
internal static class Utf8Strings
{
    /// <summary>False when a string is not UTF-8 or the frame is not MessagePack; call it on a frame that decoded.</summary>
    public static bool AllValid(ReadOnlyMemory<byte> frame)
    {
        var reader = new MessagePackReader(frame);
        try
        {
            // Containers are walked by counting the values still to come rather than by recursion.
            long pending = 1;
            while (pending-- > 0)
            {
                switch (reader.NextMessagePackType)
                {
                    case MessagePackType.String:
                        if (!IsValid(reader.ReadStringSequence())) return false;
                        break;
                    case MessagePackType.Array:
                        pending += reader.ReadArrayHeader();
                        break;
                    case MessagePackType.Map:
                        pending += 2L * reader.ReadMapHeader();
                        break;
                    default:
                        reader.Skip();
                        break;
                }
            }
            return reader.End;
        }
        catch (Exception e) when (e is MessagePackSerializationException or EndOfStreamException)
        {
            return false;
        }
    }

    public static bool IsValid(ReadOnlySequence<byte>? bytes) =>
        bytes is not { } b || (b.IsSingleSegment ? Utf8.IsValid(b.FirstSpan) : Utf8.IsValid(b.ToArray()));
}
