/*
 * Stores a pose relative to the parent and derives world values on demand by walking up the parent
 * chain, so moving a parent moves its descendants without touching them. World setters convert
 * back through the parent and end in the local setters, which bump Version. SetParent keeps both
 * sides of the parent-child link in step and then has the SceneObject refresh its activation.
 */
using RuvevEzarKicking.Platform.Maths;

namespace RuvevEzarKicking.Platform.Scenes;

/// <summary>Position, rotation and scale of a scene object relative to its parent.</summary>
public sealed class Transform
{
    private readonly List<Transform> _children = new();
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;

    internal Transform(SceneObject owner) => SceneObject = owner;

    public SceneObject SceneObject { get; }
    public Transform? Parent { get; private set; }
    /// <summary>
    /// A live view of the list: code that may re-parent children while looping must copy it first.
    /// </summary>
    public IReadOnlyList<Transform> Children => _children;
    public int ChildCount => _children.Count;

    /// <summary>Grows whenever a child comes, goes, is switched on or off or marked for destroying, so layouts of the children can be kept until then.</summary>
    internal int ChildrenVersion { get; set; }
    public Transform GetChild(int index) => _children[index];

    /// <summary>Bumped on every change of this transform; renderers and physics use it to notice moves.</summary>
    public int Version { get; private set; }

    /// <summary>
    /// Version grows even when an equal value is assigned. Descendants' versions stay as they are,
    /// although their world pose moves too.
    /// </summary>
    public Vector3 LocalPosition { get => _localPosition; set { _localPosition = value; Version++; } }
    /// <summary>
    /// Normalized on every write, so rounding from repeated products does not build up into a
    /// rotation that also scales.
    /// </summary>
    public Quaternion LocalRotation { get => _localRotation; set { _localRotation = Quaternion.Normalize(value); Version++; } }
    public Vector3 LocalScale { get => _localScale; set { _localScale = value; Version++; } }

    public Vector3 LocalEulerAngles
    {
        get => _localRotation.EulerAngles;
        set => LocalRotation = Quaternion.Euler(value);
    }

    public Vector3 Position
    {
        get => Parent is null ? _localPosition : Parent.TransformPoint(_localPosition);
        set => LocalPosition = Parent is null ? value : Parent.InverseTransformPoint(value);
    }

    public Quaternion Rotation
    {
        get => Parent is null ? _localRotation : Parent.Rotation * _localRotation;
        // Solves parent * local = value for local; the inverse must stand on the left because
        // quaternion products do not commute.
        set => LocalRotation = Parent is null ? value : Quaternion.Inverse(Parent.Rotation) * value;
    }

    public Vector3 EulerAngles
    {
        get => Rotation.EulerAngles;
        set => Rotation = Quaternion.Euler(value);
    }

    /// <summary>
    /// Multiplies scales axis by axis and ignores rotation, so under a rotated parent with unequal
    /// scales it only approximates the true world scale.
    /// </summary>
    public Vector3 LossyScale =>
        Parent is null ? _localScale : Vector3.Scale(Parent.LossyScale, _localScale);

    public Vector3 Forward => Rotation * Vector3.Forward;
    public Vector3 Right => Rotation * Vector3.Right;
    public Vector3 Up => Rotation * Vector3.Up;

    public Vector3 TransformPoint(Vector3 local)
    {
        // Scale, then rotate, then move. With position x 1, no rotation and scale 2, local x 1
        // becomes 1 + 2 * 1 = 3 in the parent's space.
        var p = _localPosition + _localRotation * Vector3.Scale(_localScale, local);
        return Parent is null ? p : Parent.TransformPoint(p);
    }

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        // Undoes TransformPoint from the outermost ancestor inward, each step reversed: x 3 gives
        // (3 - 1) / 2 = 1. An axis with zero scale yields 0.
        var inParent = Parent is null ? world : Parent.InverseTransformPoint(world);
        var p = Quaternion.Inverse(_localRotation) * (inParent - _localPosition);
        return new Vector3(Div(p.x, _localScale.x), Div(p.y, _localScale.y), Div(p.z, _localScale.z));
    }

    /// <summary>Rotates a direction from local to world axes; scale does not apply.</summary>
    public Vector3 TransformDirection(Vector3 local) => Rotation * local;

    public Vector3 InverseTransformDirection(Vector3 world) => Quaternion.Inverse(Rotation) * world;

    /// <summary>Transforms a vector with rotation and scale but without translation.</summary>
    public Vector3 TransformVector(Vector3 local) => TransformPoint(local) - TransformPoint(Vector3.Zero);

    /// <summary>
    /// Subtracting the transformed origin cancels every translation in the chain, leaving only
    /// rotation and scale undone.
    /// </summary>
    public Vector3 InverseTransformVector(Vector3 world) => InverseTransformPoint(world) - InverseTransformPoint(Vector3.Zero);

    public void LookAt(Vector3 worldTarget) => LookAt(worldTarget, Vector3.Up);

    public void LookAt(Vector3 worldTarget, Vector3 worldUp)
    {
        var dir = worldTarget - Position;
        // Closer than about 1e-6 units there is no usable direction, so the rotation is kept.
        if (dir.SqrMagnitude < 1e-12f) return;
        Rotation = Quaternion.LookRotation(dir, worldUp);
    }

    public void LookAt(Transform target) => LookAt(target.Position, Vector3.Up);

    public void Translate(Vector3 delta, bool worldSpace = false) =>
        Position += worldSpace ? delta : TransformDirection(delta);

    public void Rotate(Vector3 eulerDegrees, bool worldSpace = false)
    {
        var q = Quaternion.Euler(eulerDegrees);
        // Multiplying on the left turns about the world axes, on the right about the object's own.
        if (worldSpace) Rotation = q * Rotation;
        else LocalRotation = _localRotation * q;
    }

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    /// <summary>Re-parents; with <paramref name="worldPositionStays"/> the world pose is kept.</summary>
    public void SetParent(Transform? parent, bool worldPositionStays = true)
    {
        if (ReferenceEquals(parent, Parent)) return;
        // Starts at the new parent, so parenting to itself is caught too. It runs before any
        // change, so a throw leaves the tree intact; a cycle would make the upward walks endless.
        for (var p = parent; p is not null; p = p.Parent)
            if (ReferenceEquals(p, this)) throw new InvalidOperationException($"'{SceneObject.Name}' cannot become a child of its own descendant.");

        // Read while the old parent is still linked; afterwards the same getters would answer for
        // the new one.
        var pos = Position;
        var rot = Rotation;
        var scale = LossyScale;
        if (Parent is not null) { Parent._children.Remove(this); Parent.ChildrenVersion++; }
        Parent = parent;
        if (parent is not null) { parent._children.Add(this); parent.ChildrenVersion++; }
        if (worldPositionStays)
        {
            Position = pos;
            Rotation = rot;
            var parentScale = parent?.LossyScale ?? Vector3.One;
            // A world scale of 6 under a parent scaled 2 gives a local scale of 3.
            LocalScale = new Vector3(Div(scale.x, parentScale.x), Div(scale.y, parentScale.y), Div(scale.z, parentScale.z));
        }
        // Needed when the local values are kept: no setter ran, yet the world pose may have
        // changed.
        Version++;
        // Last, so activation callbacks see the new links and the final pose.
        SceneObject.OnParentChanged();
    }

    public Transform? Find(string name)
    {
        // Direct children only, with an exact name match; the first in child order wins.
        foreach (var c in _children)
            if (c.SceneObject.Name == name) return c;
        return null;
    }

    public bool IsChildOf(Transform other)
    {
        // Starts at this transform, so it counts as a child of itself.
        for (var p = this; p is not null; p = p.Parent)
            if (ReferenceEquals(p, other)) return true;
        return false;
    }

    internal void DetachForDestroy()
    {
        // Unlinks only: the world pose is not preserved, activation is not refreshed, and its own
        // children stay attached.
        if (Parent is not null) { Parent._children.Remove(this); Parent.ChildrenVersion++; }
        Parent = null;
    }

    /// <summary>
    /// Zero instead of infinity or NaN, which would otherwise spread into stored positions and
    /// scales.
    /// </summary>
    private static float Div(float a, float b) => b == 0f ? 0f : a / b;
}
