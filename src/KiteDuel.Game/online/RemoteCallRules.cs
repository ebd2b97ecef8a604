using KiteDuel.Game.Art;

namespace KiteDuel.Game.Online;

/// <summary>
/// What another client may ask of this one: every remote call the match takes, with the kind and range of each
/// argument. A call not listed here, or with a value out of its range, is refused (the caller logs and drops it).
/// </summary>
public static class RemoteCallRules
{
    /// <summary>Highest tap counter a kite reaches.</summary>
    public const float MaxCounter = 100;
    /// <summary>Health runs from full to one tick below empty.</summary>
    public const float MinHealth = -100, MaxHealth = 100;
    /// <summary>Kite patterns and reels a player can wear, numbered from 1.</summary>
    public const int MaxKite = KiteArt.PatternCount, MaxReel = 30;

    private delegate string? Rule(object?[] a);

    private static readonly Dictionary<string, Rule> Rules = new()
    {
        ["SendKhech_Dhil_Data"] = a => Shape(a, typeof(float), typeof(string))
            ?? InRange((float)a[0]!, 0, MaxCounter, "counter")
            ?? ((string)a[1]! is "Dhil" or "Khech" ? null : "the counter is neither Dhil nor Khech"),
        ["PatchData"] = a => Shape(a, typeof(int)) ?? Whole((int)a[0]!, 0, 1, "crossing flag"),
        ["SendCurrentHealth"] = Health,
        ["ResetMyHealth"] = Health,
        ["SendDeadData"] = a => Shape(a, typeof(int), typeof(float)) ?? InRange((float)a[1]!, MinHealth, MaxHealth, "health"),
        ["DeathPlayer"] = a => Shape(a, typeof(INetworkPlayer)),
        ["UpdateScore"] = a => Shape(a),
        ["VibrateDevice"] = a => Shape(a),
        ["ResetDoori"] = a => Shape(a),
        ["ChangeCurrentPosition"] = a => Shape(a),
        ["EnemyPositionDirection"] = a => Shape(a, typeof(int)) ?? Whole((int)a[0]!, 0, 1, "arrow side"),
        ["SendStartTime"] = a => Shape(a, typeof(double)) ?? (double.IsFinite((double)a[0]!) ? null : "the start time is not a number"),
        ["SendEmoji_Other"] = a => Shape(a, typeof(int)) ?? Whole((int)a[0]!, 0, MatchArt.EmojiCount - 1, "emoji"),
        ["PauseGame"] = a => Shape(a),
        ["ResumeGame"] = a => Shape(a),
        ["WantToPlayAgain"] = a => Shape(a, typeof(string)),
        ["WaitingTimeConfirmation"] = a => Shape(a, typeof(float)),
        ["SendBackConfirmation"] = a => Shape(a, typeof(string), typeof(bool)),
        ["RestartGameON"] = a => Shape(a),
        // The only scene another client may send this game to.
        ["LoadMyScene"] = a => Shape(a, typeof(string)) ?? ((string)a[0]! == SceneNames.Loading ? null : $"the scene '{a[0]}' is not the router"),
        ["SendMyCurrentKite"] = a => Shape(a, typeof(int), typeof(int), typeof(int), typeof(int), typeof(int))
            ?? Whole((int)a[0]!, 1, MaxKite, "kite")
            ?? Whole((int)a[2]!, 1, 2, "kite set")
            ?? Whole((int)a[3]!, 0, TailArt.Count - 1, "tail")
            ?? Whole((int)a[4]!, 1, MaxReel, "reel"),
    };

    /// <summary>Adds the rule of a call another part of the match takes (the reason it is refused, or null).</summary>
    public static void Add(string method, Func<object?[], string?> rule) => Rules[method] = a => rule(a);

    /// <summary>Null when the call may run; otherwise why not.</summary>
    public static string? Check(string method, object?[] args) =>
        Rules.TryGetValue(method, out var rule) ? rule(args) : "not a call this game takes";

    private static string? Health(object?[] a) => Shape(a, typeof(float)) ?? InRange((float)a[0]!, MinHealth, MaxHealth, "health");

    /// <summary>The arguments are exactly of these kinds.</summary>
    public static string? Shape(object?[] a, params Type[] kinds)
    {
        if (a.Length != kinds.Length) return $"{a.Length} arguments, {kinds.Length} expected";
        for (int i = 0; i < a.Length; i++)
            if (a[i] == null || !kinds[i].IsInstanceOfType(a[i])) return $"argument {i + 1} is not a {kinds[i].Name}";
        return null;
    }

    public static string? InRange(float v, float min, float max, string what) =>
        float.IsFinite(v) && v >= min && v <= max ? null : $"{what} {v} outside {min}..{max}";

    public static string? Whole(int v, int min, int max, string what) => v >= min && v <= max ? null : $"{what} {v} outside {min}..{max}";
}
