using KiteDuel.Engine.Core;
using KiteDuel.Game.Online;

namespace KiteDuel.Game.Match;

/// <summary>
/// The match's time keeper: it reads the room's match length and, on the room's master, records in the room
/// ("RoomTime") the shared-clock moment at which this match scene opened.
/// </summary>
public sealed class TimeManager : Behaviour
{
    /// <summary>The room's match length in minutes, as the room was created (0 when it says none).</summary>
    public int currentRoomTime;

    protected override void Awake()
    {
        if (RoomService.Existing(World) is not { InRoom: true } service) return;
        currentRoomTime = service.RoomProperty("currentRoomTime") is int minutes ? minutes : 0;
        // In seconds of the shared clock, whole: as a float it would be off by up to a minute at today's clock.
        if (service.IsMasterClient) service.SetRoomProperty("RoomTime", service.ServerTime);
    }
}
