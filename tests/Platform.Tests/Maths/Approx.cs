using RuvevEzarKicking.Platform.Maths;

namespace RuvevEzarKicking.Platform.Tests.Maths;

/// <summary>
/// Compares vectors by the length of their difference and rotations by the angle between them, so
/// that float rounding does not fail a test.
/// </summary>
internal static class Approx
{
    public static void Equal(Vector3 expected, Vector3 actual, float tolerance = 1e-4f)
    {
        // A difference exactly at the tolerance still passes.
        if ((expected - actual).Magnitude > tolerance)
            Assert.Fail($"Expected {expected} but was {actual} (x {actual.x}, y {actual.y}, z {actual.z})");
    }

    public static void SameRotation(Quaternion expected, Quaternion actual, float degrees = 0.01f)
    {
        var angle = Quaternion.Angle(expected, actual);
        if (angle > degrees) Assert.Fail($"Rotations differ by {angle} degrees: {expected} vs {actual}");
    }
}
