/*
 * Tests a sphere against a rotated box by measuring in the box's own axes.
 */
using RuvevEzarKicking.Platform.Maths;

namespace RuvevEzarKicking.Platform.Physics;

internal static class ShapeMaths
{
    public static bool SphereTouchesBox(Vector3 sphere, float radius, Vector3 boxCenter, Quaternion boxRotation, Vector3 half)
    {
        var local = Quaternion.Inverse(boxRotation) * (sphere - boxCenter);
        // Distance beyond the face: local.x -3 with half.x 2 gives 1, local.x 1 gives 0.
        var dx = MathF.Max(MathF.Abs(local.x) - half.x, 0f);
        var dy = MathF.Max(MathF.Abs(local.y) - half.y, 0f);
        var dz = MathF.Max(MathF.Abs(local.z) - half.z, 0f);
        return dx * dx + dy * dy + dz * dz <= radius * radius;
    }
}
