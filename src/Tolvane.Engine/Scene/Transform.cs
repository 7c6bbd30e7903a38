/*
 * Keeps a tree of local poses and works out world values from it on demand. A pose change writes
 * the local fields and calls Changed, which marks the transform and its descendants dirty under
 * one new Version. LocalToWorldMatrix then rebuilds on the next read, pulling in the parent's
 * matrix first, and caches the result. World setters convert their value into the parent's space
 * and go through the local setters. SetParent relinks the tree between two game object hooks,
 * while the Unchecked methods change only the links.
 */
using System.Numerics;

namespace Tolvane.Engine;

/// <summary>
/// Position, rotation and scale of a game object, relative to its parent. Matrices use the
/// System.Numerics row-vector convention (<c>Vector3.Transform(point, LocalToWorldMatrix)</c>).
/// </summary>
public sealed class Transform : Component
{

    /// <summary>
    /// Must mirror _parent: a transform is in this list exactly when its _parent is this one, so
    /// both sides change together.
    /// </summary>
    private readonly List<Transform> _children = [];
    private Transform? _parent;
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    private Matrix4x4 _localToWorld = Matrix4x4.Identity;
    private bool _worldDirty = true;

    /// <summary>Every game object makes its own; there is never a second one.</summary>
    internal Transform()
    {
    }

    /// <summary>Changes whenever this transform's world matrix changes (own or an ancestor's move).</summary>
    public long Version { get; private set; } = Versions.Next();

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
                t = t._parent;
            return t;
        }
    }

    public int ChildCount => _children.Count;

    public Transform GetChild(int index) => _children[index];

    /// <summary>
    /// The live list, not a copy: code that may reparent or destroy children while looping needs a
    /// snapshot, as SceneRegistry.Walk takes.
    /// </summary>
    public IReadOnlyList<Transform> Children => _children;

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set
        {
            // Setting what is already there changes nothing, so renderers keep their version.
            if (_localPosition == value)
                return;
            _localPosition = value;
            Changed();
        }
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        set
        {
            // Normalized before the comparison, so setting (0, 0, 0, 2) on an unrotated transform
            // becomes (0, 0, 0, 1) and counts as no change.
            var rotation = Quaternion.Normalize(value);
            if (_localRotation == rotation)
                return;
            _localRotation = rotation;
            Changed();
        }
    }

    /// <summary>Local rotation as Euler degrees (about z, then x, then y), each in [0, 360).</summary>
    public Vector3 LocalEulerAngles
    {
        get => Euler.FromQuaternion(_localRotation);
        set => LocalRotation = Euler.ToQuaternion(value);
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set
        {
            if (_localScale == value)
                return;
            _localScale = value;
            Changed();
        }
    }

    public Vector3 Position
    {
        get => LocalToWorldMatrix.Translation;
        // Under a parent at (10, 0, 0) with scale 2, setting world (14, 0, 0) stores local (2, 0,
        // 0).
        set => LocalPosition = _parent is null ? value : _parent.InverseTransformPoint(value);
    }

    public Quaternion Rotation
    {
        // Quaternion products apply the right-hand factor first: the local turn, then the
        // parent's. The setter solves the same equation for the local part.
        get => _parent is null ? _localRotation : _parent.Rotation * _localRotation;
        set => LocalRotation = _parent is null ? value : Quaternion.Inverse(_parent.Rotation) * value;
    }

    public Vector3 EulerAngles
    {
        get => Euler.FromQuaternion(Rotation);
        set => Rotation = Euler.ToQuaternion(value);
    }

    /// <summary>World scale, ignoring skew from rotated non-uniform parents.</summary>
    public Vector3 LossyScale => _parent is null ? _localScale : _parent.LossyScale * _localScale;

    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);

    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);

    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    public Matrix4x4 LocalToWorldMatrix
    {
        get
        {
            if (_worldDirty)
            {
                // With row vectors the leftmost factor acts first: scale, rotate, then move.
                // Another order would scale or rotate the offset too.
                var local = Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) *
                            Matrix4x4.CreateTranslation(_localPosition);
                _localToWorld = _parent is null ? local : local * _parent.LocalToWorldMatrix;
                _worldDirty = false;
            }
            return _localToWorld;
        }
    }

    /// <summary>
    /// A matrix with no inverse, such as one with a zero scale axis, yields identity, so
    /// InverseTransformPoint then returns its input unchanged.
    /// </summary>
    public Matrix4x4 WorldToLocalMatrix => Matrix4x4.Invert(LocalToWorldMatrix, out var inverse) ? inverse : Matrix4x4.Identity;

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorldMatrix);

    public Vector3 InverseTransformPoint(Vector3 world) => Vector3.Transform(world, WorldToLocalMatrix);

    /// <summary>
    /// Uses rotation only, so unlike TransformPoint it ignores position and scale and keeps the
    /// vector's length.
    /// </summary>
    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);

    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(Rotation));

    public void SetLocalPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        // Writes the fields directly so both values cost one walk over the descendants; there is
        // no equality check, so Version changes even for the same pose.
        _localPosition = position;
        _localRotation = Quaternion.Normalize(rotation);
        Changed();
    }

    /// <summary>Moves by <paramref name="offset"/>, in world axes or (when <paramref name="local"/>) in this transform's own axes.</summary>
    public void Translate(Vector3 offset, bool local = false) =>
        Position += local ? TransformDirection(offset) : offset;

    /// <summary>Turns by Euler degrees about this transform's own axes.</summary>
    public void Rotate(Vector3 eulerDegrees) => LocalRotation = _localRotation * Euler.ToQuaternion(eulerDegrees);

    /// <summary>Turns so <see cref="Forward"/> points at <paramref name="target"/>.</summary>
    public void LookAt(Vector3 target, Vector3? worldUp = null)
    {
        var forward = target - Position;
        // A target within about 1e-6 units gives no usable direction, so the rotation is left
        // alone.
        if (forward.LengthSquared() < 1e-12f)
            return;
        Rotation = LookRotation(Vector3.Normalize(forward), worldUp ?? Vector3.UnitY);
    }

    /// <summary>The rotation whose forward is <paramref name="forward"/> and whose up is as close to <paramref name="up"/> as it can be.</summary>
    public static Quaternion LookRotation(Vector3 forward, Vector3 up)
    {
        var f = Vector3.Normalize(forward);
        var r = Vector3.Cross(up, f);
        // When up is parallel to forward the cross product vanishes, so world Z stands in for up,
        // and if forward lies along Z too, X becomes the right axis. Looking along +Y with up +Y
        // gives right (-1, 0, 0).
        if (r.LengthSquared() < 1e-12f)
            r = Vector3.Cross(Vector3.UnitZ, f).LengthSquared() > 1e-12f ? Vector3.Cross(Vector3.UnitZ, f) : Vector3.UnitX;
        r = Vector3.Normalize(r);
        var u = Vector3.Cross(f, r);
        // The rows are the images of the X, Y and Z axes, as the row-vector convention requires.
        var m = new Matrix4x4(r.X, r.Y, r.Z, 0, u.X, u.Y, u.Z, 0, f.X, f.Y, f.Z, 0, 0, 0, 0, 1);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
    }

    /// <summary>Child by name, or by a "Child/Grandchild" path; null if there is none.</summary>
    public Transform? Find(string path)
    {
        // Each path part is matched against direct children only, and the first match wins without
        // backtracking: with two children named "A", "A/B" searches just the first.
        var current = this;
        foreach (var part in path.Split('/'))
        {
            Transform? next = null;
            foreach (var child in current._children)
            {
                if (child.Name == part)
                {
                    next = child;
                    break;
                }
            }
            if (next is null)
                return null;
            current = next;
        }
        return current;
    }

    /// <summary>
    /// Falls back to the place among the scene's roots when there is no parent, and to 0 when there
    /// is no scene either.
    /// </summary>
    public int GetSiblingIndex() => _parent?._children.IndexOf(this) ?? gameObject.Scene?.IndexOfRoot(gameObject) ?? 0;

    public void SetSiblingIndex(int index)
    {
        if (_parent is null)
            return;
        _parent._children.Remove(this);
        // The clamp runs after the removal, so among three children an index of 9 becomes 2, the
        // last place.
        _parent._children.Insert(Math.Clamp(index, 0, _parent._children.Count), this);
    }

    public bool IsChildOf(Transform ancestor)
    {
        // Starts at this transform, so it counts as its own child; SetParent relies on that to
        // reject parenting to itself.
        for (var t = this; t is not null; t = t._parent)
        {
            if (t == ancestor)
                return true;
        }
        return false;
    }

    /// <summary>
    /// Moves under <paramref name="parent"/> (null: to the root of its scene). With
    /// <paramref name="worldPositionStays"/> the world pose is kept, otherwise the local one.
    /// </summary>
    public void SetParent(Transform? parent, bool worldPositionStays = true)
    {
        if (parent == _parent)
            return;
        if (parent is not null && parent.IsChildOf(this))
            throw new InvalidOperationException($"\"{parent.Name}\" is inside \"{Name}\"; it cannot become its parent.");
        // The world pose must be read before the links change, because these getters walk up
        // through _parent.
        Vector3 position = Position;
        Quaternion rotation = Rotation;
        Vector3 scale = LossyScale;

        gameObject.BeforeReparent(parent);
        _parent?._children.Remove(this);
        _parent = parent;
        parent?._children.Add(this);
        gameObject.AfterReparent();

        if (worldPositionStays)
        {
            _localPosition = parent is null ? position : parent.InverseTransformPoint(position);
            _localRotation = parent is null ? rotation : Quaternion.Inverse(parent.Rotation) * rotation;
            var parentScale = parent?.LossyScale ?? Vector3.One;
            // World scale 2 under a parent scale of 4 becomes local 0.5; where the parent's scale
            // is almost zero, the world scale is kept rather than divided.
            _localScale = new Vector3(Safe(scale.X, parentScale.X), Safe(scale.Y, parentScale.Y), Safe(scale.Z, parentScale.Z));
        }
        // Needed even when the local pose is kept, since a new parent changes the world matrix.
        Changed();

        static float Safe(float a, float b) => MathF.Abs(b) < 1e-12f ? a : a / b;
    }

    internal void CopyLocalPose(Transform from)
    {
        _localPosition = from._localPosition;
        _localRotation = from._localRotation;
        _localScale = from._localScale;
        Changed();
    }

    /// <summary>
    /// Does not detach the child from an earlier parent or check for cycles, so the caller must
    /// pass a parentless child that is not an ancestor.
    /// </summary>
    internal void AddChildUnchecked(Transform child)
    {
        child._parent = this;
        _children.Add(child);
        child.Changed();
    }

    internal void RemoveFromParentUnchecked()
    {
        _parent?._children.Remove(this);
        _parent = null;
    }

    private void Changed()
    {
        long version = Versions.Next();
        MarkDirty(version);
    }

    private void MarkDirty(long version)
    {
        _worldDirty = true;
        Version = version;
        // Does not stop at children already dirty: they still need the new Version, even if their
        // matrix was not read since the last change.
        foreach (var child in _children)
            child.MarkDirty(version);
    }
}
