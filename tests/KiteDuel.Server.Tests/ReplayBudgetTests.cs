using KiteDuel.Net.Protocol;
using KiteDuel.Server.Hosting;
using KiteDuel.Server.Tests.Support;

namespace KiteDuel.Server.Tests;

/// <summary>All rooms of a process together keep no more replay log than the process's budget, and give it back as they end.</summary>
public sealed class ReplayBudgetTests
{
    private const int Budget = 3 * 1024 * 1024;
    private static readonly string Filler = new('r', 60_000);

    /// <summary>Sends buffered calls until the room refuses one; returns how many were kept.</summary>
    private static async Task<int> FillAsync(RawClient member, int calls)
    {
        for (var i = 0; i < calls; i++) await member.SendAsync(new Rpc(1, "Fill", RpcTarget.AllBuffered, [Filler]));
        // Requests are handled in order: once the writer hears its own property change, every call has been answered.
        await member.SendAsync(new SetPlayerProperties(1, new() { ["done"] = 1 }));
        var refused = 0;
        while (await member.ReceiveAsync() is var message and not PlayerPropertiesChanged)
            if (message is ErrorMessage { Code: ErrorCode.TooLarge, RequestKind: MessageKind.Rpc }) refused++;
            else Assert.IsNotType<ErrorMessage>(message);
        return calls - refused;
    }

    [Fact]
    public async Task Rooms_filling_their_logs_share_the_process_budget_and_closed_rooms_give_theirs_back()
    {
        await using var server = await KiteDuelServer.StartAsync(ServerFixture.TestOptions with { ReplayLogBudgetBytes = Budget });
        // Each room could keep 17 calls of 60 KB (its own 1 MiB cap); six rooms would keep 6 MiB without the budget.
        var rooms = new List<RawClient>();
        var kept = 0;
        for (var i = 0; i < 6; i++)
        {
            var member = await RawClient.ConnectAsync(server.Address, "replay", "filler");
            await member.SendAsync(new CreateRoom("Log" + i, new RoomSettings(4, true, false, true, new(), []), new()));
            await member.ReceiveAsync<RoomJoined>();
            kept += await FillAsync(member, 20);
            rooms.Add(member);
        }
        Assert.InRange(kept * (long)Filler.Length, Budget - 2 * Filler.Length, Budget);
        Assert.True(server.Gateway.ConnectionCount == 6, "every room's member is still served");

        // A joiner of a full room still gets its whole log.
        await using (var joiner = await RawClient.ConnectAsync(server.Address, "replay", "joiner"))
        {
            await joiner.SendAsync(new JoinRoom("Log0", new()));
            await joiner.ReceiveAsync<RoomJoined>();
            for (var i = 0; i < 17; i++) Assert.Equal("Fill", (await joiner.ReceiveAsync<RpcEvent>()).Method);
        }

        foreach (var member in rooms) await member.DisposeAsync();
        await using var next = await RawClient.ConnectAsync(server.Address, "replay", "next");
        await next.SendAsync(new CreateRoom("After", new RoomSettings(4, true, false, true, new(), []), new()));
        await next.ReceiveAsync<RoomJoined>();
        // The departed rooms' share came back (their leaving is asynchronous, so try until it has): a full room's log fits.
        var refilled = 0;
        var deadline = DateTime.UtcNow + Wait.Ceiling;
        while (refilled < 17)
        {
            Assert.True(DateTime.UtcNow < deadline, $"only {refilled} calls kept after the other rooms closed");
            refilled += await FillAsync(next, 1);
        }
    }
}
