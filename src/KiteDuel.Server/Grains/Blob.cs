using KiteDuel.Net.Protocol;
using MessagePack;

namespace KiteDuel.Server.Grains;

/// <summary>MessagePack bytes for our protocol types where they cross a grain call.</summary>
internal static class Blob
{
    public static byte[] Of<T>(T value) => MessagePackSerializer.Serialize(value, FrameCodec.Options);
    public static T To<T>(byte[] bytes) => MessagePackSerializer.Deserialize<T>(bytes, FrameCodec.Options)!;
}

internal static class ServerClock
{
    /// <summary>Seconds since the Unix epoch: the same on every process of a cluster whose machines keep time.</summary>
    public static double Now => (DateTime.UtcNow.Ticks - DateTime.UnixEpoch.Ticks) / (double)TimeSpan.TicksPerSecond;
}
