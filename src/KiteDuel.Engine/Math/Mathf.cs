/*
 * Pure scalar and vector helpers for blending, wrapping and stepping values. Clamp01 bounds the
 * blends, while Repeat does the wrapping for PingPong and DeltaAngle.
 */
using System.Numerics;

namespace KiteDuel.Engine.Numerics;

/// <summary>The scalar helpers the game's rules are written with.</summary>
public static class Mathf
{
    public static float Clamp01(float t) => System.Math.Clamp(t, 0f, 1f);

    public static float Lerp(float a, float b, float t) => a + (b - a) * Clamp01(t);

    /// <summary>
    /// Floor rather than a remainder makes negatives wrap upwards: Repeat(-30, 360) is 330. The
    /// clamp catches rounding that lands just outside the range.
    /// </summary>
    public static float Repeat(float t, float length) =>
        System.Math.Clamp(t - MathF.Floor(t / length) * length, 0f, length);

    /// <summary>
    /// With length 3, t = 4 repeats over 6 as 4 and gives 3 - |4 - 3| = 2, on the way back down.
    /// </summary>
    public static float PingPong(float t, float length) => length - MathF.Abs(Repeat(t, length * 2f) - length);

    public static float SmoothStep(float a, float b, float t)
    {
        t = Clamp01(t);
        t = -2f * t * t * t + 3f * t * t;
        return a + (b - a) * t;
    }

    /// <summary>Round to the nearest whole number, ties to even.</summary>
    public static int RoundToInt(float f) => (int)MathF.Round(f, MidpointRounding.ToEven);

    public static float MoveTowards(float current, float target, float maxDelta) =>
        MathF.Abs(target - current) <= maxDelta ? target : current + MathF.Sign(target - current) * maxDelta;

    public static Vector3 MoveTowards(Vector3 a, Vector3 b, float maxDelta)
    {
        var diff = b - a;
        float dist = diff.Length();
        // Equal points return here, before the division by a zero distance. A negative maxDelta
        // never snaps to b; it moves away from it.
        if (dist == 0f || (maxDelta >= 0f && dist <= maxDelta)) return b;
        return a + diff / dist * maxDelta;
    }

    /// <summary>Shortest signed difference between two angles in degrees, in (-180, 180].</summary>
    public static float DeltaAngle(float current, float target)
    {
        // From 350 to 10, -340 wraps to 20; from 10 to 350, 340 becomes -20.
        float d = Repeat(target - current, 360f);
        return d > 180f ? d - 360f : d;
    }
}
