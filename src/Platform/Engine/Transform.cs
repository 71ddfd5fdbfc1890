/*
 * Keeps each object's pose as local position, rotation and scale, and builds the world matrix and
 * rotation from them and the parent chain when they are read. Setters write the local fields and
 * call MarkDirty, which flags this transform and its descendants; the next world read goes through
 * Recompute, which pulls fresh values from the parent first. World setters convert their value
 * into the parent's space and then use the local setters. The hierarchy lives in _parent and
 * _children, which must change together, so reparenting goes through SetParent and teardown
 * through DetachFromParentForDestroy.
 */
using System.Numerics;

namespace Throttlevale.Engine;

public enum Space { World, Self }

/// <summary>Position, rotation and scale of an object, local to its parent, with the world pose computed on demand.</summary>
public sealed class Transform : Component
{
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    /// <summary>
    /// A transform with a parent appears once in that parent's _children; code that changes one
    /// side must change the other.
    /// </summary>
    private Transform? _parent;
    private readonly List<Transform> _children = [];
    /// <summary>
    /// Valid only while _dirty is false. The rotation is cached beside the matrix so that it need
    /// not be extracted from a matrix that also holds scale.
    /// </summary>
    private Matrix4x4 _localToWorld = Matrix4x4.Identity;
    private Quaternion _worldRotation = Quaternion.Identity;
    private bool _dirty = true;

    /// <summary>Bumped whenever the world pose may have changed (renderers cache on it).</summary>
    public int Version { get; private set; }

    public Transform? Parent
    {
        get => _parent;
        set => SetParent(value, true);
    }

    public Transform Root
    {
        get
        {
            Transform t = this;
            while (t._parent is not null) t = t._parent;
            return t;
        }
    }

    public int ChildCount => _children.Count;
    public Transform GetChild(int index) => _children[index];
    /// <summary>
    /// This is the live list, not a copy: reparenting or reordering children while enumerating it
    /// makes the enumerator throw.
    /// </summary>
    public IReadOnlyList<Transform> Children => _children;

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
            // Normalizing here keeps products of many small rotations from drifting away from unit
            // length.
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

    public Vector3 Position
    {
        get
        {
            // A root's local position is its world position, so no matrix is built.
            if (_parent is null) return _localPosition;
            Matrix4x4 m = LocalToWorldMatrix;
            // System.Numerics uses row vectors, so the translation sits in the fourth row.
            return new Vector3(m.M41, m.M42, m.M43);
        }
        set => LocalPosition = _parent is null ? value : _parent.InverseTransformPoint(value);
    }

    public Quaternion Rotation
    {
        get
        {
            if (_parent is null) return _localRotation;
            Recompute();
            return _worldRotation;
        }
        // Cancels the parent's rotation: with the parent turned 90 degrees about Y, a world turn
        // of 120 about Y is stored as 30.
        set => LocalRotation = _parent is null ? value : Quaternion.Inverse(_parent.Rotation) * value;
    }

    /// <summary>Euler angles in degrees, each in 0..360 (order Z, X, Y).</summary>
    public Vector3 EulerAngles
    {
        get => Mathx.ToEuler(Rotation);
        set => Rotation = Mathx.Euler(value);
    }

    public Vector3 LocalEulerAngles
    {
        get => Mathx.ToEuler(_localRotation);
        set => LocalRotation = Mathx.Euler(value);
    }

    /// <summary>Approximate world scale (exact without skew from rotated, non-uniformly scaled parents).</summary>
    public Vector3 LossyScale => _parent is null ? _localScale : _parent.LossyScale * _localScale;

    public Vector3 Forward
    {
        get => Vector3.Transform(Vector3.UnitZ, Rotation);
        set => Rotation = Mathx.LookRotation(value, Vector3.UnitY);
    }

    public Vector3 Up
    {
        get => Vector3.Transform(Vector3.UnitY, Rotation);
        // Replaces the whole rotation, measured from the unrotated Y axis; the present heading is
        // not carried over. Right does the same from X.
        set => Rotation = Mathx.FromToRotation(Vector3.UnitY, value);
    }

    public Vector3 Right
    {
        get => Vector3.Transform(Vector3.UnitX, Rotation);
        set => Rotation = Mathx.FromToRotation(Vector3.UnitX, value);
    }

    public Matrix4x4 LocalToWorldMatrix
    {
        get
        {
            Recompute();
            return _localToWorld;
        }
    }

    public Matrix4x4 WorldToLocalMatrix
    {
        get
        {
            // Inverted anew on each call, since only the forward matrix is cached; keep the result
            // when converting many points.
            Matrix4x4.Invert(LocalToWorldMatrix, out Matrix4x4 inverse);
            return inverse;
        }
    }

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    public void SetLocalPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        // Writes both fields directly so that the subtree is walked once, not twice.
        _localPosition = position;
        _localRotation = Quaternion.Normalize(rotation);
        MarkDirty();
    }

    public Vector3 TransformPoint(Vector3 point) => Vector3.Transform(point, LocalToWorldMatrix);
    public Vector3 InverseTransformPoint(Vector3 point) => Vector3.Transform(point, WorldToLocalMatrix);
    /// <summary>
    /// Directions use the rotation alone, so they keep their length. TransformVector goes through
    /// the matrix and so picks up scale as well, but no translation.
    /// </summary>
    public Vector3 TransformDirection(Vector3 direction) => Vector3.Transform(direction, Rotation);
    public Vector3 InverseTransformDirection(Vector3 direction) => Vector3.Transform(direction, Quaternion.Inverse(Rotation));
    public Vector3 TransformVector(Vector3 vector) => Vector3.TransformNormal(vector, LocalToWorldMatrix);
    public Vector3 InverseTransformVector(Vector3 vector) => Vector3.TransformNormal(vector, WorldToLocalMatrix);

    /// <summary>
    /// In Self space the vector is turned by the rotation but not scaled, so its length is in world
    /// units if the offset is 3 long, whatever the object's scale.
    /// </summary>
    public void Translate(Vector3 translation, Space relativeTo = Space.Self) =>
        Position += relativeTo == Space.Self ? TransformDirection(translation) : translation;

    /// <summary>Rotates by Euler angles, about the local axes (Self) or the world axes.</summary>
    public void Rotate(Vector3 eulers, Space relativeTo = Space.Self)
    {
        Quaternion q = Mathx.Euler(eulers);
        // In a quaternion product the right-hand factor acts first: q on the right turns about the
        // object's own axes, q on the left about the world's.
        if (relativeTo == Space.Self) LocalRotation = _localRotation * q;
        else Rotation = q * Rotation;
    }

    public void Rotate(float x, float y, float z, Space relativeTo = Space.Self) => Rotate(new Vector3(x, y, z), relativeTo);

    public void Rotate(Vector3 axis, float degrees, Space relativeTo = Space.Self)
    {
        if (relativeTo == Space.Self) LocalRotation = _localRotation * Mathx.AngleAxis(degrees, axis);
        else Rotation = Mathx.AngleAxis(degrees, axis) * Rotation;
    }

    public void RotateAround(Vector3 point, Vector3 axis, float degrees)
    {
        Quaternion q = Mathx.AngleAxis(degrees, axis);
        // Swings the offset from the point, then turns the object by the same amount. Around
        // (2,0,0), 180 degrees about Y takes (3,0,0) to (1,0,0).
        Position = point + Vector3.Transform(Position - point, q);
        Rotation = q * Rotation;
    }

    public void LookAt(Vector3 worldPosition) => LookAt(worldPosition, Vector3.UnitY);

    public void LookAt(Vector3 worldPosition, Vector3 worldUp)
    {
        Vector3 dir = worldPosition - Position;
        // Within about 1e-6 units of the target there is no usable direction, so the rotation is
        // left as it was.
        if (dir.LengthSquared() > 1E-12f) Rotation = Mathx.LookRotation(dir, worldUp);
    }

    public void LookAt(Transform target) => LookAt(target.Position, Vector3.UnitY);

    // Hierarchy

    /// <summary>Moves under a new parent; with <paramref name="worldPositionStays"/> the world pose is kept.</summary>
    public void SetParent(Transform? parent, bool worldPositionStays = true)
    {
        if (parent == _parent) return;
        // The walk starts at the new parent itself, so both self-parenting and parenting under a
        // descendant are refused before anything has changed.
        for (Transform? p = parent; p is not null; p = p._parent)
            if (p == this) throw new InvalidOperationException("An object cannot be parented under itself");

        // The world pose has to be read while the old parent is still linked; afterwards the same
        // getters would use the new one.
        Vector3 worldPosition = default, worldScale = default;
        Quaternion worldRotation = default;
        if (worldPositionStays)
        {
            worldPosition = Position;
            worldRotation = Rotation;
            worldScale = LossyScale;
        }

        // Also read before the links change; it is stored only when the object becomes a root.
        Scene? previousScene = GameObject.Scene;
        _parent?._children.Remove(this);
        _parent = parent;
        parent?._children.Add(this);
        if (parent is null) GameObject.OwnScene = previousScene;

        if (worldPositionStays)
        {
            if (parent is null)
            {
                _localPosition = worldPosition;
                _localRotation = worldRotation;
                _localScale = worldScale;
            }
            else
            {
                // The fields are written directly, leaving one MarkDirty at the end to cover
                // position, rotation, scale and the new parent.
                _localPosition = parent.InverseTransformPoint(worldPosition);
                _localRotation = Quaternion.Normalize(Quaternion.Inverse(parent.Rotation) * worldRotation);
                Vector3 ps = parent.LossyScale;
                // Undoes the parent's scale per axis: world 6 under a parent of 2 becomes 3.
                _localScale = new Vector3(Div(worldScale.X, ps.X), Div(worldScale.Y, ps.Y), Div(worldScale.Z, ps.Z));
            }
        }
        MarkDirty();
        GameObject.UpdateActiveInHierarchy();
    }

    /// <summary>
    /// An axis the parent flattens to zero cannot be undone, so it yields 0 instead of infinity or
    /// NaN.
    /// </summary>
    private static float Div(float a, float b) => b == 0f ? 0f : a / b;

    /// <summary>
    /// A root reports 0.
    /// </summary>
    public int GetSiblingIndex() => _parent?._children.IndexOf(this) ?? 0;

    public void SetSiblingIndex(int index)
    {
        if (_parent is null) return;
        List<Transform> siblings = _parent._children;
        siblings.Remove(this);
        // Clamped after the removal, when the count is one lower: among three siblings the highest
        // index is 2, which appends. That is how int.MaxValue means last.
        siblings.Insert(Mathx.Clamp(index, 0, siblings.Count), this);
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);
    public void SetAsFirstSibling() => SetSiblingIndex(0);

    /// <summary>A descendant by a "/"-separated path of names.</summary>
    public Transform? Find(string path)
    {
        Transform? current = this;
        // Each segment must equal the name of a direct child of the previous match, case included.
        // The first such child wins without backtracking, and a segment with no match ends in
        // null.
        foreach (string part in path.Split('/'))
        {
            if (current is null) return null;
            Transform? next = null;
            foreach (Transform child in current._children)
                if (child.GameObject.Name == part) { next = child; break; }
            current = next;
        }
        return current;
    }

    /// <summary>Direct children whose names start with a prefix, ordinal and ignoring case.</summary>
    public List<Transform> ChildrenStartingWith(string prefix)
    {
        var result = new List<Transform>();
        foreach (Transform child in _children)
            if (child.GameObject.Name.StartsWith(prefix, StringComparison.OrdinalIgnoreCase)) result.Add(child);
        return result;
    }

    /// <summary>Every descendant, depth first.</summary>
    public IEnumerable<Transform> Descendants()
    {
        // Runs lazily over the live child lists, so take a copy first if the loop body will
        // reparent or destroy anything.
        foreach (Transform child in _children)
        {
            yield return child;
            foreach (Transform d in child.Descendants()) yield return d;
        }
    }

    /// <summary>
    /// Starts at this transform, so it is true for the transform itself as well as for its
    /// ancestors.
    /// </summary>
    public bool IsChildOf(Transform parent)
    {
        for (Transform? t = this; t is not null; t = t._parent)
            if (t == parent) return true;
        return false;
    }

    /// <summary>
    /// Cuts the link only: unlike SetParent it leaves the pose, Version and active state alone.
    /// World calls it on the top of a subtree once that subtree is destroyed.
    /// </summary>
    internal void DetachFromParentForDestroy()
    {
        _parent?._children.Remove(this);
        _parent = null;
    }

    private void MarkDirty()
    {
        Version++;
        // A leaf that is already dirty has nothing below it to notify. With children the walk goes
        // on even when dirty, so that their Version rises too.
        if (_dirty && _children.Count == 0) return;
        _dirty = true;
        for (int i = 0; i < _children.Count; i++) _children[i].MarkDirty();
    }

    private void Recompute()
    {
        if (!_dirty) return;
        // Row-vector order: scale first, then rotation, then translation, and the parent's matrix
        // last.
        Matrix4x4 local = Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) * Matrix4x4.CreateTranslation(_localPosition);
        if (_parent is null)
        {
            _localToWorld = local;
            _worldRotation = _localRotation;
        }
        else
        {
            _localToWorld = local * _parent.LocalToWorldMatrix;
            _worldRotation = Quaternion.Normalize(_parent.Rotation * _localRotation);
        }
        _dirty = false;
    }
}
