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
        if (reel == null || Playarea.CHK_GameOver == 1 || Playarea.CHK_ShowResult == 1) return;
        if (Player_Camera.Firki_Dhil) reel.Transform.Rotate(new Vector3(-DegreesPerFrame, 0, 0));
        else if (Player_Camera.Firki_Khech) reel.Transform.Rotate(new Vector3(DegreesPerFrame, 0, 0));
    }
}
