using KiteDuel.Engine.Core;
using KiteDuel.Game.Foundation;

namespace KiteDuel.Game.Flight;

/// <summary>
/// What the offline room's match manager tells the computer opponent: its string colour, kite, outfit and the
/// two places it can fly from. The manager implements this; the kite code finds it through <see cref="OfflineRoom"/>.
/// </summary>
public interface IOfflineRoomSettings
{
    /// <summary>String colour index of the opponent (1..11 in the computer kite's table; others leave it red).</summary>
    int AI_Dori_INDEX { get; }
    /// <summary>Kite the opponent flies (1-based).</summary>
    int AI_KITE_INDEX { get; }
    /// <summary>Outfit of the opponent's character (1-based).</summary>
    int AI_Character_Cloth_INDEX { get; }
    /// <summary>Side the opponent's kite last came from (0 or 1).</summary>
    int AI_Spawn_ID { get; set; }
    /// <summary>The two places the opponent can fly from.</summary>
    Transform?[] AI_POS { get; }
    /// <summary>Points the hint arrow at side <paramref name="side"/> for a while.</summary>
    void Show_AI_Hint_Arrow(int side);
}

/// <summary>Finds the offline room's settings, when the current match is an offline room and its manager is there.</summary>
public static class OfflineRoom
{
    /// <summary>The room manager of the current scene, whether or not this is an offline room.</summary>
    public static IOfflineRoomSettings? Manager(World world)
    {
        foreach (var b in world.Behaviours)
            if (!b.IsDestroyed && b is IOfflineRoomSettings s) return s;
        return null;
    }

    /// <summary>The manager, only in an offline room ("OFFLINE_ROOM_JOIN" = 1).</summary>
    public static IOfflineRoomSettings? Active(World world) =>
        world.Store.Get(SavedKeys.OFFLINE_ROOM_JOIN) == 1 ? Manager(world) : null;
}

/// <summary>Shakes the device through a string line's vibration, which honours the player's vibration setting.</summary>
public static class DeviceVibration
{
    public static void Vibrate(World world, Camera_Follow? line = null)
    {
        (line ?? world.FindBehaviour<Camera_Follow>())?.Mobile_Vibrate();
    }
}
