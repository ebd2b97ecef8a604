using System.Net;
using System.Numerics;
using KiteDuel.Game.Flight;
using KiteDuel.Game.Match;
using KiteDuel.Game.Online;
using KiteDuel.Game.Tests.Flight;
using KiteDuel.Net.Client;
using KiteDuel.Server.Hosting;
using NetTarget = KiteDuel.Net.Protocol.RpcTarget;

namespace KiteDuel.Game.Tests.Online;

/// <summary>
/// Every remote call the game declares, sent by one real client through a real server to another, decoded the way
/// the game decodes it, passes its check and reaches its handler on the receiving copy of the object.
/// </summary>
public class RemoteCallWireTests
{
    /// <summary>A value of the right kinds and ranges for each call; a call added without a row fails the test.</summary>
    private static readonly Dictionary<string, object[]> Samples = new()
    {
        ["SendKhech_Dhil_Data"] = [12.5f, "Khech"],
        ["PatchData"] = [1],
        ["SendCurrentHealth"] = [80f],
        ["ResetMyHealth"] = [100f],
        ["SendDeadData"] = [1001, -100f],
        ["DeathPlayer"] = [new FakePlayer(1, "A", false, true)], // the sender, by its number in the room
        ["UpdateScore"] = [],
        ["DuelDecided"] = [14.5f, 11f],
        ["VibrateDevice"] = [],
        ["ResetDoori"] = [],
        ["ChangeCurrentPosition"] = [],
        ["EnemyPositionDirection"] = [1],
        ["SendMyCurrentKite"] = [3, 1001, 2, 0, 9],
        ["SendStartTime"] = [12.25],
        ["SendEmoji_Other"] = [2],
        ["PauseGame"] = [],
        ["ResumeGame"] = [],
        ["WantToPlayAgain"] = ["A"],
        ["WaitingTimeConfirmation"] = [10f],
        ["SendBackConfirmation"] = ["A", true],
        ["RestartGameON"] = [],
        ["LoadMyScene"] = [SceneNames.Loading],
    };

    [Fact]
    public async Task Every_declared_call_crosses_a_real_server_and_runs_its_handler()
    {
        Assert.Equal(Samples.Keys.Order(), RemoteCalls.All.Select(c => c.Name).Order());

        await using var server = await KiteDuelServer.StartAsync(new ServerOptions
        {
            Port = 0, Bind = IPAddress.Loopback, ClusterId = "calls-" + Guid.NewGuid().ToString("N")[..8],
        });
        await using var a = new RoomClient(new RoomClientSettings { ServerAddress = server.Address, GameVersion = "t" }) { NickName = "A" };
        await using var b = new RoomClient(new RoomClientSettings { ServerAddress = server.Address, GameVersion = "t" }) { NickName = "B" };
        a.Connect();
        b.Connect();
        await Until(() => a.IsConnected && b.IsConnected, a, b);
        Assert.True(a.CreateRoom("calls", new RoomOptions { MaxPlayers = 2 }));
        await Until(() => a.InRoom, a, b);
        Assert.True(b.JoinRoom("calls"));
        NetView? seen = null;
        b.ViewInstantiated += v => seen = v;
        await Until(() => b.InRoom, a, b);
        var sent = a.Instantiate("Rig", Vector3.Zero, Quaternion.Identity);
        await Until(() => seen != null, a, b);

        // The receiving client's copies: the rig's root takes the match's calls, its kite the kite's.
        var room = new OnlineRoom();
        room.Opponent.Root.AddComponent<OnlineRigCalls>();
        var players = new Dictionary<int, INetworkPlayer> { [a.LocalPlayer.Number] = room.Opponent.Owner };
        var ran = new List<string>();
        seen!.RpcReceived += call =>
        {
            var remote = RemoteCalls.Find(call.Method);
            Assert.NotNull(remote);
            var args = RoomView.Arguments(call, n => players.GetValueOrDefault(n));
            Assert.Null(remote.Check(args));
            var target = remote.Receivers.Any(t => t == typeof(FlyingKite)) ? room.Opponent.KiteView.Target : room.Opponent.RootView.Target;
            if (target.Receive(remote, args)) ran.Add(call.Method);
        };

        foreach (var call in RemoteCalls.All) sent.Rpc(call.Name, NetTarget.Others, RoomView.Values(Samples[call.Name]));
        await Until(() => ran.Count == Samples.Count, a, b);
        Assert.Equal(RemoteCalls.All.Select(c => c.Name), ran);
    }

    private static async Task Until(Func<bool> condition, params RoomClient[] clients)
    {
        var deadline = DateTime.UtcNow.AddSeconds(20);
        while (!condition())
        {
            Assert.True(DateTime.UtcNow < deadline, "timed out");
            foreach (var c in clients) c.Service();
            await Task.Delay(5);
        }
    }
}
