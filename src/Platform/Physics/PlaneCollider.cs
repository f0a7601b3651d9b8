using Jitter2.Collision.Shapes;
using RuvevEzarKicking.Platform.Maths;
using RuvevEzarKicking.Platform.Rendering;

namespace RuvevEzarKicking.Platform.Physics;

/// <summary>
/// Flat ground: its top face lies in the object's local x-z plane, facing local +y, with a slab of
/// <see cref="Thickness"/> beneath it so nothing falls through.
/// </summary>
public sealed class PlaneCollider : Collider
{
    private Vector2 _size = new(10f, 10f);

    /// <summary>Extent along local x and z, before scale.</summary>
    public Vector2 Size
    {
        get => _size;
        set
        {
            if (!(value.x > 0f && value.y > 0f)) throw new ArgumentOutOfRangeException(nameof(value), value, "A plane needs a positive size.");
            _size = value;
            RefreshShape();
        }
    }

    public float Thickness { get; } = 1f;

    private Vector3 WorldHalf
    {
        get
        {
            var s = Transform.LossyScale;
            return new Vector3(_size.x * MathF.Abs(s.x) * 0.5f, Thickness * 0.5f, _size.y * MathF.Abs(s.z) * 0.5f);
        }
    }

    /// <summary>The centre of the slab, half a thickness below the surface.</summary>
    public override Vector3 WorldCenter => Transform.TransformPoint(Center) + Transform.Rotation * new Vector3(0f, -Thickness * 0.5f, 0f);

    internal override Vector3 ScaledLocalCenter => base.ScaledLocalCenter + new Vector3(0f, -Thickness * 0.5f, 0f);

    public override Bounds Bounds
    {
        get
        {
            var h = WorldHalf;
            var r = Transform.Rotation;
            var c = WorldCenter;
            var min = new Vector3(float.MaxValue, float.MaxValue, float.MaxValue);
            var max = new Vector3(float.MinValue, float.MinValue, float.MinValue);
            for (var i = 0; i < 8; i++)
            {
                var p = c + r * new Vector3((i & 1) == 0 ? -h.x : h.x, (i & 2) == 0 ? -h.y : h.y, (i & 4) == 0 ? -h.z : h.z);
                min = Vector3.Min(min, p);
                max = Vector3.Max(max, p);
            }
            return Bounds.FromMinMax(min, max);
        }
    }

    internal override RigidBodyShape CreateShape() => new BoxShape((WorldHalf * 2f).ToJ());

    internal override bool OverlapsSphere(Vector3 center, float radius) =>
        ShapeMaths.SphereTouchesBox(center, radius, WorldCenter, Transform.Rotation, WorldHalf);
}
