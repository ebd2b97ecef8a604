/*
 * Button presses, forwarded by Player_Camera, make the kite's body kinematic and raise a flag that
 * Update reads to turn this transform; the matching stop call undoes both.
 */
using System.Numerics;
using KiteDuel.Engine.Core;
using KiteDuel.Engine.Physics;

namespace KiteDuel.Game.Flight;

/// <summary>The rig's rotate buttons: while one is held the kite spins about its string, 4° a frame.</summary>
public class Rotation_Kite : Behaviour
{
    public bool LFT_Click;
    public bool RIT_Click;

    /// <summary>
    /// Looked up again on every read; when it finds no body, the handlers still change their flags,
    /// so the turning works without one.
    /// </summary>
    private Body? KiteBody => GameObject.GetComponentInParent<Body>();

    public void Rotate_Left()
    {
        if (KiteBody is { } body) body.IsKinematic = true;
        LFT_Click = true;
    }

    public void Rotate_Left_STOP()
    {
        if (KiteBody is { } body) body.IsKinematic = false;
        LFT_Click = false;
    }

    public void Rotate_Right()
    {
        if (KiteBody is { } body) body.IsKinematic = true;
        RIT_Click = true;
    }

    public void Rotate_Right_STOP()
    {
        if (KiteBody is { } body) body.IsKinematic = false;
        RIT_Click = false;
    }

    protected override void Update()
    {
        // Left wins when both flags are set. The step ignores frame time, so a full turn takes 360
        // / 4 = 90 frames.
        if (LFT_Click) Transform.Rotate(new Vector3(0, 0, 4));
        else if (RIT_Click) Transform.Rotate(new Vector3(0, 0, -4));
    }
}
