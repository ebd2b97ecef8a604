using System.Globalization;

namespace KiteDuel.Game.Flight;

/// <summary>
/// The tap speed as every read-out shows it (the TAP SPEED panel, the duel bar, the result panel): the tap
/// counter the duel is decided by, with one decimal, and 0.0 while the counter rests.
/// </summary>
public static class TapSpeed
{
    /// <summary>The counter's value at rest, when nobody taps.</summary>
    public const float Rest = 10;

    public static string Text(float counter) => (counter > Rest ? counter : 0f).ToString("0.0", CultureInfo.InvariantCulture);

    /// <summary>A computer kite's strength, the figure the counter must reach.</summary>
    public static string Strength(float strength) => strength.ToString("0.0", CultureInfo.InvariantCulture);
}

/// <summary>
/// How a duel was decided: the player's tap speed and the rival's at that moment. Against a computer kite the
/// rival's figure is its fixed strength; online it is the other player's tap counter (<paramref name="RivalTaps"/>),
/// shown the way the player's own is.
/// </summary>
public readonly record struct DuelDecision(float You, float Rival, bool Won, bool RivalTaps = false)
{
    public string YouText => TapSpeed.Text(You);
    public string RivalText => RivalTaps ? TapSpeed.Text(Rival) : TapSpeed.Strength(Rival);
}
