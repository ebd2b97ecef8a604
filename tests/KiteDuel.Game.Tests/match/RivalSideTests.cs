using System.Numerics;
using KiteDuel.Engine.Core;
using KiteDuel.Engine.Storage;
using KiteDuel.Game.Flight;
using KiteDuel.Game.Match;
using KiteDuel.Game.Scenes;

namespace KiteDuel.Game.Tests.Match;

/// <summary>The rival arrow at the start of an online match points the same way as the respawn's arrow would.</summary>
public class RivalSideTests
{
    [Fact]
    public void The_side_of_each_place_seen_from_each_other_agrees_with_the_respawn_arrows()
    {
        var world = new World(1, KeyValueStore.InMemory());
        Player_Spawner spawner = null!;
        world.Scenes.Register("Match", s =>
        {
            spawner = s.Create("Player_Spawner").AddComponent<Player_Spawner>();
            Transform Place(Vector3 at, float yaw)
            {
                var t = s.Create("Place").Transform;
                t.Position = at;
                t.EulerAngles = new Vector3(0, yaw, 0);
                return t;
            }
            // As the online scene lays them out: the player's own roof, then the left and the right neighbour's.
            spawner.Player_POS = [Place(new(0, Scenery.RoofTop, PlayerRig.EyePosition.Z), 0),
                ..OnlineScene.OtherPosts.Select(p => Place(p.Position, p.Yaw))];
        });
        world.Scenes.LoadNow("Match");
        foreach (var slot in OnlineRespawn.Slots)
            Assert.True(slot.ArrowWhenMoved == spawner.SideOf(slot.NewSpawn, slot.Opponent), $"from place {slot.NewSpawn} to place {slot.Opponent}");
        Assert.Equal(0, spawner.SideOf(0, 1)); // the master sees the left neighbour on the left
        Assert.Equal(1, spawner.SideOf(0, 2));
    }
}
