using KiteDuel.Engine.Core;
using KiteDuel.Engine.Rendering;
using KiteDuel.Engine.UI;
using KiteDuel.Game.Foundation;

namespace KiteDuel.Game.Social;

/// <summary>One row of the friends menu: the friend's name and picture, ONLINE or OFFLINE, and the challenge button.</summary>
public sealed class FriendEntryScript : Behaviour
{
    public static readonly Color OnlineColor = new(46, 184, 92), OfflineColor = new(231, 76, 60), UnknownColor = new(150, 150, 160);

    public string friendUserID = "";
    public Image? statusIndicator, FriendAvatar;
    public Text? statusIndicatorText, FriendName;
    public Button? InviteFriendButton, RemoveButton;
    public Text? RemoveLabel;

    /// <summary>2 shows the friend online and lets the challenge be sent; 0 offline; anything else changes nothing.</summary>
    public void SetStatus(int status)
    {
        if (status is not (Home.Chat_Status_Manager.Online or Home.Chat_Status_Manager.Offline)) return;
        bool online = status == Home.Chat_Status_Manager.Online;
        if (statusIndicatorText != null) statusIndicatorText.Content = online ? "ONLINE" : "OFFLINE";
        if (statusIndicator != null) statusIndicator.Color = online ? OnlineColor : OfflineColor;
        if (InviteFriendButton != null) InviteFriendButton.Interactable = online;
    }

    /// <summary>Nothing is known of the friend (this game no longer hears presence): no status, no challenge.</summary>
    public void SetUnknown(string word)
    {
        if (statusIndicatorText != null) statusIndicatorText.Content = word;
        if (statusIndicator != null) statusIndicator.Color = UnknownColor;
        if (InviteFriendButton != null) InviteFriendButton.Interactable = false;
    }

    public bool IsOnline => InviteFriendButton is { Interactable: true };
}
