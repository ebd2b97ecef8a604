/*
 * Keeps a table from scenario name to an async body, and one theory that runs each body in a Scene
 * of its own against the fixture's server. Names passes the keys to xunit, and Scenario looks the
 * body up again by key. A body acts through its players' clients and reads what they saw from
 * their text logs. Since events arrive asynchronously, it waits for an expected line before it
 * asserts on order, on state or on something being absent.
 */
using KiteDuel.Net.Client;
using KiteDuel.Net.Protocol;
using KiteDuel.Server.Tests.Support;

namespace KiteDuel.Server.Tests;

/// <summary>
/// Room behaviour end to end: real RoomClients against a real server on loopback. Each row is one scenario of what
/// several players do and what each of them must see.
/// </summary>
[Collection(ServerCollection.Name)]
public sealed class RoomScenarioTests(ServerFixture fixture)
{
    /// <summary>
    /// Static, because xunit reads the names before it makes an instance with the fixture; the
    /// bodies therefore take the scene as a parameter. The keys must differ: with this initializer
    /// syntax a second row under the same text would silently replace the first.
    /// </summary>
    private static readonly Dictionary<string, Func<Scene, Task>> Scenarios = new()
    {
        ["late joiner gets objects and buffered calls in send order, not the unbuffered ones"] = async s =>
        {
            var a = await s.PlayerAsync("A");
            await a.CreateAsync("R");
            // The log lines rest on the numbering of views: the first object spawned by player 1
            // gets id 1000, and the first by player 2 gets 2000. Scene objects are registered
            // under a fixed id instead, here 1.
            var rig = a.Spawn("PlayerRig");
            var spawner = a.Client.RegisterSceneView(1);
            rig.Rpc("PatchData", RpcTarget.AllBuffered, 1);
            // This call and the All call below are sent between buffered ones, so B's log shows
            // both that they are left out and that the rest keep their order.
            rig.Rpc("SendKhech_Dhil_Data", RpcTarget.Others, 0.5f, "Dhil");
            spawner.Rpc("getPlayer", RpcTarget.AllBuffered);
            rig.Rpc("VibrateDevice", RpcTarget.All);
            spawner.Rpc("WaitingTimeConfirmation", RpcTarget.AllBuffered, 10f);
            rig.Rpc("PatchData", RpcTarget.AllBuffered, 0);
            // The unbuffered calls must be over before B joins. Otherwise B could receive them
            // live as a member, and the check on what is replayed would mean nothing.
            await a.SyncAsync();

            var b = await s.PlayerAsync("B");
            await b.JoinAsync("R");
            // The scene object registers only after its scene loaded; its calls wait for it.
            b.Watch(b.Client.RegisterSceneView(1));
            // This is the last call sent to the rig, so once it has arrived the earlier ones for
            // that view must be in the log too.
            await b.SawAsync("rpc 1000 PatchData(0)");
            // The two views are checked separately, because calls for the scene object are held
            // until it registers. Order is compared within a view, not across both.
            Assert.Equal(
                [
                    "instantiated PlayerRig 1000 owner #1",
                    "rpc 1000 PatchData(1) from #1",
                    "rpc 1000 PatchData(0) from #1",
                ],
                b.Log.Where(l => l.StartsWith("instantiated") || l.StartsWith("rpc 1000")));
            await b.SawAsync("rpc 1 WaitingTimeConfirmation");
            // The trailing space in the filter keeps lines for view 1000 out.
            Assert.Equal(["rpc 1 getPlayer() from #1", "rpc 1 WaitingTimeConfirmation(10f) from #1"], b.Lines("rpc 1 "));

            // The sender ran its own All and AllBuffered calls at once, and never its Others call.
            Assert.Equal(
                ["rpc 1000 PatchData(1) from #1", "rpc 1000 VibrateDevice() from #1", "rpc 1000 PatchData(0) from #1"],
                a.Lines("rpc 1000"));
        },

        ["leaving with clean-up on removes the leaver's objects and buffered calls"] = async s =>
        {
            var a = await s.PlayerAsync("A");
            await a.CreateAsync("R", new RoomOptions { MaxPlayers = 4, CleanupOnLeave = true });
            a.Spawn("RigA").Rpc("PatchData", RpcTarget.AllBuffered, 1);
            var b = await s.PlayerAsync("B");
            await b.JoinAsync("R");
            var rigB = b.Spawn("RigB");
            rigB.Rpc("PatchData", RpcTarget.AllBuffered, 7);
            // The scene object is not B's, but the buffered call on it is. Clean-up must remove
            // that call while the object itself stays usable.
            b.Client.RegisterSceneView(1).Rpc("getPlayer", RpcTarget.AllBuffered);
            // A must have received B's rig and its call before B leaves, so that the removal below
            // acts on a copy A really holds.
            await a.SawAsync("rpc 2000 PatchData(7)");
            Assert.True(b.Client.LeaveRoom());
            await a.SawAsync($"destroyed {rigB.ViewId}");
            await a.SawAsync("player left #2");

            var c = await s.PlayerAsync("C");
            await c.JoinAsync("R");
            // C registers the scene object so that a getPlayer call wrongly kept would run and
            // show in the log, instead of waiting unseen for its view.
            c.Watch(c.Client.RegisterSceneView(1));
            // The checks below rely on lines being absent, so C first has to be caught up with the
            // server.
            await c.SyncAsync();
            Assert.Equal(["instantiated RigA 1000 owner #1"], c.Lines("instantiated"));
            Assert.Equal(["rpc 1000 PatchData(1) from #1"], c.Lines("rpc"));
        },

        ["leaving with clean-up off keeps the leaver's objects for later joiners"] = async s =>
        {
            var a = await s.PlayerAsync("A");
            await a.CreateAsync("R", new RoomOptions { MaxPlayers = 4, CleanupOnLeave = false });
            var b = await s.PlayerAsync("B");
            await b.JoinAsync("R");
            b.Spawn("RigB").Rpc("PatchData", RpcTarget.AllBuffered, 7);
            await a.SawAsync("rpc 2000 PatchData(7)");
            b.Client.LeaveRoom();
            await a.SawAsync("player left #2");
            // Checked after A has seen the departure, since before that the absence of a removal
            // would prove nothing.
            Assert.False(a.Saw("destroyed"));
            var c = await s.PlayerAsync("C");
            await c.JoinAsync("R");
            // The stored call still carries number 2, though that player is no longer in the room
            // when C joins.
            await c.SawAsync("rpc 2000 PatchData(7) from #2");
        },

        ["numbers follow join order and the master passes to the lowest number left"] = async s =>
        {
            var a = await s.PlayerAsync("A");
            await a.CreateAsync("R");
            var b = await s.PlayerAsync("B");
            await b.JoinAsync("R");
            var c = await s.PlayerAsync("C");
            await c.JoinAsync("R");
            Assert.Equal([1, 2, 3], c.Client.Players.Select(p => p.Number));
            Assert.Equal(["A", "B", "C"], c.Client.Players.Select(p => p.NickName));
            Assert.True(a.Client.IsMasterClient);
            Assert.Equal(1, c.Client.MasterClient!.Number);

            a.Client.LeaveRoom();
            // B and C each learn of the change on their own connection, so both are waited for
            // before their state is read.
            await b.SawAsync("master #2");
            await c.SawAsync("master #2");
            Assert.True(b.Client.IsMasterClient);
            Assert.False(c.Client.IsMasterClient);
            // C must hear of the departure before the new master is announced, and of each just
            // once.
            Assert.Equal(["player left #1", "master #2"], c.Log.Where(l => l.StartsWith("player left") || l.StartsWith("master")));

            // A newcomer after the switch is numbered after everyone who ever joined, and is not master.
            var d = await s.PlayerAsync("D");
            await d.JoinAsync("R");
            Assert.Equal(4, d.Client.LocalPlayer.Number);
            Assert.Equal(2, d.Client.MasterNumber);
        },

        ["property changes reach every member with the writer stamped"] = async s =>
        {
            var a = await s.PlayerAsync("A");
            // Keys set before joining travel with the create and the join.
            a.Client.SetPlayerProperties(a.Client.LocalPlayer, Props.Of(("Country", 1)));
            await a.CreateAsync("R");
            var b = await s.PlayerAsync("B");
            // Set before the join, so the keys must appear in the entry event that A sees, not in
            // a later change event.
            b.Client.SetPlayerProperties(b.Client.LocalPlayer, Props.Of(("Country", 2), ("Avtar", 3)));
            await b.JoinAsync("R");
            // The log prints keys in its own order, Avtar before Country, although they were set
            // the other way round. Expected text has to follow the log.
            await a.SawAsync("entered #2 B {Avtar=3, Country=2}");
            Assert.Equal(1, b.Client.GetPlayer(1)!.Get("Country").AsInt());

            a.Client.SetPlayerProperties(a.Client.LocalPlayer, Props.Of(("score", 1)));
            await b.SawAsync("player props #1 {score=1} by #1");
            // A member may write another member's keys; the owner sees who did.
            b.Client.SetPlayerProperties(b.Client.GetPlayer(1)!, Props.Of(("Environ_id", 2)));
            await a.SawAsync("player props #1 {Environ_id=2} by #2");
            Assert.Equal(2, a.Client.LocalPlayer.Get("Environ_id").AsInt());

            a.Client.CurrentRoom!.SetProperties(Props.Of(("RoomTime", 12.5f)));
            await b.SawAsync("room props {RoomTime=12.5f} by #1");
            Assert.Equal(12.5f, b.Client.CurrentRoom!.Get("RoomTime").AsFloat());

            // A null value removes the key everywhere.
            a.Client.SetPlayerProperties(a.Client.LocalPlayer, Props.Of(("score", NetValue.Null)));
            // The event still names the key with a null value, so listeners can tell what was
            // removed, while the stored properties below no longer contain it.
            await b.SawAsync("player props #1 {score=null} by #1");
            Assert.False(b.Client.GetPlayer(1)!.Properties.ContainsKey("score"));
            // The key fb_id was not set by anyone here, so Get returns the fallback passed in.
            Assert.Equal("0", b.Client.GetPlayer(1)!.Get("fb_id", "0").AsString());
        },

        ["lobby lists changed rooms with their listed keys, and hidden or emptied rooms as removed"] = async s =>
        {
            var watcher = await s.PlayerAsync("W");
            watcher.Client.JoinLobby();
            await watcher.SawAsync("lobby joined");
            var a = await s.PlayerAsync("A");
            // The room has three properties but names two as lobby keys. The third, secret, must
            // stay out of the watcher's list.
            await a.CreateAsync("Room 1234", new RoomOptions
            {
                MaxPlayers = 2,
                Properties = Props.Of(("currentRoomTime", 2), ("MaxPingKey", 500), ("secret", 9)),
                LobbyKeys = ["currentRoomTime", "MaxPingKey"],
            });
            await watcher.SawAsync("list Room 1234 1/2 {MaxPingKey=500, currentRoomTime=2}");
            // Changing a listed key is enough to send the watcher a new entry, with no player
            // coming or going.
            a.Client.CurrentRoom!.SetProperties(Props.Of(("currentRoomTime", 5)));
            await watcher.SawAsync("list Room 1234 1/2 {MaxPingKey=500, currentRoomTime=5}");
            var h = await s.PlayerAsync("H");
            // Created early but checked in the last line of the scenario. By then later list
            // changes have reached the watcher, so an entry for this room would have had time to
            // show up.
            await h.CreateAsync("Hidden", new RoomOptions { IsListed = false });
            // To the lobby, unlisting looks like the room ending: the watcher gets a removal
            // although A is still inside.
            a.Client.CurrentRoom!.IsListed = false;
            await watcher.SawAsync("list Room 1234 1/2 removed");
            Assert.DoesNotContain(watcher.Log, l => l.Contains("secret"));

            var x = await s.PlayerAsync("X");
            await x.CreateAsync("Open one");
            // A late lobby joiner gets only what is listed now.
            var late = await s.PlayerAsync("L");
            late.Client.JoinLobby();
            await late.SawAsync("list Open one 1/4");
            // L joined after the room was unlisted, so it must not hear of it at all, not even as
            // removed.
            Assert.False(late.Saw("list Room 1234"));
            // X was alone, so leaving empties the room and the final entry shows 0 of 4 places
            // taken.
            x.Client.LeaveRoom();
            await watcher.SawAsync("list Open one 0/4 removed");
            Assert.False(watcher.Saw("list Hidden"));
        },

        ["join random takes an open listed room with space, and fails when there is none"] = async s =>
        {
            var b = await s.PlayerAsync("B");
            Assert.True(b.Client.JoinRandomRoom());
            await b.SawAsync("random failed NoMatchingRoom");

            var hidden = await s.PlayerAsync("H");
            // Hidden and Closed each have a free place and differ from Open by one flag, so only
            // that flag can keep B out. Both exist before B asks again.
            await hidden.CreateAsync("Hidden", new RoomOptions { MaxPlayers = 2, IsListed = false });
            var closed = await s.PlayerAsync("C");
            await closed.CreateAsync("Closed", new RoomOptions { MaxPlayers = 2, IsOpen = false });
            var a = await s.PlayerAsync("A");
            await a.CreateAsync("Open", new RoomOptions { MaxPlayers = 2 });

            // The lobby learns of new rooms a moment after they open; a random join asked too early may still miss.
            var asked = 1;
            // The counter starts at 1 because the first request above has already failed once.
            // While the number of failures equals it, no request is pending: after one failure B
            // asks again and the counter becomes 2, so the next request waits for a second
            // failure. A request the client turns down leaves the counter alone and is tried again
            // at the next check. At 50 the asking stops and the wait is left to fail.
            await b.UntilAsync(() =>
            {
                if (b.Client.InRoom) return true;
                // Ask again only once the previous answer came back.
                if (b.Lines("random failed").Count == asked && asked < 50 && b.Client.JoinRandomRoom()) asked++;
                return false;
            }, "a random join that lands");
            Assert.Equal("Open", b.Client.CurrentRoom!.Name);

            // Now Open is full: nothing is left for a third player.
            var d = await s.PlayerAsync("D");
            // B took the second of Open's two places, and the other rooms are hidden or closed, so
            // D has nowhere to go.
            d.Client.JoinRandomRoom();
            await d.SawAsync("random failed NoMatchingRoom");
        },

        ["players who join-or-create at the same moment are put together, and a third makes a room of its own"] = async s =>
        {
            var options = new RoomOptions { MaxPlayers = 2 };
            // Which request the server handles first can vary between runs, so the race is
            // repeated with new players and new room names.
            for (var round = 0; round < 10; round++)
            {
                var a = await s.PlayerAsync("A" + round);
                var b = await s.PlayerAsync("B" + round);
                // Both ask before either has heard anything back.
                Assert.True(a.Client.JoinOrCreateRandomRoom($"Room A{round}", options));
                Assert.True(b.Client.JoinOrCreateRandomRoom($"Room B{round}", options));
                // The wait belongs to A, so the condition services B's client by hand to let its
                // answers through. The player count is needed as well: both could be in a room and
                // yet each be alone in its own.
                await a.UntilAsync(() =>
                {
                    b.Client.Service();
                    return a.Client.InRoom && b.Client.InRoom && a.Client.CurrentRoom!.PlayerCount == 2;
                }, $"round {round}: both in one room");
                // Either player's room may be the one that was made, so the names are compared
                // with each other and not with a fixed one.
                Assert.Equal(a.Client.CurrentRoom!.Name, b.Client.CurrentRoom!.Name);
                if (round == 0)
                {
                    // The pair's room is full: the next player makes its own.
                    var c = await s.PlayerAsync("C");
                    Assert.True(c.Client.JoinOrCreateRandomRoom("Room C", options));
                    await c.SawAsync("joined Room C");
                    // Room C has a free place. If C stayed, a player of the next round could be
                    // put in with it and the pair would be split.
                    c.Client.LeaveRoom();
                    await c.SawAsync("left");
                }
                a.Client.LeaveRoom();
                b.Client.LeaveRoom();
                // Both must be out before the next round starts, because a room with one player
                // left would be a match for a newcomer.
                await a.SawAsync("left");
                await b.SawAsync("left");
            }
        },

        ["full and closed rooms refuse joins by name"] = async s =>
        {
            var a = await s.PlayerAsync("A");
            await a.CreateAsync("R", new RoomOptions { MaxPlayers = 2 });
            var b = await s.PlayerAsync("B");
            await b.JoinAsync("R");
            var c = await s.PlayerAsync("C");
            c.Client.JoinRoom("R");
            await c.SawAsync("join failed RoomFull");

            // Frees a place, so that the next refusal can only come from the room being closed and
            // not from it being full.
            b.Client.LeaveRoom();
            await a.SawAsync("player left #2");
            a.Client.CurrentRoom!.IsOpen = false;
            // C must not ask until the closing has taken effect, or it would be let into the free
            // place.
            await a.SawAsync("room state open=False listed=True");
            c.Client.JoinRoom("R");
            await c.SawAsync("join failed RoomClosed");
            c.Client.JoinRoom("Nowhere");
            await c.SawAsync("join failed RoomNotFound");
            // A is already in a room, so its client turns the request down at once with false. C
            // is in none, so its request goes out and the refusal comes back as an event.
            Assert.False(a.Client.CreateRoom("R", new RoomOptions()));
            c.Client.CreateRoom("R", new RoomOptions());
            await c.SawAsync("create failed RoomAlreadyExists");
        },

        ["clients of different game versions never meet"] = async s =>
        {
            // The two versions share the scene's own prefix and differ only in the suffix, so
            // nothing else separates these players.
            var a = await s.PlayerAsync("A", version: s.Version + "-1.0");
            var b = await s.PlayerAsync("B", version: s.Version + "-2.0");
            b.Client.JoinLobby();
            await b.SawAsync("lobby joined");
            // One of two places stays free, so the failed joins below cannot be blamed on a full
            // room.
            await a.CreateAsync("4821", new RoomOptions { MaxPlayers = 2 });
            b.Client.JoinRoom("4821");
            await b.SawAsync("join failed RoomNotFound");
            b.Client.JoinRandomRoom();
            await b.SawAsync("random failed NoMatchingRoom");
            // The same name is free in the other version.
            await b.CreateAsync("4821");
            Assert.False(b.Saw("list 4821"));
            // A count of 1 shows that B made a separate room and was not put in with A under the
            // same name.
            Assert.Equal(1, b.Client.CurrentRoom!.PlayerCount);
        },

        ["the others follow the master's scene, and late joiners load it on joining"] = async s =>
        {
            var a = await s.PlayerAsync("A");
            await a.CreateAsync("R");
            var b = await s.PlayerAsync("B");
            await b.JoinAsync("R");
            // B is not the master, so the request is refused on the spot and A's log must not
            // contain this scene.
            Assert.False(b.Client.LoadScene("Cheat"));
            Assert.True(a.Client.LoadScene("PlayArea_IND_Online"));
            // Read without a wait, because the master's own client loads the scene within the
            // call.
            Assert.Equal(["load scene PlayArea_IND_Online"], a.Lines("load scene"));
            await b.SawAsync("load scene PlayArea_IND_Online");

            var c = await s.PlayerAsync("C");
            // Turned off before the join, since joining is what would trigger the load. C still
            // learns the scene's name from the room, as the last check shows.
            c.Client.AutomaticallySyncScene = false;
            await c.JoinAsync("R");
            var d = await s.PlayerAsync("D");
            await d.JoinAsync("R");
            await d.SawAsync("load scene PlayArea_IND_Online");
            Assert.False(c.Saw("load scene"));
            Assert.Equal("PlayArea_IND_Online", c.Client.CurrentRoom!.Scene);
        },

        ["paused message queue holds events in order until resumed"] = async s =>
        {
            var a = await s.PlayerAsync("A");
            await a.CreateAsync("R");
            var b = await s.PlayerAsync("B");
            await b.JoinAsync("R");
            var spawner = a.Client.RegisterSceneView(1);
            b.Watch(b.Client.RegisterSceneView(1));
            b.Client.IsMessageQueueRunning = false;
            spawner.Rpc("LoadMyScene", RpcTarget.All, "Loading");
            spawner.Rpc("SendEmoji_Other", RpcTarget.Others, 4);
            await a.SyncAsync();
            // Keeps servicing B for at least 100 ms (20 rounds of 5 ms). Events get the chance to
            // arrive and be dispatched, so the empty log shows that the pause holds them back.
            for (var i = 0; i < 20; i++)
            {
                b.Client.Service();
                await Task.Delay(5);
            }
            Assert.False(b.Saw("rpc"));
            b.Client.IsMessageQueueRunning = true;
            await b.SawAsync("rpc 1 SendEmoji_Other");
            // Both calls must come out once each and in the order sent, so pausing delays events
            // without dropping or reordering them.
            Assert.Equal(["rpc 1 LoadMyScene(\"Loading\") from #1", "rpc 1 SendEmoji_Other(4) from #1"], b.Lines("rpc"));
        },

        ["destroy all by the master clears every object and buffered call"] = async s =>
        {
            var a = await s.PlayerAsync("A");
            await a.CreateAsync("R");
            var b = await s.PlayerAsync("B");
            await b.JoinAsync("R");
            a.Spawn("RigA").Rpc("PatchData", RpcTarget.AllBuffered, 1);
            b.Spawn("RigB");
            // Each player first has to see the other's object, so that both clients hold both
            // views when everything is destroyed.
            await a.SawAsync("instantiated RigB");
            await b.SawAsync("rpc 1000 PatchData");
            Assert.False(b.Client.DestroyAll());
            Assert.True(a.Client.DestroyAll());
            await b.SawAsync("destroyed 2000");
            // Sorted before comparing, because the order in which objects are destroyed is not
            // part of what is checked.
            Assert.Equal(["destroyed 1000", "destroyed 2000"], b.Lines("destroyed").Order());
            var c = await s.PlayerAsync("C");
            await c.JoinAsync("R");
            await c.SyncAsync();
            Assert.False(c.Saw("instantiated"));
            Assert.False(c.Saw("rpc"));
        },

        ["owners stream positions to the others, who interpolate between samples"] = async s =>
        {
            var (a, b, rig) = await TwoWithARigAsync(s);
            var copy = b.Client.GetView(rig.ViewId)!;
            // No position has been sent yet, so there is nothing to sample and the call must say
            // so.
            Assert.False(copy.TryGetInterpolatedTransform(out _, out _));
            rig.SendTransform(new System.Numerics.Vector3(5, 6, 7), System.Numerics.Quaternion.Identity);
            // B's wait below does not drive A's client, so A is serviced here to get the position
            // sent.
            a.Client.Service();
            System.Numerics.Vector3 seen = default;
            await b.UntilAsync(() => copy.TryGetInterpolatedTransform(out seen, out _), "a streamed position");
            // Only one position was sent, so there is nothing to interpolate between and it must
            // come back exactly.
            Assert.Equal(new System.Numerics.Vector3(5, 6, 7), seen);
        },

        ["a quick stream of calls of a few sizes reaches the other member whole and in order"] = async s =>
        {
            // Two members: each event has one recipient, and its array is reused for a later event once written.
            var (a, b, rig) = await TwoWithARigAsync(s);
            // Neighbouring texts differ in letter and length: lengths cycle through 1, 8 and 15
            // while letters cycle through the alphabet. Item 28, for example, is eight times the
            // letter c. Bytes left over from a longer event, or two events swapped, would
            // therefore show in the log.
            var sent = Enumerable.Range(0, 150).Select(i => new string((char)('a' + i % 26), 1 + i % 3 * 7)).ToList();
            foreach (var text in sent) rig.Rpc("Say", RpcTarget.Others, text);
            a.Client.Service();
            await b.UntilAsync(() => b.Lines($"rpc {rig.ViewId} Say").Count >= sent.Count, "every call");
            Assert.Equal(sent.Select(t => $"rpc {rig.ViewId} Say(\"{t}\") from #1"), b.Lines($"rpc {rig.ViewId} Say"));
        },
    };

    /// <summary>A creates a room, B joins it, and A's rig has reached B.</summary>
    private static async Task<(TestPlayer A, TestPlayer B, NetView Rig)> TwoWithARigAsync(Scene s)
    {
        var a = await s.PlayerAsync("A");
        await a.CreateAsync("R");
        var b = await s.PlayerAsync("B");
        await b.JoinAsync("R");
        var rig = a.Spawn("Rig");
        // Callers look the rig up on B's client straight away, so B must have it before this
        // returns.
        await b.SawAsync("instantiated Rig");
        return (a, b, rig);
    }

    /// <summary>
    /// Only the name goes into the test data. A string can be printed and used to tell rows apart,
    /// which a delegate cannot.
    /// </summary>
    public static TheoryData<string> Names => new(Scenarios.Keys);

    [Theory]
    [MemberData(nameof(Names))]
    public async Task Scenario(string name)
    {
        // A new scene for each row, disposed when the body ends or an assertion throws, so that
        // one scenario's players do not linger into the next on the shared server.
        await using var scene = new Scene(fixture.Address);
        await Scenarios[name](scene);
    }
}
