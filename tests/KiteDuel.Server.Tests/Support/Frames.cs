using KiteDuel.Net.Protocol;

namespace KiteDuel.Server.Tests.Support;

internal static class Frames
{
    /// <summary>A call to scene object 1 whose frame is exactly <paramref name="bytes"/> long (from 300 bytes up).</summary>
    public static byte[] RpcOfSize(int bytes, RpcTarget target = RpcTarget.Others)
    {
        var empty = FrameCodec.Encode(new Rpc(1, "Big", target, [""])).Length;
        // A string of 256 characters or more has a three-byte header instead of one.
        var frame = FrameCodec.Encode(new Rpc(1, "Big", target, [new string('x', bytes - empty - 2)]));
        Assert.Equal(bytes, frame.Length);
        return frame;
    }
}
