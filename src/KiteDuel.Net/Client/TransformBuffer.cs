using System.Numerics;

namespace KiteDuel.Net.Client;

/// <summary>
/// Recent positions of one remote object, stamped with server time. Written by the network thread, read by the game;
/// the reader shows the object slightly in the past and moves it smoothly between the two samples around that moment.
/// </summary>
internal sealed class TransformBuffer
{
    private const int Capacity = 8;
    private readonly Lock _lock = new();
    private readonly (double Time, Vector3 Position, Quaternion Rotation)[] _samples = new (double, Vector3, Quaternion)[Capacity];
    private int _count;
    private int _next;

    public void Add(double serverTime, Vector3 position, Quaternion rotation)
    {
        lock (_lock)
        {
            // Latest wins: a sample older than the newest is stale and dropped.
            if (_count > 0 && serverTime < Newest().Time) return;
            _samples[_next] = (serverTime, position, rotation);
            _next = (_next + 1) % Capacity;
            _count = Math.Min(_count + 1, Capacity);
        }
    }

    private (double Time, Vector3 Position, Quaternion Rotation) Newest() => _samples[(_next - 1 + Capacity) % Capacity];
    private (double Time, Vector3 Position, Quaternion Rotation) At(int age) => _samples[(_next - 1 - age + 2 * Capacity) % Capacity];

    public bool TrySample(double renderTime, out Vector3 position, out Quaternion rotation)
    {
        lock (_lock)
        {
            if (_count == 0)
            {
                position = default;
                rotation = Quaternion.Identity;
                return false;
            }
            var newest = Newest();
            if (renderTime >= newest.Time || _count == 1)
            {
                // Never guess ahead of the last known place.
                (position, rotation) = (newest.Position, newest.Rotation);
                return true;
            }
            for (var age = 0; age < _count - 1; age++)
            {
                var later = At(age);
                var earlier = At(age + 1);
                if (renderTime < earlier.Time) continue;
                var span = later.Time - earlier.Time;
                var t = span <= 0 ? 1f : (float)((renderTime - earlier.Time) / span);
                position = Vector3.Lerp(earlier.Position, later.Position, t);
                rotation = Quaternion.Slerp(earlier.Rotation, later.Rotation, t);
                return true;
            }
            var oldest = At(_count - 1);
            (position, rotation) = (oldest.Position, oldest.Rotation);
            return true;
        }
    }
}
