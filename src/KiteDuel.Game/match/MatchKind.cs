using KiteDuel.Engine.Storage;
using KiteDuel.Game.Foundation;

namespace KiteDuel.Game.Match;

/// <summary>
/// The kind of a match as the home screen and the room chose it: online or not ("ONLINE_MODE"), levels or quick
/// play ("MODE_SELECT"), an offline room ("OFFLINE_ROOM_JOIN").
/// </summary>
public sealed record MatchKind(int OnlineMode, int ModeSelect, int OfflineRoomJoin)
{
    public static MatchKind Read(KeyValueStore store) =>
        new(store.Get(SavedKeys.ONLINE_MODE), store.Get(SavedKeys.MODE_SELECT), store.Get(SavedKeys.OFFLINE_ROOM_JOIN));

    /// <summary>An online room ("ONLINE_MODE" = 1).</summary>
    public bool Online => OnlineMode == 1;
    /// <summary>Online play switched on in any form ("ONLINE_MODE" not 0).</summary>
    public bool OnlineOn => OnlineMode != 0;
    /// <summary>The level list is being played.</summary>
    public bool LevelMode => ModeSelect == 2;
    /// <summary>Quick play: endless cuts, no target.</summary>
    public bool QuickMode => ModeSelect == 1;
    /// <summary>A match against one named computer opponent.</summary>
    public bool OfflineRoom => OfflineRoomJoin == 1;
    /// <summary>Levels and quick mode: neither online nor an offline room.</summary>
    public bool LevelOrQuick => OnlineMode == 0 && OfflineRoomJoin == 0;
}
