/*
 * Checks how a computer kite gets its strength, speeds and string colour, and when its spawner
 * replaces it. Apart from the strength draw, the tests run a CombatScene; SceneWithSpawner builds
 * one without its own computer player, so that those found by Players come from the spawner. For
 * an offline room, a FakeOfflineRoom in the scene supplies the colour and the spawn posts and
 * records the hint arrows. The replacement tests move or cut the kite by hand, run frames and
 * compare the players left alive.
 */
using System.Numerics;
using KiteDuel.Engine.Core;
using KiteDuel.Engine.Rendering;
using KiteDuel.Engine.Storage;
using KiteDuel.Game.Flight;
using KiteDuel.Game.Scenes;

namespace KiteDuel.Game.Tests.Combat;

/// <summary>An offline room's match manager as the computer opponent sees it.</summary>
public sealed class FakeOfflineRoom : Behaviour, IOfflineRoomSettings
{
    public int AI_Dori_INDEX { get; set; } = 5;
    public int AI_KITE_INDEX { get; set; } = 7;
    public int AI_Character_Cloth_INDEX { get; set; } = 3;
    /// <summary>
    /// Starts at -1, which is no post; a replacement sets it to the AI_POS index it used.
    /// </summary>
    public int AI_Spawn_ID { get; set; } = -1;
    public Transform?[] AI_POS { get; set; } = [];
    public List<int> Arrows { get; } = new();
    /// <summary>
    /// Only records the call, so a test can check how many arrows were asked for and for which
    /// side.
    /// </summary>
    public void Show_AI_Hint_Arrow(int side) => Arrows.Add(side);
}

public class ComputerKiteTests
{
    [Theory]
    // "MODE_SELECT", "LVL_NO", first-level strength
    [InlineData(2, 1, true)]
    [InlineData(2, 2, false)]
    [InlineData(2, 15, false)]
    [InlineData(1, 1, false)] // quick mode, whatever level was last played
    [InlineData(0, 0, false)]
    public void OnlyLevelOneOfLevelModeGivesTheWeakComputerKite(int mode, int level, bool weak)
    {
        var world = new World(3, KeyValueStore.InMemory());
        world.Store.SetInt("MODE_SELECT", mode);
        world.Store.SetInt("LVL_NO", level);
        // The weak level must give 11 on each draw. Otherwise the set must be exactly 17 to 29,
        // which is Range(17, 13), so 400 draws are made to reach all thirteen whole numbers.
        var seen = Enumerable.Range(0, 400).Select(_ => AI_FlyingKite.StrengthFor(world, world.Rng)).ToHashSet();
        if (weak) Assert.Equal([11f], seen);
        else Assert.Equal(Enumerable.Range(17, 13).Select(i => (float)i).ToHashSet(), seen);
    }

    [Fact]
    public void AComputerKiteStartsWithItsDrawnStrengthSpeedsAndColour()
    {
        using var scene = new CombatScene(p => { p.SetInt("MODE_SELECT", 2); p.SetInt("LVL_NO", 1); });
        scene.Frame();
        var ai = scene.ComputerKite!;
        Assert.Equal(11f, ai.AI_DhilKhech_Speed);
        Assert.InRange(ai.Val_Dhil, 8, 9);
        Assert.InRange(ai.Val_Khech, 8, 9);
        Assert.InRange(ai.StringColorIndex, 1, 11);
        Assert.Equal(AI_FlyingKite.StringColor(ai.StringColorIndex), ai.line!.StartColor);
        Assert.Equal(AI_FlyingKite.StringWidth, ai.line.StartWidth);
        Assert.True(ai.AI_Character!.ActiveSelf);
    }

    /// <summary>
    /// The callback that sets the spawner is run by the CombatScene constructor. The template is
    /// assigned during the build, and the frame afterwards lets the first player appear. The caller
    /// must dispose the scene, which is subscribed to a static event until then.
    /// </summary>
    private static (CombatScene Scene, Kite_Spawner Spawner) SceneWithSpawner(Action<KeyValueStore>? prefs = null, Action<Scene>? extra = null)
    {
        Kite_Spawner spawner = null!;
        var scene = new CombatScene(prefs, computer: false, extra: s =>
        {
            var go = s.Create("Kite_Spawner_T");
            go.Transform.Position = new Vector3(30, -5, 20);
            spawner = go.AddComponent<Kite_Spawner>();
            spawner.Kite_Prefeb = (sc, p, r) => ComputerKites.Template(sc, "T", p, r);
            extra?.Invoke(s);
        });
        scene.Frame();
        return (scene, spawner);
    }

    /// <summary>
    /// Destroyed players are left out, so a replaced player and its successor count as one, not
    /// two.
    /// </summary>
    private static GameObject[] Players(CombatScene scene) =>
        scene.World.AllObjects().Where(o => o.Name == "AI_Player_T" && !o.IsDestroyed).ToArray();

    [Fact]
    public void AKiteBeyondDepth700IsReplacedByItsSpawnerOnce()
    {
        var (scene, spawner) = SceneWithSpawner();
        using var _ = scene;
        var first = Assert.Single(Players(scene));
        var kite = first.GetComponentInChildren<AI_FlyingKite>()!;
        Assert.Same(spawner.GameObject, kite.Re_Generate_POS);

        kite.Transform.Position = new Vector3(0, 10, 699);
        scene.Frame();
        Assert.Same(first, Assert.Single(Players(scene)));

        kite.Transform.Position = new Vector3(0, 10, 701);
        // The kite is past the limit in each of the five steps, but only one new player may come
        // of it.
        scene.World.Frame(0.1); // five physics steps in one frame: the destroy waits for its end
        var next = Assert.Single(Players(scene));
        Assert.NotSame(first, next);
        Assert.True(first.IsDestroyed);
        Assert.Equal(spawner.Transform.Position, next.Transform.Position);
        // The new kite must know its spawner too, or it could not be replaced in its turn.
        Assert.Same(spawner.GameObject, next.GetComponentInChildren<AI_FlyingKite>()!.Re_Generate_POS);
    }

    [Fact]
    public void InAnOfflineRoomACutKiteIsReplacedOnceFourSecondsLater()
    {
        FakeOfflineRoom room = null!;
        var (scene, spawner) = SceneWithSpawner(p => p.SetInt("OFFLINE_ROOM_JOIN", 1), s =>
        {
            room = s.Create("Offline_Room_Manager").AddComponent<FakeOfflineRoom>();
            var a = s.Create("AI_POS_0").Transform; a.Position = new Vector3(-50, -4, 30);
            var b = s.Create("AI_POS_1").Transform; b.Position = new Vector3(50, -4, 30);
            room.AI_POS = [a, b];
        });
        using var _ = scene;
        var first = Assert.Single(Players(scene));
        var kite = first.GetComponentInChildren<AI_FlyingKite>()!;
        Assert.Equal(new Color(71, 161, 161), kite.line!.StartColor); // the room's colour 5
        Assert.Same(kite.ALL_Character_Obj[0], kite.AI_Character);

        kite.KiteCut = true;
        float cut = scene.World.Time.Now;
        scene.RunUntil(cut + 3.9f);
        Assert.Same(first, Assert.Single(Players(scene)));
        scene.RunUntil(cut + 4.1f);
        var next = Assert.Single(Players(scene));
        Assert.NotSame(first, next);
        // The arrow names the post that was used, and the new player stands at that post, not at
        // the spawner.
        Assert.Equal([room.AI_Spawn_ID], room.Arrows);
        Assert.Equal(room.AI_POS[room.AI_Spawn_ID]!.Position, next.Transform.Position);
        Assert.Same(spawner.GameObject, next.GetComponentInChildren<AI_FlyingKite>()!.Re_Generate_POS);
        // Five more seconds leave room for a second four-second wait, which must not bring another
        // player or arrow.
        scene.RunSeconds(5f);
        Assert.Single(Players(scene));
        Assert.Single(room.Arrows);
    }

    [Theory]
    [InlineData(5, 71, 161, 161)]
    [InlineData(11, 226, 26, 30)]
    [InlineData(12, 255, 0, 0)] // outside the table: the string stays red
    public void AnOfflineRoomOpponentsStringTakesTheRoomsColour(int index, byte r, byte g, byte b)
    {
        // The index is set while the scene is being built, before the first frame runs.
        var (scene, _) = SceneWithSpawner(p => p.SetInt("OFFLINE_ROOM_JOIN", 1), s =>
            s.Create("Offline_Room_Manager").AddComponent<FakeOfflineRoom>().AI_Dori_INDEX = index);
        using var __ = scene;
        var kite = Assert.Single(Players(scene)).GetComponentInChildren<AI_FlyingKite>()!;
        Assert.Equal(new Color(r, g, b), kite.line!.StartColor);
    }
}
