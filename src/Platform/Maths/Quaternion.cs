/*
 * Represents rotations as quaternions, converts them to and from Euler angles, axes and
 * directions, and blends between them. Most builders end in AngleAxis or FromAxes, and products
 * chain rotations with the right-hand one applied first. Rotating a vector and == expect unit
 * length, which the arithmetic operators do not restore, whereas Angle and the Slerp methods
 * normalise their inputs. Since q and -q are the same rotation, Angle and the blends allow for the
 * sign. Degenerate input, such as a zero axis or zero quaternion, generally turns into Identity.
 */
namespace RuvevEzarKicking.Platform.Maths;

/// <summary>
/// Rotation in the game's left-handed frame (+y up, +z forward, +x right). Euler angles are in
/// degrees and apply z, then x, then y; a positive x angle tilts the forward axis down.
/// </summary>
public struct Quaternion : IEquatable<Quaternion>
{
    public float x;
    public float y;
    public float z;
    public float w;

    public Quaternion(float x, float y, float z, float w) { this.x = x; this.y = y; this.z = z; this.w = w; }

    /// <summary>
    /// Not the same as default(Quaternion), whose w is 0; Normalize turns that all-zero value into
    /// this one.
    /// </summary>
    public static Quaternion Identity => new(0f, 0f, 0f, 1f);

    /// <summary>
    /// Uses the half angle because a quaternion acts twice on a vector: 90 degrees about Up gives
    /// (0, 0.7071, 0, 0.7071). The axis may have any length, but one too short to normalise gives
    /// Identity.
    /// </summary>
    public static Quaternion AngleAxis(float degrees, Vector3 axis)
    {
        axis = axis.Normalized;
        if (axis.SqrMagnitude == 0f) return Identity;
        var half = degrees * Mathf.Deg2Rad * 0.5f;
        var s = MathF.Sin(half);
        return new Quaternion(axis.x * s, axis.y * s, axis.z * s, MathF.Cos(half));
    }

    /// <summary>
    /// The right-most factor acts first, which gives the z, x, y order. EulerAngles relies on this
    /// order, so change both together.
    /// </summary>
    public static Quaternion Euler(float x, float y, float z) =>
        AngleAxis(y, Vector3.Up) * AngleAxis(x, Vector3.Right) * AngleAxis(z, Vector3.Forward);

    public static Quaternion Euler(Vector3 angles) => Euler(angles.x, angles.y, angles.z);

    /// <summary>Euler angles in degrees, each in [0, 360).</summary>
    public readonly Vector3 EulerAngles
    {
        get
        {
            var n = Normalize(this);
            var (qx, qy, qz, qw) = (n.x, n.y, n.z, n.w);
            // Entry in row 1, column 2 of the rotation matrix, which for the z, x, y order equals
            // -sin(x). An x of 30 degrees gives -0.5 here.
            var m12 = 2f * (qy * qz - qw * qx);
            // Rounding can push the sine just past 1, where Asin would return NaN.
            var sinX = Mathf.Clamp(-m12, -1f, 1f);
            float ax, ay, az;
            ax = MathF.Asin(sinX);
            // Away from straight up or down, cos(x) is a positive factor of both Atan2 arguments
            // and cancels out. Asin only returns -90..90, so other inputs come back as an
            // equivalent triple: Euler(120, 0, 0) reads as (60, 180, 180).
            if (MathF.Abs(sinX) < 0.9999f)
            {
                var m02 = 2f * (qx * qz + qw * qy);
                var m22 = 1f - 2f * (qx * qx + qy * qy);
                var m10 = 2f * (qx * qy + qw * qz);
                var m11 = 1f - 2f * (qx * qx + qz * qz);
                ay = MathF.Atan2(m02, m22);
                az = MathF.Atan2(m10, m11);
            }
            else
            {
                // With x near 90 or -90 degrees, y and z turn about the same line and cannot be
                // told apart. The whole turn is credited to y and z is set to 0: Euler(90, 30, 10)
                // reads as (90, 20, 0).
                var m20 = 2f * (qx * qz - qw * qy);
                var m00 = 1f - 2f * (qy * qy + qz * qz);
                ay = MathF.Atan2(-m20, m00);
                az = 0f;
            }
            return new Vector3(Wrap360(ax * Mathf.Rad2Deg), Wrap360(ay * Mathf.Rad2Deg), Wrap360(az * Mathf.Rad2Deg));
        }
    }

    private static float Wrap360(float degrees)
    {
        var r = degrees % 360f;
        if (r < 0f) r += 360f;
        // Adding 360 to a tiny negative angle can round to exactly 360, which must become 0 to
        // stay inside the half-open range. An angle of -30 gives 330.
        return r >= 360f ? 0f : r;
    }

    public static Quaternion LookRotation(Vector3 forward) => LookRotation(forward, Vector3.Up);

    public static Quaternion LookRotation(Vector3 forward, Vector3 up)
    {
        var f = forward.Normalized;
        if (f.SqrMagnitude == 0f) return Identity;
        // In this left-handed frame up x forward is right. The result is zero when the two are
        // parallel or up is too short to normalise.
        var r = Vector3.Cross(up, f).Normalized;
        if (r.SqrMagnitude == 0f)
        {
            // forward parallel to up: pick any perpendicular right axis
            r = Vector3.Cross(MathF.Abs(f.y) < 0.9f ? Vector3.Up : Vector3.Forward, f).Normalized;
        }
        // Needs no normalising, as f and r are already perpendicular unit vectors. This replaces
        // the caller's up, which need not be perpendicular to forward.
        var u = Vector3.Cross(f, r);
        return FromAxes(r, u, f);
    }

    /// <summary>Rotation whose columns are the given orthonormal right, up and forward axes.</summary>
    public static Quaternion FromAxes(Vector3 r, Vector3 u, Vector3 f)
    {
        float m00 = r.x, m01 = u.x, m02 = f.x;
        float m10 = r.y, m11 = u.y, m12 = f.y;
        float m20 = r.z, m21 = u.z, m22 = f.z;
        // The trace equals 4w² - 1. Each branch recovers one component from a square root and
        // divides by it, so the branches pick a component that is not near zero. Identity has
        // trace 3, hence s = 4 and w = 1; a half turn about y has trace -1 and takes the m11
        // branch.
        var trace = m00 + m11 + m22;
        Quaternion q;
        if (trace > 0f)
        {
            var s = MathF.Sqrt(trace + 1f) * 2f;
            q = new Quaternion((m21 - m12) / s, (m02 - m20) / s, (m10 - m01) / s, 0.25f * s);
        }
        else if (m00 > m11 && m00 > m22)
        {
            var s = MathF.Sqrt(1f + m00 - m11 - m22) * 2f;
            q = new Quaternion(0.25f * s, (m01 + m10) / s, (m02 + m20) / s, (m21 - m12) / s);
        }
        else if (m11 > m22)
        {
            var s = MathF.Sqrt(1f + m11 - m00 - m22) * 2f;
            q = new Quaternion((m01 + m10) / s, 0.25f * s, (m12 + m21) / s, (m02 - m20) / s);
        }
        else
        {
            var s = MathF.Sqrt(1f + m22 - m00 - m11) * 2f;
            q = new Quaternion((m02 + m20) / s, (m12 + m21) / s, 0.25f * s, (m10 - m01) / s);
        }
        return Normalize(q);
    }

    public static Quaternion FromToRotation(Vector3 from, Vector3 to)
    {
        var a = from.Normalized;
        var b = to.Normalized;
        var dot = Vector3.Dot(a, b);
        if (dot > 0.999999f) return Identity;
        // Opposite directions have a zero cross product and 1 + dot of 0, leaving no axis to use.
        // Any axis perpendicular to a serves for the half turn; Up is the fallback when a lies
        // along Right.
        if (dot < -0.999999f)
        {
            var axis = Vector3.Cross(Vector3.Right, a);
            if (axis.SqrMagnitude < 1e-6f) axis = Vector3.Cross(Vector3.Up, a);
            return AngleAxis(180f, axis);
        }
        var c = Vector3.Cross(a, b);
        // The cross product has length sin(angle) and 1 + dot is 1 + cos(angle), a ratio of
        // tan(angle / 2), so normalising yields the half-angle form without trigonometry. Right to
        // Up gives (0, 0, 1, 1), a 90 degree turn about z.
        return Normalize(new Quaternion(c.x, c.y, c.z, 1f + dot));
    }

    public static Quaternion Inverse(Quaternion q)
    {
        var n = q.x * q.x + q.y * q.y + q.z * q.z + q.w * q.w;
        if (n == 0f) return Identity;
        // Dividing by the squared length makes this a true inverse for non-unit input too.
        return new Quaternion(-q.x / n, -q.y / n, -q.z / n, q.w / n);
    }

    public static Quaternion Normalize(Quaternion q)
    {
        var m = MathF.Sqrt(q.x * q.x + q.y * q.y + q.z * q.z + q.w * q.w);
        return m < 1e-12f ? Identity : new Quaternion(q.x / m, q.y / m, q.z / m, q.w / m);
    }

    public static float Dot(Quaternion a, Quaternion b) => a.x * b.x + a.y * b.y + a.z * b.z + a.w * b.w;

    public static float Angle(Quaternion a, Quaternion b)
    {
        // Abs treats q and -q as one rotation, so the result stays in 0..180; Min keeps rounding
        // from taking Acos out of its domain.
        var dot = MathF.Min(MathF.Abs(Dot(Normalize(a), Normalize(b))), 1f);
        // Angles under about 0.16 degrees are reported as exactly 0, which RotateTowards uses to
        // snap to its target.
        return dot > 0.999999f ? 0f : MathF.Acos(dot) * 2f * Mathf.Rad2Deg;
    }

    public static Quaternion Slerp(Quaternion a, Quaternion b, float t) => SlerpUnclamped(a, b, Mathf.Clamp01(t));

    public static Quaternion SlerpUnclamped(Quaternion a, Quaternion b, float t)
    {
        a = Normalize(a);
        b = Normalize(b);
        var dot = Dot(a, b);
        // Negating b keeps its rotation but selects the shorter way round.
        if (dot < 0f) { b = new Quaternion(-b.x, -b.y, -b.z, -b.w); dot = -dot; }
        // Near-equal rotations make sin(theta) too small to divide by, so they blend linearly and
        // renormalise.
        if (dot > 0.9995f) return Normalize(new Quaternion(a.x + (b.x - a.x) * t, a.y + (b.y - a.y) * t, a.z + (b.z - a.z) * t, a.w + (b.w - a.w) * t));
        var theta = MathF.Acos(dot);
        var sin = MathF.Sin(theta);
        // Theta is half the rotation angle. For rotations 90 degrees apart, t = 0.5 weights both
        // by sin(22.5°) / sin(45°), about 0.541.
        var wa = MathF.Sin((1f - t) * theta) / sin;
        var wb = MathF.Sin(t * theta) / sin;
        return new Quaternion(a.x * wa + b.x * wb, a.y * wa + b.y * wb, a.z * wa + b.z * wb, a.w * wa + b.w * wb);
    }

    /// <summary>
    /// Cheaper than Slerp and follows the same arc, but the turning speed varies along the way.
    /// </summary>
    public static Quaternion Lerp(Quaternion a, Quaternion b, float t)
    {
        t = Mathf.Clamp01(t);
        if (Dot(a, b) < 0f) b = new Quaternion(-b.x, -b.y, -b.z, -b.w);
        return Normalize(new Quaternion(a.x + (b.x - a.x) * t, a.y + (b.y - a.y) * t, a.z + (b.z - a.z) * t, a.w + (b.w - a.w) * t));
    }

    public static Quaternion RotateTowards(Quaternion from, Quaternion to, float maxDegreesDelta)
    {
        var angle = Angle(from, to);
        // Turns the step into a fraction of the remaining angle: 30 degrees out of 90 gives t =
        // 1/3. Min prevents overshoot, and the zero test avoids dividing by 0.
        return angle == 0f ? to : SlerpUnclamped(from, to, MathF.Min(1f, maxDegreesDelta / angle));
    }

    /// <summary>
    /// The product applies b first and then a, so the order of the operands matters.
    /// </summary>
    public static Quaternion operator *(Quaternion a, Quaternion b) => new(
        a.w * b.x + a.x * b.w + a.y * b.z - a.z * b.y,
        a.w * b.y + a.y * b.w + a.z * b.x - a.x * b.z,
        a.w * b.z + a.z * b.w + a.x * b.y - a.y * b.x,
        a.w * b.w - a.x * b.x - a.y * b.y - a.z * b.z);

    /// <summary>
    /// Applies the equivalent rotation matrix written out in full, which is a pure rotation only
    /// when q has unit length.
    /// </summary>
    public static Vector3 operator *(Quaternion q, Vector3 v)
    {
        var x2 = q.x * 2f; var y2 = q.y * 2f; var z2 = q.z * 2f;
        var xx = q.x * x2; var yy = q.y * y2; var zz = q.z * z2;
        var xy = q.x * y2; var xz = q.x * z2; var yz = q.y * z2;
        var wx = q.w * x2; var wy = q.w * y2; var wz = q.w * z2;
        return new Vector3(
            (1f - (yy + zz)) * v.x + (xy - wz) * v.y + (xz + wy) * v.z,
            (xy + wz) * v.x + (1f - (xx + zz)) * v.y + (yz - wx) * v.z,
            (xz - wy) * v.x + (yz + wx) * v.y + (1f - (xx + yy)) * v.z);
    }

    /// <summary>
    /// Tolerates small differences between unit quaternions but compares the sign too, so q and -q
    /// are unequal here although Angle puts them 0 degrees apart. Equals compares each component
    /// exactly, matching GetHashCode.
    /// </summary>
    public static bool operator ==(Quaternion a, Quaternion b) => Dot(a, b) > 0.999999f;
    public static bool operator !=(Quaternion a, Quaternion b) => !(a == b);

    public readonly bool Equals(Quaternion o) => x.Equals(o.x) && y.Equals(o.y) && z.Equals(o.z) && w.Equals(o.w);
    public override readonly bool Equals(object? obj) => obj is Quaternion q && Equals(q);
    public override readonly int GetHashCode() => HashCode.Combine(x, y, z, w);
    public override readonly string ToString() => FormattableString.Invariant($"({x:0.00000}, {y:0.00000}, {z:0.00000}, {w:0.00000})");
}
