using KiteDuel.Net.Client;

namespace KiteDuel.Server.Tests.Net;

public sealed class ClockSyncTests
{
    [Fact]
    public void Offset_comes_from_the_quickest_recent_round_trip()
    {
        var clock = new ClockSync();
        // Server is 100 s ahead. A slow round trip with a delayed reply would put it 100.4 s ahead.
        clock.AddSample(sentLocal: 1.0, serverTime: 101.9, receivedLocal: 2.0);
        clock.AddSample(sentLocal: 3.0, serverTime: 103.01, receivedLocal: 3.02);
        clock.AddSample(sentLocal: 4.0, serverTime: 104.3, receivedLocal: 4.5);
        Assert.Equal(0.02, clock.RoundTrip, 6);
        Assert.Equal(100.0, clock.ServerNow - ClockSync.LocalNow, 3);
    }
}
