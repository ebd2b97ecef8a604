using KiteDuel.Net.Protocol;
using KiteDuel.Server.Hosting;
using KiteDuel.Server.Tests.Support;
using Xunit.Abstractions;

namespace KiteDuel.Server.Tests;

/// <summary>What an operator reads while two players meet: the service's own events, not its libraries' chatter.</summary>
public sealed class ServerLogTests(ITestOutputHelper output)
{
    [Fact]
    public async Task A_match_logs_who_came_the_room_and_the_refusals_and_nothing_of_the_libraries()
    {
        await using var run = await ServerRun.StartAsync();
        var server = run.Process;
        var address = run.Rooms;

        await using (var host = await RawClient.ConnectAsync(address, "logs", "Asha"))
        await using (var guest = await RawClient.ConnectAsync(address, "logs", "Bilal"))
        {
            await host.SendAsync(new CreateRoom("Duel", new RoomSettings(2, true, true, true, new(), []), new()));
            await host.ReceiveAsync<RoomJoined>();
            await guest.SendAsync(new JoinRoom("Nowhere", new()));
            await guest.ReceiveAsync<JoinRoomFailed>();
            await guest.SendAsync(new JoinRoom("Duel", new()));
            await guest.ReceiveAsync<RoomJoined>();
            await guest.SendAsync(new Rpc(1, "SendEmoji_Other", RpcTarget.Others, [1]));
            await host.ReceiveAsync<RpcEvent>();
        }
        await server.WaitForLineAsync("Room closed", "kiteduel-server");
        server.Terminate();
        await server.WaitForExitAsync(KiteDuelServer.ShutdownTimeout);
        var lines = server.Output.Split('\n');
        output.WriteLine(server.Output);

        foreach (var expected in new[] { "connected", "Asha", "Bilal", "Room created", "Duel", "join refused", "RoomNotFound", "Room closed", "disconnected" })
            Assert.Contains(lines, l => l.Contains(expected, StringComparison.Ordinal));
        // Each of the service's lines names its category and event id; libraries speak only of trouble (a busy
        // machine may have Orleans warn that a turn was slow), never of their routine.
        var informationLines = lines.Where(l => l.StartsWith("info:", StringComparison.Ordinal)).ToList();
        Assert.NotEmpty(informationLines);
        Assert.All(informationLines, l => Assert.Matches(@"^info: KiteDuel\.Server\.[\w.]+\[\d+\] ", l));
    }
}
