using Jitter2.Collision.Shapes;
using RuvevEzarKicking.Platform.Maths;
using RuvevEzarKicking.Platform.Rendering;
using RuvevEzarKicking.Platform.Scenes;

namespace RuvevEzarKicking.Platform.Physics;

/// <summary>
/// Base of the shapes a scene object collides with. With an enabled <see cref="RigidBody"/> on the
/// object or a parent the shape moves with that body; without one it is static geometry that follows
/// its transform. A trigger reports overlaps and never pushes. Sizes are taken, with the transform's
/// scale, when the collider is enabled or <see cref="RefreshShape"/> is called.
/// </summary>
public abstract class Collider : Component
{
    private bool _isTrigger;
    private Vector3 _center;
    private float _friction = 0.6f;
    private float _bounciness;

    public bool IsTrigger
    {
        get => _isTrigger;
        set { if (_isTrigger != value) { _isTrigger = value; RefreshShape(); } }
    }

    /// <summary>Centre of the shape in the object's local frame.</summary>
    public Vector3 Center
    {
        get => _center;
        set { _center = value; RefreshShape(); }
    }

    public float Friction
    {
        get => _friction;
        set { _friction = Mathf.Clamp01(value); RefreshShape(); }
    }

    /// <summary>0 for no bounce, 1 for a fully elastic one.</summary>
    public float Bounciness
    {
        get => _bounciness;
        set { _bounciness = Mathf.Clamp01(value); RefreshShape(); }
    }

    public RigidBody? AttachedRigidBody => Registration?.Owner;

    /// <summary>World position of the shape's centre.</summary>
    public virtual Vector3 WorldCenter => Transform.TransformPoint(_center);

    /// <summary>The shape's centre from its own object's origin, in that object's unscaled axes.</summary>
    internal virtual Vector3 ScaledLocalCenter => Vector3.Scale(_center, Transform.LossyScale);

    /// <summary>World-space box around the shape.</summary>
    public abstract Bounds Bounds { get; }

    internal ColliderRegistration? Registration;

    /// <summary>Rebuilds the physics shape after a size or setting change.</summary>
    public void RefreshShape()
    {
        if (Registration is null || SceneObject is null) return;
        var world = Registration.World;
        world.RemoveCollider(this);
        if (IsActiveAndEnabled) world.AddCollider(this);
    }

    /// <summary>The physics shape at the current scale, centred on the shape's own origin.</summary>
    internal abstract RigidBodyShape CreateShape();

    /// <summary>Whether a sphere (world centre and radius) touches this shape.</summary>
    internal abstract bool OverlapsSphere(Vector3 center, float radius);

    protected internal override void OnEnable()
    {
        if (Registration is null) PhysicsWorld.Of(Scene).AddCollider(this);
    }

    protected internal override void OnDisable()
    {
        Registration?.World.RemoveCollider(this);
    }

    protected internal override Component CloneForInstantiate()
    {
        var copy = (Collider)base.CloneForInstantiate();
        copy.Registration = null;
        return copy;
    }

    protected static float MaxAbs(float a, float b) => MathF.Max(MathF.Abs(a), MathF.Abs(b));
}

/// <summary>What the physics world keeps about one enabled collider.</summary>
internal sealed class ColliderRegistration
{
    public ColliderRegistration(PhysicsWorld world) => World = world;

    public PhysicsWorld World { get; }
    public RigidBody? Owner;
    public Jitter2.Dynamics.RigidBody? StaticBody;
    public RigidBodyShape? Shape;
    public Vector3 PreviousCenter;
    public Vector3 StaticPosition;
    public Quaternion StaticRotation;
}
