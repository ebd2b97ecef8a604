using System.Buffers;
using System.Diagnostics.CodeAnalysis;
using MessagePack;
using MessagePack.Formatters;

namespace KiteDuel.Net.Protocol;

/// <summary>
/// Events made straight from the bytes of the request they relay. A call's arguments reach the others exactly as
/// they were sent, so the server need not write them out again value by value.
/// </summary>
public static class RelayFrames
{
    /// <summary>
    /// The RpcEvent for an Rpc frame that <see cref="FrameCodec.Decode"/> accepted: its view id, method and
    /// arguments as they are, then the sender's number and the server time. Fields the request had beyond the known
    /// ones are left out, as a decoded request would leave them. <paramref name="allocate"/>, when given, supplies the
    /// array of the frame's exact length (a pool, say).
    /// </summary>
    public static byte[] RpcEvent(ReadOnlyMemory<byte> rpcFrame, int senderNumber, double serverTime,
        Func<int, byte[]>? allocate = null)
    {
        var reader = new MessagePackReader(rpcFrame);
        reader.ReadArrayHeader();
        if ((MessageKind)reader.ReadByte() != MessageKind.Rpc) throw new ArgumentException("Not an Rpc frame.", nameof(rpcFrame));
        reader.ReadArrayHeader();
        var viewIdAndMethod = Field(ref reader, 2);
        reader.Skip(); // the target: the event goes to those it named, it does not say who they were
        var arguments = Field(ref reader, 1);

        var buffer = FrameCodec.Scratch();
        var writer = new MessagePackWriter(buffer);
        writer.WriteArrayHeader(2);
        writer.Write((byte)MessageKind.RpcEvent);
        writer.WriteArrayHeader(5);
        writer.WriteRaw(rpcFrame.Span[viewIdAndMethod]);
        writer.WriteRaw(rpcFrame.Span[arguments]);
        writer.Write(senderNumber);
        writer.Write(serverTime);
        writer.Flush();
        return FrameCodec.Finish(buffer, allocate);
    }

    private static readonly StringInterningFormatter MethodNames = new();

    /// <summary>
    /// Reads a call that is relayed as it came (target All or Others) without decoding its arguments into values: the
    /// same checks as <see cref="FrameCodec.Decode"/> makes of such a frame (and the argument count's limit), but the
    /// call comes back with an empty argument list, since its event is made from the frame's own bytes
    /// (<see cref="RpcEvent"/>). False for anything else — another
    /// kind, another target, any doubt — and the frame then goes through <see cref="FrameCodec.Decode"/>, which gives
    /// the answer. This spares the relay the objects a decode makes for every call; given the sender's
    /// <paramref name="previous"/> call, a call to the same view, method and target comes back as that same object.
    /// </summary>
    public static bool TryReadRelayedCall(ReadOnlyMemory<byte> frame, [NotNullWhen(true)] out Rpc? call, Rpc? previous = null)
    {
        call = null;
        if (frame.Length > ProtocolConstants.MaxClientFrameBytes) return false;
        try
        {
            var reader = new MessagePackReader(frame);
            if (reader.ReadArrayHeader() != 2 || (MessageKind)reader.ReadByte() != MessageKind.Rpc) return false;
            if (reader.NextMessagePackType != MessagePackType.Array) return false;
            var fields = reader.ReadArrayHeader();
            if (fields < 4) return false;
            var viewId = reader.ReadInt32();
            if (reader.NextMessagePackType != MessagePackType.String || !NextStringIsUtf8(reader)) return false;
            var method = MethodNames.Deserialize(ref reader, FrameCodec.Options);
            var target = (RpcTarget)reader.ReadByte();
            if (method is null || target is not (RpcTarget.All or RpcTarget.Others)) return false;
            if (reader.NextMessagePackType != MessagePackType.Array) return false;
            var count = reader.ReadArrayHeader();
            if (count > ProtocolConstants.MaxRpcArguments) return false;
            for (var i = 0; i < count; i++)
                if (!SkipValue(ref reader)) return false;
            for (var i = 4; i < fields; i++) reader.Skip();
            if (!reader.End) return false;
            // Fields beyond the known ones are rare; their strings are checked with a walk of the whole frame.
            if (fields > 4 && !Utf8Strings.AllValid(frame)) return false;
            call = previous is { Arguments.Length: 0 } same && same.ViewId == viewId && same.Target == target && same.Method == method
                ? same
                : new Rpc(viewId, method, target, []);
            return true;
        }
        catch (Exception e) when (e is MessagePackSerializationException or EndOfStreamException or OverflowException
                                      or InvalidOperationException or ArgumentException)
        {
            return false;
        }
    }

    /// <summary>Steps over one argument when it is a value the decoder accepts (see the value formatter); false otherwise.</summary>
    private static bool SkipValue(ref MessagePackReader reader)
    {
        switch (reader.NextMessagePackType)
        {
            case MessagePackType.Nil:
                reader.ReadNil();
                return true;
            case MessagePackType.Integer:
                reader.ReadInt32();
                return true;
            case MessagePackType.String:
                if (!NextStringIsUtf8(reader)) return false;
                reader.Skip();
                return true;
            case MessagePackType.Float:
            case MessagePackType.Boolean:
                reader.Skip();
                return true;
            default:
                // Player references and anything the decoder refuses are left to it.
                return false;
        }
    }

    /// <summary>Whether the string the reader is at (a copy of the reader: it does not move) is well-formed UTF-8.</summary>
    private static bool NextStringIsUtf8(MessagePackReader peek) => Utf8Strings.IsValid(peek.ReadStringSequence());

    /// <summary>The bytes of the next <paramref name="count"/> fields.</summary>
    private static Range Field(ref MessagePackReader reader, int count)
    {
        var start = (int)reader.Consumed;
        for (var i = 0; i < count; i++) reader.Skip();
        return start..(int)reader.Consumed;
    }
}
