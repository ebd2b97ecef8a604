using System.Collections.Concurrent;
using KiteDuel.Server.Rooms;

namespace KiteDuel.Server.Gateway;

/// <summary>
/// The rooms hosted by this process, by grain key. A gateway here hands a member's calls and position updates to its
/// room directly; everything else still goes through the room grain.
/// </summary>
public sealed class LocalRooms
{
    private readonly ConcurrentDictionary<string, RoomState> _rooms = new();

    internal void Add(RoomState room) => _rooms[room.Key] = room;
    internal void Remove(RoomState room) => _rooms.TryRemove(new KeyValuePair<string, RoomState>(room.Key, room));
    internal RoomState? Find(string key) => _rooms.GetValueOrDefault(key);
    public int Count => _rooms.Count;
}
