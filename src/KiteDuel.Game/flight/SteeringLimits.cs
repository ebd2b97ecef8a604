using System.Numerics;

namespace KiteDuel.Game.Flight;

/// <summary>
/// One row of the field-of-view guard: yaw ranges that force the kite's roll to 90 or −90, a pitch range
/// (looking steeply up) that forces 180, and a height below which the roll goes back to 0. All ranges are inclusive.
/// </summary>
public readonly record struct SteeringLimit(float YawRightMin, float YawRightMax, float YawLeftMin, float YawLeftMax,
    float PitchMin, float PitchMax, float MinHeight)
{
    /// <summary>Levels and quick mode, tested on the rig's angles.</summary>
    public static readonly SteeringLimit LevelOrQuick = new(70, 90, 279, 290, 300, 310, -4);
    /// <summary>Online rooms, tested on the kite's own angles.</summary>
    public static readonly SteeringLimit Online = new(65, 90, 279, 295, 300, 310, -1);
    /// <summary>Offline rooms, tested on the rig's angles.</summary>
    public static readonly SteeringLimit OfflineRoom = new(60, 90, 279, 300, 300, 310, -1);

    /// <summary>The roll the first matching rule forces, or null when the kite is inside the field.</summary>
    /// <param name="angles">Euler angles in [0, 360) of the object the mode tests.</param>
    /// <param name="kiteHeight">The kite's world height.</param>
    public float? ForcedRoll(Vector3 angles, float kiteHeight)
    {
        float yaw = angles.Y, pitch = angles.X;
        if (yaw >= YawRightMin && yaw <= YawRightMax) return 90f;
        if (yaw >= YawLeftMin && yaw <= YawLeftMax) return -90f;
        if (pitch >= PitchMin && pitch <= PitchMax) return 180f;
        if (kiteHeight < MinHeight) return 0f;
        return null;
    }
}
