using System.Collections;
using System.Numerics;
using KiteDuel.Engine.Core;
using KiteDuel.Engine.UI;
using KiteDuel.Game.Foundation;
using KiteDuel.Game.Match;
using KiteDuel.Game.Services;

namespace KiteDuel.Game.Online;

/// <summary>
/// The home screen's matchmaking: the room lobby with its player rows, the wait for an opponent and, when nobody
/// comes, the offline room against a computer opponent from the other country with a name, an avatar and a record,
/// started after the same three-second countdown as a real room.
/// </summary>
public sealed partial class MatchNetworkManager : Behaviour
{
    /// <summary>The lobby rows by player number (1 this client, 2 the opponent in an offline room).</summary>
    public Dictionary<int, PlayerListCustom>? playerListEntries;
    public int Avtar_ID = 1;
    public int startWait_Time = StartCountdown;
    public bool checkbothReady;
    public int Envi_Random_Val;
    public List<string> randomFiveRooms = new();
    public bool joinTimerStart;
    public float joinTimeValue = FirstWait;

    /// <summary>The lobby panel, the back button, the countdown line, the wait line and the figure that stands in for the awaited player.</summary>
    public GameObject? PlayerList_Panel, CreateJoin_Panel, Back_Button, Waiting_Opponent_Obj;
    public Text? StartWait_TXT, Wait_Info_TXT;
    /// <summary>Makes one lobby row under the lobby panel (the scene's row template).</summary>
    public Func<GameObject, string, PlayerListCustom>? Row_Template;

    public const int StartCountdown = 3;
    public const float FirstWait = 20, WaitAfterLeaving = 10;
    /// <summary>Where the two rows of an offline room stand.</summary>
    public static readonly Vector2 LeftRow = new(-450, 45.4f), RightRow = new(450, 45.4f);

    private Routine? _countdown;

    protected override void Awake()
    {
        World.ClaimSingle(this);
        for (int i = 0; i < 5; i++)
        {
            var name = OpponentNames.roomNameRandomList[Random.Range(0, OpponentNames.roomNameRandomList.Count)];
            if (!randomFiveRooms.Contains(name)) randomFiveRooms.Add(name);
        }
    }

    protected override void Start()
    {
        Envi_Random_Val = Random.RangeInclusive(0, 2);
        Avtar_ID = World.Store.Get(SavedKeys.Selected_Avtar_ID);
        StartRoomList();
    }

    /// <summary>
    /// The online button: with a name, the lobby opens and the search for an opponent starts (once connected; the
    /// lobby says it is connecting meanwhile). When the wait runs out nobody came, and an offline room follows.
    /// </summary>
    public void SkipUserName()
    {
        var store = World.Store;
        string name = store.Get(SavedKeys.MAIN_Player_NAME);
        if (name.Length == 0)
        {
            World.Log("online: no player name yet; the search waits for one");
            return;
        }
        DropHeldPress();
        private_Room = false;
        _socialRoom = false;
        FB_Request_Accept_Join = false;
        _hadOpponent = false;
        _fromRoomPanel = _listJoin = _namedCreate = false;
        Private_Room_BG?.SetActive(false);
        RoomCode_Obj?.SetActive(false);
        // This player's card stands from the start; joining a room rebuilds the cards from its members.
        OpenLobby(name);
        // The wait covers connecting too; a service that never answers gives the press up first, saying so.
        joinTimerStart = true;
        StartSearch(name);
    }

    protected override void Update()
    {
        GiveUpUnanswered();
        UpdateWait();
        KeepLooking();
        UpdateConnectingLine();
        RunWhenConnected();
        KeepLobbyForList();
    }

    /// <summary>The seconds left of the wait for an opponent, written as soon as the wait runs.</summary>
    private void ShowWaitLine()
    {
        if (joinTimerStart && Wait_Info_TXT != null)
            Wait_Info_TXT.Content = GameTexts.WaitLeft(World, (int)joinTimeValue);
    }

    private void UpdateWait()
    {
        if (!joinTimerStart) return;
        ShowWaitLine();
        joinTimeValue -= Time.DeltaTime;
        if (joinTimeValue > 0) return;
        // A press the service has not answered yet ends by being given up with its reason (real time), never as
        // an offline room: the game's clock can outrun the network's when the frames come faster than real time.
        if (AwaitingAnswer)
        {
            joinTimeValue = 0;
            return;
        }
        joinTimerStart = false;
        if (Wait_Info_TXT != null) Wait_Info_TXT.Content = "";
        // Nobody came: one row of the room list, drawn at random, decides. The own room is closed and left first;
        // an open room of someone else is then joined, and anything else (a made-up room, a full one, a join
        // that fails) becomes an offline room, as a click on a made-up row does.
        var pick = RowAtWaitEnd(roomListEntries.Values.ToList(), Service?.RoomName ?? "", n => Random.Range(0, n));
        bool wasInRoom = Service is { InRoom: true };
        LeaveOwnRoom();
        if (pick is { mode: RoomListEntryPrefab.Mode.online, IsFull: false } && Service is { IsConnected: true } s)
        {
            _publicSearch = false;
            _joinAfterLeaving = pick.roomName;
            if (!wasInRoom) JoinAfterWait(s);
            return;
        }
        OfflineRoomAtWaitEnd();
    }

    /// <summary>The row the end of a wait turns to: any row but the own room's, each as likely.</summary>
    public static RoomListEntryPrefab? RowAtWaitEnd(IReadOnlyList<RoomListEntryPrefab> rows, string ownRoom, Func<int, int> draw)
    {
        var others = rows.Where(r => !r.IsDestroyed && r.roomName != ownRoom).ToList();
        return others.Count == 0 ? null : others[draw(others.Count)];
    }

    private string? _joinAfterLeaving;
    private bool _joinAtWaitEnd;

    /// <summary>The own room is left: now the room drawn at the end of the wait is asked for.</summary>
    private void OnLeftRoom()
    {
        if (_joinAfterLeaving != null && Service is { } s) JoinAfterWait(s);
        else if (_moveTo != null && Service is { } t) MoveToWaitingPlayer(t);
    }

    private void JoinAfterWait(RoomService s)
    {
        string name = _joinAfterLeaving!;
        _joinAfterLeaving = null;
        PublishLook(s.LocalPlayer);
        _joinAtWaitEnd = s.JoinRoom(name);
        if (!_joinAtWaitEnd) OfflineRoomAtWaitEnd();
    }

    /// <summary>The room drawn at the end of the wait could not be joined (it filled or went meanwhile).</summary>
    private bool WaitJoinFailed()
    {
        if (!_joinAtWaitEnd) return false;
        _joinAtWaitEnd = false;
        OfflineRoomAtWaitEnd();
        return true;
    }

    private void OfflineRoomAtWaitEnd()
    {
        _searching = false;
        _joinAfterLeaving = null;
        var store = World.Store;
        store.Set(SavedKeys.OFFLINE_ROOM_JOIN, 1);
        CreateJoin_Panel?.SetActive(false);
        PlayerList_Panel?.SetActive(true);
        customRooms(store.Get(SavedKeys.MAIN_Player_NAME), store.Get(SavedKeys.Selected_Avtar_ID), SetOf(store));
    }

    /// <summary>
    /// Turns the lobby into an offline room: this player's row on the left, a computer opponent from the other
    /// country on the right (name, avatar 0..3, made-up record), then the countdown into the match.
    /// </summary>
    public void customRooms(string nickName, int avatarNumber, int countrySet)
    {
        var store = World.Store;
        ClearRows();
        AddRow("Player_Row_1", LeftRow).Initialize(nickName, avatarNumber - 1, Math.Clamp(countrySet, 1, 2) - 1, 1);

        var (names, country) = OpponentNames.OpponentsOf(countrySet);
        string opponent = names[Random.Range(0, names.Count)];
        int avatar = Random.RangeInclusive(0, 3);
        store.Set(SavedKeys.OFFLINE_AI_AVTAR_ID, avatar);
        Waiting_Opponent_Obj?.SetActive(false);
        AddRow("Player_Row_2", RightRow).Initialize(opponent, avatar, country, 2);

        store.Set(SavedKeys.OFFLINE_AI_NAME, opponent);
        Offline_Room_Manager.SetRoomFlags(store);
        Back_Button?.SetActive(false);
        startWait_Time = StartCountdown;
        StopCountdown();
        _countdown = StartRoutine(OfflineCountdown());
    }

    /// <summary>3, 2, 1 once a second, then the match; it holds while a wait for an opponent runs.</summary>
    private IEnumerator OfflineCountdown()
    {
        StartWait_TXT?.GameObject.SetActive(true);
        while (true)
        {
            if (StartWait_TXT != null) StartWait_TXT.Content = StartsIn(World, startWait_Time);
            yield return new WaitSeconds(1f);
            startWait_Time--;
            if (joinTimerStart) yield break;
            if (startWait_Time > 0) continue;
            if (StartWait_TXT != null) StartWait_TXT.Content = "";
            World.Scenes.Load(SceneNames.Loading);
            yield break;
        }
    }

    public static string StartsIn(World world, int seconds) => GameTexts.GameStartsIn(world, seconds);

    /// <summary>The lobby's back button: the wait stops (the next one is shorter) and the lobby closes.</summary>
    public void OnLeaveGameButtonClicked()
    {
        RoomCode_Obj?.SetActive(false);
        Private_Room_BG?.SetActive(false);
        FB_Friend_BT_Obj?.SetActive(false);
        _searching = false;
        FB_Request_Accept_Join = false;
        DropHeldPress();
        _joinAfterLeaving = null;
        _joinAtWaitEnd = false;
        LeaveOwnRoom();
        Service?.LeaveLobby();
        joinTimerStart = false;
        joinTimeValue = WaitAfterLeaving;
        if (Wait_Info_TXT != null) Wait_Info_TXT.Content = GameTexts.WaitLeft(World, (int)WaitAfterLeaving);
        StopCountdown();
        ClearRows();
        World.Store.Set(SavedKeys.OFFLINE_ROOM_JOIN, 0);
        PlayerList_Panel?.SetActive(false);
        // Back where the player came from: the room panel, whose list the lobby fills again.
        if (_fromRoomPanel) CreateJoin_Panel?.SetActive(true);
        _fromRoomPanel = _listJoin = _namedCreate = false;
    }

    /// <summary>The avatar picker: keeps the chosen avatar.</summary>
    public void BT_Avtar_Index_SET(int val)
    {
        if (val < 1 || val > Art.AvatarArt.Avatars(1).Length) return; // not an avatar of the picker
        Avtar_ID = val;
        World.Store.Set(SavedKeys.Selected_Avtar_ID, val);
        if (World.Store.Get(SavedKeys.ONLINE_MODE) == 1 && Service is { IsConnected: true } service) service.LocalPlayer.SetAvtar(val);
    }

    internal void StopCountdown()
    {
        StopRoutine(_countdown);
        _countdown = null;
        if (StartWait_TXT != null) StartWait_TXT.Content = "";
    }

    internal PlayerListCustom AddRow(string name, Vector2 at, int number = 0)
    {
        var parent = PlayerList_Panel ?? GameObject;
        var row = Row_Template?.Invoke(parent, name) ?? World.CreateObject(name).AddComponent<PlayerListCustom>();
        if (row.GameObject.GetComponent<RectTransform>() is { } rect) rect.AnchoredPosition = at;
        playerListEntries ??= new();
        playerListEntries[row.ownerId = number > 0 ? number : playerListEntries.Count + 1] = row;
        return row;
    }

    internal void ClearRows()
    {
        if (playerListEntries == null) return;
        foreach (var row in playerListEntries.Values)
            if (!row.IsDestroyed) Destroy(row.GameObject);
        playerListEntries = null;
    }

    private static int SetOf(KiteDuel.Engine.Storage.KeyValueStore store) => store.Get(SavedKeys.IND_PAK_MODE_SELECT) == 2 ? 2 : 1;
}
