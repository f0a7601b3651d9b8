/*
 * Keeps a scene's colliders and bodies matched to a Jitter world that is made for the first body
 * or static collider and disposed with the last. A collider registers in one of three ways: as a
 * trigger without a shape, as a shape on the nearest live body at or above it, or as a static body
 * of its own. `AddBody` and `AddCollider` call each other, and the `Registration` and `Body` null
 * checks end that recursion. Between steps, the written poses reveal transforms the game has
 * moved, and `PreviousCenter` gives the trigger test the start of a sphere's path.
 */
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using RuvevEzarKicking.Platform.Maths;
using RuvevEzarKicking.Platform.Scenes;

namespace RuvevEzarKicking.Platform.Physics;

/// <summary>
/// The scene's rigid-body world over Jitter2, stepped single-threaded so a run is repeatable.
/// One step: transforms that moved are pushed into their bodies and pending forces applied; the
/// world steps; dynamic bodies write their pose back; then contact begins (each touch once) and
/// trigger entries (each entry once) are dispatched. Handlers run after the world has finished
/// stepping, so they may change velocities, move objects or switch components off.
/// </summary>
public sealed partial class PhysicsWorld : IPhysicsWorld
{
    /// <summary>
    /// A distance in world units, compared squared. Smaller differences count as rounding, not as a
    /// move by the game.
    /// </summary>
    private const float PoseTolerance = 1e-5f;

    // A pair must stay apart this long (physics time) before touching again counts as a new touch;
    // it absorbs the solver's micro-bounces when a ball lands.
    private const double SeparationTime = 0.1;

    private World? _world;
    /// <summary>
    /// Holds solid colliders only, under the id of the shape that was attached. Contacts and rays
    /// find their collider here, so a shape missing from it cannot be hit.
    /// </summary>
    private readonly Dictionary<ulong, Collider> _byShape = new();
    private readonly List<RigidBody> _bodies = new();
    private readonly List<Collider> _statics = new();
    private readonly List<Collider> _triggers = new();
    private readonly Dictionary<ArbiterKey, ContactPair> _pairs = new();
    private readonly List<ArbiterKey> _stalePairs = new();
    private readonly List<PendingContact> _pendingContacts = new();
    private HashSet<(Collider Trigger, Collider Other)> _overlaps = new();
    private HashSet<(Collider Trigger, Collider Other)> _overlapsNext = new();
    private readonly List<(Collider Trigger, Collider Other)> _pendingTriggers = new();
    private readonly DynamicTree.RayCastFilterPre _rayFilter;
    /// <summary>
    /// Goes up before each scan and is compared with `ContactPair.LastSeen`; it stands still while
    /// there is no world.
    /// </summary>
    private int _stepIndex;
    private double _time;
    private Vector3 _gravity = new(0f, -9.81f, 0f);

    public PhysicsWorld() => _rayFilter = proxy => proxy is RigidBodyShape s && _byShape.ContainsKey(s.ShapeId);

    /// <summary>The scene's physics world, created on first use.</summary>
    public static PhysicsWorld Of(Scene scene)
    {
        if (scene.Physics is PhysicsWorld world) return world;
        if (scene.Physics is not null) throw new InvalidOperationException("The scene already has a different physics world.");
        world = new PhysicsWorld();
        scene.Physics = world;
        return world;
    }

    public Vector3 Gravity
    {
        get => _gravity;
        set
        {
            // Kept here as well as in the world, since the world may not exist yet or may be
            // released and made again later.
            _gravity = value;
            if (_world is not null) _world.Gravity = value.ToJ();
        }
    }

    public int BodyCount => _bodies.Count;
    public int StaticColliderCount => _statics.Count;
    public int TriggerCount => _triggers.Count;

    /// <summary>Whether this world's pair table started small (see <see cref="JitterPairTable"/>).</summary>
    internal bool PairTableStartedSmall { get; private set; }

    /// <summary>The pair table's slots and the pairs in it.</summary>
    internal (int Slots, int Pairs) PairTable => _world is null ? (0, 0) : _world.DynamicTree.HashSetInfo;

    // Two static shapes never touch: their pair would only fill the table.
    private static bool LeavesStaticPairsOut(IDynamicTreeProxy a, IDynamicTreeProxy b) =>
        World.DefaultDynamicTreeFilter(a, b)
        && !(a is RigidBodyShape { RigidBody.MotionType: MotionType.Static } && b is RigidBodyShape { RigidBody.MotionType: MotionType.Static });

    private World Jitter
    {
        get
        {
            if (_world is not null) return _world;
            // Usually reached from inside `AddBody` or `AddCollider`, where the nested `Make` just
            // runs the factory and the outer call stores the next number. `_nextId` is not reset
            // on release, so a later world carries on counting.
            _world = JitterIds.Make(ref _nextId, () => new World
            {
                Gravity = _gravity.ToJ(),
                AllowDeactivation = false,
                // contacts solved in the order of their keys, not of the pair table's slots
                SolveMode = SolveMode.Deterministic,
            });
            _world.DynamicTree.Filter = LeavesStaticPairsOut;
            // Has to happen while the tree is new: `TryStartSmall` refuses once the table holds
            // pairs.
            PairTableStartedSmall = JitterPairTable.TryStartSmall(_world.DynamicTree);
            return _world;
        }
    }

    // Registration

    // the numbers this world gives its own objects (see JitterIds)
    private ulong _nextId = 1;

    /// <summary>
    /// One registration can set off many others. Only the outermost `Make` moves the library's
    /// counter, and it writes `_nextId` back when all of them are done. The returned 0 only
    /// satisfies the delegate.
    /// </summary>
    internal void AddCollider(Collider c) => JitterIds.Make(ref _nextId, () =>
    {
        AddColliderNumbered(c);
        return 0;
    });

    private void AddColliderNumbered(Collider c)
    {
        if (c.Registration is not null) return;
        var owner = FindOwner(c);
        if (owner is not null)
        {
            // Returns at once if the body exists. Otherwise it registers the colliders below the
            // body, and this one can be among them.
            AddBody(owner);
            if (c.Registration is not null) return; // the body took it on already
        }
        var reg = new ColliderRegistration(this);
        c.Registration = reg;
        // Starting at the present centre gives the first trigger test a path of no length.
        reg.PreviousCenter = c.WorldCenter;
        // A trigger gets no shape, so the solver and rays do not meet it, and on its own it does
        // not bring a world into being.
        if (c.IsTrigger)
        {
            reg.Owner = owner;
            _triggers.Add(c);
            return;
        }

        if (owner is not null)
        {
            reg.Owner = owner;
            var shape = c.CreateShape();
            // on the body's own object the offset is exact, not a round trip through the pose it has now
            var scaled = ReferenceEquals(c.SceneObject, owner.SceneObject)
                ? c.ScaledLocalCenter
                : Vector3.Scale(owner.Transform.InverseTransformPoint(c.WorldCenter), owner.Transform.LossyScale);
            // The library's bodies carry no scale, so the offset is multiplied back into world
            // units: a child at local (0, 1, 0) under a body scaled by 2 sits at (0, 2, 0). An
            // offset of a millionth of a unit or less does without the wrapper.
            RigidBodyShape attached = scaled.SqrMagnitude > 1e-12f ? new TransformedShape(shape, scaled.ToJ()) : shape;
            reg.Shape = attached;
            owner.Colliders.Add(c);
            owner.Body!.AddShape(attached);
            // Friction and restitution belong to the whole body here, so the first collider added
            // decides them.
            if (owner.Colliders.Count == 1)
            {
                owner.Body.Friction = c.Friction;
                owner.Body.Restitution = c.Bounciness;
            }
            RefreshMass(owner);
            // The key is the wrapper's id when there is one, because that is the shape contacts
            // and rays report.
            _byShape[attached.ShapeId] = c;
            return;
        }

        // The body stands at the collider's centre rather than at the object's origin, so the
        // shape needs no offset. The pose is remembered for `SyncStatics` to compare with.
        var body = Jitter.CreateRigidBody();
        reg.StaticPosition = c.WorldCenter;
        reg.StaticRotation = c.Transform.Rotation;
        body.Position = reg.StaticPosition.ToJ();
        body.Orientation = reg.StaticRotation.ToJ();
        body.MotionType = MotionType.Static;
        body.Friction = c.Friction;
        body.Restitution = c.Bounciness;
        var own = c.CreateShape();
        body.AddShape(own);
        reg.StaticBody = body;
        reg.Shape = own;
        _byShape[own.ShapeId] = c;
        _statics.Add(c);
    }

    internal void RemoveCollider(Collider c)
    {
        var reg = c.Registration;
        if (reg is null) return;
        c.Registration = null;
        if (c.IsTrigger || reg.Shape is null)
        {
            _triggers.Remove(c);
            DropOverlapsOf(c);
        }
        else
        {
            // Contact pairs are left to age out in `ScanContacts`.
            _byShape.Remove(reg.Shape.ShapeId);
            if (reg.StaticBody is not null)
            {
                _statics.Remove(c);
                _world?.Remove(reg.StaticBody);
            }
            else if (reg.Owner is { Body: not null } owner)
            {
                owner.Colliders.Remove(c);
                owner.Body.RemoveShape(reg.Shape);
                RefreshMass(owner);
            }
            DropOverlapsOf(c);
        }
        ReleaseIfEmpty();
    }

    internal void AddBody(RigidBody rb) => JitterIds.Make(ref _nextId, () =>
    {
        AddBodyNumbered(rb);
        return 0;
    });

    private void AddBodyNumbered(RigidBody rb)
    {
        if (rb.Body is not null) return;
        var body = Jitter.CreateRigidBody();
        rb.World = this;
        // Set before any collider is handled below, because `AddCollider` calls back into
        // `AddBody` and must find the body there.
        rb.Body = body;
        // The transform's own pose, so the first `PushPoses` does not see a move.
        rb.WrittenPosition = rb.Transform.Position;
        rb.WrittenRotation = rb.Transform.Rotation;
        body.Position = rb.WrittenPosition.ToJ();
        body.Orientation = rb.WrittenRotation.ToJ();
        ApplySettings(rb);
        if (!rb.IsKinematic)
        {
            body.Velocity = rb.StoredVelocity.ToJ();
            body.AngularVelocity = rb.StoredAngularVelocity.ToJ();
        }
        // Must come before the colliders are moved over: if one of them was the last static,
        // `RemoveCollider` would otherwise find the world empty and dispose it under the new body.
        _bodies.Add(rb);

        // colliders below that were static until now move with this body
        foreach (var c in rb.GetComponentsInChildren<Collider>())
        {
            if (c.Registration is null || !c.IsActiveAndEnabled) continue;
            // The nearest live body owns a collider, so those below a nested body stay with that
            // one.
            if (FindOwner(c) != rb || c.Registration.Owner == rb) continue;
            RemoveCollider(c);
            AddCollider(c);
        }
        foreach (var c in rb.GetComponentsInChildren<Collider>())
            if (c.Registration is null && c.IsActiveAndEnabled && c.IsOn) AddCollider(c);
    }

    internal void RemoveBody(RigidBody rb)
    {
        if (rb.Body is null) return;
        // Makes `FindOwner` pass this body over, so its colliders end up on a body further up or
        // become static.
        rb.Removing = true;
        try
        {
            // keep the motion the body had, for when it comes back
            if (!rb.IsKinematic)
            {
                rb.Velocity = rb.Body.Velocity.ToGame();
                rb.AngularVelocity = rb.Body.AngularVelocity.ToGame();
            }
            rb.DropPending();
            // Copied because `RemoveCollider` takes entries out of `rb.Colliders`; the copy also
            // serves to register them again below.
            var owned = rb.Colliders.ToArray();
            foreach (var c in owned) RemoveCollider(c);
            _world?.Remove(rb.Body);
            rb.Body = null;
            rb.World = null;
            // Only now, since a listed body keeps `RemoveCollider` from releasing the world while
            // this one is still in it.
            _bodies.Remove(rb);
            foreach (var c in owned)
                if (c.IsActiveAndEnabled && c.IsOn) AddCollider(c);
        }
        finally { rb.Removing = false; }
        ReleaseIfEmpty();
    }

    internal void ApplySettings(RigidBody rb)
    {
        var body = rb.Body;
        if (body is null) return;
        body.MotionType = rb.IsKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        if (body.AffectedByGravity && !rb.UseGravity)
        {
            // the world has already worked out next step's pull of gravity; drop it with the switch
            ref var data = ref body.Data;
            data.DeltaVelocity = JVector.Zero;
        }
        body.AffectedByGravity = rb.UseGravity;
        body.EnableCcd = rb.ContinuousCollision;
        // A kinematic body follows its transform alone; leftover velocity would make the library
        // move it as well.
        if (rb.IsKinematic)
        {
            body.Velocity = JVector.Zero;
            body.AngularVelocity = JVector.Zero;
        }
        else
        {
            // `RefreshMass` skips kinematic bodies, so one that has turned dynamic gets its mass
            // here.
            RefreshMass(rb);
        }
    }

    /// <summary>
    /// Works the inertia out from the attached shapes for the configured mass, so it has to run
    /// after each change to either.
    /// </summary>
    internal void RefreshMass(RigidBody rb)
    {
        if (rb.Body is null || rb.IsKinematic) return;
        rb.Body.SetMassInertia(rb.Mass);
    }

    /// <summary>
    /// Starts on the collider's own object and climbs. A body that is disabled, inactive, destroyed
    /// or being removed is passed over and the search goes on above it; null means the collider
    /// stands on its own.
    /// </summary>
    private static RigidBody? FindOwner(Collider c)
    {
        for (var t = c.Transform; t is not null; t = t.Parent)
        {
            var rb = t.SceneObject.GetComponent<RigidBody>();
            if (rb is not null && !rb.Removing && !rb.IsDestroyed && rb.Enabled && rb.SceneObject.ActiveInHierarchy) return rb;
        }
        return null;
    }

    /// <summary>
    /// With its pairs forgotten, a collider registered again inside a trigger counts as entering
    /// anew.
    /// </summary>
    private void DropOverlapsOf(Collider c)
    {
        _overlaps.RemoveWhere(p => ReferenceEquals(p.Trigger, c) || ReferenceEquals(p.Other, c));
    }

    private void ReleaseIfEmpty()
    {
        // Triggers do not keep the world alive, as they have nothing in it.
        if (_world is null || _bodies.Count > 0 || _statics.Count > 0) return;
        _world.Dispose();
        _world = null;
        _pairs.Clear();
    }

    // Stepping

    public void Step(float dt)
    {
        // Refuses zero, negative and NaN steps alike.
        if (!(dt > 0f)) return;
        if (_world is null)
        {
            // Without a world there are no bodies, so the scan finds nothing and leaves the
            // remembered overlaps empty.
            ScanTriggers();
            DispatchTriggers();
            return;
        }
        _stepIndex++;
        _time += dt;
        PushPoses(dt);
        _world.Step(dt, false);
        PullPoses();
        ScanContacts();
        // Both scans finish before the first handler runs, so overlaps are judged on the poses of
        // this step and not on what a contact handler has moved.
        ScanTriggers();
        DispatchContacts();
        DispatchTriggers();
        // Taken after the handlers, so a ball one of them moved starts its next path from the new
        // place instead of sweeping across the gap.
        foreach (var rb in _bodies)
            foreach (var c in rb.Colliders)
                if (c.Registration is not null) c.Registration.PreviousCenter = c.WorldCenter;
        foreach (var t in _triggers)
            if (t.Registration is not null) t.Registration.PreviousCenter = t.WorldCenter;
    }

    private void PushPoses(float dt)
    {
        foreach (var rb in _bodies)
        {
            var body = rb.Body!;
            var t = rb.Transform;
            var pos = t.Position;
            var rot = t.Rotation;
            // The written pose is what physics last saw or set, so a difference means the game
            // moved the object.
            var moved = (pos - rb.WrittenPosition).SqrMagnitude > PoseTolerance * PoseTolerance || rot != rb.WrittenRotation;
            if (moved || rb.IsKinematic)
            {
                body.Position = pos.ToJ();
                body.Orientation = rot.ToJ();
                rb.WrittenPosition = pos;
                rb.WrittenRotation = rot;
                // A moved object is treated as placed, not as having travelled: triggers between
                // the old and new place are not entered.
                if (moved)
                    foreach (var c in rb.Colliders)
                        if (c.Registration is not null) c.Registration.PreviousCenter = c.WorldCenter;
            }
            if (rb.IsKinematic) continue;
            rb.TakePending(out var dv, dt);
            if (dv.SqrMagnitude > 0f) body.Velocity = (body.Velocity.ToGame() + dv).ToJ();
            body.Damping = (DampingPerStep(rb.Drag, dt), DampingPerStep(rb.AngularDrag, dt));
        }
        SyncStatics();
    }

    /// <summary>
    /// The share of velocity to lose in one step, always below 1 in exact terms however large the
    /// drag. At a step of 0.02, drag 2 gives 1 - 1/1.04, about 0.038, and drag 100 gives about
    /// 0.667, where plain drag × step would be 2.
    /// </summary>
    private static float DampingPerStep(float drag, float dt) => drag <= 0f ? 0f : Mathf.Clamp01(1f - 1f / (1f + drag * dt));

    /// <summary>
    /// `Raycast` calls this too, so a static collider moved since the last step is hit where it
    /// stands now.
    /// </summary>
    private void SyncStatics()
    {
        foreach (var c in _statics)
        {
            var reg = c.Registration!;
            var pos = c.WorldCenter;
            var rot = c.Transform.Rotation;
            if ((pos - reg.StaticPosition).SqrMagnitude <= PoseTolerance * PoseTolerance && rot == reg.StaticRotation) continue;
            reg.StaticPosition = pos;
            reg.StaticRotation = rot;
            reg.StaticBody!.Position = pos.ToJ();
            reg.StaticBody.Orientation = rot.ToJ();
        }
    }

    private void PullPoses()
    {
        foreach (var rb in _bodies)
        {
            if (rb.IsKinematic) continue;
            var body = rb.Body!;
            var pos = body.Position.ToGame();
            var rot = body.Orientation.ToGame();
            rb.Transform.SetPositionAndRotation(pos, rot);
            // Read back from the transform rather than copied from the body: the trip through a
            // parent can change the last digits, which would look like a move next step.
            rb.WrittenPosition = rb.Transform.Position;
            rb.WrittenRotation = rb.Transform.Rotation;
        }
    }
}
