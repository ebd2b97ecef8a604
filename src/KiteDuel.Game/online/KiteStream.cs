using System.Numerics;
using KiteDuel.Engine.Core;

namespace KiteDuel.Game.Online;

/// <summary>
/// Streams a rig's kite between the clients: the owner publishes where its kite is every frame (the room sends
/// it at its own rate), every other client moves its copy of the kite along the received places, smoothed over
/// the interpolation delay so a late or bunched update shows as motion, not as a jump.
/// </summary>
public sealed class KiteStream : Behaviour
{
    /// <summary>A kite farther than this from the middle of the scene is no kite of this game.</summary>
    public const float MaxDistance = 5000;

    public Transform? Kite;
    private bool _refused;

    private RoomView? View => GameObject.GetComponent<NetworkView>()?.View as RoomView;

    protected override void LateUpdate()
    {
        if (Kite == null || Kite.GameObject.IsDestroyed || View is not { } view) return;
        if (view.IsMine)
        {
            view.SendTransform(Kite.Position, Kite.Rotation);
            return;
        }
        if (!view.TryGetTransform(out var position, out var rotation)) return;
        if (!Plausible(position, rotation))
        {
            if (!_refused) World.Log($"online: the kite of view {view.ViewID} was streamed to an impossible place {position}; kept where it was");
            _refused = true;
            return;
        }
        _refused = false;
        Kite.SetPositionAndRotation(position, Quaternion.Normalize(rotation));
    }

    public static bool Plausible(Vector3 position, Quaternion rotation) =>
        float.IsFinite(position.X) && float.IsFinite(position.Y) && float.IsFinite(position.Z) && position.Length() <= MaxDistance
        && float.IsFinite(rotation.X) && float.IsFinite(rotation.Y) && float.IsFinite(rotation.Z) && float.IsFinite(rotation.W)
        && rotation.LengthSquared() > 0.25f;
}
