namespace RuvevEzarKicking.Platform.Widgets;

/// <summary>Insets in reference pixels.</summary>
public readonly record struct RectOffset(float Left, float Right, float Top, float Bottom);
