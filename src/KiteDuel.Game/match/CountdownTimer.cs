using System.Globalization;
using KiteDuel.Engine.Core;
using KiteDuel.Engine.UI;
using KiteDuel.Game.Online;

namespace KiteDuel.Game.Match;

/// <summary>
/// The online match clock, read from the room service's shared clock so that both clients end the match at the
/// same moment. The master starts it once both rigs stand in the scene and tells the other client its start
/// time; the length is the room's "currentRoomTime" in minutes (1 to 10).
/// </summary>
public sealed class CountdownTimer : Behaviour
{

    public const int MinMinutes = 1, MaxMinutes = 10, DefaultMinutes = 2;
    /// <summary>A start time further than this from our own clock is no start of this match.</summary>
    public const double StartTolerance = 60;

    public bool isTimerRunning;
    /// <summary>Shared-clock second at which the match started.</summary>
    public double startTime;
    public Text? Text;
    /// <summary>Length of the match in seconds.</summary>
    public float Countdown = 5;
    /// <summary>The start time is known (set on the master, received on the other client).</summary>
    public bool isTimeAssign;
    public bool gameIsOver;
    /// <summary>Shared-clock second at which this client saw the time run out.</summary>
    public double EndedAt;

    private RoomService? Service => RoomService.Existing(World) is { InRoom: true } s ? s : null;

    /// <summary>Seconds left, by the shared clock; the full length before the start is known.</summary>
    public double Remaining => isTimeAssign || gameIsOver ? Countdown - ((Service?.ServerTime ?? startTime) - startTime) : Countdown;

    protected override void Awake() => World.TakeSingle(this);

    protected override void OnDestroy() => World.ReleaseSingle(this);

    protected override void Update()
    {
        if (Service is not { } service) return;
        if (!isTimerRunning && service.IsMasterClient && !gameIsOver && World.Single<Player_Spawner>() is { all_player.Count: >= 2 }) StartTimer();
        if (!isTimerRunning) return;
        double remaining = Remaining;
        if (remaining > 0)
        {
            int whole = (int)Math.Ceiling(remaining);
            if (Text != null) Text.Content = " " + string.Format(CultureInfo.InvariantCulture, "{0:00}:{1:00}", whole / 60 % 60, whole % 60);
            return;
        }
        if (Text != null) Text.Content = "";
        if (!isTimeAssign) return;
        isTimeAssign = false;
        gameIsOver = true;
        EndedAt = service.ServerTime;
        World.Log("online: the match time is up");
        MatchSession.Of(World).EndTime();
    }

    /// <summary>Starts the clock; the master takes the start from the shared clock and sends it to the other client.</summary>
    public void StartTimer()
    {
        if (Service is not { } service) return;
        Countdown = MatchMinutes(service) * 60;
        isTimerRunning = true;
        if (!service.IsMasterClient) return;
        startTime = service.ServerTime;
        isTimeAssign = true;
        World.Single<Player_Spawner>()?.OwnView()?.Send(RemoteCalls.SendStartTime, RpcTarget.Others, startTime);
    }

    /// <summary>The master's start time arrived.</summary>
    public void TakeStartTime(double time)
    {
        if (Service is not { } service || gameIsOver) return;
        if (Math.Abs(time - service.ServerTime) > StartTolerance)
        {
            World.Log($"online: a match start at {time:0.0} s is far from the shared clock ({service.ServerTime:0.0} s); dropped");
            return;
        }
        if (!isTimerRunning) StartTimer();
        startTime = time;
        isTimeAssign = true;
    }

    /// <summary>The room's match length in minutes, kept within what a match may last.</summary>
    private int MatchMinutes(RoomService service)
    {
        if (service.RoomProperty("currentRoomTime") is not int minutes) return DefaultMinutes;
        if (minutes is >= MinMinutes and <= MaxMinutes) return minutes;
        World.Log($"online: the room asks for a match of {minutes} minutes; kept within {MinMinutes}..{MaxMinutes}");
        return Math.Clamp(minutes, MinMinutes, MaxMinutes);
    }
}

/// <summary>
/// On each rig: the match's calls its owner sends through it. The match start counts only from the room's master;
/// a pause or resume is relayed from the other player.
/// </summary>
public sealed class OnlineRigCalls : Behaviour
{
    public void SendStartTime(double time)
    {
        if (GameObject.GetComponent<NetworkView>()?.Owner is not { IsMasterClient: true })
        {
            World.Log("online: a match start from a player who is not the room's master; dropped");
            return;
        }
        World.Single<CountdownTimer>()?.TakeStartTime(time);
    }

    public void PauseGame() => World.Single<OnlinePauseRelay>()?.OtherPaused(true);

    /// <summary>The rig's owner sent an emoji; this client's own never comes back here.</summary>
    public void SendEmoji_Other(int val)
    {
        if (Owner is { IsLocal: false } sender) World.Single<Player_Spawner>()?.EmojiArrived(sender, val);
    }

    public void WantToPlayAgain(string name)
    {
        if (Owner is { IsLocal: false } asker) World.Single<OnlineRematch>()?.Requested(asker, name);
    }

    public void WaitingTimeConfirmation(float seconds) => World.Single<OnlineRematch>()?.WindowStarted();

    public void SendBackConfirmation(string name, bool yes)
    {
        if (Owner is { IsLocal: false } answerer) World.Single<OnlineRematch>()?.Answered(answerer, yes);
    }

    public void RestartGameON() => World.Single<OnlineRematch>()?.RestartGameON();

    public void LoadMyScene(string scene) => World.Single<OnlineRematch>()?.LoadMyScene(scene);

    private INetworkPlayer? Owner => GameObject.GetComponent<NetworkView>()?.Owner;

    public void ResumeGame() => World.Single<OnlinePauseRelay>()?.OtherPaused(false);
}
