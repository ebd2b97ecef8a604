using System.Diagnostics;
using KiteDuel.Game.Foundation;

namespace KiteDuel.Game.Online;

/// <summary>
/// Presses that need the room service while it may still be connecting (a first start, or a saved login that has
/// not answered yet): the press opens the lobby at once, the lobby's status line says it is connecting, and the
/// press is carried out once connected instead of turning the player away. One press is held at a time; a newer
/// press replaces it, and leaving the lobby drops it. A room the game is still in is left before the press goes.
/// A press that has no room within <see cref="GiveUpSeconds"/>
/// (the service never answered) is given up: the lobby closes and the info dialog says what failed.
/// </summary>
public sealed partial class MatchNetworkManager
{
    /// <summary>How long an online press waits for the room service before it is given up.</summary>
    public const float GiveUpSeconds = 10;
    private Action? _whenConnected;
    private bool _leftForPress;
    // Wall-clock time of the last sign of the service for the press waiting on it (0: none waits). The network
    // keeps real time, whatever the game's clock does (a driven run steps it far faster).
    private long _heardAt;

    /// <summary>A press is still waiting for a room service that has not answered.</summary>
    private bool AwaitingAnswer => _heardAt != 0 && Service is { IsConnected: false, HasAddress: true };

    /// <summary>A press that needs the room service starts waiting for its answer.</summary>
    private void StartAnswerClock() => _heardAt = Stopwatch.GetTimestamp();

    /// <summary>Every frame: a press still without a room once the service has been silent too long is given up.</summary>
    private void GiveUpUnanswered()
    {
        if (_heardAt == 0) return;
        // With no service named there is nothing to wait for: the lobby runs on by itself.
        if (!_searching || Service is { InRoom: true } or { HasAddress: false })
        {
            _heardAt = 0;
            return;
        }
        // Connected, the service answers every request at once; only silence counts.
        if (Service is { IsConnected: true }) _heardAt = Stopwatch.GetTimestamp();
        if (Stopwatch.GetElapsedTime(_heardAt).TotalSeconds < GiveUpSeconds) return;
        _heardAt = 0;
        World.Log("online: the room service did not answer; the press is given up");
        string why = GameTexts.OnlineUnreachable(World, RoomService.NetworkAvailable(World));
        if (private_Room || _fromRoomPanel) BackToRoomPanel(why);
        else
        {
            OnLeaveGameButtonClicked();
            Info(why);
        }
    }

    /// <summary>Starts the connection for <paramref name="name"/> and carries out <paramref name="press"/> now if it is up, else once it is.</summary>
    private void WhenConnected(string name, Action press)
    {
        EnsureService(name);
        _whenConnected = press;
        _leftForPress = false;
        RunWhenConnected();
    }

    /// <summary>Every frame: the held press waits (said in the lobby) until connected, and goes once its lobby is left.</summary>
    private void RunWhenConnected()
    {
        if (_whenConnected is not { } press) return;
        if (!_searching || Service == null)
        {
            _whenConnected = null;
            return;
        }
        if (!Service.IsConnected)
        {
            if (Wait_Info_TXT != null) Wait_Info_TXT.Content = ConnectingText;
            return;
        }
        // Every held press makes or joins a room, which the service refuses while the game is in one: a room left
        // over from a match whose leave is still unanswered, or this player's own waiting room. It is left (once)
        // and the press goes when its answer has come.
        if (Service.InRoom)
        {
            if (!_leftForPress) _leftForPress = Service.IsLeavingRoom || Service.LeaveRoom();
            return;
        }
        _whenConnected = null;
        _leftForPress = false;
        if (Wait_Info_TXT != null) Wait_Info_TXT.Content = "";
        press();
    }

    /// <summary>A press that does not wait for the connection replaces one that does.</summary>
    private void DropHeldPress() => _whenConnected = null;
}
