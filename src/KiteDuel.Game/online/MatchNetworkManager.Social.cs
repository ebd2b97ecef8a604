using KiteDuel.Engine.Core;
using KiteDuel.Game.Foundation;
using KiteDuel.Game.Home;
using KiteDuel.Game.Social;

namespace KiteDuel.Game.Online;

/// <summary>
/// The friends path: a logged-in player's private room made for a challenge, the name and account id published
/// to rooms, and the join of a friend's room when a challenge is accepted.
/// </summary>
public sealed partial class MatchNetworkManager
{
    /// <summary>The last join was the acceptance of a friend's challenge.</summary>
    public bool FB_Request_Accept_Join;
    /// <summary>The lobby's button that opens the friends menu again (shown in a room made for friends).</summary>
    public GameObject? FB_Friend_BT_Obj;
    private bool _socialRoom;

    /// <summary>
    /// Publishes the player to the room service: the nickname, avatar, country and the account id ("fb_id"),
    /// which is empty for a guest, or for a saved login the service no longer accepts.
    /// </summary>
    public void FB_Login_Online(string name)
    {
        if (name.Length == 0) return;
        var s = EnsureService(name);
        PublishLook(s.LocalPlayer);
        if (!Facebook_Manager.IsSocial(World)) s.LocalPlayer.SetFbId("");
        else if (Facebook_Manager.Live(World) is { } social) s.LocalPlayer.SetFbId(social.facebookIDMy);
    }

    /// <summary>
    /// The friends button: logged in, the lobby opens and, once the room service is connected, a private room is
    /// made and the friends menu opens to challenge one of them into it; a guest gets the login dialog instead.
    /// </summary>
    public void Room_Create_Code_FB_Login()
    {
        if (!Facebook_Manager.IsSocial(World))
        {
            Facebook_Manager.Live(World)?.FBLogin();
            return;
        }
        string name = World.Store.Get(SavedKeys.MAIN_Player_NAME);
        if (name.Length == 0) return;
        // A game started with a saved login only begins connecting once the account has answered, so the
        // connection may still be on its way: the room and the menu wait for it rather than turn the player away.
        BeginOwnPrivateRoom(name, social: true);
        World.Single<HomeScreen>()?.Banner_Hide();
        WhenConnected(name, MakeSocialRoom);
    }

    /// <summary>
    /// Connected: the room of a fresh code, then the friends menu and the lobby's button for it. Neither is offered
    /// earlier, so a challenge never carries the code of an earlier room.
    /// </summary>
    private void MakeSocialRoom()
    {
        CreatePrivateRoom();
        FB_Friend_BT_Obj?.SetActive(true);
        Facebook_Friend_List.Live(World)?.getFriends_PlayingThisGame();
    }

    /// <summary>The lobby's friends button: the friends menu again, to challenge another friend.</summary>
    public void BT_Open_Friends() => Facebook_Friend_List.Live(World)?.getFriends_PlayingThisGame();

    /// <summary>A code made for friends is where the next challenge finds it; the room-code display stays hidden.</summary>
    private void KeepSocialRoomCode()
    {
        if (!_socialRoom) return;
        if (RoomCode_TXT != null) RoomCode_TXT.Content = RoomCode;
        World.Store.Set(SavedKeys.CURRENT_ROOM_CODE, RoomCode);
    }

    /// <summary>
    /// Joins the room of a friend's challenge; only a real room code is asked for. The lobby opens at once and the
    /// join is asked once the room service is connected.
    /// </summary>
    public void AcceptChallenge(string code)
    {
        if (!IsRoomCode(code))
        {
            ChallengeChatListener.Live(World)?.ShowExpired();
            return;
        }
        string name = World.Store.Get(SavedKeys.MAIN_Player_NAME);
        if (name.Length == 0) return;
        _publicSearch = false;
        _searching = true;
        private_Room = true;
        Join_Private = false;
        _socialRoom = false;
        FB_Request_Accept_Join = false;
        OpenPrivateLobby(name);
        WhenConnected(name, () =>
        {
            FB_Request_Accept_Join = true;
            PublishLook(Service!.LocalPlayer);
            Service.JoinRoom(code);
        });
    }

    /// <summary>Inside the friend's room: online flags, the private room's look, the lobby.</summary>
    private void ChallengeJoined()
    {
        var store = World.Store;
        store.Set(SavedKeys.ONLINE_MODE, 1);
        store.Set(SavedKeys.MODE_SELECT, 1);
        store.Set(SavedKeys.OFFLINE_ROOM_JOIN, 0);
        if (World.Single<Sound_Manager>() is { } sounds) sounds.currentStatus = Sound_Manager.Status.online;
        FB_Request_Accept_Join = false;
        Private_Room_BG?.SetActive(true);
        RoomCode_Obj?.SetActive(false);
        FB_Friend_BT_Obj?.SetActive(false);
        CreateJoin_Panel?.SetActive(false);
        Back_Button?.SetActive(true);
        PlayerList_Panel?.SetActive(true);
    }

    /// <summary>The friend's room is gone (or full): the challenge has expired.</summary>
    private bool ChallengeJoinFailed()
    {
        if (!FB_Request_Accept_Join) return false;
        FB_Request_Accept_Join = false;
        _searching = false;
        ClearRows();
        PlayerList_Panel?.SetActive(false);
        Private_Room_BG?.SetActive(false);
        ChallengeChatListener.Live(World)?.ShowExpired();
        return true;
    }
}
