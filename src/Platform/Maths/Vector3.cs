/*
 * Provides the vector arithmetic that the rotations and colliders build on. Operations return new
 * values and leave their operands alone, though the fields themselves are mutable. Length-based
 * methods guard the zero vector, so normalising, projecting or measuring an angle with one gives
 * zero rather than NaN, while the division operator has no such guard. Methods with a blend factor
 * come clamped (Lerp) and unclamped.
 */
namespace RuvevEzarKicking.Platform.Maths;

/// <summary>
/// 3-vector with the engine's rules: normalising anything shorter than 1e-5 gives zero and
/// == is approximate (squared distance below 1e-10).
/// </summary>
public struct Vector3 : IEquatable<Vector3>
{
    public float x;
    public float y;
    public float z;

    public Vector3(float x, float y, float z) { this.x = x; this.y = y; this.z = z; }

    public static Vector3 Zero => new(0f, 0f, 0f);
    public static Vector3 One => new(1f, 1f, 1f);
    public static Vector3 Up => new(0f, 1f, 0f);
    public static Vector3 Down => new(0f, -1f, 0f);
    public static Vector3 Right => new(1f, 0f, 0f);
    public static Vector3 Left => new(-1f, 0f, 0f);
    public static Vector3 Forward => new(0f, 0f, 1f);
    public static Vector3 Back => new(0f, 0f, -1f);

    /// <summary>
    /// Avoids the square root, so prefer it for comparing lengths, against a squared limit.
    /// </summary>
    public readonly float SqrMagnitude => x * x + y * y + z * z;
    public readonly float Magnitude => MathF.Sqrt(x * x + y * y + z * z);

    public readonly Vector3 Normalized
    {
        get
        {
            var m = Magnitude;
            return m > 1E-05f ? new Vector3(x / m, y / m, z / m) : Zero;
        }
    }

    public static float Dot(Vector3 a, Vector3 b) => a.x * b.x + a.y * b.y + a.z * b.z;

    /// <summary>
    /// Perpendicular to both inputs, with its sign set by their order: Cross(Right, Up) is Forward
    /// and Cross(Up, Right) is Back. Parallel inputs give zero.
    /// </summary>
    public static Vector3 Cross(Vector3 a, Vector3 b) =>
        new(a.y * b.z - a.z * b.y, a.z * b.x - a.x * b.z, a.x * b.y - a.y * b.x);

    public static float Distance(Vector3 a, Vector3 b) => (a - b).Magnitude;
    public static Vector3 Scale(Vector3 a, Vector3 b) => new(a.x * b.x, a.y * b.y, a.z * b.z);
    /// <summary>
    /// Works per axis, so the result may be neither input: (1, 5, 0) and (2, 3, 0) give (1, 3, 0).
    /// </summary>
    public static Vector3 Min(Vector3 a, Vector3 b) => new(MathF.Min(a.x, b.x), MathF.Min(a.y, b.y), MathF.Min(a.z, b.z));
    public static Vector3 Max(Vector3 a, Vector3 b) => new(MathF.Max(a.x, b.x), MathF.Max(a.y, b.y), MathF.Max(a.z, b.z));

    public static Vector3 Lerp(Vector3 a, Vector3 b, float t) => LerpUnclamped(a, b, Mathf.Clamp01(t));

    public static Vector3 LerpUnclamped(Vector3 a, Vector3 b, float t) =>
        new(a.x + (b.x - a.x) * t, a.y + (b.y - a.y) * t, a.z + (b.z - a.z) * t);

    public static Vector3 MoveTowards(Vector3 current, Vector3 target, float maxDistanceDelta)
    {
        var d = target - current;
        var m = d.Magnitude;
        // Returning the target itself makes arrival exact, without overshoot or rounding drift.
        // The zero test matters for a negative step, which the first test lets through and which
        // otherwise moves away from the target.
        if (m <= maxDistanceDelta || m == 0f) return target;
        return current + d / m * maxDistanceDelta;
    }

    public static Vector3 ClampMagnitude(Vector3 v, float maxLength) =>
        v.SqrMagnitude > maxLength * maxLength ? v.Normalized * maxLength : v;

    /// <summary>Unsigned angle in degrees.</summary>
    public static float Angle(Vector3 from, Vector3 to)
    {
        var denominator = MathF.Sqrt(from.SqrMagnitude * to.SqrMagnitude);
        // A zero vector has no direction, so its angle to anything is reported as 0.
        if (denominator < 1E-15f) return 0f;
        // Rounding can take the quotient just outside -1..1, where Acos returns NaN.
        var dot = Mathf.Clamp(Dot(from, to) / denominator, -1f, 1f);
        return MathF.Acos(dot) * Mathf.Rad2Deg;
    }

    public static Vector3 Project(Vector3 v, Vector3 onNormal)
    {
        var sqr = onNormal.SqrMagnitude;
        // Dividing by the squared length lets onNormal have any length: (3, 4, 0) onto (2, 0, 0)
        // is (2, 0, 0) * 6/4 = (3, 0, 0).
        return sqr < Mathf.Epsilon ? Zero : onNormal * (Dot(v, onNormal) / sqr);
    }

    /// <summary>
    /// Removes the part along the normal; a near-zero normal removes nothing and returns v.
    /// </summary>
    public static Vector3 ProjectOnPlane(Vector3 v, Vector3 planeNormal) => v - Project(v, planeNormal);

    public static Vector3 operator +(Vector3 a, Vector3 b) => new(a.x + b.x, a.y + b.y, a.z + b.z);
    public static Vector3 operator -(Vector3 a, Vector3 b) => new(a.x - b.x, a.y - b.y, a.z - b.z);
    public static Vector3 operator -(Vector3 a) => new(-a.x, -a.y, -a.z);
    public static Vector3 operator *(Vector3 a, float d) => new(a.x * d, a.y * d, a.z * d);
    public static Vector3 operator *(float d, Vector3 a) => new(a.x * d, a.y * d, a.z * d);
    public static Vector3 operator /(Vector3 a, float d) => new(a.x / d, a.y / d, a.z / d);
    public static bool operator ==(Vector3 a, Vector3 b) => (a - b).SqrMagnitude < 1E-10f;
    public static bool operator !=(Vector3 a, Vector3 b) => !(a == b);

    /// <summary>
    /// Exact per component, unlike ==, and consistent with GetHashCode, so dictionaries and sets
    /// tell apart vectors that == treats as the same.
    /// </summary>
    public readonly bool Equals(Vector3 other) => x.Equals(other.x) && y.Equals(other.y) && z.Equals(other.z);
    public override readonly bool Equals(object? obj) => obj is Vector3 v && Equals(v);
    public override readonly int GetHashCode() => HashCode.Combine(x, y, z);
    public override readonly string ToString() => FormattableString.Invariant($"({x:0.00}, {y:0.00}, {z:0.00})");
}
