/*
 * Advances bodies and reports new contacts in one fixed step. Step first moves the bodies, then
 * tests each pair of collider boxes at their new places, pushes falling bodies out of solid ones
 * and queues enter callbacks in the caller's list instead of running them. Pairs remembered from
 * the previous step keep a lasting contact from being reported again.
 */
using System.Numerics;
using KiteDuel.Engine.Core;

namespace KiteDuel.Engine.Physics;

/// <summary>
/// Moves falling bodies, finds overlapping boxes and raises trigger-enter and collision-enter once per new
/// contact. Runs inside each fixed physics step.
/// </summary>
public sealed class PhysicsWorld
{
    public static readonly Vector3 DefaultGravity = new(0, -9.81f, 0);

    private readonly List<Collider> _colliders = new();
    private readonly List<Body> _bodies = new();
    /// <summary>
    /// Id pairs that overlapped in the last step; _next collects the current step's pairs, and the
    /// two sets swap at the end so neither is reallocated.
    /// </summary>
    private HashSet<(int, int)> _touching = new();
    private HashSet<(int, int)> _next = new();
    private readonly Dictionary<Collider, int> _ids = new();
    private int _nextId;
    /// <summary>
    /// Scratch arrays indexed like _colliders and reused between steps; only the first n entries
    /// are current.
    /// </summary>
    private OrientedBox[] _boxes = [];
    private Body?[] _attached = [];

    public Vector3 Gravity { get; set; } = DefaultGravity;
    public IReadOnlyList<Collider> Colliders => _colliders;

    /// <summary>
    /// Each registration takes a fresh id, so a collider removed and added again while overlapping
    /// raises its enter event anew.
    /// </summary>
    internal void Add(Collider c) { if (!_colliders.Contains(c)) { _colliders.Add(c); _ids[c] = _nextId++; } }
    internal void Remove(Collider c) { _colliders.Remove(c); _ids.Remove(c); }
    internal void Add(Body b) { if (!_bodies.Contains(b)) _bodies.Add(b); }
    internal void Remove(Body b) => _bodies.Remove(b);

    internal void Step(float dt, List<(Behaviour, Action<Behaviour>)> events)
    {
        Integrate(dt);
        DetectContacts(events);
    }

    private void Integrate(float dt)
    {
        foreach (var b in _bodies)
        {
            if (b.IsKinematic) continue;
            var v = b.Velocity;
            // Velocity changes before position, so this step's gravity already counts in the move.
            if (b.UseGravity) v += Gravity * dt;
            // Drag 0.5 at dt 0.02 keeps 0.99 of the velocity; the floor of zero stops a large drag
            // or step from reversing it.
            v *= MathF.Max(0f, 1f - b.Drag * dt);
            b.Velocity = v;
            if (v != Vector3.Zero) b.Transform.Position += v * dt;
            // AngularVelocity is in radians per second, while Rotate is given degrees.
            if (b.AngularVelocity != Vector3.Zero)
                b.Transform.Rotate(b.AngularVelocity * dt * Numerics.Angles.Rad2Deg, world: true);
        }
    }

    private void DetectContacts(List<(Behaviour, Action<Behaviour>)> events)
    {
        _next.Clear();
        int n = _colliders.Count;
        // No pair can exist, but the swap must still happen so that old contacts are forgotten.
        if (n < 2) { (_touching, _next) = (_next, _touching); return; }
        if (_boxes.Length < n) { _boxes = new OrientedBox[n * 2]; _attached = new Body?[n * 2]; }
        var boxes = _boxes;
        // Boxes are measured once per step, so moves made by Separate show up in the next step's
        // tests.
        for (int i = 0; i < n; i++) { boxes[i] = _colliders[i].WorldBox(); _attached[i] = _colliders[i].AttachedBody; }
        for (int i = 0; i < n; i++)
        {
            var a = _colliders[i];
            var bodyA = _attached[i];
            for (int j = i + 1; j < n; j++)
            {
                var b = _colliders[j];
                if (a.GameObject == b.GameObject) continue;
                var bodyB = _attached[j];
                if (bodyA != null && bodyA == bodyB) continue; // parts of one body never touch themselves
                if (!OrientedBox.Overlap(boxes[i], boxes[j], out var push)) continue;
                int ia = _ids[a], ib = _ids[b];
                var key = ia < ib ? (ia, ib) : (ib, ia);
                _next.Add(key);
                bool solid = !a.IsTrigger && !b.IsTrigger;
                // Separation runs on every step of contact, so it comes before the check that
                // skips pairs already reported.
                if (solid) Separate(bodyA, bodyB, push);
                if (_touching.Contains(key)) continue;
                // Triggers raise events even without a body; two solid colliders with no body
                // between them are recorded but raise nothing.
                if (!solid) Raise(events, a, b, trigger: true, Vector3.Zero);
                else if (bodyA != null || bodyB != null) Raise(events, a, b, trigger: false, SafeNormal(push));
            }
        }
        (_touching, _next) = (_next, _touching);
    }

    /// <summary>
    /// Boxes that only just touch give a zero push, which would normalise to NaN, so up is used
    /// instead.
    /// </summary>
    private static Vector3 SafeNormal(Vector3 v) => v.LengthSquared() > 1e-12f ? Vector3.Normalize(v) : Vector3.UnitY;

    /// <summary>A falling body stops on what it lands on; kinematic bodies and static boxes do not move.</summary>
    private static void Separate(Body? a, Body? b, Vector3 pushA)
    {
        bool aMoves = a is { IsKinematic: false, UseGravity: true };
        bool bMoves = b is { IsKinematic: false, UseGravity: true };
        // The push is measured for a, so b takes its opposite. When both bodies fall, neither is
        // moved.
        if (aMoves && !bMoves) Stop(a!, pushA);
        else if (bMoves && !aMoves) Stop(b!, -pushA);
    }

    private static void Stop(Body body, Vector3 push)
    {
        body.Transform.Position += push;
        var n = SafeNormal(push);
        var v = body.Velocity;
        float into = Vector3.Dot(v, n);
        // Only motion into the surface is removed: landing on a floor at (3, -5, 0) leaves (3, 0,
        // 0), scaled to (1.8, 0, 0). A body already moving away keeps its velocity.
        if (into < 0) body.Velocity = (v - n * into) * 0.6f; // lands and slides a little
    }

    /// <summary>
    /// Receivers are chosen now but their callbacks run when the list's owner invokes them. Each
    /// side is handed the other collider, with the normal pointing towards the receiver's own side.
    /// </summary>
    private static void Raise(List<(Behaviour, Action<Behaviour>)> events, Collider a, Collider b, bool trigger, Vector3 normalA)
    {
        foreach (var target in Receivers(a))
            events.Add((target, trigger ? x => x.OnTriggerEnter(b) : x => x.OnCollisionEnter(new Collision(b, b.GameObject, normalA))));
        foreach (var target in Receivers(b))
            events.Add((target, trigger ? x => x.OnTriggerEnter(a) : x => x.OnCollisionEnter(new Collision(a, a.GameObject, -normalA))));
    }

    /// <summary>Behaviours told about a contact: those on the collider's object, and on its body's object if that differs.</summary>
    private static IEnumerable<Behaviour> Receivers(Collider c)
    {
        foreach (var bh in c.GameObject.GetComponents<Behaviour>()) yield return bh;
        var body = c.AttachedBody;
        if (body != null && body.GameObject != c.GameObject)
            foreach (var bh in body.GameObject.GetComponents<Behaviour>()) yield return bh;
    }
}
