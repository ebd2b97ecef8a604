/*
 * Checks the wire format from both ends: FrameCodec turns messages into bytes and back, and
 * RelayFrames builds an event straight from a call's bytes. The Messages table feeds the
 * round-trip theory, and its Rpc rows are reused to compare the relay's output with a normally
 * encoded RpcEvent. Frames that the encoder would not produce, with missing or additional fields,
 * are written by hand with MessagePackWriter as a two-element array of kind and body.
 */
using System.Numerics;
using KiteDuel.Net.Protocol;

namespace KiteDuel.Server.Tests.Net;

public sealed class FrameCodecTests
{
    /// <summary>
    /// The rows lean on edge values: non-ASCII text, empty strings and lists, null values,
    /// int.MinValue and double.MaxValue. A new Rpc row is also picked up by the relay test below.
    /// </summary>
    public static TheoryData<INetMessage> Messages => new()
    {
        new Hello(ProtocolConstants.ProtocolVersion, "1.0.3", "Kite Ünïcode ✈"),
        new Ping(12345.678),
        new CreateRoom("Room 4821", new RoomSettings(2, true, false, true,
            new() { ["currentRoomTime"] = 2, ["MaxPingKey"] = 500 }, ["currentRoomTime", "MaxPingKey"]), new() { ["Country"] = 1 }),
        new SetRoomState(false, null),
        new Rpc(1000, "SendKhech_Dhil_Data", RpcTarget.Others, [0.25f, "Dhil", 0.1, double.MaxValue]),
        new Rpc(7, "DeathPlayer", RpcTarget.AllBuffered, [NetValue.FromPlayer(2), true, -1, int.MinValue, "", NetValue.Null]),
        new TransformUpdate(1000, new Vector3(1.5f, -2, 3e9f), new Quaternion(0, 0.7071f, 0, 0.7071f)),
        new RoomJoined("R", true, 1, 1, new RoomSettings(0, true, true, true, new(), []),
            [new PlayerInfo(1, "A", new() { ["fb_id"] = "0" })], null, 1000, 1000, 0),
        new RoomPlayers([new PlayerInfo(2, "B", new() { ["precise"] = 0.1 })]),
        new RoomListUpdate([new RoomListEntry("R", 1, 2, true, true, false, new() { ["MaxPingKey"] = 500 })]),
        new PlayerPropertiesChanged(1, new() { ["score"] = NetValue.Null }, 2),
        new RpcEvent(1, "getPlayer", [], 3, 1.75e9),
        new ErrorMessage(ErrorCode.RoomFull, "The room is full.", MessageKind.JoinRoom),
    };

    [Theory]
    [MemberData(nameof(Messages))]
    public void Decoding_then_encoding_gives_the_same_bytes(INetMessage message)
    {
        var bytes = FrameCodec.Encode(message);
        // The direction is taken from the message's kind, so one theory serves client and server
        // messages alike.
        var decoded = FrameCodec.Decode(bytes, fromClient: FrameCodec.IsClientKind(message.Kind));
        Assert.True(decoded.Success, decoded.ErrorText);
        Assert.Equal(message.GetType(), decoded.Message!.GetType());
        // Comparing bytes covers nested lists and maps without depending on how the message types
        // define equality.
        Assert.Equal(bytes, FrameCodec.Encode(decoded.Message));
    }

    [Fact]
    public void Argument_values_keep_their_kind()
    {
        // 1, 1.0f, "1" and true look alike but must not merge, since the receiver reads an
        // argument by its kind.
        NetValue[] values = [1, 1.0f, 0.1, "1", true, NetValue.FromPlayer(1), NetValue.Null];
        var decoded = (Rpc)FrameCodec.Decode(FrameCodec.Encode(new Rpc(1, "m", RpcTarget.All, values)), fromClient: true).Message!;
        Assert.Equal(values, decoded.Arguments);
        Assert.Equal(
            [NetValueKind.Int, NetValueKind.Float, NetValueKind.Double, NetValueKind.String, NetValueKind.Bool, NetValueKind.Player, NetValueKind.Null],
            decoded.Arguments.Select(v => v.Kind));
        // Exact equality shows the double was not narrowed on the way: 0.1 passed through a float
        // would come back as about 0.10000000149.
        Assert.Equal(0.1, decoded.Arguments[2].AsDouble());
    }

    [Fact]
    public void A_relayed_call_is_the_event_the_server_would_have_written()
    {
        // The event has no target field, so calls that differ just in their target give the same
        // event.
        foreach (var rpc in ((IEnumerable<object[]>)Messages).Select(row => row[0]).OfType<Rpc>())
            Assert.Equal(FrameCodec.Encode(new RpcEvent(rpc.ViewId, rpc.Method, rpc.Arguments, 2, 1.75e9)),
                RelayFrames.RpcEvent(FrameCodec.Encode(rpc), 2, 1.75e9));

        // A request with a field this version does not know: the event leaves it out.
        var buffer = new System.Buffers.ArrayBufferWriter<byte>();
        var writer = new MessagePack.MessagePackWriter(buffer);
        writer.WriteArrayHeader(2);
        writer.Write((byte)MessageKind.Rpc);
        // Five fields where a call has four: view id, method, target and arguments, then the
        // unknown string.
        writer.WriteArrayHeader(5);
        writer.Write(1000);
        writer.Write("Hit");
        writer.Write((int)RpcTarget.Others);
        writer.WriteArrayHeader(1);
        writer.Write(0.1);
        writer.Write("from a later version");
        writer.Flush();
        Assert.True(FrameCodec.Decode(buffer.WrittenMemory, fromClient: true).Success);
        Assert.Equal(FrameCodec.Encode(new RpcEvent(1000, "Hit", [0.1], 3, 5)), RelayFrames.RpcEvent(buffer.WrittenMemory, 3, 5));
    }

    /// <summary>A Ping body written by hand with the given number of fields.</summary>
    private static byte[] PingWithFields(int count)
    {
        var buffer = new System.Buffers.ArrayBufferWriter<byte>();
        var writer = new MessagePack.MessagePackWriter(buffer);
        writer.WriteArrayHeader(2);
        writer.Write((byte)MessageKind.Ping);
        writer.WriteArrayHeader(count);
        // Values differ by position (1.5, 2.5, 3.5), so a result of Ping(1.5) proves the first
        // field was the one read.
        for (var i = 0; i < count; i++) writer.Write(1.5 + i);
        writer.Flush();
        return buffer.WrittenSpan.ToArray();
    }

    [Fact]
    public void Missing_fields_are_malformed_and_extra_fields_are_skipped()
    {
        Assert.Equal(ErrorCode.MalformedFrame, FrameCodec.Decode(PingWithFields(0), fromClient: true).Error);
        Assert.Equal(new Ping(1.5), FrameCodec.Decode(PingWithFields(3), fromClient: true).Message);
    }

    [Fact]
    public void A_direction_s_kinds_are_refused_from_the_other_direction()
    {
        // Both frames are well formed; the fromClient flag alone makes them unacceptable.
        Assert.Equal(ErrorCode.UnknownMessageKind, FrameCodec.Decode(FrameCodec.Encode(new Ping(1)), fromClient: false).Error);
        Assert.Equal(ErrorCode.UnknownMessageKind, FrameCodec.Decode(FrameCodec.Encode(new Pong(1, 2)), fromClient: true).Error);
    }
}
