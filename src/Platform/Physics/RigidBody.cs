using RuvevEzarKicking.Platform.Maths;
using RuvevEzarKicking.Platform.Scenes;

namespace RuvevEzarKicking.Platform.Physics;

/// <summary>
/// Puts its object under physics. A dynamic body moves under gravity, forces and contacts and writes
/// its pose back to the transform after every physics step; moving the transform teleports it. A
/// kinematic body follows its transform and pushes dynamic bodies without being pushed. Bodies never
/// sleep. Speeds are in world units per second, spin in radians per second.
/// </summary>
public sealed class RigidBody : Component
{
    private float _mass = 1f;
    private bool _isKinematic;
    private bool _useGravity = true;
    private float _drag;
    private float _angularDrag = 0.05f;
    private Vector3 _velocity;
    private Vector3 _angularVelocity;

    // accumulated until the next physics step
    internal Vector3 PendingForce;
    internal Vector3 PendingAcceleration;
    internal Vector3 PendingImpulse;
    internal Vector3 PendingVelocityChange;

    internal Jitter2.Dynamics.RigidBody? Body;
    internal PhysicsWorld? World;
    internal List<Collider> Colliders = new();
    internal Vector3 WrittenPosition;
    internal Quaternion WrittenRotation;
    internal bool Removing;

    public float Mass
    {
        get => _mass;
        set
        {
            if (!(value > 0f) || float.IsInfinity(value)) throw new ArgumentOutOfRangeException(nameof(value), value, "Mass must be positive and finite.");
            _mass = value;
            World?.RefreshMass(this);
        }
    }

    public bool IsKinematic
    {
        get => _isKinematic;
        set
        {
            if (_isKinematic == value) return;
            _isKinematic = value;
            World?.ApplySettings(this);
        }
    }

    public bool UseGravity
    {
        get => _useGravity;
        set { _useGravity = value; World?.ApplySettings(this); }
    }

    /// <summary>Linear air drag per second (0: none).</summary>
    public float Drag
    {
        get => _drag;
        set => _drag = MathF.Max(0f, value);
    }

    public float AngularDrag
    {
        get => _angularDrag;
        set => _angularDrag = MathF.Max(0f, value);
    }

    /// <summary>
    /// Swept contacts for bodies faster than speculative contacts can follow. Off by default: with it
    /// on, contacts do not bounce. At 125 steps a second a 0.16-radius ball at 30 units a second
    /// still meets a 0.1-radius post without it.
    /// </summary>
    public bool ContinuousCollision { get; set; }

    public Vector3 Velocity
    {
        get => Body is null ? _velocity : Body.Velocity.ToGame();
        set
        {
            _velocity = value;
            if (Body is not null && !_isKinematic) Body.Velocity = value.ToJ();
        }
    }

    public Vector3 AngularVelocity
    {
        get => Body is null ? _angularVelocity : Body.AngularVelocity.ToGame();
        set
        {
            _angularVelocity = value;
            if (Body is not null && !_isKinematic) Body.AngularVelocity = value.ToJ();
        }
    }

    /// <summary>World position of the body as of the last physics step (or its transform before the first).</summary>
    public Vector3 Position => Body is null ? Transform.Position : Body.Position.ToGame();

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (float.IsNaN(force.x) || float.IsNaN(force.y) || float.IsNaN(force.z)) return;
        switch (mode)
        {
            case ForceMode.Force: PendingForce += force; break;
            case ForceMode.Acceleration: PendingAcceleration += force; break;
            case ForceMode.Impulse: PendingImpulse += force; break;
            case ForceMode.VelocityChange: PendingVelocityChange += force; break;
            default: throw new ArgumentOutOfRangeException(nameof(mode), mode, "Unknown force mode.");
        }
    }

    protected internal override void OnEnable()
    {
        if (Body is null) PhysicsWorld.Of(Scene).AddBody(this);
    }

    protected internal override void OnDisable()
    {
        World?.RemoveBody(this);
    }

    protected internal override Component CloneForInstantiate()
    {
        var copy = (RigidBody)base.CloneForInstantiate();
        copy.Body = null;
        copy.World = null;
        copy.Removing = false;
        copy.PendingForce = copy.PendingAcceleration = copy.PendingImpulse = copy.PendingVelocityChange = Vector3.Zero;
        copy.Colliders = new List<Collider>();
        return copy;
    }

    // Pushes are for the next step; a body that leaves the world before it takes none of them along.
    internal void DropPending() => PendingForce = PendingAcceleration = PendingImpulse = PendingVelocityChange = Vector3.Zero;

    internal void TakePending(out Vector3 velocityDelta, float dt)
    {
        velocityDelta = (PendingForce / _mass + PendingAcceleration) * dt + PendingImpulse / _mass + PendingVelocityChange;
        PendingForce = PendingAcceleration = PendingImpulse = PendingVelocityChange = Vector3.Zero;
    }

    internal Vector3 StoredVelocity => _velocity;
    internal Vector3 StoredAngularVelocity => _angularVelocity;
}
