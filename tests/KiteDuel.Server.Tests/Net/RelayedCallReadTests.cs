/*
 * Builds MessagePack frames by hand and checks how RelayFrames.TryReadRelayedCall treats them,
 * with FrameCodec.Decode as the reference. Frame writes the outer array and the message kind, Call
 * writes the four-part body of a call, and Args writes its argument list. The Frames table
 * combines these into rows of one valid or deliberately odd frame with the expected answer. The
 * theory compares each accepted row with the decoder's result and then tests reuse of an earlier
 * call object. A separate test feeds in truncated frames.
 */
using System.Buffers;
using KiteDuel.Net.Protocol;
using MessagePack;

namespace KiteDuel.Server.Tests.Net;

/// <summary>
/// The relay reads calls without decoding their arguments. Whatever it accepts must be a frame the full decoder
/// accepts as the same call, and whatever it declines goes to the decoder, so the table checks both directions.
/// </summary>
public sealed class RelayedCallReadTests
{
    /// <summary>
    /// A delegate type of its own is needed because the writer is a struct passed by ref, which
    /// Action cannot express. A copy would lose track of what had been written.
    /// </summary>
    private delegate void Body(ref MessagePackWriter writer);

    /// <summary>
    /// The outer count goes only into the header and adds no items. A row that raises it to 3 must
    /// supply the third item through after. With the count left at 2, whatever after writes lies
    /// past the end of the array, which is how the trailing-bytes row is made.
    /// </summary>
    private static byte[] Frame(Body body, int outer = 2, MessageKind kind = MessageKind.Rpc, Body? after = null)
    {
        var buffer = new ArrayBufferWriter<byte>();
        var writer = new MessagePackWriter(buffer);
        writer.WriteArrayHeader(outer);
        writer.Write((byte)kind);
        body(ref writer);
        after?.Invoke(ref writer);
        // The writer holds bytes back until it is flushed. Without this step WrittenMemory would
        // be missing some or all of the frame.
        writer.Flush();
        return buffer.WrittenMemory.ToArray();
    }

    /// <summary>
    /// Parts that are not passed in get a valid default, so a row replaces one part and its refusal
    /// can be put down to that part. A count below 4 drops parts from the end: with fields at 3 the
    /// header says three and no argument array follows.
    /// </summary>
    private static Body Call(int fields = 4, Body? viewId = null, Body? method = null, Body? target = null, Body? arguments = null) =>
        (ref MessagePackWriter w) =>
        {
            w.WriteArrayHeader(fields);
            if (fields > 0) (viewId ?? ((ref MessagePackWriter x) => x.Write(1000)))(ref w);
            if (fields > 1) (method ?? ((ref MessagePackWriter x) => x.Write("SendKhech_Dhil_Data")))(ref w);
            if (fields > 2) (target ?? ((ref MessagePackWriter x) => x.Write((byte)RpcTarget.Others)))(ref w);
            if (fields > 3) (arguments ?? ((ref MessagePackWriter x) => { x.WriteArrayHeader(2); x.Write(0.25f); x.Write("Dhil"); }))(ref w);
            // Writes as many items as the header promised. With fields at 5 the loop runs once,
            // and at 4 or fewer it does not run.
            for (var i = 4; i < fields; i++) w.Write("a field of a later version");
        };

    /// <summary>
    /// Each body must write exactly one MessagePack value, because the header counts bodies. An
    /// empty array or map header is a complete value, so the rows for those arguments need nothing
    /// more.
    /// </summary>
    private static Body Args(params Body[] values) => (ref MessagePackWriter w) =>
    {
        w.WriteArrayHeader(values.Length);
        foreach (var v in values) v(ref w);
    };

    /// <summary>Frames, and whether the quick read must take them (false: it must leave them to the decoder).</summary>
    public static TheoryData<string, byte[], bool> Frames => new()
    {
        { "plain call to the others", Frame(Call()), true },
        { "call to all", Frame(Call(target: (ref MessagePackWriter w) => w.Write((byte)RpcTarget.All))), true },
        { "every plain value kind", Frame(Call(arguments: Args(
            (ref MessagePackWriter w) => w.WriteNil(), (ref MessagePackWriter w) => w.Write(int.MinValue),
            (ref MessagePackWriter w) => w.Write(1.5f), (ref MessagePackWriter w) => w.Write(0.1),
            (ref MessagePackWriter w) => w.Write("✈ kite"), (ref MessagePackWriter w) => w.Write(true)))), true },
        { "no arguments", Frame(Call(arguments: Args())), true },
        { "an extra field", Frame(Call(fields: 5)), true },
        { "buffered call", Frame(Call(target: (ref MessagePackWriter w) => w.Write((byte)RpcTarget.AllBuffered))), false },
        { "unknown target", Frame(Call(target: (ref MessagePackWriter w) => w.Write((byte)7))), false },
        { "player reference", Frame(Call(arguments: Args((ref MessagePackWriter w) =>
            w.WriteExtensionFormat(new ExtensionResult(NetValueFormatter.PlayerExtensionType, new byte[] { 0, 0, 0, 2 }))))), false },
        { "too many arguments", Frame(Call(arguments: Args(Enumerable.Repeat<Body>((ref MessagePackWriter w) => w.Write(1),
            ProtocolConstants.MaxRpcArguments + 1).ToArray()))), false },
        { "integer past 32 bits", Frame(Call(arguments: Args((ref MessagePackWriter w) => w.Write(long.MaxValue)))), false },
        { "array argument", Frame(Call(arguments: Args((ref MessagePackWriter w) => w.WriteArrayHeader(0)))), false },
        { "map argument", Frame(Call(arguments: Args((ref MessagePackWriter w) => w.WriteMapHeader(0)))), false },
        { "binary argument", Frame(Call(arguments: Args((ref MessagePackWriter w) => w.Write(new byte[] { 1 })))), false },
        { "unknown extension", Frame(Call(arguments: Args((ref MessagePackWriter w) =>
            w.WriteExtensionFormat(new ExtensionResult(9, new byte[] { 0, 0, 0, 2 }))))), false },
        { "nil method", Frame(Call(method: (ref MessagePackWriter w) => w.WriteNil())), false },
        { "number for a method", Frame(Call(method: (ref MessagePackWriter w) => w.Write(5))), false },
        { "nil arguments", Frame(Call(arguments: (ref MessagePackWriter w) => w.WriteNil())), false },
        { "view id past 32 bits", Frame(Call(viewId: (ref MessagePackWriter w) => w.Write(long.MinValue))), false },
        { "three fields", Frame(Call(fields: 3)), false },
        { "nil body", Frame((ref MessagePackWriter w) => w.WriteNil()), false },
        { "trailing bytes", Frame(Call(), after: (ref MessagePackWriter w) => w.Write(1)), false },
        { "outer array of three", Frame(Call(), outer: 3, after: (ref MessagePackWriter w) => w.Write(1)), false },
        { "another kind", Frame(Call(), kind: MessageKind.Transform), false },
    };

    [Theory]
    [MemberData(nameof(Frames))]
    public void The_quick_read_takes_plain_relayed_calls_and_agrees_with_the_decoder(string name, byte[] frame, bool taken)
    {
        var quick = RelayFrames.TryReadRelayedCall(frame, out var call);
        Assert.True(quick == taken, name);
        // A declined frame yields no call to compare, so the checks below concern accepted rows
        // only.
        if (!quick) return;
        var decoded = FrameCodec.Decode(frame, fromClient: true);
        Assert.True(decoded.Success, name + ": " + decoded.ErrorText);
        var full = (Rpc)decoded.Message!;
        Assert.Equal((full.ViewId, full.Method, full.Target), (call!.ViewId, call.Method, call.Target));
        // The event is made from the frame either way.
        Assert.Equal(RelayFrames.RpcEvent(frame, 2, 5), FrameCodec.Encode(new RpcEvent(full.ViewId, full.Method, full.Arguments, 2, 5)));
        // Read again after itself, the call is the same object; after a call that differs in anything, a new one.
        Assert.True(RelayFrames.TryReadRelayedCall(frame, out var again, call));
        Assert.Same(call, again);
        // Each variant differs from the call in a single field, so a reuse check that skipped one
        // of the three would hand back the variant and fail. The target flips between All and
        // Others, the two that the quick read takes.
        foreach (var other in new[] { call with { ViewId = call.ViewId + 1 }, call with { Method = call.Method + "x" },
                     call with { Target = call.Target == RpcTarget.All ? RpcTarget.Others : RpcTarget.All } })
        {
            Assert.True(RelayFrames.TryReadRelayedCall(frame, out var fresh, other));
            Assert.NotSame(other, fresh);
            Assert.Equal((call.ViewId, call.Method, call.Target), (fresh!.ViewId, fresh.Method, fresh.Target));
        }
    }

    [Fact]
    public void No_cut_of_a_call_is_taken()
    {
        // Five fields make the cuts harsher: a cut right after the fourth leaves a complete call
        // in the bytes, yet the header still promises one more item, so it must be refused. The
        // lengths run from 0 to one byte short of the whole frame.
        var frame = Frame(Call(fields: 5));
        for (var length = 0; length < frame.Length; length++)
            Assert.False(RelayFrames.TryReadRelayedCall(frame.AsMemory(0, length), out _), $"first {length} bytes");
    }
}
