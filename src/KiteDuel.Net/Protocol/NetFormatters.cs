/*
 * Converts call and property values, vectors, quaternions and room settings to and from
 * MessagePack. The formatters hold no state: what a Serialize writes in a fixed order, the
 * matching Deserialize reads back in the same order, so the two must change together. Room
 * settings pass their property map and lobby keys on to the formatters that the options' resolver
 * supplies. Input of the wrong shape ends in an exception, not in a default value.
 */
using System.Buffers;
using System.Buffers.Binary;
using System.Numerics;
using MessagePack;
using MessagePack.Formatters;

namespace KiteDuel.Net.Protocol;

/// <summary>
/// NetValue on the wire: nil, a MessagePack integer, a float32 or float64 (each kept as it came), a string, a bool, or extension type 1
/// holding a big-endian int32 player number. Anything else is a malformed frame.
/// </summary>
internal sealed class NetValueFormatter : IMessagePackFormatter<NetValue>
{
    /// <summary>
    /// Serialize writes this number and Deserialize demands it, so a peer using another one could
    /// not read player references.
    /// </summary>
    public const sbyte PlayerExtensionType = 1;

    public void Serialize(ref MessagePackWriter writer, NetValue value, MessagePackSerializerOptions options)
    {
        // The kind selects the accessor of the same kind, so the accessors' own checks cannot fail
        // here.
        switch (value.Kind)
        {
            case NetValueKind.Null: writer.WriteNil(); break;
            case NetValueKind.Int: writer.Write(value.AsInt()); break;
            case NetValueKind.Float: writer.Write(value.AsFloat()); break;
            case NetValueKind.Double: writer.Write(value.AsDouble()); break;
            case NetValueKind.String: writer.Write(value.AsString()); break;
            case NetValueKind.Bool: writer.Write(value.AsBool()); break;
            case NetValueKind.Player:
                // The header announces exactly four payload bytes, and Advance must commit exactly
                // those four, or what follows is misread. Player 7 goes out as D6 01 00 00 00 07:
                // a four-byte extension, type 1, then the number.
                writer.WriteExtensionFormatHeader(new ExtensionHeader(PlayerExtensionType, 4));
                var span = writer.GetSpan(4);
                BinaryPrimitives.WriteInt32BigEndian(span, value.AsPlayerNumber());
                writer.Advance(4);
                break;
            default: throw new MessagePackSerializationException("Unknown value kind.");
        }
    }

    public NetValue Deserialize(ref MessagePackReader reader, MessagePackSerializerOptions options)
    {
        // This only peeks at the next token, so each case still has to consume it, nil included.
        switch (reader.NextMessagePackType)
        {
            case MessagePackType.Nil: reader.ReadNil(); return NetValue.Null;
            // ReadInt32 takes any integer encoding whose value fits an int; 3000000000 does not
            // fit and raises an OverflowException.
            case MessagePackType.Integer: return NetValue.FromInt(reader.ReadInt32());
            case MessagePackType.Float:
                // Both float widths report the type Float, and only the code byte tells them
                // apart. Without this test a float64 would come back as the Float kind and lose
                // precision.
                return reader.NextCode == MessagePackCode.Float64
                    ? NetValue.FromDouble(reader.ReadDouble())
                    : NetValue.FromFloat(reader.ReadSingle());
            case MessagePackType.String:
                return NetValue.FromString(reader.ReadString() ?? throw new MessagePackSerializationException("Null string."));
            case MessagePackType.Boolean: return NetValue.FromBool(reader.ReadBoolean());
            case MessagePackType.Extension:
                var header = reader.ReadExtensionFormatHeader();
                // The length is checked before the payload is read, so the copy below fills its
                // four-byte buffer exactly.
                if (header.TypeCode != PlayerExtensionType || header.Length != 4)
                    throw new MessagePackSerializationException("Unknown extension value.");
                // The raw bytes come as a sequence that may be split over several segments;
                // copying them to the stack gives the contiguous span that ReadInt32BigEndian
                // needs.
                var bytes = reader.ReadRaw(4);
                Span<byte> buffer = stackalloc byte[4];
                bytes.CopyTo(buffer);
                return NetValue.FromPlayer(BinaryPrimitives.ReadInt32BigEndian(buffer));
            default:
                throw new MessagePackSerializationException("Unsupported value type " + reader.NextMessagePackType + ".");
        }
    }
}

/// <summary>Vector3 as a fixed array of three float32.</summary>
internal sealed class Vector3Formatter : IMessagePackFormatter<Vector3>
{
    public void Serialize(ref MessagePackWriter writer, Vector3 value, MessagePackSerializerOptions options)
    {
        writer.WriteArrayHeader(3);
        writer.Write(value.X);
        writer.Write(value.Y);
        writer.Write(value.Z);
    }

    public Vector3 Deserialize(ref MessagePackReader reader, MessagePackSerializerOptions options)
    {
        // The count must match exactly, unlike in room settings, where extra fields are skipped.
        if (reader.ReadArrayHeader() != 3) throw new MessagePackSerializationException("Vector3 needs 3 numbers.");
        // C# evaluates arguments from left to right, so the three reads fill X, Y and Z in the
        // order Serialize wrote them.
        return new Vector3(reader.ReadSingle(), reader.ReadSingle(), reader.ReadSingle());
    }
}

/// <summary>Quaternion as a fixed array of four float32 (x, y, z, w).</summary>
internal sealed class QuaternionFormatter : IMessagePackFormatter<Quaternion>
{
    public void Serialize(ref MessagePackWriter writer, Quaternion value, MessagePackSerializerOptions options)
    {
        writer.WriteArrayHeader(4);
        writer.Write(value.X);
        writer.Write(value.Y);
        writer.Write(value.Z);
        writer.Write(value.W);
    }

    public Quaternion Deserialize(ref MessagePackReader reader, MessagePackSerializerOptions options)
    {
        if (reader.ReadArrayHeader() != 4) throw new MessagePackSerializationException("Quaternion needs 4 numbers.");
        // The reads run left to right here too, which puts W last, as written.
        return new Quaternion(reader.ReadSingle(), reader.ReadSingle(), reader.ReadSingle(), reader.ReadSingle());
    }
}

/// <summary>Room settings as an array of six fields; fewer is malformed (a missing flag must not quietly read as false).</summary>
// Kept out of the generated resolver, which has its own formatter for the type; the codec puts this one first.
[ExcludeFormatterFromSourceGeneratedResolver]
internal sealed class RoomSettingsFormatter : IMessagePackFormatter<RoomSettings?>
{
    /// <summary>
    /// This is both the count written in the header and the least count accepted. It must equal the
    /// number of values Serialize writes after the header.
    /// </summary>
    private const int FieldCount = 6;

    public void Serialize(ref MessagePackWriter writer, RoomSettings? value, MessagePackSerializerOptions options)
    {
        if (value is null)
        {
            writer.WriteNil();
            return;
        }
        // The order of these writes is the wire format; there are no field names to recover from a
        // swap, and the three adjacent bools would change places without an error.
        writer.WriteArrayHeader(FieldCount);
        writer.Write(value.MaxPlayers);
        writer.Write(value.IsOpen);
        writer.Write(value.IsListed);
        writer.Write(value.CleanupOnLeave);
        options.Resolver.GetFormatterWithVerify<Dictionary<string, NetValue>>().Serialize(ref writer, value.Properties, options);
        options.Resolver.GetFormatterWithVerify<string[]>().Serialize(ref writer, value.LobbyKeys, options);
    }

    public RoomSettings? Deserialize(ref MessagePackReader reader, MessagePackSerializerOptions options)
    {
        // Nil stays nil here; the frame check refuses a missing settings array.
        if (reader.TryReadNil()) return null;
        var count = reader.ReadArrayHeader();
        if (count < FieldCount) throw new MessagePackSerializationException($"Room settings need {FieldCount} fields.");
        // Counts one more level of nesting and throws when the options' limit is passed, which
        // bounds recursion on deeply nested input. The decrement after the loop undoes it.
        options.Security.DepthStep(ref reader);
        // The constructor arguments are read in wire order, so reordering them here breaks the
        // match with Serialize.
        var settings = new RoomSettings(
            reader.ReadInt32(), reader.ReadBoolean(), reader.ReadBoolean(), reader.ReadBoolean(),
            options.Resolver.GetFormatterWithVerify<Dictionary<string, NetValue>>().Deserialize(ref reader, options),
            options.Resolver.GetFormatterWithVerify<string[]>().Deserialize(ref reader, options));
        // Steps over fields beyond the known ones so that the reader stops right after the array.
        // With a count of 8, it skips fields 6 and 7.
        for (var i = FieldCount; i < count; i++) reader.Skip();
        reader.Depth--;
        return settings;
    }
}
