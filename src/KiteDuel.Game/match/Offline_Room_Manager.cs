using System.Collections;
using System.Globalization;
using KiteDuel.Engine.Core;
using KiteDuel.Engine.Rendering;
using KiteDuel.Engine.UI;
using KiteDuel.Game.Flight;
using KiteDuel.Game.Foundation;

namespace KiteDuel.Game.Match;

/// <summary>
/// The offline room: a timed duel against one computer opponent with a name and an avatar, presented like an
/// online room. It keeps both score lines, picks the opponent's kite, outfit and string (kept for a rematch),
/// points at the side the opponent flies from, shows emoji, fills the end scoreboard, saves one result per match
/// and runs the play-again wait, which the opponent always accepts.
/// </summary>
public sealed partial class Offline_Room_Manager : Behaviour, IOfflineRoomSettings, IMatchEndScoreboard
{
    private MatchSession Session => MatchSession.Of(World);

    /// <summary>The two places the opponent flies from; each holds a kite spawner that starts when the place is switched on.</summary>
    public GameObject?[] AI_POS = [];
    public int AI_Spawn_ID { get; set; }
    public Text? score, score1;
    public int AI_KITE_INDEX = 1, AI_Character_Cloth_INDEX = 1, AI_Dori_INDEX = 1;
    public GameObject? messagePopUp, requestDenied, WaitingForRequest;
    public float waitForConfirmation = PlayAgainWait;
    public bool canWait;
    public int waitForAiPlayer;
    public GameObject? Tie_Img;
    public GameObject?[] AI_Hint_Arrow = new GameObject?[2];
    public Image? Emoji_Obj;
    public Texture[] All_Emoji = [];
    public GameOverPanel GameOverPanel1 = new(), GameOverPanel2 = new();
    public List<int> Match_Win_Loos = new();

    /// <summary>Avatar pictures of country set 1 and set 2, and the two medals (0 winner, 1 loser).</summary>
    public Texture[] All_Avtar_Image = [], All_Avtar_Image_China = [], Medals = [];

    public const float PlayAgainWait = 10f;
    public const int KiteCount = 39, ClothCount = 4, DoriCount = 11;
    /// <summary>How long the hint arrow and an emoji stay up.</summary>
    public const float ArrowSeconds = HintArrow.Seconds, EmojiSeconds = EmojiFlash.Seconds;

    /// <summary>The result of this match is saved (so a continued match that ends again saves nothing more).</summary>
    public bool ResultSaved { get; private set; }

    Transform?[] IOfflineRoomSettings.AI_POS => Array.ConvertAll(AI_POS, o => o?.Transform);
    int IOfflineRoomSettings.AI_KITE_INDEX => AI_KITE_INDEX;
    int IOfflineRoomSettings.AI_Character_Cloth_INDEX => AI_Character_Cloth_INDEX;
    int IOfflineRoomSettings.AI_Dori_INDEX => AI_Dori_INDEX;

    protected override void Awake()
    {
        World.TakeSingle(this);
        Match_Win_Loos = MatchResults.Load(World.Store);
        ChooseOpponentLook();
    }

    protected override void OnDestroy()
    {
        World.ReleaseSingle(this);
    }

    protected override void Start()
    {
        // The scene hands the objects over after creation, so the tie picture is put away here.
        Tie_Img?.SetActive(false);
        WriteScoreLines(running: false);
        Repeat(1f, 1f, GetPlayerScore);
        if (AI_POS.Length > 0)
        {
            AI_Spawn_ID = Random.Range(0, AI_POS.Length);
            AI_POS[AI_Spawn_ID]?.SetActive(true);
        }
    }

    /// <summary>A rematch keeps the opponent's kite, outfit and string; a new room draws and keeps new ones.</summary>
    private void ChooseOpponentLook()
    {
        var store = World.Store;
        if (store.Get(SavedKeys.M_OFFLINE_PLAY_AGAIN) == 1)
        {
            store.Set(SavedKeys.M_OFFLINE_PLAY_AGAIN, 0);
            AI_KITE_INDEX = store.Get(SavedKeys.M_AI_KITE_INDEX);
            AI_Character_Cloth_INDEX = store.Get(SavedKeys.M_AI_Character_Cloth_INDEX);
            AI_Dori_INDEX = store.Get(SavedKeys.M_AI_Dori_INDEX);
            return;
        }
        AI_KITE_INDEX = Random.RangeInclusive(1, KiteCount);
        AI_Character_Cloth_INDEX = Random.RangeInclusive(0, ClothCount);
        AI_Dori_INDEX = Random.RangeInclusive(1, DoriCount);
        store.Set(SavedKeys.M_AI_KITE_INDEX, AI_KITE_INDEX);
        store.Set(SavedKeys.M_AI_Character_Cloth_INDEX, AI_Character_Cloth_INDEX);
        store.Set(SavedKeys.M_AI_Dori_INDEX, AI_Dori_INDEX);
    }

    public void GetPlayerScore() => WriteScoreLines(running: true);

    /// <summary>Nothing to start: the play area starts the match.</summary>
    public void StartGame() { }

    private void WriteScoreLines(bool running)
    {
        var store = World.Store;
        if (score != null)
        {
            string name = store.Get(SavedKeys.MAIN_Player_NAME);
            score.Content = " " + (running ? RunningName(name) : name) + (running ? " : " : " - ") + N(Session.Rig.Cuts);
            score.Color = Color.Green;
        }
        if (score1 != null)
            score1.Content = " " + store.Get(SavedKeys.OFFLINE_AI_NAME) + (running ? " : " : " - ") + N(Session.Rig.ComputerCuts);
    }

    /// <summary>The player's name in the running score line: at most ten characters, then ".".</summary>
    public static string RunningName(string name) => name.Length > 10 ? name[..10] + "." : name;

    private static string N(int v) => v.ToString(CultureInfo.InvariantCulture);

    protected override void Update()
    {
        if (!canWait) return;
        waitForConfirmation -= Time.DeltaTime;
        if (waitForConfirmation > waitForAiPlayer) return;
        canWait = false;
        waitForConfirmation = PlayAgainWait;
        World.Log("Time is up");
        WaitingForRequest?.SetActive(false);
        PlayAgain();
    }

    /// <summary>The play-again button: the request waits for the opponent's answer; a second press changes nothing.</summary>
    public void WaitForConfirmation() => canWait = true;

    /// <summary>Loads the offline room again against the same opponent.</summary>
    public void PlayAgain()
    {
        var store = World.Store;
        store.Set(SavedKeys.M_OFFLINE_PLAY_AGAIN, 1);
        SetRoomFlags(store);
        World.Scenes.Load(SceneNames.Loading);
    }

    /// <summary>The routing flags of an offline room, which the loading router turns into this scene.</summary>
    public static void SetRoomFlags(KiteDuel.Engine.Storage.KeyValueStore store)
    {
        store.Set(SavedKeys.ONLINE_MODE, 1);
        store.Set(SavedKeys.MODE_SELECT, 1);
        store.Set(SavedKeys.OFFLINE_ROOM_JOIN, 1);
    }

    /// <summary>Back to the home screen, where the search for a real opponent starts again.</summary>
    public void PlayWithOthers()
    {
        var store = World.Store;
        store.Set(SavedKeys.PlayWithOthers, 1);
        store.Set(SavedKeys.CHK_HOME, 1);
        store.Set(SavedKeys.CHK_HOME_PlayerSearching, 1);
        store.Set(SavedKeys.OFFLINE_ROOM_JOIN, 0);
        World.Scenes.Load(SceneNames.Loading);
    }

    /// <summary>Points the arrow at the side the opponent's kite comes from, for five seconds.</summary>
    public void Show_AI_Hint_Arrow(int side) => HintArrow.Show(this, AI_Hint_Arrow, side);

    /// <summary>Shows emoji <paramref name="emoji_val"/> beside the player's line for three seconds; an unknown number shows nothing.</summary>
    public void Chat_Show_Emoji(int emoji_val) => EmojiFlash.Show(this, Emoji_Obj, All_Emoji, emoji_val, "offline room");
}
