using KiteDuel.Engine.Core;
using KiteDuel.Engine.UI;
using KiteDuel.Game.Foundation;

namespace KiteDuel.Game.Online;

/// <summary>
/// The room panel: a list of the public rooms the lobby reports plus a few made-up rooms that lead to an offline
/// room, and a tab to make a named room with its match length and ping limit.
/// </summary>
public sealed partial class MatchNetworkManager
{
    /// <summary>Open, listed rooms from the lobby's updates, by name.</summary>
    public Dictionary<string, ListedRoom> cachedRoomList = new();
    /// <summary>Every row of the list, real rooms and made-up ones, by room name.</summary>
    public Dictionary<string, RoomListEntryPrefab> roomListEntries = new();
    /// <summary>The rooms of the latest update.</summary>
    public List<ListedRoom> roonInfo = new();

    /// <summary>What the create tab's choices offer: players (the match is built for two), minutes, ping limits.</summary>
    public int[] selectPlayerList = [2], selectTimeList = [2, 3, 5, 10], selectPingList = [100, 200, 300, 500];
    public int selectMaxPlayer = 2, selectedTime = 2, selectedPing = 100;
    /// <summary>What the made-up rows show as maximum players, minutes and ping.</summary>
    public int totalPlayer, serverTime, serverPing;

    public GameObject? Create_Panel, Join_Panel;
    public Button? BT_Create_Tab, BT_Join_Tab;
    public InputField? RoomName_Input;
    /// <summary>Makes one row of the room list (the scene's row template).</summary>
    public Func<string, RoomListEntryPrefab>? RoomRow_Template;
    /// <summary>Rows came or went: the list lays them out again.</summary>
    public event Action? RoomListChanged;

    public const int MinRoomNameLength = 3, RoomNameLength = 16, MinMinutes = 1, MaxMinutes = 10, MaxPing = 9999;

    /// <summary>The lobby entered from the room panel goes back to it when left.</summary>
    private bool _fromRoomPanel, _listJoin, _namedCreate;

    /// <summary>The made-up rows stand from the first frame.</summary>
    private void StartRoomList()
    {
        serverTime = selectTimeList[0];
        serverPing = selectPingList[Random.Range(0, selectPingList.Length)];
        totalPlayer = selectPlayerList[0];
        selectMaxPlayer = selectPlayerList[0];
        selectedTime = selectTimeList[0];
        selectedPing = selectPingList[0];
        RebuildRoomRows();
    }

    public void SetTimeChoice(int index) => selectedTime = selectTimeList[Math.Clamp(index, 0, selectTimeList.Length - 1)];
    public void SetPingChoice(int index) => selectedPing = selectPingList[Math.Clamp(index, 0, selectPingList.Length - 1)];

    /// <summary>The home screen's rooms button: the room panel on its list, and the lobby's news once connected.</summary>
    public void OnRoomListButtonClicked()
    {
        string name = World.Store.Get(SavedKeys.MAIN_Player_NAME);
        if (name.Length == 0)
        {
            World.Log("online: no player name yet; the room list waits for one");
            return;
        }
        EnsureService(name);
        private_Room = false;
        CreateJoin_Panel?.SetActive(true);
        BT_Join_Room();
    }

    /// <summary>
    /// The list's status line: what the player waits for while there is nothing to list yet, and once the service
    /// has been silent for <see cref="GiveUpSeconds"/>, what failed.
    /// </summary>
    public string RoomListStatus() => Service switch
    {
        null or { IsConnected: false } when _listSilentSince != 0 && System.Diagnostics.Stopwatch.GetElapsedTime(_listSilentSince).TotalSeconds >= GiveUpSeconds => GameTexts.OnlineUnreachable(World, RoomService.NetworkAvailable(World)),
        null or { IsConnected: false } => ConnectingText,
        { InLobby: false } => Lauguage_script.Pick(World, "LOOKING FOR ROOMS…", "MENCARI KAMAR…"),
        _ => "",
    };

    /// <summary>Joins the lobby whenever the room panel is up and the client is connected but not in it.</summary>
    // Wall-clock time since the room panel has been up without a connection (0: connected, or not up).
    private long _listSilentSince;

    private void KeepLobbyForList()
    {
        bool silent = CreateJoin_Panel is { ActiveSelf: true } && Service is not { IsConnected: true };
        if (!silent) _listSilentSince = 0;
        else if (_listSilentSince == 0) _listSilentSince = System.Diagnostics.Stopwatch.GetTimestamp();
        if (CreateJoin_Panel is not { ActiveSelf: true } || Service is not { IsConnected: true, InLobby: false, InRoom: false } s) return;
        if (!_lobbyAsked) _lobbyAsked = s.JoinLobby();
    }

    public void BT_Create_Room() => ShowTab(create: true);
    public void BT_Join_Room() => ShowTab(create: false);

    private void ShowTab(bool create)
    {
        World.Store.Set(SavedKeys.OFFLINE_ROOM_JOIN, 0);
        Create_Panel?.SetActive(create);
        Join_Panel?.SetActive(!create);
        if (BT_Create_Tab != null) BT_Create_Tab.Transform.LocalScale = new(create ? 1 : 0.8f);
        if (BT_Join_Tab != null) BT_Join_Tab.Transform.LocalScale = new(create ? 0.8f : 1);
        RoomListChanged?.Invoke();
    }

    /// <summary>
    /// The lobby's news: the changed rooms update the cache (a room that closed, hid or went is dropped), and the
    /// list follows it, made-up rows last.
    /// </summary>
    public void OnRoomListUpdate(IReadOnlyList<ListedRoom> rooms)
    {
        roonInfo = rooms.Where(r => !r.Removed).ToList();
        foreach (var r in rooms)
        {
            if (r.IsOpen && r.IsListed && !r.Removed) cachedRoomList[r.Name] = r;
            else cachedRoomList.Remove(r.Name);
        }
        RebuildRoomRows();
    }

    /// <summary>Out of the lobby: the list stays empty until the next update.</summary>
    private void OnLeftLobby()
    {
        _lobbyAsked = false;
        cachedRoomList.Clear();
        ClearRoomRows();
        RoomListChanged?.Invoke();
    }

    /// <summary>
    /// Lists the cache's rooms, then the made-up ones. A room that was listed before keeps its row, refilled: the
    /// row a player is arrowing through keeps the focus while updates come in. Rows of rooms gone are destroyed.
    /// </summary>
    private void RebuildRoomRows()
    {
        var before = roomListEntries;
        roomListEntries = new();
        foreach (var room in cachedRoomList.Values)
        {
            if (!ListedValues(room, out int minutes, out int ping)) continue;
            var row = RoomRow(before, room.Name);
            row.mode = RoomListEntryPrefab.Mode.online;
            row.Initialize(room.Name, ToByte(room.PlayerCount), ToByte(room.MaxPlayers), minutes, ping);
        }
        // A real room that happens to carry a made-up name keeps its row.
        foreach (var name in randomFiveRooms)
        {
            if (roomListEntries.ContainsKey(name)) continue;
            var row = RoomRow(before, name);
            row.mode = RoomListEntryPrefab.Mode.offline;
            row.Initialize(name, 1, ToByte(totalPlayer), serverTime, serverPing);
        }
        foreach (var gone in before.Values)
            if (!gone.IsDestroyed) Destroy(gone.GameObject);
        RoomListChanged?.Invoke();
    }

    /// <summary>
    /// The minutes and ping another client put on its room: a room without them gets no row, nor one whose ping is
    /// no ping at all; the minutes show as the match will play them (1 to 10).
    /// </summary>
    private bool ListedValues(ListedRoom room, out int minutes, out int ping)
    {
        minutes = ping = 0;
        if (room.Properties.GetValueOrDefault("currentRoomTime") is not int m || room.Properties.GetValueOrDefault("MaxPingKey") is not int p)
            return false;
        if (p < 0 || p > MaxPing)
        {
            World.Log($"online: the room '{room.Name}' lists a ping limit of {p}; not listed");
            return false;
        }
        minutes = Math.Clamp(m, MinMinutes, MaxMinutes);
        ping = p;
        return true;
    }

    private static byte ToByte(int n) => (byte)Math.Clamp(n, 0, 255);

    /// <summary>The row the room had before this update, taken out of <paramref name="before"/>, or a new one.</summary>
    private RoomListEntryPrefab RoomRow(Dictionary<string, RoomListEntryPrefab> before, string name)
    {
        if (!before.Remove(name, out var row) || row.IsDestroyed) return NewRoomRow(name);
        roomListEntries[name] = row;
        return row;
    }

    private RoomListEntryPrefab NewRoomRow(string name)
    {
        var row = RoomRow_Template?.Invoke(name) ?? World.CreateObject("Room_Row_" + name).AddComponent<RoomListEntryPrefab>();
        roomListEntries[name] = row;
        return row;
    }

    private void ClearRoomRows()
    {
        foreach (var row in roomListEntries.Values)
            if (!row.IsDestroyed) Destroy(row.GameObject);
        roomListEntries.Clear();
    }

    /// <summary>
    /// A click on a row: a made-up room or a full one turns into an offline room at once; for an open real room the
    /// lobby opens and the room is joined by its name once the room service is connected.
    /// </summary>
    public void JoinFromList(RoomListEntryPrefab row)
    {
        var store = World.Store;
        string name = store.Get(SavedKeys.MAIN_Player_NAME);
        if (name.Length == 0) return;
        if (row.mode == RoomListEntryPrefab.Mode.offline || row.IsFull)
        {
            DropHeldPress();
            store.Set(SavedKeys.OFFLINE_ROOM_JOIN, 1);
            CreateJoin_Panel?.SetActive(false);
            _fromRoomPanel = true;
            PlayerList_Panel?.SetActive(true);
            customRooms(name, store.Get(SavedKeys.Selected_Avtar_ID), SetOf(store));
            return;
        }
        string roomName = row.roomName;
        BeginRoomPanelSearch(name);
        _listJoin = true;
        WhenConnected(name, () =>
        {
            var s = Service!;
            s.LeaveLobby();
            PublishLook(s.LocalPlayer);
            s.JoinRoom(roomName);
        });
    }

    /// <summary>
    /// The create tab's button: a public room with the typed name, the chosen minutes and ping limit, made once the
    /// room service is connected (the lobby opens at once).
    /// </summary>
    public void OnCreateRoomButtonClicked()
    {
        var store = World.Store;
        store.Set(SavedKeys.OFFLINE_ROOM_JOIN, 0);
        string roomName = RoomName_Input?.Text.Trim() ?? "";
        if (roomName.Length < MinRoomNameLength)
        {
            Info(GameTexts.EnterValidDetail(World));
            return;
        }
        if (cachedRoomList.ContainsKey(roomName) || roonInfo.Any(r => r.Name == roomName))
        {
            Info(RoomNameTaken);
            return;
        }
        string name = store.Get(SavedKeys.MAIN_Player_NAME);
        if (name.Length == 0) return;
        var properties = RoomProperties(Math.Clamp(selectedTime, MinMinutes, MaxMinutes), Math.Clamp(selectedPing, 0, MaxPing));
        BeginRoomPanelSearch(name);
        _namedCreate = true;
        WhenConnected(name, () =>
        {
            var s = Service!;
            PublishLook(s.LocalPlayer);
            s.CreateRoom(roomName, Math.Clamp(selectMaxPlayer, 2, 2), listed: true, properties, LobbyKeys);
        });
    }

    public const string RoomNameTaken = "ENTERED ROOM NAME IS ALREADY EXITS";

    /// <summary>A join or a create from the room panel: the lobby opens over it and a failure leads back to it.</summary>
    private void BeginRoomPanelSearch(string name)
    {
        _searching = true;
        _publicSearch = false;
        _listJoin = _namedCreate = false;
        FB_Request_Accept_Join = false;
        _fromRoomPanel = true;
        private_Room = false;
        Join_Private = false;
        _hadOpponent = false;
        Private_Room_BG?.SetActive(false);
        RoomCode_Obj?.SetActive(false);
        CreateJoin_Panel?.SetActive(false);
        OpenLobby(name);
    }

    /// <summary>A room of the list that filled or closed before the join got there: said so, and back to the list.</summary>
    private bool ListJoinFailed()
    {
        if (!_listJoin) return false;
        _listJoin = false;
        BackToRoomPanel(Lauguage_script.Pick(World, "THIS ROOM IS FULL OR CLOSED. PLEASE PICK ANOTHER.", "KAMAR INI PENUH ATAU DITUTUP. SILAKAN PILIH YANG LAIN."));
        return true;
    }

    /// <summary>
    /// The lobby closes, the panel the player can try again from comes back (the code panel for a private room,
    /// else the room panel on the tab the player was on) and the info dialog says why.
    /// </summary>
    private void BackToRoomPanel(string why)
    {
        _searching = false;
        joinTimerStart = false;
        StopCountdown();
        ClearRows();
        PlayerList_Panel?.SetActive(false);
        Private_Room_BG?.SetActive(false);
        RoomCode_Obj?.SetActive(false);
        if (private_Room) Create_Join_WithCode_Can?.SetActive(true);
        else
        {
            CreateJoin_Panel?.SetActive(true);
            if (_namedCreate) BT_Create_Room();
            else BT_Join_Room();
        }
        _namedCreate = _listJoin = false;
        Info(why);
    }
}
