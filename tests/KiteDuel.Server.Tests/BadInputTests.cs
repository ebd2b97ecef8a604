/*
 * Exercises a running server over real WebSocket connections, mixing ordinary clients, which act
 * as witnesses, with a raw client that can send arbitrary bytes. Three tables drive the theories:
 * unreadable or oversized frames and failed hellos must end the connection, while well-formed but
 * forbidden requests must only be answered with an error. The server numbers members in the order
 * they join, so the order of the awaited create and join calls fixes the #1, #2 and #3 in the
 * expected log lines. After the bad input, the room tests send a valid call and then compare the
 * witnesses' logs and state.
 */
using System.Buffers;
using System.Net.WebSockets;
using System.Numerics;
using KiteDuel.Net.Client;
using KiteDuel.Net.Protocol;
using KiteDuel.Server.Tests.Support;
using MessagePack;

namespace KiteDuel.Server.Tests;

/// <summary>
/// What a broken or hostile client can do to a room: bad frames close only its own connection, with the matching
/// code, and leave the others playing; bad requests are refused and change nothing; every event carries the true sender.
/// </summary>
[Collection(ServerCollection.Name)]
public sealed class BadInputTests(ServerFixture fixture)
{
    /// <summary>
    /// A delegate of its own is needed because MessagePackWriter is a ref struct, which Action
    /// cannot take by reference. Passing by ref matters: a copy would advance its own position and
    /// the caller's Flush would miss what was written.
    /// </summary>
    private delegate void WriteFrame(ref MessagePackWriter writer);

    /// <summary>
    /// Builds a frame token by token, so a row can have wrong types or field counts that the typed
    /// messages given to FrameCodec.Encode cannot express.
    /// </summary>
    private static byte[] Frame(WriteFrame write)
    {
        var buffer = new ArrayBufferWriter<byte>();
        var writer = new MessagePackWriter(buffer);
        write(ref writer);
        // The writer commits its pending bytes to the buffer only here; without the flush
        // WrittenSpan would lack them.
        writer.Flush();
        return buffer.WrittenSpan.ToArray();
    }

    // "a", a byte that starts no UTF-8 sequence, a lone surrogate encoded as UTF-8, "z".
    private static readonly byte[] NotUtf8 = [0x61, 0xff, 0xed, 0xa0, 0x80, 0x7a];

    /// <summary>
    /// A call that is good in itself. Two rows derive from it by dropping the last byte or adding
    /// one, so the length is the only thing wrong with them.
    /// </summary>
    private static readonly byte[] ValidRpc = FrameCodec.Encode(new Rpc(1, "SendEmoji_Other", RpcTarget.Others, [3]));

    /// <summary>
    /// A frame is an array of two, the kind and then the body, and the body is an array of the
    /// message's fields. Rows keep the rest of the frame correct so that the named defect alone
    /// decides the code. The size row uses the cap plus one, the smallest size that must be
    /// refused.
    /// </summary>
    public static TheoryData<string, byte[], ErrorCode> BadFrames => new()
    {
        { "not MessagePack at all", [0xc1, 0x00], ErrorCode.MalformedFrame },
        { "frame array of three", Frame((ref MessagePackWriter w) => { w.WriteArrayHeader(3); w.Write(33); w.WriteNil(); w.WriteNil(); }), ErrorCode.MalformedFrame },
        { "body cut short", ValidRpc[..^1], ErrorCode.MalformedFrame },
        { "byte after the body", [.. ValidRpc, 0x00], ErrorCode.MalformedFrame },
        { "method name is a number", Frame((ref MessagePackWriter w) =>
            {
                // A call's body has four fields: object id, method name, target and argument
                // array. The header counts are right here; only the 42 in the name's place is
                // wrong.
                w.WriteArrayHeader(2); w.Write((byte)MessageKind.Rpc);
                w.WriteArrayHeader(4); w.Write(1); w.Write(42); w.Write((byte)1); w.WriteArrayHeader(0);
            }), ErrorCode.MalformedFrame },
        { "argument of a type calls cannot carry", Frame((ref MessagePackWriter w) =>
            {
                w.WriteArrayHeader(2); w.Write((byte)MessageKind.Rpc);
                w.WriteArrayHeader(4); w.Write(1); w.Write("SendEmoji_Other"); w.Write((byte)1);
                // The empty map is complete MessagePack, so the frame is refused for the
                // argument's type and not for missing bytes.
                w.WriteArrayHeader(1); w.WriteMapHeader(0);
            }), ErrorCode.MalformedFrame },
        { "missing method name", Frame((ref MessagePackWriter w) =>
            {
                w.WriteArrayHeader(2); w.Write((byte)MessageKind.Rpc);
                w.WriteArrayHeader(4); w.Write(1); w.WriteNil(); w.Write((byte)1); w.WriteArrayHeader(0);
            }), ErrorCode.MalformedFrame },
        { "room settings without their last field", Frame((ref MessagePackWriter w) =>
            {
                w.WriteArrayHeader(2); w.Write((byte)MessageKind.CreateRoom);
                w.WriteArrayHeader(3); w.Write("R2");
                // Room settings have six fields: a number, three flags, the properties and the
                // lobby keys. The header says five and five follow, so the bytes parse as
                // MessagePack and only the lobby keys are absent.
                w.WriteArrayHeader(5); w.Write(2); w.Write(true); w.Write(true); w.Write(true); w.WriteMapHeader(0);
                w.WriteMapHeader(0);
            }), ErrorCode.MalformedFrame },
        { "unknown kind", Frame((ref MessagePackWriter w) => { w.WriteArrayHeader(2); w.Write((byte)99); w.WriteArrayHeader(0); }), ErrorCode.UnknownMessageKind },
        { "server event sent by a client", FrameCodec.Encode(new RpcEvent(1, "SendEmoji_Other", [3], 1, 0)), ErrorCode.UnknownMessageKind },
        { "one byte over the client frame cap", Frames.RpcOfSize(ProtocolConstants.MaxClientFrameBytes + 1), ErrorCode.FrameTooLarge },
        { "far over the frame cap", FrameCodec.Encode(new Rpc(1, "SendEmoji_Other", RpcTarget.Others, [new string('x', 200_000)])), ErrorCode.FrameTooLarge },
        { "position that is not a number", FrameCodec.Encode(new TransformUpdate(1, new Vector3(float.NaN, 0, 0), Quaternion.Identity)), ErrorCode.MalformedFrame },
        { "call argument that is not UTF-8", Frame((ref MessagePackWriter w) =>
            {
                w.WriteArrayHeader(2); w.Write((byte)MessageKind.Rpc);
                w.WriteArrayHeader(4); w.Write(1); w.Write("SendEmoji_Other"); w.Write((byte)1);
                // WriteString copies raw bytes behind a string header without checking them. Going
                // through a .NET string would replace the invalid sequences and the defect would
                // be lost.
                w.WriteArrayHeader(1); w.WriteString(NotUtf8);
            }), ErrorCode.MalformedFrame },
        { "room property value that is not UTF-8", Frame((ref MessagePackWriter w) =>
            {
                w.WriteArrayHeader(2); w.Write((byte)MessageKind.SetRoomProperties);
                // The key is valid text, so the refusal can only come from the value.
                w.WriteArrayHeader(1); w.WriteMapHeader(1); w.Write("note"); w.WriteString(NotUtf8);
            }), ErrorCode.MalformedFrame },
        { "nickname that is not UTF-8", Frame((ref MessagePackWriter w) =>
            {
                w.WriteArrayHeader(2); w.Write((byte)MessageKind.SetNickname);
                w.WriteArrayHeader(1); w.WriteString(NotUtf8);
            }), ErrorCode.MalformedFrame },
        { "infinite rotation of a new object", FrameCodec.Encode(new Instantiate(1000, "Rig", Vector3.Zero, new Quaternion(0, 0, 0, float.PositiveInfinity))), ErrorCode.MalformedFrame },
    };

    /// <summary>
    /// A is #1 and master, B is #2, and the raw client that sends the bad frame is #3. A and B then
    /// show whether the room was affected.
    /// </summary>
    [Theory]
    [MemberData(nameof(BadFrames))]
    public async Task Bad_frame_closes_only_the_sender_with_its_code(string name, byte[] frame, ErrorCode expected)
    {
        Assert.NotEmpty(frame);
        await using var s = new Scene(fixture.Address);
        var a = await s.PlayerAsync("A");
        await a.CreateAsync("R");
        // Gives the room a known value before the bad client enters, to be compared at the end.
        a.Client.CurrentRoom!.SetProperties(Props.Of(("currentRoomTime", 2)));
        var b = await s.PlayerAsync("B");
        await b.JoinAsync("R");
        // B must know object 1 and watch it before the frame goes out, since several rows are
        // calls on that object and would show up in B's log if relayed.
        b.Watch(b.Client.RegisterSceneView(1));
        var (bad, _) = await s.RawInRoomAsync("R");
        await b.SawAsync("entered #3");

        await bad.SendRawAsync(frame);
        var seen = await bad.ReadUntilClosedAsync();
        // A client in a room may receive ordinary events before the refusal, so the last error is
        // picked out instead of expecting a single message.
        var error = Assert.IsType<ErrorMessage>(seen.Last(m => m is ErrorMessage));
        Assert.Equal(expected, error.Code);
        Assert.Equal((WebSocketCloseStatus)ErrorCodeInfo.CloseStatusFor(expected), bad.CloseStatus);

        // The others see an ordinary leave and carry on; nothing of the bad frame was applied.
        await a.SawAsync("player left #3");
        // This call is also a marker: once it has reached B, anything relayed earlier from the bad
        // frame has had its chance to be logged.
        a.Client.RegisterSceneView(1).Rpc("SendEmoji_Other", RpcTarget.Others, 5);
        await b.SawAsync("rpc 1 SendEmoji_Other(5) from #1");
        // The whole list is compared, so a relayed SendEmoji_Other(3) from a bad row would fail
        // here as an extra line.
        Assert.Equal(["rpc 1 SendEmoji_Other(5) from #1"], b.Lines("rpc"));
        Assert.Equal(2, b.Client.CurrentRoom!.Get("currentRoomTime").AsInt());
        Assert.Equal([1, 2], b.Client.Players.Select(p => p.Number));
        Assert.True(a.Client.IsConnected && b.Client.IsConnected, name);
    }

    /// <summary>
    /// The same text sent as the first frame gives HandshakeRequired instead; the code depends on
    /// whether the hello has been accepted.
    /// </summary>
    [Fact]
    public async Task Text_frames_after_the_hello_are_refused_as_malformed()
    {
        await using var s = new Scene(fixture.Address);
        var raw = await s.RawAsync();
        await raw.SendRawAsync("{\"kind\":\"hello\"}"u8.ToArray(), WebSocketMessageType.Text);
        var error = Assert.IsType<ErrorMessage>((await raw.ReadUntilClosedAsync()).Single());
        Assert.Equal(ErrorCode.MalformedFrame, error.Code);
    }

    private static byte[] HelloOf(string nickname, int version = ProtocolConstants.ProtocolVersion) =>
        FrameCodec.Encode(new Hello(version, "1.0", nickname));

    /// <summary>
    /// Only a readable hello with another protocol version gets ProtocolMismatch. Other failures at
    /// this stage get HandshakeRequired, even bytes that would be MalformedFrame after the hello.
    /// </summary>
    public static TheoryData<string, byte[], WebSocketMessageType, ErrorCode> HandshakeFailures => new()
    {
        { "other protocol version", HelloOf("A", ProtocolConstants.ProtocolVersion + 1), WebSocketMessageType.Binary, ErrorCode.ProtocolMismatch },
        { "request before hello", FrameCodec.Encode(new JoinLobby()), WebSocketMessageType.Binary, ErrorCode.HandshakeRequired },
        { "garbage first frame", [0xc1, 0x07], WebSocketMessageType.Binary, ErrorCode.HandshakeRequired },
        { "text first frame", "{\"kind\":\"hello\"}"u8.ToArray(), WebSocketMessageType.Text, ErrorCode.HandshakeRequired },
        { "hello without its nickname", Frame((ref MessagePackWriter w) =>
            {
                w.WriteArrayHeader(2); w.Write((byte)MessageKind.Hello);
                // A hello has three fields: protocol version, game version and nickname. This one
                // declares and writes two.
                w.WriteArrayHeader(2); w.Write(ProtocolConstants.ProtocolVersion); w.Write("1.0");
            }), WebSocketMessageType.Binary, ErrorCode.HandshakeRequired },
        { "nickname that is not UTF-8", Frame((ref MessagePackWriter w) =>
            {
                w.WriteArrayHeader(2); w.Write((byte)MessageKind.Hello);
                w.WriteArrayHeader(3); w.Write(ProtocolConstants.ProtocolVersion); w.Write("1.0"); w.WriteString(NotUtf8);
            }), WebSocketMessageType.Binary, ErrorCode.HandshakeRequired },
        { "empty game version", FrameCodec.Encode(new Hello(ProtocolConstants.ProtocolVersion, "", "A")), WebSocketMessageType.Binary, ErrorCode.HandshakeRequired },
        { "nickname of 33 letters", HelloOf(new string('n', 33)), WebSocketMessageType.Binary, ErrorCode.HandshakeRequired },
        { "nickname of 33 emoji", HelloOf(string.Concat(Enumerable.Repeat("🪁", 33))), WebSocketMessageType.Binary, ErrorCode.HandshakeRequired },
    };

    [Theory]
    [MemberData(nameof(HandshakeFailures))]
    public async Task Handshake_failures_close_with_their_code(string name, byte[] first, WebSocketMessageType type, ErrorCode expected)
    {
        // The automatic hello is turned off so that the row's frame is the first one the server
        // sees.
        await using var raw = await RawClient.ConnectAsync(fixture.Address, "unused", hello: false);
        await raw.SendRawAsync(first, type);
        // Single also proves that nothing, such as a welcome, was sent before the error.
        var error = Assert.IsType<ErrorMessage>((await raw.ReadUntilClosedAsync()).Single());
        Assert.Equal(expected, error.Code);
        Assert.Equal((WebSocketCloseStatus)ErrorCodeInfo.CloseStatusFor(expected), raw.CloseStatus);
        Assert.False(string.IsNullOrEmpty(error.Text), name);
    }

    /// <summary>
    /// The limit counts characters as a reader sees them. A kite is two UTF-16 units and a thumb
    /// with a skin tone is four, so 32 of the latter have a string length of 128 and must still
    /// pass.
    /// </summary>
    [Theory]
    [InlineData("nnnnnnnnnnnnnnnnnnnnnnnnnnnnnnnn")]
    [InlineData("🪁🪁🪁🪁🪁🪁🪁🪁🪁🪁🪁🪁🪁🪁🪁🪁🪁🪁🪁🪁🪁🪁🪁🪁🪁🪁🪁🪁🪁🪁🪁🪁")]
    [InlineData("👍🏽👍🏽👍🏽👍🏽👍🏽👍🏽👍🏽👍🏽👍🏽👍🏽👍🏽👍🏽👍🏽👍🏽👍🏽👍🏽👍🏽👍🏽👍🏽👍🏽👍🏽👍🏽👍🏽👍🏽👍🏽👍🏽👍🏽👍🏽👍🏽👍🏽👍🏽👍🏽")]
    public async Task A_nickname_of_32_characters_is_welcome_however_it_is_written(string nickname)
    {
        // The nickname is tried on both paths that accept one: in the hello here, and in the
        // rename that follows.
        await using var raw = await RawClient.ConnectAsync(fixture.Address, "unused", nickname);
        await raw.SendAsync(new SetNickname(nickname));
        await raw.SendAsync(new LeaveLobby());
        // The rename is accepted silently outside a room; the next answer is the refusal of the lobby request.
        Assert.Equal(ErrorCode.NotInLobby, (await raw.ReceiveAsync<ErrorMessage>()).Code);
    }

    /// <summary>
    /// Rows are functions of the join answer because a request may need the number the server
    /// assigned, as the player properties row does. The sender is #2 and not master; id 1000 lies
    /// in #1's block, while #2's own ids start at 2000. In the row over the room cap the value
    /// alone is as long as the cap, so the key takes it past.
    /// </summary>
    public static TheoryData<string, Func<RoomJoined, INetMessage>, ErrorCode> Refusals => new()
    {
        { "object id outside the sender's block", j => new Instantiate(1000, "Rig", default, Quaternion.Identity), ErrorCode.ViewIdNotAllocated },
        { "streaming another player's object", _ => new TransformUpdate(1000, default, Quaternion.Identity), ErrorCode.NotViewOwner },
        { "destroying another player's object", _ => new Destroy(1000), ErrorCode.NotViewOwner },
        { "call on an object that does not exist", _ => new Rpc(987_654, "PatchData", RpcTarget.All, [1]), ErrorCode.UnknownView },
        { "scene load by a non-master", _ => new LoadScene("PlayArea_IND_Online"), ErrorCode.NotMasterClient },
        { "destroy all by a non-master", _ => new DestroyAll(), ErrorCode.NotMasterClient },
        { "properties of a player not in the room", _ => new SetPlayerProperties(42, Props.Of(("score", 1))), ErrorCode.UnknownPlayer },
        { "too many call arguments", _ => new Rpc(1, "PatchData", RpcTarget.All, Enumerable.Repeat(NetValue.FromInt(1), 17).ToArray()), ErrorCode.InvalidArgument },
        { "property key with a control character", _ => new SetRoomProperties(Props.Of(("a\nb", 1))), ErrorCode.InvalidArgument },
        { "room properties over their cap", _ => new SetRoomProperties(Props.Of(("big", new string('x', ProtocolConstants.MaxRoomPropertyBytes)))), ErrorCode.TooLarge },
        { "player properties over their cap", j => new SetPlayerProperties(j.LocalNumber, Props.Of(("big", new string('x', ProtocolConstants.MaxPlayerPropertyBytes)))), ErrorCode.TooLarge },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public async Task Refused_request_changes_nothing_and_keeps_the_connection(string name, Func<RoomJoined, INetMessage> request, ErrorCode expected)
    {
        await using var s = new Scene(fixture.Address);
        var a = await s.PlayerAsync("A");
        await a.CreateAsync("R");
        // As #1's first object the rig gets id 1000, the target of the streaming and destroying
        // rows.
        a.Spawn("Rig");
        var (raw, joined) = await s.RawInRoomAsync("R");
        await a.SawAsync("entered #2");

        var message = request(joined);
        await raw.SendAsync(message);
        var error = await raw.ReceiveAsync<ErrorMessage>();
        // The connection stays open, so the error must also name the kind of request it answers.
        Assert.Equal((expected, message.Kind), (error.Code, error.RequestKind));

        // Still connected and in the room: a valid call goes through, stamped with the raw client's own number.
        await raw.SendAsync(new Rpc(1, "SendEmoji_Other", RpcTarget.Others, [NetValue.FromPlayer(1)]));
        a.Watch(a.Client.RegisterSceneView(1));
        await a.SawAsync("rpc 1 SendEmoji_Other(player#1) from #2");
        // One line is A's own spawn; an accepted Instantiate from the raw client would add a
        // second.
        Assert.Equal(["instantiated Rig 1000 owner #1"], a.Lines("instantiated"));
        Assert.DoesNotContain(a.Log, l => l.StartsWith("destroyed") || l.StartsWith("load scene") || l.StartsWith("room props"));
        Assert.NotNull(name);
    }

    [Fact]
    public async Task Sender_and_writer_are_the_server_s_stamp()
    {
        await using var s = new Scene(fixture.Address);
        var a = await s.PlayerAsync("A");
        await a.CreateAsync("R");
        var b = await s.PlayerAsync("B");
        await b.JoinAsync("R");
        var (raw, joined) = await s.RawInRoomAsync("R");
        // The expected values below rely on the raw client being #3, different from both the
        // player named in the call and the player whose properties it sets.
        Assert.Equal(3, joined.LocalNumber);

        // Whatever the arguments claim, the sender is who sent it; a player argument arrives as the receiver's player object.
        await raw.SendAsync(new Rpc(1, "DeathPlayer", RpcTarget.Others, [NetValue.FromPlayer(2)]));
        // Here the owner of the properties is #1 and the writer #3, so the log line must show both
        // numbers.
        await raw.SendAsync(new SetPlayerProperties(1, Props.Of(("Position", 1))));
        RpcCall? call = null;
        a.Client.RegisterSceneView(1).RpcReceived += c => call = c;
        await a.SawAsync("player props #1 {Position=1} by #3");
        await a.UntilAsync(() => call is not null, "the call");
        Assert.Equal(3, call!.SenderNumber);
        // Compares identity, not equality: number 2 must resolve to the very player object the
        // receiving client already holds.
        Assert.Same(a.Client.GetPlayer(2), call.PlayerArgument(0));
        Assert.Equal("raw", call.Sender!.NickName);
    }
}
