using Jitter2.LinearMath;
using RuvevEzarKicking.Platform.Maths;

namespace RuvevEzarKicking.Platform.Physics;

/// <summary>
/// The game's frame is used as it is inside the physics world: the same numbers on the same axes,
/// so no mirroring happens here.
/// </summary>
internal static class JitterConvert
{
    public static JVector ToJ(this Vector3 v) => new(v.x, v.y, v.z);
    public static Vector3 ToGame(this JVector v) => new(v.X, v.Y, v.Z);
    public static JQuaternion ToJ(this Quaternion q) => new(q.x, q.y, q.z, q.w);
    public static Quaternion ToGame(this JQuaternion q) => new(q.X, q.Y, q.Z, q.W);
}
