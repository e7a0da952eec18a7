/*
 * Keeps a scene object's pose as local position, rotation and scale, and derives the world pose
 * from it on demand. Setters store a local value and flag the node and its descendants as stale
 * through MarkDirty; a later read of the world matrix or rotation goes through Refresh, which
 * brings the ancestors up to date first. World-space setters convert into the parent's space and
 * end in the local setters. SetParent moves a node between child lists or the world's root list
 * and can recompute the locals so the world pose stays put.
 */
using System.Numerics;

namespace Dapplewick.Engine.Core;

/// <summary>
/// Position, rotation and scale of a scene object relative to its parent, and the parent-child tree.
/// World values are derived and cached until something above changes.
/// </summary>
public sealed class Transform
{
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    private Matrix4x4 _world = Matrix4x4.Identity;
    private Quaternion _worldRotation = Quaternion.Identity;
    /// <summary>
    /// Rule: when a node is dirty, its descendants are dirty too. It starts true so the identity
    /// values above are not taken for a computed pose.
    /// </summary>
    private bool _dirty = true;
    /// <summary>
    /// Editing this list directly changes neither the child's Parent nor its dirty flag; SetParent
    /// takes care of both.
    /// </summary>
    internal readonly List<Transform> ChildList = new();

    internal Transform(SceneObject owner) => Object = owner;

    public SceneObject Object { get; }
    public Transform? Parent { get; private set; }
    public IReadOnlyList<Transform> Children => ChildList;
    public int ChildCount => ChildList.Count;
    public Transform GetChild(int index) => ChildList[index];
    public Transform Root => Parent == null ? this : Parent.Root;
    /// <summary>
    /// A root has no parent list to search, so its place comes from the world's root list, or is 0
    /// without a world.
    /// </summary>
    public int SiblingIndex => Parent == null ? Object.World?.RootIndexOf(Object) ?? 0 : Parent.ChildList.IndexOf(this);

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set { _localPosition = value; MarkDirty(); }
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        // Normalized here because Refresh uses a root's local rotation as its world rotation
        // unchanged.
        set { _localRotation = Quaternion.Normalize(value); MarkDirty(); }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set { _localScale = value; MarkDirty(); }
    }

    public Vector3 LocalEulerAngles
    {
        get => Euler.FromQuaternion(_localRotation);
        set => LocalRotation = Euler.ToQuaternion(value);
    }

    /// <summary>Local-to-world matrix (row vectors: v * M).</summary>
    public Matrix4x4 LocalToWorld
    {
        get { Refresh(); return _world; }
    }

    public Matrix4x4 WorldToLocal
    {
        get
        {
            var m = LocalToWorld;
            if (Matrix4x4.Invert(m, out var inv)) return inv;
            // Scaled to nothing (a pop-in tween starts at 0): flatten instead of filling every value with NaN.
            var s = LossyScale;
            var flat = new Vector3(Reciprocal(s.X), Reciprocal(s.Y), Reciprocal(s.Z));
            // Undoes scale, rotation and translation in reverse order. A zero axis stays zero:
            // world scale (2, 0, 4) gives factors (0.5, 0, 0.25), so points collapse onto that
            // plane.
            return Matrix4x4.CreateTranslation(-m.Translation)
                 * Matrix4x4.CreateFromQuaternion(Quaternion.Inverse(Rotation))
                 * Matrix4x4.CreateScale(flat);
        }
    }

    private static float Reciprocal(float v) => MathF.Abs(v) < 1e-12f ? 0f : 1f / v;

    public Vector3 Position
    {
        get { Refresh(); return _world.Translation; }
        set
        {
            if (Parent == null) LocalPosition = value;
            else LocalPosition = Vector3.Transform(value, Parent.WorldToLocal);
        }
    }

    public Quaternion Rotation
    {
        get { Refresh(); return _worldRotation; }
        set
        {
            // World rotation is parent * local, so the parent's inverse goes on the left; swapping
            // the factors gives a different rotation.
            if (Parent == null) LocalRotation = value;
            else LocalRotation = Quaternion.Inverse(Parent.Rotation) * value;
        }
    }

    public Vector3 EulerAngles
    {
        get => Euler.FromQuaternion(Rotation);
        set => Rotation = Euler.ToQuaternion(value);
    }

    /// <summary>The scale of the object in the world, ignoring any skew from rotated non-uniform parents.</summary>
    public Vector3 LossyScale => Parent == null ? _localScale : _localScale * Parent.LossyScale;

    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);
    public Vector3 Up => Vector3.Transform(Axes.Up, Rotation);
    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorld);
    public Vector3 InverseTransformPoint(Vector3 world) => Vector3.Transform(world, WorldToLocal);
    /// <summary>
    /// Uses rotation alone, so length is kept; TransformVector also applies scale, and neither adds
    /// the position.
    /// </summary>
    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);
    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(Rotation));
    public Vector3 TransformVector(Vector3 local) => Vector3.TransformNormal(local, LocalToWorld);

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Position = position;
        // The node is already dirty from the line before, so this second setter does not walk the
        // descendants again.
        Rotation = rotation;
    }

    /// <summary>Turns the object so its forward axis points at <paramref name="target"/>.</summary>
    public void LookAt(Vector3 target, Vector3? worldUp = null)
    {
        var dir = target - Position;
        // A target within about a millionth of a unit gives no usable direction, so the rotation
        // is left alone.
        if (dir.LengthSquared() < 1e-12f) return;
        Rotation = LookRotation(dir, worldUp ?? Axes.Up);
    }

    /// <summary>A rotation whose forward (+z) is <paramref name="forward"/> and whose up is as close to <paramref name="up"/> as possible.</summary>
    public static Quaternion LookRotation(Vector3 forward, Vector3 up)
    {
        // Needs a non-zero forward, since normalizing a zero vector yields NaN.
        var f = Vector3.Normalize(forward);
        var r = Vector3.Cross(up, f);
        if (r.LengthSquared() < 1e-10f)
        {
            // Up is parallel to forward, so another reference axis is needed. With both at (0, 1,
            // 0), UnitX is chosen, giving r = (0, 0, 1) and u = (1, 0, 0).
            r = Vector3.Cross(MathF.Abs(f.Y) < 0.99f ? Axes.Up : Vector3.UnitX, f);
        }
        r = Vector3.Normalize(r);
        var u = Vector3.Cross(f, r);
        var m = new Matrix4x4(
            r.X, r.Y, r.Z, 0,
            u.X, u.Y, u.Z, 0,
            f.X, f.Y, f.Z, 0,
            0, 0, 0, 1);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
    }

    /// <summary>Moves this object under <paramref name="parent"/> (null: to the root).</summary>
    /// <param name="keepWorldPose">true keeps the world position, rotation and scale; false keeps the local values.</param>
    public void SetParent(Transform? parent, bool keepWorldPose = true)
    {
        if (parent == Parent) return;
        // The walk starts at the new parent itself, so passing this object also throws. Both
        // checks run before anything is changed, leaving the tree intact on failure.
        for (var p = parent; p != null; p = p.Parent)
            if (p == this) throw new InvalidOperationException($"'{Object.Name}' cannot become a child of its own descendant '{parent!.Object.Name}'.");
        if (parent != null && parent.Object.World != Object.World)
            throw new InvalidOperationException($"'{Object.Name}' and '{parent.Object.Name}' belong to different worlds.");

        // Must be read before relinking, while the old parent still defines the world pose.
        // Reading Position also clears the dirty flag, so the MarkDirty at the end reaches the
        // descendants.
        Vector3 pos = Position, scale = LossyScale;
        Quaternion rot = Rotation;
        bool wasActive = Object.ActiveInHierarchy;

        if (Parent != null) Parent.ChildList.Remove(this);
        else Object.World?.RemoveRoot(Object);
        Parent = parent;
        if (parent != null) parent.ChildList.Add(this);
        else Object.World?.AddRoot(Object);

        if (keepWorldPose)
        {
            if (parent == null)
            {
                _localPosition = pos; _localRotation = rot; _localScale = scale;
            }
            else
            {
                _localPosition = Vector3.Transform(pos, parent.WorldToLocal);
                _localRotation = Quaternion.Normalize(Quaternion.Inverse(parent.Rotation) * rot);
                var ps = parent.LossyScale;
                // World scale 6 under a parent scale of 2 becomes local 3. Under a parent scale of
                // 0, SafeDiv keeps 6 rather than producing infinity.
                _localScale = new Vector3(SafeDiv(scale.X, ps.X), SafeDiv(scale.Y, ps.Y), SafeDiv(scale.Z, ps.Z));
            }
        }
        MarkDirty();
        Object.OnHierarchyActivityMaybeChanged(wasActive);
    }

    private static float SafeDiv(float a, float b) => MathF.Abs(b) < 1e-12f ? a : a / b;

    public bool IsChildOf(Transform other)
    {
        // Starts at this node, so an object counts as a child of itself.
        for (var p = this; p != null; p = p.Parent)
            if (p == other) return true;
        return false;
    }

    public Transform? Find(string name)
    {
        // Looks at direct children only and returns the first match in sibling order.
        foreach (var c in ChildList)
            if (c.Object.Name == name) return c;
        return null;
    }

    internal void MarkDirty()
    {
        // Stopping here is sound only because a dirty node's descendants are already dirty.
        if (_dirty) return;
        _dirty = true;
        foreach (var c in ChildList) c.MarkDirty();
    }

    private void Refresh()
    {
        if (!_dirty) return;
        // With row vectors the leftmost matrix applies first: scale, then rotate, then move.
        var local = Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) * Matrix4x4.CreateTranslation(_localPosition);
        if (Parent == null)
        {
            _world = local;
            _worldRotation = _localRotation;
        }
        else
        {
            _world = local * Parent.LocalToWorld;
            // Quaternions compose parent first, the reverse of the matrix line above. Normalizing
            // stops rounding error from building up down a deep tree.
            _worldRotation = Quaternion.Normalize(Parent.Rotation * _localRotation);
        }
        _dirty = false;
    }

    internal void CopyLocalsFrom(Transform other)
    {
        // Only local values are copied, so under a different parent the world pose may differ.
        _localPosition = other._localPosition;
        _localRotation = other._localRotation;
        _localScale = other._localScale;
        MarkDirty();
    }

    /// <summary>Forces the cached pose to be rebuilt on the next read (used after direct tree edits).</summary>
    internal void Invalidate() { _dirty = false; MarkDirty(); }
}
