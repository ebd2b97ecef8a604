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
}
