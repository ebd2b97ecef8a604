using KiteDuel.Engine.Core;

namespace KiteDuel.Game.Match;

/// <summary>
/// The online match controller: the spawn places, this client's spawn index, the rigs in the room and the
/// arrows that point to the side the opponent flies from.
/// </summary>
public class Player_Spawner : Behaviour
{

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
    /// <summary>The room's scenery variant, as the client that joined second proposed it; -1 outside a room.</summary>
    public int Environment_ID = -1;

    /// <summary>The waiting panel: it says the match is about to start, or that the other player stepped away.</summary>
    public GameObject? waitBg;
    public GameObject? StartWait_TXT, Away_TXT;
    /// <summary>Both rigs stood in the match and the shared start time was known: the match has begun.</summary>
    public bool Started { get; private set; }

    protected override void Awake() => World.TakeSingle(this);

    /// <summary>
    /// Until the match has begun the waiting panel says so and the clock stays hidden; afterwards the panel
    /// shows only while the other player has put the game aside, and the clock while both rigs are here.
    /// </summary>
    protected override void Update()
    {
        var clock = World.Single<CountdownTimer>();
        bool both = all_player.Count > 1;
        if (clock?.Text != null) clock.Text.GameObject.SetActive(both);
        if (!Started && both && clock is { isTimeAssign: true }) Started = true;
        bool starting = !Started && clock is not { gameIsOver: true };
        bool away = World.Single<OnlinePauseRelay>() is { OtherAway: true };
        waitBg?.SetActive(starting || away);
        StartWait_TXT?.SetActive(starting);
        Away_TXT?.SetActive(!starting);
    }

    protected override void OnDestroy() => World.ReleaseSingle(this);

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

    /// <summary>
    /// The player picked an emoji: it goes to the other player, and shows at once on this player's own row.
    /// A number outside the set is logged and sends nothing.
    /// </summary>
    public void WaitFor_SendEmoji(int val)
    {
        if (val < 0 || val >= Art.MatchArt.EmojiCount)
        {
            World.Log($"online: no emoji {val}; nothing sent");
            return;
        }
        if (Online.RoomService.Existing(World) is not { InRoom: true } service) return;
        OwnView()?.Send(Online.RemoteCalls.SendEmojiOther, Online.RpcTarget.Others, val);
        World.Log("Local Emoji Number : " + val);
        var me = service.LocalPlayer;
        Rows?.RowOf(me)?.Chat_Show_Emoji(me, val);
    }

    /// <summary>The other player's emoji arrived (through that player's rig): it shows on the sender's row.</summary>
    public void EmojiArrived(Online.INetworkPlayer sender, int val)
    {
        World.Log("Emoji Number : " + val);
        Rows?.RowOf(sender)?.Chat_Show_Emoji_OtherPlayer(sender, val);
    }

    private OnlineScoreRows? Rows => GameObject.GetComponent<OnlineScoreRows>();

    /// <summary>The side (0 left, 1 right) on which a flyer at place <paramref name="to"/> stands, seen from place <paramref name="from"/>.</summary>
    public int SideOf(int from, int to)
    {
        if (SpawnPoint(from) is not { } a || SpawnPoint(to) is not { } b) return 0;
        return System.Numerics.Vector3.Dot(b.Position - a.Position, a.Right) < 0 ? 0 : 1;
    }

    /// <summary>Shows the arrow of side <paramref name="val"/> for five seconds.</summary>
    public void Show_AI_Hint_Arrow(int val) => HintArrow.Show(this, AI_Hint_Arrow, val);
}
