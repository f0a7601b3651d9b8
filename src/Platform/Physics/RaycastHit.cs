/*
 * Holds a ray query's result: point, normal and distance stay as measured, while the rest is read
 * through the collider on each access.
 */
using RuvevEzarKicking.Platform.Maths;
using RuvevEzarKicking.Platform.Scenes;

namespace RuvevEzarKicking.Platform.Physics;

/// <summary>Where a ray met a collider.</summary>
public readonly struct RaycastHit
{
    public RaycastHit(Collider collider, Vector3 point, Vector3 normal, float distance)
    {
        Collider = collider;
        Point = point;
        Normal = normal;
        Distance = distance;
    }

    public Collider Collider { get; }
    public Vector3 Point { get; }
    public Vector3 Normal { get; }
    public float Distance { get; }
    /// <summary>
    /// Check the raycast's return value first: a miss leaves a default hit, whose null Collider
    /// makes this throw.
    /// </summary>
    public Transform Transform => Collider.Transform;
    public SceneObject SceneObject => Collider.SceneObject;
    /// <summary>
    /// Null when no body owns the collider, as with static geometry.
    /// </summary>
    public RigidBody? RigidBody => Collider.AttachedRigidBody;
}
