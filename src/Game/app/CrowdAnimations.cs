using RuvevEzarKicking.Platform.Animation;
using RuvevEzarKicking.Platform.Maths;

namespace RuvevEzarKicking.App;

/// <summary>
/// The spectators' clips, as pose offsets of a standing figure. The order matters to the audience:
/// its idle loop plays entries 0, 1 and 5, so those are the calm ones.
/// </summary>
public static class CrowdAnimations
{
    public static IReadOnlyList<AnimationClip> Create() =>
    [
        Clip("sit_bob", 1.2f, K(0), K(0.3f, y: -0.06f), K(0.6f), K(0.9f, y: -0.06f), K(1.2f)),
        Clip("idle_sway", 2.0f, K(0), K(0.5f, roll: 6f), K(1.0f), K(1.5f, roll: -6f), K(2.0f)),
        Clip("clap", 1.0f, K(0), K(0.125f, sx: 0.88f), K(0.25f), K(0.375f, sx: 0.88f), K(0.5f), K(0.625f, sx: 0.88f), K(0.75f), K(0.875f, sx: 0.88f), K(1.0f)),
        Clip("cheer", 1.5f, K(0), K(0.3f, y: 0.2f, sy: 1.12f), K(1.1f, y: 0.2f, sy: 1.12f), K(1.5f)),
        Clip("jump", 0.8f, K(0), K(0.1f, sy: 0.9f), K(0.4f, y: 0.5f, sy: 1.05f), K(0.7f), K(0.8f)),
        Clip("wave", 1.6f, K(0), K(0.4f, roll: 10f, sy: 1.05f), K(0.8f, roll: -10f, sy: 1.05f), K(1.2f, roll: 10f, sy: 1.05f), K(1.6f)),
        Clip("arms_up", 1.2f, K(0), K(0.25f, y: 0.1f, sx: 1.15f, sy: 1.2f), K(0.95f, y: 0.1f, sx: 1.15f, sy: 1.2f), K(1.2f)),
    ];

    private static AnimationClip Clip(string name, float length, params PoseKey[] keys) => new(name, length, keys);

    private static PoseKey K(float time, float y = 0f, float roll = 0f, float sx = 1f, float sy = 1f) =>
        new(time, new Pose(new Vector3(0f, y, 0f), new Vector3(0f, 0f, roll), new Vector3(sx, sy, 1f)));
}
