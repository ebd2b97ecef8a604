using KiteDuel.Engine.Core;
using KiteDuel.Engine.UI;
using KiteDuel.Game.Foundation;
using KiteDuel.Game.Home;
using KiteDuel.Game.Online;

namespace KiteDuel.Game.Social;

/// <summary>
/// The dialog of a friend's challenge: accept joins the friend's private room, reject closes it. A challenge
/// answered while already in a room, or for a room that is gone, says the challenge has expired.
/// </summary>
public sealed class ChallengeChatListener : Behaviour
{
    public const string Accepted = "accepted", Rejected = "rejected";

    public GameObject? Root;
    public Text? text;
    /// <summary>The room code of the invitation shown.</summary>
    public string roomName = "";
    /// <summary>"invited" while an invitation is shown.</summary>
    public string type = "";
    public GameObject? okButton, rejectButton, acceptButton;

    public static ChallengeChatListener? Live(World world) => world.Single<ChallengeChatListener>();

    protected override void Awake() => World.TakeSingle(this);

    protected override void OnDestroy()
    {
        World.ReleaseSingle(this);
    }

    public static string InviteText(World world, string name) =>
        name + Lauguage_script.Pick(world, " Invite you to private room.", " Mengundang Anda ke kamar pribadi.");

    public static string ExpiredText(World world) =>
        Lauguage_script.Pick(world, "Your Friend's challenge has expired!", "Tantangan Teman Anda telah berakhir!");

    /// <summary>Shows an invitation; a newer one replaces the code of one still shown.</summary>
    public void showInvitationDialog(string kind, string name, string code, int tableNumber)
    {
        rejectButton?.SetActive(true);
        acceptButton?.SetActive(true);
        okButton?.SetActive(false);
        roomName = code;
        type = kind;
        if (text != null) text.Content = InviteText(World, name);
        Root?.SetActive(true);
        World.Single<Sound_Manager>()?.BT_CLICK_Sound();
    }

    public void BT_Accept() => hideDialog(Accepted);
    public void BT_Reject() => hideDialog(Rejected);

    public void hideDialog(string answer)
    {
        World.Single<Sound_Manager>()?.BT_CLICK_Sound();
        type = "";
        Root?.SetActive(false);
        var manager = World.FindBehaviour<MatchNetworkManager>();
        if (RoomService.Existing(World) is { InRoom: true })
        {
            ShowExpired();
            return;
        }
        if (answer == Accepted && manager != null) manager.AcceptChallenge(roomName);
    }

    /// <summary>The expired-challenge notice, in the home screen's info dialog.</summary>
    public void ShowExpired()
    {
        if (World.Single<HomeScreen>() is { } home) home.ShowInfo(ExpiredText(World));
        else World.Log("social: " + ExpiredText(World));
    }
}
