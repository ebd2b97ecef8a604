using System.Globalization;
using KiteDuel.Engine.Core;
using KiteDuel.Engine.UI;
using KiteDuel.Game.Foundation;
using KiteDuel.Game.Home;

namespace KiteDuel.Game.Online;

/// <summary>Private rooms: a four-digit code names an unlisted room for two; the friend types it to join.</summary>
public sealed partial class MatchNetworkManager
{
    public bool Join_Private;
    public string RoomCode = "";
    public GameObject? Create_Join_WithCode_Can, RoomCode_Obj, Private_Room_BG;
    public InputField? RoomCode_NameInput;
    public Button? Button_JoinRoom_Obj;
    public Text? RoomCode_TXT;

    /// <summary>How many codes are tried when a drawn code already names a live room.</summary>
    public const int CodeAttempts = 4;
    public const float JoinButtonPause = 3f;
    private int _codeAttempts;
    private bool _publicSearch;

    /// <summary>A typed code is four ASCII digits, 1000 to 9999; anything else never reaches the service.</summary>
    public static bool IsRoomCode(string text) =>
        text.Length == 4 && text.All(char.IsAsciiDigit) && text[0] != '0';

    /// <summary>The private-room button: the code panel, and the connection starts if it was not up.</summary>
    public void Create_Or_Join_PrivateRoom()
    {
        string name = World.Store.Get(SavedKeys.MAIN_Player_NAME);
        if (name.Length == 0) return;
        EnsureService(name);
        private_Room = true;
        Create_Join_WithCode_Can?.SetActive(true);
    }

    /// <summary>
    /// The code panel's create button: the lobby opens, and once the room service is connected a room named by a
    /// fresh code is made and shown with its code to share.
    /// </summary>
    public void Room_Create_Code_2()
    {
        string name = World.Store.Get(SavedKeys.MAIN_Player_NAME);
        if (name.Length == 0) return;
        BeginOwnPrivateRoom(name, social: false);
        WhenConnected(name, CreatePrivateRoom);
    }

    /// <summary>The flags of a private room this player makes (by code, or for friends), and its lobby opened.</summary>
    private void BeginOwnPrivateRoom(string name, bool social)
    {
        _codeAttempts = 0;
        _publicSearch = false;
        _searching = true;
        private_Room = true;
        Join_Private = false;
        _socialRoom = social;
        FB_Request_Accept_Join = false;
        OpenPrivateLobby(name);
    }

    private void CreatePrivateRoom()
    {
        RoomCode = SecretDraw.RangeInclusive(1000, 9999).ToString(CultureInfo.InvariantCulture);
        World.Log("Room code : " + RoomCode);
        var s = Service!;
        PublishLook(s.LocalPlayer);
        s.CreateRoom(RoomCode, 2, listed: false, RoomProperties(), LobbyKeys);
        _codeAttempts++;
        KeepSocialRoomCode();
    }

    /// <summary>
    /// The code panel's join button: a code of four digits opens the lobby, and the room it names is asked for once
    /// the room service is connected; anything else is refused at once without asking.
    /// </summary>
    public void BT_JoinRoom_WithCode()
    {
        string name = World.Store.Get(SavedKeys.MAIN_Player_NAME);
        string code = RoomCode_NameInput?.Text.Trim() ?? "";
        if (Button_JoinRoom_Obj != null)
        {
            Button_JoinRoom_Obj.Interactable = false;
            After(JoinButtonPause, () => Button_JoinRoom_Obj.Interactable = true);
        }
        if (!IsRoomCode(code))
        {
            Info(GameTexts.EnterValidDetail(World));
            return;
        }
        if (name.Length == 0) return;
        _publicSearch = false;
        _searching = true;
        private_Room = true;
        Join_Private = true;
        _socialRoom = false;
        FB_Request_Accept_Join = false;
        OpenPrivateLobby(name);
        WhenConnected(name, () =>
        {
            PublishLook(Service!.LocalPlayer);
            Service.JoinRoom(code);
        });
    }

    /// <summary>The lobby of a private room before it is entered: this player's card and the badge, no code yet.</summary>
    private void OpenPrivateLobby(string name)
    {
        Create_Join_WithCode_Can?.SetActive(false);
        OpenLobby(name);
        RoomCode_Obj?.SetActive(false);
        FB_Friend_BT_Obj?.SetActive(false);
        Private_Room_BG?.SetActive(true);
    }

    private RoomService EnsureService(string name)
    {
        if (Service == null)
        {
            Service = RoomService.For(World);
            Subscribe(Service, on: true);
        }
        Service.NickName = name;
        Service.Connect();
        return Service;
    }

    private void OnJoinRoomFailed(string why)
    {
        World.Log("OnJoinRoomFailed " + why);
        if (ChallengeJoinFailed() || WaitJoinFailed() || MoveJoinFailed() || ListJoinFailed() || !Join_Private) return;
        Join_Private = false;
        // Back on the code panel to type another code, unless the player has left the lobby meanwhile.
        if (_searching) BackToRoomPanel(GameTexts.EnterValidDetail(World));
    }

    /// <summary>A private create that failed because the code is taken tries another code, a few times.</summary>
    private bool RetryPrivateCreate()
    {
        if (!private_Room || Join_Private || _codeAttempts >= CodeAttempts || Service is not { IsConnected: true }) return false;
        CreatePrivateRoom();
        return true;
    }

    /// <summary>What the lobby shows once a private room is entered: the code to share (creator) or nothing more (joiner).</summary>
    private void ShowPrivateRoom()
    {
        Create_Join_WithCode_Can?.SetActive(false);
        Private_Room_BG?.SetActive(true);
        PlayerList_Panel?.SetActive(true);
        RoomCode_Obj?.SetActive(!Join_Private && !_socialRoom);
        if (RoomCode_TXT != null) RoomCode_TXT.Content = Join_Private ? "" : RoomCode;
        FB_Friend_BT_Obj?.SetActive(_socialRoom);
    }

    /// <summary>The share button: the invitation with the code goes to the clipboard, and a toast says so.</summary>
    public void shareApp_With_RoomCode()
    {
        var settings = Services.ServiceSettings.Default;
        string text = "Join me in " + settings.ProductName + ". My PRIVATE ROOM CODE is : " + " " + (RoomCode_TXT?.Content ?? RoomCode)
            + "\n\n" + "Download " + settings.ProductName + " from: " + " " + settings.StoreListingAddress;
        Platform.Share.Text(World, text);
    }

    private void Info(string text)
    {
        if (World.Single<HomeScreen>() is { } home) home.ShowInfo(text);
        else World.Log("online: " + text);
    }

    private void OpenLobby(string name)
    {
        ClearRows();
        StopCountdown();
        PlayerList_Panel?.SetActive(true);
        CreateJoin_Panel?.SetActive(false);
        Back_Button?.SetActive(true);
        StartAnswerClock();
        AddRow("Player_Row_1", LeftRow, 1).Initialize(1, name, World.Store.Get(SavedKeys.Selected_Avtar_ID), SetOf(World.Store), isLocal: true, World.Store);
        Waiting_Opponent_Obj?.SetActive(true);
    }
}
