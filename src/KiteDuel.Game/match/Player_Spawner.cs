using System.Collections;
using KiteDuel.Engine.Core;

namespace KiteDuel.Game.Match;

/// <summary>
/// The online match controller: the spawn places, this client's spawn index, the rigs in the room and the
/// arrows that point to the side the opponent flies from.
/// </summary>
public class Player_Spawner : Behaviour
{
    public static Player_Spawner? instance;

    /// <summary>Spawn places: 0 for the room's master client, 1 and 2 for the other client.</summary>
    public Transform[] Player_POS = [];
    /// <summary>Where a kite starts at each spawn place: in front of the flyer, at the same index as <see cref="Player_POS"/>.</summary>
    public Transform?[] Kite_POS = [];
    /// <summary>Index of the spawn place of this client's rig.</summary>
    public int Span_ID;
    /// <summary>Root objects of all player rigs in the scene.</summary>
    public List<GameObject> all_player = new();
    /// <summary>Arrows to the opponent's side: element 0 for side 0, element 1 for any other side.</summary>
    public GameObject?[] AI_Hint_Arrow = [];
    /// <summary>The room's scenery variant, as the other client proposed it.</summary>
    public int Environment_ID;

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    /// <summary>The network identity of this client's own rig, through which the match's calls go.</summary>
    public Online.NetworkView? OwnView()
    {
        foreach (var root in all_player)
            if (root is { IsDestroyed: false } && root.GetComponent<Online.NetworkView>() is { IsMine: true } view) return view;
        return null;
    }

    /// <summary>The spawn place with this index, or null when there is none.</summary>
    public Transform? SpawnPoint(int index) => index >= 0 && index < Player_POS.Length ? Player_POS[index] : null;

    /// <summary>Where a kite flown from the spawn place with this index starts (and comes back to when reset).</summary>
    public Transform? KiteStartPoint(int index) =>
        index >= 0 && index < Kite_POS.Length && Kite_POS[index] is { } start ? start : SpawnPoint(index);

    /// <summary>Shows the arrow of side <paramref name="val"/> for five seconds.</summary>
    public void Show_AI_Hint_Arrow(int val)
    {
        HideArrows();
        var arrow = val != 0 ? Arrow(1) : Arrow(0);
        arrow?.SetActive(true);
        StartRoutine(wait_aroow_false());
    }

    private IEnumerator wait_aroow_false()
    {
        yield return new WaitSeconds(5f);
        HideArrows();
    }

    private GameObject? Arrow(int i) => i < AI_Hint_Arrow.Length ? AI_Hint_Arrow[i] : null;

    private void HideArrows()
    {
        foreach (var a in AI_Hint_Arrow) a?.SetActive(false);
    }
}
