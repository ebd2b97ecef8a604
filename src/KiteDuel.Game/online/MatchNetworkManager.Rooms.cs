using System.Collections;
using System.Globalization;
using KiteDuel.Engine.Core;
using KiteDuel.Game.Foundation;

namespace KiteDuel.Game.Online;

/// <summary>Public matchmaking through the room service: random join, else a room of our own and the wait in it.</summary>
public sealed partial class MatchNetworkManager
{
    public bool private_Room, Is_Room_Found;
    /// <summary>The room service, once the player has gone online.</summary>
    public RoomService? Service { get; private set; }
    /// <summary>The room service is connected.</summary>
    public bool IsConnected => Service?.IsConnected ?? false;

    public const string ReadyKey = "IsPlayerReady";
    private static readonly string[] LobbyKeys = ["selectedKite_1", "selectedKite_2", "currentRoomTime", "MaxPingKey", "Avtar"];

    private bool _searching, _lobbyAsked, _joinAsked, _hadOpponent;
    private string _nickName = "";

    private void StartSearch(string name)
    {
        _nickName = name;
        var service = EnsureService(name);
        _searching = true;
        _publicSearch = true;
        _lobbyAsked = _joinAsked = false;
        if (service.InRoom) service.LeaveRoom(); // a room left over from an earlier visit
    }

    protected override void OnDestroy()
    {
        World.ReleaseSingle(this);
        if (Service != null) Subscribe(Service, on: false);
    }

    private void Subscribe(RoomService s, bool on)
    {
        if (on)
        {
            s.JoinRandomFailed += OnJoinRandomFailed;
            s.CreateRoomFailed += OnCreateRoomFailed;
            s.JoinedRoom += OnJoinedRoom;
            s.JoinRoomFailed += OnJoinRoomFailed;
            s.PlayerEntered += OnPlayerEntered;
            s.PlayerLeft += OnPlayerLeft;
            s.PlayerPropertiesUpdated += OnPlayerPropertiesUpdated;
            s.RoomListUpdated += OnRoomListUpdate;
            s.LeftLobby += OnLeftLobby;
            s.LeftRoom += OnLeftRoom;
        }
        else
        {
            s.JoinRandomFailed -= OnJoinRandomFailed;
            s.CreateRoomFailed -= OnCreateRoomFailed;
            s.JoinedRoom -= OnJoinedRoom;
            s.JoinRoomFailed -= OnJoinRoomFailed;
            s.PlayerEntered -= OnPlayerEntered;
            s.PlayerLeft -= OnPlayerLeft;
            s.PlayerPropertiesUpdated -= OnPlayerPropertiesUpdated;
            s.RoomListUpdated -= OnRoomListUpdate;
            s.LeftLobby -= OnLeftLobby;
            s.LeftRoom -= OnLeftRoom;
        }
    }

    /// <summary>Connecting, then the lobby, then a random room: each step once the one before it is done.</summary>
    private void UpdateConnectingLine()
    {
        if (!_searching || !_publicSearch || Service is not { } s) return;
        if (!s.IsConnected)
        {
            // Said beside the wait, which runs on meanwhile.
            if (Wait_Info_TXT != null)
                Wait_Info_TXT.Content = ConnectingText + (joinTimerStart ? "   " + Wait_Info_TXT.Content : "");
            _lobbyAsked = _joinAsked = false;
            return;
        }
        if (!s.InLobby)
        {
            if (!_lobbyAsked) _lobbyAsked = s.JoinLobby();
            return;
        }
        if (_joinAsked || s.InRoom) return;
        PublishLook(s.LocalPlayer);
        _codeAttempts = 0;
        _joinAsked = JoinOrCreatePublicRoom(s);
    }

    private string ConnectingText => Lauguage_script.Pick(World, "CONNECTING…", "MENYAMBUNGKAN…");

    private void PublishLook(INetworkPlayer local)
    {
        var store = World.Store;
        local.SetAvtar(Math.Max(1, store.Get(SavedKeys.Selected_Avtar_ID)));
        local.SetCountry(store.Get(SavedKeys.IND_PAK_MODE_SELECT) == 2 ? 2 : 1);
    }

    /// <summary>Neither joined nor made (the drawn name was taken, say): asked again with a new name, a few times.</summary>
    private void OnJoinRandomFailed()
    {
        if (!_searching || !_publicSearch || Service is not { } s) return;
        if (_codeAttempts < CodeAttempts) JoinOrCreatePublicRoom(s);
        else OnCreateRoomFailed("no room could be joined or made", nameTaken: false);
    }

    /// <summary>
    /// An open public room, or with none a room of this player's own to wait in ("Room " and four digits), asked of
    /// the service as one step.
    /// </summary>
    private bool JoinOrCreatePublicRoom(RoomService s)
    {
        _codeAttempts++;
        return s.JoinOrCreateRandomRoom(PublicRoomPrefix + SecretDraw.RangeInclusive(1000, 9999).ToString(CultureInfo.InvariantCulture), 2, RoomProperties(), LobbyKeys);
    }

    private const string PublicRoomPrefix = "Room ";
    /// <summary>How often a player alone in a public room looks for another who waits alone.</summary>
    public const float LookAgainSeconds = 1f;
    private float _sinceLook;
    private string? _moveTo;
    private bool _moving;

    /// <summary>
    /// Alone in a public room of its own, the player keeps looking for another player who waits alone in one (made
    /// at the same moment elsewhere, say), until the wait ends. Of two such rooms the one with the later name moves
    /// to the other, so the two never pass each other.
    /// </summary>
    private void KeepLooking()
    {
        if (!_publicSearch || !joinTimerStart || _moveTo != null || _moving) return;
        if (Service is not { InRoom: true, IsMasterClient: true, PlayerCount: 1 } s || !s.RoomName.StartsWith(PublicRoomPrefix, StringComparison.Ordinal)) return;
        if ((_sinceLook += Time.DeltaTime) < LookAgainSeconds) return;
        _sinceLook = 0;
        string own = s.RoomName;
        string? other = cachedRoomList.Values
            .Where(r => r.IsOpen && r.PlayerCount == 1 && r.MaxPlayers == 2 && r.Name.StartsWith(PublicRoomPrefix, StringComparison.Ordinal)
                        && string.CompareOrdinal(r.Name, own) < 0)
            .Select(r => r.Name).Order(StringComparer.Ordinal).FirstOrDefault();
        if (other == null) return;
        World.Log($"online: another player waits alone in {other}; moving there");
        _moveTo = other;
        s.CloseRoom();
        s.LeaveRoom();
    }

    private void MoveToWaitingPlayer(RoomService s)
    {
        string name = _moveTo!;
        _moveTo = null;
        PublishLook(s.LocalPlayer);
        _moving = s.JoinRoom(name);
        if (!_moving) MoveJoinFailed(force: true);
    }

    /// <summary>The waiting player's room filled or went meanwhile: back to join-or-create, the wait running on.</summary>
    private bool MoveJoinFailed(bool force = false)
    {
        if (!_moving && !force) return false;
        _moving = false;
        if (_searching && _publicSearch && Service is { IsConnected: true } s)
        {
            _codeAttempts = 0;
            JoinOrCreatePublicRoom(s);
        }
        return true;
    }

    /// <summary>
    /// What every room this game makes carries: the match minutes and the shown ping limit (two minutes and 500 for
    /// random and private rooms), the creator's kites and avatar.
    /// </summary>
    private Dictionary<string, object> RoomProperties(int minutes = 2, int ping = 500)
    {
        var store = World.Store;
        return new Dictionary<string, object>
        {
            ["currentRoomTime"] = minutes,
            ["MaxPingKey"] = ping,
            ["selectedKite_1"] = store.Get(SavedKeys.SelectedKite(1)),
            ["selectedKite_2"] = store.Get(SavedKeys.SelectedKite(2)),
            ["Avtar"] = store.Get(SavedKeys.Selected_Avtar_ID),
        };
    }

    /// <summary>A room that could not be made is said so in the info dialog, and the player is back on the room panel.</summary>
    private void OnCreateRoomFailed(string why, bool nameTaken)
    {
        World.Log("online: room creation failed: " + why);
        if (!_searching || RetryPrivateCreate()) return;
        // A drawn room name that is taken is drawn again, a few times.
        if (_publicSearch && _codeAttempts < CodeAttempts && Service is { IsConnected: true } s)
        {
            JoinOrCreatePublicRoom(s);
            return;
        }
        _publicSearch = false;
        BackToRoomPanel(_namedCreate && nameTaken ? RoomNameTaken
            : Lauguage_script.Pick(World, "NO ROOM COULD BE MADE. PLEASE TRY AGAIN.", "KAMAR TIDAK DAPAT DIBUAT. SILAKAN COBA LAGI."));
    }

    private void OnJoinedRoom()
    {
        if (Service is not { } s) return;
        if (!_searching)
        {
            s.LeaveRoom(); // a join that came after the search had ended
            return;
        }
        Is_Room_Found = true;
        _joinAtWaitEnd = false;
        _moving = false;
        if (private_Room) ShowPrivateRoom();
        if (FB_Request_Accept_Join) ChallengeJoined();
        ClearRows();
        PublishLook(s.LocalPlayer);
        foreach (var p in s.Players)
        {
            p.SetEnvironId(Envi_Random_Val);
            AddPlayerRow(p);
        }
        s.LocalPlayer.SetCustomProperty("PlayerLoadedLevel", false);
        s.LocalPlayer.SetCustomProperty(ReadyKey, false);
        s.LocalPlayer.SetScore(0);
        s.LocalPlayer.SetCustomProperty("PlayerLives", 3);
        if (Wait_Info_TXT != null) Wait_Info_TXT.Content = "";
        AfterMembershipChange();
    }

    private void OnPlayerEntered(INetworkPlayer p)
    {
        if (!_searching || Service is not { } s) return;
        PublishLook(s.LocalPlayer);
        AddPlayerRow(p);
        AfterMembershipChange();
    }

    private void OnPlayerLeft(INetworkPlayer p)
    {
        if (playerListEntries != null && playerListEntries.Remove(p.ActorNumber, out var row) && !row.IsDestroyed) Destroy(row.GameObject);
        if (!_searching || Service is not { } s) return;
        World.Store.Set(SavedKeys.ChangeMasterPosition, 0); // this lobby acts on it now
        // An opponent who leaves during the countdown does not stop it: it runs to 0, where one player starts
        // nothing and the back button and the wait come back.
        if (!checkbothReady) Back_Button?.SetActive(true);
        s.LocalPlayer.SetCustomProperty(ReadyKey, false);
        // The one who stays holds the room now: its card moves to the master's side.
        if (playerListEntries?.GetValueOrDefault(s.LocalPlayer.ActorNumber) is { } own && own.GetComponent<KiteDuel.Engine.UI.RectTransform>() is { } rect)
        {
            rect.AnchoredPosition = LeftRow;
            own.SetPlayerReady(false);
        }
        AfterMembershipChange();
    }

    private void OnPlayerPropertiesUpdated(INetworkPlayer p, string[] keys)
    {
        if (!_searching || !keys.Contains(ReadyKey)) return;
        if (playerListEntries?.GetValueOrDefault(p.ActorNumber) is { } row) row.SetPlayerReady(IsReady(p));
        if (CheckPlayersReady() && !checkbothReady) StartRoomCountdown();
    }

    private static bool IsReady(INetworkPlayer p) => p.GetCustomProperty(ReadyKey) is true;

    /// <summary>The master and every member ready (two members: the match is built for two).</summary>
    public bool CheckPlayersReady() =>
        Service is { IsMasterClient: true, PlayerCount: 2 } s && s.Players.All(IsReady);

    /// <summary>Alone: the stand-in figure and the wait; with an opponent: both ready, set explicitly.</summary>
    private void AfterMembershipChange()
    {
        if (Service is not { } s) return;
        bool alone = s.PlayerCount < 2;
        Waiting_Opponent_Obj?.SetActive(alone);
        // A private room waits for its friend as long as it takes, until an opponent has come and gone.
        if (!alone) _hadOpponent = true;
        joinTimerStart = alone && (!private_Room || _hadOpponent) && !checkbothReady;
        // Joining clears the lobby's line; the wait's own line comes back in the same frame, not one later.
        ShowWaitLine();
        if (alone) return;
        s.LocalPlayer.SetCustomProperty(ReadyKey, true);
        // The other player sees the same count; only the master hands the room over at its end.
        if (!s.IsMasterClient && !checkbothReady) StartRoomCountdown();
    }

    private void AddPlayerRow(INetworkPlayer p)
    {
        var row = AddRow("Player_Row_" + p.ActorNumber, p.IsMasterClient ? LeftRow : RightRow, p.ActorNumber);
        row.Initialize(p.ActorNumber, p.NickName, p.GetAvtar(), p.GetCountry(), p.IsLocal, World.Store, p.GetFbId());
        row.SetPlayerReady(IsReady(p));
    }

    private void StartRoomCountdown()
    {
        checkbothReady = true;
        startWait_Time = StartCountdown;
        StopCountdown();
        _countdown = StartRoutine(RoomCountdown());
    }

    /// <summary>3, 2, 1 on the master, then the room is closed and the match scene loads for both.</summary>
    private IEnumerator RoomCountdown()
    {
        Back_Button?.SetActive(false);
        StartWait_TXT?.GameObject.SetActive(true);
        while (true)
        {
            if (StartWait_TXT != null) StartWait_TXT.Content = StartsIn(World, startWait_Time);
            yield return new WaitSeconds(1f);
            startWait_Time--;
            if (startWait_Time > 0) continue;
            checkbothReady = false;
            if (StartWait_TXT != null) StartWait_TXT.Content = "";
            if (Service is { IsMasterClient: true, PlayerCount: > 1 } s) OnStartGameButtonClicked(s);
            else
            {
                // The other player waits for the master's hand-over; the back button stays within reach meanwhile.
                // Alone (the opponent left during the count), the wait for an opponent resumes.
                Back_Button?.SetActive(true);
                startWait_Time = StartCountdown;
                if (Service is { PlayerCount: < 2 }) AfterMembershipChange();
            }
            yield break;
        }
    }

    private void OnStartGameButtonClicked(RoomService s)
    {
        s.CloseRoom();
        _searching = false;
        World.Scenes.Load(SceneNames.Loading);
    }

    /// <summary>The own room is closed (no one joins it now) and left.</summary>
    private void LeaveOwnRoom()
    {
        joinTimerStart = false;
        if (Service is not { InRoom: true } s) return;
        s.CloseRoom();
        s.LeaveRoom();
    }
}
