using System.Globalization;
using System.Numerics;
using KiteDuel.Engine.Core;
using KiteDuel.Engine.UI;
using KiteDuel.Game.Foundation;
using KiteDuel.Game.Home;
using KiteDuel.Game.Platform;
using KiteDuel.Net.Social;

namespace KiteDuel.Game.Social;

/// <summary>
/// The friends menu: the account's friends, each ONLINE or OFFLINE as presence reports, and a challenge to an
/// online one for the private room just made. Statuses are remembered for the screen's life, so a friend
/// reported online before the rows exist is shown online as soon as its row is made.
/// </summary>
public sealed class Facebook_Friend_List : Behaviour
{
    /// <summary>Rows shown at once; the rest scroll into view (<see cref="FriendListScroll"/>).</summary>
    public const int VisibleRows = 6;
    public const float RowPitch = 112;
    public FriendListScroll? Scroll;

    public bool alreadyGotFriends;
    public List<FriendEntryScript> friendsObjects = new();
    /// <summary>The last status heard for each account id, as decimal text.</summary>
    public List<(string UserId, string Status)> friendsStatuses = new();
    public GameObject? friendsMenu, list, No_Friend_Msg_Obj;
    /// <summary>Makes one friend row under the row container (the scene's row template).</summary>
    public Func<GameObject, string, FriendEntryScript>? Row_Template;

    private bool _fetching;

    public static Facebook_Friend_List? Live(World world) => world.Single<Facebook_Friend_List>();

    public IReadOnlyList<string> FriendIds => friendsObjects.Select(r => r.friendUserID).ToList();

    protected override void Awake() => World.TakeSingle(this);

    protected override void OnDestroy()
    {
        World.ReleaseSingle(this);
    }

    /// <summary>Fetches the friends the first time, then shows the menu (refreshed from the remembered statuses).</summary>
    public void getFriends_PlayingThisGame()
    {
        if (!Facebook_Manager.IsSocial(World)) return;
        if (alreadyGotFriends) ShowMenu();
        else LoadFriends(show: true);
    }

    /// <summary>Asks for the friends list and builds the rows; with <paramref name="show"/> the menu opens too.</summary>
    public void LoadFriends(bool show)
    {
        if (SocialSdk.Of(World) is not { IsLoggedIn: true } sdk) return;
        if (show) _showWhenFetched = true;
        // A list already on its way may have been read before the change that asks again: one more fetch follows it.
        if (_fetching) { _fetchAgain = true; return; }
        _fetching = true;
        _fetchAgain = false;
        sdk.GraphText(GraphPaths.MyFriends, answer =>
        {
            _fetching = false;
            if (IsDestroyed || !Facebook_Manager.IsSocial(World)) return;
            if (_fetchAgain)
            {
                LoadFriends(show: false);
                return;
            }
            if (answer.Status != SocialStatus.Ok || GraphJson.Friends(answer.Value) is not { } friends)
            {
                World.Log("social: no friends list came back: " + answer.Status);
                _showWhenFetched = false;
                return;
            }
            alreadyGotFriends = true;
            Build(friends);
            Chat_Status_Manager.Live(World)?.Add_Friend_As_Chat(friends.Select(f => f.Id));
            if (_showWhenFetched) ShowMenu();
            _showWhenFetched = false;
        });
    }

    private bool _showWhenFetched, _fetchAgain;

    private void Build(List<(string Name, string Id)> friends)
    {
        DestroyRows();
        var parent = list ?? GameObject;
        foreach (var (name, id) in friends)
        {
            var row = Row_Template?.Invoke(parent, "Friend_" + (friendsObjects.Count + 1).ToString(CultureInfo.InvariantCulture))
                      ?? World.CreateObject("Friend_" + friendsObjects.Count).AddComponent<FriendEntryScript>();
            if (row.FriendName != null) row.FriendName.Content = name;
            row.friendUserID = id;
            string friend = id;
            if (row.InviteFriendButton is { } button) button.Clicked += () => ChallengeFriend(friend);
            if (row.RemoveButton is { } remove) remove.Clicked += () => RemoveFriend(friend);
            row.SetStatus(Chat_Status_Manager.Offline);
            LoadPicture(row);
            friendsObjects.Add(row);
            if (StatusesUnknown) row.SetUnknown(UnknownWord);
            else if (StatusOf(id) == "2") updateFriendStatus(Chat_Status_Manager.Online, id);
        }
        _removeAsked = null;
        ShowRemoveCaptions();
        Layout();
    }

    private void LoadPicture(FriendEntryScript row)
    {
        if (!SocialIds.IsWellFormed(row.friendUserID) || SocialSdk.Of(World) is not { } sdk) return;
        ProfilePictures.Download(World, sdk, GraphPaths.SmallPicture(row.friendUserID), "friend-" + row.friendUserID, texture =>
        {
            if (!row.IsDestroyed && row.FriendAvatar != null) row.FriendAvatar.Texture = texture;
        });
    }

    /// <summary>Opens the menu; rows whose friend was last heard online are marked so.</summary>
    public void ShowMenu()
    {
        friendsMenu?.SetActive(true);
        foreach (var row in friendsObjects)
            if (StatusesUnknown) row.SetUnknown(UnknownWord);
            else if (StatusOf(row.friendUserID) == "2") row.SetStatus(Chat_Status_Manager.Online);
        TakeBack_Button?.SetActive(StatusesUnknown);
        ShowRemoveCaptions();
        No_Friend_Msg_Obj?.SetActive(friendsObjects.Count == 0);
        Layout();
    }

    public void BT_Close_Friends()
    {
        World.Single<Sound_Manager>()?.BT_CLICK_Sound();
        friendsMenu?.SetActive(false);
    }

    /// <summary>
    /// The account's presence went to another game (signed in on another device): until this game takes it back,
    /// nothing it remembers of its friends' statuses is true any more, so every row shows unknown and none can be
    /// challenged. False again once presence is this game's.
    /// </summary>
    public bool StatusesUnknown { get; private set; }
    /// <summary>The friends menu's button that takes the account's presence back (shown while statuses are unknown).</summary>
    public GameObject? TakeBack_Button;

    private string UnknownWord => Lauguage_script.Pick(World, "UNKNOWN", "TAK TAHU");

    public void MarkStatusesUnknown(bool unknown)
    {
        StatusesUnknown = unknown;
        if (unknown) friendsStatuses.Clear();
        foreach (var row in friendsObjects)
            if (unknown) row.SetUnknown(UnknownWord);
            else row.SetStatus(Chat_Status_Manager.Offline); // presence reports each friend again once connected
        TakeBack_Button?.SetActive(unknown);
    }

    public void updateFriendStatus(int status, string userId)
    {
        if (StatusesUnknown) return;
        foreach (var row in friendsObjects)
            if (row.friendUserID == userId) row.SetStatus(status);
    }

    public void RememberStatus(string userId, int status)
    {
        string text = status.ToString(CultureInfo.InvariantCulture);
        int at = friendsStatuses.FindIndex(s => s.UserId == userId);
        if (at >= 0) friendsStatuses[at] = (userId, text);
        else friendsStatuses.Add((userId, text));
    }

    public string? StatusOf(string userId) => friendsStatuses.FirstOrDefault(s => s.UserId == userId).Status;

    /// <summary>The friend's name as the friends list has it, or null for someone who is not a friend.</summary>
    public string? FriendName(string userId) =>
        friendsObjects.FirstOrDefault(r => r.friendUserID == userId) is { } row ? row.FriendName?.Content ?? "" : null;

    /// <summary>Sends the challenge for the room code last made on the friends path; the challenger waits in its lobby.</summary>
    public void ChallengeFriend(string userId)
    {
        World.Log("Challenge friend: " + userId);
        foreach (var row in friendsObjects)
            if (row.friendUserID == userId && row.InviteFriendButton != null) row.InviteFriendButton.Interactable = false;
        friendsMenu?.SetActive(false);
        World.Single<Sound_Manager>()?.BT_CLICK_Sound();
        if (Chat_Status_Manager.Live(World) is { } chat)
        {
            chat.challengeFriend_Invite(userId, World.Store.Get(SavedKeys.CURRENT_ROOM_CODE));
            World.Log("Send invitation to: " + userId);
        }
    }

    /// <summary>Sends a friend invitation ("Come play this great game!") to that player.</summary>
    public void InviteFriend(string userId) =>
        SocialSdk.Of(World)?.InviteFriend(userId, r => World.Log("social: invitation to " + userId + ": " + r.Status));

    /// <summary>After a logout: no rows, and the next menu fetches the friends again.</summary>
    public void Logout_To_All_Friend_Empty()
    {
        DestroyRows();
        MarkStatusesUnknown(false);
        friendsStatuses.Clear();
        alreadyGotFriends = false;
        friendsMenu?.SetActive(false);
    }

    /// <summary>An invitation was accepted (by either side): the list is fetched again with the new friend in it.</summary>
    public void FriendAdded(string userId)
    {
        World.Log("social: new friend " + userId);
        alreadyGotFriends = false;
        LoadFriends(show: friendsMenu is { ActiveSelf: true });
    }

    /// <summary>A friendship ended (either side, or the friend's account was deleted): the list is fetched again without them.</summary>
    public void FriendRemoved(string userId)
    {
        World.Log("social: no longer a friend: " + userId);
        friendsStatuses.RemoveAll(s => s.UserId == userId);
        LoadFriends(show: friendsMenu is { ActiveSelf: true });
    }

    /// <summary>
    /// A row's REMOVE button: the first press asks (the caption says SURE?), a second press on the same row ends the
    /// friendship on the service; pressing another row's asks there instead.
    /// </summary>
    public void RemoveFriend(string userId)
    {
        World.Single<Sound_Manager>()?.BT_CLICK_Sound();
        if (_removeAsked != userId)
        {
            _removeAsked = userId;
            ShowRemoveCaptions();
            return;
        }
        _removeAsked = null;
        ShowRemoveCaptions();
        SocialSdk.Of(World)?.RemoveFriend(userId, answer =>
        {
            if (IsDestroyed) return;
            if (answer.Status is SocialStatus.Ok or SocialStatus.NotFound) FriendRemoved(userId);
            else Toasts.Show(World, RefusalWords.For(answer).In(Lauguage_script.IsIndonesian(World)));
        });
    }

    private string? _removeAsked;

    private void ShowRemoveCaptions()
    {
        foreach (var row in friendsObjects)
            if (row.RemoveLabel != null)
                row.RemoveLabel.Content = row.friendUserID == _removeAsked ? Lauguage_script.Pick(World, "SURE?", "YAKIN?") : Lauguage_script.Pick(World, "REMOVE", "HAPUS");
    }

    private void DestroyRows()
    {
        foreach (var row in friendsObjects)
            if (!row.IsDestroyed) Destroy(row.GameObject);
        friendsObjects.Clear();
    }

    private void Layout() => Scroll?.SetRows(friendsObjects.Where(r => !r.IsDestroyed).Select(r => r.GameObject));
}
