using RuvevEzarKicking.Platform.Maths;

namespace RuvevEzarKicking.Platform.Animation;

/// <summary>
/// An offset from an object's resting local pose: added position, added euler angles (degrees) and
/// a scale factor per axis. The object's transform itself is never changed by an animation.
/// </summary>
public readonly record struct Pose(Vector3 Position, Vector3 EulerAngles, Vector3 Scale)
{
    public static Pose Rest => new(Vector3.Zero, Vector3.Zero, Vector3.One);

    public static Pose Lerp(Pose a, Pose b, float t) => new(
        Vector3.LerpUnclamped(a.Position, b.Position, t),
        Vector3.LerpUnclamped(a.EulerAngles, b.EulerAngles, t),
        Vector3.LerpUnclamped(a.Scale, b.Scale, t));
}
