using System.Globalization;
using KiteDuel.Engine.Core;
using KiteDuel.Engine.UI;

namespace KiteDuel.Game.Online;

/// <summary>
/// One row of the room list: name, players, match minutes and ping limit. A click joins the room, or, for a
/// made-up room or a full one, starts an offline room. Full rooms are listed after the others.
/// </summary>
public sealed class RoomListEntryPrefab : Behaviour
{
    public enum Mode { online = 0, offline = 1 }

    public Text? roomNameText, PlayersNumber, TimeText, maxPing;
    public Button? joinRoomButton;
    public string roomName = "";
    public Mode mode;
    public byte thisCurrentPlayer, maxCurrentPlayer;
    public int minutes, ping;

    public bool IsFull => thisCurrentPlayer >= maxCurrentPlayer;

    protected override void Awake()
    {
        joinRoomButton ??= GameObject.GetComponent<Button>();
        if (joinRoomButton != null) joinRoomButton.Clicked += onButtonClick;
    }

    /// <summary>
    /// Fills the labels. The name comes from whoever made the room: it is shown as typed (no markup) and cut to
    /// the length this game gives room names.
    /// </summary>
    public void Initialize(string name, byte currentPlayers, byte maxPlayers, int matchMinutes, int pingLimit)
    {
        roomName = name;
        thisCurrentPlayer = currentPlayers;
        maxCurrentPlayer = maxPlayers;
        minutes = matchMinutes;
        ping = pingLimit;
        if (roomNameText != null)
        {
            roomNameText.RichTextEnabled = false;
            roomNameText.Content = name.Length > MatchNetworkManager.RoomNameLength ? name[..MatchNetworkManager.RoomNameLength] : name;
        }
        if (PlayersNumber != null) PlayersNumber.Content = Number(currentPlayers) + " / " + Number(maxPlayers);
        if (TimeText != null) TimeText.Content = Number(matchMinutes) + " <size=25>min</size>";
        if (maxPing != null) maxPing.Content = Number(pingLimit) + "Ms";
    }

    public void onButtonClick()
    {
        var manager = World.Single<MatchNetworkManager>() ?? World.FindBehaviour<MatchNetworkManager>();
        manager?.JoinFromList(this);
    }

    private static string Number(int n) => n.ToString(CultureInfo.InvariantCulture);
}
