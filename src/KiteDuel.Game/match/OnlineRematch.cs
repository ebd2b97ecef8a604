using KiteDuel.Engine.Core;
using KiteDuel.Engine.UI;
using KiteDuel.Game.Foundation;
using KiteDuel.Game.Online;

namespace KiteDuel.Game.Match;

/// <summary>
/// The play-again handshake after the match: one player asks, the other has ten seconds to answer. The name
/// shown is the one the room service records for the asker, a "yes" counts only while a request is pending,
/// and the room's master reloads the match only after a handshake it took part in was accepted.
/// </summary>
public sealed class OnlineRematch : Behaviour
{
    public const float AnswerWindow = 10, RequestTimeout = 12;

    public GameObject? messagePopUp, requestDenied, WaitingForRequest;
    public Text? RequesterName, DeniedName, WaitingName;
    public Button? againPlayBt;
    public float confirmWaitTime = AnswerWindow;
    public bool canStartWaitTime;

    /// <summary>This client asked and waits for the answer.</summary>
    public bool RequestPending { get; private set; }
    /// <summary>The number of the member whose request waits for this client's answer, 0 when none.</summary>
    public int RequestFrom { get; private set; }
    /// <summary>A handshake this client took part in ended in yes.</summary>
    public bool Accepted { get; private set; }
    private float _sinceRequest;
    private bool _reloading;

    private RoomService? Service => RoomService.Existing(World) is { InRoom: true } s ? s : null;

    protected override void Awake() => World.TakeSingle(this);

    protected override void OnDestroy()
    {
        World.ReleaseSingle(this);
    }

    /// <summary>
    /// The play-again button after the match, or restart during it: asks the other player. Once an answer
    /// window ran out here, no more requests until the next match.
    /// </summary>
    public void WaitForConfirmation()
    {
        // Asked already: pressing play again is the answer.
        if (RequestFrom != 0)
        {
            getConfirmationFromPlayer(true);
            return;
        }
        if (RequestPending || Accepted || againPlayBt is { Interactable: false } || Service is not { PlayerCount: 2 } s) return;
        var view = World.Single<Player_Spawner>()?.OwnView();
        if (view == null) return;
        RequestPending = true;
        _sinceRequest = 0;
        StartWindow();
        if (WaitingName != null) WaitingName.Content = Other(s)?.NickName.ToUpperInvariant() ?? "";
        WaitingForRequest?.SetActive(true);
        view.Send(RemoteCalls.WantToPlayAgain, RpcTarget.Others, s.LocalPlayer.NickName);
        view.Send(RemoteCalls.WaitingTimeConfirmation, RpcTarget.Others, AnswerWindow);
    }

    /// <summary>The other player asks to play again (through its own rig).</summary>
    public void Requested(INetworkPlayer asker, string claimedName)
    {
        if (asker.IsLocal || Accepted) return;
        if (claimedName != asker.NickName) World.Log($"online: a play-again request names '{claimedName}'; shown as the room knows the player");
        if (RequestPending)
        {
            Crossed();
            return;
        }
        RequestFrom = asker.ActorNumber;
        StartWindow();
        if (RequesterName != null) RequesterName.Content = asker.NickName.ToUpperInvariant();
        messagePopUp?.SetActive(true);
    }

    /// <summary>
    /// Both asked before either heard the other: that is an agreement. Each side sees the crossing; the master
    /// restarts, and the other's yes also answers a request still waiting there.
    /// </summary>
    private void Crossed()
    {
        World.Log("online: both asked to play again; restarting");
        RequestPending = false;
        canStartWaitTime = false;
        Accepted = true;
        WaitingForRequest?.SetActive(false);
        messagePopUp?.SetActive(false);
        if (Service is not { } s) return;
        if (s.IsMasterClient) RestartGame();
        else World.Single<Player_Spawner>()?.OwnView()?.Send(RemoteCalls.SendBackConfirmation, RpcTarget.Others, s.LocalPlayer.NickName, true);
    }

    /// <summary>The other player's answer window started.</summary>
    public void WindowStarted() => StartWindow();

    /// <summary>The answer buttons (or the window running out: no).</summary>
    public void getConfirmationFromPlayer(bool confirmation)
    {
        if (RequestFrom == 0) return;
        RequestFrom = 0;
        messagePopUp?.SetActive(false);
        canStartWaitTime = false;
        if (Service is not { } s) return; // the room is gone: nobody to answer
        if (confirmation) Accepted = true;
        World.Single<Player_Spawner>()?.OwnView()?.Send(RemoteCalls.SendBackConfirmation, RpcTarget.Others, s.LocalPlayer.NickName, confirmation);
    }

    /// <summary>The other player answered this client's request.</summary>
    public void Answered(INetworkPlayer answerer, bool yes)
    {
        if (!RequestPending)
        {
            World.Log("online: a play-again answer with no request waiting; ignored");
            return;
        }
        RequestPending = false;
        canStartWaitTime = false;
        WaitingForRequest?.SetActive(false);
        if (yes)
        {
            Accepted = true;
            RestartGame();
            return;
        }
        Deny(answerer.NickName);
    }

    /// <summary>Both agreed: everyone is told; the master reloads the match.</summary>
    public void RestartGame() => World.Single<Player_Spawner>()?.OwnView()?.Send(RemoteCalls.RestartGameOn, RpcTarget.All);

    /// <summary>A restart arrived: only the master acts, and only after a handshake it saw accepted.</summary>
    public void RestartGameON()
    {
        if (Service is not { IsMasterClient: true } || !Accepted)
        {
            if (Service is { IsMasterClient: true }) World.Log("online: a restart without an accepted play-again; ignored");
            return;
        }
        World.Log("Restart - 1");
        World.Log("Restart - 2");
        World.Single<Player_Spawner>()?.OwnView()?.Send(RemoteCalls.LoadMyScene, RpcTarget.All, SceneNames.Loading);
    }

    /// <summary>The master has every member go through the router into a new match.</summary>
    public void LoadMyScene(string scene)
    {
        World.Log("Restart - 3");
        if (Service is not { IsMasterClient: true } s || !Accepted || _reloading) return;
        _reloading = true; // a second restart call (both sides agreed at once) reloads nothing more
        var store = World.Store;
        store.Set(SavedKeys.ONLINE_MODE, 1);
        store.Set(SavedKeys.OFFLINE_ROOM_JOIN, 0);
        s.LoadScene(scene);
    }

    protected override void Update()
    {
        if (RequestPending && (_sinceRequest += Time.DeltaTime) >= RequestTimeout && WaitingForRequest is { ActiveSelf: true })
        {
            WaitingForRequest.SetActive(false);
            if (againPlayBt != null) againPlayBt.Interactable = false;
            RequestPending = false;
        }
        if (!canStartWaitTime) return;
        confirmWaitTime -= Time.DeltaTime;
        if (confirmWaitTime > 0) return;
        canStartWaitTime = false;
        confirmWaitTime = AnswerWindow;
        if (RequestPending)
        {
            RequestPending = false;
            messagePopUp?.SetActive(false);
            WaitingForRequest?.SetActive(false);
            if (againPlayBt != null) againPlayBt.Interactable = false;
            var departed = GameObject.GetComponent<OnlineDeparture>() is { otherPlayerIsLeave: true };
            Deny(departed ? World.Store.Get(SavedKeys.LeavePlayerName) : Service is { } s ? Other(s)?.NickName ?? "" : "");
        }
        else if (RequestFrom != 0)
        {
            getConfirmationFromPlayer(false);
            if (againPlayBt != null) againPlayBt.Interactable = false;
        }
    }

    private void StartWindow()
    {
        canStartWaitTime = true;
        confirmWaitTime = AnswerWindow;
    }

    private void Deny(string name)
    {
        if (DeniedName != null) DeniedName.Content = name.ToUpperInvariant();
        requestDenied?.SetActive(true);
    }

    private static INetworkPlayer? Other(RoomService s) => s.Players.FirstOrDefault(p => !p.IsLocal);
}
