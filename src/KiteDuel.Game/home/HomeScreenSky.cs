using System.Numerics;
using KiteDuel.Engine.Core;

namespace KiteDuel.Game.Home;

/// <summary>The home screen's view from the rooftop: up into the sky, turning slowly from side to side.</summary>
public sealed class HomeSkyCamera : Behaviour
{
    public float Pitch = -20f;     // looking up
    public float Heading = 40f;    // the middle of the swing, degrees to the right of straight ahead: towards the city
    public float Swing = 9f;       // degrees either way
    public float Period = 24f;     // seconds for one swing there and back

    protected override void Update()
    {
        float yaw = Heading + Swing * MathF.Sin(Time.Now * MathF.Tau / Period);
        Transform.EulerAngles = new Vector3(360 + Pitch, (yaw + 360) % 360, 0);
    }
}

/// <summary>A kite hanging in the wind above the rooftops: it sways, dips and rolls about where it was put.</summary>
public sealed class HomeSkyKite : Behaviour
{
    public Vector3 Home;
    public float Phase;
    /// <summary>Which way the kite faces (degrees about the vertical), so its sail is turned to the viewer.</summary>
    public float Yaw;

    protected override void Update()
    {
        float t = Time.Now + Phase;
        Transform.Position = Home + new Vector3(MathF.Sin(t * 0.55f) * 3.2f, MathF.Sin(t * 0.9f) * 1.4f, 0);
        Transform.EulerAngles = new Vector3(0, (Yaw + 360) % 360, (MathF.Sin(t * 0.7f) * 14 + 360) % 360);
    }
}
