using System.Numerics;
using KiteDuel.Engine.Core;
using KiteDuel.Game.Foundation;

namespace KiteDuel.Game.Flight;

/// <summary>
/// The tail holder under a kite: shows one of its tails and sits a little higher under the kite shapes whose
/// bottom tip is shorter.
/// </summary>
public class RandomTail_Display : Behaviour
{
    public GameObject?[] All_Tail_Obj = [];
    /// <summary>This holder hangs under a computer kite.</summary>
    public bool AI_Trail;
    /// <summary>The computer kite's kite index (given by its dresser).</summary>
    public int AI_Kite_ID;
    public int randomTail;
    public int Player_Selected_Kite;

    /// <summary>Where the holder sits under a kite, by kite index; other kites use <see cref="DefaultPlacement"/>.</summary>
    public static readonly IReadOnlyDictionary<int, Vector3> Placements = new Dictionary<int, Vector3>
    {
        [19] = new(0.1f, -4.6f, -0.1f),
        [20] = new(0.1f, -5.4f, -0.1f),
        [24] = new(0.15f, -5.5f, -0.1f),
        [27] = new(0.15f, -5.5f, -0.1f),
        [38] = new(0.22f, -5.5f, -0.1f),
        [39] = new(0.1f, -5.5f, -0.1f),
    };

    public static readonly Vector3 DefaultPlacement = new(0.1f, -5.8f, -0.1f);

    public static Vector3 PlacementFor(int kite) => Placements.TryGetValue(kite, out var p) ? p : DefaultPlacement;

    /// <summary>The tail now shown (-1 when none).</summary>
    public int ShownTail { get; private set; } = -1;

    protected override void Awake()
    {
        HideAll();
        var store = World.Store;
        int set = store.Get(SavedKeys.IND_PAK_MODE_SELECT);
        randomTail = Random.RangeInclusive(0, All_Tail_Obj.Length - 1);
        tailManager(randomTail, set, store.Get(SavedKeys.SelectedKite(set)));
        store.Set(SavedKeys.RandomTail, randomTail);
    }

    /// <summary>Shows a tail and places the holder for the kite it hangs under.</summary>
    /// <param name="tailNumber">The tail to show online (the owner's choice); offline the tail is picked afresh.</param>
    public void tailManager(int tailNumber, int Mode_Id, int kite)
    {
        HideAll();
        var store = World.Store;
        bool online = store.Get(SavedKeys.ONLINE_MODE) == 1;
        int count = All_Tail_Obj.Length;
        if (count > 0)
        {
            // A tail number from another client outside this holder's list falls back to a random tail.
            int shown = online && tailNumber >= 0 && tailNumber < count ? tailNumber : Random.Range(0, count);
            All_Tail_Obj[shown]?.SetActive(true);
            ShownTail = shown;
        }

        int set = store.Get(SavedKeys.IND_PAK_MODE_SELECT);
        int kiteIndex;
        if (AI_Trail)
        {
            if (set is not (1 or 2)) return;
            kiteIndex = AI_Kite_ID;
        }
        else
        {
            if (!online)
            {
                Mode_Id = set;
                kite = store.Get(SavedKeys.SelectedKite(set));
            }
            Player_Selected_Kite = store.Get(SavedKeys.MODE_SELECT) == 2 ? store.Get(SavedKeys.LVL_NO) : kite;
            if (Mode_Id is not (1 or 2)) return;
            kiteIndex = Player_Selected_Kite;
        }
        Transform.LocalPosition = PlacementFor(kiteIndex);
    }

    private void HideAll()
    {
        foreach (var t in All_Tail_Obj) t?.SetActive(false);
        ShownTail = -1;
    }
}
