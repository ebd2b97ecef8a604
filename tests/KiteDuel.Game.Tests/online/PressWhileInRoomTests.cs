using System.Net;
using KiteDuel.Engine.Core;
using KiteDuel.Engine.Storage;
using KiteDuel.Game.Foundation;
using KiteDuel.Game.Online;
using KiteDuel.Game.Platform;
using KiteDuel.Net.Client;
using KiteDuel.Server.Hosting;

namespace KiteDuel.Game.Tests.Online;

/// <summary>
/// A press that goes to another room while the game is still in one (a room left over from a match whose leave
/// has not been answered, or the own waiting room) is carried out once the game is out of it, never dropped.
/// </summary>
public class PressWhileInRoomTests
{
    [Theory]
    [InlineData("leave in flight")]
    [InlineData("still in a room")]
    public async Task A_code_join_pressed_while_in_a_room_joins_the_room_of_the_code(string state)
    {
        await using var server = await KiteDuelServer.StartAsync(new ServerOptions
        {
            Port = 0, Bind = IPAddress.Loopback, ClusterId = "press-" + Guid.NewGuid().ToString("N")[..8],
        });
        await using var friend = new RoomClient(new RoomClientSettings { ServerAddress = server.Address, GameVersion = KiteDuelGame.Version }) { NickName = "Bilal" };
        friend.Connect();

        var log = new List<string>();
        var world = new World(5, KeyValueStore.InMemory(), log.Add);
        world.AddService(new GameSettings { Online = new RoomServiceSettings(server.Address, null, null) });
        KiteDuelGame.Install(world);
        world.Scenes.LoadNow(SceneNames.HomeScreen);
        for (int i = 0; i < 6; i++) world.Frame(1 / 60.0); // a first start seeds the saved state: the name comes after
        world.Store.SetString("MAIN_Player_NAME", "Asha");
        world.Store.SetInt("MULTIPLAYER_FIRSTTIME_NAME_ENTER_NEW", 100);
        var service = RoomService.For(world);
        service.NickName = "Asha";
        service.Connect();
        void Until(Func<bool> done, string what)
        {
            var deadline = DateTime.UtcNow.AddSeconds(20);
            while (!done())
            {
                Assert.True(DateTime.UtcNow < deadline, "timed out waiting until " + what + "\n" + string.Join("\n", log.TakeLast(30)));
                world.Frame(1 / 60.0);
                friend.Service();
                Thread.Sleep(5);
            }
        }
        Until(() => service.IsConnected && friend.IsConnected, "both are connected");
        Assert.True(friend.CreateRoom("4321", new RoomOptions { MaxPlayers = 2, IsListed = false }));
        Assert.True(service.CreateRoom("Room 0007", 2, listed: true, new Dictionary<string, object>(), []));
        Until(() => friend.InRoom && service.InRoom, "both are in rooms of their own");

        // The press comes before the game has heard anything more from the service: no frame runs in between.
        if (state == "leave in flight") Assert.True(service.LeaveRoom());
        var manager = world.FindBehaviour<MatchNetworkManager>()!;
        manager.RoomCode_NameInput!.Text = "4321";
        manager.BT_JoinRoom_WithCode();

        Until(() => friend.Players.Count == 2 && manager.Is_Room_Found, "the game joins the room of the code");
        Assert.Equal("4321", service.RoomName);
        Assert.Equal(["Bilal", "Asha"], friend.Players.Select(p => p.NickName));
    }
}
