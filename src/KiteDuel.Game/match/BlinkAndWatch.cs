using KiteDuel.Engine.Core;
using KiteDuel.Engine.Rendering;
using KiteDuel.Engine.UI;
using KiteDuel.Game.Flight;

namespace KiteDuel.Game.Match;

/// <summary>
/// Fades in and out on a two-second cycle (alpha ping-pongs with game time between 0 and 1): a picture keeps its
/// white colour (<see cref="RAW_IMG"/>; an interface picture or a glow in the sky), a text (<see cref="TXT"/>)
/// blinks red.
/// </summary>
public sealed class Image_Open_Close : Behaviour
{
    public bool RAW_IMG = true;
    public bool TXT;

    /// <summary>0 to 1 and back over two seconds.</summary>
    public static float PingPong(float t)
    {
        float m = t % 2f;
        if (m < 0) m += 2f;
        return m <= 1f ? m : 2f - m;
    }

    protected override void Update()
    {
        byte a = (byte)MathF.Round(PingPong(Time.Now) * 255f);
        if (RAW_IMG)
        {
            if (GameObject.GetComponent<Image>() is { } img) img.Color = new Color(255, 255, 255, a);
            else if (GameObject.GetComponent<Billboard>() is { } glow) glow.Color = new Color(255, 255, 255, a);
        }
        else if (TXT && GameObject.GetComponent<Text>() is { } text)
        {
            // A light red that pulses between half and full strength: readable on the dark card all the while.
            text.Color = new Color(255, 130, 120, (byte)(128 + a / 2));
        }
    }
}

/// <summary>Keeps the object turned towards the player's kite.</summary>
public sealed class CanvasLookAt : Behaviour
{
    protected override void Update()
    {
        if (World.Single<Player_Camera>()?.LookObj is { IsDestroyed: false } kite) Transform.LookAt(kite.Transform.Position);
    }
}
