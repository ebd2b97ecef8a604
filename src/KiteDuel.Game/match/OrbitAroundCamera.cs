/*
 * Eases a follow distance and height toward 4 and 0 in Update, then uses them in LateUpdate to
 * place the camera behind its target, facing it.
 */
using System.Numerics;
using KiteDuel.Engine.Core;
using KiteDuel.Engine.Numerics;

namespace KiteDuel.Game.Match;

/// <summary>The end-of-match camera: follows the player's kite from behind and settles in closer and lower.</summary>
public class OrbitAroundCamera : Behaviour
{
    public Transform? target;
    public float distance = 7;
    public float height = 1;
    public float rotateSpeed = 5;
    public float x;

    protected override void Start()
    {
        if (target != null) distance = Vector3.Distance(Transform.Position, target.Position);
    }

    protected override void Update()
    {
        // Clearing a lost target first makes LateUpdate hold the camera still until a later search
        // finds an active Player.
        if (target == null || target.GameObject.IsDestroyed)
        {
            target = null;
            foreach (var go in World.AllObjects())
                if (go.CompareTag("Player") && go.ActiveInHierarchy) { target = go.Transform; break; }
        }
        // A 0.05 s frame gives k = 0.04, taking distance from 7 to 6.88; the clamps stop long
        // frames overshooting.
        float k = 0.8f * Time.DeltaTime;
        distance = distance + (4 - distance) * Math.Clamp(k, 0f, 1f);
        height = height + (0 - height) * Math.Clamp(k, 0f, 1f);
    }

    protected override void LateUpdate()
    {
        if (target == null) return;
        // Only yaw is used, so the target's pitch and roll don't swing the offset.
        x = target.EulerAngles.Y;
        var rotation = Angles.Euler(0, x, 0);
        Transform.Rotation = rotation;
        Transform.Position = target.Position + Vector3.Transform(new Vector3(0, height, -distance), rotation);
        Transform.LookAt(target.Position);
    }

    /// <summary>A wider, higher view for the level-complete moment.</summary>
    public void LVL_Complete_Cam_Value()
    {
        // These are starting values: Update eases them back toward 4 and 0.
        distance = 8;
        height = 5;
    }
}
