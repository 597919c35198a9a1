/*
 * Stores position, rotation and scale relative to the parent and derives world values on demand.
 * Writes to local values end in MarkDirty, which flags this transform and its descendants; the
 * next read of Position, Rotation or LocalToWorldMatrix runs UpdateWorld, which refreshes the
 * ancestors first. World setters convert into the parent's space and then use the local setters.
 * SetParent relinks the tree and then tells the owning SceneObject, whose activation depends on
 * the parent.
 */
using System.Numerics;
using TruckDelivery.Engine.Mathematics;

namespace TruckDelivery.Engine.Scene;

/// <summary>
/// Position, rotation and scale of a scene object relative to its parent. World values are
/// cached and recomputed only after this transform or an ancestor changed.
/// </summary>
public sealed class Transform
{
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    private Transform? _parent;
    private readonly List<Transform> _children = new();

    /// <summary>
    /// While this is true, all descendants are dirty too: UpdateWorld cleans the ancestors before a
    /// child, and SetParent dirties what it moves. MarkDirty relies on this to stop early. Starts
    /// true so that the first read computes.
    /// </summary>
    private bool _worldDirty = true;
    private Vector3 _position;
    private Quaternion _rotation = Quaternion.Identity;
    private Matrix4x4 _localToWorld = Matrix4x4.Identity;

    internal Transform(SceneObject owner) => Owner = owner;

    public SceneObject Owner { get; }
    public string Name => Owner.Name;
    public Transform? Parent => _parent;
    public Transform Root => _parent == null ? this : _parent.Root;
    public int ChildCount => _children.Count;
    public IReadOnlyList<Transform> Children => _children;

    /// <summary>Bumped on every change of this transform or an ancestor; lets caches notice movement.</summary>
    public int Version { get; private set; }

    /// <summary>Set on the transform of a static collider: the physics hears when it moves instead of checking every step.</summary>
    internal Physics.PhysicsWorld? StaticsWorld;

    public Transform GetChild(int index) => _children[index];

    public int SiblingIndex => _parent?._children.IndexOf(this) ?? 0;

    /// <summary>First direct child with this name, or a path "a/b/c" of child names.</summary>
    public Transform? Find(string path)
    {
        var current = this;
        // Each step commits to the first child with a matching name and does not go back: with two
        // children "a" of which only the second holds "b", "a/b" gives null.
        foreach (var part in path.Split('/'))
        {
            Transform? next = null;
            foreach (var child in current._children)
                if (child.Name == part) { next = child; break; }
            if (next == null) return null;
            current = next;
        }
        return current;
    }

    public bool IsChildOf(Transform other)
    {
        // Starts at this transform, so it counts as its own child; SetParent thereby also refuses
        // to parent a transform to itself.
        for (var t = this; t != null; t = t._parent)
            if (t == other) return true;
        return false;
    }

    public void SetParent(Transform? parent, bool worldPositionStays = true)
    {
        if (parent == _parent) return;
        if (parent != null && parent.IsChildOf(this))
            throw new InvalidOperationException($"'{Name}' cannot be parented to its own descendant '{parent.Name}'.");
        // Read before relinking, while the old parent still defines the world pose; afterwards a
        // dirty transform would compute it from the new parent.
        var position = Position;
        var rotation = Rotation;
        var scale = LossyScale;
        _parent?._children.Remove(this);
        _parent = parent;
        parent?._children.Add(this);
        if (worldPositionStays)
        {
            // Keep the world pose: express it in the new parent's space.
            _localPosition = parent == null ? position : parent.InverseTransformPoint(position);
            _localRotation = parent == null ? rotation : Quaternion.Normalize(Quaternion.Inverse(parent.Rotation) * rotation);
            var parentScale = parent?.LossyScale ?? Vector3.One;
            // Axis by axis: a world scale of 6 under a parent scale of 2 becomes a local 3.
            _localScale = new Vector3(SafeDivide(scale.X, parentScale.X), SafeDivide(scale.Y, parentScale.Y), SafeDivide(scale.Z, parentScale.Z));
        }
        // A subtree lives in its root's scene, so it is kept or unloaded with it.
        if (parent != null && parent.Owner.Scene != Owner.Scene) parent.Owner.Scene.Adopt(Owner);
        // Comes after links, local values and Adopt, because the activation refresh that follows
        // reads Transform.Parent, goes through Owner.Scene and runs handlers that may ask for
        // world values.
        MarkDirty();
        Owner.OnParentChanged();
    }

    /// <summary>
    /// A divisor near zero returns a unchanged instead of infinity or NaN: (6, 2) gives 3, (6, 0)
    /// gives 6.
    /// </summary>
    private static float SafeDivide(float a, float b) => MathF.Abs(b) < 1e-12f ? a : a / b;

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set { _localPosition = value; MarkDirty(); }
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        set { _localRotation = Quaternion.Normalize(value); MarkDirty(); }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set { _localScale = value; MarkDirty(); }
    }

    public Vector3 LocalEulerAngles
    {
        get => Mathematics.Rotation.ToEuler(_localRotation);
        set => LocalRotation = Mathematics.Rotation.Euler(value);
    }

    public Vector3 Position
    {
        get { UpdateWorld(); return _position; }
        set => LocalPosition = _parent == null ? value : _parent.InverseTransformPoint(value);
    }

    public Quaternion Rotation
    {
        get { UpdateWorld(); return _rotation; }
        set => LocalRotation = _parent == null ? value : Quaternion.Inverse(_parent.Rotation) * value;
    }

    public Vector3 EulerAngles
    {
        get => Mathematics.Rotation.ToEuler(Rotation);
        set => Rotation = Mathematics.Rotation.Euler(value);
    }

    public Vector3 LossyScale
    {
        get
        {
            // Multiplied axis by axis up the tree on each read, ignoring rotation: (2, 1, 1) under
            // (1, 3, 1) gives (2, 3, 1).
            var scale = _localScale;
            for (var p = _parent; p != null; p = p._parent) scale *= p._localScale;
            return scale;
        }
    }

    public Matrix4x4 LocalToWorldMatrix
    {
        get { UpdateWorld(); return _localToWorld; }
    }

    /// <summary>
    /// A zero scale on an axis, here or in an ancestor, leaves no inverse, and Identity is
    /// returned.
    /// </summary>
    public Matrix4x4 WorldToLocalMatrix =>
        Matrix4x4.Invert(LocalToWorldMatrix, out var inverse) ? inverse : Matrix4x4.Identity;

    public Vector3 Forward
    {
        get => Vector3.Transform(Vector3.UnitZ, Rotation);
        set => Rotation = Mathematics.Rotation.LookRotation(value);
    }

    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        // Each setter marks dirty, so Version rises by 2 here but by 1 in
        // SetLocalPositionAndRotation.
        Position = position;
        Rotation = rotation;
    }

    public void SetLocalPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        _localPosition = position;
        _localRotation = Quaternion.Normalize(rotation);
        MarkDirty();
    }

    /// <summary>Point from this transform's space to world space (scale, rotation, translation).</summary>
    public Vector3 TransformPoint(Vector3 point) => Vector3.Transform(point, LocalToWorldMatrix);

    public Vector3 InverseTransformPoint(Vector3 point)
    {
        // Walk up so that non-uniform parent scale is undone per level.
        var local = _parent == null ? point : _parent.InverseTransformPoint(point);
        // Undoes scale, rotation and translation in reverse order. With position (10, 0, 0), no
        // rotation and scale 2, the parent-space point (14, 0, 0) becomes (4, 0, 0), then (2, 0,
        // 0).
        local -= _localPosition;
        local = Vector3.Transform(local, Quaternion.Inverse(_localRotation));
        return new Vector3(SafeDivide(local.X, _localScale.X), SafeDivide(local.Y, _localScale.Y), SafeDivide(local.Z, _localScale.Z));
    }

    /// <summary>Direction from local to world space; rotation only, length kept.</summary>
    public Vector3 TransformDirection(Vector3 direction) => Vector3.Transform(direction, Rotation);

    public Vector3 InverseTransformDirection(Vector3 direction) => Vector3.Transform(direction, Quaternion.Inverse(Rotation));

    /// <summary>Vector from local to world space including scale, without translation.</summary>
    public Vector3 TransformVector(Vector3 vector) => Vector3.TransformNormal(vector, LocalToWorldMatrix);

    public void LookAt(Vector3 worldTarget) => LookAt(worldTarget, Vector3.UnitY);

    public void LookAt(Vector3 worldTarget, Vector3 worldUp)
    {
        var direction = worldTarget - Position;
        // The length is squared, so a target closer than 1e-6 units, too near to give a direction,
        // leaves the rotation alone.
        if (direction.LengthSquared() < 1e-12f) return;
        Rotation = Mathematics.Rotation.LookRotation(direction, worldUp);
    }

    public void LookAt(Transform target) => LookAt(target.Position);

    /// <summary>
    /// The local case leaves scale out: a delta of length 1 moves 1 world unit even under a parent
    /// scaled by 5.
    /// </summary>
    public void Translate(Vector3 delta, bool inWorldSpace = false) =>
        Position += inWorldSpace ? delta : TransformDirection(delta);

    /// <summary>Rotates by Euler degrees about local axes (or world axes).</summary>
    public void Rotate(Vector3 eulerDegrees, bool inWorldSpace = false)
    {
        var delta = Mathematics.Rotation.Euler(eulerDegrees);
        // The right-hand quaternion acts first: delta on the left turns the finished world pose,
        // delta on the right turns about the object's own axes.
        if (inWorldSpace) Rotation = delta * Rotation;
        else LocalRotation = _localRotation * delta;
    }

    public void RotateAround(Vector3 point, Vector3 axis, float degrees)
    {
        var q = Mathematics.Rotation.AngleAxis(degrees, axis);
        // Swings the offset from point, and the next line turns the object by the same angle. From
        // (2, 0, 0), 180 degrees about Y through the origin ends at (-2, 0, 0).
        Position = point + Vector3.Transform(Position - point, q);
        Rotation = q * Rotation;
    }

    private void MarkDirty()
    {
        // Counted and reported before the early return, so repeated writes all reach this
        // transform's Version and StaticsWorld. Children are visited only if this transform was
        // clean: two writes in a row raise this Version by 2 and a child's by at most 1.
        Version++;
        StaticsWorld?.StaticMoved();
        if (_worldDirty) return;
        _worldDirty = true;
        foreach (var child in _children) child.MarkDirty();
    }

    private void UpdateWorld()
    {
        if (!_worldDirty) return;
        var local = Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) *
                    Matrix4x4.CreateTranslation(_localPosition);
        if (_parent == null)
        {
            _localToWorld = local;
            _position = _localPosition;
            _rotation = _localRotation;
        }
        else
        {
            // The LocalToWorldMatrix getter brings the parent up to date, so it must come before
            // the direct reads of _parent._localToWorld and _parent._rotation below.
            _localToWorld = local * _parent.LocalToWorldMatrix;
            _position = Vector3.Transform(_localPosition, _parent._localToWorld);
            _rotation = Quaternion.Normalize(_parent._rotation * _localRotation);
        }
        _worldDirty = false;
    }
}
