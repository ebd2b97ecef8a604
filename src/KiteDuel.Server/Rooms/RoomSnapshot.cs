using KiteDuel.Net.Protocol;
using KiteDuel.Server.Grains;

namespace KiteDuel.Server.Rooms;

/// <summary>
/// What a joiner is sent first: <see cref="RoomJoined"/> with as many players as fit in one frame, then the rest in
/// <see cref="RoomPlayers"/> frames, each within the frame cap however many players the room holds.
/// </summary>
internal static class RoomSnapshot
{
    // Array headers and the count field grow by a few bytes as players are added; this keeps every frame clear of the cap.
    private const int Slack = 64;

    public static List<byte[]> Frames(string name, bool created, int localNumber, int masterNumber, RoomSettings settings,
        List<PlayerInfo> players, string? scene, (int Start, int Count) block)
    {
        RoomJoined Joined(PlayerInfo[] first, int more) =>
            new(name, created, localNumber, masterNumber, settings, first, scene, block.Start, block.Count, more);

        var budget = ProtocolConstants.MaxFrameBytes - Slack;
        var groups = new List<List<PlayerInfo>> { new() };
        var used = FrameCodec.Encode(Joined([], 0)).Length;
        foreach (var player in players)
        {
            var size = Blob.Of(player).Length;
            if (used + size > budget && groups[^1].Count > 0)
            {
                groups.Add([]);
                used = FrameCodec.Encode(new RoomPlayers([])).Length;
            }
            groups[^1].Add(player);
            used += size;
        }

        var frames = new List<byte[]>(groups.Count) { FrameCodec.Encode(Joined(groups[0].ToArray(), groups.Count - 1)) };
        frames.AddRange(groups.Skip(1).Select(g => FrameCodec.Encode(new RoomPlayers(g.ToArray()))));
        return frames;
    }
}
