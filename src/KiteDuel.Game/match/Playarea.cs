using KiteDuel.Engine.Core;

namespace KiteDuel.Game.Match;

/// <summary>The play-area controller: the match flags every other match behaviour reads.</summary>
public partial class Playarea : Behaviour
{
    /// <summary>An alert panel is open (1 = set).</summary>
    public static int CHK_ALERT_OPEN;
    /// <summary>The pause panel is open (1 = set).</summary>
    public static int CHK_PauseALERT_OPEN;
    /// <summary>The player's kite is lost or the match has ended (1 = set).</summary>
    public static int CHK_GameOver;
    /// <summary>The online match asks for the result panel (1 = set).</summary>
    public static int CHK_ShowResult;
    /// <summary>Seconds left on the match clock.</summary>
    public static float timeLeft = 300;
    /// <summary>Coins earned in the current match.</summary>
    public static int LVL_Earn_Coin = 100;

    /// <summary>Clears every match flag, as a fresh process has them.</summary>
    public static void ResetStatics()
    {
        CHK_ALERT_OPEN = 0;
        CHK_PauseALERT_OPEN = 0;
        CHK_GameOver = 0;
        CHK_ShowResult = 0;
        timeLeft = 300;
        LVL_Earn_Coin = 100;
    }
}
