using KiteDuel.Engine.Core;
using KiteDuel.Game.Foundation;
using KiteDuel.Game.Social;
using KiteDuel.Net.Social;

namespace KiteDuel.Game.Home;

/// <summary>
/// The presence client of the home screen. On creation, before the home screen starts, it takes the one-time
/// capture of the old progress (and wipes the store) that the home start then writes back. Once the player's
/// account is set up it connects to presence with the account's token: the own status, the friends' statuses
/// for the friends menu, and challenges from friends.
/// </summary>
public sealed class Chat_Status_Manager : Behaviour
{
    public const int Online = 2, Offline = 0;

    /// <summary>What the capture remembered (every field 0 on a new install or once the migration is done).</summary>
    public MigrationSnapshot Snapshot { get; private set; } = new();

    /// <summary>The presence connection, or null until the account connects it.</summary>
    public IPresenceLink? chatClient;
    /// <summary>The own account id on presence.</summary>
    public string USER_NAME = "";
    /// <summary>Keeps clients of different game versions out of each other's rooms.</summary>
    public string GameVersionCode = KiteDuelGame.Version;

    /// <summary>The live client of this world, or null.</summary>
    public static Chat_Status_Manager? Live(World world) => world.Single<Chat_Status_Manager>();

    protected override void Awake()
    {
        World.TakeSingle(this);
        Snapshot = MigrationSnapshot.Capture(World.Store);
        World.Log("game version " + GameVersionCode);
    }

    protected override void Start()
    {
        if (KiteDuel.Game.Online.RoomService.AddressOf(World) == null)
            World.Log("presence: no service address is configured; friends' presence stays off");
    }

    /// <summary>Connects presence as the account <paramref name="userId"/>, proved by the account's token.</summary>
    public void Connect(string userId)
    {
        if (SocialSdk.Of(World) is not { Session: { } session } sdk || session.UserId != userId) return;
        if (chatClient != null && USER_NAME == userId) return;
        Disconnect();
        if (sdk.NewPresence() is not { } client) return;
        chatClient = client;
        client.Connected += OnConnected;
        client.Refused += OnRefused;
        client.Disconnected += why => World.Log("presence: disconnected: " + why);
        client.StatusUpdated += OnStatusUpdate;
        client.PrivateMessage += OnPrivateMessage;
        client.FriendInvitationReceived += OnFriendInvitation;
        client.FriendAdded += OnFriendAdded;
        client.FriendRemoved += id => Facebook_Friend_List.Live(World)?.FriendRemoved(id);
        client.Connect(userId, session.AccessToken);
        World.Log("Connecting as: " + userId);
        USER_NAME = userId;
        SignedInElsewhere = false;
        Facebook_Friend_List.Live(World)?.MarkStatusesUnknown(false);
    }

    /// <summary>The account's presence went to another game; this one hears nothing until the player takes it back.</summary>
    public bool SignedInElsewhere { get; private set; }

    private void OnRefused(string why)
    {
        World.Log("presence: refused: " + why);
        if (why is PresenceFrame.LoggedOut or PresenceFrame.AccountDeleted)
        {
            // Not this game's own logout (that leaves presence first): the login was ended elsewhere.
            Facebook_Manager.Live(World)?.LoginEndedElsewhere(why == PresenceFrame.AccountDeleted);
            return;
        }
        if (why != PresenceFrame.ConnectedElsewhere) return;
        string user = USER_NAME;
        Disconnect();
        USER_NAME = user; // still this account's game, only without presence
        SignedInElsewhere = true;
        Facebook_Friend_List.Live(World)?.MarkStatusesUnknown(true);
        SignedInElsewhereNotice.Live(World)?.Open();
    }

    /// <summary>Takes the account's presence back from the other game (which is told so in turn).</summary>
    public void TakeBack()
    {
        if (!SignedInElsewhere) return;
        string user = USER_NAME;
        USER_NAME = "";
        Connect(user);
    }

    protected override void Update() => chatClient?.Service();

    protected override void OnDestroy()
    {
        Disconnect();
        World.ReleaseSingle(this);
    }

    protected override void OnApplicationQuit() => Disconnect();

    /// <summary>Leaves presence: friends see this player offline.</summary>
    public void Disconnect()
    {
        if (chatClient == null) return;
        var client = chatClient;
        chatClient = null;
        USER_NAME = "";
        client.Disconnect();
        client.Dispose();
    }

    private void OnConnected()
    {
        chatClient?.SetStatus(Online);
        // Friends registered before the connection was up are registered again, now that it is.
        if (Facebook_Friend_List.Live(World) is { FriendIds.Count: > 0 } list) chatClient?.AddFriends(list.FriendIds);
    }

    public void Add_Friend_As_Chat(IEnumerable<string> ids) => chatClient?.AddFriends(ids);

    private void OnStatusUpdate(string userId, int status)
    {
        if (Facebook_Friend_List.Live(World) is not { } list) return;
        list.RememberStatus(userId, status);
        list.updateFriendStatus(status, userId);
    }

    /// <summary>Sends the challenge for <paramref name="roomCode"/> to a friend.</summary>
    public void challengeFriend_Invite(string userId, string roomCode)
    {
        if (chatClient == null) return;
        string name = Facebook_Manager.Live(World)?.nameMy is { Length: > 0 } n ? n : World.Store.Get(SavedKeys.MAIN_Player_NAME);
        chatClient.SendPrivateMessage(userId, ChallengeMessage.Compose(name, roomCode));
    }

    private void OnPrivateMessage(string senderId, string recipientId, string text)
    {
        var list = Facebook_Friend_List.Live(World);
        if (ChallengeMessage.Read(senderId, USER_NAME, text, id => list?.FriendName(id)) is not { } challenge) return;
        ChallengeChatListener.Live(World)?.showInvitationDialog("invited", challenge.Name, challenge.Code, 0);
    }

    private void OnFriendInvitation(FriendInvitation invitation) => FriendInviteDialog.Live(World)?.Received(invitation);

    private void OnFriendAdded(string userId) => Facebook_Friend_List.Live(World)?.FriendAdded(userId);
}
