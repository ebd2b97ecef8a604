/*
 * Runs real servers on loopback ports and checks how a client's connection ends and comes back.
 * After a server shutdown the client reconnects by itself; after its own Disconnect it stays away.
 * The tests drive a TestPlayer and wait for lines in its log before asserting on client state,
 * since the network events arrive later than the calls that cause them. The last test covers
 * LoopbackServer, whose start call returns null when a server already answers or the address is on
 * another machine.
 */
using KiteDuel.Net.Client;
using KiteDuel.Server.Hosting;
using KiteDuel.Server.Tests.Support;

namespace KiteDuel.Server.Tests;

/// <summary>Starting, losing and finding servers: reconnection and the game's own loopback server.</summary>
public sealed class ConnectionTests
{
    [Fact]
    public async Task Lost_connection_comes_back_by_itself_without_the_room()
    {
        // Both servers must use this one port: the client returns to the address it was given, so
        // a second server elsewhere would not be found.
        var port = FreePort.Find();
        var options = ServerFixture.TestOptions with { Port = port };
        // Not an await using, because the variable is reassigned to the second server; the finally
        // block stops whichever one it holds last.
        var server = await KiteDuelServer.StartAsync(options);
        await using var a = new TestPlayer(server.Address, "reconnect", "A");
        try
        {
            await a.ConnectAsync();
            await a.CreateAsync("R");
            await server.DisposeAsync();
            await a.SawAsync("disconnected ServerClosed ServerShuttingDown");
            Assert.False(a.Client.InRoom);
            Assert.False(a.Client.IsConnected);

            server = await KiteDuelServer.StartAsync(options);
            // The first "connected" line comes from ConnectAsync above; the second must appear
            // without another connect call.
            await a.UntilAsync(() => a.Lines("connected").Count == 2, "a second connection");
            Assert.False(a.Client.InRoom);
            // The new connection works: the room is gone with the old server, so its name is free.
            await a.CreateAsync("R");
        }
        finally
        {
            await server.DisposeAsync();
        }
    }

    [Fact]
    public async Task Disconnect_by_the_game_is_final()
    {
        await using var server = await KiteDuelServer.StartAsync(ServerFixture.TestOptions);
        await using var a = new TestPlayer(server.Address, "bye", "A");
        await a.ConnectAsync();
        a.Client.Disconnect();
        await a.SawAsync("disconnected ClientRequest");
        // Leaves real time for an unwanted reconnect, then Service gives the client a turn to
        // report it before the log is counted.
        await Task.Delay(300);
        a.Client.Service();
        Assert.Single(a.Lines("connected"));
        Assert.False(a.Client.WantsConnection);
    }

    [Fact]
    public async Task Game_starts_a_loopback_server_only_when_none_answers()
    {
        var address = new Uri($"ws://127.0.0.1:{FreePort.Find()}/ws");
        await using var started = await LoopbackServer.StartIfNoneAnswersAsync(address);
        Assert.NotNull(started);
        Assert.Equal(address.Port, started.Port);
        // The second game window finds the first one's server and starts none.
        Assert.Null(await LoopbackServer.StartIfNoneAnswersAsync(address));
        // An address on another machine is not ours to start.
        Assert.Null(await LoopbackServer.StartIfNoneAnswersAsync(new Uri("ws://192.0.2.1:7350/ws")));

        await using var a = new TestPlayer(address, "embedded", "A");
        await using var b = new TestPlayer(address, "embedded", "B");
        await a.ConnectAsync();
        await b.ConnectAsync();
        await a.CreateAsync("4821");
        await b.JoinAsync("4821");
        await a.SawAsync("entered #2 B");
    }
}
