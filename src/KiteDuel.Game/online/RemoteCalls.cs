using KiteDuel.Game.Art;
using KiteDuel.Game.Flight;
using KiteDuel.Game.Match;

namespace KiteDuel.Game.Online;

/// <summary>
/// Every remote call the match sends and takes, each declared once: its wire name, the kinds and ranges of its
/// arguments, and the behaviour that runs it. A call another client sends that is not here, or whose values are out
/// of range, is refused (the receiver logs and drops it).
/// </summary>
public static class RemoteCalls
{
    /// <summary>Highest tap counter a kite reaches.</summary>
    public const float MaxCounter = 100;
    /// <summary>Health runs from full to one tick below empty.</summary>
    public const float MinHealth = -100, MaxHealth = 100;
    /// <summary>Kite patterns and reels a player can wear, numbered from 1.</summary>
    public const int MaxKite = KiteArt.PatternCount, MaxReel = 30;

    // On each kite: its tap counters, crossing, health, cut and looks.
    public static readonly RemoteCall<float, string> SendKhechDhilData = new RemoteCall<float, string>("SendKhech_Dhil_Data")
        .Checked((counter, key) => InRange(counter, 0, MaxCounter, "counter")
            ?? (key is "Dhil" or "Khech" ? null : "the counter is neither Dhil nor Khech"))
        .HandledBy<FlyingKite>((kite, counter, key) => kite.SendKhech_Dhil_Data(counter, key));

    public static readonly RemoteCall<int> PatchData = new RemoteCall<int>("PatchData")
        .Checked(patch => Whole(patch, 0, 1, "crossing flag"))
        .HandledBy<FlyingKite>((kite, patch) => kite.PatchData(patch));

    public static readonly RemoteCall<float> SendCurrentHealth = new RemoteCall<float>("SendCurrentHealth")
        .Checked(Health)
        .HandledBy<FlyingKite>((kite, health) => kite.SendCurrentHealth(health));

    public static readonly RemoteCall<float> ResetMyHealth = new RemoteCall<float>("ResetMyHealth")
        .Checked(Health)
        .HandledBy<FlyingKite>((kite, health) => kite.ResetMyHealth(health));

    public static readonly RemoteCall<int, float> SendDeadData = new RemoteCall<int, float>("SendDeadData")
        .Checked((_, health) => Health(health))
        .HandledBy<FlyingKite>((kite, viewId, health) => kite.SendDeadData(viewId, health));

    public static readonly RemoteCall<INetworkPlayer> DeathPlayer = new RemoteCall<INetworkPlayer>("DeathPlayer")
        .HandledBy<FlyingKite>((kite, player) => kite.DeathPlayer(player));

    public static readonly RemoteSignal UpdateScore = new RemoteSignal("UpdateScore")
        .HandledBy<FlyingKite>(kite => kite.UpdateScore());

    /// <summary>The deciding client's tap speed and the other's, at the moment it decided their duel.</summary>
    public static readonly RemoteCall<float, float> DuelDecided = new RemoteCall<float, float>("DuelDecided")
        .Checked((decider, other) => InRange(decider, 0, MaxCounter, "decider's tap speed") ?? InRange(other, 0, MaxCounter, "other's tap speed"))
        .HandledBy<FlyingKite>((kite, decider, other) => kite.DuelDecided(decider, other));

    public static readonly RemoteSignal VibrateDevice = new RemoteSignal("VibrateDevice")
        .HandledBy<FlyingKite>(kite => kite.VibrateDevice());

    public static readonly RemoteSignal ResetDoori = new RemoteSignal("ResetDoori")
        .HandledBy<FlyingKite>(kite => kite.ResetDoori());

    public static readonly RemoteSignal ChangeCurrentPosition = new RemoteSignal("ChangeCurrentPosition")
        .HandledBy<FlyingKite>(kite => kite.ChangeCurrentPosition());

    public static readonly RemoteCall<int> EnemyPositionDirection = new RemoteCall<int>("EnemyPositionDirection")
        .Checked(side => Whole(side, 0, 1, "arrow side"))
        .HandledBy<FlyingKite>((kite, side) => kite.EnemyPositionDirection(side));

    public static readonly RemoteCall<int, int, int, int, int> SendMyCurrentKite =
        new RemoteCall<int, int, int, int, int>("SendMyCurrentKite")
            .Checked((kite, _, set, tail, reel) => Whole(kite, 1, MaxKite, "kite")
                ?? Whole(set, 1, 2, "kite set")
                ?? Whole(tail, 0, TailArt.Count - 1, "tail")
                ?? Whole(reel, 1, MaxReel, "reel"))
            .HandledBy<FlyingKite>((k, kite, viewId, set, tail, reel) => k.SendMyCurrentKite(kite, viewId, set, tail, reel));

    // On each player's rig: the match's start, pauses, emoji and the play-again handshake.
    public static readonly RemoteCall<double> SendStartTime = new RemoteCall<double>("SendStartTime")
        .Checked(time => double.IsFinite(time) ? null : "the start time is not a number")
        .HandledBy<OnlineRigCalls>((rig, time) => rig.SendStartTime(time));

    public static readonly RemoteCall<int> SendEmojiOther = new RemoteCall<int>("SendEmoji_Other")
        .Checked(emoji => Whole(emoji, 0, MatchArt.EmojiCount - 1, "emoji"))
        .HandledBy<OnlineRigCalls>((rig, emoji) => rig.SendEmoji_Other(emoji));

    public static readonly RemoteSignal PauseGame = new RemoteSignal("PauseGame")
        .HandledBy<OnlineRigCalls>(rig => rig.PauseGame());

    public static readonly RemoteSignal ResumeGame = new RemoteSignal("ResumeGame")
        .HandledBy<OnlineRigCalls>(rig => rig.ResumeGame());

    public static readonly RemoteCall<string> WantToPlayAgain = new RemoteCall<string>("WantToPlayAgain")
        .HandledBy<OnlineRigCalls>((rig, name) => rig.WantToPlayAgain(name));

    public static readonly RemoteCall<float> WaitingTimeConfirmation = new RemoteCall<float>("WaitingTimeConfirmation")
        .HandledBy<OnlineRigCalls>((rig, seconds) => rig.WaitingTimeConfirmation(seconds));

    public static readonly RemoteCall<string, bool> SendBackConfirmation = new RemoteCall<string, bool>("SendBackConfirmation")
        .HandledBy<OnlineRigCalls>((rig, name, yes) => rig.SendBackConfirmation(name, yes));

    public static readonly RemoteSignal RestartGameOn = new RemoteSignal("RestartGameON")
        .HandledBy<OnlineRigCalls>(rig => rig.RestartGameON());

    /// <summary>The only scene another client may send this game to is the router.</summary>
    public static readonly RemoteCall<string> LoadMyScene = new RemoteCall<string>("LoadMyScene")
        .Checked(scene => scene == SceneNames.Loading ? null : $"the scene '{scene}' is not the router")
        .HandledBy<OnlineRigCalls>((rig, scene) => rig.LoadMyScene(scene));

    // Declared after every call: static fields start in the order they are written.
    private static readonly Dictionary<string, RemoteCall> ByName = new RemoteCall[]
    {
        SendKhechDhilData, PatchData, SendCurrentHealth, ResetMyHealth, SendDeadData, DeathPlayer, UpdateScore,
        DuelDecided, VibrateDevice, ResetDoori, ChangeCurrentPosition, EnemyPositionDirection, SendMyCurrentKite,
        SendStartTime, SendEmojiOther, PauseGame, ResumeGame, WantToPlayAgain, WaitingTimeConfirmation,
        SendBackConfirmation, RestartGameOn, LoadMyScene,
    }.ToDictionary(c => c.Name);

    /// <summary>Every call the game takes.</summary>
    public static IReadOnlyCollection<RemoteCall> All => ByName.Values;

    /// <summary>The call with this wire name, or null when the game takes no such call.</summary>
    public static RemoteCall? Find(string name) => ByName.GetValueOrDefault(name);

    /// <summary>Null when a call with this wire name from another client may run; otherwise why not.</summary>
    public static string? Check(string name, object?[] args) =>
        Find(name) is { } call ? call.Check(args) : "not a call this game takes";

    private static string? Health(float health) => InRange(health, MinHealth, MaxHealth, "health");

    public static string? InRange(float v, float min, float max, string what) =>
        float.IsFinite(v) && v >= min && v <= max ? null : $"{what} {v} outside {min}..{max}";

    public static string? Whole(int v, int min, int max, string what) => v >= min && v <= max ? null : $"{what} {v} outside {min}..{max}";
}
