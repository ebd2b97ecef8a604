using KiteDuel.Net.Protocol;
using KiteDuel.Server.Tests.Support;

namespace KiteDuel.Server.Tests;

/// <summary>
/// Sizes that hold both ways: what a client may send leaves room for what the server makes of it, totals cap what a
/// member can pile up for everyone else, and every frame a joiner or a lobby member receives stays within the frame
/// cap (the raw clients here refuse anything bigger, as a client written from the protocol page would).
/// </summary>
[Collection(ServerCollection.Name)]
public sealed class CapTests(ServerFixture fixture)
{
    private static RoomSettings Settings(params string[] lobbyKeys) => new(0, true, true, true, new(), lobbyKeys);

    private static async Task<RawClient> HostAsync(Scene s, string room, params string[] lobbyKeys)
    {
        var host = await s.RawAsync("host");
        await host.SendAsync(new CreateRoom(room, Settings(lobbyKeys), new()));
        await host.ReceiveAsync<RoomJoined>();
        return host;
    }

    [Fact]
    public async Task Doubles_travel_as_doubles_and_floats_as_floats()
    {
        await using var s = new Scene(fixture.Address);
        var host = await HostAsync(s, "R");
        var (guest, _) = await s.RawInRoomAsync("R");
        await host.ReceiveAsync<PlayerEntered>();

        await host.SendAsync(new Rpc(1, "Precise", RpcTarget.Others, [0.1, 0.1f, Math.PI]));
        var call = await guest.ReceiveAsync<RpcEvent>();
        Assert.Equal([NetValue.FromDouble(0.1), NetValue.FromFloat(0.1f), NetValue.FromDouble(Math.PI)], call.Arguments);

        await host.SendAsync(new SetRoomProperties(Props.Of(("seed", 0.1))));
        await guest.ReceiveAsync<RoomPropertiesChanged>();
        var (late, joined) = await s.RawInRoomAsync("R", "late");
        Assert.Equal(0.1, joined.Settings.Properties["seed"].AsDouble());
    }

    [Fact]
    public async Task The_largest_call_a_client_may_send_reaches_the_others_within_the_frame_cap()
    {
        await using var s = new Scene(fixture.Address);
        var host = await HostAsync(s, "R");
        var (guest, _) = await s.RawInRoomAsync("R");
        var frame = Frames.RpcOfSize(ProtocolConstants.MaxClientFrameBytes);
        await host.SendRawAsync(frame);
        var call = await guest.ReceiveAsync<RpcEvent>();
        Assert.Equal(((Rpc)FrameCodec.Decode(frame, fromClient: true).Message!).Arguments, call.Arguments);
    }

    [Fact]
    public async Task Totals_per_room_per_player_for_the_lobby_and_for_the_replay_log_are_refused_at_the_cap()
    {
        await using var s = new Scene(fixture.Address);
        var host = await HostAsync(s, "R", "mode");
        async Task<ErrorCode?> Answer(INetMessage request)
        {
            await host.SendAsync(request);
            await host.SendAsync(new SetRoomState(null, null));
            // The state change answers the marker request; an error before it is the request's refusal.
            while (true)
            {
                switch (await host.ReceiveAsync())
                {
                    case ErrorMessage e: await host.ReceiveAsync<RoomStateChanged>(); return e.Code;
                    case RoomStateChanged: return null;
                }
            }
        }
        var tenKilobytes = new string('x', 10_000);
        Assert.Null(await Answer(new SetRoomProperties(Props.Of(("a", tenKilobytes)))));
        Assert.Equal(ErrorCode.TooLarge, await Answer(new SetRoomProperties(Props.Of(("b", tenKilobytes)))));
        // Replacing a value counts the new size, not both.
        Assert.Null(await Answer(new SetRoomProperties(Props.Of(("a", tenKilobytes + "y")))));
        Assert.Equal(ErrorCode.TooLarge, await Answer(new SetRoomProperties(Props.Of(("mode", new string('m', 2_000))))));
        Assert.Null(await Answer(new SetRoomProperties(Props.Of(("mode", "duel")))));
        Assert.Null(await Answer(new SetPlayerProperties(1, Props.Of(("p", new string('p', 1_500))))));
        Assert.Equal(ErrorCode.TooLarge, await Answer(new SetPlayerProperties(1, Props.Of(("q", new string('q', 1_000))))));

        // Buffered calls fill the replay log up to its cap; the one that would pass it is refused and not sent.
        var logged = 0;
        var big = new string('z', 60_000);
        while (await Answer(new Rpc(1, "Patch", RpcTarget.AllBuffered, [logged, big])) is null) logged++;
        Assert.Equal(ProtocolConstants.MaxReplayLogBytes / 60_050, logged);

        // A joiner gets it all, frame by frame, within the cap; the lobby shows only the small lobby view.
        var (joiner, joined) = await s.RawInRoomAsync("R", "joiner");
        Assert.Equal(tenKilobytes + "y", joined.Settings.Properties["a"].AsString());
        for (var i = 0; i < logged; i++) Assert.Equal(i, (await joiner.ReceiveAsync<RpcEvent>()).Arguments[0].AsInt());
        var watcher = await s.RawAsync("watcher");
        await watcher.SendAsync(new JoinLobby());
        var list = await watcher.ReceiveAsync<RoomListUpdate>();
        Assert.Equal(Props.Of(("mode", "duel")), Assert.Single(list.Rooms).LobbyProperties);
    }

    [Fact]
    public async Task A_crowded_room_reaches_a_joiner_in_several_frames_within_the_cap()
    {
        await using var s = new Scene(fixture.Address);
        var host = await HostAsync(s, "Crowd");
        var heavy = Props.Of(("bio", new string('b', ProtocolConstants.MaxPlayerPropertyBytes - 32)));
        for (var i = 0; i < 40; i++)
        {
            var member = await s.RawAsync("m" + i);
            await member.SendAsync(new JoinRoom("Crowd", heavy));
            await member.ReceiveAsync<RoomJoined>();
        }

        var (raw, joined) = await s.RawInRoomAsync("Crowd", "raw");
        Assert.True(joined.PlayerFramesToFollow > 0);
        var players = joined.Players.ToList();
        for (var i = 0; i < joined.PlayerFramesToFollow; i++) players.AddRange((await raw.ReceiveAsync<RoomPlayers>()).Players);
        Assert.Equal(Enumerable.Range(1, 42), players.Select(p => p.Number));

        // The game's client waits for the whole snapshot before it says it has joined.
        var player = await s.PlayerAsync("P");
        await player.JoinAsync("Crowd");
        Assert.Equal(43, player.Client.Players.Count);
        Assert.Equal(heavy, player.Client.GetPlayer(2)!.Properties);
    }
}
