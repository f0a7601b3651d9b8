/*
 * Derives the world radius from the transform's current scale on each read, so the bounds, the
 * overlap test and newly created physics shapes share one size.
 */
using Jitter2.Collision.Shapes;
using RuvevEzarKicking.Platform.Maths;
using RuvevEzarKicking.Platform.Rendering;

namespace RuvevEzarKicking.Platform.Physics;

public sealed class SphereCollider : Collider
{
    private float _radius = 0.5f;

    public float Radius
    {
        get => _radius;
        set
        {
            // Written as a negation so that NaN, which fails the comparison, is rejected too.
            if (!(value > 0f)) throw new ArgumentOutOfRangeException(nameof(value), value, "A sphere needs a positive radius.");
            _radius = value;
            RefreshShape();
        }
    }

    /// <summary>Radius in world units: the largest axis of the scale applies.</summary>
    public float WorldRadius
    {
        get
        {
            var s = Transform.LossyScale;
            // Scale (1, 3, 2) turns radius 0.5 into 1.5.
            return _radius * MaxAbs(MaxAbs(s.x, s.y), s.z);
        }
    }

    public override Bounds Bounds
    {
        get
        {
            var r = WorldRadius;
            return new Bounds(WorldCenter, new Vector3(2f * r, 2f * r, 2f * r));
        }
    }

    internal override RigidBodyShape CreateShape() => new SphereShape(WorldRadius);

    internal override bool OverlapsSphere(Vector3 center, float radius)
    {
        var r = WorldRadius + radius;
        // Comparing squares avoids a square root; spheres that just touch count as overlapping.
        return (center - WorldCenter).SqrMagnitude <= r * r;
    }
}
