using KiteDuel.Net.Protocol;
using KiteDuel.Server.Grains;

namespace KiteDuel.Server.Rooms;

/// <summary>One player in a room as the room sees it.</summary>
internal sealed class RoomMember(int number, string nickname, MemberEndpoint endpoint, Dictionary<string, NetValue> properties)
{
    public int Number { get; } = number;
    public string Nickname { get; set; } = nickname;
    public MemberEndpoint Endpoint { get; } = endpoint;

    /// <summary>
    /// The member's connection when it is served in this process: its events are handed straight to it, without a
    /// look-up among all the gateway's connections per event. Null for members on other processes.
    /// </summary>
    public Gateway.ClientSession? LocalSession { get; set; }
    public Dictionary<string, NetValue> Properties { get; } = properties;

    /// <summary>Sequence number of the next frame sent to this member; the gateway delivers strictly in this order.</summary>
    public long NextSequence { get; set; }

    /// <summary>Number of the next request from this member the room will handle; later ones wait in <see cref="EarlyPosts"/>.</summary>
    public long NextPost { get; set; }

    /// <summary>True while request <see cref="NextPost"/> is on its way to the room's turn; later ones wait behind it.</summary>
    public bool AwaitingTurn { get; set; }

    /// <summary>Requests that arrived ahead of their turn, decoded, with their frame for the grain.</summary>
    public Dictionary<long, (INetMessage Request, byte[] Frame)> EarlyPosts { get; } = new();

    /// <summary>View id ranges the server gave this member.</summary>
    public List<(int Start, int Count)> ViewIdBlocks { get; } = [];

    public bool OwnsViewId(int viewId) => ViewIdBlocks.Any(b => viewId >= b.Start && viewId < b.Start + b.Count);

    public PlayerInfo ToInfo() => new(Number, Nickname, new Dictionary<string, NetValue>(Properties));
}

/// <summary>A networked object created through the room.</summary>
internal sealed record RoomView(int ViewId, int OwnerNumber, string Template);

/// <summary>
/// An entry of the replay log: an instantiation or a buffered call, kept as the frame later joiners receive.
/// <see cref="SenderNumber"/> is who created or called it, <see cref="ViewId"/> the object it concerns.
/// </summary>
internal sealed record BufferedEntry(int SenderNumber, int ViewId, byte[] Frame);

internal static class PropertyTables
{
    /// <summary>Applies a change set: a null value removes the key. Returns the set as applied.</summary>
    public static void Apply(Dictionary<string, NetValue> target, Dictionary<string, NetValue> changes)
    {
        foreach (var (key, value) in changes)
        {
            if (value.IsNull) target.Remove(key);
            else target[key] = value;
        }
    }

    /// <summary>What the table would be after the change set, leaving the table itself as it is.</summary>
    public static Dictionary<string, NetValue> Applied(Dictionary<string, NetValue> table, Dictionary<string, NetValue> changes)
    {
        var copy = new Dictionary<string, NetValue>(table);
        Apply(copy, changes);
        return copy;
    }

    public static Dictionary<string, NetValue> WithoutNulls(Dictionary<string, NetValue> table)
    {
        var result = new Dictionary<string, NetValue>();
        foreach (var (key, value) in table)
            if (!value.IsNull) result[key] = value;
        return result;
    }
}
