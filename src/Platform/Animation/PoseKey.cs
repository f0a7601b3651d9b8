namespace RuvevEzarKicking.Platform.Animation;

/// <summary>The pose an animation reaches at <see cref="Time"/> seconds.</summary>
public readonly record struct PoseKey(float Time, Pose Pose);
