/*
 * Gives a scene object a box to collide with, sized in local units and scaled by its transform.
 * Setting Size goes through Collider.RefreshShape, which re-adds a registered collider so that
 * CreateShape can supply a new physics box. Sphere overlap tests read the transform at the time of
 * the call instead of using that stored shape.
 */
using Jitter2.Collision.Shapes;
using RuvevEzarKicking.Platform.Maths;
using RuvevEzarKicking.Platform.Rendering;

namespace RuvevEzarKicking.Platform.Physics;

public sealed class BoxCollider : Collider
{
    private Vector3 _size = Vector3.One;

    /// <summary>Full size along the local axes, before scale.</summary>
    public Vector3 Size
    {
        get => _size;
        set
        {
            // Written as a negated test so that NaN, which fails every comparison, is rejected as
            // well.
            if (!(value.x > 0f && value.y > 0f && value.z > 0f))
                throw new ArgumentOutOfRangeException(nameof(value), value, "A box needs a positive size on every axis.");
            _size = value;
            // Does nothing while the collider is unregistered; the stored size is then used when
            // it is next enabled.
            RefreshShape();
        }
    }

    public Vector3 WorldSize
    {
        get
        {
            var s = Transform.LossyScale;
            // A mirrored object has a negative scale, and Abs keeps the box size from turning
            // negative: size 2 at scale -3 is 6.
            return new Vector3(_size.x * MathF.Abs(s.x), _size.y * MathF.Abs(s.y), _size.z * MathF.Abs(s.z));
        }
    }

    public override Bounds Bounds => Bounds.Transformed(Transform, Center, _size);

    internal override RigidBodyShape CreateShape() => new BoxShape(WorldSize.ToJ());

    internal override bool OverlapsSphere(Vector3 center, float radius) =>
        ShapeMaths.SphereTouchesBox(center, radius, WorldCenter, Transform.Rotation, WorldSize * 0.5f);
}
