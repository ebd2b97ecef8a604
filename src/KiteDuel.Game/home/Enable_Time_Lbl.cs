using System.Globalization;
using KiteDuel.Engine.Core;
using KiteDuel.Engine.UI;
using KiteDuel.Game.Foundation;

namespace KiteDuel.Game.Home;

/// <summary>
/// A free button's countdown, "mm:ss". The label's object name says which lock it shows: "FreeCoin_TIMER_TXT1",
/// "FreeCoin_TIMER_TXT2" or "FreeCoin_TIMER_TXT3"; any other name keeps the last value. Empty while the button
/// is free.
/// </summary>
public sealed class Enable_Time_Lbl : Behaviour
{
    public float minutes, seconds, secTimer;

    /// <summary>The saved lock a label of that name shows, or null for any other name.</summary>
    public static SavedKey<float>? KeyFor(string labelName) => labelName switch
    {
        "FreeCoin_TIMER_TXT1" => SavedKeys.FREECOIN_ENABLE_TIME,
        "FreeCoin_TIMER_TXT2" => SavedKeys.FREECOIN_ENABLE_TIME_2,
        "FreeCoin_TIMER_TXT3" => SavedKeys.FREECOIN_ENABLE_TIME_3,
        _ => null,
    };

    /// <summary>
    /// "mm:ss" for <paramref name="secondsLeft"/>, empty at 0. The seconds are counted up to the next whole
    /// one before they are split, so a lock a frame old still reads 60:00 and the display never shows ":60".
    /// </summary>
    public static string Format(float secondsLeft)
    {
        if (!(secondsLeft > 0)) return "";
        int whole = (int)MathF.Ceiling(MathF.Min(secondsLeft, Counter.LockSeconds));
        return (whole / 60).ToString("00", CultureInfo.InvariantCulture) + ":" + (whole % 60).ToString("00", CultureInfo.InvariantCulture);
    }

    // Also when shown, so a panel that opens in the middle of a frame never shows a stale time.
    protected override void OnEnable() => Update();

    protected override void Update()
    {
        if (KeyFor(GameObject.Name) is { } key) secTimer = World.Store.Get(key);
        int whole = secTimer > 0 ? (int)MathF.Ceiling(secTimer) : 0;
        minutes = whole / 60;
        seconds = whole % 60;
        if (GameObject.GetComponent<Text>() is { } label) label.Content = Format(secTimer);
    }
}
