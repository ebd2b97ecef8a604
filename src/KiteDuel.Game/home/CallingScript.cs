using KiteDuel.Engine.Core;

namespace KiteDuel.Game.Home;

/// <summary>
/// Holds the tournament service's links and its last answers. No service is attached: a request sends nothing,
/// so the answers stay as they were made (empty unless someone fills them) and the screens fall back to their
/// try-again dialog and the cached winner names.
/// </summary>
public sealed class CallingScript : Behaviour
{
    public string userId = "";
    public string signUpLink = "";
    public string eventDataLink = "";
    public string winnerLink = "";
    public string SendDataLink = "";
    public PostData.UserDataFinal user = new();
    public PostData.EventDataTest evnt = new();
    public PostData.GetWinnerTest winner = new();
    public PostData.TestClass tc = new();

    protected override void Awake()
    {
        World.ClaimSingle(this);
    }

    protected override void OnDestroy()
    {
        World.ReleaseSingle(this);
    }

    /// <summary>Asks the service for its data (both tournament buttons pass 3). There is no service, so nothing is sent.</summary>
    public void ButtonCalling(int value) { }

    /// <summary>Takes answers in the service's JSON: the event list and the winners. Unreadable text leaves that answer empty.</summary>
    public void Receive(string? eventJson, string? winnerJson)
    {
        evnt = PostData.Read<PostData.EventDataTest>(eventJson, World.Log);
        winner = PostData.Read<PostData.GetWinnerTest>(winnerJson, World.Log);
    }
}
