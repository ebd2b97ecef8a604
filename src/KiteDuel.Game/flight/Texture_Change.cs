using System.Collections;
using KiteDuel.Engine.Core;
using KiteDuel.Engine.Rendering;
using KiteDuel.Game.Foundation;

namespace KiteDuel.Game.Flight;

/// <summary>
/// Dresses a renderer from material lists: the player's kite and reel in the items chosen in the shop (or the
/// level's number in level mode), a computer kite in a random kite of the other country set, and a computer
/// character in a random outfit. Only the material slot <see cref="POS"/> is replaced.
/// </summary>
public class Texture_Change : Behaviour
{
    public bool Player_Kite;
    public bool AI_Kite;
    public bool Reel;
    public bool AI_Character;
    /// <summary>An offline room's computer kite picks at random instead of wearing the room's choice.</summary>
    public bool Extra_Random;
    public int POS;
    /// <summary>Set 1's list (the only list of a reel or a character).</summary>
    public IReadOnlyList<Material> New_Matirial = [];
    /// <summary>Set 2's list.</summary>
    public IReadOnlyList<Material> New_Matirial_Mode2 = [];
    public RandomTail_Display? AI_Trail_Script;
    /// <summary>The spinning ornament of set 1's tenth kite.</summary>
    public GameObject? India_Kite_10_Anim;
    public Material[] mats = [];

    /// <summary>The kite with the spinning ornament, in set 1.</summary>
    public const int OrnamentKite = 10;
    /// <summary>A reel is dressed once more after this delay, over anything that set it meanwhile.</summary>
    public const float ReelRepeatDelay = 0.5f;

    /// <summary>The 1-based item index this renderer was dressed with (0 when nothing changed).</summary>
    public int AppliedIndex { get; private set; }
    /// <summary>The country set whose list the material came from (0 when nothing changed).</summary>
    public int AppliedSet { get; private set; }

    private MeshRenderer? Renderer => GameObject.GetComponent<MeshRenderer>();

    protected override void Start()
    {
        var store = World.Store;
        int set = store.Get(SavedKeys.IND_PAK_MODE_SELECT);
        bool levelMode = store.Get(SavedKeys.MODE_SELECT) == 2;

        if (Player_Kite)
        {
            int index = levelMode ? store.Get(SavedKeys.LVL_NO) : store.Get(SavedKeys.SelectedKite(set));
            WearKite(set == 1 ? 1 : 2, index);
        }
        else if (AI_Kite)
        {
            int index = Random.RangeInclusive(1, Math.Max(1, New_Matirial.Count));
            if (!Extra_Random && OfflineRoom.Active(World) is { } room) index = room.AI_KITE_INDEX;
            if (AI_Trail_Script != null)
            {
                AI_Trail_Script.AI_Kite_ID = index;
                AI_Trail_Script.tailManager(0, 0, 0);
            }
            // Computer kites come from the other country's collection.
            WearKite(set == 1 ? 2 : 1, index);
        }
        else if (AI_Character)
        {
            int index = Random.RangeInclusive(1, Math.Max(1, New_Matirial.Count));
            if (OfflineRoom.Active(World) is { } room) index = room.AI_Character_Cloth_INDEX;
            Apply(New_Matirial, index, 1);
        }
        else if (Reel)
        {
            int index = levelMode ? store.Get(SavedKeys.LVL_NO) : store.Get(SavedKeys.SelectedReel(set));
            if (Math.Max(index, 1) > New_Matirial.Count) return; // not in the list: the reel keeps its own look
            Apply(New_Matirial, index, set);
            StartRoutine(DressReelAgain(index, set));
        }
    }

    private IEnumerator DressReelAgain(int index, int set)
    {
        yield return new WaitSeconds(ReelRepeatDelay);
        Apply(New_Matirial, index, set);
    }

    /// <summary>Puts kite <paramref name="index"/> of collection <paramref name="fromSet"/> on the renderer.</summary>
    public void WearKite(int fromSet, int index)
    {
        var list = fromSet == 1 ? New_Matirial : New_Matirial_Mode2;
        if (!Apply(list, index, fromSet)) return;
        // The ornament belongs to set 1's tenth kite only.
        India_Kite_10_Anim?.SetActive(fromSet == 1 && Math.Max(index, 1) == OrnamentKite);
    }

    /// <summary>
    /// Replaces the material slot with entry <paramref name="index"/> (1-based; 0 means the first). An index
    /// past the list changes nothing.
    /// </summary>
    private bool Apply(IReadOnlyList<Material> list, int index, int set)
    {
        int i = Math.Max(index, 1) - 1;
        var renderer = Renderer;
        if (renderer == null || i >= list.Count) return false;
        mats = (Material[])renderer.Materials.Clone();
        if (POS < 0 || POS >= mats.Length) return false;
        mats[POS] = list[i];
        renderer.Materials = mats;
        AppliedIndex = i + 1;
        AppliedSet = set;
        return true;
    }
}

/// <summary>
/// A material list whose entries are made the first time they are worn, so a scene does not paint every
/// pattern of both collections before it can start.
/// </summary>
public sealed class LazyMaterialList(int count, Func<int, Material> make) : IReadOnlyList<Material>
{
    private readonly Material?[] _made = new Material?[count];

    public int Count => _made.Length;

    /// <summary>Entry <paramref name="index"/> (0-based); <c>make</c> gets the 1-based item number.</summary>
    public Material this[int index] => _made[index] ??= make(index + 1);

    public IEnumerator<Material> GetEnumerator()
    {
        for (int i = 0; i < Count; i++) yield return this[i];
    }

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
}
