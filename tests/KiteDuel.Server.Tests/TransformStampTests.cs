using KiteDuel.Server.Rooms;

namespace KiteDuel.Server.Tests;

/// <summary>The moment the server passes on with a streamed sample: the sender's, within what can be true.</summary>
public sealed class TransformStampTests
{
    public static TheoryData<string, double, double> Claims => new()
    {
        // claim, seconds before now it says the sample was taken, seconds before now the others are told
        { "taken a moment ago", 0.08, 0.08 },
        { "from the future", -5, 0 },
        { "long ago", 30, RoomState.MaxSampleAge },
        { "not a time", double.NaN, 0 },
        { "not given", double.PositiveInfinity, 0 },
    };

    [Theory]
    [MemberData(nameof(Claims))]
    public void A_sample_keeps_the_time_it_was_taken_within_the_last_second(string claim, double agoClaimed, double agoPassedOn)
    {
        double now = (DateTime.UtcNow - DateTime.UnixEpoch).TotalSeconds;
        double passedOn = RoomState.SampleTime(double.IsPositiveInfinity(agoClaimed) ? 0 : now - agoClaimed);
        Assert.True(Math.Abs(now - agoPassedOn - passedOn) < 0.05, $"{claim}: {now - passedOn:0.000} s ago");
    }
}
