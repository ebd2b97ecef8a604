/*
 * Checks which tail, kite, outfit, ornament and reel an object ends up with for given saved keys.
 * Each test goes through Scene, which writes the keys first, then loads a one-scene world and runs
 * a frame, because dressing is decided from the store while the scene comes up. The build callback
 * stores the objects of interest in locals of the test, so they are usable as soon as Scene
 * returns. Expected materials are compared by identity with those KiteArt and CharacterArt hand
 * out.
 */
using System.Numerics;
using KiteDuel.Engine.Core;
using KiteDuel.Engine.Rendering;
using KiteDuel.Engine.Storage;
using KiteDuel.Game.Art;
using KiteDuel.Game.Flight;
using KiteDuel.Game.Scenes;
using KiteDuel.Game.Tests.Flight;

namespace KiteDuel.Game.Tests.Combat;

public class AppearanceTests
{
    /// <summary>A world whose one scene is built by <paramref name="build"/> after the saved keys are written.</summary>
    private static World Scene(Action<KeyValueStore> prefs, Action<Scene> build)
    {
        // The in-memory store starts afresh for each world, so keys saved by one case cannot reach
        // the next.
        var world = new World(9, KeyValueStore.InMemory());
        // Keys must be written before LoadNow: the build callback and the components it adds read
        // them, and later writes would miss the first dressing.
        prefs(world.Store);
        world.Scenes.Register("S", build);
        world.Scenes.LoadNow("S");
        world.Frame(1 / 60.0);
        return world;
    }

    /// <summary>
    /// The last row repeats kite 24 through LVL_NO. It must land at the same -5.5 as the first row,
    /// although another kite is selected.
    /// </summary>
    [Theory]
    // kite index, level mode, tail holder height
    [InlineData(24, false, -5.5f)]
    [InlineData(27, false, -5.5f)]
    [InlineData(21, false, -5.8f)]
    [InlineData(19, false, -4.6f)]
    [InlineData(20, false, -5.4f)]
    [InlineData(38, false, -5.5f)]
    [InlineData(24, true, -5.5f)]  // level mode: the level number picks the kite
    public void TheTailHangsWhereTheKitesShapeWantsIt(int kite, bool levelMode, float height)
    {
        // Filled in by the build callback, which LoadNow runs before Scene returns; the null is
        // not seen by the asserts.
        RandomTail_Display holder = null!;
        Scene(p =>
        {
            p.SetInt("IND_PAK_MODE_SELECT", 1);
            // In level mode the selected kite is set to 3 on purpose: if the holder read that key
            // instead of LVL_NO, the position check against kite 24 would be made with the wrong
            // kite.
            if (levelMode) { p.SetInt("MODE_SELECT", 2); p.SetInt("LVL_NO", kite); p.SetInt("Selected_Kite_MODE_1", 3); }
            else p.SetInt("Selected_Kite_MODE_1", kite);
        }, s => holder = PlayerRig.BuildTailHolder(s, s.Create("Model").Transform, computer: false).GetComponent<RandomTail_Display>()!);
        // The literal height pins the placement table itself; the next check alone would still
        // pass if PlacementFor and the holder changed together.
        Assert.Equal(height, holder.Transform.LocalPosition.Y);
        Assert.Equal(RandomTail_Display.PlacementFor(kite), holder.Transform.LocalPosition);
        Assert.Equal(1, holder.All_Tail_Obj.Count(t => t!.ActiveSelf));
    }

    [Fact]
    public void OfflineEachTailIsDrawnAfreshAndOnlineTheOwnersTailIsShown()
    {
        RandomTail_Display holder = null!;
        var world = Scene(p => p.SetInt("IND_PAK_MODE_SELECT", 2),
            s => holder = PlayerRig.BuildTailHolder(s, s.Create("Model").Transform, computer: false).GetComponent<RandomTail_Display>()!);
        // The number drawn while the scene came up is also written to the store, so the two must
        // agree.
        Assert.Equal(holder.randomTail, world.Store.GetInt("RandomTail"));
        // Sixty calls with the same arguments: if the first argument were obeyed, the set would
        // hold the single value 2.
        var shown = Enumerable.Range(0, 60).Select(_ => { holder.tailManager(2, 2, 5); return holder.ShownTail; }).ToHashSet();
        Assert.True(shown.Count > 1); // the argument is not used offline
        world.Store.SetInt("ONLINE_MODE", 1);
        // Online, the first argument picks the tail and the third is the kite it is placed for: 24
        // gives -5.5, as in the placement cases above.
        holder.tailManager(2, 2, 24);
        Assert.Equal(2, holder.ShownTail);
        Assert.Equal(-5.5f, holder.Transform.LocalPosition.Y);
        holder.tailManager(99, 2, 24); // a number this holder does not have still shows a tail
        Assert.Equal(1, holder.All_Tail_Obj.Count(t => t!.ActiveSelf));
    }

    [Theory]
    [InlineData(1, 2)]
    [InlineData(2, 1)]
    public void ComputerKitesWearTheOtherCountrysKites(int playerSet, int computerSet)
    {
        GameObject player = null!;
        var world = Scene(p => p.SetInt("IND_PAK_MODE_SELECT", playerSet),
            s => player = ComputerKites.Template(s, "T", new Vector3(0, 0, 30), Quaternion.Identity));
        var dresser = player.GetComponentInChildren<Texture_Change>(includeInactive: true)!;
        // Single also asserts that the template has exactly one dresser marked as the kite;
        // inactive objects are searched because parts of the template may be switched off.
        var kiteDresser = player.GetComponentsInChildren<Texture_Change>(includeInactive: true).Single(t => t.AI_Kite);
        Assert.Equal(computerSet, kiteDresser.AppliedSet);
        Assert.InRange(kiteDresser.AppliedIndex, 1, KiteArt.PatternCount);
        var sail = kiteDresser.GetComponent<MeshRenderer>()!;
        // Same, not Equal: KiteArt must return one shared material per set and index, so asking
        // again here yields the instance the sail wears.
        Assert.Same(KiteArt.KiteMaterial(computerSet, kiteDresser.AppliedIndex), sail.Material);
        // Its tail is placed for the kite it wears.
        var tail = kiteDresser.AI_Trail_Script!;
        Assert.Equal(kiteDresser.AppliedIndex, tail.AI_Kite_ID);
        Assert.Equal(RandomTail_Display.PlacementFor(tail.AI_Kite_ID), tail.Transform.LocalPosition);
        // The flyer wears one of the five outfits.
        var outfit = player.GetComponentsInChildren<Texture_Change>(includeInactive: true).Single(t => t.AI_Character);
        Assert.InRange(outfit.AppliedIndex, 1, CharacterArt.ClothCount);
        // AppliedIndex counts from 1 while Cloth counts from 0, so outfit 1 is Cloth(0).
        Assert.Same(CharacterArt.Cloth(outfit.AppliedIndex - 1), outfit.GetComponent<MeshRenderer>()!.Material);
        Assert.NotNull(dresser);
    }

    [Theory]
    // set, kite worn from that set, ornament shown
    [InlineData(1, 10, true)]
    [InlineData(2, 10, false)]
    [InlineData(1, 9, false)]
    public void OnlySetOnesTenthKiteShowsItsOrnament(int set, int kite, bool shown)
    {
        Texture_Change dresser = null!;
        GameObject ornament = null!;
        // The selection key carries the set number, so set 2 with kite 10 is read from
        // Selected_Kite_MODE_2.
        Scene(p => { p.SetInt("IND_PAK_MODE_SELECT", set); p.SetInt("Selected_Kite_MODE_" + set, kite); }, s =>
        {
            var model = s.Create("KiteMesh");
            // The renderer and the ornament exist before the dresser is added, since the dresser
            // works on the first and is handed the second.
            model.AddComponent<MeshRenderer>();
            ornament = s.Create("India_Kite_10_Anim", model.Transform);
            dresser = model.AddComponent(new Texture_Change
            {
                Player_Kite = true,
                New_Matirial = PlayerRig.KiteMaterials(1),
                New_Matirial_Mode2 = PlayerRig.KiteMaterials(2),
                India_Kite_10_Anim = ornament,
            });
        });
        Assert.Equal(shown, ornament.ActiveSelf);
        Assert.Same(KiteArt.KiteMaterial(set, kite), dresser.GetComponent<MeshRenderer>()!.Material);
    }

    /// <summary>
    /// The saved reel counts from 1, so 2 gives list index 1; 0 falls back to index 0, and 4 has no
    /// entry and leaves the renderer alone.
    /// </summary>
    [Theory]
    // selected reel, material afterwards (-1 = the reel's own)
    [InlineData(4, -1)]  // beyond the list of three
    [InlineData(0, 0)]   // 0 counts as the first
    [InlineData(2, 1)]
    public void AReelWearsTheSelectedLacquerOrKeepsItsOwn(int selected, int expected)
    {
        Material[] list = [new("a"), new("b"), new("c")];
        var own = new Material("own");
        MeshRenderer renderer = null!;
        var world = Scene(p => { p.SetInt("IND_PAK_MODE_SELECT", 1); p.SetInt("Selected_Reel_MODE_1", selected); }, s =>
        {
            var reel = s.Create("Firki");
            renderer = reel.AddComponent<MeshRenderer>();
            renderer.Material = own;
            reel.AddComponent(new Texture_Change { Reel = true, New_Matirial = list });
        });
        var want = expected < 0 ? own : list[expected];
        Assert.Same(want, renderer.Material);
        // Dressed once more half a second later, over whatever was put on meanwhile.
        renderer.Material = own;
        // Forty frames of 1/60 s are about 0.67 s, enough to pass the second dressing at half a
        // second. In the -1 case nothing may be replaced, so the reel's own material must survive
        // both.
        for (int i = 0; i < 40; i++) world.Frame(1 / 60.0);
        Assert.Same(want, renderer.Material);
    }
}
