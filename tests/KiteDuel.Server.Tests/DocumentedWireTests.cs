/*
 * Checks the wire layout of a transform by writing the MessagePack frame by hand, without the
 * shared encoder, so a mistake made alike in encoder and decoder cannot hide. One raw member sends
 * the bytes, and another member of the same room receives the relayed TransformEvent, whose fields
 * are compared with what was written.
 */
using System.Buffers;
using System.Numerics;
using KiteDuel.Net.Protocol;
using KiteDuel.Server.Tests.Support;
using MessagePack;

namespace KiteDuel.Server.Tests;

/// <summary>Frames written from docs/protocol.md alone, field by field, are understood by the server.</summary>
[Collection(ServerCollection.Name)]
public sealed class DocumentedWireTests(ServerFixture fixture)
{
    [Fact]
    public async Task A_transform_of_the_three_listed_fields_is_relayed()
    {
        await using var s = new Scene(fixture.Address);
        var a = await s.PlayerAsync("A");
        await a.CreateAsync("R");
        var (mover, _) = await s.RawInRoomAsync("R", "mover");
        var (watcher, _) = await s.RawInRoomAsync("R", "watcher");

        // [34, [viewId, [x, y, z], [x, y, z, w]]] for scene object 1, which any member may move.
        var buffer = new ArrayBufferWriter<byte>();
        var w = new MessagePackWriter(buffer);
        w.WriteArrayHeader(2);
        w.Write((byte)MessageKind.Transform);
        w.WriteArrayHeader(3);
        w.Write(1);
        w.WriteArrayHeader(3); w.Write(1f); w.Write(2f); w.Write(3f);
        w.WriteArrayHeader(4); w.Write(0f); w.Write(0f); w.Write(0f); w.Write(1f);
        // The writer buffers, so without the flush WrittenSpan could lack some or all of the
        // frame.
        w.Flush();
        await mover.SendRawAsync(buffer.WrittenSpan.ToArray());

        var moved = await watcher.ReceiveAsync<TransformEvent>();
        Assert.Equal((1, new Vector3(1, 2, 3), Quaternion.Identity), (moved.ViewId, moved.Position, moved.Rotation));
        // A created the room as number 1 and the mover joined next, so the relayed event must
        // carry number 2.
        Assert.Equal(2, moved.SenderNumber);
        // Both sides count seconds since the Unix epoch; the stamp may be up to 5 s old or 1 s
        // ahead.
        Assert.InRange(moved.ServerTime, ServerTime() - 5, ServerTime() + 1);
    }

    private static double ServerTime() => (DateTime.UtcNow - DateTime.UnixEpoch).TotalSeconds;
}
