using RuvevEzarKicking.Platform.Scenes;

namespace RuvevEzarKicking.Platform.Widgets;

/// <summary>Shows what lies under its object only inside the object's rect; the pointer does not reach the hidden parts either.</summary>
public sealed class RectMask : Component
{
}
