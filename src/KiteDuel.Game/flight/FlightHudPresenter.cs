using System.Globalization;
using KiteDuel.Engine.Core;
using KiteDuel.Engine.UI;
using KiteDuel.Game.Match;

namespace KiteDuel.Game.Flight;

/// <summary>
/// The flight HUD of the player's rig: the string length, the two tap speeds, the cut count and the health bar.
/// Offline the bar shows the rig's health while strings are crossed; online it shows the player's kite's own.
/// </summary>
public sealed class FlightHudPresenter
{
    public Text? StringLength;
    public Text? LetOutSpeed;
    public Text? PullInSpeed;
    public Text? Cuts;
    public GameObject? HealthBar;
    public Image? HealthFill;
    /// <summary>The crossing spark; online the crossing code of the kites shows its own, so this one stays off.</summary>
    public GameObject? Spark;

    public void ShowHealth(MatchSession session, FlyingKite? kite, bool online)
    {
        // The bar is the duel while it lasts: a lost crossing keeps its flag up until the new kite, but the
        // respawn card says what happened then, in the place the bar would cover.
        if (!online)
        {
            HealthBar?.SetActive(session.Kite.Crossing == 1 && session.Flags.GameOver != 1);
            if (HealthFill != null) HealthFill.FillAmount = session.Kite.Health / 100f;
            return;
        }
        if (kite != null)
        {
            HealthBar?.SetActive(kite.IS_KITE_PATCH == 1 && !kite.isDeath);
            if (HealthFill != null) HealthFill.FillAmount = kite.Health / 100f;
        }
        Spark?.SetActive(false);
    }

    /// <param name="endless">The endless mode counts cuts without a target.</param>
    public void ShowCounters(MatchSession session, FlyingKite? kite, bool online, bool endless)
    {
        var inv = CultureInfo.InvariantCulture;
        float metres = session.Rig.StringLength * 5;
        if (StringLength != null)
        {
            if (metres > 1000) StringLength.Content = "1000<size=40> MTR</size>";
            else if ((!online && session.Flags.GameOver != 1) || (online && kite != null && !kite.isDeath))
                StringLength.Content = metres.ToString("0", inv) + "<size=40> MTR</size>";
        }
        if (LetOutSpeed != null) LetOutSpeed.Content = TapSpeed.Text(session.Kite.LetOut.Peak);
        if (PullInSpeed != null) PullInSpeed.Content = TapSpeed.Text(session.Kite.PullIn.Peak);
        if (Cuts != null)
        {
            Cuts.Content = endless
                ? session.Rig.Cuts.ToString(inv)
                : session.Rig.Cuts.ToString(inv) + "/" + session.Rig.CutTarget.ToString(inv);
        }
    }
}
