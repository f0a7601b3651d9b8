using Jitter2.Collision.Shapes;
using RuvevEzarKicking.Platform.Maths;

namespace RuvevEzarKicking.Platform.Physics;

public sealed partial class PhysicsWorld
{
    /// <summary>
    /// The nearest solid collider along the ray, closer than <paramref name="maxDistance"/>.
    /// Trigger volumes are not hit.
    /// </summary>
    public bool Raycast(Ray ray, float maxDistance, out RaycastHit hit)
    {
        hit = default;
        if (_world is null || ray.Direction.SqrMagnitude == 0f || !(maxDistance > 0f)) return false;
        SyncStatics();
        var max = float.IsPositiveInfinity(maxDistance) ? float.MaxValue : maxDistance;
        if (!_world.DynamicTree.RayCast(ray.Origin.ToJ(), ray.Direction.ToJ(), max, _rayFilter, null, out var proxy, out var normal, out var lambda))
            return false;
        if (proxy is not RigidBodyShape shape || !_byShape.TryGetValue(shape.ShapeId, out var collider)) return false;
        hit = new RaycastHit(collider, ray.GetPoint(lambda), normal.ToGame(), lambda);
        return true;
    }

    private static bool Overlaps(Collider trigger, Collider other)
    {
        if (other is SphereCollider sphere)
        {
            // the ball can cover more than its own size in one step: test along the way it went
            var r = sphere.WorldRadius;
            var to = sphere.WorldCenter;
            var from = other.Registration!.PreviousCenter;
            var distance = Vector3.Distance(from, to);
            var samples = Math.Clamp((int)MathF.Ceiling(distance / (r * 0.5f)), 1, 64);
            for (var i = 1; i <= samples; i++)
                if (trigger.OverlapsSphere(Vector3.LerpUnclamped(from, to, i / (float)samples), r)) return true;
            return false;
        }
        return trigger.Bounds.Intersects(other.Bounds);
    }
}
