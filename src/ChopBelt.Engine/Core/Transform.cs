/*
 * Stores a local pose and derives world values by walking up the parent chain. Pose setters mark
 * the local matrix dirty and call Touch, which bumps Version through the whole subtree; matrices
 * are rebuilt only when read. SetParent is the checked way to move a node and tells the World
 * about changed roots and activity, while the internal variants skip parts of that for cloning and
 * destruction. Code that writes the pose fields directly must set _localDirty and see that Touch
 * runs.
 */
using System.Numerics;

namespace ChopBelt.Engine.Core;

/// <summary>Place of a <see cref="SceneObject"/> in the hierarchy: local pose, parent, ordered children.</summary>
public sealed class Transform
{
    private readonly List<Transform> _children = new();
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;

    internal Transform(SceneObject owner) => SceneObject = owner;

    public SceneObject SceneObject { get; }
    public Transform? Parent { get; private set; }
    public ListView<Transform> Children => new(_children);
    public int ChildCount => _children.Count;
    public string Name => SceneObject.Name;

    /// <summary>Bumped on every change of this transform or an ancestor's; renderers and physics cache by it.</summary>
    public int Version { get; private set; }

    public Vector3 LocalPosition { get => _localPosition; set { _localPosition = value; _localDirty = true; Touch(); } }
    /// <summary>
    /// Normalized on the way in, so repeated products do not drift away from unit length.
    /// </summary>
    public Quaternion LocalRotation { get => _localRotation; set { _localRotation = Quaternion.Normalize(value); _localDirty = true; Touch(); } }
    public Vector3 LocalScale { get => _localScale; set { _localScale = value; _localDirty = true; Touch(); } }

    /// <summary>Euler angles in degrees, applied Z, then X, then Y.</summary>
    public Vector3 LocalEulerAngles
    {
        // Derived from the quaternion, so the angles may differ from those set while the turn is
        // the same: pitch comes back within -90 to 90, and (120, 0, 0) reads as about (60, 180,
        // 180).
        get => MathUtil.ToEulerDegrees(_localRotation);
        set => LocalRotation = MathUtil.FromEulerDegrees(value);
    }

    public Transform GetChild(int index) => _children[index];

    /// <summary>Scale, then rotation, then translation (row vectors), composed without full matrix products.</summary>
    public Matrix4x4 LocalMatrix
    {
        get
        {
            if (!_localDirty) return _local;
            // Scaling the first three rows equals multiplying by a scale matrix on the left. With
            // an X scale of 2 the first row doubles, so local (1, 0, 0) lands two units from the
            // position along the rotated X axis.
            var m = Matrix4x4.CreateFromQuaternion(_localRotation);
            var s = _localScale;
            m.M11 *= s.X; m.M12 *= s.X; m.M13 *= s.X;
            m.M21 *= s.Y; m.M22 *= s.Y; m.M23 *= s.Y;
            m.M31 *= s.Z; m.M32 *= s.Z; m.M33 *= s.Z;
            m.M41 = _localPosition.X; m.M42 = _localPosition.Y; m.M43 = _localPosition.Z;
            _local = m;
            _localDirty = false;
            return m;
        }
    }

    private Matrix4x4 _world;
    private Matrix4x4 _local;
    /// <summary>
    /// An ancestor's change does not set this, as the local matrix depends on the node's own pose
    /// only.
    /// </summary>
    private bool _localDirty = true;
    /// <summary>
    /// Version starts at 0, so -1 forces the first read to compute.
    /// </summary>
    private int _worldVersion = -1;

    /// <summary>Local to world, cached until this transform or an ancestor changes.</summary>
    public Matrix4x4 LocalToWorld
    {
        get
        {
            if (_worldVersion != Version)
            {
                // With row vectors the left factor applies first: the local pose, then the
                // parent's.
                _world = Parent == null ? LocalMatrix : LocalMatrix * Parent.LocalToWorld;
                _worldVersion = Version;
            }
            return _world;
        }
    }

    public Vector3 Position
    {
        get => Parent == null ? _localPosition : Vector3.Transform(_localPosition, Parent.LocalToWorld);
        set
        {
            if (Parent == null) { LocalPosition = value; return; }
            // Undoes the parent's matrix: under an unrotated parent at (10, 0, 0) with scale 2,
            // world X 14 becomes local X 2.
            Matrix4x4.Invert(Parent.LocalToWorld, out var inv);
            LocalPosition = Vector3.Transform(value, inv);
        }
    }

    // A product q1 * q2 turns by q2 first, then by q1: the local turn comes first, then the parent's.
    public Quaternion Rotation
    {
        get => Parent == null ? _localRotation : Quaternion.Normalize(Parent.Rotation * _localRotation);
        set => LocalRotation = Parent == null ? value : Quaternion.Normalize(Quaternion.Inverse(Parent.Rotation) * value);
    }

    /// <summary>
    /// Multiplies axis by axis up the chain, without regard to rotations in between: 3 under 2
    /// gives 6.
    /// </summary>
    public Vector3 LossyScale => Parent == null ? _localScale : _localScale * Parent.LossyScale;

    public Vector3 EulerAngles
    {
        get => MathUtil.ToEulerDegrees(Rotation);
        set => Rotation = MathUtil.FromEulerDegrees(value);
    }

    /// <summary>
    /// Both setters solve against the parent alone, so their order does not affect the final pose.
    /// </summary>
    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Rotation = rotation;
        Position = position;
    }

    /// <summary>Turns by Euler angles in degrees about the object's own axes.</summary>
    public void Rotate(Vector3 eulerDegrees) => LocalRotation = _localRotation * MathUtil.FromEulerDegrees(eulerDegrees);

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorld);

    /// <summary>Re-parents; with <paramref name="worldPositionStays"/> the world pose is kept, else the local pose.</summary>
    public void SetParent(Transform? parent, bool worldPositionStays = true)
    {
        if (parent == Parent) return;
        // Starts at the new parent itself, so parenting a node to itself is rejected too.
        for (var p = parent; p != null; p = p.Parent)
            if (p == this) throw new InvalidOperationException("A transform cannot become its own descendant.");
        if (parent != null && parent.SceneObject.IsTemplate != SceneObject.IsTemplate)
            throw new InvalidOperationException("Templates and live objects cannot be mixed in one hierarchy.");

        // Activity and world pose must be read before relinking, since these getters walk the
        // Parent chain.
        var wasActive = SceneObject.ActiveInHierarchy;
        Vector3 pos = default; Quaternion rot = default; Vector3 scale = default;
        if (worldPositionStays) { pos = Position; rot = Rotation; scale = LossyScale; }

        Parent?._children.Remove(this);
        Parent = parent;
        parent?._children.Add(this);
        // Keeps the World's root and template lists in step: a node that gains a parent leaves
        // them, one that loses its parent joins.
        SceneObject.World.OnParentChanged(this);

        if (worldPositionStays)
        {
            var parentScale = parent?.LossyScale ?? Vector3.One;
            // Written to the field because the setters below call Touch anyway. World scale 6
            // under a parent scale of 2 gives local 3.
            _localScale = new Vector3(Div(scale.X, parentScale.X), Div(scale.Y, parentScale.Y), Div(scale.Z, parentScale.Z));
            _localDirty = true;
            Rotation = rot;
            Position = pos;
        }
        // Needed when the local pose is kept: no setter ran, yet the world pose may have changed.
        Touch();
        var isActive = SceneObject.ActiveInHierarchy;
        if (wasActive != isActive) SceneObject.World.OnActiveChanged(SceneObject, isActive);
    }

    /// <summary>
    /// Keeps the copied local pose and reports no activity change, because the copy's components
    /// are not created yet and read their activity when they are.
    /// </summary>
    internal void SetParentForClone(Transform parent)
    {
        Parent?._children.Remove(this);
        Parent = parent;
        parent._children.Add(this);
        SceneObject.World.OnParentChanged(this);
        Touch();
    }

    /// <summary>
    /// For DestroyImmediate, which takes the object off the World's lists itself; children stay
    /// linked to this node.
    /// </summary>
    internal void DetachFromParentSilently()
    {
        Parent?._children.Remove(this);
        Parent = null;
    }

    /// <summary>
    /// Writing the fields directly costs one walk of the subtree instead of three.
    /// </summary>
    internal void CopyLocalFrom(Transform other)
    {
        _localPosition = other._localPosition;
        _localRotation = other._localRotation;
        _localScale = other._localScale;
        _localDirty = true;
        Touch();
    }

    /// <summary>
    /// A node without a parent gives -1, even though the World lists it among its roots.
    /// </summary>
    public int GetSiblingIndex() => Parent?._children.IndexOf(this) ?? -1;

    /// <summary>
    /// A zero parent scale cannot be divided out, so the world scale is used as it is instead of
    /// infinity or NaN.
    /// </summary>
    private static float Div(float a, float b) => b == 0 ? a : a / b;

    /// <summary>
    /// Visits every descendant, so the cost of a pose change grows with the subtree below it.
    /// </summary>
    private void Touch()
    {
        Version++;
        foreach (var c in _children) c.Touch();
    }
}
