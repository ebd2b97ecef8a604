using System.Numerics;
using KiteDuel.Engine.Core;
using KiteDuel.Game.Match;

namespace KiteDuel.Game.Flight;

/// <summary>The reel in the player's view: it turns outwards while string is let out and inwards while pulled.</summary>
public static class ReelView
{
    public const float DegreesPerFrame = 10f;

    public static void Turn(GameObject? reel)
    {
        if (reel == null) return;
        var session = MatchSession.Of(reel.World);
        if (session.Flags.GameOver == 1 || session.Flags.ShowResult == 1) return;
        if (session.Rig.ReelLettingOut) reel.Transform.Rotate(new Vector3(-DegreesPerFrame, 0, 0));
        else if (session.Rig.ReelPullingIn) reel.Transform.Rotate(new Vector3(DegreesPerFrame, 0, 0));
    }
}
