using KiteDuel.Engine.Core;
using KiteDuel.Engine.UI;
using KiteDuel.Game.Foundation;

namespace KiteDuel.Game.Platform;

/// <summary>
/// How often the sponsor service lets a card interrupt play, as an ad network keeps a new player's first
/// minutes free: no interstitial before the player's first match has started, at most one per
/// <see cref="IntervalSeconds"/> of play, and never one over another card (a dialog or menu on screen).
/// Rewarded cards are the player's own request and are never held back.
/// </summary>
public sealed class SponsorPacing(World world)
{

    public double IntervalSeconds { get; set; } = GameSettingsFile.Defaults.SponsorCardMinutes * 60;

    /// <summary>Seconds of play so far in this run: the window shown, no card up.</summary>
    public double PlaySeconds { get; private set; }

    private double _lastShownAt;

    public void AddPlayTime(double seconds) { if (seconds > 0) PlaySeconds += seconds; }

    /// <summary>A match is under way: from now on the player is no longer new.</summary>
    public void MatchStarted() => world.Store.Set(SavedKeys.SPONSOR_FIRST_MATCH, 100);

    /// <summary>Why an interstitial may not show now, or null when it may.</summary>
    public string? HoldBack()
    {
        if (world.Store.Get(SavedKeys.SPONSOR_FIRST_MATCH) == 0) return "the player's first match has not started yet";
        if (world.Service<UiSystem>()?.AnyCardShown() == true) return "another card is on screen";
        double wait = _lastShownAt + IntervalSeconds - PlaySeconds;
        if (wait > 0) return $"the last card was less than {IntervalSeconds / 60:0.#} minutes of play ago";
        return null;
    }

    /// <summary>An interstitial went up: the next one waits a full interval of play.</summary>
    public void Shown() => _lastShownAt = PlaySeconds;
}
