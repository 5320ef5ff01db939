/*
 * Keeps a scene object's local pose and its links to parent and children, and derives world values
 * from them on demand. World setters convert through the parent and store local fields; MarkDirty
 * then raises the version and flags the subtree as stale, and a later world read runs Refresh,
 * which brings the parents up to date before rebuilding the cached matrix and rotation. SetParent
 * changes links for live objects and also keeps the scene's root list, the scene assignment and
 * the active state in step. AttachDormant and DetachFromParentForDestroy change links without that
 * work, for hierarchies being built or torn down.
 */
using System.Numerics;

namespace Engine;

/// <summary>
/// Picks the axes used by Translate and Rotate: World takes the argument along the scene's axes,
/// Self along this transform's own.
/// </summary>
public enum Space
{
    World,
    Self,
}

/// <summary>
/// Position, rotation and scale of a scene object, relative to its parent. The frame is left-handed:
/// x right, y up, z forward; rotations are quaternions, Euler angles are degrees applied about z, then x, then y.
/// World values are cached and recomputed after a change to this transform or any parent.
/// </summary>
public class Transform : Component
{
    /// <summary>
    /// List order is sibling order. The link is held twice, here and in the child's _parent, so
    /// code that changes one side must change the other.
    /// </summary>
    private readonly List<Transform> _children = new(0);
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    private Transform? _parent;
    /// <summary>
    /// True while the cached matrix and world rotation below are stale. Descendants of a dirty
    /// transform must be dirty too, because PropagateDirty stops early on that assumption.
    /// </summary>
    private bool _dirty = true;
    private Matrix4x4 _localToWorld = Matrix4x4.Identity;
    /// <summary>
    /// Held beside the matrix because the matrix also carries scale, so a pure rotation cannot be
    /// read straight from it.
    /// </summary>
    private Quaternion _worldRotation = Quaternion.Identity;

    /// <summary>
    /// Counts changes made on this transform itself; Version adds the counts of the parents when it
    /// is read.
    /// </summary>
    private int _ownVersion;

    /// <summary>Rises whenever this transform or a parent changes or the parent is swapped; lets other systems notice moves cheaply.</summary>
    public int Version => _ownVersion + (_parent?.Version ?? 0);

    public Transform? Parent
    {
        get => _parent;
        set => SetParent(value, true);
    }

    public Transform Root
    {
        get
        {
            var t = this;
            while (t._parent is not null)
            {
                t = t._parent;
            }

            return t;
        }
    }

    public int ChildCount => _children.Count;

    public Transform GetChild(int index) => _children[index];

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set
        {
            _localPosition = value;
            MarkDirty();
        }
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        set
        {
            _localRotation = Quaternion.Normalize(value);
            MarkDirty();
        }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set
        {
            _localScale = value;
            MarkDirty();
        }
    }

    public Vector3 LocalEulerAngles
    {
        get => Quat.ToEuler(_localRotation);
        set => LocalRotation = Quat.Euler(value);
    }

    public Vector3 Position
    {
        get
        {
            if (_parent is null)
            {
                return _localPosition;
            }

            Refresh();
            return _localToWorld.Translation;
        }
        set
        {
            // Under an unrotated parent at (10, 0, 0) with scale 2, a world position of (14, 0, 0)
            // is stored as (2, 0, 0).
            _localPosition = _parent is null ? value : _parent.InverseTransformPoint(value);
            MarkDirty();
        }
    }

    public Quaternion Rotation
    {
        get
        {
            if (_parent is null)
            {
                return _localRotation;
            }

            Refresh();
            return _worldRotation;
        }
        set
        {
            // The world rotation is parent times local, so the local one is the parent's inverse
            // times the world value. Quaternion products do not commute, so the order matters.
            _localRotation = _parent is null
                ? Quaternion.Normalize(value)
                : Quaternion.Normalize(Quaternion.Inverse(_parent.Rotation) * value);
            MarkDirty();
        }
    }

    public Vector3 EulerAngles
    {
        get => Quat.ToEuler(Rotation);
        set => Rotation = Quat.Euler(value);
    }

    /// <summary>The world scale, ignoring skew from rotated non-uniform parents.</summary>
    public Vector3 LossyScale
    {
        get
        {
            var s = _localScale;
            // Multiplies the stored local scales axis by axis without touching the cache: (2, 1,
            // 1) under (3, 1, 1) gives (6, 1, 1).
            for (var p = _parent; p is not null; p = p._parent)
            {
                s *= p._localScale;
            }

            return s;
        }
    }

    public Vector3 Forward
    {
        get => Vector3.Transform(Vector3.UnitZ, Rotation);
        set => Rotation = Quat.LookRotation(value, Vector3.UnitY);
    }

    public Vector3 Up
    {
        get => Vector3.Transform(Vector3.UnitY, Rotation);
        // The new rotation is built from the world Y axis and the given direction alone, so an
        // earlier turn about the up axis is not carried over.
        set => Rotation = Quat.FromToRotation(Vector3.UnitY, value);
    }

    public Vector3 Right
    {
        get => Vector3.Transform(Vector3.UnitX, Rotation);
        set => Rotation = Quat.FromToRotation(Vector3.UnitX, value);
    }

    /// <summary>Row-vector matrix: a local point p maps to the world as Vector3.Transform(p, LocalToWorld).</summary>
    public Matrix4x4 LocalToWorld
    {
        get
        {
            Refresh();
            return _localToWorld;
        }
    }

    public Matrix4x4 WorldToLocal
    {
        get
        {
            Matrix4x4.Invert(LocalToWorld, out var inv);
            return inv;
        }
    }

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    /// <summary>
    /// Writes both fields before a single MarkDirty, so Version rises by one;
    /// SetPositionAndRotation goes through two setters and raises it by two.
    /// </summary>
    public void SetLocalPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        _localPosition = position;
        _localRotation = Quaternion.Normalize(rotation);
        MarkDirty();
    }

    public Vector3 TransformPoint(Vector3 point) => Vector3.Transform(point, LocalToWorld);

    public Vector3 InverseTransformPoint(Vector3 point)
    {
        // Undo translation, rotation and scale separately: stays exact for zero-scale axes' neighbours and avoids a full inverse.
        var local = Vector3.Transform(point - Position, Quaternion.Inverse(Rotation));
        var s = LossyScale;
        return new Vector3(SafeDiv(local.X, s.X), SafeDiv(local.Y, s.Y), SafeDiv(local.Z, s.Z));
    }

    /// <summary>Rotates a direction from local to world space (scale is ignored).</summary>
    public Vector3 TransformDirection(Vector3 direction) => Vector3.Transform(direction, Rotation);

    public Vector3 InverseTransformDirection(Vector3 direction) => Vector3.Transform(direction, Quaternion.Inverse(Rotation));

    /// <summary>Transforms a vector by rotation and scale, without translation.</summary>
    public Vector3 TransformVector(Vector3 vector) => Vector3.TransformNormal(vector, LocalToWorld);

    public Vector3 InverseTransformVector(Vector3 vector)
    {
        var local = Vector3.Transform(vector, Quaternion.Inverse(Rotation));
        var s = LossyScale;
        return new Vector3(SafeDiv(local.X, s.X), SafeDiv(local.Y, s.Y), SafeDiv(local.Z, s.Z));
    }

    public void Translate(Vector3 translation, Space relativeTo = Space.Self)
    {
        // Self turns the step by rotation but not by scale: (0, 0, 1) moves one world unit along
        // Forward even on an object scaled by 5.
        Position += relativeTo == Space.Self ? TransformDirection(translation) : translation;
    }

    /// <summary>Rotates by Euler angles (degrees), about local axes by default.</summary>
    public void Rotate(Vector3 eulerAngles, Space relativeTo = Space.Self)
    {
        var q = Quat.Euler(eulerAngles);
        if (relativeTo == Space.Self)
        {
            // The right-hand factor acts first, so q turns about the local axes. In the world
            // branch q stands on the left and acts after the current rotation.
            LocalRotation = _localRotation * q;
        }
        else
        {
            Rotation = q * Rotation;
        }
    }

    public void Rotate(Vector3 axis, float angle, Space relativeTo = Space.Self)
    {
        // Normalizing a zero axis would put NaN into the rotation. The limit is on the squared
        // length, so axes shorter than 1e-6 are ignored.
        if (axis.LengthSquared() < 1e-12f)
        {
            return;
        }

        var q = Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), angle * GameMath.Deg2Rad);
        if (relativeTo == Space.Self)
        {
            LocalRotation = _localRotation * q;
        }
        else
        {
            Rotation = q * Rotation;
        }
    }

    /// <summary>Rotates about a world axis through a world point, turning the transform with it.</summary>
    public void RotateAround(Vector3 point, Vector3 axis, float angle)
    {
        if (axis.LengthSquared() < 1e-12f)
        {
            return;
        }

        var q = Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), angle * GameMath.Deg2Rad);
        // Turns the offset from the pivot, then adds the pivot back: (3, 0, 0) turned 90 degrees
        // about Y through (1, 0, 0) has offset (2, 0, 0), which becomes (0, 0, -2), and ends at
        // (1, 0, -2).
        Position = point + Vector3.Transform(Position - point, q);
        Rotation = q * Rotation;
    }

    /// <summary>Turns the forward axis towards <paramref name="target"/>; no change when the target is here.</summary>
    public void LookAt(Vector3 target, Vector3? worldUp = null)
    {
        var dir = target - Position;
        if (dir.LengthSquared() < 1e-12f)
        {
            return;
        }

        Rotation = Quat.LookRotation(dir, worldUp ?? Vector3.UnitY);
    }

    public void LookAt(Transform target, Vector3? worldUp = null) => LookAt(target.Position, worldUp);

    /// <summary>
    /// A transform counts as a child of itself, which is what makes SetParent refuse to parent an
    /// object to itself.
    /// </summary>
    public bool IsChildOf(Transform other)
    {
        for (var t = this; t is not null; t = t._parent)
        {
            if (t == other)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Finds a descendant by a '/'-separated path of names.</summary>
    public Transform? Find(string path)
    {
        var current = this;
        // Empty parts are dropped, so an empty path returns this transform. The first child with a
        // matching name is taken with no backtracking: if two children are named Arm and only the
        // second holds Hand, Arm/Hand gives null.
        foreach (var part in path.Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            Transform? next = null;
            foreach (var c in current._children)
            {
                if (c.SceneObject.Name == part)
                {
                    next = c;
                    break;
                }
            }

            if (next is null)
            {
                return null;
            }

            current = next;
        }

        return current;
    }

    public int GetSiblingIndex()
    {
        if (_parent is not null)
        {
            return _parent._children.IndexOf(this);
        }

        // A root's place comes from its scene's list; a dormant root is in no scene and reports 0.
        return SceneObject.Scene?.IndexOfRoot(SceneObject) ?? 0;
    }

    public void SetSiblingIndex(int index)
    {
        if (_parent is not null)
        {
            var list = _parent._children;
            list.Remove(this);
            // The count is read after the removal, so it is the last valid place: with three
            // siblings, int.MaxValue clamps to 2.
            list.Insert(Math.Clamp(index, 0, list.Count), this);
        }
        else
        {
            SceneObject.Scene?.MoveRoot(SceneObject, index);
        }
    }

    public void SetAsFirstSibling() => SetSiblingIndex(0);

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    public void DetachChildren()
    {
        // Runs backwards because SetParent removes the child from this same list.
        for (int i = _children.Count - 1; i >= 0; i--)
        {
            _children[i].SetParent(null, true);
        }
    }

    /// <summary>
    /// Moves this transform under <paramref name="parent"/> (or to the scene root). With
    /// <paramref name="worldPositionStays"/> the world pose is kept; otherwise the local pose is.
    /// </summary>
    public void SetParent(Transform? parent, bool worldPositionStays = true)
    {
        if (parent == _parent)
        {
            return;
        }

        // A loop of parents would leave Root, IsChildOf and Version walking upwards without end.
        if (parent is not null && parent.IsChildOf(this))
        {
            Log.Error($"Cannot parent '{Name}' under its own descendant '{parent.Name}'.", this);
            return;
        }

        var so = SceneObject;
        // The world pose must be read before the links change, since these getters go through the
        // old parent.
        var worldPos = Position;
        var worldRot = Rotation;
        var worldScale = LossyScale;

        if (_parent is not null)
        {
            _parent._children.Remove(this);
        }
        else
        {
            so.Scene?.RemoveRoot(so);
        }

        // Keep the summed version rising across the swap of parents.
        _ownVersion += (_parent?.Version ?? 0) + 1;
        // An own count of 3 under a parent at 5 reads 8. The count has just become 9 and MarkDirty
        // makes it 10, so even a new parent at 0 gives a higher reading.
        _parent = parent;
        if (parent is not null)
        {
            parent._children.Add(this);
            var scene = parent.SceneObject.Scene;
            if (so.Scene != scene)
            {
                so.AssignScene(scene);
            }
        }
        else
        {
            so.Scene?.AddRoot(so);
        }

        if (worldPositionStays)
        {
            if (parent is null)
            {
                _localPosition = worldPos;
                _localRotation = worldRot;
                _localScale = worldScale;
            }
            else
            {
                _localPosition = parent.InverseTransformPoint(worldPos);
                _localRotation = Quaternion.Normalize(Quaternion.Inverse(parent.Rotation) * worldRot);
                var ps = parent.LossyScale;
                // A world scale of 6 under a parent scale of 2 becomes a local 3; an axis on which
                // the parent's scale is zero becomes 0.
                _localScale = new Vector3(SafeDiv(worldScale.X, ps.X), SafeDiv(worldScale.Y, ps.Y), SafeDiv(worldScale.Z, ps.Z));
            }
        }

        MarkDirty();
        // Comes last because it can run enabled and disabled callbacks, which then see the new
        // parent and the final pose.
        if (!so.IsDestroyed)
        {
            so.RefreshActive();
        }
    }

    /// <summary>
    /// SceneObject.TearDown calls this after the destroyed callbacks, so those still see the
    /// parent.
    /// </summary>
    internal void DetachFromParentForDestroy()
    {
        _parent?._children.Remove(this);
        _parent = null;
    }

    /// <summary>Builds the hierarchy of a dormant object: no scene bookkeeping, no callbacks.</summary>
    internal void AttachDormant(Transform parent)
    {
        // Does not remove the transform from an earlier parent's list, so it must not have one.
        // The local pose is kept as it is.
        _parent = parent;
        parent._children.Add(this);
        MarkDirty();
    }

    private void MarkDirty()
    {
        // Raised outside PropagateDirty, which returns at once on a dirty transform; otherwise
        // repeated changes between two reads would go unnoticed.
        _ownVersion++;
        PropagateDirty();
    }

    private void PropagateDirty()
    {
        // Every descendant of a dirty transform is dirty already.
        if (_dirty)
        {
            return;
        }

        _dirty = true;
        foreach (var c in _children)
        {
            c.PropagateDirty();
        }
    }

    private void Refresh()
    {
        if (!_dirty)
        {
            return;
        }

        var local = Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) * Matrix4x4.CreateTranslation(_localPosition);
        if (_parent is null)
        {
            _localToWorld = local;
            _worldRotation = _localRotation;
        }
        else
        {
            // The parent's cached fields are used directly below, so they must be current first.
            // This also means a clean transform has clean parents.
            _parent.Refresh();
            // Row-vector matrices apply left to right, local before parent, while the quaternion
            // product below puts the parent on the left for the same effect.
            _localToWorld = local * _parent._localToWorld;
            _worldRotation = Quaternion.Normalize(_parent._worldRotation * _localRotation);
        }

        _dirty = false;
    }

    /// <summary>
    /// Gives 0 for a near-zero divisor, so a flattened axis does not spread infinity or NaN into
    /// positions and scales.
    /// </summary>
    private static float SafeDiv(float a, float b) => MathF.Abs(b) < 1e-12f ? 0f : a / b;
}
