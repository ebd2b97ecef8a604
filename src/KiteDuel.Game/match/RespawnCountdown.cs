using System.Collections;
using KiteDuel.Engine.Core;
using KiteDuel.Engine.UI;
using KiteDuel.Game.Foundation;

namespace KiteDuel.Game.Match;

/// <summary>
/// The wait before a lost kite flies again, online and offline: the panel counts 4, 3, 2, 1 once a second, then
/// the owner brings the kite back. Each start puts the count back to 4 and runs a further count beside any
/// already running; all of them count down the same number.
/// </summary>
public sealed class RespawnCountdown
{
    public const int Seconds = 4;

    /// <summary>The panel shown while counting (may be absent).</summary>
    public GameObject? Panel;
    /// <summary>The panel's text, rewritten every second.</summary>
    public Text? Info;
    /// <summary>Seconds left; below 0 while a count waits for <c>ready</c>.</summary>
    public int SecondsLeft;

    /// <summary>
    /// Starts a count on <paramref name="owner"/>. When the count reaches 0 it waits, still counting, until
    /// <paramref name="ready"/> holds; then it hides the panel and calls <paramref name="flyAgain"/>.
    /// </summary>
    public void Start(Behaviour owner, Func<bool> ready, Action flyAgain)
    {
        SecondsLeft = Seconds;
        owner.StartRoutine(Count(owner.World, ready, flyAgain));
        Panel?.SetActive(true);
    }

    private IEnumerator Count(World world, Func<bool> ready, Action flyAgain)
    {
        while (true)
        {
            if (Info != null) Info.Content = GameTexts.ReFlyingIn(world, SecondsLeft);
            yield return new WaitSeconds(1f);
            SecondsLeft--;
            if (SecondsLeft > 0 || !ready()) continue;
            Panel?.SetActive(false);
            flyAgain();
            yield break;
        }
    }
}
