namespace KiteDuel.Game.Online;

/// <summary>
/// Presses that need the room service while it may still be connecting (a first start, or a saved login that has
/// not answered yet): the press opens the lobby at once, the lobby's status line says it is connecting, and the
/// press is carried out once connected instead of turning the player away. One press is held at a time; a newer
/// press replaces it, and leaving the lobby drops it.
/// </summary>
public sealed partial class MatchNetworkManager
{
    private Action? _whenConnected;

    /// <summary>Starts the connection for <paramref name="name"/> and carries out <paramref name="press"/> now if it is up, else once it is.</summary>
    private void WhenConnected(string name, Action press)
    {
        EnsureService(name);
        _whenConnected = press;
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
        _whenConnected = null;
        if (Wait_Info_TXT != null) Wait_Info_TXT.Content = "";
        press();
    }

    /// <summary>A press that does not wait for the connection replaces one that does.</summary>
    private void DropHeldPress() => _whenConnected = null;
}
