using System.Numerics;
using KiteDuel.Net.Client;

namespace KiteDuel.Server.Tests.Net;

public sealed class TransformBufferTests
{
    private static readonly Quaternion Turned = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);

    public static TheoryData<double, float> Moments => new()
    {
        { 10.0, 0 },   // at the first sample
        { 10.05, 5 },  // halfway between the first two
        { 10.1, 10 },  // at the second
        { 10.15, 15 }, // between the second and third
        { 11.0, 20 },  // past the newest: stays at the newest, never guesses ahead
        { 9.0, 0 },    // before the oldest: stays at the oldest
    };

    [Theory]
    [MemberData(nameof(Moments))]
    public void Position_moves_linearly_between_the_samples_around_the_moment(double renderTime, float expectedX)
    {
        var buffer = new TransformBuffer();
        buffer.Add(10.0, new Vector3(0, 0, 0), Quaternion.Identity);
        buffer.Add(10.1, new Vector3(10, 0, 0), Turned);
        buffer.Add(10.2, new Vector3(20, 0, 0), Turned);
        Assert.True(buffer.TrySample(renderTime, out var position, out _));
        Assert.Equal(expectedX, position.X, 3);
    }

    [Fact]
    public void Rotation_turns_halfway_at_the_midpoint_and_stale_samples_are_ignored()
    {
        var buffer = new TransformBuffer();
        Assert.False(buffer.TrySample(0, out _, out _));
        buffer.Add(1.0, Vector3.Zero, Quaternion.Identity);
        buffer.Add(2.0, Vector3.One, Turned);
        buffer.Add(1.5, new Vector3(99), Quaternion.Identity); // arrived late: older than the newest
        Assert.True(buffer.TrySample(1.5, out var position, out var rotation));
        Assert.Equal(0.5f, position.X, 3);
        var halfTurn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 4);
        Assert.Equal(1f, MathF.Abs(Quaternion.Dot(halfTurn, rotation)), 3);
    }

    [Fact]
    public void A_copy_moves_without_jumps_at_twenty_updates_a_second_with_100_ms_of_jitter()
    {
        // Samples carry the moment they were taken (the sender's view of the shared clock, a few ms off) and
        // arrive in order, each 0 to 100 ms late; the copy is drawn at 60 frames a second, the client's
        // interpolation delay in the past. A kite crossing the sky at 10 units a second.
        double delay = new RoomClientSettings { ServerAddress = new Uri("ws://127.0.0.1:1/ws"), GameVersion = "t" }.InterpolationDelay.TotalSeconds;
        const double speed = 10, interval = 0.05, frame = 1 / 60.0, jitter = 0.1;
        var rng = new Random(7);
        var buffer = new TransformBuffer();
        var inFlight = new Queue<(double Arrives, double TakenAt, float X)>();
        double lastArrival = 0;
        int sent = 0;
        float? shown = null;
        double widest = 0, narrowest = double.MaxValue;
        for (double now = 0; now < 20; now += frame)
        {
            for (; sent * interval <= now; sent++)
            {
                double taken = sent * interval;
                lastArrival = Math.Max(lastArrival, taken + rng.NextDouble() * jitter); // one connection: in order
                inFlight.Enqueue((lastArrival, taken + (rng.NextDouble() - 0.5) * 0.01, (float)(speed * taken)));
            }
            while (inFlight.TryPeek(out var p) && p.Arrives <= now)
            {
                inFlight.Dequeue();
                buffer.Add(p.TakenAt, new Vector3(p.X, 0, 0), Quaternion.Identity);
            }
            if (!buffer.TrySample(now - delay, out var position, out _)) continue;
            if (shown is { } before && now > 1)
            {
                widest = Math.Max(widest, position.X - before);
                narrowest = Math.Min(narrowest, position.X - before);
            }
            shown = position.X;
        }
        double step = speed * frame;
        Assert.InRange(widest, step * 0.5, step * 1.5);
        Assert.InRange(narrowest, step * 0.5, step * 1.5); // it never stops and never goes back
    }
}
