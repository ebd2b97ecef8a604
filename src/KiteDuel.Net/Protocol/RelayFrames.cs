using MessagePack;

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
    /// ones are left out, as a decoded request would leave them.
    /// </summary>
    public static byte[] RpcEvent(ReadOnlyMemory<byte> rpcFrame, int senderNumber, double serverTime)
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
        return FrameCodec.Finish(buffer);
    }

    /// <summary>The bytes of the next <paramref name="count"/> fields.</summary>
    private static Range Field(ref MessagePackReader reader, int count)
    {
        var start = (int)reader.Consumed;
        for (var i = 0; i < count; i++) reader.Skip();
        return start..(int)reader.Consumed;
    }
}
