/*
 * Carries the pieces of one built kick rig as a bundle with no behaviour of its own. Required
 * members make an initializer that leaves one out fail to compile, and init-only setters fix the
 * references afterwards, though the objects behind them stay shared and mutable.
 */
using RuvevEzarKicking.Platform.Physics;
using RuvevEzarKicking.Platform.Rendering;
using RuvevEzarKicking.Platform.Scenes;

namespace RuvevEzarKicking.App;

/// <summary>What <see cref="KickRig.Build"/> made, for the scene code around it and for tests.</summary>
public sealed class KickRigParts
{
    public required SceneObject BallParent { get; init; }
    public required SceneObject Ball { get; init; }
    public required Shoot Shoot { get; init; }
    public required RigidBody BallBody { get; init; }
    public required GoalDetermine GoalDetermine { get; init; }
    public required CameraManager CameraManager { get; init; }
    public required Camera MainCamera { get; init; }
    public required Camera BackCamera { get; init; }
    public required Camera ShareCamera { get; init; }
    public required SlowMotion SlowMotion { get; init; }
    public required BallTarget BallTarget { get; init; }
    public required AutoResetAfterShootFinish AutoReset { get; init; }
    public required SceneObject LeftPost { get; init; }
    public required SceneObject RightPost { get; init; }
    public required SceneObject Net { get; init; }
    /// <summary>
    /// Not required, unlike the rest: an initializer may omit it, leaving null, so check before
    /// use.
    /// </summary>
    public CameraOrientation? CameraOrientation { get; init; }
}
