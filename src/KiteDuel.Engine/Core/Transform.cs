/*
 * Keeps the tree of object poses: only local values are stored as truth, and world values are
 * worked out from them on demand. A local setter calls Changed, which raises Version here and in
 * the whole subtree; the next world read goes through EnsureWorld, which refreshes the ancestors
 * first and then this node. World setters convert into the parent's space and store through the
 * local setters, so they take the same path. SetParent keeps Parent and the parents' child lists
 * in step and refuses loops, which the recursive walks rely on.
 */
using System.Numerics;
using KiteDuel.Engine.Numerics;

namespace KiteDuel.Engine.Core;

/// <summary>Position, rotation and scale of a game object, relative to its parent.</summary>
public sealed class Transform
{
    private readonly List<Transform> _children = new();
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;

    internal Transform(GameObject owner) => GameObject = owner;

    public GameObject GameObject { get; }
    public Transform? Parent { get; private set; }
    public IReadOnlyList<Transform> Children => _children;
    public int ChildCount => _children.Count;
    public Transform GetChild(int i) => _children[i];

    /// <summary>Bumped on every change here or above; caches keyed by it stay right.</summary>
    public int Version { get; private set; }

    public Vector3 LocalPosition { get => _localPosition; set { _localPosition = value; Changed(); } }
    /// <summary>
    /// Normalized on entry, so chains of products down the tree keep unit length and turn vectors
    /// without stretching them.
    /// </summary>
    public Quaternion LocalRotation { get => _localRotation; set { _localRotation = Quaternion.Normalize(value); Changed(); } }
    public Vector3 LocalScale { get => _localScale; set { _localScale = value; Changed(); } }
    public Vector3 LocalEulerAngles { get => Angles.ToEuler(_localRotation); set => LocalRotation = Angles.Euler(value); }

    // World values are kept until something here or above changes (every change bumps Version down the tree).
    private int _worldVersion = -1;
    private Vector3 _worldPosition, _worldScale;
    private Quaternion _worldRotation;

    private void EnsureWorld()
    {
        // Version starts at 0 and the cached number at -1, so the first read computes the values.
        if (_worldVersion == Version) return;
        if (Parent is null)
        {
            _worldPosition = _localPosition; _worldRotation = _localRotation; _worldScale = _localScale;
        }
        else
        {
            Parent.EnsureWorld();
            // Scales multiply per axis. With an unrotated parent at (10,0,0) of scale 2, a child
            // at local (1,0,0) lands at world (12,0,0).
            _worldScale = Parent._worldScale * _localScale;
            _worldRotation = Parent._worldRotation * _localRotation;
            _worldPosition = Parent._worldPosition + Vector3.Transform(_localPosition * Parent._worldScale, Parent._worldRotation);
        }
        _worldVersion = Version;
    }

    public Vector3 Position
    {
        get { EnsureWorld(); return _worldPosition; }
        set => LocalPosition = Parent is null ? value : Parent.InverseTransformPoint(value);
    }

    public Quaternion Rotation
    {
        get { EnsureWorld(); return _worldRotation; }
        set => LocalRotation = Parent is null ? value : Quaternion.Inverse(Parent.Rotation) * value;
    }

    public Vector3 EulerAngles { get => Angles.ToEuler(Rotation); set => Rotation = Angles.Euler(value); }

    public Vector3 LossyScale { get { EnsureWorld(); return _worldScale; } }

    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);
    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);

    public Vector3 TransformPoint(Vector3 local) => Position + Vector3.Transform(local * LossyScale, Rotation);
    /// <summary>
    /// Undoes TransformPoint in reverse order: translation, rotation, then scale. With the
    /// transform at (10,0,0), unrotated and of scale 2, world (12,0,0) gives (1,0,0).
    /// </summary>
    public Vector3 InverseTransformPoint(Vector3 world)
    {
        var s = LossyScale;
        var v = Vector3.Transform(world - Position, Quaternion.Inverse(Rotation));
        return new Vector3(Div(v.X, s.X), Div(v.Y, s.Y), Div(v.Z, s.Z));
    }

    /// <summary>Local-to-world matrix (scale, then rotation, then translation) for drawing.</summary>
    public Matrix4x4 LocalToWorld =>
        Matrix4x4.CreateScale(LossyScale) * Matrix4x4.CreateFromQuaternion(Rotation) * Matrix4x4.CreateTranslation(Position);

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation) { Position = position; Rotation = rotation; }

    /// <summary>Moves along the object's own axes (<paramref name="world"/> false) or the world's.</summary>
    public void Translate(Vector3 v, bool world = false) => Position += world ? v : Vector3.Transform(v, Rotation);

    /// <summary>Turns by Euler angles about the object's own axes, or the world's.</summary>
    public void Rotate(Vector3 euler, bool world = false)
    {
        var q = Angles.Euler(euler);
        // The left factor is applied last, so q on the left turns about the world's axes and q on
        // the right about the object's own.
        if (world) Rotation = q * Rotation;
        else LocalRotation = _localRotation * q;
    }

    public void LookAt(Vector3 target) => LookAt(target, Vector3.UnitY);
    public void LookAt(Vector3 target, Vector3 up)
    {
        var dir = target - Position;
        // Closer than about 1e-6 units there is no usable direction, so the rotation stays as it
        // is.
        if (dir.LengthSquared() < 1e-12f) return;
        Rotation = Angles.LookRotation(dir, up);
    }
    public void LookAt(Transform target) => LookAt(target.Position);

    public void SetParent(Transform? parent, bool keepWorld = true)
    {
        if (parent == Parent) return;
        // Runs before anything is altered, so a refused parent leaves the tree intact. It starts
        // at the new parent itself, which also rules out parenting to oneself.
        for (var p = parent; p != null; p = p.Parent)
            if (p == this) throw new InvalidOperationException($"'{GameObject.Name}' cannot become a child of its own descendant");
        // The world pose must be read while the old parent is still linked.
        var pos = Position; var rot = Rotation;
        Parent?._children.Remove(this);
        Parent = parent;
        parent?._children.Add(this);
        // Only position and rotation are held; the local scale stays, so the world scale follows
        // the new parent.
        if (keepWorld) { Position = pos; Rotation = rot; }
        // Needed when keepWorld is false, since no setter has then marked the cached world values
        // as stale.
        Changed();
        GameObject.OnParentChanged();
    }

    public Transform? Find(string name)
    {
        // Depth first: a child's whole subtree is searched before its next sibling, and this
        // transform itself is not tested.
        foreach (var c in _children)
        {
            if (c.GameObject.Name == name) return c;
            var deep = c.Find(name);
            if (deep != null) return deep;
        }
        return null;
    }

    public Transform Root => Parent?.Root ?? this;

    internal void DetachChildForDestroy(Transform child) => _children.Remove(child);

    /// <summary>
    /// Must reach every descendant, because each one compares its cache with its own Version only.
    /// </summary>
    private void Changed()
    {
        Version++;
        foreach (var c in _children) c.Changed();
    }

    /// <summary>
    /// An axis scaled to zero cannot be undone; 0 keeps infinities and NaN out of the local
    /// position.
    /// </summary>
    private static float Div(float a, float b) => b == 0 ? 0 : a / b;
}
