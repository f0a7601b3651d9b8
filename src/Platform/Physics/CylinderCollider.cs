/*
 * Holds an unscaled radius and height and derives from them, at the transform's current scale, the
 * solver's shape and the sphere test used for triggers.
 */
using Jitter2.Collision.Shapes;
using RuvevEzarKicking.Platform.Maths;
using RuvevEzarKicking.Platform.Rendering;

namespace RuvevEzarKicking.Platform.Physics;

/// <summary>An upright cylinder along the local y axis (a goal post).</summary>
public sealed class CylinderCollider : Collider
{
    private float _radius = 0.5f;
    private float _height = 2f;

    public float Radius
    {
        get => _radius;
        set
        {
            // The negated comparison also refuses NaN, which `value <= 0f` would let through.
            if (!(value > 0f)) throw new ArgumentOutOfRangeException(nameof(value), value, "A cylinder needs a positive radius.");
            _radius = value;
            RefreshShape();
        }
    }

    public float Height
    {
        get => _height;
        set
        {
            if (!(value > 0f)) throw new ArgumentOutOfRangeException(nameof(value), value, "A cylinder needs a positive height.");
            _height = value;
            RefreshShape();
        }
    }

    public float WorldRadius
    {
        get
        {
            var s = Transform.LossyScale;
            return _radius * MaxAbs(s.x, s.z);
        }
    }

    public float WorldHeight => _height * MathF.Abs(Transform.LossyScale.y);

    public override Bounds Bounds => Bounds.Transformed(Transform, Center, new Vector3(2f * _radius, _height, 2f * _radius));

    internal override RigidBodyShape CreateShape() => new CylinderShape(WorldHeight, WorldRadius);

    internal override bool OverlapsSphere(Vector3 center, float radius)
    {
        // Only the rotation is undone, not the scale, so `local` stays in world units and compares
        // directly with `WorldHeight` and `WorldRadius`.
        var local = Quaternion.Inverse(Transform.Rotation) * (center - WorldCenter);
        var dy = MathF.Max(MathF.Abs(local.y) - WorldHeight * 0.5f, 0f);
        var dr = MathF.Max(MathF.Sqrt(local.x * local.x + local.z * local.z) - WorldRadius, 0f);
        // `dy` and `dr` are the gaps beyond cap and side, zero inside. With world radius 0.5 and
        // height 2, a centre at local (0.8, 1.4, 0) gives 0.4 and 0.3: 0.25 in all, within a
        // sphere of radius 0.6 (0.36).
        return dy * dy + dr * dr <= radius * radius;
    }
}
