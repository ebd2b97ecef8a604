using System.Numerics;
using KiteDuel.Engine.Core;
using KiteDuel.Engine.Rendering;

namespace KiteDuel.Game.Flight;

/// <summary>
/// What a player's rig knows of its string: the hand end, the kite end, the kite it flies, the drawn line and the
/// reel. The scene rig (<see cref="Player_Camera"/>) and the online rig's string component (<see cref="Camera_Follow"/>)
/// both are one; online the string component hands its ends and kite to the scene rig.
/// </summary>
public abstract class RigString : Behaviour
{
    public Transform? LinePoint1;
    public Transform? LinePoint2;
    /// <summary>The rig's kite (carries <see cref="FlyingKite"/>).</summary>
    public GameObject? LookObj;
    /// <summary>The drawn string; online only the string component has one, the scene rig none.</summary>
    public LineRenderer? line;
    /// <summary>Where the two ends were when this frame's update began.</summary>
    public Vector3 startPos;
    public Vector3 endPos;
    public GameObject? Firki_Obj;

    protected FlyingKite? Kite => LookObj is { IsDestroyed: false } k ? k.GetComponent<FlyingKite>() : null;

    protected void RecordEnds()
    {
        if (LinePoint1 != null) startPos = LinePoint1.Position;
        if (LinePoint2 != null) endPos = LinePoint2.Position;
    }
}
